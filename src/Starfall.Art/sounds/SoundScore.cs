namespace Starfall.Art;

// The background track's score: 276 bars at 105 beats a minute, ten and a half minutes before anything comes
// round again. Three tunes: A and B in C, the key of the jingles and the jewel chimes, and C in F; A comes back
// in G and C in C. Between them an intro, breakdowns and quiet interludes, and an outro that settles into the
// intro, so the whole turns without a seam. No two passes of a tune are played alike: each eight bars has its own
// arrangement (drums, bass line, comping, a mallet counter-line, who plays the tune), its own voicing of the
// chords and its own fill into the next phrase, the way a band would keep a long set alive; and the quiet parts
// against the full ones give the track the range of a game score instead of one loudness throughout.
// C major, F major and G major all hold the chime's pentatonic C D E G A, so a chime never lands off the key.
public static partial class SoundArt
{
    sealed partial class Track
    {
        // Bass root, the voicing, and the voicing from beat 3 on (it differs where a suspension resolves).
        static readonly int[] Cmaj7 = [36, 55, 59, 60, 64, 55, 59, 60, 64], Am7 = [45, 55, 57, 60, 64, 55, 57, 60, 64],
            Fmaj7 = [41, 57, 60, 64, 65, 57, 60, 64, 65], G6 = [43, 55, 59, 62, 64, 55, 59, 62, 64],
            Em7 = [40, 52, 55, 59, 62, 52, 55, 59, 62], Dm7 = [38, 57, 60, 62, 65, 57, 60, 62, 65],
            G7sus = [43, 55, 60, 62, 65, 55, 59, 62, 65], G = [43, 55, 59, 62, 67, 55, 59, 62, 67],
            G7 = [43, 55, 59, 62, 65, 55, 59, 62, 65],
            // the third tune's chords, in F
            Bbmaj7 = [46, 53, 57, 62, 65, 53, 57, 62, 65], Gm7 = [43, 53, 58, 62, 65, 53, 58, 62, 65],
            C7sus = [48, 55, 58, 60, 65, 55, 58, 60, 64], C7 = [48, 55, 58, 60, 64, 55, 58, 60, 64];

        static readonly int[][] ChordsA =
            [Cmaj7, Am7, Fmaj7, G6, Em7, Am7, Dm7, G7sus, Fmaj7, G, Em7, Am7, Dm7, G7, Cmaj7, G7sus];
        static readonly int[][] ChordsB =
            [Fmaj7, G6, Em7, Am7, Dm7, Em7, Fmaj7, G7sus, Fmaj7, G6, Em7, Am7, Dm7, G7, Cmaj7, Cmaj7];
        static readonly int[][] ChordsC =
            [Fmaj7, Bbmaj7, Gm7, C7sus, Am7, Dm7, Gm7, C7, Fmaj7, Bbmaj7, Gm7, Am7, Bbmaj7, C7sus, Fmaj7, C7sus];
        static readonly int[][] ChordsBreak = [Am7, Fmaj7, Cmaj7, G6, Am7, Fmaj7, Dm7, G7sus];
        static readonly int[][] ChordsBreak2 = [Dm7, G6, Em7, Am7, Fmaj7, Cmaj7, Dm7, G7sus];
        static readonly int[][] ChordsIntro = [Cmaj7, Am7, Fmaj7, G7sus];
        static readonly int[][] ChordsLull = [Am7, Em7, Fmaj7, Cmaj7, Dm7, Am7, Fmaj7, G7sus];
        static readonly int[][] ChordsOutro = [Fmaj7, G6, Em7, Am7, Dm7, G7sus, Fmaj7, G7sus];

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

