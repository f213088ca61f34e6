using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Starfall.Engine.Raylib;

/// <summary>
/// The game in a desktop window: raylib opens it, polls it, draws the engine's render list into it and
/// plays sound. Everything runs on the thread that made it.
/// </summary>
public sealed partial class RaylibPlatform : IPlatform
{
    internal static TraceLogLevel CurrentTraceLevel = TraceLogLevel.Warning;

    readonly RaylibOptions _options;
    readonly DebugLog _log;
    readonly RaylibAudio _audio;
    readonly RaylibRenderer _renderer;
    Task<IReadOnlyList<Picture>?>? _icon;
    Func<IReadOnlyList<Picture>>? _iconToMake;

    float _mouseX, _mouseY, _wheel;
    bool _back, _close, _focused = true;
    Keys _keys;
    bool _renderedSinceBegin = true;
    long _lastFrame;
    readonly double _minFrameSeconds;
    bool _disposed;

    public RaylibPlatform(RaylibOptions options)
    {
        _options = options ?? throw new ArgumentNullException(nameof(options));
        _log = options.Log ?? new DebugLog();
        if (DisplayProbe.WhyNoWindow() is string why) throw new InvalidOperationException($"could not open a window: {why}");
        CurrentTraceLevel = options.VerboseRaylib ? TraceLogLevel.Info : TraceLogLevel.Warning;
        RL.SetTraceLogLevel(CurrentTraceLevel);

        // the font is found and rasterised while the window and GL context come up
        _fontBaking = RaylibFont.StartBaking(options.FontPath, _log);
        _displayBaking = RaylibFont.StartBaking(FontFaces.Display, options.DisplayFontPath, _log);
        _iconToMake = options.Icon;

        var saved = options.WindowSettingsPath != null ? WindowSettings.Load(options.WindowSettingsPath, _log) : null;

        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (options.HighDpi) flags |= ConfigFlags.HighDpiWindow;
        if (options.VSync) flags |= ConfigFlags.VSyncHint;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        RL.SetConfigFlags(flags);
        int openW = saved?.Width ?? WindowSizing.FallbackWidth, openH = saved?.Height ?? WindowSizing.FallbackHeight;
        RL.InitWindow(openW, openH, options.Title);
        if (!RL.IsWindowReady())
        {
            RaylibFont.Discard(WaitForFont(TimeSpan.FromSeconds(2)));
            RaylibFont.Discard(WaitForDisplayFont(TimeSpan.FromSeconds(2)));
            throw new InvalidOperationException("could not open a window: no OpenGL 3.3 context (raylib's lines above say more)");
        }
        RL.SetExitKey(KeyboardKey.Null);   // Escape is the game's back key, never a quit
        // raylib's own high-DPI mouse scale is fixed when the window opens and goes wrong after a resize or
        // fullscreen; take the cursor in the window system's units and scale it ourselves
        RL.SetMouseOffset(0, 0);
        RL.SetMouseScale(1f, 1f);

        // now the monitors can be seen: settle size and place before the window shows
        var monitors = Monitors();
        int current = RL.GetCurrentMonitor();
        float dpi = HighDpiScale();
        DesktopRect? work = (uint)current < (uint)monitors.Length ? DisplayProbe.UsablePart(monitors[current], DisplayProbe.WorkArea) : null;
        var plan = WindowSizing.Plan(saved?.X, saved?.Y, saved?.Width, saved?.Height, saved?.Fullscreen ?? false,
            monitors, current, dpi, options.Fullscreen, work);
        _minW = plan.MinWidth; _minH = plan.MinHeight;
        float toWindowUnits = WindowUnitsPerLogical(dpi);
        if (plan.Width != openW || plan.Height != openH)
            RL.SetWindowSize((int)(plan.Width * toWindowUnits), (int)(plan.Height * toWindowUnits));
        if (plan.X is int px && plan.Y is int py) RL.SetWindowPosition(px, py);
        else if (work is { } area)
        {
            var (x, y) = WindowSizing.Centre(area, (int)(plan.Width * dpi), (int)(plan.Height * dpi));
            RL.SetWindowPosition(x, y);
        }
        RL.SetWindowMinSize((int)(plan.MinWidth * toWindowUnits), (int)(plan.MinHeight * toWindowUnits));
        int renderBeforeW = RL.GetRenderWidth(), renderBeforeH = RL.GetRenderHeight();
        RL.ClearWindowState(ConfigFlags.HiddenWindow);
        _windowed = WindowRect(plan.Width, plan.Height);
        if (plan.Fullscreen) ToggleFullscreen();
        if (plan.Fullscreen || plan.Width != openW || plan.Height != openH) AwaitResize(renderBeforeW, renderBeforeH);

        int refresh = (uint)current < (uint)monitors.Length ? RL.GetMonitorRefreshRate(current) : 0;
        int cap = options.MaxFps > 0 ? options.MaxFps : Math.Max(120, refresh + refresh / 8);
        _minFrameSeconds = 1.0 / cap;

        _audio = new RaylibAudio(_log, options.Audio, background: true, tapPath: options.AudioTapPath);
        _renderer = new RaylibRenderer(_log);
        _rawButtons = X11RawButtons.TryOpen();
        if (OperatingSystem.IsWindows()) unsafe { WindowFront.Own((nint)RL.GetWindowHandle()); }
        ReadSizes();
        _lastFrame = Stopwatch.GetTimestamp();
    }

