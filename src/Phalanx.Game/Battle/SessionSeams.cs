using Phalanx.Game.Foundation;
using System.Numerics;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

/// <summary>The virtual joystick as the battle sees it: one direction callback, set by the player's legion.</summary>
// TODO(#11): the joystick screen, its touch handling and its show.
public static class JoystickPanel
{
    public static Action<JoysticState, Vector2>? JoysticAction;
    public static int Shows;
    public static void ShowPanel() => Shows++;
}

/// <summary>The tutorial step runner of a scripted map (its root object "TUTORIALMGR").</summary>
// TODO(#14): the map's tutorial step list and its steps.
public class Tutorial_RefreshMgr : Component
{
    public bool Exists => !IsDestroyed && !SceneObject.IsDestroyed;
    public int Starts;
    public virtual void TutorialStart() => Starts++;
}
