using System.Numerics;

namespace Phalanx.Host.Scene;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // One clock for every transform of every host (hosts run side by side in tests), so that a stamp taken from it
    // orders any two changes. A pose computed at clock value v is still right while no transform up its parent chain
    // has a stamp above v.
    private static long changeClock;

    internal Transform(SceneObject owner) => SceneObject = owner;

    /// <summary>Clock value of this transform's last change of its own position, rotation, scale or parent.</summary>
    internal long ChangeStamp { get; private set; } = Interlocked.Increment(ref changeClock);

    /// <summary>The present value of the change clock: every later change stamps above it.</summary>
    public static long ChangeClock => Interlocked.Read(ref changeClock);

    /// <summary>Whether this transform or one above it changed after clock value <paramref name="since"/>.</summary>
    public bool ChangedSince(long since)
    {
        for (var t = this; t != null; t = t.Parent)
            if (t.ChangeStamp > since) return true;
        return false;
    }

    private void Touch() => ChangeStamp = Interlocked.Increment(ref changeClock);

    private ITransformWatcher? watcher;
    private int watchSlot;

    /// <summary>Has <paramref name="w"/> told, with <paramref name="slot"/>, of every later change of this transform's
    /// own position or parent (one watcher at a time; null stops it). A parent's own moves are not told.</summary>
    public void Watch(ITransformWatcher? w, int slot)
    {
        watcher = w;
        watchSlot = slot;
    }

    private void Moved() => watcher?.Moved(this, watchSlot);

    public SceneObject SceneObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int ChildCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>Room for <paramref name="count"/> children, made ahead for an object that takes them mid-game.</summary>
    public void ReserveChildren(int count) => children.EnsureCapacity(count);

    public Vector3 LocalPosition { get => localPosition; set { localPosition = value; Touch(); Moved(); } }
    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = value.LengthSquared() < 1e-12f || float.IsNaN(value.W) ? Quaternion.Identity : Quaternion.Normalize(value);
            Touch();
        }
    }
    public Vector3 LocalScale { get => localScale; set { localScale = value; Touch(); } }

    /// <summary>Local rotation as Euler angles in degrees (x pitch, y yaw, z roll), yaw about the up axis.</summary>
    public Vector3 LocalEulerAngles
    {
        get => ToEuler(localRotation);
        set => LocalRotation = FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => ToEuler(Rotation);
        set => Rotation = FromEuler(value);
    }

    public Vector3 Position
    {
        get => Parent == null ? localPosition : Parent.TransformPoint(localPosition);
        set
        {
            localPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
            Touch();
            Moved();
        }
    }

    public Quaternion Rotation
    {
        get => Parent == null ? localRotation : Quaternion.Normalize(Parent.Rotation * localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>Product of the scales up the parent chain (no shear).</summary>
    public Vector3 LossyScale => Parent == null ? localScale : Parent.LossyScale * localScale;

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set
        {
            if (value.LengthSquared() < 1e-12f) return;
            Rotation = LookRotation(Vector3.Normalize(value));
        }
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * localScale, localRotation) + localPosition;
        return Parent == null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent == null ? world : Parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation));
        return new Vector3(Div(p.X, localScale.X), Div(p.Y, localScale.Y), Div(p.Z, localScale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void LookAt(Vector3 worldTarget)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() > 1e-12f) Forward = dir;
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Re-parents this transform; with <paramref name="keepWorld"/> the world pose stays where it is.</summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("A transform cannot be parented to its own descendant.");
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        Parent?.children.Remove(this);
        Parent = parent;
        parent?.children.Add(this);
        Touch();
        Moved();
        SceneObject.RefreshHierarchy();
        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            var ps = parent?.LossyScale ?? Vector3.One;
            localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            Touch();
        }
        SceneObject.OnParentChanged();
    }

    /// <summary>Finds a descendant by a slash-separated path of child names ("A/B/C").</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var c in current.children)
                if (c.SceneObject.Name == part) { next = c; break; }
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Depth-first search of all descendants for the first with this name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var c in children)
        {
            if (c.SceneObject.Name == name) return c;
            var d = c.FindDeep(name);
            if (d != null) return d;
        }
        return null;
    }

    public int GetSiblingIndex() => Parent?.children.IndexOf(this) ?? SceneObject.Scene?.RootIndex(SceneObject) ?? 0;

    internal void DetachFromParent()
    {
        Parent?.children.Remove(this);
        Parent = null;
        Touch();
        Moved();
        SceneObject.RefreshHierarchy();
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    /// <summary>Rotation whose forward (+Z) points along <paramref name="forward"/>, keeping +Y up.</summary>
    public static Quaternion LookRotation(Vector3 forward)
    {
        var yaw = MathF.Atan2(forward.X, forward.Z);
        var horiz = MathF.Sqrt(forward.X * forward.X + forward.Z * forward.Z);
        var pitch = -MathF.Atan2(forward.Y, horiz);
        return Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f);
    }

    public static Quaternion FromEuler(Vector3 degrees)
    {
        const float d2r = MathF.PI / 180f;
        return Quaternion.CreateFromYawPitchRoll(degrees.Y * d2r, degrees.X * d2r, degrees.Z * d2r);
    }

    public static Vector3 ToEuler(Quaternion q)
    {
        const float r2d = 180f / MathF.PI;
        // Inverse of CreateFromYawPitchRoll (yaw about Y, pitch about X, roll about Z).
        var sinp = 2f * (q.W * q.X - q.Y * q.Z);
        float pitch = MathF.Abs(sinp) >= 1f ? MathF.CopySign(MathF.PI / 2f, sinp) : MathF.Asin(sinp);
        float yaw = MathF.Atan2(2f * (q.W * q.Y + q.X * q.Z), 1f - 2f * (q.X * q.X + q.Y * q.Y));
        float roll = MathF.Atan2(2f * (q.W * q.Z + q.X * q.Y), 1f - 2f * (q.X * q.X + q.Z * q.Z));
        return new Vector3(Wrap(pitch * r2d), Wrap(yaw * r2d), Wrap(roll * r2d));
    }

    private static float Wrap(float deg)
    {
        deg %= 360f;
        return deg < 0f ? deg + 360f : deg;
    }
}
