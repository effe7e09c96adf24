/*
 * Runs one meteor shower as a sequence of states stepped by Tick. ReadyToEmit lifts the object
 * above the target, picks the fall points and marks them; after emitDelay, Emit fires the child
 * BulletEmitters at those points. The marks then go back to the BattleManager's pool, followed by
 * the shower itself. Each shower needs its own ReadyToEmit call, which resets the timers, lists
 * and state.
 */
using System.Numerics;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle.Combat;

/// <summary>A meteor shower: marks on the ground, then the child weapons fire at them from the sky.</summary>
public class AerolithBev : Component
{
    public float emitRadius1 = 3f;
    public float emitRadius2 = 3f;
    public int emitNumMin = 3;
    public int emitNumMax = 5;
    public float emitDelay = 3f;
    public float effectDestroyDelay = 4f;
    public string arrowEffect = "";
    public DamageData dmgData = new();
    public int curEmitNum = 3;
    public Vector3 curEmitCirclePos;
    public List<BulletEmitter> emitters = new();
    public List<Vector3> emitPos = new();
    public List<SceneObject> arrowEffects = new();
    public AerolithState state;
    public float timer;
    public float destoryTimer;
    /// <summary>The emitter index of each shot fired, in order.</summary>
    public readonly List<int> FiredEmitters = new();

    protected override void OnStart() => CollectEmitters();

    /// <summary>Room, made with the shower, for its emitters, for the most shots it fires and for their marks, so its
    /// first fall in a battle grows nothing.</summary>
    public void MakeRoom(int emitterCount)
    {
        emitters.EnsureCapacity(emitterCount);
        emitPos.EnsureCapacity(emitNumMax);
        arrowEffects.EnsureCapacity(emitNumMax);
        FiredEmitters.EnsureCapacity(emitNumMax);
        // The marks are parented to the shower too, so its child list must hold them beside the
        // emitters.
        Transform.ReserveChildren(emitterCount + emitNumMax);
    }

    /// <summary>
    /// Looks at direct children only; their order sets the indices that FiredEmitters records.
    /// </summary>
    private void CollectEmitters()
    {
        emitters.Clear();
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).SceneObject.GetComponent<BulletEmitter>() is { } e) emitters.Add(e);
    }

    public Vector3 SampleOnNavPos(Vector3 p) => HazardNav.Snap(p);

    public void ReadyToEmit(Vector3 targetPos)
    {
        Transform.Position = targetPos + new Vector3(0, 30, 0);
        destoryTimer = effectDestroyDelay + 2f;
        // The number of shots affects the battle, so it comes from the Rules stream; with 3 and 5
        // it is 3 to 5.
        curEmitNum = RandomStreams.Rules.Range(emitNumMin, emitNumMax + 1);
        // The scatter has two stages: a centre near the target, then points around that centre.
        // With both radii at 3, a point can lie up to 6 from the target before snapping.
        curEmitCirclePos = SampleOnNavPos(SceneTools.InsideUnitCircleXZ(emitRadius1, targetPos));
        // Marks left from an earlier use go back to the pool before new ones are listed.
        DestroyEffectObj();
        emitPos.Clear();
        FiredEmitters.Clear();
        var bm = BattleManager.GetSingleton();
        for (int i = 0; i < curEmitNum; i++)
        {
            var p = SampleOnNavPos(SceneTools.InsideUnitCircleXZ(emitRadius2, curEmitCirclePos));
            emitPos.Add(p);
            var mark = string.IsNullOrEmpty(arrowEffect) ? null : bm?.CreatePooledObject(arrowEffect);
            // The fall point is already stored, so a shot without a mark still falls.
            if (mark == null) continue;
            mark.Transform.SetParent(Transform);
            mark.Transform.LocalRotation = Quaternion.Identity;
            mark.Transform.LocalScale = Vector3.One;
            // Set in world space after parenting, because the parent hangs 30 units up; the mark
            // sits 0.35 above its point.
            mark.Transform.Position = p + new Vector3(0, 0.35f, 0);
            arrowEffects.Add(mark);
        }
        state = AerolithState.Ready;
        timer = 0f;
    }

    public void Emit()
    {
        // Covers a shower fired before OnStart has gathered its emitters.
        if (emitters.Count == 0) CollectEmitters();
        for (int i = 0; i < emitPos.Count && emitters.Count > 0; i++)
        {
            // Emitters take turns: two emitters and five points fire as 0, 1, 0, 1, 0. With no
            // emitters nothing is fired, yet the state still moves on.
            var idx = i % emitters.Count;
            var e = emitters[idx];
            var dir = Geometry.NormalizeOrZero(emitPos[i] - e.Transform.Position);
            FiredEmitters.Add(idx);
            // No target unit is given, so the direction alone aims the shot, and auto fire stays
            // off.
            e.Shoot(dir, dmgData, null, Vector3.Zero, false, true);
        }
        emitPos.Clear();
        state = AerolithState.Emitted;
    }

    public void DestroyEffectObj()
    {
        var bm = BattleManager.GetSingleton();
        foreach (var m in arrowEffects) bm?.DestroyPooledObject(m);
        arrowEffects.Clear();
    }

    protected override void Tick()
    {
        switch (state)
        {
            case AerolithState.Ready:
                timer += CommonDefine.DeltaTime;
                if (timer >= emitDelay) Emit();
                break;
            case AerolithState.Emitted:
                // The timer runs on from ReadyToEmit, so effectDestroyDelay includes the warning:
                // with 3 and 4, the marks go about 1 s after the shots.
                timer += CommonDefine.DeltaTime;
                destoryTimer -= Host.Clock.DeltaTime;
                if (timer >= effectDestroyDelay)
                {
                    DestroyEffectObj();
                    state = AerolithState.EmittedEnd;
                }
                if (destoryTimer <= 0f) BattleManager.GetSingleton()?.DestroyPooledObject(SceneObject);
                break;
            case AerolithState.EmittedEnd:
                // Its own countdown only runs while emitting and would never finish; the marks are gone and
                // the bullets fly on their own, so the shower goes back to the pool instead of idling.
                state = AerolithState.Wait;
                BattleManager.GetSingleton()?.DestroyPooledObject(SceneObject);
                break;
        }
    }
}
