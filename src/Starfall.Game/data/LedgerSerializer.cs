// The player's progress is one XML document kept in the store under "DATA" (and packaged as "WorldData" for a
// fresh install):
//
//   <?xml version="1.0" encoding="utf-8"?>
//   <WorldMap xmlns:xsi="..." xmlns:xsd="...">
//     <Maps>
//       <Map Level="1" Name="1-01" Locked="true" Stars="3" HightScore="81250" />
//       ... one Map per level, 297 in level order (records after the 297th are kept as they are)
//     </Maps>
//     <key>DATA</key>
//   </WorldMap>
//
// "Locked" holds the open flag: true means the level may be played. A record without Name has no map name.
// A document that cannot be read, holds fewer than 297 records, or has one of its first 297 out of place, is copied
// aside under a key of its own and progress goes on from the store's previous copy of it, or else starts again from
// WorldData; it is never written over. Level 1 is always open.

namespace Starfall.Game;

/// <summary>The progress list as it is written to and read from the store.</summary>
public sealed class LedgerSerializer
{
    public List<Player> Maps = new();
    public string key = "DATA";

    /// <summary>
    /// Set for the rest of the run when a damaged document could not be copied aside (the store refused the copy):
    /// saving over it would lose it, so progress is then played but not saved.
    /// </summary>
    public static bool SavesHeld;

    readonly IKeyValueStore _store;
    readonly ITextAssets _assets;
    readonly DebugLog _log;

    public LedgerSerializer() : this(Game.engine.Store, Game.engine.Assets, Game.engine.Log) { }

    public LedgerSerializer(IKeyValueStore store, ITextAssets assets, DebugLog log)
    {
        _store = store;
        _assets = assets;
        _log = log;
    }

    /// <summary>Writes the whole list under key, in one write that is on disk when this returns.</summary>
    public void SavePref()
    {
        if (SavesHeld)
        {
            Once(LogLevel.Error, $"progress: not saved, so the damaged document under \"{key}\" that could not be copied aside is not written over");
            return;
        }
        _store.SetString(key, Text());
    }

    /// <summary>Longest name a record keeps when the document is too long: a map name is five characters.</summary>
    const int LongestName = 64;

    // the reader refuses a document past its limit, so the writer never makes one: the records after the 297th go
    // first, then names no map could have
    string Text()
    {
        string text = ProgressDocument.Write(Maps, key);
        if (text.Length <= ProgressDocument.MaxCharacters) return text;
        var first = Maps.Take(Levels.Count).ToList();
        if (Maps.Count > Levels.Count)
            Once(LogLevel.Warning, $"progress: the progress document would be longer than the {ProgressDocument.MaxCharacters} characters the game reads back; the {Maps.Count - Levels.Count} records after the {Levels.Count}th are left out of it");
        text = ProgressDocument.Write(first, key);
        if (text.Length <= ProgressDocument.MaxCharacters) return text;
        Once(LogLevel.Warning, $"progress: the progress document would be longer than the {ProgressDocument.MaxCharacters} characters the game reads back; names longer than {LongestName} characters give way to their level's own");
        var shortened = first.Select(p => p.Name is { Length: > LongestName }
            ? new Player { Level = p.Level, Name = Levels.Name(p.Level), UnLocked = p.UnLocked, Stars = p.Stars, HightScore = p.HightScore } : p).ToList();
        return ProgressDocument.Write(shortened, key);
    }

    /// <summary>
    /// The stored list as fresh records. A stored document that is missing, unreadable, short or out of order is
    /// copied aside and the store's previous copy of it, or else the default progress, is stored and returned
    /// instead, so this always gives at least 297 records in level order, level 1 open.
    /// </summary>
    public List<Player> LoadPref()
    {
        string text = _store.GetString(key, "");
        var maps = Playable(text, out string why) ?? StartAgain(text, why);
        if (!maps[0].UnLocked)
        {
            // without it no world could be entered
            maps[0].UnLocked = true;
            Once(LogLevel.Warning, "progress: level 1 was stored locked; it is open, as it always is");
        }
        return maps;
    }

