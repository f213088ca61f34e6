using Starfall.Engine;
using Starfall.Engine.Headless;
using Starfall.Game;
using Starfall.Tests.Game;

namespace Starfall.Tests.Screens;

/// <summary>The game opened headless on one of its screens, driven the way a player drives it.</summary>
public sealed class Menus
{
    public readonly Starfall.Engine.Engine Engine;
    public readonly HeadlessDriver Driver;
    public readonly HeadlessPlatform Platform;
    public readonly IKeyValueStore Store;

    Menus(Starfall.Engine.Engine e)
    {
        Engine = e;
        Driver = new HeadlessDriver(e);
        Platform = Driver.Platform;
        Store = e.Store;
    }

    /// <summary>A fresh game on the screen of that name; the store may hold what an earlier run left.</summary>
    /// <param name="settle">wait until the screen takes a click, as a player would; false: only its first frame</param>
    public static Menus Open(string scene, IKeyValueStore? store = null, int width = 480, int height = 854, bool draw = false, GameOptions? options = null,
        ITextAssets? assets = null, bool settle = true)
    {
        GameArt.Prepare(); // a window makes it while the loading screen shows
        var p = new HeadlessPlatform { Width = width, Height = height, CollectDrawing = draw };
        var e = new Starfall.Engine.Engine(p, 7, store ?? new MemoryStore(), assets ?? Content.Assets(), new DebugLog { Echo = false });
        GameBoot.Install(e, options ?? new GameOptions());
        e.LoadSceneNow(scene);
        var m = new Menus(e);
        m.Driver.Step();
        if (settle) m.AwaitInput();
        return m;
    }

    public string? Scene => Engine.ActiveScene;

    public GameObject Obj(string name) => Engine.Find(name) ?? throw new Xunit.Sdk.XunitException($"no object named '{name}' on {Scene}");

    public Sprite? SpriteOf(string name) => Obj(name).GetComponent<SpriteRenderer>()?.sprite;

    public string? SpriteName(string name) => SpriteOf(name)?.name;

    public void Click(string name) => Driver.ClickOn(Obj(name));

    /// <summary>Steps until the scene of that name is showing and takes a click; fails naming where it got stuck.</summary>
    public void Expect(string scene, float seconds = 2f)
    {
        Assert.True(Driver.StepUntil(() => Scene == scene, seconds), $"expected {scene}, still on {Scene}");
        Driver.Step();
        AwaitInput();
    }

    /// <summary>Waits as a player does until the screen takes a click.</summary>
    public void AwaitInput(float seconds = 2f) =>
        Assert.True(Driver.StepUntil(() => Transition.Of(Engine) is not { } t || t.Settled, seconds), $"{Scene} never settled");

    public void Seconds(float s) => Driver.StepSeconds(s);

    /// <summary>Presses on the object's collider and holds.</summary>
    public void PressOn(string name) => Driver.Press(Starfall.Engine.Headless.HeadlessDriver.CentreOf(Obj(name)));

    /// <summary>Moves the held pointer by that many screen pixels across, in one frame.</summary>
    public void MoveBy(float pixels)
    {
        Platform.PointerNow.X += pixels;
        Driver.Step();
    }

    public void Release() => Driver.Release();

    /// <summary>
    /// Two clicks at the world point as a mouse gives them: each held a few frames, the second pressed
    /// <paramref name="apart"/> seconds after the first.
    /// </summary>
    public void DoubleClick(Vector3 at, float apart)
    {
        const float held = 0.06f;
        Driver.MovePointerTo(at);
        Platform.PointerNow.Held = true;
        Driver.StepSeconds(held);
        Platform.PointerNow.Held = false;
        Driver.StepSeconds(apart - held);
        Platform.PointerNow.Held = true;
        Driver.StepSeconds(held);
        Platform.PointerNow.Held = false;
        Driver.Step();
    }

    /// <summary>The object the pointer would find at the world point, as the screens pick it.</summary>
    public GameObject? Under(Vector3 at) => PageFade.Visible(Engine.Pick(new Vector3(Engine.WorldToScreen(at).x, Engine.WorldToScreen(at).y, 0)));

    /// <summary>A quick swipe across the middle of the screen: left (negative) turns to the next page.</summary>
    public void Swipe(float pixels)
    {
        Platform.PointerNow.X = Platform.Width / 2f - pixels / 2f;
        Platform.PointerNow.Y = Platform.Height * 0.45f;
        Platform.PointerNow.Held = true;
        Driver.Step();
        for (int i = 1; i <= 3; i++) MoveBy(pixels / 3);
        Release();
    }

    /// <summary>A store whose progress has levels 1 to open open, each won one with stars(level) stars.</summary>
    public static MemoryStore WithProgress(int open, Func<int, int>? stars = null, Action<List<Player>>? edit = null)
    {
        var store = new MemoryStore();
        var log = new DebugLog { Echo = false };
        var ledger = new LedgerSerializer(store, Content.Assets(), log) { Maps = Levels.Defaults() };
        for (int n = 1; n <= open; n++)
        {
            ledger.Maps[n - 1].UnLocked = true;
            ledger.Maps[n - 1].Stars = stars?.Invoke(n) ?? 0;
        }
        edit?.Invoke(ledger.Maps);
        ledger.SavePref();
        store.SetString("FIRSTTIME", "False");
        return store;
    }

    /// <summary>Opens the level screen of a world (0..2) the way a tap on its card does.</summary>
    public static Menus LevelPage(int world, IKeyValueStore? store = null, bool draw = false, ITextAssets? assets = null, int width = 480, int height = 854)
    {
        var m = Open(GlobalConsts.SCENE_WORD_SELECT, store, width, height, draw: draw, assets: assets);
        WorldData.world = world;
        SelectMapTouch.world = world + 1;
        m.Engine.LoadSceneNow(GlobalConsts.SCENE_MAP_SELECT);
        m.Driver.Step(2);
        m.AwaitInput();
        return m;
    }

    public IEnumerable<GameObject> Tiles => Engine.Objects.Where(o => o.name == "level1(Clone)");

    public GameObject Tile(int level) => Tiles.Single(t => t.GetComponent<level>()!.map.Level == level);
}
