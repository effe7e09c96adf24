using System.Collections;
using System.Globalization;
using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Combat;
using Phalanx.Game.Foundation;
using TweenAction;
using Phalanx.Host.DevGui;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Physics;
using Phalanx.Host.Platform;
using Phalanx.Host.Presentation;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;
using Color = Phalanx.Host.Presentation.Color;

namespace Phalanx.Game.DevTools;

// Small components the developers drop into test scenes to try one engine or game feature at a key press.
// They report through the host log, the scene view's lines, or straight into the scene.

/// <summary>Space plays a shot sound where it stands.</summary>
public sealed class SoundTest : Component
{
    protected override void Tick()
    {
        if (KeyInput.Pressed(HostKey.Space)) AudioMgr.PlayAt("Char2_NormalShooting", Transform.Position);
    }
}

/// <summary>A "Play" button that plays a gun shot where it stands.</summary>
public sealed class MusicTest : Component
{
    protected override void OnDrawMenu()
    {
        if (Host.Gui.Button(new GuiRect(0, 0, 100, 100), "Play")) AudioMgr.PlayAt("HandGunShooting", Transform.Position);
    }
}

/// <summary>Two "ADD " buttons that copy a character template; the second also swaps its common materials.</summary>
public sealed class DrawCallTester : Component
{
    /// <summary>The character template copied.</summary>
    public string prefab = "Character/Prefab/Char1";
    public Material? mt1;

    protected override void OnDrawMenu()
    {
        var gui = Host.Gui;
        if (gui.Button(new GuiRect(0, 0, 100, 100), "ADD ")) Add();
        if (gui.Button(new GuiRect(0, 110, 100, 100), "ADD ") && Add() is { } made)
        {
            var r = RandomStreams.Looks;
            SetTeamColor(made, ColorTools.FromHsv(r.Value, r.Value, r.Value));
        }
    }

    private SceneObject? Add()
    {
        var lib = TemplateLibrary.Current;
        var template = lib.Get(prefab) ?? lib.LoadPath(prefab);
        if (template == null)
        {
            HostLog.Warning("DrawCallTester: no character template at " + prefab);
            return null;
        }
        return template.Instantiate(Host);
    }

    /// <summary>On every renderer below with more than one material, the common ones become <see cref="mt1"/>; the colour is not used.</summary>
    public void SetTeamColor(SceneObject obj, Color color)
    {
        if (mt1 == null) return;
        var renderers = new List<Renderer>();
        obj.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var renderer in renderers)
        {
            var mats = renderer.SharedMaterials;
            if (mats.Length <= 1) continue;
            for (int i = 0; i < mats.Length; i++)
                if (mats[i].Name is "Common (Instance)" or "Common") mats[i] = mt1;
            renderer.SharedMaterials = mats;
        }
    }
}

/// <summary>Drives an animator's "state" and "movingatk" from the held movement keys and Space.</summary>
public sealed class TestAnimation : Component
{
    public Animator? anim;

    protected override void Tick()
    {
        if (anim == null) return;
        int state = KeyInput.Held(HostKey.W) || KeyInput.Held(HostKey.A) ? 1
            : KeyInput.Held(HostKey.S) ? 2
            : KeyInput.Held(HostKey.D) ? 1
            : 0;
        anim.SetInteger("state", state);
        anim.SetBool("movingatk", KeyInput.Held(HostKey.Space));
    }
}

/// <summary>W, S, A, D walk the animator in the children at 0, 180, 270 or 90 degrees; Space plays state 5.</summary>
public sealed class AnimatorTest : Component
{
    public Animator? mAnim;

    private static readonly (HostKey Key, float Angle)[] Walks = { (HostKey.W, 0f), (HostKey.S, 180f), (HostKey.A, 270f), (HostKey.D, 90f) };

    protected override void OnStart() => mAnim = SceneObject.GetComponentInChildren<Animator>();

    protected override void Tick()
    {
        if (mAnim == null) return;
        foreach (var (key, angle) in Walks)
        {
            if (!KeyInput.Pressed(key)) continue;
            mAnim.SetInteger("state", 1);
            mAnim.SetFloat("angle", angle);
        }
        if (KeyInput.Pressed(HostKey.Space)) mAnim.SetInteger("state", 5);
    }
}

