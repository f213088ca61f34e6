using System.Runtime.CompilerServices;

namespace Starfall.Engine;

/// <summary>
/// A look-ahead true-peak limiter with a soft knee, for the final mix: whatever piles up, neither a sample
/// nor the wave a sound card rebuilds between the samples leaves it above the ceiling, and a mix that stays
/// under the knee passes untouched (only delayed by the look-ahead). Each sample's level is read between
/// the samples, 4 times oversampled (<see cref="TruePeak"/>); the gain that level needs is held over the
/// look-ahead window and then averaged over it, so the gain is already down when a peak arrives and glides
/// there instead of stepping (a step would click); afterwards it recovers with the release time.
/// </summary>
public sealed class Limiter
{
    /// <summary>The line no sample and no true peak crosses, linear.</summary>
    public readonly float Ceiling;
    // the detector aims this far under the ceiling: the gain still moving within the interpolator's
    // 16 samples lets a peak between samples come out a hair higher than its samples say
    const float MarginDb = 0.25f;
    const int Chunk = 512;

    readonly float _kneeStart;          // linear level where the knee begins: below it the gain is 1
    readonly float _targetDb, _kneeDb;
    readonly float _release;            // per-sample recovery towards 1
    readonly int _look;                 // look-ahead in samples
    readonly float[] _need, _avg;
    readonly float[] _delay;            // the input, as long as the look-ahead and the detector's own lag
    readonly float[] _work = new float[Chunk + TruePeak.Taps - 1], _peaks = new float[Chunk];
    int _at;                            // ring position shared by the need and average rings
    int _delayAt;
    float _held = 1f, _env = 1f, _lastPeak;
    int _heldAge;
    double _sum;

    /// <summary>The deepest gain reduction since the last reset, in dB (0 or less): for reports.</summary>
    public float DeepestDb { get; private set; }

    public Limiter(int rate, float ceilingDb = -1f, float kneeDb = 6f, float lookaheadMs = 1.5f, float releaseMs = 80f)
    {
        _targetDb = ceilingDb - MarginDb;
        _kneeDb = kneeDb;
        Ceiling = MathF.Pow(10f, ceilingDb / 20f);
        _kneeStart = MathF.Pow(10f, (_targetDb - kneeDb / 2) / 20f);
        _look = Math.Max(1, (int)(lookaheadMs * rate / 1000f));
        _release = 1f - MathF.Exp(-1f / (releaseMs * rate / 1000f));
        _delay = new float[_look + Lag];
        _need = new float[_look + 1];
        _avg = new float[_look];
        Reset();
    }

    // an interval's level is known once the 8 samples after its left sample have come in
    const int Lag = TruePeak.Taps - 1 - TruePeak.Before;

    /// <summary>How many samples the output lags the input.</summary>
    public int Latency => _look + Lag;

    public void Reset()
    {
        Array.Clear(_delay);
        Array.Clear(_work);
        Array.Fill(_need, 1f);
        Array.Fill(_avg, 1f);
        _sum = _look;
        _held = _env = 1f;
        _lastPeak = 0;
        _heldAge = 0;
        _at = _delayAt = 0;
        DeepestDb = 0;
    }

    /// <summary>The gain a sample of this level needs: 1 under the knee, bending smoothly to hold the line under the ceiling.</summary>
    public float Need(float level)
    {
        if (!(level > _kneeStart)) return 1f;   // NaN too: treated as silence below
        float db = 20f * MathF.Log10(level);
        float over = db - _targetDb;
        float cut = over >= _kneeDb / 2 ? -over : -(over + _kneeDb / 2) * (over + _kneeDb / 2) / (2 * _kneeDb);
        return MathF.Pow(10f, cut / 20f);
    }

    /// <summary>Limits the samples in place, continuing from the previous call.</summary>
    public void Process(Span<float> samples)
    {
        float deepest = 1f;
        for (int at = 0; at < samples.Length; at += Chunk)
            deepest = MathF.Min(deepest, Run(samples.Slice(at, Math.Min(Chunk, samples.Length - at))));
        // the running sum drifts a little over millions of samples: start it afresh from the ring
        double fresh = 0;
        foreach (var v in _avg) fresh += v;
        _sum = fresh;
        float db = 20f * MathF.Log10(deepest);
        if (db < DeepestDb) DeepestDb = db;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    float Run(Span<float> samples)
    {
        int n = samples.Length, keep = TruePeak.Taps - 1;
        // _work holds the last samples of the call before, then these
        var work = _work.AsSpan(0, keep + n);
        for (int i = 0; i < n; i++)
        {
            float x = samples[i];
            work[keep + i] = float.IsFinite(x) ? x : 0f;
        }
        var peaks = _peaks.AsSpan(0, n);
        TruePeak.Intervals(work, peaks);

        int look = _look, needLen = _need.Length, delayLen = _delay.Length;
        float deepest = 1f;
        for (int i = 0; i < n; i++)
        {
            // the sample the detector has just finished reading: both intervals that touch it count
            float peak = peaks[i];
            float need = Need(MathF.Max(peak, _lastPeak));
            _lastPeak = peak;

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

            float late = _delay[_delayAt];
            _delay[_delayAt] = work[keep + i];
            if (++_delayAt == delayLen) _delayAt = 0;
            float y = late * gain;
            // rounding in the running sum could leave a hair over the ceiling: never let it out
            if (y > Ceiling) y = Ceiling; else if (y < -Ceiling) y = -Ceiling;
            samples[i] = y;
            if (gain < deepest) deepest = gain;
            if (++_at == look * needLen) _at = 0;
        }
        work[n..].CopyTo(_work);
        return deepest;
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
