namespace Starfall.Game;

/// <summary>How one bot round of a level ended.</summary>
/// <param name="Rebuilds">boards that ran out of moves and were built again</param>
/// <param name="Waited">seconds of game time those cost the player: from the dead board coming to rest to the new one at rest</param>
public readonly record struct BotResult(bool Won, float SecondsLeft, int Moves, int Rebuilds, long Frames, string? Problem, float Waited = 0)
{
    public string Outcome => Won ? "won" : Problem != null ? "failed" : "lost";
}

/// <summary>
/// One round of an arcade level played headless by a player bot under the real rules: a fresh engine, the
/// level's map, a profile and a seed. The same three always give the same round (the level tool and CI rely on it).
/// With no profile the game's own autoplay plays, as --autoplay does.
/// </summary>
public static class BotRun
{
    /// <summary>Ten minutes of game time: far past 200 seconds and any clocks, so only a stuck round reaches it.</summary>
    public const int FrameLimit = 36_000;

    /// <param name="roundSeconds">the clock; shorter than the game's 200 seconds only for trials that tell the bots apart</param>
    public static BotResult Play(ITextAssets assets, string mapName, BotProfile? profile, ulong seed, int frameLimit = FrameLimit, float roundSeconds = 200)
    {
        var log = new DebugLog { Echo = false };
        var engine = new GameEngine(new Starfall.Engine.Headless.HeadlessPlatform(), seed, assets: assets, log: log);
        GameBoot.Install(engine, new GameOptions { Bot = profile, Autoplay = profile == null });
        // a record of its own rather than the stored one: a candidate map has no place among the 297 yet
        MapLoader.Mode = 1;
        MapLoader.TIMEPLAYER = roundSeconds;
        MapLoader.MapPlayer = new Player { Level = GameBoot.LevelNumber(mapName), Name = mapName, UnLocked = true };
        engine.LoadSceneNow(GlobalConsts.SCENE_PLAY);
        var touch = engine.Find("Touch")?.GetComponent<Touch>();
        var process = engine.Find("Screen")?.GetComponent<Process>();
        var jewels = engine.Find("Jewels")?.transform;
        long frames = 0;
        // the wait starts when the board that has no move comes to rest, and ends when the new board rests
        bool rested = false, waiting = false;
        double restSince = 0, waitFrom = 0, waited = 0;
        int shown = 0;
        while (!Menu.IsWin && !Menu.IsLose && frames < frameLimit && GameBoot.Fatal == null)
        {
            engine.Frame();
            frames++;
            bool rests = PlayerBot.BoardRests(touch, process, jewels, engine.Time.timeScale);
            if (rests && !rested) restSince = engine.Time.time;
            rested = rests;
            if (touch != null && touch.NoMoveShown > shown)
            {
                shown = touch.NoMoveShown;
                if (!waiting) waitFrom = restSince;
                waiting = true;
            }
            else if (waiting && rests)
            {
                waited += engine.Time.time - waitFrom;
                waiting = false;
            }
        }
        if (waiting) waited += engine.Time.time - waitFrom;
        var bot = engine.Find("Bot")?.GetComponent<PlayerBot>();
        string? problem = GameBoot.Fatal
            ?? (log.Problems.Count > 0 ? log.Problems[0].text : null)
            ?? (frames >= frameLimit ? $"the round was still running after {frameLimit} frames" : null);
        return new BotResult(Menu.IsWin, Menu.IsWin ? MathF.Max(0, MapLoader.time) : 0, profile == null ? Touch.MovesMade : bot?.MovesPlayed ?? 0, touch?.NoMoveShown ?? 0, frames, problem, (float)waited);
    }
}
