using System.Numerics;

namespace Phalanx.Host.Ui;

/// <summary>What a UI event handler is told: who raised it, where the finger is, and ways to stop it.</summary>
public sealed class UiEventContext
{
    internal bool Stopped;
    internal bool DefaultPrevented;
    internal bool CaptureRequested;

    public UiEventContext(UiNode sender, UiNode? initiator = null)
    {
        Sender = sender;
        Initiator = initiator ?? sender;
    }

    /// <summary>The node whose listener runs now.</summary>
    public UiNode Sender { get; internal set; }

    /// <summary>The node the event started at (the one under the finger for touch events).</summary>
    public UiNode Initiator { get; }

    public int FingerId { get; init; }
    public Vector2 Position { get; init; }
    public object? Data { get; init; }

    public bool IsPropagationStopped => Stopped;
    public bool IsDefaultPrevented => DefaultPrevented;

    public void StopPropagation() => Stopped = true;
    public void PreventDefault() => DefaultPrevented = true;

    /// <summary>From a touch-begin handler: the sender keeps getting this finger's moves and its end
    /// wherever the finger goes.</summary>
    public void CaptureTouch() => CaptureRequested = true;
}
