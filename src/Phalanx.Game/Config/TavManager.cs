using Phalanx.Game.Foundation;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Resources;

namespace Phalanx.Game.Config;

/// <summary>Registry of the loaded tables, one slot per table, filled in declaration order at start-up.</summary>
public class TavManager : CSingleton<TavManager>
{
    [TAVPath("TavLanguage")] public TavLanguageTable? LanguageTable { get; set; }
    [TAVPath("TavParameter")] public TavParameterTable? ParameterTable { get; set; }
    [TAVPath("TavBuff")] public TavBuffTable? BuffTable { get; set; }
    [TAVPath("TavCharacter")] public TavCharacterTable? CharacterTable { get; set; }
    [TAVPath("TavSkill")] public TavSkillTable? SkillTable { get; set; }
    [TAVPath("TavSkillElement")] public TavSkillElementTable? SkillElementTable { get; set; }
    [TAVPath("TavStageUp")] public TavStageUpTable? StageUpTable { get; set; }
    [TAVPath("TavStageLoot")] public TavStageLootTable? StageLootTable { get; set; }
    [TAVPath("TavSkillUp")] public TavSkillUpTable? SkillUpTable { get; set; }
    [TAVPath("TavGuide")] public TavGuidesTable? GuideTable { get; set; }
    [TAVPath("TavItem")] public TavItemsTable? ItemTable { get; set; }
    [TAVPath("TavSignIn")] public TavSignInTable? SignInTable { get; set; }
    [TAVPath("TavEquipment")] public TavEquipmentTable? EquipmentTable { get; set; }
    [TAVPath("TavShop")] public TavShopTable? ShopTable { get; set; }
    [TAVPath("TavShopShow")] public TavShopShowTable? ShopShowTable { get; set; }
    [TAVPath("TavFuncOpen")] public TavFuncOpenTable? FuncOpenTable { get; set; }
    [TAVPath("TavShopBuyDiamonds")] public TavShopBuyDiamondsTable? ShopBuyDiamondsTable { get; set; }
    [TAVPath("TavShopBuyMoney")] public TavShopBuyMoneyTable? ShopBuyMoneyTable { get; set; }
    [TAVPath("TavResouceBuff")] public TavResouceBuffTable? ResouceBuffTable { get; set; }
    [TAVPath("TavShopBuffGift")] public TavShopBuffGiftTable? ShopBuffGiftTable { get; set; }
    [TAVPath("TavRecharge")] public TavRechargeTable? RechargeTable { get; set; }
    [TAVPath("TavShopTimeGift")] public TavShopTimeGiftsTable? ShopTimeGiftsTable { get; set; }
    [TAVPath("TavShopCycleAward")] public TavShopCycleAwardTable? ShopCycleAwardTable { get; set; }
    [TAVPath("TavShopFirstGift")] public TavShopFirstGiftTable? ShopFirstRechargeTable { get; set; }
    [TAVPath("TavShopNewGift")] public TavShopNewGiftTable? ShopNewGiftTable { get; set; }
    [TAVPath("TavShopDayBox")] public TavShopDayBoxTable? ShopDayBoxTable { get; set; }
    [TAVPath("TavShopBox")] public TavShopBoxTable? TavShopBoxTable { get; set; }
    [TAVPath("TavHeroUp")] public TavHeroUpTable? HeroUpTable { get; set; }
    [TAVPath("TavShopRandomFragment")] public TavShopRandomFragmentTable? ShopRandomFragmentTable { get; set; }
    [TAVPath("TavSoldierUp")] public TavSoldierUpTable? SoldierUpTable { get; set; }
    [TAVPath("TavName")] public TavNameTable? NameTable { get; set; }
    [TAVPath("TavTips")] public TavTipsTable? TipsTable { get; set; }
    [TAVPath("TavAchievementItem")] public TavAchievementItemTable? AchievementItemTable { get; set; }
    [TAVPath("TavAchievementType")] public TavAchievementTypeTable? AchievementTPTable { get; set; }
    [TAVPath("TavTask")] public TavTaskTable? TaskTable { get; set; }
    [TAVPath("TavDaliyTaskItems")] public TavDaliyTaskItemsTable? TaskItemsTable { get; set; }
    [TAVPath("TavBattlePass")] public TavBattlePassTable? BattlePassTable { get; set; }
    [TAVPath("TavBattlePassReward")] public TavBattlePassRewardTable? BattlePassRewardTable { get; set; }

