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
// A document that cannot be read, or holds fewer than 297 records, is copied aside under a key of its own and
// progress starts again from WorldData; it is never written over.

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
            _log.LogError($"progress: not saved, so the damaged document under \"{key}\" that could not be copied aside is not written over");
            return;
        }
        _store.SetString(key, ProgressDocument.Write(Maps, key));
    }

    /// <summary>
    /// The stored list as fresh records. A stored document that is missing, unreadable or short is copied aside
    /// and the default progress is stored and returned instead, so this always gives at least 297 records.
    /// </summary>
    public List<Player> LoadPref()
    {
        string text = _store.GetString(key, "");
        var maps = ProgressDocument.Read(text, out string error);
        if (maps != null && maps.Count >= Levels.Count) return maps;
        string why = text.Length == 0 ? "missing" : maps == null ? $"unreadable ({error})" : $"short: it holds {maps.Count} of the {Levels.Count} levels";
        return StartAgain(text, why);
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
        string kept = damaged.Length == 0 ? "" : KeepAside(damaged);
        if (damaged.Length > 0 && kept == "")
        {
            SavesHeld = true;
            _log.LogError($"progress: the stored progress document is {why}, and it could not be copied aside; it is left under \"{key}\", and this run starts from the default progress without saving it");
            return ProgressDocument.Read(DefaultText(_assets, _log), out _)!;
        }
        string defaults = DefaultText(_assets, _log);
        _store.SetString(key, defaults);
        string where = kept == "" ? "" : $"; it is kept under \"{kept}\"";
        _log.LogWarning($"progress: the stored progress document is {why}{where}; progress starts again from the default");
        return ProgressDocument.Read(defaults, out _)!;
    }

    /// <summary>Copies text under a key of its own that nothing else uses; "" when the store would not keep it.</summary>
    public string KeepAside(string text)
    {
        for (int n = 1; n < 1000; n++)
        {
            string aside = $"{key}.kept-{n}";
            if (_store.HasKey(aside)) continue;
            _store.SetString(aside, text);
            return _store.GetString(aside, "\0") == text ? aside : "";
        }
        return "";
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
