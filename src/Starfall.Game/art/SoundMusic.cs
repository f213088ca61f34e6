using System.Runtime.CompilerServices;
using Starfall.Engine;

namespace Starfall.Game.Art;

// The background track: sixteen bars at 105 beats a minute, written in C and played in F: bass, pad,
// electric piano, a bell-like lead with an echo, a mallet arpeggio in the second half, light drums and a
// small room. The buffer is the loop itself: notes ringing past its end carry on at its start, and the
// echo and room are run in before the pass that is kept, so the end flows into the start with no seam.
public static partial class SoundArt
{
    sealed class Track
    {
        const int Rate = MusicRate;
        const int Beat = Rate * 60 / 105; // 12600: a whole number, so every sixteenth lands on a sample
        const int Bar = Beat * 4;
        const int Bars = 16;
        const int Length = Bar * Bars;
        const float Key = 5;

        // Bass root, the comping voicing, and the voicing from beat 3 on (it differs where a suspension resolves).
        static readonly int[][] Chords =
        [
            [36, 55, 59, 60, 64, 55, 59, 60, 64], // Cmaj7
            [45, 55, 57, 60, 64, 55, 57, 60, 64], // Am7
            [41, 57, 60, 64, 65, 57, 60, 64, 65], // Fmaj7
            [43, 55, 59, 62, 64, 55, 59, 62, 64], // G6
            [40, 52, 55, 59, 62, 52, 55, 59, 62], // Em7
            [45, 55, 57, 60, 64, 55, 57, 60, 64], // Am7
            [38, 57, 60, 62, 65, 57, 60, 62, 65], // Dm7
            [43, 55, 60, 62, 65, 55, 59, 62, 65], // G7sus4, G7
            [41, 57, 60, 64, 65, 57, 60, 64, 65], // Fmaj7
            [43, 55, 59, 62, 67, 55, 59, 62, 67], // G
            [40, 52, 55, 59, 62, 52, 55, 59, 62], // Em7
            [45, 55, 57, 60, 64, 55, 57, 60, 64], // Am7
            [38, 57, 60, 62, 65, 57, 60, 62, 65], // Dm7
            [43, 55, 59, 62, 65, 55, 59, 62, 65], // G7
            [36, 55, 59, 60, 64, 55, 59, 60, 64], // Cmaj7
            [43, 55, 60, 62, 65, 55, 59, 62, 65], // G7sus4, G7
        ];

        // Per bar: start beat, length in beats, note.
        static readonly float[][] Tune =
        [
            [0, 1.5f, 76, 1.5f, .5f, 74, 2, 1, 72, 3, 1, 67],
            [0, .5f, 69, .5f, .5f, 72, 1, 1.5f, 76, 2.5f, .5f, 74, 3, 1, 72],
            [0, 1.5f, 77, 1.5f, .5f, 76, 2, 1, 72, 3, .5f, 69, 3.5f, .5f, 72],
            [0, 1.5f, 74, 1.5f, .5f, 72, 2, 2, 71],
            [0, 1.5f, 79, 1.5f, .5f, 76, 2, 1, 74, 3, 1, 71],
            [0, .5f, 72, .5f, .5f, 74, 1, 1.5f, 76, 2.5f, .5f, 79, 3, 1, 81],
            [0, 1.5f, 77, 1.5f, .5f, 76, 2, 1, 74, 3, 1, 72],
            [0, 1.5f, 74, 1.5f, .5f, 72, 2, 2, 71],
            [0, .5f, 69, .5f, .5f, 72, 1, .5f, 76, 1.5f, 1.5f, 77, 3, 1, 76],
            [0, 1.5f, 74, 1.5f, .5f, 71, 2, 1, 67, 3, .5f, 71, 3.5f, .5f, 74],
            [0, 1.5f, 79, 1.5f, .5f, 76, 2, 1.5f, 71, 3.5f, .5f, 74],
            [0, 2, 72, 2, .5f, 76, 2.5f, .5f, 74, 3, 1, 72],
            [0, .5f, 74, .5f, .5f, 77, 1, 1.5f, 81, 2.5f, .5f, 79, 3, 1, 77],
            [0, 1.5f, 79, 1.5f, .5f, 77, 2, 1, 74, 3, 1, 71],
            [0, 1.5f, 76, 1.5f, .5f, 74, 2, 2, 72],
            [0, 1.5f, 74, 1.5f, .5f, 72, 2, 1, 71, 3, 1, 74],
        ];

