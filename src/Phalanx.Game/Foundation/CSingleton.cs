using Phalanx.Host.Scene;

namespace Phalanx.Game.Foundation;

/// <summary>Plain object created on first <see cref="GetSingleton"/> in each run; no set-up hook.</summary>
public abstract class CSingleton<T> where T : CSingleton<T>, new()
{
    private static readonly HostSlot<T> _Instance = new();

    public static T GetSingleton() => _Instance.Value ?? (_Instance.Value = new T());

    internal static bool HasInstance => _Instance.Value != null;
}
