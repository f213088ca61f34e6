using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Starfall.Engine.Raylib;

// The window: its sizes, fullscreen, the monitors, and its size and place kept for the next start.
public sealed partial class RaylibPlatform
{
    int _windowW, _windowH, _renderW, _renderH;
    bool _fullscreen;
    int _minW = WindowSizing.MinWidth, _minH = WindowSizing.MinHeight;
    DesktopRect _windowed;

    /// <summary>Borderless fullscreen on the window's monitor, or back to the window it was.</summary>
    public void ToggleFullscreen()
    {
        if (_disposed) return;
        if (!_fullscreen && !RL.IsWindowMinimized()) _windowed = CurrentWindowRect();
        RL.ToggleBorderlessWindowed();
        _fullscreen = RL.IsWindowState(ConfigFlags.BorderlessWindowMode);
    }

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
            new WindowSettings(r.X, r.Y, r.Width, r.Height, _fullscreen).Save(_options.WindowSettingsPath, _log);
        }
        catch (Exception e)
        {
            _log.LogWarning($"window state not saved: {e.Message}");
        }
    }
}
