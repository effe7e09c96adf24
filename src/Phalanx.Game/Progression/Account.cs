namespace Phalanx.Game.Progression;

/// <summary>Everything the player owns, apart from shop state and the timed activities.</summary>
public class Account : PersistenceObject
{
    public string? Name;
    public PersistenceDictionary<int, HeroAttr> HeroAttrList = new();
    public PersistenceDictionary<int, SoldierAttr> SoldierAttrList = new();
    public PersistenceDictionary<int, EquipAttr> EquipAttrList = new();
    public PersistenceDictionary<int, SkillAttr> SkillAttrList = new();
    /// <summary>Item counts by item id, currencies included.</summary>
    public PersistenceDictionary<int, int> Items = new();
    /// <summary>Equipped skill per slot, 0 for an empty slot.</summary>
    public PersistenceArray<int> FightSkillIDs = new();
    public PersistenceDictionary<string, long> FuncRefrshTime = new();
    public PersistenceDictionary<string, int> FuncNums = new();
    public PersistenceList<int> UnlockFunc = new();
    public PersistenceDictionary<int, int> StageRankAwardGet = new();
    public PersistenceList<int> GuideList = new();
    /// <summary>Time of the last save, milliseconds since 1970-01-01 UTC.</summary>
    public long OutGameTime;
    public int FightHeroID;
    public PersistenceList<int>? UnlockMap;
    public int CurStage;
    public int MaxStage;
    public bool IsShieldVideo;
    public bool IsHaveCardSeason;
    public int TutorialStep = -1;
    public string? UUID;
    public PersistenceDictionary<int, double> ResouceBuffList = new();
    public bool GOK;
    public int GIndex;
    public int TGIndex;
    public int TGNumer;
    public float GBoxB;

    private static readonly string[] FieldTable =
    {
        nameof(Name), nameof(HeroAttrList), nameof(SoldierAttrList), nameof(EquipAttrList), nameof(SkillAttrList),
        nameof(Items), nameof(FightSkillIDs), nameof(FuncRefrshTime), nameof(FuncNums), nameof(UnlockFunc),
        nameof(StageRankAwardGet), nameof(GuideList), nameof(OutGameTime), nameof(FightHeroID), nameof(UnlockMap),
        nameof(CurStage), nameof(MaxStage), nameof(IsShieldVideo), nameof(IsHaveCardSeason), nameof(TutorialStep),
        nameof(UUID), nameof(ResouceBuffList), nameof(GOK), nameof(GIndex), nameof(TGIndex), nameof(TGNumer), nameof(GBoxB),
    };

    protected override IReadOnlyList<string> SavedFieldNames => FieldTable;

    /// <summary>The hero taken into battle; null when that id is not owned.</summary>
    public HeroAttr? FightHero => HeroAttrList.Data.TryGetValue(FightHeroID, out var h) ? h : null;
}
