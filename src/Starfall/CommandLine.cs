/*
 * Turns the raw argument array into an Options record or a single error line, never both. Parse
 * walks the arguments once: it splits off an inline value, checks the name against Known and for
 * repeats, fetches a value for names in TakesValue, then stores it through a switch that validates
 * where the option has rules. Checks on combinations run after the walk, so the order of options
 * on the command line does not matter. The first problem found ends parsing and drops what was
 * read so far. Program.Start turns an error into the usage exit code and acts on the options
 * otherwise.
 */
using System.Globalization;
using Starfall.Game;

namespace Starfall;

/// <summary>What the command line asked for. Unset values are null or false.</summary>
public sealed record Options
{
    public bool Help { get; set; }
    public bool Version { get; set; }
    /// <summary>
    /// When Parse sets it, this is exactly one of the names Levels.Name gives, so it can be handed
    /// to the map reader as it stands.
    /// </summary>
    public string? Level { get; set; }
    public bool Classic { get; set; }
    /// <summary>
    /// Null differs from 0: a null seed makes Program take the replay's seed or draw a fresh one,
    /// while 0 is a valid fixed seed.
    /// </summary>
    public ulong? Seed { get; set; }
    public string? DataDir { get; set; }
    public bool Fullscreen { get; set; }
    /// <summary>
    /// At least 1 when set by Parse; null means no limit.
    /// </summary>
    public int? Frames { get; set; }
    public string? Screenshot { get; set; }
    public bool Headless { get; set; }
    public bool Autoplay { get; set; }
    public bool ReducedMotion { get; set; }
    public Starfall.Game.BotProfile? Bot { get; set; }
    public string? Report { get; set; }
    public string? Record { get; set; }
    public string? Replay { get; set; }
    public string? Ads { get; set; }
    public bool Verbose { get; set; }

    /// <summary>
    /// A person plays this run, so a first play's cards may teach: a window, and no bot, autoplay, replay or
    /// script (a run told to stop after so many frames) driving it.
    /// </summary>
    public bool PersonPlays => !Headless && Bot == null && !Autoplay && Replay == null && Frames == null;
}

/// <summary>Reads the program's arguments. Pure: no console, no files.</summary>
public static class CommandLine
{
    /// <summary>
    /// Written by hand beside Known, TakesValue and the switch in Parse, so a new option needs an
    /// entry here as well as in those.
    /// </summary>
    public const string Usage = """
        Usage: starfall [options]

        Options:
          --level NAME       start that level directly (1-01 to 3-99)
          --classic          start classic mode
          --seed N           seed the random source with N (0 to 18446744073709551615), so a run repeats
          --data-dir DIR     keep progress and settings in DIR
                             (default: $XDG_DATA_HOME/starfall, else ~/.local/share/starfall;
                             on Windows %APPDATA%\Starfall)
          --fullscreen       open in borderless fullscreen
          --frames N         quit after N frames of game time (1/60 s each)
          --screenshot FILE  write the last frame to FILE as PNG
          --headless         no window: each frame advances 1/60 s, as fast as the machine allows
          --autoplay         the game plays its own hint moves
          --reduced-motion   no shake and no flashes (the stored setting may also ask for it)
          --bot PROFILE      a player bot plays: novice, casual or skilled (with --seed, the same game each time,
                             headless or in the window)
          --report FILE      write a JSON summary to FILE when the program ends
          --record FILE      write the replay of each round to FILE as it ends (the data folder keeps the last
                             ten rounds' replays anyway)
          --replay FILE      play a recorded round back (in the window: Space pauses, Right speeds up)
          --version          print the version and exit
          --ads NETWORK      adverts: offline (none, the default) or house (the game's own); kept for later runs
          --verbose          also print the debug log (the advert manager's event lines)
          -h, --help         show this help
        """;

    /// <summary>The options, or a one-line error (without the program's name in front).</summary>
    public static (Options? options, string? error) Parse(string[] args)
    {
        var o = new Options();
        // Holds names after the alias and inline value are resolved, so "-h --help" and "--seed=1
        // --seed 2" both count as repeats.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            string name = arg;
            string? inline = null;
            // Only the first '=' splits, so "--data-dir=a=b" gives the value "a=b". An index above
            // 2 demands at least one character after the dashes; "--=x" stays whole and is refused
            // as unknown.
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
            }
            if (name == "-h") name = "--help";

            // The name is reported without its inline value: "--foo=3" complains about '--foo'.
            // Text with no leading dash is called a stray argument instead.
            if (!Known.Contains(name))
                return (null, arg.StartsWith('-') ? $"unknown option '{name}' (try --help)" : $"unexpected argument '{arg}' (try --help)");
            if (!seen.Add(name))
                return (null, $"option '{name}' given twice");

            bool takesValue = TakesValue.Contains(name);
            // Even an empty inline part counts, so "--headless=" is refused like "--headless=1".
            if (!takesValue && inline != null)
                return (null, $"option '{name}' takes no value");

