using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

/// <summary>Shows one of two objects by whether the battle camera stands outside the safe circle.</summary>
public sealed class DiscardPoisonCircle : Component
{
    public SceneObject? target;
    public SceneObject? poison;

    protected override void Tick()
    {
        var cam = BattleManager.GetSingleton()?.MainCamera;
        var circle = PoisonCircle.Instance;
        if (cam == null || circle == null) return;
        var outside = circle.IsInPoisonArea(cam.Transform.Position, cam.FieldOfView);
        target?.SetActive(outside);
        poison?.SetActive(!outside);
    }
}
