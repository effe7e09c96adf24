namespace Phalanx.Game.DevTools;

/// <summary>How the measured player handles the joystick.</summary>
public enum PlayStyle { Scripted, Idle }