            string value = "";
            if (takesValue)
            {
                // A separate value is consumed by advancing i, so the loop does not read it again
                // as an option. A following argument that starts with "--" is taken as the next
                // option, so such a value must be written inline, as in "--report=--x". A single
                // dash passes here: "--seed -5" reaches the digit check and gets its more exact
                // message.
                if (inline != null) value = inline;
                else if (i + 1 < args.Length && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) value = args[++i];
                else return (null, $"option '{name}' needs a value (try --help)");
                // Catches "--level=" and a separate empty argument alike, so no case below sees an
                // empty value.
                if (value.Length == 0) return (null, $"option '{name}' needs a value (try --help)");
            }

            // Names are already known to be valid, so there is no default case; a name added to
            // Known without a case here would be accepted and do nothing.
            switch (name)
            {
                case "--help": o.Help = true; break;
                case "--version": o.Version = true; break;
                case "--classic": o.Classic = true; break;
                case "--fullscreen": o.Fullscreen = true; break;
                case "--headless": o.Headless = true; break;
                case "--autoplay": o.Autoplay = true; break;
                case "--reduced-motion": o.ReducedMotion = true; break;
                case "--verbose": o.Verbose = true; break;
                case "--level":
                    if (!IsLevelName(value))
                        return (null, $"--level wants a level from {Levels.Name(1)} to {Levels.Name(Levels.Count)}, not '{value}'");
                    o.Level = value;
                    break;
                case "--data-dir": o.DataDir = value; break;
                case "--screenshot": o.Screenshot = value; break;
                case "--report": o.Report = value; break;
                case "--record": o.Record = value; break;
                case "--replay": o.Replay = value; break;
                case "--ads":
                    if (!Starfall.Game.Ads.AdNetworks.IsKnown(value))
                        return (null, $"--ads wants offline or house, not '{value}'");
                    o.Ads = value;
                    break;
                case "--bot":
                    if (!Starfall.Game.BotProfiles.TryParse(value, out var profile))
                        return (null, $"--bot wants novice, casual or skilled, not '{value}'");
                    o.Bot = profile;
                    break;
                case "--seed":
                    // The digit check settles the form and TryParse the range:
                    // 18446744073709551616 is all digits but overflows, and gets the same message.
                    if (!IsDigits(value) || !ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed))
                        return (null, $"--seed wants a whole number from 0 to {ulong.MaxValue}, not '{value}'");
                    o.Seed = seed;
                    break;
                case "--frames":
                    // 0 parses but is refused by the lower bound; 2147483648 overflows and fails
                    // in TryParse.
                    if (!IsDigits(value) || !int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                        return (null, $"--frames wants a whole number from 1 to {int.MaxValue}, not '{value}'");
                    o.Frames = frames;
                    break;
            }
        }
        if (o.Level != null && o.Classic)
            return (null, "--level and --classic cannot be used together");
        if (o.Bot != null && o.Autoplay)
            return (null, "--bot and --autoplay cannot be used together");
        // Only the first clash in the chain is named. Options about how the run is shown or
        // reported, such as --headless, --frames and --report, stay allowed with a replay.
        if (o.Replay != null)
        {
            // a replay brings its own level, seed and players
            string? clash = o.Level != null ? "--level" : o.Classic ? "--classic" : o.Seed != null ? "--seed" : o.Bot != null ? "--bot"
                : o.Autoplay ? "--autoplay" : o.Ads != null ? "--ads" : o.Record != null ? "--record" : null;
            if (clash != null) return (null, $"--replay and {clash} cannot be used together (a replay brings its own)");
        }
        return (o, null);
    }

    /// <summary>
    /// Matching is ordinal, so "--Level" is unknown. "-h" is absent because Parse rewrites it
    /// before the lookup.
    /// </summary>
    static readonly HashSet<string> Known = new(StringComparer.Ordinal)
    {
        "--help", "--level", "--classic", "--seed", "--data-dir", "--fullscreen", "--frames",
        "--screenshot", "--headless", "--autoplay", "--report", "--version", "--ads", "--verbose", "--reduced-motion", "--bot",
        "--record", "--replay",
    };

    /// <summary>
    /// Each name here must also be in Known, which is checked first. A value option left out would
    /// have its separate value refused as an unexpected argument.
    /// </summary>
    static readonly HashSet<string> TakesValue = new(StringComparer.Ordinal)
    {
        "--level", "--seed", "--data-dir", "--frames", "--screenshot", "--report", "--ads", "--bot", "--record", "--replay",
    };

    // only the game's own levels: anything else has no map to play, and no progress to keep
    static bool IsLevelName(string value)
    {
        // Levels are numbered from 1, hence the inclusive bound. The match is exact, with no
        // trimming or padding: "1-1" does not stand for "1-01".
        for (int n = 1; n <= Levels.Count; n++)
            if (Levels.Name(n) == value) return true;
        return false;
    }

    // NumberStyles.None already refuses signs and spaces; this also refuses non-ASCII digits.
    static bool IsDigits(string s)
    {
        foreach (char c in s) if (c is < '0' or > '9') return false;
        // The loop passes an empty string, so the length decides that case.
        return s.Length > 0;
    }
}
