using System.Runtime.InteropServices;

namespace Starfall.Engine.Raylib;

/// <summary>
/// Whether a window can open at all. raylib 5.5 crashes the process inside InitWindow when its window
/// system fails to start, so on Linux the X display and its OpenGL are tried here first, where a
/// failure is only an answer.
/// </summary>
public static class DisplayProbe
{
    /// <returns>null when a window should open, else why not</returns>
    public static unsafe string? WhyNoWindow()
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
                return null;
            }
            finally
            {
                close(dpy);
            }
        }
        catch (Exception e)
        {
            return $"the display could not be checked ({e.Message})";
        }
    }
}
