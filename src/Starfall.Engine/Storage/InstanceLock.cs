using System.Runtime.InteropServices;

namespace Starfall.Engine;

/// <summary>
/// Keeps a second copy of the game off the same data folder, so two copies never write over
/// each other's progress. The lock is an open handle on "starfall.lock", and on Linux on the folder
/// itself, so deleting the file under a running copy lets no second one in; the OS drops both when
/// the process ends, however it ends, so a crash leaves no stale lock.
/// </summary>
public sealed partial class InstanceLock : IDisposable
{
    public const string FileName = "starfall.lock";

    FileStream? _stream;
    int _folder;                  // the folder's descriptor, held locked; -1 when none
    readonly (ulong dev, ulong ino)? _identity;

    /// <summary>Full path of the lock file.</summary>
    public string FilePath { get; }

    InstanceLock(FileStream stream, string path, int folder)
    {
        _stream = stream;
        FilePath = path;
        _folder = folder;
        _identity = Identity(stream);
    }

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
        // the folder first: a copy turned away by it never makes a lock file of its own for the running one to find
        int folderFd = LockFolder(full);
        if (folderFd == Busy)
        {
            message = taken;
            busy = true;
            return null;
        }
        FileStream fs;
        try
        {
            // On Unix .NET takes flock(LOCK_EX) for FileShare.None.
            fs = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsLockConflict(e))
        {
            Release(folderFd);
            message = taken;
            busy = true;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Release(folderFd);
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
            Release(folderFd);
            message = taken;
            busy = true;
            return null;
        }
        message = "";
        return new InstanceLock(fs, path, folderFd);
    }

    /// <summary>
    /// Why a save must not be made now: the lock file is another one than this copy holds, so another copy may be
    /// writing the folder. Null while the lock holds (a lock file deleted and not replaced included: the folder is
    /// still held).
    /// </summary>
    public string? WhyLost()
    {
        if (_identity is not { } mine || PathIdentity(FilePath) is not { } now || now == mine) return null;
        return $"its lock file {FilePath} was replaced while the game ran, so another copy may be using the folder; this copy saves nothing more";
    }

    /// <summary>Releases the lock. The file stays: deleting it would let two later copies lock two different files.</summary>
    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
        Release(_folder);
        _folder = -1;
    }

    const int Busy = -2;

    // The folder's own lock, or -1 where there is none to take (not Linux, a file system without it), or Busy.
    static int LockFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return -1;
        try
        {
            int fd = OpenFolder(folder, O_RDONLY | O_CLOEXEC | (RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x4000 : 0x10000));
            if (fd < 0) return -1;
            if (Flock(fd, LOCK_EX | LOCK_NB) == 0) return fd;
            bool busy = Marshal.GetLastPInvokeError() == EWOULDBLOCK;
            CloseFd(fd);
            return busy ? Busy : -1;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            return -1;
        }
    }

    static void Release(int fd)
    {
        if (fd >= 0) CloseFd(fd);
    }

    static unsafe (ulong, ulong)? Identity(FileStream fs)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try { return Stat((int)fs.SafeFileHandle.DangerousGetHandle(), "", AT_EMPTY_PATH); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException) { return null; }
    }

    static (ulong, ulong)? PathIdentity(string path)
    {
        try { return Stat(AT_FDCWD, path, 0); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException) { return null; }
    }

    // the device and inode number, which name one file whatever its name
    static unsafe (ulong, ulong)? Stat(int dirfd, string path, int flags)
    {
        byte* buffer = stackalloc byte[256];
        if (Statx(dirfd, path, flags, STATX_INO, buffer) != 0) return null;
        ulong ino = *(ulong*)(buffer + 32);
        ulong dev = ((ulong)*(uint*)(buffer + 136) << 32) | *(uint*)(buffer + 140);
        return (dev, ino);
    }

    // EWOULDBLOCK (Linux, macOS), or a sharing/lock violation on Windows.
    static bool IsLockConflict(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    const int LOCK_EX = 2, LOCK_NB = 4, EWOULDBLOCK = 11;
    const int O_RDONLY = 0, O_CLOEXEC = 0x80000, AT_FDCWD = -100, AT_EMPTY_PATH = 0x1000;
    const uint STATX_INO = 0x100;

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

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int OpenFolder(string path, int flags);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int CloseFd(int fd);

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);
}
