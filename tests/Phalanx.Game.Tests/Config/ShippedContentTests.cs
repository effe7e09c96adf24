using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Host.Resources;

namespace Phalanx.Game.Tests.Config;

/// <summary>The content the build lays beside the game, read the way start-up reads it.</summary>
public class ShippedContentTests : IDisposable
{
    public ShippedContentTests()
    {
        ResourceStore.Reset();
        SingletonSlots.ResetAll();
        CommonData.SetInstance(null);
    }

    public void Dispose()
    {
        SingletonSlots.ResetAll();
        CommonData.SetInstance(null);
    }

    private static TavManager Loaded()
    {
        var m = TavManager.GetSingleton();
        Assert.True(m.Initialize("TavConfig"), m.LoadError);
        return m;
    }

    [Fact]
    public void Every_table_loads_and_answers_by_id_and_by_row()
    {
        var m = Loaded();
        foreach (var name in TavManager.SlotNames)
        {
            // Dynamic calls reach the extensions' own members, as the callers that hold them do.
            dynamic table = typeof(TavManager).GetProperty(name)!.GetValue(m)!;
            int rows = table.RowNum;
            Assert.True(rows > 0, $"{name} is empty");
            for (int i = 0; i < rows; i++)
            {
                dynamic row = table.GetDataByRow(i);
                Assert.NotNull(row);
                int id = row.ID;
                dynamic found = table.GetDataByID(id);
                // Guide ids may repeat; a lookup by id gives the first row with that id.
                Assert.Equal(id, (int)found.ID);
            }
            Assert.Null(table.GetDataByRow(rows));
            Assert.Null(table.GetDataByRow(-1));
        }
    }

    [Fact]
    public void The_tuning_and_build_assets_are_shipped()
    {
        var common = CommonData.Instance;
        Assert.Null(CommonData.LoadError);
        Assert.True(common.TeamColors.Length >= 12);
        Assert.NotEmpty(common.CameraFlowData);
        Assert.True(common.PhysicalOneTime > 0);
        Assert.NotNull(LoadConfigData.LoadDataByResources<BuildData>());
        Assert.NotNull(LoadConfigData.LoadDataByResources<BloodResConfig>());
    }

    [Fact]
    public void Texts_exist_in_both_languages()
    {
        var m = Loaded();
        var lang = m.LanguageTable!;
        for (int i = 0; i < lang.RowNum; i++)
        {
            var row = lang.GetDataByRow(i)!;
            Assert.False(string.IsNullOrWhiteSpace(row.Chinese), $"text {row.ID} has no Chinese");
            Assert.False(string.IsNullOrWhiteSpace(row.English), $"text {row.ID} has no English");
        }
        Assert.NotEqual("1", m.GetMultiLanguage(CommonData.Instance.DefuatName, ELanguageType.ENG));
    }

    [Fact]
    public void Fonts_and_sounds_are_laid_out()
    {
        var src = ResourceStore.Current;
        Assert.NotNull(src.FindFile("Fonts/DroidSansFallbackFull"));
        Assert.NotNull(src.FindFile("Fonts/DejaVuSans"));
        foreach (var id in new[] { "BGM", "Menu_BGM", "Button_LevelUp", "Button_Unlock", "Button_Evolve", "RST_Win", "RST_Lost", "ding",
                     "Streak_firstblood", "Streak_dominating", "Streak_unstoppable", "Streak_rampage", "Streak_holyshit",
                     "Char2_NormalShooting", "HandGunShooting" })
            Assert.True(src.FindFile("Sound/" + id) != null, $"no sound {id}");
    }
}
