using System.Numerics;
using Phalanx.Game.Battle;
using Phalanx.Game.Battle.Combat;
using Phalanx.Host.Platform;

namespace Phalanx.Game.DevTools.Scenes;

/// <summary>A battle unit that fires its weapon at its target on 2 and stops it on 1.</summary>
public sealed class CommonEmitter : BattleUnit
{
    public BulletEmitter? Emitter;
    public BattleUnit? Target;

    protected override void Tick()
    {
        base.Tick();
        if (Emitter == null) return;
        if (KeyInput.Pressed(HostKey.Alpha1)) Emitter.StopShoot();
        if (KeyInput.Pressed(HostKey.Alpha2))
        {
            var damage = new DamageData { DamageValue = 100, ValueOrPercentage = true, IsCrited = false, Source = this, IsFromSkill = false };
            Emitter.Shoot(Vector3.Zero, damage, Target, Vector3.Zero, false, true);
        }
    }
}
