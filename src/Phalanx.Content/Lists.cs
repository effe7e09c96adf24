/*
 * Splits the compact list texts of table cells into numbers, pairs and groups. The parsers share
 * one convention: success returns a value and a null error, failure returns null and a message
 * naming the bad piece or the expected form. They stop at the first bad piece and never return a
 * partial list. An empty piece is an error, so doubled or trailing separators are refused.
 */
using System.Globalization;

namespace Phalanx.Content;

/// <summary>The list forms that table cells use, parsed strictly: a cell the game would misread is an error here.</summary>
public static class Lists
{
    /// <summary>
    /// Accepts a sign and surrounding spaces, as in " -3 ", but no decimal point or thousands
    /// separator. A number beyond 32 bits fails too and is reported as not a whole number.
    /// </summary>
    private const NumberStyles Whole = NumberStyles.AllowLeadingSign | NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite;

    public static bool TryInt(string s, out int v) => int.TryParse(s, Whole, CultureInfo.InvariantCulture, out v);

    /// <summary>
    /// The finite check turns away NaN, infinity and numbers too large for a float, which the parse
    /// alone can let through.
    /// </summary>
    public static bool TryFloat(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && float.IsFinite(v);

    /// <summary>"[1,2,3]" or "1,2,3"; "0" is no list.</summary>
    public static List<int>? Bracket(string text, out string? error)
    {
        error = null;
        var list = new List<int>();
        if (text.Trim() == "0") return list;
        var t = text.Trim();
        // Both brackets or neither: "[1,2" stops here. A text such as "1],[2" passes this test, as
        // it neither starts with an opening nor ends with a closing bracket, and is caught by the
        // search for inner brackets after trimming.
        if (t.StartsWith('[') != t.EndsWith(']')) { error = "unbalanced brackets"; return null; }
        t = t.Trim('[', ']');
        if (t.Contains('[') || t.Contains(']')) { error = "brackets inside the list"; return null; }
        // Splitting an empty text still yields one empty piece, so "[]" fails as not a whole
        // number; an empty list is written "0". By contrast "[0]" is a list holding one zero.
        foreach (var p in t.Split(','))
        {
            if (!TryInt(p, out var v)) { error = $"\"{p}\" is not a whole number"; return null; }
            list.Add(v);
        }
        return list;
    }

    /// <summary>"a,b,c" with no empty-list mark.</summary>
    public static List<int>? Comma(string text, out string? error) => Split(text, ',', out error);

    /// <summary>"a|b|c"; "0" is no list.</summary>
    public static List<int>? PipeOrZero(string text, out string? error)
    {
        error = null;
        // Only the whole text "0" means empty; "0|0" is a list of two zeros.
        return text == "0" ? new List<int>() : Split(text, '|', out error);
    }

    /// <summary>"a|b;c|d"; "0" is no list.</summary>
    public static List<List<int>>? Groups(string text, out string? error)
    {
        error = null;
        var result = new List<List<int>>();
        if (text == "0") return result;
        // "1|2;3" becomes the two groups [1,2] and [3]. The first bad group ends the parse, with
        // its error already set by Split.
        foreach (var g in text.Split(';'))
        {
            var inner = Split(g, '|', out error);
            if (inner == null) return null;
            result.Add(inner);
        }
        return result;
    }

    private static List<int>? Split(string text, char sep, out string? error)
    {
        error = null;
        var list = new List<int>();
        foreach (var p in text.Split(sep))
        {
            if (!TryInt(p, out var v)) { error = $"\"{p}\" is not a whole number"; return null; }
            list.Add(v);
        }
        return list;
    }

    /// <summary>A daily task's reward: "level:item|level:item|defaultItem".</summary>
    public static (List<(int Level, int Item)> Pairs, int Default)? TaskReward(string text, out string? error)
    {
        error = null;
        var parts = text.Split('|');
        var pairs = new List<(int, int)>();
        // The loop stops before the last part, which is the default and has no level.
        // "10:501|20:502|500" gives the pairs (10,501) and (20,502) with default 500, and a plain
        // "500" gives no pairs at all.
        for (int i = 0; i < parts.Length - 1; i++)
        {
            var kv = parts[i].Split(':');
            if (kv.Length != 2 || !TryInt(kv[0], out var x) || !TryInt(kv[1], out var y))
            {
                error = $"\"{parts[i]}\" is not a level:item pair";
                return null;
            }
            pairs.Add((x, y));
        }
        if (!TryInt(parts[^1], out var d)) { error = $"\"{parts[^1]}\" is not an item id"; return null; }
        return (pairs, d);
    }

    /// <summary>
    /// The parsed form of a chest rule. "0.5|0.2:11,0.1:12=0.05,1|21=3,4" gives SimpleB 0.5, Plain
    /// (0.2,11) and (0.1,12), GoldB 0.05, GoldFix 1, GoldId 21 and Fixed [3,4].
    /// </summary>
    public sealed record DropBox(float SimpleB, List<(float B, int Id)> Plain, float GoldB, float GoldFix, int GoldId, List<int> Fixed);

    /// <summary>A stage's chest rule: "b|b:id,b:id=b,fix|id=n,n,n[,max]".</summary>
    public static DropBox? ParseDropBox(string text, out string? error)
    {
        error = null;
        var sections = text.Split('=');
        if (sections.Length != 3) { error = "a chest rule has three sections separated by '='"; return null; }
        var plain = sections[0].Split('|');
        if (plain.Length != 2 || !TryFloat(plain[0], out var simple)) { error = "the plain chest section is \"chance|chance:id,...\""; return null; }
        var list = new List<(float, int)>();
        foreach (var pair in plain[1].Split(','))
        {
            var kv = pair.Split(':');
            if (kv.Length != 2 || !TryFloat(kv[0], out var b) || !TryInt(kv[1], out var id)) { error = $"\"{pair}\" is not a chance:id pair"; return null; }
            list.Add((b, id));
        }
        var gold = sections[1].Split('|');
        // The empty array stands in when the section lacks its two halves. The length tests in the
        // next condition come first, so no missing piece is ever indexed.
        var gb = gold.Length == 2 ? gold[0].Split(',') : Array.Empty<string>();
        if (gold.Length != 2 || gb.Length != 2 || !TryFloat(gb[0], out var goldB) || !TryFloat(gb[1], out var goldFix) || !TryInt(gold[1], out var goldId))
        {
            error = "the gold chest section is \"chance,fixed|id\"";
            return null;
        }
        // The optional last number is not told apart here; it simply remains the final item of the
        // list. Comma has already set the error if this fails.
        var fixedCounts = Comma(sections[2], out error);
        if (fixedCounts == null) return null;
        return new DropBox(simple, list, goldB, goldFix, goldId, fixedCounts);
    }
}
