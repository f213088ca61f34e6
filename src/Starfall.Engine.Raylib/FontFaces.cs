namespace Starfall.Engine.Raylib;

/// <summary>
/// The faces the game's text is set in, in one place: what fontconfig is asked for, the family that must come
/// back, the Debian package that brings it (the README's set-up line and the CI script install them) and the
/// file of that package that the player's packages carry. A packaged game finds each face in the fonts folder
/// beside the program, so it looks the same on every system; a checkout asks fontconfig.
/// </summary>
public static class FontFaces
{
    /// <param name="Role">what the face is for</param>
    /// <param name="Pattern">what fontconfig is asked for</param>
    /// <param name="Family">the family the face must be; null: whatever fontconfig picks will do</param>
    /// <param name="Package">the Debian package that brings it</param>
    /// <param name="File">the face's file as that package installs it, which the player's packages copy</param>
    public sealed record Face(string Role, string Pattern, string? Family, string Package, string File)
    {
        /// <summary>The file's name in a package's fonts folder.</summary>
        public string FileName => Path.GetFileName(File);
    }

    /// <summary>Body text: the desktop's bold sans-serif, whichever it is; the packages carry DejaVu's.</summary>
    public static readonly Face Body = new("body", "sans-serif:bold", null, "fonts-dejavu-core", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf");

    /// <summary>Titles, buttons and numbers: a bold geometric display face, or the body face when it is missing.</summary>
    public static readonly Face Display = new("display", "League Spartan:bold", "League Spartan", "fonts-league-spartan",
        "/usr/share/fonts/opentype/league-spartan/LeagueSpartan-Bold.otf");

    public static readonly IReadOnlyList<Face> All = [Body, Display];

    /// <summary>The folder beside the program that a package puts the faces in.</summary>
    public const string PackagedFolder = "fonts";

    /// <summary>The package's own copy of the face in <paramref name="programFolder"/>, or null in a checkout.</summary>
    public static string? Packaged(Face face, string programFolder)
    {
        string file = Path.Combine(programFolder, PackagedFolder, face.FileName);
        return System.IO.File.Exists(file) ? file : null;
    }

    /// <summary>The face's file for this program: the package's copy, else the system's; null when neither has it.</summary>
    public static string? Locate(Face face) => Packaged(face, AppContext.BaseDirectory) ?? RaylibFont.FindSystemFont(face);
}
