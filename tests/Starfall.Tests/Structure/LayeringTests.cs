using System.Reflection;
using System.Xml.Linq;

namespace Starfall.Tests.Structure;

/// <summary>
/// Who builds on whom: the engine on nothing of ours, the art on the engine, the game on both; none of them on the
/// window library, which only the window backend and the program may touch, so every test runs without a window.
/// </summary>
public class LayeringTests
{
    [Theory]
    [InlineData("Starfall.Engine", new string[0])]
    [InlineData("Starfall.Art", new[] { "Starfall.Engine" })]
    [InlineData("Starfall.Game", new[] { "Starfall.Engine", "Starfall.Art" })]
    public void A_project_builds_only_on_the_projects_below_it_and_never_on_the_window_library(string project, string[] below)
    {
        var file = XDocument.Load(Repo.Path($"src/{project}/{project}.csproj"));
        var declared = file.Descendants("ProjectReference")
            .Select(r => System.IO.Path.GetFileNameWithoutExtension(r.Attribute("Include")!.Value.Replace('\\', '/')));
        Assert.Equal(below.Order(), declared.Order());
        Assert.DoesNotContain(file.Descendants("PackageReference"), p => p.Attribute("Include")!.Value.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));

        // what the compiled assembly really uses, whatever the project file says
        var used = Assembly.Load(project).GetReferencedAssemblies().Select(a => a.Name!)
            .Where(n => n.StartsWith("Starfall", StringComparison.Ordinal) || n.StartsWith("Raylib", StringComparison.OrdinalIgnoreCase));
        Assert.Subset(below.ToHashSet(), used.ToHashSet());
    }

    /// <summary>The compiler keeps the fence: the banned-API analyzer runs on the game and the art, and bans the window library, the clock and System.Random there.</summary>
    [Theory]
    [InlineData("Starfall.Art")]
    [InlineData("Starfall.Game")]
    public void The_game_and_the_art_are_built_with_the_window_library_the_clock_and_system_random_banned(string project)
    {
        var file = XDocument.Load(Repo.Path($"src/{project}/{project}.csproj"));
        Assert.Contains(file.Descendants("PackageReference"), p => p.Attribute("Include")!.Value == "Microsoft.CodeAnalysis.BannedApiAnalyzers");
        Assert.Contains(file.Descendants("AdditionalFiles"), p => p.Attribute("Include")!.Value == "BannedSymbols.txt");
        var banned = File.ReadAllLines(Repo.Path($"src/{project}/BannedSymbols.txt")).Select(l => l.Split(';')[0].Trim()).ToHashSet();
        Assert.Subset(banned, new HashSet<string> { "N:Raylib_cs", "T:System.Random", "T:System.Diagnostics.Stopwatch", "P:System.DateTime.Now", "P:System.DateTime.UtcNow" });
    }

    /// <summary>The game reaches the art only through its public face: the book, the cache, the loading screen's pictures, the sounds, the icon.</summary>
    [Fact]
    public void Only_the_tests_and_the_benchmarks_see_inside_the_art()
    {
        var friends = typeof(Starfall.Art.ArtBook).Assembly.GetCustomAttributes<System.Runtime.CompilerServices.InternalsVisibleToAttribute>()
            .Select(a => a.AssemblyName);
        Assert.Subset(new HashSet<string> { "Starfall.Tests", "Starfall.Bench" }, friends.ToHashSet());
    }
}
