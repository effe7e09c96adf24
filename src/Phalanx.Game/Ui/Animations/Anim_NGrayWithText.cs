/*
 * Greys images by material and texts by colour, keeping the old values per graphic until the
 * revert. m_Changging pairs the two calls: a repeated change or a revert without a change does
 * nothing.
 */
using Phalanx.Host.Canvas;
using Phalanx.Host.Presentation;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Ui.Animations;

/// <summary>Greys images below the target with a material and its texts with a grey colour, once, and back.</summary>
public sealed class Anim_NGrayWithText : Anim_MaterialSwap
{
    public Color m_FontColor = new(0.5f, 0.5f, 0.5f, 1f);
    public Material? m_ImageMaterial;
    public bool m_Changging;
    public readonly Dictionary<Graphic, Material?> m_DicMaterials = new();
    public readonly Dictionary<Graphic, Color> m_DicColors = new();

    private List<Graphic> All()
    {
        var list = new List<Graphic>();
        Target.SceneObject.GetComponentsInChildren(list, true);
        return list;
    }

    public override void ChangeMaterial()
    {
        // A second pass would store the grey values over the old ones.
        if (m_Changging) return;
        m_Changging = true;
        m_DicMaterials.Clear();
        m_DicColors.Clear();
        foreach (var g in All())
        {
            if (IsImage(g)) { m_DicMaterials[g] = g.Material; g.Material = m_ImageMaterial; }
            else if (g.Node is UiText) { m_DicColors[g] = g.Color; g.Color = m_FontColor; }
        }
    }

    public override void RevertMaterial()
    {
        if (!m_Changging) return;
        m_Changging = false;
        foreach (var g in All())
        {
            // The children are searched again, so a graphic added since the change has no record:
            // an image then gets a null material and a text turns white.
            if (IsImage(g)) g.Material = m_DicMaterials.GetValueOrDefault(g);
            else if (g.Node is UiText) g.Color = m_DicColors.TryGetValue(g, out var c) ? c : Color.White;
        }
        m_DicMaterials.Clear();
        m_DicColors.Clear();
    }
}