        // The third tune, in F: it sings over the flat side and rises to B flat at its height.
        static readonly float[][] TuneC =
        [
            [0, 1, 72, 1, 1, 74, 2, 2, 77],
            [0, 1.5f, 81, 1.5f, .5f, 79, 2, 1, 77, 3, 1, 74],
            [0, 2, 74, 2, 1, 72, 3, 1, 70],
            [0, 3, 72, 3, .5f, 70, 3.5f, .5f, 69],
            [0, 1, 69, 1, 1, 72, 2, 2, 76],
            [0, 1.5f, 77, 1.5f, .5f, 76, 2, 1, 74, 3, 1, 72],
            [0, 1, 70, 1, 1, 74, 2, 1, 77, 3, 1, 79],
            [0, 3, 76, 3, 1, 72],
            [0, 1, 72, 1, 1, 74, 2, 1.5f, 77, 3.5f, .5f, 81],
            [0, 2, 82, 2, 1, 81, 3, 1, 77],
            [0, 1.5f, 79, 1.5f, .5f, 77, 2, 1, 74, 3, 1, 70],
            [0, 2, 72, 2, 1, 76, 3, 1, 79],
            [0, 1.5f, 77, 1.5f, .5f, 76, 2, 1, 74, 3, 1, 72],
            [0, 2, 74, 2, 1, 72, 3, 1, 70],
            [0, 3, 69, 3, 1, 72],
            [0, 1.5f, 72, 1.5f, .5f, 70, 2, 2, 67],
        ];

        // The breakdowns and the interlude: a few long notes, left to the echo.
        static readonly float[][] TuneBreak =
        [
            [0, 4, 76], [0, 3, 81, 3, 1, 79], [0, 4, 79], [0, 2, 76, 2, 2, 74],
            [0, 4, 76], [0, 2, 81, 2, 2, 84], [0, 4, 81], [0, 2, 79, 2, 2, 77],
        ];
        static readonly float[][] TuneBreak2 =
        [
            [0, 3, 77, 3, 1, 76], [0, 4, 74], [0, 2, 71, 2, 2, 74], [0, 4, 76],
            [0, 2, 77, 2, 2, 81], [0, 4, 79], [0, 2, 77, 2, 2, 76], [0, 4, 74],
        ];
        static readonly float[][] TuneLull =
        [
            [0, 4, 72], [0, 2, 71, 2, 2, 67], [0, 4, 69], [0, 2, 67, 2, 2, 64],
            [0, 3, 65, 3, 1, 69], [0, 4, 72], [0, 2, 69, 2, 2, 72], [0, 4, 74],
        ];
        static readonly float[][] TuneOutro =
        [
            [0, 1.5f, 81, 1.5f, .5f, 79, 2, 2, 76], [0, 1, 74, 1, 1, 76, 2, 2, 79], [0, 3, 76, 3, 1, 74], [0, 4, 72],
            [0, 4, 74], [0, 2, 72, 2, 2, 71], [0, 4, 69], [0, 4, 67],
        ];
        static readonly float[][] NoTune = [[], [], [], []];

        enum Part : byte { Intro, A, B, C, Break, Break2, Lull, Outro }
        enum Groove : byte { None, Half, Full, Drive }
        enum Bass : byte { Long, Pulse, Walk }
        enum Comp : byte { Stabs, Push, Arp }
        enum Lead : byte { None, Keys, Bell, Harmony }
        enum Line : byte { None, Up, Wave }
        enum Fill : byte { None, Pickup, Toms, Roll, Stop }

        /// <summary>
        /// Bars From to From + Bars of a part, in a key (semitones above the part's own), and how they are played:
        /// the drums, the bass line, the piano's comping, who has the tune, the mallets' counter-line, the voicing
        /// (0 as written, 1 its lowest note an octave up, 2 its second note an octave down), the fill in its last
        /// bar, and whether the shaker runs.
        /// </summary>
        readonly record struct Section(Part Part, int From, int Bars, int Key, Groove Drums, Bass Bass, Comp Comp, Lead Lead,
            Line Line, int Voicing, Fill Fill, bool Shaker = false);

