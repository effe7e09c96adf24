/*
 * Checks how BattleActor.Hurt turns a hit into lost health, and what follows from it: death, kill
 * credit, recovery, poison ticks and hit effects. Each test opens its own BattleWorld, creates
 * actors that start with 1000 HP, strikes them with BattleWorld.Hit data and steps the world by
 * frames or seconds where timing matters. Tutorial flags, blood settings, vibration requests and
 * the HUD panel are reached through singletons or static members rather than through the world
 * object.
 */
using System.Numerics;
using Phalanx.Game.Audio;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Pickups;
using Phalanx.Game.Tutorial;
using Phalanx.Game.Tutorial.Steps;
using VibrateMgr = Phalanx.Game.Battle.VibrateMgr;

namespace Phalanx.Game.Tests.Battle;

public class DamageTests
{
    /// <summary>
    /// The damage is scaled by 1 minus the avoid-injury value: 100 at 0.25 costs 75, and at -0.5 it
    /// costs 150. A reduction above 1 counts as full immunity, so 1.7 costs nothing. Fractions are
    /// taken of the maximum first, so 0.1 at 0.5 costs 50. Zero and negative amounts leave health
    /// as it was.
    /// </summary>
    [Theory]
    // value, absolute, avoid-injury, expected HP after a hit on 1000
    [InlineData(100f, true, 0f, 900f)]
    [InlineData(100f, true, 0.25f, 925f)]
    [InlineData(100f, true, 1f, 1000f)]
    [InlineData(100f, true, 1.7f, 1000f)]
    [InlineData(100f, true, -0.5f, 850f)]
    [InlineData(0.1f, false, 0f, 900f)]
    [InlineData(0.1f, false, 0.5f, 950f)]
    [InlineData(0f, true, 0f, 1000f)]
    [InlineData(-50f, true, 0f, 1000f)]
    public void Hurt_applies_the_amount_or_fraction_and_the_reduction(float value, bool absolute, float avoid, float expected)
    {
        using var w = new BattleWorld();
        var u = w.Actor(1, Vector3.Zero);
        u.BuffAttrs[EAttrType.AVOID_INJURY] = avoid;

        u.Hurt(BattleWorld.Hit(value, absolute), EDamageTP.Normal, Vector3.Zero);

        Assert.Equal(expected, u.GetBaseAttrs(EAttrType.HP), 3);
        Assert.Equal(EActorState.IDLE, u.GetState());
    }

    [Fact]
    public void A_fraction_is_taken_of_the_effective_maximum_and_recovery_caps_there()
    {
        using var w = new BattleWorld();
        var u = w.Actor(1, Vector3.Zero);
        // The buff adds to the base maximum of 1000, giving 1200. The 0.1 hit therefore costs 120,
        // not 100, and leaves 1080.
        u.BuffAttrs[EAttrType.HP_MAX] = 200f;
        u.BaseAttrs[EAttrType.HP] = 1200f;
        u.BaseAttrs[EAttrType.HP_RECOVER_VALUE] = 0.5f;

        u.Hurt(BattleWorld.Hit(0.1f, absolute: false), EDamageTP.Normal, Vector3.Zero);
        Assert.Equal(1080f, u.GetBaseAttrs(EAttrType.HP), 3);

        // Recovery at 0.5 of the maximum would overshoot in a single step, so ending on exactly
        // 1200 shows the cap includes the buffed part.
        w.Seconds(4f);
        Assert.Equal(1200f, u.GetBaseAttrs(EAttrType.HP), 3);
    }

