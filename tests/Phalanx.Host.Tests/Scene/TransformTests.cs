/*
 * Checks how a transform turns local position, rotation and scale into world values and back, and
 * how reparenting and name lookup behave in the object tree. Each test builds its own SceneHost,
 * so no state passes between them. Tests that need a parent with a non-trivial pose start from
 * Pair; the others place single objects or a short chain. Vectors go through Near, because
 * rotation arithmetic leaves small float errors.
 */
using System.Numerics;
using Phalanx.Host.Scene;

namespace Phalanx.Host.Tests.Scene;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// The parent is moved, turned and scaled at once, so a conversion that skips one of the three
    /// gives a wrong number. The child keeps its default local pose until a test sets it.
    /// </summary>
    private static (Transform Parent, Transform Child) Pair()
    {
        var host = new SceneHost();
        var parent = host.CreateObject("parent").Transform;
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalEulerAngles = new Vector3(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);
        var child = host.CreateObject("child", parent).Transform;
        return (parent, child);
    }

    [Fact]
    public void A_child_sits_in_its_parents_turned_and_scaled_space()
    {
        var (parent, child) = Pair();
        child.LocalPosition = new Vector3(0, 0, 1);
        // Yaw 90 turns +Z to +X; scale 2 doubles the distance.
        Near(new Vector3(12, 0, 0), child.Position);
        Near(new Vector3(1, 0, 0), child.Forward);
        Near(new Vector3(2, 2, 2), child.LossyScale);

        // Setting the world position has to solve for the local one: the offset from the parent is
        // (0, 4, -2), turned back it is (2, 4, 0), and halved it is (1, 2, 0).
        child.Position = new Vector3(10, 4, -2);
        Near(new Vector3(10, 4, -2), child.Position);
        Near(child.LocalPosition, parent.InverseTransformPoint(child.Position));
    }

    [Fact]
    public void Moving_an_object_with_a_deep_hierarchy_between_a_parent_and_the_roots_builds_nothing()
    {
        var (parent, _) = Pair();
        var host = parent.SceneObject.Host;
        var unit = host.CreateObject("unit");
        var leaf = host.CreateObject("c", host.CreateObject("b", host.CreateObject("a", unit.Transform).Transform).Transform);
        // One unmeasured round trip comes first, so that one-time costs such as JIT compilation
        // fall outside the measured bytes.
        unit.Transform.SetParent(parent);
        unit.Transform.SetParent(null);

        var before = GC.GetAllocatedBytesForCurrentThread();
        unit.Transform.SetParent(parent);
        unit.Transform.SetParent(null);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Same(parent.SceneObject.Scene, leaf.Scene);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_unless_told_otherwise()
    {
        var (parent, child) = Pair();
        var host = parent.SceneObject.Host;
        var loose = host.CreateObject("loose").Transform;
        loose.Position = new Vector3(3, 1, 4);
        loose.EulerAngles = new Vector3(0, 30, 0);

        // The new parent has world yaw 90 and scale 2, so keeping the world pose takes local yaw
        // -60, local scale 0.5 and local position (-2, 0.5, -3.5).
        loose.SetParent(child);
        Near(new Vector3(3, 1, 4), loose.Position);
        Assert.Equal(30f, loose.EulerAngles.Y, 2);
        Near(Vector3.One, loose.LossyScale);

        loose.SetParent(null, keepWorld: false);
        Near(loose.LocalPosition, loose.Position);
        Assert.Same(host.ActiveScene, loose.SceneObject.Scene);
        // The child hangs below the parent, so this move would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(child));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(0f, 270f, 0f)]
    [InlineData(350f, 10f, 180f)]
    public void Euler_angles_come_back_as_they_were_set(float x, float y, float z)
    {
        var t = new SceneHost().CreateObject("t").Transform;
        t.LocalEulerAngles = new Vector3(x, y, z);
        var back = t.LocalEulerAngles;
        // Several angle triples name one rotation, so the angles are turned back into a quaternion
        // instead of compared one by one. The 0.9999 limit allows about 1.6 degrees of difference.
        var again = Transform.FromEuler(back);
        // Same rotation (a quaternion and its negation are one rotation).
        Assert.True(MathF.Abs(Quaternion.Dot(again, t.LocalRotation)) > 0.9999f, $"{back} is not ({x}, {y}, {z})");
    }

    [Fact]
    public void Look_at_points_forward_at_the_target_and_keeps_up()
    {
        var t = new SceneHost().CreateObject("eye").Transform;
        t.Position = new Vector3(0, 0, 0);
        t.LookAt(new Vector3(-3, 3, 0));
        Near(Vector3.Normalize(new Vector3(-1, 1, 0)), t.Forward);
        Assert.True(t.Up.Y > 0);
        t.LocalRotation = default;   // a zero quaternion is no rotation, not NaN
        Near(Vector3.UnitZ, t.Forward);
    }

    [Fact]
    public void Paths_and_deep_search_find_children_by_name()
    {
        var host = new SceneHost();
        var a = host.CreateObject("A");
        var b = host.CreateObject("B", a.Transform);
        var c = host.CreateObject("C", b.Transform);
        Assert.Same(c.Transform, a.Transform.Find("B/C"));
        // Find follows a path of names down from the direct children, so the grandchild C needs B
        // in front of it; FindDeep looks further down by itself.
        Assert.Null(a.Transform.Find("C"));
        Assert.Same(c.Transform, a.Transform.FindDeep("C"));
        Assert.Same(c, host.Find("C"));
        Assert.Equal(0, c.Transform.GetSiblingIndex());
    }
}
