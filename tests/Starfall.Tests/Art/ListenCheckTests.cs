using Starfall.Art;
using Starfall.Sounds;

namespace Starfall.Tests.Art;

/// <summary>
/// The listening check must find what a listener would hear go wrong between the mix and the sound server's
/// recording, and nothing when the recording is the mix through the device's pan.
/// </summary>
public class ListenCheckTests
{
    const int Rate = 44100, Lag = 1000;
    static readonly float[] Mix = Music(6);

    static float[] Music(int seconds)
    {
        var s = new float[seconds * Rate];
        SoundArt.Music().OpenStream!().Read(s);
        return s;
    }

    public enum Fault { None, SamplesLost, SilencePutIn, SilenceOver }

    // the recording as the sound server would hand it over: late by a little, at the device's centre pan
    static (float[] Left, float[] Right) Recorded(Fault fault)
    {
        var heard = new List<float>(new float[Lag]);
        int at = 3 * Rate + 1234;
        for (int i = 0; i < Mix.Length; i++)
        {
            if (i == at && fault == Fault.SilencePutIn) heard.AddRange(new float[400]);
            if (fault == Fault.SamplesLost && i >= at && i < at + 5) continue;
            heard.Add(fault == Fault.SilenceOver && i >= at && i < at + Rate / 50 ? 0f : Mix[i] * 0.6875f);
        }
        heard.AddRange(new float[Rate / 2]);
        var left = heard.ToArray();
        return (left, (float[])left.Clone());
    }

    [Theory]
    [InlineData(Fault.None, 0, 0)]
    [InlineData(Fault.SamplesLost, 0, 1)]
    [InlineData(Fault.SilencePutIn, 0, 1)]
    [InlineData(Fault.SilenceOver, 1, 1)]
    public void The_check_hears_what_went_wrong_on_the_way_and_only_that(Fault fault, int silences, int slips)
    {
        var (left, right) = Recorded(fault);
        var told = new StringWriter();
        var was = Console.Out;
        Console.SetOut(told);
        Listen.Result r;
        try { r = Listen.Check(left, right, Mix); }
        finally { Console.SetOut(was); }
        Assert.Equal(Lag, r.Lag);
        Assert.True(r.Silences == silences && r.Slips == slips, $"{r.Silences} silences and {r.Slips} slips found:\n{told}");
        Assert.InRange(Starfall.Engine.Loudness.Db(r.GainLeft), -3.27, -3.23);
        if (fault != Fault.None) return;
        // both channels summed against the mono mix: a quarter of a decibel under, as the pan has it
        Assert.InRange(r.Heard - r.Mixed, -0.26, -0.22);
        Assert.InRange(r.TruePeakDb - r.MixTruePeakDb, -3.27, -3.23);
    }
}
