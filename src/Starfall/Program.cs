using System.Runtime.InteropServices;
using Starfall.Engine;
using Starfall.Engine.Headless;
using Starfall.Engine.Raylib;
using Starfall.Game;

namespace Starfall;

public static class Program
{
    /// <summary>Bad command line.</summary>
    public const int ExitUsage = 2;
    /// <summary>Could not start, or stopped on an error.</summary>
    public const int ExitFailure = 1;

    public static int Main(string[] args)
    {
        WindowsConsole.Attach();
        return Run(args, Console.Out, Console.Error, StartHooks.ForConsole);
    }

    /// <summary>
    /// Replaces only the error writer; help text and notices still go to the console.
    /// </summary>
    public static int Run(string[] args, TextWriter err) => Run(args, Console.Out, err);

    public static int Run(string[] args, TextWriter output, TextWriter err) => Run(args, output, err, new StartHooks());

    /// <summary>The whole program: parse, open the data folder, run the loop, clean up. Never throws.</summary>
    internal static int Run(string[] args, TextWriter output, TextWriter err, StartHooks hooks)
    {
        try
        {
            return Start(args, output, err, hooks);
        }
        catch (Exception e)
        {
            // the game's own errors are caught in the loop; this is the net under start-up and clean-up
            err.WriteLine($"starfall: stopped on an unexpected error: {e}");
            return ExitFailure;
        }
    }

