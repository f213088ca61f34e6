namespace Starfall.Tests.Structure;

/// <summary>The checkout the tests were built from: the folder above them that holds Starfall.sln.</summary>
static class Repo
{
    public static readonly string Root = Find();

    public static string Path(string relative) => System.IO.Path.Combine(Root, relative.Replace('/', System.IO.Path.DirectorySeparatorChar));

    static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(System.IO.Path.Combine(dir.FullName, "Starfall.sln"))) return dir.FullName;
        throw new InvalidOperationException($"no Starfall.sln above {AppContext.BaseDirectory}: these tests read the checkout they were built from");
    }
}
