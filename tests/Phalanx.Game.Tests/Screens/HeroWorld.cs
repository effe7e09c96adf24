/*
 * Sets up a small scripted lobby for hero page tests by filling the static-data tables with a
 * handful of rows and resetting the shared singletons. The constructor works in a fixed order:
 * progression world, tables, empty account, owned hero, open feature and, last, the UI. A test
 * then changes items through the helpers, opens the page with Page, lets animation time pass with
 * Step and presses nodes with Tap. The state sits in process-wide singletons such as Player.Inst,
 * ItemMGR.Inst and UiRoot.Inst, so two worlds cannot be used side by side.
 */
using System.Numerics;
using Phalanx.Game.Audio;
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Game.Lobby;
using Phalanx.Game.Progression;
using Phalanx.Game.Shop;
using Phalanx.Game.Ui;
using Phalanx.Game.Upgrades;
using Phalanx.Game.Tests.Progression;
using Phalanx.Game.Tests.Ui;
using Phalanx.Host.Ui;
using static Phalanx.Game.Tests.Progression.ProgressWorld;

namespace Phalanx.Game.Tests.Screens;

/// <summary>
/// The lobby with three heroes in its hero table: 101 (owned, fighting, level 1, no star), 102 (locked;
/// its fragments are always on offer) and 103 (locked; its fragments only once feature 2000 opens),
/// each with two skills and 101 with two equipment pieces. The player has played far enough to own the
/// hero page (feature 1002); the equipment (1010) and the shop pages (1001, 2009, 2018) are closed.
/// </summary>
internal sealed class HeroWorld : IDisposable
{
    public const int Knight = 101, Ranger = 102, Gated = 103;
    public const int KnightFrag = 1101, RangerFrag = 1102, GatedFrag = 1103;
    public const int Sword = 1011, Shield = 1012;

    public readonly ProgressWorld W;

    public HeroWorld()
    {
        // The star colours differ only in red (0.0 to 0.5) and the frame colours only in green, so
        // a colour read back from a widget tells which index was used.
        W = new ProgressWorld(new CommonData
        {
            Language = ELanguageType.ENG,
            UpStarMax = 3,
            UpStarStarColor = Enumerable.Range(0, 6).Select(k => new Vector4(k / 10f, 0, 0, 1)).ToArray(),
            UpStarFrameColor = Enumerable.Range(0, 2).Select(k => new Vector4(0, k / 10f, 0, 1)).ToArray(),
        });
        // The list of played sounds is static; without the clear, a sound from an earlier test
        // could satisfy or break this test's audio checks.
        AudioMgr.Played.Clear();
        var tav = W.Tav;
        tav.LanguageTable = UiGameTestBase.Languages(
            (302, "主动技能", "Active skill"), (303, "被动技能", "Passive skill"), (304, "特殊技能", "Special skill"),
            (306, "英雄{0}级解锁", "Unlocks at hero level {0}"), (UpStarPanel.StarsText, "星", " stars"), (UpStarPanel.OneStarText, "星", " star"),
            (UpStarPanel.StarLevelNote, "{0}级后可升星", "Reach level {0} for the next star"),
            (338, "英雄碎片", "Hero fragments"), (339, "士兵碎片", "Soldier fragments"),
            (501, "骑士", "Knight"), (502, "游侠", "Ranger"), (503, "守门人", "Warden"),
            (900, "通关第2关解锁", "Clear stage 2 to unlock"), (901, "商店未开放", "The shop is closed"),
            (902, "通关第9关解锁装备", "Clear stage 9 for equipment"));
        W.Currencies(Item(KnightFrag, 1, link: Knight), Item(RangerFrag, 1, link: Ranger), Item(GatedFrag, 1, link: Gated, funcOpen: 2000));
        // Row order is page order: index 0 is the Knight, 1 the Ranger, 2 the gated hero. Tests
        // count arrow clicks and list items by these positions.
        tav.HeroUpTable = Table<TavHeroUpTable, TavHeroUpRow>(
            Hero(Knight, 501, $"[{Sword},{Shield}]", KnightFrag),
            Hero(Ranger, 502, "[1021]", RangerFrag),
            Hero(Gated, 503, "[1031]", GatedFrag));
        tav.CharacterTable = Table<TavCharacterTable, TavCharacterRow>(
            Character(Knight, "[1011,1012]"), Character(Ranger, "[1021,1022]"), Character(Gated, "[1031,1032]"));
        tav.SkillTable = Table<TavSkillTable, TavSkillRow>(
            new[] { 1011, 1012, 1021, 1022, 1031, 1032 }.Select(id => new TavSkillRow { ID = id, Icon = "skill_" + id, SkillName = 302, SkillDesc = 303 }).ToArray());
        // With these numbers a piece starts at +5.0% and costs 150; level 2 gives +6.0% and the
        // next level costs 300.
        tav.EquipmentTable = Table<TavEquipmentTable, TavEquipmentRow>(
            new TavEquipmentRow { ID = Sword, Img = "equip_sword", Type = 1, Attribute = 0.05f, Up = 0.01f, MoneyParameter1 = 150, MoneyParameter2 = 2f },
            new TavEquipmentRow { ID = Shield, Type = 2, Attribute = 0.05f, Up = 0.01f, MoneyParameter1 = 150, MoneyParameter2 = 2f },
            new TavEquipmentRow { ID = 1021, Type = 3, Attribute = 0.05f, Up = 0.01f, MoneyParameter1 = 150, MoneyParameter2 = 2f },
            new TavEquipmentRow { ID = 1031, Type = 3, Attribute = 0.05f, Up = 0.01f, MoneyParameter1 = 150, MoneyParameter2 = 2f });
        // An UnlockIcon of "0" marks a feature that opens without a flying announcement.
        tav.FuncOpenTable = Table<TavFuncOpenTable, TavFuncOpenRow>(
            new[] { 1001, 1002, 1010, 2000, ShopMGR.FuncChestShop, ShopMGR.FuncCoinShop }
                .Select(id => new TavFuncOpenRow { ID = id, Type = 1, UnlockValue = 999, UnlockDes = id switch { 2000 => 900, 1010 => 902, _ => 901 }, UnlockIcon = "0" }).ToArray());
        tav.StageLootTable = Table<TavStageLootTable, TavStageLootRow>(new TavStageLootRow { ID = 0 });
        tav.GuideTable = new TavGuidesTable();
        W.EmptyAccount();
        var a = Player.Inst.PlayerData;
        // Emptied first, so that the Knight unlocked below is the sole owned hero. Unlocking also
        // creates the hero's equipment records, which is why the tables are filled before this
        // point.
        a.HeroAttrList.Data.Clear();
        a.EquipAttrList.Data.Clear();
        HeroMGR.Inst.UnLockHero(Knight);
        a.FightHeroID = Knight;
        W.OpenFeatures(1002);
        // Past the lobby's naming step, so no guide stands over the page.
        Player.Inst.EndGuide(1090);
        // Lowered after the set-up's own changes, so a raised flag later comes from what the test
        // did.
        Player.Inst.mSaveFlag = false;
        UIManager.Init();
    }

