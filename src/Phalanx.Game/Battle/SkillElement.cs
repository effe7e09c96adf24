/*
 * Carries out one row of the skill element table, once in each run of the skill that owns it. Init
 * must come first, as it sets the row and the owning skill that everything else reads. Update
 * waits for the row's trigger time and calls DoElement, which picks the action by the row's
 * Behavior; TargetType then decides whom or where many of these actions reach. Summoned things
 * come from the battle manager's pool, and AddPoolNeeds tells beforehand how many a skill may
 * need. A few records are kept in the element and filled again at each cast, so they must not be
 * handed to anything that keeps them.
 */
using System.Numerics;
using Phalanx.Game.Audio;
using Phalanx.Game.Battle.Cameras;
using Phalanx.Game.Battle.Combat;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

/// <summary>One timed action of a skill.</summary>
public sealed class SkillElement
{
    public Skill BelongSKill = null!;
    /// <summary>
    /// Skill.Update reads this to learn when the run is over, and Reset clears it for the next run.
    /// </summary>
    public bool IsExcuted;
    public TavSkillElementRow mTavRow { get; private set; } = null!;

    public void Init(int aElementID, Skill aBelongSkill)
    {
        BelongSKill = aBelongSkill;
        mTavRow = TavManager.GetSingleton().SkillElementTable?.GetDataByID(aElementID)
                  ?? throw new InvalidDataException($"Skill element {aElementID} is not in the skill element table.");
        IsExcuted = false;
    }

    /// <summary>
    /// Fires on the first call at or past the trigger time: with TriggerTime 0.5, a call at 0.4
    /// does nothing, one at 0.6 fires, and later ones do nothing until Reset.
    /// </summary>
    public void Update(float aTime)
    {
        if (IsExcuted || aTime < mTavRow.TriggerTime) return;
        // Set before the action, because the action may break the skill, which resets this flag.
        // Set afterwards, it would stay true and the element would be missed in the next run.
        IsExcuted = true;
        DoElement();
    }

    public void Reset() => IsExcuted = false;

    /// <summary>
    /// Health starts full, with HP equal to HP_MAX. When the character table has no such row, the
    /// attributes read from it are left as the new record has them.
    /// </summary>
    public static BattleAttribute InitAttr(int aTableID, float aHP, float aATK)
    {
        var a = new BattleAttribute();
        a[EAttrType.HP_MAX] = aHP;
        a[EAttrType.HP] = aHP;
        a[EAttrType.ATK] = aATK;
        var row = TavManager.GetSingleton().CharacterTable?.GetDataByID(aTableID);
        if (row != null)
        {
            a[EAttrType.HP_RECOVER_VALUE] = row.HPRecover;
            a[EAttrType.ATK_SPEED] = row.AtkSpeed;
            a[EAttrType.CRIT_DAMAGE] = row.CritDamage;
            a[EAttrType.CRIT_RATE] = row.Crit;
            a[EAttrType.MOVEMENT] = row.MoveSpeed;
            a[EAttrType.ATK_RANGE] = row.AtkRange;
        }
        a[EAttrType.RECURITSPEED] = 1f;
        return a;
    }

    private BattleActor Owner => BelongSKill.Self;

    public void DoElement()
    {
        switch ((ESkillBehavior)mTavRow.Behavior)
        {
            case ESkillBehavior.SHOOT_BULLET: Owner.ShootSkillBullet(this); break;
            case ESkillBehavior.ADD_BUFF: AddBuffs(); break;
            case ESkillBehavior.SUMMON_SOLIDER: SummonSoldiers(); break;
            case ESkillBehavior.SUMMON_MECHWORKS: SummonTurret(); break;
            case ESkillBehavior.SUMMON_AREA: SummonArea(); break;
            case ESkillBehavior.ANIMATION: Owner.SetAnimator(mTavRow.AnimationID); break;
            case ESkillBehavior.RANGE_DAMAGE: RangeDamage(); break;
            // For this behaviour the template column holds the sound's id, not an object's name.
            case ESkillBehavior.PLAY_AUDIO: AudioMgr.PlayAt(mTavRow.ElementTemplate, Owner.Transform.Position); break;
            case ESkillBehavior.SUMMON_OBJECT: SummonObject(); break;
            case ESkillBehavior.CHANGE_WEAPON: Owner.ChangeToSkillWeapon(this); break;
            case ESkillBehavior.SUMMON_MANAGEDOBJECT: SummonManagedObjects(); break;
        }
    }

