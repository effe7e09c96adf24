/*
 * Checks how the display language is picked and that the tuning record keeps it. Choose receives
 * its variable lookup as a delegate, so the cases feed it a dictionary and never touch the
 * machine's environment.
 */
using Phalanx.Game.Config;

namespace Phalanx.Game.Tests.Config;

public sealed class GameLanguageTests
{
    /// <summary>
    /// xUnit constructs the class anew for each case, so every case starts without a cached record.
    /// </summary>
    public GameLanguageTests() => CommonData.SetInstance(null);

    /// <summary>
    /// An empty variable counts as unset, as the row with two empty strings shows, and a locale
    /// such as C.UTF-8 gives English.
    /// </summary>
    [Theory]
    // LC_ALL, LC_MESSAGES, LANG, the setting, the language shown
    [InlineData(null, null, "zh_CN.UTF-8", null, ELanguageType.CHN)]
    [InlineData(null, null, "zh_TW", null, ELanguageType.CHN)]
    [InlineData(null, null, "en_GB.UTF-8", null, ELanguageType.ENG)]
    [InlineData(null, null, "C.UTF-8", null, ELanguageType.ENG)]
    [InlineData(null, null, null, null, ELanguageType.ENG)]
    [InlineData("", "", "zh_CN.UTF-8", null, ELanguageType.CHN)]
    [InlineData("en_US.UTF-8", null, "zh_CN.UTF-8", null, ELanguageType.ENG)]
    [InlineData(null, "zh_CN.UTF-8", "en_US.UTF-8", null, ELanguageType.CHN)]
    [InlineData("zh_CN.UTF-8", "en_US.UTF-8", "en_US.UTF-8", null, ELanguageType.CHN)]
    [InlineData(null, null, "zh_CN.UTF-8", "en", ELanguageType.ENG)]
    [InlineData(null, null, "de_DE.UTF-8", "zh", ELanguageType.CHN)]
    public void The_setting_wins_then_the_first_locale_variable_that_is_set(string? lcAll, string? lcMessages, string? lang, string? setting, ELanguageType shown)
    {
        var env = new Dictionary<string, string?> { ["LC_ALL"] = lcAll, ["LC_MESSAGES"] = lcMessages, ["LANG"] = lang };
        Assert.Equal(shown, GameLanguage.Choose(setting, n => env.GetValueOrDefault(n)));
    }

    [Theory]
    [InlineData(ELanguageType.ENG)]
    [InlineData(ELanguageType.CHN)]
    public void The_tuning_record_carries_the_language_chosen_at_start_up_through_every_reload(ELanguageType chosen)
    {
        GameLanguage.Chosen = chosen;
        Assert.Equal(chosen, CommonData.Instance.Language);
        // Dropping the record forces a new one, which must take its language from
        // GameLanguage.Chosen again.
        CommonData.SetInstance(null);
        Assert.Equal(chosen, CommonData.Instance.Language);
    }
}
