using System.Runtime.InteropServices;

namespace Starfall.Engine.Raylib;

/// <summary>
/// Whether a window can open at all. raylib 5.5 crashes the process inside InitWindow when its window
/// system fails to start, so on Linux the X display and its OpenGL are tried here first, where a
/// failure is only an answer. The same look at the display reads the desktop's work area.
/// </summary>
public static class DisplayProbe
{
    /// <summary>
    /// The desktop's usable area (the screens less panels and docks) in pixels, as the window manager
    /// publishes it; null when it says nothing (no window manager, or not X11).
    /// </summary>
    public static DesktopRect? WorkArea { get; private set; }

    static Task<string?>? _early;

    /// <summary>Starts the look at the display on a worker thread, so it overlaps what the program does before its window opens.</summary>
    public static void Start() => _early ??= Task.Run(Look);

    /// <returns>null when a window should open, else why not</returns>
    public static string? WhyNoWindow()
    {
        var early = Interlocked.Exchange(ref _early, null);
        return early != null ? early.GetAwaiter().GetResult() : Look();
    }

    static nint _keptX11, _keptDisplay;

    /// <summary>
    /// Takes over the probe's own connection to the display, or 0 when it kept none. It stays open after the look
    /// because an X server whose last client leaves resets itself, and on a virtual display (as in CI) that costs
    /// the window tens of milliseconds as it comes to connect.
    /// </summary>
    internal static nint TakeConnection(out nint x11)
    {
        nint dpy = Interlocked.Exchange(ref _keptDisplay, 0);
        x11 = dpy != 0 ? _keptX11 : 0;
        return dpy;
    }

    /// <summary>Closes the probe's connection if nobody took it; call once the window has its own.</summary>
    public static unsafe void Release()
    {
        nint dpy = TakeConnection(out nint x11);
        if (dpy == 0) return;
        try { ((delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"))(dpy); }
        catch (EntryPointNotFoundException) { }
    }

    static unsafe string? Look()
    {
        if (!OperatingSystem.IsLinux()) return null;   // elsewhere the system always has a desktop to try
        string display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        if (display.Length == 0) return "no X display (DISPLAY is not set)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11)) return "libX11 is not installed";
        try
        {
            var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            nint dpy = open(0);
            if (dpy == 0) return $"the X display {display} cannot be reached";
            try
            {
                if (!NativeLibrary.TryLoad("libGL.so.1", out nint gl)) return "OpenGL (libGL.so.1) is not installed";
                if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out nint query)) return "libGL has no GLX";
                int error, evt;
                if (((delegate* unmanaged<nint, int*, int*, int>)query)(dpy, &error, &evt) == 0)
                    return $"the X display {display} has no OpenGL (GLX)";
                WorkArea = ReadWorkArea(x11, dpy);
                // kept for the window's start (see TakeConnection); a look made again closes the one before
                _keptX11 = x11;
                nint before = Interlocked.Exchange(ref _keptDisplay, dpy);
                dpy = before;
                return null;
            }
            finally
            {
                if (dpy != 0) close(dpy);
            }
        }
        catch (Exception e)
        {
            return $"the display could not be checked ({e.Message})";
        }
    }

    /// <summary>The _NET_WORKAREA rectangle of the current desktop, or null.</summary>
    static unsafe DesktopRect? ReadWorkArea(nint x11, nint dpy)
    {
        try
        {
            var intern = (delegate* unmanaged<nint, byte*, int, nuint>)NativeLibrary.GetExport(x11, "XInternAtom");
            var root = (delegate* unmanaged<nint, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var get = (delegate* unmanaged<nint, nuint, nuint, nint, nint, int, nuint, nuint*, int*, nuint*, nuint*, byte**, int>)
                NativeLibrary.GetExport(x11, "XGetWindowProperty");
            var free = (delegate* unmanaged<void*, int>)NativeLibrary.GetExport(x11, "XFree");
            const nuint Cardinal = 6;   // XA_CARDINAL
            nuint win = root(dpy);

            // format 32 properties come back as C longs, one per value
            long[]? Read(string name, int count)
            {
                nuint atom;
                fixed (byte* n = System.Text.Encoding.ASCII.GetBytes(name + "\0")) atom = intern(dpy, n, 1);
                if (atom == 0) return null;
                nuint type, items, after;
                int format;
                byte* data;
                if (get(dpy, win, atom, 0, count, 0, Cardinal, &type, &format, &items, &after, &data) != 0 || data == null) return null;
                try
                {
                    if (format != 32 || items == 0) return null;
                    var values = new long[(int)Math.Min(items, (nuint)count)];
                    for (int i = 0; i < values.Length; i++) values[i] = ((nint*)data)[i];
                    return values;
                }
                finally { free(data); }
            }

            int desktop = Read("_NET_CURRENT_DESKTOP", 1) is [var d] && d is >= 0 and < 64 ? (int)d : 0;
            var area = Read("_NET_WORKAREA", 4 * (desktop + 1));
            if (area == null || area.Length < 4 * (desktop + 1)) return null;
            int at = 4 * desktop;
            var r = new DesktopRect((int)area[at], (int)area[at + 1], (int)area[at + 2], (int)area[at + 3]);
            return r.Width > 0 && r.Height > 0 ? r : null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>The part of a monitor the work area leaves usable; the whole monitor when nothing usable is known.</summary>
    public static DesktopRect UsablePart(DesktopRect monitor, DesktopRect? workArea)
    {
        if (workArea is not { } w) return monitor;
        int x0 = Math.Max(monitor.X, w.X), y0 = Math.Max(monitor.Y, w.Y);
        int x1 = Math.Min(monitor.X + monitor.Width, w.X + w.Width), y1 = Math.Min(monitor.Y + monitor.Height, w.Y + w.Height);
        // a work area that misses the monitor (or leaves a sliver) says nothing useful about it
        return x1 - x0 >= monitor.Width / 2 && y1 - y0 >= monitor.Height / 2 ? new DesktopRect(x0, y0, x1 - x0, y1 - y0) : monitor;
    }
}
