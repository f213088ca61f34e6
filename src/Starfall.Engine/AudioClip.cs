namespace Starfall.Engine;

/// <summary>
/// A sound: mono 32-bit float samples in -1..1 held in memory, or a stream made as it plays (the music),
/// which costs no memory and no start-up time for the part nobody has heard yet.
/// </summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly float[] Samples;
    public readonly int SampleRate;
    /// <summary>Opens a fresh, endless stream of the sound; null for samples in memory.</summary>
    public readonly Func<ISampleStream>? OpenStream;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        this.name = name; Samples = samples; SampleRate = sampleRate;
    }

    public AudioClip(string name, int sampleRate, Func<ISampleStream> openStream)
    {
        this.name = name; Samples = []; SampleRate = sampleRate; OpenStream = openStream;
    }

    public bool IsStream => OpenStream != null;

    /// <summary>Seconds of samples in memory; 0 for a stream, which never ends.</summary>
    public float length => Samples.Length / (float)SampleRate;
}

/// <summary>An endless sound made in chunks. Read is called from one worker thread at a time, never from a frame.</summary>
public interface ISampleStream
{
    /// <summary>Writes the next samples, all of them: a stream never runs out.</summary>
    void Read(Span<float> destination);
}
