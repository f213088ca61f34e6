namespace Starfall.Engine;

/// <summary>A sound held in memory: mono 32-bit float samples in -1..1.</summary>
public sealed class AudioClip
{
    public readonly string name;
    public readonly float[] Samples;
    public readonly int SampleRate;

    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        this.name = name; Samples = samples; SampleRate = sampleRate;
    }

    public float length => Samples.Length / (float)SampleRate;
}