        const int ToG = 7, ToC = 7;   // the tunes in C up a fifth to G; the third tune, in F, up a fifth to C
        static readonly Section[] Form =
        [
            // home: the tune, the second tune, a breakdown, the tune again fuller
            new(Part.Intro, 0, 4, 0, Groove.None, Bass.Long, Comp.Arp, Lead.None, Line.None, 0, Fill.None),
            new(Part.A, 0, 8, 0, Groove.Full, Bass.Pulse, Comp.Push, Lead.Bell, Line.None, 0, Fill.Pickup),
            new(Part.A, 8, 8, 0, Groove.Full, Bass.Pulse, Comp.Push, Lead.Bell, Line.Up, 0, Fill.Pickup, Shaker: true),
            new(Part.B, 0, 8, 0, Groove.Half, Bass.Pulse, Comp.Push, Lead.Bell, Line.None, 0, Fill.Pickup),
            new(Part.B, 8, 8, 0, Groove.Full, Bass.Pulse, Comp.Push, Lead.Bell, Line.Up, 0, Fill.Pickup),
            new(Part.Break, 0, 8, 0, Groove.None, Bass.Long, Comp.Stabs, Lead.Bell, Line.None, 0, Fill.Roll),
            new(Part.A, 0, 8, 0, Groove.Full, Bass.Walk, Comp.Stabs, Lead.Bell, Line.Wave, 1, Fill.Pickup, Shaker: true),
            new(Part.A, 8, 8, 0, Groove.Drive, Bass.Pulse, Comp.Push, Lead.Harmony, Line.Up, 2, Fill.Roll, Shaker: true),
            // the tune quietly on the keys, then off to F for the third tune, an interlude, the second tune driven
            new(Part.A, 0, 8, 0, Groove.None, Bass.Long, Comp.Stabs, Lead.Keys, Line.None, 1, Fill.None),
            new(Part.A, 8, 8, 0, Groove.Half, Bass.Pulse, Comp.Push, Lead.Bell, Line.None, 1, Fill.Roll),
            new(Part.C, 0, 8, 0, Groove.Full, Bass.Walk, Comp.Push, Lead.Bell, Line.Wave, 0, Fill.Pickup),
            new(Part.C, 8, 8, 0, Groove.Drive, Bass.Walk, Comp.Push, Lead.Harmony, Line.Wave, 0, Fill.Toms, Shaker: true),
            new(Part.Lull, 0, 8, 0, Groove.None, Bass.Long, Comp.Arp, Lead.Keys, Line.None, 0, Fill.None),
            new(Part.B, 0, 8, 0, Groove.Full, Bass.Walk, Comp.Stabs, Lead.Bell, Line.Up, 2, Fill.Pickup),
            new(Part.B, 8, 8, 0, Groove.Drive, Bass.Walk, Comp.Stabs, Lead.Harmony, Line.Wave, 2, Fill.Toms, Shaker: true),
            // up to G: a second breakdown, the tune and the second tune there, home again gently
            new(Part.Break2, 0, 8, 0, Groove.None, Bass.Long, Comp.Arp, Lead.Bell, Line.None, 0, Fill.Toms),
            new(Part.A, 0, 8, ToG, Groove.Full, Bass.Pulse, Comp.Push, Lead.Bell, Line.Wave, 0, Fill.Pickup),
            new(Part.A, 8, 8, ToG, Groove.Drive, Bass.Pulse, Comp.Push, Lead.Harmony, Line.Up, 1, Fill.Toms, Shaker: true),
            new(Part.B, 0, 8, ToG, Groove.Half, Bass.Long, Comp.Arp, Lead.Keys, Line.None, 1, Fill.Pickup),
            new(Part.B, 8, 8, ToG, Groove.Full, Bass.Pulse, Comp.Arp, Lead.Bell, Line.Up, 1, Fill.Roll),
            new(Part.A, 0, 8, 0, Groove.None, Bass.Long, Comp.Arp, Lead.Bell, Line.None, 2, Fill.None),
            new(Part.A, 8, 8, 0, Groove.Full, Bass.Walk, Comp.Push, Lead.Harmony, Line.Wave, 2, Fill.Stop, Shaker: true),
            // the third tune softly, then full; the second tune, the first breakdown on the keys, the tune walking
            new(Part.C, 0, 8, 0, Groove.Half, Bass.Long, Comp.Stabs, Lead.Keys, Line.None, 1, Fill.None),
            new(Part.C, 8, 8, 0, Groove.Full, Bass.Pulse, Comp.Push, Lead.Bell, Line.Up, 1, Fill.Pickup),
            new(Part.B, 0, 8, 0, Groove.Full, Bass.Pulse, Comp.Push, Lead.Bell, Line.None, 1, Fill.Toms),
            new(Part.B, 8, 8, 0, Groove.Drive, Bass.Pulse, Comp.Push, Lead.Harmony, Line.Wave, 1, Fill.Roll, Shaker: true),
            new(Part.Break, 0, 8, 0, Groove.None, Bass.Long, Comp.Arp, Lead.Keys, Line.None, 1, Fill.Pickup),
            new(Part.A, 0, 8, 0, Groove.Full, Bass.Walk, Comp.Push, Lead.Bell, Line.Wave, 1, Fill.Pickup, Shaker: true),
            new(Part.A, 8, 8, 0, Groove.Drive, Bass.Walk, Comp.Push, Lead.Harmony, Line.Up, 1, Fill.Roll, Shaker: true),
            // the third tune once more, now in C; an interlude, the second tune winding down, the outro into the intro
            new(Part.C, 0, 8, ToC, Groove.Half, Bass.Pulse, Comp.Arp, Lead.Bell, Line.Up, 2, Fill.Pickup),
            new(Part.C, 8, 8, ToC, Groove.Full, Bass.Pulse, Comp.Arp, Lead.Harmony, Line.None, 2, Fill.Toms, Shaker: true),
            new(Part.Lull, 0, 8, 0, Groove.None, Bass.Long, Comp.Stabs, Lead.Bell, Line.None, 2, Fill.None),
            new(Part.B, 0, 8, 0, Groove.Half, Bass.Long, Comp.Stabs, Lead.Keys, Line.None, 0, Fill.None),
            new(Part.B, 8, 8, 0, Groove.Full, Bass.Pulse, Comp.Stabs, Lead.Bell, Line.Up, 0, Fill.Pickup),
            new(Part.Outro, 0, 8, 0, Groove.Half, Bass.Pulse, Comp.Arp, Lead.Keys, Line.None, 0, Fill.None),
        ];

