/*
 * Raising, listening and unlistening all forward to the shared EventHelper under Name, so the
 * object itself holds no callbacks.
 */
namespace Phalanx.Game.Foundation;

/// <summary>An event without payload.</summary>
public sealed class GameEvent : NamedEvent
{
    internal GameEvent(string name) : base(name) { }

    public void Raise() => EventHelper.Inst.On(Name);
    public void Listen(Action handler) => EventHelper.Inst.Add(Name, handler);
    public void Unlisten(Action handler) => EventHelper.Inst.Remove(Name, handler);
}
