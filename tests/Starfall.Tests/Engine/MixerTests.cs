/*
 * Renders short synthetic clips through the mixer without a sound device and measures the samples
 * that come out. A test queues sounds with Play, calls Update to end the frame, which is what lets
 * them start, and then pulls samples with Render, whose length stands for the time that passes.
 * Peaks, zero crossings and sample-to-sample jumps then tell level, pitch and clicks. Tests that
 * compare exact levels turn the limiter off; the last two drive a Limiter directly.
 */
using Starfall.Engine;

namespace Starfall.Tests.Engine;

/// <summary>The mix as a player hears it, rendered offline: voices, pitch, the same-frame share, streams, the limiter.</summary>
public class MixerTests
{
    const int Rate = Mixer.Rate;

    /// <summary>
    /// The phase starts at zero, so a clip begins on a zero crossing and adds no click of its own
    /// to what Jump measures.
    /// </summary>
    static AudioClip Sine(double hz, double seconds, float amp = 0.5f, string name = "sine")
    {
        var s = new float[(int)(seconds * Rate)];
        for (int i = 0; i < s.Length; i++) s[i] = amp * (float)Math.Sin(2 * Math.PI * hz * i / Rate);
        return new AudioClip(name, s, Rate);
    }

    static float[] Render(Mixer m, double seconds)
    {
        var o = new float[(int)(seconds * Rate)];
        m.RenderNow(o);
        return o;
    }

