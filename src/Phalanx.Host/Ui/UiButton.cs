using System.Numerics;

namespace Phalanx.Host.Ui;

/// <summary>A label that reacts to taps: pressed look, selection for check and radio buttons, click sound.</summary>
public class UiButton : UiLabel
{
    public UiButton() { Opaque = true; }

    public ButtonMode Mode { get; set; }
    public bool Selected { get; set; }

    /// <summary>True while a finger that began on the button is down on it.</summary>
    public bool Pressed { get; internal set; }

    /// <summary>Sound of this button, or null for the toolkit's default button sound.</summary>
    public string? Sound { get; set; }
    public float SoundVolumeScale { get; set; } = 1f;

    /// <summary>Makes the button's tap happen as if a finger had tapped it (tests, keyboard drive).</summary>
    public void FireClick() => UiInput.RaiseClick(this, Vector2.Zero, -1);

    internal void Clicked()
    {
        if (Mode == ButtonMode.Check) Selected = !Selected;
        else if (Mode == ButtonMode.Radio) Selected = true;
        UiRoot.Inst.RequestButtonSound(Sound ?? UiConfig.ButtonSound, UiConfig.ButtonSoundVolumeScale * SoundVolumeScale);
    }
}
