/*
 * Holds one fixed palette per ground material, which MapDrawer fetches through Of on each rebuild
 * and bakes into the vertex colours of its meshes. The palettes are static and shared, Accents
 * arrays included, so writing to one changes later rebuilds too.
 */
using Phalanx.Game.Battle;
using Raylib_cs;

namespace Phalanx.Desktop.Rendering.World;

/// <summary>The colours of one ground material: the field, its border, its walls and stones and what grows on it.
/// None lies near the poison's purple, so the circle always reads.</summary>
public sealed record GroundLook(Color Ground, Color Border, Color Far, Color Wall, Color WallCap, Color Rock, Color Pebble,
    Color Tuft, Color Tree, Color Bush, float TreeShare, Color[] Accents)
{
    /// <summary>
    /// Arguments are positional and ten in a row are colours, so two swapped ones still compile.
    /// TreeShare is compared with a roll from 0 to 1 whose bush limit is 0.8: 0.55 here gives 55%
    /// trees, 25% bushes and 20% boulders.
    /// </summary>
    private static readonly GroundLook Grass = new(new(112, 160, 78, 255), new(78, 112, 60, 255), new(46, 66, 42, 255),
        new(150, 142, 128, 255), new(120, 114, 104, 255), new(128, 124, 118, 255), new(150, 146, 136, 255),
        new(84, 138, 58, 255), new(52, 110, 56, 255), new(70, 124, 60, 255), 0.55f,
        [new(250, 240, 120, 255), new(255, 255, 255, 255), new(240, 140, 90, 255)]);

    private static readonly GroundLook Sand = new(new(222, 196, 138, 255), new(188, 160, 110, 255), new(120, 100, 72, 255),
        new(204, 172, 122, 255), new(176, 146, 102, 255), new(176, 138, 98, 255), new(196, 168, 124, 255),
        new(150, 150, 80, 255), new(96, 132, 64, 255), new(132, 136, 78, 255), 0.3f,
        [new(230, 120, 70, 255), new(250, 220, 120, 255)]);

    /// <summary>
    /// The cap is lighter than the wall here, while the other palettes darken it. A TreeShare of
    /// 0.75 leaves bushes only 5%.
    /// </summary>
    private static readonly GroundLook Snow = new(new(226, 234, 242, 255), new(188, 200, 214, 255), new(120, 134, 152, 255),
        new(168, 176, 188, 255), new(246, 250, 255, 255), new(132, 140, 152, 255), new(160, 168, 180, 255),
        new(150, 170, 160, 255), new(54, 96, 82, 255), new(110, 140, 132, 255), 0.75f,
        [new(120, 190, 240, 255), new(255, 255, 255, 255)]);

    private static readonly GroundLook Stone = new(new(150, 146, 136, 255), new(112, 108, 100, 255), new(62, 60, 58, 255),
        new(118, 112, 104, 255), new(92, 88, 82, 255), new(108, 104, 98, 255), new(132, 128, 120, 255),
        new(104, 130, 80, 255), new(70, 100, 62, 255), new(92, 116, 72, 255), 0.35f,
        [new(200, 200, 190, 255), new(140, 170, 90, 255)]);

    /// <summary>
    /// Grass has no arm of its own and shares the default with unlisted values, so a new material
    /// looks like grass until it gets one.
    /// </summary>
    public static GroundLook Of(GroundMaterial m) => m switch
    {
        GroundMaterial.Sand => Sand,
        GroundMaterial.Snow => Snow,
        GroundMaterial.Stone => Stone,
        _ => Grass,
    };
}
