/*
 * Transforms the whole clip once, in the constructor, and keeps the power of each frequency bin;
 * the share and the centroid are sums over those bins divided by their total.
 */
using System.Numerics;

namespace Starfall.Art;

/// <summary>Where a sound's energy lies: its share in a band and its centroid, over the whole clip. For the checks and the sound tool.</summary>
public sealed class EnergyBands
{
    readonly double[] _power;
    readonly double _binHz, _all;

    public EnergyBands(ReadOnlySpan<float> s, int rate)
    {
        // The transform needs a power-of-two length, so the tail stays zero: 3000 samples become
        // 4096. The minimum of 2 lets an empty clip through, and both results are then 0.
        int n = (int)BitOperations.RoundUpToPowerOf2((uint)Math.Max(2, s.Length));
        var x = new Complex[n];
        for (int i = 0; i < s.Length; i++) x[i] = s[i];
        Fft(x);
        _power = new double[n / 2];
        _binHz = rate / (double)n;
        // Starts at bin 1, so a constant offset in the samples counts in neither result.
        for (int k = 1; k < n / 2; k++) _all += _power[k] = x[k].Magnitude * x[k].Magnitude;
    }

    /// <summary>The share (0..1) of the energy from <paramref name="fromHz"/> up to <paramref name="toHz"/>.</summary>
    public double Share(double fromHz, double toHz)
    {
        double sum = 0;
        for (int k = 1; k < _power.Length; k++)
        {
            double f = k * _binHz;
            // Half-open, so adjoining bands don't count a bin twice.
            if (f >= fromHz && f < toHz) sum += _power[k];
        }
        return _all > 0 ? sum / _all : 0;
    }

    public double CentroidHz
    {
        get
        {
            double w = 0;
            for (int k = 1; k < _power.Length; k++) w += _power[k] * k * _binHz;
            return _all > 0 ? w / _all : 0;
        }
    }

    static void Fft(Complex[] x)
    {
        int n = x.Length;
        // Reorders by mirrored index bits: for n = 8, 1 swaps with 4. Testing i < j stops a pair
        // swapping back.
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (x[i], x[j]) = (x[j], x[i]);
        }
        // Joins neighbouring transforms of len / 2 into one of len, in place.
        for (int len = 2; len <= n; len <<= 1)
        {
            var w = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                Complex t = 1;
                for (int k = 0; k < len / 2; k++)
                {
                    var u = x[i + k];
                    var v = x[i + k + len / 2] * t;
                    x[i + k] = u + v;
                    x[i + k + len / 2] = u - v;
                    t *= w;
                }
            }
        }
    }
}
