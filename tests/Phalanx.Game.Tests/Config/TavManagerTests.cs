/*
 * Exercises loading from disk: TavManager filling its table slots, raw reads under the data
 * folder, and the JSON tuning and build assets. The tests act on process-wide state (resource
 * store, data folder, manager singleton, cached CommonData), so set-up code points it at a temp
 * folder or drops it first. Registry tests write zero-row tables, spoil or replace one, call
 * Initialize, then check its result, LoadError, the slots and the captured error lines. The slot
 * list comes from reflection over TAVPathAttribute, so the helpers follow the registry without a
 * list of their own.
 */
using System.Reflection;
using Phalanx.Game.Config;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Resources;

namespace Phalanx.Game.Tests.Config;

/// <summary>A throw-away resource folder for one test; the resource store points back home afterwards.</summary>
internal sealed class TempResources : IDisposable
{
    public TempResources()
    {
        Root = Path.Combine(Path.GetTempPath(), "phalanx-res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        // Redirects the process-wide store, so code under test that reads through
        // ResourceStore.Current sees this folder. The folder has to exist first, as some tests
        // load without writing anything.
        ResourceStore.Current = new FileResourceSource(Root);
    }

    public string Root { get; }

    public void Write(string relative, byte[] bytes)
    {
        var path = Path.Combine(Root, relative);
        // Relative names such as TavConfig/TavBuff.bytes carry a subfolder, and WriteAllBytes does
        // not create missing folders.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public void WriteText(string relative, string text) => Write(relative, System.Text.Encoding.UTF8.GetBytes(text));

    public void Dispose()
    {
        // A file still in use makes the delete throw IOException; swallowing it leaves a stray
        // folder instead of failing a test that has already passed.
        try { Directory.Delete(Root, true); } catch (IOException) { }
    }
}

public sealed class TavManagerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the store already points at the temp
    /// folder when the test starts.
    /// </summary>
    private readonly TempResources res = new();
    private readonly List<string> errors = new();
    /// <summary>
    /// Kept in a field so that Dispose hands RemoveSink the same delegate the constructor
    /// registered.
    /// </summary>
    private readonly Action<LogLevel, string> sink;

    public TavManagerTests()
    {
        sink = (level, line) => { if (level == LogLevel.Error) errors.Add(line); };
        HostLog.AddSink(sink);
    }

    public void Dispose()
    {
        HostLog.RemoveSink(sink);
        res.Dispose();
    }

    /// <summary>Slot name and asset name of every registry slot, as the attributes give them.</summary>
    private static List<(PropertyInfo Prop, string Asset)> Slots() =>
        typeof(TavManager).GetProperties()
            .Select(p => (p, p.GetCustomAttribute<TAVPathAttribute>()?.AssetName))
            .Where(x => x.AssetName != null)
            .Select(x => (x.p, x.AssetName!))
            .ToList();

    /// <summary>
    /// Takes asset names, not property names, to leave out. The others each get a valid 72-byte
    /// table with no rows, enough for a slot to load.
    /// </summary>
    private void WriteAllEmpty(params string[] except)
    {
        foreach (var (_, asset) in Slots())
            if (!except.Contains(asset)) res.Write($"TavConfig/{asset}.bytes", new TableBytes(0).ToArray());
    }

    [Fact]
    public void The_registry_has_38_slots_in_load_order()
    {
        var names = TavManager.SlotNames.ToList();
        Assert.Equal(38, names.Count);
        Assert.Equal("LanguageTable", names[0]);
        Assert.Equal("SkillUpTable", names[8]);
        Assert.Equal("BattlePassRewardTable", names[37]);
        // Both sides are sorted because reflection promises no order; this compares the two sets
        // of names, while the indexed checks above pin the load order.
        Assert.Equal(names.OrderBy(n => n), Slots().Select(s => s.Prop.Name).OrderBy(n => n));
        // Property and asset names can differ, so one cannot be derived from the other.
        Assert.Equal("TavShopFirstGift", Slots().Single(s => s.Prop.Name == "ShopFirstRechargeTable").Asset);
    }

    [Fact]
    public void Each_slot_reads_the_file_its_rows_are_laid_out_for()
    {
        // Two tables of the same columns would load each other's file without a word.
        foreach (var (prop, asset) in Slots())
        {
            // The row type is read from the table's single IEnumerable<T> interface. A table that
            // implemented a second one would make Single throw.
            var rowType = prop.PropertyType.GetInterfaces()
                .Single(i => i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IEnumerable<>)).GetGenericArguments()[0];
            // DeclaredOnly demands a Layout on the row type itself; without one GetField gives
            // null and the test fails here.
            var layout = (TavLayout)rowType.GetField("Layout", BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)!.GetValue(null)!;
            Assert.True(layout.Loaded, asset);
            Assert.Equal(asset, layout.Name);
        }
    }

