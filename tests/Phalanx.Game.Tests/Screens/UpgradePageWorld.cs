/*
 * Builds the tables, the account and the lobby that soldier and skill page tests run on. The
 * constructor fills the tables of the inner ProgressWorld first, then empties the account and last
 * initialises UIManager. A test then shapes the account with Items, OwnSkill, OwnSoldier and Open,
 * brings up a page with ShowPage and lets UI time pass with Step. State lives in the game's
 * singletons (Player, ItemMGR, MainBasePanel), which the members here read afresh on each call, so
 * the world must be disposed when the test ends.
 */
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Game.Lobby;
using Phalanx.Game.Progression;
using Phalanx.Game.Shop;
using Phalanx.Game.Upgrades;
using Phalanx.Game.Ui;
using Phalanx.Game.Tests.Progression;
using Phalanx.Host.Ui;
using static Phalanx.Game.Tests.Progression.ProgressWorld;

namespace Phalanx.Game.Tests.Screens;

/// <summary>
/// The lobby over a small set of tables, for the soldier and skill pages: three skills (11 and 12 up to
/// level 3, 13 up to 5), two soldier kinds (201, 202), English texts, and an account that owns nothing
/// but what each test gives it.
/// </summary>
internal sealed class UpgradePageWorld : IDisposable
{
    public readonly ProgressWorld W = new(new CommonData
    {
        Language = ELanguageType.ENG, FightSkillNum = 2, UpStarMax = 3,
        UpStarStarColor = [new(1, 1, 0, 1), new(1, 0.5f, 0, 1), new(1, 0, 0, 1)],
        UpStarFrameColor = [new(0.5f, 0.5f, 0.5f, 1), new(0, 0.5f, 1, 1), new(0.6f, 0, 1, 1)],
    });

    public UpgradePageWorld()
    {
        var tav = W.Tav;
        // Each entry is an id, the Chinese text and the English text. The rows below refer to
        // these ids, for example SkillName 900 and UnlockDes 971, so an id changed here must be
        // changed there too.
        tav.LanguageTable = Ui.UiGameTestBase.Languages(
            (33, "装备", "Equip"), (34, "已装备", "Equipped"), (309, "金币不足", "Not enough coins"), (325, "解锁", "Unlock"), (SoldierUpPanel.SkillUnlockText, "{0}级解锁", "Unlocks at level {0}"),
            (445, "秒", "s"), (326, "千", "K"), (327, "百万", "M"),
            (900, "火球", "Fireball"), (901, "火球二", "Fireball II"), (902, "烧", "Burns"), (903, "冰", "Frost"), (904, "雷", "Storm"),
            (950, "枪兵", "Pikeman"), (951, "弓手", "Archer"), (960, "坚守", "Hold"), (961, "守住", "Holds the line"),
            (970, "商店未开", "Shop locked"), (971, "第5关解锁", "Opens at stage 5"));
        // Fragment items share the id of the skill or soldier they link to, so Items(11, 10) gives
        // the fragments of skill 11. Item 202 alone is tied to a feature, 1030, which stays locked
        // until a test opens it.
        W.Currencies(
            Item(11, type: 3, link: 11), Item(12, type: 3, link: 12), Item(13, type: 3, link: 13),
            Item(201, type: 2, link: 201), Item(202, type: 2, link: 202, funcOpen: 1030));
        tav.SkillUpTable = Table<TavSkillUpTable, TavSkillUpRow>(
            new TavSkillUpRow { ID = 11, FragmentItem = 11, UnlockFragment = 10, CoinBase = 100, CoinDiffer = 50, CoinSpan = 0, FragmentBase = 5, FragmentDiffer = 5, MaxLevel = 3 },
            new TavSkillUpRow { ID = 12, FragmentItem = 12, UnlockFragment = 10, CoinBase = 100, CoinDiffer = 50, FragmentBase = 5, FragmentDiffer = 5, MaxLevel = 3 },
            new TavSkillUpRow { ID = 13, FragmentItem = 13, UnlockFragment = 20, CoinBase = 100, CoinDiffer = 50, FragmentBase = 5, FragmentDiffer = 5, MaxLevel = 5 });
        var skills = new List<TavSkillRow>();
        foreach (var id in new[] { 11, 12, 13 })
        {
            skills.Add(new TavSkillRow { ID = id, Icon = "skill" + id, SkillName = 900, SkillDesc = 902, CD = 8 });
            // Level rows get the id skill x 10 + level: skill 12 at level 3 is row 123 with a CD
            // of 8 - 3 = 5. Five levels are made for all three skills, which covers the highest
            // MaxLevel, 5 for skill 13. The name changes from 900 to 901 after level 1, so a test
            // can tell the levels apart.
            for (int lv = 1; lv <= 5; lv++)
                skills.Add(new TavSkillRow { ID = id * 10 + lv, Icon = "skill" + id, SkillName = lv == 1 ? 900 : 901, SkillDesc = 902, CD = 8 - lv });
        }
        // The skill that soldier 201 names as "[60]" in its character row; soldier 202 has "0"
        // there and refers to no row of this table.
        skills.Add(new TavSkillRow { ID = 60, Icon = "hold", SkillName = 960, SkillDesc = 961 });
        tav.SkillTable = Table<TavSkillTable, TavSkillRow>(skills.ToArray());
        tav.SoldierUpTable = Table<TavSoldierUpTable, TavSoldierUpRow>(
            new TavSoldierUpRow { ID = 201, Name = 950, Img = "card201", Icon = "soldier201", BgImg = "bg201", FragmentItem = 201, UnlockFragment = 20, CoinBase = 80, CoinDiffer = 1.5f, FragmentBase = 15, FragmentDiffer = 10, SkillUnlock = 5 },
            new TavSoldierUpRow { ID = 202, Name = 951, Img = "card202", Icon = "soldier202", BgImg = "bg202", FragmentItem = 202, UnlockFragment = 20, CoinBase = 80, CoinDiffer = 1.5f, FragmentBase = 15, FragmentDiffer = 10, SkillUnlock = 3 });
        // These rows carry the same ids as the soldier rows above, which is how a soldier's
        // fighting values are matched to its upgrade data.
        tav.CharacterTable = Table<TavCharacterTable, TavCharacterRow>(
            new TavCharacterRow { ID = 201, HP = 100, Atk = 10, AtrrRatio = 0.1f, AtkFrequency = 1, FightingCoeff = 10, Skill = "[60]" },
            new TavCharacterRow { ID = 202, HP = 80, Atk = 14, AtrrRatio = 0.1f, AtkFrequency = 1, FightingCoeff = 10, Skill = "0" });
        // Every feature waits for a stage nobody reaches, so only what a test opens is open.
        tav.FuncOpenTable = Table<TavFuncOpenTable, TavFuncOpenRow>(
            new[] { 1004, 1005, 1018, 1019, 1030, ShopMGR.FuncChestShop, ShopMGR.FuncCoinShop }
                .Select(id => new TavFuncOpenRow { ID = id, Type = 1, UnlockValue = 999, UnlockIcon = "0", UnlockDes = id > 2000 ? 970 : 971 }).ToArray());
        W.EmptyAccount();
        // Two empty slots, in step with FightSkillNum = 2 above. It is set after the account has
        // been emptied, as it writes into that account.
        Player.Inst.PlayerData.FightSkillIDs.Data = new int[2];
        UIManager.Init();
    }

