using System.Numerics;
using System.Runtime.CompilerServices;
using Phalanx.Host.Scene;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Ui;

/// <summary>
/// A short-tap detector on a UI object with a box touch area: a press released within 0.2 s of game
/// time (the host's scaled time) calls the registered action with the object.
/// </summary>
public sealed class OnClickHelper
{
    public const float MaxTapSeconds = 0.2f;
    private static readonly ConditionalWeakTable<UiNode, OnClickHelper> helpers = new();

    /// <summary>Host game time of the last press.</summary>
    public float tTimer;

    public Action<UiNode>? Action1;

    private OnClickHelper(UiNode node)
    {
        Node = node;
        node.OnTouchBegin.Add(OnPress);
        node.OnTouchEnd.Add(OnRelease);
    }

    public UiNode Node { get; }

    /// <summary>Gets or adds the helper of the object and sets its box: size, and centre offset from the
    /// object's top-left corner with y pointing up (as the ladder rows give it).</summary>
    public static OnClickHelper AddBoxCollider2D(UiNode go, Vector2 aSize, Vector2 aOffset)
    {
        var helper = GetOrAdd(go);
        var topLeft = new Vector2(aOffset.X - aSize.X / 2, -aOffset.Y - aSize.Y / 2);
        go.HitArea = (topLeft, aSize);
        return helper;
    }

    public static OnClickHelper GetOrAdd(UiNode go) => helpers.GetValue(go, static n => new OnClickHelper(n));

    public void OnRegisterClick(Action<UiNode> aAction) => Action1 = aAction;

    public void OnReset() => Action1 = null;

    private static float Now => SceneHost.HasCurrent ? (float)SceneHost.Current.Clock.Time : 0f;

    private void OnPress() => tTimer = Now;

    private void OnRelease()
    {
        if (Now - tTimer <= MaxTapSeconds + 1e-4f) Action1?.Invoke(Node);
    }
}
