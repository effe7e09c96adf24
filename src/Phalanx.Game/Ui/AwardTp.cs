namespace Phalanx.Game.Ui;

/// <summary>Item template of reward lists, an index into <see cref="CommonPopup.AwardURL"/>.</summary>
public enum AwardTp { Small = 0, Nor = 1, Big = 2 }
