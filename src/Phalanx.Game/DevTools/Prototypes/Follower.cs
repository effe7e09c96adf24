using System.Globalization;
using System.Numerics;
using Phalanx.Host.DevGui;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Physics;
using Phalanx.Host.Platform;
using Phalanx.Host.Presentation;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools.Prototypes;

/// <summary>
/// Square rings of slots (8, 16 and 24) round its own object, front edge first; Space adds a capsule of a random
/// priority, and the capsules are dealt out again so the lowest priorities stay nearest the centre.
/// </summary>
public sealed class Follower : Component
{
    public const string BornPointButton = " REST  BORN POINT";
    private static readonly int[] FlowCounts = { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 17, 21, 24, 25, 28, 31, 37, 44, 48 };

    private static readonly LiveSlot<Follower> live = new();

    /// <summary>The started ring of the current run, or none.</summary>
    public static Follower? instance => live.Value;

    public int idx;
    public int mRow = 3;
    public float gap = 1.5f;
    public readonly List<UPPoint> bpoints = new();
    public readonly List<PlayerFW> players = new();
    public readonly List<PlayerFW> players1 = new(), players2 = new(), players3 = new();

    /// <summary>Set by the movement prototype; the ring itself does not read them.</summary>
    public Vector3 Target;
    public NBPoint? point;
    public RigidBody? RB;
    public float Velocity;

    protected override void OnStart()
    {
        foreach (var n in FlowCounts)
        {
            var flow = Math.Clamp(((int)MathF.Floor(MathF.Sqrt(n)) - 1) / 2, 0, 2);
            HostLog.Info("COUNT : " + n.ToString(CultureInfo.InvariantCulture) + "   FLOW :" + flow.ToString(CultureInfo.InvariantCulture));
        }
        live.Set(this);
    }

    protected override void OnDestroyed() => live.Forget(this);

    protected override void OnDrawMenu()
    {
        if (Host.Gui.Button(new GuiRect(20, 20, 320, 80), BornPointButton)) OnInitBornPoints();
    }

    /// <summary>Adds another set of 48 slots with their marker cubes (earlier sets stay), highest priority first.</summary>
    public void OnInitBornPoints()
    {
        int back = 1000, front = 10000, side = 9990, rear = 990;
        var added = new List<UPPoint>();
        for (int r = 1; r <= mRow; r++)
        {
            if (r > 1)
            {
                back -= 49 * (r - 1);
                front += 49 * (r - 1);
                side += 50 + 49 * (r - 2);
                rear -= 50 + 49 * (r - 2);
            }
            void Add(int x, int z, int q) => added.Add(new UPPoint { Q = q, Row = r, Tpos = new Vector3(x, 0, z) * gap });
            Add(-r, -r, back);
            Add(r, -r, back);
            Add(-r, r, front);
            Add(r, r, front);
            for (int k = 0; k <= 2 * r - 2; k++)
            {
                int i = k - (r - 1), s = (r - 1) - k;
                Add(i, r, front);
                var sideQ = i <= 0 ? side - k : rear + k;
                Add(-r, s, sideQ);
                Add(r, s, sideQ);
                Add(i, -r, back);
            }
        }
        bpoints.AddRange(added);
        SortByQ(bpoints);
        foreach (var p in added)
        {
            var marker = Shapes.Create(Host, ShapeKind.Box, "Q ." + p.Q.ToString(CultureInfo.InvariantCulture), Transform);
            marker.Transform.LocalPosition = p.Tpos;
            marker.Transform.LocalScale = new Vector3(0.3f);
        }
    }

    private static void SortByQ(List<UPPoint> list)
    {
        var sorted = list.OrderByDescending(p => p.Q).ToList();
        list.Clear();
        list.AddRange(sorted);
    }

    private static void SortByQ(List<PlayerFW> list)
    {
        var sorted = list.OrderByDescending(p => p.Q).ToList();
        list.Clear();
        list.AddRange(sorted);
    }

    protected override void Tick()
    {
        if (KeyInput.Pressed(HostKey.Space)) AddActorNew(MakeCapsule());
        var k = Math.Clamp(Host.Clock.DeltaTime * 3f, 0f, 1f);
        foreach (var list in new[] { players, players1, players2, players3 })
            foreach (var p in list)
            {
                if (p.Self == null || p.CURPoint == null) continue;
                p.Self.Position = Vector3.Lerp(p.Self.Position, Transform.TransformPoint(p.CURPoint.Tpos), k);
            }
    }

