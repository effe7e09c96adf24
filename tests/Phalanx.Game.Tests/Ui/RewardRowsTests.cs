using Phalanx.Game.Ui;
using Phalanx.Game.Ui.Package;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Tests.Ui;

public sealed class RewardRowsTests
{
    /// <summary>Tiles 120 wide with 24 between them, in a span from 40 that is 640 wide (four columns fit).</summary>
    [Theory]
    [InlineData(1, 0, 300f, 1)]
    [InlineData(3, 0, 156f, 3)]
    [InlineData(4, 0, 84f, 4)]
    [InlineData(9, 0, 84f, 4)]
    [InlineData(2, 3, 228f, 2)]
    [InlineData(7, 3, 156f, 3)]
    public void A_short_row_of_tiles_stands_in_the_middle_and_a_full_one_keeps_its_columns(int tiles, int columnCount, float left, int perRow)
    {
        var list = new UiList { Layout = ListLayout.FlowHorizontal, ColumnCount = columnCount, ColumnGap = 24, LineGap = 10 }.Place(0, 0, 640, 400);
        for (int i = 0; i < tiles; i++) list.AddChild(new UiComponent().Place(0, 0, 120, 120));
        list.Arrange();

        list.CentreRows(40, 640);

        Assert.Equal(left, list.X, 3);
        Assert.All(list.Children.Take(perRow), t => Assert.Equal(0f, t.Y));
        if (tiles > perRow) Assert.True(list.GetChildAt(perRow).Y > 0, "the next tile starts the next row");
        // The row is as wide on both sides of the span's middle.
        var last = list.GetChildAt(Math.Min(tiles, perRow) - 1);
        Assert.Equal(40 + 640 - (list.X + last.X + last.Width), list.X - 40, 3);
    }
}
