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

    /// <summary>A decimal 32-bit number with optional blanks around it and an optional sign.</summary>
    internal static int ParsePiece(string piece, string whole)
    {
        if (int.TryParse(piece, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                CultureInfo.InvariantCulture, out int v))
            return v;
        throw new TavFormatException($"\"{piece}\" in the list \"{whole}\" is not a whole number");
    }
}

/// <summary>Ties a registry slot to the asset name of its table file.</summary>
[AttributeUsage(AttributeTargets.Property)]
public sealed class TAVPathAttribute : Attribute
{
    public TAVPathAttribute(string assetName) { AssetName = assetName; }

    public string AssetName { get; }
}
