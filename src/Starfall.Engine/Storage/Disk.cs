using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Starfall.Engine;

/// <summary>
/// The system calls a durable write is made of, one method each, so that a test can make any one of them fail the
/// way a disk does (no test can make the kernel fail an fsync). Every failure is a <see cref="DiskException"/>
/// naming the call. <see cref="Real"/> is the real disk; only <see cref="DurableFile"/> calls these.
/// </summary>
public partial class Disk
{
    public static readonly Disk Real = new();

    /// <summary>A file open for writing: a descriptor of our own on Linux, a stream elsewhere.</summary>
    public sealed class OpenFile
    {
        public readonly string Path;
        internal int Fd = -1;
        internal FileStream? Stream;
        public OpenFile(string path) => Path = path;
    }

    /// <summary>Makes the file new and empty (or empties it) for writing.</summary>
    public virtual OpenFile Create(string path)
    {
        var f = new OpenFile(path);
        if (OperatingSystem.IsLinux())
        {
            f.Fd = Retry(() => Open(path, O_WRONLY | O_CREAT | O_TRUNC | O_CLOEXEC, 0b110_110_110));
            if (f.Fd < 0) throw Failed("open", path);
            return f;
        }
        try { f.Stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw DiskException.From("open", path, e); }
        return f;
    }

    public virtual unsafe void Write(OpenFile f, ReadOnlySpan<byte> data)
    {
        if (f.Stream != null)
        {
            try { f.Stream.Write(data); f.Stream.Flush(flushToDisk: false); }
            catch (IOException e) { throw DiskException.From("write", f.Path, e); }
            return;
        }
        fixed (byte* start = data)
        {
            for (int done = 0; done < data.Length;)
            {
                nint n = WriteFd(f.Fd, start + done, data.Length - done);
                if (n > 0) { done += (int)n; continue; }
                int errno = Marshal.GetLastPInvokeError();
                if (n < 0 && errno == EINTR) continue;
                throw new DiskException("write", f.Path, n < 0 ? errno : ENOSPC);   // a file that takes nothing has no room
            }
        }
    }

    /// <summary>The file's bytes on the disk itself, checked: the runtime's own flush says nothing when this fails.</summary>
    public virtual void SyncFile(OpenFile f)
    {
        if (f.Stream != null)
        {
            if (OperatingSystem.IsWindows())
            {
                if (!FlushFileBuffers(f.Stream.SafeFileHandle)) throw new DiskException("FlushFileBuffers", f.Path, Marshal.GetLastPInvokeError());
            }
            else Sync((int)f.Stream.SafeFileHandle.DangerousGetHandle(), f.Path);
            return;
        }
        Sync(f.Fd, f.Path);
    }

    // a file system that cannot sync at all (EINVAL) keeps the bytes as well as it can: that is no failure of ours
    static void Sync(int fd, string path)
    {
        if (Retry(() => Fsync(fd)) == 0) return;
        int errno = Marshal.GetLastPInvokeError();
        if (errno != EINVAL) throw new DiskException("fsync", path, errno);
    }

    /// <summary>Closes the file, checked: some file systems report a failed write only here.</summary>
    public virtual void Close(OpenFile f)
    {
        if (f.Stream != null)
        {
            var s = f.Stream;
            f.Stream = null;
            try { s.Dispose(); }
            catch (IOException e) { throw DiskException.From("close", f.Path, e); }
            return;
        }
        int fd = f.Fd;
        f.Fd = -1;
        // never retried: Linux has let go of the descriptor whatever close says
        if (fd >= 0 && CloseFd(fd) != 0) throw Failed("close", f.Path);
    }

    /// <summary>Closes a file whose write has failed already, saying nothing more.</summary>
    public virtual void Abandon(OpenFile f)
    {
        try { Close(f); }
        catch (DiskException) { }
    }

