using Phalanx.Host.Scene;

namespace Phalanx.Game.Tutorial.Steps;

/// <summary>A marker whose callbacks do nothing.</summary>
public class Tutorial_GetPlayerPos : Component { }
