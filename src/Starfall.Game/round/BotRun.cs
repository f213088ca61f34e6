namespace Starfall.Game;

/// <summary>How one bot round of a level ended.</summary>
public readonly record struct BotResult(bool Won, float SecondsLeft, int Moves, int Rebuilds, long Frames, string? Problem)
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
        long frames = 0;
        while (!Menu.IsWin && !Menu.IsLose && frames < frameLimit && GameBoot.Fatal == null)
        {
            engine.Frame();
            frames++;
        }
        var bot = engine.Find("Bot")?.GetComponent<PlayerBot>();
        var touch = engine.Find("Touch")?.GetComponent<Touch>();
        string? problem = GameBoot.Fatal
            ?? (log.Problems.Count > 0 ? log.Problems[0].text : null)
            ?? (frames >= frameLimit ? $"the round was still running after {frameLimit} frames" : null);
        return new BotResult(Menu.IsWin, Menu.IsWin ? MathF.Max(0, MapLoader.time) : 0, profile == null ? Touch.MovesMade : bot?.MovesPlayed ?? 0, touch?.NoMoveShown ?? 0, frames, problem);
    }
}
