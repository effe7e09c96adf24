/*
 * Keeps up to 49 follower units in rows that move and turn with a leader. A key press makes a
 * shape, AddSolider files it in Groups and under its kind in actors, and RefreshGroupGrid hands
 * out new offsets relative to the leader. Tick turns those offsets into world targets before it
 * ticks the units. Groups and actors must hold the same units, so add and remove through the
 * methods here.
 */
using System.Globalization;
using System.Numerics;
using Phalanx.Host.Platform;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools.Prototypes;

/// <summary>
/// The leader of the row layout: F1-F4 add a capsule, cube, sphere or cylinder (kinds 1-4); every kind fills rows of
/// seven behind it, the rows centred on it. Up walks it forward; Down, Left and Right turn it.
/// </summary>
public sealed class UnitGridHelper : Component
{
    public const int MaxUnits = 49;
    private static readonly (HostKey Key, ShapeKind Shape, int Q)[] Adds =
        { (HostKey.F1, ShapeKind.Capsule, 1), (HostKey.F2, ShapeKind.Box, 2), (HostKey.F3, ShapeKind.Sphere, 3), (HostKey.F4, ShapeKind.Cylinder, 4) };

    public float Speed = 4f;
    public int maxRow = 7, maxCol = 7;
    public float gap = 1f;
    public float radius = 0.5f;
    public readonly List<TActorObj> Groups = new();
    public readonly Dictionary<int, List<TActorObj>> actors = new();
    public int[] qs = Array.Empty<int>();
    public int mTotalRow;

    protected override void Tick()
    {
        var dt = Host.Clock.DeltaTime;
        var turn = Transform.Rotation;
        // Keys are read further down, so the targets follow the leader's place and facing from
        // before this frame's input.
        foreach (var u in Groups)
            if (u.Qz != null) u.Qz.NextPos = Transform.Position + Vector3.Transform(u.Qz.Offset, turn);
        foreach (var u in Groups) u.Tick(dt);

        foreach (var (key, shape, q) in Adds)
            if (KeyInput.Pressed(key)) AddSolider(Shapes.Create(Host, shape, "Unit " + q.ToString(CultureInfo.InvariantCulture)).Transform, q);
        if (KeyInput.Held(HostKey.Up)) Transform.Position += Transform.Forward * Speed * dt;
        if (KeyInput.Held(HostKey.Down)) Transform.Forward = -Vector3.UnitZ;
        if (KeyInput.Held(HostKey.Left)) Transform.Forward = -Vector3.UnitX;
        if (KeyInput.Held(HostKey.Right)) Transform.Forward = Vector3.UnitX;
    }

    public TActorObj? AddSolider(Transform obj, int q)
    {
        // The caller has already made the shape, so one over the limit is destroyed here or it
        // would stay in the scene without a place.
        if (Groups.Count >= MaxUnits)
        {
            Host.Destroy(obj.SceneObject);
            return null;
        }
        obj.Position = Transform.Position;
        var unit = new TActorObj { Q = q, mObj = obj };
        if (!actors.TryGetValue(q, out var list)) actors[q] = list = new List<TActorObj>();
        list.Add(unit);
        Groups.Add(unit);
        RefreshGroupGrid();
        return unit;
    }

    public void RemoveFromGroup(TActorObj unit)
    {
        Groups.Remove(unit);
        if (actors.TryGetValue(unit.Q, out var list)) list.Remove(unit);
        RefreshGroupGrid();
    }

    /// <summary>
    /// Adding 6 before dividing rounds up: 7 units take 1 row, 8 take 2. The leading 1 counts a row
    /// for the leader.
    /// </summary>
    public void RefreshTotalRow() => mTotalRow = 1 + actors.Values.Sum(l => (l.Count + 6) / 7);

    public void RefreshGroupGrid()
    {
        foreach (var q in actors.Where(kv => kv.Value.Count == 0).Select(kv => kv.Key).ToList()) actors.Remove(q);
        qs = actors.Keys.OrderBy(q => q).ToArray();
        // GetPoint reads mTotalRow, so it must be current before the loop below asks for places.
        RefreshTotalRow();
        int row = 0;
        foreach (var q in qs)
        {
            var list = actors[q];
            for (int start = 0; start < list.Count; start += 7, row++)
            {
                int inRow = Math.Min(7, list.Count - start);
                for (int col = 0; col < inRow; col++) list[start + col].UpdatePoint(GetPoint(row, col, inRow));
            }
        }
        mTotalRow = row + 1;
    }

    /// <summary>A place in a row of <paramref name="aTotal"/>, each row centred on the leader's axis, the rows on the leader.</summary>
    public QuanZPos GetPoint(int aRow, int aCol, int aTotal)
    {
        // With three unit rows t is 4, so rows 0, 1 and 2 lie at 0.5, -0.5 and -1.5 gaps along z;
        // three units in a row lie at -1, 0 and 1 gaps along x.
        float t = mTotalRow;
        return new QuanZPos { Offset = new Vector3(gap * (aCol - (aTotal - 1) / 2f), 0f, gap * ((t - 1f) / 2f - (aRow + 1))) };
    }
}
