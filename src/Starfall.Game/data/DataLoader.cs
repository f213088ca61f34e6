using System.Globalization;

namespace Starfall.Game;

/// <summary>
/// Loads the progress list on the world selection screen: seeds it from the packaged default on the first run,
/// reads the stored document, and shows on each world button its lock or how many of its levels are open.
/// </summary>
public sealed class DataLoader : Component
{
    public const string DefaultAsset = "WorldData";

    /// <summary>All 297 level records in level order, shared with the level tiles and the level in play.</summary>
    public static List<Player>? DataPlayer;

    /// <summary>The three world buttons: child 0 the lock picture, child 1 the label; the button carries the collider.</summary>
    public GameObject?[] worlds = new GameObject?[3];

    protected override void Start()
    {
        DataPlayer = new List<Player>();
        if (FirstTime(engine)) DataDefaultLoader();
        SaveDataToList();
    }

    /// <summary>Stores the packaged default progress, exactly as packaged, and marks the install as seeded.</summary>
    public void DataDefaultLoader() => Seed(engine);

    public void SaveDataToList()
    {
        Fill(engine);
        setWorldUnlock();
    }

    public void setWorldUnlock()
    {
        var list = DataPlayer!;
        for (int w = 0; w < 3 && w < worlds.Length; w++)
        {
            if (worlds[w] is not { } button || button.transform.childCount < 2) continue;
            var lockPicture = button.transform.GetChild(0).gameObject;
            var label = button.transform.GetChild(1).gameObject;
            if (list[Levels.PerWorld * w].UnLocked)
            {
                lockPicture.SetActive(false);
                if (label.GetComponent<TextLabel>() is { } text)
                    text.text = UnlockCount(list, w).ToString(CultureInfo.InvariantCulture) + "/99";
                // and with it, the stars won there of the world's 297
                if (label.transform.Find("Stars")?.gameObject.GetComponent<TextLabel>() is { } stars)
                    stars.text = StarsLine(StarCount(list, w), 3 * Levels.PerWorld);
            }
            else
            {
                if (button.GetComponent<BoxCollider2D>() is { } box) box.enabled = false;
                label.SetActive(false);
            }
        }
    }

    /// <summary>"★ 140 of 297 stars", as the home screen and the world cards show them.</summary>
    public static string StarsLine(int won, int of) =>
        "★ " + won.ToString("N0", CultureInfo.InvariantCulture) + " of " + of.ToString("N0", CultureInfo.InvariantCulture) + " stars";

    /// <summary>Stars won in the world's levels, each level's best counted 0 to 3.</summary>
    public static int StarCount(List<Player> l, int worldindex)
    {
        int stars = 0;
        for (int i = Levels.PerWorld * worldindex; i < Levels.PerWorld * worldindex + Levels.PerWorld && i < l.Count; i++)
            stars += Math.Clamp(l[i].Stars, 0, 3);
        return stars;
    }

    /// <summary>
    /// The stars won over the whole game, for a screen that only shows them: the loaded list, else the stored
    /// document read as it stands. Nothing is seeded, kept aside or logged, so before the first visit to the worlds
    /// (or with a document that does not read) there are none to show: null.
    /// </summary>
    public static int? StarsWon(GameEngine e)
    {
        var list = DataPlayer is { Count: >= Levels.Count } loaded ? loaded : null;
        if (list == null)
        {
            if (!bool.TryParse(e.Store.GetString("FIRSTTIME", "True"), out bool first) || first) return null;
            list = ProgressDocument.Read(e.Store.GetString(new LedgerSerializer(e.Store, e.Assets, e.Log).key, ""), out _);
            if (list is not { Count: >= Levels.Count }) return null;
        }
        int stars = 0;
        for (int w = 0; w < 3; w++) stars += StarCount(list, w);
        return stars;
    }

    /// <summary>How many levels of the world are open.</summary>
    public static int UnlockCount(List<Player> l, int worldindex)
    {
        int open = 0;
        for (int i = Levels.PerWorld * worldindex; i < Levels.PerWorld * worldindex + Levels.PerWorld; i++)
            if (l[i].UnLocked) open++;
        return open;
    }

