using System.Globalization;
using System.Runtime.InteropServices;

namespace Starfall.Engine;

/// <summary>
/// Crash-safe file writes. A kill or power cut at any moment leaves either the old
/// content or the new under the live name, never a mix and never an empty file:
/// the data goes to NAME.tmp first and is fsynced, then renamed over NAME (the old
/// copy kept as NAME.bak), then the folder is fsynced so the rename itself survives.
/// </summary>
public static partial class DurableFile
{
    /// <summary>
    /// Writes <paramref name="data"/> to <paramref name="path"/> durably. Returns false,
    /// after logging an error, when anything fails; the live file is then untouched.
    /// Never throws for I/O problems.
    /// </summary>
    public static bool WriteAllBytes(string path, byte[] data, DebugLog log)
    {
        if (TryWriteAllBytes(path, data, out string error)) return true;
        log.LogError($"cannot save {path}: {error}; the file on disk keeps its previous content");
        return false;
    }

    /// <summary>
    /// The same durable write, logging nothing: false with the reason when anything fails, the live
    /// file then untouched, so the caller can say what that means, once. Never throws for I/O problems.
    /// A symbolic link is written through: the file it leads to gets the new copy (its .bak beside it)
    /// and the link stays. A pipe or a device is written straight into, never renamed over, and one of this
    /// process's own descriptors (a report sent to /dev/stdout) is written through that descriptor. Without <paramref name="keepBackup"/> the old copy is simply replaced.
    /// </summary>
    public static bool TryWriteAllBytes(string path, byte[] data, out string error, bool keepBackup = true) =>
        TryWriteAllBytes(path, data, out error, out _, keepBackup, Disk.Real);

    /// <summary>
    /// The durable write on a given disk, with the reason of a failure in the player's words as well
    /// (<paramref name="reason"/>: "the disk is full"). The save counts only once every call has said yes: the new
    /// copy written, synced and closed, renamed over the old one, and the folder synced.
    /// </summary>
    internal static bool TryWriteAllBytes(string path, byte[] data, out string error, out string reason, bool keepBackup, Disk disk)
    {
        string full, tmp, folder;
        reason = "";
        try
        {
            full = Path.GetFullPath(path);
            if (OwnDescriptor(full) is int fd) return Said(TryWriteThrough(fd, data, out error), error, out reason);
            if (IsSpecial(full)) return Said(TryWriteInto(full, data, out error), error, out reason);
            full = ThroughLinks(full);
            tmp = full + ".tmp";
            folder = Path.GetDirectoryName(full) ?? ".";
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or IOException or UnauthorizedAccessException)
        {
            error = reason = e.Message;
            return false;
        }

        Disk.OpenFile? open = null;
        bool renamed = false, hadOld = false;
        try
        {
            open = disk.Create(tmp);
            disk.Write(open, data);
            disk.SyncFile(open);
            var done = open;
            open = null;
            disk.Close(done);
            hadOld = keepBackup && File.Exists(full);
            if (hadOld) disk.Replace(tmp, full, full + ".bak");
            else disk.Move(tmp, full, overwrite: !keepBackup);
            renamed = true;
            disk.SyncFolder(folder);
            error = "";
            return true;
        }
        catch (Exception e)   // a failed save must never take the game down
        {
            if (open != null) disk.Abandon(open);
            error = Directory.Exists(tmp) ? $"{tmp} is a folder, so the new copy cannot be written"
                : Directory.Exists(full) ? $"{full} is a folder, not a file" : e.Message;
            reason = Directory.Exists(tmp) || Directory.Exists(full) ? "a folder stands where the file belongs"
                : e is DiskException d ? d.Reason : DiskException.From("write", full, e).Reason;
            // the rename is not known to be on the disk: the old copy goes back under its name, so what is seen is
            // what a power cut would leave, and the next try starts from it
            if (renamed && keepBackup) Undo(disk, full, hadOld);
            else if (!renamed) TryDelete(disk, tmp);
            return false;
        }
    }

    static bool Said(bool ok, string error, out string reason)
    {
        reason = ok ? "" : error;
        return ok;
    }

    static void Undo(Disk disk, string full, bool hadOld)
    {
        try
        {
            if (hadOld) disk.Move(full + ".bak", full, overwrite: true);
            else disk.Delete(full);
        }
        catch (DiskException) { }
    }

