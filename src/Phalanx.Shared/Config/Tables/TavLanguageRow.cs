/*
 * Holds one TavLanguage record, an int ID with Chinese and English strings.
 */
namespace Phalanx.Game.Config;

public class TavLanguageRow : ITavRow
{
    public int ID { get; set; }
    public string Chinese { get; set; } = "";
    public string English { get; set; } = "";

    /// <summary>
    /// Both strings are set independently, with no fallback from one to the other.
    /// </summary>
    public static readonly TavLayout<TavLanguageRow> Layout = new TavLayout<TavLanguageRow>("TavLanguage")
        .Int(nameof(ID), static (r, v) => r.ID = v)
        .Text(nameof(Chinese), static (r, v) => r.Chinese = v)
        .Text(nameof(English), static (r, v) => r.English = v);
}
