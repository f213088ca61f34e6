using System.Runtime.CompilerServices;
using Starfall.Engine;

namespace Starfall.Art;

// The background track: 56 bars at 105 beats a minute in C, the key of the jingles and of the rising
// jewel chimes. Four sections: the tune (A); a second tune over new chords (B), half-time at first; a
// breakdown where the drums and the bass drop out and then build back; and the tune again with mallets
// and a harmony under it (A'). Bass, pad, electric piano, a bell-like lead with an echo, light drums and a
// small room.
// It is made as it plays: the score is a list of notes, each note an FM voice that runs while it sounds.
// When the score starts over, the notes still ringing, the echo and the room simply carry on, so the loop
// has no seam, and nothing needs a buffer the length of the track.
public static partial class SoundArt
{
    /// <summary>Samples before the music repeats.</summary>
    public const int MusicLoopSamples = Track.Length;

    sealed class Track : ISampleStream
    {
        const int Rate = MusicRate;
        const int Beat = Rate * 60 / 105; // 25200: a whole number, so every sixteenth lands on a sample
        const int Bar = Beat * 4;
        const int Bars = 56;
        public const int Length = Bar * Bars;
        const int Sub = 256;               // samples made per step: notes start at their exact sample inside it
        const float Master = 0.75f;

        // ---- the score ----

        // Bass root, the comping voicing, and the voicing from beat 3 on (it differs where a suspension resolves).
        static readonly int[] Cmaj7 = [36, 55, 59, 60, 64, 55, 59, 60, 64], Am7 = [45, 55, 57, 60, 64, 55, 57, 60, 64],
            Fmaj7 = [41, 57, 60, 64, 65, 57, 60, 64, 65], G6 = [43, 55, 59, 62, 64, 55, 59, 62, 64],
            Em7 = [40, 52, 55, 59, 62, 52, 55, 59, 62], Dm7 = [38, 57, 60, 62, 65, 57, 60, 62, 65],
            G7sus = [43, 55, 60, 62, 65, 55, 59, 62, 65], G = [43, 55, 59, 62, 67, 55, 59, 62, 67],
            G7 = [43, 55, 59, 62, 65, 55, 59, 62, 65];

        static readonly int[][] ChordsA =
            [Cmaj7, Am7, Fmaj7, G6, Em7, Am7, Dm7, G7sus, Fmaj7, G, Em7, Am7, Dm7, G7, Cmaj7, G7sus];
        static readonly int[][] ChordsB =
            [Fmaj7, G6, Em7, Am7, Dm7, Em7, Fmaj7, G7sus, Fmaj7, G6, Em7, Am7, Dm7, G7, Cmaj7, Cmaj7];
        static readonly int[][] ChordsBreak = [Am7, Fmaj7, Cmaj7, G6, Am7, Fmaj7, Dm7, G7sus];

        // Per bar: start beat, length in beats, note.
        static readonly float[][] TuneA =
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

        // The second tune: longer notes, higher, over the subdominant; its second time ends home on C.
        static readonly float[][] TuneBOnce =
        [
            [0, 1.5f, 81, 1.5f, .5f, 79, 2, 2, 76],
            [0, 1, 74, 1, 1, 76, 2, 1.5f, 79, 3.5f, .5f, 76],
            [0, 1.5f, 79, 1.5f, .5f, 83, 2, 1, 79, 3, 1, 74],
            [0, 3, 76, 3, .5f, 72, 3.5f, .5f, 74],
            [0, 1.5f, 77, 1.5f, .5f, 76, 2, 1, 74, 3, 1, 72],
            [0, 1.5f, 71, 1.5f, .5f, 72, 2, 1, 74, 3, 1, 79],
            [0, 2, 81, 2, .5f, 79, 2.5f, .5f, 77, 3, 1, 76],
            [0, 2, 74, 2, 1, 77, 3, 1, 71],
        ];
        static readonly float[][] TuneB =
        [
            .. TuneBOnce, .. TuneBOnce[..5],
            [0, 1.5f, 71, 1.5f, .5f, 72, 2, 1, 74, 3, 1, 77],
            [0, 1.5f, 76, 1.5f, .5f, 74, 2, 2, 72],
            [0, 2, 67, 2, 1, 69, 3, 1, 71],
        ];