    [Theory]
    [InlineData("invincible")]
    [InlineData("neutral")]
    [InlineData("ended")]
    [InlineData("dying")]
    public void Ignored_hits_change_no_health(string why)
    {
        using var w = new BattleWorld();
        var team = why == "neutral" ? w.Tuning.UNATK_TEAM : 1;
        var u = w.Actor(team, Vector3.Zero);
        // The buff serves as a probe: its mCurNum goes from 0 to 1 when a hit reaches the on-hit
        // buffs, even if no health is lost.
        w.Buff(50, (int)EAttrType.ATK, effectType: 5, value: 1f, hurtNum: 3);
        u.AddBuff(50, 0f, Vector3.Zero);
        // Starts at a non-zero value so that a reset of the combat timer to 0 can be told apart
        // from an untouched timer.
        u.mLeaveBattleTime = 5f;
        switch (why)
        {
            case "invincible": u.BuffAttrs[EAttrType.INVINCIBLE] = 1f; break;
            case "ended": w.Manager.mIsGameEnd = true; break;
            case "dying": u.mIsDead = true; break;
        }

        u.Hurt(BattleWorld.Hit(100f), EDamageTP.Normal, Vector3.Zero);

        Assert.Equal(1000f, u.GetBaseAttrs(EAttrType.HP));
        if (why == "ended")
        {
            // After the end nothing at all happens, not even the combat timer.
            Assert.Equal(5f, u.mLeaveBattleTime);
            Assert.Equal(0, u.BuffMgr.mBuffDic[50].mCurNum);
        }
        else
        {
            // An ignored hit still counts as combat and fires the on-hit buffs.
            Assert.Equal(0f, u.mLeaveBattleTime);
            Assert.Equal(1, u.BuffMgr.mBuffDic[50].mCurNum);
        }
    }

    /// <summary>
    /// In the tutorial battle a soldier hit for exactly its health drops to 0 yet does not enter
    /// DEAD; it takes 1001 against 1000 to kill it. The player is held at 1 HP there. On the
    /// tutorial map a hit that would kill the player is dropped whole, so 1000 leaves 1000 while
    /// 999 leaves 1. Computer heroes get no such protection on that map.
    /// </summary>
    [Theory]
    // tutorial battle, tutorial map, unit kind, hit, expected HP, dead
    [InlineData(false, false, EUnitType.SOLDIER, 1000f, 0f, true)]
    [InlineData(true, false, EUnitType.SOLDIER, 1000f, 0f, false)]
    [InlineData(true, false, EUnitType.SOLDIER, 1001f, 0f, true)]
    [InlineData(true, false, EUnitType.PLAYER, 5000f, 1f, false)]
    [InlineData(true, false, EUnitType.PLAYER, 400f, 600f, false)]
    [InlineData(false, true, EUnitType.PLAYER, 1000f, 1000f, false)]
    [InlineData(false, true, EUnitType.PLAYER, 999f, 1f, false)]
    [InlineData(false, true, EUnitType.AI_HERO, 1000f, 0f, true)]
    public void Tutorial_rules_keep_the_player_alive(bool inTutorial, bool tutorialMap, EUnitType kind, float hit, float hp, bool dead)
    {
        using var w = new BattleWorld();
        // The flag lives on a singleton, so it is written for every row, false included, and no
        // row inherits the value of the one before.
        TutorialManager.GetSingleton().IsInBattleTutorial = inTutorial;
        // The presence of a refresh manager on the battle manager is what marks the tutorial map
        // in these rows.
        if (tutorialMap) w.Manager.mTutorialRefreshMGR = w.Host.CreateObject("TUTORIALMGR").AddComponent<Tutorial_RefreshMgr>();
        var u = w.Actor(kind == EUnitType.PLAYER ? 12 : 1, Vector3.Zero, kind);

        u.Hurt(BattleWorld.Hit(hit), EDamageTP.Normal, Vector3.Zero);

        Assert.Equal(hp, u.GetBaseAttrs(EAttrType.HP), 3);
        Assert.Equal(dead, u.GetState() == EActorState.DEAD);
    }

    [Fact]
    public void Killing_the_last_computer_hero_as_the_player_credits_the_killer()
    {
        using var w = new BattleWorld();
        var player = w.Actor(12, new Vector3(5, 0, 0), EUnitType.PLAYER);
        var playerLegion = w.Legion(12, player, Legion.PLAYER);
        var hero = w.Actor(3, new Vector3(1, 0, 2), EUnitType.AI_HERO);
        var legion = w.Legion(3, hero);

        // The hit carries the player as its source, and the credit is then looked up by the player
        // legion's Team.
        hero.Hurt(BattleWorld.Hit(5000f, source: player), EDamageTP.Normal, Vector3.Zero);

        Assert.Equal(EActorState.DEAD, hero.GetState());
        // The last computer hero's fall decides the battle and drops no chest.
        Assert.Empty(w.Host.FindObjectsOfType<ChestObj>());
        Assert.Equal(1, w.Manager.KillBoardMgr.GetKillerNote(playerLegion.Team)?.Num);
        Assert.Single(w.Manager.KillBoardMgr.mKillerBoards);
        Assert.Contains(VibrateMgr.Requests, r => r.Tp == VibrateTP.Kill_Hero);
    }

