using System.Globalization;
using System.Runtime.CompilerServices;
using Phalanx.Host.Tweening;
using HostTransform = Phalanx.Host.Scene.Transform;

namespace Phalanx.Game.Foundation.Actions;

/// <summary>Names tweens of the host's tween core per transform and kind, so a new one can replace the old.</summary>
public static class TweenIdHelper
{
    public enum ETweenType
    {
        ETT_None = 0,
        ETT_Color = 1,
        ETT_Move = 2,
        ETT_Scale = 3,
        ETT_Rotate = 4,
        ETT_Text = 5,
        ETT_FillAmount = 6,
        ETT_CustomProp_CameraZoom = 7,
    }

    private sealed class Pause
    {
        public bool IsPaused;
    }

    private static readonly Phalanx.Host.Scene.HostState<Pause> pause = new();

    /// <summary>Read by the widget animations; nothing sets it in the game.</summary>
    public static bool IsPaused
    {
        get => pause.Value.IsPaused;
        set => pause.Value.IsPaused = value;
    }

    // Hash codes of two live objects can coincide; a number handed out per transform cannot.
    private static readonly ConditionalWeakTable<HostTransform, object> Identities = new();
    private static long nextIdentity;

    /// <summary>"identity-kind"; the identity is stable and distinct among live transforms.</summary>
    public static string GenId(HostTransform trans, ETweenType eType)
    {
        var identity = (long)Identities.GetValue(trans, static _ => Interlocked.Increment(ref nextIdentity));
        return identity.ToString(CultureInfo.InvariantCulture) + "-" + eType;
    }

    /// <summary>A new sequence on the host's tween runner, named for this transform and kind.</summary>
    public static TweenSequence GetSequence(HostTransform trans, ETweenType eType)
    {
        var seq = trans.SceneObject.Host.Tweens.Sequence();
        seq.SetId(GenId(trans, eType)).SetTarget(trans);
        return seq;
    }

    public static void KillTweener(HostTransform trans, ETweenType eType, bool bComplete)
    {
        var tweens = trans.SceneObject.Host.Tweens;
        var id = GenId(trans, eType);
        if (tweens.IsTweening(id)) tweens.Kill(id, bComplete);
    }
}
