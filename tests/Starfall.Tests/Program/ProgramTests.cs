using System.Text.Json;
using System.Text.RegularExpressions;
using Starfall.Engine;
using Starfall.Engine.Headless;
using Starfall.Game;
using StarfallProgram = global::Starfall.Program;

namespace Starfall.Tests.Program;

/// <summary>The program's entry run in this process, headless, on a data folder of its own.</summary>
[Collection("Game")]
public sealed class ProgramTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "starfall-program-" + Guid.NewGuid().ToString("N"));
    readonly StringWriter _out = new(), _err = new();

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    int Run(params string[] args) => StarfallProgram.Run(args, _out, _err);

    [Fact]
    public void A_headless_run_plays_its_frames_writes_the_report_and_leaves_a_usable_data_folder()
    {
        string report = Path.Combine(_dir, "out", "..", "run.json");
        Assert.Equal(0, Run("--headless", "--frames", "120", "--seed", "7", "--data-dir", _dir, "--report", report));
        Assert.Equal("", _err.ToString());

        using var doc = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(120, doc.RootElement.GetProperty("frames").GetInt64());
        Assert.Equal(GlobalConsts.SCENE_LOADING, doc.RootElement.GetProperty("scene").GetString());
        Assert.Equal(JsonValueKind.Array, doc.RootElement.GetProperty("problems").ValueKind);

        // the lock went with the run: a second run on the same folder starts
        Assert.Equal(0, Run("--headless", "--frames", "1", "--data-dir", _dir));
    }

    [Theory]
    [InlineData("a running copy", "another copy of Starfall is running", true)]
    [InlineData("a folder for a lock file", "is a folder", false)]
    public void A_data_folder_that_cannot_be_locked_is_refused_with_the_true_reason(string what, string reason, bool closeIt)
    {
        Directory.CreateDirectory(_dir);
        using var first = what == "a running copy" ? InstanceLock.TryAcquire(_dir, out _) : null;
        if (what != "a running copy") Directory.CreateDirectory(Path.Combine(_dir, InstanceLock.FileName));

        Assert.Equal(1, Run("--headless", "--frames", "1", "--data-dir", _dir));
        string line = Assert.Single(Lines(_err));
        Assert.Contains(reason, line);
        Assert.Equal(closeIt, line.Contains("close it first"));
    }

    static string[] Lines(StringWriter w) => w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void A_save_that_fails_to_the_end_is_one_error_on_standard_error_and_in_the_report()
    {
        Directory.CreateDirectory(Path.Combine(_dir, "store.txt.tmp")); // no save can be made in this folder
        string report = Path.Combine(_dir, "run.json");
        // a first start stores the progress it seeds
        Assert.Equal(1, Run("--headless", "--level", "1-01", "--frames", "10", "--data-dir", _dir, "--report", report));
        using var doc = JsonDocument.Parse(File.ReadAllBytes(report));
        var errors = doc.RootElement.GetProperty("problems").EnumerateArray().Where(p => p.GetProperty("level").GetString() == "error").ToArray();
        string error = Assert.Single(errors).GetProperty("text").GetString()!;
        Assert.Contains("not saved", error);
        Assert.Single(Lines(_err), l => l.Contains("error:"));
        Assert.Contains(Lines(_err), l => l.EndsWith(error));
    }

    [Theory]
    [InlineData(new[] { "--bogus" }, 2, "starfall: unknown option '--bogus' (try --help)")]
    [InlineData(new[] { "--frames", "ten" }, 2, "starfall: --frames wants a whole number")]
    public void A_bad_command_line_exits_2_with_one_line_and_touches_nothing(string[] args, int code, string message)
    {
        Assert.Equal(code, Run([.. args, "--data-dir", _dir]));
        Assert.StartsWith(message, _err.ToString());
        Assert.False(Directory.Exists(_dir));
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
        Assert.Equal(expected, ProgramVersion.Describe(informational));
    }

    [Fact]
    public void A_headless_screenshot_is_explained_not_faked()
    {
        string shot = Path.Combine(_dir, "shot.png");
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
        Assert.Contains(r.GetProperty("outcome").GetString(), new[] { "running", "won", "lost" });
        Assert.True(r.GetProperty("movesMade").GetInt32() > 0);
        Assert.True(r.GetProperty("score").GetInt64() > 0);
        Assert.Equal(3600, r.GetProperty("frames").GetInt64());
        Assert.Equal(0, r.GetProperty("problems").GetArrayLength());
    }

    [Theory]
    [InlineData(null, null, "offline", 3, 0)]
    [InlineData("house", null, "house", 0, 0)]
    [InlineData(null, "house", "house", 0, 0)]           // the player's stored choice
    [InlineData("offline", "house", "offline", 3, 0)]    // the command line wins, and is kept
    [InlineData(null, "online", "offline", 3, 1)]        // a stored name that means nothing: no adverts, and a warning
    public void The_report_names_the_advert_network_and_counts_what_it_did(string? asked, string? stored, string network, int failed, int problems)
    {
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
        Assert.Equal(asked ?? stored, new FileStore(_dir, new DebugLog { Echo = false }).GetString(AdNetworks.StoreKey, null!));
    }

    [Fact]
    public void A_level_whose_map_is_missing_exits_1_naming_it_once()
    {
        Assert.Equal(1, Run("--headless", "--level", "9-99", "--frames", "600", "--data-dir", _dir));
        // the name is no level of the game either, which is said on a line of its own
        string said = Assert.Single(Lines(_err), l => l.Contains("9-99' cannot be played") || l.Contains("text asset"));
        Assert.EndsWith("level map '9-99' cannot be played: the map file is missing", said);
    }

    [Fact]
    public void A_report_that_cannot_be_written_fails_the_run()
    {
        Directory.CreateDirectory(_dir);
        string blocked = Path.Combine(_dir, "file");
        File.WriteAllText(blocked, "");
        Assert.Equal(1, Run("--headless", "--frames", "1", "--data-dir", _dir, "--report", Path.Combine(blocked, "run.json")));
        Assert.Contains("could not write the report", _err.ToString());
    }
}
