/*
 * Draws the soldier cards and handles their level, unlock and star buttons. Inite binds the list
 * and its renderer, and RefreshLisht redraws the cards from the current save. A button handler
 * finds its soldier through the card's name, checks ownership and price against the live data,
 * pays, lets SoldierMGR change and save the soldier, and then redraws. Star upgrades are passed to
 * UpStarPanel, which gets RefreshLisht as its callback.
 */
using System.Globalization;
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Audio;
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Lobby;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Game.Unlocks;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Upgrades;

/// <summary>
/// The soldier page of the lobby: one card per soldier kind, where the kind is unlocked with fragments,
/// levelled with coins and sent to the star dialog; each card shows the kind's passive skill and power.
/// </summary>
public sealed class SoldierUpPanel : BasePanel<SoldierUpPanel>
{
    public const string LevelUpEffect = UiEffects.LevelUp;

    /// <summary>The note under a soldier's skill that works only from a level on: "Unlocks at level {0}".</summary>
    public const int SkillUnlockText = 119018;

    public UiList? SoldierList;
    public TavSoldierUpTable? mTavSoldierUpTable;
    /// <summary>
    /// Used for drawing and replaced by RefreshLisht; the click handlers read SoldierMGR directly,
    /// so they do not depend on when the page was last drawn.
    /// </summary>
    public Dictionary<int, SoldierAttr> mSoldierAttrList = new();
    /// <summary>
    /// Written by the click handlers and also whenever a card is drawn, so a redraw replaces the
    /// row that a click has set.
    /// </summary>
    public TavSoldierUpRow? mCurTavSoldierUpRow;
    public SoldierAttr? mCurSoldierAttr;
    public TavSkillRow? mSkillRow;
    public UiController? mLockContr;

    public override void Inite()
    {
        view = MainBasePanel.Instance.GetPanel(MainPanelType.SoldierUpPanel);
        if (view == null) return;
        view.MakeFullScreen();
        TopMoneyPanel.PlaceBelow(view.GetChild("Bg"));
        mTavSoldierUpTable = TavManager.GetSingleton().SoldierUpTable;
        mSoldierAttrList = SoldierMGR.Inst.SoldierAttrList;
        SoldierList = view.GetChild<UiList>("SoldierList");
        if (SoldierList != null)
        {
            // The renderer, the table and the owned soldiers must be in place before NumItems is
            // set, because setting it draws the cards.
            SoldierList.ItemRenderer = SolderItemRender;
            SoldierList.NumItems = mTavSoldierUpTable?.RowNum ?? 0;
        }
        mLockContr = view.GetController("Lock");
        if (SoldierList != null) view.AddChild(SoldierList);
    }

    public override void ShowPanel()
    {
        if (MainBasePanel.ShowFeaturePage(view, mLockContr, SoldierMGR.FuncID)) RefreshLisht(false);
    }

    public override void ClosePanel() { }

    public override bool Visiable() => view != null && view.Visible && MainBasePanel.Instance.CurrentPage == MainPanelType.SoldierUpPanel;

    /// <summary>Draws every card again; also the star dialog's callback when it closes.</summary>
    public void RefreshLisht(bool aIsUp)
    {
        // The saved dictionary is replaced when the save is loaded again, so it is read afresh.
        mSoldierAttrList = SoldierMGR.Inst.SoldierAttrList;
        if (SoldierList != null) SoldierList.NumItems = mTavSoldierUpTable?.RowNum ?? 0;
        GameEvents.UpdateSoldierBtnRed.Raise();
    }

    private static GoBuyLabel UpGoBuy(UiComponent item) => new(item.GetChild<UiComponent>("UpGoBuy"), GoBuyKind.Coin);

    private static GoBuyLabel UnlockGoBuy(UiComponent item) => new(item.GetChild<UiComponent>("UnlockGoBuy"), GoBuyKind.Chest);

    /// <summary>
    /// Removes the handler before adding it, so a card drawn many times still answers one tap once;
    /// for the level button a second handler would charge twice.
    /// </summary>
    private static void Bind(UiNode? button, Action<UiEventContext> handler)
    {
        if (button == null) return;
        button.OnClick.Remove(handler);
        button.OnClick.Add(handler);
    }

