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

public class FontFaceTests
{
    /// <summary>
    /// fontconfig always picks some face; a face of a family of its own that is not installed must come back as
    /// none, so its text falls back to the body face instead of quietly taking whatever was picked.
    /// </summary>
    [WithFcMatchTheory]
    [InlineData("Starfall No Such Face:bold", "Starfall No Such Face", false)]
    [InlineData("DejaVu Sans:bold", "DejaVu Sans", true)]
    [InlineData("sans-serif:bold", null, true)]
    public void A_face_of_its_own_family_is_found_only_when_that_family_is_installed(string pattern, string? family, bool found)
    {
        var face = new FontFaces.Face("test", pattern, family, "none", "/usr/share/fonts/none.ttf");
        string? file = RaylibFont.FindSystemFont(face);
        Assert.Equal(found, file != null);
        if (file != null) Assert.True(File.Exists(file), file);
    }

    [Fact]
    public void Every_face_names_the_package_that_brings_it_and_the_ci_script_installs_it()
    {
        string ci = File.ReadAllText(Path.Combine(Structure.Repo.Root, ".ci", "run"));
        string readme = File.ReadAllText(Path.Combine(Structure.Repo.Root, "README.md"));
        Assert.All(FontFaces.All, f =>
        {
            Assert.Contains(" " + f.Package + " ", ci);
            Assert.Contains(f.Package, readme);
        });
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
