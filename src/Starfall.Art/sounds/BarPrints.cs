namespace Starfall.Art;

/// <summary>
/// How a stream of music repeats, bar by bar. Each bar is kept as a print: the level and the brightness (the
/// level of the sample-to-sample change) of each of 200 slices from its second beat on (the first beat still
/// rings with the bar before). Two bars are the same when their prints agree within a tolerance; a stretch of
/// the same bars in the same order is a repeat.
/// </summary>
public sealed class BarPrints
{
    public const int Slices = 200;
    readonly int _bar;
    readonly List<float[]> _prints = new();

    public BarPrints(int barSamples) { _bar = barSamples; }

    public int Count => _prints.Count;

    /// <summary>Prints one bar: exactly one bar's samples.</summary>
    public void Add(ReadOnlySpan<float> bar)
    {
        if (bar.Length != _bar) throw new ArgumentException($"a bar is {_bar} samples, not {bar.Length}", nameof(bar));
        var p = new float[2 * Slices];
        int from = _bar / 4, slice = (_bar - from) / Slices;
        for (int k = 0; k < Slices; k++)
        {
            double level = 0, change = 0;
            int at = from + k * slice;
            for (int i = at; i < at + slice; i++)
            {
                level += (double)bar[i] * bar[i];
                double d = bar[i] - bar[i - 1];
                change += d * d;
            }
            p[k] = (float)Math.Sqrt(level / slice);
            p[Slices + k] = (float)Math.Sqrt(change / slice);
        }
        _prints.Add(p);
    }

    /// <summary>How far apart two bars' prints are, relative to their size: 0 for the same bar.</summary>
    public double Distance(int a, int b)
    {
        float[] x = _prints[a], y = _prints[b];
        double d = 0, n = 0;
        for (int i = 0; i < x.Length; i++)
        {
            d += (x[i] - y[i]) * (double)(x[i] - y[i]);
            n += (x[i] * (double)x[i] + y[i] * (double)y[i]) / 2;
        }
        return n > 0 ? Math.Sqrt(d / n) : 0;
    }

    /// <summary>
    /// The longest stretch among the first <paramref name="bars"/> that repeats an earlier one, bar for bar within
    /// <paramref name="tolerance"/>: its length in bars, where it starts, and where the earlier one starts.
    /// </summary>
    public (int Bars, int At, int Earlier) LongestRepeat(int bars, double tolerance)
    {
        bars = Math.Min(bars, Count);
        (int Bars, int At, int Earlier) best = (0, -1, -1);
        for (int shift = 1; shift < bars; shift++)
        {
            int run = 0;
            for (int i = 0; i + shift < bars; i++)
            {
                run = Distance(i, i + shift) <= tolerance ? run + 1 : 0;
                if (run > best.Bars) best = (run, i + shift - run + 1, i - run + 1);
            }
        }
        return best;
    }
}
