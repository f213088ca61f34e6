using System.Diagnostics;
using Starfall.Engine.Raylib;

namespace Starfall.Tests.Engine;

public class FontConfigTests
{
    /// <summary>The in-process lookup picks the file fc-match picks (where this machine has fontconfig at all).</summary>
    [Theory]
    [InlineData("sans-serif:bold")]
    [InlineData("serif")]
    [InlineData("monospace")]
    public void The_in_process_lookup_agrees_with_fc_match(string pattern)
    {
        string? expected = null;
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi)!;
            expected = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception) { return; } // no fontconfig here: nothing to compare
        Assert.Equal(expected, FontConfig.Match(pattern));
    }
}