    /// <summary>
    /// Counts only steps from below zero to zero or above, which gives one per cycle. A sine that
    /// starts at zero does not have its first sample counted, one reason callers allow a small
    /// margin.
    /// </summary>
    static int Crossings(ReadOnlySpan<float> s)
    {
        int n = 0;
        for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0 && s[i] >= 0) n++;
        return n;
    }

    static float Jump(ReadOnlySpan<float> s)
    {
        float j = 0;
        for (int i = 1; i < s.Length; i++) j = MathF.Max(j, MathF.Abs(s[i] - s[i - 1]));
        return j;
    }

    /// <summary>
    /// However many copies start in one frame, the peak stays that of one clip, 0.5. The 0.1 s
    /// rendered is 44 whole cycles of 440 Hz, so the copy started in the next frame runs in phase
    /// with the earlier ones and the peaks add up: 0.5 + 0.5 = 1. A frequency or length that broke
    /// this phase would break the second figure.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(8)]
    public void Copies_started_in_one_frame_together_sound_like_one(int copies)
    {
        var clip = Sine(440, 0.2);
        var m = new Mixer(limit: false);
        int[] voices = Enumerable.Range(0, copies).Select(_ => m.Play(clip, 1f, false)).ToArray();
        Assert.All(voices, v => Assert.True(m.IsPlaying(v)));
        m.Update();
        var once = Render(m, 0.1);
        Assert.Equal(0.5f, Loudness.Peak(once), 3);

        // a copy in the next frame is a new sound, at full volume over the others
        m.Play(clip, 1f, false);
        m.Update();
        Assert.Equal(1f, Loudness.Peak(Render(m, 0.05)), 2);
    }

    [Fact]
    public void Nothing_starts_before_the_frame_ends_and_every_voice_ends_with_its_clip()
    {
        var clip = Sine(440, 0.1);
        var m = new Mixer();
        int v = m.Play(clip, 1f, false);
        // Rendering before Update gives silence and uses up none of the clip, yet the voice
        // already counts as playing.
        Assert.Equal(0f, Loudness.Peak(Render(m, 0.02)));
        Assert.True(m.IsPlaying(v));
        m.Update();
        Assert.True(Loudness.Peak(Render(m, 0.05)) > 0.4f);
        Render(m, 0.1);
        Assert.False(m.IsPlaying(v));
        Assert.Equal(0, m.Voices);
    }

    /// <summary>
    /// At pitch 2 the 500 Hz clip of 0.4 s becomes 1000 Hz for 0.2 s, at pitch 0.5 it becomes 250
    /// Hz for 0.8 s; both hold 200 cycles. The one second rendered outlasts the slowest case, so
    /// the voice must have ended by then.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    [InlineData(2f)]
    [InlineData(0.5f)]
    public void Pitch_raises_the_note_and_shortens_it_alike(float pitch)
    {
        var clip = Sine(500, 0.4, 0.5f);
        var m = new Mixer(limit: false);
        int v = m.Play(clip, 1f, false, pitch);
        m.Update();
        var o = Render(m, 1);
        var (start, end) = Loudness.AudibleSpan(o);
        Assert.InRange((end - start) / (double)Rate, 0.4 / pitch - 0.002, 0.4 / pitch + 0.002);
        Assert.InRange(Crossings(o.AsSpan(start, end - start)), 200 - 2, 200 + 2); // every cycle still there
        Assert.False(m.IsPlaying(v));
        Assert.InRange(Loudness.Peak(o), 0.49f, 0.51f);
    }

    [Fact]
    public void Volume_changes_and_stops_glide_instead_of_clicking()
    {
        var clip = Sine(200, 2, 0.8f);
        var m = new Mixer(limit: false);
        int v = m.Play(clip, 1f, false);
        m.Update();
        Render(m, 0.1);
        m.SetVolume(v, 0.1f);
        var down = Render(m, 0.05);
        // IsPlaying turns false at once, while the voice goes on sounding for its short fade. That
        // is why Voices is checked only after the render, when the fade has run out.
        m.Stop(v);
        Assert.False(m.IsPlaying(v));
        var stopped = Render(m, 0.05);
        // a 200 Hz sine at 0.8 moves at most 0.023 a sample; a step in the gain would jump far more
        float smooth = 0.8f * (float)(2 * Math.PI * 200 / Rate) * 1.2f;
        Assert.True(Jump(down) < smooth, $"volume change jumps by {Jump(down)}");
        Assert.True(Jump(stopped) < smooth, $"stop jumps by {Jump(stopped)}");
        // The first half is left to the glide; after it the level must have settled at 0.8 * 0.1 =
        // 0.08.
        Assert.InRange(Loudness.Peak(down.AsSpan(down.Length / 2)), 0.07f, 0.09f);
        Assert.Equal(0f, Loudness.Peak(stopped.AsSpan(stopped.Length / 2)));
        Assert.Equal(0, m.Voices);
    }

    /// <summary>
    /// No sample is rendered here, so no 5 s clip can run out: the first voice can only end by
    /// being stolen. An Update after each Play puts every sound in a frame of its own, which keeps
    /// the same-frame share out of it.
    /// </summary>
    [Fact]
    public void More_effects_than_voices_steal_the_oldest_so_the_newest_always_plays()
    {
        var m = new Mixer();
        var first = m.Play(Sine(300, 5), 1f, false);
        m.Update();
        var clips = Enumerable.Range(0, 200).Select(i => Sine(300, 5, 0.5f, "c" + i)).ToArray();
        int last = 0;
        foreach (var c in clips)
        {
            last = m.Play(c, 1f, false);
            m.Update();
        }
        Assert.True(m.IsPlaying(last));
        Assert.False(m.IsPlaying(first));
    }

    /// <summary>
    /// A ramp of 1000 distinct values, so a sample that is lost, repeated or out of order shows up
    /// as a wrong number.
    /// </summary>
    sealed class Counting : ISampleStream
    {
        long _n;
        public void Read(Span<float> d) { for (int i = 0; i < d.Length; i++) d[i] = (_n++ % 1000) / 2000f; }
    }

    [Fact]
    public void A_stream_plays_what_a_worker_made_and_a_late_worker_means_silence_not_a_stall()
    {
        var clip = new AudioClip("counting", Rate, () => new Counting());
        var m = new Mixer(limit: false);
        m.Play(clip, 1f, loop: true);
        m.Update();
        var fed = new float[3000];
        m.RenderNow(fed);
        for (int i = 0; i < fed.Length; i++) Assert.Equal((i % 1000) / 2000f, fed[i]);
        Assert.Equal(0, m.Underruns);

        // rendering without feeding drains what was made ahead, then plays silence and counts it
        var starved = new float[StreamFeed.Capacity + 1000];
        // The buffer is 1000 samples longer than the feed can hold, so its last sample lies past
        // anything made ahead.
        m.Render(starved);
        Assert.Equal(0f, starved[^1]);
        Assert.True(m.Underruns > 0);
    }

    [Fact]
    public void The_limiter_leaves_a_quiet_mix_alone_and_holds_any_pile_up_under_its_ceiling_between_the_samples_too()
    {
        var lim = new Limiter(Rate);
        var quiet = Sine(1000, 0.5, 0.5f).Samples;
        var o = (float[])quiet.Clone();
        lim.Process(o);
        // The limiter delays its output by Latency samples, so output i is compared with input i -
        // Latency, bit for bit.
        for (int i = lim.Latency; i < o.Length; i++) Assert.Equal(quiet[i - lim.Latency], o[i]);
        Assert.Equal(0f, lim.DeepestDb);

        // hostile input: full-scale square waves, clicks ten times full scale, NaN and infinity, then a tone a
        // quarter of the rate whose samples fall either side of its crests (they read 3 dB under its true peak)
        var rng = new Rng(7);
        var loud = new float[Rate];
        for (int i = 0; i < loud.Length / 2; i++)
            loud[i] = (i / 40 % 2 == 0 ? 3f : -3f) + (rng.Range(0, 500) == 0 ? 10f : 0f);
        // The samples land at 2 * 0.707 = 1.41 while the wave between them reaches 2, so a limiter
        // that looked at samples alone would let the crest through.
        for (int i = loud.Length / 2; i < loud.Length; i++) loud[i] = 2f * MathF.Sin(MathF.PI / 2 * i + MathF.PI / 4);
        loud[100] = float.NaN;
        loud[200] = float.PositiveInfinity;
        lim.Process(loud);
        Assert.All(loud, v => Assert.True(float.IsFinite(v) && MathF.Abs(v) <= lim.Ceiling));
        Assert.True(TruePeak.Of(loud) <= lim.Ceiling, $"true peak {TruePeak.Db(loud):F2} dBTP");
        Assert.True(lim.DeepestDb < -10f);

        // and it comes back: a quiet sound after the pile-up is itself again within a fraction of a second
        var after = Sine(1000, 1, 0.5f).Samples;
        lim.Process(after);
        Assert.InRange(Loudness.Peak(after.AsSpan(Rate / 2)), 0.49f, 0.5f);
    }

    /// <summary>
    /// Need returns the gain for a level, from 0 to 1. Up to -4 dB it must be exactly 1; above that
    /// the product of level and gain must stay under the ceiling. The last check raises the level
    /// by 1% and wants an output no lower, so the curve may flatten but not turn back.
    /// </summary>
    [Theory]
    [InlineData(-6f, 0.5f)]
    [InlineData(-3.5f, 0.668f)]
    [InlineData(-1f, 0.891f)]
    [InlineData(0f, 1f)]
    [InlineData(12f, 4f)]
    public void The_knee_bends_smoothly_and_never_lets_a_level_out_above_the_ceiling(float db, float level)
    {
        var lim = new Limiter(Rate);
        float need = lim.Need(level);
        Assert.InRange(need, 0f, 1f);
        Assert.True(level * need <= lim.Ceiling + 1e-5f, $"{db} dB comes out at {Loudness.Db(level * need):F2} dB");
        if (db <= -4f) Assert.Equal(1f, need);
        Assert.True(lim.Need(level * 1.01f) * level * 1.01f >= level * need - 1e-5f, "louder in, quieter out");
    }
}
