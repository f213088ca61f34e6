/*
 * Pins down the random generator in two ways: exact outputs for fixed seeds, and bounds and
 * evenness over many draws. The exact values guard every sequence that depends on a seed, so a
 * change in how draws are used up fails here even if the results stay random. The statistical
 * tests have fixed seeds as well and give the same result on each run.
 */
using Starfall.Engine;

namespace Starfall.Tests.Engine;

public sealed class RngTests
{
    // Worked out independently from the published xoshiro128** and SplitMix64 reference code.
    public static TheoryData<ulong, uint[]> Known => new()
    {
        { 0UL, [0xDEC9045Du, 0x9A089D75u, 0xAB77D362u, 0xC3E16405u, 0x5C95A8DAu, 0x60DEA056u] },
        { 12345UL, [0x89F4BEFDu, 0x94E95A78u, 0x7A8293BCu, 0xF0F3CCF8u, 0x4B9122D4u, 0x1E0A0912u] },
        { ulong.MaxValue, [0x1C78F79Cu, 0x94A7662Au, 0x211F3EA0u, 0x243A6BA3u, 0x03A7FD33u, 0x11F80560u] },
    };

    [Theory]
    [MemberData(nameof(Known))]
    public void A_seed_gives_its_known_sequence(ulong seed, uint[] expected)
    {
        var rng = new Rng(seed);
        Assert.Equal(expected, expected.Select(_ => rng.NextUInt32()).ToArray());
        var pairs = new Rng(seed);
        // The first draw becomes the high 32 bits and the second the low ones; swapping them would
        // change the value for the same seed.
        Assert.Equal(((ulong)expected[0] << 32) | expected[1], pairs.NextUInt64());
    }

    [Fact]
    public void Range_maps_the_sequence_in_a_known_way()
    {
        var rng = new Rng(42);
        Assert.Equal([2, 5, 0, 3, 3, 3, 4, 3, 4, 4], Enumerable.Range(0, 10).Select(_ => rng.Range(0, 6)).ToArray());
        // A span of 3 * 2^30 rejects a quarter of the draws; the 2nd and 8th values here come after a rejection.
        var wide = new Rng(8);
        Assert.Equal([-257787318, -628258563, -559208858, 250067993, 547568772, -1165475677, -1843673074, -578678790],
            Enumerable.Range(0, 8).Select(_ => wide.Range(int.MinValue, 1 << 30)).ToArray());
        var f = new Rng(0);
        // Value keeps the top 24 bits of a draw and divides by 2^24. Here 0xDEC904 / 16777216 is
        // about 0.870. A float holds 24 bits exactly, so the largest result is still below 1.
        Assert.Equal((0xDEC9045Du >> 8) / 16777216f, f.Value());
    }

    /// <summary>
    /// The upper bound is exclusive. An empty or reversed range is no error but gives min: (7, 7)
    /// yields 7 and (9, -9) yields 9.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(-5, 5)]
    [InlineData(int.MaxValue - 1, int.MaxValue)]
    [InlineData(int.MinValue, int.MinValue + 3)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(7, 7)]
    [InlineData(9, -9)]
    public void Range_stays_in_bounds(int min, int max)
    {
        var rng = new Rng(7);
        for (int i = 0; i < 20000; i++)
        {
            int v = rng.Range(min, max);
            if (max <= min) Assert.Equal(min, v);
            else Assert.InRange(v, min, max - 1);
        }
    }

    [Theory]
    [InlineData(0, 2)]
    [InlineData(0, 6)]
    [InlineData(-3, 4)]
    [InlineData(0, 100)]
    [InlineData(1, 1001)]
    public void Range_is_roughly_uniform(int min, int max)
    {
        int span = max - min, draws = span * 400;
        var counts = new int[span];
        var rng = new Rng(99);
        for (int i = 0; i < draws; i++) counts[rng.Range(min, max) - min]++;
        double expected = draws / (double)span, chi2 = counts.Sum(c => (c - expected) * (c - expected) / expected);
        int df = span - 1;
        // The limit grows with the number of buckets. For Range(0, 6) there are 2400 draws, 400
        // expected per value and 5 degrees of freedom, so chi-square must stay below 5 + 6 *
        // sqrt(10) + 10, about 34.
        Assert.True(chi2 < df + 6 * Math.Sqrt(2 * df) + 10, $"chi-square {chi2:F1} with {df} degrees of freedom");
    }

    [Fact]
    public void A_span_near_the_32_bit_limit_has_no_modulo_bias()
    {
        // The span int.MinValue..2^30 is 3 * 2^30; a plain "x % span" would give its first third twice the others' share.
        const int third = 1 << 30;
        var rng = new Rng(5);
        var counts = new int[3];
        // The subtraction is done in long because the offset runs up to 3 * 2^30 - 1, which an int
        // cannot hold. Dividing by 2^30 gives the third, 0 to 2; a plain modulo would give about
        // 15000, 7500 and 7500.
        for (int i = 0; i < 30000; i++) counts[(int)(((long)rng.Range(int.MinValue, third) - int.MinValue) / third)]++;
        Assert.All(counts, c => Assert.InRange(c, 9600, 10400));
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2.5f, 3f)]
    [InlineData(16777216f, 16777218f)]   // floats 2 apart: rounding would hit max
    [InlineData(4f, 4f)]
    [InlineData(4f, -1f)]
    public void Float_range_stays_in_bounds(float min, float max)
    {
        var rng = new Rng(3);
        double sum = 0;
        for (int i = 0; i < 20000; i++)
        {
            float v = rng.Range(min, max);
            if (max <= min) Assert.Equal(min, v);
            else Assert.True(v >= min && v < max, $"{v} outside [{min}, {max})");
            float u = rng.Value();
            Assert.True(u >= 0f && u < 1f);
            sum += u;
        }
        Assert.InRange(sum / 20000, 0.49, 0.51);
    }
}
