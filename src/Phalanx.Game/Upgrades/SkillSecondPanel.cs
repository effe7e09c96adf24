/*
 * Runs the dialog of a single skill. Inite binds the view's children and buttons, ShowPanel picks
 * the skill's row and keeps the opener's controller and callback, and RefreshPanel draws
 * everything while caching mskillAttr and isEquip. The click handlers decide from those cached
 * values, so each change to the skill must be followed by RefreshPanel or by closing. Unlocking
 * and levelling check the stock, pay, change the skill through SkillMGR and redraw; using a skill
 * ends in ClosePanel, which calls the opener back.
 */
using System.Globalization;
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Audio;
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Game.Shop;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Upgrades;

/// <summary>The dialog of one skill: unlock it with fragments, level it up with coins and fragments, use it.</summary>
public sealed class SkillSecondPanel : BasePanel<SkillSecondPanel>
{
    public const string LevelUpEffect = UiEffects.LevelUp;
    public static readonly UiColor CoinShort = new(255, 70, 60);

    /// <summary>
    /// Null until ShowPanel finds a row for the requested ID; RefreshPanel and the use, level-up
    /// and unlock handlers return early without it.
    /// </summary>
    public TavSkillUpRow? mtavSkillUpRow;
    public TavSkillRow? mtavSkillRow;
    /// <summary>
    /// Null means the skill is not owned. It is the same object SkillMGR keeps in its list, so a
    /// level raised there shows here at once.
    /// </summary>
    public SkillAttr? mskillAttr;
    public bool isEquip;
    public UiController? mSkillEquipContr;
    public Action? mCallBack;

    public UiButton? RetrunBtn, UseBtn, LevelUpBtn, UnlockBtn;
    public UiLabel? SkillIcon;
    public GoBuyLabel? GoBuy;
    public UiText? skillName, cdNum, Des;
    public UiProgressBar? FragmentPro;
    public UiEffectLoader? UpVFX;
    public UiController? mLockContr, mMaxContr;
    public UiTransition? t2;

    public override void Inite()
    {
        base.Inite("SkillSecondPanel", false);
        MMaskType = MaskType.Close;
        CenterView();
        // The view is taken as present from here on, so base.Inite has to run first.
        var v = view!;
        RetrunBtn = v.GetChild<UiButton>("RetrunBtn");
        SkillIcon = v.GetChild<UiLabel>("SkillIcon");
        skillName = v.GetChild<UiText>("skillName");
        FragmentPro = v.GetChild<UiProgressBar>("FragmentPro");
        cdNum = v.GetChild<UiText>("cdNum");
        Des = v.GetChild<UiText>("Des");
        UseBtn = Find<UiButton>("UseBtn");
        LevelUpBtn = Find<UiButton>("LevelUpBtn");
        UnlockBtn = Find<UiButton>("UnlockBtn");
        UpVFX = v.GetChild<UiEffectLoader>("UpVFX");
        // Its button closes the dialog on the way to the shop's chest page.
        GoBuy = new GoBuyLabel(v.GetChild<UiComponent>("GoBuy"), GoBuyClick);
        mLockContr = v.GetController("Lock");
        mMaxContr = v.GetController("Max");
        t2 = v.GetTransition("t2");
        if (UpVFX != null) UpVFX.Visible = false;
        GoBuy.Hide();
        RetrunBtn?.OnClick.Add(ClosePanel);
        UseBtn?.OnClick.Add(UseClick);
        LevelUpBtn?.OnClick.Add(UpClick);
        UnlockBtn?.OnClick.Add(UnlockClick);
        GoBuyLabel.HideOnAnyTap(v, GoBuy);
    }

    /// <summary>A child of the view, directly or inside one of its groups.</summary>
    private T? Find<T>(string name) where T : UiNode
    {
        if (view!.GetChild<T>(name) is { } direct) return direct;
        foreach (var c in view.Children)
            if (c is UiComponent group && group.GetChild<T>(name) is { } inner) return inner;
        return null;
    }

