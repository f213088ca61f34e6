/*
 * Holds one round's recording in memory and turns it to and from a line-based text. Format writes
 * a header of named lines, a line for each entry in Steps, then the end line; Parse reads them in
 * the same order through Lines, so a change to one side must be matched in the other. The reading
 * helpers report a bad value by throwing FormatException, which Parse turns into a null result and
 * a message. A header with another rules version is different: Parse returns it with no steps and
 * an empty error, so the caller has to compare Rules.
 */
using System.Globalization;
using System.Text;

namespace Starfall.Game;

/// <summary>One step's line of a recording: what changed in the input the game saw, and the card moves.</summary>
public struct ReplayStep
{
    /// <summary>Ticks since the round began, the first being 1.</summary>
    public long Tick;
    public PointerMove Pointer;
    /// <summary>
    /// Format writes the place only when Pointer is not None, so on other steps these values do not
    /// survive a save and load.
    /// </summary>
    public float X, Y;
    public Keys Keys;
    public bool Back, Forget, CardOpen, CardClose;
    public float Wheel;
    /// <summary>The window gained (1) or lost (-1) the focus; 0 no change.</summary>
    public int Focus;

    /// <summary>
    /// Card moves do not count as input here, which lets ReadSteps refuse a step that opens a card
    /// and also feeds the game.
    /// </summary>
    public readonly bool HasInput => Pointer != PointerMove.None || Keys != Keys.None || Back || Forget || Wheel != 0 || Focus != 0;
}

/// <summary>
/// Move is also what Format falls back to for a value other than Down or Up; only Down and Up
/// change the held state that ReadSteps tracks.
/// </summary>
public enum PointerMove : byte { None, Move, Down, Up }

/// <summary>How a recorded round ended, as its report says it.</summary>
public readonly record struct RoundEnd(string Outcome, long Score, int Moves, float SecondsLeft)
{
    /// <summary>
    /// The countdown can leave the time a little below zero on a loss, so it is held at 0 and then
    /// rounded to hundredths: 12.346 becomes 12.35, and -0.01 becomes 0.
    /// </summary>
    public static RoundEnd Now() =>
        new(GameReport.Outcome, Menu.FinalScore, Touch.MovesMade, MathF.Round(Math.Max(0, MapLoader.time), 2));

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Outcome} with {Score} points after {Moves} moves, {SecondsLeft:0.##} s left");
}

/// <summary>
/// A recorded round: what it started from (the level, its map, the seed and the random sources' state, the
/// settings that change play, the round's carried state) and every step's input as the game saw it, the
/// pointer in world units. A small text file, one line a change; a replay plays it back step for step.
/// </summary>
public sealed class Replay
{
    /// <summary>Raised only when a rule, the map format or the random stream changes: a recording of another
    /// version would play another game, so it is refused.</summary>
    public const int RulesVersion = 1;

    public const string Magic = "starfall replay";
    /// <summary>
    /// 16 x 1,048,576 = 16,777,216 bytes; Parse checks it before it decodes any text.
    /// </summary>
    public const int MaxBytes = 16 << 20;
    /// <summary>Ten hours of steps: past anything a round takes.</summary>
    public const long MaxTicks = 60L * 60 * 60 * 10;
    /// <summary>World units a pointer may be from the play area's centre: a window larger than any screen.</summary>
    const float MaxReach = 1000f;

    public int Rules = RulesVersion;
    /// <summary>The game's version that recorded it: for information only.</summary>
    public string Release = "";
    public ulong Seed;
    public byte Mode = 1;
    public int Level = 1, Stars;
    public long Best;
    public string Map = "";
    public string MapHash = "";
    public BotProfile? Bot;
    public bool Autoplay;
    public string Ads = "offline";
    public float Clock = 200;
    public RoundStart Start = new();
    /// <summary>What the step before the first one saw.</summary>
    public StepSample Before;
    /// <summary>
    /// Sparse and in rising order of Tick: a tick where nothing changed needs no entry, and
    /// ReadSteps refuses one that is not above the tick before it.
    /// </summary>
    public readonly List<ReplayStep> Steps = new();
    public long EndTick;
    public RoundEnd End;

