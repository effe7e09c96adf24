/*
 * Swaps an effect's material for a shared atlas material and points its texture sheet at the right
 * tile. On enable, the loader makes sure the atlas object exists, then Load looks for the entry
 * whose texture and shader names both match its own and takes material, tile, start colour and
 * render queue from it. The loaders share one atlas through HostState, while isLoaded belongs to
 * the single loader.
 */
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;

namespace Phalanx.Game.Battle;

/// <summary>Binds its effect to one tile of the shared atlas, so that many effects share one material.</summary>
public sealed class ParticleLoader : Component
{
    public const string AtlasResource = "ParticleSystemAtlas/particle_atlas";

    public string TextureName = "";
    public string ShaderName = "";
    public bool isLoaded;

    private sealed class Atlas
    {
        public ParticleAtlases? Loaded;
        public bool Missing;
    }

    private static readonly HostState<Atlas> atlas = new();

    public static ParticleAtlases? s_atlases
    {
        get => atlas.Value.Loaded;
        set => atlas.Value.Loaded = value;
    }

    /// <summary>Loads the atlas template once for the run; without one, loaders leave their effects as they are.</summary>
    public static void Initialize()
    {
        var lib = TemplateLibrary.Current;
        var template = lib.Get("particle_atlas") ?? lib.LoadPath(AtlasResource);
        if (template == null)
        {
            // Told once: without the atlas every effect simply keeps its own look.
            if (atlas.Value.Missing) return;
            atlas.Value.Missing = true;
            HostLog.Warning($"The particle atlas {AtlasResource} is missing; effects keep their own materials.");
            return;
        }
        var obj = template.Instantiate(SceneHost.Current);
        SceneHost.Current.DontDestroyOnLoad(obj);
        // Only the component's data is read, so the object can stay inactive; DontDestroyOnLoad
        // keeps it through scene changes.
        obj.SetActive(false);
        s_atlases = obj.GetComponent<ParticleAtlases>();
    }

    protected override void OnEnabled()
    {
        if (s_atlases == null || s_atlases.IsDestroyed) Initialize();
        // Load multiplies the start colour by the tile's colour, so running it again on a later
        // enable would tint the effect twice.
        if (isLoaded) return;
        Load();
        isLoaded = true;
    }

    public void Load()
    {
        var renderer = GetComponent<ParticleRenderer>();
        var ps = GetComponent<ParticleSystem>();
        if (renderer == null || s_atlases == null) return;
        foreach (var atlas in s_atlases.Atlases)
        {
            foreach (var item in atlas.Textures)
            {
                if (item.Name != TextureName || item.ShaderName != ShaderName) continue;
                renderer.SharedMaterial = atlas.Material;
                if (ps != null)
                {
                    SetTextureSheet(ps, item);
                    SetStartColor(ps, renderer, item.Color);
                }
                SetDepth(renderer, item);
                return;
            }
        }
    }

    public static void SetTextureSheet(ParticleSystem ps, ParticleAtlases.TextureItem item)
    {
        var sheet = ps.TextureSheet;
        sheet.Enabled = true;
        sheet.NumTilesX = item.NumTilesX;
        sheet.NumTilesY = item.NumTilesY;
        sheet.StartFrame = 0f;
        // The frame is a fraction of the whole sheet: tile 5 of a 4 by 2 sheet gives 5 / 4 / 2 =
        // 0.625. The cast keeps integer division from cutting this to 0, and a sheet without tiles
        // gives 0 instead of a division by zero.
        sheet.FrameOverTime = item.NumTilesX > 0 && item.NumTilesY > 0 ? (float)item.Index / item.NumTilesX / item.NumTilesY : 0f;
        sheet.CycleCount = 1;
    }

    public static void SetStartColor(ParticleSystem ps, Renderer renderer, Color c)
    {
        var start = ps.StartColor;
        switch (start.Mode)
        {
            case ParticleColorMode.TwoColors:
                ps.StartColor = ParticleColor.Between(start.ColorMin * c, start.ColorMax * c);
                break;
            case ParticleColorMode.Color:
            case ParticleColorMode.Gradient:
            case ParticleColorMode.TwoGradients:
            case ParticleColorMode.RandomColor:
                ps.StartColor = ParticleColor.Single(start.Color * c);
                break;
            default:
                HostLog.Error("Unknown mode: " + start.Mode);
                break;
        }
        // The material is shared between effects, so the tile's colour goes into the particles and
        // the material's own tint is set to white.
        renderer.SharedMaterial?.SetColor("_TintColor", Color.White);
    }

    public static void SetDepth(Renderer renderer, ParticleAtlases.TextureItem item)
    {
        var m = renderer.SharedMaterial;
        // The queue is only ever raised, so among tiles on one material the greatest depth wins:
        // 3100 followed by 3050 stays at 3100. A depth of 0 leaves the queue alone.
        if (item.Depth > 0 && m != null && m.RenderQueue < item.Depth) m.RenderQueue = item.Depth;
    }
}
