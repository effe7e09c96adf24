using Phalanx.Host.Resources;

namespace Phalanx.Game.Config;

/// <summary>Small JSON assets named after their type ("BuildData", "BloodResConfig").</summary>
public static class LoadConfigData
{
    /// <summary>A new T from the text resource named after T, or null when it is missing or unreadable.</summary>
    public static T? LoadDataByResources<T>() where T : class, new()
    {
        var asset = ResourceStore.Current.Load(typeof(T).Name);
        if (asset == null) return null;
        // Keys the type lacks set nothing, as for any JSON record; the content compiler rejects them at build time.
        return JsonAssets.TryParse<T>(asset.Text, JsonAssets.LenientOptions, out var value, out _) ? value : null;
    }
}
