namespace Starfall.Game;

/// <summary>The one sound-effect player. Each effect plays its clip once, over whatever plays, while the switch is on.</summary>
public sealed class Sound : Component
{
    public static Sound? sound;
    public static bool isSound;

    /// <summary>jewelclr, boom, bliz, elec, unSwap, icecash, lockcash, click, pass, fail.</summary>
    public AudioClip?[] aclip = new AudioClip?[10];
    AudioSource? _source;

    /// <summary>How many effects were started, by clip index (tests and reports read it).</summary>
    public readonly int[] Played = new int[10];

    protected override void Awake()
    {
        if (!sound.IsAlive())
        {
            engine.DontDestroyOnLoad(gameObject);
            sound = this;
        }
        else if (sound != this) engine.Destroy(gameObject);
        _source = GetComponent<AudioSource>() ?? AddComponent<AudioSource>();
    }

    void Play(int index)
    {
        if (!isSound) return;
        Played[index]++;
        _source?.PlayOneShot(aclip[index]);
    }

    public void jewelclr() => Play(0);
    public void boom() => Play(1);
    public void bliz() => Play(2);
    public void elec() => Play(3);
    public void unSwap() => Play(4);
    public void icecash() => Play(5);
    public void lockcash() => Play(6);
    public void click() => Play(7);
    public void pass() => Play(8);
    public void fail() => Play(9);
}

/// <summary>The one music player. The game only mutes and unmutes it.</summary>
public sealed class Music : Component
{
    public static Music? music;
    AudioSource? _source;

    protected override void Awake()
    {
        if (!music.IsAlive())
        {
            engine.DontDestroyOnLoad(gameObject);
            music = this;
            _source = GetComponent<AudioSource>();
            if (_source != null) { _source.loop = true; _source.Play(); }
        }
        else if (music != this) engine.Destroy(gameObject);
    }

    bool _switchedOff, _away;

    public bool IsMuted => _source?.mute ?? true;
    public void MusicON() { _switchedOff = false; Apply(); }
    public void MusicOFF() { _switchedOff = true; Apply(); }

    // a window in the background goes quiet; the player's switch stays as it was
    protected override void Update()
    {
        bool away = !engine.Platform.Focused;
        if (away == _away) return;
        _away = away;
        Apply();
    }

    void Apply()
    {
        if (_source != null) _source.mute = _switchedOff || _away;
    }
}
