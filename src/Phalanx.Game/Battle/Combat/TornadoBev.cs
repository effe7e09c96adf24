using System.Numerics;
using Phalanx.Game.Audio;
using Phalanx.Game.Battle.Pickups;
using Phalanx.Game.Foundation.Time;
using Phalanx.Host.Physics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle.Combat;

/// <summary>A tornado: wanders on a leash, picks up units of other teams, lifts them and kills them.</summary>
public class TornadoBev : Component, IContactHandler
{
    public int TeamID = -1;
    public float lifeTime = 10f;
    public float moveSP = 2f;
    public float moveCircleR = 8f;
    public float atkR = 1.5f;
    public float rotSP = 3f;
    public float upSP = 0.5f;
    public float bornInR = 10f;
    public float bornOutR = 15f;
    public float flyHeight = 5f;
    /// <summary>Seconds a new tornado stands where it was born, catching nobody, before it moves in.</summary>
    public float warnTime = 3f;
    /// <summary>Seconds of warning left; the renderer shows the tornado as a warning while it is above 0.</summary>
    public float warnLeft;
    /// <summary>Clear ground kept between a new tornado's reach and the player's legion.</summary>
    public const float BornGap = 3f;
    public string MoveSFX = "";
    // Made with the copy and kept through its lives, each life's flight sound started in it.
    public AudioHandle? mMoveSFX = new() { Destroyed = true };
    public CapsuleCollider? trigger;
    public Transform? rotRoot;
    public TornadoState state;
    public float lifeTimer;
    public Vector3 orgPos;
    public Vector3 curMoveDir;
    public List<BattleActor> targetsGroup = new();
    public List<BattleActor> atkTargets = new();
    private readonly List<BattleActor> carried = new();
    public float atkR2;
    public float moveCircleR2;
    public float atkRadio;
    public int buffID;
    internal EnviromentTrapMgr? Manager;
    // The pool life of each unit when it touched or was caught. A unit that has since gone back to the pool
    // (and perhaps come out again as someone else) is no longer ours: it is dropped, never lifted or caught.
    private readonly Dictionary<BattleActor, long> lives = new();

    public Vector3 SampleOnNavPos(Vector3 p) => HazardNav.Snap(p);

    public void OnInitData(float _lifeTime, float _atkR, float _atkRadio, float _moveSP, float _moveCircleR)
    {
        lifeTime = _lifeTime;
        atkR = _atkR;
        atkRadio = _atkRadio;
        moveSP = _moveSP;
        moveCircleR = _moveCircleR;
    }

    public void OnInit()
    {
        atkR2 = atkR * atkR;
        moveCircleR2 = moveCircleR * moveCircleR;
    }

    public void ChangeState(TornadoState s) => state = s;

    /// <summary>The red ring on the ground under a tornado that is still a warning.</summary>
    public ShapeRenderer? warningMark;

    private void ShowWarning(bool on)
    {
        if (on)
        {
            MakeWarningMark();
            // Sized at each birth: a summoned tornado's reach is set with its data.
            warningMark!.Size = new Vector3(2f * (atkR + BornGap), 0.02f, 2f * (atkR + BornGap));
        }
        if (warningMark != null) warningMark.Enabled = on;
    }

    private void MakeWarningMark()
    {
        if (warningMark == null)
        {
            var o = Host.CreateObject("Warning", Transform);
            warningMark = o.AddComponent<ShapeRenderer>();
            warningMark.Kind = ShapeKind.Disc;
            warningMark.Offset = new Vector3(0f, 0.03f, 0f);
            warningMark.Color = new Color(0.9f, 0.15f, 0.1f, 0.6f);
            warningMark.Enabled = false;
        }
    }

    /// <summary>True while the tornado is a warning on the ground that has not started to move or catch.</summary>
    public bool IsWarning => state == TornadoState.OnBorn && warnLeft > 0f;

