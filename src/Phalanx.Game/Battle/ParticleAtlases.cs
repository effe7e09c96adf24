using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

/// <summary>The shared particle texture atlas: which tile of which material each effect texture is.</summary>
public sealed class ParticleAtlases : Component
{
    public sealed class TextureItem
    {
        public string Name = "";
        public string ShaderName = "";
        public int Index;
        public int NumTilesX = 1;
        public int NumTilesY = 1;
        public Color Color = Color.White;
        public int Depth;
    }

    public sealed class Atlas
    {
        public Material? Material;
        public TextureItem[] Textures = Array.Empty<TextureItem>();
    }

    public Atlas[] Atlases = Array.Empty<Atlas>();
}
