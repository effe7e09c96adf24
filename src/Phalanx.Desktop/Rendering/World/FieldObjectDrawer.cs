/*
 * Turns the state of chests, drops, hazards and skill objects into batched shapes, anew each
 * frame. Draw walks the lists in FieldIndex in three passes: solids that write depth, blended
 * marks on the ground, then added light, the last two with depth writes off. A thing with parts in
 * two passes has a method for each, such as Chest and ChestGlow, and the pair agree because both
 * take their pose from one helper (LidOpen, Bob) and the same frame time. The drawer keeps nothing
 * between frames: motion comes from the frame's time or from timers on the objects, which it only
 * reads.
 */
using System.Numerics;
using Phalanx.Game.Battle.Combat;
using Phalanx.Game.Battle.Pickups;
using Phalanx.Host.Presentation;
using Raylib_cs;
using Color = Raylib_cs.Color;
using HostColor = Phalanx.Host.Presentation.Color;

namespace Phalanx.Desktop.Rendering.World;

/// <summary>
/// What lies or stands on the field besides the units: chests (closed, then opening as a legion claims them),
/// airdrop crates under parachutes, glowing pickups, traps, skill areas, mines, fire walls, strikes, meteor
/// warnings and tornadoes. Solid parts first; the glowing parts go in an additive pass after them.
/// </summary>
public sealed class FieldObjectDrawer : IWorldDrawer
{
    public static readonly Color Gold = new(246, 196, 48, 255);
    public static readonly Color ChestWood = new(150, 92, 44, 255);
    private static readonly Color Iron = new(70, 66, 64, 255);
    private static readonly Color CrateWood = new(168, 124, 72, 255);
    private static readonly Color Canopy = new(236, 90, 70, 255);
    private static readonly Color CanopyStripe = new(250, 244, 232, 255);
    /// <summary>
    /// Chests and pickups use this alpha of 80 as it is; Airdrop replaces it with one that follows
    /// the fall.
    /// </summary>
    private static readonly Color Shadow = new(0, 0, 0, 80);

    private readonly FieldIndex index;
    private readonly FieldTextures textures;

    public FieldObjectDrawer(FieldIndex index, FieldTextures textures)
    {
        this.index = index;
        this.textures = textures;
    }

    /// <summary>
    /// Host channels run from 0 to 1 and are cut, not rounded, to bytes: 0.5 gives 127, and
    /// anything above 1 stops at 255 instead of wrapping. The alpha argument multiplies the
    /// colour's own alpha, unlike FieldDraw.WithAlpha, which replaces it.
    /// </summary>
    public static Color ToRay(HostColor c, float alpha = 1f) =>
        new((byte)Math.Clamp(c.R * 255f, 0, 255), (byte)Math.Clamp(c.G * 255f, 0, 255), (byte)Math.Clamp(c.B * 255f, 0, 255),
            (byte)Math.Clamp(c.A * alpha * 255f, 0, 255));

    /// <summary>
    /// Lets an object's ShapeRenderer set the tint, its alpha included; the fallback serves only
    /// objects without one.
    /// </summary>
    private static Color ShapeColor(Phalanx.Host.Scene.SceneObject o, Color fallback) =>
        o.GetComponent<ShapeRenderer>() is { } s ? ToRay(s.DrawColor) : fallback;

