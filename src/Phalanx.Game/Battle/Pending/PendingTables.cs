// Stand-in for the list parser, until it lands.
namespace Phalanx.Game.Battle.Pending;

/// <summary>Stand-in for the bracket-list parser: "[1,2]" or "1,2"; "0" is no list.</summary>
public static class LogicTool
{
    public static List<int> StringToList(string? text)
    {
        var list = new List<int>();
        if (string.IsNullOrWhiteSpace(text)) return list;
        var t = text.Trim().TrimStart('[').TrimEnd(']');
        if (t.Trim() == "0" || t.Trim().Length == 0) return list;
        foreach (var part in t.Split(','))
            list.Add(int.Parse(part.Trim(), System.Globalization.CultureInfo.InvariantCulture));
        return list;
    }
}
