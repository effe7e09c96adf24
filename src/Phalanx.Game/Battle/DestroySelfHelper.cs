using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

/// <summary>Returns its object to the battle pool a delay after the object first starts.</summary>
public sealed class DestroySelfHelper : Component
{
    public float DelayTime = 1f;
    protected override void OnStart() => BattleManager.GetSingleton()?.DestroyPooledObject(SceneObject, DelayTime);
}