    private static BattleManager? Bm => BattleManager.GetSingleton();

    /// <summary>
    /// TargetType picks the receivers: 1 the caster, 2 the caster and then its legion's group, 3
    /// the legion of the caster's target. A target that is no BattleActor or has no legion gets
    /// nothing.
    /// </summary>
    private void AddBuffs()
    {
        var id = mTavRow.BuffID;
        switch (mTavRow.TargetType)
        {
            case 1:
                Owner.AddBuff(id, 0f, Vector3.Zero);
                break;
            case 2:
                Owner.AddBuff(id, 0f, Vector3.Zero);
                if (Owner.Legion is { } own)
                    for (int i = 0; i < own.Group.Count; i++) own.Group[i].AddBuff(id, 0f, Vector3.Zero);
                break;
            case 3:
                if (Owner.mTarget is BattleActor t && t.Legion != null) t.Legion.AddBuff(id, 0f, Vector3.Zero);
                break;
        }
    }

    /// <summary>
    /// Calls AddSolider2Group SoldierNum times if the caster has a legion. The call is made with
    /// null when the group is full, the row is missing or the pool gives no actor.
    /// </summary>
    private void SummonSoldiers()
    {
        var legion = Owner.Legion;
        var bm = Bm;
        if (bm == null) return;
        var row = TavManager.GetSingleton().CharacterTable?.GetDataByID(mTavRow.PropertyID);
        for (int i = 0; i < mTavRow.SoldierNum; i++)
        {
            if (legion == null) break;
            BattleActor? soldier = null;
            // Asked again for each soldier, since the one added before may have taken the last
            // place.
            if (legion.CanAddSolider2Group() && row != null)
            {
                var obj = bm.CreatePooledObject(row.UnitTemplate);
                soldier = obj?.GetComponent<BattleActor>();
                if (soldier != null)
                {
                    obj!.Transform.Position = Owner.Transform.Position;
                    // The soldier's own birth effect is off, as one effect for the whole cast is
                    // shown after the loop.
                    soldier.BornVFX = false;
                    soldier.Q = row.weight;
                    soldier.CharacterID = mTavRow.PropertyID;
                    soldier.Initialize(Owner.Team, EUnitType.SOLDIER, -1);
                    soldier.InitializeBaseAttribut(Formula.InitBattleAttr(soldier.BaseAttrs, mTavRow.PropertyID, 1, 0, 1f));
                }
            }
            legion.AddSolider2Group(soldier);
        }
        // Shown once per cast at the caster, however many soldiers were added. Rotation and scale
        // are set too, because a pooled object may still have those of an earlier use.
        var fx = bm.CreatePooledObject(CommonData.Instance.mBornVFX);
        if (fx != null)
        {
            fx.Transform.Position = Owner.Transform.Position;
            fx.Transform.Rotation = Quaternion.Identity;
            fx.Transform.LocalScale = Vector3.One;
        }
    }

    /// <summary>
    /// Places the turret near the caster and copies its fighting values from the character row into
    /// the gun.
    /// </summary>
    private void SummonTurret()
    {
        var bm = Bm;
        var row = TavManager.GetSingleton().CharacterTable?.GetDataByID(mTavRow.PropertyID);
        if (bm == null || row == null) return;
        var obj = bm.CreatePooledObject(row.UnitTemplate);
        if (obj == null) return;
        var r = RandomStreams.Rules;
        // Up to 3 units off along X and along Z: from (10, 0, 4), draws of 2 and -1 give (12, 0,
        // 3), which is then passed through SampleOnNavPos. The X draw comes first; swapping the
        // two would change what a given random sequence produces.
        var p = Owner.Transform.Position + new Vector3(r.Range(-3f, 3f), 0, r.Range(-3f, 3f));
        obj.Transform.Position = SceneTools.SampleOnNavPos(p);
        var gun = obj.GetComponent<MachineGun>();
        if (gun == null) return;
        var attr = Formula.InitBattleAttr(turretAttr ??= new BattleAttribute(), mTavRow.PropertyID, 1, 0, 1f);
        gun.Interval = attr[EAttrType.ATK_SPEED];
        gun.Range = attr[EAttrType.ATK_RANGE];
        // Each gun has a damage record of its own, reused when the gun comes back from the pool.
        // The shared rangeHit would not do here, since the gun keeps its record after the cast.
        gun.Damage ??= new DamageData();
        gun.Damage.DamageValue = attr[EAttrType.ATK];
        gun.Damage.ValueOrPercentage = true;
        gun.Damage.IsFromSkill = true;
        gun.Damage.Source = Owner;
        gun.Team = Owner.Team;
        gun.LifeTime = mTavRow.RemainTime;
    }

