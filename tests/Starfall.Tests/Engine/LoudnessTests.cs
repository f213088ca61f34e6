using Starfall.Engine;

namespace Starfall.Tests.Engine;

public class LoudnessTests
{
    static float[] Sine(double hz, double seconds, float amp, int rate, double silenceAfter = 0)
    {
        var s = new float[(int)((seconds + silenceAfter) * rate)];
        for (int i = 0; i < (int)(seconds * rate); i++) s[i] = amp * (float)Math.Sin(2 * Math.PI * hz * i / rate);
        return s;
    }

    [Theory]
    // a full-scale 1 kHz tone reads -3 LUFS; the weighting lifts the presence band by 3 dB more than 1 kHz
    // and takes 6.7 dB off at the corner of its high-pass
    [InlineData(1000, 1f, 44100, -3.0, 0.1)]
    [InlineData(1000, 0.1f, 48000, -23.0, 0.1)]
    [InlineData(3000, 0.1f, 44100, -19.9, 0.2)]
    [InlineData(38, 0.1f, 44100, -29.7, 0.2)]
    public void A_tone_reads_as_loud_as_the_broadcast_weighting_says(double hz, float amp, int rate, double lufs, double within)
    {
        var s = Sine(hz, 2, amp, rate);
        Assert.InRange(Loudness.OverSpan(s, rate), lufs - within, lufs + within);
        Assert.InRange(Loudness.Integrated(s, rate), lufs - within, lufs + within);
    }

    [Fact]
    public void Silence_after_a_sound_does_not_count_against_its_loudness_over_the_audible_span()
    {
        var s = Sine(1000, 0.05, 0.1f, 44100, silenceAfter: 1);
        var (start, end) = Loudness.AudibleSpan(s);
        Assert.InRange(end - start, 2190, 2205);
        Assert.InRange(Loudness.OverSpan(s, 44100), -23.5, -22.5);
        Assert.True(Loudness.MaxWindow(s, 44100, 0.4) < -31, "a 50 ms tone is quieter over a 400 ms window");
        Assert.Equal(double.NegativeInfinity, Loudness.OverSpan(new float[100], 44100));
    }

    [Theory]
    // a low tone's crest falls on a sample; a tone at a quarter of the rate with its samples either side of
    // the crest reads 3 dB over its samples; a lone click reads as itself
    [InlineData(100.0, 0.0, 0.5, 0.0)]
    [InlineData(11025.0, 0.25, 0.5, 3.01)]
    [InlineData(0.0, 0.0, 0.9, 0.0)]
    public void True_peak_reads_the_crest_between_the_samples(double hz, double phaseTurns, double amp, double overSamplesDb)
    {
        var s = new float[4410];
        if (hz == 0) s[2000] = (float)amp;
        else
            for (int i = 0; i < s.Length; i++)
            {
                // faded in and out: a tone cut off sharply rings over its crest at the cut
                double fade = Math.Min(1, Math.Min(i, s.Length - 1 - i) / 400.0);
                s[i] = (float)(amp * fade * Math.Sin(2 * Math.PI * (hz * i / 44100 + phaseTurns / 2)));
            }
        double samples = Loudness.Db(Loudness.Peak(s)), truePeak = TruePeak.Db(s);
        Assert.InRange(truePeak - samples, overSamplesDb - 0.1, overSamplesDb + 0.1);
        Assert.InRange(truePeak, Loudness.Db(amp) - 0.1, Loudness.Db(amp) + 0.1);
    }

    [Fact]
    public void Loudness_range_reads_how_far_apart_the_quiet_and_the_loud_stretches_lie()
    {
        // 20 s of a tone at -20 LUFS, then 20 s at -30: ten LU apart; the tone alone has no range
        var loud = Sine(1000, 20, 0.1f * MathF.Pow(10, 3 / 20f), 44100);
        var quiet = Sine(1000, 20, 0.1f * MathF.Pow(10, -7 / 20f), 44100);
        var both = new Loudness.Meter(44100);
        both.Add(loud);
        both.Add(quiet);
        Assert.InRange(both.Range, 9.5, 10.5);
        var steady = new Loudness.Meter(44100);
        steady.Add(loud);
        Assert.InRange(steady.Range, 0, 0.1);
        Assert.InRange(steady.Integrated, -20.1, -19.9);
    }

    [Theory]
    // the same sound at full level in both channels is 3 dB over one channel; at the equal-power centre it is the
    // mono figure; at the device's centre (11/16 each) a quarter of a decibel under it
    [InlineData(1.0, 3.01)]
    [InlineData(0.70711, 0.0)]
    [InlineData(0.6875, -0.24)]
    public void Two_channels_add_their_energy_as_broadcast_meters_add_them(double each, double overMono)
    {
        var mono = Sine(440, 5, 0.3f, 44100);
        var stereo = new float[2 * mono.Length];
        for (int i = 0; i < mono.Length; i++) stereo[2 * i] = stereo[2 * i + 1] = (float)(mono[i] * each);
        var meter = new Loudness.Meter(44100, channels: 2);
        meter.Add(stereo);
        Assert.InRange(meter.Integrated - Loudness.Integrated(mono, 44100), overMono - 0.02, overMono + 0.02);
    }
}
