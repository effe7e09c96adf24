/*
 * Checks how a BattleLegion arranges, sizes, moves and rates its group. LegionWith builds a hero
 * with a number of followers, and AddSolider2Group and RemoveFromGroup then drive the slots, camp
 * circle and speed that the tests read back. Tuning values read while the legion is built must be
 * set before LegionWith is called. Movement is tested through the joystick, either by its panel
 * action or by calling JoyStickMove directly.
 */
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Screens;
using Phalanx.Game.Foundation;
using Phalanx.Game.Ui;
using System.Numerics;

namespace Phalanx.Game.Tests.Battle;

public class FormationTests
{
    /// <summary>
    /// Followers need their AI, because a slot is read from AIBehavior.FollowBP. A lower q places
    /// the follower further forward.
    /// </summary>
    private static BattleActor Follower(BattleWorld w, int team, int q = 0, int big = -1)
    {
        var a = w.Actor(team, Vector3.Zero, withAI: true);
        a.Q = q;
        a.BigSoldierAttrID = big;
        return a;
    }

    private static BattleLegion LegionWith(BattleWorld w, int n, Legion kind = Legion.AI_HERO)
    {
        var team = kind == Legion.PLAYER ? 12 : 4;
        var l = w.Legion(team, w.Actor(team, Vector3.Zero, kind == Legion.PLAYER ? EUnitType.PLAYER : EUnitType.AI_HERO, withAI: true), kind);
        // Each recruit must be accepted, so a test cannot go on with fewer followers than it asked
        // for.
        for (int i = 0; i < n; i++) Assert.True(l.AddSolider2Group(Follower(w, team)));
        return l;
    }

    /// <summary>
    /// Rows are the followers divided by the columns, rounded up, plus one for the hero: 25 in 4
    /// columns need 7 + 1 = 8, while 26 in 5 need 6 + 1 = 7. GetCurRow returns the number of
    /// columns despite its name.
    /// </summary>
    [Theory]
    [InlineData(15, 3, 6)]
    [InlineData(16, 4, 5)]
    [InlineData(25, 4, 8)]
    [InlineData(26, 5, 7)]
    [InlineData(45, 6, 9)]
    [InlineData(46, 7, 8)]
    public void Columns_grow_with_the_follower_count_and_rows_cover_them_plus_the_hero(int n, int columns, int rows)
    {
        using var w = new BattleWorld();
        var l = LegionWith(w, n);
        Assert.Equal(columns, l.GetCurRow());
        Assert.Equal(rows, l.mTotalRow);
    }

    [Fact]
    public void Seven_followers_fill_two_rows_of_three_and_centre_the_last_one_behind_the_hero()
    {
        using var w = new BattleWorld();
        w.Tuning.gap = 2f;
        var l = LegionWith(w, 7);

        // Three rows for seven followers plus the hero's make four. With a gap of 2 and the block
        // centred on the legion, the rows lie at z = 3, 1, -1 and -3.
        Assert.Equal(4, l.mTotalRow);
        Assert.Equal(new Vector3(0, 0, 3), l.Hero!.AIBehavior!.FollowBP.Offset);
        var offsets = l.Group.Select(m => m.AIBehavior!.FollowBP.Offset).ToArray();
        Assert.Equal(new[]
        {
            new Vector3(-2, 0, 1), new Vector3(0, 0, 1), new Vector3(2, 0, 1),
            new Vector3(-2, 0, -1), new Vector3(0, 0, -1), new Vector3(2, 0, -1),
            new Vector3(0, 0, -3),
        }, offsets);
    }

    [Fact]
    public void Lighter_soldiers_stand_in_front_and_among_equals_the_latest_recruit_leads()
    {
        using var w = new BattleWorld();
        var l = LegionWith(w, 0);
        // Recruited first but with the higher Q, so it has to end up behind both lighter soldiers.
        var heavy = Follower(w, 4, q: 5);
        var first = Follower(w, 4);
        var last = Follower(w, 4);
        l.AddSolider2Group(heavy);
        l.AddSolider2Group(first);
        l.AddSolider2Group(last);

        Assert.Equal(new[] { last, first, heavy }, l.Group);
        l.RemoveFromGroup(last);
        Assert.Equal(new[] { first, heavy }, l.Group);
    }

