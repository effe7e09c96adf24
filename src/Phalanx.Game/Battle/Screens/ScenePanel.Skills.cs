/*
 * Runs the battle's skill buttons from setup to use, with state kept per button: a skill row, the
 * time left, the length of the countdown and a mask image. The Inite methods find the buttons once
 * and wire clicks and long presses; the Refresh methods then load what the player has equipped and
 * start the opening countdown. After that the panel's per-frame update passes each button's state
 * to CoolDown, while a click sends the skill to the player's actor and starts a new countdown. The
 * mask's fill links the two: CoolDown writes it, and the click handlers refuse while it is above
 * zero.
 */
using System.Globalization;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Battle.Screens;

/// <summary>The skill buttons: the two equipped skills and the hero's own, with their cool-downs and tooltips.</summary>
public sealed partial class ScenePanel
{
    /// <summary>Equipped skills fill two slots; buttons beyond them stay hidden.</summary>
    public const int FightSkillSlots = 2;

    /// <summary>
    /// This array and the parallel ones below are indexed by slot and stay null until
    /// IniteFightSkill runs. An entry is null where the view lacks that button or part.
    /// </summary>
    public UiButton?[]? FightSkillBtns;
    public UiImage?[]? FightSkillProImgs;
    public UiController?[]? FightSkillSlecetContrs;
    public TavSkillRow?[]? FightSkillCofigs;
    public float[] CurFightSkillCDTimes = Array.Empty<float>();
    /// <summary>
    /// Allocated in the constructor with two entries, one per slot. Zero or less marks an empty
    /// slot; otherwise it holds the result of Formula.SkillLevelParam, not the equipped id itself.
    /// </summary>
    public int[] FightSkillIds;
    /// <summary>
    /// The length the current countdown started from, FirstCD at the opening and CD after a use;
    /// CoolDown divides by it to get the fill.
    /// </summary>
    public float[] FightSkillCDAll = Array.Empty<float>();
    public UiButton? ActiveSkillBtn;
    public UiImage? ActiveSkillProImg;
    public UiController? ActiveSkillSlecteCotr;
    public TavSkillRow? ActiveSkillCofig;
    public float CurActiveSkillCDTime;
    /// <summary>
    /// Fetched by RefreshActiveSkill, yet CoolDown asks it about the equipped skills too, so they
    /// read as unusable until that refresh has found an actor.
    /// </summary>
    public BattleActor? mPlayerAct;
    /// <summary>
    /// -1 means there is no hero skill to cast or cool down.
    /// </summary>
    public int mActiveSkillID = -1;
    public float mActiveSkillAllCD;

    private static TavSkillRow? SkillRow(int id) => TavManager.GetSingleton().SkillTable?.GetDataByID(id);

    private static void LongPress(UiButton b, Action down, Action up)
    {
        var g = new LongPressGesture(b) { Trigger = 0.5f };
        g.OnBegin.Add(down);
        g.OnEnd.Add(up);
    }

    private void IniteFightSkill()
    {
        // Never fewer than FightSkillSlots entries, so slots 0 and 1 can be indexed even if the
        // configured number is smaller. A configured 4 gives four buttons, of which the last two
        // stay hidden.
        int n = Math.Max(FightSkillSlots, CommonData.Instance.FightSkillNum);
        FightSkillBtns = new UiButton?[n];
        FightSkillProImgs = new UiImage?[n];
        FightSkillSlecetContrs = new UiController?[n];
        FightSkillCofigs = new TavSkillRow?[n];
        CurFightSkillCDTimes = new float[n];
        FightSkillCDAll = new float[n];
        for (int i = 0; i < n; i++)
        {
            // Button names count from 1: slot 0 is "SkillButton1". The name without a number
            // belongs to the hero's own skill.
            var b = view!.GetChild<UiButton>("SkillButton" + (i + 1).ToString(CultureInfo.InvariantCulture));
            FightSkillBtns[i] = b;
            if (b == null) continue;
            FightSkillProImgs[i] = b.GetChild<UiImage>("Mask");
            FightSkillSlecetContrs[i] = b.GetController("Slecet");
            b.Visible = false;
            // The handlers need their own copy: a for loop has a single i, which would equal n by
            // the time a button is clicked.
            int slot = i;
            b.OnClick.Add(() => FightSkillClick(slot));
            LongPress(b, () => FightSkillLongDown(slot), FightSkillLongUp);
        }
    }

