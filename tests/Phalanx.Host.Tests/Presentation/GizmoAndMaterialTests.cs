/*
 * Checks the gathering of debug lines from components and the material slots of a renderer.
 * Gizmos.Collect runs the drawers and returns the lines they drew, and the tests turn each pass
 * into a list so that passes can be compared.
 */
using System.Numerics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Host.Tests.Presentation;

public class GizmoAndMaterialTests
{
    private sealed class Cross : Component, IGizmoDrawer
    {
        public void OnDrawGizmos()
        {
            // Drawn before a colour is chosen, so this line shows which colour the drawer started
            // with.
            Gizmos.DrawLine(Vector3.Zero, Vector3.UnitX);
            Gizmos.Color = Color.Red;
            Gizmos.DrawLine(Vector3.Zero, Vector3.UnitZ);
        }
    }

    [Fact]
    public void A_pass_collects_the_lines_of_live_drawers_only_each_starting_in_white()
    {
        var host = new HeadlessHost();
        var live = host.Host.CreateObject("a").AddComponent<Cross>();
        var off = host.Host.CreateObject("b");
        var inactive = off.AddComponent<Cross>();
        off.SetActive(false);
        var gone = host.Host.CreateObject("c");
        var destroyed = gone.AddComponent<Cross>();
        host.Host.Destroy(gone);

        // One of the three drawers is live, giving two lines. The second pass would start in red
        // if the colour left by the first were carried over.
        var first = Gizmos.Collect(host.Host).ToList();
        var second = Gizmos.Collect(host.Host).ToList();
        // A drawer list kept by its owner gives the same pass as the search of the scene.
        var listed = Gizmos.Collect(new Component[] { live, inactive, destroyed }).ToList();

        Assert.Equal(new[] { Color.White, Color.Red }, first.Select(l => l.Color));
        Assert.Equal(first, second);
        Assert.Equal(first, listed);
    }

    [Fact]
    public void Material_slots_keep_the_first_as_the_shared_material_and_numbers_per_material()
    {
        var host = new HeadlessHost();
        var shape = host.Host.CreateObject("s").AddComponent<ShapeRenderer>();
        Assert.Empty(shape.SharedMaterials);

        var body = new Material("Body");
        var outline = new Material("Outline");
        shape.SharedMaterials = new[] { body, outline };
        Assert.Same(body, shape.SharedMaterial);
        var other = new Material("Other");
        // Setting the single material replaces slot 0 and leaves the outline in slot 1.
        shape.SharedMaterial = other;
        Assert.Equal(new[] { other, outline }, shape.SharedMaterials);

        other.SetInt("_DissToggle", 1);
        other.SetFloat("_DissValue", 0.25f);
        // The outline has no such number, so values belong to one material and are not shared
        // across the slots.
        Assert.Equal((1, 0.25f, false), (other.GetInt("_DissToggle"), other.GetFloat("_DissValue"), outline.HasFloat("_DissValue")));
    }
}
