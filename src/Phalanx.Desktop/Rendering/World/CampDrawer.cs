using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Screens;
using Phalanx.Host.Ui;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace Phalanx.Desktop.Rendering.World;

/// <summary>
/// Each legion's camp circle on the ground from its head-up display's state: the ring in the team colour at the
/// camp's size, the lock mark, a rank badge for the three leading legions, and the heading arrow on the rim.
/// The display's own flat pictures of these are left undrawn while this draws them (see <see cref="OwnsPanel"/>).
/// </summary>
public sealed class CampDrawer : IWorldDrawer
{
    public static readonly Color[] RankColors = [new(255, 206, 58, 255), new(206, 212, 222, 255), new(212, 132, 64, 255)];
    private static readonly Color LockRed = new(255, 64, 56, 255);

    /// <summary>True for the ground pictures of the battle's displays (camp circles, the poison outline), which the
    /// world draws in 3D instead.</summary>
    public static bool OwnsPanel(UiWorldPanel panel) =>
        ScenePanel.Instance is { } hud && hud.GroundOf(panel.Content) == panel;

    public void Draw(in WorldFrame f)
    {
        var bm = BattleManager.GetSingleton();
        var hud = ScenePanel.Instance;
        if (bm == null || hud == null) return;
        var legions = bm.GetLegionList();
        // Towards the bottom of the screen on the ground: where a badge is seen whole.
        var toward = f.Host.Transform.Forward;
        toward = new Vector3(-toward.X, 0, -toward.Z);
        toward = toward.LengthSquared() > 1e-6f ? Vector3.Normalize(toward) : -Vector3.UnitZ;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < legions.Count; i++)
            if (Shown(legions[i], hud, out var ui, out var panel)) Camp(f, ui, panel, toward, f.Time);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        for (int i = 0; i < legions.Count; i++)
            if (Shown(legions[i], hud, out var ui, out var panel)) Badge(ui, panel, toward);
    }

    /// <summary>A living legion whose display shows its camp circle on the ground.</summary>
    private static bool Shown(BattleLegion? l, ScenePanel hud, out HArmyHeadUI ui, out UiWorldPanel panel)
    {
        ui = null!;
        panel = null!;
        if (l == null || !l.Exists || l.ArmyHeadUI is not { } u || !u.mCampCircle.Visible) return false;
        if (hud.GroundOf(u.mCampCircle) is not { Visible: true } p) return false;
        (ui, panel) = (u, p);
        return true;
    }

    /// <summary>The camp's radius on the ground, in world units.</summary>
    public static float Radius(HArmyHeadUI ui, UiWorldPanel panel) => (ui.mCircle?.Width ?? 0f) * panel.WorldScale * 0.5f;

    /// <summary>Where a point of the circle's own picture lies in the world (the picture's origin is the camp's centre).</summary>
    private static Vector3 OnGround(UiWorldPanel panel, float x, float y)
    {
        var e = panel.EulerAngles * (MathF.PI / 180f);
        var rot = Quaternion.CreateFromYawPitchRoll(e.Y, e.X, e.Z);
        var right = Vector3.Transform(Vector3.UnitX, rot) * panel.WorldScale;
        var down = Vector3.Transform(-Vector3.UnitY, rot) * panel.WorldScale;
        return panel.WorldPosition + right * x + down * y;
    }

    /// <summary>The heading the arrow shows, on the ground, or null while the arrow is hidden.</summary>
    public static Vector3? Heading(HArmyHeadUI ui, UiWorldPanel panel)
    {
        if (ui.mArrow is not { Visible: true } arrow) return null;
        var d = OnGround(panel, arrow.X, arrow.Y) - panel.WorldPosition;
        d.Y = 0;
        return d.LengthSquared() > 1e-8f ? Vector3.Normalize(d) : null;
    }

    private static Color Team(HArmyHeadUI ui, float alpha) => new(ui.mColor.R, ui.mColor.G, ui.mColor.B, (byte)Math.Clamp(alpha * 255f, 0, 255));

    private static void Camp(in WorldFrame f, HArmyHeadUI ui, UiWorldPanel panel, Vector3 toward, float t)
    {
        var r = Radius(ui, panel);
        if (r <= 0.01f) return;
        var centre = panel.WorldPosition with { Y = 0.05f };
        var width = Math.Clamp(r * 0.07f, 0.1f, 0.35f);
        var ready = ui.mReadyGo?.SelectedIndex == 0;
        var glow = ready ? 0.7f + 0.3f * MathF.Sin(t * 3f) : 1f;
        FieldDraw.Disc(centre, r, Team(ui, 0.1f), 1);
        // A dark edge under the coloured one keeps the ring legible on pale ground.
        FieldDraw.Ring(centre, r - width * 1.6f, r + width * 0.4f, new Color(0, 0, 0, 0), new Color(0, 0, 0, 70));
        FieldDraw.Ring(centre, r - width, r, Team(ui, 0.85f * glow), Team(ui, 0.95f * glow));
        if (ui.mLockContr?.SelectedIndex == 1)
        {
            var lr = r * 1.1f + 0.2f;
            FieldDraw.Ring(centre, lr - width, lr, FieldDraw.WithAlpha(LockRed, 0.9f), FieldDraw.WithAlpha(LockRed, 0.9f));
        }
        if (Heading(ui, panel) is { } dir) Arrow(f, centre, dir, r, width, Team(ui, 1f));
    }

    /// <summary>The longest a heading chevron is drawn on the canvas, in design units: it grows with its camp, but a
    /// camera that comes close (the end of a battle) must not blow it up over the figures.</summary>
    public const float MaxArrowOnCanvas = 44f;

    /// <summary>The length of the chevron on the ground at <paramref name="at"/> for a camp of radius <paramref name="r"/>.</summary>
    public static float ArrowSize(in WorldFrame f, Vector3 at, float r) =>
        MathF.Min(Math.Clamp(r * 0.3f, 0.5f, 2.2f), MaxArrowOnCanvas * f.WorldPerDesignUnit(at));

    /// <summary>A chevron lying on the ground just outside the rim, pointing where the legion heads.</summary>
    private static void Arrow(in WorldFrame f, Vector3 centre, Vector3 dir, float r, float width, Color color)
    {
        var side = new Vector3(dir.Z, 0, -dir.X);
        var baseAt = centre + dir * (r + width) + new Vector3(0, 0.02f, 0);
        var size = ArrowSize(f, baseAt, r);
        var tip = baseAt + dir * size;
        var left = baseAt + side * size * 0.75f;
        var rightP = baseAt - side * size * 0.75f;
        var notch = baseAt + dir * size * 0.35f;
        var outline = new Color(255, 255, 255, 230);
        var grow = 1.25f;
        FieldDraw.Triangle(baseAt + (tip - baseAt) * grow - dir * 0.05f, baseAt + (left - baseAt) * grow, notch - dir * 0.1f, outline);
        FieldDraw.Triangle(baseAt + (tip - baseAt) * grow - dir * 0.05f, notch - dir * 0.1f, baseAt + (rightP - baseAt) * grow, outline);
        var lift = new Vector3(0, 0.01f, 0);
        FieldDraw.Triangle(tip + lift, left + lift, notch + lift, color);
        FieldDraw.Triangle(tip + lift, notch + lift, rightP + lift, color);
    }

    /// <summary>A coin standing on the rim toward the viewer, in gold, silver or bronze, with a star on its face.</summary>
    private static void Badge(HArmyHeadUI ui, UiWorldPanel panel, Vector3 toward)
    {
        var rank = ui.mRankContr?.SelectedIndex ?? 3;
        if (rank < 0 || rank > 2) return;
        var r = Radius(ui, panel);
        if (r <= 0.01f) return;
        var size = Math.Clamp(r * 0.22f, 0.35f, 1.1f);
        var at = panel.WorldPosition with { Y = 0 } + toward * r;
        var color = RankColors[rank];
        FieldDraw.Frustum(at, size, size * 0.25f, size * 0.92f, FieldDraw.Scale(color, 0.8f), 12);
        FieldDraw.Frustum(at + new Vector3(0, size * 0.25f, 0), size * 0.8f, 0.02f, size * 0.8f, color, 12);
        // The star: five points round the coin's face.
        var top = at + new Vector3(0, size * 0.28f, 0);
        var side = new Vector3(toward.Z, 0, -toward.X);
        for (int i = 0; i < 5; i++)
        {
            float a = MathF.Tau * i / 5, b = a + MathF.Tau / 10, c = a - MathF.Tau / 10;
            Vector3 P(float ang, float rr) => top + (toward * MathF.Cos(ang) + side * MathF.Sin(ang)) * rr;
            var white = new Color(255, 252, 236, 255);
            FieldDraw.Triangle(top, P(c, size * 0.25f), P(a, size * 0.62f), white);
            FieldDraw.Triangle(top, P(a, size * 0.62f), P(b, size * 0.25f), white);
        }
    }
}
