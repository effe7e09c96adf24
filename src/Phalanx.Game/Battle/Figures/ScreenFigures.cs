using Phalanx.Game.Battle.Templates;
using Phalanx.Game.Config;
using Phalanx.Host.Templates;

namespace Phalanx.Game.Battle.Figures;

/// <summary>
/// The looks of the figures screens show by name: "SkelAnim/Commander", "Veteran", "UI_Char1" (screen-only
/// figures under "Character/Screen"), a hero's "SkelPer" name such as "Hero_101" (the hero's battle figure), or any
/// unit or turret template's own name.
/// </summary>
public static class ScreenFigures
{
    public const string Folder = "Character/Screen";
    public const string UrlPrefix = "SkelAnim/";

    /// <summary>The look a screen name stands for, or null when nothing of that name exists.</summary>
    public static FigureLook? Find(string name, TemplateLibrary? library = null)
    {
        var lib = library ?? TemplateLibrary.Current;
        if (name.StartsWith(UrlPrefix, StringComparison.Ordinal)) name = name[UrlPrefix.Length..];
        if (!IsPlainName(name)) return null;
        if (Of(lib, name, Folder) is { } own) return own;
        var tav = TavManager.GetSingleton();
        if (tav.HeroUpTable is { } heroes && tav.CharacterTable is { } characters)
            foreach (var row in heroes.mIDMap.Values)
                if (row.SkelPer == name && characters.GetDataByID(row.ID) is { } ch && IsPlainName(ch.UnitTemplate))
                    return Of(lib, ch.UnitTemplate, "Character/Prefab");
        return null;
    }

    /// <summary>The figure of the hero or soldier whose portrait is the picture <paramref name="picture"/> (the
    /// `Icon` of its upgrade row), or null when no character has that portrait.</summary>
    public static FigureLook? PortraitOf(string picture, TemplateLibrary? library = null)
    {
        var tav = TavManager.GetSingleton();
        if (tav.CharacterTable is not { } characters) return null;
        int id = 0;
        if (tav.HeroUpTable is { } heroes)
            foreach (var row in heroes.mIDMap.Values)
                if (row.Icon == picture) { id = row.ID; break; }
        if (id == 0 && tav.SoldierUpTable is { } soldiers)
            foreach (var row in soldiers.mIDMap.Values)
                if (row.Icon == picture) { id = row.ID; break; }
        if (id == 0 || characters.GetDataByID(id) is not { } ch || !IsPlainName(ch.UnitTemplate)) return null;
        return Of(library ?? TemplateLibrary.Current, ch.UnitTemplate, "Character/Prefab");
    }

    /// <summary>Names from tables and screens are looked up, never made into paths, so only plain names pass.</summary>
    private static bool IsPlainName(string name)
    {
        if (name.Length is 0 or > 64) return false;
        foreach (var c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_') return false;
        return true;
    }

    private static FigureLook? Of(TemplateLibrary lib, string name, string folder)
    {
        var t = lib.Get(name);
        t ??= lib.LoadPath(folder + "/" + name);
        return LookOf(t);
    }

    /// <summary>The look a loaded template gives its figure, or null for templates that draw no figure.</summary>
    public static FigureLook? LookOf(ObjectTemplate? t) => t switch
    {
        UnitTemplateBuilder.Template u => u.Settings.Figure,
        TurretTemplateBuilder.Template g => g.Settings.Figure,
        FigureTemplateBuilder.Template f => f.Look,
        _ => null,
    };
}
