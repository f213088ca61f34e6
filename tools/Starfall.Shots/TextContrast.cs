/*
 * Renders staged screens of the game in one 480 by 854 window and checks the luminance contrast of
 * chosen objects. Run draws each Case from Cases in turn: its Set builds the scene on a fresh
 * engine and returns the object, Area finds the object's pixel box, and Measure compares a picture
 * with the object against one without it. Play, Menus and LevelPage do the staging, largely
 * through the game's static fields, so those must be set after the scene has loaded and before the
 * frames that show them. The exit code reports the outcome.
 */
using Starfall.Engine;
using Starfall.Engine.Raylib;
using Starfall.Game;
using RL = Raylib_cs.Raylib;

/// <summary>
/// How well the words and marks this game has added read against what is behind them, measured from the
/// picture as the cells' contrast is: the screen is photographed with the thing shown and with it hidden; the
/// pixels it changes most are its strokes, and their mean colour in each picture is the thing's and its
/// background's. Text needs 4.5:1, a mark (the tile stars, the pips) 3:1.
/// </summary>
static class TextContrast
{
    /// <summary>
    /// Lower bounds on the contrast ratio, both inclusive: a ratio of exactly 4.5 passes for text.
    /// </summary>
    const double TextNeeded = 4.5, MarkNeeded = 3.0;

    /// <summary>
    /// Text selects which bound applies, and Set stages the scene and returns the object to hide.
    /// Name also becomes part of the two picture file names, so it has to be unique and hold only
    /// characters a file name allows.
    /// </summary>
    sealed record Case(string Name, bool Text, Func<Starfall.Engine.Engine, GameObject> Set);

    /// <summary>
    /// Returns 0 when every case reaches its bound and 1 when one falls short. A failed screenshot
    /// ends the run with 1 at once, while a low ratio lets the remaining cases go on, so the table
    /// comes out whole.
    /// </summary>
    public static int Run(string outDir)
    {
        Directory.CreateDirectory(outDir);
        var log = new DebugLog();
        string windowFile = System.IO.Path.Combine(System.IO.Path.GetTempPath(), $"starfall-textcontrast-{Environment.ProcessId}.txt");
        // Has to be saved before the window is created, because the window gets its size from this
        // file. The process id in the name keeps two runs at once from sharing it.
        new WindowSettings(0, 0, 480, 854, false).Save(windowFile, log);
        using var window = new RaylibPlatform(new RaylibOptions { Log = log, Audio = false, WindowSettingsPath = windowFile });
        var platform = new FixedStep(window);
        GameArt.Want();
        bool ok = true;
        Console.WriteLine("what                                  ratio  needed");
        foreach (var c in Cases())
        {
            var engine = new Starfall.Engine.Engine(platform, 5, assets: new EmbeddedTextAssets(log), log: log);
            var target = c.Set(engine);
            // the screen held still, so the two pictures differ only by the thing measured
            engine.Time.timeScale = 0;
            for (int i = 0; i < 3; i++) engine.Frame();
            var area = Area(engine, target);
            string shown = System.IO.Path.GetFullPath(System.IO.Path.Combine(outDir, c.Name + "-shown.png")), hidden = System.IO.Path.GetFullPath(System.IO.Path.Combine(outDir, c.Name + "-hidden.png"));
            if (!window.SaveScreenshot(shown)) return 1;
            target.SetActive(false);
            // Hiding the object changes nothing in the picture until another frame has been drawn.
            engine.Frame();
            if (!window.SaveScreenshot(hidden)) return 1;
            double ratio = Measure(shown, hidden, area);
            double needed = c.Text ? TextNeeded : MarkNeeded;
            Console.WriteLine($"{c.Name,-36}  {ratio,5:0.00}  {needed:0.0}");
            ok &= ratio >= needed;
        }
        File.Delete(windowFile);
        Console.WriteLine(ok ? "every one reads" : "one falls short");
        return ok ? 0 : 1;
    }

