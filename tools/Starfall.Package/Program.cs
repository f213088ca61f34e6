using Starfall.Engine.Raylib;

namespace Starfall.Package;

/// <summary>
/// What tools/package.sh takes from the game's own code:
///   fonts    the font faces, one a line: role, Debian package, file (tab-separated)
/// </summary>
public static class PackageTool
{
    const string Usage = "usage: Starfall.Package fonts";

    public static int Main(string[] args)
    {
        switch (args)
        {
            case ["fonts"]:
                foreach (var face in FontFaces.All) Console.WriteLine($"{face.Role}\t{face.Package}\t{face.File}");
                return 0;
            default:
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }
}
