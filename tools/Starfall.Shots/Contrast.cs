using Starfall.Engine;
using Starfall.Engine.Raylib;
using Starfall.Game;
using RL = Raylib_cs.Raylib;

/// <summary>
/// How well each cell state still to clear stands out from a cleared cell: a full board with no jewels,
/// its columns alternating cleared cells and states 1, 2, 3, over each world's backdrop, photographed in
/// the window and measured from the picture. Each state cell is compared with the cleared cells beside it
/// (same stretch of sky) by the contrast ratio of their mean colours' relative luminance.
/// </summary>
static class Contrast
{
    public const double Needed = 3.0;

    public static int Run(string outDir)
    {
        Directory.CreateDirectory(outDir);
        var log = new DebugLog();
        string windowFile = Path.Combine(Path.GetTempPath(), $"starfall-contrast-{Environment.ProcessId}.txt");
        new WindowSettings(0, 0, 480, 854, false).Save(windowFile, log);
        using var window = new RaylibPlatform(new RaylibOptions { Log = log, Audio = false, WindowSettingsPath = windowFile });
        var platform = new FixedStep(window);
        GameArt.Want();
        bool ok = true;
        Console.WriteLine("world  state  min ratio  median ratio  (cells measured)");
        for (int world = 1; world <= 3; world++)
        {
            var engine = new Starfall.Engine.Engine(platform, 5, assets: new EmbeddedTextAssets(log), log: log);
            GameBoot.Install(engine, new GameOptions { Classic = true });   // the one board with no holes
            engine.LoadSceneNow(GlobalConsts.SCENE_PLAY);
            for (int i = 0; i < 9 * 60; i++) engine.Frame();
            var loader = engine.Find("Screen")!.GetComponent<MapLoader>()!;
            loader.BackGround!.sprite = loader.BackGroundSprite[world - 1];
            engine.Find("Jewels")!.SetActive(false);
            var sprites = new[] { "cell0", "cell1", "cell2", "cell3" }.Select(GameArt.Get).ToArray();
            for (int x = 0; x < 7; x++)
                for (int y = 0; y < 9; y++)
                    CellScript.Cells[x, y]!.GetComponent<SpriteRenderer>()!.sprite = sprites[StateAt(x, y)];
            for (int i = 0; i < 3; i++) engine.Frame();
            string file = Path.GetFullPath(Path.Combine(outDir, $"contrast-world{world}.png"));
            if (!window.SaveScreenshot(file)) { Console.Error.WriteLine("could not write " + file); return 1; }
            ok &= Measure(engine, file, world);
        }
        File.Delete(windowFile);
        Console.WriteLine(ok ? $"every state stands out at least {Needed}:1" : $"a state falls below {Needed}:1");
        return ok ? 0 : 1;
    }

    /// <summary>Even columns cleared; odd columns cycle through the states, so each state cell has cleared neighbours.</summary>
    static int StateAt(int x, int y) => x % 2 == 0 ? 0 : 1 + (x / 2 + y) % 3;

    static bool Measure(Starfall.Engine.Engine engine, string file, int world)
    {
        var img = RL.LoadImage(file);
        try
        {
            var lum = new double[7, 9];
            var cam = engine.Camera;
            for (int x = 0; x < 7; x++)
                for (int y = 0; y < 9; y++)
                {
                    var p = cam.WorldToScreen(CellScript.BoardX + x, -4 + y);
                    lum[x, y] = MeanLuminance(img, (int)p.x, img.Height - (int)p.y, (int)(0.3f * cam.View.PixelsPerUnit));
                }
            bool ok = true;
            for (int s = 1; s <= 3; s++)
            {
                var ratios = new List<double>();
                for (int x = 1; x < 7; x += 2)
                    for (int y = 0; y < 9; y++)
                    {
                        if (StateAt(x, y) != s) continue;
                        foreach (int nx in new[] { x - 1, x + 1 })
                            if (nx < 7) ratios.Add(Ratio(lum[x, y], lum[nx, y]));
                    }
                ratios.Sort();
                double min = ratios[0], median = ratios[ratios.Count / 2];
                Console.WriteLine($"{world,5}  {s,5}  {min,9:0.00}  {median,12:0.00}  ({ratios.Count / 2})");
                ok &= min >= Needed;
            }
            return ok;
        }
        finally { RL.UnloadImage(img); }
    }

    static double Ratio(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    /// <summary>Relative luminance (sRGB) of the mean colour of a square around a pixel, origin top-left.</summary>
    static double MeanLuminance(Raylib_cs.Image img, int cx, int cy, int half)
    {
        double r = 0, g = 0, b = 0;
        int n = 0;
        for (int y = cy - half; y <= cy + half; y++)
            for (int x = cx - half; x <= cx + half; x++)
            {
                if (x < 0 || y < 0 || x >= img.Width || y >= img.Height) continue;
                var c = RL.GetImageColor(img, x, y);
                r += Linear(c.R); g += Linear(c.G); b += Linear(c.B);
                n++;
            }
        return n == 0 ? 0 : (0.2126 * r + 0.7152 * g + 0.0722 * b) / n;
    }

    static double Linear(byte v)
    {
        double c = v / 255.0;
        return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);
    }
}
