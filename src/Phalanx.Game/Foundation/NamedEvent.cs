namespace Phalanx.Game.Foundation;

/// <summary>One event of the bus: its name and the payload kind its raisers and listeners agree on.</summary>
public abstract class NamedEvent
{
    private protected NamedEvent(string name) => Name = name;

    /// <summary>The name on the bus, as maps and saved tutorial steps spell it.</summary>
    public string Name { get; }

    /// <summary>Calls a typed callback of this event with a value raised by name.</summary>
    internal virtual void Call(Delegate cb, object? arg) =>
        throw new InvalidOperationException($"event '{Name}' carries no single value");

    public override string ToString() => Name;
}
