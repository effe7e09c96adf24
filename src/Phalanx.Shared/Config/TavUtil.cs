using System.Globalization;

namespace Phalanx.Game.Config;

public static class TavUtil
{
    /// <summary>Comma list of whole numbers; "0" is the one-element array {0}, not an empty one.</summary>
    public static int[] String2IntArray(string aStr)
    {
        var pieces = aStr.Split(',');
        var result = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++) result[i] = ParsePiece(pieces[i], aStr);
        return result;
    }

    /// <summary>"a|b|c" appended to <paramref name="aList"/>.</summary>
    public static void StringToList(string aStr, List<int> aList)
    {
        foreach (var piece in aStr.Split('|')) aList.Add(ParsePiece(piece, aStr));
    }

    /// <summary>"a|b;c|d" appended to <paramref name="aList"/> as one list per ";" group.</summary>
    public static void StringToList(string aStr, List<List<int>> aList)
    {
        foreach (var group in aStr.Split(';'))
        {
            var inner = new List<int>();
            foreach (var piece in group.Split('|')) inner.Add(ParsePiece(piece, aStr));
            aList.Add(inner);
        }
    }

    /// <summary>A cell's "a|b|c" list, where the tables write "0" for none.</summary>
    internal static List<int> ListIn(string cell, string column) => InColumn<List<int>>(column, cell, StringToList);

    /// <summary>A cell's "a|b;c|d" groups, where the tables write "0" for none.</summary>
    internal static List<List<int>> GroupsIn(string cell, string column) => InColumn<List<List<int>>>(column, cell, StringToList);

    private static T InColumn<T>(string column, string cell, Action<string, T> parse) where T : new()
    {
        var list = new T();
        if (cell == "0") return list;
        try
        {
            parse(cell, list);
        }
        catch (TavFormatException e)
        {
            throw new TavFormatException($"column {column}: {e.Message}");
        }
        return list;
    }

    /// <summary>A decimal 32-bit number with optional blanks around it and an optional sign.</summary>
    internal static int ParsePiece(string piece, string whole)
    {
        if (int.TryParse(piece, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                CultureInfo.InvariantCulture, out int v))
            return v;
        throw new TavFormatException($"\"{piece}\" in the list \"{whole}\" is not a whole number");
    }
}
