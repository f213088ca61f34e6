using Starfall.Art;
using Starfall.Engine;
using Starfall.Engine.Raylib;

namespace Starfall.Icons;

/// <summary>
/// Writes the program's icon at each size into the desktop's icon layout under a share folder, the same pictures
/// the window shows: dotnet run --project tools/Starfall.Icons -- SHARE_DIR
/// </summary>
public static class IconTool
{
    public static int Main(string[] args)
    {
        if (args.Length != 1 || args[0].StartsWith('-'))
        {
            Console.Error.WriteLine("usage: Starfall.Icons SHARE_DIR   (writes SHARE_DIR/icons/hicolor/NxN/apps/starfall.png)");
            return 2;
        }
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        var written = Write(args[0], new DebugLog(), out string? failed);
        foreach (var file in written) Console.WriteLine(file);
        if (failed == null) return 0;
        Console.Error.WriteLine($"Starfall.Icons: could not write {failed}");
        return 1;
    }

    /// <summary>Writes one file per size, each drawn for that size; stops at the first that cannot be written.</summary>
    public static IReadOnlyList<string> Write(string shareDir, DebugLog log, out string? failed)
    {
        var written = new List<string>();
        var pictures = AppIcon.Pictures();
        for (int i = 0; i < pictures.Count; i++)
        {
            int size = AppIcon.Sizes[i];
            string file = Path.Combine(shareDir, "icons", "hicolor", $"{size}x{size}", "apps", "starfall.png");
            if (!WindowIcon.WritePng(pictures[i], file, log))
            {
                failed = file;
                return written;
            }
            written.Add(file);
        }
        failed = null;
        return written;
    }
}