    /// <summary>
    /// Why a write to <paramref name="path"/> would fail for want of a place to put it: its folder missing or not
    /// writable, the path a folder, or a pipe or device that cannot be written; null when it can be written, as far
    /// as can be told without writing. Creates nothing, and follows links the way a write does.
    /// </summary>
    public static string? WhyCannotWrite(string path)
    {
        try
        {
            string full = Path.GetFullPath(path);
            if (Directory.Exists(full)) return $"{full} is a folder";
            if (OwnDescriptor(full) != null) return null;
            if (IsSpecial(full)) return Blocked(full, W_OK) is string no ? $"{full} {no}" : null;
            full = ThroughLinks(full);
            string folder = Path.GetDirectoryName(full) ?? ".";
            if (!Directory.Exists(folder)) return WhyNoFolder(folder);
            return Blocked(folder, W_OK | X_OK) is string why ? $"the folder {folder} {why}" : null;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException or IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
    }

    /// <summary>Why an existing folder takes no new files ("cannot be written", "is on a read-only disk"), or null when it does or it cannot be told.</summary>
    public static string? WhyFolderTakesNothing(string folder) => Blocked(folder, W_OK | X_OK);

    /// <summary>Why a folder that is not there cannot be: a file stands in its way, or it is simply missing.</summary>
    public static string WhyNoFolder(string folder)
    {
        for (string? up = folder; up != null; up = Path.GetDirectoryName(up))
        {
            if (File.Exists(up)) return $"{up} is a file, not a folder";
            if (Directory.Exists(up)) break;
        }
        return $"the folder {folder} does not exist";
    }

    /// <summary>
    /// Makes an empty file, only if nothing of that name is there (never through a link, never over anything).
    /// False when it was there already or could not be made.
    /// </summary>
    public static bool TryCreateNew(string path)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return false;
        }
    }

    // access(2) asks with the real permissions, root's included, and says when the disk is mounted read-only.
    static string? Blocked(string path, int mode)
    {
        if (!OperatingSystem.IsLinux() || _noLibc) return null;
        try
        {
            if (Access(path, mode) == 0) return null;
            return Marshal.GetLastPInvokeError() switch
            {
                EACCES or EPERM => "cannot be written",
                EROFS => "is on a read-only disk",
                ENOENT => "does not exist",
                ENOTDIR => "is not a folder",
                _ => null,   // nothing the player can act on; the write itself will say
            };
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            _noLibc = true;
            return null;
        }
    }

    /// <summary>The file a chain of symbolic links ends at (which may not exist yet), or the path itself when it is no link.</summary>
    static string ThroughLinks(string full) =>
        new FileInfo(full).LinkTarget != null && File.ResolveLinkTarget(full, returnFinalTarget: true) is { } end ? end.FullName : full;

    // A pipe or a device has no folder entry of its own to rename over, and no disk to sync.
    static bool TryWriteInto(string path, byte[] data, out string error)
    {
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            fs.Write(data, 0, data.Length);
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// The descriptor of this process a path names (/dev/stdout, /dev/fd/N, /proc/self/fd/N), or null. Reopening
    /// such a name starts a new file at its beginning when the descriptor is a redirected file, so it would
    /// overwrite or rename away what the shell had already written there.
    /// </summary>
    internal static int? OwnDescriptor(string full)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var m = OwnDescriptorName().Match(full);
        if (!m.Success) return null;
        if (m.Groups["std"].Success) return Array.IndexOf(StandardNames, m.Groups["std"].Value);
        if (m.Groups["pid"].Success && m.Groups["pid"].Value != Environment.ProcessId.ToString(CultureInfo.InvariantCulture)) return null;
        return int.TryParse(m.Groups["fd"].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int fd) ? fd : null;
    }

    static readonly string[] StandardNames = ["stdin", "stdout", "stderr"];

    [System.Text.RegularExpressions.GeneratedRegex(@"^/(?:dev/(?<std>stdin|stdout|stderr)|(?:dev|proc/self|proc/thread-self|proc/(?<pid>[0-9]+))/fd/(?<fd>[0-9]+))$")]
    private static partial System.Text.RegularExpressions.Regex OwnDescriptorName();

    // Written where the descriptor stands, moving it on (or at its end, if it was opened to append), and left
    // open; write(2) itself, since a stream over the descriptor would write at a place of its own.
    static unsafe bool TryWriteThrough(int fd, byte[] data, out string error)
    {
        error = "";
        if (_noLibc) { error = "the system library cannot be reached"; return false; }
        try
        {
            fixed (byte* start = data)
            {
                for (nint done = 0; done < data.Length;)
                {
                    nint n = Write(fd, start + done, data.Length - done);
                    if (n > 0) { done += n; continue; }
                    int errno = Marshal.GetLastPInvokeError();
                    if (n < 0 && errno == EINTR) continue;
                    error = n < 0 ? $"descriptor {fd} cannot be written ({Marshal.GetPInvokeErrorMessage(errno)})" : $"descriptor {fd} took nothing";
                    return false;
                }
            }
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            _noLibc = true;
            error = e.Message;
            return false;
        }
    }

    /// <summary>
    /// True when the path leads, through any links, to something that is neither a file nor a folder:
    /// a pipe, a device, a socket. Linux only (statx, whose layout is the same on every architecture).
    /// </summary>
    public static unsafe bool IsSpecial(string path)
    {
        if (!OperatingSystem.IsLinux() || _noLibc) return false;
        try
        {
            byte* buffer = stackalloc byte[StatxSize];
            if (Statx(AT_FDCWD, path, 0, STATX_TYPE, buffer) != 0) return false;
            int type = *(ushort*)(buffer + StatxModeOffset) & S_IFMT;
            return type is not (S_IFREG or S_IFDIR);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            _noLibc = true;
            return false;
        }
    }

    /// <summary>
    /// Reads a whole file of at most <paramref name="maxBytes"/>. Returns false with a
    /// reason when the file is missing, unreadable or too big.
    /// </summary>
    public static bool TryReadAllBytes(string path, int maxBytes, out byte[] data, out string error) =>
        TryReadAllBytes(path, maxBytes, out data, out error, out _, Disk.Real);

    /// <summary>The same on a given disk, telling a file the game may not read (<paramref name="denied"/>) from one that is damaged.</summary>
    internal static bool TryReadAllBytes(string path, int maxBytes, out byte[] data, out string error, out bool denied, Disk disk)
    {
        data = [];
        denied = false;
        try
        {
            using var fs = disk.OpenRead(path);
            long length = fs.Length;
            if (length > maxBytes)
            {
                error = $"it is {length} bytes, more than the limit of {maxBytes}";
                return false;
            }
            var buffer = new byte[length];
            int got = 0;
            while (got < buffer.Length)
            {
                int n = fs.Read(buffer, got, buffer.Length - got);
                if (n == 0) break;
                got += n;
            }
            if (got != buffer.Length || fs.ReadByte() != -1)
            {
                error = "its size changed while it was read";
                return false;
            }
            data = buffer;
            error = "";
            return true;
        }
        catch (Exception e)
        {
            // a folder in its place reads as denied too, but it is damage: it is set aside
            denied = (e is UnauthorizedAccessException || e is DiskException { Code: Disk.EACCES or Disk.EPERM }) && !Directory.Exists(path);
            error = e is FileNotFoundException ? "it does not exist"
                : Directory.Exists(path) ? "it is a folder, not a file"
                : denied ? "the game may not read it" : e.Message;
            return false;
        }
    }

    /// <summary>
    /// Renames a damaged file (or a folder standing where the file belongs) to NAME.corrupt-&lt;UTC time&gt;
    /// so it is kept for inspection and never written over. Returns the new path, or null (with the reason)
    /// when it could be neither renamed nor copied.
    /// </summary>
    public static string? SetAside(string path, out string error)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string baseName = path + ".corrupt-" + stamp;
        error = "";
        for (int attempt = 0; attempt < 100; attempt++)
        {
            string target = attempt == 0 ? baseName : baseName + "-" + attempt.ToString(CultureInfo.InvariantCulture);
            if (File.Exists(target) || Directory.Exists(target)) continue;
            bool folder = Directory.Exists(path);
            try
            {
                if (folder) Directory.Move(path, target);
                else File.Move(path, target, overwrite: false);
                SyncFolder(Path.GetDirectoryName(Path.GetFullPath(target)) ?? ".");
                return target;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (File.Exists(target) || Directory.Exists(target)) continue;  // lost a race for the name: try the next one
                error = e.Message;
                if (folder) return null; // a folder is not copied
                // A rename can fail where a copy works (e.g. the file itself is locked down).
                try
                {
                    File.Copy(path, target, overwrite: false);
                    return target;
                }
                catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException)
                {
                    error = e.Message + "; copying failed too: " + e2.Message;
                    return null;
                }
            }
        }
        error = "no free name to move it to";
        return null;
    }

    /// <summary>fsync of a folder, so a rename inside it is on disk. Linux only; false when it failed.</summary>
    public static bool SyncFolder(string folder)
    {
        if (_noLibc) return false;
        try
        {
            Disk.Real.SyncFolder(folder);
            return true;
        }
        catch (DiskException) { return false; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            _noLibc = true;
            return false;
        }
    }

    static void TryDelete(Disk disk, string path)
    {
        try { disk.Delete(path); }
        catch (DiskException) { }
    }

    static bool _noLibc;

    const int W_OK = 2, X_OK = 1;
    const int EPERM = 1, ENOENT = 2, EINTR = 4, EACCES = 13, ENOTDIR = 20, EROFS = 30;
    const int AT_FDCWD = -100, STATX_TYPE = 1, StatxSize = 256, StatxModeOffset = 28;
    const int S_IFMT = 0xF000, S_IFREG = 0x8000, S_IFDIR = 0x4000;

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);

    [LibraryImport("libc", EntryPoint = "access", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Access(string path, int mode);

    [LibraryImport("libc", EntryPoint = "write", SetLastError = true)]
    private static unsafe partial nint Write(int fd, byte* buffer, nint count);
}
