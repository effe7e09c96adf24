namespace Phalanx.Game.Progression;

/// <summary>A saved record that sets itself up again after every load, from the store or from a server copy.</summary>
public abstract class ActivityRecord : PersistenceObject
{
    public abstract void Init();

    public void LoadSVData()
    {
        Load();
        Init();
    }

    public override bool Load2Network(string? aData)
    {
        bool ok = base.Load2Network(aData);
        Init();
        return ok;
    }
}

/// <summary>The day's task set and the day-change bookkeeping.</summary>
public partial class DaliyTask : ActivityRecord
{
    /// <summary>Local midnight, in seconds, of the day the current task set was made; 0 for none yet.</summary>
    public long DayStamp;
    /// <summary>Task table row in use.</summary>
    public int RowStamp = -1;
    public PersistenceList<TaskItem> mTaskList = new();
    /// <summary>Local midnight of the last day change the game has handled.</summary>
    public long NowDay;

    private static readonly string[] FieldTable =
    {
        nameof(DayStamp), nameof(RowStamp), nameof(mTaskList), nameof(NowDay),
    };

    protected override IReadOnlyList<string> SavedFieldNames => FieldTable;

    public void SaveData() => Save();
}

/// <summary>The running season of the pass.</summary>
public partial class BattlePassSV : ActivityRecord
{
    public string? SessionName;
    public int LV;
    public int MaxLV;
    public long EXP;
    public long FixExp;
    public long StartStamp;
    public long EndStamp;
    public PersistenceList<PassReward> PassRewards = new();
    public int OverReward;
    public int SessionID = -1;
    public bool HasLastReward;
    public PersistenceList<int> LastRewards = new();

    private static readonly string[] FieldTable =
    {
        nameof(SessionName), nameof(LV), nameof(MaxLV), nameof(EXP), nameof(FixExp), nameof(StartStamp),
        nameof(EndStamp), nameof(PassRewards), nameof(OverReward), nameof(SessionID), nameof(HasLastReward), nameof(LastRewards),
    };

    protected override IReadOnlyList<string> SavedFieldNames => FieldTable;

    public void SaveData() => Save();
}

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
    public long LastLoginStamp;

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
