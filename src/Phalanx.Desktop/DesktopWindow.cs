using System.Numerics;
using Phalanx.Desktop.Rendering;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Scene;
using Raylib_cs;

namespace Phalanx.Desktop;

/// <summary>
/// The window and its loop: steps the scene host in whole 1/30 s frames, draws the render layers onto the
/// 720x1440 design canvas, and shows the canvas scaled to fit the window between letterbox bars.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private readonly SceneHost host;
    private readonly RenderFrame frame = new();
    private RenderTexture2D canvas;
    private bool open;
    private volatile bool closeRequested;

    public DesktopWindow(SceneHost host) => this.host = host;

    public RenderLayers Layers { get; } = new();

    /// <summary>Where the canvas sat in the window in the last drawn frame (input maps through it).</summary>
    public Letterbox Letterbox => frame.Letterbox;

    public void Open(string title)
    {
        if (DisplayCheck.Problem() is { } problem) throw new InvalidOperationException(problem);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        // Half the design size fits a laptop screen; the player resizes from there.
        Raylib.InitWindow(Letterbox.DesignWidth / 2, Letterbox.DesignHeight / 2, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (no display or no OpenGL).");
        open = true;
        // Escape belongs to the game (the phone's back button); only closing the window ends it.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(Letterbox.DesignWidth / 8, Letterbox.DesignHeight / 8);
        canvas = Raylib.LoadRenderTexture(Letterbox.DesignWidth, Letterbox.DesignHeight);
        Raylib.SetTextureFilter(canvas.Texture, TextureFilter.Bilinear);
    }

    /// <summary>Called after each drawn frame of <see cref="Run"/>; returning true ends the run.</summary>
    public Func<bool>? AfterFrame { get; set; }

    /// <summary>Ends the loop at its next pass, as the close button does; safe from any thread (a signal handler).</summary>
    public void RequestClose() => closeRequested = true;

    private bool ShouldClose => closeRequested || Raylib.WindowShouldClose();

    /// <summary>Plays until the window is closed.</summary>
    public void Run()
    {
        var rate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(rate > 0 ? rate : 60);
        var stepper = new FrameStepper();
        var focused = true;
        // The game may end itself too (the quit confirmation); the host then says it is quitting.
        while (!ShouldClose && !host.ApplicationQuitting)
        {
            var nowFocused = Raylib.IsWindowFocused();
            if (nowFocused != focused)
            {
                focused = nowFocused;
                host.SetFocus(focused);
            }
            PlayFrame(stepper, Raylib.GetFrameTime());
            if (AfterFrame?.Invoke() == true) break;
        }
    }

    /// <summary>One pass of the loop: the real seconds since the last pass become whole simulation frames, then the
    /// frame is drawn. The game only ever sees whole frames, so any drawing rate plays the same game.</summary>
    public int PlayFrame(FrameStepper stepper, double realSeconds)
    {
        var steps = stepper.Advance(realSeconds);
        for (int i = 0; i < steps; i++) host.Step(FrameClock.SimulationStep);
        Draw(capture: null);
        return steps;
    }

    /// <summary>Steps and draws exactly <paramref name="frames"/> frames, one simulation frame each, then saves the
    /// window's picture. Returns false when the picture could not be written.</summary>
    public bool RunForScreenshot(int frames, string file)
    {
        for (int i = 0; i < frames - 1 && !ShouldClose; i++)
        {
            host.Step(FrameClock.SimulationStep);
            Draw(capture: null);
        }
        host.Step(FrameClock.SimulationStep);
        return Draw(capture: file);
    }

    /// <summary>Steps and draws <paramref name="frames"/> frames, one simulation frame each (tests drive the game this way).</summary>
    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames && !ShouldClose; i++)
        {
            host.Step(FrameClock.SimulationStep);
            Draw(capture: null);
        }
    }

    /// <summary>Steps <paramref name="frames"/> simulation frames without drawing them: frames nobody looks at, as
    /// tests play them between the frames whose picture they read.</summary>
    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames && !ShouldClose; i++) host.Step(FrameClock.SimulationStep);
    }

    /// <summary>Draws the current frame without stepping; returns the seconds spent drawing the layers up to the
    /// flush of the render batch, and the seconds of the whole frame with the swap (the drawn benchmark's figures).</summary>
    public (double Draw, double Frame) DrawTimed()
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        Draw(capture: null, measureFrom: start);
        return (layersSeconds, System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds);
    }

    private double layersSeconds;

    private bool Draw(string? capture, long measureFrom = 0)
    {
        // The layers read the game's state; they read it in the host's run, whichever run this flow began last.
        using var run = host.Context.Enter();
        var w = Raylib.GetScreenWidth();
        var h = Raylib.GetScreenHeight();
        frame.Letterbox = Letterbox.Fit(w, h);
        frame.FrameCount = host.Clock.FrameCount;
        frame.Target = canvas;

        Raylib.BeginTextureMode(canvas);
        Raylib.ClearBackground(StartScreenLook.Background);
        Layers.DrawAll(frame);
        if (measureFrom != 0)
        {
            Rlgl.DrawRenderBatchActive();
            layersSeconds = System.Diagnostics.Stopwatch.GetElapsedTime(measureFrom).TotalSeconds;
        }
        Raylib.EndTextureMode();

        Raylib.BeginDrawing();
        Raylib.ClearBackground(StartScreenLook.Bars);
        var lb = frame.Letterbox;
        // Render textures are stored upside down; a negative source height flips them back.
        var src = new Rectangle(0, 0, canvas.Texture.Width, -canvas.Texture.Height);
        Raylib.DrawTexturePro(canvas.Texture, src, new Rectangle(lb.X, lb.Y, lb.Width, lb.Height), Vector2.Zero, 0f, Color.White);
        bool saved = true;
        if (capture != null)
        {
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            var dir = Path.GetDirectoryName(Path.GetFullPath(capture));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            saved = Raylib.ExportImage(image, capture);
            Raylib.UnloadImage(image);
            if (!saved) HostLog.Error($"The screenshot could not be written to {capture}.");
        }
        Raylib.EndDrawing();
        return saved;
    }

    public void Dispose()
    {
        if (!open) return;
        Raylib.UnloadRenderTexture(canvas);
        Raylib.CloseWindow();
        open = false;
    }
}
