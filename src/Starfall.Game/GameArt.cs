using Starfall.Art;
using Starfall.Engine;

namespace Starfall.Game;

/// <summary>
/// The game's pictures and sounds, once per run. The pictures are laid out at once and made only when a
/// window will show them: a run without one gets the very same sprites (every size and place the same) with
/// no pixels, and silent clips of the same names, so a seed plays the same game either way. A window's run
/// asks for the real thing with <see cref="Want"/> and then makes it off the main thread; the pictures come
/// from the cache of an earlier run when it holds this build's.
/// </summary>
public static class GameArt
{
    static ArtBook? _book;
    static AudioClip?[]? _effects, _quietEffects;
    static AudioClip? _music, _quietMusic, _tick, _quietTick;
    static volatile bool _wanted;
    static readonly object BookGate = new(), PaintGate = new(), EffectsGate = new(), MusicGate = new();

    /// <summary>Where the finished atlas is kept between runs; null: nowhere.</summary>
    public static string? CacheFolder { get; set; }

    /// <summary>The program's own folder, where a package keeps a packed copy of the atlas its build drew; null: none.</summary>
    public static string? ShippedFolder { get; set; }

    /// <summary>Where the pictures came from: "cache", "package" or "drawn"; null while they have not come.</summary>
    public static string? Source { get; private set; }

    /// <summary>A source in words, for the log: "read from the package" and the like.</summary>
    public static string Said(string? source) => source switch
    {
        "package" => "read from the package",
        "cache" => "read from the picture cache",
        "drawn" => "drawn",
        _ => "not made",
    };

    /// <summary>Why the cache was not used at the last painting, or null (used, or none asked for).</summary>
    public static string? CacheNote { get; private set; }

    /// <summary>From now on the pictures and sounds are made for real: a window shows and plays them.</summary>
    public static void Want() => _wanted = true;

    public static bool Wanted => _wanted;

    /// <summary>Makes everything now.</summary>
    public static void Prepare()
    {
        Want();
        Paint();
        _ = Effects;
        _ = Tick;
        _ = MusicClip;
    }

    /// <summary>Everything asked for is made (a run that asked for nothing is always ready).</summary>
    public static bool Ready => !_wanted || (Layout.Painted && _effects != null && _music != null);

    static float _pictures;

    /// <summary>How far the making has come, 0..1: the pictures are most of the work, then the sounds.</summary>
    public static float Progress =>
        Ready ? 1f : 0.8f * (Layout.Painted ? 1f : Volatile.Read(ref _pictures)) + (_effects != null ? 0.1f : 0f) + (_music != null ? 0.1f : 0f);

    /// <summary>Why the pictures or sounds could not be made, or null.</summary>
    public static string? Failure { get; private set; }

    /// <summary>Prepare, for a worker thread: pictures and sounds side by side; a failure is kept for the main thread to report.</summary>
    public static void PrepareInBackground()
    {
        Want();
        try { Parallel.Invoke(Paint, () => { _ = Effects; _ = Tick; }, () => _ = MusicClip); }
        catch (Exception e) { Failure = "the game's pictures and sounds could not be made: " + (e is AggregateException a ? a.InnerException ?? e : e); }
    }

    /// <summary>The pictures; in a run that wants them, painted before this returns.</summary>
    public static ArtBook Book
    {
        get
        {
            var book = Layout;
            if (!_wanted || book.Painted) return book;
            // a round's pages are enough to build and show a scene; the menus' follow behind its first frame
            if (_painting) RoundReady.Wait();
            else Paint();
            return book;
        }
    }

    static volatile bool _painting;
    static readonly ManualResetEventSlim RoundReady = new(false);

    /// <summary>Starts making everything on a worker thread now; scenes built meanwhile wait only for a round's pictures.</summary>
    public static void StartPreparing()
    {
        Want();
        _painting = true;
        System.Threading.Tasks.Task.Run(PrepareInBackground);
    }

