/*
 * Checks the template library: JSON records go in through AddJson, LoadFolder or LoadPath, and
 * Instantiate builds a new object tree from a stored record by its short name. Faults are expected
 * as log lines and null results, not exceptions, so the tests pair null checks with a LogCapture.
 * A small "beacon" builder and component defined here show how a new kind plugs in: the builder is
 * registered, parses the record into a template, and that template builds the tree and adds the
 * component.
 */
using System.Numerics;
using System.Text.Json;
using Phalanx.Host.Resources;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;
using HostScene = Phalanx.Host.Scene.Scene;

namespace Phalanx.Host.Tests.Templates;

public class TemplateLibraryTests
{
    private const string Turret = """
        {
          "name": "Turret", "tag": "BattleUnit", "layer": 3,
          "position": [1, 0, 2], "rotation": [0, 90, 0], "scale": 2,
          "children": [
            { "name": "Barrel", "position": [0, 1, 0] },
            { "name": "Muzzle", "active": false, "children": [ { "name": "Flash" } ] }
          ]
        }
        """;

    [Fact]
    public void Each_instance_is_a_fresh_tree_built_from_the_record()
    {
        var host = new HeadlessHost().Host;
        var lib = new TemplateLibrary();
        // The record is added under a full path but instantiated below as plain "Turret".
        Assert.NotNull(lib.AddJson("SceneElements/Mechworks/Turret", Turret));

        var a = lib.Instantiate("Turret", host)!;
        var b = lib.Instantiate("Turret", host)!;
        Assert.NotSame(a, b);
        Assert.Equal(("Turret", "BattleUnit", 3), (a.Name, a.Tag, a.Layer));
        Assert.Equal(new Vector3(1, 0, 2), a.Transform.Position);
        Assert.Equal(90f, a.Transform.EulerAngles.Y, 3);
        // A single number for "scale" is spread over all three axes, so 2 becomes (2, 2, 2).
        Assert.Equal(new Vector3(2), a.Transform.LocalScale);
        Assert.Equal(new[] { "Barrel", "Muzzle" }, a.Transform.Children.Select(c => c.SceneObject.Name));
        Assert.False(a.Transform.Find("Muzzle")!.SceneObject.ActiveSelf);
        Assert.NotNull(a.Transform.Find("Muzzle/Flash"));
        // With neither a parent nor a scene given, the new object goes into the host's active
        // scene.
        Assert.Same(host.ActiveScene, a.Scene);

        // Moving a part of one instance must not show in the other, which would happen if both
        // shared nodes.
        a.Transform.Find("Barrel")!.LocalPosition = new Vector3(9, 9, 9);
        Assert.Equal(new Vector3(0, 1, 0), b.Transform.Find("Barrel")!.LocalPosition);
    }

    [Fact]
    public void An_unknown_name_is_an_error_line_and_no_object()
    {
        using var log = new LogCapture();
        var host = new HeadlessHost().Host;
        Assert.Null(new TemplateLibrary().Instantiate("Chest9", host));
        Assert.Contains(log.Errors, e => e.Contains("'Chest9'"));
        Assert.Empty(host.ActiveScene.Roots);
    }

    /// <summary>
    /// A child without a "name" is a fault, but a root may leave it out, since it can take its name
    /// from the path. Faults inside children carry their index, as in "children[0]", so the bad
    /// entry can be found in a long record.
    /// </summary>
    [Theory]
    [InlineData("not json", "not valid JSON")]
    [InlineData("[1, 2]", "must be a JSON object")]
    [InlineData("""{ "kind": "rocket" }""", "no builder for kind 'rocket'")]
    [InlineData("""{ "position": [1, 2] }""", "'position' must be a list of three numbers")]
    [InlineData("""{ "layer": "front" }""", "'layer' must be a whole number")]
    [InlineData("""{ "children": [ { "tag": "x" } ] }""", "children[0]: 'name' is missing")]
    [InlineData("""{ "children": { "name": "x" } }""", "'children' must be a list")]
    [InlineData("""{ "scale": [1, "big", 1] }""", "'scale' must be a number")]
    public void A_bad_record_is_refused_with_its_path_and_the_fault(string json, string fault)
    {
        using var log = new LogCapture();
        var lib = new TemplateLibrary();
        Assert.Null(lib.AddJson("Effect/Broken", json));
        Assert.Equal(0, lib.Count);
        // Single both demands exactly one error and returns it, so the path and the fault must
        // stand in the same line.
        var line = Assert.Single(log.Errors);
        Assert.Contains("Effect/Broken", line);
        Assert.Contains(fault, line);
    }

    /// <summary>A kind of its own: a marker component on the root that counts its children at wake.</summary>
    private sealed class BeaconBuilder : ITemplateBuilder
    {
        /// <summary>
        /// Matched against the "kind" field of a record to choose this builder.
        /// </summary>
        public string Kind => "beacon";

