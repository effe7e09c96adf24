/*
 * Watches the battle's legions every frame and runs the step's chain when one of the chosen team
 * enters or leaves an area, or when that team's legion is no longer alive. OnStart turns an
 * attached box collider into four world corners, which Inside tests for box areas; circle areas
 * need only Radius around the object. mEnterDic remembers per team that a legion was inside, so
 * standing in the area does not fire on each frame, and leaving counts only after entering.
 */
using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Foundation;
using Phalanx.Host.Physics;

namespace Phalanx.Game.Tutorial.Steps;

/// <summary>Fires on a legion entering or leaving an area, or on a team's legion being dead; polled each frame.</summary>
public class StaticTrigger : Tutorial_Trigger
{
    public TriggerTYPE TP = TriggerTYPE.TargetInCircle_ByTeamID;
    public TriggerBoxTP BOXTP = TriggerBoxTP.CIRCLE;
    public float Radius;
    public int TeamID;
    public readonly Dictionary<int, bool> mEnterDic = new();
    public BoxCollider? mCollider;
    public Vector3[] vertices = new Vector3[4];

    protected override void OnStart()
    {
        mCollider = GetComponent<BoxCollider>();
        if (mCollider == null) return;
        mCollider.IsTrigger = true;
        var c = mCollider.Center;
        var s = mCollider.Size;
        var t = Transform;
        // Corners of the box's bottom face, in order around it: size (2, 1, 4) about the centre
        // gives X and Z of (1, 2), (-1, 2), (-1, -2), (1, -2) before the transform. They are taken
        // once, so moving the object later does not move a box area.
        vertices[0] = t.TransformPoint(c + new Vector3(s.X, -s.Y, s.Z) / 2f);
        vertices[1] = t.TransformPoint(c + new Vector3(-s.X, -s.Y, s.Z) / 2f);
        vertices[2] = t.TransformPoint(c + new Vector3(-s.X, -s.Y, -s.Z) / 2f);
        vertices[3] = t.TransformPoint(c + new Vector3(s.X, -s.Y, -s.Z) / 2f);
    }

    /// <summary>
    /// The circle's edge counts as outside, so a Radius of 0 contains nothing. A box area without a
    /// collider contains nothing either.
    /// </summary>
    private bool Inside(Vector3 p) => BOXTP == TriggerBoxTP.CIRCLE
        ? SceneTools.DistanceXZ(p, Transform.Position) < Radius
        : mCollider != null && !mCollider.IsDestroyed && SceneTools.ContainsPointXZ(vertices, p);

    protected override void Tick()
    {
        if (mExcuted && !Repeat) return;
        var bm = BattleManager.GetSingleton();
        if (bm == null) return;
        switch (TP)
        {
            case TriggerTYPE.TargetInCircle_ByTeamID:
                // Walks a copy, because steps run from inside the loop, such as
                // Tutorial_RefreshHero, can add legions to the battle.
                foreach (var l in bm.GetLegionList().ToArray())
                {
                    if (l == null || l.Team != TeamID || !Inside(l.Transform.Position)) continue;
                    if (mEnterDic.TryGetValue(l.Team, out var was) && was) continue;
                    OnExcute(Array.Empty<object>());
                    mEnterDic[l.Team] = true;
                }
                break;
            case TriggerTYPE.TargetOutCircle_ByTeamID:
                foreach (var l in bm.GetLegionList().ToArray())
                {
                    if (l == null || l.Team != TeamID) continue;
                    if (Inside(l.Transform.Position)) mEnterDic[TeamID] = true;
                    else if (mEnterDic.TryGetValue(TeamID, out var was) && was)
                    {
                        OnExcute(Array.Empty<object>());
                        mEnterDic[TeamID] = false;
                    }
                }
                break;
            case TriggerTYPE.UnitDead_ByTeamID:
                // A team that has no legion does not count as dead, so the step keeps waiting.
                var legion = bm.GetLegion(TeamID);
                if (legion != null && !legion.IsAlive()) OnExcute(Array.Empty<object>());
                break;
        }
    }
}
