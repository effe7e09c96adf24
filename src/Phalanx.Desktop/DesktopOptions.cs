using System.Globalization;
using Phalanx.Host.Diagnostics;

namespace Phalanx.Desktop;

/// <summary>The desktop command line: --scene NAME, --data DIR, --timing, and for tests --screenshot FILE --frames N.</summary>
public sealed record DesktopOptions
{
    public string? Scene { get; init; }
    public string? DataDir { get; init; }
    public string? Screenshot { get; init; }

    /// <summary>Taps through the start screen, prints the start-up's figures and ends.</summary>
    public bool Timing { get; init; }

    /// <summary>Frames to run before the screenshot is taken and the program ends.</summary>
    public int Frames { get; init; } = 3;

    /// <summary>Reads the arguments; a malformed or unknown one is a warning line and is skipped.</summary>
    public static DesktopOptions Parse(IReadOnlyList<string> args)
    {
        var o = new DesktopOptions();
        for (int i = 0; i < args.Count; i++)
        {
            var a = args[i];
            string? Value()
            {
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                HostLog.Warning($"Option {a} needs a value; it is ignored.");
                return null;
            }
            switch (a)
            {
                case "--scene": o = o with { Scene = Value() ?? o.Scene }; break;
                case "--data": o = o with { DataDir = Value() ?? o.DataDir }; break;
                case "--screenshot": o = o with { Screenshot = Value() ?? o.Screenshot }; break;
                case "--timing": o = o with { Timing = true }; break;
                case "--frames":
                    var v = Value();
                    if (v == null) break;
                    if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0) o = o with { Frames = n };
                    else HostLog.Warning($"--frames wants a whole number above 0, not '{v}'; it is ignored.");
                    break;
                default:
                    HostLog.Warning($"Unknown option '{a}' is ignored.");
                    break;
            }
        }
        return o;
    }
}