    /// <summary>
    /// The frame count is cut to a whole number: 2.5 s gives 150 frames, and anything under a
    /// sixtieth of a second gives none.
    /// </summary>
    static void Step(Starfall.Engine.Engine e, float seconds) { for (int i = 0; i < (int)(seconds * 60); i++) e.Frame(); }

    /// <summary>
    /// Loads the play scene and runs 540 frames before the caller alters anything. What the game
    /// must find at its start, such as the lessons already given, has to be in the store before
    /// this call.
    /// </summary>
    static GameObject Play(Starfall.Engine.Engine e, GameOptions o)
    {
        GameBoot.Install(e, o);
        e.LoadSceneNow(GlobalConsts.SCENE_PLAY);
        Step(e, 9);
        return e.Find("top")!;
    }

    /// <summary>
    /// Matches on the end of the path, so a short name such as Text can be told apart by its
    /// parents. Inactive objects are passed over, and First throws if nothing fits, so a dialog
    /// must be open before its parts are looked up.
    /// </summary>
    static GameObject Named(Starfall.Engine.Engine e, string path) =>
        e.Objects.First(o => o.activeInHierarchy && PathOf(o).EndsWith(path, StringComparison.Ordinal));

    static string PathOf(GameObject o) => o.transform.parent == null ? o.name : PathOf(o.transform.parent.gameObject) + "/" + o.name;

    static IEnumerable<Case> Cases()
    {
        yield return new("time bar seconds, amber (25 s)", true, e => { Play(e, new GameOptions { Level = "1-01" }); Menu.isRun = true; MapLoader.time = 25.5f; Step(e, 0.2f); return e.Find("TimeLeft")!; });
        yield return new("time bar seconds, red (5 s)", true, e => { Play(e, new GameOptions { Level = "1-01", ReducedMotion = true }); Menu.isRun = true; MapLoader.time = 5.5f; Step(e, 0.2f); return e.Find("TimeLeft")!; });
        yield return new("goal line, clears left", true, e => { Play(e, new GameOptions { Level = "1-01" }); return e.Find("PlayingUI")!.transform.Find("Goal")!.gameObject; });
        yield return new("win, best in gold", true, e =>
        {
            Play(e, new GameOptions { Level = "1-01" });
            // The old best of 1000 lies below the score, so this win sets a new best.
            MapLoader.MapPlayer!.HightScore = 1000; MapLoader.score = 45000; MapLoader.time = 32.2f;   // two stars: no confetti
            e.Find("top")!.GetComponent<Menu>()!.Win();
            Step(e, 1.8f);
            return Named(e, "WinUI/Window/Best");
        });
        yield return new("win, time bonus in gold", true, e =>
        {
            Play(e, new GameOptions { Level = "1-01" });
            MapLoader.score = 30000; MapLoader.time = 40f;
            e.Find("top")!.GetComponent<Menu>()!.Win();
            Step(e, 1.8f);
            return Named(e, "WinUI/Window/Bonus");
        });
        yield return new("lose, New best! on its badge", true, e =>
        {
            Play(e, new GameOptions { Classic = true });
            // A stored best of 100 against a score of 5000 makes this a new best, which the badge
            // needs.
            e.Store.SetString(ClassicBest.Key, "100"); MapLoader.score = 5000; Menu.IsLose = true;
            DialogButtons.Show(e.Find("top")!.GetComponent<Menu>()!.LoseUI);
            Step(e, 1f);
            return Named(e, "LoseUI/Window/NewBest/Text");
        });
        foreach (var part in new[] { "Title", "Text", "Hint" })
            yield return new("lesson card, " + part.ToLowerInvariant(), true, e =>
            {
                // Marks all lessons but "cells" as given, so that its card is the one that opens.
                e.Store.SetString(Lessons.StoreKey, string.Join(",", Lessons.All.Where(l => l.Name != "cells").Select(l => l.Name)));
                Play(e, new GameOptions { Level = "1-01", Teach = true });
                return Named(e, "LessonCard/Window/" + part);
            });
        yield return new("home, stars won on Arcade", true, e => { Menus(e, 30); e.LoadSceneNow(GlobalConsts.SCENE_HOME); Step(e, 2.5f); return Named(e, "Arcade/Line"); });
        yield return new("home, How to play", true, e => { Menus(e, 30); e.LoadSceneNow(GlobalConsts.SCENE_HOME); Step(e, 2.5f); return Named(e, "howto/Caption"); });
        yield return new("world card, stars won", true, e => { Menus(e, 30); e.LoadSceneNow(GlobalConsts.SCENE_WORD_SELECT); Step(e, 2.5f); return Named(e, "World1/Count/Stars"); });
        foreach (var w in new[] { 0, 1, 2 })
        {
            int world = w;
            // Level 3 of each world has 1 + 3 % 3 = 1 star in the staged progress, so its tile has
            // a won star to measure.
            yield return new($"level page {world + 1}, gold tile stars", false, e => { LevelPage(e, world); return Tile(e, 99 * world + 3).transform.Find("star")!.gameObject; });
            yield return new($"level page {world + 1}, empty tile stars", false, e => { LevelPage(e, world); return NextTile(e).transform.Find("star")!.gameObject; });
        }
        // The jewels are hidden first so that the pips are seen against the bare cell.
        yield return new("pips on a rose cell", false, e => { Play(e, new GameOptions { Level = "1-01" }); e.Find("Jewels")!.SetActive(false); Step(e, 0.1f); return e.Objects.First(o => o.name == "Pips" && o.GetComponent<SpriteRenderer>()!.enabled); });
    }

