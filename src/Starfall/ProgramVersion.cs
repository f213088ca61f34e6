using System.Reflection;

namespace Starfall;

/// <summary>What --version prints: the game's version, and the commit it was built from when the build knew it.</summary>
public static class ProgramVersion
{
    /// <summary>The build's own version text ("0.1.0+1f2e3d..."), as a recording notes it.</summary>
    public static string Informational { get; } =
        typeof(ProgramVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    public static string Line { get; } = Describe(Informational == "unknown" ? null : Informational);

    /// <summary>"0.1.0+1f2e3d..." (the build adds "+commit" inside a git checkout) as "starfall 0.1.0 (commit 1f2e3d4c5b6a)".</summary>
    public static string Describe(string? informational)
    {
        if (string.IsNullOrWhiteSpace(informational)) return "starfall (version unknown)";
        int plus = informational.IndexOf('+');
        if (plus < 0) return "starfall " + informational;
        string version = informational[..plus], build = informational[(plus + 1)..];
        bool commit = build.Length >= 7 && build.All(Uri.IsHexDigit);
        return commit ? $"starfall {version} (commit {build[..Math.Min(12, build.Length)].ToLowerInvariant()})" : $"starfall {version}+{build}";
    }
}
