/*
 * Fires a unit's two weapons and runs its side of skill casting. While the unit is in ATTACK,
 * CheckState calls either Attack or SkillWeaponAttack each frame; both advance the same mShootTime
 * and fill the same mDamageData before passing it to their emitter. Skill bullets take a rented
 * record instead. A skill with a duration becomes mCurSkill and holds the unit in SKILL until
 * Skilling has counted mSkillState down, while an instant one leaves the state alone.
 */
using System.Numerics;
using Phalanx.Game.Audio;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Tutorial;
using Phalanx.Host.Randomness;

namespace Phalanx.Game.Battle;

// Normal attacks, the skill weapon, skill bullets and the unit's side of skill casting.
public partial class BattleActor
{
    /// <summary>
    /// Enters LOCK instead of ATTACK during a reload, so CheckState keeps the unit turned to its
    /// target without shooting.
    /// </summary>
    public bool EnterAttackState()
    {
        if (IsReloading())
        {
            SetState(EActorState.LOCK);
            return false;
        }
        SetState(EActorState.ATTACK);
        return true;
    }

    /// <summary>
    /// Also runs as the normal weapon's reload-start hook, so the start of a reload drops the
    /// target and puts the unit in IDLE.
    /// </summary>
    public void StopAttack()
    {
        SetState(EActorState.IDLE);
        ResetTarget();
        ShootSFXObj?.Pause(0.02f);
    }

    public bool IsReloading() => NormalEmitter != null && NormalEmitter.IsInReloading();

    private bool TargetUsable => mTarget != null && mTarget.Exists;

    public void Attack()
    {
        if (!TargetUsable || IsReloading()) return;
        var target = mTarget!;
        FaceGround(target.Position - Transform.Position);
        mLeaveBattleTime = 0f;
        mShootTime += CommonDefine.DeltaTime;
        // ATK_SPEED is the time between shots, so a larger value shoots slower: at 0.5 with frames
        // of 0.25 seconds, every second frame shoots. Time beyond the interval is dropped, not
        // carried over.
        if (mShootTime < GetAttr(EAttrType.ATK_SPEED)) return;
        mShootTime = 0f;
        BuffMgr.TriggerBuff(BuffTriggerType.ATK);
        SkillMgr.TriggerSkill(ESkillTriggerType.ATK_INTERVAL);
        SkillMgr.TriggerSkill(ESkillTriggerType.ATK_PROBABILITY);
        SkillMgr.TriggerSkill(ESkillTriggerType.TIME_INTERVAL_WHEN_ATK);
        // The triggers above may have started a skill. The normal shot is then skipped, although
        // its interval is already spent.
        if (SkillMgr.IsRunningSkill()) return;
        FillShotDamage(fromSkill: false);
        NormalEmitter?.Shoot(FlatDirTo(target), mDamageData, target, Vector3.Zero, false, true);
        if (ShootSFXObj is null or { Destroyed: true })
        {
            if (!string.IsNullOrEmpty(ShootSFX)) ShootSFXObj = AudioMgr.PlayAttached(ShootSFX, Transform, ShootSFXObj);
        }
        else if (!ShootSFXObj.IsPlaying) ShootSFXObj.Play();
        mRecoverTime = 0f;
        if (TutorialManager.GetSingleton().IsInBattleTutorial)
            GameEvents.TutorialLegionAttack.Raise(target.Team);
    }

    /// <summary>
    /// Works like Attack, but takes its interval from the skill's row, ignores the normal weapon's
    /// reload and sets off no attack triggers.
    /// </summary>
    public void SkillWeaponAttack()
    {
        if (!TargetUsable) return;
        var target = mTarget!;
        FaceGround(target.Position - Transform.Position);
        mLeaveBattleTime = 0f;
        mShootTime += CommonDefine.DeltaTime;
        if (mShootTime < SKillWeaponAtkItv) return;
        mShootTime = 0f;
        FillShotDamage(fromSkill: true);
        SkillEmitter?.Shoot(FlatDirTo(target), mDamageData, target, Vector3.Zero, false, true);
        mRecoverTime = 0f;
    }

    private Vector3 FlatDirTo(BattleUnit target)
    {
        // Height is removed so the shot flies level. A target straight above or below leaves no
        // direction to normalize, so the unit's facing is used.
        var d = target.Position - Transform.Position;
        d.Y = 0;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : Transform.Forward;
    }

    /// <summary>Fills the one record every normal and skill-weapon shot of this unit shares.</summary>
    private void FillShotDamage(bool fromSkill)
    {
        mDamageData.DamageValue = GetAttr(EAttrType.ATK);
        mDamageData.ValueOrPercentage = true;
        // The record still holds the last shot's result, so the flag must be cleared before the
        // new roll.
        mDamageData.IsCrited = false;
        ApplyCritical(mDamageData);
        mDamageData.Source = this;
        mDamageData.IsFromSkill = fromSkill;
    }

    internal void ApplyCritical(DamageData d)
    {
        // With CRIT_RATE 0.2 a draw of 0.15 is critical, and 10 damage at CRIT_DAMAGE 1.5 becomes
        // 15. A positive CRIT_LIMIT forces a critical, yet the draw comes first and so is made
        // either way, which keeps the rules stream's count of draws the same.
        if (RandomStreams.Rules.Value < GetAttr(EAttrType.CRIT_RATE) || GetAttr(EAttrType.CRIT_LIMIT) > 0f)
        {
            d.DamageValue *= GetAttr(EAttrType.CRIT_DAMAGE);
            d.IsCrited = true;
        }
    }

