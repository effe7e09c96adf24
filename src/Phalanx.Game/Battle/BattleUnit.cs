using System.Numerics;
using Phalanx.Game.Config;
using Phalanx.Game.Foundation;
using Phalanx.Host.Navigation;
using Phalanx.Host.Physics;
using Phalanx.Host.Presentation;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

/// <summary>Base of everything that fights in a battle: heroes, soldiers and summoned turrets.</summary>
public class BattleUnit : Component, IVisibilityHandler
{
    public const string UnitTag = "BattleUnit";
    public const string EnvironmentTag = "Environment";
    public const int PlayerTeam = 12;

    public int Team
    {
        get => team;
        set
        {
            if (team == value) return;
            team = value;
            teamChanges.Value.Count++;
        }
    }
    private int team;

    /// <summary>Counts every change of any unit's team, so that the battle's search grid knows when the teams it
    /// filed its units under may be out of date.</summary>
    internal static long TeamChanges => teamChanges.Value.Count;

    private sealed class Changes
    {
        public long Count;
    }

    private static readonly HostState<Changes> teamChanges = new();
    public long BattleGUID = -1;
    public EUnitType UnitType;
    public int Q;
    public Transform? HitPoint;
    public Vector3[] offset =
    {
        new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(-0.5f, 0, -0.5f), new(0.5f, 0, -0.5f),
    };
    public bool isVisible;

    /// <summary>True while the unit sits in the battle's registry.</summary>
    internal bool IsRegistered;

    /// <summary>Where the battle's search grid filed the unit when it was last built.</summary>
    internal int GridSlot = -1;

    protected override void OnWake() => InitBehaviour();
    protected override void OnDestroyed() => UnitDestroy();

    /// <summary>The host reports a renderer of this object became visible or invisible.</summary>
    public void OnShown() => isVisible = true;
    public void OnHidden() => isVisible = false;

    public virtual void UnitDestroy() => BattleManager.GetSingleton()?.UnRegisterBattleUnit(this);
    public virtual void InitBehaviour() { }
    public virtual void Hurt(DamageData aDamage, EDamageTP aHitTP, Vector3 aPos) { }
    public virtual bool IsDestroy() => false;
    public virtual bool IsNeutral() => Team >= CommonData.Instance.UNATK_TEAM;
    public virtual bool IsInvincible() => false;
    public virtual bool Canbeselect() => true;
    public virtual bool CanBeAttack() => false;
    public virtual Vector3 GetHitOffsetPosition() => HitPoint?.Position ?? Vector3.Zero;

    public Vector3 Position => Transform.Position;

    /// <summary>Alive as far as the scene goes: the component and its object still exist.</summary>
    public bool Exists => !IsDestroyed && !SceneObject.IsDestroyed;

    public bool IsVisible() => isVisible || IsInView(Transform.Position);

    public bool IsInView(Vector3 p)
    {
        var cam = BattleManager.GetSingleton()?.MainCamera;
        foreach (var o in offset)
            if (SceneTools.IsInView(cam, p + o)) return true;
        return false;
    }
}
