using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Pickups;
using Phalanx.Game.Foundation;
using Phalanx.Game.Tutorial.Steps;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Tutorial;

/// <summary>
/// Where a guided battle wants the player to go next, marked on the ground: a chest lying there, the marked
/// circle the legion is to walk into, else the nearest rival. The battle screen points at it from the screen's
/// edge while it is out of sight.
/// </summary>
public sealed class GuideTargetMarker : Component
{
    public const float Size = 3f;
    /// <summary>Frames between looks for the target; in between the mark follows the target it has.</summary>
    public const int LookEvery = 10;

    private static readonly LiveSlot<GuideTargetMarker> live = new();
    private ShapeRenderer? disc;
    private SceneObject? following;
    private Vector3? point;
    private int frames;

    /// <summary>The marker of the running guided battle, or none.</summary>
    public static GuideTargetMarker? Live => live.Value;

    /// <summary>The point marked now; none while nothing is waited on.</summary>
    public Vector3? Target { get; private set; }

    /// <summary>Makes the marker in <paramref name="scene"/>, so that it goes with the battle's map.</summary>
    public static GuideTargetMarker Create(SceneHost host, Scene? scene)
    {
        var o = host.CreateObject("GuideTarget", null, scene);
        var m = o.AddComponent<GuideTargetMarker>();
        var r = o.AddComponent<ShapeRenderer>();
        r.Kind = ShapeKind.Disc;
        r.Size = new Vector3(Size, 0.02f, Size);
        r.Offset = new Vector3(0f, 0.03f, 0f);
        r.Color = new Color(0.95f, 0.8f, 0.2f, 0.85f);
        r.Enabled = false;
        m.disc = r;
        live.Set(m);
        return m;
    }

    protected override void OnDestroyed()
    {
        live.Forget(this);
    }

    protected override void Tick()
    {
        if (frames++ % LookEvery == 0) Look();
        Vector3? at = following is { IsDestroyed: false, ActiveInHierarchy: true } f ? f.Transform.Position : point;
        Target = at;
        if (disc == null) return;
        disc.Enabled = at != null;
        if (at is { } p) Transform.Position = new Vector3(p.X, 0f, p.Z);
    }

    private void Look()
    {
        following = null;
        point = null;
        var bm = BattleManager.GetSingleton();
        if (bm == null) return;
        foreach (var c in Host.FindObjectsOfType<ChestObj>())
            if (c.Isvalid && c.SceneObject.ActiveInHierarchy) { following = c.SceneObject; return; }
        foreach (var t in Host.FindObjectsOfType<StaticTrigger>())
            if (!t.mExcuted && t.TP == TriggerTYPE.TargetInCircle_ByTeamID && t.TeamID == BattleUnit.PlayerTeam && t.SceneObject.ActiveInHierarchy)
            {
                point = t.Transform.Position;
                return;
            }
        var me = bm.GetPlayerLegion();
        if (me == null) return;
        var best = float.MaxValue;
        foreach (var l in bm.GetLegionList())
        {
            if (l == me || !l.Exists || !l.IsAlive()) continue;
            var d = SceneTools.DistanceXZ(l.Transform.Position, me.Transform.Position);
            if (d < best) { best = d; following = l.SceneObject; }
        }
    }
}
