namespace Phalanx.Game.Ui;

/// <summary>The veteran tip shown during a guided battle; it calls back when it closes.</summary>
// TODO(#13): the battle buff offers' veteran tip screen.
public static class BuffTipsPop
{
    public static void ShowPanel(Action? aCloseCall) => aCloseCall?.Invoke();
}
