namespace Starfall.Game;

/// <summary>
/// The loudest moments the board makes, as the effects each frame starts, and a way to hear them through
/// the mix without a sound card: the sound tool writes them out, the tests hold them under full scale.
/// </summary>
public static class PileUps
{
    /// <summary>Copies of one effect (an index of the clip table) started in one frame; chimes climb from Combo on.</summary>
    public readonly record struct Hit(int Frame, int Effect, int Copies = 1, int Combo = 1);

    public sealed record Moment(string Name, float Seconds, params Hit[] Hits);

    const int Jewelclr = 0, Boom = 1, Bliz = 2, Elec = 3, Icecash = 5;

    // Each matched run chimes once, from its first jewel, at the combo count its jewels reached.
    public static readonly Moment[] All =
    [
        // runs falling into place a third of a second apart, the chime climbing; two runs land together at the end
        new("cascade", 2.5f, new(0, Jewelclr, 1, 3), new(20, Jewelclr, 1, 6), new(40, Jewelclr, 1, 9), new(60, Jewelclr, 2, 12)),
        // a run sets off a row strike, which breaks the ice under seven jewels of the row at once
        new("row strike", 1.5f, new(0, Jewelclr, 1, 3), new(12, Elec), new(12, Icecash, 7)),
        // a run sets off an area blast, then the random strikes it earned come down
        new("blast then strikes", 2f, new(0, Jewelclr, 1, 3), new(12, Boom), new(12, Icecash, 3), new(18, Bliz), new(24, Bliz), new(30, Bliz)),
        // far past anything the board does: every effect eight times over in one frame
        new("everything at once", 2.5f, Enumerable.Range(0, 10).Select(i => new Hit(0, i, 8, 1)).ToArray()),
    ];

    public const int FrameSamples = Mixer.Rate / 60;

    /// <summary>Plays the moment through the mixer a frame (1/60 s) at a time, over the music if given, and returns what came out.</summary>
    public static float[] Render(Mixer mixer, Moment moment, AudioClip?[] effects, AudioClip? music = null, float musicVolume = 0.55f)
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
                    mixer.Play(clip, 1f, false, hit.Effect == Jewelclr ? Sound.ChimePitch(hit.Combo + c) : 1f);
            }
            mixer.Update();
            mixer.RenderNow(output.AsSpan(f * FrameSamples, FrameSamples));
        }
        return output;
    }
}
