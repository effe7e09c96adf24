/*
 * Burns enemies inside a fixed rectangle until its duration runs out. SetTarget places the wall
 * from the caster's position and facing, works out the world corners and the damage once, and sets
 * mState to 1. Tick then queries those corners at each attack interval, and Restore drops the
 * references and returns the object to the pool.
 */
using System.Numerics;
using Phalanx.Game.Foundation.Time;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle.Combat;

/// <summary>A burning box in front of the caster that hurts enemies inside once per attack interval.</summary>
public class TmodeFireWall : TargetAble
{
    public float mDistance = 4f;
    public float mDurTime = 5f;
    public float Length = 2f;
    public float Width = 6f;
    public BattleAttribute? mAttrib;
    public float mCurTimer;
    public float mLifeTimer;
    public int mState;
    public int mTeam;
    public Vector3[]? Box2DArea;
    public Vector3[] NowBox2DArea = new Vector3[4];
    public DamageData? mDamageData;
    public List<BattleUnit> mTargetList = new();
    private BattleActor? caster;

    public override void SetTarget(object?[] args)
    {
        caster = CasterArg(args);
        mAttrib = AttrArg(args);
        // Without a caster the wall is not armed, since position, team and damage all come from
        // it.
        if (caster == null) return;
        Transform.Position = caster.Transform.Position + caster.Transform.Forward * mDistance;
        Transform.Rotation = YawTo(caster.Transform.Right);
        mCurTimer = 0f;
        mLifeTimer = 0f;
        mState = 1;
        mTeam = caster.Team;
        Box2DArea ??= new[]
        {
            new Vector3(-Width / 2, 0, -Length / 2), new Vector3(Width / 2, 0, -Length / 2),
            new Vector3(Width / 2, 0, Length / 2), new Vector3(-Width / 2, 0, Length / 2),
        };
        var turn = YawTo(Transform.Forward);
        // Corners are turned, then moved: with Width 6 and Length 2 they start at X ±3, Z ±1. They
        // stay put if the caster walks on.
        for (int i = 0; i < 4; i++) NowBox2DArea[i] = Transform.Position + Vector3.Transform(Box2DArea[i], turn);
        var atk = (mAttrib ?? caster.BaseAttrs)[EAttrType.ATK];
        mDamageData = new DamageData { DamageValue = atk, ValueOrPercentage = true, IsFromSkill = true, Source = caster };
    }

    /// <summary>
    /// Read afresh each tick, unlike the damage; 1 second applies only when there are neither
    /// passed attributes nor a caster.
    /// </summary>
    private float AttackInterval => (mAttrib ?? caster?.BaseAttrs)?[EAttrType.ATK_SPEED] ?? 1f;

    protected override void Tick()
    {
        var dt = CommonDefine.DeltaTime;
        mLifeTimer += dt;
        if (mState != 1) return;
        mCurTimer += dt;
        if (mCurTimer > AttackInterval)
        {
            var bm = Bm;
            if (bm != null && mDamageData != null && bm.GetBox2DEnemyUnits(NowBox2DArea, mTeam, mTargetList))
                foreach (var u in mTargetList) u.Hurt(mDamageData, EDamageTP.Normal, Vector3.Zero);
            mCurTimer = 0f;
        }
        // Checked after the attack, so a hit due on the last tick still lands.
        if (mLifeTimer > mDurTime) Restore();
    }

    public void Restore()
    {
        mAttrib = null;
        caster = null;
        mDamageData = null;
        mTargetList.Clear();
        mState = 0;
        BackToPool();
    }
}