    private void IniteActiveSkill()
    {
        ActiveSkillBtn = view!.GetChild<UiButton>("SkillButton");
        if (ActiveSkillBtn == null) return;
        ActiveSkillProImg = ActiveSkillBtn.GetChild<UiImage>("Mask");
        if (ActiveSkillProImg != null) ActiveSkillProImg.FillAmount = 0;
        ActiveSkillSlecteCotr = ActiveSkillBtn.GetController("Slecet");
        ActiveSkillBtn.OnClick.Add(ActiveSkillClick);
        ActiveSkillBtn.Visible = false;
        LongPress(ActiveSkillBtn, ActiveSkillLongDown, ActiveSkillLongUp);
    }

    /// <summary>
    /// Page 0 stands for a usable skill, page 1 for one that is cooling down or can't be used.
    /// </summary>
    private static void Page(UiController? c, int page) => c?.SetSelectedIndexSilently(page);

    public void RefreshFightSkill()
    {
        var equipped = Player.Inst.PlayerData?.FightSkillIDs.Data ?? Array.Empty<int>();
        for (int i = 0; i < FightSkillSlots && i < (FightSkillBtns?.Length ?? 0); i++)
        {
            var b = FightSkillBtns![i];
            int id = i < equipped.Length ? equipped[i] : 0;
            // The id is stored even for an empty slot, because UpdateFightSkill skips on it and
            // would otherwise go on cooling the earlier skill.
            if (id <= 0)
            {
                if (b != null) b.Visible = false;
                FightSkillIds[i] = id;
                continue;
            }
            FightSkillIds[i] = Formula.SkillLevelParam(id);
            var row = SkillRow(FightSkillIds[i]);
            FightSkillCofigs![i] = row;
            // The opening wait applies only once guide step 4021 is done; before that the
            // countdown starts at 0.
            var cd = row != null && Guide(4021) ? row.FirstCD : 0f;
            CurFightSkillCDTimes[i] = cd;
            FightSkillCDAll[i] = cd;
            if (FightSkillProImgs![i] is { } mask) mask.FillAmount = cd != 0 ? 1 : 0;
            Page(FightSkillSlecetContrs![i], cd > 0 ? 1 : 0);
            if (b == null) continue;
            b.Visible = true;
            b.Title = "";
            b.Icon = UIManager.UIPathF + (row?.Icon ?? "");
        }
    }

    public void FightSkillClick(int aIndex)
    {
        if (FightSkillProImgs == null || aIndex < 0 || aIndex >= FightSkillSlots) return;
        var mask = FightSkillProImgs[aIndex];
        if ((mask != null && mask.FillAmount != 0) || FightSkillIds[aIndex] == 0) return;
        var row = FightSkillCofigs![aIndex];
        if (row == null) return;
        BattleManager.GetSingleton()?.GetPlayerActor()?.UseSkill(row.ID);
        // Total and time left must start equal so that the fill runs from 1 to 0: with a CD of 8,
        // 6 left gives 0.75.
        FightSkillCDAll[aIndex] = row.CD;
        if (mask != null) mask.FillAmount = 1;
        CurFightSkillCDTimes[aIndex] = row.CD;
        if (FightSkillBtns![aIndex] is { } b) b.Title = row.CD.ToString(CultureInfo.InvariantCulture);
        Page(FightSkillSlecetContrs![aIndex], 1);
        // The counters are sized by the equipped ids in Inite, which can be fewer than the slots.
        if (aIndex < UseSkillCount.Length) UseSkillCount[aIndex]++;
    }

    /// <summary>One cool-down step: a running countdown shrinks the fill; an ended one asks the hero whether the skill can be used.</summary>
    private void CoolDown(ref float left, float all, int skillId, UiImage? mask, UiButton? button, UiController? select)
    {
        if (left > 0)
        {
            left -= CommonDefine.DeltaTime;
            // The step that crosses zero only clears the mask and title. With 0.01 left and a step
            // of 0.02, left becomes -0.01, and the next call goes on to the usability check.
            if (left <= 0)
            {
                if (mask != null) mask.FillAmount = 0;
                if (button != null) button.Title = "";
            }
            else
            {
                if (mask != null) mask.FillAmount = all > 0 ? left / all : 0;
                if (button != null) button.Title = left.ToString("F1", CultureInfo.InvariantCulture);
            }
            return;
        }
        // Asked again on each step after the countdown, so a button locks and unlocks as the
        // actor's state changes. A missing actor counts as unusable.
        var usable = mPlayerAct != null && mPlayerAct.Exists && mPlayerAct.CanUseSkill(skillId);
        Page(select, usable ? 0 : 1);
        if (mask != null) mask.FillAmount = usable ? 0 : 1;
    }

