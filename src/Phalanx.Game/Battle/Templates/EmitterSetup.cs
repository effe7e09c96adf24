/*
 * Reads one weapon block into checked settings and later turns them into a BulletEmitter on a
 * child object of its own. Parse runs while the record is loaded and refuses weapons that lack
 * what their type needs. Create can then be called repeatedly, since it only reads the record and
 * makes a new object and emitter each time.
 */
using System.Numerics;
using Phalanx.Game.Battle.Combat;
using Phalanx.Host.Scene;
using Phalanx.Host.Templates;

namespace Phalanx.Game.Battle.Templates;

/// <summary>A weapon's settings, shared by units and turrets.</summary>
internal sealed record EmitterSetup(
    EWeapinTP WeaponTP, EDamageTP DamageTP, string Bullet, string EmitEffect, string EmitSound, bool AutoShoot,
    float AutoShootInterval, float ShootDistance, bool AreaDamage, AttackArea Area, float SectorAngle, float Length,
    float Width, string AttackVfx, string ShootSfx, EChargerTP Charger, Vector3 Position, Vector3 Rotation, float Delay)
{
    /// <summary>
    /// Callers pass this list when they open the nested weapon block, as the meteor shower does, so
    /// it must name every field that Parse reads.
    /// </summary>
    public static readonly string[] Fields =
    {
        "weapon", "damage", "bullet", "emitEffect", "emitSound", "autoShoot", "autoShootInterval", "shootDistance",
        "areaDamage", "area", "sectorAngle", "length", "width", "attackVfx", "shootSfx", "charger", "position",
        "rotation", "delay",
    };

    public static EmitterSetup Parse(TemplateFields f)
    {
        var setup = new EmitterSetup(
            f.Enum("weapon", EWeapinTP.Normal), f.Enum("damage", EDamageTP.Normal), f.String("bullet"),
            f.String("emitEffect"), f.String("emitSound"), f.Bool("autoShoot", false), f.Float("autoShootInterval", 0f),
            f.Float("shootDistance", 0f), f.Bool("areaDamage", false), f.Enum("area", AttackArea.Sector),
            f.Float("sectorAngle", 0f), f.Float("length", 0f), f.Float("width", 0f), f.String("attackVfx"),
            f.String("shootSfx"), f.Enum("charger", EChargerTP.NOCharger), f.Vec("position", Vector3.Zero),
            f.Vec("rotation", Vector3.Zero), f.Float("delay", 0f));
        // The weapon types that fire a bullet. All others count as hit-scan or area weapons and
        // need no bullet, so a new bullet-firing type has to be added here to have its bullet
        // checked.
        var shoots = setup.WeaponTP is EWeapinTP.Normal or EWeapinTP.Laser or EWeapinTP.Projectile_One_XYZ
            or EWeapinTP.Projectile_One_XZ or EWeapinTP.Projectile_Two_XZ;
        // The weapon defaults to Normal, so an empty block fails here for want of a bullet.
        if (shoots && setup.Bullet.Length == 0) throw new TemplateFormatException($"{f.Where}: a {setup.WeaponTP} weapon needs a 'bullet'");
        // Area damage lifts the need for a distance: with shootDistance 0 a hit-scan weapon is
        // refused, but passes once areaDamage is true.
        if (!shoots && !setup.AreaDamage && setup.ShootDistance <= 0f)
            throw new TemplateFormatException($"{f.Where}: a hit-scan weapon needs a 'shootDistance' above 0");
        if (setup.Delay < 0f) throw new TemplateFormatException($"{f.Where}: 'delay' must not be negative");
        return setup;
    }

    /// <summary>
    /// Position and Rotation are applied as local values, so they are offsets from the parent and
    /// the weapon moves along with it.
    /// </summary>
    public BulletEmitter Create(SceneHost host, Transform parent, string name)
    {
        var o = host.CreateObject(name, parent);
        o.Transform.LocalPosition = Position;
        o.Transform.LocalEulerAngles = Rotation;
        // The trajectory is looked up by the bullet's name here and not in Parse, so parsing a
        // weapon does not depend on its bullet being resolvable yet. Without a bullet it stays
        // null.
        var e = new BulletEmitter
        {
            WeaponTP = WeaponTP, DamageTP = DamageTP, BulletTemplate = Bullet, EmitEffect = EmitEffect, EmitSound = EmitSound,
            IsAutoShoot = AutoShoot, AutoShootInterval = AutoShootInterval, ShootDisance = ShootDistance,
            AreaDamage = AreaDamage, AreaTP = Area, SectorAngle = SectorAngle, Length = Length, Width = Width,
            AttackVFX = AttackVfx, ShootSFX = ShootSfx, ChargerTP = Charger,
            BulletTrajectory = Bullet.Length > 0 ? BattleTemplateKinds.TrajectoryOf(Bullet) : null,
        };
        o.AddComponent(e);
        // The attack effect hangs under the weapon from its first shot on.
        if (AttackVfx.Length > 0) o.Transform.ReserveChildren(o.Transform.ChildCount + 1);
        return e;
    }
}
