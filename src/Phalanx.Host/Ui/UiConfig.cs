namespace Phalanx.Host.Ui;

/// <summary>Toolkit-wide settings.</summary>
public static class UiConfig
{
    private sealed class State
    {
        public string? DefaultFont;
        public string? ButtonSound;
        public float ButtonSoundVolumeScale = 1f;
        public float TouchDragSensitivity = 10f;
    }

    private static readonly Scene.HostState<State> state = new();

    public static string? DefaultFont { get => state.Value.DefaultFont; set => state.Value.DefaultFont = value; }
    public static string? ButtonSound { get => state.Value.ButtonSound; set => state.Value.ButtonSound = value; }
    public static float ButtonSoundVolumeScale { get => state.Value.ButtonSoundVolumeScale; set => state.Value.ButtonSoundVolumeScale = value; }

    /// <summary>Distance in UI units a finger must move before a press becomes a drag or a scroll.</summary>
    public static float TouchDragSensitivity { get => state.Value.TouchDragSensitivity; set => state.Value.TouchDragSensitivity = value; }
}
