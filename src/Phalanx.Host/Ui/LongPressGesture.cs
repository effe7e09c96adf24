using System.Numerics;

namespace Phalanx.Host.Ui;

/// <summary>
/// A press held in place: <see cref="OnBegin"/> fires once the finger stayed down for <see cref="Trigger"/>
/// seconds within <see cref="HoldRangeRadius"/>, <see cref="OnEnd"/> when that finger lifts afterwards.
/// A press that fired takes no click.
/// </summary>
public sealed class LongPressGesture
{
    private readonly UiNode eventOwner;
    private int finger = int.MinValue;
    private float held;
    private Vector2 start;

    public LongPressGesture(UiNode host)
    {
        Host = host;
        eventOwner = host;
        OnBegin = new UiEventListener(host, "longPressBegin");
        OnEnd = new UiEventListener(host, "longPressEnd");
        OnAction = new UiEventListener(host, "longPressAction");
        host.Gestures.Add(this);
    }

    public UiNode Host { get; }
    public float Trigger { get; set; } = 1.5f;

    /// <summary>Seconds between repeated actions while held; 0 or less for none.</summary>
    public float Interval { get; set; }
    public float HoldRangeRadius { get; set; } = 50f;
    public bool Enabled { get; set; } = true;
    public bool Fired { get; private set; }

    public UiEventListener OnBegin { get; }
    public UiEventListener OnEnd { get; }
    public UiEventListener OnAction { get; }

    internal bool Tracking => finger != int.MinValue;

    public void Dispose()
    {
        Host.Gestures.Remove(this);
        Cancel();
    }

    internal void Begin(int fingerId, Vector2 pos)
    {
        if (!Enabled) return;
        finger = fingerId;
        start = pos;
        held = 0;
        Fired = false;
    }

    internal void Move(int fingerId, Vector2 pos)
    {
        if (fingerId != finger || Fired) return;
        if (Vector2.Distance(pos, start) > HoldRangeRadius) Cancel();
    }

    /// <summary>Returns true when the gesture fired for this finger (so the tap is no click).</summary>
    internal bool End(int fingerId)
    {
        if (fingerId != finger) return false;
        bool fired = Fired;
        finger = int.MinValue;
        Fired = false;
        if (fired) OnEnd.Call(new UiEventContext(eventOwner) { FingerId = fingerId });
        return fired;
    }

    internal void Cancel()
    {
        finger = int.MinValue;
        Fired = false;
    }

    internal void Update(float dt)
    {
        if (!Tracking || !Enabled) return;
        float before = held;
        held += dt;
        if (!Fired)
        {
            if (held + 1e-6f < Trigger) return;
            Fired = true;
            OnBegin.Call(new UiEventContext(eventOwner) { FingerId = finger, Position = start });
            OnAction.Call(new UiEventContext(eventOwner) { FingerId = finger, Position = start });
            return;
        }
        if (Interval > 0 && Math.Floor((held - Trigger) / Interval) > Math.Floor((before - Trigger) / Interval))
            OnAction.Call(new UiEventContext(eventOwner) { FingerId = finger, Position = start });
    }
}
