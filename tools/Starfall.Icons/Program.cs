using Starfall.Engine;
using Starfall.Engine.Raylib;
using Starfall.Game.Art;

// Writes the program's icon, the same pictures the window shows: at each size into the desktop's icon layout
// under a share folder, or as a Windows icon file.
//   dotnet run --project tools/Starfall.Icons -- SHARE_DIR
//   dotnet run --project tools/Starfall.Icons -- --ico FILE
const string Usage = "usage: Starfall.Icons SHARE_DIR   (writes SHARE_DIR/icons/hicolor/NxN/apps/starfall.png)\n"
    + "       Starfall.Icons --ico FILE (writes a Windows icon file)";
Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
var log = new DebugLog();
if (args is ["--ico", var ico])
{
    if (!WindowIcon.WriteIco(AppIcon.Make, ico, log))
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
