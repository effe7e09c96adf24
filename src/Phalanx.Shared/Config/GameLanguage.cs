namespace Phalanx.Game.Config;

/// <summary>
/// Which language the game's texts are shown in. The launcher chooses it at each start: the player's
/// settings.json when it names one, else the system locale (the first of LC_ALL, LC_MESSAGES and LANG that is
/// set; a Chinese locale gives Chinese, any other English). The globalization of the build is invariant, so the
/// locale is read from the environment, never from the current culture. The tuning record carries the choice
/// as the language the rules read (prices, discounts, voice lines).
/// </summary>
public static class GameLanguage
{
    public static readonly string[] LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>The language chosen at start-up; null while no launcher chose (the tuning asset's own value holds).</summary>
    public static ELanguageType? Chosen
    {
        get => chosen.Value.Language;
        set => chosen.Value.Language = value;
    }

    private sealed class Choice
    {
        public ELanguageType? Language;
    }

    private static readonly Phalanx.Host.Scene.HostState<Choice> chosen = new(machine: true);

    /// <summary>The language of the system locale, read through <paramref name="getVariable"/>.</summary>
    public static ELanguageType FromLocale(Func<string, string?> getVariable)
    {
        foreach (var name in LocaleVariables)
        {
            var value = getVariable(name);
            if (string.IsNullOrWhiteSpace(value)) continue;
            return value.Trim().StartsWith("zh", StringComparison.OrdinalIgnoreCase) ? ELanguageType.CHN : ELanguageType.ENG;
        }
        return ELanguageType.ENG;
    }

    /// <summary>The setting ("zh" or "en") when there is one, else the locale.</summary>
    public static ELanguageType Choose(string? setting, Func<string, string?> getVariable) => setting switch
    {
        "zh" => ELanguageType.CHN,
        "en" => ELanguageType.ENG,
        _ => FromLocale(getVariable),
    };
}
