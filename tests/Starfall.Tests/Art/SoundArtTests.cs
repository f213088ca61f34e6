using Starfall.Art;
using Starfall.Engine;

namespace Starfall.Tests.Art;

public class SoundArtTests
{
    static readonly Dictionary<string, Func<AudioClip>> Makers = new()
    {
        ["jewelclr"] = SoundArt.Jewelclr,
        ["boom"] = SoundArt.Boom,
        ["bliz"] = SoundArt.Bliz,
        ["elec"] = SoundArt.Elec,
        ["unSwap"] = SoundArt.UnSwap,
        ["icecash"] = SoundArt.Icecash,
        ["lockcash"] = SoundArt.Lockcash,
        ["click"] = SoundArt.Click,
        ["pass"] = SoundArt.Pass,
        ["fail"] = SoundArt.Fail,
    };

    [Theory]
    [InlineData("jewelclr", 0.1, 0.6)]
    [InlineData("boom", 0.5, 1.6)]
    [InlineData("bliz", 0.1, 0.6)]
    [InlineData("elec", 0.2, 0.8)]
    [InlineData("unSwap", 0.1, 0.4)]
    [InlineData("icecash", 0.1, 0.6)]
    [InlineData("lockcash", 0.1, 0.7)]
    [InlineData("click", 0.02, 0.06)]
    [InlineData("pass", 1.5, 3.0)]
    [InlineData("fail", 1.0, 2.0)]
    public void Effect_is_clean_repeatable_levelled_and_the_right_length(string name, double minSeconds, double maxSeconds)
    {
        var clip = Makers[name]();
        var again = Makers[name]();
        var s = clip.Samples;

        Assert.Equal(name, clip.name);
        Assert.NotSame(s, again.Samples);
        Assert.True(s.AsSpan().SequenceEqual(again.Samples), "two calls made different samples");
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        var (start, end) = Loudness.AudibleSpan(s);
        Assert.InRange((end - start) / (double)clip.SampleRate, minSeconds, maxSeconds);

        // levelled by loudness while it sounds, with headroom left at the peak
        Assert.True(Loudness.Db(Loudness.Peak(s)) <= -1, $"peak {Loudness.Db(Loudness.Peak(s)):F1} dBFS");
        Assert.InRange(Loudness.OverSpan(s, clip.SampleRate), SoundArt.EffectLoudness - 3, SoundArt.EffectLoudness + 3);

        // fades to silence at both ends, so it never clicks
        Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f);
        int tail = clip.SampleRate / 1000;
        Assert.True(s[^tail..].Max(MathF.Abs) < 0.05f, "the last millisecond is not faded out");
    }

    [Fact]
    public void The_ten_effects_come_in_the_order_of_the_clip_array_and_sound_about_as_loud_as_each_other()
    {
        var effects = SoundArt.Effects();
        Assert.Equal(["jewelclr", "boom", "bliz", "elec", "unSwap", "icecash", "lockcash", "click", "pass", "fail"], effects.Select(c => c.name));
        Assert.Equal(effects.Select(c => c.name), SoundArt.EffectNames); // the silent clips of a run without a window carry these
        var loudness = effects.Select(c => Loudness.OverSpan(c.Samples, c.SampleRate)).ToList();
        Assert.True(loudness.Max() - loudness.Min() <= 6,
            "loudness spreads over " + string.Join(", ", effects.Zip(loudness, (c, l) => $"{c.name} {l:F1}")));
    }

    [Fact]
    public void The_blast_has_a_body_above_the_deep_bass_and_dies_away_before_its_clip_ends()
    {
        var clip = SoundArt.Boom();
        var s = clip.Samples;
        // a two-pole low-pass at 150 Hz: what a laptop speaker cannot play
        double w = Math.Tan(Math.PI * 150 / clip.SampleRate), q = Math.Sqrt(0.5), n = 1 / (1 + w / q + w * w);
        double b0 = w * w * n, a1 = 2 * (w * w - 1) * n, a2 = (1 - w / q + w * w) * n;
        double x1 = 0, x2 = 0, y1 = 0, y2 = 0, low = 0, all = 0;
        foreach (var x in s)
        {
            double y = b0 * (x + 2 * x1 + x2) - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = y;
            low += y * y;
            all += (double)x * x;
        }
        Assert.True(low / all < 0.6, $"{low / all:P0} of the blast is under 150 Hz");
        int last = clip.SampleRate / 10;
        double lastRms = Math.Sqrt(s[^(2 * last)..^last].Average(v => (double)v * v));
        Assert.True(Loudness.Db(lastRms) < -50, $"the blast is still at {Loudness.Db(lastRms):F0} dBFS when its clip ends");
    }
}

/// <summary>One pass of the music and a little of its repeat, made once for the tests that listen to it.</summary>
public sealed class MusicPass
{
    public readonly float[] Samples;
    public readonly int Loop = SoundArt.MusicLoopSamples;