    public bool HasWindow => true;
    public bool CloseRequested => _close;
    public bool Focused => _focused;
    /// <summary>The framebuffer's size: the game draws on all of it.</summary>
    public int ScreenWidth => _renderW;
    public int ScreenHeight => _renderH;
    public IAudioDevice Audio => _audio;
    public bool IsFullscreen => _fullscreen;
    /// <summary>The last frame drew pictures, not only a cleared window, text or the fade.</summary>
    public bool FramePictured => _renderer.SpritesDrawn > 0;

    public float BeginFrame()
    {
        if (_disposed) return 0f;
        // raylib polls at the end of drawing; a frame that drew nothing still needs fresh events
        if (!_renderedSinceBegin) RL.PollInputEvents();
        _renderedSinceBegin = false;
        // the icon is drawn once the first frame is up, so drawing it does not hold the window back
        if (_iconToMake != null && _renderer.HasFrame) { _icon = WindowIcon.Start(_iconToMake, _log); _iconToMake = null; }
        if (_icon != null && WindowIcon.TryApply(_icon)) _icon = null;

        long now = Stopwatch.GetTimestamp();
        double elapsed = (now - _lastFrame) / (double)Stopwatch.Frequency;
        // the first frame has no frame before it to keep apart from
        if (elapsed < _minFrameSeconds && _renderer.HasFrame)
        {
            // the cap is a safety net for when vsync is off or ignored (no compositor, a virtual display)
            Thread.Sleep(TimeSpan.FromSeconds(_minFrameSeconds - elapsed));
            now = Stopwatch.GetTimestamp();
            elapsed = (now - _lastFrame) / (double)Stopwatch.Frequency;
        }
        _lastFrame = now;

        // what went down waits for the next step of game time, which may come in a later frame
        _keys |= ReadKeys(out bool back, out bool toggle);
        _back |= back;
        if (toggle) ToggleFullscreen();
        ReadSizes();
        if (RL.IsWindowResized() && !_fullscreen && !RL.IsWindowMinimized()) _windowed = CurrentWindowRect();

        var mouse = RL.GetMousePosition();
        (_mouseX, _mouseY) = WindowSizing.PointerToScreen(mouse.X, mouse.Y, _windowW, _windowH, _renderW, _renderH);
        float wheel = RL.GetMouseWheelMove();
        if (float.IsFinite(wheel)) _wheel += wheel;
        ObserveButton();
        _close = RL.WindowShouldClose();
        _focused = RL.IsWindowFocused();
        // the engine's clock caps what a stall may run
        return (float)Math.Max(elapsed, 0.0);
    }

    public StepInput TakeInput()
    {
        var input = new StepInput { Pointer = new PointerState { X = _mouseX, Y = _mouseY, Wheel = _wheel }, Back = _back, Keys = _keys };
        _button.Next(ref input.Pointer);
        _wheel = 0;
        _back = false;
        _keys = Keys.None;
        return input;
    }

    public void Render(RenderList list)
    {
        if (_disposed || list == null) return;
        ReadSizes();
        RL.BeginDrawing();
        _renderer.Draw(list.Items, list.Count, list.Clips, list.ClipCount, list.Overlay, list.OverlayCount, list.Backdrop, list.Camera.View, list.Shake,
            _renderW, _renderH, Font(list), _fontReady ? DisplayFont() : null);
        RL.EndDrawing();
        _renderer.Keep(list);
        _renderedSinceBegin = true;
    }

    public bool SaveScreenshot(string path)
    {
        if (_disposed || !_renderer.HasFrame || string.IsNullOrWhiteSpace(path)) return false;
        try
        {
            // what was presented is gone from the back buffer after the swap: draw it again and read that
            ReadSizes();
            _renderer.DrawKept(_renderW, _renderH, _font, _display);
            unsafe
            {
                // the framebuffer's own size: raylib's screen size can be stale on a scaled screen
                byte* pixels = Rlgl.ReadScreenPixels(_renderW, _renderH);
                if (pixels == null) return false;
                var img = new Image { Data = pixels, Width = _renderW, Height = _renderH, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                try { return WindowIcon.WritePng(img, path, _log); }
                finally { RL.MemFree(pixels); }
            }
        }
        catch (Exception e)
        {
            _log.LogWarning($"screenshot: {e.Message}");
            return false;
        }
    }

    public Color? FrameColour()
    {
        if (_disposed || !_renderer.HasFrame) return null;
        try
        {
            ReadSizes();
            _renderer.DrawKept(_renderW, _renderH, _font);
            unsafe
            {
                byte* pixels = Rlgl.ReadScreenPixels(_renderW, _renderH);
                if (pixels == null) return null;
                try
                {
                    // every fourth pixel each way is plenty for an average, and a quarter of the work
                    long r = 0, g = 0, b = 0, n = 0;
                    for (int y = 0; y < _renderH; y += 4)
                        for (int x = 0; x < _renderW; x += 4)
                        {
                            byte* p = pixels + 4L * ((long)y * _renderW + x);
                            r += p[0]; g += p[1]; b += p[2]; n++;
                        }
                    return n == 0 ? null : new Color(r / (255f * n), g / (255f * n), b / (255f * n), 1f);
                }
                finally { RL.MemFree(pixels); }
            }
        }
        catch (Exception e)
        {
            _log.LogWarning($"frame colour: {e.Message}");
            return null;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        SaveWindowState();
        _audio.Dispose();
        _rawButtons?.Dispose();
        _renderer.Dispose();
        _font?.Dispose();
        _display?.Dispose();
        if (_fontBaking != null) RaylibFont.Discard(WaitForFont(TimeSpan.FromSeconds(2)));
        if (_displayBaking != null) RaylibFont.Discard(WaitForDisplayFont(TimeSpan.FromSeconds(2)));
        RL.CloseWindow();
    }
}
