using System.Globalization;
using System.Runtime.InteropServices;
using Starfall.Engine;

namespace Starfall.Sounds;

/// <summary>
/// listen-check --recording FILE --mix FILE [--log FILE] [--seconds N]: lays the sound server's recording of a real run (stereo
/// 32-bit float) beside the mix the game handed its device (mono 32-bit float, STARFALL_AUDIO_TAP) and says what a
/// listener got: the true peak, the loudness against the mix's own figure, and any drop-out (digital silence, or
/// the recording slipping away from the mix) that the mix itself did not have. Exit code 1 when one of them is out
/// of bounds.
/// </summary>
public static class Listen
{
    const int Rate = Mixer.Rate;
    const float CeilingDbtp = -1f;
    const double LoudnessWithin = 2.0;      // dB between what was heard and what was mixed
    const int SilentRun = Rate / 100;       // 10 ms of exact zeros: no music rests that deep
    // a tenth whose difference from the mix is louder than this has slipped: laid right, the two agree to the last
    // bits of the pan's scaling (-150 dB); one sample off, even a bass note differs by more
    const double SlipDb = -50;

    public static int Run(string[] args, TextWriter output)
    {
        string? recording = null, mix = null, log = null;
        int seconds = 30;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--recording" when i + 1 < args.Length: recording = args[++i]; break;
                case "--mix" when i + 1 < args.Length: mix = args[++i]; break;
                case "--log" when i + 1 < args.Length: log = args[++i]; break;
                case "--seconds" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n > 1: seconds = n; i++; break;
                default:
                    Console.Error.WriteLine($"starfall-sounds listen-check: unknown option {args[i]}; use --recording FILE --mix FILE [--log FILE] [--seconds N]");
                    return 2;
            }
        }
        if (recording == null || mix == null)
        {
            Console.Error.WriteLine("starfall-sounds listen-check: needs --recording FILE and --mix FILE");
            return 2;
        }
        float[] rec, tap;
        try
        {
            rec = ReadFloats(recording);
            tap = ReadFloats(mix);
        }
        catch (IOException e)
        {
            Console.Error.WriteLine($"starfall-sounds listen-check: {e.Message}");
            return 2;
        }
        var left = new float[rec.Length / 2];
        var right = new float[rec.Length / 2];
        for (int i = 0; i < left.Length; i++) { left[i] = rec[2 * i]; right[i] = rec[2 * i + 1]; }
        var r = Check(left, right, tap);
        bool underran = log != null && File.Exists(log) && File.ReadAllText(log).Contains("could not be made fast enough");

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"recording {left.Length / (double)Rate:F1} s, the mix {tap.Length / (double)Rate:F1} s; laid together over {r.Seconds:F1} s (the recording {r.Lag} samples behind)"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"the device's pan: left {Loudness.Db(r.GainLeft):F2} dB, right {Loudness.Db(r.GainRight):F2} dB"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"true peak of the recording: {r.TruePeakDb:F2} dBTP (left {r.TruePeakLeftDb:F2}, right {r.TruePeakRightDb:F2}); of the mix {r.MixTruePeakDb:F2} dBTP"));
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"integrated loudness: recording {r.Heard:F2} LUFS (both channels, summed); the mix {r.Mixed:F2} LUFS as mono, the same as dual mono at the centre's equal power, {r.Mixed + 3.01:F2} as dual mono at full level on each; heard minus mixed {r.Heard - r.Mixed:+0.00;-0.00} dB"));
        output.WriteLine($"drop-outs: {r.Silences} stretches of digital silence, {r.Slips} places where the recording slipped away from the mix" + (underran ? "; the game logged that the music could not be made fast enough" : ""));

        // the device's own rhythm, as the game noted it beside the mix: a late pull is the machine, a slow mix is ours
        if (File.Exists(mix + ".pulls"))
        {
            var pulls = File.ReadLines(mix + ".pulls").Select(l => l.Split(' '))
                .Select(f => (At: double.Parse(f[0], CultureInfo.InvariantCulture), Us: double.Parse(f[2], CultureInfo.InvariantCulture))).ToList();
            var gaps = pulls.Zip(pulls.Skip(1), (a, b) => b.At - a.At).Where(g => g > 1).Order().ToList();
            if (gaps.Count > 0)
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"the device pulled every {gaps[gaps.Count / 2]:F1} ms (at worst {gaps[^1]:F1} ms); making the mix took at most {pulls.Skip(1).Max(p => p.Us) / 1000:F2} ms a pull"));
        }

        var problems = new List<string>();
        // the run played N s of mix; the span laid together leaves out the silence before the first note and the
        // tenth the exit cuts, so a second short of N is a whole run (a floor of N itself failed runs by 0.02 s)
        if (r.Seconds < seconds - 1) problems.Add($"only {r.Seconds:F1} s of the recording could be laid beside the {seconds} s the game played");
        if (r.TruePeakDb >= CeilingDbtp) problems.Add($"true peak {r.TruePeakDb:F2} dBTP is not under {CeilingDbtp} dBTP");
        if (Math.Abs(r.Heard - r.Mixed) > LoudnessWithin) problems.Add($"heard {r.Heard - r.Mixed:+0.00;-0.00} dB from the mix");
        if (r.Silences > 0 || r.Slips > 0 || underran) problems.Add("drop-outs");
        foreach (var p in problems) output.WriteLine("FAIL: " + p);
        if (problems.Count == 0) output.WriteLine("ok");
        return problems.Count == 0 ? 0 : 1;
    }

    public readonly record struct Result(double Seconds, int Lag, float GainLeft, float GainRight,
        double TruePeakDb, double TruePeakLeftDb, double TruePeakRightDb, double MixTruePeakDb, double Heard, double Mixed, int Silences, int Slips);

    /// <summary>Lays the recording's channels beside the mix and measures them over the span they share.</summary>
    public static Result Check(float[] left, float[] right, float[] mix)
    {
        int lag = Align(left, mix);
        // the span both hold: the mix from its first sound on, the recording that far behind
        // (the last tenth of a second is left out: the game's exit cuts the stream there)
        int from = FirstSound(mix), to = Math.Min(mix.Length, left.Length - lag) - Rate / 10;
        if (to - from < Rate) return new Result(0, lag, 0, 0, 0, 0, 0, 0, double.NegativeInfinity, double.NegativeInfinity, 0, 0);
        var l = left.AsSpan(from + lag, to - from);
        var rr = right.AsSpan(from + lag, to - from);
        var m = mix.AsSpan(from, to - from);
        // the pan, from the half second the alignment matched
        int fit = Math.Min(Rate / 2, l.Length);
        float gl = Gain(l[..fit], m[..fit]), gr = Gain(rr[..fit], m[..fit]);

        var heard = new Loudness.Meter(Rate, channels: 2);
        var both = new float[2 * l.Length];
        for (int i = 0; i < l.Length; i++) { both[2 * i] = l[i]; both[2 * i + 1] = rr[i]; }
        heard.Add(both);
        var mixed = new Loudness.Meter(Rate);
        mixed.Add(m);

        // digital silence in the recording where the mix was not silent
        int silences = 0, run = 0;
        for (int i = 0; i < l.Length; i++)
        {
            bool quiet = l[i] == 0 && rr[i] == 0 && m[i] != 0;
            run = quiet ? run + 1 : 0;
            if (run == SilentRun)
            {
                silences++;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  digital silence from {(i - run + 1) / (double)Rate:F3} s into the mix"));
            }
        }
        // a tenth of a second whose difference from the mix (scaled by the pan) is far louder than rounding has
        // slipped: samples of the mix lost on the way or silence put in; found again a little later or earlier
        int slips = 0, tenth = Rate / 10, shift = 0, told = 0;
        bool slipping = false;
        for (int at = 0; at + tenth <= l.Length; at += tenth)
        {
            bool? slipped = Slipped(left, mix, from + at, lag + shift, tenth, gl);
            if (slipped is not true)
            {
                if (slipped == false) slipping = false;
                continue;
            }
            if (!slipping) slips++;
            slipping = true;
            int found = Relocate(left, mix, from + at, lag + shift, tenth, gl);
            string what = found == int.MinValue ? "not found again nearby" : found > 0 ? $"{found} samples put in" : $"{-found} samples lost";
            if (++told <= 20) Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  the recording slips at {at / (double)Rate:F2} s into the mix: {what}"));
            if (found == int.MinValue) continue;
            shift += found;
            slipping = false;
        }
        double tl = TruePeak.Db(l), tr = TruePeak.Db(rr);
        return new Result((to - from) / (double)Rate, lag, gl, gr, Math.Max(tl, tr), tl, tr, TruePeak.Db(m),
            heard.Integrated, mixed.Integrated, silences, slips);
    }

    /// <summary>Whether a stretch of the recording is not the mix at this lag (null: the mix is silent there).</summary>
    static bool? Slipped(float[] rec, float[] mix, int at, int lag, int n, float gain)
    {
        double db = Difference(rec, mix, at, lag, n, gain);
        return double.IsNaN(db) ? null : db > SlipDb;
    }

    /// <summary>How loud the recording's difference from the mix is, against the mix, in dB; NaN where the mix is silent.</summary>
    static double Difference(float[] rec, float[] mix, int at, int lag, int n, float gain)
    {
        double sig = 0, diff = 0;
        for (int i = at; i < at + n; i++)
        {
            int j = i + lag;
            double y = (uint)j < (uint)rec.Length ? rec[j] : 0;
            sig += (double)mix[i] * mix[i] * gain * gain;
            double d = y - gain * mix[i];
            diff += d * d;
        }
        return sig < 1e-8 ? double.NaN : 10 * Math.Log10(diff / sig + 1e-30);
    }

    /// <summary>How far the recording moved against the mix within a stretch: the change of lag that fits its end best.</summary>
    static int Relocate(float[] rec, float[] mix, int at, int lag, int n, float gain)
    {
        const int reach = 4096;
        int tail = at + n / 2, len = n / 2, best = int.MinValue;
        double least = SlipDb;
        for (int s = -reach; s <= reach; s++)
        {
            double db = Difference(rec, mix, tail, lag + s, len, gain);
            if (db < least) { least = db; best = s; }
        }
        return best;
    }

    static int FirstSound(ReadOnlySpan<float> s)
    {
        for (int i = 0; i < s.Length; i++) if (MathF.Abs(s[i]) > 1e-3f) return i;
        return s.Length;
    }

    static float Gain(ReadOnlySpan<float> y, ReadOnlySpan<float> x)
    {
        double xy = 0, xx = 0;
        for (int i = 0; i < x.Length; i++) { xy += (double)x[i] * y[i]; xx += (double)x[i] * x[i]; }
        return xx > 0 ? (float)(xy / xx) : 0f;
    }

    /// <summary>How many samples the recording lags the mix: first on a coarse envelope, then to the sample.</summary>
    static int Align(float[] rec, float[] mix)
    {
        const int block = 64;
        int start = FirstSound(mix);
        // half a second from the first sound: short, so a slip later on cannot pull the match between two lags
        int templ = Math.Min(Rate / 2, mix.Length - start);
        if (templ < Rate / 4) return 0;
        float[] Envelope(ReadOnlySpan<float> s)
        {
            var e = new float[s.Length / block];
            for (int b = 0; b < e.Length; b++)
            {
                double sum = 0;
                for (int i = b * block; i < (b + 1) * block; i++) sum += s[i] * s[i];
                e[b] = (float)Math.Sqrt(sum / block);
            }
            return e;
        }
        var er = Envelope(rec);
        var et = Envelope(mix.AsSpan(start, templ));
        int bestBlock = 0;
        double best = double.NegativeInfinity;
        for (int o = 0; o + et.Length <= er.Length; o++)
        {
            double c = 0, n = 0;
            for (int k = 0; k < et.Length; k++) { c += er[o + k] * et[k]; n += er[o + k] * er[o + k]; }
            double score = n > 0 ? c / Math.Sqrt(n) : 0;
            if (score > best) { best = score; bestBlock = o; }
        }
        int coarse = bestBlock * block - start, bestLag = coarse;
        best = double.NegativeInfinity;
        int span = Math.Min(Rate, templ);
        for (int lag = coarse - 2 * block; lag <= coarse + 2 * block; lag++)
        {
            if (start + lag < 0 || start + lag + span > rec.Length) continue;
            double c = 0;
            for (int i = 0; i < span; i++) c += (double)rec[start + lag + i] * mix[start + i];
            if (c > best) { best = c; bestLag = lag; }
        }
        return bestLag;
    }

    static float[] ReadFloats(string path)
    {
        var bytes = File.ReadAllBytes(path);
        return MemoryMarshal.Cast<byte, float>(bytes.AsSpan(0, bytes.Length / 4 * 4)).ToArray();
    }
}