    private sealed record Slot(string Name, Func<byte[], object> Load, Action<TavManager, object> Store);

    // Declaration order is load order. Reflection does not promise member order, so the list is explicit.
    private static readonly Slot[] Slots =
    {
        new(nameof(LanguageTable), b => { var t = new TavLanguageTable(); t.Init(b); return t; }, (m, t) => m.LanguageTable = (TavLanguageTable)t),
        new(nameof(ParameterTable), b => { var t = new TavParameterTable(); t.Init(b); return t; }, (m, t) => m.ParameterTable = (TavParameterTable)t),
        new(nameof(BuffTable), b => { var t = new TavBuffTable(); t.Init(b); return t; }, (m, t) => m.BuffTable = (TavBuffTable)t),
        new(nameof(CharacterTable), b => { var t = new TavCharacterTable(); t.Init(b); return t; }, (m, t) => m.CharacterTable = (TavCharacterTable)t),
        new(nameof(SkillTable), b => { var t = new TavSkillTable(); t.Init(b); return t; }, (m, t) => m.SkillTable = (TavSkillTable)t),
        new(nameof(SkillElementTable), b => { var t = new TavSkillElementTable(); t.Init(b); return t; }, (m, t) => m.SkillElementTable = (TavSkillElementTable)t),
        new(nameof(StageUpTable), b => { var t = new TavStageUpTable(); t.Init(b); return t; }, (m, t) => m.StageUpTable = (TavStageUpTable)t),
        new(nameof(StageLootTable), b => { var t = new TavStageLootTable(); t.Init(b); return t; }, (m, t) => m.StageLootTable = (TavStageLootTable)t),
        new(nameof(SkillUpTable), b => { var t = new TavSkillUpTable(); t.Init(b); return t; }, (m, t) => m.SkillUpTable = (TavSkillUpTable)t),
        new(nameof(GuideTable), b => { var t = new TavGuidesTable(); t.Init(b); return t; }, (m, t) => m.GuideTable = (TavGuidesTable)t),
        new(nameof(ItemTable), b => { var t = new TavItemsTable(); t.Init(b); return t; }, (m, t) => m.ItemTable = (TavItemsTable)t),
        new(nameof(SignInTable), b => { var t = new TavSignInTable(); t.Init(b); return t; }, (m, t) => m.SignInTable = (TavSignInTable)t),
        new(nameof(EquipmentTable), b => { var t = new TavEquipmentTable(); t.Init(b); return t; }, (m, t) => m.EquipmentTable = (TavEquipmentTable)t),
        new(nameof(ShopTable), b => { var t = new TavShopTable(); t.Init(b); return t; }, (m, t) => m.ShopTable = (TavShopTable)t),
        new(nameof(ShopShowTable), b => { var t = new TavShopShowTable(); t.Init(b); return t; }, (m, t) => m.ShopShowTable = (TavShopShowTable)t),
        new(nameof(FuncOpenTable), b => { var t = new TavFuncOpenTable(); t.Init(b); return t; }, (m, t) => m.FuncOpenTable = (TavFuncOpenTable)t),
        new(nameof(ShopBuyDiamondsTable), b => { var t = new TavShopBuyDiamondsTable(); t.Init(b); return t; }, (m, t) => m.ShopBuyDiamondsTable = (TavShopBuyDiamondsTable)t),
        new(nameof(ShopBuyMoneyTable), b => { var t = new TavShopBuyMoneyTable(); t.Init(b); return t; }, (m, t) => m.ShopBuyMoneyTable = (TavShopBuyMoneyTable)t),
        new(nameof(ResouceBuffTable), b => { var t = new TavResouceBuffTable(); t.Init(b); return t; }, (m, t) => m.ResouceBuffTable = (TavResouceBuffTable)t),
        new(nameof(ShopBuffGiftTable), b => { var t = new TavShopBuffGiftTable(); t.Init(b); return t; }, (m, t) => m.ShopBuffGiftTable = (TavShopBuffGiftTable)t),
        new(nameof(RechargeTable), b => { var t = new TavRechargeTable(); t.Init(b); return t; }, (m, t) => m.RechargeTable = (TavRechargeTable)t),
        new(nameof(ShopTimeGiftsTable), b => { var t = new TavShopTimeGiftsTable(); t.Init(b); return t; }, (m, t) => m.ShopTimeGiftsTable = (TavShopTimeGiftsTable)t),
        new(nameof(ShopCycleAwardTable), b => { var t = new TavShopCycleAwardTable(); t.Init(b); return t; }, (m, t) => m.ShopCycleAwardTable = (TavShopCycleAwardTable)t),
        new(nameof(ShopFirstRechargeTable), b => { var t = new TavShopFirstGiftTable(); t.Init(b); return t; }, (m, t) => m.ShopFirstRechargeTable = (TavShopFirstGiftTable)t),
        new(nameof(ShopNewGiftTable), b => { var t = new TavShopNewGiftTable(); t.Init(b); return t; }, (m, t) => m.ShopNewGiftTable = (TavShopNewGiftTable)t),
        new(nameof(ShopDayBoxTable), b => { var t = new TavShopDayBoxTable(); t.Init(b); return t; }, (m, t) => m.ShopDayBoxTable = (TavShopDayBoxTable)t),
        new(nameof(TavShopBoxTable), b => { var t = new TavShopBoxTable(); t.Init(b); return t; }, (m, t) => m.TavShopBoxTable = (TavShopBoxTable)t),
        new(nameof(HeroUpTable), b => { var t = new TavHeroUpTable(); t.Init(b); return t; }, (m, t) => m.HeroUpTable = (TavHeroUpTable)t),
        new(nameof(ShopRandomFragmentTable), b => { var t = new TavShopRandomFragmentTable(); t.Init(b); return t; }, (m, t) => m.ShopRandomFragmentTable = (TavShopRandomFragmentTable)t),
        new(nameof(SoldierUpTable), b => { var t = new TavSoldierUpTable(); t.Init(b); return t; }, (m, t) => m.SoldierUpTable = (TavSoldierUpTable)t),
        new(nameof(NameTable), b => { var t = new TavNameTable(); t.Init(b); return t; }, (m, t) => m.NameTable = (TavNameTable)t),
        new(nameof(TipsTable), b => { var t = new TavTipsTable(); t.Init(b); return t; }, (m, t) => m.TipsTable = (TavTipsTable)t),
        new(nameof(AchievementItemTable), b => { var t = new TavAchievementItemTable(); t.Init(b); return t; }, (m, t) => m.AchievementItemTable = (TavAchievementItemTable)t),
        new(nameof(AchievementTPTable), b => { var t = new TavAchievementTypeTable(); t.Init(b); return t; }, (m, t) => m.AchievementTPTable = (TavAchievementTypeTable)t),
        new(nameof(TaskTable), b => { var t = new TavTaskTable(); t.Init(b); return t; }, (m, t) => m.TaskTable = (TavTaskTable)t),
        new(nameof(TaskItemsTable), b => { var t = new TavDaliyTaskItemsTable(); t.Init(b); return t; }, (m, t) => m.TaskItemsTable = (TavDaliyTaskItemsTable)t),
        new(nameof(BattlePassTable), b => { var t = new TavBattlePassTable(); t.Init(b); return t; }, (m, t) => m.BattlePassTable = (TavBattlePassTable)t),
        new(nameof(BattlePassRewardTable), b => { var t = new TavBattlePassRewardTable(); t.Init(b); return t; }, (m, t) => m.BattlePassRewardTable = (TavBattlePassRewardTable)t),
    };

