/*
 * Checks the shrinking poison circle in a simulated battle: its timed phases, its countdown text,
 * its inside/outside test, the damage it deals and the marker that depends on the camera. Each
 * test builds a BattleWorld first and then calls PoisonCircle.Init, whose circle the static query
 * also consults until its scene object is destroyed. Timing tests step the circle by hand through
 * Run, while the others set mCurScale directly to fix its size. That scale is a diameter, so 20
 * means a radius of 10.
 */
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Screens;
using System.Numerics;

namespace Phalanx.Game.Tests.Battle;

public class PoisonCircleTests
{
    /// <summary>Runs the circle's phase step once a frame, as the battle tick does.</summary>
    private static void Run(BattleWorld w, PoisonCircle c, float seconds, Action? each = null)
    {
        // Thirty steps make one second; rounding keeps float error in a product such as 6.8 × 30
        // from dropping a frame.
        var n = (int)MathF.Round(seconds * 30f);
        for (int i = 0; i < n; i++)
        {
            w.Frames(1);
            c.OnUpdate();
            each?.Invoke();
        }
    }

    [Fact]
    public void With_the_defaults_the_circle_waits_shrinks_through_three_phases_and_then_stays()
    {
        using var w = new BattleWorld();
        var c = PoisonCircle.Init()!;
        Assert.Equal(w.Manager.BattleCenter, c.Transform.Position);
        Assert.Equal(90f, c.PoisonRadius);

        // Stops just short of the 15-second first wait, so the next 20.1 seconds hold about 20
        // seconds of shrinking.
        Run(w, c, 14.9f);
        Assert.Equal(90f, c.PoisonRadius);
        Run(w, c, 20.1f);
        Assert.Equal(60f, c.PoisonRadius, 0);     // 180 − 3 × 20 in diameter
        // At 3 units a second, going from diameter 180 to 60 takes 40 seconds. This run passes
        // that mark by about a second, which shows that the size stops at its target and dataIndex
        // moves on.
        Run(w, c, 21f);
        Assert.Equal((30f, 1), (c.PoisonRadius, c.dataIndex));
        // The wait, then 20 units of diameter at 3 a second, about 6.7 seconds.
        Run(w, c, 10f + 6.8f);
        Assert.Equal((20f, 2), (c.PoisonRadius, c.dataIndex));
        Run(w, c, 5f + 6.8f);
        Assert.Equal((10f, 3), (c.PoisonRadius, c.dataIndex));
        Run(w, c, 30f);
        Assert.Equal((10f, 3), (c.PoisonRadius, c.dataIndex));
        Assert.Equal(new Vector3(20, 20, 20), c.Transform.GetChild(0).LocalScale);
    }

    [Fact]
    public void A_short_wait_is_raised_to_the_warning_time_and_the_warning_counts_down_to_hidden()
    {
        using var w = new BattleWorld();
        var c = PoisonCircle.Init()!;
        c.arrDelayTime = new[] { 3f };
        c.arrTargetRadius = new[] { 80f };
        // Run again because Init has already set the circle up with the default arrays; timeLeft
        // then comes from the new ones.
        c.InitData();
        Assert.Equal(5f, c.timeLeft);

        var shown = new List<int>();
        Run(w, c, 6f, () =>
        {
            var t = ScenePanel.Instance.PoisonCircleTimeText!.GetVar("time");
            var v = t == null ? -1 : int.Parse(t, System.Globalization.CultureInfo.InvariantCulture);
            // Keeps a value only when it differs from the last, so the many frames within one
            // second give one entry; -1 stands for text not set yet.
            if (v >= 0 && (shown.Count == 0 || shown[^1] != v)) shown.Add(v);
        });
        Assert.Equal(new[] { 4, 3, 2, 1, 0 }, shown);
    }

    [Fact]
    public void The_end_of_battle_slow_down_slows_the_shrinking_to_a_fifth()
    {
        using var w = new BattleWorld();
        var c = PoisonCircle.Init()!;
        // A negative time left skips the wait, so shrinking begins at once.
        c.timeLeft = -1f;
        w.Host.Clock.TimeScale = 0.2f;
        Run(w, c, 1f);
        // One second at full speed would give 177; at a fifth it gives 179.4.
        Assert.Equal(180f - 3f * 0.2f, c.mCurScale.X, 2);
    }

