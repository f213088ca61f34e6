using Starfall.Engine;
using Starfall.Engine.Raylib;

namespace Starfall.Tests.Engine;

/// <summary>Window pixels to viewport to world, at the reference size and at windows of other shapes and densities.</summary>
public class ViewportTests
{
    const float Eps = 0.01f;

    [Theory]
    // window              expected viewport (x, y, w, h)
    [InlineData(480, 854, 0, 0, 480, 854)]             // the reference window
    [InlineData(1920, 1080, 555, 0, 810, 1080)]        // wide: 3:4 in the middle
    [InlineData(400, 1200, 0, 155.56f, 400, 888.89f)]  // tall: 9:20 in the middle
    [InlineData(600, 1000, 0, 0, 600, 1000)]           // between the limits: all of it
    [InlineData(750, 1000, 0, 0, 750, 1000)]           // exactly 3:4
    [InlineData(450, 1000, 0, 0, 450, 1000)]           // exactly 9:20
    public void Fit_holds_the_aspect_between_9_20_and_3_4(float ww, float wh, float x, float y, float w, float h)
    {
        var v = Viewport.Fit(ww, wh);
        Assert.Equal(x, v.X, 0.01f);
        Assert.Equal(y, v.Y, 0.01f);
        Assert.Equal(w, v.Width, 0.01f);
        Assert.Equal(h, v.Height, 0.01f);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-5, 100)]
    public void Fit_of_a_degenerate_window_is_still_a_usable_viewport(float ww, float wh)
    {
        var v = Viewport.Fit(ww, wh);
        Assert.True(v.Width >= 1 && v.Height >= 1);
    }

    [Theory]
    [InlineData(1921, 1080)]
    [InlineData(401, 1201)]
    [InlineData(333, 777)]
    public void Snapped_viewport_has_whole_pixel_edges_inside_the_window(int ww, int wh)
    {
        var exact = Viewport.Fit(ww, wh);
        var v = WindowSizing.FitPixels(ww, wh);
        foreach (float edge in new[] { v.X, v.Y, v.Width, v.Height }) Assert.Equal(MathF.Round(edge), edge);
        Assert.InRange(v.X + v.Width, 0, ww);
        Assert.InRange(v.Y + v.Height, 0, wh);
        Assert.InRange(v.Width - exact.Width, -1f, 1f);
        Assert.InRange(v.Height - exact.Height, -1f, 1f);
    }

    public static TheoryData<float, float, int, int, int, int, float, float> PointerCases => new()
    {
        // mouse (window units)  screen      render       viewport point (origin bottom-left)
        { 0, 0,                  480, 854,   480, 854,    0, 854 },      // top-left is the top of the viewport
        { 480, 854,              480, 854,   480, 854,    480, 0 },
        { 240, 427,              480, 854,   480, 854,    240, 427 },
        { 370, 720,              1280, 720,  1280, 720,   0, 0 },        // wide: bottom-left of the centred viewport
        { 640, 360,              1280, 720,  1280, 720,   270, 360 },
        { 100, 360,              1280, 720,  1280, 720,   -270, 360 },   // on the backdrop: outside, not clamped
        { 0, 67,                 480, 1200,  480, 1200,   0, 1066 },     // tall: top of the viewport
        { 240, 600,              480, 1200,  480, 1200,   240, 533 },
        { 240, 427,              480, 854,   960, 1708,   480, 854 },    // HiDPI x2: window units are half pixels
        { 0, 0,                  480, 854,   960, 1708,   0, 1708 },
        { 320, 180,              640, 360,   1280, 720,   270, 360 },    // HiDPI x2 and wide
        { 160, 284.67f,          320, 569,   480, 854,    240, 427 },    // HiDPI x1.5
    };

    [Theory]
    [MemberData(nameof(PointerCases))]
    public void Pointer_maps_from_window_to_viewport(float mx, float my, int sw, int sh, int rw, int rh, float vx, float vy)
    {
        var (x, y) = WindowSizing.PointerToViewport(mx, my, sw, sh, rw, rh);
        Assert.Equal(vx, x, 0.6f);
        Assert.Equal(vy, y, 0.6f);
    }

    [Theory]
    [InlineData(480, 854, 480, 854)]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(480, 1200, 480, 1200)]
    [InlineData(480, 854, 960, 1708)]
    [InlineData(640, 360, 1280, 720)]
    public void The_viewport_centre_and_top_edge_land_on_the_same_world_points_in_every_window(int sw, int sh, int rw, int rh)
    {
        var cam = new Camera();
        var vp = WindowSizing.FitPixels(rw, rh);
        float toWindow = (float)sw / rw;

        // the window point at the viewport's centre
        var (px, py) = WindowSizing.PointerToViewport((vp.X + vp.Width / 2) * toWindow, (vp.Y + vp.Height / 2) * (float)sh / rh, sw, sh, rw, rh);
        var centre = cam.ScreenToWorld(px, py, vp.Width, vp.Height);
        Assert.Equal(0.13f, centre.x, Eps);
        Assert.Equal(0f, centre.y, Eps);

        // the viewport's top-left corner: 6.5 units up, half the view width to the left
        var (tx, ty) = WindowSizing.PointerToViewport(vp.X * toWindow, vp.Y * (float)sh / rh, sw, sh, rw, rh);
        var corner = cam.ScreenToWorld(tx, ty, vp.Width, vp.Height);
        Assert.Equal(6.5f, corner.y, Eps);
        Assert.Equal(0.13f - cam.ViewWidth(vp.Width, vp.Height) / 2, corner.x, Eps);
    }

    [Fact]
    public void Reference_window_shows_7_3_units_with_the_board_columns_centred()
    {
        var cam = new Camera();
        Assert.Equal(7.3f, cam.ViewWidth(480, 854), 0.05f);
        var left = cam.WorldToScreen(-2.87f, 0, 480, 854);
        var right = cam.WorldToScreen(3.13f, 0, 480, 854);
        Assert.Equal(480 - right.x, left.x, 0.01f);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(17.5f, 803.25f)]
    [InlineData(480, 854)]
    public void ScreenToWorld_and_back_is_the_same_pixel(float px, float py)
    {
        var cam = new Camera();
        var w = cam.ScreenToWorld(px, py, 480, 854);
        var back = cam.WorldToScreen(w.x, w.y, 480, 854);
        Assert.Equal(px, back.x, 0.01f);
        Assert.Equal(py, back.y, 0.01f);
    }
}