    [Fact]
    public void Slots_turn_with_the_legions_direction_and_follow_its_position()
    {
        using var w = new BattleWorld();
        w.Tuning.gap = 2f;
        var l = LegionWith(w, 3);
        l.Transform.Position = new Vector3(10, 0, 10);
        l.mMoveDir = new Vector3(1, 0, 0);
        // Turns the stored slot offsets into world positions, so it has to come after the new
        // position and direction are set.
        l.UpateQZPoints();

        // Ahead (+z in the legion's frame) is +x in the world; the soldier row's right (+x) becomes −z.
        AssertNear(new Vector3(11, 0, 10), l.Hero!.AIBehavior!.FollowBP.NextPos);
        // The first follower's offset (-2, 0, -1) turns into (-1, 0, 2) in the world, and adding
        // the legion's position gives (9, 0, 12).
        AssertNear(new Vector3(9, 0, 12), l.Group[0].AIBehavior!.FollowBP.NextPos);
        AssertNear(new Vector3(9, 0, 8), l.Group[2].AIBehavior!.FollowBP.NextPos);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The step is the whole part of the square root when growing: 8 followers give 2 and 9 give 3.
    /// Shrinking lags behind: going back to 8 keeps step 3, and only at 4, the next lower square,
    /// does it return to 2.
    /// </summary>
    [Fact]
    public void The_camp_grows_only_at_square_counts_and_keeps_its_size_until_the_next_lower_square()
    {
        using var w = new BattleWorld();
        w.Tuning.CampBaseLenght = 4f;
        w.Tuning.CampOneLength = 2f;
        var l = LegionWith(w, 8);
        Assert.Equal((4f, 2), (l.CatchR, l.CircleIdx));

        var ninth = Follower(w, 4);
        l.AddSolider2Group(ninth);
        Assert.Equal((5f, 3), (l.CatchR, l.CircleIdx));
        // The drawn circle is as wide as twice the catch radius: 2 × 5 = 10 once the UI scale is
        // applied.
        Assert.Equal(10f, l.ArmyHeadUI!.mCircle!.Width * UIManager.UIScale, 3);

        l.RemoveFromGroup(ninth);
        Assert.Equal((5f, 3), (l.CatchR, l.CircleIdx));
        // Index 0 is taken each time because the list closes up after a removal; four removals
        // bring 8 followers down to 4.
        for (int i = 0; i < 4; i++) l.RemoveFromGroup(l.Group[0]);
        Assert.Equal((4f, 2), (l.CatchR, l.CircleIdx));
    }

    /// <summary>
    /// Each camp step above the first takes Mov off a factor of 1: 9 followers are step 3, so 1 - 2
    /// × 0.1 = 0.8. At 36 the sum would be 0.5, and MinMov holds it at 0.6.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]
    [InlineData(9, 0.8f)]
    [InlineData(36, 0.6f)]
    public void Bigger_camps_march_slower_down_to_the_floor(int n, float speed)
    {
        using var w = new BattleWorld();
        w.Tuning.Mov = 0.1f;
        w.Tuning.MinMov = 0.6f;
        var l = LegionWith(w, n);
        Assert.Equal(speed, l.LegionSpeed, 4);
    }

    [Fact]
    public void A_joystick_legion_moves_at_the_camp_factor_twice_over()
    {
        using var w = new BattleWorld();
        w.Tuning.Mov = 0.1f;
        w.Tuning.MinMov = 0.6f;
        var l = LegionWith(w, 9, Legion.PLAYER);
        var start = l.Transform.Position;
        JoystickPanel.JoysticAction!(JoysticState.Move, new Vector2(0, 1));
        w.Seconds(1f);
        JoystickPanel.JoysticAction!(JoysticState.End, Vector2.Zero);

        // Hero speed 3 × 0.8 × 0.8.
        Assert.Equal(1.92f, Vector3.Distance(start, l.Transform.Position), 1);
        // Releasing the stick does not change the state at once; the legion reports STOP only
        // after the next frame.
        Assert.Equal(LegionMoveState.MOVE, l.GetMoveState());
        w.Frames(1);
        Assert.Equal(LegionMoveState.STOP, l.GetMoveState());
    }

    /// <summary>
    /// For a heading h the ground direction is x·cos h + y·sin h along X and y·cos h - x·sin h
    /// along Z. At 45 degrees a stick pushed right gives (0.7071, -0.7071). The camera's 55 degree
    /// pitch must not shorten the result.
    /// </summary>
    [Theory]
    // camera heading, stick, ground direction: the stick turns with the camera looking down on the field
    [InlineData(45f, 0f, 1f, 0.7071f, 0.7071f)]
    [InlineData(45f, 1f, 0f, 0.7071f, -0.7071f)]
    [InlineData(0f, 0f, 1f, 0f, 1f)]
    [InlineData(0f, -1f, 0f, -1f, 0f)]
    [InlineData(-90f, 0f, 1f, -1f, 0f)]
    [InlineData(180f, 0.6f, 0.8f, -0.6f, -0.8f)]
    public void The_joystick_is_turned_onto_the_ground_by_the_cameras_heading(float yaw, float x, float y, float dx, float dz)
    {
        using var w = new BattleWorld();
        w.Manager.MainCamera!.Transform.EulerAngles = new Vector3(55f, yaw, 0f);
        var l = LegionWith(w, 0, Legion.PLAYER);
        l.JoyStickMove(JoysticState.Move, new Vector2(x, y));
        Assert.Equal(dx, l.mMoveDir.X, 3);
        Assert.Equal(dz, l.mMoveDir.Z, 3);
        Assert.Equal(dx, l.Transform.Forward.X, 3);
        Assert.True(l.mIsMoveing);
    }

    [Fact]
    public void A_full_legion_offered_a_big_soldier_names_it_twice_but_keeps_its_count()
    {
        using var w = new BattleWorld();
        w.Tuning.MAX_GROUPNUM = 1;
        var l = LegionWith(w, 1, Legion.PLAYER);
        var heard = new List<string>();
        // The listeners are attached after the legion is built, so the recruit added by LegionWith
        // is not heard. AddSoldierNum is listened to so that its absence from the list proves the
        // count was not raised.
        GameEvents.EatBigSoldier.Listen(_ => heard.Add("EatBigSoldier"));
        GameEvents.EatSolider.Listen(_ => heard.Add("EatSolider"));
        GameEvents.AddSoldierNum.Listen(_ => heard.Add("AddSoldierNum"));
        var big = w.Actor(3000, Vector3.Zero);
        big.BigSoldierAttrID = 201;

        Assert.False(l.AddSolider2Group(big));

        Assert.Equal(new[] { "EatBigSoldier", "EatSolider" }, heard);
        Assert.Single(l.Group);
    }

    [Fact]
    public void Fighting_power_follows_current_health()
    {
        using var w = new BattleWorld();
        w.Character(101, "x", hp: 1000);
        var l = LegionWith(w, 2);
        // Health is set on the hero too, since it counts towards the total: three units at full
        // health give 100 each, and halving one takes off 50.
        foreach (var m in l.Group.Append(l.Hero!)) m.BaseAttrs[EAttrType.HP] = 1000f;
        Assert.Equal(300, l.CountBattleFight());
        l.Group[0].BaseAttrs[EAttrType.HP] = 500f;
        Assert.Equal(250, l.CountBattleFight());
        Assert.Equal(250, l.CaculateGroupBatteFight());
    }
}
