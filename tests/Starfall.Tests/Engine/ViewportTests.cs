using Starfall.Engine;
using Starfall.Engine.Raylib;

namespace Starfall.Tests.Engine;

/// <summary>Window pixels to screen to world: the play area in view at every window shape and density.</summary>
public class ViewportTests
{
    const float Eps = 0.01f;

    static CameraView Fit(float w, float h, float reserved = 0) =>
        CameraView.Fit(w, h, 0.13f, 0f, Camera.PlayWidth, Camera.PlayHeight, reserved);

    [Theory]
    // screen        banner  which edges the play area meets
    [InlineData(480, 854, 0)]      // the reference: all four, nearly
    [InlineData(430, 854, 0)]      // narrower than 9:16: the sides
    [InlineData(400, 1000, 0)]
    [InlineData(800, 600, 0)]      // wide: top and bottom
    [InlineData(1280, 1024, 0)]
    [InlineData(1920, 1080, 0)]
    [InlineData(1080, 1920, 0)]
    [InlineData(360, 640, 0)]
    [InlineData(480, 854, 100)]    // a banner under the play area
    [InlineData(1920, 1080, 90)]
    [InlineData(300, 300, 5000)]   // a banner asking for everything gets half the screen
    public void The_whole_play_area_is_in_view_as_large_as_the_screen_allows(float w, float h, float reserved)
    {
        var v = Fit(w, h, reserved);
        var bottomLeft = v.WorldToScreen(0.13f - 3.65f, -6.5f);
        var topRight = v.WorldToScreen(0.13f + 3.65f, 6.5f);
        float banner = Math.Min(reserved, h / 2);
        Assert.InRange(bottomLeft.x, -Eps, w + Eps);
        Assert.InRange(topRight.x, -Eps, w + Eps);
        Assert.InRange(bottomLeft.y, banner - Eps, h + Eps);
        Assert.InRange(topRight.y, banner - Eps, h + Eps);
        // it meets the screen's sides or the space above the banner: no smaller than it needs to be
        bool fillsWidth = MathF.Abs(bottomLeft.x) < 0.5f && MathF.Abs(topRight.x - w) < 0.5f;
        bool fillsHeight = MathF.Abs(bottomLeft.y - banner) < 0.5f && MathF.Abs(topRight.y - h) < 0.5f;
        Assert.True(fillsWidth || fillsHeight, $"play area {bottomLeft} .. {topRight} in {w} x {h}");
        // the visible rectangle is the whole screen
        var vis = v.Visible;
        var corner = v.ScreenToWorld(0, 0);
        Assert.Equal(vis.x, corner.x, Eps);
        Assert.Equal(vis.y, corner.y, Eps);
        Assert.Equal(w / h, vis.width / vis.height, 0.001f);
    }

    public static TheoryData<float, float, int, int, int, int, float, int, int> CellCases => new()
    {
        // mouse (window units)  window      framebuffer  banner  cell (-1: none)
        { 43, 690,               480, 854,   480, 854,    0,      0, 0 },
        { 437, 164,              480, 854,   480, 854,    0,      6, 8 },
        { 240, 427,              480, 854,   480, 854,    0,      3, 4 },
        { 711, 872,              1920, 1080, 1920, 1080,  0,      0, 0 },      // wide: the board in the middle
        { 960, 540,              1920, 1080, 1920, 1080,  0,      3, 4 },
        { 100, 540,              1920, 1080, 1920, 1080,  0,      -1, -1 },    // on the backdrop beside it
        { 364, 719,              400, 1000,  400, 1000,   0,      6, 0 },      // narrow: fitted to the width
        { 38, 663,               430, 854,   430, 854,    0,      0, 0 },
        { 876, 197,              1280, 1024, 1280, 1024,  0,      6, 8 },
        { 245, 1255,             1080, 1920, 1080, 1920,  0,      1, 2 },      // a portrait screen
        { 278, 172,              360, 640,   360, 640,    0,      5, 7 },      // the smallest window
        { 539, 115,              800, 600,   800, 600,    0,      6, 8 },
        { 237, 69,               640, 360,   1280, 720,   0,      0, 8 },      // high-DPI x2
        { 240, 609,              480, 854,   480, 854,    100,    3, 0 },      // above a banner
    };

