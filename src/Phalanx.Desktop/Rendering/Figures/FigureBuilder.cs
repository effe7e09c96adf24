/*
 * Turns a figure's look, pose and root matrix into tinted, scaled primitives in a batch. Emit
 * wraps the batch, colours and detail level in an Emitter and takes either the turret or the
 * humanoid path. The humanoid path builds a chain of frames from root through fall and body to
 * torso, hangs legs, head, arms and back gear on it, and gives the two hand frames to the weapon
 * step last. Moving a joint therefore moves whatever hangs beyond it. Nothing is kept between
 * calls except the pieces added to the batch.
 */
using System.Numerics;
using Phalanx.Game.Battle.Figures;
using static System.Numerics.Matrix4x4;

namespace Phalanx.Desktop.Rendering.Figures;

/// <summary>The colours one figure is drawn in; <see cref="Flash"/> lifts every piece toward white (a hit).</summary>
public readonly record struct FigureColors(Vector3 Team, Vector3 Accent, float Flash = 0f, float Shade = 1f, bool Grey = false);

/// <summary>
/// Assembles a figure's pieces from its look and pose into a <see cref="PieceBatch"/>. The figure stands on its
/// root's origin, about 1.8 units tall before the look's scale; x is right, y up, z ahead. Matrices compose in
/// System.Numerics' row-vector order: a piece's own placement first, then each joint out to the root.
/// </summary>
public static class FigureBuilder
{
    /// <summary>
    /// Tied to the leg sizes: the boot's centre lies 0.79 below the hip and half its height is
    /// 0.06, so its sole is 0.85 down, on the ground at rest. Change one without the other and the
    /// figure floats or sinks.
    /// </summary>
    public const float HipHeight = 0.85f;

    /// <summary>The height of a figure's top (head and hat) above its feet, before its look's scale.</summary>
    public const float NominalHeight = FigureLook.NominalHeight;

    private static readonly Vector3 Skin = new(0.96f, 0.78f, 0.62f);
    private static readonly Vector3 Metal = new(0.72f, 0.74f, 0.78f);
    private static readonly Vector3 DarkMetal = new(0.34f, 0.35f, 0.4f);
    private static readonly Vector3 Wood = new(0.52f, 0.34f, 0.18f);
    private static readonly Vector3 Leather = new(0.3f, 0.19f, 0.11f);
    private static readonly Vector3 Boot = new(0.2f, 0.14f, 0.1f);
    private static readonly Vector3 String = new(0.92f, 0.9f, 0.82f);

    /// <summary>Adds every piece of one figure. <paramref name="root"/> places the feet (position, turn, scale).</summary>
    public static void Emit(PieceBatch batch, FigureLook look, in FigurePose pose, in Matrix4x4 root, in FigureColors colors,
        in Matrix4x4? gun = null, bool detail = true)
    {
        // Only the turret path reads the gun matrix. When it is null, the gun sits 1.1 above the
        // root and turns with it.
        var b = new Emitter(batch, colors, detail);
        if (look.Body == FigureBody.Turret) Turret(ref b, look, root, gun ?? CreateTranslation(0, 1.1f, 0) * root, pose);
        else Humanoid(ref b, look, pose, root);
    }

