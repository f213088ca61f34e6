using Starfall.Art;
using Starfall.Engine;
using Starfall.Engine.Raylib;

namespace Starfall.Icons;

/// <summary>
/// Writes the program's icon, the same pictures the window shows: at each size into the desktop's icon layout
/// under a share folder, or as a Windows icon file.
///   dotnet run --project tools/Starfall.Icons -- SHARE_DIR
///   dotnet run --project tools/Starfall.Icons -- --ico FILE
/// </summary>
public static class IconTool
{
    const string Usage = "usage: Starfall.Icons SHARE_DIR   (writes SHARE_DIR/icons/hicolor/NxN/apps/starfall.png)\n"
        + "       Starfall.Icons --ico FILE (writes a Windows icon file)";

    public static int Main(string[] args)
    {
        Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        if (args is ["--ico", var ico])
        {
            if (!WindowIcon.WriteIco(AppIcon.Make, ico, new DebugLog()))
            {
                Console.Error.WriteLine($"Starfall.Icons: could not write {ico}");
                return 1;
            }
            Console.WriteLine(ico);
            return 0;
        }
        if (args.Length != 1 || args[0].StartsWith('-'))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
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
