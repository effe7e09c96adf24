using Phalanx.Game.Achievements;
using Phalanx.Game.Battle;
using Phalanx.Game.BattlePass;
using Phalanx.Game.Config;
using Phalanx.Game.DailySignIn;
using Phalanx.Game.DailyTasks;
using Phalanx.Game.Foundation;
using Phalanx.Game.Foundation.Time;
using Phalanx.Game.Ranking;
using Phalanx.Game.Settings;
using Phalanx.Game.Shop;
using Phalanx.Game.Ui;
using Phalanx.Game.Unlocks;
using Phalanx.Game.Upgrades;
using Phalanx.Protocol;

namespace Phalanx.Game.Progression;

/// <summary>
/// The root of everything the player owns and the one place where saving is decided: mutators only
/// raise <see cref="mSaveFlag"/>; the next frame writes all five objects in one store transaction.
/// </summary>
public class Player : NormalSingleton<Player>
{
    public const int CoinID = 1001;
    public const int DiamondsID = 1002;
    public const int PhysicalID = 1003;
    public const int PassExpID = 1004;

    public Account PlayerData = null!;
    public ShopLocalData ShopLDatal = null!;
    public DaliyTask DlyTask = null!;
    public BattlePassSV PassCard = null!;
    public Achievement AchieveData = null!;
    public bool mSaveFlag;
    /// <summary>The previous run's last save time, milliseconds.</summary>
    public long LineOutTime;

    /// <summary>What the player is shown while saves fail, and when the next try comes.</summary>
    public SaveWatch SaveHealth { get; } = new();

    public int Coin => ItemMGR.Inst.Items[CoinID];
    public int Diamonds => ItemMGR.Inst.Items[DiamondsID];
    public int Physical => ItemMGR.Inst.Items[PhysicalID];
    public float LineOffVideoTime => SettingPanel.Vconfiger;
    public float ResultVideoTime => SettingPanel.Vconfiger;

    public bool IsShieldVideo
    {
        get => PlayerData.IsShieldVideo;
        set { PlayerData.IsShieldVideo = value; SavePlayerData(); }
    }

    public bool IsHaveCardSeason
    {
        get => PlayerData.IsHaveCardSeason;
        set
        {
            PlayerData.IsHaveCardSeason = value;
            GameEvents.ChangeCardSeason.Raise();
            SavePlayerData();
        }
    }

    // ---- saving ----

    public void SavePlayerData() => mSaveFlag = true;

    /// <summary>Once per frame from the main tick.</summary>
    public void Update()
    {
        if (!mSaveFlag || !SaveHealth.MayTry()) return;
        if (SavePlayerDataImmediately()) mSaveFlag = false;
    }

    /// <summary>
    /// Writes the five objects in one transaction and then uploads them. A failed write leaves the
    /// previous save whole, keeps the request standing, uploads nothing and is shown to the player
    /// (<see cref="SaveHealth"/>), who is never told of a save that did not happen.
    /// </summary>
    public bool SavePlayerDataImmediately()
    {
        PlayerData.OutGameTime = DateEx.CurMilliTimeStamp();
        try
        {
            PersistenceHelper.Store.Batch(s =>
            {
                ShopLDatal.WriteTo(s);
                PlayerData.WriteTo(s);
                DlyTask.WriteTo(s);
                PassCard.WriteTo(s);
                AchieveData.WriteTo(s);
            });
        }
        catch (Exception e)
        {
            // The store is an outside facility; whatever it throws, the game keeps the save standing and says so.
            SaveHealth.Failed(Phalanx.Host.Storage.PreferenceStoreException.FaultOf(e), e.Message);
            return false;
        }
        SaveHealth.Succeeded();
        if (App.Main.IsOnDestroy()) App.Main.Inst.PushGameData();
        return true;
    }

    // ---- loading ----

