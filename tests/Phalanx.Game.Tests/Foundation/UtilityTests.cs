/*
 * Tests the static helpers of the foundation layer. UtilityTests covers object trees, point lists,
 * an area test and the switchable log, using a headless host for the objects it needs.
 * ReflectionAssistTests works without a host, on a nested Probe type whose private members can be
 * reached only with the right member flags.
 */
using System.Numerics;
using Phalanx.Game.Foundation;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Tests.Foundation;

public class UtilityTests
{
    private readonly HeadlessHost headless = new();

    [Fact]
    public void Layers_and_tags_reach_every_descendant_and_the_child_search_skips_inactive_branches()
    {
        var root = headless.Host.CreateObject("root");
        var a = headless.Host.CreateObject("a", root.Transform);
        var hidden = headless.Host.CreateObject("hidden", root.Transform);
        var deep = headless.Host.CreateObject("target", hidden.Transform);
        var shown = headless.Host.CreateObject("target", a.Transform);
        hidden.SetActive(false);

        UtilityTool.SetLayer(root, 5);
        UtilityTool.SetTag(root, "BattleUnit");
        // The branch under hidden is already inactive here, so both setters must walk inactive
        // objects too, unlike the search below.
        Assert.All(new[] { root, a, hidden, deep, shown }, o => Assert.Equal((5, "BattleUnit"), (o.Layer, o.Tag)));

        // Two objects carry this name, but deep lies under the inactive hidden, so only shown can
        // match.
        Assert.Same(shown, UtilityTool.FindChildByName(root, "target"));
        Assert.Same(root, UtilityTool.FindChildByName(root, "root"));
        shown.SetActive(false);
        Assert.Null(UtilityTool.FindChildByName(root, "target"));
    }

    [Fact]
    public void Point_lists_close_their_circle_and_end_their_curve_twice()
    {
        var circle = UtilityTool.GenerateCircle(Vector3.Zero, 1f);
        // Steps of 10 degrees give 36 points, and the first is repeated to close the ring; index 9
        // is therefore 90 degrees, on the Z axis.
        Assert.Equal(37, circle.Count);
        Assert.Equal(0f, circle[9].X, 4);
        Assert.Equal(1f, circle[9].Z, 4);
        Assert.Equal(circle[0].X, circle[36].X, 4);

        var curve = UtilityTool.CalcBezierCurve(Vector3.Zero, new Vector3(4, 0, 0), new Vector3(2, 0, 2), 4);
        // Four segments need five points, and the end point is added once more. The third argument
        // is the control point, so the middle is 0.5 × (2, 0, 2) + 0.25 × (4, 0, 0) = (2, 0, 1).
        Assert.Equal(6, curve.Count);
        Assert.Equal(new Vector3(2, 0, 1), curve[2]); // the middle of the curve, t = 0.5
        Assert.Equal(curve[4], curve[5]);
    }

    [Theory]
    [InlineData(0f, 2f, true)]   // the forward bound is inside
    [InlineData(1f, 0f, false)]  // the side bound is outside
    [InlineData(0.5f, 1f, true)]
    [InlineData(0f, 2.1f, false)]
    public void The_rectangle_test_includes_its_forward_bound_and_excludes_its_side_bound(float side, float forward, bool inside)
    {
        var center = headless.Host.CreateObject("c").Transform;
        // The side bound of 1 is measured from the centre line and is not a full width: 0.5 is
        // inside, 1 is not.
        Assert.Equal(inside, UtilityTool.RectCheck(center, new Vector3(side, 0, forward), 2f, 1f));
    }

    [Fact]
    public void Debug_lines_are_silent_while_the_switch_is_off_errors_included()
    {
        var lines = new List<(LogLevel, string)>();
        void Sink(LogLevel l, string m) => lines.Add((l, m));
        HostLog.AddSink(Sink);
        try
        {
            DebugTools.LogError("secret failure");
            DebugTools.LogR("red");
            Assert.Empty(lines);

            DebugTools.DebugOpen = true;
            DebugTools.LogRByTag("Tag", "body");
            DebugTools.LogError("bad");
            Assert.Equal(new[] { (LogLevel.Info, "<color=#FF0000>Tag</color>\nbody"), (LogLevel.Error, "bad") }, lines);
        }
        finally
        {
            // Runs even when an assertion fails, so the sink does not go on collecting lines from
            // later tests.
            HostLog.RemoveSink(Sink);
        }
    }
}

public class ReflectionAssistTests
{
    private sealed class Probe
    {
        private int hidden = 3;
        public string Name { get; set; } = "a";
        private Probe() { }
        public Probe(string name) => Name = name;
        private int Twice(int v) => v * 2 + hidden;
        public static int Square(int v) => v * v;
    }

    [Fact]
    public void The_reflection_front_builds_reads_writes_and_calls_through_its_member_selections()
    {
        // Only the private constructor takes no arguments, so Construct has to reach non-public
        // ones; Name keeps its initial "a".
        var made = (Probe)ReflectionAssist.Construct(typeof(Probe))!;
        Assert.Equal("a", made.Name);
        var named = (Probe)ReflectionAssist.Construct(typeof(Probe), new object[] { "b" })!;
        Assert.Equal("b", named.Name);
        Assert.NotNull(ReflectionAssist.CreateInstance(typeof(Probe), ReflectionAssist.flags_all));

        Assert.Equal(3, ReflectionAssist.GetAttrMember(named, "hidden", ReflectionAssist.flags_all));
        ReflectionAssist.SetAttrMember(named, "Name", ReflectionAssist.flags_public, "c");
        Assert.Equal("c", named.Name);
        Assert.Null(ReflectionAssist.GetAttrMember(null, "Name", ReflectionAssist.flags_all));

        // Twice adds the private field: 5 × 2 + 3 = 13.
        Assert.Equal(13, ReflectionAssist.MethodMember(named, "Twice", ReflectionAssist.flags_method_inst, 5));
        // For a static method the type itself stands where the instance would be.
        Assert.Equal(16, ReflectionAssist.MethodMember(typeof(Probe), "Square", ReflectionAssist.flags_method_static, 4));
        Assert.Equal(42, ReflectionAssist.TypeConvert(typeof(int), "42"));
        Assert.Equal(1.5, ReflectionAssist.TypeConvert(typeof(double), "1.5"));
    }
}
