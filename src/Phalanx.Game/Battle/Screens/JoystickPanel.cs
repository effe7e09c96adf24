/*
 * Turns touch drags and held steering keys into one stream of stick positions for the battle.
 * Inite must run first: it looks up the knob, thumb, centre mark and touch area on ScenePanel's
 * view and hooks the touch events. ShowPanel then adds OnUpdate to the UI manager's frame update,
 * and ClosePanel takes it off. Touch handlers and OnUpdate both feed Begign, Move and End, which
 * place the knob and then call the static receivers. The centre mark's position is shared state:
 * Begign sets it and Move measures from it.
 */
using System.Numerics;
using Phalanx.Game.App.Sdk;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Game.Tutorial;
using Phalanx.Game.Ui;
using Phalanx.Host.Platform;
using Phalanx.Host.Ui;

namespace Phalanx.Game.Battle.Screens;

/// <summary>
/// The virtual joystick on the HUD's view: one finger (or the mouse, as finger 0) drags the knob, and on the
/// desktop WASD or the arrow keys drive it while it is shown. It reports Begin, Move and End to the one
/// steering receiver and to the player's legion display.
/// </summary>
public sealed class JoystickPanel : BasePanel<JoystickPanel>
{
    private sealed class Receivers
    {
        public Action<JoysticState, Vector2>? JoysticAction;
        public Action<float>? OnBigen;
        /// <summary>
        /// Takes the thumb's rotation in degrees, then the same stick vector that JoysticAction
        /// gets.
        /// </summary>
        public Action<float, Vector2>? OnMove;
        public Action<float>? OnEnd;
    }

    private static readonly Phalanx.Host.Scene.HostState<Receivers> receivers = new();

    /// <summary>The steering receiver: the current battle's player legion sets itself here.</summary>
    public static Action<JoysticState, Vector2>? JoysticAction { get => receivers.Value.JoysticAction; set => receivers.Value.JoysticAction = value; }
    public static Action<float>? OnBigen { get => receivers.Value.OnBigen; set => receivers.Value.OnBigen = value; }
    public static Action<float, Vector2>? OnMove { get => receivers.Value.OnMove; set => receivers.Value.OnMove = value; }
    public static Action<float>? OnEnd { get => receivers.Value.OnEnd; set => receivers.Value.OnEnd = value; }

    public UiButton? _button;
    public UiNode? _thumb;
    public UiNode? _touchArea;
    public UiNode? _center;
    public float _InitX, _InitY;
    /// <summary>
    /// The finger that owns the drag, or -1 when none does; the keyboard drive leaves it alone.
    /// </summary>
    public int touchId = -1;
    public float radius;
    /// <summary>
    /// Last stick vector sent by Move, in radii from the centre with y up. Its length can pass 1,
    /// since only the drawn knob is held to the radius.
    /// </summary>
    public Vector2 targetPos;
    public UiComponent? m_Finger;

    private bool keyDriveOn;

    /// <summary>Keys that steer, in the order the drive tests them.</summary>
    private static readonly HostKey[] DriveKeys = { HostKey.S, HostKey.Down, HostKey.W, HostKey.Up, HostKey.D, HostKey.Right, HostKey.A, HostKey.Left };

