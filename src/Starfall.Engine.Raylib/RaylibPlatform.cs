using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using NVector2 = System.Numerics.Vector2;

namespace Starfall.Engine.Raylib;

/// <summary>
/// The game in a desktop window: raylib opens it, polls it, draws the engine's render list into it and
/// plays sound. Everything runs on the thread that made it.
/// </summary>
public sealed class RaylibPlatform : IPlatform
{
    internal static TraceLogLevel CurrentTraceLevel = TraceLogLevel.Warning;

    readonly RaylibOptions _options;
    readonly DebugLog _log;
    readonly RaylibAudio _audio;
    readonly RaylibRenderer _renderer;
    Task<RaylibFont.Baked?>? _fontBaking;
    RaylibFont? _font;
    Task<IReadOnlyList<Picture>?>? _icon;
    Func<IReadOnlyList<Picture>>? _iconToMake;

    int _windowW, _windowH, _renderW, _renderH;
    PointerState _pointer;
    bool _back, _close, _focused = true;
    Keys _keys;
    bool _renderedSinceBegin = true;
    long _lastFrame;
    readonly double _minFrameSeconds;
    bool _fullscreen;
    int _minW = WindowSizing.MinWidth, _minH = WindowSizing.MinHeight;
    DesktopRect _windowed;
    bool _disposed;
    readonly ButtonQueue _button = new();
    readonly X11RawButtons? _rawButtons;
    readonly List<X11RawButtons.Change> _rawEvents = new(8);
    bool _rawPressOurs, _sawDownSinceRawPress;
    float _rawPressX, _rawPressY;

    public RaylibPlatform(RaylibOptions options)
    {
        _options = options ?? throw new ArgumentNullException(nameof(options));
        _log = options.Log ?? new DebugLog();
        if (DisplayProbe.WhyNoWindow() is string why) throw new InvalidOperationException($"could not open a window: {why}");
        CurrentTraceLevel = options.VerboseRaylib ? TraceLogLevel.Info : TraceLogLevel.Warning;
        RL.SetTraceLogLevel(CurrentTraceLevel);

        // the font is found and rasterised while the window and GL context come up
        _fontBaking = RaylibFont.StartBaking(options.FontPath, _log);
        _iconToMake = options.Icon;

        var saved = options.WindowSettingsPath != null ? RaylibWindowState.Load(options.WindowSettingsPath, _log) : null;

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

        _audio = new RaylibAudio(_log, options.Audio, background: true);
        _renderer = new RaylibRenderer(_log);
        _rawButtons = X11RawButtons.TryOpen();
        ReadSizes();
        _lastFrame = Stopwatch.GetTimestamp();
    }

    public bool HasWindow => true;
    public PointerState Pointer => _pointer;
    public bool BackPressed => _back;
    public Keys KeysPressed => _keys;
    public bool CloseRequested => _close;
    public bool Focused => _focused;
    /// <summary>The framebuffer's size: the game draws on all of it.</summary>
    public int ScreenWidth => _renderW;
    public int ScreenHeight => _renderH;
    public IAudioDevice Audio => _audio;
    public bool IsFullscreen => _fullscreen;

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

        // the queue of presses keeps a tap that went down and up between two polls, which the key states lose
        bool alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        bool back = false, toggle = false;
        var keys = Keys.None;
        for (int guard = 0; guard < 32; guard++)
        {
            var key = (KeyboardKey)RL.GetKeyPressed();
            if (key == KeyboardKey.Null) break;
            // Backspace is a second back key, as on a desktop file browser
            if (key is KeyboardKey.Escape or KeyboardKey.Backspace) back = true;
            else if (key == KeyboardKey.F11 || (alt && key is KeyboardKey.Enter or KeyboardKey.KpEnter)) toggle = true;
            else keys |= key switch
            {
                KeyboardKey.Left => Keys.Left,
                KeyboardKey.Right => Keys.Right,
                KeyboardKey.Up => Keys.Up,
                KeyboardKey.Down => Keys.Down,
                KeyboardKey.Enter or KeyboardKey.KpEnter => Keys.Enter,
                KeyboardKey.Space => Keys.Space,
                KeyboardKey.P => Keys.P,
                _ => Keys.None,
            };
        }
        // a held arrow walks on, as in any list on the desktop
        if (RL.IsKeyPressedRepeat(KeyboardKey.Left)) keys |= Keys.Left;
        if (RL.IsKeyPressedRepeat(KeyboardKey.Right)) keys |= Keys.Right;
        if (RL.IsKeyPressedRepeat(KeyboardKey.Up)) keys |= Keys.Up;
        if (RL.IsKeyPressedRepeat(KeyboardKey.Down)) keys |= Keys.Down;
        if (toggle) ToggleFullscreen();
        ReadSizes();
        if (RL.IsWindowResized() && !_fullscreen && !RL.IsWindowMinimized()) _windowed = CurrentWindowRect();

