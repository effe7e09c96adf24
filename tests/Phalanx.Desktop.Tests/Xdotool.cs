using System.Diagnostics;

namespace Phalanx.Desktop.Tests;

/// <summary>Moves the pointer and presses keys on a test display the way a person would, through xdotool.</summary>
internal static class Xdotool
{
    /// <summary>Runs xdotool with <paramref name="args"/> on <paramref name="display"/>; what it printed.</summary>
    public static string Run(string? display, params string[] args)
    {
        var psi = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        try
        {
            using var p = Process.Start(psi)!;
            var said = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            p.WaitForExit(5000);
            return said.Wait(1000) ? said.Result : "";
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            Assert.Fail("xdotool is needed for this test (bash scripts/test.sh installs it): " + e.Message);
            return "";
        }
    }
}
