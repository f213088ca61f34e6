namespace Starfall.Game;

/// <summary>The hand-made levels that ship with the game, in the order they are played.</summary>
public static class ShippedLevels
{
    public static readonly string[] Names = { "1-01", "1-02", "1-03", "1-04", "2-01", "2-02", "3-01", "3-02" };

    public static Player Make(int index)
    {
        var name = Names[Math.Clamp(index, 0, Names.Length - 1)];
        return new Player { Name = name, Level = GameBoot.LevelNumber(name), UnLocked = true };
    }

    /// <summary>The level after this one; the last one leads back to the first.</summary>
    public static Player After(Player? current)
    {
        int i = current?.Name == null ? -1 : Array.IndexOf(Names, current.Name);
        return Make((i + 1) % Names.Length);
    }
}
