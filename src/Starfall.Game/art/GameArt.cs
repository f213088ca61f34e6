using Starfall.Game.Art;

namespace Starfall.Game;

/// <summary>The pictures and sounds of the game, made once per run and shared by every scene.</summary>
public static class GameArt
{
    static ArtBook? _book;
    static AudioClip?[]? _effects;
    static AudioClip? _music;
    static readonly object Gate = new();

    /// <summary>Makes everything now (the loading screen calls this off the main thread).</summary>
    public static void Prepare()
    {
        _ = Book;
        _ = Effects;
        _ = MusicClip;
    }

    public static bool Ready => _book != null && _effects != null && _music != null;

    static float _pictures;

    /// <summary>How far the making has come, 0..1: the pictures are most of the work, then the sounds.</summary>
    public static float Progress =>
        Ready ? 1f : 0.8f * (_book != null ? 1f : Volatile.Read(ref _pictures)) + (_effects != null ? 0.1f : 0f) + (_music != null ? 0.1f : 0f);

    /// <summary>Why the pictures or sounds could not be made, or null.</summary>
    public static string? Failure { get; private set; }

    /// <summary>Prepare, for a worker thread: a failure is kept for the main thread to report instead of lost.</summary>
    public static void PrepareInBackground()
    {
        try { Prepare(); }
        catch (Exception e) { Failure = "the game's pictures and sounds could not be made: " + e; }
    }

    public static ArtBook Book
    {
        get
        {
            if (_book != null) return _book;
            lock (Gate) return _book ??= ArtBook.Make(Environment.ProcessorCount, p => Volatile.Write(ref _pictures, p));
        }
    }

    public static Sprite? Get(string name) => Book.TryGet(name, out var s) ? s : null;

    /// <summary>The ten effects in the order of the sound player's clip table.</summary>
    public static AudioClip?[] Effects
    {
        get
        {
            if (_effects != null) return _effects;
            lock (Gate)
                return _effects ??= new AudioClip?[]
                {
                    SoundArt.Jewelclr(), SoundArt.Boom(), SoundArt.Bliz(), SoundArt.Elec(), SoundArt.UnSwap(),
                    SoundArt.Icecash(), SoundArt.Lockcash(), SoundArt.Click(), SoundArt.Pass(), SoundArt.Fail(),
                };
        }
    }

    public static AudioClip MusicClip
    {
        get
        {
            if (_music != null) return _music;
            lock (Gate) return _music ??= SoundArt.Music();
        }
    }
}