        var mouse = RL.GetMousePosition();
        var (x, y) = WindowSizing.PointerToScreen(mouse.X, mouse.Y, _windowW, _windowH, _renderW, _renderH);
        _pointer = new PointerState { X = x, Y = y, Wheel = RL.GetMouseWheelMove() };
        NextButton(ref _pointer);
        _back = back;
        _keys = keys;
        _close = RL.WindowShouldClose();
        _focused = RL.IsWindowFocused();
        return (float)Math.Clamp(elapsed, 0.0, 0.1);
    }

    /// <summary>
    /// The left button as the game sees it this frame, and where: raylib's state, changes queued one a frame
    /// each with the place it happened, and taps that raylib lost (pressed and released between two polls) put
    /// back from the server's raw events at the place the server gives.
    /// </summary>
    void NextButton(ref PointerState pointer)
    {
        bool down = RL.IsMouseButtonDown(MouseButton.Left);
        _button.Observe(down, pointer.X, pointer.Y);
        if (_rawButtons != null)
        {
            if (down) _sawDownSinceRawPress = true;
            _rawEvents.Clear();
            _rawButtons.Drain(_rawEvents);
            foreach (var change in _rawEvents)
            {
                // raw events are the whole desktop's: only a press over this window is ours; and they can be ahead
                // of raylib, which may not have read the move that came with them, so they keep their own place
                var at = RL.GetWindowPosition();
                float wx = change.DesktopX - at.X, wy = change.DesktopY - at.Y;
                bool inside = wx >= 0 && wy >= 0 && wx < _windowW && wy < _windowH;
                var (sx, sy) = WindowSizing.PointerToScreen(wx, wy, _windowW, _windowH, _renderW, _renderH);
                if (change.Press)
                {
                    _rawPressOurs = inside;
                    _rawPressX = sx;
                    _rawPressY = sy;
                    _sawDownSinceRawPress = down;
                }
                else
                {
                    // the raw events are read after raylib's poll and before its next, so they are never behind it
                    if (_rawPressOurs && !_sawDownSinceRawPress && !down) _button.Tap(_rawPressX, _rawPressY, sx, sy);
                    _rawPressOurs = false;
                }
            }
        }
        _button.Next(ref pointer);
    }

    public void Render(RenderList list)
    {
        if (_disposed || list == null) return;
        ReadSizes();
        RL.BeginDrawing();
        _renderer.Draw(list.Items, list.Count, list.Clips, list.ClipCount, list.Overlay, list.OverlayCount, list.Backdrop, list.Camera.View, list.Shake,
            _renderW, _renderH, Font(list));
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
            _renderer.DrawKept(_renderW, _renderH, _font);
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

    /// <summary>Borderless fullscreen on the window's monitor, or back to the window it was.</summary>
    public void ToggleFullscreen()
    {
        if (_disposed) return;
        if (!_fullscreen && !RL.IsWindowMinimized()) _windowed = CurrentWindowRect();
        RL.ToggleBorderlessWindowed();
        _fullscreen = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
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
        if (_fontBaking != null) RaylibFont.Discard(WaitForFont(TimeSpan.FromSeconds(2)));
        RL.CloseWindow();
    }

    // ---- window ----

    void ReadSizes()
    {
        int rw = RL.GetRenderWidth(), rh = RL.GetRenderHeight();
        // the cursor's units: framebuffer pixels on X11 and Windows, points on macOS
        int ww = OperatingSystem.IsMacOS() ? RL.GetScreenWidth() : rw, wh = OperatingSystem.IsMacOS() ? RL.GetScreenHeight() : rh;
        if (rw <= 0 || rh <= 0) { rw = Math.Max(1, ww); rh = Math.Max(1, wh); }   // minimised: keep drawing sizes sane
        if (ww == _windowW && wh == _windowH && rw == _renderW && rh == _renderH) return;
        _windowW = ww; _windowH = wh; _renderW = rw; _renderH = rh;
    }

    /// <summary>The window's place and its size in logical units, the way it opens next time.</summary>
    DesktopRect CurrentWindowRect()
    {
        if (OperatingSystem.IsMacOS()) return WindowRect(RL.GetScreenWidth(), RL.GetScreenHeight());
        // raylib's own logical size is unreliable after resizes on a scaled screen; the framebuffer is not
        float dpi = HighDpiScale();
        return WindowRect((int)MathF.Round(RL.GetRenderWidth() / dpi), (int)MathF.Round(RL.GetRenderHeight() / dpi));
    }

    /// <summary>
    /// raylib learns of a new size from the window system's next event; wait a moment for it so the first
    /// frame is laid out for the window it is drawn in. A window manager that overrides the size just ends the wait.
    /// </summary>
    static void AwaitResize(int oldRenderW, int oldRenderH)
    {
        var deadline = Stopwatch.GetTimestamp() + Stopwatch.Frequency / 10;
        while (Stopwatch.GetTimestamp() < deadline)
        {
            RL.PollInputEvents();
            if (RL.GetRenderWidth() != oldRenderW || RL.GetRenderHeight() != oldRenderH) return;
            Thread.Sleep(2);
        }
    }

    /// <summary>Framebuffer pixels per window unit the system reports (2 on a doubled screen).</summary>
    float HighDpiScale()
    {
        if (!_options.HighDpi) return 1f;
        var s = RL.GetWindowScaleDPI();
        return s.X > 0.5f && s.X < 8f ? s.X : 1f;
    }

    /// <summary>
    /// raylib sizes the first window in logical units but later calls in the window system's units, which on
    /// X11 and Windows are pixels; on macOS they stay logical.
    /// </summary>
    static float WindowUnitsPerLogical(float dpi) => OperatingSystem.IsMacOS() ? 1f : dpi;

    DesktopRect WindowRect(int logicalW, int logicalH)
    {
        var p = RL.GetWindowPosition();
        return new DesktopRect((int)p.X, (int)p.Y, logicalW, logicalH);
    }

    static DesktopRect[] Monitors()
    {
        int n = Math.Clamp(RL.GetMonitorCount(), 0, 16);
        var list = new DesktopRect[n];
        for (int i = 0; i < n; i++)
        {
            var p = RL.GetMonitorPosition(i);
            list[i] = new DesktopRect((int)p.X, (int)p.Y, RL.GetMonitorWidth(i), RL.GetMonitorHeight(i));
        }
        return list;
    }

    void SaveWindowState()
    {
        if (_options.WindowSettingsPath == null) return;
        try
        {
            var r = _windowed;
            if (!_fullscreen && !RL.IsWindowMinimized()) r = CurrentWindowRect();
            if (r.Width < _minW || r.Height < _minH) return;
            new RaylibWindowState(r.X, r.Y, r.Width, r.Height, _fullscreen).Save(_options.WindowSettingsPath, _log);
        }
        catch (Exception e)
        {
            _log.LogWarning($"window state not saved: {e.Message}");
        }
    }

    // ---- font ----

    /// <summary>The font, once the list first needs text; waits for the background bake if it is still going.</summary>
    RaylibFont? Font(RenderList list)
    {
        if (_font != null) return _font;
        bool wantsText = false;
        for (int i = 0; i < list.Count && !wantsText; i++) wantsText = list.Items[i].Kind == DrawKind.Text;
        if (!wantsText && !(_fontBaking?.IsCompleted ?? false)) return null;
        var baked = WaitForFont(TimeSpan.FromSeconds(3));
        _font = RaylibFont.Finish(baked, _log);
        _log.Debug($"font: {_font.Source}");
        return _font;
    }

    RaylibFont.Baked? WaitForFont(TimeSpan timeout)
    {
        var task = _fontBaking;
        _fontBaking = null;
        if (task == null) return null;
        try
        {
            if (task.Wait(timeout)) return task.Result;
            _log.Log($"font: still loading after {timeout.TotalSeconds:0} s; using the built-in font");
            task.ContinueWith(t => { if (t.IsCompletedSuccessfully) RaylibFont.Discard(t.Result); }, TaskScheduler.Default);
        }
        catch (Exception e)
        {
            _log.Log($"font: {e.GetBaseException().Message}; using the built-in font");
        }
        return null;
    }
}

