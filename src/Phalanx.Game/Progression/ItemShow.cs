
namespace Phalanx.Game.Progression;

/// <summary>How an item widget shows an item: its icon address, its kind and whether the icon is masked.</summary>
public readonly record struct ItemShow(string IconUrl, int Type, bool Masked);