    [Fact]
    public void A_full_folder_fills_every_slot()
    {
        WriteAllEmpty();
        // Overwrites the empty language table with one row, so the text lookups below have id
        // 400019 to find and 400020 to miss.
        res.Write("TavConfig/TavLanguage.bytes", new TableBytes(1).Row(400019, "中", "Go").ToArray());
        var m = TavManager.GetSingleton();

        Assert.True(m.Initialize("TavConfig"));
        Assert.Null(m.LoadError);
        Assert.All(Slots(), s => Assert.NotNull(s.Prop.GetValue(m)));
        Assert.IsType<TavGuidesTable>(m.GuideTable);
        Assert.Equal("Go", m.GetMultiLanguage(400019, ELanguageType.ENG));
        Assert.Equal("中", m.GetMultiLanguage(400019, ELanguageType.CHN));
        // An id without a row comes back as its own digits rather than as null or an empty string.
        Assert.Equal("400020", m.GetMultiLanguage(400020, ELanguageType.ENG));
        Assert.Empty(errors);
    }

    [Fact]
    public void A_missing_file_stops_the_load_there_and_names_the_file()
    {
        WriteAllEmpty(except: "TavSkillUp");
        var m = TavManager.GetSingleton();

        Assert.False(m.Initialize("TavConfig"));
        var slots = TavManager.SlotNames.ToList();
        for (int i = 0; i < slots.Count; i++)
        {
            var value = typeof(TavManager).GetProperty(slots[i])!.GetValue(m);
            // TavSkillUp belongs to slot 8, so slots 0 to 7 are loaded and the rest must be null.
            // The manager is shared between tests, so after an earlier full load the nulls also
            // depend on Initialize clearing old tables.
            if (i < 8) Assert.NotNull(value); else Assert.Null(value);
        }
        Assert.Contains("TavSkillUp", m.LoadError);
        Assert.Equal(new[] { "Can not find tav TavSkillUp." }, errors);
    }

    [Fact]
    public void A_damaged_file_stops_the_load_and_names_the_file()
    {
        WriteAllEmpty();
        // Ten bytes are fewer than the 72 of the header, so the file is found but fails while
        // being parsed.
        res.Write("TavConfig/TavBuff.bytes", new byte[10]);
        var m = TavManager.GetSingleton();

        Assert.False(m.Initialize("TavConfig"));
        // The neighbours show where the load broke off: ParameterTable was filled before the buff
        // table, CharacterTable would have come after it.
        Assert.NotNull(m.ParameterTable);
        Assert.Null(m.BuffTable);
        Assert.Null(m.CharacterTable);
        Assert.Contains("TavBuff", m.LoadError);
        Assert.Contains(errors, e => e.Contains("TavBuff"));
    }

    [Fact]
    public void A_missing_folder_loads_nothing()
    {
        // The temp root exists, but its TavConfig subfolder was never created.
        var m = TavManager.GetSingleton();
        Assert.False(m.Initialize("TavConfig"));
        Assert.Null(m.LanguageTable);
        Assert.Contains("TavConfig", m.LoadError);
    }

    [Fact]
    public void An_empty_folder_misses_the_first_table()
    {
        Directory.CreateDirectory(Path.Combine(res.Root, "TavConfig"));
        var m = TavManager.GetSingleton();
        Assert.False(m.Initialize("TavConfig"));
        // The comparison is with a one-element array: loading ends at the first gap instead of
        // logging one line per absent table.
        Assert.Equal(new[] { "Can not find tav TavLanguage." }, errors);
    }

