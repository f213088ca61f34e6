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

    void Play(int index, float pitch = 1f, float gain = 1f)
    {
        if (!isSound) return;
        Played[index]++;
        _source?.PlayOneShot(aclip[index], pitch, gain);
    }

    /// <summary>Each chime a little different; off only to hear the bare chime.</summary>
    public static bool VaryChime = true;
    /// <summary>How far a chime may stray: cents either way, and decibels down.</summary>
    public const float ChimeCents = 6f, ChimeDb = 1f;

    // Semitones of the chime by combo step: up the major pentatonic, so a cascade climbs and chimes that
    // land in one frame make a chord; it tops out an octave up.
    static readonly int[] ChimeSteps = [0, 2, 4, 7, 9, 12];

    /// <summary>The chime's pitch for a jewel removed at this combo count (the count already includes it).</summary>
    public static float ChimePitch(int combo)
    {
        int step = Effect.ComboStep(Math.Max(0, combo - 1));
        return MathF.Pow(2f, ChimeSteps[Math.Min(step, ChimeSteps.Length - 1)] / 12f);
    }

    public void jewelclr()
    {
        if (!isSound) return;
        float pitch = ChimePitch(EffectTimer.Combo), gain = 1f;
        if (VaryChime)
        {
            // from the cosmetic source, never the rules': a seed plays the same game with or without it
            var r = engine.Cosmetic;
            pitch *= MathF.Pow(2f, r.Range(-ChimeCents, ChimeCents) / 1200f);
            gain = MathF.Pow(10f, -r.Range(0f, ChimeDb) / 20f);
        }
        Play(0, pitch, gain);
    }
    /// <summary>The win dialog's star k (0..2) landing: the chime, a step up the major chord for each.</summary>
    public void star(int k) => Play(0, MathF.Pow(2f, StarSteps[Math.Clamp(k, 0, StarSteps.Length - 1)] / 12f));

    static readonly int[] StarSteps = [0, 4, 7];

    public void boom() => Play(1);
    public void bliz() => Play(2);
    public void elec() => Play(3);
    public void unSwap() => Play(4);
    public void icecash() => Play(5);
    public void lockcash() => Play(6);
    public void click() => Play(7);
    public void pass() => Jingle(8);
    public void fail() => Jingle(9);

    // the music steps back while a jingle plays: they would clash, and the jingle is the news
    void Jingle(int index)
    {
        Play(index);
        if (isSound && aclip[index] is { } clip) Music.music?.Duck(clip.length);
    }
}

/// <summary>The one music player. The game only mutes and unmutes it, and ducks it under the jingles.</summary>
public sealed class Music : Component
{
    public static Music? music;
    AudioSource? _source;

    /// <summary>The music's level under everything else: about 5 dB under the effects.</summary>
    public const float Volume = 0.55f;

    /// <summary>The music's level under a jingle: 6 dB down.</summary>
    public const float DuckGain = 0.5f;
    const float DuckDown = 0.05f, DuckUp = 0.5f;   // seconds: out of the way at once, back gently
    float _base = 1f, _duck = 1f, _duckFor;

    protected override void Awake()
    {
        if (!music.IsAlive())
        {
            engine.DontDestroyOnLoad(gameObject);
            music = this;
            _source = GetComponent<AudioSource>();
            if (_source != null)
            {
                _base = _source.volume;
                _source.loop = true;
                _source.Play();
            }
        }
        else if (music != this) engine.Destroy(gameObject);
    }

    bool _switchedOff, _away;

    public bool IsMuted => _source?.mute ?? true;
    public void MusicON() { _switchedOff = false; Apply(); }
    public void MusicOFF() { _switchedOff = true; Apply(); }

    /// <summary>Keeps the music 6 dB down for this many seconds (real time: a paused game still hears its jingle).</summary>
    public void Duck(float seconds) => _duckFor = MathF.Max(_duckFor, seconds);

    protected override void Update()
    {
        // a window in the background goes quiet; the player's switch stays as it was
        bool away = !engine.Platform.Focused;
        if (away != _away)
        {
            _away = away;
            Apply();
        }
        if (_duckFor > 0 || _duck != 1f) StepDuck(Time.unscaledDeltaTime);
    }

    void StepDuck(float dt)
    {
        _duckFor = MathF.Max(0f, _duckFor - dt);
        float target = _duckFor > 0 ? DuckGain : 1f;
        _duck = target + (_duck - target) * MathF.Exp(-dt / (target < _duck ? DuckDown : DuckUp));
        if (MathF.Abs(_duck - target) < 0.002f) _duck = target;
        if (_source != null) _source.volume = _base * _duck;
    }

    void Apply()
    {
        if (_source != null) _source.mute = _switchedOff || _away;
    }
}
