using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Host.Navigation;
using Phalanx.Host.Physics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;

namespace Phalanx.Game.DevTools;

/// <summary>
/// A developer battle on a plain field, without the lobby or a map file: the player's legion against computer
/// legions, with a chest, an airdrop, a pickup and a skill zone laid out near the player so that every kind of
/// battle object can be looked at. The same seed plays the same battle, drawn or headless.
/// </summary>
public static class BattleShowcase
{
    public const string SceneName = "battle";

    public static void Register() => DeveloperScenes.Register(SceneName, host => Open(host));

    /// <summary>Sets the battle up in <paramref name="host"/> and starts it; the returned driver steps it.</summary>
    public static ShowcaseDriver Open(SceneHost host, int seed = 7, int computerLegions = 5)
    {
        RandomStreams.Seed(seed);
        var tm = TavManager.GetSingleton();
        if (tm.CharacterTable == null && !tm.Initialize("TavConfig")) throw new InvalidOperationException("the tables did not load");
        // A scratch account for this scene alone; nothing here is ever saved.
        var account = new Account { Name = "Showcase", FightHeroID = 101 };
        account.HeroAttrList.Data[101] = new HeroAttr { ID = 101, Level = 1 };
        Player.Inst.PlayerData = account;
        // The HUD hangs its head-up widgets on the real UI package.
        _ = Phalanx.Game.Ui.ScenePanel.Instance;

        var driverObj = host.CreateObject("ShowcaseDriver");
        var driver = driverObj.AddComponent<ShowcaseDriver>();
        var bmObj = host.CreateObject("BattleManager");
        var bm = bmObj.AddComponent<BattleManager>();
        driver.Manager = bm;

        var cd = CommonData.Instance;
        var centre = bm.BattleCenter;
        // A few rocks on the field.
        for (int i = 0; i < 6; i++)
        {
            var rock = host.CreateObject("Rock" + i);
            rock.Tag = BattleUnit.EnvironmentTag;
            var a = MathF.Tau * i / 6f + 0.4f;
            rock.Transform.Position = centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (14f + 6f * (i % 2));
            rock.Transform.EulerAngles = new Vector3(0, 30f * i, 0);
            var col = rock.AddComponent<BoxCollider>();
            col.Size = new Vector3(3f, 2f, 2f);
            col.Center = new Vector3(0, 1f, 0);
        }
        NavWorld.Of(host).Grid = NavGrid.FromWorld(PhysicsWorld.Of(host), Vector2.Zero, new Vector2(cd.MapAera, cd.MapAera), 1f, 0.5f,
            tag: BattleUnit.EnvironmentTag);

        var cam = host.CreateObject("Main Camera");
        cam.Tag = Camera.MainCameraTag;
        // Looking down on the field from behind the player, as the maps set their camera.
        cam.Transform.EulerAngles = new Vector3(55f, 0f, 0f);
        bm.MainCamera = cam.AddComponent<Camera>();
        // The maps' own field of view, so that the showcase is framed as a battle is.
        bm.MainCamera.FieldOfView = 50f;
        bm.cameraCtr = cam.AddComponent<CameraFollowXZ>();

        var born = host.CreateObject("BornPoints");
        bm.BornPointMgr = born.AddComponent<BornPointManager>();
        var n = computerLegions + 1;
        for (int i = 0; i < n; i++)
        {
            var p = host.CreateObject("Point" + i, born.Transform);
            var a = MathF.Tau * i / n;
            p.Transform.Position = centre + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * (i == 0 ? 8f : 12f);
        }

        bm.enviromentTrapMgr = MapScenes.MakeCommon("Common/MapHazards", host)?.GetComponent<EnviromentTrapMgr>();
        bm.buffObjMgr = MapScenes.MakeCommon("Common/MapAirdrops", host)?.GetComponent<BuffObjMgr>();
        bm.InitBattle();
        var names = new[] { "Ash", "Birch", "Cedar", "Elm", "Fir", "Hazel", "Larch", "Oak", "Pine", "Rowan", "Yew" };
        var opponents = Enumerable.Range(0, computerLegions).Select(i => new UIPlayerData { Name = names[i % names.Length], Team = i }).ToList();
        bm.BattleStart(opponents);

        var player = bm.GetPlayerActor();
        var at = player?.Transform.Position ?? centre;
        // The circle's edge a few steps past the player, so that it is in sight from the start.
        if (bm.mPoisonCircle is { } circle)
        {
            var d = 2f * (SceneTools.DistanceXZ(at, circle.Transform.Position) + 5f);
            circle.ORG = circle.mCurScale = new Vector3(d, circle.ORG.Y, d);
            // The phases close in from this nearer edge: sizes from the template would be larger and grow it.
            var r = d * 0.5f;
            circle.arrTargetRadius = new[] { r * 0.7f, r * 0.45f, r * 0.2f };
        }
        var toCentre = Geometry.NormalizeOrZero(Geometry.Flat(centre - at));
        var side = new Vector3(-toCentre.Z, 0, toCentre.X);
        ChestDropMgr.GetSingleton().DropChest(7013, at - toCentre * 5f);
        var box = bm.CreatePooledObject<KongtouObj>(BuffObjMgr.BoxPrefix + "Buff_Shield");
        if (box != null)
        {
            var p = SceneTools.SampleOnNavPos(at - side * 3.5f);
            box.Transform.Position = p;
            box.KongtouBuff("Buff_Shield", p, 4f, 0.75f);
        }
        // Just outside the player's camp circle, where its tint does not lie over it.
        if (bm.CreatePooledObject("Buff_Atk") is { } pickup) pickup.Transform.Position = SceneTools.SampleOnNavPos(at + toCentre * 5f + side * 2f);
        if (bm.CreatePooledObject<SpecialArea>("Area_FireWall") is { } zone)
        {
            zone.Transform.Position = SceneTools.SampleOnNavPos(at + toCentre * 7f);
            zone.TeamID = BattleUnit.PlayerTeam;
            zone.Belong = player;
        }
        return driver;
    }

    /// <summary>What the battle looks like now, to the millimetre: every registered unit and legion, in id order.</summary>
    public static string Fingerprint(BattleManager bm)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var sb = new System.Text.StringBuilder();
        foreach (var u in bm.RegisteredUnits.OrderBy(u => u.BattleGUID))
        {
            var p = u.Transform.Position;
            sb.Append(inv, $"{u.BattleGUID}:{u.Team}:{p.X:F3},{p.Y:F3},{p.Z:F3}");
            if (u is BattleActor a) sb.Append(inv, $":{a.GetState()}:{a.GetAttr(EAttrType.HP):F2}");
            sb.Append(';');
        }
        foreach (var l in bm.GetLegionList()) sb.Append(inv, $"L{l.Team}:{l.Group.Count}:{l.IsAlive()};");
        sb.Append(inv, $"F{bm.Host.Clock.FrameCount}");
        return sb.ToString();
    }
}

/// <summary>Keeps the game clock and the battle tick going where no lobby runs them.</summary>
public sealed class ShowcaseDriver : Component
{
    public BattleManager? Manager;

    protected override void OnWake() => Host.FrameStarted += SetClock;

    protected override void OnDestroyed() => Host.FrameStarted -= SetClock;

    private void SetClock() => CommonDefine.DeltaTime = Host.Clock.DeltaTime * CommonDefine.TimeScale;

    protected override void Tick()
    {
        if (Manager != null && !Manager.IsDestroyed) Manager.OnUpdate();
    }
}
