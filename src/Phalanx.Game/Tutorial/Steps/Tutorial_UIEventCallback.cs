using Phalanx.Game.Foundation;

namespace Phalanx.Game.Tutorial.Steps;

public class Tutorial_UIEventCallback : Tutorial_EventTrigger<int>
{
    public int EventID;
    public string EventName = "";

    // Maps may only name events that carry an id (checked when the map is read).
    protected override ValueEvent<int>? ListenTo => GameEvents.Find(EventName) as ValueEvent<int>;

    protected override void Handle(int id)
    {
        if (id == EventID) OnExcute(Array.Empty<object>());
    }
}
