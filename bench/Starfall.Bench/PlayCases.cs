using Starfall.Engine;
using Starfall.Engine.Headless;
using Starfall.Game;

namespace Starfall.Bench;

/// <summary>Play-scene benchmarks: a level started headless, as a bot plays it.</summary>
public static class PlayCases
{
    /// <summary>No run and no move: the colours repeat every three rows and columns apart.</summary>
    static readonly string[] Quiet =
    {
        "0101010", "2323232", "4545454", "1010101", "3232323", "5454545", "0101010", "2323232", "4545454",
    };

    static (Starfall.Engine.Engine engine, HeadlessDriver driver) Level(string map, byte mode, ulong seed = 7, bool draw = false)
    {
        if (draw) GameArt.Prepare();
        var engine = new Starfall.Engine.Engine(new HeadlessPlatform { CollectDrawing = draw }, seed, assets: new EmbeddedTextAssets(new DebugLog { Echo = false }),
            log: new DebugLog { Echo = false });
        engine.CountCreation = true;
        Current = engine;
        GameBoot.Install(engine, mode == 0 ? new GameOptions { Classic = true } : new GameOptions { Level = map });
        engine.LoadSceneNow(GlobalConsts.SCENE_PLAY);
        var driver = new HeadlessDriver(engine);
        driver.StepSeconds(12); // in, fallen, cascades over, timers running
        return (engine, driver);
    }

    static Starfall.Engine.Engine? Current;

    static long _staged;

    /// <summary>
    /// The bytes the latest level's engine has spent making objects, and the case's own staging between frames
    /// (painting a board, arming a swap): what its frames may allocate.
    /// </summary>
    public static long MadeBytes() => (Current?.CreationBytes ?? 0) + _staged;

    /// <summary>Runs a case's staging, its bytes kept apart from the frames'.</summary>
    static void Staged(Action stage)
    {
        long before = GC.GetAllocatedBytesForCurrentThread(), made = Current?.CreationBytes ?? 0;
        stage();
        // what the staging made through the engine is counted there already
        _staged += GC.GetAllocatedBytesForCurrentThread() - before - ((Current?.CreationBytes ?? 0) - made);
    }

    static void Paint(string[] rows)
    {
        for (int r = 0; r < 9; r++)
            for (int x = 0; x < 7; x++)
                if (JewelSpawn.JewelList[x, 8 - r] is { } j) { j.type = rows[r][x] - '0'; j.PowerUp = 0; }
    }

    /// <summary>The worst case: every cell scanned, the only move in the last column.</summary>
    public static Action HintSearch()
    {
        Level("classic", 0);
        Paint(Quiet);
        JewelSpawn.JewelList[6, 0]!.type = 6;
        JewelSpawn.JewelList[6, 1]!.type = 6;
        JewelSpawn.JewelList[5, 2]!.type = 6;
        var sp = new Supporter();
        if (sp.MoveSupportPiece()[0] == null) throw new InvalidOperationException("the benchmark board lost its move");
        return () => sp.MoveSupportPiece();
    }

    public static Action SettledFrame() => SettledFrame(draw: false);

    /// <summary>The same with the picture's list made and sorted, as each frame in the window does.</summary>
    public static Action SettledDrawnFrame() => SettledFrame(draw: true);

    static Action SettledFrame(bool draw)
    {
        var (engine, _) = Level("1-01", 1, draw: draw);
        return () =>
        {
            MapLoader.time = 150; // the round never runs out while it is measured
            engine.Frame();
        };
    }

    /// <summary>A row strike every second keeps drops, falls, refills and landing checks going.</summary>
    public static Action CascadeFrame()
    {
        var (engine, _) = Level("classic", 0, seed: 9);
        int frame = 0;
        var rng = new Rng(5);
        return () =>
        {
            if (++frame % 60 == 0) Editor.RowLighting(new Vector2(0, rng.Range(0, 9)));
            if (Menu.IsLose) { Menu.IsLose = false; JewelSpawn.spawnStart = true; }
            Menu.scorebar = 0; // cascades only: the classic bar never fills and starts the next level
            engine.Frame();
        };
    }

    /// <summary>A colour bomb swapped into a board whose jewels of that colour are area blasts.</summary>
    public static Action ColourBombFrame()
    {
        var (engine, driver) = Level("classic", 0, seed: 11);
        var touch = engine.Find("Touch")!.GetComponent<Touch>()!;
        int frames = 0;
        void Arm()
        {
            Paint(Quiet);
            for (int x = 0; x < 7; x++)
                for (int y = 0; y < 9; y++)
                    if (JewelSpawn.JewelList[x, y] is { type: 1 } j) j.PowerUp = 1;
            var bomb = JewelSpawn.JewelList[3, 3]!;
            bomb.type = 9;
            bomb.PowerUp = 9;
            touch.WaitToBack(bomb.gameObject, JewelSpawn.JewelList[3, 2]!.gameObject); // a jewel of colour 1 below it
            frames = 0;
        }
        Arm();
        Action arm = Arm; // one delegate, not one a call
        return () =>
        {
            if (++frames > 400 && !Editor.down && JewelSpawn.JewelList[3, 3] != null) Staged(arm);
            if (Menu.IsLose) { Menu.IsLose = false; JewelSpawn.spawnStart = true; }
            Menu.scorebar = 0;
            engine.Frame();
        };
    }
}