    /// <summary>The map's hash: of its values as the game reads them, so only a changed board counts as a changed map.</summary>
    public static string HashOf(int[,] map)
    {
        ulong h = 14695981039346656037UL;   // FNV-1a, 64 bits
        // The order is part of the hash: rows from the highest y down, x rising, and the four
        // bytes of a cell lowest first. Another order would give an unchanged board a different
        // hash and so break the match with stored recordings. The multiplication has to wrap at 64
        // bits, hence the unchecked block.
        for (int y = MapReader.H - 1; y >= 0; y--)
            for (int x = 0; x < MapReader.W; x++)
                for (int shift = 0; shift < 32; shift += 8)
                    unchecked { h = (h ^ (byte)(map[x, y] >> shift)) * 1099511628211UL; }
        return h.ToString("x16", CultureInfo.InvariantCulture);
    }

    /// <summary>The hash of a map of the game's, or null with why it cannot be read.</summary>
    public static string? HashOf(ITextAssets assets, string name, out string? problem)
    {
        var map = MapReader.Load(assets, name, out problem);
        return map == null ? null : HashOf(map);
    }

    // ---- writing ----

    public byte[] Format()
    {
        // The capacity is only an estimate, 24 characters a step; the builder grows if the lines
        // are longer.
        var w = new StringBuilder(4096 + Steps.Count * 24);
        var inv = CultureInfo.InvariantCulture;
        w.Append(Magic).Append('\n');
        w.Append("rules ").Append(Rules.ToString(inv)).Append('\n');
        w.Append("release ").Append(OneLine(Release)).Append('\n');
        w.Append("seed ").Append(Seed.ToString(inv)).Append('\n');
        w.Append("mode ").Append(Mode == 1 ? "arcade" : "classic").Append('\n');
        w.Append("level ").Append(Level.ToString(inv)).Append(" stars=").Append(Stars.ToString(inv)).Append(" best=").Append(Best.ToString(inv)).Append('\n');
        // The reader splits this line at spaces, so the name and the hash must both be non-empty
        // and free of spaces, or the hash would not be found in second place.
        w.Append("map ").Append(Map).Append(' ').Append(MapHash).Append('\n');
        w.Append("play bot=").Append(Bot is { } b ? BotProfiles.Name(b) : "none").Append(" autoplay=").Append(Autoplay ? "on" : "off")
            .Append(" ads=").Append(Ads).Append(" clock=").Append(F(Clock)).Append('\n');
        w.Append("start");
        // Names and values go out unescaped. Neither may hold a space, and a name may not hold
        // '=', because Pairs cuts each word at its first '='.
        foreach (var (k, v) in Start.Values) w.Append(' ').Append(k).Append('=').Append(v);
        w.Append('\n');
        w.Append("before ").Append(F(Before.X)).Append(' ').Append(F(Before.Y)).Append(Before.Held ? " held" : " up")
            .Append(Before.Focused ? " focus" : " away").Append('\n');
        w.Append("steps\n");
        // A line is the tick followed by words, such as "120 down 1.5 -2 keys left+space".
        // ReadSteps takes the words in any order, but each value must directly follow its word.
        foreach (var s in Steps)
        {
            w.Append(s.Tick.ToString(inv));
            if (s.CardOpen) w.Append(" card open");
            if (s.CardClose) w.Append(" card close");
            if (s.Forget) w.Append(" forget");
            if (s.Pointer != PointerMove.None)
                w.Append(s.Pointer switch { PointerMove.Down => " down ", PointerMove.Up => " up ", _ => " move " })
                    .Append(F(s.X)).Append(' ').Append(F(s.Y));
            if (s.Keys != Keys.None) w.Append(" keys ").Append(KeyNames(s.Keys));
            if (s.Back) w.Append(" back");
            if (s.Wheel != 0) w.Append(" wheel ").Append(F(s.Wheel));
            if (s.Focus != 0) w.Append(s.Focus > 0 ? " focus" : " away");
            w.Append('\n');
        }
        w.Append("end ").Append(EndTick.ToString(inv)).Append(' ').Append(End.Outcome).Append(" score=").Append(End.Score.ToString(inv))
            .Append(" moves=").Append(End.Moves.ToString(inv)).Append(" left=").Append(F(End.SecondsLeft)).Append('\n');
        return Encoding.UTF8.GetBytes(w.ToString());
    }

