using System.Runtime.CompilerServices;

namespace Starfall.Engine;

/// <summary>
/// A look-ahead peak limiter with a soft knee, for the final mix: whatever piles up, no sample leaves it
/// above the ceiling, and a mix that stays under the knee passes untouched (only delayed by the look-ahead).
/// The gain it needs for each sample is held over the look-ahead window and then averaged over it, so the
/// gain is already down when a peak arrives and glides there instead of stepping (a step would click);
/// afterwards it recovers with the release time.
/// </summary>
public sealed class Limiter
{
    public readonly float Ceiling;
    readonly float _kneeStart;          // linear level where the knee begins: below it the gain is 1
    readonly float _ceilingDb, _kneeDb;
    readonly float _release;            // per-sample recovery towards 1
    readonly int _look;                 // look-ahead in samples
    readonly float[] _delay, _need, _avg;
    int _at;                            // ring position shared by the three rings
    float _held = 1f, _env = 1f;
    int _heldAge;
    double _sum;

    /// <summary>The deepest gain reduction since the last reset, in dB (0 or less): for reports.</summary>
    public float DeepestDb { get; private set; }

    public Limiter(int rate, float ceilingDb = -1f, float kneeDb = 6f, float lookaheadMs = 1.5f, float releaseMs = 80f)
    {
        _ceilingDb = ceilingDb;
        _kneeDb = kneeDb;
        Ceiling = MathF.Pow(10f, ceilingDb / 20f);
        _kneeStart = MathF.Pow(10f, (ceilingDb - kneeDb / 2) / 20f);
        _look = Math.Max(1, (int)(lookaheadMs * rate / 1000f));
        _release = 1f - MathF.Exp(-1f / (releaseMs * rate / 1000f));
        _delay = new float[_look];
        _need = new float[_look + 1];
        _avg = new float[_look];
        Reset();
    }

    /// <summary>How many samples the output lags the input.</summary>
    public int Latency => _look;

    public void Reset()
    {
        Array.Clear(_delay);
        Array.Fill(_need, 1f);
        Array.Fill(_avg, 1f);
        _sum = _look;
        _held = _env = 1f;
        _heldAge = 0;
        _at = 0;
        DeepestDb = 0;
    }

    /// <summary>The gain a sample of this level needs: 1 under the knee, bending smoothly to hold the ceiling.</summary>
    public float Need(float level)
    {
        if (!(level > _kneeStart)) return 1f;   // NaN too: treated as silence below
        float db = 20f * MathF.Log10(level);
        float over = db - _ceilingDb;
        float cut = over >= _kneeDb / 2 ? -over : -(over + _kneeDb / 2) * (over + _kneeDb / 2) / (2 * _kneeDb);
        return MathF.Pow(10f, cut / 20f);
    }

    /// <summary>Limits the samples in place, continuing from the previous call.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Process(Span<float> samples)
    {
        int look = _look, needLen = _need.Length;
        float deepest = 1f;
        for (int i = 0; i < samples.Length; i++)
        {
            float x = samples[i];
            if (!float.IsFinite(x)) x = 0f;
            float need = Need(MathF.Abs(x));

            // the least gain needed over the window [now - look, now]
            int slot = _at % needLen;
            _need[slot] = need;
            if (need <= _held) { _held = need; _heldAge = 0; }
            else if (++_heldAge > look) HeldAgain(slot);

            // recover towards 1 no faster than the release, never above what the window needs
            _env = MathF.Min(_held, _env + (1f - _env) * _release);

            int a = _at % look;
            _sum += _env - _avg[a];
            _avg[a] = _env;
            float gain = (float)(_sum / look);

            float late = _delay[a];
            _delay[a] = x;
            float y = late * gain;
            // rounding in the running sum could leave a hair over the ceiling: never let it out
            if (y > Ceiling) y = Ceiling; else if (y < -Ceiling) y = -Ceiling;
            samples[i] = y;
            if (gain < deepest) deepest = gain;
            if (++_at == look * needLen) _at = 0;
        }
        // the running sum drifts a little over millions of samples: start it afresh from the ring
        double fresh = 0;
        foreach (var v in _avg) fresh += v;
        _sum = fresh;
        float db = 20f * MathF.Log10(deepest);
        if (db < DeepestDb) DeepestDb = db;
    }

    void HeldAgain(int newest)
    {
        // the minimum just left the window: find the least left in it and how long ago it came
        float best = float.MaxValue;
        int age = 0, len = _need.Length;
        for (int k = 0; k < len; k++)
        {
            float v = _need[(newest - k + len) % len];
            if (v < best) { best = v; age = k; }
        }
        _held = best;
        _heldAge = age;
    }
}
