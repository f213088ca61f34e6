/*
 * Exercises the file-backed store, the lower-level durable write helper and the window settings
 * file against real folders, links and pipes on disk. A typical test writes through one store,
 * changes or damages the files behind its back, then opens a second store on the same folder to
 * act as a restart. Stores opened through the shared helper have only that folder and one log in
 * common, so a value read by a later store came from disk. Logged problems pile up across the
 * stores of a test, which is why a test clears the log before checking that a later start is
 * silent.
 */
using System.Text;
using Starfall.Engine;

namespace Starfall.Tests.Engine;

/// <summary>A fresh folder under the temp folder, removed afterwards.</summary>
public sealed class StorageTempFolder : IDisposable
{
    /// <summary>
    /// The initialiser runs before the constructor body, so the path is set when the folder is
    /// created. The random part keeps tests that run at the same time out of each other's files.
    /// </summary>
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "starfall-test-" + Guid.NewGuid().ToString("N"));
    public StorageTempFolder() => Directory.CreateDirectory(Path);
    public string File(string name) => System.IO.Path.Combine(Path, name);
    /// <summary>
    /// Lists folders as well as files, by bare name and in ordinal order. Tests compare the whole
    /// array, so a stray temporary or backup file fails them.
    /// </summary>
    public string[] Names() => Directory.GetFileSystemEntries(Path).Select(System.IO.Path.GetFileName).Order(StringComparer.Ordinal).ToArray()!;
    /// <summary>
    /// An IOException, such as from a file still in use, leaves the folder behind instead of
    /// failing the test. Other exceptions still come through.
    /// </summary>
    public void Dispose() { try { Directory.Delete(Path, recursive: true); } catch (IOException) { } }
}

/// <summary>
/// xUnit makes a new instance for each test case, theory rows included, so every case starts with
/// an empty folder and an empty log.
/// </summary>
public sealed class StoreTests : IDisposable
{
    readonly StorageTempFolder _dir = new();
    readonly DebugLog _log = new() { Echo = false };

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Builds a new store over the same folder, which stands for a restart: earlier stores stay
    /// usable but pass on nothing except what they wrote.
    /// </summary>
    FileStore Open() => new(_dir.Path, _log);
    string Main => _dir.File("store.txt");
    string[] CorruptFiles() => _dir.Names().Where(n => n.Contains(".corrupt-")).ToArray();
    /// <summary>
    /// Joins the text of the logged problems whatever their level, so a test using it checks
    /// wording only. Severity has to be checked on the entries themselves.
    /// </summary>
    string Warnings() => string.Join("\n", _log.Problems.Select(p => p.text));

    /// <summary>
    /// Mixes one CRLF with bare LF and ends in a blank line, so any tidying of line ends or
    /// trailing space on the way to disk would change the value.
    /// </summary>
    const string Xml = "<?xml version=\"1.0\" encoding=\"utf-8\"?>\r\n<WorldMap xmlns:xsi=\"http://www.w3.org/2001/XMLSchema-instance\">\n"
        + "  <Maps>\n    <Map Level=\"1\" Name=\"1a &amp; &lt;b&gt;\" Locked=\"true\" Stars=\"3\" HightScore=\"9223372036854775807\" />\n  </Maps>\n"
        + "  <key>DATA</key>\n</WorldMap>\n\n";

    /// <summary>
    /// Values chosen to break a reader that splits on lines. The one that looks like the format
    /// holds a header, an entry and an end line of its own, and survives only if the reader goes by
    /// the stored lengths. Empty text and the empty key are legal and must count as present.
    /// </summary>
    static readonly (string key, string value)[] Strings =
    [
        ("DATA", Xml),
        ("empty", ""),
        ("newlines", "a\nb\r\nc\n\n"),
        ("tabs and blanks", "\t x \t"),
        ("unicode", "ünïcødé ★ 😀 中文 \u0000 end"),
        ("looks like the format", "starfall-store 1\ns 1 1\nk\nv\nend 1 0000000000000000\n"),
        ("key with\nnewline and spaces", "v"),
        ("", "the empty key"),
    ];