    /// <summary>
    /// A line break inside the release would push its remainder onto the next line, where
    /// ReadHeader expects the seed.
    /// </summary>
    static string OneLine(string s) => s.Replace('\n', ' ').Replace('\r', ' ');

    /// <summary>The shortest text that reads back as the same float.</summary>
    internal static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>
    /// Shared by KeyNames and ParseKeys, so both directions agree on the names. A key flag without
    /// an entry here is left out of the written text, so a newly recorded key needs one. Names must
    /// not hold '+' or a space, which separate keys and words.
    /// </summary>
    static readonly (Keys key, string name)[] KeyTable =
    {
        (Keys.Left, "left"), (Keys.Right, "right"), (Keys.Up, "up"), (Keys.Down, "down"),
        (Keys.Enter, "enter"), (Keys.Space, "space"), (Keys.P, "p"),
    };

    /// <summary>
    /// Names come out in table order whatever the flags' values: Left and Space together give
    /// "left+space".
    /// </summary>
    static string KeyNames(Keys keys) => string.Join('+', KeyTable.Where(k => (keys & k.key) != 0).Select(k => k.name));

    // ---- reading ----

    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The recording, or null with what is wrong with it (said of the file, in one line).</summary>
    public static Replay? Parse(byte[] bytes, out string error)
    {
        // An empty error alone does not mean the recording can be played, since a header of other
        // rules also returns with one.
        error = "";
        if (bytes.Length > MaxBytes) { error = $"it is {bytes.Length} bytes, more than a replay's {MaxBytes}"; return null; }
        string text;
        // The strict decoder throws on invalid bytes; a default one would put replacement
        // characters in their place and let a damaged file through to the line checks.
        try { text = StrictUtf8.GetString(bytes); }
        catch (DecoderFallbackException) { error = "it is not UTF-8 text"; return null; }
        var r = new Replay();
        var reader = new Lines(text);
        try
        {
            r.ReadHeader(reader);
            // Steps of other rules are not read at all, because their words and limits may differ
            // from the ones checked here.
            if (r.Rules == RulesVersion) r.ReadSteps(reader);
            return r;
        }
        catch (FormatException e)
        {
            // Number is the last line handed out, so it points at the line being read when the
            // check failed. It is still 0 for an empty text, and then the message stands alone.
            error = reader.Number > 0 ? $"line {reader.Number}: {e.Message}" : e.Message;
            return null;
        }
    }

    /// <summary>Lines one at a time, counted for the message.</summary>
    sealed class Lines
    {
        readonly string _text;
        int _at;
        public int Number;
        public Lines(string text) { _text = text; }

        public string? Next()
        {
            // After a last line without a line feed, _at is one past the length, so the test has
            // to be >= and not ==.
            if (_at >= _text.Length) return null;
            int end = _text.IndexOf('\n', _at);
            if (end < 0) end = _text.Length;
            // Drops a carriage return, so a recording saved with Windows line ends reads the same.
            string line = _text[_at..end].TrimEnd('\r');
            _at = end + 1;
            Number++;
            return line;
        }