    /// <summary>
    /// Carries what the pieces of one figure share, so the methods below give just shape, size,
    /// place and tint, and shading and level of detail are decided in one place.
    /// </summary>
    private ref struct Emitter(PieceBatch batch, in FigureColors colors, bool detail)
    {
        private readonly PieceBatch batch = batch;
        private readonly FigureColors colors = colors;
        private readonly bool detail = detail;

        public Vector3 Team => colors.Team;
        public Vector3 Accent => colors.Accent;

        /// <summary>
        /// Scale comes first, so the offset is measured in the frame's units; placed after the
        /// offset, the scale would stretch it too.
        /// </summary>
        public void Add(Piece p, Vector3 size, Vector3 offset, in Matrix4x4 frame, Vector3 tint) =>
            batch.Add(p, CreateScale(size) * CreateTranslation(offset) * frame, Tint(tint));

        /// <summary>
        /// The turn sits between scale and offset: the piece turns about its own origin and is then
        /// moved, and the offset itself is not turned.
        /// </summary>
        public void Add(Piece p, Vector3 size, Vector3 offset, in Matrix4x4 turn, in Matrix4x4 frame, Vector3 tint) =>
            batch.Add(p, CreateScale(size) * turn * CreateTranslation(offset) * frame, Tint(tint));

        /// <summary>A small piece a figure far away does without (boots, belts, trims, hands).</summary>
        public void Detail(Piece p, Vector3 size, Vector3 offset, in Matrix4x4 frame, Vector3 tint)
        {
            if (detail) Add(p, size, offset, frame, tint);
        }

        public void Detail(Piece p, Vector3 size, Vector3 offset, in Matrix4x4 turn, in Matrix4x4 frame, Vector3 tint)
        {
            if (detail) Add(p, size, offset, turn, frame, tint);
        }

        /// <summary>A box stretched from <paramref name="a"/> to <paramref name="b"/> in a frame.</summary>
        public void Segment(Vector3 a, Vector3 b, float thickness, in Matrix4x4 frame, Vector3 tint)
        {
            var d = b - a;
            var len = d.Length();
            // Ends that coincide give no direction, and dividing by the length would fill the
            // matrix with NaN, so nothing is added.
            if (len < 1e-5f) return;
            var dir = d / len;
            // The box is long along y, so it must be turned from up to the wanted direction. For
            // (0, 0, 1) the cross product is (1, 0, 0) and the angle Acos(0), a quarter turn about
            // x. For a vertical direction the cross product vanishes and cannot be normalised, so
            // up keeps the identity and down takes a half turn. The clamp keeps a rounded value
            // just above 1 from making Acos return NaN.
            var axis = Vector3.Cross(Vector3.UnitY, dir);
            var turn = axis.LengthSquared() < 1e-8f
                ? (dir.Y < 0 ? CreateRotationX(MathF.PI) : Identity)
                : CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(dir.Y, -1f, 1f)));
            batch.Add(Piece.Box, CreateScale(thickness, len, thickness) * turn * CreateTranslation((a + b) / 2f) * frame, Tint(tint));
        }

        private Vector3 Tint(Vector3 c)
        {
            // The order matters: shade, then grey, then flash, so a hit still whitens a grey
            // figure and a flash of 1 gives pure white even in shade.
            c *= colors.Shade;
            if (colors.Grey)
            {
                // The weights add up to 1, so colours from black to white land between 0.12 and
                // 0.67: a muted grey that reaches neither end.
                var l = c.X * 0.3f + c.Y * 0.55f + c.Z * 0.15f;
                c = new Vector3(l * 0.55f + 0.12f);
            }
            return colors.Flash > 0f ? Vector3.Lerp(c, Vector3.One, colors.Flash) : c;
        }
    }

    private static void Humanoid(ref Emitter e, FigureLook look, in FigurePose p, in Matrix4x4 root)
    {
        var bulk = look.Bulk;
        var team = e.Team;
        var accent = e.Accent;
        // Applied outside the body's lift, so the figure tips about its feet and not its hips; a
        // positive angle tips it ahead.
        var fall = CreateRotationX(p.Fall) * root;
        // The hip frame. Legs and torso both hang from it, so bob, hop and lunge carry the whole
        // figure.
        var body = CreateTranslation(0, HipHeight + p.Bob + p.Hop, p.Lunge) * fall;
        // Twist and lean pivot at the hips and leave the legs where they are.
        var torso = CreateRotationY(p.Twist) * CreateRotationX(p.Lean) * body;

        // Legs hang from the hips and swing forward with positive pitch.
        var trousers = team * 0.45f + new Vector3(0.06f);
        for (int side = -1; side <= 1; side += 2)
        {
            var swing = side < 0 ? p.LegL : p.LegR;
            // A positive turn about x carries up toward ahead, and so a hanging leg backward; the
            // minus makes positive pitch swing it forward. The arms do the same.
            var leg = CreateRotationX(-swing) * CreateTranslation(side * 0.1f * bulk, 0, 0) * body;
            e.Add(Piece.Box, new(0.15f * bulk, 0.8f, 0.17f), new(0, -0.4f, 0), leg, trousers);
            e.Detail(Piece.Box, new(0.16f * bulk, 0.12f, 0.25f), new(0, -0.79f, 0.035f), leg, Boot);
        }
        if (look.Has(FigurePart.Robe))
            e.Add(Piece.Cone, new(0.66f * bulk, 1.05f, 0.52f * bulk), new(0, -0.8f, 0), torso, team * 0.8f);

        // Bulk widens and deepens the torso but leaves its height alone, so the fixed heights of
        // neck, shoulders and gear fit any bulk.
        e.Add(Piece.Box, new(0.4f * bulk, 0.56f, 0.25f * bulk), new(0, 0.3f, 0), torso, team);
        e.Detail(Piece.Box, new(0.42f * bulk, 0.07f, 0.27f * bulk), new(0, 0.05f, 0), torso, Leather);

        // The head turns about the neck, 0.6 above the hips, and inherits the torso's twist and
        // lean.
        var head = CreateRotationY(p.HeadYaw) * CreateRotationX(p.HeadPitch) * CreateTranslation(0, 0.6f, 0) * torso;
        e.Add(Piece.Ball, new(0.3f), new(0, 0.15f, 0), head, Skin);
        // A dark band for the eyes tells which way the face looks.
        e.Detail(Piece.Box, new(0.2f, 0.035f, 0.04f), new(0, 0.17f, 0.135f), head, new Vector3(0.15f, 0.12f, 0.12f));
        Headgear(ref e, look, head, team, accent);

        // Half the torso's width plus 0.07, of which 0.06 is half the arm: at bulk 1 the arm's
        // inner face is at 0.21 and the torso's side at 0.2, so they do not intersect at rest.
        var shoulderX = 0.2f * bulk + 0.07f;
        Matrix4x4 handL = default, handR = default;
        for (int side = -1; side <= 1; side += 2)
        {
            var pitch = side < 0 ? p.ArmL : p.ArmR;
            // A positive turn about z moves a hanging arm toward +x, which is outward on the right
            // only; the left value is negated so that a positive spread opens either arm.
            var spread = side < 0 ? -p.ArmLOut : p.ArmROut;
            var arm = CreateRotationX(-pitch) * CreateRotationZ(spread) * CreateTranslation(side * shoulderX, 0.52f, 0) * torso;
            e.Add(Piece.Box, new(0.12f, 0.56f, 0.13f), new(0, -0.26f, 0), arm, team * 0.82f);
            e.Detail(Piece.Box, new(0.11f, 0.1f, 0.11f), new(0, -0.57f, 0), arm, Skin);
            if (look.Has(FigurePart.Pauldrons))
                e.Add(Piece.Dome, new(0.24f * bulk, 0.2f, 0.24f), new(0, 0.0f, 0), arm, accent);
            // The hand frame keeps the arm's axes, so its y points back to the shoulder. The two
            // passes fill both hands before the weapon step reads them.
            if (side < 0) handL = CreateTranslation(0, -0.56f, 0) * arm;
            else handR = CreateTranslation(0, -0.56f, 0) * arm;
            if (side < 0 && look.Has(FigurePart.Shield))
            {
                // The quarter turn points the disc's axis to -x, away from the body on the left
                // arm. The boss at +0.06 therefore sits on the outer side and the rim at -0.01
                // slightly inward.
                var shield = CreateRotationZ(MathF.PI / 2f) * CreateTranslation(-0.07f, -0.34f, 0.03f) * arm;
                e.Add(Piece.Rod, new(0.52f, 0.06f, 0.52f), Vector3.Zero, shield, team);
                e.Detail(Piece.Rod, new(0.56f, 0.04f, 0.56f), new(0, -0.01f, 0), shield, accent * 0.9f);
                e.Detail(Piece.Ball, new(0.12f), new(0, 0.06f, 0), shield, accent);
            }
        }

        if (look.Has(FigurePart.Cape))
        {
            // Pivots at the cape's upper edge behind the shoulders; a positive angle swings the
            // hem backward, and the constant 0.06 holds it a little out at rest.
            var cape = CreateRotationX(p.CapeLift + 0.06f) * CreateTranslation(0, 0.54f, -0.14f * bulk) * torso;
            e.Add(Piece.Box, new(0.44f * bulk, 0.86f, 0.035f), new(0, -0.43f, -0.02f), cape, team * 1.08f);
        }
        if (look.Has(FigurePart.Quiver))
        {
            var quiver = CreateRotationZ(0.45f) * CreateTranslation(0.05f, 0.12f, -0.19f * bulk) * torso;
            e.Add(Piece.Rod, new(0.13f, 0.52f, 0.13f), Vector3.Zero, quiver, Leather);
            for (int i = -1; i <= 1; i++)
                e.Detail(Piece.Box, new(0.03f, 0.12f, 0.03f), new(i * 0.03f, 0.56f, 0), quiver, accent);
        }
        // The torso's back is at -0.125 times bulk and 0.09 is half the pack's depth, so the pack
        // touches the back at any bulk.
        if (look.Has(FigurePart.Pack))
            e.Add(Piece.Box, new(0.34f * bulk, 0.42f, 0.18f), new(0, 0.33f, -0.125f * bulk - 0.09f), torso, accent);

        Weapon(ref e, look.Weapon, p, torso, handL, handR, accent);
    }

    private static void Headgear(ref Emitter e, FigureLook look, in Matrix4x4 head, Vector3 team, Vector3 accent)
    {
        // The height at which crest and halo sit, starting at the bare head's top. Later headgear
        // overwrites earlier, so the hat must stay last: helmet with hat gives 0.7, and the halo
        // then floats at 0.82 instead of 0.42.
        var top = 0.3f;
        if (look.Has(FigurePart.Helmet))
        {
            e.Add(Piece.Dome, new(0.34f), new(0, 0.15f, 0), head, Metal);
            e.Detail(Piece.Rod, new(0.36f, 0.03f, 0.36f), new(0, 0.14f, 0), head, Metal * 0.85f);
            top = 0.33f;
        }
        if (look.Has(FigurePart.Hood))
        {
            e.Add(Piece.Dome, new(0.37f, 0.4f, 0.37f), new(0, 0.12f, -0.01f), head, team * 0.55f);
            e.Detail(Piece.Cone, new(0.18f, 0.26f, 0.18f), new(0, 0.24f, -0.1f), CreateRotationX(-1.25f), head, team * 0.55f);
            top = 0.33f;
        }
        if (look.Has(FigurePart.Hat))
        {
            e.Add(Piece.Rod, new(0.5f, 0.03f, 0.5f), new(0, 0.25f, 0), head, accent * 0.7f);
            e.Add(Piece.Cone, new(0.28f, 0.46f, 0.28f), new(0, 0.26f, 0), CreateRotationX(-0.18f), head, accent);
            top = 0.7f;
        }
        if (look.Has(FigurePart.Crest))
        {
            e.Add(Piece.Box, new(0.05f, 0.13f, 0.34f), new(0, top + 0.04f, -0.03f), head, accent);
            e.Detail(Piece.Box, new(0.05f, 0.2f, 0.08f), new(0, top + 0.02f, -0.19f), CreateRotationX(-0.5f), head, accent);
        }
        if (look.Has(FigurePart.Halo))
        {
            // A ring of short bars: boxes share the crowd's one box mesh.
            const int bars = 10;
            var ring = CreateTranslation(0, top + 0.12f, 0) * head;
            for (int i = 0; i < bars; i++)
            {
                // Bars stand 36 degrees apart, each turned by its own angle so that its long side
                // follows the circle. Ten of 0.14 make 1.4 against a circumference of about 1.32,
                // so neighbours meet; a wider ring needs more or longer bars.
                var a = MathF.Tau * i / bars;
                e.Add(Piece.Box, new(0.14f, 0.03f, 0.035f), new(MathF.Sin(a) * 0.21f, 0, MathF.Cos(a) * 0.21f), CreateRotationY(a), ring, accent * 1.15f);
            }
        }
    }

    /// <summary>The weapon's long axis at rest, as a turn from the hand's "up" (toward the shoulder) forward.</summary>
    private static float RestAngle(FigurePart w) => w switch
    {
        FigurePart.Spear => -0.3f,
        FigurePart.Staff => -0.1f,
        FigurePart.Blades => 1.25f,
        _ => MathF.PI / 2f - 0.5f,
    };

    private static void Weapon(ref Emitter e, FigurePart? weapon, in FigurePose p, in Matrix4x4 torso, in Matrix4x4 handL,
        in Matrix4x4 handR, Vector3 accent)
    {
        // A look without a weapon adds nothing here.
        if (weapon is not { } w) return;
        // The gun hangs from the torso frame, not from the hands, so arm angles do not move it;
        // the hands meet it only when the pose raises them to fit.
        if (w == FigurePart.Gun)
        {
            // Held across the chest in both hands; the kick of a shot pulls it back.
            var gun = CreateTranslation(0.08f, 0.36f, 0.3f) * torso;
            e.Add(Piece.Box, new(0.11f, 0.14f, 0.55f), new(0, 0, 0.05f), gun, DarkMetal);
            e.Add(Piece.Rod, new(0.06f, 0.4f, 0.06f), new(0, 0.02f, 0.3f), CreateRotationX(MathF.PI / 2f), gun, DarkMetal * 0.8f);
            e.Detail(Piece.Box, new(0.07f, 0.16f, 0.08f), new(0, -0.12f, -0.02f), gun, Wood);
            e.Detail(Piece.Box, new(0.09f, 0.05f, 0.2f), new(0, 0.095f, 0.02f), gun, accent);
            return;
        }
        // The bow's z is turned to run along the arm, away from the shoulder. With the arm held
        // straight ahead the bow stands upright, and its tips at z -0.16 lie on the archer's side.
        if (w == FigurePart.Bow)
        {
            // In the left hand, string toward the archer; the pull bends it back to the right hand.
            var bow = CreateRotationX(MathF.PI / 2f) * handL;
            var tipUp = new Vector3(0, 0.62f, -0.16f);
            var tipDown = new Vector3(0, -0.62f, -0.16f);
            e.Segment(Vector3.Zero, new Vector3(0, 0.34f, -0.05f), 0.05f, bow, Wood);
            e.Segment(new Vector3(0, 0.34f, -0.05f), tipUp, 0.04f, bow, Wood);
            e.Segment(Vector3.Zero, new Vector3(0, -0.34f, -0.05f), 0.05f, bow, Wood);
            e.Segment(new Vector3(0, -0.34f, -0.05f), tipDown, 0.04f, bow, Wood);
            // With no draw the nock lies on the straight line between the tips, at -0.16; a draw
            // of 1 pulls it to -0.66 and the string's two halves form a V.
            var nock = new Vector3(0, 0, -0.16f - p.Draw * 0.5f);
            e.Segment(tipUp, nock, 0.012f, bow, String);
            e.Segment(nock, tipDown, 0.012f, bow, String);
            // The arrow shows only once the string is visibly pulled; it reaches from the nock to
            // 0.1 ahead of the hand, 0.76 long at full draw.
            if (p.Draw > 0.05f) e.Segment(nock, new Vector3(0, 0, 0.1f), 0.02f, bow, accent);
            return;
        }
        // A positive angle tips the weapon forward from the hand's up: a sword rests at about 1.07
        // radians, a spear at -0.3, slightly back. The pose's grip is added to that.
        var angle = RestAngle(w) + p.Grip;
        var grip = CreateRotationX(angle) * handR;
        // Pieces are laid along the grip's y, with negative offsets behind the hand. Gun and bow
        // have already returned, and a part with no case here draws nothing.
        switch (w)
        {
            case FigurePart.Sword:
                e.Detail(Piece.Rod, new(0.05f, 0.18f, 0.05f), new(0, -0.1f, 0), grip, Leather);
                e.Add(Piece.Box, new(0.22f, 0.045f, 0.07f), new(0, 0.08f, 0), grip, accent);
                e.Add(Piece.Box, new(0.075f, 0.72f, 0.025f), new(0, 0.46f, 0), grip, Metal * 1.12f);
                break;
            case FigurePart.Axe:
                e.Add(Piece.Rod, new(0.055f, 1.0f, 0.055f), new(0, -0.25f, 0), grip, Wood);
                e.Add(Piece.Box, new(0.04f, 0.24f, 0.3f), new(0, 0.62f, 0.13f), grip, Metal);
                break;
            case FigurePart.Spear:
                // Offset and length add up to the cone's offset (-0.7 + 2.0 = 1.3), so change the
                // three together.
                e.Add(Piece.Rod, new(0.045f, 2.0f, 0.045f), new(0, -0.7f, 0), grip, Wood);
                e.Add(Piece.Cone, new(0.1f, 0.3f, 0.1f), new(0, 1.3f, 0), grip, Metal * 1.1f);
                e.Detail(Piece.Box, new(0.03f, 0.12f, 0.12f), new(0, 1.22f, 0), grip, accent);
                break;
            case FigurePart.Staff:
                e.Add(Piece.Rod, new(0.055f, 1.55f, 0.055f), new(0, -0.5f, 0), grip, Wood);
                e.Add(Piece.Ball, new(0.18f), new(0, 1.1f, 0), grip, accent * 1.2f);
                break;
            case FigurePart.Blades:
                e.Add(Piece.Box, new(0.05f, 0.42f, 0.018f), new(0, 0.25f, 0), grip, Metal * 1.12f);
                // The second blade takes the same angle on the left hand, so one grip value moves
                // both.
                var left = CreateRotationX(angle) * handL;
                e.Add(Piece.Box, new(0.05f, 0.42f, 0.018f), new(0, 0.25f, 0), left, Metal * 1.12f);
                break;
        }
    }

    private static void Turret(ref Emitter e, FigureLook look, in Matrix4x4 root, in Matrix4x4 gun, in FigurePose p)
    {
        // Base, ring and post use the root frame and stay put while the pieces in the gun frame
        // aim.
        e.Add(Piece.Rod, new(1.0f, 0.3f, 1.0f), Vector3.Zero, root, DarkMetal);
        e.Add(Piece.Rod, new(1.04f, 0.08f, 1.04f), new(0, 0.26f, 0), root, e.Team);
        e.Add(Piece.Rod, new(0.28f, 0.85f, 0.28f), new(0, 0.3f, 0), root, DarkMetal * 1.2f);
        // Here a positive lunge is recoil: 0.1 moves housing and barrels back by 0.1 along the
        // gun's own axis, whereas a humanoid's lunge goes forward.
        var kick = -p.Lunge;
        e.Add(Piece.Box, new(0.5f, 0.36f, 0.62f), new(0, 0, kick), gun, e.Accent);
        e.Add(Piece.Box, new(0.52f, 0.08f, 0.5f), new(0, 0.2f, kick - 0.04f), gun, e.Team);
        // The paired barrels appear only with the gun part; the quarter turn lays each rod from
        // upright to pointing ahead.
        if (look.Has(FigurePart.Gun))
            for (int side = -1; side <= 1; side += 2)
                e.Add(Piece.Rod, new(0.1f, 0.75f, 0.1f), new(side * 0.13f, 0, 0.22f + kick), CreateRotationX(MathF.PI / 2f), gun, DarkMetal * 0.7f);
    }
}
