namespace Phalanx.Game.Ui.Animations;

/// <summary>The colour change on the target and everything below it.</summary>
public sealed class Anim_NColorAll : Anim_NColor
{
    protected override bool All => true;
}
