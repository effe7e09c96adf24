using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;

namespace Phalanx.Game.Tutorial;

/// <summary>Ends guide steps: "GuideEnd", and the step stored when its row says so.</summary>
// TODO(#14): the guide manager with its chaining to the next step, and the next due step by the guide
// table and the saved progress.
public sealed class GuideMGR : NormalSingleton<GuideMGR>
{
    public void EndGuide(int aID, bool isNext)
    {
        var row = TavManager.GetSingleton().GuideTable?.GetDataByID(aID);
        if (row != null && row.IsSave == 1) Player.Inst.EndGuide(aID);
        EventHelper.Inst.On("GuideEnd", (object)aID);
    }

    /// <summary>The guide step due now, or -1 when none is.</summary>
    public int CheckGuild() => -1;
}

/// <summary>Starts guide steps on screens.</summary>
// TODO(#14): the guide panel, its highlight and its hand.
public sealed class GuidePanel : NormalSingleton<GuidePanel>
{
    public readonly List<int> Started = new();
    public bool IsShown;

    public static void StartGuide(int aID) => Inst.Started.Add(aID);
}
