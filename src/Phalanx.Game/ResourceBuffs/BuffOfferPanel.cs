/*
 * Runs the common part of a timed buff offer: it finds the controls, counts down the remaining
 * time and locks the button while too much time is left. Subclasses supply the component name, the
 * cap and the click action, and must set m_ID and m_buffRow before the texts are drawn. While
 * shown, the panel follows UIManager's update, and m_Time holds the expiry that the countdown and
 * the button both use. A grant goes to ResouceBuffMGR and is then read back.
 */
using System.Globalization;
using Phalanx.Game.Config;
using Phalanx.Game.DailyTasks;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Game.ResourceBuffs;

/// <summary>What the two bonus offers share: a timed resource buff taken again while little of it is left.</summary>
public abstract class BuffOfferPanel<T> : BasePanel<T> where T : BuffOfferPanel<T>, new()
{
    public int m_ID;
    public UiButton? m_VideoBtn, m_ReturnBtn;
    public UiText? m_TimeText, m_EffectText, mDesText;
    public TavResouceBuffRow? m_buffRow;
    /// <summary>
    /// Expiry in game-clock seconds, not a duration; -1 when no matching buff is held.
    /// </summary>
    public long m_Time = -1;

    protected abstract string Component { get; }
    protected abstract int Cap { get; }

    public override void Inite()
    {
        MMaskType = MaskType.Close;
        base.Inite(Component, false);
        CenterView();
        var v = view!;
        m_VideoBtn = v.GetChild<UiButton>("VideoBtn");
        m_TimeText = v.GetChild<UiText>("Time");
        m_EffectText = v.GetChild<UiText>("Effect");
        mDesText = v.GetChild<UiText>("Des");
        m_ReturnBtn = v.GetChild<UiButton>("ReturnBtn");
        m_VideoBtn?.OnClick.Add(VideoBtnClick);
        m_ReturnBtn?.OnClick.Add(ClosePanel);
        if (m_TimeText != null) m_TimeText.Text = DateEx.ToHHMMSBySec(0);
    }

    protected void ShowEffect(int desText)
    {
        if (m_buffRow == null) return;
        var effect = "+" + (m_buffRow.Effect * 100).ToString(CultureInfo.InvariantCulture) + "%";
        if (m_EffectText != null) m_EffectText.Text = effect;
        if (mDesText != null) mDesText.Text = UIManager.GetLanguage(desText) + effect;
    }

    /// <summary>
    /// LifeTime is in seconds, so 1800 shows as 30; a missing row shows 0.
    /// </summary>
    protected string Minutes => ((m_buffRow?.LifeTime ?? 0) / 60).ToString(CultureInfo.InvariantCulture);

    protected void ReadTime() => m_Time = (long)ResouceBuffMGR.Inst.ResouceBuffTime(m_ID);

    /// <summary>
    /// With a cap of 3600, 3000 seconds left allows another grant and 4000 does not. An expiry of
    /// -1 makes the difference negative, so a buff not held can be taken.
    /// </summary>
    protected bool CanTake => Cap >= m_Time - DateEx.Now;

    protected void Enable(bool on)
    {
        if (m_VideoBtn == null) return;
        m_VideoBtn.Touchable = on;
        m_VideoBtn.Grayed = !on;
    }

    public bool VideoEnabled => m_VideoBtn is { Touchable: true };

    public abstract void VideoBtnClick();

    public override void ShowPanel()
    {
        base.ShowPanel();
        var ui = UIManager.Inst;
        // Removing first keeps a single subscription when the panel is shown again while still
        // subscribed.
        ui.UpdateAction -= OnUpdate;
        ui.UpdateAction += OnUpdate;
    }

    public void OnUpdate()
    {
        long now = DateEx.Now;
        // Once the expiry has passed, or with none, the text and button keep their last state.
        if (m_Time < now) return;
        if (m_TimeText != null) m_TimeText.Text = DateEx.ToHHMMSBySec(m_Time - now);
        bool on = CanTake;
        // Touches the button only when its state changes, as when the time left falls to the cap.
        if (on != VideoEnabled) Enable(on);
    }

    public override void ClosePanel()
    {
        base.ClosePanel();
        if (UIManager.IsOnDestroy()) UIManager.Inst.UpdateAction -= OnUpdate;
    }

    protected void Granted()
    {
        ResouceBuffMGR.Inst.AddResouceBuff(m_ID);
        ReadTime();
        GameEvents.TaskRefresh.Raise(TaskTP.UseBattlePreper, 1);
    }
}
