using System.Runtime.InteropServices;

namespace Starfall;

/// <summary>
/// The Windows build is a windowed program, so Explorer opens no console with it. Started from a console, it
/// writes there all the same: it attaches to the console of the program that started it, for each standard
/// stream that is not already going to a file or a pipe.
/// </summary>
internal static class WindowsConsole
{
    /// <summary>True when the standard error stream reaches somebody: a console, a file or a pipe. Always true off Windows.</summary>
    public static bool ErrorIsSeen { get; private set; } = true;

    /// <summary>Call first thing, before anything touches <see cref="Console"/>.</summary>
    public static void Attach()
    {
        if (!OperatingSystem.IsWindows()) return;
        try
        {
            bool outGiven = Given(StdOutput), errGiven = Given(StdError);
            if (outGiven && errGiven) return;
            if (!AttachConsole(AttachParentProcess))
            {
                ErrorIsSeen = errGiven;
                return;
            }
            if (!outGiven) Reopen(StdOutput);
            if (!errGiven) Reopen(StdError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
    }

    /// <summary>A stream the starter handed over on purpose: a file or a pipe (a console handle may be one this process was never attached to).</summary>
    static bool Given(int which)
    {
        nint h = GetStdHandle(which);
        if (h == 0 || h == -1) return false;
        uint type = GetFileType(h);
        return type is FileTypeDisk or FileTypePipe;
    }

    static void Reopen(int which)
    {
        nint h = CreateFileW("CONOUT$", GenericRead | GenericWrite, FileShareRead | FileShareWrite, 0, OpenExisting, 0, 0);
        if (h != -1) SetStdHandle(which, h);
    }

    const int StdOutput = -11, StdError = -12;
    const uint AttachParentProcess = unchecked((uint)-1);
    const uint FileTypeDisk = 1, FileTypePipe = 3;
    const uint GenericRead = 0x80000000, GenericWrite = 0x40000000, FileShareRead = 1, FileShareWrite = 2, OpenExisting = 3;

    [DllImport("kernel32", SetLastError = true)]
    static extern bool AttachConsole(uint processId);

    [DllImport("kernel32")]
    static extern nint GetStdHandle(int which);

    [DllImport("kernel32")]
    static extern bool SetStdHandle(int which, nint handle);

    [DllImport("kernel32")]
    static extern uint GetFileType(nint handle);

    [DllImport("kernel32", CharSet = CharSet.Unicode, SetLastError = true)]
    static extern nint CreateFileW(string name, uint access, uint share, nint security, uint disposition, uint flags, nint template);
}
