namespace Phalanx.Game.Battle.Figures;

/// <summary>The pieces a template can put on a figure. Weapons go in the right hand; a figure holds at most one.</summary>
public enum FigurePart
{
    Sword, Spear, Axe, Bow, Staff, Gun, Blades,
    Shield, Helmet, Hood, Hat, Halo, Crest, Cape, Pauldrons, Robe, Quiver, Pack,
}
