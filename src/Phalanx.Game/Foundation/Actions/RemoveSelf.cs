namespace Phalanx.Game.Foundation.Actions;

/// <summary>Stops every action of the target, this one's owners included, and destroys the target.</summary>
public class RemoveSelf : ActionInstant
{
    protected readonly bool _imm;

    public RemoveSelf(bool imm) => _imm = imm;

    public static RemoveSelf Create(bool imm) => new(imm);

    protected override void Execute()
    {
        var target = _target!;
        target.StopAllActions();
        if (_imm) target.Host.DestroyImmediate(target);
        else target.Host.Destroy(target);
    }
}
