/*
 * Checks how an upgrade quality becomes star and frame colours, first as the pure calculation in
 * StarRow.Look and then as painted on a view by StarRow.Show. With three slots a colour step has
 * six stages, so quality 7 is step 1, stage 1. Describe and Drawn turn both results into the same
 * "star/frame" notation, which lets the two tables of expected strings be read side by side.
 */
using System.Numerics;
using Phalanx.Game.Config;
using Phalanx.Game.Ui;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Tests.Ui;

public sealed class StarRowTests : UiGameTestBase
{
    // Three slots; colours told apart by their red channel (star k has red 10 + k, frame k has red 100 + k).
    private const int M = 3;

    public StarRowTests()
    {
        // Replaces the settings made by the base constructor, so the language has to be given
        // again. Six star colours but only three frame colours are supplied, which lets quality 17
        // run past the end of the frame list.
        CommonData.SetInstance(new CommonData
        {
            Language = ELanguageType.ENG,
            UpStarMax = M,
            UpStarStarColor = Enumerable.Range(0, 6).Select(k => new Vector4((10 + k) / 255f, 0, 0, 1)).ToArray(),
            UpStarFrameColor = Enumerable.Range(0, 3).Select(k => new Vector4((100 + k) / 255f, 0, 0, 1)).ToArray(),
        });
    }

    /// <summary>Each slot as "star colour/frame colour", "-" for a hidden star.</summary>
    private static string Describe(Func<int, StarSlotLook> slot) =>
        string.Join(" ", Enumerable.Range(0, M).Select(i => slot(i) is var l && l.StarShown ? $"{l.StarColor}/{l.FrameColor}" : $"-/{l.FrameColor}"));

    /// <summary>
    /// Stages 1 to 3 give slots the star colour of the step, and stages 4 and 5 raise frames to the
    /// next colour. In step 0 an unreached star is hidden, while in a later step it keeps the
    /// previous colour: (1, 1) gives "1/1 0/1 0/1".
    /// </summary>
    [Theory]
    [InlineData(0, 0, "-/0 -/0 -/0")]
    [InlineData(0, 2, "0/0 0/0 -/0")]
    [InlineData(0, 3, "0/0 0/0 0/0")]
    [InlineData(0, 4, "0/1 0/0 0/0")]
    [InlineData(0, 5, "0/1 0/1 0/0")]
    [InlineData(1, 0, "0/1 0/1 0/1")]
    [InlineData(1, 1, "1/1 0/1 0/1")]
    [InlineData(2, 4, "2/3 2/2 2/2")]
    public void A_slot_fills_its_star_first_and_its_frame_in_the_second_half_of_a_colour_step(int c, int s, string expected)
    {
        Assert.Equal(expected, Describe(i => StarRow.Look(c, s, M, i)));
    }

    /// <summary>
    /// No slot count is passed to AddSlots; the tests rely on it making children named Star0 to
    /// Star2.
    /// </summary>
    private static UiComponent Slots(bool withLight)
    {
        var owner = new UiComponent();
        StarRow.AddSlots(owner, 0, 0, 40, 4, withLight);
        return owner;
    }

    /// <summary>
    /// Reads the colour index back by taking 10 or 100 off the red channel. A missing slot throws
    /// here, so this suits only a complete row.
    /// </summary>
    private static string Drawn(UiComponent owner) => string.Join(" ", Enumerable.Range(0, M).Select(i =>
    {
        var slot = owner.GetChild<UiComponent>("Star" + i)!;
        var star = slot.GetChild<UiImage>("star")!;
        var line = slot.GetChild<UiImage>("line")!;
        return (star.Visible ? (star.Color.R - 10).ToString() : "-") + "/" + (line.Color.R - 100);
    }));

    [Theory]
    [InlineData(0, "-/0 -/0 -/0")]
    [InlineData(2, "0/0 0/0 -/0")]
    [InlineData(5, "0/1 0/1 0/0")]
    [InlineData(7, "1/1 0/1 0/1")]
    // the last colour step: its second half would turn frames to a colour the tuning lacks, so they keep the last
    [InlineData(17, "2/2 2/2 2/2")]
    public void Showing_a_quality_paints_the_slots_of_the_view(int quality, string expected)
    {
        var owner = Slots(withLight: false);
        new StarRow(owner).Show(quality);
        Assert.Equal(expected, Drawn(owner));
    }

    [Fact]
    public void Lights_follow_the_flag_and_stay_as_they_are_without_one()
    {
        var owner = Slots(withLight: true);
        var row = new StarRow(owner);
        var lights = Enumerable.Range(0, M).Select(i => owner.GetChild<UiComponent>("Star" + i)!.GetChild("light")!).ToArray();
        row.Show(1, lit: true);
        Assert.All(lights, l => Assert.True(l.Visible));
        row.Show(2);
        Assert.All(lights, l => Assert.True(l.Visible));
        // The quality is the same as in the call before, so this also shows that the lights change
        // when only the flag does.
        row.Show(2, lit: false);
        Assert.All(lights, l => Assert.False(l.Visible));
    }

    [Fact]
    public void A_view_with_missing_slots_or_no_colours_is_drawn_as_far_as_it_goes()
    {
        var owner = new UiComponent();
        StarRow.AddSlots(owner, 0, 0, 40, 4, withLight: false);
        owner.RemoveChild(owner.GetChild("Star1"), dispose: true);
        // The colours are emptied before the row is built and shown. Star0 then stays white
        // instead of failing on an index, and SlotCount still reports three although Star1 is
        // gone.
        CommonData.Instance.UpStarStarColor = [];
        var row = new StarRow(owner);
        row.Show(4, lit: true);
        Assert.Equal(UiColor.White, owner.GetChild<UiComponent>("Star0")!.GetChild<UiImage>("star")!.Color);
        Assert.Equal(M, row.SlotCount);
    }
}
