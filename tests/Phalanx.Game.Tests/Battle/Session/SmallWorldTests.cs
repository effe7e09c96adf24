using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Ai;
using Phalanx.Game.Battle.Templates;
using Phalanx.Game.Config;
using Phalanx.Game.Progression;
using Phalanx.Host.Navigation;
using Phalanx.Host.Physics;
using Phalanx.Host.Templates;

namespace Phalanx.Game.Tests.Battle.Session;

/// <summary>
/// A computer legion under the real physics and navigation, with shipped units: it recruits a neutral
/// soldier, pursues a weaker legion that comes into sight, and walks back into the safe circle when caught outside.
/// </summary>
public class SmallWorldTests
{
    [Fact]
    public void A_computer_legion_collects_a_neutral_pursues_an_enemy_and_leaves_the_poison()
    {
        using var w = new BattleWorld();
        Assert.True(TavManager.GetSingleton().Initialize("TavConfig"));
        var lib = new TemplateLibrary();
        BattleTemplateKinds.RegisterAll(lib);
        foreach (var f in BattleManager.PoolFolders) lib.LoadFolder(f);
        TemplateLibrary.Current = lib;
        w.Tuning.PoisonDmg = 0.005f;
        w.Tuning.CampBaseLenght = 6f;
        w.Tuning.CampOneLength = 2f;
        w.Tuning.CatchFixTime = 1.2f;
        var account = new Account();
        account.SoldierAttrList.Data[201] = new SoldierAttr { ID = 201, Level = 1 };
        Player.Inst.PlayerData = account;
        var host = w.Host;
        // A rock between the legion and its recruit: the agent has to walk round it.
        var rock = host.CreateObject("Rock");
        rock.Tag = BattleUnit.EnvironmentTag;
        rock.Transform.Position = new Vector3(15, 1, 40);
        rock.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 2, 4);
        NavWorld.Of(host).Grid = NavGrid.FromWorld(PhysicsWorld.Of(host), Vector2.Zero, new Vector2(80, 80), 1f, 0.5f, tag: BattleUnit.EnvironmentTag);
        var circle = PoisonCircle.Init()!;

        BattleLegion MakeLegion(int team, int heroId, Vector3 at)
        {
            var row = TavManager.GetSingleton().CharacterTable!.GetDataByID(heroId)!;
            var hero = w.Manager.CreatePooledObject<BattleActor>(row.UnitTemplate)!;
            hero.Transform.Position = at;
            hero.CharacterID = heroId;
            hero.Initialize(team, EUnitType.AI_HERO, -1);
            w.Manager.AddHero(hero);
            var obj = MapScenes.MakeCommon(BornPointManager.LegionTemplate, host)!;
            obj.Transform.Position = at;
            var legion = obj.AddComponent<BattleLegion>();
            legion.Initialize(team, Legion.AI_HERO, new UIPlayerData { Team = team - 1 });
            legion.AddHero(hero);
            w.Manager.AddLegion(legion);
            return legion;
        }

        var me = MakeLegion(1, 101, new Vector3(12, 0, 40));
        var enemy = MakeLegion(2, 102, new Vector3(75, 0, 75));
        enemy.Hero!.BaseAttrs[EAttrType.HP] = 50f;
        var soldierRow = TavManager.GetSingleton().CharacterTable!.GetDataByID(201)!;
        var neutral = w.Manager.CreatePooledObject<BattleActor>(soldierRow.UnitTemplate)!;
        neutral.Transform.Position = new Vector3(19, 0, 40);
        neutral.CharacterID = 201;
        neutral.Initialize(w.Tuning.UNATK_TEAM, EUnitType.SOLDIER, -1);
        var fsm = me.AI!.fsm;
        var seen = new HashSet<FSMStateID>();

        bool Run(float seconds, Func<bool> done)
        {
            for (int i = 0; i < seconds * 30; i++)
            {
                w.Frames(1);
                w.Manager.OnUpdate();
                seen.Add(fsm.GetCurStateID());
                if (done()) return true;
            }
            return false;
        }

        Assert.True(Run(20f, () => me.Group.Contains(neutral)), "the neutral soldier was never recruited");
        Assert.Contains(FSMStateID.Collection, seen);
        Assert.Equal(1, neutral.Team);

        // The weaker legion walks into sight.
        var meet = me.Transform.Position + new Vector3(10, 0, 0);
        enemy.Agent!.Warp(meet);
        enemy.Transform.Position = meet;
        enemy.Hero!.Transform.Position = meet;
        var gap = Vector3.Distance(me.Transform.Position, enemy.Transform.Position);
        Assert.True(Run(3f, () => fsm.GetCurStateID() == FSMStateID.Pursuit), "no pursuit");
        Assert.Same(enemy, fsm.AImdw.MTarget1);
        Run(1.5f, () => false);
        Assert.True(Vector3.Distance(me.Transform.Position, enemy.Transform.Position) < gap - 1f, "the pursuit went nowhere");

        // The circle closes round the middle of the map, far from both. While the weaker target stays in sight the
        // legion keeps turning back to it (pursuit, exit for the poison, pursuit again) until its pursuit time runs
        // out; then it wanders into the safe circle.
        circle.mCurScale = new Vector3(16, 20, 16);
        circle.dataIndex = circle.arrDelayTime.Length;
        Assert.True(PoisonCircle.IsInPoisonAreaStataic(me.Transform.Position));
        Assert.True(Run(40f, () => !PoisonCircle.IsInPoisonAreaStataic(me.Transform.Position)), "the legion stayed in the poison");
        Assert.True(me.IsAlive());
    }
}
