namespace Phalanx.Game.Foundation;

/// <summary>An event that carries one value of a fixed type; raising it boxes nothing for typed listeners.</summary>
public sealed class ValueEvent<T> : NamedEvent
{
    internal ValueEvent(string name) : base(name) { }

    public void Raise(T value) => EventHelper.Inst.Raise(Name, value);
    public void Listen(Action<T> handler) => EventHelper.Inst.Listen(Name, handler);
    public void Unlisten(Action<T> handler) => EventHelper.Inst.Unlisten(Name, handler);

    // A value of another type raised by name is not this event's payload, so its listeners never hear it;
    // null is heard where the payload is a reference.
    internal override void Call(Delegate cb, object? arg)
    {
        if (arg is T value) ((Action<T>)cb)(value);
        else if (arg is null && default(T) is null) ((Action<T>)cb)(default!);
    }
}
