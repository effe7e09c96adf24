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

    internal sealed record Slot(string Name, Func<byte[], object> Load, Action<TavManager, object> Store)
    {
        public static Slot Of<T>(string name, Action<TavManager, T> store) where T : ITavTable, new() =>
            new(name, static b => { var t = new T(); t.Init(b); return t; }, (m, t) => store(m, (T)t));
    }

    // Declaration order is load order. Reflection does not promise member order, so the list is explicit.
    private static readonly Slot[] Slots =
    {
        Slot.Of<TavLanguageTable>(nameof(LanguageTable), static (m, t) => m.LanguageTable = t),
        Slot.Of<TavParameterTable>(nameof(ParameterTable), static (m, t) => m.ParameterTable = t),
        Slot.Of<TavBuffTable>(nameof(BuffTable), static (m, t) => m.BuffTable = t),
        Slot.Of<TavCharacterTable>(nameof(CharacterTable), static (m, t) => m.CharacterTable = t),
        Slot.Of<TavSkillTable>(nameof(SkillTable), static (m, t) => m.SkillTable = t),
        Slot.Of<TavSkillElementTable>(nameof(SkillElementTable), static (m, t) => m.SkillElementTable = t),
        Slot.Of<TavStageUpTable>(nameof(StageUpTable), static (m, t) => m.StageUpTable = t),
        Slot.Of<TavStageLootTable>(nameof(StageLootTable), static (m, t) => m.StageLootTable = t),
        Slot.Of<TavSkillUpTable>(nameof(SkillUpTable), static (m, t) => m.SkillUpTable = t),
        Slot.Of<TavGuidesTable>(nameof(GuideTable), static (m, t) => m.GuideTable = t),
        Slot.Of<TavItemsTable>(nameof(ItemTable), static (m, t) => m.ItemTable = t),
        Slot.Of<TavSignInTable>(nameof(SignInTable), static (m, t) => m.SignInTable = t),
        Slot.Of<TavEquipmentTable>(nameof(EquipmentTable), static (m, t) => m.EquipmentTable = t),
        Slot.Of<TavShopTable>(nameof(ShopTable), static (m, t) => m.ShopTable = t),
        Slot.Of<TavShopShowTable>(nameof(ShopShowTable), static (m, t) => m.ShopShowTable = t),
        Slot.Of<TavFuncOpenTable>(nameof(FuncOpenTable), static (m, t) => m.FuncOpenTable = t),
        Slot.Of<TavShopBuyDiamondsTable>(nameof(ShopBuyDiamondsTable), static (m, t) => m.ShopBuyDiamondsTable = t),
        Slot.Of<TavShopBuyMoneyTable>(nameof(ShopBuyMoneyTable), static (m, t) => m.ShopBuyMoneyTable = t),
        Slot.Of<TavResouceBuffTable>(nameof(ResouceBuffTable), static (m, t) => m.ResouceBuffTable = t),
        Slot.Of<TavShopBuffGiftTable>(nameof(ShopBuffGiftTable), static (m, t) => m.ShopBuffGiftTable = t),
        Slot.Of<TavRechargeTable>(nameof(RechargeTable), static (m, t) => m.RechargeTable = t),
        Slot.Of<TavShopTimeGiftsTable>(nameof(ShopTimeGiftsTable), static (m, t) => m.ShopTimeGiftsTable = t),
        Slot.Of<TavShopCycleAwardTable>(nameof(ShopCycleAwardTable), static (m, t) => m.ShopCycleAwardTable = t),
        Slot.Of<TavShopFirstGiftTable>(nameof(ShopFirstRechargeTable), static (m, t) => m.ShopFirstRechargeTable = t),
        Slot.Of<TavShopNewGiftTable>(nameof(ShopNewGiftTable), static (m, t) => m.ShopNewGiftTable = t),
        Slot.Of<TavShopDayBoxTable>(nameof(ShopDayBoxTable), static (m, t) => m.ShopDayBoxTable = t),
        Slot.Of<TavShopBoxTable>(nameof(TavShopBoxTable), static (m, t) => m.TavShopBoxTable = t),
        Slot.Of<TavHeroUpTable>(nameof(HeroUpTable), static (m, t) => m.HeroUpTable = t),
        Slot.Of<TavShopRandomFragmentTable>(nameof(ShopRandomFragmentTable), static (m, t) => m.ShopRandomFragmentTable = t),
        Slot.Of<TavSoldierUpTable>(nameof(SoldierUpTable), static (m, t) => m.SoldierUpTable = t),
        Slot.Of<TavNameTable>(nameof(NameTable), static (m, t) => m.NameTable = t),
        Slot.Of<TavTipsTable>(nameof(TipsTable), static (m, t) => m.TipsTable = t),
        Slot.Of<TavAchievementItemTable>(nameof(AchievementItemTable), static (m, t) => m.AchievementItemTable = t),
        Slot.Of<TavAchievementTypeTable>(nameof(AchievementTPTable), static (m, t) => m.AchievementTPTable = t),
        Slot.Of<TavTaskTable>(nameof(TaskTable), static (m, t) => m.TaskTable = t),
        Slot.Of<TavDaliyTaskItemsTable>(nameof(TaskItemsTable), static (m, t) => m.TaskItemsTable = t),
        Slot.Of<TavBattlePassTable>(nameof(BattlePassTable), static (m, t) => m.BattlePassTable = t),
        Slot.Of<TavBattlePassRewardTable>(nameof(BattlePassRewardTable), static (m, t) => m.BattlePassRewardTable = t),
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
    public bool Initialize(string aConfigAssetPath) => Install(Read(ResourceStore.Current, aConfigAssetPath));

    /// <summary>Every table of the folder parsed, or the first fault, in load order.</summary>
    public sealed class ReadTables
    {
        internal readonly List<(Slot Slot, object Table)> Tables = new();

        /// <summary>Why the tables cannot be used, naming the file; null when all were read.</summary>
        public string? Error { get; internal set; }

        /// <summary>The line the log gets for <see cref="Error"/>.</summary>
        internal string? LogLine { get; set; }
    }

    /// <summary>
    /// Reads and parses every table of <paramref name="aConfigAssetPath"/> without touching the loaded tables or any
    /// other state of a run, so start-up can read them on a helper thread while its loading screen waits;
    /// <see cref="Install"/> then puts them in their slots.
    /// </summary>
    public static ReadTables Read(IResourceSource source, string aConfigAssetPath)
    {
        var read = new ReadTables();
        var assets = source.LoadAll(aConfigAssetPath);
        if (assets == null)
        {
            read.Error = $"The table folder \"{aConfigAssetPath}\" is missing.";
            return read;
        }
        foreach (var slot in Slots)
        {
            var asset = typeof(TavManager).GetProperty(slot.Name)?.GetCustomAttributes(typeof(TAVPathAttribute), false)
                .Cast<TAVPathAttribute>().FirstOrDefault()?.AssetName;
            if (asset == null)
            {
                read.LogLine = string.Format("Wrong Tav Path: {0}", slot.Name);
                read.Error = $"The table slot {slot.Name} names no file.";
                return read;
            }
            TextAsset? file = null;
            foreach (var a in assets)
            {
                if (string.Equals(a.Name, asset, StringComparison.Ordinal)) { file = a; break; }
            }
            if (file == null)
            {
                read.LogLine = string.Format("Can not find tav {0}.", asset);
                read.Error = $"The table file {aConfigAssetPath}/{asset} is missing.";
                return read;
            }
            try
            {
                read.Tables.Add((slot, slot.Load(file.Bytes)));
            }
            catch (TavFormatException e)
            {
                read.Error = $"The table file {aConfigAssetPath}/{asset} is damaged: {e.Message}.";
                read.LogLine = read.Error;
                return read;
            }
        }
        return read;
    }

    /// <summary>Puts tables read by <see cref="Read"/> in their slots; false (with <see cref="LoadError"/> set) when
    /// they could not all be read. The slots before the fault are filled, as a load that stops there would.</summary>
    public bool Install(ReadTables read)
    {
        LoadError = read.Error;
        if (read.LogLine != null) HostLog.Error(read.LogLine);
        foreach (var (slot, table) in read.Tables) slot.Store(this, table);
        return read.Error == null;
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
