namespace Phalanx.Game.Battle;

/// <summary>Scene components that react to the animation events of a unit's clips.</summary>
public interface AnimationTrigger
{
    void OnFire();
    void OnFireEnd();
}