    [Fact]
    public void A_sourceless_kill_gives_nobody_credit()
    {
        using var w = new BattleWorld();
        var hero = w.Actor(3, Vector3.Zero, EUnitType.AI_HERO);
        var legion = w.Legion(3, hero);
        var soldier = w.Actor(3, new Vector3(1, 0, 0));
        legion.AddSolider2Group(soldier);

        // The soldier dies while its hero still stands, then the hero follows, so both kinds of
        // death are covered without a source.
        soldier.Hurt(BattleWorld.Hit(5000f), EDamageTP.Poison, Vector3.Zero);
        hero.Hurt(BattleWorld.Hit(5000f), EDamageTP.Poison, Vector3.Zero);

        Assert.Empty(w.Manager.KillBoardMgr.mKillerBoards);
        Assert.Empty(w.Manager.KillBoardMgr.mKillNotes);
        Assert.Empty(w.Host.FindObjectsOfType<ChestObj>());
        // Requests is read through the type, so this check needs a list with nothing left over
        // from another test.
        Assert.Empty(VibrateMgr.Requests);
    }

    /// <summary>
    /// The hit leaves 880. Each recovery step gives 0.05 of 1000, which is 50, once a second: 930,
    /// then 980, and the next step is cut off at 1000 instead of reaching 1030. The world runs 30
    /// frames to the second, so 59 frames stop just short of the 2 s wait.
    /// </summary>
    [Fact]
    public void Recovery_starts_two_seconds_after_the_last_hit_and_stops_at_the_maximum()
    {
        using var w = new BattleWorld();
        var u = w.Actor(1, Vector3.Zero);
        u.BaseAttrs[EAttrType.HP_RECOVER_VALUE] = 0.05f;
        w.Frames(1);
        u.Hurt(BattleWorld.Hit(120f), EDamageTP.Normal, Vector3.Zero);

        w.Frames(59); // 2 s of combat timer not yet reached on the tick that would heal
        Assert.Equal(880f, u.GetBaseAttrs(EAttrType.HP), 3);
        w.Seconds(1.1f);
        Assert.Equal(930f, u.GetBaseAttrs(EAttrType.HP), 3);
        w.Seconds(1f);
        Assert.Equal(980f, u.GetBaseAttrs(EAttrType.HP), 3);
        w.Seconds(3f);
        Assert.Equal(1000f, u.GetBaseAttrs(EAttrType.HP), 3);
    }

    [Fact]
    public void Poison_hurts_at_once_on_entering_then_every_interval_and_flashes_for_the_player()
    {
        using var w = new BattleWorld();
        w.Tuning.Frequency = 1f;
        w.Tuning.PoisonDmg = 0.1f;
        var circleObj = w.Host.CreateObject("PoisonCircle");
        var circle = circleObj.AddComponent<PoisonCircle>();
        circle.DmgData = new Phalanx.Game.Battle.DamageData { DamageValue = 0.1f, ValueOrPercentage = false };
        circleObj.Transform.Position = Vector3.Zero;
        circle.mCurScale = new Vector3(20f, 20f, 20f);
        var u = w.Actor(12, new Vector3(5, 0, 0), EUnitType.PLAYER);
        w.Frames(30);
        Assert.Equal(1000f, u.GetBaseAttrs(EAttrType.HP));

        // Moving from 5 to 20 units off the centre takes the unit out of the circle. The first hit
        // lands on the very next frame instead of waiting for the interval.
        u.Transform.Position = new Vector3(20, 0, 0);
        w.Frames(1);
        Assert.Equal(900f, u.GetBaseAttrs(EAttrType.HP), 3);
        // The flash is stopped after this look, so the second check can only pass if the later
        // tick starts a new one.
        Assert.True(PoisonFlashing(stop: true));
        w.Frames(29);
        Assert.Equal(900f, u.GetBaseAttrs(EAttrType.HP), 3);
        // The thirtieth frame completes the 1 s Frequency. Health falls from 900 to 800, not 810,
        // because the fraction is of the maximum and not of what is left.
        w.Frames(1);
        Assert.Equal(800f, u.GetBaseAttrs(EAttrType.HP), 3);
        Assert.True(PoisonFlashing(stop: true));
    }

