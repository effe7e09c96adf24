/*
 * Runs the lobby's hero page, where the player browses the hero table and unlocks, levels, stars,
 * equips and chooses heroes. Inite finds the controls, attaches the handlers and ends in
 * RefreshHero, which redraws everything from mCurHeroIndex; the arrows reach it through Move and a
 * page change through OnChangePage. RefreshHero sets curTavHeroUpRow and curHeroAttr, which the
 * other methods share, and a null curHeroAttr stands for a hero not owned. A paying button checks
 * the price, spends, changes the hero through its manager and then reruns the refresh methods
 * whose figures may have moved. Controls are looked up by name and may be null, so each use is
 * guarded.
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
/// The lobby's hero page: one hero of the hero table at a time, with its model and portrait row, its
/// unlock by fragments, level by coins, stars, equipment levels, skills and the choice of the fighting hero.
/// Every change goes through the managers; the page keeps only which hero it shows.
/// </summary>
public sealed class LeaderUpPanel : BasePanel<LeaderUpPanel>
{
    /// <summary>
    /// Skills and equipment pieces share this count, and all slot arrays below are sized by it.
    /// Slots count from 0 in code and from 1 in the child names, so slot 0 is "Equip1" and
    /// "skill1".
    /// </summary>
    public const int SlotNum = 3;
    /// <summary>Seconds the unlock clip of a hero model plays before the model idles again.</summary>
    public const float UnlockAnimSeconds = 1.2f;
    /// <summary>Texts of the go-buy labels: lacking coins, lacking fragments, the button.</summary>
    public const int CoinsText = 309, FragmentsText = 112000, GoText = 112001;

    public TavHeroUpTable? mHeroUpTable;
    /// <summary>The saved heroes, read live: a save loaded again (after a log-out) replaces the dictionary.</summary>
    public Dictionary<int, HeroAttr> mHeroList => HeroMGR.Inst.HeroAttrList;
    /// <summary>
    /// A row number in the hero table, not a hero ID. The hero page controller, the model list and
    /// the title list use the same number, so the order of the table rows is the order on screen.
    /// </summary>
    public int mCurHeroIndex;
    public TavHeroUpRow? curTavHeroUpRow;
    /// <summary>
    /// Null while the shown hero is not owned. The level, star, equipment and skill methods return
    /// early on null, which keeps them from acting on the hero shown before.
    /// </summary>
    public HeroAttr? curHeroAttr;
    /// <summary>
    /// These lists run in parallel: entry i of the IDs and entry i of the unlock levels describe
    /// the same button. They may be shorter than SlotNum, so read them through ParseInt or EquipId,
    /// which answer 0 past the end.
    /// </summary>
    public string[] mSkillIds = Array.Empty<string>();
    public string[] mSkillUnlockLevels = Array.Empty<string>();
    public string[] EquipIDS = Array.Empty<string>();

    public UiController? mHeroPage, mOwnContr, mFightContr, mEquipLockContr;
    public UiText? mPower, mName, mLevel;
    public UiButton? mLevelUpBtn, mUnlockBtn, mLeftBtn, mRightBtn, mFightBtn, mStarBtn;
    public UiNode? mUpRed, mUnlockRed, mLeftRed, mRightRed;
    public UiText? mUnlockDes, mEpuipUnlockDes;
    public UiProgressBar? mUnlockPro, mStarFragmentPro;
    public UiController? mStarProUp, mStarBtnUp;
    public UiEffectLoader? mUpVFX, mUnlockVFX;
    public GoBuyLabel? mUnlockGoBuy, mUpGoBuy;
    public UiList? mHeroModelList, mHeroTitleList;
    public StarRow? mStars;

    public readonly UiButton?[] mSkillBtns = new UiButton?[SlotNum];
    public readonly UiEffectLoader?[] mSkillVFX = new UiEffectLoader?[SlotNum];
    public readonly UiLabel?[] mEquipLabels = new UiLabel?[SlotNum];
    public readonly UiButton?[] mEquipUpBtns = new UiButton?[SlotNum];
    public readonly GoBuyLabel?[] mEquipGoBuys = new GoBuyLabel?[SlotNum];
    public readonly UiController?[] mEquipBuffContr = new UiController?[SlotNum];
    public readonly UiText?[] mEquipValues = new UiText?[SlotNum];
    public readonly UiEffectLoader?[] mEquipVFX = new UiEffectLoader?[SlotNum];

    /// <summary>
    /// A missing table counts as zero rows, which leaves both arrows disabled and the loops over
    /// the rows without a turn.
    /// </summary>
    private int RowCount => mHeroUpTable?.RowNum ?? 0;

    /// <summary>
    /// The order matters: the table and the page controller come first, because ModelInit sizes its
    /// lists by them, and RefreshHero comes last, because it writes to controls that all the init
    /// methods look up. Without a view nothing is bound, and ShowPanel then returns as well.
    /// </summary>
    public override void Inite()
    {
        view = MainBasePanel.Instance.GetPanel(MainPanelType.LeaderUpPanel);
        if (view == null) return;
        view.MakeFullScreen();
        var v = view;
        mHeroUpTable = TavManager.GetSingleton().HeroUpTable;
        mHeroPage = v.GetController("HeroPage");
        // One page per table row. A controller that starts with 2 pages and a table of 5 rows
        // gains the pages "2", "3" and "4". Pages are added but not removed, so there can be more
        // pages than rows; the renderers and OnChangePage allow for that.
        if (mHeroPage != null)
            while (mHeroPage.PageCount < RowCount) mHeroPage.AddPage(mHeroPage.PageCount.ToString(CultureInfo.InvariantCulture));
        // The page opens on the fighting hero. If its ID is in no row, the index stays at the
        // first hero.
        mCurHeroIndex = 0;
        int fightId = Player.Inst.PlayerData.FightHeroID;
        for (int i = 0; i < RowCount; i++)
            if (mHeroUpTable!.GetDataByRow(i)?.ID == fightId) { mCurHeroIndex = i; break; }
        curTavHeroUpRow = mHeroUpTable?.GetDataByRow(mCurHeroIndex);
        curHeroAttr = curTavHeroUpRow != null && mHeroList.TryGetValue(curTavHeroUpRow.ID, out var h) ? h : null;
        mPower = v.GetChild<UiText>("power");
        InteLevel();
        InitStar();
        ModelInit();
        EquipInit();
        InitSikll();
        // Any tap on the page puts the go-buy labels away before the tapped button acts.
        var labels = new List<GoBuyLabel> { mUnlockGoBuy!, mUpGoBuy! };
        // The labels are created in InteLevel and EquipInit, so this list can only be put together
        // after both have run.
        foreach (var g in mEquipGoBuys) if (g != null) labels.Add(g);
        GoBuyLabel.HideOnAnyTap(v, labels.ToArray());
        string go = UIManager.GetLanguage(GoText);
        // The unlock label speaks of fragments; the level-up label and the equipment labels speak
        // of coins.
        foreach (var g in labels) g.SetTexts(UIManager.GetLanguage(g == mUnlockGoBuy ? FragmentsText : CoinsText), go);
        if (mUnlockBtn != null) mUnlockBtn.Title = UIManager.GetLanguage(325);
        if (mFightBtn != null) mFightBtn.Title = UIManager.GetLanguage(112002);
        RefreshHero();
    }

    private void InteLevel()
    {
        var v = view!;
        mOwnContr = v.GetController("c1");
        mFightContr = v.GetController("Fight");
        mEquipLockContr = v.GetController("EquipLock");
        mName = v.GetChild<UiText>("name");
        mLevel = v.GetChild<UiText>("level");
        mLevelUpBtn = v.GetChild<UiButton>("levelUpBtn");
        mUpRed = mLevelUpBtn?.GetChild("UpRed");
        mUnlockBtn = v.GetChild<UiButton>("UnlockBtn");
        // Button and text are alternatives for a hero not owned. Both start hidden, and
        // RefreshHero picks one when it knows whether the hero's fragments are available yet.
        if (mUnlockBtn != null) mUnlockBtn.Visible = false;
        mUnlockRed = v.GetChild("UnlockRed");
        mUnlockDes = v.GetChild<UiText>("UnlockDes");
        if (mUnlockDes != null) mUnlockDes.Visible = false;
        mUnlockPro = v.GetChild<UiProgressBar>("UnlockPro");
        mUpVFX = v.GetChild<UiEffectLoader>("UpVFX");
        if (mUpVFX != null) mUpVFX.Visible = false;
        mUnlockVFX = v.GetChild<UiEffectLoader>("UnlockVFX");
        if (mUnlockVFX != null)
        {
            mUnlockVFX.Visible = false;
            mUnlockVFX.Url = "Effect/UI_Effect/UI_UnlockChar";
        }
        // The kind goes with what is lacking: fragments for an unlock, coins for a level.
        mUnlockGoBuy = new GoBuyLabel(v.GetChild<UiComponent>("UnlockGoBuy"), GoBuyKind.Chest);
        mUnlockGoBuy.Hide();
        mUpGoBuy = new GoBuyLabel(v.GetChild<UiComponent>("UpGoBuy"), GoBuyKind.Coin);
        mLeftBtn = v.GetChild<UiButton>("left");
        mRightBtn = v.GetChild<UiButton>("right");
        mLeftRed = mLeftBtn?.GetChild("red");
        mRightRed = mRightBtn?.GetChild("red");
        mFightBtn = v.GetChild<UiButton>("FightBtn");
        mLevelUpBtn?.OnClick.Add(LevelUpClick);
        mUnlockBtn?.OnClick.Add(UnlockClick);
        mFightBtn?.OnClick.Add(FightBtnClick);
        mLeftBtn?.OnClick.Add(LeftClick);
        mRightBtn?.OnClick.Add(RightClick);
    }

    /// <summary>
    /// The fragment bar and the star button each have an "Up" controller of their own.
    /// UpStarRefushText sets the two together so that they agree.
    /// </summary>
    private void InitStar()
    {
        var v = view!;
        mStarFragmentPro = v.GetChild<UiProgressBar>("StarFragmentPro");
        mStarProUp = mStarFragmentPro?.GetController("Up");
        mStarBtn = v.GetChild<UiButton>("Btn_StarUp");
        mStarBtnUp = mStarBtn?.GetController("Up");
        mStars = new StarRow(mStarBtn);
        mStarBtn?.OnClick.Add(UpStartClick);
    }

    private void ModelInit()
    {
        var v = view!;
        mHeroModelList = v.GetChild<UiList>("HeroModelList");
        mHeroTitleList = v.GetChild<UiList>("heroTitleList");
        // The lists get one item per controller page, so an index means the same in all three.
        // Items past the last table row find no row and are left undrawn by the renderers.
        int pages = mHeroPage?.PageCount ?? RowCount;
        if (mHeroModelList != null)
        {
            // The renderer is set before the count because setting the count is what draws the
            // items; FightBtnClick uses the same effect to redraw the titles.
            mHeroModelList.ItemRenderer = LoadModel;
            mHeroModelList.NumItems = pages;
            mHeroModelList.SelectedIndex = mCurHeroIndex;
            if (mHeroModelList.ScrollPane is { } pane)
            {
                pane.backRota = 0.1f;
                // One scroll step is the width of the list, so each step brings exactly one hero
                // into view.
                pane.ScrollStep = mHeroModelList.Width;
            }
        }
        if (mHeroTitleList != null)
        {
            mHeroTitleList.ItemRenderer = RefreshHeroTitle;
            mHeroTitleList.NumItems = pages;
            mHeroTitleList.SelectedIndex = mCurHeroIndex;
            TopMoneyPanel.PlaceBelow(mHeroTitleList);
            // The strip moved down under the currency bar; the model below it moves with it, or the strip's heroes
            // would lie over the model's own tap area.
            if (mHeroModelList != null && mHeroModelList.Y < mHeroTitleList.Y + mHeroTitleList.Height)
                mHeroModelList.Y = mHeroTitleList.Y + mHeroTitleList.Height + 4;
        }
        if (mHeroPage != null)
        {
            // The starting page is selected before the handler is attached. The other way round,
            // this line could run OnChangePage and RefreshHero before EquipInit and InitSikll have
            // found their controls.
            mHeroPage.SelectedIndex = mCurHeroIndex;
            mHeroModelList?.ScrollPane?.SetCurrentPageX(mCurHeroIndex, false);
            mHeroPage.OnChanged.Add(OnChangePage);
        }
        SetArrows();
    }

    private void EquipInit()
    {
        var v = view!;
        mEpuipUnlockDes = v.GetChild<UiText>("EpuipUnlockDes");
        for (int i = 0; i < SlotNum; i++)
        {
            var label = v.GetChild<UiLabel>("Equip" + (i + 1).ToString(CultureInfo.InvariantCulture));
            mEquipLabels[i] = label;
            mEquipUpBtns[i] = label?.GetChild<UiButton>("UpBtn");
            mEquipBuffContr[i] = label?.GetController("upBuff");
            mEquipValues[i] = label?.GetChild<UiText>("EquipmentValue");
            mEquipVFX[i] = label?.GetChild<UiEffectLoader>("UpEquipVFX");
            if (mEquipVFX[i] != null) mEquipVFX[i]!.Visible = false;
            // The label object is created even when the slot has no such child, so the wrapper has
            // to cope with null; the click and refresh code then needs no case of its own for it.
            mEquipGoBuys[i] = new GoBuyLabel(label?.GetChild<UiComponent>("GoBuy"), GoBuyKind.Coin);
            // The copy is needed because the loop has a single variable i for all its turns. A
            // handler that captured i itself would see 3 at the time of the click, whichever slot
            // was tapped.
            int slot = i;
            mEquipUpBtns[i]?.OnClick.Add(() => EquipClick(slot));
        }
    }

    private void InitSikll()
    {
        var v = view!;
        for (int i = 0; i < SlotNum; i++)
        {
            var b = v.GetChild<UiButton>("skill" + (i + 1).ToString(CultureInfo.InvariantCulture));
            mSkillBtns[i] = b;
            mSkillVFX[i] = b?.GetChild<UiEffectLoader>("VFX");
            if (mSkillVFX[i] != null) mSkillVFX[i]!.Visible = false;
            // Copied for the same reason as in EquipInit: each handler must keep its own slot
            // number.
            int slot = i;
            b?.OnClick.Add(() => SkillButtonClick(slot));
        }
    }

    public override void ShowPanel()
    {
        if (view == null) return;
        view.Visible = true;
        // Asked again at each show, so equipment that opened while the player was elsewhere is
        // unlocked on the next visit. Page 0 is open, page 1 locked.
        if (mEquipLockContr != null) mEquipLockContr.SelectedIndex = FuncOpenMGR.Inst.IsFuncOpen(Formula.EquipFuncId) ? 0 : 1;
        // Undoes what ClosePanel hides. The refresh after it is needed because coins, fragments
        // and levels may have changed while another page was in front.
        if (mHeroModelList != null) mHeroModelList.Visible = true;
        RefreshHero();
    }

    /// <summary>The page stays in the lobby; only the models go, so they never show through other pages.</summary>
    public override void ClosePanel()
    {
        if (mHeroModelList != null) mHeroModelList.Visible = false;
    }

    /// <summary>
    /// ClosePanel leaves the view itself visible, so the view's flag alone would still say yes
    /// after the player has left. The lobby's current page settles it.
    /// </summary>
    public override bool Visiable() => view != null && view.Visible && MainBasePanel.Instance.CurrentPage == MainPanelType.LeaderUpPanel;

    // ---- the hero rows ----

    private bool Owns(TavHeroUpRow? row) => row != null && mHeroList.ContainsKey(row.ID);

    /// <summary>
    /// Draws one model cell. The clip is chosen when the cell is drawn, so a later unlock does not
    /// reach it by itself; UnlockClick switches the clip directly.
    /// </summary>
    public void LoadModel(int index, UiNode item)
    {
        var row = mHeroUpTable?.GetDataByRow(index);
        if (row == null || (item as UiComponent)?.GetChild<UiEffectLoader>("icon") is not { } loader) return;
        string anim = Owns(row) ? "idle" : "Lock";
        // The callback is set before the address, so that a model which loads at once still finds
        // it. The clip and the loop are applied when loading has finished, since the skeleton has
        // to be there to play them.
        loader.SetLoadFinished(() =>
        {
            loader.AnimationName = anim;
            loader.Loop = true;
        });
        loader.Url = "SkelAnim/" + row.SkelPer;
    }

    public void RefreshHeroTitle(int index, UiNode item)
    {
        var row = mHeroUpTable?.GetDataByRow(index);
        if (row == null || item is not UiButton b) return;
        b.Icon = "ui://KX/" + row.Icon;
        // The tick marks the fighting hero. It compares with the saved ID at drawing time, so the
        // cells must be drawn again when the choice changes.
        if (b.GetChild("gou") is { } gou) gou.Visible = row.ID == Player.Inst.PlayerData.FightHeroID;
        if (b.GetController("Unlock") is { } unlock) unlock.SelectedIndex = Owns(row) ? 0 : 1;
    }

    /// <summary>
    /// Redraws a single title, enough when the ownership of the shown hero may have changed. If the
    /// list or the item is missing, nothing happens.
    /// </summary>
    private void RenderTitle(int index)
    {
        if (mHeroTitleList?.GetItem(index) is { } item) RefreshHeroTitle(index, item);
    }

    private void SetArrows()
    {
        // The inner assignment stores the test in Grayed and its opposite goes to Touchable, so a
        // grey arrow cannot be tapped. With 4 rows the left arrow is grey at index 0 and the right
        // one at index 3.
        if (mLeftBtn != null) mLeftBtn.Touchable = !(mLeftBtn.Grayed = mCurHeroIndex <= 0);
        if (mRightBtn != null) mRightBtn.Touchable = !(mRightBtn.Grayed = mCurHeroIndex >= RowCount - 1);
    }

    public bool LeftEnabled => mCurHeroIndex > 0;
    public bool RightEnabled => mCurHeroIndex < RowCount - 1;

    /// <summary>
    /// Answers a page change that did not come from Move.
    /// </summary>
    public void OnChangePage()
    {
        if (mHeroPage == null) return;
        // Holds the index within the table: with 5 rows a page 6 becomes 4. The inner Max matters
        // for an empty table, where the upper bound would be -1 and Math.Clamp throws when it is
        // below the lower one.
        mCurHeroIndex = Math.Clamp(mHeroPage.SelectedIndex, 0, Math.Max(0, RowCount - 1));
        SetArrows();
        RefreshHero();
    }

    public void LeftClick()
    {
        if (mCurHeroIndex > 0) Move(mCurHeroIndex - 1);
        SetArrows();
    }

    public void RightClick()
    {
        if (mCurHeroIndex < RowCount - 1) Move(mCurHeroIndex + 1);
        SetArrows();
    }

    /// <summary>
    /// Callers check the range first. The index is set before the rest because RefreshHero reads
    /// it.
    /// </summary>
    private void Move(int index)
    {
        mCurHeroIndex = index;
        // Set silently so that OnChangePage does not run as well; otherwise each arrow tap would
        // refresh the hero twice.
        if (mHeroPage != null) mHeroPage.SetSelectedIndexSilently(index);
        mHeroModelList?.ScrollPane?.SetCurrentPageX(index, true);
        RefreshHero();
    }

    // ---- what the shown hero decides ----

    public void RefreshHero()
    {
        mUnlockGoBuy?.Hide();
        mUpGoBuy?.Hide();
        // The row is stored before the null check, so when the index has no row the shared field
        // is null too and the buttons do nothing.
        var row = curTavHeroUpRow = mHeroUpTable?.GetDataByRow(mCurHeroIndex);
        if (row == null) return;
        if (mName != null) mName.Text = UIManager.GetLanguage(row.Name);
        if (!mHeroList.TryGetValue(row.ID, out var hero))
        {
            // Clearing this is what disarms the level, star, equipment and skill handlers while a
            // locked hero is shown.
            curHeroAttr = null;
            if (mOwnContr != null) mOwnContr.SelectedIndex = 1;
            RenderTitle(mCurHeroIndex);
            int have = ItemMGR.Inst.Items[row.FragmentItem];
            if (mUnlockPro != null)
            {
                mUnlockPro.Max = row.UnlockFragment;
                mUnlockPro.Value = have;
            }
            SetOneHeroArrowRed();
            // A fragment item may belong to a feature that opens later. 0, which also stands in
            // for an item without a config, means no such condition: the unlock button shows at
            // once. Otherwise the button gives way to the feature's own unlock text until it
            // opens.
            int func = ItemMGR.Inst.ItemConfig(row.FragmentItem)?.FuncOpenID ?? 0;
            if (func == 0 || FuncOpenMGR.Inst.IsFuncOpen(func))
            {
                if (mUnlockDes != null) mUnlockDes.Visible = false;
                if (mUnlockBtn != null) mUnlockBtn.Visible = true;
                // The same limit as in UnlockClick: with 30 needed, 29 leaves the mark dark and 30
                // lights it, so a lit mark means the fragments suffice.
                if (mUnlockRed != null) mUnlockRed.Visible = have >= row.UnlockFragment;
            }
            else
            {
                if (mUnlockBtn != null) mUnlockBtn.Visible = false;
                if (mUnlockDes != null)
                {
                    mUnlockDes.Visible = true;
                    mUnlockDes.Text = UIManager.GetLanguage(FuncOpenMGR.Inst.GetFuncOpenRow(func)?.UnlockDes ?? 0);
                }
                if (mUnlockRed != null) mUnlockRed.Visible = false;
            }
            return;
        }
        curHeroAttr = hero;
        if (mOwnContr != null) mOwnContr.SelectedIndex = 0;
        RenderTitle(mCurHeroIndex);
        // Page 0 is the hero now chosen for the fight, page 1 any other owned hero.
        if (mFightContr != null) mFightContr.SelectedIndex = row.ID == Player.Inst.PlayerData.FightHeroID ? 0 : 1;
        if (mFightBtn != null) mFightBtn.Visible = true;
        UpLevelRefushText();
        UpStarRefushText();
        OtherTextRefresh();
        RefrushEquip();
        RefreshSkill();
        // Effects and labels belong to the hero shown before. Hiding them here keeps one that is
        // still running from appearing over the next hero.
        if (mUpVFX != null) mUpVFX.Visible = false;
        for (int i = 0; i < SlotNum; i++)
        {
            if (mEquipVFX[i] != null) mEquipVFX[i]!.Visible = false;
            mEquipGoBuys[i]?.Hide();
        }
    }

    /// <summary>
    /// Rewrites the cost, the level and the red mark. It also has to run after coins are spent on
    /// something else, because the mark compares the remaining coins with the cost; exactly enough
    /// coins light it.
    /// </summary>
    public void UpLevelRefushText()
    {
        if (curTavHeroUpRow == null || curHeroAttr == null) return;
        int cost = HeroMGR.CostCoin(curTavHeroUpRow, curHeroAttr);
        if (mLevelUpBtn != null) mLevelUpBtn.Title = LogicTool.FormatNumber(cost);
        if (mLevel != null) mLevel.Text = curHeroAttr.Level.ToString(CultureInfo.InvariantCulture);
        if (mUpRed != null) mUpRed.Visible = Player.Inst.Coin >= cost;
        SetOneHeroArrowRed();
    }

    public void UpStarRefushText()
    {
        if (curTavHeroUpRow == null || curHeroAttr == null) return;
        int need = HeroMGR.UpCostFragment(curTavHeroUpRow, curHeroAttr);
        int have = ItemMGR.Inst.Items[curTavHeroUpRow.FragmentItem];
        // This one test sets the bar's colour, the button's state and the lit stars, so they
        // cannot disagree. The bar gets the raw numbers, and the fragments held may exceed the
        // maximum.
        bool enough = have >= need;
        if (mStarFragmentPro != null)
        {
            mStarFragmentPro.Max = need;
            mStarFragmentPro.Value = have;
        }
        if (mStarProUp != null) mStarProUp.SelectedIndex = enough ? 1 : 0;
        if (mStarBtnUp != null) mStarBtnUp.SelectedIndex = enough ? 1 : 0;
        mStars?.Show(curHeroAttr.Quality, lit: enough);
        SetOneHeroArrowRed();
    }

    public void OtherTextRefresh()
    {
        if (mPower != null) mPower.Text = LogicTool.FormatNumber(LevelQualityFight());
        // Raised with every power update, so red marks kept outside this page can follow what was
        // just spent or gained.
        GameEvents.UpdateHeroBtnRed.Raise();
    }

    /// <summary>The shown hero's fighting power with its equipment bonus.</summary>
    public long LevelQualityFight()
    {
        if (curTavHeroUpRow == null || curHeroAttr == null) return 0;
        int id = curTavHeroUpRow.ID, level = curHeroAttr.Level, q = curHeroAttr.Quality;
        // The bonuses are fractions added to 1. A health of 1005 with a bonus of 0.1 gives 1105.5,
        // and the floor makes it 1105; the attack keeps its fraction. Both go into the fighting
        // formula together with the hero's ID.
        Formula.EquipAddRato(id, out var hpBonus, out var atkBonus);
        float hp = MathF.Floor((1 + hpBonus) * Formula.GetLevelMaxHP(id, level, q, false));
        float atk = Formula.GetLevelMaxAtk(id, level, q) * (1 + atkBonus);
        return Formula.GetLevelMaxFighting(id, atk, hp);
    }

    /// <summary>
    /// Answers 0 for a slot past the end of the list and for text that is not a whole number.
    /// Callers treat 0 as an empty slot.
    /// </summary>
    private int EquipId(int i) =>
        i < EquipIDS.Length && int.TryParse(EquipIDS[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id) ? id : 0;

    public void RefrushEquip()
    {
        // While equipment is closed, EquipIDS is not filled. On a page that has not yet seen it
        // open the list is empty, so EquipClick gets ID 0 and spends nothing.
        if (curTavHeroUpRow == null || !FuncOpenMGR.Inst.IsFuncOpen(Formula.EquipFuncId)) return;
        EquipIDS = LogicTool.StringToArray(curTavHeroUpRow.Equip) ?? Array.Empty<string>();
        var owned = HeroMGR.Inst.EquipAttrList;
        for (int i = 0; i < SlotNum; i++)
        {
            int id = EquipId(i);
            // A hero with fewer pieces than slots leaves the spare slots empty rather than showing stale ones.
            if (mEquipLabels[i] != null) mEquipLabels[i]!.Visible = id != 0;
            if (id == 0) continue;
            Formula.EquipHpAndAtk(id, out var hp, out var atk);
            // Picks the page of the slot's bonus sign: 0 for health, 1 for attack, 2 for both.
            // With both, the health figure is the one printed. The value is a fraction, so 0.125
            // reads "+12.5%". A piece with neither gets -1, which selects no page and writes no
            // text.
            float value;
            int buff;
            if (hp != 0 && atk != 0) (buff, value) = (2, hp);
            else if (atk != 0) (buff, value) = (1, atk);
            else if (hp != 0) (buff, value) = (0, hp);
            else (buff, value) = (-1, 0);
            if (buff >= 0)
            {
                if (mEquipBuffContr[i] != null) mEquipBuffContr[i]!.SelectedIndex = buff;
                if (mEquipValues[i] != null) mEquipValues[i]!.Text = "+" + (value * 100).ToString("F1", CultureInfo.InvariantCulture) + "%";
            }
            if (mEquipUpBtns[i] != null) mEquipUpBtns[i]!.Title = LogicTool.FormatNumber(HeroMGR.Inst.EquipCostCoin(i, curTavHeroUpRow));
            if (mEquipLabels[i] != null)
            {
                // A piece without a saved entry counts as level 0.
                mEquipLabels[i]!.Title = (owned.TryGetValue(id, out var piece) ? piece.Level : 0).ToString(CultureInfo.InvariantCulture);
                // The piece's own picture, which its table row names; the slot showed an empty frame without it.
                if (TavManager.GetSingleton().EquipmentTable?.GetDataByID(id) is { } piecesRow) mEquipLabels[i]!.Icon = UIManager.UIPathF + piecesRow.Img;
            }
        }
    }

    /// <summary>
    /// Gives 0 for a missing or unreadable entry. As an unlock level that means open from the
    /// start, since no level is below 0.
    /// </summary>
    private static int ParseInt(string[] list, int i) =>
        i < list.Length && int.TryParse(list[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

    public void RefreshSkill()
    {
        if (curTavHeroUpRow == null || curHeroAttr == null) return;
        var character = TavManager.GetSingleton().CharacterTable?.GetDataByID(curTavHeroUpRow.ID);
        // A hero without a character row falls back to the single ID 0, and a button shows only if
        // the skill table has a row for its ID.
        mSkillIds = LogicTool.StringToArray(character?.Skill ?? "0") ?? Array.Empty<string>();
        mSkillUnlockLevels = LogicTool.StringToArray(curTavHeroUpRow.SkillUnLock) ?? Array.Empty<string>();
        var skills = TavManager.GetSingleton().SkillTable;
        for (int i = 0; i < SlotNum; i++)
        {
            var b = mSkillBtns[i];
            if (b == null) continue;
            var skill = skills?.GetDataByID(ParseInt(mSkillIds, i));
            // A hero with fewer skills than buttons shows only its own.
            b.Visible = skill != null;
            if (skill == null) continue;
            b.Icon = "ui://KX/" + skill.Icon;
            if (mSkillVFX[i] != null) mSkillVFX[i]!.Visible = false;
            int unlock = ParseInt(mSkillUnlockLevels, i);
            var lockContr = b.GetController("lock");
            var tips = b.GetChild<UiText>("Tips");
            // The unlock level itself already counts as open: with an unlock at 5, level 4 shows
            // the locked page with the needed level, and level 5 the open one.
            if (curHeroAttr.Level < unlock)
            {
                if (lockContr != null) lockContr.SelectedIndex = 0;
                if (tips != null) tips.Text = string.Format(CultureInfo.InvariantCulture, UIManager.GetLanguage(306), unlock);
            }
            else
            {
                if (lockContr != null) lockContr.SelectedIndex = 1;
                // The open texts follow the slot number: 302, 303 and 304 for the three buttons.
                if (tips != null) tips.Text = UIManager.GetLanguage(302 + i);
            }
        }
    }

    /// <summary>Lights the arrows that lead to a hero with something to do.</summary>
    public void SetOneHeroArrowRed()
    {
        // Each loop walks away from the shown hero and stops at the first one with something to
        // do. At index 2 of 5 rows the left arrow looks at 1 and 0, the right one at 3 and 4; the
        // shown hero itself is not asked.
        bool left = false, right = false;
        for (int j = mCurHeroIndex - 1; j >= 0 && !left; j--) left = HeroMGR.Inst.IsOneHeroRed(j);
        for (int j = mCurHeroIndex + 1; j < RowCount && !right; j++) right = HeroMGR.Inst.IsOneHeroRed(j);
        if (mLeftRed != null) mLeftRed.Visible = left;
        if (mRightRed != null) mRightRed.Visible = right;
    }

    // ---- the buttons ----

    public void LevelUpClick()
    {
        if (curTavHeroUpRow == null || curHeroAttr == null) return;
        // Taken before the level rises, because the cost is worked out from the hero's current
        // state. The same figure is checked, spent and recorded.
        int cost = HeroMGR.CostCoin(curTavHeroUpRow, curHeroAttr);
        if (Player.Inst.Coin < cost)
        {
            mUpGoBuy?.Show();
            return;
        }
        Player.Inst.ReduceCoin(cost);
        // The calls below go on using curHeroAttr without looking it up again, so they count on
        // the manager changing that same object.
        HeroMGR.Inst.AddLevel(curTavHeroUpRow.ID, 1);
        SDKHelper.Inst.RecordFunc("UpLevelHero", curTavHeroUpRow.ID, curHeroAttr.Level, cost);
        AudioMgr.PlayAt("Button_LevelUp", default);
        mUpVFX.Replay("Effect/UI_Effect/UI_LevelUp2");
        UpLevelRefushText();
        UpStarRefushText();
        OtherTextRefresh();
        RefrushEquip();
        RefreshSkill();
        // Must stay behind RefreshSkill, which hides every skill effect and refills the unlock
        // levels compared here. In front of it, the effect would be started and hidden at once.
        IsUnlockSkill();
    }

    /// <summary>Plays the unlock effect on the skills that the new level just opened.</summary>
    public void IsUnlockSkill()
    {
        if (curHeroAttr == null) return;
        for (int i = 0; i < SlotNum; i++)
        {
            if (mSkillVFX[i] is not { } vfx) continue;
            // Equality, not "at least": a skill that opens at 5 plays its effect on reaching 5 and
            // not again at 6. The length check keeps a slot without a skill ID quiet.
            if (i < mSkillIds.Length && ParseInt(mSkillUnlockLevels, i) == curHeroAttr.Level)
                vfx.Replay("Effect/UI_Effect/VFX_UI_Hero_SkillActive");
            else vfx.Visible = false;
        }
    }

    public void UnlockClick()
    {
        var row = curTavHeroUpRow;
        // A hero already owned ends here, so a second tap cannot pay the fragments again.
        if (row == null || mHeroList.ContainsKey(row.ID)) return;
        int need = row.UnlockFragment;
        if (ItemMGR.Inst.Items[row.FragmentItem] < need)
        {
            mUnlockGoBuy?.Show();
            return;
        }
        // The hero is unlocked only after the fragments have really been taken; if the item
        // manager refuses, nothing else happens.
        if (!ItemMGR.Inst.ReduceItem(row.FragmentItem, need)) return;
        HeroMGR.Inst.UnLockHero(row.ID);
        AudioMgr.PlayAt("Button_Unlock", default);
        if (view?.GetTransition("t0") is { } show)
        {
            // The bars are hidden for the length of the show and the end callback brings them
            // back. Both steps sit inside the null check, so a view without "t0" does not lose its
            // bars with nothing to restore them.
            show.Play(() => MainBasePanel.Instance.ActiveTopAndBottom(true));
            MainBasePanel.Instance.ActiveTopAndBottom(false);
        }
        // The model was drawn with its "Lock" clip. It now plays "Unlock" once, and after 1.2
        // seconds UnllockAniEnd puts it into the idle loop that LoadModel gives an owned hero.
        if (mHeroModelList?.GetItem(mCurHeroIndex) is UiComponent item && item.GetChild<UiEffectLoader>("icon") is { } model)
        {
            model.AnimationName = "Unlock";
            model.Loop = false;
            UiTweens.DelayedCall(UnlockAnimSeconds, () => UnllockAniEnd(model), model);
        }
        SDKHelper.Inst.RecordFunc("UnlockHero", row.ID, mHeroList.Count, need);
        // The hero is now in the saved list, so this takes the owned branch and fills in the
        // level, stars, equipment and skills for the first time.
        RefreshHero();
    }

    private static void UnllockAniEnd(UiEffectLoader model)
    {
        model.AnimationName = "idle";
        model.Loop = true;
    }

    /// <summary>
    /// Levels one piece by one step. ID 0 covers both an empty slot and equipment that is still
    /// closed.
    /// </summary>
    public void EquipClick(int i)
    {
        var row = curTavHeroUpRow;
        if (row == null || curHeroAttr == null) return;
        int id = EquipId(i);
        if (id == 0) return;
        int cost = HeroMGR.Inst.EquipCostCoin(i, row);
        if (Player.Inst.Coin < cost)
        {
            mEquipGoBuys[i]?.Show();
            return;
        }
        AudioMgr.PlayAt("Button_LevelUp", default);
        Player.Inst.ReduceCoin(cost);
        HeroMGR.Inst.AddLeveEquip(id, 1);
        mEquipVFX[i].Replay(UiEffects.LevelUp);
        int level = HeroMGR.Inst.EquipAttrList.TryGetValue(id, out var piece) ? piece.Level : 0;
        SDKHelper.Inst.RecordFunc("UpLevelEquip", row.ID, id, level, cost);
        // The coins just spent may no longer cover the hero's next level, so its red mark is
        // checked again. Stars and skills do not depend on a piece's level and are left alone.
        UpLevelRefushText();
        OtherTextRefresh();
        RefrushEquip();
    }

    public void FightBtnClick()
    {
        if (curTavHeroUpRow == null || !mHeroList.ContainsKey(curTavHeroUpRow.ID)) return;
        Player.Inst.PlayerData.FightHeroID = curTavHeroUpRow.ID;
        Player.Inst.SavePlayerData();
        if (mFightContr != null) mFightContr.SelectedIndex = 0;
        // Setting the count again redraws all titles, which moves the tick from the old hero to
        // the new one. The new ID must be stored before this.
        if (mHeroTitleList != null) mHeroTitleList.NumItems = mHeroPage?.PageCount ?? RowCount;
        GameEvents.FightHero.Raise();
    }

    /// <summary>
    /// No fragments are checked or spent here. The star panel gets the hero's ID and reports
    /// through UpStarCallBack whether a star was gained.
    /// </summary>
    public void UpStartClick()
    {
        if (curTavHeroUpRow == null || curHeroAttr == null) return;
        UpStarPanel.Instance.ShowPanel(curTavHeroUpRow.ID, UpStarPanel.HeroType, UpStarCallBack);
    }

    /// <summary>
    /// Without a gained star nothing on the page has changed, so it returns. Otherwise the star
    /// row, the power, the skills and the equipment are drawn again.
    /// </summary>
    public void UpStarCallBack(bool isUp)
    {
        if (!isUp) return;
        UpStarRefushText();
        OtherTextRefresh();
        RefreshSkill();
        RefrushEquip();
    }

    public void SkillButtonClick(int i)
    {
        if (curHeroAttr == null) return;
        var skill = TavManager.GetSingleton().SkillTable?.GetDataByID(ParseInt(mSkillIds, i));
        if (skill == null) return;
        // The raw text goes into the message. The "0" for a missing entry does not reach the
        // player, since ParseInt also gives 0 there and any level counts as open.
        string unlockText = i < mSkillUnlockLevels.Length ? mSkillUnlockLevels[i] : "0";
        string extra = curHeroAttr.Level >= ParseInt(mSkillUnlockLevels, i)
            ? ""
            : string.Format(CultureInfo.InvariantCulture, UIManager.GetLanguage(306), unlockText);
        // The slot number is cast straight to the skill type, so the order of the enum's values
        // has to match the order of the buttons. The note is empty once the skill is open.
        SkillDesIconPanel.Instance.ShowPanel(skill, (CharacterSkillType)i, extra);
    }
}
