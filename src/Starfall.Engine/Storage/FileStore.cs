using System.Globalization;
using System.Text;

namespace Starfall.Engine;

/// <summary>
/// The key-value store kept in one text file in the data folder. Every change is on
/// disk when the call returns (see <see cref="DurableFile"/>). Single-threaded.
/// </summary>
/// <remarks>
/// File format, UTF-8 without BOM, lengths counted in UTF-16 code units so any text
/// (newlines, XML, anything) is kept exactly:
/// <code>
/// starfall-store 1
/// s KEYLEN VALUELEN      a text value; the key, a newline, the value, a newline follow
/// i KEYLEN NUMBER        an integer value; the key and a newline follow
/// end COUNT HASH         the number of entries, and FNV-1a 64 (hex) over the UTF-16 code units before this line
/// </code>
/// Anything else, a wrong count or hash, or bytes after the last line make the file damaged.
/// </remarks>
public sealed class FileStore : IKeyValueStore
{
    /// <summary>A file bigger than this is treated as damaged, and a change that would grow the store past it is refused.</summary>
    public const int MaxFileBytes = 16 * 1024 * 1024;

    const string Header = "starfall-store 1";

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    readonly struct Entry
    {
        public readonly string? Text;   // null: an integer
        public readonly int Number;
        public Entry(string text) { Text = text; Number = 0; }
        public Entry(int number) { Text = null; Number = number; }
        public bool SameAs(in Entry other) => Text == null ? other.Text == null && Number == other.Number : Text == other.Text;
    }

    readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    readonly DebugLog _log;
    readonly Disk _disk;
    int _depth;             // batches open
    bool _pending;          // the batch has something to write
    Dictionary<string, Entry?> _before = new(StringComparer.Ordinal);   // what the open batch changed, as it was
    bool _unsaved;          // the last write failed: the next change rewrites everything
    bool _said;             // the failure of this run of them is said already
    string? _held;          // why nothing may be written this run (a file that is damaged and stuck, or that may not be read)
    string _failure = "";   // why the last write failed
    string? _refused;       // a change of this run refused for size: it is lost, and the end of the run says so

    /// <summary>Full path of the live file.</summary>
    public string FilePath { get; }

    /// <summary>False when the most recent write failed (it was logged); the values are still held in memory.</summary>
    public bool LastWriteSucceeded { get; private set; } = true;

    /// <summary>Why the last change did not reach the disk, in the player's words ("the disk is full"); null when it did.</summary>
    public string? SaveFailure { get; private set; }

    /// <summary>The lock of the data folder: a save is refused once the lock file is another copy's.</summary>
    public InstanceLock? Lock { get; set; }

    public FileStore(string folder, DebugLog log, string fileName = "store.txt") : this(folder, log, Disk.Real, fileName) { }

    public FileStore(string folder, DebugLog log, Disk disk, string fileName = "store.txt")
    {
        _log = log;
        _disk = disk;
        FilePath = Path.Combine(Path.GetFullPath(folder), fileName);
        Load();
    }

    /// <summary>
    /// The last try, when the program ends, to write what a failed save left in memory. A failure now is
    /// final: it is logged as one error. True when every change of the run is on disk.
    /// </summary>
    public bool Flush()
    {
        if (_unsaved && _held == null) Commit(out _);
        string? why = _held != null ? $"nothing of this run is saved in {FilePath}: {_held}"
            : _unsaved ? $"the changes of this run are not saved in {FilePath}: {_failure}"
            : _refused != null ? $"a change of this run is not saved in {FilePath}: {_refused}"
            : null;
        if (why == null) return true;
        _log.LogError("store: " + why);
        return false;
    }

    /// <summary>
    /// One commit: the changes made until the returned scope is disposed reach the disk in one write, all of them
    /// or none. Batches nest; the outermost one writes.
    /// </summary>
    public IDisposable Batch()
    {
        _depth++;
        return new Scope(this);
    }

