/*
 * Numbers the resource kinds; None is what an unset ResData.TP holds.
 */
namespace Phalanx.Game.Config;

public enum ResTP
{
    None = 0,
    VFX = 1,
    UI = 2,
    Template = 3,
    Material = 4,
}