    public void UpdateFightSkill()
    {
        if (FightSkillBtns == null) return;
        for (int i = 0; i < FightSkillSlots && i < FightSkillBtns.Length; i++)
        {
            if (FightSkillIds[i] <= 0) continue;
            CoolDown(ref CurFightSkillCDTimes[i], FightSkillCDAll[i], FightSkillIds[i], FightSkillProImgs![i], FightSkillBtns[i], FightSkillSlecetContrs![i]);
        }
    }

    public void FightSkillLongDown(int aIndex)
    {
        var row = FightSkillCofigs != null && aIndex >= 0 && aIndex < FightSkillCofigs.Length ? FightSkillCofigs[aIndex] : null;
        if (row != null && FightSkillBtns![aIndex] is { } b) SkillDesPanel.Instance.ShowPanel(row, b, M_AligmentType.Top_Left);
    }

    public void FightSkillLongUp() => SkillDesPanel.Instance.ClosePanel();

    public void RefreshActiveSkill()
    {
        var hero = Player.Inst.PlayerData?.FightHero;
        var tav = TavManager.GetSingleton();
        var up = hero != null ? tav.HeroUpTable?.GetDataByID(hero.ID) : null;
        // Starts out of reach, so a missing row or an unreadable unlock level keeps the button
        // hidden. If the first entry is 5, a level 4 hero has no button and a level 5 hero does.
        var unlock = int.MaxValue;
        if (up != null && LogicTool.StringToArray(up.SkillUnLock) is { Length: > 0 } parts
            && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var lv)) unlock = lv;
        var open = hero != null && hero.Level >= unlock;
        if (ActiveSkillBtn != null) ActiveSkillBtn.Visible = open;
        // Cleared before the early returns below, so that a locked or unreadable skill leaves
        // nothing for ActiveSkillClick or ActiveSkillUpdate to act on.
        CurActiveSkillCDTime = 0;
        mActiveSkillID = -1;
        mPlayerAct = BattleManager.GetSingleton()?.GetPlayerActor();
        if (!open) return;
        var chr = tav.CharacterTable?.GetDataByID(hero!.ID);
        if (chr == null || LogicTool.StringToArray(chr.Skill) is not { Length: > 0 } skills
            || !int.TryParse(skills[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var sid)) return;
        mActiveSkillID = sid;
        ActiveSkillCofig = SkillRow(sid);
        if (ActiveSkillBtn != null)
        {
            ActiveSkillBtn.Title = "";
            ActiveSkillBtn.Icon = UIManager.UIPathF + (ActiveSkillCofig?.Icon ?? "");
        }
        var cd = ActiveSkillCofig != null && Guide(1331) ? ActiveSkillCofig.FirstCD : 0f;
        CurActiveSkillCDTime = cd;
        mActiveSkillAllCD = cd;
        // One value serves as both page and fill: 1 while the opening wait runs, else 0.
        var page = cd > 0 ? 1 : 0;
        Page(ActiveSkillSlecteCotr, page);
        if (ActiveSkillProImg != null) ActiveSkillProImg.FillAmount = page;
    }

    public void ActiveSkillClick()
    {
        if ((ActiveSkillProImg != null && ActiveSkillProImg.FillAmount != 0) || mActiveSkillID == -1 || ActiveSkillCofig == null) return;
        BattleManager.GetSingleton()?.GetPlayerActor()?.UseSkill(ActiveSkillCofig.ID);
        if (ActiveSkillProImg != null) ActiveSkillProImg.FillAmount = 1;
        CurActiveSkillCDTime = ActiveSkillCofig.CD;
        mActiveSkillAllCD = ActiveSkillCofig.CD;
        Page(ActiveSkillSlecteCotr, 1);
        if (ActiveSkillBtn != null) ActiveSkillBtn.Title = CurActiveSkillCDTime.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Called from update, or directly by the UI manager after guide step 1311. ShowPanel drops
    /// both subscriptions first, since running both would take DeltaTime off twice a frame.
    /// </summary>
    public void ActiveSkillUpdate()
    {
        if (CurActiveSkillCDTime <= 0 && mActiveSkillID == -1) return;
        CoolDown(ref CurActiveSkillCDTime, mActiveSkillAllCD, mActiveSkillID, ActiveSkillProImg, ActiveSkillBtn, ActiveSkillSlecteCotr);
    }

    public void ActiveSkillLongDown()
    {
        if (ActiveSkillCofig != null && ActiveSkillBtn != null) SkillDesPanel.Instance.ShowPanel(ActiveSkillCofig, ActiveSkillBtn, M_AligmentType.Top_Right);
    }

    public void ActiveSkillLongUp() => SkillDesPanel.Instance.ClosePanel();
}
