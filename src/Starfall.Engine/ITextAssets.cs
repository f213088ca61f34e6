namespace Starfall.Engine;

/// <summary>Text packaged with the game, loaded by name ("Maps/1-01", "WorldData").</summary>
public interface ITextAssets
{
    /// <summary>The text, or null when there is no such asset or it is not valid UTF-8 (the reason goes to the log).</summary>
    string? Load(string name);

    /// <summary>
    /// The text, or null with why ("is missing", "is not valid UTF-8 at byte 5"), said of the asset's file;
    /// nothing is logged, so the caller says it once, in its own terms.
    /// </summary>
    string? Load(string name, out string why)
    {
        string? text = Load(name);
        why = text == null ? "is missing" : "";
        return text;
    }
}

public sealed class NoTextAssets : ITextAssets
{
    public string? Load(string name) => null;
}