    /// <summary>What the world screen loads, for a level started without it: seeded on a fresh install, read from the store.</summary>
    public static void LoadProgress(GameEngine e)
    {
        DataPlayer = new List<Player>();
        if (FirstTime(e)) Seed(e);
        Fill(e);
    }

    /// <summary>
    /// The stored record of the level a run starts in without the menus: the named one, or without a name the
    /// furthest open level. A name that is none of the 297 gets a record of its own, whose result is not kept.
    /// </summary>
    /// <summary>True when the record is the progress list's own entry for its level.</summary>
    public static bool Holds(Player? p) => p != null && DataPlayer is { } list && p.Level >= 1 && p.Level <= list.Count && ReferenceEquals(list[p.Level - 1], p);

    public static Player DirectStart(GameEngine e, string? name)
    {
        LoadProgress(e);
        var list = DataPlayer!;
        if (name == null) return list.LastOrDefault(p => p.UnLocked) ?? list[0];
        if (list.Find(p => p.Name == name) is { } stored) return stored;
        int n = GameBoot.LevelNumber(name);
        var record = n >= 1 && n <= Levels.Count && n <= list.Count && Levels.Name(n) == name ? list[n - 1] : null;
        // the record of that number may name a map that reads as none, and then this one stands in for it (its win is kept)
        e.Log.LogWarning(record == null ? $"progress: '{name}' is not one of the game's {Levels.Count} levels; a win there is not kept"
            : Levels.PlayedAs(record, name, e.Assets) ? $"progress: the stored level {n} {(string.IsNullOrEmpty(record.Name) ? "names no map" : $"names the map '{Shorten(record.Name)}', which reads as none")}; '{name}' is played in its place and a win there is kept"
            : $"progress: the stored level {n} is the map '{Shorten(record.Name ?? "")}', not '{name}'; a win on '{name}' is not kept");
        return new Player { Level = n, Name = name, UnLocked = true };
    }

    /// <summary>"FIRSTTIME" reads leniently (True or False in any case, blanks ignored); anything else keeps what is stored.</summary>
    static bool FirstTime(GameEngine e)
    {
        string v = e.Store.GetString("FIRSTTIME", "True");
        if (bool.TryParse(v, out bool first)) return first;
        e.Log.LogWarning($"progress: \"FIRSTTIME\" holds \"{Shorten(v)}\", neither True nor False; the stored progress is read as it is");
        return false;
    }

    static void Seed(GameEngine e)
    {
        var ledger = new LedgerSerializer(e.Store, e.Assets, e.Log);
        string text = LedgerSerializer.DefaultText(e.Assets, e.Log);
        string old = e.Store.GetString(ledger.key, "");
        // the progress, what it replaces and the mark that the first run is done are one write
        using var commit = e.Store.Batch();
        // a first run finds nothing here; whatever is there (a store that lost its "FIRSTTIME") is kept, not written over
        bool keep = old.Length > 0 && old != text;
        if (keep) e.Store.SetString(ledger.key, text);   // first, so the copy kept aside finds the room it will have
        bool noRoom = false;
        string? kept = keep ? ledger.KeepAside(old, out noRoom) : null;
        if (keep && kept == null)
        {
            e.Store.SetString(ledger.key, old);
            if (noRoom) e.Log.LogWarning($"progress: a first run found progress under \"{ledger.key}\", and the store has no room to keep a copy of it; it stays in its place and is played from");
            else
            {
                LedgerSerializer.SavesHeld = true;
                e.Log.LogError($"progress: a first run found progress under \"{ledger.key}\" that could not be copied aside; it is not written over");
            }
        }
        else
        {
            if (keep) e.Log.LogWarning($"progress: a first run found progress under \"{ledger.key}\"; it is kept under \"{kept}\"");
            e.Store.SetString(ledger.key, text);
        }
        e.Store.SetString("FIRSTTIME", "False");
    }

    static void Fill(GameEngine e)
    {
        var loaded = new LedgerSerializer(e.Store, e.Assets, e.Log).LoadPref();
        DataPlayer ??= new List<Player>();
        for (int i = 0; i < Levels.Count; i++) DataPlayer.Add(loaded[i]);
    }

    static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
