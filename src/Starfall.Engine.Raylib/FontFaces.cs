namespace Starfall.Engine.Raylib;

/// <summary>
/// The faces the game's text is set in, in one place: what fontconfig is asked for, the family that must come
/// back, and the Debian package that brings it (the README's set-up line and the CI script install them).
/// </summary>
public static class FontFaces
{
    /// <param name="Role">what the face is for</param>
    /// <param name="Pattern">what fontconfig is asked for</param>
    /// <param name="Family">the family the face must be; null: whatever fontconfig picks will do</param>
    /// <param name="Package">the Debian package that brings it</param>
    public sealed record Face(string Role, string Pattern, string? Family, string Package);

    /// <summary>Body text: the desktop's bold sans-serif, whichever it is.</summary>
    public static readonly Face Body = new("body", "sans-serif:bold", null, "fonts-dejavu-core");

    /// <summary>Titles, buttons and numbers: a bold geometric display face, or the body face when it is missing.</summary>
    public static readonly Face Display = new("display", "League Spartan:bold", "League Spartan", "fonts-league-spartan");

    public static readonly IReadOnlyList<Face> All = [Body, Display];
}