    /// <summary>
    /// Born around <paramref name="pos"/> (the player's hero), never nearer than the hero's legion reaches
    /// (<paramref name="legionReach"/>) plus its own reach and a gap, so it never lands on the legion.
    /// </summary>
    public void OnBorn(Vector3 pos, float legionReach = 0f)
    {
        if (trigger != null)
        {
            trigger.Radius = atkR;
            trigger.Height = 12f;
        }
        lifeTimer = 0f;
        warnLeft = warnTime;
        ShowWarning(warnLeft > 0f);
        var near = MathF.Max(bornInR, legionReach + atkR + BornGap);
        var r = RandomStreams.Rules.Range(near, near + MathF.Max(0f, bornOutR - bornInR));
        Transform.Position = SampleOnNavPos(OnRing(r, pos));
        orgPos = Transform.Position;
        atkTargets.Clear();
        targetsGroup.Clear();
        lives.Clear();
        var c = RandomStreams.Rules.InsideUnitCircle();
        curMoveDir = new Vector3(c.X, 0f, c.Y);
        OnInit();
        state = TornadoState.OnBorn;
        if (!string.IsNullOrEmpty(MoveSFX)) mMoveSFX = AudioMgr.PlayAttached(MoveSFX, Transform, mMoveSFX);
    }

    /// <summary>A point at exactly <paramref name="r"/> from <paramref name="c"/> in a random direction: a point
    /// anywhere inside the circle could land on the legion it is meant to spare.</summary>
    private static Vector3 OnRing(float r, Vector3 c)
    {
        var d = RandomStreams.Rules.InsideUnitCircle();
        var v = d.LengthSquared() > 1e-8f ? Vector2.Normalize(d) : Vector2.UnitX;
        return new Vector3(c.X + v.X * r, c.Y, c.Z + v.Y * r);
    }

    private bool Catchable(BattleActor? a) =>
        a != null && a.Exists && a.Team != TeamID && a.CanBeAttack() && a.GetState() != EActorState.DEAD && a.GetState() != EActorState.TORNADO;

    public void OnContactExit(Collider other) { }

    public void OnContactEnter(Collider other)
    {
        if (!other.CompareTag(BattleUnit.UnitTag)) return;
        var a = BuffObj.ActorOf(other.SceneObject);
        if (!Catchable(a)) return;
        if (lives.ContainsKey(a!) && !SameLife(a!)) Forget(a!);
        if (targetsGroup.Contains(a!) || atkTargets.Contains(a!)) return;
        targetsGroup.Add(a!);
        lives[a!] = LifeOf(a!);
    }

    private static long LifeOf(BattleActor u) => BattleManager.GetSingleton()?.PoolTokenOf(u.SceneObject) ?? 0;

    /// <summary>Whether the unit is still the one that touched or was caught: not destroyed, not parked, not reused.</summary>
    private bool SameLife(BattleActor? u)
    {
        if (u == null || !u.Exists || !lives.TryGetValue(u, out var life)) return false;
        var bm = BattleManager.GetSingleton();
        return bm == null || (!bm.IsParked(u.SceneObject) && bm.PoolTokenOf(u.SceneObject) == life);
    }

    private void Forget(BattleActor u)
    {
        targetsGroup.Remove(u);
        atkTargets.Remove(u);
        lives.Remove(u);
    }

    /// <summary>Lets go of a carried unit where it is, so that it dies and sinks on its own, not as part of the tornado.</summary>
    private void Release(BattleActor u)
    {
        for (var t = u.Transform.Parent; t != null; t = t.Parent)
        {
            if (t != Transform) continue;
            u.Transform.SetParent(null, keepWorld: true);
            return;
        }
    }

