namespace Phalanx.Game.DevTools;

/// <summary>Switches of the hidden cheat menu that the battle reads.</summary>
public static class CommondUI
{
    /// <summary>Lets the legion AI draw its debug marks.</summary>
    public static bool AIDebug;

    /// <summary>A map picked in the developer menu; empty unless set there. Only names the map registry knows load.</summary>
    public static string MapName = "";
}