    [Theory]
    [MemberData(nameof(CellCases))]
    public void A_pointer_on_a_cell_lands_on_that_cell(float mx, float my, int ww, int wh, int rw, int rh, float banner, int col, int row)
    {
        var (sx, sy) = WindowSizing.PointerToScreen(mx, my, ww, wh, rw, rh);
        var world = Fit(rw, rh, banner).ScreenToWorld(sx, sy);
        // board columns rest at world x -2.87 .. 3.13, rows at y -4 .. 4, one unit each
        float cx = world.x + 2.87f, cy = world.y + 4f;
        int c = (int)MathF.Round(cx), r = (int)MathF.Round(cy);
        bool onBoard = c is >= 0 and <= 6 && r is >= 0 and <= 8 && MathF.Abs(cx - c) < 0.45f && MathF.Abs(cy - r) < 0.45f;
        Assert.Equal((col, row), onBoard ? (c, r) : (-1, -1));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 100)]
    [InlineData(float.NaN, 100)]
    public void A_degenerate_screen_still_has_a_usable_view(float w, float h)
    {
        var v = Fit(w, h);
        Assert.True(v.ViewHeight > 0 && float.IsFinite(v.ViewHeight) && v.ScreenWidth >= 1 && v.ScreenHeight >= 1);
    }

    public static TheoryData<float, float, int, int, int, int, float, float> PointerCases => new()
    {
        // mouse (window units)  window      framebuffer  screen point (origin bottom-left)
        { 0, 0,                  480, 854,   480, 854,    0, 854 },
        { 480, 854,              480, 854,   480, 854,    480, 0 },
        { 370, 720,              1280, 720,  1280, 720,   370, 0 },
        { 240, 427,              480, 854,   960, 1708,   480, 854 },    // HiDPI x2: window units are half pixels
        { 0, 0,                  480, 854,   960, 1708,   0, 1708 },
        { 320, 180,              640, 360,   1280, 720,   640, 360 },
        { 160, 284.67f,          320, 569,   480, 854,    240, 427 },    // HiDPI x1.5
    };

    [Theory]
    [MemberData(nameof(PointerCases))]
    public void Pointer_maps_from_window_to_screen(float mx, float my, int sw, int sh, int rw, int rh, float vx, float vy)
    {
        var (x, y) = WindowSizing.PointerToScreen(mx, my, sw, sh, rw, rh);
        Assert.Equal(vx, x, 0.6f);
        Assert.Equal(vy, y, 0.6f);
    }

    [Fact]
    public void Reference_window_shows_7_3_units_with_the_board_columns_centred()
    {
        var v = Fit(480, 854);
        Assert.Equal(7.3f, v.ViewWidth, 0.05f);
        Assert.Equal(13f, v.ViewHeight, 0.05f);
        var left = v.WorldToScreen(-2.87f, 0);
        var right = v.WorldToScreen(3.13f, 0);
        Assert.Equal(480 - right.x, left.x, 0.01f);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(17.5f, 803.25f)]
    [InlineData(480, 854)]
    public void ScreenToWorld_and_back_is_the_same_pixel(float px, float py)
    {
        var v = Fit(400, 1000, 60);
        var w = v.ScreenToWorld(px, py);
        var back = v.WorldToScreen(w.x, w.y);
        Assert.Equal(px, back.x, 0.01f);
        Assert.Equal(py, back.y, 0.01f);
    }
}

/// <summary>Where the window opens: its size on small monitors, and whether a saved place is still on a screen.</summary>
public class WindowSizingTests
{
    [Theory]
    // work area      window
    [InlineData(1920, 1080, 516, 918)]    // 85% of the height, 9:16
    [InlineData(1920, 1040, 497, 884)]    // under a panel
    [InlineData(3840, 2160, 1033, 1836)]
    [InlineData(1080, 1920, 918, 1632)]   // a portrait screen
    [InlineData(1366, 768, 367, 652)]
    [InlineData(1280, 720, 360, 640)]     // 85% would be too small to read: the minimum
    [InlineData(800, 600, 338, 600)]      // smaller than the minimum: as tall as the screen
    [InlineData(300, 2000, 300, 533)]     // a narrow screen limits the width
    [InlineData(0, 0, 480, 854)]          // nothing known
    public void StartSize_is_9_16_and_as_tall_as_the_work_area_allows(int ww, int wh, int w, int h)
    {
        Assert.Equal((w, h), WindowSizing.StartSize(ww, wh));
    }

