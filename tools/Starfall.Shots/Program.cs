using Starfall.Engine;
using Starfall.Engine.Raylib;
using Starfall.Game;
using Starfall.Game.Ads;

// Stages board situations in a real window and saves a screenshot of each, for looking at the game by eye.
// xvfb-run -a -s "-screen 0 2000x1200x24" dotnet run --project tools/Starfall.Shots -- [--size WxH] OUT_DIR [scenario...]
// xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run --project tools/Starfall.Shots -- --menus OUT_DIR fullscreen
if (args.Length > 0 && args[0] == "--perf") return Perf.Run();
// --contrast OUT_DIR: each cell state against a cleared cell over each world's backdrop, measured from screenshots
if (args.Length > 1 && args[0] == "--contrast") return Contrast.Run(args[1]);
// --text-contrast OUT_DIR: the new words and marks against what lies behind them, measured from screenshots
if (args.Length > 1 && args[0] == "--text-contrast") return TextContrast.Run(args[1]);
// --menus OUT_DIR [WxH | fullscreen] [moment...]: the loading screen, home, the world pages, a level page, a change of
// screen half way out and half way in
if (args.Length > 1 && args[0] == "--menus") return MenuShots.Run(args[1], args.Skip(2).ToArray());
string? size = null;
if (args.Length > 1 && args[0] == "--size") { size = args[1]; args = args[2..]; }
string outDir = args.Length > 0 ? args[0] : "shots";
Directory.CreateDirectory(outDir);
var wanted = args.Skip(1).ToHashSet();
string[] cards = Lessons.All.Select(l => "card:" + l.Name).ToArray();
string[] all = { "guide", "star", "win1", "win2", "win3", "win3-first", "win3-mid", "pause", "pauseclassic", "lose", "loseclassic", "map:1-01", "map:1-02", "map:1-03", "map:1-04", "map:2-01", "map:2-02", "map:3-01", "map:3-02", "blast", "sparkles", "keys", "rowstrike", "bomb", "markers", "hint", "hintwait", "nomove", "classicbar", "points", "time25", "time5", "banner", "interstitial", "tip", "classiccard" };
all = all.Concat(cards).ToArray();
var log = new DebugLog();
// a window of the size asked for: written as if an earlier run had left the window that size
string? windowFile = null;
if (size != null)
{
    var wh = size.Split('x');
    windowFile = Path.Combine(Path.GetTempPath(), $"starfall-shots-{Environment.ProcessId}.txt");
    new WindowSettings(0, 0, int.Parse(wh[0]), int.Parse(wh[1]), false).Save(windowFile, log);
}
using var window = new RaylibPlatform(new RaylibOptions { Log = log, Audio = false, WindowSettingsPath = windowFile });
var platform = new FixedStep(window);
GameArt.Want();   // a window shows these pictures: paint them
foreach (var name in all.Where(n => wanted.Count == 0 || wanted.Contains(n)))
{
    var engine = new Starfall.Engine.Engine(platform, 5, assets: new EmbeddedTextAssets(log), log: log);
    string level = name.StartsWith("map:") ? name[4..] : name is "classicbar" or "classiccard" or "pauseclassic" or "loseclassic" or "card:classic" ? ""
        : name.StartsWith("win3", StringComparison.Ordinal) ? "2-37" : name == "card:lock" ? "1-50" : name == "card:ice" ? "2-01" : "1-01";
    string? ads = name is "banner" or "interstitial" or "tip" or "classiccard" ? AdNetworks.House : null;
    // a lesson's card: every other lesson already given, so the one staged is the one that comes
    bool teach = name.StartsWith("card:", StringComparison.Ordinal) || name == "guide";
    if (teach) engine.Store.SetString(Lessons.StoreKey, string.Join(",", Lessons.All.Select(l => l.Name).Where(n => "card:" + n != name && !(name == "guide" && n == "cells"))));
    GameBoot.Install(engine, level == "" ? new GameOptions { Classic = true, Ads = ads, Teach = teach } : new GameOptions { Level = level, Ads = ads, Teach = teach });
    engine.LoadSceneNow(GlobalConsts.SCENE_PLAY);
    void Step(float seconds) { for (int i = 0; i < (int)(seconds * 60); i++) engine.Frame(); }
    Step(9);
    Raylib_cs.Raylib.SetMousePosition(0, 0); // no button lit by a pointer that happens to rest on it
    Stage(name, engine, Step);
    string file = Path.Combine(outDir, name.Replace(':', '-') + (size != null ? "-" + size : "") + ".png");
    Console.WriteLine(window.SaveScreenshot(Path.GetFullPath(file)) ? "wrote " + file : "could not write " + file);
}
if (windowFile != null) File.Delete(windowFile);
return 0;

