/*
 * Shows a tip that closes on a click anywhere in its view and then moves the guide on. The
 * callback given to ShowPanel is kept until closing, where it runs between the start of guide 1502
 * and the GuideClick event.
 */
using Phalanx.Game.Foundation;
using Phalanx.Game.Tutorial;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Game.ResourceBuffs;

/// <summary>The veteran's tip during a guided battle; closing it starts the next guide step.</summary>
public sealed class BuffTipsPop : BasePanel<BuffTipsPop>
{
    public UiLoader? mSkelAnim3d;
    public Action? mCallBack;

    public override void Inite()
    {
        base.Inite("BuffTipsPop", true);
        view!.OnClick.Add(ClosePanel);
        mSkelAnim3d = view.GetChild<UiLoader>("SkelAnim");
        if (mSkelAnim3d != null) mSkelAnim3d.Url = "SkelAnim/Veteran";
    }

    public void ShowPanel(Action? aCallBack)
    {
        base.ShowPanel();
        // Replaces the callback of an earlier showing; null is allowed, as closing checks for it.
        mCallBack = aCallBack;
    }

    public override void ClosePanel()
    {
        base.ClosePanel();
        GuidePanel.Instance.StartGuide(1502);
        mCallBack?.Invoke();
        GameEvents.GuideClick.Raise(1502);
    }
}