    /// <summary>How many slots the registry fills.</summary>
    public static int SlotCount => Slots.Length;

    /// <summary>Names of the slots in load order.</summary>
    public static IEnumerable<string> SlotNames => Slots.Select(s => s.Name);

    /// <summary>Why the last <see cref="Initialize"/> failed, naming the file; null after a full load.</summary>
    public string? LoadError { get; private set; }

    /// <summary>
    /// Loads every table from the resource folder. Stops at the first missing or damaged file: the slots
    /// before it hold fresh tables, that slot and the later ones keep what they held. The failure is
    /// returned as false with <see cref="LoadError"/> naming the file, so start-up can stop on it.
    /// </summary>
    public bool Initialize(string aConfigAssetPath)
    {
        LoadError = null;
        var assets = ResourceStore.Current.LoadAll(aConfigAssetPath);
        if (assets == null)
        {
            LoadError = $"The table folder \"{aConfigAssetPath}\" is missing.";
            return false;
        }
        foreach (var slot in Slots)
        {
            var asset = typeof(TavManager).GetProperty(slot.Name)?.GetCustomAttributes(typeof(TAVPathAttribute), false)
                .Cast<TAVPathAttribute>().FirstOrDefault()?.AssetName;
            if (asset == null)
            {
                HostLog.Error(string.Format("Wrong Tav Path: {0}", slot.Name));
                LoadError = $"The table slot {slot.Name} names no file.";
                return false;
            }
            TextAsset? file = null;
            foreach (var a in assets)
            {
                if (string.Equals(a.Name, asset, StringComparison.Ordinal)) { file = a; break; }
            }
            if (file == null)
            {
                HostLog.Error(string.Format("Can not find tav {0}.", asset));
                LoadError = $"The table file {aConfigAssetPath}/{asset} is missing.";
                return false;
            }
            object table;
            try
            {
                table = slot.Load(file.Bytes);
            }
            catch (TavFormatException e)
            {
                LoadError = $"The table file {aConfigAssetPath}/{asset} is damaged: {e.Message}.";
                HostLog.Error(LoadError);
                return false;
            }
            slot.Store(this, table);
        }
        return true;
    }

