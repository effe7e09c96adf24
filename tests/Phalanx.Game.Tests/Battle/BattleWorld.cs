/*
 * Sets up a headless battle that tests drive by hand. The constructor replaces static state first
 * (joystick callbacks, AI data, tuning, tables, random seed) and then builds the host, the battle
 * manager and a camera. A test puts in rows with Buff, Skill, Element or Character, makes units
 * and legions, and lets time pass with Frames or Seconds. Tables and tuning are shared through
 * singletons, so a new world takes them over from the one before and only the latest can be relied
 * on. Dispose is empty, since the next constructor does the clearing.
 */
using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Combat;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation.Time;
using Phalanx.Host.Physics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Tests.Battle;

/// <summary>
/// A small running battle: a headless host at 1/30 s frames, a ready battle manager, tables filled by the
/// test, and helpers that make units, bullets and effects from code instead of templates.
/// </summary>
internal sealed class BattleWorld : IDisposable
{
    public readonly HeadlessHost Headless;
    public readonly BattleManager Manager;
    /// <summary>
    /// This same object becomes the CommonData instance in the constructor, so a test can tune the
    /// battle by changing its values here.
    /// </summary>
    public readonly CommonData Tuning = new();

    /// <summary>
    /// The fixed default seed gives the random streams the same start in each run.
    /// </summary>
    public BattleWorld(int seed = 7)
    {
        // These callbacks are static and would otherwise still lead to the objects of an earlier
        // battle.
        Phalanx.Game.Battle.Screens.JoystickPanel.OnBigen = null;
        Phalanx.Game.Battle.Screens.JoystickPanel.OnMove = null;
        Phalanx.Game.Battle.Screens.JoystickPanel.OnEnd = null;
        Phalanx.Game.Battle.Ai.AIDataScriptObj.Instance = new Phalanx.Game.Battle.Ai.AIDataScriptObj();
        VibrateMgr.Requests.Clear();
        BloodSetting.BloodOpen = true;
        BloodSetting.Replacements.Clear();
        // The head-up displays hang on a fresh HUD of the real UI package.
        CommonData.SetInstance(Tuning);
        RandomStreams.Seed(seed);
        var tm = TavManager.GetSingleton();
        // Empty tables keep rows of an earlier test from being found by id. They have to be in
        // place before the row helpers run, which use them without a null check.
        tm.BuffTable = new TavBuffTable();
        tm.SkillTable = new TavSkillTable();
        tm.SkillElementTable = new TavSkillElementTable();
        tm.CharacterTable = new TavCharacterTable();
        Headless = new HeadlessHost();
        // Battle time is the host's frame time multiplied by TimeScale, refreshed as the frame
        // starts. Host reads Headless, so Headless must be assigned before this line.
        Host.FrameStarted += () => CommonDefine.DeltaTime = Host.Clock.DeltaTime * CommonDefine.TimeScale;
        var bmObj = Host.CreateObject("BattleManager");
        Manager = bmObj.AddComponent<BattleManager>();
        // No loading runs here, so the manager is marked ready and unpaused by hand.
        Manager.mIsReady = true;
        Manager.mIsPause = false;
        // A camera above the middle of the field, so that effects near the origin are in view.
        var cam = Host.CreateObject("Main Camera");
        cam.Transform.Position = new Vector3(0, 30, -30);
        cam.Transform.LookAt(Vector3.Zero);
        Manager.MainCamera = cam.AddComponent<Camera>();
        RegisterEffect("Effect_Pri_Born");
        RegisterEffect("Effect_DeadBlood");
    }

    public SceneHost Host => Headless.Host;

    // Nothing outlives the test: what the world set up belongs to its run.
    public void Dispose() { }

    // ----- time -----

    public void Frames(int n) => Headless.StepFrames(n);
    public void Seconds(float s) => Headless.StepSeconds(s);

    // ----- tables -----

    public TavBuffRow Buff(int id, int attr, int effectType, float value, int op = 1, int opType = 0,
        float circle = 0, float span = 0, int attackNum = 0, int hurtNum = 0, int superpose = 0)
    {
        // An op of 1 adds and -1 takes away. An opType of 0 uses the value as it is, while 1 makes
        // it a fraction: 0.5 on a base attack of 100 gives 50. CircleTime is the buff's life in
        // seconds and SpanTime the gap between the actions of a periodic one.
        var row = new TavBuffRow
        {
            ID = id, Attribute = attr, EffectType = effectType, Value = value, OP = op, OPType = opType,
            CircleTime = circle, SpanTime = span, AttackNum = attackNum, HurtNum = hurtNum, superpose = superpose,
        };
        // The row is handed back so that a test can fill further columns, such as DotAttribute,
        // after the call.
        return TavManager.GetSingleton().BuffTable!.Put(row);
    }

    /// <summary>
    /// The elements text names rows made with Element: elements "5" runs the element whose id is 5.
    /// </summary>
    public TavSkillRow Skill(int id, ESkillTriggerType trigger, string elements = "", float cd = 0, float during = 0,
        int priority = 0, float circle = 0, int atkNum = 0, float probability = 0, int rqrTarget = 0, string release = "0")
    {
        var row = new TavSkillRow
        {
            ID = id, TriggerType = (int)trigger, Elements = elements, CD = cd, During = during, Priority = priority,
            CircleTime = circle, ATKNum = atkNum, Probability = probability, RqrTarget = rqrTarget, releaseCondition = release,
        };
        return TavManager.GetSingleton().SkillTable!.Put(row);
    }