/// <summary>Plays a random state (2..6) on the animator in its children every one or two seconds, for ever.</summary>
public sealed class PlayerAnimatorTest : Component
{
    protected override void OnStart() => StartRoutine(Play());

    private IEnumerator Play()
    {
        while (true)
        {
            SceneObject.GetComponentInChildren<Animator>()?.SetInteger("state", RandomStreams.Looks.Range(2, 7));
            yield return new WaitForSeconds(RandomStreams.Looks.Range(1, 3));
        }
    }
}

/// <summary>One frame after its start, gives the first renderer in its children a random team colour.</summary>
public sealed class SetRandomColorForChar : Component
{
    public PropertyBlock block = new();

    protected override void OnStart() => StartRoutine(Paint());

    private IEnumerator Paint()
    {
        yield return null;
        var renderer = SceneObject.GetComponentInChildren<Renderer>();
        if (renderer == null) yield break;
        var r = RandomStreams.Looks;
        // The renderer's own block is read first, so what else it carries stays.
        renderer.GetPropertyBlock(block);
        block.SetColor(ShapeRenderer.TeamColorProperty, ColorTools.FromHsv(r.Value, r.Value, r.Value));
        renderer.SetPropertyBlock(block);
    }
}

public static class ColorTools
{
    /// <summary>An opaque colour from hue, saturation and value, each 0..1.</summary>
    public static Color FromHsv(float h, float s, float v)
    {
        h = (h - MathF.Floor(h)) * 6f;
        int sector = (int)h % 6;
        float f = h - MathF.Floor(h);
        float p = v * (1f - s), q = v * (1f - s * f), t = v * (1f - s * (1f - f));
        return sector switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }
}

/// <summary>
/// The dissolve test: Space dissolves every material on and below it over 30 frames after a second, Escape turns
/// the dissolve off, F1 logs the running time for 31 frames after a second, F2 drops a small ball inside its box.
/// </summary>
public sealed class Tester : Component
{
    public readonly List<Material> mMats = new();
    public float aDissv = 1f;

    protected override void OnStart()
    {
        var renderers = new List<Renderer>();
        SceneObject.GetComponentsInChildren(renderers, includeInactive: true);
        foreach (var r in renderers) mMats.AddRange(r.SharedMaterials);
    }

    public void Enable_Dissolve(bool aEnable)
    {
        if (aEnable) aDissv = 1f;
        foreach (var m in mMats)
        {
            m.SetInt("_DissToggle", aEnable ? 1 : 0);
            if (aEnable) m.SetFloat("_DissValue", 1f);
        }
    }

    public void Update_Dissolve()
    {
        aDissv -= Host.Clock.DeltaTime;
        foreach (var m in mMats) m.SetFloat("_DissValue", aDissv);
        HostLog.Info("aDissv=> " + aDissv.ToString(CultureInfo.InvariantCulture));
    }

    private void LogTime() => HostLog.Info("===>" + Host.Clock.Time.ToString(CultureInfo.InvariantCulture));

    protected override void Tick()
    {
        if (KeyInput.Pressed(HostKey.Space))
        {
            Enable_Dissolve(true);
            SceneObject.RunAction(Sequence.Create(DelayTime.Create(1f), Repeat.Create(CallFunc.Create(Update_Dissolve), 30)));
        }
        if (KeyInput.Pressed(HostKey.Escape)) Enable_Dissolve(false);
        if (KeyInput.Pressed(HostKey.F1))
            SceneObject.RunAction(Sequence.Create(DelayTime.Create(1f), CallFunc.Create(LogTime), Repeat.Create(CallFunc.Create(LogTime), 30)));
        if (KeyInput.Pressed(HostKey.F2)) DropBall();
    }

    private void DropBall()
    {
        var box = GetComponent<BoxCollider>();
        if (box == null) return;
        var half = box.Size * 0.5f;
        var r = RandomStreams.Looks;
        var at = Transform.Position + box.Center + new Vector3(r.Range(-half.X, half.X), r.Range(-half.Y, half.Y), 0f);
        var ball = Shapes.Create(Host, ShapeKind.Sphere, "Sphere");
        ball.Transform.Position = at;
        ball.Transform.LocalScale = new Vector3(0.2f);
    }
}

