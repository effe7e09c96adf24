using Phalanx.Host.Scene;

namespace Phalanx.Game.Foundation;

/// <summary>Plain object created on first read of <see cref="Inst"/> in each run; its <see cref="Inite"/> runs once after.</summary>
public abstract class NormalSingleton<T> : InterfaceSingleton where T : NormalSingleton<T>, new()
{
    private static readonly HostSlot<T> instance = new();

    public static T Inst => instance.Value ?? Make();

    private static T Make()
    {
        // The slot is filled before Inite so that a read from inside Inite sees this object.
        var made = new T();
        instance.Value = made;
        made.Inite();
        return made;
    }

    internal static bool HasInstance => instance.Value != null;

    public virtual void Inite() { }
}
