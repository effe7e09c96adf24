/*
 * Covers the truce that opens a battle: rivals leave the player alone and the player's hero holds
 * its fire, while rivals may fight each other. Field sets up three legions and begins the truce,
 * Tick steps the world together with its manager, and Aims and Hunts tell whom a legion is after.
 * The truce ends by running out, or with a single rival once the player hurts it. Further tests
 * follow the countdown caption in a full MeasuredBattle and check which blows take health.
 */
using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Ai;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.DevTools;

namespace Phalanx.Game.Tests.Battle;

public class OpeningTruceTests
{
    private const float Truce = 30f;

    /// <summary>The player's legion at the middle and two rival legions beside it, in reach of its hero (a reach of 10)
    /// and, unless <paramref name="apart"/>, of each other.</summary>
    private static (BattleLegion Player, BattleLegion Rival, BattleLegion Other) Field(BattleWorld w, bool apart = false)
    {
        var player = w.Legion(BattleUnit.PlayerTeam, w.Actor(BattleUnit.PlayerTeam, Vector3.Zero, EUnitType.PLAYER, withAI: true), Legion.PLAYER);
        var rival = w.Legion(2, w.Actor(2, new Vector3(4, 0, 0), EUnitType.AI_HERO, withAI: true));
        // The rivals stand about 5.7 from each other by default. When apart they are 11 from each
        // other, beyond a reach of 10, yet 4 and 7 from the player.
        var other = w.Legion(3, w.Actor(3, apart ? new Vector3(-7, 0, 0) : new Vector3(0, 0, 4), EUnitType.AI_HERO, withAI: true));
        w.Manager.Truce.Begin(Truce);
        return (player, rival, other);
    }

