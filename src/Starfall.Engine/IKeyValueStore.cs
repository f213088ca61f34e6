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
