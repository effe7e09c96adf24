/*
 * Checks that JSON records become working engine components: controllers, agents, shapes,
 * animators, colliders and particles. Most tests file a record in a TemplateLibrary and
 * instantiate it by its short name; one loads a map file from disk through a scene source, and one
 * calls EngineParts.Parse and Apply directly. Results are read from the created components, or
 * from the walkable grid and a raycast where solid walls matter. Bad records must be refused with
 * a single error line and leave nothing in the library.
 */
using System.Numerics;
using System.Text.Json;
using Phalanx.Host.Navigation;
using Phalanx.Host.Physics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Resources;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;

namespace Phalanx.Host.Tests.Templates;

public class EnginePartsTests
{
    /// <summary>
    /// The state Dead1 plays a clip called Soldier_Dead1, so the two names can be told apart in
    /// lookups. The agent is written as disabled to show that such a component is still created,
    /// only switched off.
    /// </summary>
    private const string Soldier = """
        {
          "name": "Solider201", "tag": "BattleUnit",
          "controller": { "radius": 0.4, "height": 1.8 },
          "agent": { "speed": 4, "stoppingDistance": 0.5, "enabled": false },
          "children": [
            { "name": "Model",
              "shape": { "kind": "capsule", "size": [0.8, 1.8, 0.8], "color": [0.2, 0.4, 1],
                         "material": { "name": "unit", "renderQueue": 2000 } },
              "animator": {
                "parameters": [ { "name": "state", "type": "int" } ],
                "states": [
                  { "name": "Idle", "clip": { "name": "Idle", "length": 2, "loop": true } },
                  { "name": "Dead1", "clip": { "name": "Soldier_Dead1", "length": 1.2,
                                                "events": [ { "time": 0.5, "name": "OnFire" } ] } }
                ],
                "transitions": [ { "to": "Dead1", "conditions": [ { "parameter": "state", "mode": "equals", "threshold": 3 } ] } ]
              } },
            { "name": "HitPoint", "position": [0, 1, 0], "colliders": [ { "shape": "box", "size": [1, 1.6, 0.6] } ] }
          ]
        }
        """;

    [Fact]
    public void A_template_carries_its_engine_components_into_every_copy()
    {
        var host = new HeadlessHost().Host;
        var lib = new TemplateLibrary();
        Assert.NotNull(lib.AddJson("Character/Prefab/Solider201", Soldier));

        // Two copies of one template, so the end of the test can tell what they share from what
        // each one owns.
        var a = lib.Instantiate("Solider201", host)!;
        var b = lib.Instantiate("Solider201", host)!;

        var cc = a.GetComponent<CharacterController>()!;
        Assert.Equal((0.4f, 1.8f), (cc.Radius, cc.Height));
        var agent = a.GetComponent<NavAgent>()!;
        Assert.Equal((4f, 0.5f, false), (agent.Speed, agent.StoppingDistance, agent.Enabled));
        var model = a.Transform.Find("Model")!.SceneObject;
        var shape = model.GetComponent<ShapeRenderer>()!;
        Assert.Equal(new Color(0.2f, 0.4f, 1f), shape.Color);
        Assert.Equal(2000, shape.SharedMaterial!.RenderQueue);
        var animator = model.GetComponent<Animator>()!;
        // The clip's full name is Soldier_Dead1, so it is found by part of its name; Single also
        // fails if a second clip matches.
        Assert.Equal(1.2f, animator.Controller!.AnimationClips.Single(c => c.Name.Contains("Dead1")).Length);
        Assert.Equal(new Vector3(1, 1.6f, 0.6f), a.Transform.Find("HitPoint")!.SceneObject.GetComponent<BoxCollider>()!.Size);

        // Copies share the controller but never a material or a component.
        var bModel = b.Transform.Find("Model")!.SceneObject;
        Assert.Same(animator.Controller, bModel.GetComponent<Animator>()!.Controller);
        Assert.NotSame(shape.SharedMaterial, bModel.GetComponent<ShapeRenderer>()!.SharedMaterial);
        Assert.NotSame(cc, b.GetComponent<CharacterController>());
    }

    [Fact]
    public void Map_walls_from_a_template_block_the_walkable_grid()
    {
        var host = new HeadlessHost().Host;
        var lib = new TemplateLibrary();
        lib.AddJson("Map/Walls", """
            { "name": "Walls", "children": [
                { "name": "Rock", "tag": "Environment", "position": [5, 1, 5], "rotation": [0, 45, 0],
                  "colliders": [ { "shape": "box", "size": [2, 2, 2] } ] } ] }
            """);
        lib.Instantiate("Walls", host);

        // The rock is a 2 by 2 square turned 45 degrees, so its corners reach 1.41 from its centre
        // at (5, 5). The first point is 1.1 straight out towards a corner and lies inside; an
        // unturned rock would end at z = 6 and leave it free. The second lies beyond a slanted
        // face, yet a bounding box around the turned rock, reaching 6.41, would block it. Together
        // they show that the true turned outline is used.
        var grid = NavGrid.FromWorld(PhysicsWorld.Of(host), Vector2.Zero, new Vector2(10, 10), 0.25f, 0f, tag: "Environment");

        Assert.False(grid.IsWalkable(new Vector3(5, 0, 6.1f)));   // a corner of the turned rock points along +z
        Assert.True(grid.IsWalkable(new Vector3(6.1f, 0, 6.1f)));  // beside its turned face
    }