/// <summary>
/// Draws a render list: world sprites and text through the camera, then the overlay in viewport pixels.
/// Pages are uploaded premultiplied, so bilinear filtering leaves no dark fringe on soft edges.
/// </summary>
internal sealed class RaylibRenderer : IDisposable
{
    struct PageTexture
    {
        public Texture2D Texture;
        public int Version, Width, Height;
        public bool Failed;
    }

    readonly DebugLog _log;
    readonly Dictionary<int, PageTexture> _pages = new();
    TexturePage? _lastPage;
    int _lastVersion;
    Texture2D _lastTexture;

    // the last list drawn, kept so a screenshot can draw it again
    DrawItem[] _keptItems = new DrawItem[256];
    Rect[] _keptClips = new Rect[4];
    int _keptClipCount;
    OverlayItem[] _keptOverlay = new OverlayItem[8];
    int _keptCount, _keptOverlayCount;
    Color _keptBackdrop;
    CameraView _keptView;
    Vector2 _keptShake;
    public bool HasFrame { get; private set; }

    public RaylibRenderer(DebugLog log) { _log = log; }

    public void Draw(DrawItem[] items, int count, Rect[] clips, int clipCount, OverlayItem[] overlay, int overlayCount,
        Color backdrop, CameraView camera, Vector2 shake, int renderW, int renderH, RaylibFont? font)
    {
        RL.ClearBackground(Premultiplied(new Color(backdrop.r, backdrop.g, backdrop.b, 1f)));
        Rlgl.DrawRenderBatchActive();

        // draw in framebuffer pixels, origin top-left; whatever raylib set up for its screen scale is replaced
        int vw = Math.Max(1, renderW), vh = Math.Max(1, renderH);
        Rlgl.Viewport(0, 0, vw, vh);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, vw, vh, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);