    /// <summary>
    /// Levelling from 1 costs 100 coins and from 2 costs 200; the first star costs 20 fragments and
    /// the second 30. The two skills open at hero levels 1 and 3.
    /// </summary>
    private static TavHeroUpRow Hero(int id, int name, string equip, int fragment) => new()
    {
        ID = id, Name = name, SkelPer = "Hero_" + id, Icon = "hero_" + id, Equip = equip, FragmentItem = fragment,
        UnlockFragment = 30, CoinBase = 100, CoinDiffer = 2f, FragmentBase = 20, FragmentDiffer = 10, SkillUnLock = "[1,3]",
    };

    private static TavCharacterRow Character(int id, string skills) => new()
    {
        ID = id, Type = 1, HP = 1000, Atk = 50, AtrrRatio = 0.1f, AtkFrequency = 1, FightingCoeff = 2, Crit = 0, CritDamage = 1, Skill = skills,
    };

    public Account A => Player.Inst.PlayerData;

    /// <summary>
    /// The setter writes the item count directly, so a page that is already open needs a redraw
    /// before it shows the new amount.
    /// </summary>
    public int Coins
    {
        get => Player.Inst.Coin;
        set => ItemMGR.Inst.Items[Player.CoinID] = value;
    }

    public static void SetItem(int id, int count) => ItemMGR.Inst.Items[id] = count;

    public static int Count(int id) => ItemMGR.Inst.Items[id];

    /// <summary>The lobby turned to the hero page.</summary>
    public LeaderUpPanel Page()
    {
        MainBasePanel.Instance.ShowPanel(MainPanelType.LeaderUpPanel);
        // the lobby slides to the page
        Step(1f);
        var page = LeaderUpPanel.Instance;
        Assert.True(page.Visiable());
        return page;
    }

    /// <summary>
    /// Runs whole frames of 1/30 s and rounds up: 1 s is 30 frames, 0.05 s is 2.
    /// </summary>
    public void Step(float seconds)
    {
        for (int i = 0; i < (int)MathF.Ceiling(seconds * 30); i++) UiRoot.Inst.Update(1f / 30f);
    }

    /// <summary>
    /// Goes through touch input at the node's centre instead of calling the click handler, so the
    /// page must be laid out first; tests step briefly before tapping.
    /// </summary>
    public static void Tap(UiNode node)
    {
        var p = node.LocalToGlobal(node.Size / 2);
        UiRoot.Inst.Input.TouchBegin(0, p);
        UiRoot.Inst.Input.TouchEnd(0, p);
    }

    /// <summary>
    /// Evaluated afresh on each enumeration, so it reads the toasts on screen at that moment.
    /// </summary>
    public IEnumerable<string> Toasts => UiRoot.Inst.Children.Where(c => c.Name == "HitPanel" && c.Visible).Cast<UiLabel>().Select(l => l.Title);

    public static IEnumerable<(string Name, string[] Args)> Records(string name) => AnalyticsLog.Recorded.Where(r => r.Name == name);

    public void Dispose()
    {
        W.Dispose();
    }
}
