namespace Starfall.Engine.Raylib;

/// <summary>One font face of the game: what it is for, and where it comes from.</summary>
public sealed record FontFace(string Role, string Package, string File, string Pattern)
{
    /// <summary>The file's name in a package's fonts folder.</summary>
    public string FileName => Path.GetFileName(File);
}

/// <summary>
/// The game's font faces, read from the list built into this assembly (fonts.txt, which the package script reads
/// too). A packaged game finds each in the fonts folder beside the program, so it looks the same on every system;
/// a checkout asks fontconfig.
/// </summary>
public static class FontFaces
{
    /// <summary>The folder beside the program that a package puts the faces in.</summary>
    public const string PackagedFolder = "fonts";

    public static IReadOnlyList<FontFace> All { get; } = Parse(ReadList());

    /// <summary>The face of the game's text.</summary>
    public static FontFace Body => All.First(f => f.Role == "body");

    /// <summary>The face's file: the packaged copy in <paramref name="programFolder"/> when there is one, else fontconfig's match; null when neither has it.</summary>
    public static string? Locate(FontFace face, string programFolder)
    {
        string packaged = Path.Combine(programFolder, PackagedFolder, face.FileName);
        if (System.IO.File.Exists(packaged)) return packaged;
        return FontConfig.Match(face.Pattern) is string found && Path.GetExtension(found).ToLowerInvariant() is ".ttf" or ".otf" && System.IO.File.Exists(found)
            ? found : null;
    }

    /// <summary>The face's file for this program.</summary>
    public static string? Locate(FontFace face) => Locate(face, AppContext.BaseDirectory);

    /// <summary>The list's lines: blank lines and # comments skipped, four fields a line, separated by spaces.</summary>
    internal static List<FontFace> Parse(string text)
    {
        var faces = new List<FontFace>();
        foreach (string raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            var f = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (f.Length != 4) throw new FormatException($"fonts.txt: '{line}' has {f.Length} fields, not 4");
            faces.Add(new FontFace(f[0], f[1], f[2], f[3]));
        }
        return faces;
    }

    static string ReadList()
    {
        using var s = typeof(FontFaces).Assembly.GetManifestResourceStream("Starfall.Engine.Raylib.fonts.txt")
            ?? throw new InvalidOperationException("the font list is missing from the build");
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }
}