    /// <summary>A store with the first levels of each world open, won with a spread of stars, the last one open not yet won.</summary>
    static void Menus(Starfall.Engine.Engine e, int open)
    {
        var ledger = new LedgerSerializer(e.Store, e.Assets, e.Log) { Maps = Levels.Defaults() };
        for (int w = 0; w < 3; w++)
            for (int n = 1; n <= open; n++)
            {
                // Worlds lie one after another in the list, 99 levels each, so level 1 of the
                // second world is at index 99. Stars run 2, 3, 1 and round again, with 0 for the
                // last open level.
                var p = ledger.Maps[99 * w + n - 1];
                p.UnLocked = true;
                p.Stars = n == open ? 0 : 1 + n % 3;
            }
        ledger.SavePref();
        e.Store.SetString("FIRSTTIME", "False");
        // Comes after the progress is saved, so the game is installed over a store that already
        // holds it.
        GameBoot.Install(e, new GameOptions());
    }

    static void LevelPage(Starfall.Engine.Engine e, int world)
    {
        Menus(e, 13);
        e.LoadSceneNow(GlobalConsts.SCENE_WORD_SELECT);
        Step(e, 0.1f);
        // The same world is held twice, from 0 here and from 1 in SelectMapTouch; both must be set
        // before the level page loads.
        WorldData.world = world;
        SelectMapTouch.world = world + 1;
        e.LoadSceneNow(GlobalConsts.SCENE_MAP_SELECT);
        Step(e, 2.5f);
    }

    /// <summary>
    /// Takes a level number counted from 1 across all worlds and turns it into an index on its
    /// page: 102 becomes 101 % 99 = 2, the third tile.
    /// </summary>
    static GameObject Tile(Starfall.Engine.Engine e, int level) => e.Find("Levels")!.GetComponent<WorldData>()!.Tile((level - 1) % 99)!;
    static GameObject NextTile(Starfall.Engine.Engine e) => e.Find("Levels")!.GetComponent<WorldData>()!.Tile(e.Find("Levels")!.GetComponent<WorldData>()!.Next)!;

