using System.Runtime.CompilerServices;
using Starfall.Engine;

namespace Starfall.Art;

/// <summary>
/// Every sound of the game, synthesised. Each call builds a fresh clip named after the sound operation
/// that plays it; the noise in them comes from generators of their own with fixed seeds, so the same call
/// always gives the same samples.
/// </summary>
public static partial class SoundArt
{
    public const int EffectRate = 44100;
    public const int MusicRate = 44100;
    const int R = EffectRate;

    /// <summary>The names of the ten effects, in the order of the sound player's clip array, and of the music.</summary>
    public static readonly string[] EffectNames = ["jewelclr", "boom", "bliz", "elec", "unSwap", "icecash", "lockcash", "click", "pass", "fail"];
    public const string MusicName = "music";

    /// <summary>The ten effects in the order of the sound player's clip array.</summary>
    public static AudioClip[] Effects() =>
        [Jewelclr(), Boom(), Bliz(), Elec(), UnSwap(), Icecash(), Lockcash(), Click(), Pass(), Fail()];

    /// <summary>The background track: a stream made as it plays, 276 bars (10.5 minutes) that loop without a seam.</summary>
    public static AudioClip Music() => new(MusicName, MusicRate, () => new Track());

    static float[] Buffer(float seconds) => new float[(int)(seconds * R)];
    static int At(float seconds) => (int)(seconds * R);

    /// <summary>
    /// A bright two-note chime, C and G. It plays for every cleared jewel, so it stays short and sweet, and
    /// the game plays it higher as a combo grows: nothing in it sits above 8.5 kHz, so even an octave up
    /// it stays under the top of the band.
    /// </summary>
    public static AudioClip Jewelclr()
    {
        var s = Buffer(0.45f);
        Bell(s, 0, Midi(84), 1f, 0.14f);
        Bell(s, At(0.05f), Midi(91), 0.75f, 0.14f);
        return Finish("jewelclr", s, R, fadeOut: 0.03f);
    }

    // Glockenspiel-like bar: the inharmonic upper partials die much faster than the fundamental.
    static void Bell(float[] s, int start, double hz, float gain, float tau)
    {
        Partial(s, start, hz, gain, tau, 0.001f, R);
        Partial(s, start, hz * 1.003, gain * 0.25f, tau * 1.2f, 0.001f, R); // a slow beat for shimmer
        Partial(s, start, hz * 2.756, gain * 0.35f, tau * 0.3f, 0.0008f, R);
        Partial(s, start, hz * 5.404, gain * 0.14f, tau * 0.12f, 0.0005f, R);
    }

