namespace Starfall.Engine;

/// <summary>Plays clips through the sound device. A muted source keeps its voices going silently.</summary>
public sealed class AudioSource : Component
{
    public AudioClip? clip;
    public bool loop;
    public float volume = 1f;
    bool _mute;
    int _voice;
    List<int> _oneShots = new();

    public bool mute
    {
        get => _mute;
        set
        {
            _mute = value;
            var dev = engine.Platform.Audio;
            if (_voice != 0) dev.SetVolume(_voice, Effective);
        }
    }

    float Effective => _mute ? 0f : volume;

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

    /// <summary>Plays a clip over whatever this source is playing.</summary>
    public void PlayOneShot(AudioClip? oneShot)
    {
        if (oneShot == null) return;
        LastPlayed = oneShot;
        PlayCount++;
        if (_mute) return;
        var dev = engine.Platform.Audio;
        for (int i = _oneShots.Count - 1; i >= 0; i--)
            if (!dev.IsPlaying(_oneShots[i])) _oneShots.RemoveAt(i);
        int voice = dev.Play(oneShot, volume, false);
        if (voice != 0) _oneShots.Add(voice);
    }

    /// <summary>What was asked to play last and how often (tests and the report read these).</summary>
    public AudioClip? LastPlayed { get; private set; }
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
