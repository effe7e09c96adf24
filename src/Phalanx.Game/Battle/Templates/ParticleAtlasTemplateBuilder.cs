/*
 * Reads lists of particle textures grouped by material and builds an object whose ParticleAtlases
 * component holds them. Parse flattens the nested JSON into plain tuples and checks the tile
 * counts. Build turns each tuple into an Atlas, keeping the record's order for atlases and
 * textures.
 */
using System.Text.Json;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;
using HostScene = Phalanx.Host.Scene.Scene;

namespace Phalanx.Game.Battle.Templates;

/// <summary>The shared particle atlas: "kind": "particle_atlas", with "atlases": [{ "material", "renderQueue", "textures": [...] }].</summary>
public sealed class ParticleAtlasTemplateBuilder : ITemplateBuilder
{
    public const string KindName = "particle_atlas";
    public string Kind => KindName;

    public ObjectTemplate Parse(string name, JsonElement record)
    {
        var f = new TemplateFields(record, name, "atlases");
        f.RejectUnknown();
        var node = TemplateNode.Parse(record, name, name);
        var atlases = new List<(string Material, int Queue, List<ParticleAtlases.TextureItem> Items)>();
        // Each entry has its own reader, limited to the three names given, and a.Where lets an
        // error point at the entry at fault.
        foreach (var a in f.Objects("atlases", nodeFields: false, "material", "renderQueue", "textures"))
        {
            // ToList makes the reading happen now; left lazy, bad values would surface only when
            // the items are used, and be read again on each pass. Tiles default to 1 by 1, a
            // texture that is not divided.
            var items = a.Objects("textures", nodeFields: false, "name", "shader", "index", "tilesX", "tilesY", "color", "depth")
                .Select(t => new ParticleAtlases.TextureItem
                {
                    Name = t.String("name"), ShaderName = t.String("shader"), Index = t.Int("index", 0),
                    NumTilesX = t.Int("tilesX", 1), NumTilesY = t.Int("tilesY", 1), Color = t.Color("color", Color.White),
                    Depth = t.Int("depth", 0),
                }).ToList();
            // One bad direction is enough: 4 by 0 is refused. An atlas with no textures passes,
            // since there is no item to fail.
            if (items.Any(i => i.NumTilesX <= 0 || i.NumTilesY <= 0)) throw new TemplateFormatException($"{a.Where}: tiles must be above 0");
            atlases.Add((a.String("material", "ParticleAtlas"), a.Int("renderQueue", 3000), items));
        }
        return new Template(name, node, atlases);
    }

    private sealed class Template(string name, TemplateNode node, List<(string Material, int Queue, List<ParticleAtlases.TextureItem> Items)> atlases)
        : ObjectTemplate(name, KindName)
    {
        protected override SceneObject Build(SceneHost host, Transform? parent, HostScene? scene)
        {
            var obj = node.Create(host, parent, scene);
            var c = obj.AddComponent<ParticleAtlases>();
            // A new Material and a new texture array are made for every build, so replacing either
            // on one object leaves the template's own list as it was.
            c.Atlases = atlases.Select(a => new ParticleAtlases.Atlas
            {
                Material = new Material(a.Material, a.Queue),
                Textures = a.Items.ToArray(),
            }).ToArray();
            return obj;
        }
    }
}