        static int[][] Chords(Part p) => p switch
        {
            Part.Intro => ChordsIntro, Part.A => ChordsA, Part.B => ChordsB, Part.C => ChordsC, Part.Break => ChordsBreak,
            Part.Break2 => ChordsBreak2, Part.Lull => ChordsLull, _ => ChordsOutro,
        };

        static float[][] Tune(Part p) => p switch
        {
            Part.Intro => NoTune, Part.A => TuneA, Part.B => TuneB, Part.C => TuneC, Part.Break => TuneBreak,
            Part.Break2 => TuneBreak2, Part.Lull => TuneLull, _ => TuneOutro,
        };

        /// <summary>The key a section is in, as semitones above C.</summary>
        static int Tonic(in Section s) => ((s.Part == Part.C ? 5 : 0) + s.Key) % 12;

        const int Lead1 = 0, Tine = 1, Piano = 2, Pad = 3, BassVoice = 4, Mallet = 5;
        static readonly FmPatch[] Voices =
        [
            new(1f, 1.6f, 0.25f, 0.25f, 0.004f, 0.55f, 0f, 0.18f),  // lead: a soft bell-like pluck
            new(0.5f, 1.0f, 0f, 0.05f, 0.002f, 0.12f, 0f, 0.05f),   // tine: the lead's short bright ping, two octaves up
            new(1f, 1.2f, 0.2f, 0.3f, 0.003f, 0.9f, 0f, 0.08f),     // electric piano
            new(1f, 0.5f, 0.35f, 1f, 0.35f, 1.5f, 0.6f, 0.15f),     // pad
            new(1f, 1f, 0.35f, 0.12f, 0.004f, 0.5f, 0.25f, 0.05f),  // bass
            new(3f, 2f, 0f, 0.03f, 0.002f, 0.22f, 0f, 0.06f),       // mallet
        ];

        const int Kick = 0, Snare = 1, Hat = 2, Hat2 = 3, OpenHat = 4, Shaker = 5, TomHigh = 6, TomLow = 7;

        enum Kind : byte { Note, LeadNote, Drum }
        readonly record struct Event(int At, Kind Kind, byte Voice, float Note, int Length, float Gain);

        /// <summary>The notes of one pass, in time order, and the drum sounds: made the first time the music plays.</summary>
        sealed class Score
        {
            public readonly Event[] Events;
            public readonly float[][] Drums = [MakeKick(), MakeSnare(), MakeHat(0.07f, 0.015f, 0x4A7u),
                MakeHat(0.07f, 0.013f, 0x4A8u), MakeHat(0.3f, 0.09f, 0x4A9u), MakeShaker(), MakeTom(180f), MakeTom(120f)];
            public Score(List<Event> events) { Events = events.OrderBy(e => e.At).ToArray(); }
        }