    static readonly DesktopRect Main = new(0, 0, 1920, 1080), Right = new(1920, 0, 1280, 1024);

    [Theory]
    [InlineData(100, 100, 480, 854, true)]       // on the main monitor
    [InlineData(2000, 50, 480, 854, true)]       // on the second one
    [InlineData(1700, 100, 480, 854, true)]      // across the seam, still on screens
    [InlineData(3300, 100, 480, 854, false)]     // where no monitor is
    [InlineData(1600, 100, 480, 854, true)]      // mostly on the main monitor
    [InlineData(100, -400, 480, 854, false)]     // title bar above every screen
    [InlineData(100, 900, 480, 854, false)]      // mostly below the main monitor
    [InlineData(100, 100, 0, 854, false)]
    public void LiesOnAMonitor_wants_most_of_the_window_and_its_top_on_a_screen(int x, int y, int w, int h, bool expected)
    {
        Assert.Equal(expected, WindowSizing.LiesOnAMonitor(new DesktopRect(x, y, w, h), [Main, Right]));
    }

    [Fact]
    public void Plan_restores_a_saved_window_that_is_still_on_a_monitor()
    {
        var p = WindowSizing.Plan(2000, 40, 600, 900, false, [Main, Right], 0, 1f, false);
        Assert.Equal(new StartPlan(600, 900, 2000, 40, false), p);
    }

    [Fact]
    public void Plan_keeps_the_size_but_not_the_place_of_a_window_on_an_unplugged_monitor()
    {
        var p = WindowSizing.Plan(2000, 40, 600, 900, true, [Main], 0, 1f, false);
        Assert.Equal(new StartPlan(600, 900, null, null, true), p);
    }

    [Theory]
    [InlineData(600, 1200)]    // taller than the monitor
    [InlineData(304, 540)]     // below the minimum: an old build's window, or damage
    public void Plan_replaces_a_saved_size_that_cannot_be_used(int w, int h)
    {
        var p = WindowSizing.Plan(10, 10, w, h, false, [Main], 0, 1f, false);
        Assert.Equal(new StartPlan(516, 918, null, null, false), p);
    }

    [Fact]
    public void Plan_measures_a_saved_window_in_pixels_on_a_high_dpi_monitor()
    {
        // 480 x 854 at scale 2 is 960 x 1708 pixels: too tall for 1080, so the window opens as tall as the screen
        var p = WindowSizing.Plan(0, 0, 480, 854, false, [Main], 0, 2f, false);
        Assert.Equal(new StartPlan(304, 540, null, null, false, 304, 540), p);
    }

    [Fact]
    public void Plan_opens_in_the_work_area_and_lets_a_small_screen_keep_a_window_below_the_usual_minimum()
    {
        var work = new DesktopRect(0, 40, 1920, 1040);
        Assert.Equal(new StartPlan(497, 884, null, null, false), WindowSizing.Plan(null, null, null, null, false, [Main], 0, 1f, false, work));
        var small = new DesktopRect(0, 0, 800, 600);
        Assert.Equal(new StartPlan(338, 600, 0, 0, false, 338, 600), WindowSizing.Plan(0, 0, 338, 600, false, [small], 0, 1f, false));
    }

    [Theory]
    // the desktop's work area spans both monitors less a top panel on the main one
    [InlineData(0, 0, 1920, 1080, 0, 32, 1920, 1048)]
    [InlineData(1920, 0, 1280, 1024, 1920, 32, 1280, 992)]
    [InlineData(5000, 0, 1280, 1024, 5000, 0, 1280, 1024)]   // a monitor the work area misses: the whole monitor
    public void The_usable_part_of_a_monitor_is_its_share_of_the_work_area(int mx, int my, int mw, int mh, int x, int y, int w, int h)
    {
        var work = new DesktopRect(0, 32, 3200, 1048);
        Assert.Equal(new DesktopRect(x, y, w, h), DisplayProbe.UsablePart(new DesktopRect(mx, my, mw, mh), work));
    }