    [Theory]
    [InlineData(10f, 0f, 0f, false)]     // on the edge: safe
    [InlineData(10.01f, 0f, 0f, true)]
    [InlineData(6f, 50f, 6f, false)]     // height is ignored
    [InlineData(8f, 0f, 8f, true)]
    public void A_point_is_poisoned_only_strictly_beyond_the_radius_on_the_ground(float x, float y, float z, bool poisoned)
    {
        using var w = new BattleWorld();
        var c = PoisonCircle.Init()!;
        c.mCurScale = new Vector3(20f, 20f, 20f);
        var p = w.Manager.BattleCenter + new Vector3(x, y, z);
        Assert.Equal(poisoned, PoisonCircle.IsInPoisonAreaStataic(p));
        Assert.Equal(poisoned, c.IsInPoisonArea(p, 0f));
        // The second argument widens the radius: with 2 added, the limit is 12. All four rows lie
        // within that, so none may count as poisoned.
        Assert.False(c.IsInPoisonArea(p, 2f) && MathF.Sqrt(x * x + z * z) <= 12f);
    }

    [Fact]
    public void Without_a_circle_everywhere_is_safe_and_after_its_map_goes_too()
    {
        using var w = new BattleWorld();
        Assert.False(PoisonCircle.IsInPoisonAreaStataic(new Vector3(1000, 0, 1000)));
        var c = PoisonCircle.Init()!;
        // The same point is poisoned while a circle exists, so the false results before and after
        // come from its absence.
        Assert.True(PoisonCircle.IsInPoisonAreaStataic(new Vector3(1000, 0, 1000)));
        w.Host.Destroy(c.SceneObject);
        w.Frames(1);
        Assert.True(c.SceneObject.IsDestroyed, "not destroyed");
        Assert.Null(PoisonCircle.Instance);
        Assert.False(PoisonCircle.IsInPoisonAreaStataic(new Vector3(1000, 0, 1000)));
    }

    [Fact]
    public void Legion_units_outside_take_a_share_of_their_health_each_interval_and_neutrals_none()
    {
        using var w = new BattleWorld();
        w.Tuning.PoisonDmg = 0.05f;
        w.Tuning.Frequency = 1f;
        var c = PoisonCircle.Init()!;
        c.mCurScale = new Vector3(20f, 20f, 20f);
        var outside = w.Manager.BattleCenter + new Vector3(15, 0, 0);
        var soldier = w.Actor(3, outside, hp: 1000);
        var neutral = w.Actor(3000, outside, hp: 1000);
        var inside = w.Actor(3, w.Manager.BattleCenter, hp: 1000);

        w.Seconds(2.05f);

        // Hits land near 0, 1 and 2 seconds. Each takes 5% of the full 1000, not of what remains,
        // leaving 850.
        Assert.Equal(1000f - 3 * 50f, soldier.GetBaseAttrs(EAttrType.HP), 1);
        Assert.Equal(1000f, neutral.GetBaseAttrs(EAttrType.HP));
        Assert.Equal(1000f, inside.GetBaseAttrs(EAttrType.HP));
    }
}

public class PoisonCircleVisualTests
{
    [Theory]
    [InlineData(0f, false)]
    [InlineData(75f, true)]
    public void The_discard_marker_shows_its_target_only_while_the_camera_is_beyond_the_circle_by_its_view_angle(float offset, bool outside)
    {
        using var w = new BattleWorld();
        var c = PoisonCircle.Init()!;
        c.mCurScale = new Vector3(20f, 20f, 20f);
        w.Manager.MainCamera!.FieldOfView = 60f;
        w.Manager.MainCamera.Transform.Position = w.Manager.BattleCenter + new Vector3(offset, 30, 0);
        var marker = w.Host.CreateObject("marker").AddComponent<DiscardPoisonCircle>();
        marker.target = w.Host.CreateObject("target");
        marker.poison = w.Host.CreateObject("poison");
        w.Frames(1);
        Assert.Equal(outside, marker.target.ActiveSelf);
        Assert.Equal(!outside, marker.poison.ActiveSelf);
    }
}
