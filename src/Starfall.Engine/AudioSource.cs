namespace Starfall.Engine;

/// <summary>Plays clips through the sound device. A muted source keeps its voices going silently.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    float _volume = 1f;
    bool _mute;
    int _voice;
    List<int> _oneShots = new();

    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            Apply();
        }
    }

    /// <summary>0..1; a change reaches what is playing (the device glides to it).</summary>
    public float volume
    {
        get => _volume;
        set
        {
            if (value == _volume) return;
            _volume = value;
            Apply();
        }
    }

    void Apply()
    {
        if (_voice != 0) engine.Platform.Audio.SetVolume(_voice, Effective);
    }

    float Effective => _mute ? 0f : _volume;

    public bool isPlaying => _voice != 0 && engine.Platform.Audio.IsPlaying(_voice);

    public void Play()
    {
        if (clip == null) return;
        Stop();
        _voice = engine.Platform.Audio.Play(clip, Effective, loop);
        LastPlayed = clip;
        PlayCount++;
    }

    public void Stop()
    {
        if (_voice != 0) engine.Platform.Audio.Stop(_voice);
        _voice = 0;
    }

    /// <summary>Plays a clip over whatever this source is playing, at a pitch (2: an octave up) and a gain (0..1) on the source's volume.</summary>
    public void PlayOneShot(AudioClip? oneShot, float pitch = 1f, float gain = 1f)
    {
        if (oneShot == null) return;
        LastPlayed = oneShot;
        LastPitch = pitch;
        LastGain = gain;
        PlayCount++;
        if (_mute) return;
        var dev = engine.Platform.Audio;
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            if (!dev.IsPlaying(_oneShots[i])) _oneShots.RemoveAt(i);
        int voice = dev.Play(oneShot, _volume * gain, false, pitch);
        if (voice != 0) _oneShots.Add(voice);
    }

    /// <summary>What was asked to play last, at what pitch, and how often (tests and the report read these).</summary>
    public AudioClip? LastPlayed { get; private set; }
    public float LastPitch { get; private set; } = 1f;
    public float LastGain { get; private set; } = 1f;
    public int PlayCount { get; private set; }

    protected internal override void OnDestroy()
    {
        Stop();
        foreach (var v in _oneShots) engine.Platform.Audio.Stop(v);
        _oneShots.Clear();
    }

    protected internal override void OnCloned(Component original)
    {
        _voice = 0;
        _oneShots = new List<int>();
    }
}