    public TavSkillElementRow Element(int id, ESkillBehavior behavior, float triggerTime = 0, int targetType = 1)
    {
        var row = new TavSkillElementRow { ID = id, Behavior = (int)behavior, TriggerTime = triggerTime, TargetType = targetType };
        return TavManager.GetSingleton().SkillElementTable!.Put(row);
    }

    public TavCharacterRow Character(int id, string template, float hp = 100, float atk = 10, float atkSpeed = 1, float range = 5)
    {
        // The one atkSpeed argument fills both AtkFrequency and AtkSpeed, so the two columns agree
        // whichever is read.
        var row = new TavCharacterRow
        {
            ID = id, UnitTemplate = template, HP = hp, Atk = atk, AtkFrequency = atkSpeed, AtkSpeed = atkSpeed, AtkRange = range,
            Skill = "0",
        };
        return TavManager.GetSingleton().CharacterTable!.Put(row);
    }

    // ----- objects -----

    public void RegisterEffect(string name) => Manager.RegisterTemplate(name, h => h.CreateObject(name));

    /// <summary>A hero or soldier with a collider and a normal weapon that fires the given bullet template.</summary>
    public BattleActor Actor(int team, Vector3 pos, EUnitType type = EUnitType.SOLDIER, float hp = 1000, float atk = 100,
        float atkSpeed = 1f, string? bullet = null, bool withAI = false, Action<BattleActor>? setup = null)
    {
        var obj = Host.CreateObject($"unit{team}");
        obj.Tag = BattleUnit.UnitTag;
        obj.Transform.Position = pos;
        obj.AddComponent<SphereCollider>().Radius = 0.5f;
        var gunObj = Host.CreateObject("gun", obj.Transform);
        var gun = new BulletEmitter { BulletTemplate = bullet ?? "", BulletTrajectory = EBulletTrajectory.LINE };
        var actor = new BattleActor { AIOpen = withAI, NormalEmitter = gun };
        // Setup runs before either component is attached, so emitters, sounds and flags it sets
        // are there when the unit joins the scene.
        setup?.Invoke(actor);
        gunObj.AddComponent(gun);
        obj.AddComponent(actor);
        // Initialize gives the unit its team and type first, and the attributes follow once the
        // record is complete. A test that brings a unit back with new attributes uses the same
        // order.
        actor.Initialize(team, type, -1);
        var a = new BattleAttribute();
        a[EAttrType.HP_MAX] = hp;
        a[EAttrType.HP] = hp;
        a[EAttrType.ATK] = atk;
        // This is the time between two shots in seconds, not a rate: 0.5 means a shot every half
        // second.
        a[EAttrType.ATK_SPEED] = atkSpeed;
        // A critical shot does double damage. No critical chance is set, so tests that want one
        // write it themselves.
        a[EAttrType.CRIT_DAMAGE] = 2f;
        a[EAttrType.MOVEMENT] = 3f;
        a[EAttrType.ATK_RANGE] = 10f;
        a[EAttrType.RECURITSPEED] = 1f;
        actor.InitializeBaseAttribut(a);
        return actor;
    }

    /// <summary>A straight bullet template under <paramref name="name"/>.</summary>
    public void BulletTemplate(string name, Action<Bullet>? setup = null)
    {
        // The factory builds a new bullet on each call and runs setup on it, so setup may be
        // called many times. It comes after the defaults and can override them, and before the
        // bullet is attached.
        Manager.RegisterTemplate(name, h =>
        {
            var o = h.CreateObject(name);
            var b = new Bullet { StartVelocity = 30f, MaxVelocity = 30f, LifeRange = 50f, LifeTime = 5f };
            setup?.Invoke(b);
            o.AddComponent(b);
            return o;
        });
    }

    public SceneObject Wall(Vector3 pos, float radius = 0.5f)
    {
        // The environment tag is what sets a wall apart from units, which also carry a sphere
        // collider.
        var o = Host.CreateObject("wall");
        o.Tag = BattleUnit.EnvironmentTag;
        o.Transform.Position = pos;
        o.AddComponent<SphereCollider>().Radius = radius;
        return o;
    }

    public static DamageData Hit(float value, bool absolute = true, BattleUnit? source = null) =>
        new() { DamageValue = value, ValueOrPercentage = absolute, Source = source };

    public BattleLegion Legion(int team, BattleActor hero, Legion kind = Phalanx.Game.Battle.Legion.AI_HERO)
    {
        var o = Host.CreateObject($"legion{team}");
        o.Transform.Position = hero.Transform.Position;
        var l = o.AddComponent<BattleLegion>();
        // The legion learns its team and kind before the hero joins, and the manager receives it
        // only when it has its hero.
        l.Initialize(team, kind);
        l.AddHero(hero);
        Manager.AddLegion(l);
        return l;
    }
}
