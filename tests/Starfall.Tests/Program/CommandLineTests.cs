/*
 * Checks the command line reader against tables of whole lines. Split cuts each line into
 * arguments and CommandLine.Parse turns them into a pair: options with a null error, or null
 * options with one line of error text. Good lines are compared with a complete Options object and
 * bad ones with the exact message, so a change of wording there has to be made here too.
 */
using Starfall;

namespace Starfall.Tests.Program;

public class CommandLineTests
{
    /// <summary>
    /// Values may follow a space or an equals sign. The seed covers its full range:
    /// 18446744073709551615 is the largest ulong, and 0 is a given seed, not a missing one. A value
    /// may begin with a single dash, as -odd-name does, whereas a following word such as --classic
    /// counts as the next option. Bot names are read in any case, as Skilled shows, but --ads
    /// refuses House.
    /// </summary>
    public static TheoryData<string, Options> Good => new()
    {
        { "", new Options() },
        { "--help", new Options { Help = true } },
        { "-h", new Options { Help = true } },
        { "--version", new Options { Version = true } },
        { "--level 1-01", new Options { Level = "1-01" } },
        { "--level=2-15 --autoplay", new Options { Level = "2-15", Autoplay = true } },
        { "--level 3-99", new Options { Level = "3-99" } },
        { "--reduced-motion --classic", new Options { ReducedMotion = true, Classic = true } },
        { "--classic --seed 42", new Options { Classic = true, Seed = 42 } },
        { "--seed 18446744073709551615", new Options { Seed = ulong.MaxValue } },
        { "--seed=0", new Options { Seed = 0 } },
        { "--headless --frames 120 --data-dir /tmp/sf", new Options { Headless = true, Frames = 120, DataDir = "/tmp/sf" } },
        { "--data-dir -odd-name", new Options { DataDir = "-odd-name" } },
        { "--ads house", new Options { Ads = "house" } },
        { "--ads=offline --verbose", new Options { Ads = "offline", Verbose = true } },
        { "--fullscreen --screenshot shot.png --report out/run.json",
            new Options { Fullscreen = true, Screenshot = "shot.png", Report = "out/run.json" } },
        // a bad option after --help is still a bad command line, so --help is read like any flag
        { "--frames 1 --help", new Options { Frames = 1, Help = true } },
        { "--level 1-01 --bot Skilled --headless", new Options { Level = "1-01", Bot = Starfall.Game.BotProfile.Skilled, Headless = true } },
        { "--level 1-01 --record r.replay", new Options { Level = "1-01", Record = "r.replay" } },
        { "--replay r.replay --headless --report out.json", new Options { Replay = "r.replay", Headless = true, Report = "out.json" } },
    };

    [Theory]
    [MemberData(nameof(Good))]
    public void Reads_good_command_lines(string line, Options expected)
    {
        var (options, error) = CommandLine.Parse(Split(line));
        Assert.Null(error);
        // Two separate objects are compared, so Options has to be equal by value. The expected one
        // sets only what the line names, so a setting changed by mistake fails as well.
        Assert.Equal(expected, options);
    }

    // the cards of a first play come only where a person plays: never for a bot, autoplay, a script or no window
    [Theory]
    [InlineData("", true)]
    [InlineData("--level 1-04 --seed 3 --data-dir d", true)]
    [InlineData("--headless", false)]
    [InlineData("--level 1-01 --bot casual", false)]
    [InlineData("--autoplay", false)]
    [InlineData("--frames 400 --screenshot shot.png", false)]
    [InlineData("--replay run.txt", false)]
    public void Only_a_run_a_person_plays_is_taught(string line, bool taught)
    {
        // Parsing has to succeed first, since PersonPlays is worked out from the options. Level,
        // seed and data folder leave it true, because they change what is played and not who
        // plays.
        var (options, error) = CommandLine.Parse(Split(line));
        Assert.Null(error);
        Assert.Equal(taught, options!.PersonPlays);
    }

