using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Config;
using Phalanx.Game.Progression;
using Phalanx.Game.Ui;
using Phalanx.Game.Tests.Battle;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Tests.Ui.Hud;

/// <summary>
/// A small battle with the real HUD over it: the battle world, twelve team colours, English texts, a guide
/// table, and a player account that has finished exactly the guides the test names.
/// </summary>
internal sealed class HudWorld : IDisposable
{
    /// <summary>Every guide step the HUD, the minimap and the battle look at.</summary>
    public static readonly int[] AllGuides = { 1000, 1003, 1061, 1070, 1071, 1311, 1314, 1330, 1331, 1501, 1502, 1520, 1521, 4000, 4020, 4021 };

    public readonly BattleWorld W;
    public readonly Account Account;
    public readonly List<string> Errors = new();
    private readonly Action<LogLevel, string> sink;

    public HudWorld(params int[] finishedGuides)
    {
        W = new BattleWorld();
        W.Tuning.Language = ELanguageType.ENG;
        W.Tuning.TeamColors = Enumerable.Range(0, 12).Select(i => new Vector4(i / 11f, 0.5f, 1f - i / 11f, 1f)).ToArray();
        var tav = TavManager.GetSingleton();
        tav.LanguageTable = UiGameTestBase.Languages(
            (36, "第一滴血", "First blood"), (37, "主宰", "Dominating"), (38, "势不可挡", "Unstoppable"), (39, "暴走", "Rampage"),
            (40, "超神", "Godlike"), (311, "毒圈 {time}", "Poison in {time}"), (312, "休战 {time}", "Truce {time}"), (313, "精英 {time}", "Elite in {time}"),
            (326, "千", "K"), (327, "百万", "M"), (445, "秒", "s"), (500, "护盾", "Shield"), (501, "挡住 {0}%", "Blocks {0}%"),
            (502, "火球", "Fireball"), (503, "烧", "Burns"), (504, "升级火球", "Fireball II"), (505, "更烧", "Burns more"));
        var guides = new TavGuidesTable();
        foreach (var id in AllGuides) guides.Add(new TavGuidesRow { ID = id, EndGuild = id });
        tav.GuideTable = guides;
        tav.HeroUpTable = new TavHeroUpTable();
        tav.ResouceBuffTable = new TavResouceBuffTable();
        Account = new Account { Name = "Tester", FightHeroID = 101 };
        Account.HeroAttrList.Data[101] = new HeroAttr { ID = 101, Level = 1 };
        Account.FightSkillIDs.Data = new[] { 0, 0 };
        Account.GuideList.Data.AddRange(finishedGuides);
        Player.Inst.PlayerData = Account;
        sink = (level, text) => { if (level == LogLevel.Error) lock (Errors) Errors.Add(text); };
        HostLog.AddSink(sink);
        UIManager.Init();
    }

    /// <summary>A player who has finished every guide: the full HUD.</summary>
    public static HudWorld Veteran() => new(AllGuides);

    public ScenePanel Hud => ScenePanel.Instance;

    /// <summary>Frames as the main tick runs them: the host, then the screens' per-frame hook.</summary>
    public void Frames(int n)
    {
        for (int i = 0; i < n; i++)
        {
            W.Frames(1);
            UIManager.Inst.OnUpdate();
        }
    }

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s * 30f - 1e-3f));

    public int Registered(Delegate step) => UIManager.Inst.UpdateAction?.GetInvocationList().Count(d => d.Equals(step)) ?? 0;

    public BattleLegion Legion(int team, Vector3 pos, string name, Legion kind = Phalanx.Game.Battle.Legion.AI_HERO)
    {
        var hero = W.Actor(team, pos, kind == Phalanx.Game.Battle.Legion.PLAYER ? EUnitType.PLAYER : EUnitType.AI_HERO);
        var l = W.Legion(team, hero, kind);
        W.Manager.AddHero(hero);
        l.UIData.Name = name;
        l.UIData.Team = team - 1;
        return l;
    }

    public void Dispose()
    {
        HostLog.RemoveSink(sink);
        Player.Inst.PlayerData = null!;
        W.Dispose();
    }
}
