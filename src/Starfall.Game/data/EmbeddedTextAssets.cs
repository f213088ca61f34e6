using System.Reflection;
using System.Text;

namespace Starfall.Game;

/// <summary>
/// Text packaged inside the game assembly under "Content/" (maps, the default progress document).
/// A name is tried as given, then with ".txt" and ".xml". Text must be valid UTF-8; a byte that is
/// not gives null and a log line, never a replacement character slipped into a map.
/// </summary>
public sealed class EmbeddedTextAssets : ITextAssets
{
    public const int MaxBytes = 1 << 20;
    const string Prefix = "Content/";
    static readonly string[] Suffixes = ["", ".txt", ".xml"];
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    readonly Func<string, Stream?> _open;
    readonly HashSet<string> _names;
    readonly DebugLog _log;

    public EmbeddedTextAssets(DebugLog log) : this(typeof(EmbeddedTextAssets).Assembly, log) { }

    public EmbeddedTextAssets(Assembly assembly, DebugLog log)
    {
        // a build on Windows puts backslashes into %(RecursiveDir); look names up with slashes either way
        var byName = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string real in assembly.GetManifestResourceNames())
            byName.TryAdd(real.Replace('\\', '/'), real);
        _names = new HashSet<string>(byName.Keys, StringComparer.Ordinal);
        _open = name => byName.TryGetValue(name, out var real) ? assembly.GetManifestResourceStream(real) : null;
        _log = log;
    }

    /// <summary>Assets from a table of resource names ("Content/Maps/1-01.txt") to bytes.</summary>
    internal EmbeddedTextAssets(IReadOnlyDictionary<string, byte[]> resources, DebugLog log)
    {
        _names = new HashSet<string>(resources.Keys, StringComparer.Ordinal);
        _open = name => resources.TryGetValue(name, out var bytes) ? new MemoryStream(bytes, writable: false) : null;
        _log = log;
    }

    public string? Load(string name)
    {
        string? text = Load(name, out string why);
        if (text != null) return text;
        if (why == "is missing") _log.LogWarning(string.IsNullOrEmpty(name) ? "a text asset was asked for without a name" : $"there is no text asset '{name}'");
        else _log.LogError($"the text asset '{name}' {why}; it is not used");
        return null;
    }

    public string? Load(string name, out string why)
    {
        why = "is missing";
        if (string.IsNullOrEmpty(name)) return null;
        foreach (string suffix in Suffixes)
        {
            string resource = Prefix + name + suffix;
            if (_names.Contains(resource)) return Read(resource, out why);
        }
        return null;
    }

    string? Read(string resource, out string why)
    {
        try
        {
            using var stream = _open(resource);
            if (stream == null)
            {
                why = "could not be opened";
                return null;
            }
            if (stream.Length > MaxBytes)
            {
                why = $"is {stream.Length} bytes, more than the limit of {MaxBytes}";
                return null;
            }
            var bytes = new byte[stream.Length];
            stream.ReadExactly(bytes);
            return TryDecode(bytes, out why);
        }
        catch (Exception e) when (e is IOException or NotSupportedException or EndOfStreamException)
        {
            why = $"could not be read: {e.Message}";
            return null;
        }
    }

    /// <summary>Strict UTF-8 with an optional byte order mark dropped; null (and a log line) on any invalid byte.</summary>
    public static string? Decode(ReadOnlySpan<byte> bytes, string name, DebugLog log)
    {
        string? text = TryDecode(bytes, out string why);
        if (text == null) log.LogError($"the text asset '{name}' {why}; it is not used");
        return text;
    }

    /// <summary>Strict UTF-8 with an optional byte order mark dropped; null with why on any invalid byte.</summary>
    public static string? TryDecode(ReadOnlySpan<byte> bytes, out string why)
    {
        int skipped = 0;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) { bytes = bytes[3..]; skipped = 3; }
        try
        {
            why = "";
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            why = "is not valid UTF-8" + (e.Index >= 0 ? $" at byte {e.Index + skipped}" : "");
            return null;
        }
    }
}
