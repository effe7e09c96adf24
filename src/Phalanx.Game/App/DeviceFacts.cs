namespace Phalanx.Game.App;

/// <summary>What the analytics record of a login says about the machine; nothing that identifies the player.</summary>
public static class DeviceFacts
{
    public static string Name => "Desktop";
    public static string Model => System.Runtime.InteropServices.RuntimeInformation.OSDescription;
    public static string Type => "Desktop";
}