    public static Sprite? Get(string name) => Book.TryGet(name, out var s) ? s : null;

    static ArtBook Layout
    {
        get
        {
            if (_book != null) return _book;
            lock (BookGate)
            {
                if (_book != null) return _book;
                var book = ArtBook.Plan();
                // the window lets go of the pixels once they are a texture
                foreach (var page in book.Pages) page.KeepPixels = false;
                return _book = book;
            }
        }
    }

    static void Paint()
    {
        var book = Layout;
        if (book.Painted) return;
        lock (PaintGate)
        {
            if (book.Painted) return;
            _painting = true;
            try
            {
                string? path = CacheFolder != null ? Path.Combine(CacheFolder, ArtCache.FileName) : null;
                string? why = null;
                bool fromPackage = false;
                var rows = path != null ? ArtCache.OpenOrUnpack(book.Pages, path, ShippedFolder, out why, out fromPackage) : null;
                if (rows != null)
                {
                    book.Publish(rows);
                    Source = fromPackage ? "package" : "cache";
                }
                else
                {
                    // premultiplied here, off the window's thread, and kept so; a round's pages go out first
                    var pixels = book.Draw(Environment.ProcessorCount, p => Volatile.Write(ref _pictures, p), round =>
                    {
                        for (int i = 0; i < book.RoundPages; i++) Picture.Premultiply(round[i].Pixels, round[i].Pixels);
                        book.PublishPages(round, 0, book.RoundPages);
                        RoundReady.Set();
                    });
                    for (int i = book.RoundPages; i < pixels.Length; i++) Picture.Premultiply(pixels[i].Pixels, pixels[i].Pixels);
                    book.PublishPages(pixels, book.RoundPages, pixels.Length);
                    // the window only reads published pixels, so the file is written from these after the fact
                    if (path != null && !ArtCache.Write(book, pixels, path, out string? failed)) why += $"; not written: {failed}";
                    Source = "drawn";
                    // the drawing's scratch buffers are garbage now; a background collection gives them back without a pause
                    GC.Collect(2, GCCollectionMode.Forced, blocking: false);
                }
                CacheNote = why;
            }
            finally
            {
                RoundReady.Set(); // also when the making failed: nobody waits for ever
            }
        }
    }

    /// <summary>The ten effects in the order of the sound player's clip table.</summary>
    public static AudioClip?[] Effects
    {
        get
        {
            if (!_wanted) return _quietEffects ??= SoundArt.EffectNames.Select(n => (AudioClip?)new AudioClip(n, [])).ToArray();
            if (_effects != null) return _effects;
            lock (EffectsGate) return _effects ??= SoundArt.Effects();
        }
    }

    /// <summary>The HUD's tick for the last ten seconds, made with the effects.</summary>
    public static AudioClip Tick
    {
        get
        {
            if (!_wanted) return _quietTick ??= new AudioClip(SoundArt.TickName, []);
            if (_tick != null) return _tick;
            lock (EffectsGate) return _tick ??= SoundArt.Tick();
        }
    }

    public static AudioClip MusicClip
    {
        get
        {
            if (!_wanted) return _quietMusic ??= new AudioClip(SoundArt.MusicName, []);
            if (_music != null) return _music;
            lock (MusicGate) return _music ??= SoundArt.Music();
        }
    }

    /// <summary>Forgets everything made, so a test can make it again or go without.</summary>
    internal static void Forget()
    {
        lock (BookGate) lock (PaintGate) lock (EffectsGate) lock (MusicGate)
        {
            if (_book != null) foreach (var page in _book.Pages) page.LetGo();
            _book = null;
            _effects = _quietEffects = null;
            _tick = _quietTick = null;
            _music = _quietMusic = null;
            _wanted = false;
            _painting = false;
            RoundReady.Reset();
            _pictures = 0;
            Failure = CacheNote = Source = null;
            CacheFolder = ShippedFolder = null;
        }
    }
}
