/*
 * Pins the saved form of the PersistenceObject types: the keys and texts in the preference store,
 * the single JSON text of the server copy, and how both readers treat missing or damaged input.
 * The constructor puts a memory store in place and collects error lines, and Dispose undoes both.
 * SavedTypes finds the types by reflection while GoldenKeys lists their keys by hand, so a new
 * type or field fails here until the list is updated. FilledAccount supplies the reference
 * account, and whole objects are compared through their Save2Network text.
 */
using System.Reflection;
using Phalanx.Game.Achievements;
using Phalanx.Game.BattlePass;
using Phalanx.Game.DailyTasks;
using Phalanx.Game.Progression;
using Phalanx.Game.Shop;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Storage;

namespace Phalanx.Game.Tests.Progression;

public sealed class PersistenceTests : IDisposable
{
    private readonly MemoryPreferenceStore store = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this still catches the store that was
    /// in use; Dispose needs it to put that store back.
    /// </summary>
    private readonly IPreferenceStore previous = PersistenceHelper.Store;
    private readonly List<string> errors = new();
    /// <summary>
    /// Kept in a field because RemoveSink must be given the same delegate that AddSink got.
    /// </summary>
    private readonly Action<LogLevel, string> sink;

    public PersistenceTests()
    {
        PersistenceHelper.Store = store;
        // Keeps errors only, so lines at other levels do not disturb the checks that no error, or
        // exactly one, was logged.
        sink = (level, line) => { if (level == LogLevel.Error) errors.Add(line); };
        HostLog.AddSink(sink);
    }

    public void Dispose()
    {
        HostLog.RemoveSink(sink);
        PersistenceHelper.Store = previous;
    }

    /// <summary>
    /// Takes every concrete subclass in the game assembly, so a new saved type is picked up without
    /// a change here. Sorting by ordinal name gives a fixed order to compare with the golden list.
    /// </summary>
    private static readonly Type[] SavedTypes =
        typeof(PersistenceObject).Assembly.GetTypes()
            .Where(t => t.IsSubclassOf(typeof(PersistenceObject)) && !t.IsAbstract)
            .OrderBy(t => t.Name, StringComparer.Ordinal).ToArray();

    /// <summary>
    /// Each key is the type name, an underscore and the field name. The spelling is part of the
    /// stored format: after a rename, values saved under the old key would no longer be found. That
    /// is why the names are written out and not derived from the types.
    /// </summary>
    public static IEnumerable<object[]> GoldenKeys()
    {
        yield return new object[] { typeof(Account), new[]
        {
            "Account_Name", "Account_HeroAttrList", "Account_SoldierAttrList", "Account_EquipAttrList", "Account_SkillAttrList",
            "Account_Items", "Account_FightSkillIDs", "Account_FuncRefrshTime", "Account_FuncNums", "Account_UnlockFunc",
            "Account_StageRankAwardGet", "Account_GuideList", "Account_OutGameTime", "Account_FightHeroID", "Account_UnlockMap",
            "Account_CurStage", "Account_MaxStage", "Account_IsShieldVideo", "Account_IsHaveCardSeason", "Account_TutorialStep",
            "Account_UUID", "Account_ResouceBuffList", "Account_GOK", "Account_GIndex", "Account_TGIndex", "Account_TGNumer",
            "Account_GBoxB",
        } };
        yield return new object[] { typeof(ShopLocalData), new[]
        {
            "ShopLocalData_RandomFragmentShowList", "ShopLocalData_FirstRechargeGetDay", "ShopLocalData_NewGiftID",
            "ShopLocalData_TimeGiftShowList", "ShopLocalData_ShopLimitList", "ShopLocalData_LastBuyTimeGift",
            "ShopLocalData_PPwwyy", "ShopLocalData_CDKeys",
        } };
        yield return new object[] { typeof(DaliyTask), new[]
        {
            "DaliyTask_DayStamp", "DaliyTask_RowStamp", "DaliyTask_mTaskList", "DaliyTask_NowDay",
        } };
        yield return new object[] { typeof(BattlePassSV), new[]
        {
            "BattlePassSV_SessionName", "BattlePassSV_LV", "BattlePassSV_MaxLV", "BattlePassSV_EXP", "BattlePassSV_FixExp",
            "BattlePassSV_StartStamp", "BattlePassSV_EndStamp", "BattlePassSV_PassRewards", "BattlePassSV_OverReward",
            "BattlePassSV_SessionID", "BattlePassSV_HasLastReward", "BattlePassSV_LastRewards",
        } };
        yield return new object[] { typeof(Achievement), new[]
        {
            "Achievement_TimeStamp", "Achievement_m_AchieveDatas", "Achievement_LoginDay", "Achievement_SoliderBreak",
            "Achievement_HeroBreak", "Achievement_EnjoyGameNum", "Achievement_WinGameNum", "Achievement_UseBattlePreperNum",
            "Achievement_UseCrystalNum", "Achievement_OpenSampleRwdNum", "Achievement_OpenRareRwdNum",
            "Achievement_OpenLegionRwdNum", "Achievement_TotalChargetNum", "Achievement_MaxStageLv", "Achievement_LastLoginStamp",
        } };
    }

