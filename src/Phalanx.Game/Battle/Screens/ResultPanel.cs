/*
 * Takes a finished battle from its hand-over to the way back to the lobby. GameEnd copies the
 * caught boxes into mItemList and calls ShowPanel, where OnRefreshUI fixes the old and new ladder
 * values and adds the other awards before the payout is made. The star show then runs one star per
 * tween and hands over to WinLoseDownAniEnd, which fills the award rows; the next to last row
 * brings in the buttons. OK and a watched video both lead to OpenChestPanel with BackToLobby as
 * the follow-up. mItemList links these phases, so it must be complete before the rows are made.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Audio;
using Phalanx.Game.Battle.Pickups;
using Phalanx.Game.Config;
using Phalanx.Game.DailyTasks;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Lobby;
using Phalanx.Game.Progression;
using Phalanx.Game.ResourceBuffs;
using Phalanx.Game.Shop;
using Phalanx.Game.Tutorial;
using Phalanx.Game.Ui;
using Phalanx.Game.Unlocks;
using Phalanx.Game.Upgrades;
using Phalanx.Host.Audio;
using Phalanx.Host.Scene;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Battle.Screens;

/// <summary>
/// The screen that ends every battle: settles the outcome at once (ladder step, coins, experience, first
/// award, caught chests, counters, analytics), then plays the show and offers the doubled reward.
/// </summary>
public sealed class ResultPanel : BasePanel<ResultPanel>
{
    public const int SeniorChestId = 7013;
    public const string DoubleVideoPlacement = "400003";

    public UiComponent? m_StageFallLabel, m_StageWinLabel;
    public UiButton? m_OK, m_Bonus;
    public UiList? m_List;
    public UiController? m_WinOrLose;
    public UiText? m_CoinUpTips;
    public UiTransition? m_WinLoseDownAni, m_WinLoseButtonAni;
    public UiEffectLoader? mVfxParent, m_MedalVfx3D;

    public UiLoader? m_Medal;
    public UiText? m_Rank, m_TotalStair;
    public UiComponent? m_StarPro;
    public UiTransition? mStageAppear, mStageProChange, mStageStairChange, mStageMedalChange;

    public int mRank;
    public bool mIsWin = true;
    public long m_battleTime;
    public int mcurGuidID;

    /// <summary>Where the award list stands as the package lays it out; its rows are centred within it.</summary>
    private (float Left, float Width) awardSpan;

    /// <summary>
    /// Item id to amount. GameEnd seeds it with the boxes, and the first award, coins and
    /// experience are merged in through Sum, so an id has one entry and therefore one row.
    /// </summary>
    public readonly Dictionary<int, int> mItemList = new();
    public Dictionary<int, int> m_firstOpenUniAward = new();
    public List<Chest> m_firstOpenChestList = new();
    public int m_SeniorChestId = SeniorChestId;

    public TavStageLootTable? mStageLootTable;
    public TavStageLootRow? mStageLootRow;
    /// <summary>
    /// mOldStar and mCurStar are clamped ladder values from before and after the battle.
    /// mChangeStar is the number of stars to play between them and is counted upwards for a loss
    /// too: 12 to 10 gives 2.
    /// </summary>
    public int mOldStar, mCurStar, mChangeStar;
    /// <summary>
    /// The ladder position as currently drawn, split from mOldStar. The star show moves these three
    /// forward or back as it plays, so they hold the old position only until the first step.
    /// </summary>
    public int mOldAStage, mOldAStair, mOldAStar;

    public float mAwardBaseDelay = 0.1f, mAwardAniDelay = 0.1f, mNumberSpeed = 0.05f, mOneStarPlayTime = 0.5f;
    public int aNumberMaxChange = 8;
    public Routine? mChangenum;

    /// <summary>The "RST_Win" or "RST_Lost" play of the result on show; it ends with the screen.</summary>
    public IPlayingSound? mResultSound;
    /// <summary>
    /// One number routine per award row. mChangenum keeps only the latest one started, so
    /// ClosePanel needs this list to stop them all.
    /// </summary>
    private readonly List<Routine> rollUps = new();

    /// <summary>Draws of the coin spread and the roll-up; tests may seed it.</summary>
    public Random Random = new();

    /// <summary>Whether the award rows have started (the star show has handed over).</summary>
    public bool AwardsShown { get; private set; }

    public override void Inite()
    {
        Inite("ResultPanel", true);
        mMaskType = MaskType.None;
        var v = view!;
        m_StageFallLabel = v.GetChild<UiComponent>("StageFall");
        m_StageWinLabel = v.GetChild<UiComponent>("StageWin");
        m_OK = v.GetChild<UiButton>("OK");
        m_Bonus = v.GetChild<UiButton>("Bonus");
        m_List = v.GetChild<UiList>("list");
        // Read once here because OnRefreshUI centres the rows with CentreRows, and each result
        // must be centred within the laid-out span, not within the one left by the result before.
        if (m_List != null) awardSpan = (m_List.X, m_List.Width);
        m_WinOrLose = v.GetController("WinOrLose");
        m_CoinUpTips = v.GetChild<UiText>("CoinUpTips");
        m_WinLoseDownAni = v.GetTransition("WinLoseDown");
        m_WinLoseButtonAni = v.GetTransition("WinLoseButton");
        mVfxParent = v.GetChild<UiEffectLoader>("VFXParent");
        m_MedalVfx3D = v.GetChild<UiEffectLoader>("MedalVfx");
        if (m_MedalVfx3D != null) m_MedalVfx3D.Visible = false;
        if (m_OK != null) { m_OK.OnClick.Add(OnClickOk); m_OK.Title = UIManager.GetLanguage(428); }
        if (m_Bonus != null) { m_Bonus.OnClick.Add(OnClickDoubleReward); m_Bonus.Title = UIManager.GetLanguage(50079); }
        mStageLootTable = TavManager.GetSingleton().StageLootTable;
        var player = Player.Inst;
        // Arms the first-stage award while the first guide is still unfinished. The value 1 stays
        // in the save until DropFristAward uses it up and puts it back to 0.
        if (player.PlayerData != null && player.GetFuncNum("FirstStage") == 0 && !player.IsGuideEnd(TutorialManager.FirstGuideID))
            player.SetFuncNum("FirstStage", 1);
    }

    /// <summary>
    /// Zero when the table is not loaded; the upper bound in ClampStage then becomes 0 and so does
    /// every value. With 50 rows the valid range is 0 to 49.
    /// </summary>
    private static int StageRows => TavManager.GetSingleton().StageLootTable?.RowNum ?? 0;

    /// <summary>A ladder value within the stage rows, as it is shown and stored.</summary>
    public static int ClampStage(int value) => Math.Clamp(value, 0, Math.Max(0, StageRows - 1));

    // ---- hand-over ----

    public void GameEnd(int aRank, bool aResult)
    {
        if (Player.Inst.PlayerData == null)
        {
            // A battle played without a save (developer scenes) has nobody to reward.
            DebugTools.LogB("The battle ended without a loaded save; no result is shown.");
            mRank = aRank;
            mIsWin = aResult;
            return;
        }
        var boxes = ChestDropMgr.GetSingleton().GetBoxRewards;
        var player = Player.Inst;
        var guide = GuideMGR.Inst;
        int replace = 0;
        // Only the first unfinished guide in this order is ended, so one battle moves the tutorial
        // on by one step. mcurGuidID remembers the guide to start once the buttons come in, and 0
        // means none. Ending 1331, for example, leaves 1330 to be started and sets the box 20001
        // as the replacement; the first step, 1071, replaces nothing.
        if (!player.IsGuideEnd(1071)) { mcurGuidID = 1070; guide.EndGuide(1071, false); }
        else if (!player.IsGuideEnd(1331)) { mcurGuidID = 1330; guide.EndGuide(1331, false); replace = 20001; }
        else if (!player.IsGuideEnd(1521)) { mcurGuidID = 1520; guide.EndGuide(1521, false); replace = 20002; }
        else if (!player.IsGuideEnd(4021)) { mcurGuidID = 4020; guide.EndGuide(4021, false); replace = 20003; }
        else mcurGuidID = 0;
        // In these tutorial battles the player gets exactly one fixed box, whatever was caught.
        // This has to happen before the boxes are copied into mItemList below.
        if (replace != 0)
        {
            boxes.Clear();
            boxes[replace] = 1;
        }

        mRank = aRank;
        mIsWin = aResult;
        mItemList.Clear();
        ScenePanel.Instance.ClosePanel();
        foreach (var (id, n) in boxes) mItemList[id] = n;

        // With a senior chest in the list, the settlement waits for the player's answer. A refused
        // chest must leave mItemList before ShowPanel runs, because ShowPanel pays out and builds
        // rows from whatever the list holds.
        if (mItemList.ContainsKey(m_SeniorChestId))
        {
            GetSeniorChestPanel.Instance.ShowPanel(got =>
            {
                if (!got) mItemList.Remove(m_SeniorChestId);
                ShowPanel();
            });
        }
        else ShowPanel();
    }

    public override void ShowPanel()
    {
        var player = Player.Inst;
        var account = player.PlayerData;
        ShowStage();
        int heroId = account.FightHeroID;
        player.AddFuncNum("UseHero" + heroId.ToString(CultureInfo.InvariantCulture), 1);
        int stageNo = Formula.CurStageLevelStage();
        var slots = SkillMGR.Inst.FightSkillIDs;
        var uses = ScenePanel.Instance?.UseSkillCount ?? Array.Empty<int>();
        SDKHelper.Inst.RecordFunc("UseSkill", new object[]
        {
            slots.Length > 0 ? slots[0] : 0, uses.Length > 0 ? uses[0] : 0,
            slots.Length > 1 ? slots[1] : 0, uses.Length > 1 ? uses[1] : 0, stageNo,
        });
        var hero = account.FightHero;
        SDKHelper.Inst.RecordFunc("UseHero", new object[]
        {
            heroId, mIsWin, player.GetFuncNum("UseHero" + heroId.ToString(CultureInfo.InvariantCulture)),
            hero?.Level ?? 0, hero?.Quality ?? 0, stageNo,
        });
        var bm = BattleManager.GetSingleton();
        // Without a battle manager the start falls back to the current time, so the length comes
        // out at about zero rather than as a huge number.
        m_battleTime = DateEx.Now - (bm?.BattleEnterTime ?? DateEx.Now);

        m_firstOpenUniAward = new Dictionary<int, int>();
        m_firstOpenChestList = new List<Chest>();
        base.ShowPanel();
        OnRefreshUI();
        if (mVfxParent != null) mVfxParent.Url = mIsWin ? "Effect/VFX_ResultPanel_Win" : "Effect/VFX_ResultPanel_Fail";

        // Must follow OnRefreshUI, which reads CurStage as the value the show starts from. Moving
        // the ladder first would make the show and the BattleInfo record start from the wrong
        // star.
        if (mIsWin) player.AddStageStar();
        else player.ReduceStageStar();

        var chest = OpenChestPanel.Instance;
        // UnitItem collects the awards into the two first-open collections. What lands in
        // m_firstOpenUniAward is put into the inventory just below, before a button can be
        // pressed, so leaving the screen early does not cost the player these items.
        foreach (var (id, n) in mItemList.ToArray()) chest.UnitItem(id, ref m_firstOpenUniAward, ref m_firstOpenChestList, n);

        var ids = new StringBuilder();
        var counts = new StringBuilder();
        foreach (var (id, n) in m_firstOpenUniAward.ToArray())
        {
            ItemMGR.Inst.AddItem(id, n);
            ids.Append(id.ToString(CultureInfo.InvariantCulture)).Append('|');
            counts.Append(n.ToString(CultureInfo.InvariantCulture)).Append('|');
        }
        // Sent before the streak counters below change, so the two streak values describe the run
        // up to this battle: the third win in a row is reported with 2. The id and count strings
        // match by position, with a "|" after each entry.
        SDKHelper.Inst.RecordFunc("BattleInfo", new object[]
        {
            mOldStar, bm?.SceneName ?? "", mIsWin, m_battleTime,
            player.GetFuncNum("ContinuityVictory"), player.GetFuncNum("ContinuityFail"), ids.ToString(), counts.ToString(),
        });
        GameEvents.TaskRefresh.Raise(mIsWin ? TaskTP.WinTheGame : TaskTP.LostTheGame, 1);
        if (mIsWin)
        {
            player.AddFuncNum("VictoryChest", 1);
            player.AddFuncNum("BattleVictory", 1);
            player.AddFuncNum("ContinuityVictory", 1);
            player.SetFuncNum("ContinuityFail", 0);
        }
        else
        {
            player.AddFuncNum("BattleFail", 1);
            player.SetFuncNum("ContinuityVictory", 0);
            player.AddFuncNum("ContinuityFail", 1);
            GameEvents.RefreshFuncOpen.Raise();
        }
    }

    private void ShowStage()
    {
        var block = mIsWin ? m_StageWinLabel : m_StageFallLabel;
        m_Medal = block?.GetChild<UiLoader>("icon");
        m_Rank = block?.GetChild<UiText>("Rank");
        m_TotalStair = block?.GetChild<UiText>("title");
        m_StarPro = block?.GetChild<UiComponent>("Pro");
        mStageAppear = block?.GetTransition("Appear");
        mStageProChange = block?.GetTransition("ProChange");
        mStageStairChange = block?.GetTransition("TitleChange");
        mStageMedalChange = block?.GetTransition("IconChange");
    }

    private void OnRefreshUI()
    {
        var v = view!;
        foreach (var t in v.Transitions) t.Stop(false);
        AwardsShown = false;
        // The panel instance is reused, so the buttons may still carry the state or a delayed
        // tween of the previous result. They stay hidden until AddAwardItem brings them in.
        foreach (var b in new UiNode?[] { m_Bonus, m_OK })
            if (b != null) { b.Visible = false; b.Alpha = 0; UiTweens.Kill(b); }
        if (m_CoinUpTips != null) m_CoinUpTips.Alpha = 0;
        mResultSound?.Stop();
        mResultSound = AudioMgr.PlayStoppable(mIsWin ? "RST_Win" : "RST_Lost");
        AudioMgr.StopMusic(0.6f);
        m_List?.RemoveChildrenToPool();
        if (m_WinOrLose != null) m_WinOrLose.SelectedIndex = mIsWin ? 0 : 1;
        if (m_MedalVfx3D != null) m_MedalVfx3D.Visible = false;

        var c = CommonData.Instance;
        mOldStar = ClampStage(Player.Inst.PlayerData.CurStage);
        mStageLootRow = mStageLootTable?.GetDataByID(mOldStar) ?? TavManager.GetSingleton().StageLootTable?.GetDataByID(mOldStar);
        float coinFactor;
        if (mIsWin)
        {
            // Negative table values count as 0, so a win cannot lower the ladder. The clamp also
            // shortens the show: with 50 rows, 48 plus 3 stars ends at 49 and one star is played;
            // at 49 none is.
            mCurStar = ClampStage(mOldStar + Math.Max(0, mStageLootRow?.VictoryStar ?? 0));
            coinFactor = 1f;
        }
        else
        {
            // A stored value beyond a table that shrank is kept through a loss, so the ladder shows no drop either.
            bool beyond = StageRows > 0 && Player.Inst.PlayerData.CurStage > StageRows - 1;
            mCurStar = beyond ? mOldStar : ClampStage(mOldStar - Math.Max(0, mStageLootRow?.FailStar ?? 0));
            coinFactor = 0.5f;
        }
        DropFristAward();
        DropCoin(coinFactor);
        if (mStageLootRow != null && mStageLootRow.EXP != 0) Sum(Player.PassExpID, mStageLootRow.EXP);

        if (m_List != null)
        {
            // Made only after all awards are in mItemList, one hidden row per entry.
            // WinLoseDownAniEnd later pairs rows and entries by index, so the list must not change
            // in between.
            foreach (var _ in mItemList)
            {
                var row = (UiComponent)m_List.AddItemFromPool();
                if (row.GetChild("VFX") is { } vfx) vfx.Visible = false;
                row.Alpha = 0;
            }
            m_List.CentreRows(awardSpan.Left, awardSpan.Width);
        }

        Formula.StageLevelAnalysis(mOldStar, out mOldAStage, out mOldAStair, out mOldAStar);
        if (m_Medal != null) m_Medal.Url = UIManager.UIPathF + "lv" + mOldAStage.ToString(CultureInfo.InvariantCulture);
        if (m_Rank != null) m_Rank.Text = string.Format(CultureInfo.InvariantCulture, UIManager.GetLanguage(451), mRank);
        if (m_TotalStair != null) m_TotalStair.Text = mOldAStair.ToString(CultureInfo.InvariantCulture);
        if (m_StarPro != null)
        {
            var pro = UiProgress.Of(m_StarPro);
            pro.Kill();
            // The bar has one unit more than there are stars because Shown skips a value at the
            // half. If MaxStar were 4, stars 0, 1, 2 and 3 would stand at 0, 1, 3 and 4, and 5
            // would be the full bar.
            pro.Max = c.MaxStar + 1;
            pro.Value = Shown(mOldAStar);
        }
        // The star show starts when the appear transition ends. A layout without that transition
        // goes straight on, as the awards and buttons depend on this chain.
        if (mStageAppear != null) mStageAppear.Play(PlayStar);
        else PlayStar();
    }

    private void Sum(int id, int n)
    {
        mItemList.TryGetValue(id, out var have);
        mItemList[id] = have + n;
    }

    /// <summary>The bar value of a star: the bar has one unit more than there are stars, and the upper half skips one.</summary>
    private static int Shown(int star) => star >= CommonData.Instance.MaxStar * 0.5f ? star + 1 : star;

    private void DropFristAward()
    {
        var player = Player.Inst;
        if (player.GetFuncNum("FirstStage") != 1) return;
        // Cleared before the award is looked up, so the chance is used up even when the stage row
        // has no first award.
        player.SetFuncNum("FirstStage", 0);
        int award = mStageLootRow?.FirstAward ?? 0;
        if (award == 0) return;
        var item = ItemMGR.Inst.ItemConfig(award);
        // An item with content is given as its parts, read as id and amount, and pairs that are
        // too short are skipped. An item without content is given itself, once.
        if (item != null && item.Content.Count > 0)
        {
            foreach (var pair in item.Content)
                if (pair.Count >= 2) Sum(pair[0], pair[1]);
        }
        else Sum(award, 1);
    }

    private void DropCoin(float coinFactor)
    {
        var row = mStageLootRow;
        if (row == null) return;
        double r = 1 - row.MoneyVolatility + Random.NextDouble() * 2 * row.MoneyVolatility;
        int coins = (int)Math.Ceiling((row.Money + r) * coinFactor);
        // The buff works as a factor and the result is rounded up: an effect of 0.25 turns 50
        // coins into 63 (62.5 rounded up), and the tip shows the whole factor, 125%. Without a
        // bonus the tip is emptied, which also removes the text of an earlier result.
        double b = 1 + ResouceBuffMGR.Inst.ResouceBuffEffect(RBuffEType.CoinUp);
        Sum(Player.CoinID, (int)Math.Ceiling(b * coins));
        if (m_CoinUpTips != null)
            m_CoinUpTips.Text = b > 1 ? UIManager.GetLanguage(332) + Math.Floor(b * 100).ToString(CultureInfo.InvariantCulture) + "%" : "";
    }

    // ---- star show ----

    private void PlayStar()
    {
        if (mIsWin)
        {
            mChangeStar = mCurStar - mOldStar;
            if (mChangeStar != 0) PlayAddOneStar(1);
            else
            {
                m_WinLoseDownAni?.Play(1, 0.1f);
                WinLoseDownAniEnd();
            }
        }
        else
        {
            mChangeStar = mOldStar - mCurStar;
            if (mChangeStar != 0) PlayDelOneStar(1);
            else
            {
                m_WinLoseDownAni?.Play();
                WinLoseDownAniEnd();
            }
        }
    }

    private void ChangeLabels(int k, bool stairChanged, bool stageChanged)
    {
        float delay = mOneStarPlayTime * (k - 1);
        // Copied to locals because the hooks run later, when the fields may already have been
        // moved on by the next star.
        int stair = mOldAStair, stage = mOldAStage;
        if (stairChanged && mStageStairChange != null)
        {
            mStageStairChange.SetHook("Change", () => { if (m_TotalStair != null) m_TotalStair.Text = stair.ToString(CultureInfo.InvariantCulture); });
            mStageStairChange.Play(1, delay);
        }
        else if (stairChanged && m_TotalStair != null) m_TotalStair.Text = stair.ToString(CultureInfo.InvariantCulture);
        if (stageChanged && mStageMedalChange != null)
        {
            mStageMedalChange.SetHook("Change", () => { if (m_Medal != null) m_Medal.Url = UIManager.UIPathF + "lv" + stage.ToString(CultureInfo.InvariantCulture); });
            mStageMedalChange.Play(1, delay);
        }
        else if (stageChanged && m_Medal != null) m_Medal.Url = UIManager.UIPathF + "lv" + stage.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Plays star k, counted from 1, and calls itself from the tween's completion until mChangeStar
    /// is passed. A star that reaches MaxStar wraps to 0 and raises the stair; a stair above 9
    /// wraps to 1 and raises the stage.
    /// </summary>
    private void PlayAddOneStar(int k)
    {
        if (k > mChangeStar || m_StarPro == null) return;
        var pro = UiProgress.Of(m_StarPro);
        int max = CommonData.Instance.MaxStar;
        float start = Shown(mOldAStar);
        mOldAStar++;
        bool stairChanged = false, stageChanged = false;
        if (mOldAStar >= max)
        {
            mOldAStar = 0;
            mOldAStair++;
            stairChanged = true;
            if (mOldAStair > 9)
            {
                mOldAStair = 1;
                mOldAStage++;
                stageChanged = true;
            }
        }
        ChangeLabels(k, stairChanged, stageChanged);
        float target = Shown(mOldAStar);
        // A wrap to star 0 would run the bar backwards, so it fills to the end instead. The
        // completion below then empties it, ready for the next star to start from 0.
        if (target == 0) target = pro.Max;
        mStageProChange?.Play();
        // The awards start as the last but one star ends, so the last star plays alongside them.
        // With 5 stars that is after star 4; with 1 or 2 stars it is after star 1.
        bool handOver = k == Math.Max(1, mChangeStar - 1);
        pro.TweenValue(start, target, mOneStarPlayTime).OnComplete(() =>
        {
            if (handOver)
            {
                m_WinLoseDownAni?.Play();
                WinLoseDownAniEnd();
            }
            if (pro.Value >= pro.Max) pro.Value = 0;
            PlayAddOneStar(k + 1);
        });
    }

    private void PlayDelOneStar(int k)
    {
        if (k > mChangeStar || m_StarPro == null) return;
        var pro = UiProgress.Of(m_StarPro);
        int max = CommonData.Instance.MaxStar;
        float start = Shown(mOldAStar);
        // Star 0 is drawn as an empty bar, but losing from it means draining the stair below, so
        // the tween starts from a full bar. The star then becomes MaxStar - 1, and a stair under 1
        // wraps to 9 with the stage one lower, though not under 0.
        if (start == 0) start = pro.Max;
        mOldAStar--;
        bool stairChanged = false, stageChanged = false;
        if (mOldAStar < 0)
        {
            mOldAStar = max - 1;
            mOldAStair--;
            stairChanged = true;
            if (mOldAStair < 1)
            {
                mOldAStair = 9;
                mOldAStage = Math.Max(0, mOldAStage - 1);
                stageChanged = true;
            }
        }
        ChangeLabels(k, stairChanged, stageChanged);
        float target = Shown(mOldAStar);
        mStageProChange?.Play();
        bool handOver = k == Math.Max(1, mChangeStar - 1);
        pro.TweenValue(start, target, mOneStarPlayTime).OnComplete(() =>
        {
            if (handOver)
            {
                m_WinLoseDownAni?.Play();
                WinLoseDownAniEnd();
            }
            PlayDelOneStar(k + 1);
        });
    }

    // ---- award rows ----

    private void WinLoseDownAniEnd()
    {
        // Lets the rows start only once per result; OnRefreshUI resets the flag.
        if (AwardsShown) return;
        AwardsShown = true;
        int i = 0;
        foreach (var (id, n) in mItemList.ToArray()) AddAwardItem(i++, id, n);
    }

    private void AddAwardItem(int i, int id, int count)
    {
        if (m_List == null || i >= m_List.NumChildren) return;
        var row = (UiComponent)m_List.GetChildAt(i);
        var mgr = ItemMGR.Inst;
        var item = mgr.ItemConfig(id);
        mgr.SetItemPre(id, row, 0, false, item?.Type ?? 0, item?.Icon ?? "");
        var title = row.GetChild<UiText>("title");
        // The roll-up needs a current scene to run its routine. Without one the final number is
        // written at once.
        if (title != null && SceneHost.HasCurrent)
        {
            mChangenum = UIManager.Inst.StartRoutine(ChangeNumber(i, title, count));
            rollUps.Add(mChangenum);
        }
        else if (title != null) title.Text = LogicTool.FormatNumber(count);
        if (row.GetChild("new") is { } fresh)
        {
            fresh.Visible = false;
            // The mark is shown once: reading it here also clears it, so the same item is not
            // marked as new on the next result.
            if (mgr.IsNew.TryGetValue(id, out var isNew))
            {
                fresh.Visible = isNew;
                mgr.IsNew[id] = false;
            }
        }
        var t0 = row.GetTransition("t0");
        var vfx = row.GetChild<UiEffectLoader>("VFX");
        t0?.SetHook("show", () => { if (vfx != null) { vfx.Url = OpenChestPanel.OpenItemEffect; vfx.Visible = true; } });
        // The buttons come in when the next to last row has finished, so the player does not wait
        // for the whole list: with 5 rows that is index 3. A single row has index 0 and triggers
        // them itself.
        bool buttonsRow = i == Math.Max(0, m_List.NumChildren - 2);
        Action? afterRow = null;
        if (buttonsRow)
        {
            if (FuncOpenMGR.Inst.IsFuncOpen(1013))
            {
                if (m_Bonus != null) m_Bonus.Visible = true;
                afterRow = () =>
                {
                    void Buttons()
                    {
                        if (m_OK != null)
                        {
                            // When the doubled reward is open, OK is held back for at least 3
                            // seconds, or longer if ResultVideoTime says so, leaving the bonus
                            // button alone at first. The guide does not wait for OK.
                            float wait = Math.Max(3f, Player.Inst.ResultVideoTime);
                            m_OK.Alpha = 0;
                            var ok = m_OK;
                            UiTweens.To(ok, 0, 1, 0.25f, a => { ok.Visible = true; ok.Alpha = a; }).SetDelay(wait);
                            UiTweens.To(ok, 0, 1, 0.2f, s => ok.SetScale(s, s)).SetDelay(wait);
                        }
                        if (mcurGuidID != 0) GuidePanel.Instance.StartGuide(mcurGuidID);
                    }
                    if (m_WinLoseButtonAni != null) m_WinLoseButtonAni.Play(Buttons);
                    else Buttons();
                };
            }
            else
            {
                afterRow = null;
                if (m_OK != null)
                {
                    var ok = m_OK;
                    ok.Visible = true;
                    ok.Alpha = 0;
                    UiTweens.To(ok, 0, 1, 0.2f, a => ok.Alpha = a).OnComplete(() => { if (mcurGuidID != 0) GuidePanel.Instance.StartGuide(mcurGuidID); });
                }
            }
        }
        // The delay grows with the row index and equals the wait at the start of ChangeNumber, so
        // a row and its number start together. Change both or neither.
        if (t0 != null) t0.Play(afterRow, 1, mAwardBaseDelay + mAwardAniDelay * i, 0, -1);
        else afterRow?.Invoke();
    }

    private IEnumerator ChangeNumber(int i, UiText text, int value)
    {
        text.Text = "0";
        yield return new WaitForSecondsRealtime(mAwardBaseDelay + mAwardAniDelay * i);
        // Counts up in aNumberMaxChange ticks. For 1234 and 8 ticks the step is 154 and the texts
        // run from 0 to 1078 before the final, formatted value. The step is at least 1, so a small
        // value is passed early: 3 shows 0 to 3, and then random numbers with the same digit count
        // fill the remaining ticks.
        int step = Math.Max(value / aNumberMaxChange, 1);
        int digits = value.ToString(CultureInfo.InvariantCulture).Length;
        // Ten to the power of the digit count no longer fits an int for ten-digit values, hence
        // the cap: 2000000000 would give 10000000000 as the upper bound.
        int low = (int)Math.Pow(10, digits - 1), high = (int)Math.Min(int.MaxValue, Math.Pow(10, digits));
        int shown = 0;
        for (int k = 0; k < aNumberMaxChange; k++)
        {
            if (shown > value) shown = Random.Next(low, high);
            text.Text = shown.ToString(CultureInfo.InvariantCulture);
            yield return new WaitForSecondsRealtime(mNumberSpeed);
            shown += step;
        }
        text.Text = LogicTool.FormatNumber(value);
    }

    // ---- buttons ----

    public void OnClickOk()
    {
        // Emptied first, so OpenChestPanel gets only the first-open awards, which ShowPanel has
        // already put into the inventory. LookEnd passes the list still filled, and that is the
        // difference between the two buttons.
        mItemList.Clear();
        OpenChestPanel.Instance.ShowPanel(mItemList, m_firstOpenUniAward, m_firstOpenChestList, true, BackToLobby);
        ClosePanel();
    }

    /// <summary>Back to the lobby, unloading the battle first when one is still loaded.</summary>
    public static void BackToLobby()
    {
        var bm = BattleManager.GetSingleton();
        // The lobby opens from the unload's callback, so it is not shown over a battle that is
        // still being taken down.
        if (bm == null || bm.MainCamera == null) MainBasePanel.Instance.ShowPanel();
        else bm.UnLoadBattle(static () => MainBasePanel.Instance.ShowPanel());
    }

    public void OnClickDoubleReward() => SDKHelper.Inst.LookVideo(LookEnd, DoubleVideoPlacement);

    public void LookEnd(bool isOK)
    {
        if (!isOK)
        {
            HitHelper.Show(55);
            return;
        }
        var chest = OpenChestPanel.Instance;
        chest.GetTitleStr = UIManager.GetLanguage(50079);
        chest.ShowPanel(mItemList, m_firstOpenUniAward, m_firstOpenChestList, true, BackToLobby);
        var ids = new StringBuilder();
        var counts = new StringBuilder();
        foreach (var (id, n) in chest.mAllAward)
        {
            ids.Append(id.ToString(CultureInfo.InvariantCulture)).Append('|');
            counts.Append(n.ToString(CultureInfo.InvariantCulture)).Append('|');
        }
        SDKHelper.Inst.RecordFunc("Result2Get", new object[] { mOldStar, ids.ToString(), counts.ToString() });
        GameEvents.TaskRefresh.Raise(TaskTP.GetDoubleRwd, 1);
        // Comes last because closing clears mItemList, the very dictionary handed to
        // OpenChestPanel above.
        ClosePanel();
    }

    public override void ClosePanel()
    {
        base.ClosePanel();
        mItemList.Clear();
        mResultSound?.Stop();
        mResultSound = null;
        // Number routines, the star tween and the delayed OK tweens can still be pending when the
        // player leaves, and they would go on writing to nodes that the next result reuses.
        foreach (var r in rollUps) r.Stop();
        rollUps.Clear();
        mChangenum = null;
        if (m_StarPro != null) UiProgress.Of(m_StarPro).Kill();
        foreach (var b in new UiNode?[] { m_Bonus, m_OK }) if (b != null) UiTweens.Kill(b);
    }
}
