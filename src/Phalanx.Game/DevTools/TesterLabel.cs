namespace Phalanx.Game.DevTools;

/// <summary>A text a developer panel shows (the tester's frame-rate line).</summary>
public sealed class TesterLabel
{
    public string text = "";
}
