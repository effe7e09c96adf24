/*
 * Shows two countdowns under a parent component and refreshes them through UIManager's
 * UpdateAction while open. ShowPanel attaches the view and subscribes to updates and stage
 * touches; ClosePanel undoes all of it, and a touch on the stage triggers it.
 */
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Lobby;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Energy;

/// <summary>The small box under the energy amount: time to the next point and to full energy.</summary>
public sealed class RecoverAPPanel : BasePanel<RecoverAPPanel>
{
    public UiComponent? mParent;
    public UiText? m_NextTimeText, m_AllTimeText;
    private bool shown;

    public override void Inite()
    {
        base.Inite("RecoverAPPanel", false);
        m_NextTimeText = view!.GetChild<UiText>("nextTime");
        m_AllTimeText = view.GetChild<UiText>("allTime");
    }

    public void ShowPanel(UiComponent aParent)
    {
        // Closing first drops the earlier subscriptions, so a repeated call does not leave
        // OnUpdate registered twice.
        if (shown) ClosePanel();
        mParent = aParent;
        aParent.AddChild(view!);
        view!.Visible = true;
        view.SetPosition(0, aParent.Height);
        shown = true;
        // Fills in the texts at once, before the first UpdateAction.
        OnUpdate();
        UIManager.Inst.UpdateAction += OnUpdate;
        UiRoot.Inst.OnStageTouchBegin.Add(ClosePanel);
    }

    public override bool Visiable() => shown;

    public void OnUpdate()
    {
        var c = CommonData.Instance;
        int e = Player.Inst.Physical;
        // Without a top bar the elapsed part counts as 0, so a whole interval is shown.
        float p = c.PhysicalOneTime, cur = TopMoneyPanel.HasInstance ? TopMoneyPanel.Instance.CurPhysicalOneTime : 0f;
        if (e < c.PhysicalMax)
        {
            if (m_NextTimeText != null) m_NextTimeText.Text = LogicTool.FormatTimeMS(p - cur);
            // With p 300, cur 100 and energy 28 of 30, the next point is 200 away and full energy
            // 300 * 2 - 100 = 500.
            if (m_AllTimeText != null) m_AllTimeText.Text = LogicTool.FormatTimeMS(p * (c.PhysicalMax - e) - cur);
        }
        else
        {
            if (m_NextTimeText != null) m_NextTimeText.Text = "00:00";
            if (m_AllTimeText != null) m_AllTimeText.Text = "00:00";
        }
    }

    public override void ClosePanel()
    {
        shown = false;
        if (view != null)
        {
            view.Visible = false;
            view.RemoveFromParent();
        }
        // Inst is touched only when IsOnDestroy returns true.
        if (UIManager.IsOnDestroy()) UIManager.Inst.UpdateAction -= OnUpdate;
        UiRoot.Inst.OnStageTouchBegin.Remove(ClosePanel);
    }
}
