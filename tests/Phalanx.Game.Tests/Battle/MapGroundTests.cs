/*
 * Checks how a map's "ground" field becomes a MapGround component when the scene loads. The small
 * cases pass JSON nodes to Load, which writes a map into a temporary resource tree and reads it
 * back through a HeadlessHost. The shipped maps load through a BattleWorld instead, after
 * MapScenes registers itself on that host. xUnit builds a new instance for each case, so cases
 * share no folder, and Dispose deletes the one in use.
 */
using Phalanx.Game.Battle;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Resources;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;

namespace Phalanx.Game.Tests.Battle;

/// <summary>The ground material a map names for its look, read when the map loads.</summary>
public sealed class MapGroundTests : IDisposable
{
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("phalanx-map-ground-");
    private readonly HeadlessHost host = new(new SceneHost());

    public MapGroundTests()
    {
        Directory.CreateDirectory(Path.Combine(root.FullName, "Resources", "Map", "Scene"));
        var source = new FileResourceSource(root.FullName);
        host.Host.AddSceneSource(new MapSceneSource(new TemplateLibrary(source), source, gameParts: MapScenes.ReadGameParts));
    }

    public void Dispose() => root.Delete(recursive: true);

    /// <summary>
    /// Puts the given JSON inside the "roots" array, saves it and loads it at once. A refused map
    /// comes back as null, with the reason in the log.
    /// </summary>
    private Scene? Load(string roots)
    {
        // A fresh name per call keeps one map from meeting another under the same resource path.
        var name = "Resources/Map/Scene/M" + Guid.NewGuid().ToString("N")[..8];
        File.WriteAllText(Path.Combine(root.FullName, name + ".json"), "{ \"roots\": [" + roots + "] }");
        return host.Host.LoadSceneNow(name);
    }

    [Theory]
    [InlineData("grass", GroundMaterial.Grass)]
    [InlineData("sand", GroundMaterial.Sand)]
    [InlineData("snow", GroundMaterial.Snow)]
    [InlineData("stone", GroundMaterial.Stone)]
    public void A_ground_node_carries_the_material_it_names_beside_its_other_parts(string name, GroundMaterial expected)
    {
        var scene = Load($$"""{ "name": "Ground", "ground": "{{name}}", "shape": { "kind": "box", "size": [80, 0.1, 80] } }""")!;
        var ground = scene.Find("Ground")!;
        Assert.Equal(expected, ground.GetComponent<MapGround>()!.Material);
        Assert.NotNull(ground.GetComponent<Phalanx.Host.Presentation.ShapeRenderer>());
    }

    /// <summary>
    /// The values are raw JSON: an unknown name, a known name in the wrong case, a number and a
    /// null.
    /// </summary>
    [Theory]
    [InlineData("\"lava\"")]
    [InlineData("\"Grass\"")]
    [InlineData("3")]
    [InlineData("null")]
    public void A_ground_that_is_not_a_known_material_refuses_the_map_and_names_the_field(string value)
    {
        var errors = new List<string>();
        Action<LogLevel, string> sink = (level, text) => { if (level == LogLevel.Error) errors.Add(text); };
        // The sink hangs on the static log, so the finally block must take it off even when the
        // assertion fails.
        HostLog.AddSink(sink);
        try { Assert.Null(Load($$"""{ "name": "Ground", "ground": {{value}} }""")); }
        finally { HostLog.RemoveSink(sink); }
        Assert.Contains(errors, e => e.Contains("roots[0]/ground") && e.Contains("grass, sand, snow, stone"));
    }

    /// <summary>Each map the game ships names its ground, and a step node on the same map keeps working beside it.</summary>
    [Theory]
    [InlineData("Map1_1", GroundMaterial.Grass)]
    [InlineData("Map2_1", GroundMaterial.Sand)]
    [InlineData("Map3_1", GroundMaterial.Snow)]
    [InlineData("Map3_2", GroundMaterial.Stone)]
    [InlineData("Map_Tutorial", GroundMaterial.Grass)]
    [InlineData("Map_Tutorial2", GroundMaterial.Grass)]
    [InlineData("Map_Tutorial3", GroundMaterial.Sand)]
    [InlineData("Map_Tutorial4", GroundMaterial.Stone)]
    public void Every_shipped_map_loads_with_its_ground(string map, GroundMaterial expected)
    {
        using var w = new BattleWorld();
        MapScenes.Register(w.Host);
        Assert.NotNull(w.Host.LoadSceneNow(BattleManager.MapFolder + map));
        // Single also fails when a map holds two grounds.
        Assert.Equal(expected, Assert.Single(w.Host.FindObjectsOfType<MapGround>()).Material);
    }
}