    public override void Inite()
    {
        view = ScenePanel.Instance.view;
        var v = view!;
        _button = v.GetChild<UiButton>("joystick");
        if (_button != null) _button.Mode = ButtonMode.Check;
        _thumb = _button?.GetChild("thumb");
        _touchArea = v.GetChild("joystick_touch");
        _center = v.GetChild("joystick_center");
        // The rest position is read before any drag moves the mark, because End sends mark and
        // knob back to it.
        if (_center != null) { _InitX = _center.X; _InitY = _center.Y; }
        touchId = -1;
        radius = CommonData.Instance.JoystickReduis;
        targetPos = Vector2.Zero;
        if (_touchArea != null)
        {
            _touchArea.OnTouchBegin.Add(OnTouchBegin);
            _touchArea.OnTouchMove.Add(OnTouchMove);
            _touchArea.OnTouchEnd.Add(OnTouchEnd);
        }
        if (_center != null) _center.Visible = false;
        if (_button != null) _button.Visible = false;
        if (TutorialManager.GetSingleton().IsInBattleTutorial)
        {
            m_Finger = UIManager.LoadPanel("Finger");
            v.AddChild(m_Finger);
            m_Finger.SetPosition(v.Width * 0.5f, v.Height * 0.85f);
            m_Finger.Visible = false;
            // The finger hint is drawn over the view, so it must not take the touches meant for
            // the joystick.
            m_Finger.Touchable = false;
            GameEvents.GuideClick.Listen(ShowFinger);
        }
    }

    /// <summary>
    /// Answers for the keyboard drive and not for the view, which belongs to the HUD.
    /// </summary>
    public override bool Visiable() => keyDriveOn;

    private static void MultiTouch(bool on)
    {
        if (SDKManager.Inst is { } sdk) sdk.EnableMultiTouchEnabled(on);
        else UiRoot.Inst.Input.MultiTouchEnabled = on;
    }

    /// <summary>Switches multi-touch on and starts the keyboard drive; the knob itself lives on the HUD's view.</summary>
    public override void ShowPanel()
    {
        MultiTouch(true);
        if (Phalanx.Host.Scene.SceneHost.HasCurrent)
        {
            var ui = UIManager.Inst;
            // Removing before adding keeps a single subscription when the panel is shown twice; a
            // double one would move the knob two steps a frame.
            ui.UpdateAction -= OnUpdate;
            ui.UpdateAction += OnUpdate;
        }
        keyDriveOn = true;
    }

    public override void ClosePanel()
    {
        MultiTouch(false);
        if (Phalanx.Host.Scene.SceneHost.HasCurrent) UIManager.Inst.UpdateAction -= OnUpdate;
        keyDriveOn = false;
    }

    public void ShowFinger(int aGuideId)
    {
        if (aGuideId != 1003 || m_Finger == null) return;
        m_Finger.Visible = true;
        // Once shown, the hint stops listening, so later guide clicks don't bring it back after
        // Begign hides it.
        GameEvents.GuideClick.Unlisten(ShowFinger);
    }

    // ----- touches -----

    private Vector2 ToArea(Vector2 global) => _touchArea != null ? _touchArea.GlobalToLocal(global) : global;

    private void OnTouchBegin(UiEventContext e)
    {
        // A second finger is ignored until the first lifts, so two touches can't pull the knob
        // between them.
        if (touchId != -1) return;
        touchId = e.FingerId;
        Begign(ToArea(e.Position));
        e.CaptureTouch();
    }

    private void OnTouchMove(UiEventContext e)
    {
        if (e.FingerId != touchId) return;
        Move(ToArea(e.Position));
    }

    private void OnTouchEnd(UiEventContext e)
    {
        if (e.FingerId != touchId) return;
        touchId = -1;
        End();
    }

    private Vector2 Clamp(Vector2 p)
    {
        if (_touchArea == null) return p;
        return new Vector2(Math.Clamp(p.X, 0, _touchArea.Width), Math.Clamp(p.Y, 0, _touchArea.Height));
    }

    /// <summary>Area coordinates into the view's, where the knob and centre mark lie.</summary>
    private Vector2 AreaToView(Vector2 p) => _touchArea != null ? _touchArea.Position + p : p;

    /// <summary>
    /// Degrees clockwise from straight up, with y down: up (0, -1) gives -90 + 90 = 0, right gives
    /// 90, down 180 and left 270.
    /// </summary>
    private static float Deg(float y, float x) => MathF.Atan2(y, x) * 180f / 3.1415927f + 90f;

