namespace Phalanx.Host.Ui;

/// <summary>A stretch of one colour on one line, placed relative to the top left of its text's box.</summary>
public readonly record struct TextPiece(string Text, UiColor Color, float X, float Y, float Width, int Line);
