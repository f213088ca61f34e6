using System.Globalization;

namespace Starfall.Game;

/// <summary>
/// Plays a recorded round back: the round starts as the recorded one did, and each step gets the input the
/// recorded step saw. In a window the watcher's Space holds it, the right arrow speeds it up (the left one
/// slows it again), and a small mark says it is a replay; the watcher's other input never reaches the game.
/// </summary>
public sealed class ReplayPlayer : IInputSource
{
    public const float FastestSpeed = 8f;

    readonly GameEngine _engine;
    readonly Replay _replay;
    readonly string _name;
    int _next;
    long _base;
    StepSample _running;
    float _speed = 1f;
    bool _held;

    /// <summary>Why the replay stopped before its end, and at which step; or null.</summary>
    public string? Stopped { get; private set; }
    /// <summary>The step the replay has played up to.</summary>
    public long Played { get; private set; }

    ReplayPlayer(GameEngine engine, Replay replay, string name)
    {
        _engine = engine;
        _replay = replay;
        _name = name;
        _running = replay.Before;
    }

    /// <summary>Why this game cannot play the recording, in one line; null when it can.</summary>
    public static string? WhyNot(Replay r, ITextAssets assets)
    {
        if (r.Rules != Replay.RulesVersion)
            return $"it was recorded under rules version {r.Rules.ToString(CultureInfo.InvariantCulture)} (from {(r.Release.Length > 0 ? r.Release : "an unknown release")}), and this game plays version {Replay.RulesVersion.ToString(CultureInfo.InvariantCulture)}";
        string? hash = Replay.HashOf(assets, r.Map, out string? problem);
        if (hash == null) return $"its map '{r.Map}' cannot be read here: {problem}";
        if (hash != r.MapHash) return $"its map '{r.Map}' has changed since it was recorded";
        return null;
    }

    /// <summary>
    /// Sets the engine up to play the recording: the round's state as it started, then the recording's input in
    /// place of the player's. Call after <see cref="GameBoot.Install"/> and before the play scene is built.
    /// </summary>
    public static ReplayPlayer Begin(GameEngine engine, Replay replay, string name)
    {
        var p = new ReplayPlayer(engine, replay, name);
        MapLoader.Mode = replay.Mode;
        MapLoader.TIMEPLAYER = replay.Clock;
        MapLoader.MapPlayer = new Player { Level = replay.Level, Name = replay.Mode == 1 ? replay.Map : "classic", Stars = replay.Stars, HightScore = replay.Best, UnLocked = true };
        replay.Start.Restore(engine);
        engine.Input.RestorePointer(replay.Before, engine.WorldToScreen(new Vector3(replay.Before.X, replay.Before.Y, 0)));
        p._base = engine.Ticks;
        engine.Source = p;
        engine.SceneBuilding += p.SceneBuilding;
        GameReport.Replay = name;
        p.ShowMark();
        return p;
    }

    public float Watch(in StepInput watcher)
    {
        if ((watcher.Keys & Keys.Space) != 0) _held = !_held;
        if ((watcher.Keys & Keys.Right) != 0) _speed = Math.Min(FastestSpeed, _speed * 2);
        if ((watcher.Keys & Keys.Left) != 0) _speed = Math.Max(1f, _speed / 2);
        ShowMark();
        return _held ? 0f : _speed;
    }

    static readonly string[] Speeds = { "Replay", "Replay ×2", "Replay ×4", "Replay ×8" };

    void ShowMark()
    {
        _engine.Caption = _engine.SourceEnded ? (Stopped != null ? "Replay stopped" : "Replay ended")
            : _held ? "Replay: paused" : Speeds[Math.Clamp((int)MathF.Log2(_speed), 0, Speeds.Length - 1)];
    }

    public bool Next(long tick, out TickPlan plan)
    {
        long step = tick - _base;
        plan = default;
        if (step > _replay.EndTick) return false;
        // the recorded round's last step runs, and nothing after it: not the scene it asked for next
        if (step == _replay.EndTick) _engine.EndSource();
        _running.Keys = Keys.None;
        _running.Back = _running.Forget = false;
        _running.Wheel = 0;
        if (_next < _replay.Steps.Count && _replay.Steps[_next].Tick == step)
        {
            var s = _replay.Steps[_next++];
            if (s.Pointer != PointerMove.None) { _running.X = s.X; _running.Y = s.Y; }
            if (s.Pointer == PointerMove.Down) _running.Held = true;
            if (s.Pointer == PointerMove.Up) _running.Held = false;
            if (s.Focus != 0) _running.Focused = s.Focus > 0;
            _running.Keys = s.Keys;
            _running.Back = s.Back;
            _running.Wheel = s.Wheel;
            _running.Forget = s.Forget;
            plan.HasInput = s.HasInput;
            plan.OpenCard = s.CardOpen;
            plan.CloseCard = s.CardClose;
        }
        plan.Sample = _running;
        Played = step;
        return true;
    }

    void SceneBuilding(string scene)
    {
        if (Played == 0 || (scene == GlobalConsts.SCENE_PLAY && MapLoader.Mode == 0 && Menu.LevelUps > _levelUps))
        {
            _levelUps = Menu.LevelUps;
            return;
        }
        StopHere($"the round left its screen for {scene}, and its recording goes on");
    }

    int _levelUps = -1;

    public void Stop(long tick, string why) => Stopped ??= $"step {(tick - _base).ToString(CultureInfo.InvariantCulture)}: {why}";

    /// <summary>Stops the replay where it is: the recorded round went on past where this one can follow it.</summary>
    public void StopHere(string why)
    {
        Stop(_base + Played, why);
        _engine.EndSource();
    }

    /// <summary>
    /// What the player is told when the replay ends: null when it ended as recorded; else why it stopped, or
    /// how its end differs from the recorded one.
    /// </summary>
    public string? Verdict()
    {
        string total = _replay.EndTick.ToString(CultureInfo.InvariantCulture);
        if (Stopped != null) return $"the replay {_name} stopped at {Stopped} (of {total} steps)";
        if (Played < _replay.EndTick) return null; // the watcher closed the window, or --frames ended the run
        var end = RoundEnd.Now();
        return end == _replay.End ? null : $"the replay {_name} ended otherwise than its recording: {end} (recorded: {_replay.End})";
    }
}
