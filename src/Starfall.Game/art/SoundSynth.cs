using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Starfall.Engine;

namespace Starfall.Game.Art;

// Small building blocks for the synthesised sounds, private to SoundArt. Oscillators run on 32-bit
// fixed-point phase (a full turn is 2^32, so wrapping is free and harmonics are just phase * k) read
// from one sine table. Everything here runs once, while the loading screen shows, too early for tiered
// compilation to have optimised it, so the long sample loops are marked AggressiveOptimization.
public static partial class SoundArt
{
    const int TableBits = 12;
    const int TableSize = 1 << TableBits;
    const int FracBits = 32 - TableBits;
    const uint FracMask = (1u << FracBits) - 1;
    const float FracScale = 1f / (1 << FracBits);
    const double Turn = 4294967296.0;
    const float RadToPhase = (float)(Turn / (2 * Math.PI));
    const float HalfRadToPhase = RadToPhase * 0.5f;

    // One guard entry at the end so interpolation never wraps the index.
    static readonly float[] sine = BuildSine();

    static float[] BuildSine()
    {
        var t = new float[TableSize + 1];
        for (int i = 0; i <= TableSize; i++) t[i] = (float)Math.Sin(2 * Math.PI * i / TableSize);
        return t;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Sin(uint phase) => Sin(ref MemoryMarshal.GetArrayDataReference(sine), phase);

    // The index is phase >> 20, at most 4095, and the table has 4097 entries: the reads stay in bounds.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static float Sin(ref float tab, uint phase)
    {
        nuint i = phase >> FracBits;
        float a = Unsafe.Add(ref tab, i);
        return a + (Unsafe.Add(ref tab, i + 1) - a) * ((int)(phase & FracMask) * FracScale);
    }

    /// <summary>Phase step per sample for a frequency.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static uint Step(double hz, int rate) => unchecked((uint)(long)(hz / rate * Turn));

    /// <summary>The phase step as a float, for pitch that bends sample by sample.</summary>
    static float PhaseStep(double hz, int rate) => (float)(hz / rate * Turn);

    /// <summary>A phase offset in radians (within ±2π) as phase units, for phase modulation.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static uint Rad(float radians) => (uint)float.ConvertToIntegerNative<int>(radians * HalfRadToPhase) << 1;

    static double Midi(float note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>xorshift32: tiny, seeded, the same on every machine.</summary>
    struct Noise
    {
        uint state;
        public Noise(uint seed) { state = seed == 0 ? 0x9E3779B9u : seed; }

        /// <summary>White noise in -1..1.</summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Next()
        {
            uint x = state;
            x ^= x << 13; x ^= x >> 17; x ^= x << 5;
            state = x;
            return (int)x * (1f / 2147483648f);
        }

        /// <summary>Uniform in 0..1.</summary>
        public float Unit() => Next() * 0.5f + 0.5f;
    }

    /// <summary>State-variable filter (trapezoidal), stable under fast cutoff sweeps.</summary>
    struct Svf
    {
        float s1, s2, k, a1, a2, a3;
        public float Low, Band, High;

        public Svf(float hz, float q, int rate) : this() { Tune(hz, q, rate); }

        public void Tune(float hz, float q, int rate)
        {
            float g = MathF.Tan(MathF.PI * MathF.Min(hz, rate * 0.45f) / rate);
            k = 1f / q;
            a1 = 1f / (1f + g * (g + k));
            a2 = g * a1;
            a3 = g * a2;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Run(float x)
        {
            float v3 = x - s2;
            float v1 = a1 * s1 + a2 * v3;
            float v2 = s2 + a2 * s1 + a3 * v3;
            s1 = 2f * v1 - s1;
            s2 = 2f * v2 - s2;
            Low = v2; Band = v1; High = x - k * v1 - v2;
        }
    }

    /// <summary>A two-operator FM voice: carrier at the note, modulator at a ratio of it.</summary>
    readonly record struct FmPatch(
        float ModRatio, float IndexStart, float IndexEnd, float IndexTau,
        float Attack, float DecayTau, float Sustain, float ReleaseTau);

    /// <summary>Samples an FM note can need: its length plus the release down to the cut-off.</summary>
    static int FmLength(int length, in FmPatch p, int rate) => length + (int)(p.ReleaseTau * rate * 6.9f);

    /// <summary>
    /// Adds one FM note at <paramref name="start"/> and returns where it ended. The amplitude rises linearly
    /// over Attack, decays towards Sustain, and after the note's length dies away with ReleaseTau; the note
    /// stops once it is 60 dB down, well under anything else playing.
    /// </summary>
    static int Fm(float[] dst, int start, int length, double hz, float gain, in FmPatch p, int rate)
    {
        var d = dst.AsSpan(start, Math.Min(FmLength(length, p, rate), dst.Length - start));
        var o = new FmOsc
        {
            Dc = Step(hz, rate),
            Dm = Step(hz * p.ModRatio, rate),
            // The envelope is two decaying parts, the sustain and the fall to it, each a running product.
            Sus = gain * p.Sustain,
            Fall = gain * (1f - p.Sustain),
            // the index is kept in half phase units so the offset fits an int with room to spare
            IndexEnd = p.IndexEnd * HalfRadToPhase,
            Index = (p.IndexStart - p.IndexEnd) * HalfRadToPhase,
            Ki = MathF.Exp(-1f / (p.IndexTau * rate)),
        };
        float kd = MathF.Exp(-1f / (p.DecayTau * rate)), kr = MathF.Exp(-1f / (p.ReleaseTau * rate));
        float floor = 1e-3f * gain;
        int attack = Math.Min(Math.Max(1, (int)(p.Attack * rate)), d.Length);
        int on = Math.Clamp(length, attack, d.Length);

        o.RunAttack(d[..attack], kd);
        o.Run(d[attack..on], 1f, kd);
        for (int i = on; i < d.Length; i += 256)
        {
            if (o.Sus + o.Fall < floor) return start + i;
            o.Run(d[i..Math.Min(i + 256, d.Length)], kr, kd * kr);
        }
        return start + d.Length;
    }

    struct FmOsc
    {
        public uint Pc, Pm, Dc, Dm;
        public float Sus, Fall, IndexEnd, Index, Ki;

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        public void Run(Span<float> d, float ks, float kf)
        {
            ref float tab = ref MemoryMarshal.GetArrayDataReference(sine);
            uint pc = Pc, pm = Pm, dc = Dc, dm = Dm;
            float sus = Sus, fall = Fall, i1 = IndexEnd, index = Index, ki = Ki;
            for (int i = 0; i < d.Length; i++)
            {
                uint mod = (uint)float.ConvertToIntegerNative<int>(Sin(ref tab, pm) * (i1 + index)) << 1;
                d[i] += Sin(ref tab, pc + mod) * (sus + fall);
                pc += dc; pm += dm;
                index *= ki; sus *= ks; fall *= kf;
            }
            Pc = pc; Pm = pm; Sus = sus; Fall = fall; Index = index;
        }

        public void RunAttack(Span<float> d, float kf)
        {
            float inv = 1f / d.Length;
            for (int i = 0; i < d.Length; i++)
            {
                uint mod = (uint)float.ConvertToIntegerNative<int>(SoundArt.Sin(Pm) * (IndexEnd + Index)) << 1;
                d[i] += SoundArt.Sin(Pc + mod) * (Sus + Fall) * (i * inv);
                Pc += Dc; Pm += Dm;
                Index *= Ki; Fall *= kf;
            }
        }
    }

    /// <summary>Adds a sine partial with a short linear attack and an exponential decay; one that would
    /// fold back past the top of the band is left out.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Partial(float[] dst, int start, double hz, float amp, float tau, float attack, int rate)
    {
        if (hz >= rate * 0.45) return;
        uint ph = 0, dp = Step(hz, rate);
        int a = Math.Max(1, (int)(attack * rate));
        var e = new Decay(tau, rate, amp);
        for (int i = start; i < dst.Length && e.Value > 1e-4f; i++)
        {
            int j = i - start;
            float v = e.Next();
            dst[i] += Sin(ph) * (j < a ? v * j / a : v);
            ph += dp;
        }
    }

    /// <summary>exp(-t / tau) sample by sample, as a running product.</summary>
    struct Decay
    {
        public float Value;
        readonly float k;
        public Decay(float tau, int rate, float from = 1f) { Value = from; k = MathF.Exp(-1f / (tau * rate)); }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public float Next() { float v = Value; Value *= k; return v; }
    }

    /// <summary>Mixes the first <paramref name="count"/> samples of a one-shot into a looping buffer, wrapping past its end.</summary>
    static void Stamp(float[] dst, float[] src, int count, int start, float gain)
    {
        int n = dst.Length, idx = start % n, done = 0;
        while (done < count)
        {
            int run = Math.Min(count - done, n - idx);
            AddScaled(dst.AsSpan(idx, run), src.AsSpan(done, run), gain);
            done += run;
            idx += run;
            if (idx == n) idx = 0;
        }
    }

    static void Stamp(float[] dst, float[] src, int start, float gain) => Stamp(dst, src, src.Length, start, gain);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void AddScaled(Span<float> dst, ReadOnlySpan<float> src, float gain)
    {
        int i = 0;
        if (Vector.IsHardwareAccelerated)
        {
            var g = new Vector<float>(gain);
            var dv = MemoryMarshal.Cast<float, Vector<float>>(dst);
            var sv = MemoryMarshal.Cast<float, Vector<float>>(src);
            for (int k = 0; k < dv.Length; k++) dv[k] += sv[k] * g;
            i = dv.Length * Vector<float>.Count;
        }
        for (; i < dst.Length; i++) dst[i] += src[i] * gain;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static float Peak(ReadOnlySpan<float> s)
    {
        var vs = MemoryMarshal.Cast<float, Vector<float>>(s);
        var pv = Vector<float>.Zero;
        foreach (var v in vs) pv = Vector.Max(pv, Vector.Abs(v));
        float p = 0;
        for (int k = 0; k < Vector<float>.Count; k++) p = Math.Max(p, pv[k]);
        for (int i = vs.Length * Vector<float>.Count; i < s.Length; i++) p = Math.Max(p, Math.Abs(s[i]));
        return p;
    }

    /// <summary>Scales the samples so their peak is <paramref name="peak"/>.</summary>
    static void Scale(Span<float> s, float peak)
    {
        float p = Peak(s);
        if (p > 0) AddScaled(s, s, peak / p - 1f);
    }

    /// <summary>
    /// Makes a one-shot ready to play: removes any DC drift, fades both ends to exactly zero so it never
    /// clicks, and sets the peak.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static AudioClip Finish(string name, float[] s, float peak, int rate, float fadeIn = 0.0005f, float fadeOut = 0.01f)
    {
        float r = 1f - 2f * MathF.PI * 20f / rate, x1 = 0, y1 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float x = s[i];
            y1 = x - x1 + r * y1;
            x1 = x;
            s[i] = y1;
        }
        int fi = Math.Max(1, (int)(fadeIn * rate)), fo = Math.Max(1, (int)(fadeOut * rate));
        for (int i = 0; i < fi && i < s.Length; i++) s[i] *= (float)i / fi;
        for (int i = 0; i < fo && i < s.Length; i++)
        {
            float x = (float)i / fo;
            s[s.Length - 1 - i] *= x * x;
        }
        Scale(s, peak);
        return new AudioClip(name, s, rate);
    }
}
