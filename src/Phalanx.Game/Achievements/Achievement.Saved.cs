/*
 * Declares the achievement state, the lines plus the running counters, and hands the field names
 * to the base class through SavedFieldNames.
 */
using Phalanx.Game.Progression;

namespace Phalanx.Game.Achievements;

/// <summary>The achievement lines and the counters they measure.</summary>
public partial class Achievement : ActivityRecord
{
    /// <summary>Seconds; 0 until the lines are first built.</summary>
    public long TimeStamp;
    public PersistenceList<AchieveData>? m_AchieveDatas;
    public long LoginDay;
    public long SoliderBreak;
    public long HeroBreak;
    public long EnjoyGameNum;
    public long WinGameNum;
    public long UseBattlePreperNum;
    public long UseCrystalNum;
    public long OpenSampleRwdNum;
    public long OpenRareRwdNum;
    public long OpenLegionRwdNum;
    public long TotalChargetNum;
    public long MaxStageLv;
    /// <summary>
    /// Start of the day on which a login was last counted, so that further logins that day add
    /// nothing to LoginDay.
    /// </summary>
    public long LastLoginStamp;

    /// <summary>
    /// Built with nameof, so renaming a field also changes its name here; a new field is not listed
    /// until it is added.
    /// </summary>
    private static readonly string[] FieldTable =
    {
        nameof(TimeStamp), nameof(m_AchieveDatas), nameof(LoginDay), nameof(SoliderBreak), nameof(HeroBreak),
        nameof(EnjoyGameNum), nameof(WinGameNum), nameof(UseBattlePreperNum), nameof(UseCrystalNum),
        nameof(OpenSampleRwdNum), nameof(OpenRareRwdNum), nameof(OpenLegionRwdNum), nameof(TotalChargetNum),
        nameof(MaxStageLv), nameof(LastLoginStamp),
    };

    protected override IReadOnlyList<string> SavedFieldNames => FieldTable;

    public void SaveData() => Save();
}
