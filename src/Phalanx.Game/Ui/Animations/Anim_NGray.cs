/*
 * Puts one material on the target's graphic and renderer and later restores what they wore.
 * ChangeMaterial stores the old materials in m_DicMaterials, keyed by component, and
 * RevertMaterial reads and clears them.
 */
using Phalanx.Host.Canvas;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Ui.Animations;

/// <summary>Greys the target itself (its image, raw image or sprite) with one material and back.</summary>
public sealed class Anim_NGray : Anim_MaterialSwap
{
    public Material? m_ImageMaterial;
    public readonly Dictionary<object, Material?> m_DicMaterials = new();

    /// <summary>
    /// Does not call the base, which would set the own transform as target and so keep UpdateTarget
    /// from choosing the parent.
    /// </summary>
    protected override void OnWake() => UpdateTarget();

    private void UpdateTarget()
    {
        if (TargetTransform != null) return;
        var own = SceneObject.GetComponent<Graphic>() != null || SceneObject.GetComponent<Renderer>() != null;
        // An object with nothing to grey passes the job to its parent, or keeps it when it has
        // none.
        TargetTransform = own ? Transform : Transform.Parent ?? Transform;
    }

    private (Graphic? Graphic, Renderer? Sprite) Parts()
    {
        var o = Target.SceneObject;
        return (o.GetComponent<Graphic>(), o.GetComponent<Renderer>());
    }

    public override void ChangeMaterial()
    {
        UpdateTarget();
        var (graphic, sprite) = Parts();
        // Without this stop a second change would record the grey material as the old one, and the
        // revert would bring back grey.
        if (m_ImageMaterial != null && (ReferenceEquals(graphic?.Material, m_ImageMaterial) || ReferenceEquals(sprite?.SharedMaterial, m_ImageMaterial))) return;
        m_DicMaterials.Clear();
        if (graphic != null) { m_DicMaterials[graphic] = graphic.Material; graphic.Material = m_ImageMaterial; }
        if (sprite != null) { m_DicMaterials[sprite] = sprite.SharedMaterial; sprite.SharedMaterial = m_ImageMaterial; }
    }

    public override void RevertMaterial()
    {
        UpdateTarget();
        var (graphic, sprite) = Parts();
        if (graphic != null) graphic.Material = m_DicMaterials.GetValueOrDefault(graphic);
        if (sprite != null) sprite.SharedMaterial = m_DicMaterials.GetValueOrDefault(sprite);
        m_DicMaterials.Clear();
    }
}