    [Theory]
    [MemberData(nameof(GoldenKeys))]
    public void Save_writes_exactly_the_pinned_keys_in_order(Type type, string[] expected)
    {
        var obj = (PersistenceObject)Activator.CreateInstance(type)!;
        // Checks the order on the object itself, because the store comparison below sorts both
        // sides and can only show missing or extra keys.
        Assert.Equal(expected, obj.Keys.ToArray());

        obj.Save();
        // A new object is saved here, so fields that still hold their default must be written as
        // well.
        Assert.Equal(expected.OrderBy(k => k, StringComparer.Ordinal), store.Committed.Keys.OrderBy(k => k, StringComparer.Ordinal));
    }

    [Fact]
    public void Every_saved_type_is_in_the_golden_list()
    {
        var golden = GoldenKeys().Select(r => (Type)r[0]).OrderBy(t => t.Name, StringComparer.Ordinal);
        // A type missing from GoldenKeys would be skipped silently by the test above; this
        // comparison makes it fail.
        Assert.Equal(golden, SavedTypes);
    }

    [Fact]
    public void Field_tables_name_every_public_field_in_declaration_order()
    {
        foreach (var type in SavedTypes)
        {
            var obj = (PersistenceObject)Activator.CreateInstance(type)!;
            // The table decides what is saved, so a public field left out of it would be lost
            // without any error.
            var table = obj.SavedFields.Select(f => f.Name).ToArray();
            // Metadata order is the order the compiler emitted, i.e. the source order.
            var declared = type.GetFields(BindingFlags.Public | BindingFlags.Instance)
                .OrderBy(f => f.MetadataToken).Select(f => f.Name).ToArray();
            // Uses Assert.True with a message of its own so that a failure names the type and
            // shows both lists.
            Assert.True(declared.SequenceEqual(table),
                $"{type.Name}: its field table [{string.Join(", ", table)}] does not match its public fields [{string.Join(", ", declared)}]");
        }
    }

    [Fact]
    public void An_empty_store_loads_zeroes_and_empty_texts_over_the_constructor_values()
    {
        var account = new Account();
        // Load overwrites fields even when their key is missing, so values set by the constructor
        // do not survive it.
        account.Load();
        Assert.Equal(0, account.TutorialStep);
        Assert.Equal("", account.Name);
        Assert.Equal("", account.UUID);
        Assert.Empty(account.HeroAttrList.Data);
        Assert.Empty(account.Items.Data);
        // After such a load the wrapper exists but its array is null, and UnlockMap is null
        // itself; code that reads a loaded account must expect both.
        Assert.Null(account.FightSkillIDs.Data);
        Assert.Null(account.UnlockMap);
        Assert.False(account.GOK);

        var task = new DaliyTask();
        task.Load();
        Assert.Equal(0, task.RowStamp);
        var pass = new BattlePassSV();
        pass.Load();
        Assert.Equal(0, pass.SessionID);
        // A missing key is the normal state of a first start and must not be logged as an error.
        Assert.Empty(errors);
    }

