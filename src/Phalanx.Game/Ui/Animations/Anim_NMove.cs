using System.Numerics;
using Phalanx.Host.Tweening;
using Phalanx.Game.Foundation.Actions;
using HostTransform = Phalanx.Host.Scene.Transform;

namespace Phalanx.Game.Ui.Animations;

/// <summary>Moves the target from a start to an end position, in world or local space, absolute or as offsets.</summary>
public sealed class Anim_NMove : Anim_NBase
{
    public bool bUseWorldPos;
    public bool bUseStartPos;
    public bool bMoveOffset;
    public Vector3 StartPos;
    public Vector3 EndPos;
    public Vector3 InitPos;
    public bool posInited;

    public override TweenIdHelper.ETweenType TweenType => TweenIdHelper.ETweenType.ETT_Move;

    /// <summary>Forgets the remembered initial position; the next play takes it again.</summary>
    public void ResetStartPos() => posInited = false;

    protected override void AddAnim(TweenSequence seq, HostTransform target, float duration, Ease ease)
    {
        if (!posInited)
        {
            InitPos = target.LocalPosition;
            posInited = true;
        }
        // The end point always follows EndPos: moving to the origin whenever no start position is used
        // would throw away the designer's end point.
        if (bUseWorldPos)
        {
            if (bUseStartPos) target.Position = bMoveOffset ? target.Position + StartPos : StartPos;
            var end = bMoveOffset ? target.Position + EndPos : EndPos;
            Add(seq, Host.Tweens.Move(target, end, duration), ease);
        }
        else
        {
            if (bUseStartPos) target.LocalPosition = bMoveOffset ? InitPos + StartPos : StartPos;
            var end = bMoveOffset ? InitPos + EndPos : EndPos;
            Add(seq, Host.Tweens.LocalMove(target, end, duration), ease);
        }
    }
}