        // the scale the frame was laid out with; a resize since then shows at the new size from the next frame
        float ppu = camera.PixelsPerUnit is > 0 and < 1e6f ? camera.PixelsPerUnit : vh / 13f;
        float halfW = vw * 0.5f, halfH = vh * 0.5f;
        float cx = camera.CenterX - (float.IsFinite(shake.x) ? shake.x : 0), cy = camera.CenterY - (float.IsFinite(shake.y) ? shake.y : 0);

        count = Math.Min(count, items.Length);
        clipCount = Math.Min(clipCount, clips.Length);
        int clip = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly var it = ref items[i];
            if (it.Clip != clip)
            {
                // a scissor change ends raylib's batch: items are sorted by depth, so this happens a few times a frame
                Rlgl.DrawRenderBatchActive();
                clip = it.Clip;
                if (clip <= 0 || clip > clipCount) Rlgl.DisableScissorTest();
                else
                {
                    var r = clips[clip - 1];
                    int x0 = (int)MathF.Floor(halfW + (r.x - cx) * ppu), x1 = (int)MathF.Ceiling(halfW + (r.x + r.width - cx) * ppu);
                    int y0 = (int)MathF.Floor(halfH + (r.y - cy) * ppu), y1 = (int)MathF.Ceiling(halfH + (r.y + r.height - cy) * ppu);
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));   // framebuffer pixels, origin bottom-left
                }
            }
            float sx = halfW + (it.X - cx) * ppu, sy = halfH - (it.Y - cy) * ppu;
            if (it.Kind == DrawKind.Sprite) DrawSprite(in it, sx, sy, ppu, vw, vh);
            else if (font != null) DrawText(in it, sx, sy, ppu, font);
        }
        if (clip != 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }

        overlayCount = Math.Min(overlayCount, overlay.Length);
        for (int i = 0; i < overlayCount; i++)
        {
            ref readonly var o = ref overlay[i];
            var r = o.Screen;
            if (!(r.width > 0 && r.height > 0) || !(o.Color.a > 0)) continue;
            var tint = Premultiplied(o.Color);
            var dest = new Rectangle(r.x, r.y, r.width, r.height);
            var s = o.Sprite;
            if (s?.Page == null || s.W <= 0 || s.H <= 0) RL.DrawRectangleRec(dest, tint);
            else if (TextureOf(s.Page) is { Id: not 0 } tex)
                RL.DrawTexturePro(tex, new Rectangle(s.X, s.Y, s.W, s.H), dest, NVector2.Zero, 0f, tint);
        }

        Rlgl.DrawRenderBatchActive();
        RL.EndBlendMode();
        // leave the full window to raylib for anything drawn after us
        Rlgl.Viewport(0, 0, renderW, renderH);
    }

    void DrawSprite(in DrawItem it, float sx, float sy, float ppu, int vw, int vh)
    {
        var s = it.Sprite;
        if (s?.Page == null || s.W <= 0 || s.H <= 0 || !(s.PixelsPerUnit > 0) || !(it.Color.a > 0)) return;
        float w = s.W / s.PixelsPerUnit * it.ScaleX * ppu;
        float h = s.H / s.PixelsPerUnit * it.ScaleY * ppu;
        var src = new Rectangle(s.X, s.Y, s.W, s.H);
        // a mirrored quad would face away and be culled: flip the picture instead
        if (w < 0) { w = -w; src.Width = -src.Width; }
        if (h < 0) { h = -h; src.Height = -src.Height; }
        if (!(w >= 0.05f && h >= 0.05f)) return;
        float reach = (w + h) * 0.5f;   // at least half the diagonal, whatever the rotation
        if (sx + reach < 0 || sx - reach > vw || sy + reach < 0 || sy - reach > vh) return;
        var tex = TextureOf(s.Page);
        if (tex.Id == 0) return;
        RL.DrawTexturePro(tex, src, new Rectangle(sx, sy, w, h), new NVector2(w * 0.5f, h * 0.5f), -it.Rotation, Premultiplied(it.Color));
    }

    /// <summary>Text ScaleY world units tall (the font's line box), ScaleX/ScaleY wide, centred on the anchor's height.</summary>
    static void DrawText(in DrawItem it, float ax, float ay, float ppu, RaylibFont font)
    {
        string? text = it.Text;
        if (string.IsNullOrEmpty(text) || !(it.Color.a > 0)) return;
        float hpx = MathF.Abs(it.ScaleY) * ppu;
        if (!(hpx >= 1f) || hpx > 100000f) return;
        float stretch = it.ScaleY != 0 ? MathF.Abs(it.ScaleX / it.ScaleY) : 1f;
        if (!(stretch > 0) || stretch > 100f) stretch = 1f;
        float scale = hpx / font.BaseSize;
        float sx = scale * stretch;
        float pad = font.GlyphPadding;
        float lineStep = hpx * 1.15f;
        float rotation = -it.Rotation;
        var tint = Premultiplied(it.Color);
        var tex = font.Texture;
        if (tex.Id == 0) return;

        int lines = 1;
        foreach (char c in text) if (c == '\n') lines++;
        float top = ay - (hpx + (lines - 1) * lineStep) * 0.5f;
        if (rotation == 0) top = MathF.Round(top);

        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            float width = font.Measure(text, start, end) * sx;
            float pen = it.Align switch
            {
                TextAlign.Center => ax - width * 0.5f,
                TextAlign.Right => ax - width,
                _ => ax,
            };
            if (rotation == 0) pen = MathF.Round(pen);
            for (int i = start; i < end; i++)
            {
                int cp = RaylibFont.NextCodepoint(text, ref i, end);
                ref readonly var g = ref font.GlyphFor(cp);
                if (cp != ' ' && g.W > 0 && g.H > 0)
                {
                    float gx = pen + (g.OffX - pad) * sx, gy = top + (g.OffY - pad) * scale;
                    float gw = (g.W + 2 * pad) * sx, gh = (g.H + 2 * pad) * scale;
                    // placed about the anchor so one rotation turns the whole label
                    RL.DrawTexturePro(tex, new Rectangle(g.X - pad, g.Y - pad, g.W + 2 * pad, g.H + 2 * pad),
                        new Rectangle(ax, ay, gw, gh), new NVector2(ax - gx, ay - gy), rotation, tint);
                }
                pen += (g.Advance + font.Spacing) * sx;
            }
            top += lineStep;
            start = end + 1;
        }
    }

    /// <summary>The page's texture, uploaded on first use and again when its Version moves on.</summary>
    Texture2D TextureOf(TexturePage page)
    {
        if (ReferenceEquals(page, _lastPage) && page.Version == _lastVersion) return _lastTexture;
        _pages.TryGetValue(page.Id, out var pt);
        if (pt.Texture.Id == 0 || pt.Version != page.Version)
        {
            if (pt.Failed && pt.Version == page.Version) return default;
            pt = Upload(page, pt);
            _pages[page.Id] = pt;
        }
        _lastPage = page;
        _lastVersion = page.Version;
        _lastTexture = pt.Texture;
        return _lastTexture;
    }

    /// <summary>Rows uploaded at a time: the only copy of a page's pixels the window ever holds.</summary>
    const int BandBytes = 1 << 20;

    unsafe PageTexture Upload(TexturePage page, PageTexture old)
    {
        int version = page.Version;
        int w = page.Width, h = page.Height;
        if (!page.HasPixels) return old with { Failed = true, Version = version };
        var tex = old.Texture;
        if (tex.Id == 0 || old.Width != w || old.Height != h)
        {
            if (tex.Id != 0) RL.UnloadTexture(tex);
            uint id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
            if (id == 0)
            {
                _log.LogWarning($"a {w} x {h} picture page could not become a texture; its sprites are not drawn");
                return new PageTexture { Version = version, Failed = true };
            }
            tex = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            RL.SetTextureFilter(tex, TextureFilter.Bilinear);
            RL.SetTextureWrap(tex, TextureWrap.Clamp);
        }
        // a band at a time, premultiplied on the way unless it is already: no whole copy of the page is made
        int band = Math.Clamp(BandBytes / (w * 4), 1, h);
        int bytes = band * w * 4;
        byte* p = (byte*)NativeMemory.Alloc((nuint)bytes);
        try
        {
            var strip = new Span<byte>(p, bytes);
            for (int y = 0; y < h; y += band)
            {
                int n = Math.Min(band, h - y);
                var rows = strip[..(n * w * 4)];
                bool read;
                try { read = page.ReadRows(y, n, rows); }
                catch (IOException e)
                {
                    _log.LogWarning($"a picture page could not be read ({e.Message}); its sprites are not drawn");
                    read = false;
                }
                if (!read)
                {
                    RL.UnloadTexture(tex);
                    return new PageTexture { Version = version, Failed = true };
                }
                if (!page.Premultiplied) Picture.Premultiply(rows, rows);
                RL.UpdateTextureRec(tex, new Rectangle(0, y, w, n), p);
            }
        }
        finally
        {
            NativeMemory.Free(p);
        }
        if (page.Version == version) page.LetGo();
        return new PageTexture { Texture = tex, Version = version, Width = w, Height = h };
    }

    internal static RColor Premultiplied(Color c)
    {
        float a = Unit(c.a);
        return new RColor(Byte(Unit(c.r) * a), Byte(Unit(c.g) * a), Byte(Unit(c.b) * a), Byte(a));
    }

    static float Unit(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
    static byte Byte(float v) => (byte)(v * 255f + 0.5f);

    // ---- the kept frame ----

    public void Keep(RenderList list)
    {
        int n = Math.Min(list.Count, list.Items.Length), m = Math.Min(list.OverlayCount, list.Overlay.Length);
        if (_keptItems.Length < n) _keptItems = new DrawItem[Math.Max(n, _keptItems.Length * 2)];
        if (_keptOverlay.Length < m) _keptOverlay = new OverlayItem[Math.Max(m, _keptOverlay.Length * 2)];
        Array.Copy(list.Items, _keptItems, n);
        Array.Copy(list.Overlay, _keptOverlay, m);
        int c = Math.Min(list.ClipCount, list.Clips.Length);
        if (_keptClips.Length < c) _keptClips = new Rect[Math.Max(c, _keptClips.Length * 2)];
        Array.Copy(list.Clips, _keptClips, c);
        _keptClipCount = c;
        _keptCount = n; _keptOverlayCount = m;
        _keptBackdrop = list.Backdrop;
        _keptView = list.Camera.View;
        _keptShake = list.Shake;
        HasFrame = true;
    }

    /// <summary>Draws the kept frame into the back buffer without presenting it.</summary>
    public void DrawKept(int renderW, int renderH, RaylibFont? font)
    {
        Draw(_keptItems, _keptCount, _keptClips, _keptClipCount, _keptOverlay, _keptOverlayCount, _keptBackdrop, _keptView, _keptShake, renderW, renderH, font);
    }

    public void Dispose()
    {
        foreach (var pt in _pages.Values) if (pt.Texture.Id != 0) RL.UnloadTexture(pt.Texture);
        _pages.Clear();
        _lastPage = null;
        _keptCount = _keptOverlayCount = 0;
        HasFrame = false;
    }
}
