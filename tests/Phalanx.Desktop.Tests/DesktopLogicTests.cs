/*
 * Checks, without opening a window, how the design canvas is fitted into a window, how real time
 * becomes simulation frames, how the command line is parsed and how render layers are ordered.
 * Each test builds its own objects, so they share no state and need no order. The canvas and
 * frame-time tests take their cases from inline rows.
 */
using System.Numerics;
using Phalanx.Desktop.Rendering;

namespace Phalanx.Desktop.Tests;

public class DesktopLogicTests
{
    /// <summary>
    /// The smaller ratio sets the scale: 1000 by 720 gives min(1000/720, 720/1440) = 0.5, so the
    /// canvas is 360 wide and starts at (1000 - 360) / 2 = 320.
    /// </summary>
    [Theory]
    // window, canvas rectangle inside it
    [InlineData(360, 720, 0f, 0f, 360f, 720f)]
    [InlineData(1000, 720, 320f, 0f, 360f, 720f)]   // wide window: bars left and right
    [InlineData(360, 1000, 0f, 140f, 360f, 720f)]   // tall window: bars above and below
    [InlineData(1440, 2880, 0f, 0f, 1440f, 2880f)]
    public void The_design_canvas_is_scaled_to_fit_and_centred(int w, int h, float x, float y, float cw, float ch)
    {
        var lb = Letterbox.Fit(w, h);
        Assert.Equal((x, y, cw, ch), (lb.X, lb.Y, lb.Width, lb.Height));
        var corner = lb.ToDesign(new Vector2(x + cw, y + ch));
        Assert.Equal(new Vector2(720, 1440), corner);
        Assert.Equal(new Vector2(x, y), lb.ToWindow(Vector2.Zero));
    }

    [Fact]
    public void A_minimised_window_has_an_empty_canvas()
    {
        var lb = Letterbox.Fit(0, 0);
        Assert.Equal(0f, lb.Scale);
        Assert.Equal(Vector2.Zero, lb.ToDesign(new Vector2(10, 10)));
    }

    /// <summary>
    /// A step is 1/30 s and the remainder carries over: 0.05 s is 1.5 steps, giving 1, then 2 with
    /// the half left over. Time beyond the four-step cap is dropped, and negative or NaN time adds
    /// nothing.
    /// </summary>
    [Theory]
    // real frame seconds drawn one after another, simulation frames stepped after each
    [InlineData(new[] { 1 / 60.0, 1 / 60.0, 1 / 60.0, 1 / 60.0 }, new[] { 0, 1, 0, 1 })]
    [InlineData(new[] { 1 / 30.0, 1 / 30.0 }, new[] { 1, 1 })]
    [InlineData(new[] { 0.05, 0.05 }, new[] { 1, 2 })]
    [InlineData(new[] { 2.0, 1 / 30.0 }, new[] { 4, 1 })]          // a stall catches up four frames, then plays on
    [InlineData(new[] { -1.0, double.NaN, 1 / 30.0 }, new[] { 0, 0, 1 })]
    public void Real_frame_time_becomes_whole_simulation_frames(double[] frames, int[] steps)
    {
        var stepper = new FrameStepper();
        Assert.Equal(steps, frames.Select(f => stepper.Advance(f)).ToArray());
    }

    [Fact]
    public void Options_read_the_command_line_and_skip_what_they_do_not_know()
    {
        var o = DesktopOptions.Parse(["--scene", "TestBattle", "--data", "/tmp/d", "--bogus", "--timing", "--screenshot", "a.png", "--frames", "12"]);
        Assert.Equal(new DesktopOptions { Scene = "TestBattle", DataDir = "/tmp/d", Screenshot = "a.png", Frames = 12, Timing = true }, o);
        Assert.Equal(3, DesktopOptions.Parse(["--frames", "-4"]).Frames);
        // An option name is not taken as the value of the option before it, so Scene stays null
        // and --data still gets its x.
        Assert.Null(DesktopOptions.Parse(["--scene", "--data", "x"]).Scene);
        Assert.Equal("x", DesktopOptions.Parse(["--scene", "--data", "x"]).DataDir);
    }

    private sealed record Layer(int Order, string Name, List<string> Log) : IRenderLayer
    {
        public void Draw(RenderFrame frame) => Log.Add(Name);
    }

    [Fact]
    public void Render_layers_draw_in_order_and_equal_orders_keep_their_adding_order()
    {
        var log = new List<string>();
        var layers = new RenderLayers();
        // The two Ui layers are added with others between them, so the expected log needs a stable
        // ordering.
        layers.Add(new Layer(RenderOrder.Ui, "ui", log));
        layers.Add(new Layer(RenderOrder.Overlay, "overlay", log));
        layers.Add(new Layer(RenderOrder.World, "world", log));
        layers.Add(new Layer(RenderOrder.Ui, "ui 2", log));
        layers.DrawAll(new RenderFrame());
        Assert.Equal(new[] { "world", "ui", "ui 2", "overlay" }, log);
    }
}
