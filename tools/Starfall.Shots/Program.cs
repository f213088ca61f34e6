using Starfall.Engine;
using Starfall.Engine.Raylib;
using Starfall.Game;

// Stages board situations in a real window and saves a screenshot of each, for looking at the game by eye.
// xvfb-run -a -s "-screen 0 1280x1024x24" dotnet run --project tools/Starfall.Shots -- OUT_DIR [scenario...]
string outDir = args.Length > 0 ? args[0] : "shots";
Directory.CreateDirectory(outDir);
var wanted = args.Skip(1).ToHashSet();
string[] all = { "map:1-01", "map:1-02", "map:1-03", "map:1-04", "map:2-01", "map:2-02", "map:3-01", "map:3-02", "blast", "rowstrike", "bomb", "markers", "hint", "nomove", "classicbar" };
var log = new DebugLog();
using var window = new RaylibPlatform(new RaylibOptions { Log = log, Audio = false });
var platform = new FixedStep(window);
foreach (var name in all.Where(n => wanted.Count == 0 || wanted.Contains(n)))
{
    var engine = new Starfall.Engine.Engine(platform, 5, assets: new EmbeddedTextAssets(log), log: log);
    string level = name.StartsWith("map:") ? name[4..] : name == "classicbar" ? "" : "1-01";
    GameBoot.Install(engine, level == "" ? new GameOptions { Classic = true } : new GameOptions { Level = level });
    engine.LoadSceneNow(GlobalConsts.SCENE_PLAY);
    void Step(float seconds) { for (int i = 0; i < (int)(seconds * 60); i++) engine.Frame(); }
    Step(9);
    Stage(name, engine, Step);
    string file = Path.Combine(outDir, name.Replace(':', '-') + ".png");
    Console.WriteLine(window.SaveScreenshot(Path.GetFullPath(file)) ? "wrote " + file : "could not write " + file);
}
return 0;

static void Stage(string name, Starfall.Engine.Engine e, Action<float> step)
{
    Jewel J(int x, int y) => JewelSpawn.JewelList[x, y]!;
    switch (name)
    {
        case "blast":
            J(3, 4).PowerUp = 1;
            J(3, 4).Destroying();
            step(0.3f);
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
        case "hint":
            step(4.5f);
            var shown = e.Find("Touch")!.GetComponent<Touch>()!.SupportObj;
            Console.WriteLine($"hint on {shown[0]} and {shown[1]}, state {shown[0]?.State}, scale {shown[0]?.Render?.localScale}");
            break;
        case "nomove":
            var touch = e.Find("Touch")!.GetComponent<Touch>()!;
            e.Find("Touch")!.GetComponent<Touch>()!.StartCoroutine(touch.waitnomove());
            step(0.6f);
            break;
        case "classicbar":
            Menu.scorebar = 5000;
            step(0.1f);
            break;
    }
}

/// <summary>The window, but with a fixed frame time, so a staged moment comes out the same every run.</summary>
sealed class FixedStep : IPlatform
{
    readonly IPlatform _inner;
    public FixedStep(IPlatform inner) { _inner = inner; }
    public bool HasWindow => _inner.HasWindow;
    public float BeginFrame() { _inner.BeginFrame(); return 1f / 60f; }
    public PointerState Pointer => _inner.Pointer;
    public bool BackPressed => _inner.BackPressed;
    public bool CloseRequested => _inner.CloseRequested;
    public bool Focused => _inner.Focused;
    public int ScreenWidth => _inner.ScreenWidth;
    public int ScreenHeight => _inner.ScreenHeight;
    public void Render(RenderList list) => _inner.Render(list);
    public IAudioDevice Audio => _inner.Audio;
    public bool SaveScreenshot(string path) => _inner.SaveScreenshot(path);
    public void Dispose() { }
}
