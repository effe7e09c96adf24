/*
 * Makes a legion run from nearby legions and keeps it inside the safe circle meanwhile. OnEnter
 * picks one flight point away from the legions in sight and triggers the hero's escape skill.
 * OnUpdate then steps in only near or beyond the circle's edge, turning the legion inwards at most
 * once per FixTimer. The length of the escape is decided by EscapeExitTrigger, not here.
 */
using System.Numerics;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Host.Presentation;
using Phalanx.Host.Randomness;

namespace Phalanx.Game.Battle.Ai;

public sealed class EscapeState : FSMState
{
    public BattleLegion? mLegion;
    public Vector3 mEscapePos;
    public readonly List<BattleLegion> mSawerList = new();
    public float FixTimer = 1f;
    public float mTimer;
    public override void Init() => StateID = FSMStateID.Escape;

    public override void OnEnter(FSM fsm)
    {
        fsm.AImdw.EnterEscapeState();
        mLegion = Ctx.Self(fsm);
        fsm.AImdw.UpdateSubAtkData(true);
        var (_, r) = Ctx.Safe();
        var own = mLegion.Transform.Position;
        // With nobody in sight, or with directions that cancel out, the legion keeps this goal and
        // stays put.
        mEscapePos = own;
        if (fsm.AImdw.UpdateTargetInArea(own, mLegion.Team, fsm.AImdw.RealReadyAtkR, mSawerList))
        {
            var sum = Vector3.Zero;
            foreach (var l in mSawerList)
            {
                var away = own - l.Transform.Position;
                away.Y = 0f;
                // Each legion counts with equal weight however near it is: one to the east and one
                // to the north send the flight south-west. One at the very same spot has no
                // direction and is skipped.
                if (away.LengthSquared() > 1e-12f) sum += Vector3.Normalize(away);
            }
            if (sum.LengthSquared() > 1e-12f)
            {
                var d = Vector3.Normalize(sum);
                // Flee half the safe radius: far enough to break contact, short enough to stay inside.
                mEscapePos = SceneTools.SampleOnNavPos(own + d * (r * 0.5f));
            }
        }
        mLegion.NavToPosition(mEscapePos, 1.2f);
        // Zero lets the first OnUpdate check the edge at once.
        mTimer = 0f;
        Ctx.Hero(fsm)?.AITriggerSkill(EAITriggerType.ESCAPE);
    }

    public override void OnUpdate(FSM fsm)
    {
        if (mLegion == null) return;
        var (c, r) = Ctx.Safe();
        mTimer -= CommonDefine.DeltaTime;
        // The timer is set again only when a turn is ordered, so after it runs out the edge is
        // checked on each update.
        if (mTimer > 0f) return;
        var pos = mLegion.Transform.Position;
        if (r <= 2f * mLegion.CatchR)
        {
            // A circle too small for a chord: a fleeing legion caught outside it heads for its middle.
            if (SceneTools.DistanceXZ(pos, c) < r) return;
            mTimer = FixTimer;
            mEscapePos = SceneTools.SampleOnNavPos(c);
            mLegion.NavToPosition(mEscapePos, 1.2f);
            return;
        }
        // The turn starts CatchR before the edge: with radius 40 and CatchR 5, from 35 outwards.
        if (SceneTools.DistanceXZ(pos, c) < r - mLegion.CatchR) return;
        mTimer = FixTimer;
        var u = pos - c;
        u.Y = 0f;
        // A legion exactly at the centre has no outward direction, so a fixed one avoids
        // normalizing a zero vector.
        u = u.LengthSquared() > 1e-12f ? Vector3.Normalize(u) : Vector3.UnitZ;
        var s = RandomStreams.Rules.Value > 0.5f ? 1f : -1f;
        var theta = RandomStreams.Rules.Range(30, 50) * s * MathF.PI / 180f;
        // Minus u points to the centre. From 35 out with radius 40, a turn of 30 degrees ends
        // about 20 from the centre and one of 49 degrees about 31, before the point is moved onto
        // navigation ground.
        var dir = Vector3.Transform(-u, Quaternion.CreateFromAxisAngle(Vector3.UnitY, theta));
        // A chord of one radius from the edge, turned 30-49 degrees off the centre, ends well inside the circle.
        mEscapePos = SceneTools.SampleOnNavPos(pos + dir * r);
        mLegion.NavToPosition(mEscapePos, 1.2f);
    }

    public override void OnDebugger(FSM fsm)
    {
        if (mLegion == null) return;
        var c = BattleActor.GetTeamColor(mLegion.Team);
        Gizmos.Color = new Color(c.X, c.Y, c.Z, c.W);
        Gizmos.DrawLine(mLegion.Transform.Position, mEscapePos);
    }
}
