namespace Phalanx.Host.Ui;

/// <summary>One run of text in one colour, after markup is read.</summary>
public readonly record struct TextRun(string Text, UiColor Color);
