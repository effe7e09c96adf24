/*
 * Moves, jumps, turns, scales, tints and fades a scene object over time, and switches its renderer
 * at once. StartWithTarget caches the component and, for timed actions, records the start value;
 * Step then calls Update with the progress, or Execute for the instant ones. The To actions blend
 * from the recorded start to a fixed end and overwrite changes made by others. The By actions add
 * each outside change since their last write to their start value, so several can run on one
 * object. If the component is missing, the action changes nothing but still finishes.
 */
using System.Numerics;
using Phalanx.Host.Canvas;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using HostTransform = Phalanx.Host.Scene.Transform;

namespace TweenAction;

/// <summary>Moves to a world (or local) position.</summary>
public class MoveTo : ActionInterval
{
    protected Vector3 _targetPos, _startPos;
    /// <summary>
    /// Picks the space for both the recorded start and the writes; the target position must be
    /// given in that same space.
    /// </summary>
    protected bool _local;
    protected HostTransform? _transform;

    public MoveTo(float duration, Vector3 targetPos, bool local)
    {
        Duration = duration;
        _targetPos = targetPos;
        _local = local;
    }

    public static MoveTo Create(float duration, Vector3 targetPos, bool local = false) => new(duration, targetPos, local);

    public override void StartWithTarget(SceneObject? target)
    {
        base.StartWithTarget(target);
        _transform = target?.Transform;
        // The start is read when the action starts, not when it is created, so a prepared action
        // leaves from wherever the object is by then.
        if (_transform != null) _startPos = _local ? _transform.LocalPosition : _transform.Position;
    }

    public override void Update(float progress)
    {
        if (_transform == null) return;
        // From x 2 to x 10 at progress 0.25 this gives 4. Eased progress below 0 or above 1
        // carries on along the same line.
        var p = _startPos + (_targetPos - _startPos) * progress;
        if (_local) _transform.LocalPosition = p; else _transform.Position = p;
    }
}

/// <summary>Moves by a change that adds up with whatever else moves the object meanwhile.</summary>
public class MoveBy : ActionInterval
{
    /// <summary>
    /// _startPos is the path's origin and shifts with outside movement; _previousPos is where the
    /// object stood after the last write here.
    /// </summary>
    protected Vector3 _posDelta, _startPos, _previousPos;
    protected HostTransform? _transform;
    protected bool _local;

    public MoveBy(float duration, Vector3 delta, bool local)
    {
        Duration = duration;
        _posDelta = delta;
        _local = local;
    }

    public static MoveBy Create(float duration, Vector3 delta, bool local = false) => new(duration, delta, local);

    private Vector3 Current => _local ? _transform!.LocalPosition : _transform!.Position;

    public override void StartWithTarget(SceneObject? target)
    {
        base.StartWithTarget(target);
        _transform = target?.Transform;
        if (_transform != null) _startPos = _previousPos = Current;
    }

    public override void Update(float progress)
    {
        if (_transform == null) return;
        // Anything between the last write and now was moved by someone else, so the origin takes
        // it over. With origin 0 and delta 10, progress 0.5 writes 5; if another action pushes the
        // object to 7, the origin becomes 2 and progress 0.6 writes 8.
        _startPos += Current - _previousPos;
        var p = _startPos + _posDelta * progress;
        if (_local) _transform.LocalPosition = p; else _transform.Position = p;
        // Read back from the transform rather than taken from p, so a difference between the
        // written and the stored value does not count as outside movement next time.
        _previousPos = Current;
    }
}

/// <summary>Jump arcs: a parabola of the given peak above the straight line for each jump.</summary>
internal static class Jump
{
    /// <summary>
    /// Height above the straight line at this progress. The fraction f is the position within the
    /// current jump, and 4f(1-f) is 0 at its ends and 1 in its middle. With height 2 and 2 jumps,
    /// progress 0.25 gives f 0.5 and a lift of 2. Progress 1 gives f 0, so the object lands on its
    /// target; 0 jumps give no lift.
    /// </summary>
    public static float Lift(float height, int jumps, float progress)
    {
        var f = jumps * progress % 1f;
        // The remainder keeps the sign of its left side, and an ease can send progress below 0.
        // For 2 jumps at -0.1, f goes from -0.2 to 0.8, which keeps the lift from turning
        // downward.
        if (f < 0f) f += 1f;
        return 4f * height * f * (1f - f);
    }
}