    [Fact]
    public void Values_survive_a_restart_exactly()
    {
        var store = Open();
        foreach (var (key, value) in Strings) store.SetString(key, value);
        int[] ints = [int.MinValue, -1, 0, 7, int.MaxValue];
        for (int i = 0; i < ints.Length; i++) store.SetInt("int" + i, ints[i]);

        var again = Open();
        foreach (var (key, value) in Strings)
        {
            Assert.True(again.HasKey(key));
            Assert.Equal(value, again.GetString(key, "missing"));
        }
        // The default 12345 is not among the stored numbers, so a lost entry cannot pass as a
        // stored one. The same goes for "missing" above.
        for (int i = 0; i < ints.Length; i++) Assert.Equal(ints[i], again.GetInt("int" + i, 12345));
        Assert.False(again.HasKey("absent"));
        Assert.Equal("dflt", again.GetString("absent", "dflt"));
        Assert.Equal(-9, again.GetInt("absent", -9));
        // Covers both starts: opening an empty folder for the first time is not a problem worth
        // logging either.
        Assert.Empty(_log.Problems);
    }

    /// <summary>
    /// Strings and ints share one set of keys, and the last write decides the type. Reading with
    /// the other type gives the caller's default, with no conversion: after the int 1 is stored,
    /// GetString returns "dflt" and not "1". It is checked in memory first, then after a reload.
    /// </summary>
    [Fact]
    public void A_string_and_an_int_under_one_key_replace_each_other()
    {
        var store = Open();
        store.SetString("WORLD", "2");
        store.SetInt("WORLD", 1);
        Assert.Equal("dflt", store.GetString("WORLD", "dflt"));
        var again = Open();
        Assert.Equal(1, again.GetInt("WORLD", -1));
        Assert.Equal("dflt", again.GetString("WORLD", "dflt"));

        again.SetString("WORLD", "back to text");
        var third = Open();
        Assert.Equal("back to text", third.GetString("WORLD"));
        Assert.Equal(-1, third.GetInt("WORLD", -1));
    }

    [Fact]
    public void Delete_reaches_the_disk_and_writes_leave_no_temporary_file()
    {
        var store = Open();
        store.SetString("a", "1");
        store.SetInt("b", 2);
        store.DeleteKey("a");
        // Deleting an absent key must not cause a write. A write here would push the copy without
        // "a" into the backup, and the last check of this test would fail.
        store.DeleteKey("never there");
        var again = Open();
        Assert.False(again.HasKey("a"));
        Assert.Equal(2, again.GetInt("b"));
        // The backup is the copy before the last write.
        Assert.Equal(["store.txt", "store.txt.bak"], _dir.Names());
        // The third argument names the file to open, so the backup is read as a store in its own
        // right.
        var backup = new FileStore(_dir.Path, _log, "store.txt.bak");
        Assert.True(backup.HasKey("a"));
    }

    [Fact]
    public void A_damaged_file_is_set_aside_and_the_backup_is_used()
    {
        var store = Open();
        store.SetInt("level", 1);
        store.SetInt("level", 2);   // store.txt: 2, store.txt.bak: 1
        byte[] goodBackup = File.ReadAllBytes(Main + ".bak");
        // The header and the entry are well formed and only the end line is missing. The value 3
        // differs from both good copies, so a reader that kept what it had parsed so far would
        // show up as 3 instead of the backup's 1.
        byte[] damage = Encoding.UTF8.GetBytes("starfall-store 1\ni 5 3\nlevel\n");  // cut short
        File.WriteAllBytes(Main, damage);

        var recovered = Open();
        Assert.Equal(1, recovered.GetInt("level"));
        string aside = Assert.Single(CorruptFiles());
        Assert.StartsWith("store.txt.corrupt-", aside);
        // The damaged bytes are kept exactly, so they can still be inspected or rescued by hand.
        Assert.Equal(damage, File.ReadAllBytes(_dir.File(aside)));
        Assert.Equal(goodBackup, File.ReadAllBytes(Main + ".bak"));
        var (level, text) = Assert.Single(_log.Problems);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains(Main, text);
        Assert.Contains(aside, text);
        Assert.Contains("backup", text);

        // Saving again writes a new live file and touches neither the set-aside copy nor the backup.
        recovered.SetInt("level", 3);
        Assert.Equal(3, Open().GetInt("level"));
        Assert.Equal(damage, File.ReadAllBytes(_dir.File(aside)));
        Assert.Equal(goodBackup, File.ReadAllBytes(Main + ".bak"));
    }

