namespace Phalanx.Game.Screens;

/// <summary>Values from the login reply that the settings and reward screens keep.</summary>
public partial class SettingPanel
{
    /// <summary>The login reply's a4b switch; nothing reads it.</summary>
    public static bool A4B;

    /// <summary>The login reply's group-show switch; nothing reads it.</summary>
    public static bool SettingQ;

    private static float vconfiger = 3f;

    /// <summary>Seconds before a reward screen offers to decline the video; never below 3.</summary>
    public static float Vconfiger
    {
        get => vconfiger;
        set => vconfiger = value < 3f ? 3f : value;
    }
}
