namespace Phalanx.Game.Foundation;

/// <summary>
/// An event whose payload is an array of values in a fixed order; every listener gets the same array and
/// reads the values by position.
/// </summary>
public sealed class ArrayEvent : NamedEvent
{
    internal ArrayEvent(string name) : base(name) { }

    public void Raise(params object?[] args) => EventHelper.Inst.On(Name, args);
    public void Listen(Action<object?[]> handler) => EventHelper.Inst.Add(Name, handler);
    public void Unlisten(Action<object?[]> handler) => EventHelper.Inst.Remove(Name, handler);
}
