namespace Phalanx.Game.Battle;

/// <summary>Hit and death effect names under the blood setting.</summary>
public static class EffectNames
{
    /// <summary>The name to show for <paramref name="name"/>; false when nothing is shown.</summary>
    public static bool Resolve(string name, out string shown)
    {
        shown = name;
        if (BloodSetting.BloodOpen) return true;
        if (!BloodSetting.NewResData(name, out var replacement)) return true;
        shown = replacement;
        return !string.IsNullOrEmpty(replacement);
    }
}