        // The breakdown: a few long notes, left to the echo.
        static readonly float[][] TuneBreak =
        [
            [0, 4, 76],
            [0, 3, 81, 3, 1, 79],
            [0, 4, 79],
            [0, 2, 76, 2, 2, 74],
            [0, 4, 76],
            [0, 2, 81, 2, 2, 84],
            [0, 4, 81],
            [0, 2, 79, 2, 2, 77],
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

        const int Kick = 0, Snare = 1, Hat = 2, Hat2 = 3, OpenHat = 4, Shaker = 5;
        enum Groove : byte { None, Half, Full }

        enum Kind : byte { Note, LeadNote, Drum }
        readonly record struct Event(int At, Kind Kind, byte Voice, float Note, int Length, float Gain);

        /// <summary>The notes of one pass, in time order, and the drum sounds: made the first time the music plays.</summary>
        sealed class Score
        {
            public readonly Event[] Events;
            public readonly float[][] Drums = [MakeKick(), MakeSnare(), MakeHat(0.07f, 0.015f, 0x4A7u),
                MakeHat(0.07f, 0.013f, 0x4A8u), MakeHat(0.3f, 0.09f, 0x4A9u), MakeShaker()];
            public Score(List<Event> events) { Events = events.OrderBy(e => e.At).ToArray(); }
        }

        static readonly Lazy<Score> Shared = new(Compose);

        static int At(int bar, float beat) => bar * Bar + (int)(beat * Beat);
        // the bass stays between E2 and D#3, where a line moves by small steps and small speakers still hint at it
        static int BassNote(int root) => 40 + ((root - 40) % 12 + 12) % 12;

        static Score Compose()
        {
            var e = new List<Event>(4096);
            int bar = 0;
            for (int k = 0; k < 16; k++, bar++)
                Band(e, bar, ChordsA[k], TuneA[k], Groove.Full, second: k >= 8, fill: k % 8 == 7, mallet: k >= 8, shaker: k >= 8, harmony: false);
            for (int k = 0; k < 16; k++, bar++)
                Band(e, bar, ChordsB[k], TuneB[k], k < 8 ? Groove.Half : Groove.Full, second: k >= 8, fill: k % 8 == 7, mallet: k >= 8, shaker: false, harmony: false);
            for (int k = 0; k < 8; k++, bar++)
                Breakdown(e, bar, ChordsBreak[k], TuneBreak[k], k);
            for (int k = 0; k < 16; k++, bar++)
                Band(e, bar, ChordsA[k], TuneA[k], Groove.Full, second: true, fill: k % 8 == 7, mallet: true, shaker: true, harmony: k >= 8);
            return new Score(e);
        }

        static void Note(List<Event> e, int at, float beats, float note, float gain, int voice, bool lead = false) =>
            e.Add(new Event(at, lead ? Kind.LeadNote : Kind.Note, (byte)voice, note, (int)(beats * Beat), gain));

        static void Hit(List<Event> e, int at, int drum, float gain) => e.Add(new Event(at, Kind.Drum, (byte)drum, 0, 0, gain));

        static void Band(List<Event> e, int bar, int[] c, float[] tune, Groove groove, bool second, bool fill, bool mallet, bool shaker, bool harmony)
        {
            // bass: root, root, fifth, octave, fifth
            int root = BassNote(c[0]);
            Note(e, At(bar, 0), 1.25f, root, 0.28f, Bass);
            Note(e, At(bar, 1.5f), 0.5f, root, 0.22f, Bass);
            Note(e, At(bar, 2), 0.9f, root + 7, 0.24f, Bass);
            Note(e, At(bar, 3), 0.45f, root + 12, 0.2f, Bass);
            Note(e, At(bar, 3.5f), 0.45f, root + 7, 0.2f, Bass);

            PadUnder(e, bar, c, 0.045f);

            // comping: on the one, a push on the and of two, and the and of three
            for (int v = 0; v < 4; v++)
            {
                Note(e, At(bar, 0), 1.4f, c[1 + v], 0.065f, Piano);
                Note(e, At(bar, 1.5f), 0.45f, c[1 + v], 0.042f, Piano);
                Note(e, At(bar, 2.5f), 1.3f, c[5 + v], 0.055f, Piano);
            }

            if (mallet)
            {
                ReadOnlySpan<int> order = [0, 1, 2, 3, 2, 1, 2, 3];
                for (int k = 0; k < 8; k++)
                {
                    int note = c[(k < 4 ? 1 : 5) + order[k]] + 12;
                    Note(e, At(bar, k * 0.5f), 0.45f, note, (k & 1) == 0 ? 0.06f : 0.045f, Mallet);
                }
            }

            for (int k = 0; k < tune.Length; k += 3)
            {
                float gain = tune[k] == 0 ? 0.3f : 0.26f;
                int at = At(bar, tune[k]);
                Note(e, at, tune[k + 1], tune[k + 2], gain, Lead, lead: true);
                Note(e, at, tune[k + 1], tune[k + 2] + 24, gain * 0.22f, Tine, lead: true);
                // the harmony takes the nearest chord note at least a third below the tune
                if (harmony) Note(e, at, tune[k + 1], Below(c, tune[k] < 2 ? 1 : 5, tune[k + 2]), gain * 0.4f, Lead);
            }

            Drums(e, bar, groove, second, fill, shaker);
        }

        static void PadUnder(List<Event> e, int bar, int[] c, float gain)
        {
            // struck again where the voicing changes
            bool split = c[1] != c[5] || c[2] != c[6] || c[3] != c[7] || c[4] != c[8];
            for (int v = 0; v < 4; v++)
            {
                if (split)
                {
                    Note(e, At(bar, 0), 2f, c[1 + v], gain, Pad);
                    Note(e, At(bar, 2), 2f, c[5 + v], gain, Pad);
                }
                else Note(e, At(bar, 0), 4f, c[1 + v], gain, Pad);
            }
        }

        static float Below(int[] c, int from, float note)
        {
            float best = note - 12;
            for (int octave = -12; octave <= 12; octave += 12)
                for (int v = 0; v < 4; v++)
                {
                    float n = c[from + v] + octave;
                    if (n <= note - 3 && n > best) best = n;
                }
            return best;
        }

        static void Drums(List<Event> e, int bar, Groove groove, bool second, bool fill, bool shaker)
        {
            if (groove == Groove.None) return;
            bool half = groove == Groove.Half;
            Hit(e, At(bar, 0), Kick, 0.4f);
            if (!half) Hit(e, At(bar, 2), Kick, 0.36f);
            if (second && !half) Hit(e, At(bar, 2.5f), Kick, 0.2f);
            if (half) Hit(e, At(bar, 2), Snare, 0.18f);
            else
            {
                Hit(e, At(bar, 1), Snare, 0.16f);
                Hit(e, At(bar, 3), Snare, 0.18f);
            }
            if (fill)
            {
                // a little fill leading into the next phrase
                Hit(e, At(bar, 3.5f), Snare, 0.12f);
                Hit(e, At(bar, 3.75f), Snare, 0.16f);
            }
            for (int k = 0; k < 8; k++)
            {
                bool off = (k & 1) == 1;
                if (k == 7 && bar % 2 == 1) Hit(e, At(bar, 3.5f), OpenHat, 0.07f);
                else Hit(e, At(bar, k * 0.5f), off ? Hat : Hat2, (off ? 0.09f : 0.05f) * (half ? 0.8f : 1f));
            }
            if (shaker)
                for (int k = 0; k < 16; k++)
                    Hit(e, At(bar, k * 0.25f), Shaker, (k & 1) == 1 ? 0.04f : 0.025f);
        }

        // Drums and bass out, the pad and piano hold the chords under long notes; from the fifth bar the bass is
        // back and the drums build to the return of the tune.
        static void Breakdown(List<Event> e, int bar, int[] c, float[] tune, int k)
        {
            PadUnder(e, bar, c, 0.055f);
            for (int v = 0; v < 4; v++) Note(e, At(bar, 0), 3.5f, c[1 + v], 0.05f, Piano);
            for (int n = 0; n < tune.Length; n += 3)
            {
                int at = At(bar, tune[n]);
                Note(e, at, tune[n + 1], tune[n + 2], 0.28f, Lead, lead: true);
                Note(e, at, tune[n + 1], tune[n + 2] + 24, 0.07f, Tine, lead: true);
            }
            if (k < 4) return;
            Note(e, At(bar, 0), 3.8f, BassNote(c[0]), 0.26f, Bass);
            Hit(e, At(bar, 0), Kick, 0.34f);
            if (k >= 6) Hit(e, At(bar, 2), Kick, 0.3f);
            for (int q = 0; q < (k >= 6 ? 8 : 4); q++)
                Hit(e, At(bar, q * (k >= 6 ? 0.5f : 1f)), Hat, 0.05f);
            if (k == 7)
            {
                // the snare rolls in: eighths, then sixteenths, louder and louder
                for (int q = 0; q < 4; q++) Hit(e, At(bar, q * 0.5f), Snare, 0.05f + 0.025f * q);
                for (int q = 0; q < 8; q++) Hit(e, At(bar, 2 + q * 0.25f), Snare, 0.1f + 0.014f * q);
            }
        }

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

        static float[] Normal(float[] s) { Scale(s, 1f); return s; }
    }
}