        static readonly Lazy<Score> Shared = new(Compose);

        static int At(int bar, float beat) => bar * Bar + (int)(beat * Beat);
        // the bass stays between E2 and D#3, where a line moves by small steps and small speakers still hint at it
        static int BassNote(int root) => 40 + ((root - 40) % 12 + 12) % 12;
        // a voice of a chord moved to another key stays in the comping's register
        static int Fit(int note)
        {
            while (note >= 70) note -= 12;
            while (note < 52) note += 12;
            return note;
        }

        static Score Compose()
        {
            if (Form.Sum(s => s.Bars) != Bars) throw new InvalidOperationException($"the form has {Form.Sum(s => s.Bars)} bars, not {Bars}");
            var e = new List<Event>(24_000);
            int bar = 0;
            for (int i = 0; i < Form.Length; i++)
            {
                ref readonly var s = ref Form[i];
                ref readonly var after = ref Form[(i + 1) % Form.Length];
                var chords = Chords(s.Part);
                var tunes = Tune(s.Part);
                for (int k = 0; k < s.Bars; k++, bar++)
                {
                    int pb = s.From + k;
                    bool last = k == s.Bars - 1;
                    int shift = s.Key;
                    var c = chords[pb];
                    var tune = tunes[pb];
                    int[] next = last ? Chords(after.Part)[after.From] : chords[pb + 1];
                    int nextShift = last ? after.Key : shift;
                    // a key change is led into: the last bar turns to the next key's dominant with a figure over it
                    if (last && Tonic(after) != Tonic(s))
                    {
                        shift = Tonic(after);
                        c = G7sus;
                        tune = Turn;
                    }
                    var chord = Shifted(c, shift);
                    var nextChord = Shifted(next, nextShift);
                    float tuneShift = shift > 4 ? shift - 12 : shift;
                    switch (s.Part)
                    {
                        case Part.Intro or Part.Lull:
                            Quiet(e, bar, chord, tune, tuneShift, s, k);
                            break;
                        case Part.Break or Part.Break2:
                            Breakdown(e, bar, chord, tune, tuneShift, s, k);
                            break;
                        case Part.Outro:
                            if (k < 4) Band(e, bar, chord, nextChord, tune, tuneShift, s, last);
                            else Quiet(e, bar, chord, tune, tuneShift, s, k);
                            break;
                        default:
                            Band(e, bar, chord, nextChord, tune, tuneShift, s, last);
                            break;
                    }
                }
            }
            return new Score(e);
        }

        // Over the dominant that leads into a new key: the fifth, the fourth and the second of that key.
        static readonly float[] Turn = [0, 1.5f, 79, 1.5f, .5f, 77, 2, 2, 74];

        static int[] Shifted(int[] c, int shift)
        {
            if (shift == 0) return c;
            var r = new int[c.Length];
            r[0] = c[0] + shift;
            for (int v = 1; v < c.Length; v++) r[v] = Fit(c[v] + shift);
            return r;
        }

        // The four voices of the chord from beat 1 (from 1) or beat 3 (from 5), voiced as the section plays them.
        static void Voicing(int[] c, int from, int voicing, Span<int> v)
        {
            for (int k = 0; k < 4; k++) v[k] = c[from + k];
            v.Sort();
            if (voicing == 1) v[0] += 12;
            else if (voicing == 2) v[1] -= 12;
            v.Sort();
        }

        static void Note(List<Event> e, int at, float beats, float note, float gain, int voice, bool lead = false) =>
            e.Add(new Event(at, lead ? Kind.LeadNote : Kind.Note, (byte)voice, note, (int)(beats * Beat), gain));

        static void Hit(List<Event> e, int at, int drum, float gain) => e.Add(new Event(at, Kind.Drum, (byte)drum, 0, 0, gain));

