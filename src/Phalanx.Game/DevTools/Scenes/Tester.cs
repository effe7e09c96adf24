/*
 * Tries material dissolving, delayed actions and random placement from key presses. OnStart
 * gathers the materials once, and Tick either acts at once or hands a timed sequence to the scene
 * object's action runner. The dissolve steps share aDissv, which Enable_Dissolve resets and
 * Update_Dissolve lowers and writes to each gathered material.
 */
using System.Globalization;
using System.Numerics;
using Phalanx.Game.DevTools.Prototypes;
using Phalanx.Game.Foundation.Actions;
using Phalanx.Host.Diagnostics;
using Phalanx.Host.Physics;
using Phalanx.Host.Platform;
using Phalanx.Host.Presentation;
using Phalanx.Host.Randomness;
using Phalanx.Host.Scene;

namespace Phalanx.Game.DevTools.Scenes;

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
        // A material used by two renderers is listed twice, which does no harm because the
        // dissolve methods write absolute values.
        foreach (var r in renderers) mMats.AddRange(r.SharedMaterials);
    }

    public void Enable_Dissolve(bool aEnable)
    {
        // Refilled before the delayed steps run, so each start counts down from 1; switching off
        // leaves the value alone.
        if (aEnable) aDissv = 1f;
        foreach (var m in mMats)
        {
            m.SetInt("_DissToggle", aEnable ? 1 : 0);
            if (aEnable) m.SetFloat("_DissValue", 1f);
        }
    }

    public void Update_Dissolve()
    {
        // Falls by elapsed seconds, not by a fixed step: 30 calls at 1/60 s take it from 1 to
        // about 0.5.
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
        // Half the size either way from the centre: a box 4 wide and 2 high gives x within 2 and y
        // within 1, while z stays on the centre.
        var at = Transform.Position + box.Center + new Vector3(r.Range(-half.X, half.X), r.Range(-half.Y, half.Y), 0f);
        var ball = Shapes.Create(Host, ShapeKind.Sphere, "Sphere");
        ball.Transform.Position = at;
        ball.Transform.LocalScale = new Vector3(0.2f);
    }
}
