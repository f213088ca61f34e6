namespace Starfall.Game;

/// <summary>
/// The loudest moments the board makes, as the effects each frame starts, and a way to hear them through
/// the mix without a sound card: the sound tool writes them out, the tests hold them under full scale.
/// </summary>
public static class PileUps
{
    /// <summary>Copies of one effect (an index of the clip table) started in one frame at a pitch.</summary>
    public readonly record struct Hit(int Frame, int Effect, int Copies = 1, float Pitch = 1f);

    public sealed record Moment(string Name, float Seconds, params Hit[] Hits);

    const int Jewelclr = 0, Boom = 1, Bliz = 2, Elec = 3, Icecash = 5, Lockcash = 6;

    // Each matched run chimes once, from its first jewel, at the combo count its jewels reached.
    public static readonly Moment[] All =
    [
        // runs falling into place a third of a second apart, the chime climbing; two runs land together at the end
        new("cascade", 2.5f, new(0, Jewelclr, 1, Chime(3)), new(20, Jewelclr, 1, Chime(6)), new(40, Jewelclr, 1, Chime(9)),
            new(60, Jewelclr, 1, Chime(12)), new(60, Jewelclr, 1, Chime(13))),
        // a run sets off a row strike, which breaks the ice under seven jewels of the row at once
        new("row strike", 1.5f, new(0, Jewelclr, 1, Chime(3)), new(12, Elec), new(12, Icecash, 7)),
        // a run sets off an area blast, then the random strikes it earned come down
        new("blast then strikes", 2f, new(0, Jewelclr, 1, Chime(3)), new(12, Boom), new(12, Icecash, 3), new(18, Bliz), new(24, Bliz), new(30, Bliz)),
        // real rounds, as the sound tool's "rounds" found them (the skilled bot; level, seed and first frame named):
        // the loudest stretch of each kind over thirteen levels and five seeds each
        // 3-85, seed 1, frame 1235: two locks and two ice break in the frame a run chimes and a strike lands
        new("layers, chime and strike in one frame", 1.5f, new(0, Lockcash, 2), new(0, Icecash, 2), new(0, Jewelclr, 1, 1.0009f), new(0, Bliz),
            new(41, Lockcash), new(41, Jewelclr, 1, 1.1219f)),
        // 3-74, seed 1, frame 902: a blast among layers, and a strike on its heels
        new("blast among strikes", 1.5f, new(0, Icecash), new(0, Lockcash), new(0, Jewelclr, 1, 1.0012f), new(0, Boom),
            new(12, Icecash), new(12, Bliz), new(12, Lockcash)),
        // 3-56, seed 2, frame 1116: a cascade over layers, a strike in its second run
        new("cascade over layers", 1.5f, new(0, Icecash), new(0, Lockcash), new(0, Jewelclr, 1, 1.0021f),
            new(66, Jewelclr, 1, 1.1227f), new(66, Lockcash), new(66, Bliz)),
        // 1-55, seed 2, frame 7024: a row and a column strike from one run high in a combo
        new("row and column strikes", 1.5f, new(0, Jewelclr, 1, 2.0039f), new(11, Elec), new(23, Elec), new(89, Jewelclr, 1, 1.9973f)),
        // 2-75, seed 1, frame 2458: a strike over ice
        new("strike over ice", 1.5f, new(0, Jewelclr, 1, 1.0002f), new(0, Elec), new(0, Icecash), new(0, Bliz), new(0, Jewelclr, 1, 1.121f)),
        // 3-74, seed 2, frame 877: a colour bomb's chain of strikes, breaking layers as it goes
        new("colour bomb chain", 1.5f, new(0, Bliz), new(12, Icecash), new(12, Lockcash), new(18, Bliz), new(36, Bliz),
            new(48, Icecash), new(54, Bliz), new(72, Bliz)),
        // far past anything the board does: every effect eight times over in one frame
        new("everything at once", 2.5f, Enumerable.Range(0, 10).Select(i => new Hit(0, i, 8)).ToArray()),
    ];

    static float Chime(int combo) => Sound.ChimePitch(combo);

    public const int FrameSamples = Mixer.Rate / 60;

    /// <summary>Plays the moment through the mixer a frame (1/60 s) at a time, over the music if given, and returns what came out.</summary>
    public static float[] Render(Mixer mixer, Moment moment, AudioClip?[] effects, AudioClip? music = null, float musicVolume = Music.Volume)
    {
        int frames = (int)(moment.Seconds * 60);
        var output = new float[frames * FrameSamples];
        if (music != null) mixer.Play(music, musicVolume, loop: true);
        for (int f = 0; f < frames; f++)
        {
            foreach (var hit in moment.Hits)
            {
                if (hit.Frame != f || effects[hit.Effect] is not { } clip) continue;
                for (int c = 0; c < hit.Copies; c++)
                    mixer.Play(clip, 1f, false, hit.Pitch);
            }
            mixer.Update();
            mixer.RenderNow(output.AsSpan(f * FrameSamples, FrameSamples));
        }
        return output;
    }
}