        static void Band(List<Event> e, int bar, int[] c, int[] next, float[] tune, float tuneShift, in Section s, bool last)
        {
            Span<int> v1 = stackalloc int[4], v2 = stackalloc int[4];
            Voicing(c, 1, s.Voicing, v1);
            Voicing(c, 5, s.Voicing, v2);

            BassLine(e, bar, c, next, s.Bass);
            PadUnder(e, bar, v1, v2, 0.045f);

            switch (s.Comp)
            {
                case Comp.Push:
                    // on the one, a push on the and of two, and the and of three
                    for (int v = 0; v < 4; v++)
                    {
                        Note(e, At(bar, 0), 1.4f, v1[v], 0.065f, Piano);
                        Note(e, At(bar, 1.5f), 0.45f, v1[v], 0.042f, Piano);
                        Note(e, At(bar, 2.5f), 1.3f, v2[v], 0.055f, Piano);
                    }
                    break;
                case Comp.Stabs:
                    // short chords off the beat, over one held low
                    for (int v = 0; v < 4; v++)
                    {
                        Note(e, At(bar, 0), 0.9f, v1[v], 0.055f, Piano);
                        Note(e, At(bar, 1.5f), 0.3f, v1[v], 0.045f, Piano);
                        Note(e, At(bar, 3), 0.3f, v2[v], 0.045f, Piano);
                        Note(e, At(bar, 3.5f), 0.3f, v2[v], 0.035f, Piano);
                    }
                    break;
                default:
                    Arpeggio(e, bar, v1, v2, 0.05f);
                    break;
            }

            if (s.Line != Line.None)
            {
                ReadOnlySpan<int> order = s.Line == Line.Up ? [0, 1, 2, 3, 2, 1, 2, 3] : [3, 1, 2, 0, 3, 2, 1, 2];
                for (int k = 0; k < 8; k++)
                {
                    int note = (k < 4 ? v1 : v2)[order[k]] + 12;
                    Note(e, At(bar, k * 0.5f), 0.45f, note, (k & 1) == 0 ? 0.06f : 0.045f, Mallet);
                }
            }

            Melody(e, bar, tune, tuneShift, s.Lead, v1, v2, 1f);
            Drums(e, bar, s, last);
        }

        static void Melody(List<Event> e, int bar, float[] tune, float shift, Lead lead, ReadOnlySpan<int> v1, ReadOnlySpan<int> v2, float level)
        {
            if (lead == Lead.None) return;
            for (int k = 0; k < tune.Length; k += 3)
            {
                float gain = (tune[k] == 0 ? 0.3f : 0.26f) * level, note = tune[k + 2] + shift;
                int at = At(bar, tune[k]);
                if (lead == Lead.Keys)
                {
                    // the tune on the piano, an octave down and soft: the band seems to hum it
                    Note(e, at, tune[k + 1], note - 12, gain * 0.55f, Piano, lead: true);
                    Note(e, at, tune[k + 1], note, gain * 0.2f, Lead1, lead: true);
                    continue;
                }
                Note(e, at, tune[k + 1], note, gain, Lead1, lead: true);
                Note(e, at, tune[k + 1], note + 24, gain * 0.22f, Tine, lead: true);
                // the harmony takes the nearest chord note at least a third below the tune
                if (lead == Lead.Harmony) Note(e, at, tune[k + 1], Below(tune[k] < 2 ? v1 : v2, note), gain * 0.4f, Lead1);
            }
        }

        static void BassLine(List<Event> e, int bar, int[] c, int[] next, Bass bass)
        {
            int root = BassNote(c[0]);
            switch (bass)
            {
                case Bass.Long:
                    Note(e, At(bar, 0), 3.8f, root, 0.24f, BassVoice);
                    break;
                case Bass.Pulse:
                    // root, root, fifth, octave, fifth
                    Note(e, At(bar, 0), 1.25f, root, 0.28f, BassVoice);
                    Note(e, At(bar, 1.5f), 0.5f, root, 0.22f, BassVoice);
                    Note(e, At(bar, 2), 0.9f, root + 7, 0.24f, BassVoice);
                    Note(e, At(bar, 3), 0.45f, root + 12, 0.2f, BassVoice);
                    Note(e, At(bar, 3.5f), 0.45f, root + 7, 0.2f, BassVoice);
                    break;
                default:
                    // walking: root, fifth, octave, and a step into the next root
                    int to = BassNote(next[0]);
                    int approach = to + (to > root ? -1 : 1);
                    Note(e, At(bar, 0), 0.9f, root, 0.28f, BassVoice);
                    Note(e, At(bar, 1), 0.9f, root + 7, 0.23f, BassVoice);
                    Note(e, At(bar, 2), 0.9f, root + 12, 0.22f, BassVoice);
                    Note(e, At(bar, 3), 0.9f, approach, 0.23f, BassVoice);
                    break;
            }
        }

