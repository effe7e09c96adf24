using System.Numerics;

namespace Phalanx.Host.Ui;

/// <summary>
/// The top of the UI tree. Its size is the screen in design units after content scaling; it owns the
/// input dispatcher and steps UI tweens, transitions and effect loads on unscaled frame time.
/// </summary>
public sealed class UiRoot : UiComponent
{
    private static readonly Scene.HostSlot<UiRoot> inst = new();
    private readonly List<UiTransition> playing = new();
    private int stepDepth;
    private readonly Predicate<UiTransition> untrackFinished;
    internal readonly Tweening.TweenManager Tweens = new();
    internal readonly List<UiEffectLoader> PendingEffectLoads = new();
    private readonly List<UiWorldPanel> worldPanels = new();
    private Vector2 design = new(0, 0);
    private ScreenMatchMode matchMode;

    public UiRoot(float screenWidth = 720, float screenHeight = 1440)
    {
        untrackFinished = t =>
        {
            if (!t.Finished) return false;
            if (t.TrackedIn == this) t.TrackedIn = null;
            return true;
        };
        Name = "GRoot";
        Opaque = false;
        ScreenWidth = screenWidth;
        ScreenHeight = screenHeight;
        Input = new UiInput(this);
        ApplyScale();
    }

    /// <summary>The UI root of the running game, made on first use.</summary>
    public static UiRoot Inst => inst.Value ?? (inst.Value = new UiRoot());

    public static bool HasInstance => inst.Value != null;

    /// <summary>Starts from an empty UI (tests; a fresh headless run).</summary>
    public static UiRoot Reset(float screenWidth = 720, float screenHeight = 1440)
    {
        var root = new UiRoot(screenWidth, screenHeight);
        inst.Value = root;
        return root;
    }

    public UiInput Input { get; }

    public float ScreenWidth { get; private set; }
    public float ScreenHeight { get; private set; }

    /// <summary>Screen pixels per design unit.</summary>
    public float ContentScale { get; private set; } = 1f;

    /// <summary>Seconds of unscaled UI time stepped so far.</summary>
    public double Time { get; private set; }

    public IReadOnlyList<UiWorldPanel> WorldPanels => worldPanels;

    /// <summary>A button wants its click sound played (sound resource, volume scale).</summary>
    public event Action<string?, float>? ButtonSoundRequested;

    /// <summary>Raised at every touch begin anywhere on the screen, whatever it lands on.</summary>
    public UiEventListener OnStageTouchBegin => stageTouch ??= new UiEventListener(this, "stageTouchBegin");
    private UiEventListener? stageTouch;
    internal UiEventListener? PeekStageTouch => stageTouch;

    public void SetContentScaleFactor(float designWidth, float designHeight, ScreenMatchMode mode = ScreenMatchMode.MatchWidthOrHeight)
    {
        design = new Vector2(designWidth, designHeight);
        matchMode = mode;
        ApplyScale();
    }

    public void SetScreenSize(float width, float height)
    {
        ScreenWidth = MathF.Max(1, width);
        ScreenHeight = MathF.Max(1, height);
        ApplyScale();
    }

    private void ApplyScale()
    {
        float scale = 1f;
        if (design.X > 0 && design.Y > 0)
        {
            float sx = ScreenWidth / design.X, sy = ScreenHeight / design.Y;
            scale = matchMode switch
            {
                ScreenMatchMode.MatchWidth => sx,
                ScreenMatchMode.MatchHeight => sy,
                _ => MathF.Min(sx, sy),
            };
        }
        ContentScale = scale <= 0 ? 1 : scale;
        base.SetSize(ScreenWidth / ContentScale, ScreenHeight / ContentScale);
    }

    public override void SetSize(float w, float h) { }

    public Vector2 ScreenToRoot(Vector2 screen) => screen / ContentScale;
    public Vector2 RootToScreen(Vector2 root) => root * ContentScale;

    public void AddWorldPanel(UiWorldPanel panel)
    {
        if (worldPanels.Contains(panel)) return;
        worldPanels.Add(panel);
        worldContents.Add(panel.Content);
        WorldPanelsVersion++;
    }

    public void RemoveWorldPanel(UiWorldPanel panel)
    {
        if (!worldPanels.Remove(panel)) return;
        WorldPanelsVersion++;
        for (int i = 0; i < worldPanels.Count; i++)
            if (worldPanels[i].Content == panel.Content) return;
        worldContents.Remove(panel.Content);
    }

    // The contents of the world panels, kept as panels come and go so that drawing asks without gathering them.
    private readonly HashSet<UiComponent> worldContents = new();

    /// <summary>True when <paramref name="node"/> is the content of a world panel: it is drawn in the world, never flat.</summary>
    public bool IsWorldContent(UiNode node) => node is UiComponent c && worldContents.Contains(c);

    /// <summary>Moves on whenever a world panel joins or leaves.</summary>
    public int WorldPanelsVersion { get; private set; }

    internal void Track(UiTransition t)
    {
        // A crowd keeps hundreds of bars fading at once: the transition remembers the root that steps it instead
        // of a search through the playing list at every hit.
        if (t.TrackedIn == this) return;
        t.TrackedIn = this;
        playing.Add(t);
    }

    internal void RequestButtonSound(string? sound, float volume) => ButtonSoundRequested?.Invoke(sound, volume);

    /// <summary>Steps the UI by unscaled seconds: tweens, transitions, effect loads, long presses.</summary>
    public void Update(float dt)
    {
        if (dt < 0 || float.IsNaN(dt)) dt = 0;
        Time += dt;
        UiTweens.Update(dt);
        if (playing.Count > 0)
        {
            // A transition may start or stop others while it steps; the frame steps the ones playing at its start.
            // Those that start join the end of the list and finished ones leave it only here, after the outermost
            // walk, so the walk reads the list in place rather than a copy of hundreds of fading bars a frame.
            int n = playing.Count;
            stepDepth++;
            try
            {
                for (int i = 0; i < n; i++) playing[i].Update(dt);
            }
            finally
            {
                stepDepth--;
            }
            if (stepDepth == 0) playing.RemoveAll(untrackFinished);
        }
        if (PendingEffectLoads.Count > 0)
        {
            var loads = PendingEffectLoads.ToArray();
            PendingEffectLoads.Clear();
            foreach (var l in loads) l.FinishLoad();
        }
        Input.Update(dt);
    }
}