static void Stage(string name, Starfall.Engine.Engine e, Action<float> step)
{
    // the jewel there, or the nearest one where the level's outline leaves a hole: the levels change shape
    Jewel J(int x, int y)
    {
        if (JewelSpawn.JewelList[x, y] is { } here) return here;
        Jewel? best = null;
        int bestD = int.MaxValue;
        for (int i = 0; i < 7; i++)
            for (int k = 0; k < 9; k++)
                if (JewelSpawn.JewelList[i, k] is { } j && Math.Abs(i - x) + Math.Abs(k - y) < bestD) { best = j; bestD = Math.Abs(i - x) + Math.Abs(k - y); }
        return best ?? throw new InvalidOperationException("no jewel on the board to stage " + name);
    }
    switch (name)
    {
        case "blast":
            J(3, 4).PowerUp = 1;
            J(3, 4).Destroying();
            step(0.3f);
            break;
        case "keys":
            // the keyboard's frame on one cell, a jewel picked on another
            var keys = e.Find("BoardKeys")!.GetComponent<BoardKeys>()!;
            keys.cursor.SetActive(true);
            keys.x = 2; keys.y = 5;
            keys.cursor.transform.localPosition = new Vector3(2, 5, -1.05f);
            var touchKeys = e.Find("Touch")!.GetComponent<Touch>()!;
            touchKeys.JewelSelected = J(4, 3).gameObject;
            touchKeys.addSelectEffect(J(4, 3).gameObject);
            step(0.3f);
            break;
        case "sparkles":
            // a run cleared a moment ago, a blast just fired: sparkles, the flash and the shake
            for (int x = 1; x <= 3; x++) J(x, 6).Destroying();
            step(0.05f);
            J(4, 2).PowerUp = 1;
            J(4, 2).Destroying();
            step(0.28f);
            break;
        case "rowstrike":
            J(3, 5).PowerUp = 2;
            J(3, 5).Destroying();
            step(0.28f);
            break;
        case "bomb":
            var bomb = J(3, 3);
            bomb.type = 9;
            bomb.PowerUp = 9;
            e.Find("Touch")!.GetComponent<Touch>()!.WaitToBack(bomb.gameObject, J(3, 4).gameObject);
            step(0.75f);
            break;
        case "markers":
            J(1, 6).PowerUp = 1; Effect.SpawnEnchan(J(1, 6).EffectAt(0), J(1, 6).gameObject);
            J(3, 6).type = 9; J(3, 6).PowerUp = 9; Effect.SpawnType9(J(3, 6).EffectAt(1), J(3, 6).gameObject);
            J(3, 6).Render!.gameObject.GetComponent<SpriteRenderer>()!.enabled = false;
            J(5, 6).PowerUp = 2; Effect.SpawnSet(J(5, 6).gameObject, J(5, 6).EffectAt(6), 2);
            J(1, 3).PowerUp = 3; Effect.SpawnSet(J(1, 3).gameObject, J(1, 3).EffectAt(6), 3);
            var spawn = e.Find("Screen")!.GetComponent<JewelSpawn>()!;
            J(3, 3).PowerUp = 4; Effect.SpawnClock(spawn.clock, J(3, 3).gameObject, Vector3.zero);
            J(5, 3).type = 99; J(5, 3).PowerUp = 99; Effect.SpawnStarWin(J(5, 3).gameObject, spawn.star, true);
            J(5, 3).Render!.gameObject.GetComponent<SpriteRenderer>()!.enabled = false;
            step(0.5f);
            break;
        case "star":
            // every cell cleared: the star is placed at the next drop and the flying star sets off
            MapLoader.CellNotEmpty = 1;
            var onLast = J(3, 3);
            var last = CellScript.Cells[(int)onLast.PosMap.x, (int)onLast.PosMap.y]!.GetComponent<Cell>()!;
            last.Type = 1;
            onLast.Destroying();
            step(1.3f);
            break;
        case "win1" or "win2" or "win3" or "win3-first" or "win3-mid":
            // one, two and three stars: 41500, 61000 and 92000 after the time bonus; three beat a best of 81000
            bool three = name.StartsWith("win3", StringComparison.Ordinal);
            MapLoader.score = name == "win1" ? 30000 : name == "win2" ? 45000 : 64500;
            MapLoader.time = name == "win1" ? 23.4f : name == "win2" ? 32.2f : 55.9f;
            if (name == "win2") MapLoader.MapPlayer!.HightScore = 72250;
            if (three) MapLoader.MapPlayer!.HightScore = 81000;
            e.Find("top")!.GetComponent<Menu>()!.Win();
            // the dialog's first frame, the middle of its count-up with two stars landed, and at rest
            step(name == "win3-first" ? 1 / 60f : name == "win3-mid" ? 0.95f : 1.6f);
            break;
        case "lose" or "loseclassic":
            MapLoader.score = name == "lose" ? 18450 : 236780;
            if (name == "lose") { MapLoader.MapPlayer!.HightScore = 64200; MapLoader.time = 0.01f; Menu.isRun = true; step(0.1f); }
            else { e.Store.SetString("ClassicHightScore", "198300"); Menu.IsLose = true; e.Find("top")!.GetComponent<Menu>()!.LoseUI.SetActive(true); }
            step(0.5f);
            break;
        case "pause" or "pauseclassic":
            MapLoader.score = 12340;
            Touch.isPause = true;
            e.Find("Touch")!.GetComponent<Touch>()!.StartCoroutine(e.Find("Touch")!.GetComponent<Touch>()!.waittodopause(1, 0));
            step(0.5f);
            break;
        case "hint":
            step(4.5f);
            var shown = e.Find("Touch")!.GetComponent<Touch>()!.SupportObj;
            Console.WriteLine($"hint on {shown[0]} and {shown[1]}, state {shown[0]?.State}, scale {shown[0]?.Render?.localScale}");
            break;
        case "hintwait":
            // the hint left showing for a while: the glow, the bounce and the arrow of the swap
            step(4.5f + HintLook.ArrowAfter + 0.3f);
            break;
        case "nomove":
            var touch = e.Find("Touch")!.GetComponent<Touch>()!;
            e.Find("Touch")!.GetComponent<Touch>()!.StartCoroutine(touch.waitnomove());
            step(0.6f);
            break;
        case "interstitial" or "classiccard":
            admanager.instance!.ShowInterstitial();
            step(1.2f);
            break;
        case "tip":
            // the first card closes by itself; the next one loads meanwhile and is a tip
            admanager.instance!.ShowInterstitial();
            step(6f);
            admanager.instance!.ShowInterstitial();
            step(1.2f);
            break;
        case "classicbar":
            Menu.scorebar = 5000;
            step(0.1f);
            break;
        case "points":
            // pop-ups at the bottom, the middle and the top of the combo: "+10", "+60" and "+130"
            var pointsOf = J(3, 4);
            foreach (var (combo, x) in new[] { (0, -1.6f), (15, 0.13f), (39, 1.9f) })
            {
                EffectTimer.Combo = combo;
                Effect.SpawnNumber(new Vector2(x, 0.5f), pointsOf.Number, pointsOf.NumberSprite, 2f);
            }
            step(0.3f);
            break;
        case "card:blast" or "card:bomb" or "card:strike" or "card:clock" or "card:star":
            // the power-up (or the star) appears on a resting board: its card comes and stops the clock
            var met = J(3, 4);
            var spawnAt = e.Find("Screen")!.GetComponent<JewelSpawn>()!;
            switch (name)
            {
                case "card:blast": met.PowerUp = 1; Effect.SpawnEnchan(met.EffectAt(0), met.gameObject); break;
                case "card:bomb": met.type = 9; met.PowerUp = 9; Effect.SpawnType9(met.EffectAt(1), met.gameObject); break;
                case "card:strike": met.PowerUp = 2; Effect.SpawnSet(met.gameObject, met.EffectAt(6), 2); break;
                case "card:clock": met.PowerUp = 4; Effect.SpawnClock(spawnAt.clock, met.gameObject, Vector3.zero); break;
                case "card:star": met.type = 99; met.PowerUp = 99; Effect.SpawnStarWin(met.gameObject, spawnAt.star, true); break;
            }
            step(1.2f);
            break;
        case "guide":
            // the first level's card put away with Enter: a hand shows the first move, half way through its stroke
            FixedStep.Keys = Keys.Enter;
            e.Frame();
            FixedStep.Keys = Keys.None;
            step(0.75f);
            break;
        case "time25" or "time5":
            // a moment after a whole second went: the bar's colour and, at 5 s, the digits' pulse
            Menu.isRun = true;
            MapLoader.time = name == "time25" ? 25.15f : 5.1f;
            step(0.2f);
            break;
    }
}