/// <summary>
/// Travels straight to a fixed position while Jump.Lift raises Y, in local or world space as
/// chosen. Changes made by others during the run are overwritten.
/// </summary>
public class JumpTo : ActionInterval
{
    protected Vector3 _targetPos, _startPos, _delta;
    protected float _height;
    protected int _jumps;
    protected bool _local;
    protected HostTransform? _transform;

    public JumpTo(float duration, Vector3 targetPos, float height, int jumps, bool local)
    {
        Duration = duration;
        _targetPos = targetPos;
        _height = height;
        _jumps = jumps;
        _local = local;
    }

    public static JumpTo Create(float duration, Vector3 targetPos, float height, int jumps, bool local = false) =>
        new(duration, targetPos, height, jumps, local);

    public override void StartWithTarget(SceneObject? target)
    {
        base.StartWithTarget(target);
        _transform = target?.Transform;
        if (_transform == null) return;
        _startPos = _local ? _transform.LocalPosition : _transform.Position;
        // Fixed for the whole run, so the path does not bend if the object is moved meanwhile.
        _delta = _targetPos - _startPos;
    }

    public override void Update(float progress)
    {
        if (_transform == null) return;
        var p = _startPos + new Vector3(_delta.X * progress, _delta.Y * progress + Jump.Lift(_height, _jumps, progress), _delta.Z * progress);
        if (_local) _transform.LocalPosition = p; else _transform.Position = p;
    }
}

/// <summary>
/// Combines MoveBy's handling of outside movement with the jump arc, so the object ends at its
/// start plus the delta plus whatever others added.
/// </summary>
public class JumpBy : ActionInterval
{
    protected Vector3 _delta, _startPos, _previousPos;
    protected float _height;
    protected int _jumps;
    protected HostTransform? _transform;
    protected bool _local;

    public JumpBy(float duration, Vector3 delta, float height, int jumps, bool local)
    {
        Duration = duration;
        _delta = delta;
        _height = height;
        _jumps = jumps;
        _local = local;
    }

    public static JumpBy Create(float duration, Vector3 delta, float height, int jumps, bool local = false) =>
        new(duration, delta, height, jumps, local);

    private Vector3 Current => _local ? _transform!.LocalPosition : _transform!.Position;

    public override void StartWithTarget(SceneObject? target)
    {
        base.StartWithTarget(target);
        _transform = target?.Transform;
        if (_transform != null) _startPos = _previousPos = Current;
    }

    public override void Update(float progress)
    {
        if (_transform == null) return;
        // The last lift is part of both Current and _previousPos and cancels out here; only
        // outside movement reaches the origin.
        _startPos += Current - _previousPos;
        var p = _startPos + _delta * progress + new Vector3(0f, Jump.Lift(_height, _jumps, progress), 0f);
        if (_local) _transform.LocalPosition = p; else _transform.Position = p;
        _previousPos = Current;
    }
}

/// <summary>Turns to a local rotation; the blend is clamped to the run, whatever the ease.</summary>
public class RotateTo : ActionInterval
{
    protected Quaternion _startQuaternion, _targetQuaternion;
    protected HostTransform? _transform;

    public RotateTo(float duration, Quaternion rotation)
    {
        Duration = duration;
        _targetQuaternion = rotation;
    }

    public RotateTo(float duration, Vector3 eulerDegrees) : this(duration, HostTransform.FromEuler(eulerDegrees)) { }

    public static RotateTo Create(float duration, Vector3 eulerDegrees) => new(duration, eulerDegrees);
    public static RotateTo Create(float duration, Quaternion rotation) => new(duration, rotation);

    public override void StartWithTarget(SceneObject? target)
    {
        base.StartWithTarget(target);
        _transform = target?.Transform;
        if (_transform != null) _startQuaternion = _transform.LocalRotation;
    }

    public override void Update(float progress)
    {
        if (_transform == null) return;
        // Quaternion.Lerp blends along the shorter way and normalises the result, so the turn is
        // at most 180 degrees even when the Euler angles given were larger. Use RotateBy for full
        // spins.
        _transform.LocalRotation = Quaternion.Lerp(_startQuaternion, _targetQuaternion, Math.Clamp(progress, 0f, 1f));
    }
}

/// <summary>Turns by Euler angles (degrees) on top of whatever else turns the object.</summary>
public class RotateBy : ActionInterval
{
    /// <summary>
    /// Kept as angles rather than quaternions so that a delta such as 720 degrees really makes two
    /// turns.
    /// </summary>
    protected Vector3 _eulerDelta, _startEuler, _previousEuler;
    protected HostTransform? _transform;

    public RotateBy(float duration, Vector3 eulerDelta)
    {
        Duration = duration;
        _eulerDelta = eulerDelta;
    }