    [Fact]
    public void Both_files_damaged_gives_defaults_and_both_are_kept_aside()
    {
        File.WriteAllText(Main, "garbage");
        File.WriteAllBytes(Main + ".bak", [0xFF, 0xFE, 0x00]);
        var store = Open();
        Assert.False(store.HasKey("DATA"));
        // Cuts each name just after "corrupt-", which is 8 characters long, because the rest
        // varies from run to run. What remains tells which of the two files was set aside.
        Assert.Equal(["store.txt.bak.corrupt-", "store.txt.corrupt-"], CorruptFiles().Select(n => n[..(n.IndexOf("corrupt-") + 8)]).Order(StringComparer.Ordinal));
        Assert.Equal(2, _log.Problems.Count);
        Assert.Contains("empty store", Warnings());
        store.SetString("DATA", "fresh");
        Assert.Equal("fresh", Open().GetString("DATA"));
    }

    [Fact]
    public void A_missing_live_file_falls_back_to_the_backup()
    {
        var store = Open();
        store.SetInt("a", 1);
        store.SetInt("a", 2);
        // After two writes the backup holds 1 and the live file held 2, so the fallback returns
        // the older value.
        File.Delete(Main);
        Assert.Equal(1, Open().GetInt("a"));
        Assert.Contains("missing", Warnings());

        // put back at once: the next start has nothing to say
        _log.Problems.Clear();
        Assert.Equal(1, Open().GetInt("a"));
        Assert.Empty(_log.Problems);
    }

    /// <summary>
    /// Three damaged files in quick succession need three different set-aside names. If a name were
    /// reused, or the file left in place, an earlier content would be overwritten and fewer than
    /// three would remain.
    /// </summary>
    [Fact]
    public void Files_damaged_one_after_another_never_overwrite_each_other_when_set_aside()
    {
        var contents = new List<byte[]>();
        for (int i = 0; i < 3; i++)
        {
            byte[] junk = Encoding.UTF8.GetBytes("junk " + i);
            contents.Add(junk);
            File.WriteAllBytes(Main, junk);
            // Opening is enough to move the damaged file away; no save is needed. The store itself
            // is not used.
            Open();
        }
        var kept = CorruptFiles().Select(n => File.ReadAllBytes(_dir.File(n))).ToList();
        Assert.Equal(3, kept.Count);
        // Compares by content and not by position, since sorting the names need not give the order
        // in which the files were damaged.
        foreach (var c in contents) Assert.Contains(kept, k => k.SequenceEqual(c));
    }

    /// <summary>
    /// Lets the store write its own sample in a separate folder, so the test's folder and log stay
    /// untouched. The bytes are read before the folder is removed on return. The sample holds a
    /// line break, a multi-byte character and a negative number.
    /// </summary>
    static byte[] ValidFile()
    {
        using var dir = new StorageTempFolder();
        var store = new FileStore(dir.Path, new DebugLog { Echo = false });
        store.SetString("DATA", "<a>\n ★ </a>");
        store.SetInt("WORLD", -2);
        return File.ReadAllBytes(store.FilePath);
    }

    /// <summary>
    /// The cases are short names so that a failing one is readable in the test report; Build turns
    /// each name into bytes. A name added here needs an arm there, or Build throws.
    /// </summary>
    public static TheoryData<string> BadInputs => new()
    {
        "empty", "garbage", "invalid UTF-8", "byte order mark", "huge", "no header", "changed digit", "duplicate key",
        "data after the end", "negative length", "length past the end", "int too large", "CRLF line ends",
    };

    /// <summary>
    /// Some cases alter a valid file and others are written by hand. In "invalid UTF-8" the byte
    /// 0xC3 announces a second byte that 0x28 cannot be. "changed digit" turns -2 into -3, which is
    /// still a proper number of the same length, so parsing alone would accept it. "huge" is one
    /// byte over the limit.
    /// </summary>
    static byte[] Build(string kind)
    {
        string good = Encoding.UTF8.GetString(ValidFile());
        byte[] U(string s) => Encoding.UTF8.GetBytes(s);
        return kind switch
        {
            "empty" => [],
            "garbage" => U("\u0001\u0002 hello \n\n\n end"),
            "invalid UTF-8" => [.. U(good[..20]), 0xC3, 0x28, .. U(good[20..])],
            "byte order mark" => [0xEF, 0xBB, 0xBF, .. ValidFile()],
            "huge" => new byte[FileStore.MaxFileBytes + 1],
            "no header" => U(good[(good.IndexOf('\n') + 1)..]),
            "changed digit" => U(good.Replace("-2", "-3")),
            "duplicate key" => U("starfall-store 1\ni 1 1\nk\ni 1 2\nk\nend 2 0000000000000000\n"),
            "data after the end" => U(good + "x"),
            "negative length" => U("starfall-store 1\ns 1 -1\nk\n\nend 1 0000000000000000\n"),
            "length past the end" => U("starfall-store 1\ns 1 999\nk\nv\nend 1 0000000000000000\n"),
            "int too large" => U("starfall-store 1\ni 1 2147483648\nk\nend 1 0000000000000000\n"),
            "CRLF line ends" => U(good.Replace("\n", "\r\n")),
            _ => throw new ArgumentException(kind),
        };
    }

