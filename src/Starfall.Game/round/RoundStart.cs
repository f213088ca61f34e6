using System.Globalization;

namespace Starfall.Game;

/// <summary>
/// What a round starts from besides its level and settings: the random sources' state, the clock, and every
/// class-wide field that a play scene can find left over from what came before (the countdown still running
/// from a classic level-up, the run's counters the report adds up). Taken as the play scene is built, and put
/// back before a replay builds it, so the replay's round starts where the recorded one did.
/// </summary>
public sealed class RoundStart
{
    /// <summary>The values by name, in the order they are written.</summary>
    public readonly List<(string name, string value)> Values = new();

    /// <summary>A value by name: read from the game, or parsed from the file and, when apply is set, put back.</summary>
    readonly record struct Field(string Name, Func<GameEngine, string> Read, Action<GameEngine, string, bool> Write);

    static Field Flag(string name, Func<bool> get, Action<bool> set) =>
        new(name, _ => get() ? "1" : "0", (_, v, apply) => { bool b = v switch { "1" => true, "0" => false, _ => throw new FormatException($"{name} is '{v}', neither 1 nor 0") }; if (apply) set(b); });

    static Field Whole(string name, Func<long> get, Action<long> set) =>
        new(name, _ => get().ToString(CultureInfo.InvariantCulture), (_, v, apply) => { long n = Replay.Long(v, name); if (apply) set(n); });

    static Field Real(string name, Func<float> get, Action<float> set) =>
        new(name, _ => Replay.F(get()), (_, v, apply) => { float f = Replay.Float(v, name); if (apply) set(f); });

    /// <summary>Reads a recording's input rules without touching a game's.</summary>
    static readonly Input Probe = new();

    static readonly Field[] Fields =
    {
        new("random", e => State(e.Random.State), (e, v, apply) => { var st = State(v, "random"); if (apply) e.Random.State = st; }),
        new("botrandom", _ => State(PlayerBot.Choices.State), (_, v, apply) => { var st = State(v, "botrandom"); if (apply) PlayerBot.Choices.State = st; }),
        new("clock", e => Clock(e.Time.Save()), (e, v, apply) => { var c = Clock(v); if (apply) e.Time.Restore(c); }),
        // after the clock: the settling of a screen's presses is kept in its unscaled seconds
        new("input", e => e.Input.SaveRules(), (e, v, apply) =>
        {
            bool read = apply ? e.Input.RestoreRules(v, e.Time.unscaledTime) : Probe.RestoreRules(v, 0, apply: false);
            if (!read) throw new FormatException("input is not the screen's rules about presses");
        }),
        Flag("running", () => Menu.isRun, b => Menu.isRun = b),
        Flag("won", () => Menu.IsWin, b => Menu.IsWin = b),
        Flag("lost", () => Menu.IsLose, b => Menu.IsLose = b),
        Whole("bar", () => Menu.scorebar, n => Menu.scorebar = n),
        Whole("levelups", () => Menu.LevelUps, n => Menu.LevelUps = (int)n),
        Whole("score", () => MapLoader.score, n => MapLoader.score = n),
        Real("time", () => MapLoader.time, f => MapLoader.time = f),
        Whole("cells", () => MapLoader.CellNotEmpty, n => MapLoader.CellNotEmpty = (int)n),
        Flag("starwin", () => MapLoader.Starwin, b => MapLoader.Starwin = b),
        Whole("moves", () => Touch.MovesMade, n => Touch.MovesMade = (int)n),
        Whole("refused", () => Touch.SwapsRefused, n => Touch.SwapsRefused = (int)n),
        Whole("removed", () => Jewel.Removed, n => Jewel.Removed = n),
        Whole("combo", () => EffectTimer.Combo, n => EffectTimer.Combo = (int)n),
        Flag("comboreset", () => EffectTimer.isResetCombo, b => EffectTimer.isResetCombo = b),
        Whole("lightning", () => Effect.bonusLighting, n => Effect.bonusLighting = (int)n),
        Whole("sets", () => Effect.SetCount, n => Effect.SetCount = (int)n),
        Real("drop", () => Process.DropTimer, f => Process.DropTimer = f),
        Flag("showstar", () => Process.showstar, b => Process.showstar = b),
        Flag("spawn", () => JewelSpawn.spawnStart, b => JewelSpawn.spawnStart = b),
        Flag("respawn", () => JewelSpawn.isRespawn, b => JewelSpawn.isRespawn = b),
        Flag("boardin", () => CellScript.movedone, b => CellScript.movedone = b),
        Flag("blocked", () => Editor.down, b => Editor.down = b),
        Real("hint", () => Touch.supportTime, f => Touch.supportTime = f),
        Real("search", () => Touch.supportTimeRp, f => Touch.supportTimeRp = f),
        Flag("paused", () => Touch.isPause, b => Touch.isPause = b),
        new("classicbest", e => ClassicBest.Read(e.Store, e.Log).ToString(CultureInfo.InvariantCulture),
            (e, v, apply) => { long best = Replay.Long(v, "classicbest"); if (apply) e.Store.SetString(ClassicBest.Key, best.ToString(CultureInfo.InvariantCulture)); }),
    };

    public static RoundStart Capture(GameEngine e)
    {
        var s = new RoundStart();
        foreach (var f in Fields) s.Values.Add((f.Name, f.Read(e)));
        return s;
    }

    /// <summary>Puts every value back; the engine's store takes the stored classic best.</summary>
    public void Restore(GameEngine e)
    {
        foreach (var (name, value) in Values) Array.Find(Fields, f => f.Name == name).Write(e, value, true);
    }

    /// <summary>Every value a round starts from, each once and each readable; a FormatException says which is wrong.</summary>
    internal static RoundStart Read(Dictionary<string, string> pairs)
    {
        var s = new RoundStart();
        foreach (var f in Fields)
        {
            string v = Replay.Take(pairs, f.Name);
            f.Write(null!, v, false);
            s.Values.Add((f.Name, v));
        }
        Replay.NoneLeft(pairs, "start");
        return s;
    }

    static string State((uint a, uint b, uint c, uint d) s) => string.Create(CultureInfo.InvariantCulture, $"{s.a:x8}{s.b:x8}{s.c:x8}{s.d:x8}");

    static (uint, uint, uint, uint) State(string s, string what)
    {
        if (s.Length != 32 || !s.All(Uri.IsHexDigit)) throw new FormatException($"{what} is not a random source's state");
        uint P(int i) => uint.Parse(s.AsSpan(i * 8, 8), NumberStyles.HexNumber, CultureInfo.InvariantCulture);
        var state = (P(0), P(1), P(2), P(3));
        if (state == (0u, 0u, 0u, 0u)) throw new FormatException($"{what} is all zero, which no random source reaches");
        return state;
    }

    static string Clock((long frames, double time, double unscaled, float scale) c) => string.Create(CultureInfo.InvariantCulture,
        $"{c.frames},{c.time:R},{c.unscaled:R},{Replay.F(c.scale)}");

    static (long, double, double, float) Clock(string s)
    {
        var p = s.Split(',');
        if (p.Length != 4) throw new FormatException("clock wants frames,time,unscaled,scale");
        long frames = Replay.Long(p[0], "the clock's frames");
        double time = Replay.Double(p[1], "the clock's time"), unscaled = Replay.Double(p[2], "the clock's unscaled time");
        float scale = Replay.Float(p[3], "the clock's scale");
        if (frames < 0 || time < 0 || unscaled < 0 || scale < 0) throw new FormatException("the clock cannot run backwards");
        return (frames, time, unscaled, scale);
    }
}