    public static RotateBy Create(float duration, Vector3 eulerDelta) => new(duration, eulerDelta);

    public override void StartWithTarget(SceneObject? target)
    {
        base.StartWithTarget(target);
        _transform = target?.Transform;
        if (_transform != null) _startEuler = _previousEuler = _transform.LocalEulerAngles;
    }

    public override void Update(float progress)
    {
        if (_transform == null) return;
        var now = _transform.LocalEulerAngles;
        // The start angles are not wrapped and may grow past 360; only the observed change is
        // brought to the short way.
        _startEuler += WrapDelta(now - _previousEuler);
        _transform.LocalEulerAngles = _startEuler + _eulerDelta * progress;
        // Must be read back, since the transform may return another angle than the one written,
        // and the next difference is taken between two read values.
        _previousEuler = _transform.LocalEulerAngles;
    }

    // Angles read back wrap at 360; a change seen across the wrap is the short way round.
    private static Vector3 WrapDelta(Vector3 d) => new(Wrap(d.X), Wrap(d.Y), Wrap(d.Z));

    /// <summary>
    /// Brings an angle difference into -180..180. Going from 350 to 10 reads as -340 and becomes
    /// 20; going from 10 to 350 reads as 340 and becomes -20. Exactly 180 and -180 stay as they
    /// are.
    /// </summary>
    private static float Wrap(float a)
    {
        a %= 360f;
        if (a > 180f) a -= 360f;
        if (a < -180f) a += 360f;
        return a;
    }
}

/// <summary>
/// Blends each axis of the local scale from its value at start to the target, overwriting other
/// scale changes; eased progress is not clamped.
/// </summary>
public class ScaleTo : ActionInterval
{
    protected Vector3 _targetScale, _startScale;
    protected HostTransform? _transform;

    public ScaleTo(float duration, Vector3 targetScale)
    {
        Duration = duration;
        _targetScale = targetScale;
    }

    public static ScaleTo Create(float duration, Vector3 targetScale) => new(duration, targetScale);

    public override void StartWithTarget(SceneObject? target)
    {
        base.StartWithTarget(target);
        _transform = target?.Transform;
        if (_transform != null) _startScale = _transform.LocalScale;
    }

    public override void Update(float progress)
    {
        if (_transform != null) _transform.LocalScale = _startScale + (_targetScale - _startScale) * progress;
    }
}

/// <summary>
/// The delta is added, not multiplied: a scale of 1 with a delta of 1 ends at 2, and a delta of 0
/// leaves the axis alone.
/// </summary>
public class ScaleBy : ActionInterval
{
    protected Vector3 _scaleDelta, _startScale, _previousScale;
    protected HostTransform? _transform;

    public ScaleBy(float duration, Vector3 delta)
    {
        Duration = duration;
        _scaleDelta = delta;
    }

    public static ScaleBy Create(float duration, Vector3 delta) => new(duration, delta);

    public override void StartWithTarget(SceneObject? target)
    {
        base.StartWithTarget(target);
        _transform = target?.Transform;
        if (_transform != null) _startScale = _previousScale = _transform.LocalScale;
    }

    public override void Update(float progress)
    {
        if (_transform == null) return;
        // Takes over scale changes made since the last write, in the same way MoveBy does for
        // positions.
        _startScale += _transform.LocalScale - _previousScale;
        _transform.LocalScale = _startScale + _scaleDelta * progress;
        _previousScale = _transform.LocalScale;
    }
}

/// <summary>Tints the target's canvas graphic; the blend is clamped to the run, whatever the ease.</summary>
public class TintTo : ActionInterval
{
    protected Color _targetColor, _startColor;
    protected Graphic? _graphic;

    public TintTo(float duration, Color targetColor)
    {
        Duration = duration;
        _targetColor = targetColor;
    }

    public static TintTo Create(float duration, Color targetColor) => new(duration, targetColor);

    public override void StartWithTarget(SceneObject? target)
    {
        base.StartWithTarget(target);
        _graphic = target?.GetComponent<Graphic>();
        if (_graphic != null) _startColor = _graphic.Color;
    }

    public override void Update(float progress)
    {
        // Progress is handed on as it comes, so limiting an eased value is left to Color.Lerp.
        if (_graphic != null) _graphic.Color = Color.Lerp(_startColor, _targetColor, progress);
    }
}

/// <summary>
/// Adds a colour change on top of other tints. Alpha is treated like the colour channels, so a
/// delta alpha of 0 leaves the opacity to others.
/// </summary>
public class TintBy : ActionInterval
{
    protected Color _colorDelta, _startColor, _previousColor;
    protected Graphic? _graphic;