    public void Draw(in WorldFrame f)
    {
        var t = f.Time;
        var right = f.Host.Transform.Right;
        var up = f.Host.Transform.Up;
        foreach (var c in index.Chests) if (c.IsActiveAndEnabled) Chest(c, t);
        foreach (var a in index.Airdrops) if (a.IsActiveAndEnabled) Airdrop(a);
        foreach (var m in index.Mines) if (m.IsActiveAndEnabled) Mine(m, t);
        foreach (var p in index.Pickups) if (p.IsActiveAndEnabled) PickupBody(p, t);
        foreach (var tr in index.Traps) if (tr.IsActiveAndEnabled) TrapSpikes(tr);

        // See-through marks on the ground, over the solid things' feet but not hiding them.
        Rlgl.DrawRenderBatchActive();
        // Shapes wait in the batch and take the depth state in force when it is flushed, so the
        // solids have to be flushed before this switch or they would leave no depth behind. Only
        // writing stops here: overlapping marks at the same height can then blend instead of
        // cutting each other out.
        Rlgl.DisableDepthMask();
        foreach (var a in index.Areas) if (a.IsActiveAndEnabled) Area(a, t);
        foreach (var tr in index.Traps) if (tr.IsActiveAndEnabled) TrapMark(tr, t);
        foreach (var m in index.Meteors) if (m.IsActiveAndEnabled) MeteorMarks(m, t);
        foreach (var s in index.Strikes) if (s.IsActiveAndEnabled) StrikeMark(s, f);
        foreach (var tw in index.Tornadoes) if (tw.IsActiveAndEnabled) Tornado(tw, t);
        Rlgl.DrawRenderBatchActive();

        // Added light needs no sorting, but it must go after the blended marks, which would
        // otherwise dim it. The batch is flushed again before depth writes return, so no glow
        // leaves a mark in the depth buffer for later drawers.
        Raylib.BeginBlendMode(BlendMode.Additive);
        foreach (var p in index.Pickups) if (p.IsActiveAndEnabled) PickupGlow(p, t, right, up);
        foreach (var c in index.Chests) if (c.IsActiveAndEnabled) ChestGlow(c, right, up);
        foreach (var w in index.FireWalls) if (w.IsActiveAndEnabled && w.mState == 1) FireWall(w, t, right, up);
        // The beam starts at state 2, the same step at which StrikeMark brightens its disc.
        foreach (var s in index.Strikes) if (s.IsActiveAndEnabled && s.mState >= 2) StrikeBeam(s, f);
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Rlgl.EnableDepthMask();
    }

    // ----- chests -----

    /// <summary>How far a chest's lid stands open: it lifts while a legion holds the claim and flies open once taken.</summary>
    public static float LidOpen(ChestObj c)
    {
        // A taken or flying chest is fully open whatever its timer says. Otherwise the claim lifts
        // the lid to 0.6 at most, so being taken still shows as a jump: a CatchTimer of 1 against
        // a FixRecruitTime of 2 gives 0.3. A recruit time of zero keeps the lid shut and avoids
        // the division.
        if (c.mIsFlying || !c.Isvalid) return 1f;
        return c.FixRecruitTime > 0f ? Math.Clamp(c.CatchTimer / c.FixRecruitTime, 0f, 1f) * 0.6f : 0f;
    }

