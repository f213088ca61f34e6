namespace Starfall.Game;

/// <summary>The level selection screen's tiles. The dialogs set the world it opens on.</summary>
public sealed class WorldData : Component
{
    /// <summary>The world (0..2) whose levels the level selection screen shows.</summary>
    public static int world;

    /// <summary>That world's 99 records, the same objects as in the progress list.</summary>
    public static List<Player>? Maps;
}