/// <summary>Space makes a copy of its template at the world origin.</summary>
public sealed class CloneParticleSystem : Component
{
    /// <summary>Name of the object template to copy.</summary>
    public string go = "";

    protected override void Tick()
    {
        if (!KeyInput.Pressed(HostKey.Space) || string.IsNullOrEmpty(go)) return;
        var made = TemplateLibrary.Current.Instantiate(go, Host);
        if (made != null) made.Transform.Position = Vector3.Zero;
    }
}

/// <summary>A battle unit that fires its weapon at its target on 2 and stops it on 1.</summary>
public sealed class CommonEmitter : BattleUnit
{
    public BulletEmitter? Emitter;
    public BattleUnit? Target;

    protected override void Tick()
    {
        base.Tick();
        if (Emitter == null) return;
        if (KeyInput.Pressed(HostKey.Alpha1)) Emitter.StopShoot();
        if (KeyInput.Pressed(HostKey.Alpha2))
        {
            var damage = new DamageData { DamageValue = 100, ValueOrPercentage = true, IsCrited = false, Source = this, IsFromSkill = false };
            Emitter.Shoot(Vector3.Zero, damage, Target, Vector3.Zero, false, true);
        }
    }
}

/// <summary>Space gives the legion of the unit on this object buff 4007.</summary>
public sealed class BuffTester : Component
{
    protected override void Tick()
    {
        if (KeyInput.Pressed(HostKey.Space)) GetComponent<BattleActor>()?.Legion?.AddBuff(4007, 0, Vector3.Zero);
    }
}

/// <summary>Space shakes the camera through the event bus.</summary>
public sealed class ShakeTester : Component
{
    protected override void Tick()
    {
        // Without payload, as the tester always raised it: the camera listens only to the kind with one.
        if (KeyInput.Pressed(HostKey.Space)) EventHelper.Inst.On(GameEvents.ShakeCamera.Name);
    }
}

/// <summary>Space freezes the host's time and frees it again; every frame logs the time scale.</summary>
public sealed class ColliderTester : Component
{
    protected override void Tick()
    {
        if (KeyInput.Pressed(HostKey.Space)) Host.Clock.TimeScale = Host.Clock.TimeScale == 1f ? 0f : 1f;
        HostLog.Info("======" + Host.Clock.TimeScale.ToString(CultureInfo.InvariantCulture));
    }
}

/// <summary>Space sums the unit vectors from three points toward it; the scene view shows them and the sum.</summary>
public sealed class MathTester : Component, IGizmoDrawer
{
    public Transform? trans1, trans2, trans3;
    public Vector3 mDIR;

    protected override void Tick()
    {
        if (!KeyInput.Pressed(HostKey.Space)) return;
        mDIR = Vector3.Zero;
        foreach (var t in Sources()) mDIR += Unit(Transform.Position - t.Position);
    }

    private IEnumerable<Transform> Sources()
    {
        if (trans1 != null) yield return trans1;
        if (trans2 != null) yield return trans2;
        if (trans3 != null) yield return trans3;
    }

    private static Vector3 Unit(Vector3 v) => v.LengthSquared() > 1e-12f ? Vector3.Normalize(v) : Vector3.Zero;

    public void OnDrawGizmos()
    {
        Gizmos.Color = Color.Green;
        foreach (var t in Sources()) Gizmos.DrawLine(t.Position, Transform.Position);
        Gizmos.Color = Color.Red;
        Gizmos.DrawLine(Transform.Position, Transform.Position + mDIR * 100f);
    }
}

/// <summary>Shows a green ground circle of radius <see cref="r"/> around it in the scene view.</summary>
public sealed class GridDraw : Component, IGizmoDrawer
{
    public float r = 1f;

    public void OnDrawGizmos()
    {
        Gizmos.Color = Color.Green;
        GizmoShapes.Polyline(UtilityTool.GenerateCircle(Transform.Position, r));
    }
}

public static class GizmoShapes
{
    /// <summary>Lines between consecutive points.</summary>
    public static void Polyline(IReadOnlyList<Vector3> points)
    {
        for (int i = 0; i + 1 < points.Count; i++) Gizmos.DrawLine(points[i], points[i + 1]);
    }
}

/// <summary>Space casts rays between its two points both ways and logs what they hit.</summary>
public sealed class RaycastTester : Component
{
    public Transform? trans1, trans2;
    private readonly List<RaycastHit> hits = new();