    [Fact]
    public void Asset_names_match_exactly()
    {
        // The right-cased file is left out so that just the lower-case one exists. On a
        // case-insensitive file system a plain open would still find it, hence the check on exact
        // names.
        WriteAllEmpty(except: "TavTips");
        res.Write("TavConfig/tavtips.bytes", new TableBytes(0).ToArray());
        Assert.False(TavManager.GetSingleton().Initialize("TavConfig"));
        Assert.Contains("TavTips", TavManager.GetSingleton().LoadError);
    }

    [Fact]
    public void Loading_again_replaces_the_tables()
    {
        WriteAllEmpty();
        var m = TavManager.GetSingleton();
        Assert.True(m.Initialize("TavConfig"));
        var first = m.TipsTable;
        res.Write("TavConfig/TavTips.bytes", new TableBytes(1).Row(1, 2).ToArray());
        Assert.True(m.Initialize("TavConfig"));
        // The second load must build a new table object, so a caller that kept the first reference
        // goes on reading the old, empty table.
        Assert.NotSame(first, m.TipsTable);
        Assert.Equal(1, m.TipsTable!.RowNum);
    }
}

public sealed class TavFileReadTests : IDisposable
{
    private readonly string root = Path.Combine(Path.GetTempPath(), "phalanx-data-" + Guid.NewGuid().ToString("N"));

    public TavFileReadTests()
    {
        Directory.CreateDirectory(root);
        // LoadSync resolves relative names against this process-wide folder, so it is set before a
        // test reads.
        Phalanx.Host.Platform.DataFolder.Current = new Phalanx.Host.Platform.DataFolder(root);
    }

    public void Dispose()
    {
        Directory.Delete(root, true);
    }

    [Fact]
    public void A_file_under_the_data_folder_is_read_whole_and_a_path_out_of_it_is_refused()
    {
        File.WriteAllBytes(Path.Combine(root, "a.bin"), new byte[] { 1, 2, 3 });
        Assert.Equal(new byte[] { 1, 2, 3 }, TavManager.LoadSync("a.bin"));
        // Assert.Throws wants the exact type: leaving the folder gives ArgumentException, not the
        // FileNotFoundException of an absent file.
        Assert.Throws<ArgumentException>(() => TavManager.LoadSync("../outside.bin"));
        Assert.Throws<FileNotFoundException>(() => TavManager.LoadSync("missing.bin"));
    }

    [Fact]
    public void A_file_held_open_for_writing_can_still_be_read()
    {
        var path = Path.Combine(root, "open.bin");
        // Sharing has to be granted by both handles. The writer allows it here, and ReadAllBytes
        // must in turn tolerate an open writer.
        using var writer = new FileStream(path, FileMode.Create, FileAccess.ReadWrite, FileShare.ReadWrite);
        writer.Write(new byte[] { 9, 8 });
        // Without the flush the two bytes could still sit in the stream's buffer and the second
        // handle would read an empty file.
        writer.Flush();
        Assert.Equal(new byte[] { 9, 8 }, TavManager.ReadAllBytes(path));
    }
}

public sealed class TuningAssetTests : IDisposable
{
    private readonly TempResources res = new();

    /// <summary>
    /// Drops the cached instance, so the next access to Instance loads from this test's folder. The
    /// res field has redirected the store by then.
    /// </summary>
    public TuningAssetTests() => CommonData.SetInstance(null);

    public void Dispose()
    {
        res.Dispose();
    }

    [Fact]
    public void Without_the_asset_the_defaults_are_used_and_the_gap_is_reported()
    {
        var a = CommonData.Instance;
        // The second access must return the cached object, so a change made on it is visible to
        // later readers.
        Assert.Same(a, CommonData.Instance);
        Assert.Equal(48, a.MAX_GROUPNUM);
        Assert.Equal(new[] { 201, 202, 203, 204, 205 }, a.SoldierIDs);
        Assert.Equal(new[] { 10, 20, 10, 10, 10 }, a.Probabilitys);
        Assert.Equal(new System.Numerics.Vector4(0.5f, 0.5f, 0.5f, 1), a.MColor);
        Assert.Equal(new System.Numerics.Vector2(-80, 140), a.HBigSoldierPos);
        Assert.Empty(a.TeamColors);
        Assert.Contains(CommonData.AssetName, CommonData.LoadError);
    }