    public PlayerFW MakeCapsule(int? q = null)
    {
        var player = new PlayerFW { Q = q ?? 100 * RandomStreams.Rules.Range(1, 4) };
        var name = "P : " + player.Q.ToString(CultureInfo.InvariantCulture) + " Q : " + idx.ToString(CultureInfo.InvariantCulture) + ":";
        player.Self = Shapes.Create(Host, ShapeKind.Capsule, name).Transform;
        player.Self.Position = Transform.Position;
        idx++;
        return player;
    }

    /// <summary>Deals the rings out again with the new capsule: the highest priorities go to the outer rings.</summary>
    public void AddActorNew(PlayerFW player)
    {
        players.Add(player);
        SortByQ(players);
        foreach (var p in bpoints) p.isUsing = false;
        int n = players.Count;
        var order = new List<(int From, int To, int Row)>();
        if (n > 24) { order.Add((n - 24, n - 9, 2)); order.Add((n - 8, n - 1, 1)); order.Add((0, n - 25, 3)); }
        else if (n >= 9) { order.Add((n - 8, n - 1, 1)); order.Add((0, n - 9, 2)); }
        else order.Add((0, n - 1, 1));
        foreach (var (from, to, row) in order)
            for (int i = from; i <= to; i++)
            {
                var offered = GetPoint(row, true);
                if (offered == null) players[i].CURPoint = null;
                players[i].UpadatePoint(offered);
            }
    }

    /// <summary>The highest-priority free slot of a ring (the lowest with <paramref name="front"/> false), or none.</summary>
    public UPPoint? GetPoint(int row, bool front)
    {
        if (front)
        {
            for (int i = 0; i < bpoints.Count; i++)
                if (bpoints[i].Row == row && !bpoints[i].isUsing) return bpoints[i];
        }
        else
        {
            for (int i = bpoints.Count - 1; i >= 0; i--)
                if (bpoints[i].Row == row && !bpoints[i].isUsing) return bpoints[i];
        }
        // Before the slots exist, or past the 48th capsule, a capsule stands where it is.
        HostLog.Warning("ERROR: ring " + row.ToString(CultureInfo.InvariantCulture) + " has no free slot");
        return null;
    }

    public static int GetRowNum(int n) => n > 24 ? 3 : n < 9 ? 1 : 2;

    /// <summary>The other way to fill the rings: each ring keeps its own list, and a newcomer pushes down the ring.</summary>
    public void AddActor(PlayerFW player)
    {
        if (players1.Count + players2.Count + players3.Count >= 48) return;
        SortByQ(players1);
        SortByQ(players2);
        SortByQ(players3);
        var handed = AddPlayerToPlayers2(player, players1, 8, 1);
        if (handed != null) handed = AddPlayerToPlayers2(handed, players2, 16, 2);
        if (handed != null) AddPlayerToPlayers2(handed, players3, 24, 3);
    }

    private static void Take(PlayerFW player, UPPoint? slot)
    {
        player.CURPoint = slot;
        if (slot != null) slot.isUsing = true;
    }

    /// <summary>Puts a capsule into one ring's list; returns the capsule handed on to the next ring, if any.</summary>
    public PlayerFW? AddPlayerToPlayers2(PlayerFW player, List<PlayerFW> ring, int max, int row)
    {
        PlayerFW? handed = null;
        var p = GetPoint(row, true);
        if (ring.Count == 0)
        {
            Take(player, p);
            ring.Add(player);
        }
        else if (ring.Count < max)
        {
            int i = ring.FindIndex(m => m.Q < player.Q);
            if (i < 0 || p == null || ring[i].CURPoint == null || p.Q >= ring[i].CURPoint!.Q)
                Take(player, p);
            else
            {
                // Everyone from the first weaker member on moves one slot down the line; the last takes the free one.
                var slots = ring.Select(m => m.CURPoint).ToList();
                player.CURPoint = slots[i];
                for (int k = i; k < ring.Count - 1; k++) ring[k].CURPoint = slots[k + 1];
                Take(ring[^1], p);
            }
            ring.Add(player);
        }
        else
        {
            var next = row < mRow ? GetPoint(row + 1, true) : null;
            int i = next == null ? -1 : ring.FindIndex(m => m.Q < player.Q && m.CURPoint != null && m.CURPoint.Q > next.Q);
            if (i < 0) handed = player;
            else
            {
                var slots = ring.Select(m => m.CURPoint).ToList();
                player.CURPoint = slots[i];
                for (int k = i; k >= 1; k--) ring[k].CURPoint = slots[k - 1];
                handed = ring[0];
                ring.RemoveAt(0);
                ring.Add(player);
            }
        }
        SortByQ(ring);
        return handed;
    }
}
