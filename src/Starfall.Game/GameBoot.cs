using Starfall.Art;
using Starfall.Game.Ads;

namespace Starfall.Game;

/// <summary>What the command line hands the game.</summary>
public sealed class GameOptions
{
    /// <summary>A level map name to start directly ("1-01"); null: start at the loading screen.</summary>
    public string? Level;
    public bool Classic;
    public bool Autoplay;
    /// <summary>No shake and no flashes for this run, whatever the stored switch says.</summary>
    public bool ReducedMotion;
    /// <summary>The advertising network asked for on the command line ("offline" or "house"); null: the stored choice.</summary>
    public string? Ads;
    /// <summary>Where the finished pictures are kept between runs of a window; null: nowhere.</summary>
    public string? ArtCacheFolder;
    /// <summary>Where a package keeps the pictures its build drew, packed; null: nowhere (a checkout's build).</summary>
    public string? ShippedArtFolder;
    /// <summary>Cards teach what a first play meets: only in a round a person plays (a window no bot, autoplay, replay or script drives).</summary>
    public bool Teach;
    /// <summary>A player bot plays the board (--bot), or null.</summary>
    public BotProfile? Bot;
    /// <summary>Told a word each time the game comes to rest waiting for the player (see <see cref="ReadySignal"/>), or null.</summary>
    public Action<string>? Ready;
    /// <summary>Record every round: into the data folder's replays/ (when set), and into this file (--record) when set.</summary>
    public bool Record;
    public string? RecordFolder, RecordTo, Release;
    /// <summary>A recorded round to play back instead of the player's input (--replay), and the name it is known by.</summary>
    public Replay? Replay;
    public string? ReplayName;

    /// <summary>The same options telling nobody: for a run that is only a rehearsal.</summary>
    internal GameOptions Untold()
    {
        var copy = (GameOptions)MemberwiseClone();
        copy.Ready = null;
        copy.Record = false;
        return copy;
    }
}

/// <summary>Puts the game into an engine: its scenes, and which one a run starts with.</summary>
public static class GameBoot
{
    public static void Install(GameEngine engine, GameOptions options)
    {
        GameState.Reset();
        Game.engine = engine;
        engine.Ads = AdNetworks.Choose(options.Ads, engine.Store, engine.Log);
        engine.RegisterScene(GlobalConsts.SCENE_LOADING, LoadingScene.Build);
        engine.RegisterScene(GlobalConsts.SCENE_HOME, HomeScene.Build);
        engine.RegisterScene(GlobalConsts.SCENE_WORD_SELECT, WorldSelectScene.Build);
        engine.RegisterScene(GlobalConsts.SCENE_MAP_SELECT, MapSelectScene.Build);
        engine.RegisterScene(GlobalConsts.SCENE_PLAY, PlayScene.Build);
        Touch.Autoplay = options.Autoplay;
        Lessons.Enabled = options.Teach;
        Looks.Configure(engine, options.ReducedMotion);
        PlayerBot.Chosen = options.Bot;
        PlayerBot.Seed(engine.Seed);
        Transition.Install(engine);
        if (options.Ready != null) ReadySignal.Install(engine, options.Ready);
        SaveNotice.Install(engine);
        if (options.Classic)
            MapLoader.NewClassicGame(engine);   // as the home screen's Classic: the stored best shows from the start
        else if (options.Level != null)
        {
            MapLoader.Mode = 1;
            MapLoader.MapPlayer = DataLoader.DirectStart(engine, options.Level);
        }
        if (options.Replay != null) Player = ReplayPlayer.Begin(engine, options.Replay, options.ReplayName ?? "");
        else if (options.Record) Recorder = ReplayRecorder.Attach(engine, options.RecordFolder, options.RecordTo, options.Release);
    }

    /// <summary>The run's recorder of rounds, or null.</summary>
    public static ReplayRecorder? Recorder { get; internal set; }
    /// <summary>The recording being played back, or null.</summary>
    public static ReplayPlayer? Player { get; internal set; }

    /// <summary>
    /// For a run in a window, while the window opens: the pictures and sounds are made for real, on worker threads
    /// the first scene's are made (the game's when a run starts in a level or in classic; the loading screen makes
    /// its own and then the rest itself, once its window is up), and the first scene is rehearsed. A run without a
    /// window never calls this and makes none. Wait for the returned task before <see cref="Install"/>.
    /// </summary>
    public static System.Threading.Tasks.Task Warm(GameOptions options)
    {
        GameArt.CacheFolder = options.ArtCacheFolder;
        GameArt.ShippedFolder = options.ShippedArtFolder;
        GameArt.Want();
        if (options.Level != null || options.Classic) GameArt.StartPreparing();
        // read while the window opens, so the first frame shows them; drawn only after it when they are not kept
        else LoadingArt.Shared.StartReading(options.ArtCacheFolder, options.ShippedArtFolder);
        var rehearsal = options.Untold();
        return System.Threading.Tasks.Task.Run(() => Rehearse(rehearsal)); // the loading screen's rehearsal lays out its pictures
    }

    /// <summary>
    /// Plays the first scene's first frames once, without a window, so that the code the real first frame runs
    /// is compiled by the time it runs. Nothing of it stays: its engine, store and log are thrown away, and
    /// Install resets every static it touched.
    /// </summary>
    static void Rehearse(GameOptions options)
    {
        try
        {
            var log = new DebugLog { Echo = false };
            var e = new GameEngine(new Starfall.Engine.Headless.HeadlessPlatform { CollectDrawing = true }, 1, new MemoryStore(), new EmbeddedTextAssets(log), log);
            Install(e, options);
            e.LoadSceneNow(FirstScene(options));
            for (int i = 0; i < 2; i++) e.Frame();
        }
        catch (Exception) { /* only a warm-up: the real start says what is wrong */ }
    }

    /// <summary>The level number a map name stands for: "2-05" is the fifth level of the second world.</summary>
    public static int LevelNumber(string name)
    {
        int world = name.Length > 0 && name[0] >= '1' && name[0] <= '3' ? name[0] - '0' : 1;
        int dash = name.IndexOf('-');
        int n = dash >= 0 && int.TryParse(name.AsSpan(dash + 1), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var k) ? k : 1;
        return 99 * (world - 1) + Math.Clamp(n, 1, 99);
    }

    /// <summary>Why the run cannot go on (a level whose map cannot be played), or null.</summary>
    public static string? Fatal => MapLoader.UnplayableMap ?? GameArt.Failure;

    /// <summary>The scene a run starts with. The program refuses to start when the engine has no scene of that name.</summary>
    public static string FirstScene(GameOptions options) =>
        options.Level != null || options.Classic || options.Replay != null ? GlobalConsts.SCENE_PLAY : GlobalConsts.SCENE_LOADING;

    /// <summary>Writes the end-of-run summary as JSON, durably. False (and a log line) when it could not be written.</summary>
    public static bool WriteReport(GameEngine engine, string path, out string error) => DurableFile.TryWriteAllBytes(path, GameReport.Json(engine), out error, keepBackup: false);
}
