/*
 * Declares the season pass's state and names the fields that the ActivityRecord base is given
 * through SavedFieldNames. SaveData opens the base's Save to callers.
 */
using Phalanx.Game.Progression;

namespace Phalanx.Game.BattlePass;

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
    /// <summary>
    /// -1 means no season has begun; Init then starts the first one.
    /// </summary>
    public int SessionID = -1;
    public bool HasLastReward;
    public PersistenceList<int> LastRewards = new();

    /// <summary>
    /// A new field is not listed here until its name is added by hand.
    /// </summary>
    private static readonly string[] FieldTable =
    {
        nameof(SessionName), nameof(LV), nameof(MaxLV), nameof(EXP), nameof(FixExp), nameof(StartStamp),
        nameof(EndStamp), nameof(PassRewards), nameof(OverReward), nameof(SessionID), nameof(HasLastReward), nameof(LastRewards),
    };

    protected override IReadOnlyList<string> SavedFieldNames => FieldTable;

    public void SaveData() => Save();
}