    private void NewObjects()
    {
        PlayerData = new Account();
        ShopLDatal = new ShopLocalData();
        DlyTask = new DaliyTask();
        PassCard = new BattlePassSV();
        AchieveData = new Achievement();
    }

    public void LoadSaveData()
    {
        NewObjects();
        LoadPlayerData();
        RebindManagers();
    }

    public void LoadPlayerData()
    {
        ShopLDatal.Load();
        PlayerData.Load();
        DlyTask.LoadSVData();
        PassCard.LoadSVData();
        AchieveData.LoadSVData();
    }

    public void NewSaveData()
    {
        NewObjects();
        RebindManagers();
    }

    public void LoadDataFromServer(Common.PullOrPushGameData.GameGata aData)
    {
        PlayerData.Load2Network(aData.playerData);
        ShopLDatal.Load2Network(aData.otherData?.shopData);
        DlyTask.Load2Network(aData.activitiesData?.daliyTask);
        PassCard.Load2Network(aData.activitiesData?.passCard);
        AchieveData.Load2Network(aData.activitiesData?.achievement);
        RebindManagers();
    }

    public void LoadDataEnd()
    {
        FirstLogin();
        InitFightSkill();
        // A save from a longer ladder than the tables now hold keeps its value: the ladder shows it on the last row
        // (ShownStage), and a later table that is long again finds the player where they were.
        PlayerData.CurStage = Math.Max(0, PlayerData.CurStage);
        PlayerData.MaxStage = Math.Max(0, PlayerData.MaxStage);
        LineOutTime = PlayerData.OutGameTime;
    }

    public void LoadSaveData_Test() => LoadDataEnd();

    /// <summary>Managers that keep state derived from the account rebuild it from the objects now saved.</summary>
    private static void RebindManagers()
    {
        if (ItemMGR.HasInstance) ItemMGR.Inst.Rebind();
        if (SignInMGR.HasInstance) SignInMGR.Inst.Inite();
        if (FuncOpenMGR.HasInstance) FuncOpenMGR.Inst.Rebind();
        if (StageRankMGR.HasInstance) StageRankMGR.Inst.Rebind();
        if (ShopMGR.HasInstance) ShopMGR.Inst.Rebind();
    }

    private void FirstLogin()
    {
        if (OpenFuncTime("CreateAccount") != -1) return;
        var c = CommonData.Instance;
        PlayerData.OutGameTime = 0;
        if (PlayerData.HeroAttrList.Data.Count == 0)
        {
            HeroMGR.Inst.UnLockHero(c.SendHeroId);
            PlayerData.FightHeroID = c.SendHeroId;
        }
        if (PlayerData.SoldierAttrList.Data.Count == 0) SoldierMGR.Inst.UnLockSoldier(c.SendSoldierId);
        if (string.IsNullOrEmpty(PlayerData.Name)) PlayerData.Name = UIManager.GetLanguage(c.DefuatName);
        if (Physical == 0) AddPhysical(c.PhysicalMax, false);
        if (Coin == 0) AddCoin(c.DefuatCoin);
        if (Diamonds == 0) AddDiamonds(c.DefuatDiamond);
        if (PlayerData.FightSkillIDs.Data == null || PlayerData.FightSkillIDs.Data.Length == 0)
            PlayerData.FightSkillIDs.Data = new int[c.FightSkillNum];
        SaveOneOpenFunc("CreateAccount", -2);
    }

    private void InitFightSkill()
    {
        int n = Math.Max(0, CommonData.Instance.FightSkillNum);
        var old = PlayerData.FightSkillIDs.Data ?? Array.Empty<int>();
        if (old.Length == n) return;
        var slots = new int[n];
        Array.Copy(old, slots, Math.Min(n, old.Length));
        PlayerData.FightSkillIDs.Data = slots;
    }

    // ---- currencies ----

    public void AddCoin(int n) => ItemMGR.Inst.AddItem(CoinID, n);

    public void AddDiamonds(int n) => ItemMGR.Inst.AddItem(DiamondsID, n);