    public void Begign(Vector2 pt)
    {
        if (_button != null) _button.Selected = true;
        var p = AreaToView(Clamp(pt));
        // The centre mark jumps to where the drag starts, so the stick reads zero there wherever
        // the area is touched.
        if (_center != null) { _center.Visible = true; _center.Position = p; }
        if (_button != null) _button.Position = p;
        if (_thumb != null) _thumb.Rotation = Deg(p.Y - _InitY, p.X - _InitX);
        JoysticAction?.Invoke(JoysticState.Begin, Vector2.Zero);
        if (_center != null) _center.Visible = true;
        if (_button != null) _button.Visible = true;
        OnBigen?.Invoke(0);
        if (m_Finger != null) m_Finger.Visible = false;
    }

    public void Move(Vector2 pt)
    {
        var p = AreaToView(Clamp(pt));
        var centre = _center?.Position ?? new Vector2(_InitX, _InitY);
        if (_button != null)
        {
            _button.Position = p;
            var off = p - centre;
            // Only the drawn knob stops at the rim. Normalize is reached only for an offset longer
            // than the radius, so it never divides by a zero length.
            if (off.Length() > radius) _button.Position = centre + Vector2.Normalize(off) * radius;
        }
        var d = p - centre;
        var rot = Deg(d.Y, d.X);
        if (_thumb != null) _thumb.Rotation = rot;
        // With radius 100, a point 60 right of the centre and 80 above it gives d = (60, -80),
        // sent as (0.6, 0.8). A zero radius sends zero instead of dividing by it.
        targetPos = radius > 0 ? new Vector2(d.X / radius, -d.Y / radius) : Vector2.Zero;
        JoysticAction?.Invoke(JoysticState.Move, targetPos);
        OnMove?.Invoke(_thumb?.Rotation ?? rot, targetPos);
    }

    public void End()
    {
        JoysticAction?.Invoke(JoysticState.End, Vector2.Zero);
        if (_button != null) _button.Selected = false;
        if (_thumb != null) _thumb.Rotation = 0;
        var home = new Vector2(_InitX, _InitY);
        if (_center != null) _center.Position = home;
        if (_button != null) _button.Position = home;
        OnEnd?.Invoke(0);
        if (_center != null) _center.Visible = false;
        if (_button != null) _button.Visible = false;
    }

    /// <summary>The keyboard drive: a steering key going down begins a drag at the knob, held keys move it, release ends it.</summary>
    public void OnUpdate()
    {
        // Unscaled time keeps the keys' pace the same when game time is slowed or stopped.
        var t = Phalanx.Host.Scene.SceneHost.HasCurrent ? Phalanx.Host.Scene.SceneHost.Current.Clock.UnscaledDeltaTime : 0f;
        // The knob in the touch area's coordinates, which Begign and Move take.
        Vector2 Knob() => (_button?.Position ?? new Vector2(_InitX, _InitY)) - (_touchArea?.Position ?? Vector2.Zero);
        bool pressed = false, released = false;
        foreach (var k in DriveKeys)
        {
            pressed |= KeyInput.Pressed(k);
            released |= KeyInput.Released(k);
        }
        // Every new key press starts a drag afresh, so the centre moves to the knob's present
        // place.
        if (pressed) Begign(Knob());
        if (released) End();
        // Ten layer units a second: a frame of 0.02 s moves the knob 0.2.
        var step = 10f * t;
        // Each Move puts the knob in its new place and the next Knob() reads it back, so W with D
        // adds up to a diagonal, reported as two moves, while W with S cancels out.
        if (KeyInput.Held(HostKey.W) || KeyInput.Held(HostKey.Up)) Move(Knob() - new Vector2(0, step));
        if (KeyInput.Held(HostKey.S) || KeyInput.Held(HostKey.Down)) Move(Knob() + new Vector2(0, step));
        if (KeyInput.Held(HostKey.A) || KeyInput.Held(HostKey.Left)) Move(Knob() - new Vector2(step, 0));
        if (KeyInput.Held(HostKey.D) || KeyInput.Held(HostKey.Right)) Move(Knob() + new Vector2(step, 0));
    }
}