    static int Start(string[] args, TextWriter output, TextWriter err, StartHooks hooks)
    {
        var (options, error) = CommandLine.Parse(args);
        // a start refused is said on standard error, and shown to a player nobody's terminal would reach
        int Refuse(int code, string line)
        {
            err.WriteLine("starfall: " + line);
            hooks.Notice?.Invoke(line, options?.Headless ?? args.Contains("--headless"));
            return code;
        }
        if (options == null) return Refuse(ExitUsage, error!);
        if (options.Help)
        {
            output.WriteLine(CommandLine.Usage);
            return 0;
        }
        if (options.Version)
        {
            output.WriteLine(ProgramVersion.Line);
            return 0;
        }
        if (!options.Headless) DisplayProbe.Start(); // while the data folder opens

        var log = new DebugLog { Output = err, Verbose = options.Verbose };
        var assets = hooks.Assets?.Invoke(log) ?? new EmbeddedTextAssets(log);
        if (options.Level != null)
        {
            MapReader.Load(assets, options.Level, out string? unplayable);
            if (unplayable != null) return Refuse(ExitFailure, unplayable);
        }
        Replay? replay = null;
        if (options.Replay != null)
        {
            if (!DurableFile.TryReadAllBytes(options.Replay, Replay.MaxBytes, out byte[] bytes, out string unread))
                return Refuse(ExitFailure, $"the replay {options.Replay} cannot be read: {unread}");
            replay = Replay.Parse(bytes, out string damage);
            string? refusal = replay == null ? damage : ReplayPlayer.WhyNot(replay, assets);
            if (refusal != null) return Refuse(ExitFailure, $"the replay {options.Replay} cannot be played: {refusal}");
        }

        string folder;
        try { folder = DataFolder.ResolveAndCreate(options.DataDir); }
        catch (IOException e) { return Refuse(ExitFailure, e.Message); }

        // found now, not at the end of a long run; after the data folder, which a report may go into
        if (options.Report != null && DurableFile.WhyCannotWrite(options.Report) is string noReport)
            return Refuse(ExitUsage, $"the report cannot be written to {options.Report}: {noReport}");
        if (options.Record != null && DurableFile.WhyCannotWrite(options.Record) is string noRecord)
            return Refuse(ExitUsage, $"the replay cannot be recorded to {options.Record}: {noRecord}");
        if (options.Screenshot != null && !options.Headless && DurableFile.WhyCannotWrite(options.Screenshot) is string noShot)
            return Refuse(ExitUsage, $"the screenshot cannot be written to {options.Screenshot}: {noShot}");

        using var instance = InstanceLock.TryAcquire(folder, out string lockMessage, out bool busy);
        if (instance == null)
        {
            if (!busy) return Refuse(ExitFailure, lockMessage);
            // the player sees the copy that runs instead of a message
            err.WriteLine("starfall: " + lockMessage);
            WindowFront.LetTheRunningCopyForward();
            FrontRequest.Send(folder, hooks.FrontWait);
            return ExitFailure;
        }
        using var front = new FrontRequest(folder);

        // a window's run reads the store while the window opens; it is joined before anything uses it
        FileStore Open() => new(folder, log, hooks.Disk ?? Disk.Real) { Lock = instance };
        var reading = options.Headless ? Task.FromResult(Open()) : Task.Run(Open);
        var game = new GameOptions { Level = options.Level, Classic = options.Classic, Autoplay = options.Autoplay, Ads = options.Ads,
            ArtCacheFolder = DataFolder.Cache(), ShippedArtFolder = AppContext.BaseDirectory, ReducedMotion = options.ReducedMotion, Bot = options.Bot, Ready = ReadyFile(log),
            Record = replay == null, RecordFolder = folder, RecordTo = options.Record, Release = ProgramVersion.Informational,
            Teach = options.PersonPlays };
        if (replay != null)
        {
            // the recording's own level, players and adverts; the level's record comes from the recording too
            game.Level = replay.Mode == 1 ? Levels.Name(Math.Clamp(replay.Level, 1, Levels.Count)) : null;
            game.Classic = replay.Mode == 0;
            game.Bot = replay.Bot;
            game.Autoplay = replay.Autoplay;
            game.Ads = replay.Ads;
            game.Replay = replay;
            game.ReplayName = options.Replay;
        }
        var warming = options.Headless ? null : GameBoot.Warm(game); // while the window opens

        IPlatform platform;
        try
        {
            platform = options.Headless
                ? new HeadlessPlatform()
                : new RaylibPlatform(new RaylibOptions
                {
                    WindowSettingsPath = Path.Combine(folder, WindowSettings.FileName),
                    Fullscreen = options.Fullscreen,
                    Icon = Art.AppIcon.Pictures,
                    Log = log,
                    // for the listening check: the mix as the device takes it, beside the sound server's recording
                    AudioTapPath = Environment.GetEnvironmentVariable("STARFALL_AUDIO_TAP") is { Length: > 0 } tap ? tap : null,
                });
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // the window platform says "could not open a window: why" itself; anything else gets that said here
            string why = e is InvalidOperationException ? e.Message : $"could not open a window: {e.Message}";
            err.WriteLine($"starfall: {why} (--headless runs without one)");
            reading.Wait(); // done with the store before the lock is let go
            return ExitFailure;
        }

        var store = reading.GetAwaiter().GetResult();
        using (platform)
        {
            if (platform.HasWindow) front.Watch(WindowFront.Raise);
            // a replay keeps nothing: its round's wins, best scores and advert choice stay out of the player's store
            IKeyValueStore played = replay != null ? WatchersStore(store) : store;
            var engine = new Engine.Engine(platform, replay?.Seed ?? options.Seed ?? FreshSeed(), played, assets, log)
            {
                UrlOpener = WebOpener.Open,
            };
            int code = RunGame(engine, game, options, output, err, warming);
            // a save that failed gets its last try before the report, which then lists a final failure
            if (!store.Flush() && code == 0) code = ExitFailure;
            if (options.Report != null && !GameBoot.WriteReport(engine, options.Report, out string why))
            {
                err.WriteLine($"starfall: could not write the report {options.Report}: {why}");
                if (code == 0) code = ExitFailure;
            }
            return code;
        }
    }

    static int RunGame(Engine.Engine engine, GameOptions game, Options options, TextWriter output, TextWriter err, Task? warming)
    {
        try
        {
            warming?.Wait(); // it plays on the game's statics
            GameBoot.Install(engine, game);
            string first = GameBoot.FirstScene(game);
            if (!engine.HasScene(first))
            {
                err.WriteLine(first == GlobalConsts.SCENE_PLAY ? "starfall: no play scene yet" : $"starfall: the game has no scene '{first}'");
                return ExitUsage;
            }
            engine.LoadSceneNow(first);

            using var stop = new StopSignal();
            var startup = StartupReport.FromEnvironment(err);
            try { return Loop(engine, options, output, err, stop, startup); }
            finally { GameBoot.Recorder?.Finish(); }
        }
        catch (Exception e)
        {
            // every store write is already on disk, so stopping here loses nothing
            engine.Log.LogError($"the game stopped on an unexpected error: {e}");
            return ExitFailure;
        }
    }

