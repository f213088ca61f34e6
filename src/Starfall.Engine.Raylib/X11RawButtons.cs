using System.Runtime.InteropServices;

namespace Starfall.Engine.Raylib;

/// <summary>
/// The left mouse button as the X server saw it, press by press, read on a display connection of our own.
/// The window library only keeps the button's state at each poll, so a press and release that both arrive
/// between two polls (a quick touchpad tap) leave no trace there; the server's raw button events still
/// carry both. Raw events are the whole desktop's: the caller keeps those made over its own window.
/// </summary>
internal sealed unsafe class X11RawButtons : IDisposable
{
    const int GenericEvent = 35, RawButtonPress = 15, RawButtonRelease = 16, AllMasterDevices = 1;
    const int QueuedAfterReading = 1;

    readonly nint _x11, _xi, _dpy;
    readonly nuint _root;
    readonly int _opcode;
    readonly delegate* unmanaged<nint, int, int> _eventsQueued;
    readonly delegate* unmanaged<nint, byte*, int> _nextEvent;
    readonly delegate* unmanaged<nint, byte*, int> _getEventData;
    readonly delegate* unmanaged<nint, byte*, void> _freeEventData;
    readonly delegate* unmanaged<nint, int> _close;
    readonly delegate* unmanaged<nint, nuint, nuint*, nuint*, int*, int*, int*, int*, uint*, int> _queryPointer;
    bool _disposed;

    X11RawButtons(nint x11, nint xi, nint dpy, int opcode, nuint root)
    {
        _x11 = x11; _xi = xi; _dpy = dpy; _opcode = opcode; _root = root;
        _eventsQueued = (delegate* unmanaged<nint, int, int>)NativeLibrary.GetExport(x11, "XEventsQueued");
        _nextEvent = (delegate* unmanaged<nint, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        _getEventData = (delegate* unmanaged<nint, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        _freeEventData = (delegate* unmanaged<nint, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        _close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        _queryPointer = (delegate* unmanaged<nint, nuint, nuint*, nuint*, int*, int*, int*, int*, uint*, int>)
            NativeLibrary.GetExport(x11, "XQueryPointer");
    }

    /// <summary>A watcher on the X display, or null where there is none (not X11, no XInput 2).</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11)) return null;
        if (!NativeLibrary.TryLoad("libXi.so.6", out nint xi)) return null;
        try
        {
            var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            var query = (delegate* unmanaged<nint, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            var root = (delegate* unmanaged<nint, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var flush = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XFlush");
            var version = (delegate* unmanaged<nint, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
            var select = (delegate* unmanaged<nint, nuint, XIEventMask*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");
            // the display probe's connection when it kept one: no second connection to make
            nint dpy = DisplayProbe.TakeConnection(out _);
            if (dpy == 0) dpy = open(0);
            if (dpy == 0) return null;
            int opcode, evt, err;
            // raw events of master devices, delivered whatever grabs are active, came with XInput 2.1
            int major = 2, minor = 2;
            fixed (byte* name = "XInputExtension\0"u8)
                if (query(dpy, name, &opcode, &evt, &err) == 0 || version(dpy, &major, &minor) != 0 || major < 2 || (major == 2 && minor < 1))
                {
                    close(dpy);
                    return null;
                }
            byte* bits = stackalloc byte[4];
            bits[0] = bits[1] = bits[2] = bits[3] = 0;
            bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            var mask = new XIEventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
            nuint rootWindow = root(dpy);
            if (select(dpy, rootWindow, &mask, 1) != 0) { close(dpy); return null; }
            flush(dpy);
            return new X11RawButtons(x11, xi, dpy, opcode, rootWindow);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
        {
            return null;
        }
    }

    /// <summary>A press or release of the left button, and where the pointer was on the desktop when it was read.</summary>
    public readonly record struct Change(bool Press, int DesktopX, int DesktopY);

    /// <summary>
    /// Appends the left button's presses and releases that arrived since the last call, in order. Raw events carry
    /// no place, so the server is asked where the pointer is as each is read: the move that came with a tap is
    /// already behind it there, while the window library may not have read that move yet. Asked of the root
    /// window, which always exists, so no X error can arise.
    /// </summary>
    public void Drain(List<Change> into)
    {
        if (_disposed) return;
        byte* ev = stackalloc byte[192];   // an XEvent is a union of 24 longs
        for (int guard = 0; guard < 256 && _eventsQueued(_dpy, QueuedAfterReading) > 0; guard++)
        {
            _nextEvent(_dpy, ev);
            // XGenericEventCookie: type at 0, extension at 32, evtype at 36, data at 48
            if (*(int*)ev != GenericEvent || *(int*)(ev + 32) != _opcode) continue;
            int type = *(int*)(ev + 36);
            if ((type != RawButtonPress && type != RawButtonRelease) || _getEventData(_dpy, ev) == 0) continue;
            try
            {
                // XIRawEvent: detail (the button) at 56
                byte* data = *(byte**)(ev + 48);
                if (data != null && *(int*)(data + 56) == 1)
                {
                    nuint root, child;
                    int rootX, rootY, x, y;
                    uint mask;
                    if (_queryPointer(_dpy, _root, &root, &child, &rootX, &rootY, &x, &y, &mask) == 0) rootX = rootY = int.MinValue;
                    into.Add(new Change(type == RawButtonPress, rootX, rootY));
                }
            }
            finally { _freeEventData(_dpy, ev); }
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _close(_dpy);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }
}
