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

    /// <summary>
    /// The map a stored level plays: its stored name when that names a map the game can read, else the map of
    /// its own number ("w-nn"), which then becomes its name (a warning says so); null with why when neither reads.
    /// </summary>
    public static string? MapName(Player p, ITextAssets assets, DebugLog log, out string why)
    {
        if (Reads(assets, p.Name, out why)) return p.Name;
        if (p.Level is < 1 or > Count) return null;
        string own = Name(p.Level);
        if (own == p.Name) return null;
        if (!Reads(assets, own, out string ownWhy)) { why += ", and " + ownWhy; return null; }
        log.LogWarning($"progress: level {p.Level.ToString(CultureInfo.InvariantCulture)}: {why}; it plays its own map '{own}'");
        p.Name = own;
        why = "";
        return own;
    }

    /// <summary>
    /// True when a round played on the map <paramref name="played"/> is a round of the stored record: its own map, or
    /// the map of its number that stands in for a stored name that reads as none (see <see cref="MapName"/>).
    /// </summary>
    public static bool PlayedAs(Player stored, string? played, ITextAssets assets) =>
        stored.Name == played || (played != null && played == Name(stored.Level) && !Reads(assets, stored.Name, out _));

    /// <summary>True when the map of that name reads as a board; else why not, said of the map.</summary>
    static bool Reads(ITextAssets assets, string? name, out string why)
    {
        why = "";
        if (name is not { Length: > 0 }) { why = "it names no map"; return false; }
        string? text = assets.Load("Maps/" + name, out string fault);
        if (text == null) { why = $"the map '{name}' {fault}"; return false; }
        if (MapReader.Parse(text, out var error) != null) return true;
        why = $"the map '{name}' cannot be read: {error}";
        return false;
    }

    /// <summary>Every level by name, the first one open: what a fresh install starts with.</summary>
    public static List<Player> Defaults() =>
        Enumerable.Range(1, Count).Select(n => new Player { Level = n, Name = Name(n), UnLocked = n == 1 }).ToList();
}
