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
        var meter = new Meter(rate);
        meter.Add(s);
        return meter.Integrated;
    }

    /// <summary>
    /// A meter that listens to a stream of any length, one or more channels interleaved, keeping only the
    /// K-weighted energy of each tenth of a second: integrated loudness, loudness range, the loudest
    /// momentary (0.4 s) and short-term (3 s) windows. The channels' energies add, as broadcast meters add
    /// left and right.
    /// </summary>
    public sealed class Meter
    {
        readonly int _hop, _channels;
        readonly KFilter[] _k;
        readonly List<double> _hops = new();     // the channels' summed mean square over each 0.1 s
        double _acc;
        int _inHop, _channel;

        public Meter(int rate, int channels = 1)
        {
            _hop = rate / 10;
            _channels = Math.Max(1, channels);
            _k = new KFilter[_channels];
            for (int c = 0; c < _channels; c++) _k[c] = new KFilter(rate);
        }

        /// <summary>Seconds heard so far, in whole tenths.</summary>
        public double Seconds => _hops.Count / 10.0;

        public void Add(ReadOnlySpan<float> interleaved)
        {
            foreach (float x in interleaved)
            {
                double y = _k[_channel].Next(float.IsFinite(x) ? x : 0f);
                _acc += y * y;
                if (++_channel < _channels) continue;
                _channel = 0;
                if (++_inHop < _hop) continue;
                _hops.Add(_acc / _hop);
                _acc = 0;
                _inHop = 0;
            }
        }

        /// <summary>Mean squares of windows of <paramref name="hops"/> tenths, every tenth.</summary>
        List<double> Windows(int hops)
        {
            var w = new List<double>(Math.Max(0, _hops.Count - hops + 1));
            double sum = 0;
            for (int i = 0; i < _hops.Count; i++)
            {
                sum += _hops[i];
                if (i >= hops) sum -= _hops[i - hops];
                if (i >= hops - 1) w.Add(Math.Max(0, sum) / hops);
            }
            return w;
        }

        public double Integrated
        {
            get
            {
                var loud = Windows(4).Where(b => FromMeanSquare(b) > -70).ToList();
                if (loud.Count == 0) return double.NegativeInfinity;
                double gate = FromMeanSquare(loud.Average()) - 10;
                return FromMeanSquare(loud.Where(b => FromMeanSquare(b) > gate).Average());
            }
        }

        /// <summary>
        /// Loudness range in LU: how far apart the quiet and the loud stretches lie. Short-term loudness (3 s,
        /// every 0.1 s), gated at -70 LUFS and at 20 LU under the mean of what passed, from its 10th to its 95th percentile.
        /// </summary>
        public double Range
        {
            get
            {
                var loud = Windows(30).Where(b => FromMeanSquare(b) > -70).ToList();
                if (loud.Count == 0) return 0;
                double gate = FromMeanSquare(loud.Average()) - 20;
                var kept = loud.Select(FromMeanSquare).Where(l => l > gate).Order().ToArray();
                return Percentile(kept, 0.95) - Percentile(kept, 0.10);
            }
        }

        public double MaxMomentary => FromMeanSquare(Windows(4).DefaultIfEmpty(0).Max());
        public double MaxShortTerm => FromMeanSquare(Windows(30).DefaultIfEmpty(0).Max());

        /// <summary>Short-term loudness (3 s) of the window ending at each tenth, from the thirtieth on.</summary>
        public double[] ShortTerm() => Windows(30).Select(FromMeanSquare).ToArray();

        static double Percentile(double[] sorted, double p)
        {
            if (sorted.Length == 0) return 0;
            double at = p * (sorted.Length - 1);
            int lo = (int)at;
            int hi = Math.Min(lo + 1, sorted.Length - 1);
            return sorted[lo] + (sorted[hi] - sorted[lo]) * (at - lo);
        }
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