    public void AddPhysical(int n, bool isCanUp)
    {
        if (!isCanUp)
        {
            int max = CommonData.Instance.PhysicalMax;
            int cur = Physical;
            if (cur + n > max) n = max - cur;
            if (n <= 0) return;
        }
        ItemMGR.Inst.AddItem(PhysicalID, n);
    }

    public void ReduceCoin(int n) => ItemMGR.Inst.ReduceItem(CoinID, n);

    public void ReducePhysical(int n) => ItemMGR.Inst.ReduceItem(PhysicalID, n);

    public bool ReduceDiamonds(int n) => ItemMGR.Inst.ReduceItem(DiamondsID, n);

    // ---- stamps ----

    private static string StampKey(string name) => name + "OpenFunc";

    private static string CounterKey(string name) => name + "FuncNum";

    public long OpenFuncTime(string name) =>
        PlayerData.FuncRefrshTime.Data.TryGetValue(StampKey(name), out var t) ? t : -1;

    public void SaveOneOpenFunc(string name, long aTime)
    {
        PlayerData.FuncRefrshTime.Data[StampKey(name)] = aTime == -2 ? DateEx.Now : aTime;
        SavePlayerData();
    }

    public void RemoveFuncSave(string name)
    {
        PlayerData.FuncRefrshTime.Data.Remove(StampKey(name));
        SavePlayerData();
    }

    /// <summary>True when the stamp is absent or lies on another local day than today: not yet done today.</summary>
    public bool IsOneOpenFunc(string name)
    {
        long t = OpenFuncTime(name);
        return t == -1 || DateEx.DayNumber(t) != DateEx.DayNumber(DateEx.Now);
    }

    public int OpenFuncDisNowDay(string name)
    {
        long t = OpenFuncTime(name);
        return t == -1 ? -1 : (int)(DateEx.DayNumber(DateEx.Now) - DateEx.DayNumber(t));
    }

    public long OpenFuncDisNowTimeS(string name)
    {
        long t = OpenFuncTime(name);
        return t == -1 ? -1 : DateEx.Now - t;
    }

    // ---- counters ----

    public void SetFuncNum(string name, int n)
    {
        PlayerData.FuncNums.Data[CounterKey(name)] = n;
        SavePlayerData();
    }

    public void AddFuncNum(string name, int n)
    {
        var d = PlayerData.FuncNums.Data;
        d[CounterKey(name)] = d.TryGetValue(CounterKey(name), out var v) ? v + n : n;
        SavePlayerData();
    }

    public int GetFuncNum(string name) => PlayerData.FuncNums.Data.TryGetValue(CounterKey(name), out var v) ? v : 0;

    public void ResetFuncNum(string name)
    {
        if (!PlayerData.FuncNums.Data.ContainsKey(CounterKey(name))) return;
        PlayerData.FuncNums.Data[CounterKey(name)] = 0;
        SavePlayerData();
    }

    // ---- guide progress ----

    public bool IsGuideEnd(int aID)
    {
        var row = TavManager.GetSingleton().GuideTable?.GetDataByID(aID);
        return row != null && PlayerData.GuideList.Data.Contains(row.EndGuild);
    }

    public int EndSaveGuide() => PlayerData.GuideList.Data.Count == 0 ? -1 : PlayerData.GuideList.Data[^1];

    public void EndGuide(int aID)
    {
        if (!PlayerData.GuideList.Data.Contains(aID))
        {
            PlayerData.GuideList.Data.Add(aID);
            GameEvents.RefreshFuncOpen.Raise();
            GameEvents.RefreshEndGuide.Raise(aID);
        }
        SavePlayerData();
    }

    public void EndGuidByRow(int aRow)
    {
        var table = TavManager.GetSingleton().GuideTable;
        if (table == null) return;
        for (int i = Math.Min(aRow, table.mRows.Count - 1); i >= 0; i--)
        {
            var row = table.mRows[i];
            if (row.IsSave == 1) EndGuide(row.ID);
        }
    }

