namespace Starfall.Engine;

/// <summary>Text packaged with the game, loaded by name ("Maps/1-01", "WorldData").</summary>
public interface ITextAssets
{
    /// <summary>The text, or null when there is no such asset or it is not valid UTF-8 (the reason goes to the log).</summary>
    string? Load(string name);
}

public sealed class NoTextAssets : ITextAssets
{
    public string? Load(string name) => null;
}