    /// <summary>
    /// The rows run from unknown names through missing, surplus and malformed values to options
    /// that exclude each other. Limits are tried just outside: 1-00 and 1-100 for levels, 0 for
    /// frames, and one above the largest ulong for the seed. Numbers must be plain ASCII digits, so
    /// a plus sign, a hex prefix, a fraction and Arabic-Indic digits are all refused. For --x=1 the
    /// message names only the option, without its value.
    /// </summary>
    [Theory]
    [InlineData("--x", "unknown option '--x' (try --help)")]
    [InlineData("--x=1", "unknown option '--x' (try --help)")]
    [InlineData("-l 1-01", "unknown option '-l' (try --help)")]
    [InlineData("play", "unexpected argument 'play' (try --help)")]
    [InlineData("--level", "option '--level' needs a value (try --help)")]
    [InlineData("--level --classic", "option '--level' needs a value (try --help)")]
    [InlineData("--level=", "option '--level' needs a value (try --help)")]
    [InlineData("--level 9-99", "--level wants a level from 1-01 to 3-99, not '9-99'")]
    [InlineData("--level 1-100", "--level wants a level from 1-01 to 3-99, not '1-100'")]
    [InlineData("--level 1-00", "--level wants a level from 1-01 to 3-99, not '1-00'")]
    [InlineData("--level 1-1", "--level wants a level from 1-01 to 3-99, not '1-1'")]
    [InlineData("--level x", "--level wants a level from 1-01 to 3-99, not 'x'")]
    [InlineData("--level classic", "--level wants a level from 1-01 to 3-99, not 'classic'")]
    [InlineData("--data-dir", "option '--data-dir' needs a value (try --help)")]
    [InlineData("--headless=yes", "option '--headless' takes no value")]
    [InlineData("--version=2", "option '--version' takes no value")]
    [InlineData("--seed -1", "--seed wants a whole number from 0 to 18446744073709551615, not '-1'")]
    [InlineData("--seed 18446744073709551616", "--seed wants a whole number from 0 to 18446744073709551615, not '18446744073709551616'")]
    [InlineData("--seed +5", "--seed wants a whole number from 0 to 18446744073709551615, not '+5'")]
    [InlineData("--seed 0x10", "--seed wants a whole number from 0 to 18446744073709551615, not '0x10'")]
    [InlineData("--frames 0", "--frames wants a whole number from 1 to 2147483647, not '0'")]
    [InlineData("--frames 2.5", "--frames wants a whole number from 1 to 2147483647, not '2.5'")]
    [InlineData("--frames ١٢", "--frames wants a whole number from 1 to 2147483647, not '١٢'")]
    [InlineData("--seed 1 --seed 2", "option '--seed' given twice")]
    [InlineData("--level 1-01 --classic", "--level and --classic cannot be used together")]
    [InlineData("--ads online", "--ads wants offline or house, not 'online'")]
    [InlineData("--ads House", "--ads wants offline or house, not 'House'")]
    [InlineData("--bot expert", "--bot wants novice, casual or skilled, not 'expert'")]
    [InlineData("--bot novice --autoplay", "--bot and --autoplay cannot be used together")]
    [InlineData("--replay r --seed 3", "--replay and --seed cannot be used together (a replay brings its own)")]
    [InlineData("--replay r --level 1-01", "--replay and --level cannot be used together (a replay brings its own)")]
    [InlineData("--replay r --record s", "--replay and --record cannot be used together (a replay brings its own)")]
    [InlineData("--record", "option '--record' needs a value (try --help)")]
    public void Refuses_bad_command_lines_with_one_clear_line(string line, string expected)
    {
        var (options, error) = CommandLine.Parse(Split(line));
        // A refused line gives no options at all, so a caller cannot go on with half-read
        // settings.
        Assert.Null(options);
        Assert.Equal(expected, error);
    }

    [Fact]
    public void Help_names_every_option()
    {
        // The space added to each name makes the match end there, so a longer option that merely
        // begins the same way does not count.
        foreach (var name in new[] { "--help", "--level", "--classic", "--seed", "--data-dir", "--fullscreen", "--frames",
                     "--screenshot", "--headless", "--autoplay", "--report", "--version", "--ads", "--verbose", "--bot" })
            Assert.Contains(name + " ", CommandLine.Usage);
    }

    /// <summary>
    /// Dropping empty entries turns "" into no arguments at all, which is how the first good line
    /// tests a bare start. Quotes mean nothing here, so a value in the tables cannot contain a
    /// space.
    /// </summary>
    static string[] Split(string line) => line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
}