        static void PadUnder(List<Event> e, int bar, ReadOnlySpan<int> v1, ReadOnlySpan<int> v2, float gain)
        {
            // struck again where the voicing changes
            bool split = !v1.SequenceEqual(v2);
            for (int v = 0; v < 4; v++)
            {
                if (split)
                {
                    Note(e, At(bar, 0), 2f, v1[v], gain, Pad);
                    Note(e, At(bar, 2), 2f, v2[v], gain, Pad);
                }
                else Note(e, At(bar, 0), 4f, v1[v], gain, Pad);
            }
        }

        // Eighths up and down the voicing, on the piano.
        static void Arpeggio(List<Event> e, int bar, ReadOnlySpan<int> v1, ReadOnlySpan<int> v2, float gain)
        {
            ReadOnlySpan<int> order = [0, 1, 2, 3, 0, 2, 1, 3];
            for (int k = 0; k < 8; k++)
                Note(e, At(bar, k * 0.5f), 0.9f, (k < 4 ? v1 : v2)[order[k]], (k & 3) == 0 ? gain * 1.2f : gain, Piano);
        }

        static float Below(ReadOnlySpan<int> voices, float note)
        {
            float best = note - 12;
            for (int octave = -12; octave <= 12; octave += 12)
                foreach (int v in voices)
                {
                    float n = v + octave;
                    if (n <= note - 3 && n > best) best = n;
                }
            return best;
        }

        static void Drums(List<Event> e, int bar, in Section s, bool last)
        {
            if (s.Drums == Groove.None) return;
            bool half = s.Drums == Groove.Half, drive = s.Drums == Groove.Drive;
            Fill fill = last ? s.Fill : Fill.None;
            Hit(e, At(bar, 0), Kick, 0.4f);
            if (!half) Hit(e, At(bar, 2), Kick, 0.36f);
            if (!half && (drive || s.From >= 8)) Hit(e, At(bar, 2.5f), Kick, 0.2f);
            if (drive && bar % 2 == 1 && fill == Fill.None) Hit(e, At(bar, 3.5f), Kick, 0.18f);
            if (half) Hit(e, At(bar, 2), Snare, 0.18f);
            else
            {
                Hit(e, At(bar, 1), Snare, 0.16f);
                if (fill != Fill.Stop) Hit(e, At(bar, 3), Snare, 0.18f);
                if (drive) Hit(e, At(bar, 1.75f), Snare, 0.05f); // a ghost note
            }
            switch (fill)
            {
                case Fill.Pickup:
                    Hit(e, At(bar, 3.5f), Snare, 0.12f);
                    Hit(e, At(bar, 3.75f), Snare, 0.16f);
                    break;
                case Fill.Toms:
                    Hit(e, At(bar, 3), TomHigh, 0.2f);
                    Hit(e, At(bar, 3.25f), TomHigh, 0.16f);
                    Hit(e, At(bar, 3.5f), TomLow, 0.22f);
                    Hit(e, At(bar, 3.75f), TomLow, 0.18f);
                    break;
                case Fill.Roll:
                    for (int q = 0; q < 8; q++) Hit(e, At(bar, 2 + q * 0.25f), Snare, 0.06f + 0.014f * q);
                    break;
                case Fill.Stop:
                    // the band stops on three; a lone kick picks the next phrase up
                    Hit(e, At(bar, 3.5f), Kick, 0.3f);
                    break;
            }
            bool stop = fill == Fill.Stop;
            for (int k = 0; k < 8; k++)
            {
                if (stop && k >= 6) break;
                bool off = (k & 1) == 1;
                if (k == 7 && bar % 2 == 1) Hit(e, At(bar, 3.5f), OpenHat, 0.07f);
                else Hit(e, At(bar, k * 0.5f), off ? Hat : Hat2, (off ? 0.09f : 0.05f) * (half ? 0.8f : 1f));
            }
            if (s.Shaker)
                for (int k = 0; k < (stop ? 12 : 16); k++)
                    Hit(e, At(bar, k * 0.25f), Shaker, (k & 1) == 1 ? 0.04f : 0.025f);
        }

