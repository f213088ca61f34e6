using System.Globalization;

namespace Starfall.Game;

/// <summary>The arcade levels: 297 in three worlds of 99, level n of world w named "w-nn" (1-01 .. 3-99).</summary>
public static class Levels
{
    public const int Count = 297, PerWorld = 99;

    /// <summary>The map name of a level: 100 is "2-01".</summary>
    public static string Name(int level) =>
        string.Create(CultureInfo.InvariantCulture, $"{(level - 1) / PerWorld + 1}-{(level - 1) % PerWorld + 1:00}");

    /// <summary>The world (0..2) of a level, as the dialogs and the level screen count them.</summary>
    public static int World(int level) => (level - 1) / PerWorld;

    /// <summary>Every level by name, the first one open: what a fresh install starts with.</summary>
    public static List<Player> Defaults() =>
        Enumerable.Range(1, Count).Select(n => new Player { Level = n, Name = Name(n), UnLocked = n == 1 }).ToList();
}