    [Fact]
    public void Bools_are_stored_as_one_and_minus_one_and_an_unwritten_bool_keeps_its_value()
    {
        var account = new Account { IsShieldVideo = true, IsHaveCardSeason = false };
        account.Save();
        Assert.Equal(1, store.GetInt("Account_IsShieldVideo"));
        // False is stored as -1, which keeps it distinct from the 0 that an unwritten number reads
        // as.
        Assert.Equal(-1, store.GetInt("Account_IsHaveCardSeason"));

        // Starts as true, the opposite of the saved value, so the result shows that a stored false
        // really is applied.
        var back = new Account { IsHaveCardSeason = true };
        back.Load();
        Assert.True(back.IsShieldVideo);
        Assert.False(back.IsHaveCardSeason);

        store.DeleteKey("Account_GOK");
        store.Save();
        // With its key gone, GOK must stay as it was; a reader that took a missing key for false
        // would turn it off.
        var untouched = new Account { GOK = true };
        untouched.Load();
        Assert.True(untouched.GOK);
    }

    [Fact]
    public void A_dictionary_is_stored_as_its_key_and_value_lists_in_insertion_order()
    {
        var account = new Account();
        account.Items.Data[1001] = 50;
        account.Items.Data[1002] = 7;
        account.Save();
        // The two lists belong together by position: the first key goes with the first value, so
        // 1001 has 50 and 1002 has 7.
        Assert.Equal("{\"mKeys\":[1001,1002],\"mValues\":[50,7]}", store.GetString("Account_Items"));
        Assert.Equal("{\"Data\":[]}", store.GetString("Account_FightSkillIDs"));
        // A null object is stored as empty text, so its key still exists in the store.
        Assert.Equal("", store.GetString("Account_UnlockMap"));
    }

    /// <summary>
    /// Returns a new account on each call, so a test can change one and compare it with an
    /// untouched second one. The values are chosen to show losses: a name beyond ASCII, a long too
    /// large for an int, and a double with a fraction. UnlockMap stays unset to cover a null field.
    /// </summary>
    private static Account FilledAccount()
    {
        var a = new Account
        {
            Name = "Ärger 勇者", OutGameTime = 1_767_000_000_123, FightHeroID = 102, CurStage = 28, MaxStage = 31,
            IsShieldVideo = true, IsHaveCardSeason = true, TutorialStep = 1001, UUID = "u-42", GOK = true,
            GIndex = 3, TGIndex = 2, TGNumer = 1, GBoxB = 12.5f,
        };
        a.HeroAttrList.Data[102] = new HeroAttr { ID = 102, Level = 7, Quality = 2 };
        a.SoldierAttrList.Data[201] = new SoldierAttr { ID = 201, Level = 3 };
        a.EquipAttrList.Data[5001] = new EquipAttr { Level = 4 };
        a.SkillAttrList.Data[301] = new SkillAttr { ID = 301, Level = 2 };
        a.Items.Data[1001] = 1500;
        a.FightSkillIDs.Data = new[] { 301, 0 };
        a.FuncRefrshTime.Data["CreateAccountOpenFunc"] = 1_766_900_000;
        a.FuncNums.Data["AllSignDayFuncNum"] = 3;
        a.UnlockFunc.Data.AddRange(new[] { 1001, 1002 });
        a.StageRankAwardGet.Data[27] = 1;
        a.GuideList.Data.Add(1000);
        a.ResouceBuffList.Data[7] = 1_766_999_999.25;
        return a;
    }

    private static void AssertSameAccount(Account expected, Account actual)
    {
        // The server copy of every field is a complete, ordered picture of the object.
        Assert.Equal(expected.Save2Network(), actual.Save2Network());
    }

