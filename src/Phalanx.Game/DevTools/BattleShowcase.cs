using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Combat;
using Phalanx.Game.Battle.Pickups;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;
using Phalanx.Host.Storage;

namespace Phalanx.Game.DevTools;

/// <summary>
/// A developer battle that opens straight into an ordinary battle at its liveliest, without the lobby or the
/// matching screen: a shipped map with its own camera and poison phases, eleven computer legions, the full HUD,
/// the player's legion already grown to a formation, and a chest, an airdrop, a pickup and a skill zone laid out
/// near the player so that every kind of battle object can be looked at. The same seed plays the same battle,
/// drawn or headless.
/// </summary>
public static class BattleShowcase
{
    public const string SceneName = "battle";

    /// <summary>The ordinary map the showcase is fought on.</summary>
    public const string MapName = "Map1_1";

    /// <summary>The ladder row the showcase's player stands on, with the upgrades its winnings paid for; matching picks its rivals by it.</summary>
    public const int Stage = 6;

    /// <summary>The soldiers the player's legion has gathered when the showcase opens.</summary>
    public const int PlayerSoldiers = 24;

    /// <summary>The scene's seed: its player is born apart from the crowd and its legion grows all through the
    /// first minute, past the first fights, while the circle starts to close.</summary>
    public const int SceneSeed = 3;

    public static void Register() => DeveloperScenes.Register(SceneName, host => Open(host));

    /// <summary>Sets the battle up in <paramref name="host"/> and starts it; the returned driver steps it. A look at
    /// single objects round the hero may ask for fewer <paramref name="playerSoldiers"/>, so none stands over them.</summary>
    public static ShowcaseDriver Open(SceneHost host, int seed = SceneSeed, int playerSoldiers = PlayerSoldiers)
    {
        RandomStreams.Seed(seed);
        var tm = TavManager.GetSingleton();
        if (tm.CharacterTable == null && !tm.Initialize("TavConfig")) throw new InvalidOperationException("the tables did not load");
        // A scratch player past the guided battles, so that the HUD is the ordinary one. It lives in a store of
        // its own: nothing of this scene ever reaches a save.
        PersistenceHelper.Store = new MemoryPreferenceStore();
        var account = MeasuredPlay.AccountAt(Stage);
        account.Name = "Showcase";
        Player.Inst.PlayerData = account;

        var driverObj = host.CreateObject("ShowcaseDriver");
        var driver = driverObj.AddComponent<ShowcaseDriver>();
        var bm = host.CreateObject("BattleManager").AddComponent<BattleManager>();
        driver.Manager = bm;
        if (!bm.LoadBattleNow(MapName)) throw new InvalidOperationException($"the map {MapName} did not load");
        // The rivals the matching screen would have gathered.
        var matching = Matching.Instance;
        matching.GetPlayersData();
        bm.BattleStart(new List<UIPlayerData>(matching.sPlayer));
        // The showcase stands past the opening, where the rivals may already go for the player.
        bm.Truce.End();

        var me = bm.GetPlayerLegion() ?? throw new InvalidOperationException("the battle has no player legion");
        Gather(bm, me, playerSoldiers);
        // Rivals that have gathered a few soldiers of their own by now, some more than others.
        var k = 0;
        foreach (var l in bm.GetLegionList())
            if (l != me) Gather(bm, l, 2 + 3 * (k++ % 3));

        var player = bm.GetPlayerActor();
        var centre = bm.BattleCenter;
        var at = player?.Transform.Position ?? centre;
        var toCentre = Geometry.NormalizeOrZero(Geometry.Flat(centre - at));
        var side = new Vector3(-toCentre.Z, 0, toCentre.X);
        ChestDropMgr.GetSingleton().DropChest(7013, SceneTools.SampleOnNavPos(at + toCentre * 9f - side * 5f));
        var box = bm.CreatePooledObject<KongtouObj>(BuffObjMgr.BoxPrefix + "Buff_Shield");
        if (box != null)
        {
            var p = SceneTools.SampleOnNavPos(at + toCentre * 3f - side * 10f);
            box.Transform.Position = p;
            box.KongtouBuff("Buff_Shield", p, 4f, 0.75f);
        }
        // Outside the player's camp circle, where its tint does not lie over them and its soldiers do not take them at once.
        if (bm.CreatePooledObject("Buff_Atk") is { } pickup) pickup.Transform.Position = SceneTools.SampleOnNavPos(at + toCentre * 8f + side * 6f);
        if (bm.CreatePooledObject<SpecialArea>("Area_FireWall") is { } zone)
        {
            zone.Transform.Position = SceneTools.SampleOnNavPos(at + toCentre * 13f);
            zone.TeamID = BattleUnit.PlayerTeam;
            zone.Belong = player;
        }
        return driver;
    }

    /// <summary>Gives <paramref name="legion"/> <paramref name="count"/> soldiers of the player's kinds, as a legion
    /// that has recruited for a while has them, through the battle's own way of adding soldiers to a legion.</summary>
    private static void Gather(BattleManager bm, BattleLegion legion, int count)
    {
        var kinds = Player.Inst.PlayerData.SoldierAttrList.Data.Values.OrderBy(s => s.ID).ToList();
        if (kinds.Count == 0) return;
        var soldiers = new List<SoldierAttr>(count);
        for (int i = 0; i < count; i++) soldiers.Add(kinds[i % kinds.Count]);
        bm.OnFightBack(legion, soldiers);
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
