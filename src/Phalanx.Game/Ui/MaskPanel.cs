using Phalanx.Game.Foundation;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Ui;

/// <summary>The pool of full-screen modal masks; it only grows, to the most masks ever shown at once.</summary>
public sealed class MaskPanel : NormalSingleton<MaskPanel>
{
    /// <summary>Idle masks, first in, first out.</summary>
    public readonly List<UiComponent> mPanelList = new();

    public UiComponent Show()
    {
        UiComponent mask;
        if (mPanelList.Count > 0)
        {
            mask = mPanelList[0];
            mPanelList.RemoveAt(0);
        }
        else mask = UIManager.LoadPanel("MaskPanel");
        mask.MakeFullScreen();
        UiRoot.Inst.AddChild(mask);
        mask.Visible = true;
        return mask;
    }

    public UiComponent ShowPanel(Action aclickCall)
    {
        var mask = Show();
        mask.OnClick.Add(aclickCall);
        return mask;
    }

    public UiComponent ShowPanel() => Show();

    public void ClosePanel(UiComponent? mask)
    {
        if (mask == null) return;
        mask.OnClick.Clear();
        mask.Visible = false;
        mask.RemoveFromParent();
        if (!mPanelList.Contains(mask)) mPanelList.Add(mask);
    }
}