    [Fact]
    public void Every_saved_object_survives_a_store_round_trip()
    {
        var account = FilledAccount();
        var shop = new ShopLocalData { FirstRechargeGetDay = 2, NewGiftID = -1 };
        shop.TimeGiftShowList.Data.Add(new ShopTimeGiftAttr { ID = 9, Type = 1, ExtAward = 2101, EndTime = 1_767_000_000 });
        shop.PPwwyy.Data["order-1"] = 1;
        var task = new DaliyTask { DayStamp = 1_766_880_000, RowStamp = 3, NowDay = 1_766_880_000 };
        task.mTaskList.Data.Add(new TaskItem { TaskID = 11, TP = TaskTP.WinTheGame, Complete = true, Param = 3, ParamFIX = 3, RewardID = 501 });
        var pass = new BattlePassSV { LV = 4, MaxLV = 30, EXP = 80, FixExp = 100, SessionID = 2, HasLastReward = true, EndStamp = 1_768_000_001 };
        pass.PassRewards.Data.Add(new PassReward { CanGetReward = true, Content1 = true });
        pass.LastRewards.Data.Add(7001);
        var ach = new Achievement { TimeStamp = 5, LoginDay = 9, MaxStageLv = 31, m_AchieveDatas = new() };
        ach.m_AchieveDatas.Data.Add(new AchieveData { AchievetpID = 1, AchieveTP = 2, Task = new AchieveTask { TaskID = 10, TaskParam1 = 10, Complete = true } });

        PersistenceObject[] all = { account, shop, task, pass, ach };
        // All objects are saved before any is loaded, so two types writing to the same key would
        // spoil each other and be noticed.
        foreach (var o in all) o.Save();
        foreach (var o in all)
        {
            var back = (PersistenceObject)Activator.CreateInstance(o.GetType())!;
            back.Load();
            // Compares server texts, which hold all the saved fields in order.
            Assert.Equal(o.Save2Network(), back.Save2Network());
        }
        // Looks at some values directly, since a loss that affected both texts alike would escape
        // the comparison above.
        Assert.Equal("Ärger 勇者", LoadedAccount().Name);
        Assert.Equal(12.5f, LoadedAccount().GBoxB);
        Assert.Equal(1_766_999_999.25, LoadedAccount().ResouceBuffList.Data[7]);
    }

    private Account LoadedAccount()
    {
        var a = new Account();
        a.Load();
        return a;
    }

    [Fact]
    public void The_server_copy_of_an_account_lists_every_field_by_name_with_longs_as_decimal_text()
    {
        var text = FilledAccount().Save2Network();
        var dic = System.Text.Json.JsonSerializer.Deserialize<PersistenceDictionary<string, string>>(text, SaveJson.Options)!;
        // The count equals the number of account keys in GoldenKeys; here the names stand without
        // the type prefix.
        Assert.Equal(27, dic.mKeys.Count);
        Assert.Equal("Name", dic.mKeys[0]);
        Assert.Equal("GBoxB", dic.mKeys[^1]);
        // The quotes are part of the search: the long must appear as text and not as a JSON
        // number.
        Assert.Contains("\"1767000000123\"", text);
        // A null field is still listed, with empty text as its value.
        Assert.Equal("", dic.Data["UnlockMap"]);
    }

