using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Starfall.Engine;

namespace Starfall.Art;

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

    /// <summary>
    /// One FM note as it plays, made a block at a time so a long track needs no buffer of its own. The
    /// amplitude rises linearly over Attack, decays towards Sustain, and after the note's length dies away with
    /// ReleaseTau; the note is done once it is 60 dB down, well under anything else playing.
    /// </summary>
    struct FmNote
    {
        uint pc, pm, dc, dm;
        // the envelope is two decaying parts, the sustain and the fall to it, each a running product
        float sus, fall, indexEnd, index, ki, kd, kr, floor;
        int age, attack, on;
        /// <summary>Samples to wait, from the start of the next block, before the note sounds.</summary>
        public int Delay;
        public bool Lead;
        public bool Done;

        public FmNote(int length, double hz, float gain, in FmPatch p, int rate, int delay, bool lead)
        {
            dc = Step(hz, rate);
            dm = Step(hz * p.ModRatio, rate);
            sus = gain * p.Sustain;
            fall = gain * (1f - p.Sustain);
            // the index is kept in half phase units so the offset fits an int with room to spare
            indexEnd = p.IndexEnd * HalfRadToPhase;
            index = (p.IndexStart - p.IndexEnd) * HalfRadToPhase;
            ki = MathF.Exp(-1f / (p.IndexTau * rate));
            kd = MathF.Exp(-1f / (p.DecayTau * rate));
            kr = MathF.Exp(-1f / (p.ReleaseTau * rate));
            floor = 1e-3f * gain;
            attack = Math.Max(1, (int)(p.Attack * rate));
            on = Math.Max(length, attack);
            Delay = delay;
            Lead = lead;
        }

        /// <summary>Adds the note's next samples.</summary>
        public void Render(Span<float> d)
        {
            int skip = Math.Min(Delay, d.Length);
            Delay -= skip;
            d = d[skip..];
            while (d.Length > 0)
            {
                int n;
                if (age < attack) { n = Math.Min(attack - age, d.Length); RunAttack(d[..n]); }
                else if (age < on) { n = Math.Min(on - age, d.Length); Run(d[..n], 1f, kd); }
                else
                {
                    // looked at every 256 samples of the release, counted from the note's own start, so
                    // it ends on the same sample however the track is cut into blocks
                    int into = (age - on) & 255;
                    if (into == 0 && sus + fall < floor) { Done = true; return; }
                    n = Math.Min(256 - into, d.Length);
                    Run(d[..n], kr, kd * kr);
                }
                age += n;
                d = d[n..];
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        void Run(Span<float> d, float ks, float kf)
        {
            ref float tab = ref MemoryMarshal.GetArrayDataReference(sine);
            uint c = pc, m = pm, sc = dc, sm = dm;
            float s = sus, f = fall, i1 = indexEnd, ix = index, k = ki;
            for (int i = 0; i < d.Length; i++)
            {
                uint mod = (uint)float.ConvertToIntegerNative<int>(Sin(ref tab, m) * (i1 + ix)) << 1;
                d[i] += Sin(ref tab, c + mod) * (s + f);
                c += sc; m += sm;
                ix *= k; s *= ks; f *= kf;
            }
            pc = c; pm = m; sus = s; fall = f; index = ix;
        }

        void RunAttack(Span<float> d)
        {
            float inv = 1f / attack;
            for (int i = 0; i < d.Length; i++)
            {
                uint mod = (uint)float.ConvertToIntegerNative<int>(Sin(pm) * (indexEnd + index)) << 1;
                d[i] += Sin(pc + mod) * (sus + fall) * ((age + i) * inv);
                pc += dc; pm += dm;
                index *= ki; fall *= kd;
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

    /// <summary>A gentle high shelf: well above <paramref name="hz"/> the sound comes out <paramref name="db"/> louder
    /// (or quieter), well below it as it was, with no bump between.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Shelf(Span<float> s, float hz, float db, int rate)
    {
        var f = new Svf(hz, 0.7071f, rate);
        float a = MathF.Pow(10f, db / 20f) - 1f;
        for (int i = 0; i < s.Length; i++)
        {
            f.Run(s[i]);
            s[i] += a * f.High;
        }
    }

    /// <summary>How loud every effect is while it sounds (LUFS over its audible span), so none drowns another out.</summary>
    public const float EffectLoudness = -16f;
    /// <summary>No effect peaks above this (-1.5 dBTP, read between the samples), whatever its loudness asks for.</summary>
    public const float EffectCeiling = 0.84f;

    /// <summary>
    /// Makes a one-shot ready to play: removes any DC drift, fades both ends to exactly zero so it never
    /// clicks, and levels it by loudness, not by peak: a tick and a fanfare then sound about as loud.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static AudioClip Finish(string name, float[] s, int rate, float fadeIn = 0.0005f, float fadeOut = 0.01f)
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
        Level(s, rate);
        return new AudioClip(name, s, rate);
    }

    static void Level(Span<float> s, int rate)
    {
        double loudness = Loudness.OverSpan(s, rate);
        if (double.IsNegativeInfinity(loudness)) return;
        float gain = (float)Math.Pow(10, (EffectLoudness - loudness) / 20);
        float peak = TruePeak.Of(s) * gain;
        if (peak > EffectCeiling) gain *= EffectCeiling / peak;
        AddScaled(s, s, gain - 1f);
    }
}
