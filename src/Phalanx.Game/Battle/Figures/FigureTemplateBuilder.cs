/*
 * Parses a "figure" record once into a node and a look, from which the template then builds each
 * object, adding a UnitFigure that carries the look.
 */
using System.Text.Json;
using Phalanx.Game.Battle.Templates;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;
using HostScene = Phalanx.Host.Scene.Scene;

namespace Phalanx.Game.Battle.Figures;

/// <summary>Figures only screens show (the commander, the veteran): "kind": "figure" with a "figure" look.</summary>
public sealed class FigureTemplateBuilder : ITemplateBuilder
{
    public const string KindName = "figure";
    public string Kind => KindName;

    public ObjectTemplate Parse(string name, JsonElement record)
    {
        var f = new TemplateFields(record, name, FigureLook.Field);
        f.RejectUnknown();
        var node = TemplateNode.Parse(record, name, name);
        // A record without a look fails here, at parsing, instead of later showing a figure with
        // the plain default look.
        var look = FigureLook.Read(record, name) ?? throw new TemplateFormatException($"{name}: a figure needs a '{FigureLook.Field}'");
        return new Template(name, node, look);
    }

    internal sealed class Template(string name, TemplateNode node, FigureLook look) : ObjectTemplate(name, KindName)
    {
        public FigureLook Look => look;

        protected override SceneObject Build(SceneHost host, Transform? parent, HostScene? scene)
        {
            var obj = node.Create(host, parent, scene);
            // The look is set before the component is added, so enabling registers a figure that
            // already has it.
            obj.AddComponent(new UnitFigure { Look = look });
            return obj;
        }
    }
}
