using System.Runtime.InteropServices;

namespace Starfall.Engine.Raylib;

/// <summary>
/// Brings this process's window to the front when a second copy asks for it: shown again if minimised, raised
/// and focused, the way a click on it in the taskbar would. It runs on any thread, on an X connection of its own,
/// because the game's own thread can sit in a frame swap while its window is minimised. It speaks XCB, where a
/// window that goes away mid-search is a failed reply and not an error that ends the process. On Windows it asks
/// the system for the same, without waiting on the window's thread.
/// </summary>
public static unsafe partial class WindowFront
{
    const uint Cardinal = 6, AtomType = 4;            // XA_CARDINAL, XA_ATOM
    const byte ClientMessage = 33;
    const uint SubstructureNotify = 1 << 19, SubstructureRedirect = 1 << 20;
    const ushort StackMode = 64;
    const uint Above = 0, RevertToParent = 2, FromPager = 2;

    static uint _window;   // found once; the window lives as long as the process

    static nint _ownWindow;   // Windows: the game's window, told when it opens

    /// <summary>The game's window on Windows, which the system knows by this handle.</summary>
    public static void Own(nint window) => _ownWindow = window;

    /// <summary>
    /// Called by the copy that is refused, before it asks: Windows lets only the program the player is using bring
    /// a window forward, so that copy hands its permission on to the one that runs.
    /// </summary>
    public static void LetTheRunningCopyForward()
    {
        if (!OperatingSystem.IsWindows()) return;
        try { AllowSetForegroundWindow(AnyProcess); }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
    }

