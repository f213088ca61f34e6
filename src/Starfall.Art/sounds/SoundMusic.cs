using System.Runtime.CompilerServices;
using Starfall.Engine;

namespace Starfall.Art;

// The background track as it plays (its score is in SoundScore.cs): bass, pad, electric piano, mallets, a
// bell-like lead with an echo, light drums and a small room. The score is a list of notes, each note an FM
// voice that runs while it sounds. When the score starts over, the notes still ringing, the echo and the room
// simply carry on, so the loop has no seam, and nothing needs a buffer the length of the track.
public static partial class SoundArt
{
    /// <summary>Samples before the music repeats.</summary>
    public const int MusicLoopSamples = Track.Length;
    /// <summary>Samples in a bar of the music.</summary>
    public const int MusicBarSamples = Track.Bar;

    sealed partial class Track : ISampleStream
    {
        const int Rate = MusicRate;
        const int Beat = Rate * 60 / 105; // 25200: a whole number, so every sixteenth lands on a sample
        public const int Bar = Beat * 4;
        /// <summary>Bars of the form (the score checks its sections add up to this).</summary>
        public const int Bars = 276;
        public const int Length = Bar * Bars;
        const int Sub = 256;               // samples made per step: notes start at their exact sample inside it
        const float Master = 0.75f;

        // ---- playing it ----

        struct DrumHit
        {
            public float[] Samples;
            public int Pos, Delay;
            public float Gain;
        }

        readonly Score score = Shared.Value;
        readonly FmNote[] notes = new FmNote[160];
        readonly DrumHit[] hits = new DrumHit[32];
        int noteCount, hitCount, next;
        long made, loopStart;
        readonly float[] mix = new float[Sub], lead = new float[Sub];
        readonly Echo echo = new(Beat * 3 / 4, 0.28f);
        readonly Room room = new(0.3f, Rate);

        /// <summary>Most notes sounding at once so far (the benchmarks and tests look at it).</summary>
        public int PeakNotes { get; private set; }

        public void Read(Span<float> destination)
        {
            for (int at = 0; at < destination.Length; at += Sub)
                Make(destination.Slice(at, Math.Min(Sub, destination.Length - at)));
        }

        void Make(Span<float> dst)
        {
            int n = dst.Length;
            var m = mix.AsSpan(0, n);
            var l = lead.AsSpan(0, n);
            m.Clear();
            l.Clear();
            Begin(n);
            for (int i = 0; i < noteCount; i++)
            {
                ref var note = ref notes[i];
                note.Render(note.Lead ? l : m);
                if (note.Done) notes[i--] = notes[--noteCount];
            }
            for (int i = 0; i < hitCount; i++)
            {
                ref var h = ref hits[i];
                if (Play(ref h, m)) hits[i--] = hits[--hitCount];
            }
            echo.Run(m, l);
            room.Run(m);
            for (int i = 0; i < n; i++) dst[i] = SoftClip(m[i] * Master);
            made += n;
        }

        // Starts what the score plays before the end of this step, each at its own sample.
        void Begin(int n)
        {
            var events = score.Events;
            while (true)
            {
                ref readonly var e = ref events[next];
                long at = loopStart + e.At;
                if (at >= made + n) return;
                int delay = (int)(at - made);
                if (e.Kind == Kind.Drum)
                {
                    if (hitCount < hits.Length)
                        hits[hitCount++] = new DrumHit { Samples = score.Drums[e.Voice], Gain = e.Gain, Delay = delay };
                }
                else if (noteCount < notes.Length)
                {
                    notes[noteCount++] = new FmNote(e.Length, Midi(e.Note), e.Gain, Voices[e.Voice], Rate, delay, e.Kind == Kind.LeadNote);
                    PeakNotes = Math.Max(PeakNotes, noteCount);
                }
                if (++next == events.Length)
                {
                    next = 0;
                    loopStart += Length;
                }
            }
        }

        static bool Play(ref DrumHit h, Span<float> dst)
        {
            int skip = Math.Min(h.Delay, dst.Length);
            h.Delay -= skip;
            int run = Math.Min(dst.Length - skip, h.Samples.Length - h.Pos);
            AddScaled(dst.Slice(skip, run), h.Samples.AsSpan(h.Pos, run), h.Gain);
            h.Pos += run;
            return h.Pos >= h.Samples.Length;
        }

        // Peaks above 0.7 bend smoothly towards 0.89 (-1 dBFS) instead of passing it.
        static float SoftClip(float x)
        {
            const float knee = 0.7f, top = 0.89f;
            float a = MathF.Abs(x);
            if (a <= knee) return x;
            return MathF.CopySign(knee + (top - knee) * MathF.Tanh((a - knee) / (top - knee)), x);
        }

        /// <summary>The tune's dotted-eighth echo, darker with each repeat.</summary>
        sealed class Echo(int delay, float gain)
        {
            readonly float[] line = new float[delay];
            int j;
            float lp;

            [MethodImpl(MethodImplOptions.AggressiveOptimization)]
            public void Run(Span<float> mix, ReadOnlySpan<float> lead)
            {
                for (int i = 0; i < mix.Length; i++)
                {
                    float o = line[j];
                    lp += (o - lp) * 0.26f;
                    line[j] = lead[i] + lp * 0.33f;
                    if (++j == line.Length) j = 0;
                    mix[i] += lead[i] + o * gain;
                }
            }
        }

