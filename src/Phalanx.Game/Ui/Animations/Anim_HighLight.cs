/*
 * Swaps the materials of the images and texts under the target for highlight ones and puts them
 * back. ChangeMaterial records the present materials in m_DicMaterials; RevertMaterial uses that
 * record, then empties it. A float property on the material marks grey graphics, and both
 * directions test it.
 */
using System.Globalization;
using Phalanx.Host.Canvas;
using Phalanx.Host.Presentation;
using Phalanx.Host.Ui;
using HostTransform = Phalanx.Host.Scene.Transform;

namespace Phalanx.Game.Ui.Animations;

/// <summary>Lights up every image and text below the target; grey-marked ones get the bright grey look.</summary>
public sealed class Anim_HighLight : Anim_MaterialSwap
{
    public const string BrightGreyProperty = "_BGrey";

    public bool UseDefaultMat;
    public List<Graphic> otherGOS = new();
    public List<Graphic> listDefaultMat = new();

    public Material m_ImageMaterial = new("Resource/Materials/UI/ImageMat");
    /// <summary>
    /// Carries the mark itself, so a graphic wearing it is still recognised as grey in
    /// RevertMaterial.
    /// </summary>
    public Material m_ImageBrightGrey = GreyMarked(new("Resource/Materials/UI/ImageMatGrey"));
    public Material m_ImageGrey = new("Resource/Materials/UI/CanvasUI_Gray");
    public readonly Dictionary<Graphic, Material?> m_DicMaterials = new();

    private static Material GreyMarked(Material m)
    {
        m.SetFloat(BrightGreyProperty, 1f);
        return m;
    }

    private static bool IsGreyMarked(Material? m) => m != null && m.HasFloat(BrightGreyProperty) && m.GetFloat(BrightGreyProperty) == 1f;

    private IEnumerable<Graphic> ImagesThenTexts()
    {
        var all = AllGraphics(Target);
        return all.Where(IsImage).Concat(all.Where(g => g.Node is UiText));
    }

    private static List<Graphic> AllGraphics(HostTransform target)
    {
        var list = new List<Graphic>();
        target.SceneObject.GetComponentsInChildren(list, true);
        return list;
    }

    public override void ChangeMaterial()
    {
        m_DicMaterials.Clear();
        foreach (var g in ImagesThenTexts())
        {
            m_DicMaterials[g] = g.Material;
            // Images listed in otherGOS keep their material, but it has already been recorded, so
            // the revert treats them like the rest.
            if (IsImage(g) && otherGOS.Contains(g))
            {
                Phalanx.Host.Diagnostics.HostLog.Info("image hachcode=" + System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(g).ToString(CultureInfo.InvariantCulture));
                continue;
            }
            g.Material = IsGreyMarked(g.Material) ? m_ImageBrightGrey : m_ImageMaterial;
        }
    }

    public override void RevertMaterial()
    {
        foreach (var g in ImagesThenTexts())
        {
            // The order decides: a forced default wins, then the grey mark on the material worn
            // now, then the recorded material. Without a record a text falls back to null, while
            // an image is left as it is.
            if (UseDefaultMat || listDefaultMat.Contains(g)) g.Material = null;
            else if (IsGreyMarked(g.Material)) g.Material = m_ImageGrey;
            else if (m_DicMaterials.TryGetValue(g, out var was)) g.Material = was;
            else if (!IsImage(g)) g.Material = null;
        }
        m_DicMaterials.Clear();
    }
}
