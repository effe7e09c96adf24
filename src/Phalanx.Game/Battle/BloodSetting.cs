using Phalanx.Game.Config;
using Phalanx.Host.Scene;

namespace Phalanx.Game.Battle;

/// <summary>
/// The blood switch and the effect-replacement list: the shell's, once it runs. A battle played without
/// the shell (the battle's own tests and developer scenes) uses the values set here.
/// </summary>
public static class BloodSetting
{
    private sealed class Setting
    {
        public bool BloodOpen = true;
        public readonly Dictionary<string, string> Replacements = new();
    }

    private static readonly HostState<Setting> setting = new();

    public static bool BloodOpen
    {
        get => Phalanx.Game.App.Main.IsOnDestroy() ? Phalanx.Game.App.Main.Inst.BloodOpen : setting.Value.BloodOpen;
        set => setting.Value.BloodOpen = value;
    }

    public static Dictionary<string, string> Replacements => setting.Value.Replacements;

    public static bool NewResData(string name, out string res)
    {
        if (!Phalanx.Game.App.Main.IsOnDestroy()) return Replacements.TryGetValue(name, out res!);
        var found = Phalanx.Game.App.Main.Inst.NewResData(ResTP.VFX, name, out var n);
        res = n ?? "";
        return found;
    }
}
