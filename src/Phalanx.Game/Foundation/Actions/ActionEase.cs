namespace Phalanx.Game.Foundation.Actions;

/// <summary>Drives an inner interval action with a reshaped progress; the inner action is never stepped itself.</summary>
public abstract class ActionEase : ActionInterval
{
    protected readonly ActionInterval _inner;

    protected ActionEase(ActionInterval inner)
    {
        _inner = inner;
        Duration = inner.Duration;
    }

    public override void StartWithTarget(Phalanx.Host.Scene.SceneObject? target)
    {
        base.StartWithTarget(target);
        _inner.StartWithTarget(target);
    }

    public override void Update(float progress) => _inner.Update(ease(progress));

    public abstract float ease(float progress);
}
