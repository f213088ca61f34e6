namespace Starfall.Engine.Raylib;

/// <summary>A rectangle of the desktop in the window system's coordinates (origin top-left).</summary>
public readonly record struct DesktopRect(int X, int Y, int Width, int Height)
{
    public long Area => (long)Math.Max(0, Width) * Math.Max(0, Height);

    public long Overlap(DesktopRect o)
    {
        long w = Math.Min((long)X + Width, (long)o.X + o.Width) - Math.Max(X, o.X);
        long h = Math.Min((long)Y + Height, (long)o.Y + o.Height) - Math.Max(Y, o.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>Where and how big the window opens.</summary>
public readonly record struct StartPlan(int Width, int Height, int? X, int? Y, bool Fullscreen);

/// <summary>The window's sizing and pointer rules, free of the window itself so they can be tested.</summary>
public static class WindowSizing
{
    public const int ReferenceWidth = 480, ReferenceHeight = 854;
    public const int MinWidth = 270, MinHeight = 480;
    /// <summary>Share of the monitor a new window may take, leaving room for panels and docks.</summary>
    public const float MonitorShare = 0.9f;

    /// <summary>
    /// The opening size on a monitor of the given size (in the same units as the window size):
    /// the reference size, or that shape scaled down to fit 90% of the monitor. Never scaled up.
    /// </summary>
    public static (int width, int height) StartSize(int monitorW, int monitorH)
    {
        if (monitorW <= 0 || monitorH <= 0) return (ReferenceWidth, ReferenceHeight);
        const float aspect = (float)ReferenceWidth / ReferenceHeight;
        float h = Math.Min(ReferenceHeight, MathF.Floor(monitorH * MonitorShare));
        float w = MathF.Round(h * aspect);
        float maxW = MathF.Floor(monitorW * MonitorShare);
        if (w > maxW) { w = maxW; h = MathF.Round(w / aspect); }
        // the window cannot be smaller than its minimum, even on a monitor that small
        if (h < MinHeight || w < MinWidth) return (MinWidth, MinHeight);
        return ((int)w, (int)h);
    }

    /// <summary>
    /// A mouse point in window coordinates (origin top-left, as the window system reports it) to screen pixels
    /// (origin bottom-left), the framebuffer the game draws on. On a high-DPI screen the window's coordinates
    /// are smaller than its framebuffer, so the point is scaled up first.
    /// </summary>
    public static (float x, float y) PointerToScreen(float mouseX, float mouseY, int screenW, int screenH, int renderW, int renderH)
    {
        float sx = screenW > 0 && renderW > 0 ? (float)renderW / screenW : 1f;
        float sy = screenH > 0 && renderH > 0 ? (float)renderH / screenH : 1f;
        return (mouseX * sx, Math.Max(1, renderH) - mouseY * sy);
    }

    /// <summary>
    /// True when most of the window (at least half its area) is on one monitor and its top edge lies within
    /// that monitor's height, so the title bar can be reached.
    /// </summary>
    public static bool LiesOnAMonitor(DesktopRect window, ReadOnlySpan<DesktopRect> monitors)
    {
        if (window.Width <= 0 || window.Height <= 0) return false;
        foreach (var m in monitors)
        {
            if (m.Width <= 0 || m.Height <= 0) continue;
            bool topReachable = window.Y >= m.Y && window.Y < m.Y + m.Height;
            if (topReachable && window.Overlap(m) * 2 >= window.Area) return true;
        }
        return false;
    }

    /// <summary>
    /// Chooses the opening size and place. A saved size is kept when it fits the monitor it is on (or the
    /// current one); a saved place only when the window then lies on a monitor. Sizes are in window units,
    /// monitors in pixels; dpiScale converts the one into the other.
    /// </summary>
    public static StartPlan Plan(int? savedX, int? savedY, int? savedW, int? savedH, bool savedFullscreen,
        ReadOnlySpan<DesktopRect> monitors, int currentMonitor, float dpiScale, bool forceFullscreen)
    {
        if (!(dpiScale > 0f) || float.IsInfinity(dpiScale)) dpiScale = 1f;
        DesktopRect current = (uint)currentMonitor < (uint)monitors.Length ? monitors[currentMonitor]
            : monitors.Length > 0 ? monitors[0] : default;
        bool fullscreen = forceFullscreen || savedFullscreen;
        var (w, h) = StartSize((int)(current.Width / dpiScale), (int)(current.Height / dpiScale));

        if (savedW is int sw && savedH is int sh && sw >= MinWidth && sh >= MinHeight)
        {
            int pw = (int)MathF.Ceiling(sw * dpiScale), ph = (int)MathF.Ceiling(sh * dpiScale);
            if (savedX is int sx && savedY is int sy)
            {
                var rect = new DesktopRect(sx, sy, pw, ph);
                if (LiesOnAMonitor(rect, monitors))
                {
                    foreach (var m in monitors)
                        if (m.Overlap(rect) * 2 >= rect.Area && pw <= m.Width && ph <= m.Height)
                            return new StartPlan(sw, sh, sx, sy, fullscreen);
                }
            }
            // the place is gone (a monitor was unplugged): keep the size if it fits where the window opens
            if (current.Width <= 0 || (pw <= current.Width && ph <= current.Height))
                return new StartPlan(sw, sh, null, null, fullscreen);
        }
        return new StartPlan(w, h, null, null, fullscreen);
    }
}