    public TintBy(float duration, Color delta)
    {
        Duration = duration;
        _colorDelta = delta;
    }

    public static TintBy Create(float duration, Color delta) => new(duration, delta);

    public override void StartWithTarget(SceneObject? target)
    {
        base.StartWithTarget(target);
        _graphic = target?.GetComponent<Graphic>();
        if (_graphic != null) _startColor = _previousColor = _graphic.Color;
    }

    public override void Update(float progress)
    {
        if (_graphic == null) return;
        var now = _graphic.Color;
        // Adding the last colour times -1 leaves the change made outside. With start red 0.2 and
        // delta 0.4, halfway writes 0.4; if another tint lowers it to 0.3, the start becomes 0.1
        // and the run ends at 0.5.
        _startColor = Add(_startColor, Add(now, _previousColor * -1f));
        _graphic.Color = Add(_startColor, _colorDelta * progress);
        _previousColor = _graphic.Color;
    }

    /// <summary>
    /// Sums the channels without limiting them, so negative differences survive.
    /// </summary>
    private static Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
}

/// <summary>Fades the target's canvas group, or its graphic's alpha when it has no group.</summary>
public class FadeTo : ActionInterval
{
    protected float _targetOpacity, _startOpacity;
    protected Graphic? _graphic;
    protected CanvasGroup? _canvasGroup;

    public FadeTo(float duration, float targetOpacity)
    {
        Duration = duration;
        _targetOpacity = targetOpacity;
    }

    public static FadeTo Create(float duration, float targetOpacity) => new(duration, targetOpacity);

    public static FadeTo FadeIn(float duration) => new(duration, 1f);

    /// <summary>
    /// Fades from whatever opacity the target has at start, so a half-faded object covers only the
    /// remaining half in the same duration.
    /// </summary>
    public static FadeTo FadeOut(float duration) => new(duration, 0f);

    public override void StartWithTarget(SceneObject? target)
    {
        base.StartWithTarget(target);
        _canvasGroup = target?.GetComponent<CanvasGroup>();
        _graphic = target?.GetComponent<Graphic>();
        // The group takes precedence over the graphic, here and in Update, so the start value
        // belongs to the component being written.
        if (_canvasGroup != null) _startOpacity = _canvasGroup.Alpha;
        else if (_graphic != null) _startOpacity = _graphic.Color.A;
    }

    public override void Update(float progress)
    {
        // The graphic's branch below replaces only alpha in the current colour, so a tint running
        // alongside keeps its red, green and blue.
        var a = _startOpacity + (_targetOpacity - _startOpacity) * progress;
        if (_canvasGroup != null) _canvasGroup.Alpha = a;
        else if (_graphic != null) _graphic.Color = _graphic.Color with { A = a };
    }
}

/// <summary>Shows or hides the target's first renderer.</summary>
public class Visible : ActionInstant
{
    protected Renderer? _renderer;
    protected readonly bool _visible;

    public Visible(bool visible) => _visible = visible;

    public static Visible Create(bool visible) => new(visible);

    public override void StartWithTarget(SceneObject? target)
    {
        base.StartWithTarget(target);
        // Looked up at start; the switch itself waits for the first Step.
        _renderer = target?.GetComponent<Renderer>();
    }

    protected override void Execute()
    {
        // The renderer can be destroyed while its object lives on, which the live-target check in
        // Step does not cover.
        if (_renderer != null && !_renderer.IsDestroyed) _renderer.Enabled = _visible;
    }
}

/// <summary>
/// Flips the renderer found at start. The state is read when Execute runs, so a change made between
/// start and step counts.
/// </summary>
public class VisibleToggle : ActionInstant
{
    protected Renderer? _renderer;

    public static VisibleToggle Create() => new();

    public override void StartWithTarget(SceneObject? target)
    {
        base.StartWithTarget(target);
        _renderer = target?.GetComponent<Renderer>();
    }

    protected override void Execute()
    {
        if (_renderer != null && !_renderer.IsDestroyed) _renderer.Enabled = !_renderer.Enabled;
    }
}

/// <summary>Wraps "FadeIn" and "FadeOut" as the names callers use.</summary>
public static class FadeIn
{
    public static FadeTo Create(float duration) => FadeTo.FadeIn(duration);
}

/// <summary>
/// Returns a FadeTo that ends at opacity 0; the result can be wrapped in an ease like other
/// interval actions.
/// </summary>
public static class FadeOut
{
    public static FadeTo Create(float duration) => FadeTo.FadeOut(duration);
}