    // Read only while a summon sets its turret up: one record serves every cast.
    private BattleAttribute? turretAttr;

    /// <summary>Adds what this element builds from the pool, as many as its casts can have out at once (a cast every
    /// <paramref name="cooldown"/> seconds), to <paramref name="needs"/>.</summary>
    public void AddPoolNeeds(Dictionary<string, int> needs, float cooldown)
    {
        string? template = null;
        var perCast = 1;
        switch ((ESkillBehavior)mTavRow.Behavior)
        {
            case ESkillBehavior.SUMMON_MECHWORKS:
                template = TavManager.GetSingleton().CharacterTable?.GetDataByID(mTavRow.PropertyID)?.UnitTemplate;
                // Made with the battle rather than at the first summon, in the middle of a fight.
                turretAttr ??= new BattleAttribute();
                break;
            case ESkillBehavior.SUMMON_AREA:
            case ESkillBehavior.SUMMON_OBJECT:
                template = mTavRow.ElementTemplate;
                break;
            case ESkillBehavior.SUMMON_MANAGEDOBJECT:
                template = mTavRow.ElementTemplate;
                // At least one, because a row with TargetNum 0 or 1 still summons one object.
                perCast = Math.Max(1, mTavRow.TargetNum);
                break;
        }
        // Behaviours not listed above add nothing to the needs.
        if (string.IsNullOrEmpty(template)) return;
        // Counts the casts whose objects overlap: RemainTime 10 with a cool-down of 4 gives 2.5,
        // rounded up to 3, and with two objects per cast 6 are added. Without a cool-down one cast
        // is counted.
        var casts = cooldown > 0f ? Math.Max(1, (int)MathF.Ceiling(mTavRow.RemainTime / cooldown)) : 1;
        needs[template] = needs.GetValueOrDefault(template) + casts * perCast;
    }

    /// <summary>The buff this element adds (0: none) and on how many units at once a cast puts it: its caster, or a
    /// whole legion of <paramref name="legion"/> units (its own or its target's).</summary>
    public (int Buff, int Units) BuffReach(int legion) =>
        (ESkillBehavior)mTavRow.Behavior != ESkillBehavior.ADD_BUFF ? (0, 0)
        : (mTavRow.BuffID, mTavRow.TargetType is 2 or 3 ? legion : 1);