    [Fact]
    public void Server_copy_golden_text_of_a_season_pass()
    {
        var pass = new BattlePassSV
        {
            LV = 2, MaxLV = 30, EXP = 40, FixExp = 100, StartStamp = 1_766_880_000, EndStamp = 1_769_472_001,
            OverReward = 0, SessionID = 1, HasLastReward = true,
        };
        pass.PassRewards.Data.Add(new PassReward { CanGetReward = true, Content1 = true });
        pass.PassRewards.Data.Add(new PassReward { CanGetReward = true, Content3 = true });
        pass.LastRewards.Data.Add(7001);

        const string golden =
            "{\"mKeys\":[\"SessionName\",\"LV\",\"MaxLV\",\"EXP\",\"FixExp\",\"StartStamp\",\"EndStamp\",\"PassRewards\",\"OverReward\",\"SessionID\",\"HasLastReward\",\"LastRewards\"]," +
            "\"mValues\":[\"\",\"2\",\"30\",\"40\",\"100\",\"1766880000\",\"1769472001\"," +
            "\"{\\u0022Data\\u0022:[{\\u0022CanGetReward\\u0022:true,\\u0022Content1\\u0022:true,\\u0022Content2\\u0022:false,\\u0022Content3\\u0022:false},{\\u0022CanGetReward\\u0022:true,\\u0022Content1\\u0022:false,\\u0022Content2\\u0022:false,\\u0022Content3\\u0022:true}]}\"," +
            "\"0\",\"1\",\"true\",\"{\\u0022Data\\u0022:[7001]}\"]}";
        Assert.Equal(golden, pass.Save2Network());
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void The_four_bool_fields_travel_in_the_server_copy(bool a, bool b)
    {
        var account = new Account { IsShieldVideo = a, IsHaveCardSeason = b, GOK = a };
        var pass = new BattlePassSV { HasLastReward = b };
        // The receiving objects start with the opposite of each sent value, so a bool that was not
        // carried over would show up.
        var backAccount = new Account { IsShieldVideo = !a, IsHaveCardSeason = !b, GOK = !a };
        var backPass = new BattlePassSV { HasLastReward = !b };
        Assert.True(backAccount.Load2Network(account.Save2Network()));
        Assert.True(backPass.Load2Network(pass.Save2Network()));
        Assert.Equal((a, b, a), (backAccount.IsShieldVideo, backAccount.IsHaveCardSeason, backAccount.GOK));
        Assert.Equal(b, backPass.HasLastReward);
    }

    [Fact]
    public void A_server_copy_round_trip_keeps_every_field()
    {
        var account = FilledAccount();
        var back = new Account();
        Assert.True(back.Load2Network(account.Save2Network()));
        AssertSameAccount(account, back);
        // The null field travels as empty text and must come back as null, not as an empty object.
        Assert.Null(back.UnlockMap);
    }

    [Fact]
    public void A_server_copy_naming_one_field_changes_only_that_field()
    {
        var account = FilledAccount();
        var before = account.Save2Network();
        Assert.True(account.Load2Network("{\"mKeys\":[\"Name\"],\"mValues\":[\"Renamed\"]}"));
        Assert.Equal("Renamed", account.Name);
        // Puts the old name back so that the whole text can be compared with the earlier one; any
        // other field that had changed would still differ.
        account.Name = FilledAccount().Name;
        Assert.Equal(before, account.Save2Network());
    }

    /// <summary>
    /// No text means that there is nothing to apply, which counts as success: the result is true
    /// and the account keeps its values.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData(null)]
    public void An_empty_server_copy_changes_nothing(string? text)
    {
        var account = FilledAccount();
        Assert.True(account.Load2Network(text));
        AssertSameAccount(FilledAccount(), account);
    }

    /// <summary>
    /// In the first case both texts fail to parse as whole numbers, so 28 and 31 become 0 and the
    /// load still succeeds. In the second, MaxStage has no value at its position and keeps 31. In
    /// the third, a key named twice takes its last value, 13.
    /// </summary>
    [Theory]
    [InlineData("{\"mKeys\":[\"CurStage\",\"MaxStage\"],\"mValues\":[\"x\",\"4.5\"]}", 0, 0)]
    [InlineData("{\"mKeys\":[\"CurStage\",\"MaxStage\"],\"mValues\":[\"12\"]}", 12, 31)]
    [InlineData("{\"mKeys\":[\"CurStage\",\"CurStage\"],\"mValues\":[\"12\",\"13\"]}", 13, 31)]
    public void Numbers_in_a_server_copy_that_do_not_parse_read_zero(string text, int cur, int max)
    {
        var account = FilledAccount();
        Assert.True(account.Load2Network(text));
        Assert.Equal((cur, max), (account.CurStage, account.MaxStage));
    }

    /// <summary>
    /// One bad field rejects the whole copy. Name is valid and comes before the broken container,
    /// yet its new value must not remain in the account. In the last case the container is valid
    /// JSON, but "x" cannot be a key of a dictionary with number keys.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"mKeys\":[\"Name\",\"Items\"],\"mValues\":[\"Lost\",\"{broken\"]}")]
    [InlineData("{\"mKeys\":[\"Name\",\"HeroAttrList\"],\"mValues\":[\"Lost\",\"{\\\"mKeys\\\":[\\\"x\\\"],\\\"mValues\\\":[]}\"]}")]
    public void A_damaged_server_copy_changes_nothing_in_that_object(string text)
    {
        var account = FilledAccount();
        Assert.False(account.Load2Network(text));
        AssertSameAccount(FilledAccount(), account);
        Assert.NotEmpty(errors);
    }

    /// <summary>
    /// Pairs are formed up to the end of the shorter list, and what is left over is dropped. A
    /// repeated key takes the last value but keeps its first place, hence 1=30 before 2=20. A
    /// missing or null list gives an empty dictionary, and unknown properties are skipped.
    /// </summary>
    [Theory]
    [InlineData("{\"mKeys\":[1,2,3],\"mValues\":[10,20]}", "1=10,2=20")]
    [InlineData("{\"mKeys\":[1],\"mValues\":[10,20]}", "1=10")]
    [InlineData("{\"mKeys\":[1,2,1],\"mValues\":[10,20,30]}", "1=30,2=20")]
    [InlineData("{\"mKeys\":[1,2]}", "")]
    [InlineData("{\"mValues\":[10]}", "")]
    [InlineData("{\"mKeys\":null,\"mValues\":null,\"extra\":{\"a\":[1]}}", "")]
    [InlineData("{}", "")]
    public void Saved_dictionaries_are_read_tolerantly(string json, string expected)
    {
        store.SetString("Account_Items", json);
        store.Save();
        var items = LoadedAccount().Items.Data;
        Assert.Equal(expected, string.Join(",", items.Select(kv => $"{kv.Key}={kv.Value}")));
        Assert.Empty(errors);
    }

    [Fact]
    public void Null_records_in_saved_containers_are_dropped()
    {
        // The key goes together with its null value: 101 disappears and 102 stays, so code that
        // walks the loaded records does not meet a null.
        store.SetString("Account_HeroAttrList", "{\"mKeys\":[101,102],\"mValues\":[null,{\"ID\":102,\"Level\":3,\"Quality\":1}]}");
        store.SetString("DaliyTask_mTaskList", "{\"Data\":[null,{\"TaskID\":4}]}");
        store.Save();
        var heroes = LoadedAccount().HeroAttrList.Data;
        Assert.Equal(new[] { 102 }, heroes.Keys);
        Assert.Equal(3, heroes[102].Level);
        var task = new DaliyTask();
        task.Load();
        Assert.Equal(4, Assert.Single(task.mTaskList.Data).TaskID);
    }

    /// <summary>
    /// The cases are JSON that breaks off, a number with a stray letter, and valid JSON of the
    /// wrong shape, a list where an object is expected.
    /// </summary>
    [Theory]
    [InlineData("Account_Items", "{\"mKeys\":[1001")]
    [InlineData("Account_OutGameTime", "12x")]
    [InlineData("Account_ResouceBuffList", "[1,2]")]
    public void A_damaged_stored_value_is_set_aside_and_the_rest_loads(string key, string text)
    {
        // Saves a full account first, so the fields around the damaged one have known values to
        // check.
        FilledAccount().Save();
        store.SetString(key, text);
        store.Save();

        var account = LoadedAccount();
        Assert.Equal("u-42", account.UUID);
        Assert.Equal(102, account.FightHeroID);
        // One damaged value gives one error line, and that line names the key so that the value
        // can be found.
        Assert.Single(errors);
        Assert.Contains(key, errors[0]);

        // The next save must not destroy the only copy of the damaged value.
        account.Save();
        // Saving writes the account's current value under the original key, so the damaged text
        // must be kept under a key of its own.
        Assert.Equal(text, store.GetString(key + "_Damaged"));
    }
}