    [Theory]
    [MemberData(nameof(BadInputs))]
    public void Bad_input_is_set_aside_unchanged_and_logged(string kind)
    {
        byte[] bad = Build(kind);
        File.WriteAllBytes(Main, bad);
        var store = Open();
        Assert.False(store.HasKey("DATA"));
        // Inputs made from the valid file use the key DATA and the handwritten ones use k, so both
        // are checked: nothing may be taken from a file that is rejected.
        Assert.False(store.HasKey("k"));
        string aside = Assert.Single(CorruptFiles());
        Assert.Equal(bad, File.ReadAllBytes(_dir.File(aside)));
        Assert.Contains(Main + " is damaged (", Warnings());
    }

    /// <summary>
    /// Tries each shorter prefix, from the empty file to one lacking just the last byte, then each
    /// single-bit change. That is nine store openings for each byte of the sample, so a larger
    /// sample makes this test slower in proportion.
    /// </summary>
    [Fact]
    public void Every_truncation_and_every_flipped_bit_of_a_good_file_is_caught()
    {
        byte[] good = ValidFile();
        var undetected = new List<string>();
        // Gives each variant its own folder and log, and collects the misses instead of stopping,
        // so one failure lists them all.
        void Check(byte[] bytes, string what)
        {
            using var dir = new StorageTempFolder();
            File.WriteAllBytes(dir.File("store.txt"), bytes);
            var store = new FileStore(dir.Path, new DebugLog { Echo = false });
            // A variant counts as missed if either key was loaded, or if nothing was set aside. An
            // empty store alone is not enough.
            if (store.HasKey("DATA") || store.HasKey("WORLD") || dir.Names().All(n => !n.Contains(".corrupt-"))) undetected.Add(what);
        }
        for (int cut = 0; cut < good.Length; cut++) Check(good[..cut], "cut at " + cut);
        for (int i = 0; i < good.Length; i++)
            for (int bit = 0; bit < 8; bit++)
            {
                byte[] flipped = (byte[])good.Clone();
                // Flips one bit of a fresh copy. Many such changes still look plausible: bit 1
                // turns the digit 1 (0x31) into 3 (0x33).
                flipped[i] ^= (byte)(1 << bit);
                Check(flipped, $"bit {bit} of byte {i}");
            }
        Assert.Empty(undetected);
    }

    [Fact]
    public void A_failed_write_keeps_the_file_and_the_value_in_memory_and_catches_up_later()
    {
        var store = Open();
        store.SetInt("level", 1);
        byte[] before = File.ReadAllBytes(Main);
        Directory.CreateDirectory(Main + ".tmp");   // the temporary file cannot be created

        // The setter does not throw when the disk fails. The new value stays in use in memory, and
        // the failure shows in LastWriteSucceeded and the log.
        store.SetInt("level", 2);
        Assert.False(store.LastWriteSucceeded);
        Assert.Equal(2, store.GetInt("level"));
        Assert.Equal(before, File.ReadAllBytes(Main));
        Assert.Contains(_log.Problems, p => p.text.Contains(Main));
        Assert.Equal(1, Open().GetInt("level"));

        Directory.Delete(Main + ".tmp");
        store.SetInt("level", 2);   // unchanged in memory, but not yet on disk: must still be written
        Assert.True(store.LastWriteSucceeded);
        Assert.Equal(2, Open().GetInt("level"));
    }