    [Fact]
    public void Plan_without_saved_state_or_monitors_opens_the_reference_window()
    {
        Assert.Equal(new StartPlan(480, 854, null, null, false), WindowSizing.Plan(null, null, null, null, false, [], 0, 1f, false));
        Assert.True(WindowSizing.Plan(null, null, null, null, false, [], 0, 1f, true).Fullscreen);
    }
}

/// <summary>The window state file: written whole, read back, and harmless when damaged.</summary>
public class WindowStateFileTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "starfall-window-" + Guid.NewGuid().ToString("N"));
    readonly DebugLog _log = new() { Echo = false };

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { }
    }

    [Fact]
    public void Saved_state_reads_back_the_same_and_leaves_no_temporary_file()
    {
        string path = Path.Combine(_dir, "sub", "window.txt");   // the folder does not exist yet
        var state = new WindowSettings(-1200, 35, 520, 900, true);
        Assert.True(state.Save(path, _log));
        Assert.Equal(state, WindowSettings.Load(path, _log));
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Empty(_log.Problems);
    }

    [Fact]
    public void A_missing_file_is_no_saved_window_and_no_complaint()
    {
        Assert.Null(WindowSettings.Load(Path.Combine(_dir, "none.txt"), _log));
        Assert.Empty(_log.Problems);
    }

    public static TheoryData<byte[]> DamagedFiles => new()
    {
        Array.Empty<byte>(),
        "x=1\ny=2\nwidth=480\n"u8.ToArray(),                                   // cut short
        "x=1\ny=2\nwidth=480\nheight=854\nfullscreen=maybe\n"u8.ToArray(),
        "x=1\ny=2\nwidth=-480\nheight=854\nfullscreen=false\n"u8.ToArray(),
        "x=99999999999\ny=2\nwidth=480\nheight=854\nfullscreen=false\n"u8.ToArray(),
        "garbage without equals\n"u8.ToArray(),
        new byte[] { 0x78, 0x3D, 0xFF, 0xFE, 0x0A },                           // not UTF-8
        System.Text.Encoding.ASCII.GetBytes(new string('#', 5000)),             // too long
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_no_saved_window_and_a_warning(byte[] content)
    {
        Directory.CreateDirectory(_dir);
        string path = Path.Combine(_dir, "window.txt");
        File.WriteAllBytes(path, content);
        Assert.Null(WindowSettings.Load(path, _log));
        Assert.Single(_log.Problems);
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_reported_not_thrown()
    {
        Directory.CreateDirectory(_dir);
        string blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        Assert.False(new WindowSettings(0, 0, 480, 854, false).Save(Path.Combine(blocker, "window.txt"), _log));
        Assert.Single(_log.Problems);
    }
}

/// <summary>Pixels and samples on their way to the device.</summary>
public class RaylibConversionTests
{
    [Theory]
    [InlineData(255, 128, 0, 128, 128, 64, 0, 128)]
    [InlineData(200, 100, 50, 255, 200, 100, 50, 255)]   // opaque: unchanged
    [InlineData(255, 255, 255, 0, 0, 0, 0, 0)]           // transparent: no colour left to bleed
    public void Pages_are_uploaded_premultiplied(byte r, byte g, byte b, byte a, byte er, byte eg, byte eb, byte ea)
    {
        var dst = new byte[4];
        Picture.Premultiply(new[] { r, g, b, a }, dst);
        Assert.Equal(new[] { er, eg, eb, ea }, dst);
    }

    [Fact]
    public void Tints_are_premultiplied_and_clamped()
    {
        var c = RaylibRenderer.Premultiplied(new Color(1f, 0.5f, 2f, 0.5f));
        Assert.Equal((128, 64, 128, 128), ((int)c.R, (int)c.G, (int)c.B, (int)c.A));
        Assert.Equal(0, RaylibRenderer.Premultiplied(new Color(1, 1, 1, float.NaN)).A);
    }
}
