using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Starfall.Art;
using Starfall.Engine;
using Starfall.Engine.Raylib;

namespace Starfall.Package;

/// <summary>
/// What tools/package.sh takes from the game's own code:
///   fonts                the font faces, one a line: role, Debian package, file (tab-separated)
///   pictures PROGRAM_DIR the art book and the loading screen's page, drawn and packed for the build published
///                        in PROGRAM_DIR (named after its assemblies, which trimming makes anew), so its first
///                        start reads them instead of drawing them
/// </summary>
public static class PackageTool
{
    const string Usage = "usage: Starfall.Package fonts | pictures PROGRAM_DIR";

    public static int Main(string[] args)
    {
        switch (args)
        {
            case ["fonts"]:
                foreach (var face in FontFaces.All) Console.WriteLine($"{face.Role}\t{face.Package}\t{face.File}");
                return 0;
            case ["pictures", var dir]:
                return Pictures(dir);
            default:
                Console.Error.WriteLine(Usage);
                return 2;
        }
    }

    static int Pictures(string dir)
    {
        string version;
        try { version = ArtCache.VersionOf(ModuleId(Path.Combine(dir, "Starfall.Art.dll")), ModuleId(Path.Combine(dir, "Starfall.Engine.dll"))); }
        catch (Exception e) when (e is IOException or BadImageFormatException or InvalidOperationException)
        {
            Console.Error.WriteLine($"Starfall.Package: {dir} holds no published game: {e.Message}");
            return 1;
        }
        var book = ArtBook.Plan();
        var pixels = book.Draw(Environment.ProcessorCount);
        foreach (var p in pixels) Picture.Premultiply(p.Pixels, p.Pixels);
        var loading = LoadingArt.Shared;
        bool ok = Keep(book.Pages, pixels, ArtCache.AtlasFileName(version), dir, version)
            && Keep(loading.Pages, loading.Draw(), ArtCache.LoadingArtFileName(version), dir, version);
        return ok ? 0 : 1;
    }

    /// <summary>Writes the pages as the cache keeps them, then packs that file into the program's folder.</summary>
    static bool Keep(IReadOnlyList<TexturePage> pages, IReadOnlyList<Picture> pixels, string name, string dir, string version)
    {
        string plain = Path.Combine(Path.GetTempPath(), $"{name}.{Environment.ProcessId}");
        string packed = Path.Combine(dir, name + ArtCache.PackSuffix);
        try
        {
            if (!ArtCache.Write(pages, pixels, plain, version, out string? why) || !ArtCache.Pack(plain, packed, out why))
            {
                Console.Error.WriteLine($"Starfall.Package: could not keep {name}: {why}");
                return false;
            }
            Console.WriteLine($"{packed}: {new FileInfo(plain).Length / 1024} KiB packed into {new FileInfo(packed).Length / 1024} KiB");
            return true;
        }
        finally { File.Delete(plain); }
    }

    static Guid ModuleId(string assembly)
    {
        using var file = File.OpenRead(assembly);
        using var pe = new PEReader(file);
        var md = pe.GetMetadataReader();
        return md.GetGuid(md.GetModuleDefinition().Mvid);
    }
}
