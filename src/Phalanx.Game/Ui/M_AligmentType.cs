namespace Phalanx.Game.Ui;

/// <summary>The corner of the anchor a tooltip is placed at.</summary>
public enum M_AligmentType { Top_Left = 0, Bottom_Left = 1, Top_Right = 2, Bottom_Right = 3 }
