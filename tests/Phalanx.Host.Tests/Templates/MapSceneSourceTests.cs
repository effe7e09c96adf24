/*
 * Checks that a scene source turns JSON map files into live scenes, and that a map which can't be
 * built leaves nothing behind but an error. The constructor writes one template, one good map and
 * two faulty ones to a temporary folder, then registers the source with a headless host, so the
 * tests need nothing but LoadSceneNow. xUnit makes a new instance per test case, so cases share
 * neither folder nor host, and Dispose removes the folder afterwards.
 */
using System.Numerics;
using Phalanx.Host.Resources;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;

namespace Phalanx.Host.Tests.Templates;

public sealed class MapSceneSourceTests : IDisposable
{
    private readonly DirectoryInfo root = Directory.CreateTempSubdirectory("phalanx-maps-");
    private readonly HeadlessHost host = new(new SceneHost());
    private readonly TemplateLibrary templates;

    public MapSceneSourceTests()
    {
        var maps = Path.Combine(root.FullName, "Resources", "Map", "Scene");
        Directory.CreateDirectory(maps);
        Directory.CreateDirectory(Path.Combine(root.FullName, "Common"));
        // The record has no "name", so an entry that doesn't give one either ends up called
        // "LegionObj", after the last part of the template path.
        File.WriteAllText(Path.Combine(root.FullName, "Common", "LegionObj.json"), """{ "tag": "Legion", "children": [ { "name": "Banner" } ] }""");
        File.WriteAllText(Path.Combine(maps, "Map1_1.json"), """
            { "roots": [
                { "name": "BornPoints", "children": [ { "name": "P1", "position": [5, 0, 5] }, { "name": "P2", "position": [-5, 0, -5] } ] },
                { "template": "Common/LegionObj", "name": "Legion A", "position": [1, 0, 2] },
                { "template": "Common/LegionObj", "active": false }
            ] }
            """);
        // The good "Marker" root comes before the missing template on purpose: it would show up in
        // the host if a failed load kept the roots built so far.
        File.WriteAllText(Path.Combine(maps, "Broken.json"), """{ "roots": [ { "name": "Marker" }, { "template": "Common/Missing" } ] }""");
        File.WriteAllText(Path.Combine(maps, "NotAMap.json"), """{ "objects": [] }""");
        var source = new FileResourceSource(root.FullName);
        templates = new TemplateLibrary(source);
        host.Host.AddSceneSource(new MapSceneSource(templates, source));
    }

    public void Dispose() => root.Delete(recursive: true);

    [Fact]
    public void A_map_builds_its_marker_trees_and_places_templates()
    {
        var scene = host.Host.LoadSceneNow("Resources/Map/Scene/Map1_1")!;
        Assert.Equal(new[] { "BornPoints", "Legion A", "LegionObj" }, scene.Roots.Select(r => r.Name));
        Assert.Equal(new Vector3(-5, 0, -5), scene.Find("P2")!.Transform.Position);
        var legion = scene.Find("Legion A")!;
        // The tag comes from the template, while the name and position come from the map entry
        // that places it.
        Assert.Equal(("Legion", new Vector3(1, 0, 2)), (legion.Tag, legion.Transform.Position));
        Assert.NotNull(legion.Transform.Find("Banner"));
        Assert.False(scene.Roots[2].ActiveSelf);

        // A second load is a second, independent copy; unloading one leaves the other.
        var again = host.Host.LoadSceneNow("Resources/Map/Scene/Map1_1")!;
        host.Host.UnloadScene(scene);
        Assert.False(again.Roots[0].IsDestroyed);
        Assert.True(scene.Roots.Count == 0 || scene.Roots.All(r => r.IsDestroyed));
    }

    [Theory]
    [InlineData("Resources/Map/Scene/Broken", "Common/Missing")]
    [InlineData("Resources/Map/Scene/NotAMap", "list 'roots'")]
    [InlineData("Resources/Map/Scene/Nowhere", "not known")]
    [InlineData("Resources/Map/Scene/../../Common/LegionObj", "not known")]
    [InlineData("Common/LegionObj", "not known")]
    public void A_map_that_cannot_be_built_loads_nothing_and_says_why(string name, string why)
    {
        using var log = new LogCapture();
        // Two of the refused names lead to LegionObj.json, which does exist on disk, so being a
        // readable file under the root is not enough to count as a map.
        Assert.Null(host.Host.LoadSceneNow(name));
        Assert.Contains(log.Errors, e => e.Contains(why));
        Assert.Null(host.Host.GetScene(name));
        Assert.Null(host.Host.Find("Marker"));
    }
}