    sealed class Scope(FileStore store) : IDisposable
    {
        bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            store.EndBatch();
        }
    }

    void EndBatch()
    {
        if (--_depth > 0) return;
        var before = _before;
        _before = new(StringComparer.Ordinal);
        if (!_pending) return;
        _pending = false;
        if (Commit(out bool tooBig) || !tooBig) return;
        // keeping them would make every later save fail too
        foreach (var (key, old) in before)
            if (old is { } e) _entries[key] = e; else _entries.Remove(key);
    }

    /// <summary>Whether the store, as it is with the changes made so far, could take this value under this key.</summary>
    public bool Fits(string key, string value) => SizeWith(key, new Entry(value)) <= MaxFileBytes;

    /// <summary>The value under key in the previous good copy of the store (its backup), or null.</summary>
    public string? Previous(string key)
    {
        var entries = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (!TryLoadFile(FilePath + ".bak", entries, out _, out _)) return null;
        return entries.TryGetValue(key, out var e) ? e.Text : null;
    }

    public bool HasKey(string key) => _entries.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") =>
        _entries.TryGetValue(key, out var e) && e.Text != null ? e.Text : defaultValue;

    public int GetInt(string key, int defaultValue = 0) =>
        _entries.TryGetValue(key, out var e) && e.Text == null ? e.Number : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        Change(Clean(key, "key"), new Entry(Clean(value, $"value of \"{key}\"")));
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Change(Clean(key, "key"), new Entry(value));
    }

    public void DeleteKey(string key) => Change(key, null);

    void Change(string key, Entry? entry)
    {
        using var _ = Batch();
        bool had = _entries.TryGetValue(key, out var old);
        bool same = entry is { } n ? had && old.SameAs(n) : !had;
        if (same)
        {
            // unchanged, but a failed save is tried again with every change
            if (_unsaved) _pending = true;
            return;
        }
        _before.TryAdd(key, had ? old : null);
        if (entry is { } value) _entries[key] = value; else _entries.Remove(key);
        _pending = true;
    }

    // Text that UTF-8 cannot carry (a lone surrogate) would make every save fail.
    string Clean(string text, string what)
    {
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1])) { i++; continue; }
            _log.LogWarning($"store: the {what} holds a broken UTF-16 character; it is stored as U+FFFD");
            var sb = new StringBuilder(text.Length);
            for (int j = 0; j < text.Length; j++)
            {
                char d = text[j];
                if (char.IsHighSurrogate(d) && j + 1 < text.Length && char.IsLowSurrogate(text[j + 1])) { sb.Append(d).Append(text[++j]); }
                else sb.Append(char.IsSurrogate(d) ? '\uFFFD' : d);
            }
            return sb.ToString();
        }
        return text;
    }

    bool Commit(out bool tooBig)
    {
        tooBig = false;
        byte[] bytes = StrictUtf8.GetBytes(Serialize(_entries));
        if (bytes.Length > MaxFileBytes)
        {
            tooBig = true;
            _refused = $"it would have made the file {bytes.Length} bytes, past its limit of {MaxFileBytes}";
            _log.LogWarning($"store: refusing a change that would make {FilePath} {bytes.Length} bytes (limit {MaxFileBytes}); the previous value is kept");
            SaveFailure = "the store has no room for it";
            return false;
        }
        string error, reason;
        bool ok;
        if (_held != null) (ok, error, reason) = (false, _held, _held);
        else if (Lock?.WhyLost() is string lost) (ok, error, reason) = (false, lost, "another copy of the game has taken over its data folder");
        else ok = DurableFile.TryWriteAllBytes(FilePath, bytes, out error, out reason, keepBackup: true, _disk);
        LastWriteSucceeded = ok;
        if (ok)
        {
            _unsaved = _said = false;
            SaveFailure = null;
            return true;
        }
        // the first failure of a run of them is said; the next change and the end of the program try again
        if (!_said)
            _log.LogWarning(_held != null ? $"store: {FilePath} cannot be saved ({_held}); the changes are kept until the game ends, unsaved"
                : $"store: cannot save {FilePath} ({error}); the change is kept and written with the next one or when the game ends");
        _said = true;
        _failure = error;
        _unsaved = true;
        SaveFailure = reason;
        return false;
    }

    // a folder where a file belongs is damage too: taken for "no store", every save would fail on it
    static bool Present(string path) => File.Exists(path) || Directory.Exists(path);

    void Load()
    {
        string bak = FilePath + ".bak";
        if (TryLoadFile(FilePath, _entries, out string mainError, out bool mainDenied))
        {
            if (Directory.Exists(bak))
            {
                // a failure to move it is logged there
                if (SetAsideDamaged(bak) is { } moved) _log.LogWarning($"store: the backup {bak} is a folder, not a file; it was moved to {moved}");
            }
            return;
        }
        // a file the game may not read is no damage: it stays as it is, and nothing is written over it or beside it
        if (mainDenied)
        {
            Hold($"the game may not read {Path.GetFileName(FilePath)}", $"store: the game may not read {FilePath}; it is left as it is, and nothing of this run is saved");
            return;
        }
        bool mainExists = Present(FilePath);
        string? mainAside = mainExists ? SetAsideDamaged(FilePath) : null;

        bool bakLoaded = TryLoadFile(bak, _entries, out string bakError, out bool bakDenied);
        bool bakExists = Present(bak);
        string? bakAside = !bakLoaded && bakExists && !bakDenied ? SetAsideDamaged(bak) : null;

        string instead = bakLoaded ? $"using the backup {bak} instead" : bakDenied ? $"the game may not read the backup {bak}" : "starting with an empty store";
        if (mainExists)
        {
            string moved = mainAside != null ? $"moved to {mainAside}" : "left in place; changes will not be saved this session";
            _log.LogWarning($"store: {FilePath} is damaged ({mainError}); it was {moved}; {instead}");
        }
        else if (bakExists)
            _log.LogWarning($"store: {FilePath} is missing; {instead}");

        if (bakDenied)
            Hold($"the game may not read {Path.GetFileName(bak)}", $"store: the game may not read the backup {bak}; it is left as it is, and nothing of this run is saved");
        else if (bakExists && !bakLoaded)
        {
            string moved = bakAside != null ? $"moved to {bakAside}" : "left in place";
            _log.LogWarning($"store: the backup {bak} is damaged as well ({bakError}); it was {moved}; starting with an empty store");
        }
        // no file at all is a first start: nothing to say

        // the backup becomes the live file again, so the next start finds it whole and says nothing;
        // a failure here is no lost change, and the next change says it if it persists
        if (bakLoaded && _held == null) DurableFile.TryWriteAllBytes(FilePath, StrictUtf8.GetBytes(Serialize(_entries)), out _, out _, keepBackup: true, _disk);
    }

    void Hold(string reason, string said)
    {
        _held ??= reason;
        SaveFailure = _held;
        _said = true;
        _log.LogWarning(said);
    }

    string? SetAsideDamaged(string path)
    {
        string? moved = DurableFile.SetAside(path, out string error);
        if (moved == null)
        {
            _log.LogError($"store: could not move the damaged {path} aside ({error})");
            // The next save would replace it (or push it into .bak over the good copy).
            _held ??= $"the damaged {Path.GetFileName(path)} could not be moved aside, so it is not written over";
            SaveFailure = _held;
            _said = true;
        }
        return moved;
    }

    bool TryLoadFile(string path, Dictionary<string, Entry> into, out string error, out bool denied)
    {
        into.Clear();
        denied = false;
        try
        {
            if (!DurableFile.TryReadAllBytes(path, MaxFileBytes, out byte[] bytes, out error, out denied, _disk)) return false;
            string text = StrictUtf8.GetString(bytes);
            if (!TryParse(text, into, out error)) { into.Clear(); return false; }
            return true;
        }
        catch (Exception e)
        {
            into.Clear();
            error = e is DecoderFallbackException ? "it is not valid UTF-8" : e.Message;
            return false;
        }
    }

    /// <summary>The size the file would have with key set to entry, in bytes.</summary>
    long SizeWith(string key, Entry entry)
    {
        var inv = CultureInfo.InvariantCulture;
        long size = Header.Length + 1;
        int count = 0;
        foreach (var (k, e) in _entries)
        {
            if (k == key) continue;
            size += EntryBytes(k, e);
            count++;
        }
        size += EntryBytes(key, entry);
        count++;
        return size + "end ".Length + count.ToString(inv).Length + 1 + 16 + 1;
    }

    static long EntryBytes(string key, in Entry e)
    {
        var inv = CultureInfo.InvariantCulture;
        long head = 2 + key.Length.ToString(inv).Length + 1 + (e.Text != null ? e.Text.Length.ToString(inv) : e.Number.ToString(inv)).Length + 1;
        return head + StrictUtf8.GetByteCount(key) + 1 + (e.Text != null ? StrictUtf8.GetByteCount(e.Text) + 1 : 0);
    }

    static string Serialize(Dictionary<string, Entry> entries)
    {
        var sb = new StringBuilder(256);
        sb.Append(Header).Append('\n');
        var keys = new List<string>(entries.Keys);
        keys.Sort(StringComparer.Ordinal);  // the same values always give the same file
        var inv = CultureInfo.InvariantCulture;
        foreach (string key in keys)
        {
            var e = entries[key];
            if (e.Text != null)
                sb.Append("s ").Append(key.Length.ToString(inv)).Append(' ').Append(e.Text.Length.ToString(inv)).Append('\n')
                  .Append(key).Append('\n').Append(e.Text).Append('\n');
            else
                sb.Append("i ").Append(key.Length.ToString(inv)).Append(' ').Append(e.Number.ToString(inv)).Append('\n')
                  .Append(key).Append('\n');
        }
        string body = sb.ToString();
        return body + "end " + keys.Count.ToString(inv) + " " + Fnv1a(body, body.Length).ToString("x16", inv) + "\n";
    }

    static bool TryParse(string text, Dictionary<string, Entry> into, out string error)
    {
        int pos = 0;
        if (text.Length == 0) { error = "it is empty"; return false; }
        if (!ReadLine(text, ref pos, out string header) || header != Header)
        {
            error = "it does not start with the store header";
            return false;
        }
        for (int n = 1; ; n++)
        {
            int lineStart = pos;
            if (!ReadLine(text, ref pos, out string line)) { error = $"it ends after {n - 1} entries, without its end line (cut short?)"; return false; }
            string[] parts = line.Split(' ');
            if (parts.Length != 3) { error = $"entry {n} has a malformed first line"; return false; }
            if (parts[0] == "end")
            {
                if (!TryNumber(parts[1], out int count) || count != into.Count) { error = $"its end line counts {Shorten(parts[1])} entries but {into.Count} were read"; return false; }
                if (parts[2] != Fnv1a(text, lineStart).ToString("x16", CultureInfo.InvariantCulture)) { error = "its checksum does not match its content"; return false; }
                if (pos != text.Length) { error = "there is data after its end line"; return false; }
                error = "";
                return true;
            }
            bool isText = parts[0] == "s";
            if (!isText && parts[0] != "i") { error = $"entry {n} is of an unknown kind"; return false; }
            if (!TryNumber(parts[1], out int keyLen) || keyLen < 0) { error = $"entry {n} has a bad key length"; return false; }
            if (!TryNumber(parts[2], out int second) || (isText && second < 0)) { error = $"entry {n} has a bad {(isText ? "value length" : "number")}"; return false; }
            if (!TakeField(text, ref pos, keyLen, out string key)) { error = $"the key of entry {n} is cut short"; return false; }
            Entry entry;
            if (isText)
            {
                if (!TakeField(text, ref pos, second, out string value)) { error = $"the value of \"{Shorten(key)}\" is cut short"; return false; }
                entry = new Entry(value);
            }
            else entry = new Entry(second);
            if (!into.TryAdd(key, entry)) { error = $"the key \"{Shorten(key)}\" appears twice"; return false; }
        }
    }

    static string Shorten(string key) => key.Length <= 40 ? key : key[..40] + "…";

    static bool TryNumber(string s, out int value) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)
        && value.ToString(CultureInfo.InvariantCulture) == s;  // one spelling only: no "+1", "007"

    static bool ReadLine(string text, ref int pos, out string line)
    {
        int nl = text.IndexOf('\n', pos);
        if (nl < 0) { line = ""; return false; }
        line = text[pos..nl];
        pos = nl + 1;
        return true;
    }

    // LENGTH code units followed by a newline.
    static bool TakeField(string text, ref int pos, int length, out string value)
    {
        value = "";
        if (length > text.Length - pos - 1 || text[pos + length] != '\n') return false;
        value = text.Substring(pos, length);
        pos += length + 1;
        return true;
    }

    static ulong Fnv1a(string s, int length)
    {
        ulong h = 14695981039346656037UL;
        for (int i = 0; i < length; i++) h = unchecked((h ^ s[i]) * 1099511628211UL);
        return h;
    }
}
