using System.Numerics;
using Phalanx.Host.Scene;

namespace Phalanx.Host.Presentation;

/// <summary>
/// Base of what the renderer draws. It holds state only; the desktop backend reads it and never writes
/// back. Whether it is on a camera's screen is decided at the end of every frame.
/// </summary>
public abstract class Renderer : Component
{
    private readonly PropertyBlock block = new();
    internal int RenderIndex = -1;

    private Material[]? materials;

    /// <summary>The first of <see cref="SharedMaterials"/>.</summary>
    public Material? SharedMaterial
    {
        get => materials is { Length: > 0 } m ? m[0] : null;
        set
        {
            if (value == null) { if (materials is { Length: > 1 }) materials = materials[1..]; else materials = null; }
            else if (materials is { Length: > 0 }) materials[0] = value;
            else materials = [value];
        }
    }

    /// <summary>Every material slot of the renderer (a skinned mesh carries one per sub-mesh).</summary>
    public Material[] SharedMaterials
    {
        get => materials ?? [];
        set => materials = value;
    }

    /// <summary>On screen of at least one camera as of the end of the last frame.</summary>
    public bool IsVisible { get; internal set; }

    /// <summary>Radius of a ball around the object's position that holds what is drawn.</summary>
    public abstract float BoundsRadius { get; }

    public virtual Vector3 BoundsCenter => Transform.Position;

    public void SetPropertyBlock(PropertyBlock? properties)
    {
        if (properties == null) block.Clear(); else block.CopyFrom(properties);
    }

    public void GetPropertyBlock(PropertyBlock into) => into.CopyFrom(block);

    /// <summary>A colour of the property block, else of the shared material.</summary>
    public bool TryGetColor(string property, out Color color)
    {
        if (block.TryGetColor(property, out color)) return true;
        if (SharedMaterial != null && SharedMaterial.HasColor(property)) { color = SharedMaterial.GetColor(property); return true; }
        color = Color.White;
        return false;
    }

    public Color GetColor(string property) => TryGetColor(property, out var c) ? c : Color.White;

    protected override void OnEnabled() => RenderWorld.Of(Host).Add(this);

    protected override void OnDisabled() => Leave();

    protected override void OnDestroyed() => Leave();

    private void Leave()
    {
        RenderWorld.Of(Host).Remove(this);
        if (IsVisible)
        {
            IsVisible = false;
            RenderWorld.Notify(this, false);
        }
    }
}