        const int Lead = 0, Tine = 1, Piano = 2, Pad = 3, Bass = 4, Mallet = 5;
        static readonly FmPatch[] Voices =
        [
            new(1f, 1.6f, 0.25f, 0.25f, 0.004f, 0.55f, 0f, 0.18f),  // lead: a soft bell-like pluck
            new(0.5f, 1.0f, 0f, 0.05f, 0.002f, 0.12f, 0f, 0.05f),   // tine: the lead's short bright ping, two octaves up
            new(1f, 1.2f, 0.2f, 0.3f, 0.003f, 0.9f, 0f, 0.08f),     // electric piano
            new(1f, 0.5f, 0.35f, 1f, 0.35f, 1.5f, 0.6f, 0.15f),     // pad
            new(1f, 1f, 0.35f, 0.12f, 0.004f, 0.5f, 0.25f, 0.05f),  // bass
            new(3f, 2f, 0f, 0.03f, 0.002f, 0.22f, 0f, 0.06f),       // mallet
        ];

        static int At(int bar, float beat) => bar * Bar + (int)(beat * Beat);
        static double Hz(float note) => Midi(note + Key);

        // Notes of one instrument, pitch and length come out the same sample for sample, and the tune and
        // chords repeat a lot: each is rendered once and mixed in wherever it plays.
        readonly Dictionary<long, float[]> notes = [];
        readonly float[] scratch = new float[Rate * 5];

        Track() { }

        public static AudioClip Render() => new Track().Build();

        AudioClip Build()
        {
            var mix = new float[Length];
            var lead = new float[Length]; // the tune alone, which also feeds the echo

            for (int bar = 0; bar < Bars; bar++)
            {
                int[] c = Chords[bar];

                // bass: root, root, fifth, octave, fifth
                int root = c[0];
                Note(mix, At(bar, 0), 1.25f, root, 0.28f, Bass);
                Note(mix, At(bar, 1.5f), 0.5f, root, 0.22f, Bass);
                Note(mix, At(bar, 2), 0.9f, root + 7, 0.24f, Bass);
                Note(mix, At(bar, 3), 0.45f, root + 12, 0.2f, Bass);
                Note(mix, At(bar, 3.5f), 0.45f, root + 7, 0.2f, Bass);

                // pad under everything, struck again where the voicing changes
                bool split = c[1] != c[5] || c[2] != c[6] || c[3] != c[7] || c[4] != c[8];
                for (int v = 0; v < 4; v++)
                {
                    if (split)
                    {
                        Note(mix, At(bar, 0), 2f, c[1 + v], 0.045f, Pad);
                        Note(mix, At(bar, 2), 2f, c[5 + v], 0.045f, Pad);
                    }
                    else Note(mix, At(bar, 0), 4f, c[1 + v], 0.045f, Pad);
                }

                // comping: on the one, a push on the and of two, and the and of three
                for (int v = 0; v < 4; v++)
                {
                    Note(mix, At(bar, 0), 1.4f, c[1 + v], 0.065f, Piano);
                    Note(mix, At(bar, 1.5f), 0.45f, c[1 + v], 0.042f, Piano);
                    Note(mix, At(bar, 2.5f), 1.3f, c[5 + v], 0.055f, Piano);
                }

                // the second half adds a quiet mallet arpeggio above
                if (bar >= 8)
                {
                    ReadOnlySpan<int> order = [0, 1, 2, 3, 2, 1, 2, 3];
                    for (int k = 0; k < 8; k++)
                    {
                        int note = c[(k < 4 ? 1 : 5) + order[k]] + 12;
                        Note(mix, At(bar, k * 0.5f), 0.45f, note, (k & 1) == 0 ? 0.06f : 0.045f, Mallet);
                    }
                }

                float[] m = Tune[bar];
                for (int k = 0; k < m.Length; k += 3)
                {
                    float gain = m[k] == 0 ? 0.3f : 0.26f;
                    int at = At(bar, m[k]);
                    Note(lead, at, m[k + 1], m[k + 2], gain, Lead);
                    Note(lead, at, m[k + 1], m[k + 2] + 24, gain * 0.22f, Tine);
                }
            }

            Drums(mix);
            Echo(mix, lead, 0.28f);
            Reverb(mix, 0.3f);
            Scale(mix, 0.75f);
            return new AudioClip("music", mix, Rate);
        }

