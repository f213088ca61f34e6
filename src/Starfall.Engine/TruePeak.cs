using System.Numerics;
using System.Runtime.CompilerServices;

namespace Starfall.Engine;

/// <summary>
/// The level between the samples. A sound card rebuilds a smooth wave from the samples, and that wave can
/// swing higher than any sample of it, so peaks are read 4 times oversampled: the three points between each
/// pair of samples, interpolated by a windowed sinc over 16 samples, as broadcast meters read true peak.
/// </summary>
public static class TruePeak
{
    public const int Factor = 4;
    /// <summary>Samples each interpolated point is made from: 7 before the interval, the pair, 7 after.</summary>
    public const int Taps = 16;
    /// <summary>Samples of history an interval needs before its left sample.</summary>
    public const int Before = Taps / 2 - 1;

    // the three phases between a pair, each Taps long, each summing to 1 so a steady level reads as itself
    static readonly float[] Phases = Design();

    static float[] Design()
    {
        const double beta = 6.5;  // a Kaiser window: about 70 dB of stop band for 16 taps a phase
        var c = new float[(Factor - 1) * Taps];
        for (int k = 1; k < Factor; k++)
        {
            double sum = 0;
            var row = new double[Taps];
            for (int j = 0; j < Taps; j++)
            {
                double t = (j - Before) - k / (double)Factor;       // from the point to the sample
                double sinc = Math.Sin(Math.PI * t) / (Math.PI * t);
                double r = t / (Taps / 2.0);
                row[j] = sinc * BesselI0(beta * Math.Sqrt(Math.Max(0, 1 - r * r))) / BesselI0(beta);
                sum += row[j];
            }
            for (int j = 0; j < Taps; j++) c[(k - 1) * Taps + j] = (float)(row[j] / sum);
        }
        return c;
    }

    static double BesselI0(double x)
    {
        double term = 1, sum = 1, q = x * x / 4;
        for (int m = 1; m < 40; m++)
        {
            term *= q / (m * m);
            sum += term;
        }
        return sum;
    }

    /// <summary>The true peak of a whole sound (linear), as if silence came before and after it.</summary>
    public static float Of(ReadOnlySpan<float> s)
    {
        const int chunk = 4096;
        var padded = new float[chunk + Taps];
        var peaks = new float[chunk];
        float best = 0;
        // interval i runs from sample i to i + 1; the last one, from the last sample into the silence after
        for (int at = -1; at < s.Length; at += chunk)
        {
            int n = Math.Min(chunk, s.Length - at);
            for (int j = 0; j < n + Taps - 1; j++)
            {
                int src = at - Before + j;
                padded[j] = (uint)src < (uint)s.Length && float.IsFinite(s[src]) ? s[src] : 0f;
            }
            Intervals(padded.AsSpan(0, n + Taps - 1), peaks.AsSpan(0, n));
            for (int i = 0; i < n; i++) best = MathF.Max(best, peaks[i]);
        }
        return best;
    }

    /// <summary>True peak in dBTP.</summary>
    public static double Db(ReadOnlySpan<float> s) => Loudness.Db(Of(s));

    /// <summary>
    /// The highest level of each interval: peak[i] covers x[i + Before] to x[i + Before + 1] and the three
    /// points between them. x holds peak.Length + Taps - 1 samples.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Intervals(ReadOnlySpan<float> x, Span<float> peak)
    {
        int n = peak.Length;
        if (x.Length < n + Taps - 1) throw new ArgumentException("too few samples for the intervals asked for", nameof(x));
        var c = Phases;
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            int w = Vector<float>.Count;
            for (; i + w <= n; i += w)
            {
                var m = Vector.Max(Vector.Abs(new Vector<float>(x[(i + Before)..])), Vector.Abs(new Vector<float>(x[(i + Before + 1)..])));
                var p1 = Vector<float>.Zero;
                var p2 = Vector<float>.Zero;
                var p3 = Vector<float>.Zero;
                for (int j = 0; j < Taps; j++)
                {
                    var v = new Vector<float>(x[(i + j)..]);
                    p1 += v * c[j];
                    p2 += v * c[Taps + j];
                    p3 += v * c[2 * Taps + j];
                }
                m = Vector.Max(m, Vector.Max(Vector.Abs(p1), Vector.Max(Vector.Abs(p2), Vector.Abs(p3))));
                m.CopyTo(peak[i..]);
            }
        }
        for (; i < n; i++)
        {
            float m = MathF.Max(MathF.Abs(x[i + Before]), MathF.Abs(x[i + Before + 1]));
            for (int k = 0; k < Factor - 1; k++)
            {
                float y = 0;
                for (int j = 0; j < Taps; j++) y += x[i + j] * c[k * Taps + j];
                m = MathF.Max(m, MathF.Abs(y));
            }
            peak[i] = m;
        }
    }
}
