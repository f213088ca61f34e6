using System.Globalization;
using System.Text.RegularExpressions;

namespace Starfall.Game;

/// <summary>
/// Records every round: from the moment its play scene is built to the moment another scene is (a classic
/// level-up goes on in the same recording) or the program ends. Each finished round goes into the data
/// folder's replays/, which keeps the last ten, and into the --record file when one was asked for; both
/// through the durable write path.
/// </summary>
public sealed class ReplayRecorder : IInputTape
{
    public const string FolderName = "replays";
    public const int Kept = 10;
    public const string Extension = ".replay";
    static readonly Regex Named = new(@"^(\d{6,})-[0-9A-Za-z-]+\.replay$", RegexOptions.CultureInvariant);

    readonly GameEngine _engine;
    readonly string? _folder, _recordTo, _release;
    Replay? _round;
    long _base;
    StepSample _last;
    int _levelUps;
    long _number = -1;

    /// <summary>The last finished round, as it was written.</summary>
    public Replay? LastRound { get; private set; }
    /// <summary>The file the last finished round went to (the --record one when asked for), or null.</summary>
    public string? LastFile { get; private set; }
    /// <summary>Why the --record file could not be written, or null.</summary>
    public string? RecordFailure { get; private set; }

    /// <param name="dataFolder">where replays/ is kept; null keeps none there</param>
    /// <param name="recordTo">the --record file, or null</param>
    ReplayRecorder(GameEngine engine, string? dataFolder, string? recordTo, string? release)
    {
        _engine = engine;
        _folder = dataFolder != null ? Path.Combine(dataFolder, FolderName) : null;
        _recordTo = recordTo;
        _release = release;
    }

    /// <summary>Starts recording the engine's rounds.</summary>
    public static ReplayRecorder Attach(GameEngine engine, string? dataFolder, string? recordTo, string? release)
    {
        var r = new ReplayRecorder(engine, dataFolder, recordTo, release);
        engine.Tape = r;
        engine.SceneBuilding += r.SceneBuilding;
        return r;
    }

    void SceneBuilding(string scene)
    {
        bool play = scene == GlobalConsts.SCENE_PLAY;
        // a classic level-up builds the play scene again for the same game
        if (_round != null && play && MapLoader.Mode == 0 && Menu.LevelUps > _levelUps)
        {
            _levelUps = Menu.LevelUps;
            return;
        }
        Finish();
        if (play) Begin();
    }

    void Begin()
    {
        var e = _engine;
        var p = MapLoader.MapPlayer;
        _round = new Replay
        {
            Release = _release ?? "",
            Seed = e.Seed,
            Mode = MapLoader.Mode,
            Level = p?.Level ?? 1,
            Stars = p?.Stars ?? 0,
            Best = p?.HightScore ?? 0,
            Bot = PlayerBot.Chosen,
            Autoplay = Touch.Autoplay,
            Ads = e.Ads.Name,
            Clock = MapLoader.TIMEPLAYER,
            Start = RoundStart.Capture(e),
            Before = e.Input.Last,
        };
        _base = e.Ticks;
        _last = _round.Before;
        _levelUps = Menu.LevelUps;
    }

    public void Played(long tick, in StepSample seen, bool cardClosed)
    {
        if (_round == null) return;
        var s = new ReplayStep { Tick = tick - _base, CardClose = cardClosed, Forget = seen.Forget, Keys = seen.Keys, Back = seen.Back, Wheel = seen.Wheel };
        if (seen.Held != _last.Held) s.Pointer = seen.Held ? PointerMove.Down : PointerMove.Up;
        else if (seen.X != _last.X || seen.Y != _last.Y) s.Pointer = PointerMove.Move;
        if (s.Pointer != PointerMove.None) { s.X = seen.X; s.Y = seen.Y; }
        if (seen.Focused != _last.Focused) s.Focus = seen.Focused ? 1 : -1;
        _last = seen;
        if (s.HasInput || s.CardClose) _round.Steps.Add(s);
    }

    public void Covered(long tick, bool opened)
    {
        if (_round != null && opened) _round.Steps.Add(new ReplayStep { Tick = tick - _base, CardOpen = true });
    }

    /// <summary>Ends the round being recorded, if any, and writes it: at every scene change, and when the program ends.</summary>
    public void Finish()
    {
        if (_round is not { } r) return;
        _round = null;
        r.Map = CellScript.MapName ?? MapLoader.MapPlayer?.Name ?? "classic";
        r.MapHash = Replay.HashOf(_engine.Assets, r.Map, out _) ?? "none";
        r.EndTick = _engine.Ticks - _base;
        r.End = RoundEnd.Now();
        // a round that never took a step (a map that could not be read) is no game to watch
        if (r.EndTick < 1) return;
        LastRound = r;
        byte[] bytes = r.Format();
        string? kept = Keep(bytes, r.Map);
        if (_recordTo != null)
        {
            if (DurableFile.TryWriteAllBytes(_recordTo, bytes, out string why, keepBackup: false))
            {
                LastFile = _recordTo;
                RecordFailure = null;
            }
            else
            {
                RecordFailure = why;
                _engine.Log.LogError($"the round's replay could not be written to {_recordTo}: {why}");
            }
        }
        else if (kept != null) LastFile = kept;
        GameReport.Replay = LastFile;
    }

    /// <summary>Writes the round into replays/ and lets the oldest beyond the last ten go. The path, or null.</summary>
    string? Keep(byte[] bytes, string map)
    {
        if (_folder == null) return null;
        try
        {
            Directory.CreateDirectory(_folder);
            var old = Directory.EnumerateFiles(_folder, "*" + Extension)
                .Select(f => (path: f, m: Named.Match(Path.GetFileName(f))))
                .Where(x => x.m.Success && long.TryParse(x.m.Groups[1].Value, NumberStyles.None, CultureInfo.InvariantCulture, out _))
                .Select(x => (x.path, n: long.Parse(x.m.Groups[1].Value, CultureInfo.InvariantCulture)))
                .OrderBy(x => x.n).ToList();
            _number = Math.Max(_number, old.Count > 0 ? old[^1].n : 0) + 1;
            string path = Path.Combine(_folder, string.Create(CultureInfo.InvariantCulture, $"{_number:000000}-{map}{Extension}"));
            if (!DurableFile.TryWriteAllBytes(path, bytes, out string why, keepBackup: false))
            {
                _engine.Log.LogWarning($"the round's replay could not be kept in {_folder}: {why}");
                return null;
            }
            for (int i = 0; i <= old.Count - Kept; i++) File.Delete(old[i].path);
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _engine.Log.LogWarning($"the round's replay could not be kept in {_folder}: {e.Message}");
            return null;
        }
    }
}
