/*
 * Reads docs/ARCHITECTURE.md and README.md from the checkout and holds what the page names against
 * the file system and, by reflection, against the loaded assemblies. Quoted takes the inline
 * backticks and TreePaths the folder drawing; the patterns then sort a quoted word into path or
 * member name, and a word that fits neither is not checked. Both page tests first demand a minimum
 * number of finds, so a change of format that blinds the reading fails instead of passing on an
 * empty list.
 */
using System.Reflection;
using System.Text.RegularExpressions;

namespace Starfall.Tests.Structure;

/// <summary>The map from behaviour to code stays true: every file, folder, type member and test it names is there.</summary>
public partial class DocsTests
{
    static readonly string Page = File.ReadAllText(Repo.Path("docs/ARCHITECTURE.md"));

    /// <summary>
    /// One type stands for each assembly searched; a member that lives in an assembly not listed
    /// here is reported as missing.
    /// </summary>
    static readonly Assembly[] Code =
    {
        typeof(Starfall.Engine.Engine).Assembly, typeof(Starfall.Art.ArtBook).Assembly,
        typeof(Starfall.Game.GameState).Assembly, typeof(Starfall.Program).Assembly, typeof(DocsTests).Assembly,
    };

    [Fact]
    public void Every_path_the_architecture_page_names_exists()
    {
        var paths = Quoted().Where(IsPath).Concat(TreePaths()).Distinct().ToList();
        Assert.True(paths.Count > 50, $"only {paths.Count} paths found on the page: the reading lost its way");
        var missing = paths.Where(p => !File.Exists(Repo.Path(p)) && !Directory.Exists(Repo.Path(p))).ToList();
        Assert.True(missing.Count == 0, "docs/ARCHITECTURE.md names paths that are not there: " + string.Join(", ", missing));
    }

    [Fact]
    public void Every_type_member_and_test_the_architecture_page_names_exists()
    {
        // The pattern allows no parentheses, so "GameState.Reset()" is cut to "GameState.Reset"
        // before the match.
        var named = Quoted().Select(q => q.EndsWith("()", StringComparison.Ordinal) ? q[..^2] : q).Where(q => MemberName().IsMatch(q)).Distinct().ToList();
        Assert.True(named.Count > 20, $"only {named.Count} names found on the page");
        const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        // Keyed by simple name, since the page gives no namespace: types that share a name are
        // tried together, and an unknown name yields an empty group, which counts as missing.
        var types = Code.SelectMany(a => a.GetTypes()).ToLookup(t => t.Name);
        var missing = named.Where(n =>
        {
            var (type, member) = (n[..n.IndexOf('.')], n[(n.IndexOf('.') + 1)..]);
            return !types[type].Any(t => t.GetMember(member, Any).Length > 0);
        }).ToList();
        Assert.True(missing.Count == 0, "docs/ARCHITECTURE.md names what the code no longer has: " + string.Join(", ", missing));
    }

    [Fact]
    public void The_readme_leads_to_the_architecture_page_from_its_layout()
    {
        var readme = File.ReadAllText(Repo.Path("README.md"));
        int layout = readme.IndexOf("\n## Layout", StringComparison.Ordinal);
        Assert.True(layout >= 0, "the README has no Layout section");
        // The search starts one past the newline that opens the Layout heading, or it would find
        // that heading again; -1 means Layout is the last section.
        int end = readme.IndexOf("\n## ", layout + 1, StringComparison.Ordinal);
        Assert.Contains("](docs/ARCHITECTURE.md)", end < 0 ? readme[layout..] : readme[layout..end]);
    }

    /// <summary>What the page quotes in backticks, outside its code blocks.</summary>
    static IEnumerable<string> Quoted() =>
        Backticked().Matches(Regex.Replace(Page, "```.*?```", "", RegexOptions.Singleline)).Select(m => m.Groups[1].Value);

    static bool IsPath(string q) => PathLike().IsMatch(q) && (q.Contains('/') || FileKinds.Contains(Path.GetExtension(q)));

    static readonly HashSet<string> FileKinds = new(StringComparer.Ordinal) { ".cs", ".csproj", ".md", ".sh", ".txt", ".xml", ".csv", ".png", ".sln", ".props" };

    /// <summary>The folders drawn in the tree: a top-level entry, and the folders that start an indented line under it.</summary>
    static IEnumerable<string> TreePaths()
    {
        // Without that heading and block the group is empty and no folder is yielded.
        var tree = Regex.Match(Page, "## Projects and folders\\s*```(.*?)```", RegexOptions.Singleline).Groups[1].Value;
        string parent = "";
        foreach (var line in tree.Split('\n'))
        {
            var words = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0) continue;
            if (!line.StartsWith(' '))
            {
                // The parent is kept for the indented lines below: "src/" followed by "
                // Starfall.Art/" yields "src/" and then "src/Starfall.Art/".
                if (words[0].EndsWith('/')) yield return parent = words[0];
                continue;
            }
            // Stops at the first word without a closing slash, so the description after the
            // folders is not read as paths.
            foreach (var w in words.TakeWhile(w => w.EndsWith('/'))) yield return parent + w;
        }
    }

    [GeneratedRegex("`([^`\\n]+)`")]
    private static partial Regex Backticked();

    [GeneratedRegex("^[A-Za-z0-9_.\\-/]+$")]
    private static partial Regex PathLike();

    [GeneratedRegex("^[A-Z][A-Za-z0-9]*\\.[A-Za-z_][A-Za-z0-9_]*$")]
    private static partial Regex MemberName();
}
