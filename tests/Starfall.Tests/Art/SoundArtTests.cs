/*
 * Checks the sound makers by calling each one twice and examining the raw samples for
 * repeatability, length, loudness and clean ends. The music is held to other limits than the
 * effects, because its end has to join its own beginning while an effect has to fade out. A last
 * test fixes the order in which the effects are handed out.
 */
using Starfall.Engine;
using Starfall.Game.Art;

namespace Starfall.Tests.Art;

public class SoundArtTests
{
    /// <summary>
    /// Attribute arguments cannot hold delegates, so the theory passes a name and looks the maker
    /// up here. The key must also equal the clip's own name, which the test asserts.
    /// </summary>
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
        ["music"] = SoundArt.Music,
    };

    [Theory]
    [InlineData("jewelclr", 0.1, 0.6)]
    [InlineData("boom", 0.3, 1.0)]
    [InlineData("bliz", 0.1, 0.6)]
    [InlineData("elec", 0.2, 0.8)]
    [InlineData("unSwap", 0.1, 0.4)]
    [InlineData("icecash", 0.1, 0.6)]
    [InlineData("lockcash", 0.1, 0.7)]
    [InlineData("click", 0.02, 0.15)]
    [InlineData("pass", 1.5, 3.0)]
    [InlineData("fail", 1.0, 2.0)]
    [InlineData("music", 30, 60)]
    public void Clip_is_clean_audible_repeatable_and_the_right_length(string name, double minSeconds, double maxSeconds)
    {
        var clip = Makers[name]();
        var again = Makers[name]();
        var s = clip.Samples;
        bool music = name == "music";

        Assert.Equal(name, clip.name);
        // Equal content in separate arrays: a caller that changes one clip's samples must not
        // alter the next one made.
        Assert.NotSame(s, again.Samples);
        Assert.True(s.AsSpan().SequenceEqual(again.Samples), "two calls made different samples");
        Assert.NotEmpty(s);
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        Assert.InRange(clip.length, minSeconds, maxSeconds);

        float peak = s.Max(MathF.Abs);
        // Squares are summed as double so that a long clip does not lose precision.
        double rms = Math.Sqrt(s.Average(v => (double)v * v));
        Assert.InRange(peak, music ? 0.3f : 0.6f, music ? 0.8f : 0.95f);
        Assert.True(rms > (music ? 0.05 : 0.03), $"too quiet: rms {rms:F4}");

        if (music)
        {
            // the last sample must bend into the first no more sharply than the samples before it bend
            int n = s.Length;
            // Second difference of three neighbours, with the next index wrapping so that the last
            // sample is followed by the first. A straight run 0.1, 0.2, 0.3 bends by 0, while 0.1,
            // 0.2, 0.1 bends by 0.2.
            float Bend(int i) => MathF.Abs(s[(i + 1) % n] - 2 * s[i] + s[i - 1]);
            float before = 0;
            // Takes the largest of the 256 bends before the seam. The final one is at n - 2 and
            // still ends on the last sample, so the seam itself is not part of its own limit.
            for (int i = n - 257; i < n - 1; i++) before = MathF.Max(before, Bend(i));
            Assert.True(Bend(n - 1) <= before, $"seam bends by {Bend(n - 1):F4}, the samples before by at most {before:F4}");
        }
        else
        {
            // fades to silence at both ends, so it never clicks
            Assert.True(MathF.Abs(s[0]) < 1e-3f && MathF.Abs(s[^1]) < 1e-3f);
            // Samples in one millisecond, for example 44 at a rate of 44100. Checking the whole
            // stretch catches a clip that is loud until its very last sample.
            int tail = clip.SampleRate / 1000;
            Assert.True(s[^tail..].Max(MathF.Abs) < 0.05f, "the last millisecond is not faded out");
        }
    }

    [Fact]
    public void Effects_come_in_the_order_of_the_clip_array()
    {
        string[] order = ["jewelclr", "boom", "bliz", "elec", "unSwap", "icecash", "lockcash", "click", "pass", "fail"];
        // Compared as a sequence, so two swapped effects fail even though all names are present.
        // Music is not among them.
        Assert.Equal(order, SoundArt.Effects().Select(c => c.name));
    }
}