        /// <summary>A small room: four damped combs into two allpasses, fed from the mix above the bass.</summary>
        sealed class Room(float gain, int rate)
        {
            readonly float[] c0 = new float[1116], c1 = new float[1277], c2 = new float[1422], c3 = new float[1557];
            readonly float[] a0 = new float[556], a1 = new float[441];
            int i0, i1, i2, i3, j0, j1;
            float d0, d1, d2, d3;
            Svf cut = new(300, 0.7f, rate);

            [MethodImpl(MethodImplOptions.AggressiveOptimization)]
            public void Run(Span<float> mix)
            {
                const float fb = 0.84f, damp = 0.55f, keep = 1f - damp;
                for (int n = 0; n < mix.Length; n++)
                {
                    float dry = mix[n];
                    cut.Run(dry);
                    float x = cut.High * 0.09f;
                    float o0 = c0[i0], o1 = c1[i1], o2 = c2[i2], o3 = c3[i3];
                    d0 = o0 * keep + d0 * damp; c0[i0] = x + d0 * fb; if (++i0 == c0.Length) i0 = 0;
                    d1 = o1 * keep + d1 * damp; c1[i1] = x + d1 * fb; if (++i1 == c1.Length) i1 = 0;
                    d2 = o2 * keep + d2 * damp; c2[i2] = x + d2 * fb; if (++i2 == c2.Length) i2 = 0;
                    d3 = o3 * keep + d3 * damp; c3[i3] = x + d3 * fb; if (++i3 == c3.Length) i3 = 0;
                    float y = o0 + o1 + o2 + o3;
                    float b = a0[j0]; a0[j0] = y + b * 0.5f; y = b - y; if (++j0 == a0.Length) j0 = 0;
                    b = a1[j1]; a1[j1] = y + b * 0.5f; y = b - y; if (++j1 == a1.Length) j1 = 0;
                    mix[n] = dry + y * gain;
                }
            }
        }

        // ---- the drum sounds ----

        static float[] MakeKick()
        {
            var s = new float[(int)(0.35f * Rate)];
            uint ph = 0;
            for (int i = 0; i < s.Length; i++)
            {
                float t = (float)i / Rate;
                float a = MathF.Min(1f, t / 0.001f) * MathF.Exp(-t / 0.14f);
                s[i] = MathF.Tanh(2f * Sin(ph) * a);
                ph += Step(48f + 95f * MathF.Exp(-t / 0.03f), Rate);
            }
            return Normal(s);
        }

        static float[] MakeSnare()
        {
            var s = new float[(int)(0.25f * Rate)];
            var noise = new Noise(0x5A2Eu);
            var bp = new Svf(2600, 0.6f, Rate);
            uint p1 = 0, p2 = 0;
            for (int i = 0; i < s.Length; i++)
            {
                float t = (float)i / Rate;
                bp.Run(noise.Next());
                float a = MathF.Min(1f, t / 0.001f);
                s[i] = a * (Sin(p1) * 0.5f * MathF.Exp(-t / 0.03f) + Sin(p2) * 0.3f * MathF.Exp(-t / 0.02f)
                    + bp.Band * 1.6f * MathF.Exp(-t / 0.06f));
                p1 += Step(200, Rate);
                p2 += Step(330, Rate);
            }
            return Normal(s);
        }

        static float[] MakeHat(float seconds, float tau, uint seed)
        {
            var s = new float[(int)(seconds * Rate)];
            var noise = new Noise(seed);
            var hp = new Svf(7000, 0.8f, Rate);
            for (int i = 0; i < s.Length; i++)
            {
                hp.Run(noise.Next());
                float t = (float)i / Rate;
                s[i] = hp.High * MathF.Min(1f, t / 0.0005f) * MathF.Exp(-t / tau) * (1f - (float)i / s.Length);
            }
            return Normal(s);
        }

        static float[] MakeShaker()
        {
            var s = new float[(int)(0.08f * Rate)];
            var noise = new Noise(0x54A4u);
            var bp = new Svf(8000, 1f, Rate);
            for (int i = 0; i < s.Length; i++)
            {
                bp.Run(noise.Next());
                float t = (float)i / Rate;
                s[i] = bp.Band * MathF.Min(1f, t / 0.008f) * MathF.Exp(-t / 0.02f) * (1f - (float)i / s.Length);
            }
            return Normal(s);
        }

        // A tom: a sine falling a little in pitch, with a stick's tap on it.
        static float[] MakeTom(float hz)
        {
            var s = new float[(int)(0.3f * Rate)];
            var noise = new Noise(0x7030u + (uint)hz);
            var bp = new Svf(hz * 8, 1f, Rate);
            uint ph = 0;
            for (int i = 0; i < s.Length; i++)
            {
                float t = (float)i / Rate;
                bp.Run(noise.Next());
                float a = MathF.Min(1f, t / 0.001f);
                s[i] = a * (Sin(ph) * MathF.Exp(-t / 0.12f) + bp.Band * 0.6f * MathF.Exp(-t / 0.01f)) * (1f - (float)i / s.Length);
                ph += Step(hz * (1f + 0.3f * MathF.Exp(-t / 0.04f)), Rate);
            }
            return Normal(s);
        }

        static float[] Normal(float[] s) { Scale(s, 1f); return s; }
    }
}
