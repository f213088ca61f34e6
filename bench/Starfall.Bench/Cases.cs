using Starfall.Engine;
using Starfall.Engine.Headless;
using Starfall.Game;

namespace Starfall.Bench;

/// <summary>The benchmarks. Add a case here: a name, a setup that returns one operation, and its budgets.</summary>
public static class Cases
{
    public static readonly Case[] All =
    [
        // the engine's own cost per frame when a bot plays headless
        new("headless-frame-500", () => Frame(objects: 500, draw: false),
            [Budget.Median(50), Budget.Alloc(0)]),
        // the same frame with the draw list built and sorted, as the window does each frame
        // (a quarter of the window's 2 ms frame budget, leaving the rest to raylib)
        new("drawlist-frame-500", () => Frame(objects: 500, draw: true),
            [Budget.Median(500), Budget.Alloc(0)]),
        // the real loading screen, drawing included
        new("loading-scene-frame", LoadingFrame,
            [Budget.Median(50), Budget.Alloc(0)]),
        // a level page at rest under a pointer that rests on a tile (the hover is looked up every frame)
        new("level-page-frame", () => LevelPageFrame(turning: false),
            [Budget.Median(500), Budget.Alloc(0)]),
        // the same page while the wheel keeps its strip sliding back and forth (the pages fade as they move)
        new("level-page-slide-frame", () => LevelPageFrame(turning: true),
            [Budget.Median(500), Budget.BeyondObjects(0)], Made: () => _pages?.CreationBytes ?? 0),
        // the play scene
        new("hint-search", PlayCases.HintSearch, [Budget.Median(5), Budget.Alloc(0)], Warmup: 20000, Runs: 100000),
        new("settled-board-frame", PlayCases.SettledFrame, [Budget.Median(20), Budget.Alloc(0)]),
        new("settled-board-drawn-frame", PlayCases.SettledDrawnFrame, [Budget.Median(500), Budget.Alloc(0)]),
        // frames that make objects allocate those objects and nothing more
        new("cascade-frame", PlayCases.CascadeFrame, [Budget.Median(20), Budget.BeyondObjects(0)], Made: PlayCases.MadeBytes),
        new("colour-bomb-chain-frame", PlayCases.ColourBombFrame, [Budget.Median(20), Budget.BeyondObjects(0)], Made: PlayCases.MadeBytes),
        // sounds: start-up makes the effects and opens the music (it used to render 37 s of it, 19 MB on the way)
        new("sound-synthesis", AudioCases.Synthesis, [Budget.Median(30_000), Budget.Alloc(4_000_000)], Warmup: 2, Runs: 10),
        // the music is made on a worker as it plays: a second of it must cost a sliver of a second, and no garbage
        new("music-stream-second", AudioCases.MusicSecond, [Budget.Median(10_000), Budget.Alloc(0)], Warmup: 5, Runs: 40),
        // the device's audio thread mixes this much each frame (60 a second)
        new("busy-mix-frame", AudioCases.BusyMixFrame, [Budget.Median(200), Budget.Alloc(0)], Warmup: 200, Runs: 2000),
        // the limiter on the sum, a second of a loud mix: a sliver of the audio thread's time
        new("limiter-second", AudioCases.LimiterSecond, [Budget.Median(2_000), Budget.Alloc(0)], Warmup: 20, Runs: 200),
    ];

    static Action Frame(int objects, bool draw)
    {
        var platform = new HeadlessPlatform { CollectDrawing = draw };
        var engine = new Starfall.Engine.Engine(platform, seed: 1, log: new DebugLog { Echo = false });
        var picture = new Picture(16, 16);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                picture.SetPixel(x, y, new Color(x / 15f, y / 15f, 0.5f));
        var sprite = Sprite.FromPicture("dot", picture, 16f);
        for (int i = 0; i < objects; i++)
        {
            var o = engine.CreateObject("mover" + i);
            o.transform.localPosition = new Vector3(engine.Random.Range(-3f, 3f), engine.Random.Range(-6f, 6f), engine.Random.Range(0f, 5f));
            o.AddComponent<SpriteRenderer>().sprite = sprite;
            var m = o.AddComponent<Mover>();
            m.velocity = new Vector3(engine.Random.Range(-2f, 2f), engine.Random.Range(-2f, 2f));
        }
        return () => engine.Frame();
    }

    static Starfall.Engine.Engine? _pages;

    static Action LevelPageFrame(bool turning)
    {
        GameArt.Prepare();
        var platform = new HeadlessPlatform { CollectDrawing = true };
        var engine = new Starfall.Engine.Engine(platform, seed: 1, assets: new EmbeddedTextAssets(new DebugLog { Echo = false }), log: new DebugLog { Echo = false })
        {
            CountCreation = true,
        };
        _pages = engine;
        GameBoot.Install(engine, new GameOptions());
        engine.LoadSceneNow(GlobalConsts.SCENE_MAP_SELECT);
        var driver = new HeadlessDriver(engine);
        driver.StepSeconds(2.5f);
        driver.MovePointerTo(engine.Objects.First(o => o.name == "level1(Clone)").transform.position);
        int frame = 0;
        return () =>
        {
            // a page turn every 50 frames, alternately forward and back
            if (turning && frame++ % 50 == 0) platform.TurnWheel(frame / 50 % 2 == 0 ? 1 : -1);
            engine.Frame();
        };
    }

    static Action LoadingFrame()
    {
        var engine = new Starfall.Engine.Engine(new HeadlessPlatform { CollectDrawing = true }, seed: 1, log: new DebugLog { Echo = false });
        GameBoot.Install(engine, new GameOptions());
        engine.LoadSceneNow(GameBoot.FirstScene(new GameOptions()));
        return () => engine.Frame();
    }
}

/// <summary>Bounces its object around a box, the way falling and sliding jewels move every frame.</summary>
public sealed class Mover : Component
{
    public Vector3 velocity;

    protected override void Update()
    {
        var p = transform.localPosition + velocity * Time.deltaTime;
        if (p.x < -3.5f || p.x > 3.5f) velocity.x = -velocity.x;
        if (p.y < -6.5f || p.y > 6.5f) velocity.y = -velocity.y;
        transform.localPosition = p;
    }
}