        /// <summary>
        /// Returns the words of the next line with the leading word still at index 0, so a line's
        /// values start at 1. Repeated spaces make no empty words. A wrong or missing line throws.
        /// </summary>
        public string[] Expect(string word)
        {
            string line = Next() ?? throw new FormatException($"it ends before its '{word}' line (the file is cut short)");
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0 || parts[0] != word) throw new FormatException($"'{word} ...' was expected, not '{Shown(line)}'");
            return parts;
        }
    }

    /// <summary>
    /// Keeps messages short: text over 40 characters is cut to its first 40 with "..." added.
    /// </summary>
    static string Shown(string s) => s.Length <= 40 ? s : s[..40] + "...";

    void ReadHeader(Lines lines)
    {
        if (lines.Next() != Magic) throw new FormatException("it is not a Starfall replay");
        var p = lines.Expect("rules");
        Rules = Int(Arg(p, 1, "rules"), "the rules version");
        string? release = lines.Next();
        if (release == null || !release.StartsWith("release", StringComparison.Ordinal)) throw new FormatException("'release ...' was expected");
        // "release " is 8 characters, so "release 1.2" gives "1.2" and an empty release gives "".
        // It is read as a raw line, not through Expect, so spaces inside it are kept.
        Release = release.Length > 8 ? release[8..] : "";
        // a replay of other rules is refused by its version alone: nothing else of it is read
        if (Rules != RulesVersion) return;
        p = lines.Expect("seed");
        // NumberStyles.None takes digits only: a sign, a space or a separator fails, and so does a
        // value past 64 bits.
        if (!ulong.TryParse(Arg(p, 1, "seed"), NumberStyles.None, CultureInfo.InvariantCulture, out Seed)) throw new FormatException($"the seed '{Shown(p[1])}' is not a number");
        p = lines.Expect("mode");
        Mode = Arg(p, 1, "mode") switch
        {
            "arcade" => 1,
            "classic" => 0,
            var m => throw new FormatException($"the mode '{Shown(m)}' is neither arcade nor classic"),
        };
        p = lines.Expect("level");
        Level = Int(Arg(p, 1, "level"), "the level");
        // Needs Mode, so the mode line has to be read first. Only arcade levels end at
        // Levels.Count; a classic game keeps counting up, so just the lower bound applies to it.
        if (Level < 1 || (Mode == 1 && Level > Levels.Count)) throw new FormatException($"there is no level {Level}");
        var kv = Pairs(p, 2);
        Stars = Int(Take(kv, "stars"), "stars");
        Best = Long(Take(kv, "best"), "best");
        // Take removes each pair it reads, so whatever remains is a name this reader does not
        // know. Refusing it catches a misspelt or extra setting that would otherwise be ignored.
        NoneLeft(kv, "level");
        p = lines.Expect("map");
        Map = Arg(p, 1, "map");
        MapHash = Arg(p, 2, "map");
        // Limits the name to 64 ASCII letters, digits and hyphens, so it can hold no path
        // separator or dot.
        if (Map.Length > 64 || Map.Any(c => !(char.IsAsciiLetterOrDigit(c) || c == '-'))) throw new FormatException($"'{Shown(Map)}' is not a map's name");
        p = lines.Expect("play");
        kv = Pairs(p, 1);
        string bot = Take(kv, "bot");
        if (bot == "none") Bot = null;
        else if (BotProfiles.TryParse(bot, out var profile)) Bot = profile;
        else throw new FormatException($"there is no bot '{Shown(bot)}'");
        Autoplay = OnOff(Take(kv, "autoplay"), "autoplay");
        Ads = Take(kv, "ads");
        if (!Starfall.Game.Ads.AdNetworks.IsKnown(Ads)) throw new FormatException($"there is no advert network '{Shown(Ads)}'");
        Clock = Float(Take(kv, "clock"), "the clock");
        // The clock must be above 0: Menu.Start divides the bar's full width by the round time.
        if (!(Clock > 0 && Clock <= 100000)) throw new FormatException($"a round clock of {F(Clock)} s cannot be played");
        NoneLeft(kv, "play");
        p = lines.Expect("start");
        Start = RoundStart.Read(Pairs(p, 1));
        p = lines.Expect("before");
        // Five words: "before" itself, X, Y, the button and the focus.
        if (p.Length != 5) throw new FormatException("'before X Y held|up focus|away' was expected");
        Before.X = Coordinate(p[1]);
        Before.Y = Coordinate(p[2]);
        Before.Held = p[3] switch { "held" => true, "up" => false, _ => throw new FormatException($"'{Shown(p[3])}' is neither held nor up") };
        Before.Focused = p[4] switch { "focus" => true, "away" => false, _ => throw new FormatException($"'{Shown(p[4])}' is neither focus nor away") };
        lines.Expect("steps");
    }

    void ReadSteps(Lines lines)
    {
        long last = 0;
        // The running button and focus state, seeded from the step before the first. Each step is
        // checked against it, so with the button held in Before, a first "up" is valid and a first
        // "down" is not.
        bool held = Before.Held, focused = Before.Focused;
        while (true)
        {
            string line = lines.Next() ?? throw new FormatException("it ends before its 'end' line (the file is cut short)");
            var p = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (p.Length == 0) throw new FormatException("a step line is empty");
            if (p[0] == "end")
            {
                ReadEnd(p, last);
                // The line feed Format puts after the end line yields no further line here, and a
                // blank line following it is accepted.
                if (lines.Next() is string after && after.Length > 0) throw new FormatException("there is more after the 'end' line");
                return;
            }
            // A step number is digits only, from 1 to MaxTicks, which is 2,160,000 steps.
            if (!long.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out long tick) || tick < 1 || tick > MaxTicks)
                throw new FormatException($"'{Shown(p[0])}' is not a step number");
            // Equal ticks are refused too: one tick has one line, with all its changes on it.
            if (tick <= last) throw new FormatException($"step {tick} comes after step {last}");
            last = tick;
            var s = new ReplayStep { Tick = tick };
            // The loop has no step of its own; each case moves i past the values it uses, so i is
            // back on a word at the next turn.
            for (int i = 1; i < p.Length;)
            {
                string word = p[i++];
                switch (word)
                {
                    case "move" or "down" or "up":
                        if (s.Pointer != PointerMove.None) throw new FormatException($"step {tick} moves the pointer twice");
                        s.Pointer = word == "move" ? PointerMove.Move : word == "down" ? PointerMove.Down : PointerMove.Up;
                        // i already stands on X, so both values exist only if i + 2 is at most the
                        // word count. For "7 down 1 2" that is 2 + 2 = 4, which just fits.
                        if (i + 2 > p.Length) throw new FormatException($"step {tick}: '{word}' wants a place, X and Y");
                        s.X = Coordinate(p[i++]);
                        s.Y = Coordinate(p[i++]);
                        // a press while the button is down, or a release while it is up, is input no player can give
                        if (s.Pointer == PointerMove.Down && held) throw new FormatException($"step {tick} presses the button while it is down");
                        if (s.Pointer == PointerMove.Up && !held) throw new FormatException($"step {tick} releases the button while it is up");
                        if (s.Pointer == PointerMove.Down) held = true;
                        if (s.Pointer == PointerMove.Up) held = false;
                        break;
                    case "keys":
                        if (i >= p.Length) throw new FormatException($"step {tick}: 'keys' wants the keys' names");
                        s.Keys = ParseKeys(p[i++], tick);
                        break;
                    case "back": s.Back = true; break;
                    case "forget": s.Forget = true; break;
                    case "wheel":
                        if (i >= p.Length) throw new FormatException($"step {tick}: 'wheel' wants its notches");
                        s.Wheel = Float(p[i++], "the wheel's notches");
                        // Zero is refused because it means no turn, and Format leaves the word out
                        // for it.
                        if (!(Math.Abs(s.Wheel) <= 100) || s.Wheel == 0) throw new FormatException($"step {tick}: the wheel cannot turn {F(s.Wheel)} notches");
                        break;
                    case "focus" or "away":
                        bool now = word == "focus";
                        // Only changes are recorded, so a focus word that repeats the present
                        // state contradicts the steps before it.
                        if (now == focused) throw new FormatException($"step {tick}: the window {(now ? "gains a focus it has" : "loses a focus it does not have")}");
                        focused = now;
                        s.Focus = now ? 1 : -1;
                        break;
                    case "card":
                        if (i >= p.Length) throw new FormatException($"step {tick}: 'card' wants open or close");
                        string move = p[i++];
                        if (move == "open") s.CardOpen = true;
                        else if (move == "close") s.CardClose = true;
                        else throw new FormatException($"step {tick}: a card can open or close, not '{Shown(move)}'");
                        break;
                    default:
                        throw new FormatException($"step {tick}: '{Shown(word)}' is no input");
                }
            }
            if (s.CardOpen && s.CardClose) throw new FormatException($"step {tick} opens and closes a card at once");
            // Runs after the whole line is read, because the words may come in any order. Input on
            // a step that closes a card is allowed.
            if (s.CardOpen && s.HasInput) throw new FormatException($"step {tick} gives input to the game as a card opens");
            Steps.Add(s);
        }
    }

    void ReadEnd(string[] p, long last)
    {
        EndTick = Long(Arg(p, 1, "end"), "the last step");
        // The round may run on after its last input, so the end can lie beyond the last step but
        // not before it. With no steps, last is 0 and the end must still be at least 1.
        if (EndTick < last || EndTick < 1 || EndTick > MaxTicks) throw new FormatException($"the round cannot end at step {EndTick}");
        string outcome = Arg(p, 2, "end");
        if (outcome is not ("won" or "lost" or "running")) throw new FormatException($"'{Shown(outcome)}' is no outcome");
        var kv = Pairs(p, 3);
        End = new RoundEnd(outcome, Long(Take(kv, "score"), "the score"), Int(Take(kv, "moves"), "the moves"), Float(Take(kv, "left"), "the seconds left"));
        NoneLeft(kv, "end");
    }

    /// <summary>
    /// The reverse of KeyNames: "left+space" sets both flags. An empty name, as in "left+", matches
    /// no entry and is refused.
    /// </summary>
    static Keys ParseKeys(string names, long tick)
    {
        var keys = Keys.None;
        foreach (var name in names.Split('+'))
        {
            int k = Array.FindIndex(KeyTable, e => e.name == name);
            if (k < 0) throw new FormatException($"step {tick}: there is no key '{Shown(name)}'");
            keys |= KeyTable[k].key;
        }
        return keys;
    }

    /// <summary>
    /// Turns a short line into a FormatException, which Parse reports; a plain index would throw an
    /// exception Parse does not catch.
    /// </summary>
    static string Arg(string[] p, int i, string what) =>
        i < p.Length ? p[i] : throw new FormatException($"the '{what}' line is missing a value");

    static Dictionary<string, string> Pairs(string[] p, int from)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = from; i < p.Length; i++)
        {
            int eq = p[i].IndexOf('=');
            // eq is -1 without an '=' and 0 with an empty name; both are refused. An empty value
            // is allowed, and "a=b=c" gives the name "a" with the value "b=c".
            if (eq <= 0) throw new FormatException($"'{Shown(p[i])}' is not a name=value pair");
            if (!d.TryAdd(p[i][..eq], p[i][(eq + 1)..])) throw new FormatException($"'{Shown(p[i][..eq])}' is given twice");
        }
        return d;
    }

    /// <summary>
    /// Reads and removes in one go, which NoneLeft depends on to find the leftovers.
    /// </summary>
    internal static string Take(Dictionary<string, string> kv, string name)
    {
        if (!kv.Remove(name, out var v)) throw new FormatException($"'{name}' is missing");
        return v;
    }

    internal static void NoneLeft(Dictionary<string, string> kv, string line)
    {
        if (kv.Count > 0) throw new FormatException($"the '{line}' line has '{Shown(kv.Keys.First())}', which no replay of these rules has");
    }

    /// <summary>
    /// Culture-independent, like the writing side. A minus sign is accepted, so a caller that needs
    /// a range has to check it, as the level line does.
    /// </summary>
    internal static int Int(string s, string what) =>
        int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) ? v : throw new FormatException($"{what} '{Shown(s)}' is not a whole number");

    internal static long Long(string s, string what) =>
        long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long v) ? v : throw new FormatException($"{what} '{Shown(s)}' is not a whole number");

    /// <summary>
    /// TryParse can accept "NaN" and "Infinity", so IsFinite turns them away before they reach a
    /// range check or the game.
    /// </summary>
    internal static float Float(string s, string what) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) ? v : throw new FormatException($"{what} '{Shown(s)}' is not a number");

    internal static double Double(string s, string what) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v) ? v : throw new FormatException($"{what} '{Shown(s)}' is not a number");

    internal static bool OnOff(string s, string what) => s switch
    {
        "on" => true,
        "off" => false,
        _ => throw new FormatException($"{what} is '{Shown(s)}', neither on nor off"),
    };

    /// <summary>
    /// For places in world units: 1000 and -1000 still pass, anything further from the centre on
    /// either axis is refused.
    /// </summary>
    static float Coordinate(string s)
    {
        float v = Float(s, "the place");
        if (!(Math.Abs(v) <= MaxReach)) throw new FormatException($"the place {F(v)} is far outside any window");
        return v;
    }
}
