using Phalanx.Game.Foundation;

namespace Phalanx.Game.Tutorial.Steps;

public class Tutorial_TriggerUI : Tutorial_Trigger
{
    public string TriggerFunc = "";
    public int TriggerID;

    public override void OnExcuteLogic(object[] args)
    {
        switch (TriggerFunc)
        {
            case "Start": GuidePanel.Instance.StartGuide(TriggerID); break;
            case "End": GuideMGR.Inst.EndGuide(TriggerID, false); break;
            case "Close": break;
            // Maps name only events the game knows (checked when the map is read).
            default: EventHelper.Inst.On(TriggerFunc); break;
        }
    }
}
