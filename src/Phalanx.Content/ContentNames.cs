using System.Text.Json;

namespace Phalanx.Content;

/// <summary>
/// The names the tables hand to other registries (object templates, effects, maps, sounds, pictures),
/// written beside the tables so the template, map and UI sets can be checked against them.
/// </summary>
public static class ContentNames
{
    public const string FileName = "ContentNames.json";

    public static byte[] Build(ContentSet set)
    {
        var ch = set.T("TavCharacter");
        var se = set.T("TavSkillElement");
        var bf = set.T("TavBuff");
        var up = set.T("TavStageUp");
        var sorted = (IEnumerable<string> names) => names.Where(n => !string.IsNullOrWhiteSpace(n) && n != "0").Distinct().OrderBy(n => n, StringComparer.Ordinal).ToList();

        var unitTemplates = sorted(ch.Rows.Select(r => ch.Str(r, "UnitTemplate")));
        // Bullets and changed weapons fire the unit's own skill weapon; areas and objects are spawned by name.
        var elementTemplates = sorted(se.Rows.Where(r => se.Int(r, "Behavior") is 4 or 8 or 10).Select(r => se.Str(r, "ElementTemplate")));
        var effects = sorted(bf.Rows.Select(r => bf.Str(r, "VfxName"))
            .Concat(se.Rows.Where(r => se.Int(r, "Behavior") == 2).Select(r => se.Str(r, "ElementTemplate")))
            .Concat(set.Common == null ? Array.Empty<string>() : new[] { set.Common.mBornVFX, set.Common.mRecruitVFX, set.Common.mDeadVFX }));
        var maps = sorted(up.Rows.SelectMany(r => Enumerable.Range(1, Math.Max(1, up.Int(r, "MapNum"))).Select(k => $"Map{up.Int(r, "Map")}_{k}")));
        var sounds = sorted(set.Sounds?.Sounds.Select(s => s.Name) ?? Enumerable.Empty<string>());
        var doc = new
        {
            unitTemplates,
            elementTemplates,
            effects,
            maps,
            sounds,
            animationIds = se.Rows.Where(r => se.Int(r, "Behavior") == 5).Select(r => se.Int(r, "AnimationID")).Distinct().OrderBy(x => x).ToList(),
        };
        return JsonSerializer.SerializeToUtf8Bytes(doc, ContentJson.Indented);
    }
}