    private static void Chest(ChestObj c, float t)
    {
        var tr = c.Transform;
        // Only the X scale is read and it sizes all three axes, so the chest keeps its
        // proportions.
        var s = tr.LocalScale.X;
        var foot = tr.Position;
        var yaw = tr.EulerAngles.Y * MathF.PI / 180f;
        var wood = ShapeColor(c.SceneObject, ChestWood);
        var half = new Vector3(0.45f, 0.22f, 0.32f) * s;
        FieldDraw.Disc(foot + new Vector3(0, 0.02f, 0), 0.6f * s, Shadow, 2);
        var body = foot + new Vector3(0, half.Y, 0);
        // The bands are a few percent larger than the body so that their faces stand just outside
        // the wood; equal sizes would put both in one plane and make them flicker.
        FieldDraw.Box(body, half, yaw, wood);
        // Gold bands round the body and a lock plate at the front.
        FieldDraw.Box(body, new Vector3(half.X * 1.03f, half.Y * 1.01f, 0.06f * s), yaw, Gold);
        FieldDraw.Box(body + new Vector3(0, half.Y * 0.9f, 0), new Vector3(half.X * 1.03f, 0.04f * s, half.Z * 1.03f), yaw, Gold);
        // These two match the third and first axes that FieldDraw.Box builds from the same yaw.
        // The lock and lid are placed with them, so a change to the yaw convention has to be made
        // in both places.
        var fwd = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        var side = new Vector3(MathF.Cos(yaw), 0, -MathF.Sin(yaw));
        FieldDraw.Box(body + fwd * half.Z * 1.02f + new Vector3(0, half.Y * 0.5f, 0), new Vector3(0.08f, 0.1f, 0.02f) * s, yaw, Gold);

        // The lid hinges on its back edge.
        var open = LidOpen(c);
        // In radians: a full claim (0.6) raises the lid to 1.14, about 65 degrees, and a taken
        // chest (1) to 1.9, about 109 degrees, so it leans back past upright.
        var angle = open * 1.9f;
        var hinge = foot + new Vector3(0, half.Y * 2f, 0) - fwd * half.Z;
        // Turns the forward and up axes together about the chest's side axis. At angle 0 they are
        // plain forward and up; at a right angle forward has become up and up has become backward,
        // so the lid swings away from the front.
        var lidFwd = fwd * MathF.Cos(angle) + Vector3.UnitY * MathF.Sin(angle);
        var lidUp = Vector3.UnitY * MathF.Cos(angle) - fwd * MathF.Sin(angle);
        // Half a depth along the lid and half a thickness above it, which keeps the back edge on
        // the hinge at every angle.
        var lidCentre = hinge + lidFwd * half.Z + lidUp * 0.1f * s;
        FieldDraw.Box(lidCentre, side * half.X * 1.04f, lidUp * 0.1f * s, lidFwd * half.Z * 1.04f, wood);
        FieldDraw.Box(lidCentre + lidUp * 0.01f, side * half.X * 1.06f, lidUp * 0.105f * s, lidFwd * 0.06f * s, Gold);
        if (open > 0.05f)
            FieldDraw.Box(body + new Vector3(0, half.Y * 0.95f, 0), new Vector3(half.X * 0.9f, 0.02f, half.Z * 0.9f), yaw, new Color(255, 226, 110, 255));
    }

    private void ChestGlow(ChestObj c, Vector3 right, Vector3 up)
    {
        var open = LidOpen(c);
        var at = c.Transform.Position + new Vector3(0, 0.5f * c.Transform.LocalScale.X, 0);
        // A shut chest still glows faintly: size 1.6 and alpha 0.25, rising to 3.1 and 0.7 when
        // fully open.
        FieldDraw.Billboard(textures.Glow.Id, at, 1.6f + open * 1.5f, FieldDraw.WithAlpha(Gold, 0.25f + 0.45f * open), right, up);
    }

    // ----- airdrops -----