    // ---- stage ladder ----

    private static int StageRows => TavManager.GetSingleton().StageLootTable?.RowNum ?? 0;

    /// <summary>A ladder value as the ladder can show and play it: within the table, so a shrunken table never
    /// strands a player. Without a table there is nothing to keep it within.</summary>
    public static int StageOnLadder(int stage) => StageRows > 0 ? Math.Clamp(stage, 0, StageRows - 1) : Math.Max(0, stage);

    /// <summary>The current stage as shown and played; the stored value may lie beyond a table that shrank.</summary>
    public int ShownStage => StageOnLadder(PlayerData?.CurStage ?? 0);

    private static int ClampStage(int stage) => StageOnLadder(stage);

    /// <summary>A win moves the ladder up. Beyond a table that shrank, the stored value is never written back smaller:
    /// the win stores the larger of it and the next row.</summary>
    public void AddStageStar()
    {
        var loot = TavManager.GetSingleton().StageLootTable;
        if (loot == null || loot.RowNum == 0) return;
        int cur = ClampStage(PlayerData.CurStage);
        int next = cur + Math.Max(0, loot.GetDataByID(cur)?.VictoryStar ?? 0);
        if (next >= loot.RowNum - 1) next = loot.RowNum - 1;
        next = Math.Max(next, PlayerData.CurStage);
        if (next > PlayerData.MaxStage)
        {
            PlayerData.MaxStage = next;
            int oldBand = Formula.StageLevelStage(cur);
            PlayerData.CurStage = next;
            int newBand = Formula.StageLevelStage(next);
            if (oldBand != newBand)
            {
                var up = TavManager.GetSingleton().StageUpTable?.GetDataByID(newBand);
                if (up != null) ShopMGR.Inst.CheckTimeGiftUnLockPush(up.UnlockAward, ShopMGR.TimeGiftType.Stage);
            }
            GameEvents.TaskRefresh.Raise(TaskTP.StageLvup, 1);
            GameEvents.RefreshFuncOpen.Raise();
            SetFuncNum("FirstStage", 1);
        }
        else
        {
            PlayerData.CurStage = next;
        }
        SavePlayerData();
    }

    /// <summary>A loss moves the ladder down; a stored value beyond a table that shrank stays as it is.</summary>
    public void ReduceStageStar()
    {
        if (PlayerData.CurStage <= 0) return;
        if (StageRows > 0 && PlayerData.CurStage > StageRows - 1) return;
        int cur = ClampStage(PlayerData.CurStage);
        int fail = Math.Max(0, TavManager.GetSingleton().StageLootTable?.GetDataByID(cur)?.FailStar ?? 0);
        PlayerData.CurStage = Math.Max(0, cur - fail);
        SavePlayerData();
    }

    // ---- other ----

    /// <summary>The longest name, in characters as a reader counts them.</summary>
    public const int MaxNameLength = 20;

    /// <summary>
    /// A name other players and screens can show safely: 1 to 20 characters, no control characters and
    /// none of the characters the UI texts read as markup or variables.
    /// </summary>
    public static bool IsValidName(string? aName)
    {
        if (string.IsNullOrEmpty(aName)) return false;
        int length = new System.Globalization.StringInfo(aName).LengthInTextElements;
        if (length > MaxNameLength) return false;
        foreach (char ch in aName)
        {
            if (char.IsControl(ch) || ch is '<' or '>' or '[' or ']' or '{' or '}') return false;
        }
        return true;
    }

    /// <summary>Renames the player; false, and nothing changes, for a name that breaks the name rules.</summary>
    public bool Rename(string aName)
    {
        if (!IsValidName(aName)) return false;
        PlayerData.Name = aName;
        GameEvents.Rename.Raise();
        SavePlayerData();
        return true;
    }
}
