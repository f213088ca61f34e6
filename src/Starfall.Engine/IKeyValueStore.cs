namespace Starfall.Engine;

/// <summary>The persistent key-value store: text and integer values with defaults.</summary>
public interface IKeyValueStore
{
    bool HasKey(string key);
    string GetString(string key, string defaultValue = "");
    int GetInt(string key, int defaultValue = 0);
    /// <summary>Writes through: the value is on disk when the call returns.</summary>
    void SetString(string key, string value);
    void SetInt(string key, int value);
    void DeleteKey(string key);

    /// <summary>
    /// One commit for one player action: the changes made until the scope is disposed reach the disk together, in
    /// one write, or none of them do. Scopes nest. A store that writes nothing has nothing to gather.
    /// </summary>
    IDisposable Batch() => NoBatch.Instance;

    /// <summary>Why the last change did not reach the disk, in the player's words; null when it did.</summary>
    string? SaveFailure => null;

    /// <summary>Whether the store could take this value under this key without passing its size limit.</summary>
    bool Fits(string key, string value) => true;

    /// <summary>The value under key in the store's previous good copy, or null when there is none.</summary>
    string? Previous(string key) => null;
}

sealed class NoBatch : IDisposable
{
    public static readonly NoBatch Instance = new();
    public void Dispose() { }
}

/// <summary>A store that lives only as long as the process (tests, benchmarks).</summary>
public sealed class MemoryStore : IKeyValueStore
{
    readonly Dictionary<string, string> _strings = new();
    readonly Dictionary<string, int> _ints = new();
    public bool HasKey(string key) => _strings.ContainsKey(key) || _ints.ContainsKey(key);
    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;
    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetString(string key, string value) { _ints.Remove(key); _strings[key] = value; }
    public void SetInt(string key, int value) { _strings.Remove(key); _ints[key] = value; }
    public void DeleteKey(string key) { _strings.Remove(key); _ints.Remove(key); }
}
