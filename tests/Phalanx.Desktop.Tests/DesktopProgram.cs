using System.Diagnostics;

namespace Phalanx.Desktop.Tests;

/// <summary>The real desktop program run as its own process on the test display, its output read back.</summary>
internal static class DesktopProgram
{
    public static (int ExitCode, string Output) Run(XServer x, params string[] args) => Run(x, null, args);

    /// <summary>Runs with <paramref name="environment"/> set on top of the test's own.</summary>
    public static (int ExitCode, string Output) Run(XServer x, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var first = RunOnce(x, environment, args);
        if (first.ExitCode == 0 || !LostDisplay(first.Output)) return first;
        // The display went away under the program (another run's server on the same display number); one more
        // try on a fresh server tells that apart from a program that cannot open its window.
        x.Restart();
        var second = RunOnce(x, environment, args);
        return second.ExitCode == 0 ? second : (second.ExitCode, $"{second.Output}\n(first attempt: {first.Output})");
    }

    private static bool LostDisplay(string output) =>
        output.Contains("Failed to open display", StringComparison.Ordinal) || output.Contains("cannot be reached", StringComparison.Ordinal);

    private static (int ExitCode, string Output) RunOnce(XServer x, IReadOnlyDictionary<string, string>? environment, string[] args)
    {
        if (x.Problem != null) Assert.Fail(x.Problem);
        var dll = Path.Combine(AppContext.BaseDirectory, "Phalanx.Desktop.dll");
        var psi = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = x.Display;
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail("The desktop program did not finish within 90 s.");
        }
        p.WaitForExit();
        return (p.ExitCode, stderr.Result + stdout.Result);
    }
}