    [Fact]
    public void Saves_that_keep_failing_are_said_once_then_tried_at_the_end_and_a_final_failure_is_one_error()
    {
        var store = Open();
        store.SetInt("level", 1);
        Assert.True(store.Flush()); // nothing waiting: nothing to do
        Directory.CreateDirectory(Main + ".tmp");
        store.SetInt("level", 2);
        // The second failure in a row adds no log entry, so a full disk does not fill the log
        // during play.
        store.SetInt("level", 3);
        var (level, text) = Assert.Single(_log.Problems);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains(Main, text);

        // Flush tries the waiting save once more. As this is the last chance, the failure is
        // logged again, now as an error.
        Assert.False(store.Flush());
        Assert.Equal(2, _log.Problems.Count);
        (level, text) = _log.Problems[1];
        Assert.Equal(LogLevel.Error, level);
        Assert.Contains(Main, text);
        Assert.Contains("not saved", text);
        Assert.Equal(1, Open().GetInt("level"));

        Directory.Delete(Main + ".tmp");
        // Once the obstacle is gone, Flush writes the latest state: the disk goes from 1 straight
        // to 3, and 2 is never stored.
        Assert.True(store.Flush());
        Assert.Equal(3, Open().GetInt("level"));
    }

    [Theory]
    [InlineData("store.txt")]
    [InlineData("store.txt.bak")]
    public void A_folder_where_a_store_file_belongs_is_set_aside_and_saving_goes_on(string name)
    {
        Open().SetInt("level", 1); // a good store.txt, no backup yet
        string path = _dir.File(name);
        // A folder cannot be created where a file of that name exists. Only the store.txt case has
        // one to remove, since a single write leaves no backup.
        if (File.Exists(path)) File.Delete(path);
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside"), "kept");

        var store = Open();
        // With store.txt replaced there is no backup to fall back on, so the default 0 comes back.
        // With only the backup's place taken, the live file still gives 1.
        Assert.Equal(name == "store.txt" ? 0 : 1, store.GetInt("level"));
        string aside = Assert.Single(CorruptFiles());
        Assert.StartsWith(name + ".corrupt-", aside);
        Assert.Equal("kept", File.ReadAllText(Path.Combine(_dir.File(aside), "inside")));
        Assert.Contains("folder", Warnings());

        // Two saves are needed: when store.txt was set aside, the first only creates it, and the
        // second is the one that has an earlier file to back up.
        store.SetInt("level", 2);
        store.SetInt("level", 3);
        Assert.True(store.LastWriteSucceeded);
        Assert.Equal(3, Open().GetInt("level"));
    }

    /// <summary>
    /// Needs the Unix mkfifo command. Checking the exit code makes a failed setup fail here, not
    /// later as a puzzling read or write.
    /// </summary>
    static void MakePipe(string path)
    {
        using var mk = System.Diagnostics.Process.Start("mkfifo", path)!;
        mk.WaitForExit();
        Assert.Equal(0, mk.ExitCode);
    }

    // A report sent to /dev/stdout by a root user once replaced the link with a file (and left /dev/stdout.bak).
    [Theory]
    [InlineData("link", true)]
    [InlineData("link", false)]
    [InlineData("dangling link", false)]
    [InlineData("pipe", false)]
    [InlineData("plain file", false)]
    public async Task A_write_goes_through_a_link_or_into_a_pipe_and_leaves_it_as_it_was(string kind, bool keepBackup)
    {
        string path = _dir.File("out.json"), target = _dir.File("elsewhere.json");
        if (kind == "link") { File.WriteAllText(target, "old"); File.CreateSymbolicLink(path, target); }
        if (kind == "dangling link") File.CreateSymbolicLink(path, target);
        if (kind == "plain file") File.WriteAllText(path, "old");
        Task<string>? reader = null;
        // Opening a pipe for writing waits until someone opens it for reading, so the reader must
        // be started before the write.
        if (kind == "pipe") { MakePipe(path); reader = Task.Run(() => File.ReadAllText(path)); }

        Assert.True(DurableFile.TryWriteAllBytes(path, "new"u8.ToArray(), out string error, keepBackup), error);

        // A pipe's content can be read once only, so the text comes from the reader already
        // running. The time limit turns a write that never arrived into a failure instead of a
        // hang.
        string written = reader != null ? await reader.WaitAsync(TimeSpan.FromSeconds(10)) : File.ReadAllText(path);
        Assert.Equal("new", written);
        // LinkTarget is null for anything but a link, so this fails if the write replaced the link
        // with an ordinary file.
        Assert.Equal(kind.Contains("link"), new FileInfo(path).LinkTarget != null);
        if (kind.Contains("link")) Assert.Equal("new", File.ReadAllText(target));
        // The target is not created in the pipe case, so this also settles that a path where
        // nothing exists is not special.
        if (kind == "pipe") Assert.False(DurableFile.IsSpecial(target));
        if (kind == "pipe") Assert.True(DurableFile.IsSpecial(path));
        // The backup belongs beside the file the link points to, not beside the link. No case may
        // leave a temporary file.
        string[] expected = kind switch
        {
            "link" when keepBackup => ["elsewhere.json", "elsewhere.json.bak", "out.json"],
            "link" or "dangling link" => ["elsewhere.json", "out.json"],
            _ => ["out.json"],
        };
        Assert.Equal(expected, _dir.Names());
    }

