using System.Text;
using Phalanx.Game.Config;

namespace Phalanx.Content.Tests;

public class TableWriterTests
{
    private static string GoldenPath(string name)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Golden", name))) dir = dir.Parent;
        return Path.Combine(dir?.FullName ?? throw new FileNotFoundException(name), "Golden", name);
    }

    /// <summary>Hex text, 16 bytes a line, so a change in the format shows up as a readable diff.</summary>
    private static string Hex(byte[] bytes)
    {
        var sb = new StringBuilder();
        for (int i = 0; i < bytes.Length; i += 16)
            sb.Append(Convert.ToHexString(bytes, i, Math.Min(16, bytes.Length - i)).ToLowerInvariant()).Append('\n');
        return sb.ToString();
    }

    public static TheoryData<string, object[][]> Goldens => new()
    {
        // Ints, floats and texts, one of them Chinese.
        { "TavRecharge", new[]
            {
                new object[] { 10001, 6f, 0.99f, 7, 8, 0, "pack.small", 501 },
                new object[] { -2, 0f, 4.99f, 0, 0, 0, "钻石", 300 },
            } },
        // A 64-bit column and an empty text.
        { "TavBattlePass", new[] { new object[] { 1, "", 30, 9, 4_294_967_296L, 100, 50, 1002 } } },
    };

    [Theory]
    [MemberData(nameof(Goldens))]
    public void A_small_table_file_keeps_its_bytes(string table, object[][] rows)
    {
        var bytes = TableWriter.Write(TavSchema.Get(table), rows);
        Assert.Equal(File.ReadAllText(GoldenPath(table + ".hex")).Replace("\r", ""), Hex(bytes));
    }

    [Fact]
    public void The_counts_and_descriptors_follow_the_free_header()
    {
        var def = TavSchema.Get("TavTips");
        var bytes = TableWriter.Write(def, new[] { new object[] { 7, 70 } });
        Assert.Equal(new byte[] { 0, 0, 0, 1, 0, 0, 0, 2 }, bytes[64..72]);
        // Descriptors: "ID" "int" "NameID" "int", each a length byte and the name.
        int rowStart = 72 + (1 + 2) + (1 + 3) + (1 + 6) + (1 + 3);
        Assert.Equal(new byte[] { 0, 0, 0, 7, 0, 0, 0, 70 }, bytes[rowStart..]);
    }
}
