/*
 * Shows one reusable tooltip by making its view a child of the button or icon it explains. Each
 * ShowPanel overload anchors the view, drops the previous buff countdown, fills the texts and
 * hooks the stage touch that closes it. A buff with a duration also subscribes OnBuffUpdate to the
 * UI manager's update, which rewrites the time left and closes the tooltip at the end. ClosePanel
 * undoes the anchor, the touch hook and the subscription, so whatever a show adds must be released
 * there too.
 */
using System.Globalization;
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Game.Progression;
using Phalanx.Game.Upgrades;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Ui;

/// <summary>
/// A tooltip hung at a corner of a skill button or buff icon: name, description and cool-down or time left.
/// It closes at the next touch anywhere; for a live timed buff it counts down every frame.
/// </summary>
public sealed class SkillDesPanel : BasePanel<SkillDesPanel>
{
    public UiComponent? mParent;
    public Buff? mBuff;
    public string mSstr = "";
    public UiText? SkillName, SkillCD, SkillInfo, SkillTitle;

    /// <summary>
    /// True while ClosePanel is registered on the stage touch, so that HookStage and ClosePanel
    /// know whether there is a handler to remove.
    /// </summary>
    private bool stageHooked;
    /// <summary>
    /// True while OnBuffUpdate is subscribed; it pairs each subscription with one removal.
    /// </summary>
    private bool buffUpdating;

    public override void Inite()
    {
        view = UIManager.LoadPanel("SkillDesPanel");
        view.Visible = false;
        view.Touchable = false;
        SkillName = view.GetChild<UiText>("SkillName");
        SkillCD = view.GetChild<UiText>("SkillCD");
        SkillInfo = view.GetChild<UiText>("SkillInfo");
        SkillTitle = view.GetChild<UiText>("SkillTitle");
        mSstr = UIManager.GetLanguage(445);
    }

    /// <summary>
    /// Places the view in the coordinates of mParent, which must be set first, and makes it
    /// visible. Right alignments use W - w, so a tooltip 240 wide on a button 100 wide gets x -140.
    /// An alignment not listed falls back to (0, 0).
    /// </summary>
    public void SetPos(M_AligmentType align)
    {
        if (view == null || mParent == null) return;
        float w = view.Width, h = view.Height, W = mParent.Width, H = mParent.Height;
        var (x, y) = align switch
        {
            M_AligmentType.Bottom_Left => (0f, h + H),
            M_AligmentType.Top_Right => (W - w, 0f),
            M_AligmentType.Bottom_Right => (W - w, H),
            _ => (0f, 0f),
        };
        view.Visible = true;
        view.SetPosition(x, y);
        mParent.AddChild(view);
    }

    private void Anchor(UiComponent parent, M_AligmentType align)
    {
        // The view leaves the old parent before mParent is overwritten, because Detach finds that
        // parent through the field.
        if (mParent != null && mParent != parent) Detach();
        mParent = parent;
        SetPos(align);
    }

    private void HookStage()
    {
        var stage = UiRoot.Inst.OnStageTouchBegin;
        // Showing again without a close in between would otherwise register ClosePanel a second
        // time, while ClosePanel removes it once.
        if (stageHooked) stage.Remove(ClosePanel);
        stage.Add(ClosePanel);
        stageHooked = true;
    }

    private void TimeLine(bool shown)
    {
        if (SkillTitle != null) SkillTitle.Visible = shown;
        if (SkillCD != null) SkillCD.Visible = shown;
    }

    public void ShowPanel(Buff aBuff, UiComponent aSkillParent, M_AligmentType aAlign)
    {
        Anchor(aSkillParent, aAlign);
        // Must come before the subscription below, or a second buff shown without a close would
        // leave OnBuffUpdate subscribed twice.
        StopBuffUpdate();
        mBuff = aBuff;
        var row = aBuff.BuffData;
        if (SkillName != null) SkillName.Text = UIManager.GetLanguage(row.BuffName);
        var stacks = aBuff.GetBuffSuperpose();
        var desc = UIManager.GetLanguage(row.BuffDesc);
        if (stacks >= 0)
        {
            // Value is a fraction shown as a percentage over all stacks: 0.25 with 2 stacks gives
            // 50. A negative stack count skips this and leaves the description unfilled.
            var value = (row.Value * 100f * stacks).ToString(CultureInfo.InvariantCulture);
            // A description without a well-formed slot is shown as it stands.
            try { desc = string.Format(CultureInfo.InvariantCulture, desc, value); }
            catch (FormatException) { }
        }
        if (SkillInfo != null) SkillInfo.Text = desc;
        if (row.CircleTime > 0)
        {
            TimeLine(true);
            if (Phalanx.Host.Scene.SceneHost.HasCurrent)
            {
                UIManager.Inst.UpdateAction += OnBuffUpdate;
                buffUpdating = true;
            }
        }
        else TimeLine(false);
        HookStage();
    }

