/*
 * Plays rounds through the program's entry with --record and --replay and compares the reports,
 * the stored progress and the kept replay files. Recorded supplies a won round; one test replays
 * it untouched, and another spoils its text in one place and expects a single line of explanation.
 * Data folder, recordings and reports share one temporary folder that the constructor makes. The
 * figures expected in messages, such as 89750 points, follow from the fixed level, bot and seed,
 * so a change to the rules or the bot changes them.
 */
using System.Text;
using System.Text.Json;
using Starfall.Game;
using StarfallProgram = global::Starfall.Program;

namespace Starfall.Tests.Program;

/// <summary>--record and --replay as a player uses them, and replays that cannot be played.</summary>
[Collection("Game")]
public sealed class ReplayProgramTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "starfall-replay-" + Guid.NewGuid().ToString("N"));
    readonly StringWriter _out = new(), _err = new();

    /// <summary>
    /// Reports are written straight into this folder, and the program refuses a report whose folder
    /// does not exist. The data folder inside it is left for the program to make.
    /// </summary>
    public ReplayProgramTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    int Run(params string[] args)
    {
        // Only standard error is cleared, so a check on it concerns the latest run; _out goes on
        // collecting.
        _err.GetStringBuilder().Clear();
        return StarfallProgram.Run(args, _out, _err);
    }

    string P(string name) => Path.Combine(_dir, name);

    /// <summary>
    /// The document is deliberately not disposed: the returned element reads from its memory and
    /// would throw afterwards.
    /// </summary>
    static JsonElement Report(string path) => JsonDocument.Parse(File.ReadAllText(path)).RootElement;

    /// <summary>A round of 1-01 won by the skilled bot, recorded, with its report.</summary>
    (string replay, string report) Recorded()
    {
        Assert.Equal(0, Run("--headless", "--level", "1-01", "--bot", "skilled", "--seed", "3", "--frames", "7200",
            "--data-dir", P("data"), "--record", P("won.replay"), "--report", P("won.json")));
        return (P("won.replay"), P("won.json"));
    }

    [Fact]
    public void A_recorded_round_replays_to_the_same_report_and_leaves_the_players_progress_alone()
    {
        var (replay, report) = Recorded();
        Assert.Equal("won", Report(report).GetProperty("outcome").GetString());
        Assert.Equal(replay, Report(report).GetProperty("replay").GetString());
        // Taken after the recorded win has been stored, so any change made by the replay shows as
        // a difference.
        string store = File.ReadAllText(P("data/store.txt"));

        // The replay uses the player's own data folder; with another one, the unchanged store
        // would prove nothing.
        Assert.Equal(0, Run("--headless", "--replay", replay, "--data-dir", P("data"), "--report", P("again.json")));
        Assert.Equal("", _err.ToString());
        // The whole text is compared, including the "replay" field, so a replay has to report the
        // path of the file it plays.
        Assert.Equal(File.ReadAllText(report), File.ReadAllText(P("again.json")));
        // the replayed win is not the player's: nothing stored, and no replay kept of a replay
        Assert.Equal(store, File.ReadAllText(P("data/store.txt")));
        // The one file is the recorded round's own: a round is kept in the data folder even when
        // --record also writes it elsewhere.
        Assert.Single(Directory.GetFiles(P("data/replays")));
    }

    [Fact]
    public void The_data_folder_keeps_the_last_ten_rounds_and_the_report_names_the_last()
    {
        for (int i = 1; i <= 12; i++)
            Assert.Equal(0, Run("--headless", "--level", "1-02", "--seed", i.ToString(), "--frames", "30", "--data-dir", P("data"), "--report", P("r.json")));
        var kept = Directory.GetFiles(P("data/replays")).Select(Path.GetFileName).Order().ToArray();
        // Twelve rounds are numbered 1 to 12 and ten are kept, so 1 and 2 are gone and the range
        // runs from 000003 to 000012.
        Assert.Equal(Enumerable.Range(3, 10).Select(n => $"{n:000000}-1-02.replay"), kept);
        Assert.Equal(P("data/replays/000012-1-02.replay"), Report(P("r.json")).GetProperty("replay").GetString());
        var last = Replay.Parse(File.ReadAllBytes(P("data/replays/000012-1-02.replay")), out _)!;
        // The loop counter serves as the seed, so file 12 must hold seed 12; this ties the newest
        // name to the newest round.
        Assert.Equal(12UL, last.Seed);
    }

    // how the file is spoiled -> what the one line says
    [Theory]
    [InlineData("rules 2", "cannot be played: it was recorded under rules version 2 (from 0.0.1-test), and this game plays version 1")]
    [InlineData("changed map", "cannot be played: its map '1-01' has changed since it was recorded")]
    [InlineData("cut short", "cannot be played: line 11: it ends before its 'end' line (the file is cut short)")]
    [InlineData("not UTF-8", "cannot be played: it is not UTF-8 text")]
    [InlineData("pressed twice", "cannot be played: line 14: step 6 presses the button while it is down")]
    [InlineData("steps out of order", "cannot be played: line 14: step 2 comes after step 4")]
    [InlineData("bad start", "cannot be played: line 9: score 'lots' is not a whole number")]
    [InlineData("no such file", "cannot be read:")]
    [InlineData("a card that never was", "stopped at step 5: a card closes, but none has the screen (of 7200 steps)")]
    [InlineData("another ending", "ended otherwise than its recording: won with 89750 points after 18 moves, 172.75 s left (recorded: won with 99999 points")]
    public void A_replay_that_cannot_be_played_is_refused_or_stopped_with_one_line(string spoil, string said)
    {
        var (replay, _) = Recorded();
        var lines = File.ReadAllText(replay).Split('\n').ToList();
        int steps = lines.IndexOf("steps");
        // after the first step's line (the pointer's first place)
        void Insert(params string[] at) => lines.InsertRange(steps + 2, at);
        // The fixed indexes follow the order of the replay's header lines, so a change to that
        // format has to be carried over here. A replacement that matches nothing leaves a good
        // replay, and the test then fails on its exit code.
        switch (spoil)
        {
            case "rules 2": lines[1] = "rules 2"; lines[2] = "release 0.0.1-test"; break;
            case "changed map": lines[6] = "map 1-01 0123456789abcdef"; break;
            case "cut short": lines = lines.Take(steps + 1).ToList(); break;
            case "pressed twice": Insert("4 down 0 0", "6 down 0 0"); break;
            case "steps out of order": Insert("4 move 0 0", "2 move 1 1"); break;
            case "bad start": lines[8] = lines[8].Replace(" score=0 ", " score=lots "); break;
            case "a card that never was": Insert("5 card close"); break;
            // The text ends with a newline, so the last element is empty and the closing line with
            // the score is the one before it.
            case "another ending": lines[^2] = lines[^2].Replace("score=89750", "score=99999"); break;
        }
        string spoiled = P("spoiled.replay");
        // In UTF-8, 0xC3 opens a two-byte character that 0x28 cannot finish. The "no such file"
        // case writes nothing, so its path stays missing.
        if (spoil == "not UTF-8") File.WriteAllBytes(spoiled, [.. Encoding.UTF8.GetBytes(string.Join('\n', lines)), 0xC3, 0x28]);
        else if (spoil != "no such file") File.WriteAllText(spoiled, string.Join('\n', lines));

        Assert.Equal(1, Run("--headless", "--replay", spoiled, "--data-dir", P("data"), "--report", P("spoiled.json")));
        string line = Assert.Single(_err.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"starfall: the replay {spoiled} ", line);
        Assert.Contains(said, line);
    }
}