    /// <summary>The records of a document the game can play from: whole, 297 or more, the first 297 in level order; else null and why not.</summary>
    static List<Player>? Playable(string text, out string why)
    {
        why = "";
        if (text.Length == 0) { why = "missing"; return null; }
        var maps = ProgressDocument.Read(text, out string error);
        if (maps == null) { why = $"unreadable ({error})"; return null; }
        if (maps.Count < Levels.Count) { why = $"short: it holds {maps.Count} of the {Levels.Count} levels"; return null; }
        // a record is its place: one that says otherwise would take every win and unlock to the wrong level
        for (int i = 0; i < Levels.Count; i++)
            if (maps[i].Level != i + 1) { why = $"out of order: its record {i + 1} says it is level {maps[i].Level}"; return null; }
        return maps;
    }

    /// <summary>Puts map at entry lv - 1 and saves the whole list.</summary>
    public void Update(int lv, Player map)
    {
        if (lv < 1 || lv > Maps.Count)
        {
            _log.LogError($"progress: there is no level {lv} in a list of {Maps.Count}; nothing is saved");
            return;
        }
        Maps[lv - 1] = map;
        SavePref();
    }

    List<Player> StartAgain(string damaged, string why)
    {
        // the copy kept aside and the progress that takes its place are one write: a kill leaves both or neither
        using var commit = _store.Batch();
        string? previous = _store.Previous(key);
        var older = previous != null && previous != damaged ? Playable(previous, out _) : null;
        string instead = older != null ? "progress goes on from the store's previous copy of it" : "progress starts again from the default";
        string replacement = older != null ? previous! : DefaultText(_assets, _log);
        if (damaged.Length == 0)
        {
            _store.SetString(key, replacement);
            _log.LogWarning($"progress: the stored progress document is {why}; {instead}");
            return older ?? ProgressDocument.Read(replacement, out _)!;
        }
        // first, so that the room the copy finds is the room it will have
        _store.SetString(key, replacement);
        string? kept = KeepAside(damaged, out bool noRoom);
        if (kept == null && !noRoom)
        {
            _store.SetString(key, damaged);
            SavesHeld = true;
            _log.LogError($"progress: the stored progress document is {why}, and it could not be copied aside; it is left under \"{key}\", and this run starts from the default progress without saving it");
            return ProgressDocument.Read(DefaultText(_assets, _log), out _)!;
        }
        string where = noRoom ? $"; the store has no room to keep a copy of its {damaged.Length} characters, so it is dropped" : $"; it is kept under \"{kept}\"";
        _log.LogWarning($"progress: the stored progress document is {why}{where}; {instead}");
        return older ?? ProgressDocument.Read(replacement, out _)!;
    }

    /// <summary>
    /// Copies text under a key of its own that nothing else uses: the key, or null when the store would not keep it
    /// (<paramref name="noRoom"/> when that is for want of room).
    /// </summary>
    public string? KeepAside(string text, out bool noRoom)
    {
        noRoom = false;
        for (int n = 1; n < 1000; n++)
        {
            string aside = $"{key}.kept-{n}";
            if (_store.HasKey(aside)) continue;
            if (!_store.Fits(aside, text)) { noRoom = true; return null; }
            _store.SetString(aside, text);
            return _store.GetString(aside, "\0") == text ? aside : null;
        }
        return null;
    }

    // a fault that every save or every visit to a screen would meet again is said once a run
    void Once(LogLevel level, string text)
    {
        if (!_log.Problems.Exists(p => p.text == text)) _log.Write(level, text);
    }

    /// <summary>
    /// The packaged default progress, exactly as packaged. Should it be missing or damaged (a broken build),
    /// a default made here stands in: the 297 levels by name, the first one open.
    /// </summary>
    public static string DefaultText(ITextAssets assets, DebugLog log)
    {
        string? text = assets.Load(DataLoader.DefaultAsset);
        var maps = text == null ? null : ProgressDocument.Read(text, out _);
        if (text != null && maps != null && maps.Count >= Levels.Count) return text;
        log.LogError($"progress: the packaged \"{DataLoader.DefaultAsset}\" is missing or damaged; the levels start from a default made in code");
        return ProgressDocument.Write(Levels.Defaults(), "DATA");
    }
}
