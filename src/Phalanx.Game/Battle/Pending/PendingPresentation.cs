/*
 * Keeps presentation and physics state in plain fields and lists, with little behaviour behind it.
 * The animator and audio types record what was asked of them, and the navigation agent stores a
 * destination without moving. The character controller and rigid body shift their transform
 * directly, with no collision test. Sphere colliders sit in one static list while enabled, and
 * Physics.RaycastAll walks that list, testing circles on the X-Z plane.
 */
using System.Numerics;
using Phalanx.Host.Scene;

// Stand-ins for the host's presentation and physics pieces (animator, particles, character controller,
// navigation agent, colliders and casts), until the engine layer provides them.
namespace Phalanx.Game.Battle.Pending;

public sealed class Animator : Component
{
    public readonly Dictionary<string, int> Ints = new();
    public readonly Dictionary<string, bool> Bools = new();
    public readonly Dictionary<string, float> Floats = new();
    public readonly Dictionary<string, float> ClipLengths = new();
    public float speed = 1f;
    public string CurrentState = "";
    public float NormalizedTime;

    public void SetInteger(string name, int v) => Ints[name] = v;
    /// <summary>
    /// A parameter that was never set reads as 0, and GetBool likewise gives false.
    /// </summary>
    public int GetInteger(string name) => Ints.TryGetValue(name, out var v) ? v : 0;
    public void SetBool(string name, bool v) => Bools[name] = v;
    public bool GetBool(string name) => Bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float v) => Floats[name] = v;
    public bool IsInState(string name) => CurrentState == name;
}

public sealed class ParticleSystem : Component
{
    public Vector4 StartColor = Vector4.One;
    public Vector4 StartColorMin = Vector4.One;
    public Vector4 StartColorMax = Vector4.One;
    public int StartColorMode;
    public float StartSize = 1f;
    public bool TextureSheetEnabled;
    public int TilesX = 1, TilesY = 1;
    public float StartFrame, FrameOverTime;
    public int Cycles = 1;
    public bool IsPlaying;
    public event Action? Stopped;
    public void Play() => IsPlaying = true;
    public void Clear() { }
    /// <summary>
    /// IsPlaying is cleared before the event, so handlers see a stopped system. The event is raised
    /// on every call, even if nothing was playing.
    /// </summary>
    public void Stop() { IsPlaying = false; Stopped?.Invoke(); }
}

public sealed class CharacterController : Component
{
    public void Move(Vector3 delta) => Transform.Position += delta;
}

public sealed class NavMeshAgent : Component
{
    public float speed, acceleration, stoppingDistance;
    public bool isStopped;
    public Vector3 destination;
    public Vector3 velocity;
    public bool hasPath;
    public void SetDestination(Vector3 p) { destination = p; hasPath = true; }
    public void ResetPath() { hasPath = false; }
}

/// <summary>A ground-plane circle collider; the tag is its object's tag.</summary>
public sealed class SphereCollider : Component
{
    public float Radius = 0.5f;
    public bool IsTrigger;

    internal static readonly List<SphereCollider> All = new();
    /// <summary>
    /// The check keeps a collider to one entry, since a second one would report the same hit twice.
    /// </summary>
    protected override void OnEnabled() { if (!All.Contains(this)) All.Add(this); }
    protected override void OnDisabled() => All.Remove(this);
    protected override void OnDestroyed() => All.Remove(this);
}

public sealed class BoxCollider : Component
{
    public Vector3 Center;
    public Vector3 Size = Vector3.One;
}

public readonly record struct RaycastHit(SphereCollider collider, float distance, Vector3 point);

public static class Physics
{
    /// <summary>Every collider whose circle the segment crosses, nearest first; a ray starting inside a collider misses it.</summary>
    public static List<RaycastHit> RaycastAll(Vector3 origin, Vector3 dir, float length)
    {
        var hits = new List<RaycastHit>();
        // Normalising a zero vector would give NaN, so a missing direction or length ends here
        // with no hits.
        if (dir.LengthSquared() < 1e-12f || length <= 0) return hits;
        dir = Vector3.Normalize(dir);
        // The list is static and can outlive a host, so colliders that are destroyed or belong to
        // another host are dropped before the walk.
        SphereCollider.All.RemoveAll(static c => c.IsDestroyed || c.Host != SceneHost.Current);
        foreach (var c in SphereCollider.All.ToArray())
        {
            if (!c.IsActiveAndEnabled) continue;
            var center = c.Transform.Position;
            var o = new Vector2(origin.X, origin.Z);
            if (Vector2.Distance(o, new Vector2(center.X, center.Z)) < c.Radius) continue;
            var d = new Vector2(dir.X, dir.Z);
            var dl = d.Length();
            // A nearly vertical ray has no direction on the ground, and the division below would
            // blow up.
            if (dl < 1e-6f) continue;
            // d is the flattened direction, shorter than 1 when the ray tilts, so dividing by its
            // squared length gives a distance along the full ray. With direction (0.6, 0.8, 0) and
            // a centre 3 ahead, 1.8 / 0.36 = 5, and 5 * 0.6 is 3 again.
            var along = Vector2.Dot(new Vector2(center.X, center.Z) - o, d) / (dl * dl);
            // The clamp tests the nearer end of the segment when the centre lies behind it or
            // beyond it. t marks the closest approach to the centre, not the entry into the
            // circle, and the hits are sorted by it.
            var t = Math.Clamp(along, 0f, length);
            var closest = o + d * t;
            if (Vector2.Distance(closest, new Vector2(center.X, center.Z)) <= c.Radius)
                hits.Add(new RaycastHit(c, t, origin + dir * t));
        }
        hits.Sort((a, b) => a.distance.CompareTo(b.distance));
        return hits;
    }
}

public sealed class Rigidbody : Component
{
    public Vector3 velocity;
    public bool useGravity;
    protected override void FixedTick() => Transform.Position += velocity * Host.Clock.FixedDeltaTime;
}

/// <summary>A playing sound handle.</summary>
public sealed class AudioHandle
{
    public string Id = "";
    public bool IsPlaying = true;
    public bool Destroyed;
    public void Pause(float fade) => IsPlaying = false;
    public void Play() => IsPlaying = true;
    public void Destroy() { Destroyed = true; IsPlaying = false; }
}

public static class AudioMgr
{
    public static readonly List<string> Played = new();
    public static AudioHandle PlayAttached(string id, Transform t) { Played.Add(id); return new AudioHandle { Id = id }; }
    public static void PlayAt(string id, Vector3 pos) => Played.Add(id);
}

public sealed class LineRenderer
{
    public Vector3 Start, End;
}