    private static void Airdrop(KongtouObj a)
    {
        var ground = a.Transform.Position;
        var fall = a.FallProgress;
        // The transform marks the landing spot and only the drawing is lifted: progress 0 puts the
        // crate 14 up, 0.5 puts it 7 up, and 1 sets it down.
        var height = (1f - fall) * 14f;
        var box = ground + new Vector3(0, height, 0);
        var color = ShapeColor(a.SceneObject, CrateWood);
        // The shadow sharpens as the crate comes down.
        FieldDraw.Disc(ground + new Vector3(0, 0.02f, 0), 0.9f + height * 0.05f, FieldDraw.WithAlpha(Shadow, 0.15f + 0.2f * fall), 2);
        var half = new Vector3(0.6f, 0.6f, 0.6f);
        var yaw = a.Transform.EulerAngles.Y * MathF.PI / 180f;
        FieldDraw.Box(box + new Vector3(0, half.Y, 0), half, yaw, color);
        FieldDraw.Box(box + new Vector3(0, half.Y, 0), new Vector3(half.X * 1.04f, 0.1f, half.Z * 1.04f), yaw, FieldDraw.Scale(color, 0.6f));
        FieldDraw.Box(box + new Vector3(0, half.Y, 0), new Vector3(0.1f, half.Y * 1.04f, half.Z * 1.04f), yaw, FieldDraw.Scale(color, 0.6f));
        if (fall >= 1f) return;
        // The canopy: a striped dome over the crate, tied to its top corners.
        var top = box + new Vector3(0, 3.4f, 0);
        // An even count, so the two colours still alternate where the last panel meets the first.
        const int panels = 8;
        for (int i = 0; i < panels; i++)
        {
            float a0 = MathF.Tau * i / panels, a1 = MathF.Tau * (i + 1) / panels;
            var c = i % 2 == 0 ? Canopy : CanopyStripe;
            var e0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)); var e1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var rim0 = top + e0 * 1.9f - new Vector3(0, 0.7f, 0); var rim1 = top + e1 * 1.9f - new Vector3(0, 0.7f, 0);
            var mid0 = top + e0 * 1.25f; var mid1 = top + e1 * 1.25f;
            var apex = top + new Vector3(0, 0.45f, 0);
            FieldDraw.Quad(rim0, rim1, mid1, mid0, FieldDraw.Shade(c, Vector3.Normalize(e0 + e1 + Vector3.UnitY * 0.5f)));
            FieldDraw.Triangle(mid0, mid1, apex, FieldDraw.Shade(c, Vector3.UnitY));
        }
        var rope = new Color(230, 230, 220, 255);
        for (int i = 0; i < 4; i++)
        {
            // The half step puts the ropes at 45, 135, 225 and 315 degrees. They ignore the
            // crate's yaw, but their lower ends lie on a circle of radius 0.6, which fits inside
            // the crate's top however it is turned.
            var a0 = MathF.Tau * (i + 0.5f) / 4;
            var rim = top + new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * 1.9f - new Vector3(0, 0.7f, 0);
            var corner = box + new Vector3(MathF.Cos(a0) * half.X, half.Y * 2f, MathF.Sin(a0) * half.Z);
            // Box takes half-axes, so half the span from corner to rim, centred midway, reaches
            // exactly from one to the other.
            FieldDraw.Box((rim + corner) / 2f, new Vector3(0.02f, 0, 0), (rim - corner) / 2f, new Vector3(0, 0, 0.02f), rope);
        }
    }

    // ----- pickups -----

    private static float Bob(float t, Phalanx.Host.Scene.Transform tr) => MathF.Sin(t * 3f + tr.Position.X) * 0.12f;

    private static void PickupBody(BuffObj p, float t)
    {
        var color = ShapeColor(p.SceneObject, new Color(90, 230, 120, 255));
        var foot = p.Transform.Position;
        var at = foot + new Vector3(0, 0.7f + Bob(t, p.Transform), 0);
        FieldDraw.Disc(foot + new Vector3(0, 0.02f, 0), 0.45f, Shadow, 2);
        // A gem: two pyramids point to point, turning.
        var spin = t * 1.8f;
        // Each side gives one triangle up and one down from a shared edge, so the halves meet at
        // the widest ring, with tips 0.4 above and below. At the lowest bob the bottom tip is
        // still 0.18 above the foot.
        const int sides = 5;
        for (int i = 0; i < sides; i++)
        {
            float a0 = spin + MathF.Tau * i / sides, a1 = spin + MathF.Tau * (i + 1) / sides;
            var e0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)) * 0.32f; var e1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1)) * 0.32f;
            var n = Vector3.Normalize(e0 + e1);
            FieldDraw.Triangle(at + e0, at + e1, at + new Vector3(0, 0.4f, 0), FieldDraw.Shade(FieldDraw.Scale(color, 1.15f), Vector3.Normalize(n + Vector3.UnitY)));
            FieldDraw.Triangle(at + e0, at + e1, at - new Vector3(0, 0.4f, 0), FieldDraw.Shade(color, Vector3.Normalize(n - Vector3.UnitY * 0.3f)));
        }
    }

    private void PickupGlow(BuffObj p, float t, Vector3 right, Vector3 up)
    {
        var color = ShapeColor(p.SceneObject, new Color(90, 230, 120, 255));
        var foot = p.Transform.Position;
        var pulse = 0.8f + 0.2f * MathF.Sin(t * 5f);
        FieldDraw.Billboard(textures.Glow.Id, foot + new Vector3(0, 0.7f + Bob(t, p.Transform), 0), 1.7f * pulse, FieldDraw.WithAlpha(color, 0.55f), right, up);
        FieldDraw.Ring(foot + new Vector3(0, 0.03f, 0), 0.45f, 0.75f, FieldDraw.WithAlpha(color, 0.6f * pulse), FieldDraw.WithAlpha(color, 0f));
    }

    // ----- hazards and skill objects -----

    private static void Area(SpecialArea a, float t)
    {
        // The height is set outright rather than read from the object, which puts the mark just
        // above ground level 0.
        var at = a.Transform.Position with { Y = 0.03f };
        var color = a.BuffOrDebuff ? new Color(90, 200, 255, 255) : new Color(255, 130, 40, 255);
        FieldDraw.Disc(at, a.Range, FieldDraw.WithAlpha(color, 0.18f), 1);
        FieldDraw.Ring(at, a.Range - 0.25f, a.Range, FieldDraw.WithAlpha(color, 0.4f), FieldDraw.WithAlpha(color, 0.85f));
        // A wave running outward marks the pulse of the area.
        var w = (t * 0.6f) % 1f * a.Range;
        FieldDraw.Ring(at, MathF.Max(0, w - 0.4f), w, FieldDraw.WithAlpha(color, 0f), FieldDraw.WithAlpha(color, 0.5f * (1f - w / a.Range)));
    }

    private static readonly Color TrapRed = new(235, 56, 40, 255);

    /// <summary>Spikes in a ring inside the trap's reach, red at the tips.</summary>
    private static void TrapSpikes(Trap tr)
    {
        var at = tr.Transform.Position with { Y = 0 };
        // The spike count grows with the reach within limits: range 1 gives 6, range 3 gives 15,
        // and anything from 4.8 up gives 24.
        int n = Math.Clamp((int)(tr.Range * 5f), 6, 24);
        for (int i = 0; i < n; i++)
        {
            var a = MathF.Tau * i / n;
            var p = at + new Vector3(MathF.Cos(a), 0, MathF.Sin(a)) * tr.Range * 0.62f;
            FieldDraw.Frustum(p, 0.13f, 0.32f, 0.07f, Iron, 5);
            // Starts at the height and radius where the iron part ends, so the two read as one
            // spike 0.48 tall.
            FieldDraw.Frustum(p + new Vector3(0, 0.32f, 0), 0.07f, 0.16f, 0.005f, TrapRed, 5);
        }
    }

    private static void TrapMark(Trap tr, float t)
    {
        var at = tr.Transform.Position with { Y = 0.03f };
        var red = TrapRed;
        // The share of life left fades the whole mark: 4 of 10 gone gives 0.6. A trap with no
        // lifetime stays at full strength.
        var life = tr.LifeTime > 0 ? Math.Clamp(1f - tr.mCurLifeTime / tr.LifeTime, 0f, 1f) : 1f;
        FieldDraw.Disc(at, tr.Range, FieldDraw.WithAlpha(red, 0.22f * life), 1);
        FieldDraw.Ring(at, tr.Range * 0.86f, tr.Range, FieldDraw.WithAlpha(red, 0.7f * life), FieldDraw.WithAlpha(red, 0.95f * life));
        var beat = tr.Interval > 0 ? Math.Clamp(tr.mCurIntervalTime / tr.Interval, 0f, 1f) : 0f;
        // With an inner radius of 0 this is a filled disc; it reaches the rim when the interval
        // timer is full, and has no size when there is no interval.
        FieldDraw.Ring(at, 0, tr.Range * beat, FieldDraw.WithAlpha(red, 0f), FieldDraw.WithAlpha(red, 0.35f * life));
    }

    private static void Mine(LandmineObj m, float t)
    {
        var at = m.Transform.Position;
        FieldDraw.Frustum(at, 0.32f, 0.12f, 0.22f, new Color(74, 70, 62, 255), 8);
        // Flips three times a second from the shared frame time, so all mines blink together.
        var blink = ((int)(t * 3f) & 1) == 0;
        FieldDraw.Ball(at + new Vector3(0, 0.14f, 0), 0.08f, blink ? new Color(255, 60, 40, 255) : new Color(110, 30, 24, 255));
    }

    private static void MeteorMarks(AerolithBev m, float t)
    {
        if (m.state != AerolithState.Ready) return;
        var k = m.emitDelay > 0 ? Math.Clamp(m.timer / m.emitDelay, 0f, 1f) : 1f;
        var red = new Color(255, 70, 40, 255);
        foreach (var p in m.emitPos)
        {
            var at = p with { Y = 0.05f };
            const float r = 1.6f;
            FieldDraw.Disc(at, r, FieldDraw.WithAlpha(red, 0.12f + 0.2f * k), 1);
            FieldDraw.Ring(at, r - 0.18f, r, FieldDraw.WithAlpha(red, 0.9f), FieldDraw.WithAlpha(red, 0.9f));
            // A ring closing in on the point as the strike nears.
            var closing = r * (1.8f - 1.6f * k);
            FieldDraw.Ring(at, closing - 0.12f, closing, FieldDraw.WithAlpha(new Color(255, 200, 80, 255), 0.9f), FieldDraw.WithAlpha(new Color(255, 200, 80, 255), 0.9f));
        }
    }

    private static void StrikeMark(LineRaysTrap s, in WorldFrame f)
    {
        if (s.mState == 0) return;
        var at = s.Transform.Position with { Y = 0.05f };
        var light = new Color(200, 230, 255, 255);
        var k = s.mDelayTime > 0 ? Math.Clamp(s.mCurTimer / s.mDelayTime, 0f, 1f) : 1f;
        // The disc brightens from 0.15 to 0.4 during the delay, then steps to 0.6 once the strike
        // lands.
        FieldDraw.Disc(at, s.mDamageAreaR, FieldDraw.WithAlpha(light, s.mState >= 2 ? 0.6f : 0.15f + 0.25f * k), 1);
        FieldDraw.Ring(at, s.mDamageAreaR - 0.12f, s.mDamageAreaR, FieldDraw.WithAlpha(light, 0.9f), FieldDraw.WithAlpha(light, 0.9f));
    }

    private static void StrikeBeam(LineRaysTrap s, in WorldFrame f)
    {
        var at = s.Transform.Position;
        var eye = f.Host.Transform.Position;
        FieldDraw.Streak(at, at + new Vector3(0, 25, 0), 0.9f, new Color(220, 240, 255, 230), new Color(160, 200, 255, 0), eye);
        FieldDraw.Streak(at, at + new Vector3(0, 25, 0), 0.3f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 40), eye);
    }

    private void FireWall(TmodeFireWall w, float t, Vector3 right, Vector3 up)
    {
        // Needs four corners in order round the area: the quad follows that order, and the flames
        // run from the middle of edge 0-3 to the middle of edge 1-2.
        var q = w.NowBox2DArea;
        var orange = new Color(255, 120, 30, 255);
        FieldDraw.Quad(q[0] with { Y = 0.05f }, q[1] with { Y = 0.05f }, q[2] with { Y = 0.05f }, q[3] with { Y = 0.05f }, FieldDraw.WithAlpha(orange, 0.45f));
        // Tongues of flame along the wall, each flickering on its own beat.
        var a = (q[0] + q[3]) / 2f; var b = (q[1] + q[2]) / 2f;
        const int flames = 10;
        for (int i = 0; i < flames; i++)
        {
            // The half step centres each flame in its tenth of the wall, from 5% to 95%, so none
            // stands on an end.
            var p = Vector3.Lerp(a, b, (i + 0.5f) / flames);
            var flick = 0.5f + 0.5f * MathF.Sin(t * 9f + i * 1.7f);
            FieldDraw.Billboard(textures.Glow.Id, p with { Y = 0.6f + flick * 0.4f }, 1.4f + flick * 0.6f, FieldDraw.WithAlpha(orange, 0.7f), right, up);
            FieldDraw.Billboard(textures.Glow.Id, p with { Y = 0.4f }, 0.8f, FieldDraw.WithAlpha(new Color(255, 230, 120, 255), 0.8f), right, up);
        }
    }

    private static void Tornado(TornadoBev tw, float t)
    {
        if (tw.state == TornadoState.Nono) return;
        var foot = tw.Transform.Position with { Y = 0.05f };
        // While it is only a warning, its red ring on the ground (a shape of its own) says where it will rise and a
        // low swirl stirs there; then it rises out of the ground, and dying it thins away.
        var grow = tw.IsWarning ? 0.12f + 0.04f * MathF.Sin(t * 6f) : tw.state switch
        {
            TornadoState.OnBorn => 0.45f + 0.2f * MathF.Sin(t * 6f),
            TornadoState.OnDead => 0.4f,
            _ => 1f,
        };
        var grey = new Color(214, 218, 228, 255);
        var r = MathF.Max(0.6f, tw.atkR);
        FieldDraw.Disc(foot, r * 1.2f, FieldDraw.WithAlpha(new Color(40, 40, 50, 255), 0.25f), 1);
        // Stacked spinning bands, narrow at the foot and wide at the top.
        const int bands = 9;
        var height = 7f * grow;
        for (int i = 0; i < bands; i++)
        {
            float h0 = height * i / bands, h1 = height * (i + 1) / bands;
            // Each band's top radius and height are the next one's foot, widening from 0.35 to
            // 1.75 times r. The sway grows with i, so the foot stays planted while the top
            // wanders.
            float r0 = r * (0.35f + 1.4f * i / bands), r1 = r * (0.35f + 1.4f * (i + 1) / bands);
            var sway = new Vector3(MathF.Sin(t * 2f + i * 0.5f), 0, MathF.Cos(t * 1.7f + i * 0.4f)) * 0.25f * i / bands;
            // The 0.6 radian offset per band keeps the gaps from lining up into straight slits.
            // The cast matters: whole-number division would give 0 for every band and lose the
            // fade towards the top.
            Band(foot + sway + new Vector3(0, h0, 0), r0, h1 - h0, r1, t * tw.rotSP * 2f + i * 0.6f, grey, 0.5f + 0.25f * (1f - (float)i / bands));
        }
    }

    /// <summary>A see-through band of a funnel whose strips show it turning.</summary>
    private static void Band(Vector3 foot, float r0, float height, float r1, float spin, Color color, float alpha)
    {
        const int strips = 12;
        var up = new Vector3(0, height, 0);
        for (int i = 0; i < strips; i++)
        {
            // Leaving out every third strip opens four gaps; without them an evenly coloured band
            // would hardly show its spin.
            if (i % 3 == 2) continue;
            float a0 = spin + MathF.Tau * i / strips, a1 = spin + MathF.Tau * (i + 1) / strips;
            var d0 = new Vector3(MathF.Cos(a0), 0, MathF.Sin(a0)); var d1 = new Vector3(MathF.Cos(a1), 0, MathF.Sin(a1));
            var c = FieldDraw.WithAlpha(FieldDraw.Shade(color, Vector3.Normalize(d0 + d1 + Vector3.UnitY)), alpha);
            FieldDraw.Quad(foot + d0 * r0, foot + d1 * r0, foot + up + d1 * r1, foot + up + d0 * r1, c);
        }
    }
}
