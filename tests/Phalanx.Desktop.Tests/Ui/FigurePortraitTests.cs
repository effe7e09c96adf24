/*
 * Pins down, as tables of input and expected result, how FigurePortraits turns a loader's
 * animation name, address and length into a motion, a yes or no, and a texture side.
 */
using Phalanx.Desktop.Rendering.Figures;
using Phalanx.Desktop.Ui;

namespace Phalanx.Desktop.Tests.Ui;

/// <summary>What a screen's model loader asks of its figure, without a window.</summary>
public sealed class FigurePortraitTests
{
    /// <summary>
    /// Case does not matter, and null, empty or unknown names such as "Dance" fall back to Idle.
    /// </summary>
    [Theory]
    [InlineData("idle", FigureMotion.Idle)]
    [InlineData("Idle", FigureMotion.Idle)]
    [InlineData(null, FigureMotion.Idle)]
    [InlineData("", FigureMotion.Idle)]
    [InlineData("Lock", FigureMotion.Lock)]
    [InlineData("lock", FigureMotion.Lock)]
    [InlineData("Unlock", FigureMotion.Unlock)]
    [InlineData("Dance", FigureMotion.Idle)]
    public void A_screen_s_animation_name_plays_its_motion(string? name, FigureMotion motion) =>
        Assert.Equal(motion, FigurePortraits.MotionOf(name));

    /// <summary>
    /// The "SkelAnim/" prefix decides, even with nothing after it.
    /// </summary>
    [Theory]
    [InlineData("SkelAnim/Hero_101", true)]
    [InlineData("SkelAnim/", true)]
    [InlineData("ui://KX/Hero_101", false)]
    [InlineData("Effect/UI_GetBonus", false)]
    [InlineData(null, false)]
    public void Only_model_addresses_are_drawn_as_figures(string? url, bool model) =>
        Assert.Equal(model, FigurePortraits.IsModel(url));

    /// <summary>
    /// The cases fit rounding up to a multiple of 32, held between 32 and 1024: 33 gives 64 and 360
    /// gives 384.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 32)]
    [InlineData(32f, 32)]
    [InlineData(33f, 64)]
    [InlineData(360f, 384)]
    [InlineData(5000f, 1024)]
    public void A_texture_side_steps_so_a_scaling_loader_keeps_its_texture(float length, int side) =>
        Assert.Equal(side, FigurePortraits.SideFor(length));
}
