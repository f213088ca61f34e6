using Starfall.Engine;
using Starfall.Engine.Headless;
using Starfall.Game;

namespace Starfall.Tests.Game;

[CollectionDefinition("Game", DisableParallelization = true)]
public sealed class GameCollection { }

/// <summary>Text assets for tests: maps given inline, then the hand-made boards under their first names, the game's own content otherwise.</summary>
public sealed class TestAssets : ITextAssets
{
    readonly Dictionary<string, string> _extra = new();
    readonly ITextAssets _fallback;
    public TestAssets(ITextAssets fallback)
    {
        _fallback = fallback;
        foreach (var (name, text) in Content.HandMade) _extra["Maps/" + name] = text;
    }
    public TestAssets With(string name, string text) { _extra[name] = text; return this; }
    public string? Load(string name) => _extra.TryGetValue(name, out var t) ? t : _fallback.Load(name);
    public string? Load(string name, out string why)
    {
        why = "";
        return _extra.TryGetValue(name, out var t) ? t : _fallback.Load(name, out why);
    }
}

/// <summary>A headless play scene driven the way a player drives it.</summary>
public sealed class Play
{
    public readonly Starfall.Engine.Engine Engine;
    public readonly HeadlessDriver Driver;

    Play(Starfall.Engine.Engine engine)
    {
        Engine = engine;
        Driver = new HeadlessDriver(engine);
    }

    /// <summary>Map rows top first, values separated by spaces.</summary>
    public static string MapText(params string[] rows) => string.Join("\n", rows.Select(r => string.Join("\t", r.Split(' ', StringSplitOptions.RemoveEmptyEntries)))) + "\n";

    public static string FullMap(int value = 1) => MapText(Enumerable.Repeat(string.Join(" ", Enumerable.Repeat(value, 7)), 9).ToArray());

    /// <param name="assets">text assets of the test's own, made on the engine's log (the game's content otherwise)</param>
    public static Play Start(string mapName, byte mode = 1, ulong seed = 1, string? mapText = null, bool settle = true,
        Func<DebugLog, ITextAssets>? assets = null, IAudioDevice? audio = null, BotProfile? bot = null, bool teach = false, IKeyValueStore? store = null)
    {
        GameState.Reset();
        var log = new DebugLog { Echo = false };
        var content = new TestAssets(Content.Assets());
        if (mapText != null) content.With("Maps/" + mapName, mapText);
        var e = new Starfall.Engine.Engine(new HeadlessPlatform { Audio = audio ?? new SilentAudio() }, seed, store, assets: assets?.Invoke(log) ?? content, log: log);
        GameBoot.Install(e, new GameOptions { Bot = bot, Teach = teach });
        MapLoader.Mode = mode;
        MapLoader.MapPlayer = new Player { Name = mapName, Level = 1, UnLocked = true };
        e.LoadSceneNow(GlobalConsts.SCENE_PLAY);
        var p = new Play(e);
        if (settle) p.Settle();
        return p;
    }

    /// <summary>
    /// A stored level started as the program starts one by name: its record comes from the progress list,
    /// seeded on a fresh store, so a win there is stored.
    /// </summary>
    public static Play Level(int level, IKeyValueStore? store = null, ulong seed = 1, bool settle = true)
    {
        GameState.Reset();
        var e = new Starfall.Engine.Engine(new HeadlessPlatform(), seed, store ?? new MemoryStore(), Content.Assets(), new DebugLog { Echo = false });
        GameBoot.Install(e, new GameOptions { Level = Levels.Name(level) });
        e.LoadSceneNow(GlobalConsts.SCENE_PLAY);
        var p = new Play(e);
        if (settle) p.Settle();
        return p;
    }

    /// <summary>A stored level started from its tile on the level screen: the record played is the progress list's own.</summary>
    public static Play Stored(int level, IKeyValueStore store, ulong seed = 1)
    {
        GameState.Reset();
        var e = new Starfall.Engine.Engine(new HeadlessPlatform(), seed, store, Content.Assets(), new DebugLog { Echo = false });
        GameBoot.Install(e, new GameOptions());
        DataLoader.LoadProgress(e);
        MapLoader.Mode = 1;
        MapLoader.MapPlayer = DataLoader.DataPlayer![level - 1];
        e.LoadSceneNow(GlobalConsts.SCENE_PLAY);
        var p = new Play(e);
        p.Settle();
        return p;
    }

    public IEnumerable<Jewel> Jewels => Engine.Objects.Select(o => o.GetComponent<Jewel>()).Where(j => j != null && j.gameObject.activeInHierarchy)!;

