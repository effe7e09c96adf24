namespace Phalanx.Host.Physics;

/// <summary>Which colliders a query reports.</summary>
public enum TriggerQuery { Include, Ignore }
