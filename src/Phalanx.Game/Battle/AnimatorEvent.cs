using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

/// <summary>Passes the "OnFire" and "OnFireEnd" events of a unit's clips to the listener among its own or its parents' components.</summary>
public sealed class AnimatorEvent : Component, IAnimationEventHandler
{
    public AnimationTrigger? mTrigger;
    private bool looked;

    protected override void OnStart() => Find();

    private void Find()
    {
        looked = true;
        for (var t = Transform; t != null && mTrigger == null; t = t.Parent)
            foreach (var c in t.SceneObject.Components)
                if (c is AnimationTrigger trigger && !c.IsDestroyed) { mTrigger = trigger; break; }
    }

    public void OnFire()
    {
        if (!looked) Find();
        mTrigger?.OnFire();
    }

    public void OnFireEnd()
    {
        if (!looked) Find();
        mTrigger?.OnFireEnd();
    }

    public void OnAnimationEvent(string functionName)
    {
        if (functionName == nameof(OnFire)) OnFire();
        else if (functionName == nameof(OnFireEnd)) OnFireEnd();
    }
}