    /// <summary>Renames from over to, the old file at to kept as backup.</summary>
    public virtual void Replace(string from, string to, string backup)
    {
        try { File.Replace(from, to, backup, ignoreMetadataErrors: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw DiskException.From("rename", to, e); }
    }

    public virtual void Move(string from, string to, bool overwrite)
    {
        try { File.Move(from, to, overwrite); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw DiskException.From("rename", to, e); }
    }

    public virtual void Delete(string path)
    {
        try { if (File.Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw DiskException.From("unlink", path, e); }
    }

    /// <summary>
    /// The folder's entries on the disk, so a rename in it survives a power cut. Windows has no such call and needs
    /// none, so there it is no failure to make none.
    /// </summary>
    public virtual void SyncFolder(string folder)
    {
        if (!OperatingSystem.IsLinux()) return;
        int fd = Retry(() => Open(folder, O_RDONLY | O_DIRECTORY() | O_CLOEXEC, 0));
        if (fd < 0) throw Failed("open", folder);
        try { Sync(fd, folder); }
        finally { CloseFd(fd); }
    }

    public virtual Stream OpenRead(string path) => new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);

    static DiskException Failed(string call, string path) => new(call, path, Marshal.GetLastPInvokeError());

    static int Retry(Func<int> call)
    {
        int r;
        while ((r = call()) < 0 && Marshal.GetLastPInvokeError() == EINTR) { }
        return r;
    }

    internal const int EPERM = 1, ENOENT = 2, EINTR = 4, EIO = 5, EACCES = 13, EISDIR = 21, EINVAL = 22, ENOSPC = 28, EROFS = 30, EDQUOT = 122;
    const int O_RDONLY = 0, O_WRONLY = 1, O_CREAT = 0x40, O_TRUNC = 0x200, O_CLOEXEC = 0x80000;

    // O_DIRECTORY differs between Linux architectures
    static int O_DIRECTORY() => RuntimeInformation.ProcessArchitecture is Architecture.Arm or Architecture.Arm64 ? 0x4000 : 0x10000;

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint WriteFd(int fd, byte* buffer, nint count);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int CloseFd(int fd);

    [LibraryImport("kernel32.dll", SetLastError = true)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool FlushFileBuffers(SafeFileHandle handle);
}

/// <summary>A system call of a save that failed: which call, on what, and why, in the system's words and the player's.</summary>
public sealed class DiskException : IOException
{
    /// <summary>"fsync", "write", "rename", ...</summary>
    public string Call { get; }
    /// <summary>The system's error number (errno; a Windows error code on Windows), 0 when not known.</summary>
    public int Code { get; }
    /// <summary>What the player is told: "the disk is full".</summary>
    public string Reason { get; }

    public DiskException(string call, string path, int code) : this(call, path, code, SystemWords(code)) { }

    DiskException(string call, string path, int code, string words) : base($"{call} {path}: {words}")
    {
        Call = call;
        Code = code;
        Reason = ReasonFor(code, words);
    }

    /// <summary>The same for a failure the runtime reported as an exception of its own.</summary>
    public static DiskException From(string call, string path, Exception e)
    {
        int code = e is UnauthorizedAccessException ? (OperatingSystem.IsWindows() ? 5 : Disk.EACCES)
            : !OperatingSystem.IsWindows() && e.HResult is > 0 and < 4096 ? e.HResult : 0;
        return new DiskException(call, path, code, e.Message.TrimEnd('.'));
    }

    static string SystemWords(int code) => code == 0 ? "failed" : Marshal.GetPInvokeErrorMessage(code);

    /// <summary>A short reason a player can act on, from the error number.</summary>
    public static string ReasonFor(int code, string words)
    {
        if (OperatingSystem.IsWindows())
            return code switch
            {
                39 or 112 => "the disk is full",
                5 => "the game may not write there",
                19 => "the disk is read-only",
                _ => Lower(words),
            };
        return code switch
        {
            Disk.ENOSPC => "the disk is full",
            Disk.EDQUOT => "the disk quota is used up",
            Disk.EIO => "the disk reported an error",
            Disk.EROFS => "the disk is read-only",
            Disk.EACCES or Disk.EPERM => "the game may not write there",
            Disk.ENOENT => "the data folder is gone",
            Disk.EISDIR => "a folder stands where the file belongs",
            _ => Lower(words),
        };
    }

    static string Lower(string words) => words.Length > 1 && char.IsUpper(words[0]) && !char.IsUpper(words[1]) ? char.ToLowerInvariant(words[0]) + words[1..] : words;
}