    [Fact]
    public void The_asset_sets_the_fields_it_names_and_keeps_the_rest()
    {
        // Vectors are written as number arrays and the enum as its number, so Language 1 arrives
        // as ENG. PhysicalMax is left out and must keep its default of 20.
        res.WriteText("AssetsData/CommonData.json",
            """{ "PhysicalOneTime": 300, "Language": 1, "TeamColors": [[1,0,0,1],[0,1,0,1]], "HNamePos": [1, 2], "CameraFlowData": [{ "Num": 0, "Dim": 12.5 }] }""");
        var a = CommonData.Instance;
        Assert.Null(CommonData.LoadError);
        Assert.Equal(300, a.PhysicalOneTime);
        Assert.Equal(ELanguageType.ENG, a.Language);
        Assert.Equal(2, a.TeamColors.Length);
        Assert.Equal(new System.Numerics.Vector2(1, 2), a.HNamePos);
        Assert.Equal(12.5f, a.CameraFlowData[0].Dim);
        Assert.Equal(20, a.PhysicalMax);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{ "PhysicalMax": "twenty" }""")]
    [InlineData("""{ "PhysicalMaxx": 20 }""")]
    [InlineData("""{ "HNamePos": [1] }""")]
    [InlineData("null")]
    public void A_damaged_asset_is_reported_with_its_name(string text)
    {
        res.WriteText("AssetsData/CommonData.json", text);
        // Bad text, a wrong type, an unknown key, a short vector and a JSON null still leave a
        // usable instance; the failure shows in LoadError alone.
        Assert.NotNull(CommonData.Instance);
        Assert.Contains(CommonData.AssetName, CommonData.LoadError);
    }

    [Theory]
    [InlineData("""{"CommondMode": true}""", true, true)]
    [InlineData("""{"BloodMode": false, "CommondMode": false}""", false, false)]
    [InlineData("{}", true, false)]
    [InlineData("""{"CommondMode": true, "Unknown": 3}""", true, true)]
    public void Build_switches_read_from_their_text(string text, bool blood, bool commond)
    {
        res.WriteText("BuildData.json", text);
        // Absent keys keep their defaults, BloodMode true and CommondMode false. An unknown key is
        // ignored here, whereas CommonData reports one as an error.
        var b = LoadConfigData.LoadDataByResources<BuildData>()!;
        Assert.Equal(blood, b.BloodMode);
        Assert.Equal(commond, b.CommondMode);
    }

    [Fact]
    public void Unreadable_or_missing_json_assets_give_null()
    {
        Assert.Null(LoadConfigData.LoadDataByResources<BuildData>());
        res.WriteText("BuildData.json", "{ not json");
        Assert.Null(LoadConfigData.LoadDataByResources<BuildData>());
    }

    [Fact]
    public void The_effect_replacement_list_keeps_its_order()
    {
        res.WriteText("BloodResConfig.json",
            """{ "Datas": [ { "TP": 1, "B_Name": "Blood", "N_Name": "" }, { "TP": 1, "B_Name": "Blood", "N_Name": "Dust" } ] }""");
        var c = LoadConfigData.LoadDataByResources<BloodResConfig>()!;
        // Both entries share TP and B_Name, so the count of 2 proves they are not merged, and the
        // empty N_Name at index 0 proves the order.
        Assert.Equal(2, c.Datas.Count);
        Assert.Equal(ResTP.VFX, c.Datas[0].TP);
        Assert.Equal("", c.Datas[0].N_Name);
    }

    [Theory]
    [InlineData(ELanguageType.CHN, 6f)]
    [InlineData(ELanguageType.ENG, 0.99f)]
    public void A_product_price_follows_the_language(ELanguageType language, float expected)
    {
        // Installing an instance sets the language that UnitPrice consults, without an asset on
        // disk.
        CommonData.SetInstance(new CommonData { Language = language });
        var row = new TavRechargeRow { UnitPriceCn = 6f, UnitPriceEn = 0.99f };
        Assert.Equal(expected, row.UnitPrice);
    }
}
