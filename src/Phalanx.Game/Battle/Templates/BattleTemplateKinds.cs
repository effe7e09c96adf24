using Phalanx.Game.Battle.Combat;
using Phalanx.Game.Battle.Figures;
using Phalanx.Host.Templates;

namespace Phalanx.Game.Battle.Templates;

/// <summary>The battle's template kinds: units, bullets, effects, turrets, pickups, hazards and skill objects.</summary>
public static class BattleTemplateKinds
{
    public static void RegisterAll(TemplateLibrary library)
    {
        library.Register(new UnitTemplateBuilder());
        library.Register(new BulletTemplateBuilder());
        library.Register(new EffectTemplateBuilder());
        library.Register(new TurretTemplateBuilder());
        library.Register(new ParticleAtlasTemplateBuilder());
        library.Register(new FigureTemplateBuilder());
        foreach (var b in PickupTemplateBuilder.All()) library.Register(b);
    }

    /// <summary>The trajectory of a loaded bullet template, or null when the name is not a bullet.</summary>
    public static EBulletTrajectory? TrajectoryOf(string name) =>
        TemplateLibrary.Current.Get(name) is BulletTemplateBuilder.Template t ? t.Settings.TrajectoryType : null;
}