/// <summary>The window, but with a fixed frame time, so a staged moment comes out the same every run.</summary>
sealed class FixedStep : IPlatform
{
    readonly IPlatform _inner;
    public FixedStep(IPlatform inner) { _inner = inner; }
    public bool HasWindow => _inner.HasWindow;
    public float BeginFrame() { _inner.BeginFrame(); return Time.FixedStep; }
    /// <summary>Keys a staged moment presses, on top of the window's own.</summary>
    public static Keys Keys;
    public StepInput TakeInput()
    {
        var input = _inner.TakeInput();
        input.Keys |= Keys;
        return input;
    }
    public bool CloseRequested => _inner.CloseRequested;
    public bool Focused => _inner.Focused;
    public int ScreenWidth => _inner.ScreenWidth;
    public int ScreenHeight => _inner.ScreenHeight;
    public double RenderMs;
    public int Items;
    public void Render(RenderList list)
    {
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        _inner.Render(list);
        RenderMs += (System.Diagnostics.Stopwatch.GetTimestamp() - t0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        Items += list.Count;
    }
    public IAudioDevice Audio => _inner.Audio;
    public bool SaveScreenshot(string path) => _inner.SaveScreenshot(path);
    public Color? FrameColour() => _inner.FrameColour();
    public void Dispose() { }
}

/// <summary>Main-thread time of a busy play-scene frame in the window: update and draw, no waiting for the screen.</summary>
static class Perf
{
    public static int Run()
    {
        var log = new DebugLog();
        // VSync is off and the frame cap is far out of reach, so waiting for the screen does not
        // count as work.
        using var window = new RaylibPlatform(new RaylibOptions { Log = log, Audio = false, VSync = false, MaxFps = 100000 });
        var fixedStep = new FixedStep(window);
        var engine = new Starfall.Engine.Engine(fixedStep, 3, assets: new EmbeddedTextAssets(log), log: log);
        GameBoot.Install(engine, new GameOptions { Classic = true });
        engine.LoadSceneNow(GlobalConsts.SCENE_PLAY);
        // Ten seconds of game time pass unmeasured, which keeps start-up costs and the opening of
        // the round out of the figures.
        for (int i = 0; i < 600; i++) engine.Frame();
        var rng = new Rng(1);
        var ms = new List<double>();
        var cpu = new List<double>();
        fixedStep.RenderMs = 0; fixedStep.Items = 0;
        for (int i = 0; i < 3000; i++)
        {
            // a strike every half second keeps blasts, drops and refills going
            if (i % 30 == 0) Editor.RowLighting(new Vector2(0, rng.Range(0, 9)));
            // Frames 45, 135 and so on lie midway between two row strikes, so the loads are spread
            // out. The pattern skips an empty cell.
            if (i % 90 == 45 && JewelSpawn.JewelList[rng.Range(0, 7), rng.Range(0, 9)] is { } j) { j.PowerUp = 1; j.Destroying(); }
            // A lost round would leave the rest of the run idle, so the flags are set back to keep
            // the board busy.
            if (Menu.IsLose) { Menu.IsLose = false; JewelSpawn.spawnStart = true; }
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            // The CPU clock is started after the wall clock and read before it, so the cost of
            // reading it falls outside the CPU figure.
            double c0 = ThreadCpu.Ms();
            engine.Frame();
            cpu.Add(ThreadCpu.Ms() - c0);
            ms.Add((System.Diagnostics.Stopwatch.GetTimestamp() - t0) * 1000.0 / System.Diagnostics.Stopwatch.Frequency);
        }
        // The median and p99 are read by position, here 1500 and 2970 of 3000, which is only right
        // on a sorted list.
        ms.Sort();
        Console.WriteLine($"of which drawing by the window: {fixedStep.RenderMs / 3000:0.000} ms a frame on average, {fixedStep.Items / 3000} items");
        cpu.Sort();
        Console.WriteLine($"busy play-scene frame in the window, wall time: median {ms[ms.Count / 2]:0.000} ms, p99 {ms[(int)(ms.Count * 0.99)]:0.000} ms over {ms.Count} frames");
        Console.WriteLine($"busy play-scene frame in the window, main-thread CPU: median {cpu[cpu.Count / 2]:0.000} ms, p99 {cpu[(int)(cpu.Count * 0.99)]:0.000} ms");
        return 0;
    }
}

/// <summary>
/// Reads the CPU time used by the calling thread through the C library. Time spent blocked or
/// waiting does not count, unlike with Stopwatch, so both readings of an interval must come from
/// the same thread.
/// </summary>
static class ThreadCpu
{
    /// <summary>
    /// The C function writes straight into this struct, so the order and size of its fields must
    /// match the native one: seconds, then nanoseconds, 64 bits each.
    /// </summary>
    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    struct TimeSpec { public long Sec, Nsec; }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    static extern int ClockGetTime(int clock, out TimeSpec t);