    /// <summary>Does nothing when there is no X display or no window of this process on it.</summary>
    public static void Raise()
    {
        if (OperatingSystem.IsWindows())
        {
            RaiseOnWindows();
            return;
        }
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        if (!NativeLibrary.TryLoad("libxcb.so.1", out nint lib)) return;
        try
        {
            using var x = new Xcb(lib);
            if (!x.Connected) return;
            uint root = x.Root;
            if (_window == 0 || x.Property(_window, x.Atom("_NET_WM_PID"), Cardinal) is not [var p] || p != (uint)Environment.ProcessId)
                _window = Find(x, root, x.Atom("_NET_WM_PID"), depth: 3);
            if (_window == 0) return;

            uint active = x.Atom("_NET_ACTIVE_WINDOW");
            if (active != 0 && x.Property(root, x.Atom("_NET_SUPPORTED"), AtomType) is { } supported && supported.Contains(active))
            {
                // the window manager shows, raises and focuses it; asked as a taskbar asks, since the player did ask
                byte* ev = stackalloc byte[32];
                new Span<byte>(ev, 32).Clear();
                ev[0] = ClientMessage;
                ev[1] = 32;
                *(uint*)(ev + 4) = _window;
                *(uint*)(ev + 8) = active;
                *(uint*)(ev + 12) = FromPager;
                x.SendEvent(root, SubstructureNotify | SubstructureRedirect, ev);
            }
            else
            {
                // no window manager to ask: do it ourselves
                x.Map(_window);
                x.StackAbove(_window);
                x.Focus(_window);
            }
            // a request the server has not read when the connection closes can be dropped: wait for it to be read
            x.Sync();
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
    }

    static void RaiseOnWindows()
    {
        nint w = _ownWindow;
        if (w == 0) return;
        try
        {
            // the asynchronous kind: the game's thread may be busy, and nothing here waits for it
            ShowWindowAsync(w, IsIconic(w) ? Restore : Show);
            SetForegroundWindow(w);
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { }
    }

    const int Show = 5, Restore = 9;              // SW_SHOW, SW_RESTORE
    const uint AnyProcess = unchecked((uint)-1);  // ASFW_ANY

    [LibraryImport("user32")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool ShowWindowAsync(nint window, int command);

    [LibraryImport("user32")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool IsIconic(nint window);

    [LibraryImport("user32")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetForegroundWindow(nint window);

    [LibraryImport("user32")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AllowSetForegroundWindow(uint processId);

    /// <summary>The window carrying this process's id, searched from the top down (a window manager wraps it in frames).</summary>
    static uint Find(Xcb x, uint parent, uint pidAtom, int depth)
    {
        if (pidAtom == 0 || depth == 0) return 0;
        uint[] children = x.Children(parent);
        foreach (uint w in children)
            if (x.Property(w, pidAtom, Cardinal) is [var pid] && pid == (uint)Environment.ProcessId) return w;
        foreach (uint w in children)
            if (Find(x, w, pidAtom, depth - 1) is var found and not 0) return found;
        return 0;
    }

    /// <summary>The few XCB calls needed, looked up once per use.</summary>
    sealed class Xcb : IDisposable
    {
        readonly nint _c;
        readonly delegate* unmanaged<nint, void> _disconnect;
        readonly delegate* unmanaged<nint, byte, ushort, byte*, uint> _internAtom;
        readonly delegate* unmanaged<nint, uint, nint*, byte*> _internAtomReply;
        readonly delegate* unmanaged<nint, uint, uint> _queryTree;
        readonly delegate* unmanaged<nint, uint, nint*, byte*> _queryTreeReply;
        readonly delegate* unmanaged<nint, byte, uint, uint, uint, uint, uint, uint> _getProperty;
        readonly delegate* unmanaged<nint, uint, nint*, byte*> _getPropertyReply;
        readonly delegate* unmanaged<nint, byte, uint, uint, byte*, uint> _sendEvent;
        readonly delegate* unmanaged<nint, uint, uint> _map;
        readonly delegate* unmanaged<nint, uint, ushort, uint*, uint> _configure;
        readonly delegate* unmanaged<nint, byte, uint, uint, uint> _setFocus;
        readonly delegate* unmanaged<nint, uint> _getFocus;
        readonly delegate* unmanaged<nint, uint, nint*, byte*> _getFocusReply;
        readonly delegate* unmanaged<void*, void> _free;

        public Xcb(nint lib)
        {
            nint Get(string name) => NativeLibrary.GetExport(lib, name);
            var connect = Get("xcb_connect");
            var hasError = (delegate* unmanaged<nint, int>)Get("xcb_connection_has_error");
            _disconnect = (delegate* unmanaged<nint, void>)Get("xcb_disconnect");
            _internAtom = (delegate* unmanaged<nint, byte, ushort, byte*, uint>)Get("xcb_intern_atom");
            _internAtomReply = (delegate* unmanaged<nint, uint, nint*, byte*>)Get("xcb_intern_atom_reply");
            _queryTree = (delegate* unmanaged<nint, uint, uint>)Get("xcb_query_tree");
            _queryTreeReply = (delegate* unmanaged<nint, uint, nint*, byte*>)Get("xcb_query_tree_reply");
            _getProperty = (delegate* unmanaged<nint, byte, uint, uint, uint, uint, uint, uint>)Get("xcb_get_property");
            _getPropertyReply = (delegate* unmanaged<nint, uint, nint*, byte*>)Get("xcb_get_property_reply");
            _sendEvent = (delegate* unmanaged<nint, byte, uint, uint, byte*, uint>)Get("xcb_send_event");
            _map = (delegate* unmanaged<nint, uint, uint>)Get("xcb_map_window");
            _configure = (delegate* unmanaged<nint, uint, ushort, uint*, uint>)Get("xcb_configure_window");
            _setFocus = (delegate* unmanaged<nint, byte, uint, uint, uint>)Get("xcb_set_input_focus");
            _getFocus = (delegate* unmanaged<nint, uint>)Get("xcb_get_input_focus");
            _getFocusReply = (delegate* unmanaged<nint, uint, nint*, byte*>)Get("xcb_get_input_focus_reply");
            var getSetup = (delegate* unmanaged<nint, nint>)Get("xcb_get_setup");
            var roots = (delegate* unmanaged<nint, ScreenIterator>)Get("xcb_setup_roots_iterator");
            var next = (delegate* unmanaged<ScreenIterator*, void>)Get("xcb_screen_next");
            _free = (delegate* unmanaged<void*, void>)NativeLibrary.GetExport(NativeLibrary.Load("libc.so.6"), "free");

            int screen;
            _c = ((delegate* unmanaged<byte*, int*, nint>)connect)(null, &screen);
            if (_c == 0 || hasError(_c) != 0) return;
            var it = roots(getSetup(_c));
            for (int i = 0; i < screen && it.Rem > 0; i++) next(&it);
            if (it.Data != 0) Root = *(uint*)it.Data;   // xcb_screen_t starts with its root window
            Connected = Root != 0;
        }

        public bool Connected { get; }
        public uint Root { get; }

        public uint Atom(string name)
        {
            byte[] bytes = System.Text.Encoding.ASCII.GetBytes(name);
            uint cookie;
            fixed (byte* n = bytes) cookie = _internAtom(_c, 1, (ushort)bytes.Length, n);
            byte* reply = _internAtomReply(_c, cookie, null);
            if (reply == null) return 0;
            uint atom = *(uint*)(reply + 8);
            _free(reply);
            return atom;
        }

        public uint[] Children(uint window)
        {
            byte* reply = _queryTreeReply(_c, _queryTree(_c, window), null);
            if (reply == null) return [];
            // root, parent, then the count at 16; the children follow the 32-byte header
            var children = new ReadOnlySpan<uint>(reply + 32, *(ushort*)(reply + 16)).ToArray();
            _free(reply);
            return children;
        }

        /// <summary>A property of 32-bit values, or null when the window or the property is not there.</summary>
        public uint[]? Property(uint window, uint property, uint type)
        {
            if (property == 0) return null;
            byte* reply = _getPropertyReply(_c, _getProperty(_c, 0, window, property, type, 0, 1024), null);
            if (reply == null) return null;
            try
            {
                // format at 1, the count of values at 16, the values after the 32-byte header
                if (reply[1] != 32) return null;
                return new ReadOnlySpan<uint>(reply + 32, (int)*(uint*)(reply + 16)).ToArray();
            }
            finally { _free(reply); }
        }

        public void SendEvent(uint to, uint mask, byte* ev) => _sendEvent(_c, 0, to, mask, ev);
        public void Map(uint window) => _map(_c, window);
        public void StackAbove(uint window) { uint above = Above; _configure(_c, window, StackMode, &above); }
        public void Focus(uint window) => _setFocus(_c, (byte)RevertToParent, window, 0);
        public void Sync()
        {
            byte* reply = _getFocusReply(_c, _getFocus(_c), null);
            if (reply != null) _free(reply);
        }

        public void Dispose()
        {
            if (_c != 0) _disconnect(_c);   // also for a connection that failed, as XCB asks
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    struct ScreenIterator
    {
        public nint Data;
        public int Rem;
        public int Index;
    }
}