    /// <summary>Whether one of the HUD's two poison flashes plays; with <paramref name="stop"/> it is stopped after the look.</summary>
    private static bool PoisonFlashing(bool stop)
    {
        var v = Phalanx.Game.Battle.Screens.ScenePanel.Instance.view!;
        var playing = false;
        foreach (var t in new[] { v.GetTransition("t0")!, v.GetTransition("t1")! })
        {
            // No early exit here: both flashes must be visited so that neither is left running
            // when stop is set.
            playing |= t.Playing;
            if (stop) t.Stop();
        }
        return playing;
    }

    /// <summary>
    /// Hits land at 0, 0.2 and 0.4 s. The second shows nothing, and the third does although it
    /// comes only 0.2 s after the second, so the pause counts from the last effect shown and a
    /// suppressed hit does not restart it.
    /// </summary>
    [Fact]
    public void Two_hits_a_fifth_of_a_second_apart_show_one_hit_effect()
    {
        using var w = new BattleWorld();
        var made = 0;
        w.Manager.RegisterTemplate("Hit_A", h => { made++; return h.CreateObject("Hit_A"); });
        var u = w.Actor(1, Vector3.Zero, setup: a => a.HitVFXS.Add(new HitVFXData { TP = EDamageTP.Normal, VFXS = { "Hit_A" } }));
        w.Frames(1);

        u.Hurt(BattleWorld.Hit(1f), EDamageTP.Normal, Vector3.Zero);
        w.Seconds(0.2f);
        u.Hurt(BattleWorld.Hit(1f), EDamageTP.Normal, Vector3.Zero);
        Assert.Equal(1, made);
        w.Seconds(0.2f);
        u.Hurt(BattleWorld.Hit(1f), EDamageTP.Normal, Vector3.Zero);
        Assert.Equal(2, made);
    }

    /// <summary>
    /// With blood closed, the effect name is looked up in Replacements before a template is
    /// created, so a hit set to show Blood creates Spark.
    /// </summary>
    [Fact]
    public void Hit_effects_follow_the_blood_setting()
    {
        using var w = new BattleWorld();
        var made = new List<string>();
        foreach (var n in new[] { "Blood", "Spark" })
            w.Manager.RegisterTemplate(n, h => { made.Add(n); return h.CreateObject(n); });
        BloodSetting.BloodOpen = false;
        BloodSetting.Replacements["Blood"] = "Spark";
        BloodSetting.Replacements["Gore"] = "";
        var u = w.Actor(1, Vector3.Zero, setup: a =>
        {
            a.HitVFXS.Add(new HitVFXData { TP = EDamageTP.Normal, VFXS = { "Blood" } });
            a.HitVFXS.Add(new HitVFXData { TP = EDamageTP.Fire, VFXS = { "Gore" } });
        });

        u.Hurt(BattleWorld.Hit(1f), EDamageTP.Normal, Vector3.Zero);
        // Waits longer than the pause between hit effects, so the Fire hit is not silenced merely
        // for coming too soon.
        w.Seconds(0.5f);
        u.Hurt(BattleWorld.Hit(1f), EDamageTP.Fire, Vector3.Zero);

        Assert.Equal(new[] { "Spark" }, made);
    }

    [Fact]
    public void A_dead_unit_stays_dead()
    {
        using var w = new BattleWorld();
        var u = w.Actor(1, Vector3.Zero);
        // DEAD is set directly, without a hit, which shows that SetState itself refuses to leave
        // it.
        u.SetState(EActorState.DEAD);
        u.SetState(EActorState.IDLE);
        Assert.Equal(EActorState.DEAD, u.GetState());
    }
}
