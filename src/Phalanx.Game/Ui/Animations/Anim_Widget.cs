using Phalanx.Host.Scene;

namespace Phalanx.Game.Ui.Animations;

/// <summary>Two hooks that the editor wires to a widget's fade in and fade out.</summary>
public sealed class Anim_Widget : Component
{
    public Action? OnFadeIn;
    public Action? OnFadeOut;

    public void FadeIn() => OnFadeIn?.Invoke();
    public void FadeOut() => OnFadeOut?.Invoke();
}
