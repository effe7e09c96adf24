using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools;

/// <summary>Brings the developer console up when its scene starts.</summary>
public sealed class DebuggerHelper : Component
{
    protected override void OnStart() => _ = CMD_MobileConsole.Instance;
}