    /// <summary>Text of a language row in the given language; the id itself when no row has it.</summary>
    public string GetMultiLanguage(int aID, ELanguageType aType)
    {
        var row = LanguageTable?.GetDataByID(aID);
        if (row == null) return aID.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return aType == ELanguageType.ENG ? row.English : row.Chinese;
    }

    /// <summary>"a|b|c" appended to <paramref name="aList"/>.</summary>
    public static void StringToList(string aStr, List<int> aList) => TavUtil.StringToList(aStr, aList);

    /// <summary>"a|b;c|d" appended to <paramref name="aList"/> as one list per ";" group.</summary>
    public static void StringToList(string aStr, List<List<int>> aList) => TavUtil.StringToList(aStr, aList);

    /// <summary>A file under the player's data folder, read whole.</summary>
    public static byte[] LoadSync(string path)
    {
        var root = Phalanx.Host.Platform.DataFolder.Current.Root;
        var full = Path.GetFullPath(Path.Combine(root, path));
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            throw new ArgumentException("The path leaves the data folder.", nameof(path));
        return ReadAllBytes(full);
    }

    /// <summary>Reads a file whole while others may go on reading and writing it.</summary>
    public static byte[] ReadAllBytes(string resPath)
    {
        using var fs = new FileStream(resPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var buffer = new byte[fs.Length];
        fs.ReadExactly(buffer);
        return buffer;
    }
}