    const int ThreadCpuClock = 3; // CLOCK_THREAD_CPUTIME_ID

    /// <summary>
    /// Seconds and nanoseconds are joined into milliseconds: 2 s and 500000 ns give 2000.5. A
    /// failed call gives 0 instead of an exception.
    /// </summary>
    public static double Ms() => ClockGetTime(ThreadCpuClock, out var t) == 0 ? t.Sec * 1000.0 + t.Nsec / 1e6 : 0;
}

/// <summary>The way into a level, staged: each moment a fresh game on one window, its store holding some progress.</summary>
static class MenuShots
{
    static readonly string[] All = { "loading", "loading-0.3", "loading-1.5", "loading-3.0", "loading-home", "loading-home-2", "fade", "fade-in", "home", "worlds-fresh", "world1", "world2", "world3", "levels", "levels-keys", "levels-last", "levels-notice", "levels-w2", "levels-w3", "home-still" };

    public static int Run(string outDir, string[] rest)
    {
        Directory.CreateDirectory(outDir);
        string? size = rest.FirstOrDefault(a => a.Contains('x') || a == "fullscreen");
        var wanted = rest.Where(a => a != size).ToHashSet();
        var log = new DebugLog();
        string settings = Path.Combine(Path.GetTempPath(), "starfall-shots-window.txt");
        File.Delete(settings);
        if (size != null && size != "fullscreen")
        {
            var wh = size.Split('x');
            new WindowSettings(0, 0, int.Parse(wh[0]), int.Parse(wh[1]), false).Save(settings, log);
        }
        using var window = new RaylibPlatform(new RaylibOptions { Log = log, Audio = false, WindowSettingsPath = settings, Fullscreen = size == "fullscreen" });
        var platform = new FixedStep(window);
        string tag = size ?? "default";
        // "loading-S": the loading screen S seconds in, for any S
        var moments = All.Where(n => wanted.Count == 0 || wanted.Contains(n))
            .Concat(wanted.Where(n => !All.Contains(n) && n.StartsWith("loading-", StringComparison.Ordinal)
                && float.TryParse(n["loading-".Length..], System.Globalization.CultureInfo.InvariantCulture, out _)));
        foreach (var name in moments)
        {
            GameArt.Prepare();
            var store = new MemoryStore();
            var assets = new EmbeddedTextAssets(log);
            int world = name == "levels-w2" ? 1 : name == "levels-w3" ? 2 : 0;
            if (name != "worlds-fresh") Progress(store, assets, log, name.StartsWith("levels") ? 99 * world + 13 : 112);
            var engine = new Starfall.Engine.Engine(platform, 5, store, assets, log);
            GameBoot.Install(engine, new GameOptions());
            void Step(float seconds) { for (int i = 0; i < (int)(seconds * 60); i++) engine.Frame(); }
            switch (name)
            {
                case "loading": engine.LoadSceneNow(GlobalConsts.SCENE_LOADING); Step(2.6f); break;
                case not null when name.StartsWith("loading-", StringComparison.Ordinal)
                    && float.TryParse(name["loading-".Length..], System.Globalization.CultureInfo.InvariantCulture, out float seconds):
                    engine.LoadSceneNow(GlobalConsts.SCENE_LOADING);
                    Step(seconds);
                    break;
                case "loading-home" or "loading-home-2":
                    // the loading screen played out, then the home screen it hands over to, 0.3 s or 2 s in
                    engine.LoadSceneNow(GlobalConsts.SCENE_LOADING);
                    for (int i = 0; i < 600 && engine.ActiveScene != GlobalConsts.SCENE_HOME; i++) engine.Frame();
                    Step(name == "loading-home" ? 0.3f : 2f);
                    break;
                case "fade" or "fade-in":
                    // a change of screen half way: home dissolving after Enter opened Arcade, or the worlds coming up
                    engine.LoadSceneNow(GlobalConsts.SCENE_HOME);
                    Step(1.5f);
                    Press(engine, Keys.Enter);
                    Step(name == "fade" ? 0.1f : Transition.Out + 0.15f);
                    break;
                case "home": engine.LoadSceneNow(GlobalConsts.SCENE_HOME); Step(2.5f); break;
                case "home-still":
                    // reduced motion on, and the keyboard's frame on its switch
                    Looks.SetReducedMotion(engine, true);
                    engine.LoadSceneNow(GlobalConsts.SCENE_HOME);
                    Step(2.5f);
                    foreach (var k in new[] { Keys.Down, Keys.Down, Keys.Down, Keys.Right, Keys.Right, Keys.Right }) Press(engine, k);
                    Step(0.3f);
                    break;
                case "worlds-fresh": engine.LoadSceneNow(GlobalConsts.SCENE_WORD_SELECT); Step(2.5f); break;
                case "world1" or "world2" or "world3":
                    store.SetInt("WORLD", name[^1] - '1');
                    engine.LoadSceneNow(GlobalConsts.SCENE_WORD_SELECT);
                    Step(2.5f);
                    break;
                case "levels" or "levels-keys" or "levels-last" or "levels-notice" or "levels-w2" or "levels-w3":
                    engine.LoadSceneNow(GlobalConsts.SCENE_WORD_SELECT);
                    Step(0.1f);
                    WorldData.world = world;
                    SelectMapTouch.world = world + 1;
                    store.SetInt("WORLD" + (world + 1) + "GROUPMAP", name == "levels-last" ? 4 : 0);
                    engine.LoadSceneNow(GlobalConsts.SCENE_MAP_SELECT);
                    Step(2.5f);
                    if (name == "levels-notice")
                    {
                        engine.Find("Touch")!.GetComponent<SelectMapTouch>()!.notice!.Show("Level 6 cannot be played", "Its map cannot be read");
                        Step(0.5f);
                    }
                    if (name == "levels-keys")
                    {
                        Press(engine, Keys.Right);
                        Press(engine, Keys.Down);
                        Step(0.3f);
                    }
                    break;
            }
            string file = Path.Combine(outDir, name + "-" + tag + ".png");
            Console.WriteLine(window.SaveScreenshot(Path.GetFullPath(file)) ? "wrote " + file : "could not write " + file);
        }
        return 0;
    }

    /// <summary>Levels 1 to open are open, all but the last won with a spread of stars.</summary>
    static void Progress(IKeyValueStore store, ITextAssets assets, DebugLog log, int open)
    {
        var ledger = new LedgerSerializer(store, assets, log) { Maps = Levels.Defaults() };
        for (int n = 1; n <= open; n++)
        {
            var p = ledger.Maps[n - 1];
            p.UnLocked = true;
            p.Stars = n == open ? 0 : 1 + n * 7 % 3;
            p.HightScore = p.Stars * 30000;
        }
        ledger.SavePref();
        store.SetString("FIRSTTIME", "False");
    }

    static void Press(Starfall.Engine.Engine e, Keys k)
    {
        FixedStep.Keys = k;
        e.Frame();
        FixedStep.Keys = Keys.None;
    }
}
