using System.Text.Json;

namespace Phalanx.Content;

public static partial class Validator
{
    /// <summary>
    /// Every element of a skill must be able to act on every unit template that can hold the skill: a shot or a
    /// weapon change fires the unit's skill weapon, which a template without one lacks (the skill then only
    /// costs the unit its normal shots), and a template an element names must ship. A skill a character's own
    /// list names belongs to that character's template; any other skill is drawn from the pool by heroes.
    /// </summary>
    private static void SkillOwners(Ctx c)
    {
        var dir = Path.Combine(c.Set.Root, Compiler.TemplatesDir);
        if (!Directory.Exists(dir)) return;
        var templates = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (var file in Directory.GetFiles(dir, "*.json", SearchOption.AllDirectories))
        {
            try
            {
                using var doc = JsonDocument.Parse(File.ReadAllBytes(file));
                if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String)
                    templates[n.GetString()!] = doc.RootElement.TryGetProperty("skillWeapon", out _);
            }
            catch (JsonException) { }   // a damaged template is reported where templates are read
        }

        var ch = c.T("TavCharacter");
        var sk = c.T("TavSkill");
        var se = c.T("TavSkillElement");
        var owners = new Dictionary<int, List<(int Character, string Template)>>();
        var heroes = new List<(int, string)>();
        foreach (var r in ch.Rows)
        {
            var owner = (ch.Id(r), ch.Str(r, "UnitTemplate"));
            if (ch.Int(r, "Type") == 1) heroes.Add(owner);
            foreach (var s in Lists.Bracket(ch.Str(r, "Skill"), out _) ?? new List<int>())
            {
                if (s == 0) continue;
                if (!owners.TryGetValue(s, out var l)) owners[s] = l = new();
                l.Add(owner);
            }
        }
        var elements = se.Rows.ToDictionary(r => se.Id(r));
        foreach (var r in sk.Rows)
        {
            var skill = sk.Id(r);
            var holders = owners.TryGetValue(skill, out var own) ? own : heroes;
            foreach (var e in Lists.Comma(sk.Str(r, "Elements"), out _) ?? new List<int>())
            {
                if (!elements.TryGetValue(e, out var er)) continue;   // reported as a missing row
                int b = se.Int(er, "Behavior");
                var named = se.Str(er, "ElementTemplate");
                if (b is 0 or 4 or 8 or 9 or 10 && !string.IsNullOrWhiteSpace(named) && named != "0" && !templates.ContainsKey(named))
                    c.Error(se, er, "ElementTemplate", $"no template is named \"{named}\"");
                if (b is not (0 or 9)) continue;
                foreach (var (character, template) in holders)
                    if (templates.TryGetValue(template, out var armed) && !armed)
                        c.Error(se, er, "Behavior", $"skill {skill} fires the skill weapon, but {template} (character {character}) has no \"skillWeapon\"");
            }
        }
    }
}