        // The intro and the interludes: pad, the piano's arpeggio or stabs, a low bass, and the tune, if any, soft.
        // The outro's last bars die down to the intro's level, so the turn from one into the other is not heard.
        static void Quiet(List<Event> e, int bar, int[] c, float[] tune, float tuneShift, in Section s, int k)
        {
            Span<int> v1 = stackalloc int[4], v2 = stackalloc int[4];
            Voicing(c, 1, s.Voicing, v1);
            Voicing(c, 5, s.Voicing, v2);
            float level = s.Part == Part.Outro ? 1f - 0.07f * (k - 3) : 1f;
            PadUnder(e, bar, v1, v2, 0.036f * level);
            if (s.Comp == Comp.Arp) Arpeggio(e, bar, v1, v2, 0.03f * level);
            else for (int v = 0; v < 4; v++) Note(e, At(bar, 0), 3.5f, v1[v], 0.034f * level, Piano);
            Note(e, At(bar, 0), 3.8f, BassNote(c[0]), 0.15f * level, BassVoice);
            Melody(e, bar, tune, tuneShift, s.Lead, v1, v2, 0.6f * level);
            // the hats tick softly towards the end of the intro, so the band's entry is expected
            if (s.Part == Part.Intro && k == 3)
                for (int q = 0; q < 4; q++) Hit(e, At(bar, 2 + q * 0.5f), Hat, 0.03f + 0.01f * q);
        }

        // Drums and bass out, the pad and piano hold the chords under long notes; from the fifth bar the bass is
        // back and the drums build to the return of the band.
        static void Breakdown(List<Event> e, int bar, int[] c, float[] tune, float tuneShift, in Section s, int k)
        {
            Span<int> v1 = stackalloc int[4], v2 = stackalloc int[4];
            Voicing(c, 1, s.Voicing, v1);
            Voicing(c, 5, s.Voicing, v2);
            // it starts hushed and grows as the band comes back
            float level = k < 4 ? 0.75f : 1f;
            PadUnder(e, bar, v1, v2, 0.055f * level);
            if (s.Comp == Comp.Arp) Arpeggio(e, bar, v1, v2, 0.04f * level);
            else for (int v = 0; v < 4; v++) Note(e, At(bar, 0), 3.5f, v1[v], 0.05f * level, Piano);
            if (s.Lead == Lead.Keys) Melody(e, bar, tune, tuneShift, Lead.Keys, v1, v2, 1.1f * level);
            else
                for (int n = 0; n < tune.Length; n += 3)
                {
                    int at = At(bar, tune[n]);
                    Note(e, at, tune[n + 1], tune[n + 2] + tuneShift, 0.28f * level, Lead1, lead: true);
                    Note(e, at, tune[n + 1], tune[n + 2] + tuneShift + 24, 0.07f * level, Tine, lead: true);
                }
            if (k < 4) return;
            Note(e, At(bar, 0), 3.8f, BassNote(c[0]), 0.26f, BassVoice);
            Hit(e, At(bar, 0), Kick, 0.34f);
            if (k >= 6) Hit(e, At(bar, 2), Kick, 0.3f);
            for (int q = 0; q < (k >= 6 ? 8 : 4); q++)
                Hit(e, At(bar, q * (k >= 6 ? 0.5f : 1f)), Hat, 0.05f);
            if (k != s.Bars - 1) return;
            switch (s.Fill)
            {
                case Fill.Roll:
                    // the snare rolls in: eighths, then sixteenths, louder and louder
                    for (int q = 0; q < 4; q++) Hit(e, At(bar, q * 0.5f), Snare, 0.05f + 0.025f * q);
                    for (int q = 0; q < 8; q++) Hit(e, At(bar, 2 + q * 0.25f), Snare, 0.1f + 0.014f * q);
                    break;
                case Fill.Toms:
                    for (int q = 0; q < 8; q++) Hit(e, At(bar, 2 + q * 0.25f), q < 4 ? TomHigh : TomLow, 0.1f + 0.015f * q);
                    break;
                default:
                    Hit(e, At(bar, 3.5f), Snare, 0.12f);
                    Hit(e, At(bar, 3.75f), Snare, 0.16f);
                    break;
            }
        }
    }
}