    /// <summary>Where the thing is drawn on the screen, in pixels from the top left, with a margin: only there is it looked for.</summary>
    static (int x0, int y0, int x1, int y1) Area(Starfall.Engine.Engine e, GameObject target)
    {
        var t = target.transform;
        var s = t.lossyScale;
        // Size in world units; an object with neither a label nor a sprite gets a box of 1 by 1.
        float w, h;
        if (target.GetComponent<TextLabel>() is { } label)
        {
            var lines = label.text.Split('\n');
            // An estimate from the longest line, at 0.62 of the font size per character, not a
            // measured width.
            w = label.fontSize * s.x * 0.62f * lines.Max(l => l.Length);
            h = label.fontSize * s.y * 1.15f * lines.Length;
        }
        else if (target.GetComponent<SpriteRenderer>() is { sprite: { } sprite } sr)
        {
            w = sprite.WorldWidth * s.x * sr.width;
            h = sprite.WorldHeight * s.y * sr.height;
        }
        else (w, h) = (1, 1);
        var p = t.position;
        // Reaching 0.6 of the size each way from the centre makes the box 1.2 times as large as
        // the object.
        var a = e.Camera.WorldToScreen(p.x - w * 0.6f, p.y + h * 0.6f);
        var b = e.Camera.WorldToScreen(p.x + w * 0.6f, p.y - h * 0.6f);
        int height = e.ScreenHeight;
        // Screen y grows upwards and image y downwards, hence the subtraction: at height 854, a
        // top edge at 800 becomes row 54. Rounding goes outwards so no edge pixel is lost.
        return ((int)MathF.Floor(a.x), (int)MathF.Floor(height - a.y), (int)MathF.Ceiling(b.x), (int)MathF.Ceiling(height - b.y));
    }

    static double Measure(string shownFile, string hiddenFile, (int x0, int y0, int x1, int y1) area)
    {
        var a = RL.LoadImage(shownFile);
        var b = RL.LoadImage(hiddenFile);
        try
        {
            int w = Math.Min(a.Width, b.Width), h = Math.Min(a.Height, b.Height);
            var diff = new List<(double d, double la, double lb)>();
            // The box is clipped to both pictures, and its right and bottom edges are exclusive.
            for (int y = Math.Max(0, area.y0); y < Math.Min(h, area.y1); y++)
                for (int x = Math.Max(0, area.x0); x < Math.Min(w, area.x1); x++)
                {
                    double la = Lum(RL.GetImageColor(a, x, y)), lb = Lum(RL.GetImageColor(b, x, y));
                    // Differences of 0.004 or less are dropped, so pixels that stayed practically
                    // the same don't dilute the strokes.
                    if (Math.Abs(la - lb) > 0.004) diff.Add((Math.Abs(la - lb), la, lb));
                }
            // the strokes' cores: the pixels the thing changes most, not its soft edges; a thing both lighter and
            // darker than what it covers (a word and its shadow, a dot and its ring) reads by the stronger of the two
            return Math.Max(Core(diff.Where(p => p.la > p.lb).ToList()), Core(diff.Where(p => p.la < p.lb).ToList()));
        }
        finally { RL.UnloadImage(a); RL.UnloadImage(b); }
    }

    /// <summary>
    /// Averages the third of the pixels that changed most, at least one, and returns the contrast
    /// ratio of the two means. Black on white gives 1.05 / 0.05 = 21.
    /// </summary>
    static double Core(List<(double d, double la, double lb)> changed)
    {
        // Zero is below any real ratio, so Measure's Max takes the other side; if both sides are
        // empty, the case fails.
        if (changed.Count == 0) return 0;
        changed.Sort((p, q) => q.d.CompareTo(p.d));
        int n = Math.Max(1, changed.Count / 3);
        double fa = 0, fb = 0;
        for (int i = 0; i < n; i++) { fa += changed[i].la; fb += changed[i].lb; }
        fa /= n; fb /= n;
        return (Math.Max(fa, fb) + 0.05) / (Math.Min(fa, fb) + 0.05);
    }

    static double Lum(Raylib_cs.Color c) => 0.2126 * Lin(c.R) + 0.7152 * Lin(c.G) + 0.0722 * Lin(c.B);

    /// <summary>
    /// Undoes the sRGB curve, since luminance weights apply to linear light: values up to 10 take
    /// the straight part, 11 and above the power.
    /// </summary>
    static double Lin(byte v)
    {
        double c = v / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }
}
