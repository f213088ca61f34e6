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

        // levelled by loudness while it sounds, with headroom left at the peak, between the samples too
        Assert.True(TruePeak.Db(s) <= -1.5 + 0.01, $"true peak {TruePeak.Db(s):F2} dBTP");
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
        Assert.True(loudness.Max() - loudness.Min() <= 2.5,
            "loudness spreads over " + string.Join(", ", effects.Zip(loudness, (c, l) => $"{c.name} {l:F1}")));
    }

    [Theory]
    // the blast keeps a body small speakers play instead of spending itself under 150 Hz
    [InlineData("boom", 0, 150, 0.0, 0.35)]
    [InlineData("boom", 150, 400, 0.3, 1.0)]
    // the zap and the breaking ice, heard over and over, keep their glitter without a sting on top
    [InlineData("bliz", 4000, 22050, 0.0, 0.2)]
    [InlineData("icecash", 4000, 22050, 0.0, 0.3)]
    public void An_effect_spends_its_energy_where_it_is_heard_well(string name, double fromHz, double toHz, double least, double most)
    {
        var clip = Makers[name]();
        double share = new EnergyBands(clip.Samples, clip.SampleRate).Share(fromHz, toHz);
        Assert.InRange(share, least, most);
    }

    [Fact]
    public void The_blast_dies_away_before_its_clip_ends()
    {
        var clip = SoundArt.Boom();
        var s = clip.Samples;
        int last = clip.SampleRate / 10;
        double lastRms = Math.Sqrt(s[^(2 * last)..^last].Average(v => (double)v * v));
        Assert.True(Loudness.Db(lastRms) < -50, $"the blast is still at {Loudness.Db(lastRms):F0} dBFS when its clip ends");
    }
}

/// <summary>
/// The music listened to once for the tests: its whole loop and ten bars into the repeat, made a bar at a time as
/// the device's worker makes it. What is kept: a print of every bar, the loudness meter over the first ten minutes
/// and over the loop, the true peak, the first seconds, and the seconds either side of the turn.
/// </summary>
public sealed class MusicListened
{
    public const int Rate = SoundArt.MusicRate, Bar = SoundArt.MusicBarSamples;
    public readonly int Loop = SoundArt.MusicLoopSamples;
    public readonly int TenMinutes = (int)Math.Ceiling(600.0 * Rate / Bar);
    public readonly BarPrints Prints = new(Bar);
    public readonly Loudness.Meter FirstTen = new(Rate), Whole = new(Rate);
    public readonly float TruePeak;
    public readonly float[] Start = new float[3 * Rate], Turn = new float[8 * Rate];
    /// <summary>The longest run of samples that are all exactly zero: a drop-out, never a musical rest.</summary>
    public readonly int LongestSilence;

    public MusicListened()
    {
        var stream = SoundArt.Music().OpenStream!();
        var bar = new float[Bar];
        int bars = Loop / Bar + 10, silent = 0;
        for (int b = 0; b < bars; b++)
        {
            stream.Read(bar);
            long at = (long)b * Bar;
            Prints.Add(bar);
            if (b < TenMinutes) FirstTen.Add(bar);
            if (at < Loop) Whole.Add(bar);
            TruePeak = MathF.Max(TruePeak, Starfall.Engine.TruePeak.Of(bar));
            for (int i = 0; i < Bar; i++)
            {
                silent = bar[i] == 0 ? silent + 1 : 0;
                LongestSilence = Math.Max(LongestSilence, silent);
                long t = at + i;
                if (t < Start.Length) Start[t] = bar[i];
                long u = t - (Loop - Turn.Length / 2);
                if (u >= 0 && u < Turn.Length) Turn[u] = bar[i];
            }
        }
    }
}

public class MusicTests(MusicListened music) : IClassFixture<MusicListened>
{
    const int Rate = MusicListened.Rate;

    [Fact]
    public void The_music_plays_ten_minutes_before_any_stretch_of_more_than_eight_bars_repeats_and_then_turns_to_its_start()
    {
        var clip = SoundArt.Music();
        Assert.True(clip.IsStream);
        Assert.Empty(clip.Samples);
        Assert.True(music.Loop / (double)Rate >= 600, $"the loop is {music.Loop / (double)Rate:F1} s");

        // bars the ear cannot tell apart print within half a percent; any note, hit or voicing changed prints far off
        var within = music.Prints.LongestRepeat(music.TenMinutes, 0.005);
        Assert.True(within.Bars <= 8, $"bars {within.At} to {within.At + within.Bars - 1} repeat bars {within.Earlier} on");

        // and the same prints do find a repeat: the loop's own, where it turns
        int loopBars = music.Loop / MusicListened.Bar;
        var turn = music.Prints.LongestRepeat(music.Prints.Count, 0.005);
        Assert.True(turn.Bars >= 9 && turn.At - turn.Earlier == loopBars, $"the repeat found is {turn.Bars} bars at {turn.At} of {turn.Earlier}");
    }

    [Fact]
    public void The_music_has_the_loudness_range_of_a_game_score_and_sits_under_the_effects_without_clipping()
    {
        Assert.True(music.FirstTen.Range >= 5, $"loudness range {music.FirstTen.Range:F1} LU over the first ten minutes");
        Assert.InRange(music.Whole.Integrated, SoundArt.EffectLoudness - 4, SoundArt.EffectLoudness);
        Assert.True(Loudness.Db(music.TruePeak) <= -1, $"true peak {Loudness.Db(music.TruePeak):F2} dBTP");
        Assert.True(music.LongestSilence < Rate / 100, $"{music.LongestSilence} samples of digital silence in a row");
    }

    [Fact]
    public void The_loop_turns_without_a_seam_or_a_drop()
    {
        var s = music.Turn;
        int n = s.Length / 2;   // where the loop turns
        // the sample where the loop turns bends no more sharply than the samples before it
        float Bend(int i) => MathF.Abs(s[i + 1] - 2 * s[i] + s[i - 1]);
        float before = 0;
        for (int i = n - 2000; i < n - 1; i++) before = MathF.Max(before, Bend(i));
        Assert.True(Bend(n - 1) <= before && Bend(n) <= before, $"the seam bends by {Bend(n - 1):F4}, {Bend(n):F4}; the samples before by at most {before:F4}");
        double end = Loudness.MaxWindow(s.AsSpan(n - 3 * Rate, 3 * Rate), Rate, 3), start = Loudness.MaxWindow(s.AsSpan(n, 3 * Rate), Rate, 3);
        Assert.True(Math.Abs(end - start) < 3, $"the last 3 s read {end:F1} LUFS, the first 3 s of the repeat {start:F1}");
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
        for (int i = 0; i < s.Length; i++) worst = MathF.Max(worst, MathF.Abs(s[i] - music.Start[i]));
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
