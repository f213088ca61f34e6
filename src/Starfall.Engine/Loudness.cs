namespace Starfall.Engine;

/// <summary>
/// How loud a sound is to a listener, in LUFS: the mean square after the broadcast K-weighting
/// (a shelf that lifts the presence band, a high-pass that ignores rumble), so a thin click and a
/// deep boom at the same figure sound about as loud. Used to level the effects and to check the mix.
/// </summary>
public static class Loudness
{
    /// <summary>Anything quieter than this is silence: where a sound's audible span starts and ends.</summary>
    public const float AudibleDb = -60f;

    public static double Db(double linear) => linear > 0 ? 20 * Math.Log10(linear) : double.NegativeInfinity;

    public static float Peak(ReadOnlySpan<float> s)
    {
        float p = 0;
        foreach (var v in s) p = MathF.Max(p, MathF.Abs(v));
        return p;
    }

    /// <summary>The first and one past the last sample above <see cref="AudibleDb"/>; (0, 0) for silence.</summary>
    public static (int Start, int End) AudibleSpan(ReadOnlySpan<float> s)
    {
        float floor = MathF.Pow(10f, AudibleDb / 20f);
        int first = -1, last = -1;
        for (int i = 0; i < s.Length; i++)
            if (MathF.Abs(s[i]) > floor) { if (first < 0) first = i; last = i; }
        return first < 0 ? (0, 0) : (first, last + 1);
    }

    /// <summary>The samples through the K-weighting filter.</summary>
    public static float[] KWeighted(ReadOnlySpan<float> s, int rate)
    {
        var k = new KFilter(rate);
        var y = new float[s.Length];
        for (int i = 0; i < s.Length; i++) y[i] = k.Next(s[i]);
        return y;
    }

    /// <summary>Loudness of a mean square of K-weighted samples.</summary>
    public static double FromMeanSquare(double ms) => ms > 0 ? -0.691 + 10 * Math.Log10(ms) : double.NegativeInfinity;

    /// <summary>The loudness over the sound's own audible span, ungated: how loud an effect is while it sounds.</summary>
    public static double OverSpan(ReadOnlySpan<float> s, int rate)
    {
        var (start, end) = AudibleSpan(s);
        if (end <= start) return double.NegativeInfinity;
        var k = new KFilter(rate);
        double sum = 0;
        for (int i = 0; i < end; i++)
        {
            double y = k.Next(s[i]);
            if (i >= start) sum += y * y;
        }
        return FromMeanSquare(sum / (end - start));
    }

    /// <summary>The loudest window of <paramref name="seconds"/> (0.4: momentary, 3: short-term), stepping 0.1 s;
    /// a sound shorter than the window is measured as if silence followed it.</summary>
    public static double MaxWindow(ReadOnlySpan<float> s, int rate, double seconds)
    {
        var k = KWeighted(s, rate);
        int w = (int)(seconds * rate), step = Math.Max(1, rate / 10);
        double best = 0;
        for (int at = 0; at == 0 || at + w <= k.Length; at += step)
        {
            int n = Math.Min(w, k.Length - at);
            double sum = 0;
            for (int i = at; i < at + n; i++) sum += (double)k[i] * k[i];
            best = Math.Max(best, sum / w);
        }
        return FromMeanSquare(best);
    }

    /// <summary>Integrated loudness with the usual gates (blocks of 0.4 s every 0.1 s; absolute -70, relative -10 LU): for music.</summary>
    public static double Integrated(ReadOnlySpan<float> s, int rate)
    {
        var k = KWeighted(s, rate);
        int w = (int)(0.4 * rate), step = rate / 10;
        var blocks = new List<double>();
        for (int at = 0; at + w <= k.Length; at += step) blocks.Add(MeanSquare(k.AsSpan(at, w)));
        var loud = blocks.Where(b => FromMeanSquare(b) > -70).ToList();
        if (loud.Count == 0) return double.NegativeInfinity;
        double gate = FromMeanSquare(loud.Average()) - 10;
        var kept = loud.Where(b => FromMeanSquare(b) > gate).ToList();
        return FromMeanSquare(kept.Average());
    }

    static double MeanSquare(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += (double)v * v;
        return s.Length > 0 ? sum / s.Length : 0;
    }

    /// <summary>The two K-weighting stages, a shelf and a high-pass, designed for any sample rate from their analogue prototypes.</summary>
    struct KFilter
    {
        readonly double b0, b1, b2, a1, a2, h1, h2;
        double x1, x2, y1, y2, z1, z2;

        public KFilter(int rate)
        {
            double f0 = 1681.974450955533, gain = 3.999843853973347, q = 0.7071752369554196;
            double k = Math.Tan(Math.PI * f0 / rate);
            double vh = Math.Pow(10, gain / 20), vb = Math.Pow(vh, 0.4996667741545416);
            double a0 = 1 + k / q + k * k;
            b0 = (vh + vb * k / q + k * k) / a0; b1 = 2 * (k * k - vh) / a0; b2 = (vh - vb * k / q + k * k) / a0;
            a1 = 2 * (k * k - 1) / a0; a2 = (1 - k / q + k * k) / a0;
            f0 = 38.13547087602444; q = 0.5003270373238773;
            k = Math.Tan(Math.PI * f0 / rate);
            a0 = 1 + k / q + k * k;
            h1 = 2 * (k * k - 1) / a0; h2 = (1 - k / q + k * k) / a0;
            x1 = x2 = y1 = y2 = z1 = z2 = 0;
        }

        public float Next(float input)
        {
            double x = input;
            double a = b0 * x + b1 * x1 + b2 * x2 - a1 * y1 - a2 * y2;
            x2 = x1; x1 = x; y2 = y1; y1 = a;
            // the high-pass in direct form II: its numerator is 1, -2, 1
            double w = a - h1 * z1 - h2 * z2;
            double y = w - 2 * z1 + z2;
            z2 = z1; z1 = w;
            return (float)y;
        }
    }
}