    public void ShowPanel(TavResouceBuffRow aResouceBuff, UiComponent aSkillParent, M_AligmentType aAlign)
    {
        Anchor(aSkillParent, aAlign);
        StopBuffUpdate();
        // Clearing the buff matters when the tooltip last showed one, since OnBuffUpdate works
        // from this field.
        mBuff = null;
        if (SkillName != null) SkillName.Text = UIManager.GetLanguage(aResouceBuff.Name);
        if (SkillInfo != null) SkillInfo.Text = UIManager.GetLanguage(aResouceBuff.Des);
        TimeLine(false);
        HookStage();
    }

    public void ShowPanel(TavSkillRow aSkillConfig, UiComponent aSkillParent, M_AligmentType aAlign)
    {
        Anchor(aSkillParent, aAlign);
        StopBuffUpdate();
        mBuff = null;
        var row = aSkillConfig;
        // Prefers the row for the skill's current level, found through Formula.SkillLevelParam,
        // when player data is loaded and the skill is in SkillAttrList. If any of these checks
        // fails, the row passed in stays. Name, description and cool-down below all come from the
        // chosen row.
        if (Player.Inst.PlayerData != null && SkillMGR.Inst.SkillAttrList.ContainsKey(row.ID)
            && TavManager.GetSingleton().SkillTable?.GetDataByID(Formula.SkillLevelParam(row.ID)) is { } levelled)
            row = levelled;
        if (SkillInfo != null) SkillInfo.Text = UIManager.GetLanguage(row.SkillDesc);
        if (SkillName != null) SkillName.Text = UIManager.GetLanguage(row.SkillName);
        HookStage();
        if (row.CD != 0)
        {
            TimeLine(true);
            if (SkillCD != null) SkillCD.Text = row.CD.ToString(CultureInfo.InvariantCulture) + mSstr;
        }
        else TimeLine(false);
    }

    public void OnBuffUpdate()
    {
        // Only buffs with EffectType 2 are counted down; the others leave the text and the tooltip
        // alone.
        if (mBuff == null || mBuff.BuffData.EffectType != 2 || SkillCD == null) return;
        float left = mBuff.BuffData.CircleTime - mBuff.mCurTime;
        // Once the countdown is over (or the buff is gone) the tooltip goes, rather than count below zero.
        if (left <= 0f || !mBuff.IsValid)
        {
            ClosePanel();
            return;
        }
        // One decimal is kept, so a CircleTime of 10 with mCurTime 7.5 shows 2.5 followed by
        // mSstr.
        SkillCD.Text = left.ToString("F1", CultureInfo.InvariantCulture) + mSstr;
    }

    private void StopBuffUpdate()
    {
        // Without a current scene host UIManager.Inst is not touched and only the flag is reset; a
        // repeated call does nothing more.
        if (buffUpdating && Phalanx.Host.Scene.SceneHost.HasCurrent) UIManager.Inst.UpdateAction -= OnBuffUpdate;
        buffUpdating = false;
    }

    private void Detach()
    {
        // The parent check skips the removal when the view has already been moved elsewhere or
        // taken out.
        if (view != null && mParent != null && view.Parent == mParent) mParent.RemoveChild(view);
    }

    public override void ClosePanel()
    {
        if (view != null) view.Visible = false;
        if (stageHooked) UiRoot.Inst.OnStageTouchBegin.Remove(ClosePanel);
        stageHooked = false;
        if (mParent != null)
        {
            // Detach reads mParent, so it has to run before the field is cleared below. A second
            // ClosePanel finds no parent and no hook, and only hides the view again.
            Detach();
            StopBuffUpdate();
        }
        mParent = null;
        mBuff = null;
    }
}