    /// <summary>
    /// The row is set before RefreshPanel, which draws nothing without one.
    /// </summary>
    public void ShowPanel(int aID, UiController? aSkilEquipCotr, Action? aUpCallBack)
    {
        if (UpVFX != null) UpVFX.Visible = false;
        // A label left up when the mask closed the dialog belongs to that visit, not this one.
        GoBuy?.Hide();
        base.ShowPanel();
        mSkillEquipContr = aSkilEquipCotr;
        mCallBack = aUpCallBack;
        mtavSkillUpRow = TavManager.GetSingleton().SkillUpTable?.GetDataByID(aID);
        RefreshPanel();
    }

    /// <summary>
    /// The callback runs on each call, whether or not the skill changed, and after the base class
    /// has closed the panel.
    /// </summary>
    public override void ClosePanel()
    {
        base.ClosePanel();
        mCallBack?.Invoke();
        if (UpVFX != null) UpVFX.Visible = false;
    }

    private int ID => mtavSkillUpRow?.ID ?? 0;

    /// <summary>
    /// Read from the item stock on each use, so a click compares against the current amount and not
    /// the one last drawn.
    /// </summary>
    private int Fragments => mtavSkillUpRow != null ? ItemMGR.Inst.Items[mtavSkillUpRow.FragmentItem] : 0;

    public void RefreshPanel()
    {
        var row = mtavSkillUpRow;
        if (row == null) return;
        // The row is looked up by the ID that SkillLevelParam returns, with BaseRow as the
        // fallback. The result can still be null, so the icon, texts and cooldown below each have
        // a default.
        mtavSkillRow = TavManager.GetSingleton().SkillTable?.GetDataByID(Formula.SkillLevelParam(row.ID)) ?? SkillUpPanel.BaseRow(row.ID);
        mskillAttr = SkillMGR.Inst.SkillAttrList.TryGetValue(row.ID, out var attr) ? attr : null;
        var skill = mtavSkillRow;
        if (SkillIcon != null) SkillIcon.Icon = UIManager.UIPathF + (skill?.Icon ?? "");
        if (skillName != null) skillName.Text = skill != null ? UIManager.GetLanguage(skill.SkillName) : "";
        // IndexOf gives -1 when no slot holds the skill, so a hit at index 0 still counts as
        // equipped.
        isEquip = Array.IndexOf(SkillMGR.Inst.FightSkillIDs, row.ID) >= 0;
        if (UseBtn != null)
        {
            UseBtn.Title = UIManager.GetLanguage(isEquip ? 34 : 33);
            // Only an owned skill that no slot holds can be put into one.
            bool usable = !isEquip && mskillAttr != null;
            UseBtn.Touchable = usable;
            UseBtn.Grayed = !usable;
        }
        if (cdNum != null) cdNum.Text = (skill?.CD ?? 0).ToString(CultureInfo.InvariantCulture);
        if (Des != null) Des.Text = skill != null ? UIManager.GetLanguage(skill.SkillDesc) : "";
        int have = Fragments;
        // An unowned skill has no level to price, so it shows level 0 with the unlock price and
        // returns before the upgrade costs.
        if (mskillAttr == null)
        {
            mMaxContr?.SetSelectedIndexSilently(0);
            mLockContr?.SetSelectedIndexSilently(1);
            if (SkillIcon != null) SkillIcon.Title = "0";
            SkillUpPanel.SetFragments(FragmentPro, have, row.UnlockFragment);
            return;
        }
        int level = mskillAttr.Level;
        bool max = SkillMGR.Inst.IsMaxLevel(row.ID);
        mMaxContr?.SetSelectedIndexSilently(max ? 1 : 0);
        if (SkillIcon != null) SkillIcon.Title = level.ToString(CultureInfo.InvariantCulture);
        mLockContr?.SetSelectedIndexSilently(0);
        int coins = SkillMGR.CostCoin(row, level);
        SkillUpPanel.SetFragments(FragmentPro, have, SkillMGR.UpCostFragment(row, level));
        if (LevelUpBtn != null)
        {
            // The same comparison as in UpClick: holding exactly the price stays white, one coin
            // less turns the title to CoinShort.
            LevelUpBtn.TitleColor = Player.Inst.Coin < coins ? CoinShort : UiColor.White;
            LevelUpBtn.Title = LogicTool.FormatNumber(coins);
        }
        if (FragmentPro != null) FragmentPro.Visible = !max;
    }