    /// <summary>
    /// Draws one card: first the parts shared by all soldiers, then the owned state, which returns
    /// early, or the locked state. A missing row leaves the node untouched.
    /// </summary>
    public void SolderItemRender(int index, UiNode node)
    {
        var row = mTavSoldierUpTable?.GetDataByRow(index);
        if (node is not UiButton item || row == null) return;
        mCurTavSoldierUpRow = row;
        string id = row.ID.ToString(CultureInfo.InvariantCulture);
        // The card's name holds the soldier id, from which Card finds the row again after a tap.
        item.Name = id;
        item.Icon = UIManager.UIPathF + row.Img;
        if (item.GetChild<UiText>("SoldierName") is { } name) name.Text = UIManager.GetLanguage(row.Name);

        var upGoBuy = UpGoBuy(item);
        var unlockGoBuy = UnlockGoBuy(item);
        GoBuyLabel.HideOnAnyTap(item, upGoBuy, unlockGoBuy);
        Bind(item.GetChild("LEVELUP"), UplevleClick);
        Bind(item.GetChild("Btn_StarUp"), UpStarClick);
        Bind(item.GetChild("UnlockBtn"), UnlockClick);

        var info = item.GetChild<UiLabel>("SoldierInfo");
        // The first id in the character's skill text is the one shown. A missing character row
        // gives "0", and text that is not a number leaves the skill null.
        var skills = LogicTool.StringToArray(TavManager.GetSingleton().CharacterTable?.GetDataByID(row.ID)?.Skill ?? "0");
        var skill = skills != null && skills.Length > 0 && int.TryParse(skills[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var skillId)
            ? TavManager.GetSingleton().SkillTable?.GetDataByID(skillId) : null;
        // Without a skill the problem is logged and the rest of the card is still drawn.
        if (skill == null)
        {
            DebugTools.LogR("策划！！！！！士兵没有被动技能 表character ID" + id);
        }
        else if (info != null)
        {
            mSkillRow = skill;
            if (info.GetChild<UiText>("SkillName") is { } skillName) skillName.Text = UIManager.GetLanguage(skill.SkillName);
            info.Icon = UIManager.UIPathF + skill.Icon;
            if (info.GetChild<UiText>("Skillnfo") is { } des) des.Text = UIManager.GetLanguage(skill.SkillDesc);
        }
        var c1 = info?.GetController("c1");
        var unlockLevel = info?.GetChild<UiText>("UNLOCKLEVEL");
        string unlockText = string.Format(CultureInfo.InvariantCulture, UIManager.GetLanguage(SkillUnlockText), row.SkillUnlock);

        var bar = item.GetChild<UiProgressBar>("FragmentPro");
        var red = item.GetChild("Red");
        var power = item.GetChild<UiText>("Power");
        var unlockBtn = item.GetChild("UnlockBtn");
        var unlockDes = item.GetChild<UiText>("UnlockDes");
        int have = ItemMGR.Inst.Items[row.FragmentItem];

        if (mSoldierAttrList.TryGetValue(row.ID, out var soldier))
        {
            mCurSoldierAttr = soldier;
            item.GetController("Lock")?.SetSelectedIndexSilently(1);
            // The unlock level itself counts: with SkillUnlock 10, a soldier at level 9 gets the
            // note and one at level 10 gets page 1.
            if (soldier.Level >= row.SkillUnlock) c1?.SetSelectedIndexSilently(1);
            else
            {
                c1?.SetSelectedIndexSilently(0);
                if (unlockLevel != null) unlockLevel.Text = unlockText;
            }
            upGoBuy.Hide();
            unlockGoBuy.Hide();
            if (unlockBtn != null) unlockBtn.Visible = false;
            if (unlockDes != null) unlockDes.Visible = false;
            int cost = SoldierMGR.CostCoin(row, soldier);
            // The dot on an owned card follows coins alone; enough fragments for a star show on
            // the star button and its stars instead. SoldierMGR.IsRowRed accepts either.
            if (red != null) red.Visible = Player.Inst.Coin >= cost;
            item.Title = soldier.Level.ToString(CultureInfo.InvariantCulture);
            if (item.GetChild<UiButton>("LEVELUP") is { } levelUp) levelUp.Title = LogicTool.FormatNumber(cost);
            int need = SoldierMGR.UpCostFragment(row, soldier);
            SkillUpPanel.SetFragments(bar, have, need);
            var starBtn = item.GetChild<UiComponent>("Btn_StarUp");
            starBtn?.GetController("Up")?.SetSelectedIndexSilently(have >= need ? 1 : 0);
            new StarRow(starBtn).Show(soldier.Quality, lit: have >= need);
            if (power != null) power.Text = LogicTool.FormatNumber(FightCount(row.ID, soldier.Level, soldier.Quality));
            return;
        }

        // A locked card previews the soldier as UnLockSoldier would create it, at level 1 and
        // quality 0, and its bar counts towards the unlock price.
        c1?.SetSelectedIndexSilently(0);
        item.GetController("Lock")?.SetSelectedIndexSilently(0);
        SkillUpPanel.SetFragments(bar, have, row.UnlockFragment);
        if (unlockLevel != null) unlockLevel.Text = unlockText;
        item.Title = "1";
        if (power != null) power.Text = LogicTool.FormatNumber(FightCount(row.ID, 1, 0));
        upGoBuy.Hide();
        // The feature behind the fragments decides what is offered: open shows the unlock button,
        // with the dot once there are enough fragments; closed shows the text on how to open it
        // and no dot.
        if (IsUnlockOpen(row))
        {
            unlockGoBuy.Hide();
            if (unlockBtn != null) unlockBtn.Visible = true;
            if (unlockDes != null) unlockDes.Visible = false;
            if (red != null) red.Visible = have >= row.UnlockFragment;
        }
        else
        {
            if (unlockDes != null)
            {
                unlockDes.Visible = true;
                int func = ItemMGR.Inst.ItemConfig(row.FragmentItem)?.FuncOpenID ?? 0;
                // A feature without a row falls back to text id 0.
                unlockDes.Text = UIManager.GetLanguage(FuncOpenMGR.Inst.GetFuncOpenRow(func)?.UnlockDes ?? 0);
            }
            if (unlockBtn != null) unlockBtn.Visible = false;
            if (red != null) red.Visible = false;
        }
    }

    /// <summary>Whether the feature that the kind's fragment item names is open; an item that names none is always open.</summary>
    private static bool IsUnlockOpen(TavSoldierUpRow row)
    {
        int func = ItemMGR.Inst.ItemConfig(row.FragmentItem)?.FuncOpenID ?? 0;
        return func == 0 || FuncOpenMGR.Inst.IsFuncOpen(func);
    }

    /// <summary>Fighting power of a soldier at a level and quality (soldiers carry no equipment).</summary>
    public static int FightCount(int aID, int aLevel, int aQuality) =>
        Formula.GetLevelMaxFighting(aID, Formula.GetLevelMaxAtk(aID, aLevel, aQuality), Formula.GetLevelMaxHP(aID, aLevel, aQuality, false));

    /// <summary>The card a tapped button sits on and its soldier row.</summary>
    private (UiButton Item, TavSoldierUpRow Row)? Card(UiEventContext e)
    {
        // Looks at the direct parent alone, unlike IdOf on the skill page, so a button nested
        // deeper in the card would not be recognised. Returns null when the name is no number or
        // the table lacks the id, and the handlers then do nothing.
        var item = e.Sender.Parent as UiButton;
        if (item == null || !int.TryParse(item.Name, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return null;
        var row = mTavSoldierUpTable?.GetDataByID(id);
        return row == null ? null : (item, row);
    }

    public void UplevleClick(UiEventContext e)
    {
        if (Card(e) is not { } card) return;
        var (item, row) = card;
        if (!SoldierMGR.Inst.SoldierAttrList.TryGetValue(row.ID, out var soldier)) return;
        mCurTavSoldierUpRow = row;
        mCurSoldierAttr = soldier;
        int cost = SoldierMGR.CostCoin(row, soldier);
        // Having exactly the price is enough. When coins fall short the card's coin label is shown
        // and nothing is spent.
        if (ItemMGR.Inst.Items[Player.CoinID] < cost)
        {
            UpGoBuy(item).Show();
            return;
        }
        // Paid before AddLevel, which ends with a save, so that save comes after both the payment
        // and the new level.
        Player.Inst.ReduceCoin(cost);
        AudioMgr.PlayAt("Button_LevelUp", default);
        SoldierMGR.Inst.AddLevel(row.ID, 1);
        // AddLevel has changed this same object, so going from level 4 to 5 records 5, together
        // with the price computed at level 4.
        SDKHelper.Inst.RecordFunc("UpLevelSoldier", row.ID, soldier.Level, cost);
        item.GetChild<UiEffectLoader>("UpVFX").Replay(LevelUpEffect);
        // All cards are redrawn because the spent coins can also turn off the dots of other
        // soldiers.
        RefreshLisht(false);
    }

    public void UnlockClick(UiEventContext e)
    {
        if (Card(e) is not { } card) return;
        var (item, row) = card;
        // A kind already owned, or one whose fragments' feature is still closed, is not for sale here.
        if (SoldierMGR.Inst.SoldierAttrList.ContainsKey(row.ID) || !IsUnlockOpen(row)) return;
        mCurTavSoldierUpRow = row;
        int need = row.UnlockFragment;
        // Short of fragments, the card's chest label is shown and the soldier stays locked.
        if (ItemMGR.Inst.Items[row.FragmentItem] < need)
        {
            UnlockGoBuy(item).Show();
            return;
        }
        // Fragments are taken before UnLockSoldier, whose save then follows both changes.
        ItemMGR.Inst.ReduceItem(row.FragmentItem, need);
        SoldierMGR.Inst.UnLockSoldier(row.ID);
        mCurSoldierAttr = SoldierMGR.Inst.SoldierAttrList.GetValueOrDefault(row.ID);
        AudioMgr.PlayAt("Button_Unlock", default);
        // The count is read after the unlock and so includes the new soldier.
        SDKHelper.Inst.RecordFunc("UnlockSoldier", row.ID, SoldierMGR.Inst.SoldierAttrList.Count, need);
        RefreshLisht(false);
        // Played after the redraw, when the card already shows its owned state.
        item.GetTransition("t0")?.Play();
    }

    public void UpStarClick(UiEventContext e)
    {
        if (Card(e) is not { } card) return;
        var row = card.Row;
        // An owned soldier is all that is needed to open the star dialog; fragments are neither
        // checked nor spent here.
        if (!SoldierMGR.Inst.SoldierAttrList.TryGetValue(row.ID, out var soldier)) return;
        mCurTavSoldierUpRow = row;
        mCurSoldierAttr = soldier;
        UpStarPanel.Instance.ShowPanel(row.ID, UpStarPanel.SoldierType, RefreshLisht);
    }
}
