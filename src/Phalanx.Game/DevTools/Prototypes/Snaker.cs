/*
 * Drives a snake whose segments are placed anew on each Move, without a path of their own. Tick
 * calls Move once per held key, so two keys at right angles give a diagonal walk. With no key held
 * the chain stands still.
 */
using System.Numerics;
using Phalanx.Host.Platform;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools.Prototypes;

/// <summary>A head with cubes snapped one unit behind each other; W, A, D, S walk it, Space grows it.</summary>
public sealed class Snaker : Component
{
    public readonly List<Body> childs = new();
    public float mSpeed = 1f;

    private static readonly (HostKey Key, Vector3 Dir)[] Keys =
        { (HostKey.W, Vector3.UnitZ), (HostKey.A, -Vector3.UnitX), (HostKey.D, Vector3.UnitX), (HostKey.S, -Vector3.UnitZ) };

    protected override void Tick()
    {
        foreach (var (key, dir) in Keys)
            if (KeyInput.Held(key)) Move(dir);
        if (KeyInput.Pressed(HostKey.Space))
        {
            // The first cube goes behind the head, later ones behind the last cube.
            var tail = childs.Count > 0 ? childs[^1].body! : Transform;
            var at = tail.Position - tail.Forward;
            var cube = Shapes.Create(Host, ShapeKind.Box, "Body");
            cube.Transform.Position = at;
            childs.Add(new Body { offset = at, body = cube.Transform });
        }
    }

    public void Move(Vector3 mDir)
    {
        // Runs from the tail forward, so each segment is placed by where its predecessor stood
        // before this call.
        for (int i = childs.Count - 1; i >= 1; i--)
        {
            var before = childs[i - 1].body!;
            childs[i].body!.Position = before.Position - before.Forward;
        }
        if (childs.Count > 0) childs[0].body!.Position = Transform.Position - Transform.Forward;
        // The head moves last, since the first segment was placed from its old position.
        Transform.Position += mDir * mSpeed * Host.Clock.DeltaTime;
    }
}