    /// <summary>
    /// Calling this again restarts the weapon's time rather than adding to it. mShootTime is kept,
    /// so the first skill shot can come before a full interval has passed.
    /// </summary>
    public void ChangeToSkillWeapon(SkillElement element)
    {
        SkillWeaponFixTimer = element.mTavRow.RemainTime;
        SKillWeaponAtkItv = element.mTavRow.ShootItv;
        SkillWeaponTimer = 0f;
        UseSkillWeapon = true;
        ShootSFXObj?.Pause(0.02f);
    }

    public void ChangeToNormalWeapon()
    {
        UseSkillWeapon = false;
        SkillEmitter?.StopShoot();
    }

    /// <summary>
    /// Counts in whatever state the unit is in, so the weapon's time also runs out while it is not
    /// shooting.
    /// </summary>
    private void UpdateSkillWeaponTimer()
    {
        if (!UseSkillWeapon) return;
        SkillWeaponTimer += CommonDefine.DeltaTime;
        if (SkillWeaponTimer >= SkillWeaponFixTimer)
        {
            UseSkillWeapon = false;
            SkillEmitter?.StopShoot();
        }
    }

    public void ShootSkillBullet(SkillElement element)
    {
        var row = element.mTavRow;
        var d = DamageData.Rent();
        // PercentageDamage 1.5 with ATK 20 and FixDamage 5 gives 35 before the critical roll.
        d.DamageValue = row.PercentageDamage * GetAttr(EAttrType.ATK) + row.FixDamage;
        d.ValueOrPercentage = true;
        ApplyCritical(d);
        d.Source = this;
        d.IsFromSkill = true;
        // The cast holds its record while it shoots; what shot nothing gives it straight back.
        d.Hold();
        if (TargetUsable)
        {
            // Unlike FlatDirTo this keeps the height difference, so the bullet aims up or down at
            // its target.
            var dir = mTarget!.Position - Transform.Position;
            dir = dir.LengthSquared() > 1e-12f ? Vector3.Normalize(dir) : Transform.Forward;
            SkillEmitter?.Shoot(dir, d, mTarget, mTarget.Position, false, false);
        }
        else
        {
            SkillEmitter?.Shoot(Transform.Forward, d, null, mLastTargetPos, false, false);
        }
        d.Release();
        mRecoverTime = 0f;
    }

    // ----- skill casting -----

    public void AddSkill(int id) => SkillMgr.AddSkill(id);

    /// <summary>
    /// A skill with a duration replaces a running one only at a strictly higher level, so equal
    /// levels are refused. Instant skills pass because ExcuteSkill runs them without touching the
    /// current cast.
    /// </summary>
    public bool CanExcuteSkill(Skill? skill)
    {
        if (skill == null) return false;
        if (mSkillState > 0f && mCurSkill != null && skill.GetDuringTime() > 0f)
            return skill.GetPositiveLevel() > mCurSkill.GetPositiveLevel();
        return true;
    }

    public bool CanUseSkill(int id)
    {
        var skill = SkillMgr.GetSkill(id);
        if (skill == null || !CanExcuteSkill(skill)) return false;
        if (skill.GetSkillTab().RqrTarget == 1 && !(TargetUsable && mTarget!.CanBeAttack())) return false;
        return true;
    }

    public bool CanUseActSkills(ref List<int> list)
    {
        list.Clear();
        // By index: walking the read-only list with foreach would box its enumerator at every check.
        var act = SkillMgr.ActSkills;
        for (int i = 0; i < act.Count; i++)
        {
            var (id, skill) = act[i];
            if (!CanExcuteSkill(skill)) continue;
            if (skill.GetSkillTab().RqrTarget == 1 && !(TargetUsable && mTarget!.CanBeAttack())) continue;
            list.Add(id);
        }
        return list.Count > 0;
    }

    /// <summary>
    /// Tries the first castable skill whose releaseCondition contains the trigger, so the order of
    /// ActSkills sets the priority. True means a skill was tried; what TriggerSkill returned is
    /// only logged.
    /// </summary>
    public bool AITriggerSkill(EAITriggerType tp)
    {
        CanUseActSkills(ref ids);
        foreach (var id in ids)
        {
            var skill = SkillMgr.GetSkill(id);
            if (skill == null) continue;
            if (Array.IndexOf(BattleSkillChoice.Ids(skill.GetSkillTab().releaseCondition), (int)tp) < 0) continue;
            var result = SkillMgr.TriggerSkill(id);
            if (DebugTools.DebugOpen)
                DebugTools.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                    "ID=> {0} AI_PLAYER USE SKILL : {1} ---- {2} ", Team, id, result));
            return true;
        }
        return false;
    }

    public bool UseSkill(int id) => SkillMgr.TriggerSkill(id);

    public void ExcuteSkill(Skill skill)
    {
        var during = skill.GetDuringTime();
        if (during > 0f)
        {
            // The running skill is broken while mCurSkill still refers to it, before the new one
            // takes its place.
            if (mSkillState > 0f) mCurSkill?.Break();
            mCurSkill = skill;
            skill.Excute();
            mSkillState = during;
            SetState(EActorState.SKILL);
        }
        else
        {
            skill.Excute();
        }
    }

    public float GetSkillDuring() => mSkillState;

    /// <summary>
    /// Called only in the SKILL state, so the cast's time stands still in other states. A result at
    /// or below zero is what CanExcuteSkill reads as no cast running.
    /// </summary>
    private void Skilling()
    {
        mSkillState -= CommonDefine.DeltaTime;
        if (mSkillState <= 0f) SetState(EActorState.IDLE);
        if (TargetUsable) FaceGround(mTarget!.Position - Transform.Position);
    }
}
