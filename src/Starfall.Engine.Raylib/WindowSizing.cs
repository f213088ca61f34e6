namespace Starfall.Engine.Raylib;

/// <summary>A rectangle of the desktop in the window system's coordinates (origin top-left).</summary>
public readonly record struct DesktopRect(int X, int Y, int Width, int Height)
{
    public long Area => (long)Math.Max(0, Width) * Math.Max(0, Height);

    public bool Contains(int x, int y) => x >= X && y >= Y && (long)x < (long)X + Width && (long)y < (long)Y + Height;

    public long Overlap(DesktopRect o)
    {
        long w = Math.Min((long)X + Width, (long)o.X + o.Width) - Math.Max(X, o.X);
        long h = Math.Min((long)Y + Height, (long)o.Y + o.Height) - Math.Max(Y, o.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }
}

/// <summary>Where and how big the window opens, and the smallest it may be made.</summary>
public readonly record struct StartPlan(int Width, int Height, int? X, int? Y, bool Fullscreen, int MinWidth = WindowSizing.MinWidth, int MinHeight = WindowSizing.MinHeight);

/// <summary>The window's sizing and pointer rules, free of the window itself so they can be tested.</summary>
public static class WindowSizing
{
    /// <summary>The shape of the game's portrait screen, 9:16.</summary>
    public const int AspectW = 9, AspectH = 16;
    /// <summary>The smallest window, unless the screen itself is smaller; its text is still 12 pixels tall.</summary>
    public const int MinWidth = 360, MinHeight = 640;
    /// <summary>Share of the work area a new window takes: big enough to read, room left around it.</summary>
    public const float WorkAreaShare = 0.85f;
    /// <summary>The window when nothing is known about the screen.</summary>
    public const int FallbackWidth = 480, FallbackHeight = 854;

    /// <summary>
    /// The opening size in a work area (the monitor less its panels and docks, in the same units as the window):
    /// 9:16 and as tall as 85% of the work area allows, never below 360 x 640 unless the work area is smaller.
    /// </summary>
    public static (int width, int height) StartSize(int workW, int workH)
    {
        if (workW <= 0 || workH <= 0) return (FallbackWidth, FallbackHeight);
        var (w, h) = Largest(workW * WorkAreaShare, workH * WorkAreaShare);
        if (w >= MinWidth && h >= MinHeight) return (w, h);
        return SmallestAllowed(workW, workH);
    }

    /// <summary>The size a window may not be made smaller than: 360 x 640, or the largest 9:16 a smaller work area holds.</summary>
    public static (int width, int height) SmallestAllowed(int workW, int workH)
    {
        if (workW <= 0 || workH <= 0 || (workW >= MinWidth && workH >= MinHeight)) return (MinWidth, MinHeight);
        return Largest(workW, workH);
    }

    /// <summary>The largest whole-pixel 9:16 rectangle inside w x h.</summary>
    static (int width, int height) Largest(float w, float h)
    {
        float height = MathF.Floor(MathF.Min(h, w * AspectH / AspectW));
        float width = MathF.Min(MathF.Floor(w), MathF.Round(height * AspectW / AspectH));
        return ((int)Math.Max(1, width), (int)Math.Max(1, height));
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
    /// monitors and the work area in pixels; dpiScale converts the one into the other. workArea is the current
    /// monitor's usable part, or null when the desktop does not say (then the whole monitor counts).
    /// </summary>
    public static StartPlan Plan(int? savedX, int? savedY, int? savedW, int? savedH, bool savedFullscreen,
        ReadOnlySpan<DesktopRect> monitors, int currentMonitor, float dpiScale, bool forceFullscreen, DesktopRect? workArea = null)
    {
        if (!(dpiScale > 0f) || float.IsInfinity(dpiScale)) dpiScale = 1f;
        DesktopRect current = (uint)currentMonitor < (uint)monitors.Length ? monitors[currentMonitor]
            : monitors.Length > 0 ? monitors[0] : default;
        var work = workArea is { Width: > 0, Height: > 0 } wa ? wa : current;
        bool fullscreen = forceFullscreen || savedFullscreen;
        int workW = (int)(work.Width / dpiScale), workH = (int)(work.Height / dpiScale);
        var (w, h) = StartSize(workW, workH);
        var (minW, minH) = SmallestAllowed(workW, workH);

        if (savedW is int sw && savedH is int sh && sw >= minW && sh >= minH)
        {
            int pw = (int)MathF.Ceiling(sw * dpiScale), ph = (int)MathF.Ceiling(sh * dpiScale);
            if (savedX is int sx && savedY is int sy)
            {
                var rect = new DesktopRect(sx, sy, pw, ph);
                if (LiesOnAMonitor(rect, monitors))
                {
                    foreach (var m in monitors)
                        if (m.Overlap(rect) * 2 >= rect.Area && pw <= m.Width && ph <= m.Height)
                            return new StartPlan(sw, sh, sx, sy, fullscreen, minW, minH);
                }
            }
            // the place is gone (a monitor was unplugged): keep the size if it fits where the window opens
            if (current.Width <= 0 || (pw <= current.Width && ph <= current.Height))
                return new StartPlan(sw, sh, null, null, fullscreen, minW, minH);
        }
        return new StartPlan(w, h, null, null, fullscreen, minW, minH);
    }

    /// <summary>Where a new window of w x h pixels goes: the middle of the work area, kept inside it.</summary>
    public static (int x, int y) Centre(DesktopRect work, int w, int h) =>
        (work.X + Math.Max(0, (work.Width - w) / 2), work.Y + Math.Max(0, (work.Height - h) / 2));
}
