/*
 * Runs the program's entry inside the test process and checks what a caller would see: the exit
 * code, the lines on the two writers, the JSON report and the files left behind. A test composes a
 * command line, usually names its own data folder in it, and then reads the report or the folder
 * back. The exit codes expected here are 0 for a finished run, 1 for a run that was refused its
 * folder, map or saves, and 2 for a command line that is turned down. StartHooks replaces the
 * disk, the assets or the notice window where a test has to provoke a failure.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Starfall.Engine;
using Starfall.Engine.Headless;
using Starfall.Game;
using Starfall.Game.Ads;
using StarfallProgram = global::Starfall.Program;

namespace Starfall.Tests.Program;

/// <summary>The program's entry run in this process, headless, on a data folder of its own.</summary>
[Collection("Game")]
public sealed class ProgramTests : IDisposable
{
    /// <summary>
    /// The path is only composed here and nothing creates it. Tests that assert the folder does not
    /// exist rely on that, so a test that has to plant files first creates the folder itself.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "starfall-program-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Both writers keep their text across the runs of one test, so a later check on _err also sees
    /// what an earlier run wrote. xUnit builds a new instance for each case, which is why cases do
    /// not mix.
    /// </summary>
    readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        // A test that never made the folder ends up here too: DirectoryNotFoundException is an
        // IOException, so the clean-up stays quiet.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    int Run(params string[] args) => StarfallProgram.Run(args, _out, _err);

    [Fact]
    public void A_headless_run_plays_its_frames_writes_the_report_and_leaves_a_usable_data_folder()
    {
        // .NET's file calls collapse "out/.." in the text of the path, so this is run.json in the
        // data folder and no folder named "out" has to exist for it to be read back.
        string report = Path.Combine(_dir, "out", "..", "run.json");
        Assert.Equal(0, Run("--headless", "--frames", "120", "--seed", "7", "--data-dir", _dir, "--report", report));
        Assert.Equal("", _err.ToString());

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(120, doc.RootElement.GetProperty("frames").GetInt64());
        // No level is asked for, so the run begins at the loading scene, and 120 frames are not
        // enough to leave it.
        Assert.Equal(GlobalConsts.SCENE_LOADING, doc.RootElement.GetProperty("scene").GetString());
        Assert.Equal(JsonValueKind.Array, doc.RootElement.GetProperty("problems").ValueKind);

        // the lock went with the run: a second run on the same folder starts
        Assert.Equal(0, Run("--headless", "--frames", "1", "--data-dir", _dir));
    }

    /// <summary>
    /// Filled only by the Notice hook below, which ignores its headless flag: a line is recorded
    /// whichever mode the program reports.
    /// </summary>
    readonly List<string> _notices = new();

    /// <summary>A run whose refusals would be shown in a window as well (the window here is a list).</summary>
    int RunNoticed(params string[] args) =>
        StarfallProgram.Run(args, _out, _err, new StartHooks { Notice = (line, headless) => _notices.Add(line) });

    [Theory]
    [InlineData("a running copy", "another copy of Starfall is running", false)]
    [InlineData("a folder for a lock file", "its lock file", true)]
    [InlineData("a file on its path", "is a file, not a folder", true)]
    [InlineData("a file in its place", "is a file, not a folder", true)]
    public void A_data_folder_that_cannot_be_used_is_refused_with_the_true_reason(string what, string reason, bool noticed)
    {
        // With the blocking file at _dir/file, one case asks for _dir/file/data, whose parent is a
        // file, and the other for _dir/file itself. The remaining two cases use _dir and are
        // spoiled by what lies inside it.
        string folder = what == "a file on its path" ? Path.Combine(_dir, "file", "data") : what == "a file in its place" ? Path.Combine(_dir, "file") : _dir;
        Directory.CreateDirectory(_dir);
        // The lock is held until the test ends, so the program meets it while starting. It needs
        // the folder made just above; in the other cases the variable is null, which a using
        // declaration accepts.
        using var first = what == "a running copy" ? InstanceLock.TryAcquire(_dir, out _) : null;
        // A folder that already has the lock file's name keeps the program from opening a file
        // there.
        if (what == "a folder for a lock file") Directory.CreateDirectory(Path.Combine(_dir, InstanceLock.FileName));
        if (what is "a file on its path" or "a file in its place") File.WriteAllText(Path.Combine(_dir, "file"), "");

        Assert.Equal(1, RunNoticed("--frames", "1", "--data-dir", folder));
        string line = Assert.Single(Lines(_err));
        Assert.Contains(reason, line);
        // a running copy is asked to come forward instead; anything else is the folder's fault
        Assert.EndsWith(what == "a running copy" ? "close it first, or give this one another --data-dir" : "; give another --data-dir", line);
        // The notice is the error line without its "starfall: " prefix. The running-copy case
        // expects an empty list, because there the reason goes to standard error only.
        Assert.Equal(noticed ? [line["starfall: ".Length..]] : [], _notices);
        Assert.False(File.Exists(Path.Combine(_dir, FrontRequest.FileName)), "a request nobody took is taken back");
    }

    /// <summary>
    /// Empty entries are dropped, so the newline that ends the last message does not count as a
    /// line and Assert.Single means exactly one message.
    /// </summary>
    static string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void A_save_that_fails_to_the_end_is_one_error_on_standard_error_and_in_the_report()
    {
        // A folder sits where the store's temporary file would go, so the write fails before
        // store.txt itself is touched.
        Directory.CreateDirectory(Path.Combine(_dir, "store.txt.tmp")); // no save can be made in this folder
        string report = Path.Combine(_dir, "run.json");
        // a first start stores the progress it seeds
        Assert.Equal(1, Run("--headless", "--level", "1-01", "--frames", "10", "--data-dir", _dir, "--report", report));
        using var doc = JsonDocument.Parse(File.ReadAllBytes(report));
        // The report's problems hold other levels as well, so they are filtered first; a warning
        // about an early failed save must not upset the count of errors.
        var errors = doc.RootElement.GetProperty("problems").EnumerateArray().Where(p => p.GetProperty("level").GetString() == "error").ToArray();
        string error = Assert.Single(errors).GetProperty("text").GetString()!;
        Assert.Contains("not saved", error);
        Assert.Single(Lines(_err), l => l.Contains("error:"));
        // The report's text has to end a line of standard error word for word, so the two accounts
        // of the failure cannot drift apart.
        Assert.Contains(Lines(_err), l => l.EndsWith(error));
    }

    // a save the disk refused used to pass for a finished one: nothing said, exit code 0
    [Theory]
    [InlineData("write", Disk.ENOSPC)]
    [InlineData("fsync", Disk.EIO)]
    [InlineData("close", Disk.EIO)]
    [InlineData("rename", Disk.EROFS)]
    [InlineData("fsync folder", Disk.EIO)]
    public void A_run_whose_disk_refuses_every_save_says_so_once_and_exits_1(string call, int errno)
    {
        // The first argument picks the disk call that is refused and the second the error number
        // it is refused with. The disk counts its refusals in Failures.
        var disk = new Engine.FailingDisk(call, errno);
        int code = StarfallProgram.Run(["--headless", "--level", "1-01", "--frames", "10", "--data-dir", _dir], _out, _err, new StartHooks { Disk = disk });
        Assert.Equal(1, code);
        string[] lines = Lines(_err);
        // One warning when a save first fails and one error at the end. Further refused attempts
        // add no line, which is why the count is exact although the disk refuses at least twice.
        Assert.Equal(2, lines.Length);
        Assert.StartsWith("starfall: warning: store: cannot save ", lines[0]);
        Assert.StartsWith("starfall: error: store: the changes of this run are not saved in ", lines[1]);
        Assert.True(disk.Failures >= 2, "tried again at the end");
        // Holds for each of the five refused calls, the late ones included: a save that did not
        // complete leaves no store.txt to be taken for a good one.
        Assert.False(File.Exists(Path.Combine(_dir, "store.txt")));
    }

    // a store the game may not read was taken for a damaged one: set aside, and the older backup played from
    [Fact]
    public void A_store_the_game_may_not_read_is_left_as_it_is_and_the_run_goes_on_unsaved_to_exit_1()
    {
        // This ordinary run makes the store that must survive. It also has to leave _err empty,
        // since the two lines counted further down are meant to come from the second run alone.
        Assert.Equal(0, Run("--headless", "--level", "1-01", "--frames", "1", "--data-dir", _dir));
        // Directory listings have no promised order, so the names are sorted before they are
        // compared. A copy set aside or a leftover temporary file would show up as an extra name.
        string[] before = Directory.GetFileSystemEntries(_dir).Order(StringComparer.Ordinal).ToArray();
        byte[] store = File.ReadAllBytes(Path.Combine(_dir, "store.txt"));
        // The call string carries a file name here, which aims the refusal at reading store.txt.
        var disk = new Engine.FailingDisk("read store.txt", Disk.EACCES);

        Assert.Equal(1, StarfallProgram.Run(["--headless", "--level", "1-02", "--frames", "30", "--data-dir", _dir], _out, _err, new StartHooks { Disk = disk }));
        string[] lines = Lines(_err);
        Assert.Equal(2, lines.Length);
        Assert.Contains("may not read " + Path.Combine(_dir, "store.txt"), lines[0]);
        Assert.StartsWith("starfall: error: store: nothing of this run is saved in ", lines[1]);
        // The second run plays another level for 30 frames, yet the bytes are unchanged: a store
        // that could not be read is not written over.
        Assert.Equal(store, File.ReadAllBytes(Path.Combine(_dir, "store.txt")));
        Assert.Equal(before, Directory.GetFileSystemEntries(_dir).Order(StringComparer.Ordinal).ToArray());
    }

    [Theory]
    [InlineData(new[] { "--bogus" }, "starfall: unknown option '--bogus' (try --help)")]
    [InlineData(new[] { "--frames", "ten" }, "starfall: --frames wants a whole number")]
    [InlineData(new[] { "--level", "9-99" }, "starfall: --level wants a level from 1-01 to 3-99, not '9-99'")]
    public void A_bad_command_line_exits_2_with_one_line_and_touches_nothing(string[] args, string message)
    {
        // The data folder is named as well, so its absence afterwards shows that the command line
        // was refused before anything was created.
        Assert.Equal(2, RunNoticed([.. args, "--data-dir", _dir]));
        Assert.StartsWith(message, Assert.Single(Lines(_err)));
        Assert.Single(_notices);
        Assert.False(Directory.Exists(_dir));
    }

    // a long soak used to find a bad report path only when it ended
    [Theory]
    [InlineData("--report", "missing/run.json", "the folder W/missing does not exist")]
    [InlineData("--report", "file/run.json", "W/file is a file, not a folder")]
    [InlineData("--report", "folder", "W/folder is a folder")]
    [InlineData("--report", "link-to-missing", "the folder W/missing does not exist")]
    [InlineData("--screenshot", "missing/shot.png", "the folder W/missing does not exist")]
    public void A_report_or_screenshot_with_nowhere_to_go_is_refused_at_start(string option, string target, string reason)
    {
        // The targets live in a folder apart from the data folder, so the names before and after
        // show only what the program did around the target.
        using var work = new Engine.StorageTempFolder();
        File.WriteAllText(work.File("file"), "");
        Directory.CreateDirectory(work.File("folder"));
        // The link itself lies in an existing folder but points into a missing one. The expected
        // reason names W/missing, so the check has to follow the link.
        File.CreateSymbolicLink(work.File("link-to-missing"), work.File("missing/run.json"));
        string[] before = work.Names();
        // Only the report cases run headless. A headless screenshot is accepted and explained with
        // exit code 0, so it would not reach the refusal tested here.
        string[] headless = option == "--report" ? ["--headless"] : [];

        Assert.Equal(2, Run([.. headless, "--frames", "1", option, work.File(target), "--data-dir", _dir]));
        string what = option == "--report" ? "report" : "screenshot";
        // "W/" in the test data becomes the real folder: "W/folder is a folder" is expected as the
        // work path followed by "/folder is a folder".
        Assert.Equal($"starfall: the {what} cannot be written to {work.File(target)}: {reason.Replace("W/", work.Path + "/")}", Assert.Single(Lines(_err)));
        Assert.Equal(before, work.Names());
        Assert.Empty(Directory.GetFileSystemEntries(_dir));   // the data folder is made (a report may go there), and nothing in it
    }

    [Fact]
    public void Help_goes_to_standard_output_and_exits_0()
    {
        Assert.Equal(0, Run("--help"));
        Assert.Contains("--data-dir DIR", _out.ToString());
        Assert.Equal("", _err.ToString());
    }

    [Fact]
    public void Version_prints_one_line_with_the_projects_version_and_touches_nothing()
    {
        Assert.Equal(0, Run("--version", "--data-dir", _dir));
        string version = typeof(StarfallProgram).Assembly.GetName().Version!.ToString(3);
        // The commit group is optional because a build may not know its commit. The version is
        // escaped so that its dots match only dots, and the doubled braces give a plain {7,12} in
        // the interpolated string.
        Assert.Matches($@"^starfall {Regex.Escape(version)}( \(commit [0-9a-f]{{7,12}}\))?\r?\n$", _out.ToString());
        Assert.Equal("", _err.ToString());
        Assert.False(Directory.Exists(_dir));
    }

    [Theory]
    [InlineData("0.1.0+756d7c010d826ec0f3512465b75c70ca1093025a", "starfall 0.1.0 (commit 756d7c010d82)")]
    [InlineData("0.1.0+ABCDEF1", "starfall 0.1.0 (commit abcdef1)")]
    [InlineData("0.1.0", "starfall 0.1.0")]
    [InlineData("1.2.0-beta.1+local", "starfall 1.2.0-beta.1+local")]
    [InlineData(null, "starfall (version unknown)")]
    public void The_version_line_names_the_commit_when_the_build_knew_it(string? informational, string expected)
    {
        // The part after '+' counts as a commit only when it is hexadecimal: 40 digits are cut to
        // 12 and "ABCDEF1" is put in lower case, while "local" leaves the whole text as it was.
        Assert.Equal(expected, ProgramVersion.Describe(informational));
    }

    [Fact]
    public void A_headless_screenshot_is_explained_not_faked()
    {
        string shot = Path.Combine(_dir, "shot.png");
        // A picture that cannot be made is no failure: the exit code stays 0, the reason goes to
        // standard output and no file appears.
        Assert.Equal(0, Run("--headless", "--frames", "3", "--screenshot", shot, "--data-dir", _dir));
        Assert.Contains("headless", _out.ToString());
        Assert.False(File.Exists(shot));
    }

    [Theory]
    [InlineData("--classic")]
    [InlineData("--level", "1-01")]
    public void An_autoplayed_round_plays_itself_and_reports_what_happened(params string[] start)
    {
        string report = Path.Combine(_dir, "run.json");
        Assert.Equal(0, Run([.. start, "--headless", "--autoplay", "--seed", "1", "--frames", "3600", "--data-dir", _dir, "--report", report]));
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(report));
        var r = doc.RootElement;
        Assert.Equal(start[0] == "--classic" ? "classic" : "arcade", r.GetProperty("mode").GetString());
        // Any of the three outcomes will do, so a change to levels or scoring does not break the
        // test. What must hold is that moves were made and points scored.
        Assert.Contains(r.GetProperty("outcome").GetString(), new[] { "running", "won", "lost" });
        Assert.True(r.GetProperty("movesMade").GetInt32() > 0);
        Assert.True(r.GetProperty("score").GetInt64() > 0);
        // The count is the full 3600 even when the round was won or lost earlier, because the run
        // does not stop with the round.
        Assert.Equal(3600, r.GetProperty("frames").GetInt64());
        Assert.Equal(0, r.GetProperty("problems").GetArrayLength());
    }

    [Theory]
    [InlineData(1UL)]
    [InlineData(2UL)]
    public void The_bot_runner_with_no_profile_plays_the_very_round_the_command_lines_autoplay_plays(ulong seed)
    {
        // the level tool counts autoplay's wins this way, so its figures are the command line's
        string report = Path.Combine(_dir, "run.json");
        // The command line gets the bot runner's own frame limit, so both rounds have equal time.
        // With a shorter run here the outcomes could differ although the play is the same.
        Assert.Equal(0, Run("--headless", "--level", "1-03", "--autoplay", "--seed", seed.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--frames", BotRun.FrameLimit.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", _dir, "--report", report));
        using var doc = JsonDocument.Parse(File.ReadAllBytes(report));
        var r = doc.RootElement;
        var run = BotRun.Play(new EmbeddedTextAssets(new DebugLog { Echo = false }), "1-03", null, seed);
        // Checked before the figures, so that a round which could not be played fails with its own
        // reason and not with a mismatched number.
        Assert.Null(run.Problem);
        Assert.Equal(r.GetProperty("outcome").GetString(), run.Outcome);
        Assert.Equal(r.GetProperty("movesMade").GetInt32(), run.Moves);
        Assert.Equal(r.GetProperty("rebuilds").GetInt32(), run.Rebuilds);
        // The report gives the seconds to two decimals, so the bot's value is rounded likewise;
        // the precision of 3 only absorbs floating-point noise.
        Assert.Equal(r.GetProperty("secondsLeft").GetDouble(), Math.Round(run.SecondsLeft, 2), 3);
    }

    [Theory]
    [InlineData(null, null, "offline", 3, 0)]
    [InlineData("house", null, "house", 0, 0)]
    [InlineData(null, "house", "house", 0, 0)]           // the player's stored choice
    [InlineData("offline", "house", "offline", 3, 0)]    // the command line wins, and is kept
    [InlineData(null, "online", "offline", 3, 1)]        // a stored name that means nothing: no adverts, and a warning
    public void The_report_names_the_advert_network_and_counts_what_it_did(string? asked, string? stored, string network, int failed, int problems)
    {
        // The choice is planted through a separate store object before the program starts. No save
        // call follows, so SetString must have put it on disk by then.
        if (stored != null)
        {
            Directory.CreateDirectory(_dir);
            new FileStore(_dir, new DebugLog { Echo = false }).SetString(AdNetworks.StoreKey, stored);
        }
        string report = Path.Combine(_dir, "run.json");
        string[] ads = asked != null ? ["--ads", asked] : [];
        Assert.Equal(0, Run([.. ads, "--headless", "--level", "1-01", "--frames", "120", "--data-dir", _dir, "--report", report]));
        using var doc = JsonDocument.Parse(File.ReadAllBytes(report));
        var r = doc.RootElement;
        Assert.Equal(network, r.GetProperty("adNetwork").GetString());
        Assert.Equal(0, r.GetProperty("interstitialsShown").GetInt32());
        Assert.Equal(failed, r.GetProperty("advertsFailedToLoad").GetInt32());
        Assert.Equal(problems, r.GetProperty("problems").GetArrayLength());
        // The name asked for wins and is stored: "offline" replaces "house". An unknown stored
        // name such as "online" stays in the store although the run treats it as offline, and with
        // neither given the key is still absent.
        Assert.Equal(asked ?? stored, new FileStore(_dir, new DebugLog { Echo = false }).GetString(AdNetworks.StoreKey, null!));
    }

    // a shipped map is only unreadable when the build is damaged: the assets here stand in for one
    [Theory]
    [InlineData(new byte[] { 0x31, 0xFF }, "the map file is not valid UTF-8 at byte 1")]
    [InlineData(new byte[] { 0x31, 0x09, 0x32 }, "it holds 2 values, a board needs 63")]
    [InlineData(null, "the map file is missing")]
    public void A_level_whose_map_cannot_be_read_stops_before_the_window_with_its_reason(byte[]? map, string reason)
    {
        var resources = new Dictionary<string, byte[]>();
        // With a null map the dictionary stays empty, which is how the missing-file case arises.
        if (map != null) resources["Content/Maps/1-01.txt"] = map;
        int code = StarfallProgram.Run(["--headless", "--level", "1-01", "--frames", "600", "--data-dir", _dir], _out, _err, new StartHooks
        {
            Assets = log => new EmbeddedTextAssets(resources, log),
            Notice = (line, headless) => _notices.Add(line),
        });
        Assert.Equal(1, code);
        Assert.Equal($"starfall: level map '1-01' cannot be played: {reason}", Assert.Single(Lines(_err)));
        Assert.Single(_notices);
        // The map is checked before the data folder is made, so a level that cannot be played
        // leaves nothing on disk.
        Assert.False(Directory.Exists(_dir));
    }

    [Fact]
    public void A_report_that_cannot_be_written_at_the_end_fails_the_run()
    {
        // This also creates the data folder, so the check at start finds a place for the report.
        // Only the temporary name is blocked, which shows at the end of the run and gives exit
        // code 1, not the 2 of a refused command line.
        Directory.CreateDirectory(Path.Combine(_dir, "run.json.tmp"));   // the folder is fine, the write is not
        Assert.Equal(1, RunNoticed("--headless", "--frames", "1", "--data-dir", _dir, "--report", Path.Combine(_dir, "run.json")));
        Assert.Contains("could not write the report", _err.ToString());
        Assert.Empty(_notices);   // the run did start: nothing to show at its end
    }
}
