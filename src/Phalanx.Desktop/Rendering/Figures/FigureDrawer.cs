using System.Numerics;
using Phalanx.Desktop.Rendering.World;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Figures;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;
using Raylib_cs;

namespace Phalanx.Desktop.Rendering.Figures;

/// <summary>
/// Draws the battle's heroes, soldiers and turrets from the figures the host registers, in the pose their animator
/// state gives, each on a soft shadow, the player's legion on a ring. It reads the units and keeps its own memory
/// of them (run cycle, last hit points for the hit flash) on the side; it never writes to the world.
/// </summary>
public sealed class FigureDrawer : IWorldDrawer, IDisposable
{
    /// <summary>How long a hit lights a figure up.</summary>
    public const float FlashSeconds = 0.18f;

    /// <summary>The shortest time from one hit flash to the next.</summary>
    public const float FlashEvery = 0.5f;

    private readonly SceneHost host;
    private readonly PieceBatch batch = new();
    // Each figure's memory has a slot, taken when the figure is made and given back when it is destroyed, so the
    // tables grow while the battle builds its people and a drawn frame never grows them.
    private readonly Dictionary<UnitFigure, int> slots = new();
    private readonly Stack<int> freeSlots = new();
    private Memory[] memory = new Memory[64];
    private int usedSlots;
    private Mark[] marks = new Mark[128];
    private int markCount;
    private FigureMeshes? meshes;
    private GroundMarks? ground;
    private readonly ComponentWatch watch;

    public FigureDrawer(SceneHost host)
    {
        this.host = host;
        watch = new ComponentWatch(host, Made, Destroyed);
    }

    private void Made(Component c)
    {
        if (c is not UnitFigure fig || slots.ContainsKey(fig)) return;
        var slot = freeSlots.Count > 0 ? freeSlots.Pop() : usedSlots++;
        slots.Add(fig, slot);
        if (slot >= memory.Length) Array.Resize(ref memory, memory.Length * 2);
        // A shadow and a ring each.
        if (marks.Length < 2 * memory.Length) Array.Resize(ref marks, 2 * memory.Length);
        memory[slot] = new Memory { Serial = fig.Serial };
        batch.Reserve(usedSlots, MostPieces);
    }

    /// <summary>The most pieces of each kind any figure is drawn with: a person with every part and, in turn, each weapon,
    /// in each motion, at full detail; or a turret.</summary>
    private static readonly int[] MostPieces = CountMostPieces();

    private static int[] CountMostPieces()
    {
        var most = new int[Enum.GetValues<Piece>().Length];
        var scratch = new PieceBatch();
        var parts = Enum.GetValues<FigurePart>();
        var dress = parts.Where(p => !FigureLook.IsWeapon(p)).ToArray();
        var looks = parts.Where(FigureLook.IsWeapon).Select(w => dress.Prepend(w).ToArray()).Append(dress)
            .Select(p => new FigureLook(FigureBody.Humanoid, p, 1f, 1f, default))
            .Append(new FigureLook(FigureBody.Turret, parts, 1f, 1f, default));
        var colors = new FigureColors(Vector3.One, Vector3.One);
        foreach (var look in looks)
            foreach (var motion in Enum.GetValues<FigureMotion>())
                foreach (var clip in new[] { 0f, 0.35f, 0.7f })
                {
                    scratch.Clear();
                    var pose = FigurePose.For(motion, clip, clip, clip, look.Weapon);
                    FigureBuilder.Emit(scratch, look, pose, Matrix4x4.Identity, colors, null, detail: true);
                    foreach (var piece in Enum.GetValues<Piece>()) most[(int)piece] = Math.Max(most[(int)piece], scratch.CountOf(piece));
                }
        return most;
    }

    private void Destroyed(Component c)
    {
        if (c is not UnitFigure fig || !slots.Remove(fig, out var slot)) return;
        memory[slot] = default;
        freeSlots.Push(slot);
    }

    /// <summary>Draw calls of the last frame (instanced meshes and the batch of ground marks).</summary>
    public int LastDraws { get; private set; }

    /// <summary>Vertices and triangles of the figures drawn in the last frame, as the driver is handed them.</summary>
    public int LastVertices => batch.LastVertices;
    public int LastTriangles => batch.LastTriangles;

    /// <summary>Figures drawn in the last frame.</summary>
    public int LastFigures { get; private set; }

    private struct Memory
    {
        public long Serial;
        public bool Known;
        public BattleUnit? Unit;
        public BattleActor? Actor;
        public Animator? Animator;
        public float Phase, LastHp, FlashAt, LastTime, Offset;
        public Vector3 LastPos;
    }

    private struct Mark
    {
        public Vector3 At;
        public float Radius;
        public bool Ring;
    }

