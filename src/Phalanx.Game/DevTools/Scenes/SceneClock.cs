using Phalanx.Game.Foundation.Time;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools.Scenes;

/// <summary>Keeps the game clock going in scenes where no shell runs it (the action system steps by it).</summary>
public sealed class SceneClock : Component
{
    protected override void OnWake() => Host.FrameStarted += SetClock;
    protected override void OnDestroyed() => Host.FrameStarted -= SetClock;
    private void SetClock() => CommonDefine.DeltaTime = Host.Clock.DeltaTime * CommonDefine.TimeScale;
}
