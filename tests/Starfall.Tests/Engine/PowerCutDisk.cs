using Starfall.Engine;

namespace Starfall.Tests.Engine;

/// <summary>
/// The real disk, watched the way a power cut sees it: only what was synced survives. A file's bytes survive once the
/// file is synced, a folder's names once the folder is; so a cut leaves the names the folder had at its last sync,
/// each with the bytes its file had at its last sync (none, for a file never synced). After every call the disk notes
/// what a cut at that moment would leave (<see cref="Cuts"/>), for a restart to read.
/// </summary>
public sealed class PowerCutDisk : Disk
{
    readonly Dictionary<string, int> _names = new(), _syncedNames = new();   // a name in the folder: the file it names
    readonly Dictionary<int, byte[]> _synced = new();                        // a file: its bytes at its last sync
    readonly Dictionary<OpenFile, (int file, MemoryStream written)> _open = new();
    int _files, _syncs;

    /// <summary>What a cut after each call would leave: file name and bytes.</summary>
    public readonly List<Dictionary<string, byte[]>> Cuts = new();

    /// <summary>The file sync to fail (counting from 1), as a failing disk does; 0 for none.</summary>
    public int FailingSync;

    /// <summary>Fail it as the runtime's own flush does: returning as if all went well.</summary>
    public bool Lies;

    /// <summary>The files already in the folder count as synced.</summary>
    public PowerCutDisk(string folder)
    {
        foreach (string path in Directory.GetFiles(folder))
        {
            int file = ++_files;
            _names[Path.GetFileName(path)] = _syncedNames[Path.GetFileName(path)] = file;
            _synced[file] = File.ReadAllBytes(path);
        }
        Note();
    }

    void Note() => Cuts.Add(_syncedNames.ToDictionary(n => n.Key, n => _synced.GetValueOrDefault(n.Value, [])));

    public override OpenFile Create(string path)
    {
        var f = base.Create(path);
        string name = Path.GetFileName(path);
        // emptied in place: what it held may be gone too
        if (_names.TryGetValue(name, out int file)) _synced[file] = [];
        else _names[name] = file = ++_files;
        _open[f] = (file, new MemoryStream());
        Note();
        return f;
    }

    public override void Write(OpenFile f, ReadOnlySpan<byte> data)
    {
        base.Write(f, data);
        _open[f].written.Write(data);
        Note();
    }

    public override void SyncFile(OpenFile f)
    {
        if (++_syncs == FailingSync)
        {
            Note();
            if (Lies) return;
            throw new DiskException("fsync", f.Path, EIO);
        }
        base.SyncFile(f);
        var (file, written) = _open[f];
        _synced[file] = written.ToArray();
        Note();
    }

    public override void Close(OpenFile f)
    {
        _open.Remove(f);
        base.Close(f);
        Note();
    }

    public override void Abandon(OpenFile f)
    {
        _open.Remove(f);
        base.Abandon(f);
        Note();
    }

    public override void Replace(string from, string to, string backup)
    {
        base.Replace(from, to, backup);
        string name = Path.GetFileName(to);
        if (_names.TryGetValue(name, out int old)) _names[Path.GetFileName(backup)] = old;
        Rename(from, to);
    }

    public override void Move(string from, string to, bool overwrite)
    {
        base.Move(from, to, overwrite);
        Rename(from, to);
    }

    void Rename(string from, string to)
    {
        _names[Path.GetFileName(to)] = _names[Path.GetFileName(from)];
        _names.Remove(Path.GetFileName(from));
        Note();
    }

    public override void Delete(string path)
    {
        base.Delete(path);
        _names.Remove(Path.GetFileName(path));
        Note();
    }

    public override void SyncFolder(string folder)
    {
        base.SyncFolder(folder);
        _syncedNames.Clear();
        foreach (var (name, file) in _names) _syncedNames[name] = file;
        Note();
    }
}