    /// <summary>
    /// Camera shake and vibration are only for casts by the player's own unit. Enabled is written
    /// both ways, since a pooled object may have served another kind of caster before.
    /// </summary>
    private void SetPlayerOnlyFeedback(SceneObject obj)
    {
        var isPlayer = Owner.UnitType == EUnitType.PLAYER;
        // By index: the components are read through an interface, whose enumerator is an object at every summon.
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is CameraShakeEvent or HandHeldVibrateEvent) comps[i].Enabled = isPlayer;
    }

    private void SummonArea()
    {
        var obj = Bm?.CreatePooledObject(mTavRow.ElementTemplate);
        if (obj == null) return;
        SetPlayerOnlyFeedback(obj);
        if (mTavRow.TargetType is 1 or 2) obj.Transform.Position = Owner.Transform.Position;
        else if (mTavRow.TargetType == 3) obj.Transform.Position = Owner.mLastTargetPos;
        var area = obj.GetComponent<SpecialArea>();
        if (area != null)
        {
            area.TeamID = Owner.Team;
            area.Belong = Owner;
        }
    }

    /// <summary>
    /// Null when the legion is missing or gone; actions centred on the legion then do nothing.
    /// </summary>
    private Transform? LegionAnchor => Owner.Legion != null && Owner.Legion.Exists ? Owner.Legion.Transform : null;

    // The hit of a range damage: taken by the victims while it lands, never kept, so one record serves every cast.
    private readonly DamageData rangeHit = new() { ValueOrPercentage = true, IsFromSkill = true };
    private readonly Vector3[] boxCorners = new Vector3[4];

    private void RangeDamage()
    {
        var bm = Bm;
        if (bm == null) return;
        var record = rangeHit;
        // A fixed part plus a share of the caster's attack: FixDamage 20, attack 100 and
        // PercentageDamage 1.5 give 170.
        record.DamageValue = mTavRow.FixDamage + Owner.GetAttr(EAttrType.ATK) * mTavRow.PercentageDamage;
        record.Source = Owner;
        // The victims are gathered in full before the first is hurt, so what a hit causes cannot
        // disturb the search. The rented list must go back once the loop is done.
        var found = bm.RentUnitList();
        FindRangeTargets(bm, found);
        foreach (var u in found) u.Hurt(record, EDamageTP.Normal, Vector3.Zero);
        bm.ReturnUnitList(found);
    }

    /// <summary>
    /// AOETpye picks the shape: 0 and 1 a range around a point, 2 a sector, 3 a box. TargetType
    /// picks its centre: 1 the caster, 2 the legion (for 0 and 1 the caster again), 3 the last
    /// target position. Other values leave the list empty, so nobody is hurt.
    /// </summary>
    private void FindRangeTargets(BattleManager bm, List<BattleUnit> found)
    {
        var p = Owner.mLastTargetPos;
        var own = Owner.Transform.Position;
        switch (mTavRow.AOETpye)
        {
            case 0:
            case 1:
                if (mTavRow.TargetType is 1 or 2) bm.GetEnemiesInRange(Owner, mTavRow.AOEParam1, found);
                else if (mTavRow.TargetType == 3) bm.GetEnemiesInRange(p, Owner.Team, mTavRow.AOEParam1, found);
                break;
            case 2:
            {
                // The sector points from the caster to the last target position, even when its
                // apex is the legion or the target position itself.
                var dir = p - own;
                dir = Geometry.NormalizeOrZero(dir);
                Vector3? apex = mTavRow.TargetType switch
                {
                    1 => own,
                    2 => LegionAnchor?.Position,
                    3 => p,
                    _ => null,
                };
                if (apex != null) bm.GetSectorEnemyUnits(apex.Value, dir, mTavRow.AOEParam1, mTavRow.AOEParam2, Owner.Team, found);
                break;
            }
            case 3:
            {
                Vector3 anchor, facing;
                switch (mTavRow.TargetType)
                {
                    case 1: anchor = own; facing = Owner.Transform.Forward; break;
                    case 2:
                        if (LegionAnchor == null) return;
                        anchor = LegionAnchor.Position; facing = LegionAnchor.Forward; break;
                    case 3:
                        anchor = p;
                        facing = p - own;
                        // When the caster stands on the target position there is no direction to
                        // normalise, so the box falls back to facing +Z.
                        facing = facing.LengthSquared() > 1e-12f ? Vector3.Normalize(facing) : Vector3.UnitZ;
                        break;
                    default: return;
                }
                // The box is centred on the anchor, with AOEParam1 along the facing and AOEParam2
                // across it. Length 6 and width 2 facing +Z give corners at X -1 or 1 and Z -3 or
                // 3 from the anchor, so it reaches as far behind as ahead. The corners are filled
                // in order around the edge.
                float w = mTavRow.AOEParam2, l = mTavRow.AOEParam1;
                var rot = Geometry.FromToRotation(Vector3.UnitZ, facing);
                var corners = boxCorners;
                corners[0] = anchor + Vector3.Transform(new Vector3(-w / 2, 0, -l / 2), rot);
                corners[1] = anchor + Vector3.Transform(new Vector3(w / 2, 0, -l / 2), rot);
                corners[2] = anchor + Vector3.Transform(new Vector3(w / 2, 0, l / 2), rot);
                corners[3] = anchor + Vector3.Transform(new Vector3(-w / 2, 0, l / 2), rot);
                bm.GetBox2DEnemyUnits(corners, Owner.Team, found);
                break;
            }
        }
    }

    private void SummonObject()
    {
        var bm = Bm;
        if (bm == null) return;
        switch (mTavRow.TargetType)
        {
            case 1:
            case 2:
            {
                var anchor = mTavRow.TargetType == 1 ? Owner.Transform : LegionAnchor;
                // Checked before the pool is asked, so no object is taken out when there is
                // nowhere to put it.
                if (anchor == null) return;
                var obj = bm.CreatePooledObject(mTavRow.ElementTemplate);
                if (obj == null) return;
                SetPlayerOnlyFeedback(obj);
                obj.SetActive(true);
                obj.Transform.LocalScale = Vector3.One;
                obj.Transform.Position = anchor.Position;
                obj.Transform.Forward = anchor.Forward;
                if (Owner.mTarget != null && Owner.mTarget.Exists)
                {
                    // Measured from the caster even when the object stands at the legion. With no
                    // target, or one at the caster's own position, the object keeps the anchor's
                    // facing.
                    var d = Owner.mTarget.Position - Owner.Transform.Position;
                    if (d.LengthSquared() > 1e-12f) obj.Transform.Forward = Vector3.Normalize(d);
                }
                break;
            }
            case 3:
            {
                var obj = bm.CreatePooledObject(mTavRow.ElementTemplate);
                if (obj == null) return;
                // Done before the object is made active, so that unwanted shake or vibration is
                // already off when it starts.
                SetPlayerOnlyFeedback(obj);
                obj.SetActive(true);
                obj.Transform.Position = Owner.mLastTargetPos;
                break;
            }
        }
    }

    /// <summary>
    /// Summons one object per chosen target and hands each its target through TargetAble.
    /// TargetType 5 needs a target that is a BattleActor; with other types a single object is
    /// summoned even if its target is null.
    /// </summary>
    private void SummonManagedObjects()
    {
        var bm = Bm;
        if (bm == null) return;
        // A new record for each cast, shared by all its objects and null when PropertyID is 0.
        // Unlike turretAttr it is passed on, so it cannot be one the next cast overwrites.
        BattleAttribute? attr = mTavRow.PropertyID != 0 ? Formula.InitBattleAttr(mTavRow.PropertyID, 1, 0, 1f) : null;
        var targets = new List<BattleActor?>();
        if (mTavRow.TargetType == 5)
        {
            if (Owner.mTarget is not BattleActor target) return;
            if (mTavRow.TargetNum > 1)
            {
                // A little beyond the attack range: range 10 reaches to 13.5, that distance itself
                // excluded.
                var reach = Owner.GetAttr(EAttrType.ATK_RANGE) * 1.35f;
                var legion = target.Legion;
                if (legion != null)
                {
                    // Takes members in group order, not by nearness, until TargetNum is reached.
                    // The hero is considered last and only if a place is left.
                    foreach (var m in legion.Group)
                    {
                        if (targets.Count >= mTavRow.TargetNum) break;
                        if (SceneTools.DistanceXZ(m.Transform.Position, Owner.Transform.Position) < reach) targets.Add(m);
                    }
                    if (targets.Count < mTavRow.TargetNum && legion.Hero != null
                        && SceneTools.DistanceXZ(legion.Hero.Transform.Position, Owner.Transform.Position) < reach)
                        targets.Add(legion.Hero);
                }
            }
            else targets.Add(target);
        }
        else targets.Add(Owner.mTarget as BattleActor);

        foreach (var t in targets)
        {
            var obj = bm.CreatePooledObject(mTavRow.ElementTemplate);
            if (obj == null) continue;
            SetPlayerOnlyFeedback(obj);
            // The values are told apart by their place in the array, so their order must match
            // what SetTarget reads. They are handed over before SetActive, so the object has its
            // target when it starts.
            obj.GetComponent<TargetAble>()?.SetTarget(new object?[] { attr, t, Owner, mTavRow, 0f });
            obj.SetActive(true);
        }
    }
}
