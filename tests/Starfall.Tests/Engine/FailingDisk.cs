using Starfall.Engine;

namespace Starfall.Tests.Engine;

/// <summary>
/// The real disk, except that one of its calls fails with the given error number while <see cref="Failing"/> is set,
/// as a full, broken or read-only disk does. "fsync" is the file's sync and "fsync folder" the folder's; "read NAME"
/// is a file of that name the game may not read.
/// </summary>
public sealed class FailingDisk(string call, int errno) : Disk
{
    public bool Failing = true;
    public int Failures;
    /// <summary>How many writes were begun: one a commit.</summary>
    public int Writes;


    void Maybe(string name, string path)
    {
        if (!Failing || name != call) return;
        Failures++;
        throw new DiskException(name == "fsync folder" ? "fsync" : name, path, errno);
    }

    public override OpenFile Create(string path) { Writes++; Maybe("open", path); return base.Create(path); }
    public override void Write(OpenFile f, ReadOnlySpan<byte> data) { Maybe("write", f.Path); base.Write(f, data); }
    public override void SyncFile(OpenFile f) { Maybe("fsync", f.Path); base.SyncFile(f); }
    public override void Close(OpenFile f)
    {
        base.Close(f);   // the descriptor is let go whatever close says
        Maybe("close", f.Path);
    }
    public override void Replace(string from, string to, string backup) { Maybe("rename", to); base.Replace(from, to, backup); }
    public override void Move(string from, string to, bool overwrite) { Maybe("rename", to); base.Move(from, to, overwrite); }
    public override void SyncFolder(string folder) { Maybe("fsync folder", folder); base.SyncFolder(folder); }
    public override Stream OpenRead(string path)
    {
        if (Failing && call == "read " + Path.GetFileName(path))
            throw new UnauthorizedAccessException($"Access to the path '{path}' is denied.");
        return base.OpenRead(path);
    }
}