/// <summary>Where the window opens: its size on small monitors, and whether a saved place is still on a screen.</summary>
public class WindowSizingTests
{
    [Theory]
    [InlineData(1920, 1080, 480, 854)]    // fits: the reference size
    [InlineData(3840, 2160, 480, 854)]    // never scaled up
    [InlineData(1366, 768, 388, 691)]     // 90% of the height, same shape
    [InlineData(1280, 720, 364, 648)]
    [InlineData(800, 600, 304, 540)]
    [InlineData(300, 2000, 270, 480)]     // a narrow monitor limits the width
    [InlineData(320, 400, 270, 480)]      // below the minimum: the minimum
    [InlineData(0, 0, 480, 854)]          // no monitor known
    public void StartSize_fits_the_monitor_keeping_the_shape(int mw, int mh, int w, int h)
    {
        Assert.Equal((w, h), WindowSizing.StartSize(mw, mh));
    }

    [Theory]
    [InlineData(1024, 700)]
    [InlineData(1600, 900)]
    [InlineData(2560, 800)]
    public void StartSize_leaves_room_for_panels_and_keeps_the_aspect(int mw, int mh)
    {
        var (w, h) = WindowSizing.StartSize(mw, mh);
        Assert.True(h <= mh * 0.9f && w <= mw * 0.9f);
        Assert.Equal(480f / 854f, (float)w / h, 0.005f);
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
    [InlineData(100, 200)]     // below the minimum: damage or an old build
    public void Plan_replaces_a_saved_size_that_cannot_be_used(int w, int h)
    {
        var p = WindowSizing.Plan(10, 10, w, h, false, [Main], 0, 1f, false);
        Assert.Equal(new StartPlan(480, 854, null, null, false), p);
    }

    [Fact]
    public void Plan_measures_a_saved_window_in_pixels_on_a_high_dpi_monitor()
    {
        // 480 x 854 at scale 2 is 960 x 1708 pixels: too tall for 1080, so the window opens smaller
        var p = WindowSizing.Plan(0, 0, 480, 854, false, [Main], 0, 2f, false);
        Assert.Equal(new StartPlan(273, 486, null, null, false), p);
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
        var state = new RaylibWindowState(-1200, 35, 520, 900, true);
        Assert.True(state.Save(path, _log));
        Assert.Equal(state, RaylibWindowState.Load(path, _log));
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Empty(_log.Problems);
    }

    [Fact]
    public void The_file_can_be_read_by_the_engine_window_settings_too()
    {
        string path = Path.Combine(_dir, "window.txt");
        Directory.CreateDirectory(_dir);
        new RaylibWindowState(10, 20, 480, 854, false).Save(path, _log);
        Assert.Equal(new WindowSettings(10, 20, 480, 854, false), WindowSettings.Load(path, _log));
    }

    [Fact]
    public void A_missing_file_is_no_saved_window_and_no_complaint()
    {
        Assert.Null(RaylibWindowState.Load(Path.Combine(_dir, "none.txt"), _log));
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
        Assert.Null(RaylibWindowState.Load(path, _log));
        Assert.Single(_log.Problems);
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_reported_not_thrown()
    {
        Directory.CreateDirectory(_dir);
        string blocker = Path.Combine(_dir, "file");
        File.WriteAllText(blocker, "");
        Assert.False(new RaylibWindowState(0, 0, 480, 854, false).Save(Path.Combine(blocker, "window.txt"), _log));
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
        RaylibRenderer.Premultiply(new[] { r, g, b, a }, dst);
        Assert.Equal(new[] { er, eg, eb, ea }, dst);
    }

    [Fact]
    public void Tints_are_premultiplied_and_clamped()
    {
        var c = RaylibRenderer.Premultiplied(new Color(1f, 0.5f, 2f, 0.5f));
        Assert.Equal((128, 64, 128, 128), ((int)c.R, (int)c.G, (int)c.B, (int)c.A));
        Assert.Equal(0, RaylibRenderer.Premultiplied(new Color(1, 1, 1, float.NaN)).A);
    }

    [Fact]
    public void Samples_become_16_bit_clamped_with_nan_silent()
    {
        var pcm = new short[5];
        RaylibAudio.ToPcm16([0f, 1f, -1f, 3f, float.NaN], pcm);
        Assert.Equal(new short[] { 0, 32767, -32767, 32767, 0 }, pcm);
    }

    [Fact]
    public void Wav_header_describes_16_bit_mono()
    {
        var h = new byte[44];
        RaylibAudio.WriteWavHeader(h, 1000, 22050);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(h, 0, 4));
        Assert.Equal(36 + 2000, BitConverter.ToInt32(h, 4));
        Assert.Equal(1, BitConverter.ToInt16(h, 22));        // channels
        Assert.Equal(22050, BitConverter.ToInt32(h, 24));
        Assert.Equal(16, BitConverter.ToInt16(h, 34));       // bits
        Assert.Equal(2000, BitConverter.ToInt32(h, 40));     // data bytes
    }
}