    public void Draw(in WorldFrame f)
    {
        meshes ??= new FigureMeshes(f.Shader);
        ground ??= new GroundMarks();
        batch.Clear();
        markCount = 0;
        var figures = FigureRegistry.Of(host).Figures;
        var bm = BattleManager.GetSingleton();
        var won = bm != null && bm.Host == host && bm.IsGameEnd() && bm.mResult;
        int drawn = 0;
        for (int i = 0; i < figures.Count; i++)
        {
            var fig = figures[i];
            if (!fig.SceneObject.ActiveInHierarchy) continue;
            if (!slots.TryGetValue(fig, out var slot)) continue;
            ref var m = ref Remember(fig, ref memory[slot]);
            if (m.Unit == null || m.Unit.IsDestroyed) continue;
            var size = fig.Look.Scale * FigureBuilder.NominalHeight;
            var at = fig.Transform.Position;
            if (!f.InView(at + new Vector3(0, size * 0.5f, 0), size)) continue;
            EmitFigure(f, fig, ref m, f.Time, won);
            drawn++;
        }
        LastFigures = drawn;
        ground.Draw(marks, markCount);
        LastDraws = batch.Flush(meshes, f.Shader) + (markCount > 0 ? 1 : 0);
    }

    /// <summary>The figure's memory, filled at its first drawing, when its object is whole.</summary>
    private static ref Memory Remember(UnitFigure fig, ref Memory m)
    {
        if (m.Known) return ref m;
        var unit = fig.SceneObject.GetComponent<BattleUnit>();
        m = new Memory
        {
            Serial = m.Serial, Known = true,
            Unit = unit, Actor = unit as BattleActor, Animator = fig.SceneObject.GetComponent<Animator>(),
            LastHp = float.NaN, FlashAt = float.NegativeInfinity, LastTime = float.NaN,
            // Crowds should not breathe in step; the figure's place in the order of making keeps it the same run after run.
            Offset = (Mix((ulong)m.Serial) & 1023) / 97f,
        };
        return ref m;
    }

    private static uint Mix(ulong x)
    {
        x ^= x >> 33; x *= 0xff51afd7ed558ccdUL; x ^= x >> 33; x *= 0xc4ceb9fe1a85ec53UL; x ^= x >> 33;
        return (uint)x;
    }

    /// <summary>How tall on the canvas a figure must stand to be drawn with all its small pieces.</summary>
    public const float DetailPixels = 56f;

    private void EmitFigure(in WorldFrame f, UnitFigure fig, ref Memory m, float time, bool won)
    {
        var look = fig.Look;
        var unit = m.Unit!;
        var t = fig.Transform;
        var pos = t.Position;
        var dt = float.IsNaN(m.LastTime) ? 0f : time - m.LastTime;
        var moved = dt > 0f ? Vector3.Distance(new Vector3(pos.X, 0, pos.Z), new Vector3(m.LastPos.X, 0, m.LastPos.Z)) / dt : 0f;
        if (dt > 0f || float.IsNaN(m.LastTime)) { m.LastTime = time; m.LastPos = pos; }

        var info = m.Animator?.GetCurrentStateInfo() ?? default;
        var motion = MotionOf(info.Name);
        var neutral = unit.IsNeutral();
        var dead = motion is FigureMotion.Dead1 or FigureMotion.Dead2;
        if (won && unit.Team == BattleUnit.PlayerTeam && !dead) motion = FigureMotion.Win;
        if (motion is FigureMotion.Run or FigureMotion.RunBack && dt > 0f)
        {
            // The stride lengthens with the figure, so big ones step slower at the same speed.
            var stride = 1.6f * look.Scale;
            m.Phase += dt * MathF.Max(moved, 2.5f) / stride;
            if (m.Phase > 1000f) m.Phase -= 1000f;
        }

        var flash = 0f;
        if (m.Actor is { } actor)
        {
            var hp = actor.GetAttr(EAttrType.HP);
            // Damage over time would keep a figure white; hits flash at most every FlashEvery seconds.
            if (!float.IsNaN(m.LastHp) && hp < m.LastHp - 1e-4f && time - m.FlashAt >= FlashEvery) m.FlashAt = time;
            m.LastHp = hp;
            var since = time - m.FlashAt;
            if (since >= 0f && since < FlashSeconds) flash = 0.45f * (1f - since / FlashSeconds);
        }

        var pose = FigurePose.For(motion, time + m.Offset, m.Phase, info.NormalizedTime, look.Weapon);
        var scale = look.Scale;
        var yaw = t.Rotation;
        var feet = pos;
        Matrix4x4? gun = null;
        if (look.Body == FigureBody.Turret && fig.Gun != null)
        {
            var g = fig.Gun;
            var turretInfo = info;
            if (turretInfo.Name == "Attack") pose.Lunge = MathF.Max(0f, 1f - (turretInfo.NormalizedTime % 1f) * 4f) * 0.12f;
            gun = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(g.Rotation) * Matrix4x4.CreateTranslation(g.Position);
        }
        var root = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(yaw) * Matrix4x4.CreateTranslation(feet);
        var team = neutral ? new Vector3(0.6f, 0.6f, 0.62f) : TeamOf(m);
        var colors = new FigureColors(team, ToVector(look.Accent), flash, dead ? 0.62f : 1f);
        // Figures a few dozen pixels tall lose their smallest pieces; nobody sees a belt at that size.
        var foot = f.ToCanvas(feet);
        var head = f.ToCanvas(feet + new Vector3(0, look.Top, 0));
        var detail = foot.Z <= 0f || head.Z <= 0f || foot.Y - head.Y >= DetailPixels;
        FigureBuilder.Emit(batch, look, pose, root, colors, gun, detail);

        // The shadow fades as the body sinks, and goes with it once it is under.
        var sink = pos.Y < 0f ? Math.Clamp(1f + pos.Y / BattleActor.SinkDepth, 0f, 1f) : 1f;
        if (sink > 0.05f)
        {
            AddMark(new Vector3(pos.X, 0.03f, pos.Z), 0.5f * scale * look.Bulk * (look.Body == FigureBody.Turret ? 1.3f : 1f) * sink, ring: false);
            if (unit.Team == BattleUnit.PlayerTeam && !dead) AddMark(new Vector3(pos.X, 0.04f, pos.Z), 0.55f * scale * look.Bulk, ring: true);
        }
    }