        /// <summary>
        /// Runs when the record is added, not when it is instantiated, so a bad "range" is refused
        /// up front. The common fields and children are left to TemplateNode.Parse, and only
        /// "range" is read here.
        /// </summary>
        public ObjectTemplate Parse(string name, JsonElement record)
        {
            var root = TemplateNode.Parse(record, name, name);
            // A missing "range" and one of the wrong type both end in the same exception, because
            // the type is tested only if the property was found.
            var range = record.TryGetProperty("range", out var r) && r.ValueKind == JsonValueKind.Number
                ? r.GetSingle()
                : throw new TemplateFormatException($"{name}: 'range' must be a number");
            return new Template(name, root, range);
        }

        /// <summary>
        /// Holds the parsed result, so building an instance needs no further look at the JSON.
        /// </summary>
        private sealed class Template(string name, TemplateNode root, float range) : ObjectTemplate(name, "beacon")
        {
            /// <summary>
            /// Creates the whole tree first and adds the component last, so that Beacon can count
            /// its children when it wakes.
            /// </summary>
            protected override SceneObject Build(SceneHost host, Transform? parent, HostScene? scene)
            {
                var obj = root.Create(host, parent, scene);
                obj.AddComponent(new Beacon { Range = range });
                return obj;
            }
        }
    }

    private sealed class Beacon : Component
    {
        public float Range;
        /// <summary>
        /// Starts at -1 so that a wake that never ran can be told from one that found no children.
        /// </summary>
        public int ChildrenAtWake = -1;
        protected override void OnWake() => ChildrenAtWake = Transform.ChildCount;
    }

    [Fact]
    public void A_kind_builder_adds_its_components_and_they_wake_with_the_tree_complete()
    {
        var host = new HeadlessHost().Host;
        var lib = new TemplateLibrary();
        // Must come before AddJson, because the kind is looked up while the record is being added;
        // without it the record would be refused with "no builder for kind".
        lib.Register(new BeaconBuilder());
        lib.AddJson("Common/Beacon", """{ "kind": "beacon", "range": 7.5, "children": [ { "name": "Light" } ] }""");
        var parent = host.CreateObject("holder");

        var obj = lib.Instantiate("Beacon", host, parent.Transform)!;
        var beacon = obj.GetComponent<Beacon>()!;
        Assert.Equal(7.5f, beacon.Range);
        // One child, "Light", was already in place at wake; 0 would mean the component woke before
        // the tree was complete.
        Assert.Equal(1, beacon.ChildrenAtWake);
        Assert.Same(parent.Transform, obj.Transform.Parent);
    }

    [Fact]
    public void A_folder_loads_in_name_order_and_a_repeated_name_keeps_the_first()
    {
        var root = Directory.CreateTempSubdirectory("phalanx-templates-");
        try
        {
            var folder = Path.Combine(root.FullName, "SceneElements", "Bullet");
            Directory.CreateDirectory(folder);
            // Both files call themselves "Bolt", so the record's own name and not the file name
            // decides the clash, and the tags tell which one was kept.
            File.WriteAllText(Path.Combine(folder, "a_bolt.json"), """{ "name": "Bolt", "tag": "first" }""");
            File.WriteAllText(Path.Combine(folder, "b_bolt.json"), """{ "name": "Bolt", "tag": "second" }""");
            File.WriteAllText(Path.Combine(folder, "Shell.json"), """{ "active": false }""");
            File.WriteAllText(Path.Combine(folder, "Zap.json"), "{ oops");
            using var log = new LogCapture();
            var lib = new TemplateLibrary(new FileResourceSource(root.FullName));

            var loaded = lib.LoadFolder("SceneElements/Bullet");
            // Order is by character code, where capitals sort before small letters, so "Shell"
            // precedes "a_bolt" and "b_bolt". The broken "Zap" is left out without stopping the
            // rest.
            Assert.Equal(new[] { "Shell", "Bolt", "Bolt" }, loaded.Select(t => t.Name));
            // The second "Bolt" is in the returned list but not stored under the name, so three
            // loaded templates leave a count of two.
            Assert.Equal(2, lib.Count);
            Assert.Contains(log.Lines, l => l.Text.Contains("'Bolt'") && l.Text.Contains("first is kept"));
            Assert.Contains(log.Errors, e => e.Contains("SceneElements/Bullet/Zap"));

            var host = new HeadlessHost().Host;
            Assert.Equal("first", lib.Instantiate("Bolt", host)!.Tag);
            Assert.False(lib.Instantiate("Shell", host)!.ActiveSelf);
            // A folder that doesn't exist gives an empty list, and a path that climbs out of the
            // root gives null; neither throws.
            Assert.Empty(lib.LoadFolder("SceneElements/Nothing"));
            Assert.Null(lib.LoadPath("../outside"));
        }
        finally
        {
            root.Delete(recursive: true);
        }
    }
}