    public MusicPass()
    {
        Samples = new float[Loop + 4 * SoundArt.MusicRate];
        SoundArt.Music().OpenStream!().Read(Samples);
    }
}

public class MusicTests(MusicPass music) : IClassFixture<MusicPass>
{
    const int Rate = SoundArt.MusicRate;
    const int Bar = Rate * 60 / 105 * 4;

    [Fact]
    public void The_music_is_a_stream_at_full_rate_that_plays_two_minutes_before_it_repeats()
    {
        var clip = SoundArt.Music();
        Assert.True(clip.IsStream);
        Assert.Empty(clip.Samples);
        Assert.Equal(44100, Rate);
        Assert.True(music.Loop / (double)Rate >= 120, $"the loop is {music.Loop / (double)Rate:F1} s");

        // no shorter stretch of whole bars repeats through the pass: every shift changes how the bars sound
        int bars = music.Loop / Bar;
        var rms = new double[bars];
        var crossings = new double[bars];
        for (int b = 0; b < bars; b++)
        {
            var s = music.Samples.AsSpan(b * Bar, Bar);
            double sum = 0;
            int z = 0;
            for (int i = 1; i < s.Length; i++) { sum += s[i] * s[i]; if (s[i - 1] < 0 != s[i] < 0) z++; }
            rms[b] = Math.Sqrt(sum / s.Length);
            crossings[b] = z;
        }
        for (int shift = 1; shift < bars; shift++)
        {
            int differ = 0;
            for (int b = 0; b < bars; b++)
            {
                int o = (b + shift) % bars;
                if (Math.Abs(rms[b] / rms[o] - 1) > 0.03 || Math.Abs(crossings[b] / crossings[o] - 1) > 0.03) differ++;
            }
            Assert.True(differ >= bars / 4, $"shifted by {shift} bars, only {differ} of {bars} bars sound different");
        }
    }

    [Fact]
    public void The_loop_turns_without_a_seam_or_a_drop()
    {
        var s = music.Samples;
        int n = music.Loop;
        // the sample where the loop turns bends no more sharply than the samples before it
        float Bend(int i) => MathF.Abs(s[i + 1] - 2 * s[i] + s[i - 1]);
        float before = 0;
        for (int i = n - 2000; i < n - 1; i++) before = MathF.Max(before, Bend(i));
        Assert.True(Bend(n - 1) <= before && Bend(n) <= before, $"the seam bends by {Bend(n - 1):F4}, {Bend(n):F4}; the samples before by at most {before:F4}");
        double end = Loudness.MaxWindow(s.AsSpan(n - 3 * Rate, 3 * Rate), Rate, 3), start = Loudness.MaxWindow(s.AsSpan(n, 3 * Rate), Rate, 3);
        Assert.True(Math.Abs(end - start) < 3, $"the last 3 s read {end:F1} LUFS, the first 3 s of the repeat {start:F1}");
    }

    [Fact]
    public void The_music_sits_under_the_effects_and_never_clips()
    {
        var pass = music.Samples.AsSpan(0, music.Loop);
        Assert.True(Loudness.Db(Loudness.Peak(pass)) <= -1);
        Assert.InRange(Loudness.Integrated(pass, Rate), SoundArt.EffectLoudness - 4, SoundArt.EffectLoudness);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(255)]
    [InlineData(257)]
    [InlineData(2048)]
    public void Music_made_in_any_size_of_chunk_is_the_same_music(int chunk)
    {
        var stream = SoundArt.Music().OpenStream!();
        var s = new float[3 * Rate];
        for (int at = 0; at < s.Length; at += chunk) stream.Read(s.AsSpan(at, Math.Min(chunk, s.Length - at)));
        // the same to the last bits, but for the order the notes of one block are added in
        float worst = 0;
        for (int i = 0; i < s.Length; i++) worst = MathF.Max(worst, MathF.Abs(s[i] - music.Samples[i]));
        Assert.True(worst < 1e-6f, $"differs by {worst}");
    }
}

public class PileUpTests
{
    static readonly AudioClip[] Effects = SoundArt.Effects();

    public static TheoryData<string> Moments => new(Starfall.Game.PileUps.All.Select(m => m.Name));

    [Theory]
    [MemberData(nameof(Moments))]
    public void The_loudest_moments_of_play_stay_under_the_ceiling_between_the_samples_through_the_mix(string name)
    {
        var moment = Starfall.Game.PileUps.All.Single(m => m.Name == name);
        var mixer = new Mixer();
        var heard = Starfall.Game.PileUps.Render(mixer, moment, Effects, SoundArt.Music());
        Assert.True(TruePeak.Of(heard) <= mixer.Limiter!.Ceiling, $"{name} peaks at {TruePeak.Db(heard):F2} dBTP");
        // and it is still a loud moment, not one squashed flat
        Assert.True(Loudness.MaxWindow(heard, Mixer.Rate, 0.4) > SoundArt.EffectLoudness - 3);
    }
}
