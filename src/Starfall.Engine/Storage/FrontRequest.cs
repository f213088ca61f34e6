using System.Diagnostics;

namespace Starfall.Engine;

/// <summary>
/// A copy refused because another one runs on the same data folder asks that one to show its window: it makes
/// an empty request file beside the lock, and the running copy looks for it about once a second, off the game's
/// thread, and removes it. A look is one stat; nothing runs between looks and the frames pay nothing. A request
/// nobody takes is taken back by its sender, and the holder of the lock clears what is left when it takes the
/// lock and when it lets go.
/// </summary>
public sealed class FrontRequest : IDisposable
{
    public const string FileName = "starfall.raise";
    public static readonly TimeSpan Interval = TimeSpan.FromSeconds(1);

    readonly string _path;
    readonly object _gate = new();
    Timer? _timer;
    Action? _comeForward;

    /// <summary>For the copy holding the lock on <paramref name="folder"/>: any request left from before it is dropped.</summary>
    public FrontRequest(string folder)
    {
        _path = Path.Combine(folder, FileName);
        Remove(_path);
    }

    /// <summary>True, once per request, when one has come (and is now removed).</summary>
    public bool Take()
    {
        if (!Exists(_path)) return false;
        Remove(_path);
        return true;
    }

    /// <summary>
    /// Looks every <paramref name="interval"/> (default <see cref="Interval"/>) and calls <paramref name="comeForward"/>
    /// on a worker thread for each request. Whatever it throws is dropped: a request is never worth the game.
    /// </summary>
    public void Watch(Action comeForward, TimeSpan? interval = null)
    {
        lock (_gate)
        {
            _comeForward = comeForward;
            var every = interval ?? Interval;
            _timer ??= new Timer(_ => Look(), null, every, every);
        }
    }

    void Look()
    {
        // a look that runs long is not overlapped by the next
        if (!Monitor.TryEnter(_gate)) return;
        try
        {
            if (_timer != null && Take()) _comeForward?.Invoke();
        }
        catch (Exception) { }
        finally { Monitor.Exit(_gate); }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _timer?.Dispose();
            _timer = null;
        }
        Remove(_path);
    }

    /// <summary>
    /// Asks the copy holding <paramref name="folder"/> to come to the front, and waits up to <paramref name="wait"/>
    /// for it to take the request. True when it did; otherwise the request is taken back, so nothing stays behind.
    /// </summary>
    public static bool Send(string folder, TimeSpan wait)
    {
        string path = Path.Combine(folder, FileName);
        // already there: another refused copy has asked, and waits for the answer itself
        if (!DurableFile.TryCreateNew(path)) return false;
        long until = Stopwatch.GetTimestamp() + (long)(wait.TotalSeconds * Stopwatch.Frequency);
        while (Exists(path))
        {
            if (Stopwatch.GetTimestamp() >= until)
            {
                Remove(path);
                return false;
            }
            Thread.Sleep(50);
        }
        return true;
    }

    // a link standing in the request's place counts too, and is what gets removed (never what it leads to)
    static bool Exists(string path) => File.Exists(path) || new FileInfo(path).LinkTarget != null;

    static void Remove(string path)
    {
        try { if (Exists(path)) File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