    private static Vector3 TeamOf(in Memory m)
    {
        var c = m.Actor?.TeamColor ?? BattleActor.GetTeamColor(m.Unit!.Team);
        return new Vector3(c.X, c.Y, c.Z);
    }

    private static Vector3 ToVector(Phalanx.Host.Presentation.Color c) => new(c.R, c.G, c.B);

    private void AddMark(Vector3 at, float radius, bool ring)
    {
        if (markCount == marks.Length) Array.Resize(ref marks, marks.Length * 2);
        marks[markCount++] = new Mark { At = at, Radius = radius, Ring = ring };
    }

    /// <summary>The motion a unit's animator state plays.</summary>
    public static FigureMotion MotionOf(string state) => state switch
    {
        "MoveF" => FigureMotion.Run,
        "MoveB" => FigureMotion.RunBack,
        "Attack" => FigureMotion.Attack,
        "Dead1" => FigureMotion.Dead1,
        "Dead2" => FigureMotion.Dead2,
        "Neutral" => FigureMotion.Neutral,
        _ => FigureMotion.Idle,
    };

    public void Dispose()
    {
        watch.Dispose();
        meshes?.Dispose();
        ground?.Dispose();
    }

    /// <summary>Soft shadow discs and the player's rings, flat on the ground in one textured batch.</summary>
    private sealed class GroundMarks : IDisposable
    {
        private readonly Texture2D shadow;
        private readonly Texture2D ring;

        public GroundMarks()
        {
            shadow = Make(64, static (d) => MathF.Pow(Math.Clamp(1f - d, 0f, 1f), 1.4f) * 0.55f);
            ring = Make(64, static (d) => Math.Clamp(1f - MathF.Abs(d - 0.85f) / 0.1f, 0f, 1f));
        }

        private static unsafe Texture2D Make(int size, Func<float, float> alpha)
        {
            var img = Raylib.GenImageColor(size, size, new Raylib_cs.Color(0, 0, 0, 0));
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                {
                    var dx = (x + 0.5f) / size * 2f - 1f;
                    var dy = (y + 0.5f) / size * 2f - 1f;
                    var a = alpha(MathF.Sqrt(dx * dx + dy * dy));
                    Raylib.ImageDrawPixel(ref img, x, y, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(a * 255f)));
                }
            var tex = Raylib.LoadTextureFromImage(img);
            Raylib.UnloadImage(img);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            return tex;
        }

        public void Draw(Mark[] marks, int count)
        {
            if (count == 0) return;
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            Rlgl.DisableBackfaceCulling();
            Quads(marks, count, ring: false, shadow, new Raylib_cs.Color(0, 0, 0, 255));
            Quads(marks, count, ring: true, ring, new Raylib_cs.Color(255, 245, 200, 235));
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.EnableDepthMask();
        }

        private static void Quads(Mark[] marks, int count, bool ring, Texture2D tex, Raylib_cs.Color color)
        {
            Rlgl.SetTexture(tex.Id);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            for (int i = 0; i < count; i++)
            {
                ref var k = ref marks[i];
                if (k.Ring != ring) continue;
                var r = k.Radius;
                Rlgl.TexCoord2f(0, 0); Rlgl.Vertex3f(k.At.X - r, k.At.Y, k.At.Z - r);
                Rlgl.TexCoord2f(0, 1); Rlgl.Vertex3f(k.At.X - r, k.At.Y, k.At.Z + r);
                Rlgl.TexCoord2f(1, 1); Rlgl.Vertex3f(k.At.X + r, k.At.Y, k.At.Z + r);
                Rlgl.TexCoord2f(1, 0); Rlgl.Vertex3f(k.At.X + r, k.At.Y, k.At.Z - r);
            }
            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        public void Dispose()
        {
            Raylib.UnloadTexture(shadow);
            Raylib.UnloadTexture(ring);
        }
    }
}
