using Phalanx.Game.App.Sdk;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Progression;
using Phalanx.Game.Unlocks;

namespace Phalanx.Game.Tutorial;

/// <summary>
/// The table-driven walkthrough of the lobby: ends steps (record, "GuideEnd", saving, chaining) and picks the
/// step with which the walkthrough resumes.
/// </summary>
public sealed class GuideMGR : NormalSingleton<GuideMGR>
{
    /// <summary>The lobby steps not finished when the list was built, in table order.</summary>
    public readonly List<int> MainCheckGuild = new();

    private static TavGuidesTable? Table => TavManager.GetSingleton().GuideTable;

    public override void Inite()
    {
        base.Inite();
        IniteGuild();
    }

    public void IniteGuild()
    {
        var t = Table;
        if (t == null || MainCheckGuild.Count > 0) return;
        foreach (var row in t.mRows)
            if (row.MMCheck > 0 && !Player.Inst.IsGuideEnd(row.ID)) MainCheckGuild.Add(row.ID);
    }

    public int CheckGuild()
    {
        var a = GuidCanNext();
        var b = GetEndGuidId();
        if (a == -1) return b;
        if (b == -1) return GetNextBeginGuild();
        var t = Table!;
        return t.OfIndex(a) >= t.OfIndex(b) ? b : GetNextBeginGuild();
    }

    public int GuidCanNext()
    {
        var t = Table;
        var s = Player.Inst.EndSaveGuide();
        var row = s == -1 ? null : t?.GetDataByID(s);
        if (row == null || row.NextGuild == 0) return -1;
        var next = t!.GetDataByID(row.NextGuild);
        return next != null && !Player.Inst.IsGuideEnd(next.ID) && next.BeginGuild != 0 ? s : -1;
    }

    public int GetEndGuidId()
    {
        foreach (var id in MainCheckGuild)
        {
            var row = Table?.GetDataByID(id);
            if (row != null && !Player.Inst.IsGuideEnd(id) && FuncOpenMGR.Inst.IsFuncOpen(row.MMCheck)) return id;
        }
        return -1;
    }

    /// <summary>
    /// Relinks the restart chain of the saved step so that a replay from the returned step passes the chain and
    /// then goes on after the saved step. A link that names no row ends the walk there (the table check keeps
    /// shipped data from doing so); -1 when the saved step has no restart link at all.
    /// </summary>
    public int GetNextBeginGuild()
    {
        var t = Table;
        var s = t?.GetDataByID(Player.Inst.EndSaveGuide());
        if (t == null || s == null) return -1;
        var b = s.NextGuild;
        var a = t.GetDataByID(s.BeginGuild);
        if (a == null) return -1;
        // The restart links have no cycles in checked data; the bound keeps a damaged table from hanging.
        for (int guard = t.mRows.Count; ; guard--)
        {
            a.NextGuild = b;
            var up = a.BeginGuild == 0 || guard <= 0 ? null : t.GetDataByID(a.BeginGuild);
            if (up == null) return a.ID;
            b = a.ID;
            a = up;
        }
    }

    public void EndGuide(int aGuildID, bool isNext)
    {
        DebugTools.LogG("EndGuide:" + aGuildID.ToString(System.Globalization.CultureInfo.InvariantCulture));
        SDKHelper.Inst.RecordFunc("TutorialStep", aGuildID);
        GameEvents.GuideEnd.Raise(aGuildID);
        var row = Table?.GetDataByID(aGuildID);
        if (row == null) return;
        if (row.IsSave == 1 && Player.Inst.PlayerData != null) Player.Inst.EndGuide(aGuildID);
        if (isNext && row.NextGuild != 0) GuidePanel.Instance.StartGuide(row.NextGuild);
    }

    public void RefreshMainCheckGuild(int aID) => MainCheckGuild.Remove(aID);

    public void SkillGuid() { }
}