    // Opening /dev/stdout anew, when the shell sent it to a file, starts that file again from its beginning: the
    // lines written there before the report were lost, and the file was renamed over with a .bak beside it.
    [Fact]
    public void A_report_sent_to_a_redirected_standard_output_goes_between_what_was_written_before_and_after()
    {
        // The shell receives the paths as $0, $1 and $2, so they need no quoting inside the
        // script. The braces put the three commands under one redirection, sharing one open file
        // and its position; that is what lets the report land between the two lines.
        string game = typeof(Starfall.Program).Assembly.Location, output = _dir.File("out.txt");
        var run = new System.Diagnostics.ProcessStartInfo("sh")
        {
            ArgumentList =
            {
                "-c", "{ echo before; dotnet \"$0\" --headless --frames 1 --data-dir \"$1\" --report /dev/stdout; echo after; } > \"$2\"",
                game, _dir.File("data"), output,
            },
        };
        using var p = System.Diagnostics.Process.Start(run)!;
        Assert.True(p.WaitForExit(60_000), "the game did not end");
        Assert.Equal(0, p.ExitCode);

        string text = File.ReadAllText(output);
        Assert.StartsWith("before\n", text);
        Assert.EndsWith("after\n", text);
        // Removes the two marker lines and parses the rest as a single JSON document, so any other
        // text the game printed to standard output would fail here.
        using var report = System.Text.Json.JsonDocument.Parse(text["before\n".Length..^"after\n".Length]);
        Assert.Equal(1, report.RootElement.GetProperty("frames").GetInt32());
        Assert.Equal(["data", "out.txt"], _dir.Names());
    }

    // what a start checks of a report's or screenshot's path, writing nothing
    [Theory]
    [InlineData("new file", null)]
    [InlineData("plain file", null)]
    [InlineData("link", null)]
    [InlineData("dangling link", null)]
    [InlineData("pipe", null)]
    [InlineData("/dev/null", null)]
    [InlineData("link into a missing folder", "the folder W/missing does not exist")]
    [InlineData("in a missing folder", "the folder W/missing does not exist")]
    [InlineData("under a file", "W/elsewhere.json is a file, not a folder")]
    [InlineData("a folder", "W/out.json is a folder")]
    public void A_write_can_be_judged_before_it_is_made_without_making_anything(string kind, string? problem)
    {
        string path = _dir.File("out.json"), target = _dir.File("elsewhere.json");
        // Setup order matters: the target file must exist before it is moved to the path for
        // "plain file". The paths for the last three kinds are replaced only at the end, as they
        // need no entry at out.json.
        if (kind is "plain file" or "link" or "under a file") File.WriteAllText(target, "old");
        if (kind is "link" or "dangling link") File.CreateSymbolicLink(path, target);
        if (kind == "link into a missing folder") File.CreateSymbolicLink(path, _dir.File("missing/out.json"));
        if (kind == "plain file") File.Move(target, path);
        // Nobody reads from this pipe, so a check that opened it for writing would hang the test.
        if (kind == "pipe") MakePipe(path);
        if (kind == "a folder") Directory.CreateDirectory(path);
        if (kind == "in a missing folder") path = _dir.File("missing/out.json");
        if (kind == "under a file") path = Path.Combine(target, "out.json");
        if (kind == "/dev/null") path = "/dev/null";
        string[] before = _dir.Names();

        // Attribute arguments must be constants, so W/ stands for the test's folder and is filled
        // in here. A null problem means the write may go ahead. For a link, the message names the
        // missing folder of its target.
        Assert.Equal(problem?.Replace("W/", _dir.Path + "/"), DurableFile.WhyCannotWrite(path));
        Assert.Equal(before, _dir.Names());
    }