    protected override void Tick()
    {
        if (!KeyInput.Pressed(HostKey.Space) || trans1 == null || trans2 == null) return;
        var physics = PhysicsWorld.Of(Host);
        var from = trans1.Position;
        var to = trans2.Position;
        var d = to - from;
        if (d.LengthSquared() < 1e-12f) return;
        d = Vector3.Normalize(d);
        physics.RaycastAll(from, d, hits, 15f);
        foreach (var h in hits) HostLog.Info("RaycastAll HIT : " + h.Collider.SceneObject.Name);
        physics.RaycastAll(to, -d, hits, Vector3.Distance(from, to));
        foreach (var h in hits) HostLog.Info("RaycastAll HIT BACK: " + h.Collider.SceneObject.Name);
        if (physics.Raycast(from, d, out var first)) HostLog.Info("Raycast HIT : " + Describe(first.Collider));
        // The line check runs between the two points themselves.
        if (physics.Linecast(from, to, out var line)) HostLog.Info("Linecast HIT : " + Describe(line.Collider));
    }

    private static string Describe(Collider c) => c.SceneObject.Name + " (" + c.GetType().Name + ")";
}

/// <summary>Space logs the angles between the forward directions of its two points, several ways.</summary>
public sealed class RotationTester : Component
{
    public Transform? trans1, trans3;

    protected override void Tick()
    {
        if (!KeyInput.Pressed(HostKey.Space) || trans1 == null || trans3 == null) return;
        var u = trans1.Forward;
        var w = trans3.Forward;
        var inv = CultureInfo.InvariantCulture;
        HostLog.Info("angle11 :   " + SceneTools.UnsignedAngle(u, w).ToString(inv));
        HostLog.Info("angle22 :   " + SceneTools.UnsignedAngle(w, u).ToString(inv));
        HostLog.Info("angle1 :   " + FromToRotation(u, w).Y.ToString(inv));
        HostLog.Info("angle2 :   " + FromToRotation(w, u).Y.ToString(inv));
        HostLog.Info("Angle = > " + Rot(u, w).ToString(inv));
    }

    /// <summary>The angle from u to w, counted the other way round (360 minus it) when u x w points up.</summary>
    public static float Rot(Vector3 u, Vector3 w)
    {
        var angle = SceneTools.UnsignedAngle(u, w);
        return Vector3.Dot(Vector3.Cross(u, w), Vector3.UnitY) > 0f ? 360f - angle : angle;
    }

    /// <summary>The shortest rotation that turns direction a into direction b.</summary>
    public static Quaternion FromToRotation(Vector3 a, Vector3 b)
    {
        if (a.LengthSquared() < 1e-12f || b.LengthSquared() < 1e-12f) return Quaternion.Identity;
        a = Vector3.Normalize(a);
        b = Vector3.Normalize(b);
        var dot = Math.Clamp(Vector3.Dot(a, b), -1f, 1f);
        var axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-12f)
        {
            if (dot > 0f) return Quaternion.Identity;
            // Opposite directions: half a turn about any axis square to them.
            axis = Vector3.Cross(a, MathF.Abs(a.X) < 0.9f ? Vector3.UnitX : Vector3.UnitZ);
        }
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(dot));
    }
}

/// <summary>Logs its own host callbacks, and every frame whether the main camera sees a corner of its square.</summary>
public sealed class NewBehaviourScript : Component, IVisibilityHandler
{
    public Vector3[] offset = { new(-0.5f, 0f, 0.5f), new(0.5f, 0f, 0.5f), new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f) };

    protected override void OnEnabled() => HostLog.Info("OnEnabled");
    protected override void OnDisabled() => HostLog.Info("OnDisabled");
    protected override void OnStart() => HostLog.Info("OnStart");
    public void OnShown() => HostLog.Info("OnShown");
    public void OnHidden() => HostLog.Info("OnHidden");

    protected override void Tick()
    {
        if (IsInView(Transform.Position)) HostLog.Info("IsInView");
    }

    public bool IsInView(Vector3 srcPos)
    {
        var camera = Camera.Main(Host);
        foreach (var o in offset)
            if (SceneTools.IsInView(camera, srcPos + o)) return true;
        return false;
    }
}