    /// <summary>The frames until the run ends, then what the run leaves: the last round's replay, the screenshot, a replay's verdict.</summary>
    static int Loop(Engine.Engine engine, Options options, TextWriter output, TextWriter err, StopSignal stop, StartupReport? startup)
    {
        while (!stop.Requested)
        {
            // --frames counts steps of game time, so a window's run ends where a headless one does
            int left = options.Frames is int limit ? (int)Math.Max(0, limit - engine.Ticks) : int.MaxValue;
            bool goOn = engine.Frame(left);
            startup?.FrameDone(engine.Platform.ScreenWidth, engine.Platform.ScreenHeight, engine.Platform is RaylibPlatform { FramePictured: true });
            if (GameBoot.Fatal is string fatal)
            {
                // said once: the game's log has usually given this very line already
                if (!engine.Log.Problems.Exists(p => p.text == fatal)) err.WriteLine("starfall: " + fatal);
                return ExitFailure;
            }
            if (!goOn || (options.Frames is int last && engine.Ticks >= last)) break;
            // a window stays on a replay's last picture until it is closed
            if (engine.SourceEnded && !engine.Platform.HasWindow) break;
        }
        // where the pictures came from: a first start of a package reads its own, a checkout's draws them once
        startup?.Finish($"art={GameArt.Source ?? "none"} loading-art={Starfall.Art.LoadingArt.Shared.Source ?? "none"}");
        GameBoot.Recorder?.Finish();

        if (options.Screenshot != null)
        {
            if (!engine.Platform.HasWindow)
                output.WriteLine($"starfall: a headless run draws no picture; {options.Screenshot} was not written");
            else if (!engine.Platform.SaveScreenshot(options.Screenshot))
            {
                err.WriteLine($"starfall: could not write the screenshot {options.Screenshot}");
                return ExitFailure;
            }
        }
        if (GameBoot.Player?.Verdict() is string verdict)
        {
            err.WriteLine("starfall: " + verdict);
            return ExitFailure;
        }
        // the recorder's log line has said why
        return GameBoot.Recorder?.RecordFailure != null ? ExitFailure : 0;
    }

    /// <summary>The store a replay plays on: in memory, with the watcher's own sound, music and motion settings.</summary>
    static MemoryStore WatchersStore(IKeyValueStore player)
    {
        var store = new MemoryStore();
        foreach (string key in new[] { "music", "sound" })
            if (player.GetString(key, "") is { Length: > 0 } v) store.SetString(key, v);
        store.SetInt(Looks.ReducedMotionKey, player.GetInt(Looks.ReducedMotionKey, 0));
        return store;
    }

    /// <summary>
    /// With STARFALL_READY_FILE set, a line "ready WORD" is added to that file each time the game waits for the
    /// player, so a script driving the window waits for the game rather than for a clock.
    /// </summary>
    static Action<string>? ReadyFile(DebugLog log)
    {
        string? path = Environment.GetEnvironmentVariable("STARFALL_READY_FILE");
        if (string.IsNullOrEmpty(path)) return null;
        bool failed = false;
        return word =>
        {
            try { File.AppendAllText(path, "ready " + word + "\n"); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!failed) log.LogWarning($"STARFALL_READY_FILE {path} cannot be written: {e.Message}");
                failed = true;
            }
        };
    }

    /// <summary>A seed from the system's entropy; no cryptography library is loaded for it, which would cost the start.</summary>
    static ulong FreshSeed()
    {
        Span<byte> b = stackalloc byte[8];
        Random.Shared.NextBytes(b);
        return BitConverter.ToUInt64(b);
    }

    /// <summary>Ctrl+C and SIGTERM end the loop, so the window's state is saved and the lock released on the way out.</summary>
    sealed class StopSignal : IDisposable
    {
        /// <summary>
        /// Volatile because the signal handler runs on a different thread from the loop that reads
        /// it.
        /// </summary>
        volatile bool _requested;
        readonly List<PosixSignalRegistration> _registrations = new();

        public bool Requested => _requested;

        public StopSignal()
        {
            foreach (var signal in new[] { PosixSignal.SIGINT, PosixSignal.SIGTERM })
            {
                // Each signal has its own try, so if one cannot be registered the other still is.
                try
                {
                    _registrations.Add(PosixSignalRegistration.Create(signal, ctx =>
                    {
                        // a second signal while the first is handled ends the process the usual way
                        if (_requested) return;
                        // Cancels the default action, which would end the process before the using
                        // blocks could clean up.
                        ctx.Cancel = true;
                        _requested = true;
                    }));
                }
                catch (Exception e) when (e is PlatformNotSupportedException or IOException) { }
            }
        }

        public void Dispose()
        {
            // Unregisters the handlers, so later signals no longer reach this object.
            foreach (var r in _registrations) r.Dispose();
        }
    }
}