    public Account Account => Player.Inst.PlayerData;

    public void Open(params int[] features) => W.OpenFeatures(features);

    public void Coins(int n) => Items(Player.CoinID, n);

    /// <summary>Sets an item's count to exactly n.</summary>
    public void Items(int id, int n)
    {
        // Only the difference goes through ItemMGR: with 30 held and 12 wanted it takes 18 away,
        // and with the right count already there it makes no call.
        int have = ItemMGR.Inst.Items[id];
        if (have > n) ItemMGR.Inst.ReduceItem(id, have - n);
        else if (have < n) ItemMGR.Inst.AddItem(id, n - have);
    }

    public int Count(int id) => ItemMGR.Inst.Items[id];

    /// <summary>
    /// Writes the entry straight into the account, so nothing is paid and no unlock runs. A second
    /// call for the same id replaces the first.
    /// </summary>
    public void OwnSkill(int id, int level) => Account.SkillAttrList.Data[id] = new SkillAttr { ID = id, Level = level };

    public void OwnSoldier(int id, int level, int quality = 0) =>
        Account.SoldierAttrList.Data[id] = new SoldierAttr { ID = id, Level = level, Quality = quality };

    public MainBasePanel Lobby => MainBasePanel.Instance;

    /// <summary>Shows a lobby page as a tap on its bottom button does.</summary>
    public void ShowPage(MainPanelType page)
    {
        var lobby = Lobby;
        lobby.ShowPanel(page);
        // The enum value doubles as the index into mChildPanels. The lobby is switched first and
        // the page's own ShowPanel follows, so the page fills itself from the account as it stands
        // now; set the account up before this call.
        lobby.mChildPanels[(int)page]!.ShowPanel();
        // The page list scrolls over to it.
        Step(1f);
    }

    /// <summary>Steps the UI by real time (transitions and tweens run on it).</summary>
    public void Step(float seconds)
    {
        // Rounds up to whole frames of 1/30 s: 0.05 s gives 2 frames and 1 s gives 30. The small
        // amount taken off keeps a float product just above a whole number from adding a frame,
        // and 0 seconds runs none.
        int n = (int)MathF.Ceiling(seconds * 30 - 1e-3f);
        for (int i = 0; i < n; i++) UiRoot.Inst.Update(1f / 30f);
    }

    public void Dispose()
    {
        W.Dispose();
    }
}
