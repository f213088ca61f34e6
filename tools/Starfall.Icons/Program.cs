using Starfall.Art;
using Starfall.Engine;
using Starfall.Engine.Raylib;

// Writes the program's icon at each size into the desktop's icon layout under a share folder, the same pictures
// the window shows: dotnet run --project tools/Starfall.Icons -- SHARE_DIR
if (args.Length != 1 || args[0].StartsWith('-'))
{
    Console.Error.WriteLine("usage: Starfall.Icons SHARE_DIR   (writes SHARE_DIR/icons/hicolor/NxN/apps/starfall.png)");
    return 2;
}
Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
var log = new DebugLog();
var pictures = AppIcon.Pictures();
for (int i = 0; i < pictures.Count; i++)
{
    int size = AppIcon.Sizes[i];
    string file = Path.Combine(args[0], "icons", "hicolor", $"{size}x{size}", "apps", "starfall.png");
    if (!WindowIcon.WritePng(pictures[i], file, log))
    {
        Console.Error.WriteLine($"Starfall.Icons: could not write {file}");
        return 1;
    }
    Console.WriteLine(file);
}
return 0;