    /// <summary>
    /// Turns seconds into whole frames at 30 a second, so 29 seconds are 870 frames, and updates
    /// the manager after each one.
    /// </summary>
    private static void Tick(BattleWorld w, float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds * 30f); i++)
        {
            w.Frames(1);
            w.Manager.OnUpdate();
        }
    }

    /// <summary>
    /// True when the hero's present target is a unit of the other legion; no target, or one that is
    /// not a BattleActor, counts as false.
    /// </summary>
    private static bool Aims(BattleLegion from, BattleLegion at) => from.Hero!.mTarget is BattleActor t && t.Legion == at;

    /// <summary>
    /// The "or" joins two state patterns, so the target must match in both Pursuit and Attack.
    /// </summary>
    private static bool Hunts(BattleLegion from, BattleLegion at) =>
        from.AI!.fsm.AImdw.MTarget1 == at && from.AI.fsm.GetCurStateID() is FSMStateID.Pursuit or FSMStateID.Attack;

    [Fact]
    public void A_rival_beside_a_standing_player_leaves_it_alone_until_the_truce_ends()
    {
        using var w = new BattleWorld();
        var (player, rival, other) = Field(w);

        Tick(w, Truce - 1f);
        Assert.True(w.Manager.Truce.Holds);
        Assert.False(Aims(rival, player) || Hunts(rival, player), "a rival turned on the player during the truce");
        Assert.False(Aims(player, rival) || Aims(player, other), "the player's hero opened fire during the truce");
        // The rivals still fight each other.
        Assert.True(Aims(rival, other) || Aims(other, rival));

        Tick(w, 2f);
        Assert.False(w.Manager.Truce.Holds);
        // Which hero fires first is left open; one aim between the player and a rival is enough.
        Assert.True(Aims(rival, player) || Aims(other, player) || Aims(player, rival) || Aims(player, other));
    }

    [Fact]
    public void A_ladder_battle_opens_in_the_truce_counts_its_last_seconds_down_on_the_hud_and_ends_it_at_half_a_minute()
    {
        var battle = MeasuredBattle.Open(seed: 1, stage: 0);
        try
        {
            var truce = battle.Manager.Truce;
            var caption = ScenePanel.Instance.TruceTimeText!;
            Assert.Equal(Truce, truce.Left, 1);
            // Runs whole frames and stops at the first one at or below the given time left.
            void Until(float left) { while (truce.Left > left) battle.Frame(); }
            Until(10f);
            Assert.Equal(0f, caption.Alpha);
            Until(3.5f);
            Assert.Equal(1f, caption.Alpha);
            // With at most 3.5 seconds left the caption still says 4, as a count rounded up does.
            Assert.Contains("4", caption.DisplayText);
            Until(0f);
            // One more frame lets the caption follow the end of the truce.
            battle.Frame();
            Assert.False(truce.Holds);
            Assert.Equal(0f, caption.Alpha);
        }
        finally { battle.Close(); }
    }

    [Fact]
    public void A_rival_the_player_strikes_during_the_truce_may_turn_on_it_while_the_others_still_may_not()
    {
        using var w = new BattleWorld();
        // Out of each other's reach, the rivals have only the player to turn on, so a quiet rival
        // is held back by the truce and not busy elsewhere.
        var (player, rival, other) = Field(w, apart: true);
        Tick(w, 1f);
        Assert.False(Aims(rival, player) || Aims(other, player));

        rival.Hero!.Hurt(BattleWorld.Hit(10f, source: player.Hero), EDamageTP.Normal, Vector3.Zero);
        Tick(w, 1f);

        Assert.True(w.Manager.Truce.Holds);
        Assert.True(Aims(rival, player) || Hunts(rival, player), "the struck rival did not turn on the player");
        Assert.False(Aims(other, player) || Hunts(other, player), "a rival the player left alone turned on it");
    }

    /// <summary>
    /// One blow carries no damage and the other meets an invincible hero, so neither breaks the
    /// truce with that rival.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(10f, true)]
    public void Only_a_player_blow_that_can_hurt_ends_the_truce_with_that_rival(float damage, bool invincible)
    {
        using var w = new BattleWorld();
        var (player, rival, _) = Field(w, apart: true);
        if (invincible) rival.Hero!.BuffAttrs[EAttrType.INVINCIBLE] = 1f;
        rival.Hero!.Hurt(BattleWorld.Hit(damage, source: player.Hero), EDamageTP.Normal, Vector3.Zero);
        Assert.True(w.Manager.Truce.Spares(BattleUnit.PlayerTeam, rival.Team));
    }

    public enum Blow { RivalOnPlayer, RivalOnRival, PlayerOnRival, StruckRivalOnPlayer, SourcelessOnPlayer }

    [Theory]
    [InlineData(Blow.RivalOnPlayer, true, false)]
    [InlineData(Blow.RivalOnPlayer, false, true)]
    [InlineData(Blow.RivalOnRival, true, true)]
    [InlineData(Blow.PlayerOnRival, true, true)]
    [InlineData(Blow.StruckRivalOnPlayer, true, true)]
    // The poison and the map's hazards are nobody's side.
    [InlineData(Blow.SourcelessOnPlayer, true, true)]
    public void A_blow_lands_unless_a_rival_the_player_left_alone_deals_it_to_the_player_during_the_truce(Blow blow, bool truce, bool lands)
    {
        using var w = new BattleWorld();
        var (player, rival, other) = Field(w);
        // Ends the truce directly, so no time passes in which the legions could move or strike.
        if (!truce) w.Manager.Truce.End();
        // This first blow breaks the truce for that rival alone. It lands on the rival, so the
        // player's health, measured below, is untouched.
        if (blow == Blow.StruckRivalOnPlayer) rival.Hero!.Hurt(BattleWorld.Hit(1f, source: player.Hero), EDamageTP.Normal, Vector3.Zero);
        var (source, victim) = blow switch
        {
            Blow.RivalOnPlayer or Blow.StruckRivalOnPlayer => (rival.Hero, player.Hero!),
            Blow.RivalOnRival => (rival.Hero, other.Hero!),
            Blow.PlayerOnRival => (player.Hero, rival.Hero!),
            _ => ((BattleActor?)null, player.Hero!),
        };
        var before = victim.GetBaseAttrs(EAttrType.HP);

        victim.Hurt(BattleWorld.Hit(100f, source: source), EDamageTP.Normal, Vector3.Zero);

        // A blow that lands takes its full 100; a blocked one leaves health as it was.
        Assert.Equal(lands ? before - 100f : before, victim.GetBaseAttrs(EAttrType.HP), 3);
    }
}
