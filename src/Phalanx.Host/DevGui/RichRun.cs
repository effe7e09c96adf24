using Phalanx.Host.Presentation;

namespace Phalanx.Host.DevGui;

/// <summary>A coloured piece of one line of rich text.</summary>
public readonly record struct RichRun(string Text, Color Color, bool Italic);
