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
    public static Menus Open(string scene, IKeyValueStore? store = null, int width = 480, int height = 854, bool draw = false, GameOptions? options = null)
    {
        GameArt.Prepare(); // a window makes it while the loading screen shows
        var p = new HeadlessPlatform { Width = width, Height = height, CollectDrawing = draw };
        var e = new Starfall.Engine.Engine(p, 7, store ?? new MemoryStore(), Content.Assets(), new DebugLog { Echo = false });
        GameBoot.Install(e, options ?? new GameOptions());
        e.LoadSceneNow(scene);
        var m = new Menus(e);
        m.Driver.Step();
        return m;
    }

    public string? Scene => Engine.ActiveScene;

    public GameObject Obj(string name) => Engine.Find(name) ?? throw new Xunit.Sdk.XunitException($"no object named '{name}' on {Scene}");

    public Sprite? SpriteOf(string name) => Obj(name).GetComponent<SpriteRenderer>()?.sprite;

    public string? SpriteName(string name) => SpriteOf(name)?.name;

    public void Click(string name) => Driver.ClickOn(Obj(name));

    /// <summary>Steps until the scene of that name is showing; fails naming where it got stuck.</summary>
    public void Expect(string scene, float seconds = 2f)
    {
        Assert.True(Driver.StepUntil(() => Scene == scene, seconds), $"expected {scene}, still on {Scene}");
        Driver.Step();
    }

    public void Seconds(float s) => Driver.StepSeconds(s);
}