    /// <summary>
    /// The area blast: a crack, a thump falling in pitch, a shell that rings at 150-400 Hz where small speakers
    /// still play (the thump alone would be lost on them), and debris that darkens as it dies away on its own,
    /// long before the clip ends.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Boom()
    {
        var s = Buffer(1.5f);
        var noise = new Noise(0xB00Bu);
        var body = new Svf(260, 1.1f, R);
        var debris = new Svf(3000, 0.8f, R);
        var crack = new Svf(2200, 0.9f, R);
        Decay sweep = new(0.06f, R), thump = new(0.16f, R), bodyEnv = new(0.22f, R), tail = new(0.3f, R),
            close = new(0.25f, R), snap = new(0.01f, R), shellEnv = new(0.14f, R);
        uint ph = 0, ps = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float sw = sweep.Next();
            float attack = MathF.Min(1f, i / (0.002f * R));
            float punch = Sin(ph) * thump.Next() * attack;
            ph += Step(62f + 150f * sw, R);
            // the shell: a fifth over the thump's second harmonic, falling with it
            float shell = Sin(ps) * shellEnv.Next() * attack;
            ps += Step(190f + 260f * sw, R);
            float w = noise.Next();
            if ((i & 15) == 0)
            {
                float c = close.Value;
                body.Tune(170f + 200f * sw + 80f * c, 1.3f, R);
                debris.Tune(220f + 2800f * c, 0.8f, R);
            }
            close.Next();
            body.Run(w);
            debris.Run(w);
            crack.Run(w);
            float x = punch * 0.55f + shell * 0.5f + body.Band * 4f * bodyEnv.Next() + debris.Low * 0.9f * tail.Next()
                + crack.Band * 0.9f * snap.Next();
            // a little drive: the thump and body grow overtones a laptop can play
            s[i] = MathF.Tanh(1.8f * x) / 1.8f;
        }
        return Finish("boom", s, R, fadeOut: 0.05f);
    }

    /// <summary>A single lightning strike: a crack, then a bright zap falling fast in pitch.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Bliz()
    {
        var s = Buffer(0.34f);
        var noise = new Noise(0xB112u);
        var hp = new Svf(2500, 0.7f, R);
        var grit = new Svf(400, 0.7f, R);
        Decay sweep = new(0.045f, R), zapEnv = new(0.085f, R), snap = new(0.006f, R);
        uint ph = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / R;
            float hz = 170f + 2700f * sweep.Next();
            // band-limited saw, its harmonics fading out from 7 kHz: bright, not a whistle in the ears
            float saw = 0;
            for (int k = 1; k <= 10; k++)
            {
                float w = MathF.Min(1f, (10000f - k * hz) / 3000f);
                if (w <= 0) break;
                saw += Sin(unchecked(ph * (uint)k)) * w / k;
            }
            ph += Step(hz, R);
            float n = noise.Next();
            grit.Run(n);
            hp.Run(n);
            float rough = 1f + 3f * grit.Low; // a crackly wobble in the loudness
            float zap = saw * rough * zapEnv.Next() * MathF.Min(1f, t / 0.002f);
            float second = MathF.Exp(-MathF.Abs(t - 0.028f) / 0.004f); // the strike's echo off the board
            s[i] = zap * 0.55f + hp.High * 0.9f * (snap.Next() + 0.5f * second);
        }
        // a colour bomb fires it again and again: the crack's top eased so a run of them does not sting
        Shelf(s, 4500, -5f, R);
        return Finish("bliz", s, R, fadeOut: 0.03f);
    }

    /// <summary>Row and column lightning: a rough electric buzz with arcing crackles.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Elec()
    {
        var s = Buffer(0.6f);
        var noise = new Noise(0xE1ECu);
        var tone = new Svf(1400, 0.8f, R);
        var flutter = new Svf(45, 0.7f, R);
        var sizzle = new Svf(5500, 1.2f, R);
        var rise = new Decay(0.03f, R);
        float p1 = 0, p2 = 0, spark = 0;
        uint chop = 0, dChop = Step(37, R);
        for (int i = 0; i < s.Length; i++)
        {
            float t = (float)i / R;
            float n = noise.Next();
            flutter.Run(n);
            float wob = flutter.Low * 6f;
            float up = 1f + 0.3f * rise.Next(); // the arc strikes a little sharp and settles
            float d1 = 100f * up * (1f + 0.04f * wob) / R, d2 = 151f * up * (1f - 0.03f * wob) / R;
            float buzz = Saw(p1, d1) + 0.7f * Saw(p2, d2);
            p1 += d1; if (p1 >= 1f) p1 -= 1f;
            p2 += d2; if (p2 >= 1f) p2 -= 1f;
            tone.Run(buzz);
            float am = 0.55f + 0.45f * MathF.Abs(Sin(chop));
            chop += dChop;
            if (noise.Unit() < 0.0007f) spark = 0.5f + 0.5f * noise.Unit();
            spark *= 0.993f;
            sizzle.Run(n);
            float env = MathF.Min(1f, t / 0.008f) * (t < 0.42f ? 1f : MathF.Exp(-(t - 0.42f) / 0.05f));
            float x = (tone.Band * 0.9f + buzz * 0.3f) * am * (1f + wob * 0.5f) + sizzle.Band * (0.06f + spark * 1.4f);
            s[i] = MathF.Tanh(1.2f * x) * env;
        }
        return Finish("elec", s, R, fadeOut: 0.03f);
    }

    // Sawtooth with polyBLEP corners, so the buzz does not alias into a hiss.
    static float Saw(float t, float dt)
    {
        float v = 2f * t - 1f;
        if (t < dt) { float x = t / dt; v -= x + x - x * x - 1f; }
        else if (t > 1f - dt) { float x = (t - 1f) / dt; v -= x * x + x + x + 1f; }
        return v;
    }

    /// <summary>A refused swap: a soft, low wooden bonk.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip UnSwap()
    {
        var s = Buffer(0.22f);
        var noise = new Noise(0x50F7u);
        var thump = new Svf(500, 0.7f, R);
        Decay sweep = new(0.025f, R), body = new(0.065f, R), wood = new(0.012f, R), hit = new(0.008f, R);
        uint ph = 0, ph2 = 0;
        for (int i = 0; i < s.Length; i++)
        {
            float hz = 185f + 150f * sweep.Next();
            float b = (Sin(ph) + 0.22f * Sin(unchecked(ph * 2))) * body.Next();
            float w = Sin(ph2) * 0.35f * wood.Next();
            ph += Step(hz, R);
            ph2 += Step(hz * 2.71f, R);
            thump.Run(noise.Next());
            s[i] = MathF.Min(1f, i / (0.002f * R)) * (b + w + thump.Low * 1.5f * hit.Next());
        }
        return Finish("unSwap", s, R, fadeOut: 0.02f);
    }

    /// <summary>Ice or glass breaking: sharp cracks, a short crunch, then falling shards.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static AudioClip Icecash()
    {
        var s = Buffer(0.5f);
        var noise = new Noise(0x1CEu);
        ReadOnlySpan<float> crackAt = [0f, 0.011f, 0.027f, 0.05f, 0.078f];
        ReadOnlySpan<float> crackAmp = [1f, 0.75f, 0.55f, 0.4f, 0.22f];
        for (int c = 0; c < crackAt.Length; c++)
        {
            var hp = new Svf(2200 + 600 * c, 0.8f, R);
            var e = new Decay(0.004f, R, crackAmp[c]);
            int s0 = At(crackAt[c]);
            for (int j = 0; j < At(0.03f) && s0 + j < s.Length; j++)
            {
                hp.Run(noise.Next());
                s[s0 + j] += hp.High * e.Next();
            }
        }
        var crunch = new Svf(1300, 1.4f, R);
        var ce = new Decay(0.03f, R, 1.6f);
        for (int j = 0; j < At(0.12f); j++)
        {
            crunch.Run(noise.Next());
            s[j] += crunch.Band * ce.Next();
        }
        ReadOnlySpan<float> shardHz = [2680f, 3760f, 4450f, 3150f, 5700f, 6700f, 4220f];
        ReadOnlySpan<float> shardAt = [0.004f, 0.018f, 0.033f, 0.06f, 0.09f, 0.125f, 0.16f];
        for (int k = 0; k < shardHz.Length; k++)
            Partial(s, At(shardAt[k]), shardHz[k], 0.22f - k * 0.02f, 0.09f - k * 0.006f, 0.0005f, R);
        // seven of these break at once under a strike: the glitter stays, its edge comes down
        Shelf(s, 3500, -7f, R);
        return Finish("icecash", s, R, fadeOut: 0.03f);
    }

    /// <summary>A lock breaking: a heavy metal clank and the rattle of the shackle after it.</summary>
    public static AudioClip Lockcash()
    {
        var s = Buffer(0.55f);
        var noise = new Noise(0x10CCu);
        Clank(s, 0, 1f, 1f, ref noise);
        Clank(s, At(0.085f), 1.19f, 0.5f, ref noise);
        Clank(s, At(0.15f), 1.41f, 0.28f, ref noise);
        return Finish("lockcash", s, R, fadeOut: 0.04f);
    }

    // Modes of a struck piece of steel: inharmonic, the low ones ringing longest.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Clank(float[] s, int start, float tune, float gain, ref Noise noise)
    {
        ReadOnlySpan<float> hz = [392f, 1051f, 1563f, 2198f, 2841f, 3617f, 4409f];
        ReadOnlySpan<float> amp = [0.45f, 1f, 0.6f, 0.7f, 0.4f, 0.35f, 0.25f];
        ReadOnlySpan<float> tau = [0.22f, 0.16f, 0.11f, 0.09f, 0.07f, 0.05f, 0.04f];
        for (int k = 0; k < hz.Length; k++)
            Partial(s, start, hz[k] * tune, amp[k] * gain * 0.35f, tau[k] * (0.6f + 0.4f * gain), 0.0004f, R);
        var hit = new Svf(3500, 0.7f, R);
        var e = new Decay(0.003f, R, 1.3f * gain);
        for (int j = 0; j < At(0.02f) && start + j < s.Length; j++)
        {
            hit.Run(noise.Next());
            s[start + j] += hit.Band * e.Next();
        }
    }

    /// <summary>A button: a short, firm tick with its body at 2-4 kHz, over in about 25 ms.</summary>
    public static AudioClip Click()
    {
        var s = Buffer(0.04f);
        var noise = new Noise(0xC11Cu);
        var bp = new Svf(3200, 1.2f, R);
        Partial(s, 0, 2650, 1f, 0.0045f, 0.0003f, R);
        Partial(s, 0, 3550, 0.55f, 0.0035f, 0.0002f, R);
        Partial(s, 0, 2100, 0.45f, 0.006f, 0.0004f, R);
        Partial(s, 0, 1050, 0.2f, 0.005f, 0.0005f, R); // a touch of wood under it
        var e = new Decay(0.002f, R, 0.9f);
        for (int j = 0; j < At(0.012f); j++)
        {
            bp.Run(noise.Next());
            s[j] += bp.Band * e.Next();
        }
        return Finish("click", s, R, fadeOut: 0.006f);
    }

    /// <summary>The HUD's own: what plays each second of the last ten, outside the sound player's ten.</summary>
    public const string TickName = "tick";

    /// <summary>
    /// A soft wooden tick for the last ten seconds: a hollow knock near 1.3 kHz with a low body, over in about
    /// 60 ms. Levelled as the effects are, then 6 dB under them: it comes ten times in a row and must not nag.
    /// </summary>
    public static AudioClip Tick()
    {
        var s = Buffer(0.09f);
        var noise = new Noise(0x71C4u);
        var bp = new Svf(1500, 1.6f, R);
        Partial(s, 0, 1320, 1f, 0.012f, 0.0006f, R);
        Partial(s, 0, 1980, 0.35f, 0.007f, 0.0005f, R);
        Partial(s, 0, 660, 0.5f, 0.02f, 0.001f, R);   // the block's hollow body
        var e = new Decay(0.003f, R, 0.8f);
        for (int j = 0; j < At(0.01f); j++)
        {
            bp.Run(noise.Next());
            s[j] += bp.Band * 0.5f * e.Next();
        }
        var tick = Finish(TickName, s, R, fadeOut: 0.02f);
        for (int i = 0; i < s.Length; i++) s[i] *= 0.5f;
        return tick;
    }

    /// <summary>Level won: a rising brass call that lands on a held major chord with a sparkle on top.</summary>
    public static AudioClip Pass()
    {
        var s = Buffer(2.1f);
        // C major, ta-ta-ta-taaa
        Brass(s, 0.00f, 0.10f, Midi(72), 0.55f, 1.8f);
        Brass(s, 0.12f, 0.10f, Midi(76), 0.55f, 1.8f);
        Brass(s, 0.24f, 0.10f, Midi(79), 0.55f, 1.8f);
        Brass(s, 0.38f, 1.2f, Midi(84), 0.6f, 2.0f);
        Brass(s, 0.38f, 1.2f, Midi(76), 0.33f, 1.4f);
        Brass(s, 0.38f, 1.2f, Midi(79), 0.33f, 1.4f);
        Brass(s, 0.38f, 1.2f, Midi(60), 0.4f, 1.2f);
        ReadOnlySpan<float> sparkle = [91f, 96f, 100f, 103f, 100f, 108f];
        for (int k = 0; k < sparkle.Length; k++)
            Bell(s, At(0.4f + k * 0.075f), Midi(sparkle[k]), 0.24f - k * 0.025f, 0.22f);
        return Finish("pass", s, R, fadeOut: 0.05f);
    }

    // FM brass: the modulation index follows the loudness, so the note brightens as it swells.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Brass(float[] s, float start, float length, double hz, float gain, float bright)
    {
        int i0 = At(start), on = At(length), rel = At(0.3f), attack = At(0.03f), vibFrom = At(0.2f);
        float step = PhaseStep(hz, R), invVib = 1f / At(0.3f);
        var settle = new Decay(0.08f, R);
        uint pc = 0, pm = 0, pv = 0, dv = Step(5.3, R);
        for (int i = 0; i < on + rel && i0 + i < s.Length; i++)
        {
            float a = i < attack ? (float)i / attack : 0.78f + 0.22f * settle.Next();
            if (i >= on) { float x = 1f - (float)(i - on) / rel; a *= x * x; }
            float vib = 0.005f * Sin(pv) * Math.Clamp((i - vibFrom) * invVib, 0f, 1f);
            uint d = (uint)float.ConvertToIntegerNative<int>(step * (1f + vib));
            float y = Sin(pc + Rad(Sin(pm) * bright * a));
            pc += d; pm += d; pv += dv;
            s[i0 + i] += y * a * gain;
        }
    }

    /// <summary>Time is up: four muted horn notes stepping down, the last one sagging and wavering.</summary>
    public static AudioClip Fail()
    {
        var s = Buffer(1.75f);
        Horn(s, 0.00f, 0.27f, 67f, false);
        Horn(s, 0.30f, 0.27f, 66f, false);
        Horn(s, 0.60f, 0.27f, 65f, false);
        Horn(s, 0.90f, 0.68f, 64f, true);
        return Finish("fail", s, R, fadeOut: 0.04f);
    }

    // A muted horn with a "wah": a resonant low-pass that opens with each note and closes again.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static void Horn(float[] s, float start, float length, float note, bool last)
    {
        int i0 = At(start), on = At(length), rel = At(0.1f), attack = At(0.04f), sagFrom = At(0.25f), vibFrom = At(0.15f);
        float step = PhaseStep(Midi(note), R);
        // the last note sags by 0.6 of a semitone over its length
        float sag = last ? MathF.Pow(2f, -0.6f / 12f / on) : 1f, bend = 1f;
        float vibDepth = last ? 0.012f : 0.003f, invVib = 1f / At(0.2f);
        var wah = new Svf(500, 2.2f, R);
        Decay settle = new(0.1f, R), open = new(0.05f, R), close = new(last ? 0.5f : 0.2f, R);
        uint pc = 0, pm = 0, pv = 0, dv = Step(5.5, R);
        for (int i = 0; i < on + rel && i0 + i < s.Length; i++)
        {
            float a = i < attack ? (float)i / attack : 0.85f + 0.15f * settle.Next();
            if (i >= on) { float x = 1f - (float)(i - on) / rel; a *= x * x; }
            float vib = vibDepth * Sin(pv) * Math.Clamp((i - vibFrom) * invVib, 0f, 1f);
            if (i > sagFrom) bend *= sag;
            uint d = (uint)float.ConvertToIntegerNative<int>(step * bend * (1f + vib));
            float y = Sin(pc + Rad(Sin(pm) * 1.8f * a));
            pc += d; pm += d; pv += dv;
            float w = (1f - open.Next()) * (0.55f + 0.45f * close.Next());
            if ((i & 7) == 0) wah.Tune(400f + 2600f * w * a, 2.2f, R);
            wah.Run(y * a);
            s[i0 + i] += wah.Low * 0.8f;
        }
    }
}
