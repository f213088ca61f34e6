using System.Diagnostics;
using Starfall.Engine.Raylib;

namespace Starfall.Tests.Engine;

public class FontConfigTests
{
    /// <summary>The in-process lookup picks the file fc-match picks. Without fc-match there is nothing to compare with: the run says so as a skip.</summary>
    [WithFcMatchTheory]
    [InlineData("sans-serif:bold")]
    [InlineData("serif")]
    [InlineData("monospace")]
    public void The_in_process_lookup_agrees_with_fc_match(string pattern)
    {
        var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add("-f");
        psi.ArgumentList.Add("%{file}");
        psi.ArgumentList.Add(pattern);
        using var p = Process.Start(psi)!;
        string expected = p.StandardOutput.ReadToEnd().Trim();
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
        Assert.NotEqual("", expected);
        Assert.Equal(expected, FontConfig.Match(pattern));
    }
}

/// <summary>A theory that is skipped, with the reason, on a machine without fontconfig's fc-match.</summary>
public sealed class WithFcMatchTheoryAttribute : TheoryAttribute
{
    public WithFcMatchTheoryAttribute()
    {
        if (!OnPath("fc-match")) Skip = "fc-match is not installed (Debian: fontconfig), so there is nothing to compare the lookup with";
    }

    static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));
}