    [Fact]
    public void Walls_written_into_a_map_file_are_solid_in_the_loaded_scene()
    {
        var dir = Directory.CreateTempSubdirectory("phalanx-walls-");
        try
        {
            // The folders under the temporary root mirror the scene name used below, which leaves
            // out the .json ending.
            var maps = Path.Combine(dir.FullName, "Resources", "Map", "Scene");
            Directory.CreateDirectory(maps);
            File.WriteAllText(Path.Combine(maps, "Map2_1.json"), """
                { "roots": [ { "name": "Walls", "children": [
                    { "name": "North", "tag": "Environment", "position": [0, 1, 10], "colliders": [ { "shape": "box", "size": [20, 2, 1] } ] } ] } ] }
                """);
            var run = new HeadlessHost();
            var source = new FileResourceSource(dir.FullName);
            // The same file source feeds both the template library and the scene source, so both
            // read from the temporary folder.
            run.Host.AddSceneSource(new MapSceneSource(new TemplateLibrary(source), source));

            Assert.NotNull(run.Host.LoadSceneNow("Resources/Map/Scene/Map2_1"));

            Assert.True(PhysicsWorld.Of(run.Host).Raycast(new Vector3(0, 1, 0), Vector3.UnitZ, out var hit, 50f));
            Assert.Equal("Environment", hit.Tag);
            // The wall is centred at z = 10 and 1 deep, so its near face is at 9.5. The ray starts
            // at height 1, within the wall's span of 0 to 2.
            Assert.Equal(9.5f, hit.Distance, 3);
        }
        finally { dir.Delete(recursive: true); }
    }

    /// <summary>
    /// Each row pairs a record with a piece of the expected error line, which may include the path
    /// to the faulty part. A row holds just one mistake, because the test accepts only one error
    /// line: the transition to the missing state B has an exitTime so that its lack of conditions
    /// is no second error. The misspelled "hieght" is the mistake under test and must stay.
    /// </summary>
    public static TheoryData<string, string> BadRecords => new()
    {
        { """{ "name": "X", "colliders": [ { "shape": "cone" } ] }""", "X/colliders[0]: 'shape'" },
        { """{ "name": "X", "colliders": [ { "shape": "sphere", "radius": -1 } ] }""", "'radius' must be above 0" },
        { """{ "name": "X", "controller": { "radius": 0.5, "hieght": 2 } }""", "unknown field 'hieght'" },
        { """{ "name": "X", "children": [ { "name": "Y", "shape": { "color": [2, 0, 0] } } ] }""", "X/children[0]/shape: 'color'" },
        { """{ "name": "X", "animator": { "states": [ { "name": "A" } ], "transitions": [ { "to": "B", "exitTime": 1 } ] } }""", "'to' must be the name of a state" },
        { """{ "name": "X", "animator": { "states": [ { "name": "A" } ], "transitions": [ { "to": "A" } ] } }""", "'conditions' must be present" },
        { """{ "name": "X", "particles": { "stopAction": "explode" } }""", "'stopAction'" },
        { """{ "name": "X", "camera": { "fov": 0 } }""", "'fov'" },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void A_bad_engine_record_is_an_error_line_naming_the_field_and_files_nothing(string json, string expected)
    {
        var lib = new TemplateLibrary();
        using var log = new LogCapture();

        // A bad record gives null and a logged error rather than an exception, so the log capture
        // has to be in place before this call.
        Assert.Null(lib.AddJson("Effect/X", json));

        var line = Assert.Single(log.Errors);
        Assert.Contains(expected, line);
        Assert.False(lib.Contains("X"));
    }

    [Fact]
    public void Particle_records_set_what_effects_write_later()
    {
        using var doc = JsonDocument.Parse("""
            { "duration": 0.8, "loop": false, "colorMin": [1, 0, 0], "colorMax": [1, 1, 0], "rate": 30, "radius": 2,
              "stopAction": "callback", "sheet": { "tilesX": 4, "tilesY": 4 } }
            """);
        // With two dollar signs, double braces insert a value and single braces stay literal JSON.
        // The particle record is thereby wrapped as the "particles" field of a larger one, the
        // form Parse reads.
        var parts = EngineParts.Parse(JsonDocument.Parse($$"""{ "particles": {{doc.RootElement.GetRawText()}} }""").RootElement, "Effect_Boom");
        var host = new SceneHost();
        var o = host.CreateObject("Effect_Boom");
        // Applying to a bare object leaves the template library out, so a failure here points at
        // parsing or applying the record.
        parts.Apply(o);

        var ps = o.GetComponent<ParticleSystem>()!;
        // The record names no mode; giving both colorMin and colorMax is what selects two colors.
        Assert.Equal(ParticleColorMode.TwoColors, ps.StartColor.Mode);
        Assert.Equal(new Color(1, 1, 0), ps.StartColor.ColorMax);
        Assert.Equal((0.8f, false, 30f, 2f, ParticleStopAction.Callback), (ps.Duration, ps.Loop, ps.RateOverTime, ps.ShapeRadius, ps.StopAction));
        // The sheet has no enabled field either: its presence turns the texture sheet on.
        Assert.Equal((true, 4, 4), (ps.TextureSheet.Enabled, ps.TextureSheet.NumTilesX, ps.TextureSheet.NumTilesY));
        // The record asks for no renderer, yet one must come with the particle system.
        Assert.NotNull(o.GetComponent<ParticleRenderer>());
    }
}