        void Note(float[] dst, int at, float beats, float note, float gain, int voice)
        {
            int length = (int)(beats * Beat);
            long key = (long)voice << 48 | (long)(int)note << 32 | (uint)length;
            if (!notes.TryGetValue(key, out var take))
            {
                var used = scratch.AsSpan(0, Fm(scratch, 0, length, Hz(note), 1f, Voices[voice], Rate));
                take = used.ToArray();
                used.Clear();
                notes[key] = take;
            }
            Stamp(dst, take, at, gain);
        }

        static void Drums(float[] mix)
        {
            float[] kick = Kick(), snare = Snare(), hat = Hat(0.07f, 0.015f, 0x4A7u), hat2 = Hat(0.07f, 0.013f, 0x4A8u),
                open = Hat(0.3f, 0.09f, 0x4A9u), shaker = Shaker();
            for (int bar = 0; bar < Bars; bar++)
            {
                bool second = bar >= 8, turn = bar % 8 == 7;
                Stamp(mix, kick, At(bar, 0), 0.4f);
                Stamp(mix, kick, At(bar, 2), 0.36f);
                if (second) Stamp(mix, kick, At(bar, 2.5f), 0.2f);
                Stamp(mix, snare, At(bar, 1), 0.16f);
                Stamp(mix, snare, At(bar, 3), 0.18f);
                if (turn)
                {
                    // a little fill leading back to the top of the phrase
                    Stamp(mix, snare, At(bar, 3.5f), 0.12f);
                    Stamp(mix, snare, At(bar, 3.75f), 0.16f);
                }
                for (int k = 0; k < 8; k++)
                {
                    bool off = (k & 1) == 1;
                    if (k == 7 && bar % 2 == 1) Stamp(mix, open, At(bar, 3.5f), 0.07f);
                    else Stamp(mix, off ? hat : hat2, At(bar, k * 0.5f), off ? 0.09f : 0.05f);
                }
                if (second)
                    for (int k = 0; k < 16; k++)
                        Stamp(mix, shaker, At(bar, k * 0.25f), (k & 1) == 1 ? 0.04f : 0.025f);
            }
        }

        static float[] Kick()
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

        static float[] Snare()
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

        static float[] Hat(float seconds, float tau, uint seed)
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

        static float[] Shaker()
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

        static float[] Normal(float[] s) { Scale(s, 1f); return s; }

        // Adds the tune with its dotted-eighth echo, darker with each repeat.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static void Echo(float[] mix, float[] lead, float gain)
        {
            int d = Beat * 3 / 4;
            var line = new float[d];
            int j = 0;
            float lp = 0;
            for (int step = -Rate * 4; step < Length; step++)
            {
                int n = step < 0 ? step + Length : step;
                float o = line[j];
                lp += (o - lp) * 0.45f;
                line[j] = lead[n] + lp * 0.33f;
                if (++j == d) j = 0;
                if (step >= 0) mix[n] += lead[n] + o * gain;
            }
        }

        // A small room: four damped combs into two allpasses, fed from the mix above the bass. It runs over
        // the last seconds first, so its tail is already ringing when the kept pass starts at sample 0; the
        // mix is changed in place, which is safe as the warm-up reads samples the kept pass reaches last.
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        static void Reverb(float[] mix, float gain)
        {
            float[] c0 = new float[557], c1 = new float[617], c2 = new float[683], c3 = new float[751];
            float[] a0 = new float[277], a1 = new float[211];
            int i0 = 0, i1 = 0, i2 = 0, i3 = 0, j0 = 0, j1 = 0;
            float d0 = 0, d1 = 0, d2 = 0, d3 = 0;
            const float fb = 0.84f, damp = 0.3f, keep = 1f - damp;
            var cut = new Svf(300, 0.7f, Rate);
            for (int step = -Rate * 3; step < Length; step++)
            {
                int n = step < 0 ? step + Length : step;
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
                if (step >= 0) mix[n] = dry + y * gain;
            }
        }
    }
}
