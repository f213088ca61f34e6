using Starfall.Art;
using Starfall.Engine;
using Starfall.Game;

namespace Starfall.Bench;

/// <summary>Sound benchmarks: what start-up pays to make the sounds, and what the mix costs while it plays.</summary>
public static class AudioCases
{
    /// <summary>The ten effects and the music, as the loading screen makes them (the music only opens: it is made as it plays).</summary>
    public static Action Synthesis() => () =>
    {
        SoundArt.Effects();
        SoundArt.Music();
    };

    /// <summary>A second of music, made on the worker that feeds the device.</summary>
    public static Action MusicSecond()
    {
        var stream = SoundArt.Music().OpenStream!();
        var second = new float[SoundArt.MusicRate];
        stream.Read(second);
        return () => stream.Read(second);
    }

    /// <summary>A frame's worth of the mix at a busy moment: the music and a dozen effects, some pitched, through the limiter.</summary>
    public static Action BusyMixFrame()
    {
        var effects = SoundArt.Effects();
        var mixer = new Mixer();
        mixer.Play(SoundArt.Music(), 0.55f, loop: true);
        var frame = new float[Mixer.Rate / 60];
        int n = 0;
        return () =>
        {
            // keep about a dozen effects sounding: a new one every other frame
            if (n++ % 2 == 0) mixer.Play(effects[n / 2 % effects.Length], 1f, false, Sound.ChimePitch(n % 20));
            mixer.Update();
            mixer.RenderNow(frame);
        };
    }

    /// <summary>A second of a loud mix (pile-ups over the music, well over full scale) through the limiter alone.</summary>
    public static Action LimiterSecond()
    {
        var effects = SoundArt.Effects();
        var loud = new float[Mixer.Rate];
        var mixer = new Mixer(limit: false);
        mixer.Play(SoundArt.Music(), 0.55f, loop: true);
        var frame = new float[Mixer.Rate / 60];
        for (int f = 0; f < 60; f++)
        {
            if (f % 6 == 0)
                for (int k = 0; k < 4; k++) mixer.Play(effects[(f / 6 + k * 3) % effects.Length], 1f, false);
            mixer.Update();
            mixer.RenderNow(frame);
            frame.CopyTo(loud, f * frame.Length);
        }
        var limiter = new Limiter(Mixer.Rate);
        var work = new float[loud.Length];
        return () =>
        {
            loud.CopyTo(work, 0);
            // in the blocks the mixer hands it
            for (int at = 0; at < work.Length; at += 512) limiter.Process(work.AsSpan(at, Math.Min(512, work.Length - at)));
        };
    }
}