    protected override void LateTick()
    {
        if (state == TornadoState.OnDead) { Dead(); return; }
        if (state == TornadoState.OnMove) Move();
        else if (state == TornadoState.OnBorn)
        {
            warnLeft -= CommonDefine.DeltaTime;
            if (warnLeft > 0f) return;
            warnLeft = 0f;
            ShowWarning(false);
            state = TornadoState.OnMove;
        }
        if (state == TornadoState.Nono) return;

        var dt = CommonDefine.DeltaTime;
        for (int i = atkTargets.Count - 1; i >= 0; i--)
        {
            if (i >= atkTargets.Count) continue;   // a death below may have let go of more than one
            var u = atkTargets[i];
            if (!SameLife(u))
            {
                atkTargets.RemoveAt(i);
                if (u != null) lives.Remove(u);
                continue;
            }
            // Dead by other means (the player's hero at once, a follower whose hero fell): it sinks from here.
            if (u.GetState() != EActorState.TORNADO)
            {
                Release(u);
                Forget(u);
                continue;
            }
            u.Transform.Position += u.Transform.Up * (upSP * dt);
            if (u.Transform.LocalPosition.Y >= flyHeight)
            {
                Release(u);
                Forget(u);
                u.SetState(EActorState.DEAD);
            }
        }
        if (rotRoot != null) rotRoot.Rotation = Transform.FromEuler(new Vector3(0f, dt * rotSP, 0f)) * rotRoot.Rotation;

        var next = Transform.Position + Geometry.NormalizeOrZero(curMoveDir) * (dt * moveSP);
        if (Vector3.DistanceSquared(next, orgPos) >= moveCircleR2)
        {
            var turn = RandomStreams.Rules.Range(-25, 25);
            curMoveDir = Vector3.Transform(-curMoveDir, Transform.FromEuler(new Vector3(0f, turn, 0f)));
        }
        else Transform.Position = ChestObj.MoveTowards(Transform.Position, next, 0.5f);
    }

    public void Move()
    {
        lifeTimer += CommonDefine.DeltaTime;
        if (lifeTimer >= lifeTime) state = TornadoState.OnDead;
        var here = Transform.Position;
        for (int i = targetsGroup.Count - 1; i >= 0; i--)
        {
            var u = targetsGroup[i];
            if (!SameLife(u))
            {
                targetsGroup.RemoveAt(i);
                if (u != null) lives.Remove(u);
                continue;
            }
            if (!Catchable(u) || atkTargets.Contains(u)) continue;
            if (Vector3.DistanceSquared(u.Transform.Position, here) > atkR2) continue;
            AddTarget(u);
            targetsGroup.RemoveAt(i);
        }
    }

    /// <summary>Room for <paramref name="units"/> caught at once, made before a fight: each is held, noted and carried;
    /// and the warning ring its birth shows.</summary>
    public void Reserve(int units)
    {
        atkTargets.EnsureCapacity(units);
        carried.EnsureCapacity(units);
        targetsGroup.EnsureCapacity(units);
        lives.EnsureCapacity(units);
        (rotRoot ?? Transform).ReserveChildren(units);
        MakeWarningMark();
    }

    public void AddTarget(BattleActor unit)
    {
        unit.EnableCollision(false);
        atkTargets.Add(unit);
        lives[unit] = LifeOf(unit);
        unit.Transform.SetParent(rotRoot ?? Transform, keepWorld: true);
        unit.SetState(EActorState.TORNADO);
        // The player's hero is not carried off alive: the battle ends with it at once.
        if (unit.UnitType == EUnitType.PLAYER) unit.SetState(EActorState.DEAD);
        unit.ResetNavgationPath();
        if (unit.navAgent != null) unit.navAgent.IsStopped = true;
        unit.DestoryUI();
    }

    public void Dead()
    {
        // Letting go of one may let go of others: the walk is over a copy, kept with the tornado.
        carried.Clear();
        carried.AddRange(atkTargets);
        foreach (var u in carried)
        {
            if (!SameLife(u)) continue;
            Release(u);
            u.SetState(EActorState.DEAD);
        }
        carried.Clear();
        atkTargets.Clear();
        targetsGroup.Clear();
        lives.Clear();
        mMoveSFX?.Destroy();
        state = TornadoState.Nono;
        Manager?.TornadoDead();
        Manager = null;
        BattleManager.GetSingleton()?.DestroyPooledObject(SceneObject);
    }
}