    [Fact]
    public void A_store_kept_behind_a_link_stays_behind_it()
    {
        using var elsewhere = new StorageTempFolder();
        new FileStore(elsewhere.Path, _log).SetInt("level", 1);
        File.CreateSymbolicLink(Main, elsewhere.File("store.txt"));
        Assert.Equal(1, Open().GetInt("level"));
        // This second write is the first with something to back up, so it shows where the backup
        // goes: beside the real file, leaving the link's folder with the link alone.
        Open().SetInt("level", 2);

        Assert.Equal(["store.txt", "store.txt.bak"], elsewhere.Names());
        Assert.NotNull(new FileInfo(Main).LinkTarget);
        Assert.Equal(2, Open().GetInt("level"));
        Assert.Empty(_log.Problems);
    }

    [Fact]
    public void A_change_that_would_outgrow_the_size_limit_is_refused_and_counts_as_a_failed_save()
    {
        var store = Open();
        store.SetString("DATA", "small");
        // The text alone is as long as the whole file may be, so the header and key push it over.
        // Unlike a failed write, a refused change is not kept in memory: the old value stays in
        // both places.
        store.SetString("DATA", new string('x', FileStore.MaxFileBytes));
        Assert.Equal("small", store.GetString("DATA"));
        Assert.Equal("small", Open().GetString("DATA"));
        Assert.Contains(_log.Problems, p => p.level == LogLevel.Warning && p.text.Contains("limit"));
        Assert.False(store.Flush());   // a change was lost: the run does not end as if all were saved
    }

    [Fact]
    public void Text_that_utf8_cannot_hold_is_stored_with_a_replacement_character()
    {
        var store = Open();
        // The two halves of surrogate pairs stand alone here, and each becomes U+FFFD. The emoji
        // is a complete pair and must come through unchanged.
        store.SetString("k", "a\uD800b\uDC00c😀");
        Assert.Equal("a\uFFFDb\uFFFDc😀", Open().GetString("k"));
        Assert.Contains(_log.Problems, p => p.level == LogLevel.Warning);
    }

    [Theory]
    [InlineData(10, -20, 1280, 720, false)]
    [InlineData(-1920, 0, 1, 1, true)]
    public void Window_settings_round_trip(int x, int y, int w, int h, bool full)
    {
        string path = _dir.File(WindowSettings.FileName);
        Assert.Null(WindowSettings.Load(path, _log));
        var settings = new WindowSettings(x, y, w, h, full);
        settings.Save(path, _log);
        // Saves different values in between, so the final read passes only if the third save
        // really replaced an existing file.
        new WindowSettings(0, 0, 9, 9, !full).Save(path, _log);
        settings.Save(path, _log);
        Assert.Equal(settings, WindowSettings.Load(path, _log));
        Assert.DoesNotContain(_dir.Names(), n => n.EndsWith(".tmp"));
        Assert.Empty(_log.Problems);
    }

    [Theory]
    [InlineData("")]
    [InlineData("x=1\ny=2\nwidth=3\nheight=4\n")]
    [InlineData("x=1\ny=2\nwidth=0\nheight=4\nfullscreen=false\n")]
    [InlineData("x=1\ny=2\nwidth=3\nheight=4\nfullscreen=yes\n")]
    [InlineData("x=1\ny=two\nwidth=3\nheight=4\nfullscreen=true\n")]
    [InlineData("invalid UTF-8")]
    [InlineData("huge")]
    public void Damaged_window_settings_read_as_none_with_a_log_line(string content)
    {
        string path = _dir.File(WindowSettings.FileName);
        // Two of the contents are labels, because their bytes are awkward to write in an
        // attribute: "huge" becomes 40,000 bytes of repeated, well-formed lines. The others are
        // used as they stand.
        byte[] bytes = content switch
        {
            "huge" => Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("x=1\n", 10000))),
            "invalid UTF-8" => [0x78, 0x3D, 0xFF, 0xFE, 0x0A],
            _ => Encoding.UTF8.GetBytes(content),
        };
        File.WriteAllBytes(path, bytes);
        // Damage gives null, just as a missing file does, but it also leaves exactly one warning
        // naming the path. One bad line is enough to discard the whole file; the good values are
        // not used.
        Assert.Null(WindowSettings.Load(path, _log));
        var (level, text) = Assert.Single(_log.Problems);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains(path, text);
    }
}