    public void UseClick()
    {
        var row = mtavSkillUpRow;
        if (row == null) return;
        // An equipped or unowned skill has nothing to place, so the tap just closes the dialog.
        if (isEquip || mskillAttr == null)
        {
            ClosePanel();
            return;
        }
        var page = SkillUpPanel.Instance;
        var slots = SkillMGR.Inst.FightSkillIDs;
        // Bounded by both the slot array and the configured count: 3 slots with a count of 5 tries
        // 3, and a negative count tries none.
        int n = Math.Min(slots.Length, Math.Max(0, CommonData.Instance.FightSkillNum));
        for (int i = 0; i < n; i++)
        {
            if (!SkillUpPanel.IsSlotOpen(i) || slots[i] > 0) continue;
            // Set before ClosePanel, so the page already holds this skill when the callback runs.
            page.CurSkillID = row.ID;
            SkillMGR.Inst.EuipSkill(i, row.ID);
            ClosePanel();
            return;
        }
        // No free open slot: the page waits for one to be chosen.
        page.CurSkillID = row.ID;
        if (mSkillEquipContr != null && mSkillEquipContr.SelectedIndex != 1) mSkillEquipContr.SelectedIndex = 1;
        ClosePanel();
    }

    public void UpClick()
    {
        var row = mtavSkillUpRow;
        if (row == null || mskillAttr == null) return;
        // The dialog hides the button at the last level; a tap that still reaches here buys nothing.
        if (SkillMGR.Inst.IsMaxLevel(row.ID)) return;
        // Level and both prices are taken before AddLevel, because the raised level would give the
        // price of the next step.
        int level = mskillAttr.Level;
        int coins = SkillMGR.CostCoin(row, level), need = SkillMGR.UpCostFragment(row, level);
        // Fragments are checked before coins, so a player short of both gets the GoBuy label and
        // not the coin message. Nothing is deducted until both checks pass.
        if (Fragments < need)
        {
            ShowGoBuy();
            return;
        }
        if (Player.Inst.Coin < coins)
        {
            HitHelper.Show(309);
            return;
        }
        Player.Inst.ReduceCoin(coins);
        ItemMGR.Inst.ReduceItem(row.FragmentItem, need);
        AudioMgr.PlayAt("Button_LevelUp", default);
        SkillMGR.Inst.AddLevel(row.ID, 1);
        // Records the level after the raise, together with the amounts just paid.
        SDKHelper.Inst.RecordFunc("UpLevelSkill", row.ID, mskillAttr.Level, coins, need);
        UpVFX.Replay(LevelUpEffect);
        RefreshPanel();
    }

    public void UnlockClick()
    {
        var row = mtavSkillUpRow;
        // Stops an owned skill from being paid for a second time. Unlocking costs fragments only,
        // so there is no coin check.
        if (row == null || mskillAttr != null) return;
        int need = row.UnlockFragment;
        if (Fragments < need)
        {
            ShowGoBuy();
            return;
        }
        t2?.Play();
        ItemMGR.Inst.ReduceItem(row.FragmentItem, need);
        AudioMgr.PlayAt("Button_Unlock", default);
        SkillMGR.Inst.UnLockSkill(row.ID);
        SDKHelper.Inst.RecordFunc("UnlockSkill", row.ID, SkillMGR.Inst.SkillAttrList.Count, need);
        // Fetches the new entry into mskillAttr; without it UpClick would keep returning early and
        // another unlock tap would take fragments again.
        RefreshPanel();
    }

    private void ShowGoBuy() => GoBuy?.Show();

    public void GoBuyClick()
    {
        ShopMGR.Inst.BuyChest();
        ClosePanel();
    }
}