    public bool IsSettled =>
        JewelSpawn.JewelList != null && !JewelSpawn.isRespawn && Process.DropTimer <= 0 && Engine.Find("Screen")!.GetComponent<Process>()!.enabled
        && Jewels.All(j => Resting(j) && !j.isDestroy && !j.isProcess)
        && Jewels.Any();

    /// <summary>Steps until nothing moves, falls or waits to drop for a few frames in a row.</summary>
    public void Settle(float maxSeconds = 60)
    {
        int quiet = 0;
        bool ok = Driver.StepUntil(() => (quiet = IsSettled ? quiet + 1 : 0) >= 3, maxSeconds);
        Assert.True(ok, "the board never settled: " + Describe());
    }

    /// <summary>Waits as a player does until the screen takes a click: a dialog or a new screen has settled.</summary>
    public void AwaitInput(float maxSeconds = 2) =>
        Assert.True(Driver.StepUntil(() => Transition.Of(Engine) is not { } t || t.Settled, maxSeconds), "the screen never settled: " + Describe());

    /// <summary>Waits until the scene asked for has been loaded and has settled.</summary>
    public void AwaitScene(float maxSeconds = 2)
    {
        long loads = Engine.SceneLoads;
        Assert.True(Driver.StepUntil(() => Engine.SceneLoads != loads, maxSeconds), "no scene was loaded: " + Describe());
        AwaitInput(maxSeconds);
    }

    /// <summary>Not moving. A swap leaves the target of the axis it did not change set: that is no motion.</summary>
    public static bool Resting(Jewel j)
    {
        var lp = j.transform.localPosition;
        return !j.isMove && j.baseY == -1 && (j.X == -1 || j.X == lp.x) && (j.Y == -1 || j.Y == lp.y);
    }

    public string Describe()
    {
        var moving = Jewels.Where(j => !Resting(j) || j.isDestroy || j.isProcess)
            .Select(j => $"{j} move={j.isMove} destroy={j.isDestroy} process={j.isProcess} baseY={j.baseY} X={j.X} Y={j.Y} at {j.transform.localPosition}");
        return $"moves={Touch.MovesMade} refused={Touch.SwapsRefused} down={Editor.down} isRun={Menu.isRun} pause={Touch.isPause} timeScale={Engine.Time.timeScale} scene={Engine.ActiveScene} respawn={JewelSpawn.isRespawn} drop={Process.DropTimer} jewels={Jewels.Count()} lose={Menu.IsLose} win={Menu.IsWin} levelups={Menu.LevelUps}\n" + string.Join("\n", moving.Take(10));
    }

    public Jewel? At(int x, int y) => JewelSpawn.JewelList[x, y];

    /// <summary>
    /// Repaints the settled board: rows top first, one character a cell: 0-6 a colour, 9 a colour bomb,
    /// '.' leaves the jewel as it is. Nothing is checked for runs until something moves.
    /// </summary>
    public void Paint(params string[] rows)
    {
        for (int r = 0; r < 9; r++)
        {
            int y = 8 - r;
            var row = rows[r].Replace(" ", "");
            for (int x = 0; x < 7; x++)
            {
                char c = row[x];
                var j = At(x, y);
                if (c == '.' || j == null) continue;
                j.type = c - '0';
                if (j.type == 9) j.PowerUp = 9;
            }
        }
    }

    /// <summary>A board with no run and no move: the pattern repeats every three rows and columns apart.</summary>
    public static readonly string[] Quiet =
    {
        "0101010", "2323232", "4545454", "1010101", "3232323", "5454545", "0101010", "2323232", "4545454",
    };

    /// <summary>A settled board with no run and no move, then the given cells painted (x, y from the bottom, type).</summary>
    public static Play QuietBoard(string map = "classic", byte mode = 0, params (int x, int y, int t)[] cells)
    {
        var play = Start(map, mode);
        play.Paint(Quiet);
        foreach (var (x, y, t) in cells) play.Set(x, y, t);
        return play;
    }

    /// <summary>Sets one jewel's type (rows counted from the bottom).</summary>
    public void Set(int x, int y, int type)
    {
        var j = At(x, y)!;
        j.type = type;
        j.PowerUp = type == 9 ? 9 : 0;
    }

    public void Drag(int x1, int y1, int x2, int y2) => Driver.Drag(At(x1, y1)!.gameObject, At(x2, y2)!.gameObject);

    public void Click(int x, int y) => Driver.ClickOn(At(x, y)!.gameObject);
}
