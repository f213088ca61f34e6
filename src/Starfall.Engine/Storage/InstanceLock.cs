using System.Runtime.InteropServices;

namespace Starfall.Engine;

/// <summary>
/// Keeps a second copy of the game off the same data folder, so two copies never write over
/// each other's progress. The lock is an open handle on "starfall.lock"; the OS drops it when
/// the process ends, however it ends, so a crash leaves no stale lock.
/// </summary>
public sealed partial class InstanceLock : IDisposable
{
    public const string FileName = "starfall.lock";

    FileStream? _stream;

    /// <summary>Full path of the lock file.</summary>
    public string FilePath { get; }

    InstanceLock(FileStream stream, string path) { _stream = stream; FilePath = path; }

    /// <summary>
    /// Takes the lock on <paramref name="folder"/> (which must exist). Returns null, with a message for
    /// the player, when another holder has it (in this process or another) or the lock file cannot be opened;
    /// only the first is advised to close the other copy.
    /// </summary>
    public static InstanceLock? TryAcquire(string folder, out string message) => TryAcquire(folder, out message, out _);

    /// <summary>The same, telling a running copy (<paramref name="busy"/>) apart from a folder that cannot be locked.</summary>
    public static InstanceLock? TryAcquire(string folder, out string message, out bool busy)
    {
        busy = false;
        string full;
        try { full = Path.GetFullPath(folder); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            message = $"the data folder \"{folder}\" is not a usable path: {e.Message}";
            return null;
        }
        string path = Path.Combine(full, FileName);
        string taken = $"another copy of Starfall is running with data folder {full}; close it first, or give this one another --data-dir";
        FileStream fs;
        try
        {
            // On Unix .NET takes flock(LOCK_EX) for FileShare.None.
            fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsLockConflict(e))
        {
            message = taken;
            busy = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // not a running copy: say what is wrong with the folder, not "close it first"
            message = Directory.Exists(path) ? DataFolder.Refusal(full, $"cannot be used: its lock file {path} is a folder, not a file")
                : e is DirectoryNotFoundException && !Directory.Exists(full) ? DataFolder.Refusal(full, "does not exist")
                : DataFolder.Refusal(full, e);
            return null;
        }

        // .NET skips its lock when DOTNET_SYSTEM_IO_DISABLEFILELOCKING is set, so take it here too.
        // On the same descriptor a second LOCK_EX is a no-op, so this never fights .NET's own lock.
        if (OperatingSystem.IsLinux() && !TryFlock(fs))
        {
            fs.Dispose();
            message = taken;
            busy = true;
            return null;
        }
        message = "";
        return new InstanceLock(fs, path);
    }

    /// <summary>Releases the lock. The file stays: deleting it would let two later copies lock two different files.</summary>
    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }

    // EWOULDBLOCK (Linux, macOS), or a sharing/lock violation on Windows.
    static bool IsLockConflict(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    const int LOCK_EX = 2, LOCK_NB = 4, EWOULDBLOCK = 11;

    // False only when someone else holds the lock; other failures (no libc, a file system
    // without locks) leave us with whatever .NET did.
    static bool TryFlock(FileStream fs)
    {
        try
        {
            int fd = (int)fs.SafeFileHandle.DangerousGetHandle();
            if (Flock(fd, LOCK_EX | LOCK_NB) == 0) return true;
            return Marshal.GetLastPInvokeError() != EWOULDBLOCK;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            return true;
        }
    }

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(int fd, int operation);
}
