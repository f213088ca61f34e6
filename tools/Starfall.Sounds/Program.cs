/*
 * Measures the game's sounds and writes them out, as a straight run of sections that share the
 * effect clips and the music clip made at the start. The command line is settled first: two
 * subcommands hand over to their own runners, and a bad option ends the run with exit code 2
 * before a folder is made. The costs are timed next, ahead of all other use of the clips, and the
 * sections for effects, music and pile-ups then print their tables and save WAV files. The static
 * functions at the end serve those sections and keep no state.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using Starfall.Art;
using Starfall.Engine;
using Starfall.Game;

// dotnet run -c Release --project tools/Starfall.Sounds [-- --out DIR] [--music SECONDS]
//                                                   [-- rounds [--levels A,B] [--seeds N] [--profile P]]
//                                                   [-- listen-check --recording FILE --mix FILE [--log FILE] [--seconds N]]
// Writes every effect, the music and the loudest moments of play (through the game's mix) as WAV files to
// listen to, and prints what was measured: length, peak, loudness, the music's seam, what the limiter did,
// and what making the sounds costs.
CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
// The default above reaches only threads started later, so this thread needs its own setting; the
// plain interpolated prints below would otherwise follow the machine's decimal comma.
CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

if (args.Length > 0 && args[0] == "rounds") return Starfall.Sounds.Rounds.Run(args[1..], Console.Out);
if (args.Length > 0 && args[0] == "listen-check") return Starfall.Sounds.Listen.Run(args[1..], Console.Out);

string? outDir = null;
// Ten seconds past one loop, so the saved file lets the turn be heard.
double musicSeconds = SoundArt.MusicLoopSamples / (double)SoundArt.MusicRate + 10;
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
        // A missing, unreadable, zero or negative length fails the guard and drops to the default
        // case, which reports the option as unknown.
        case "--music" when i + 1 < args.Length && double.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0:
            musicSeconds = s; i++; break;
        default:
            Console.Error.WriteLine($"starfall-sounds: unknown option {args[i]}; use --out DIR and --music SECONDS");
            return 2;
    }
}
// The process id keeps runs going on at the same time in separate folders. Creating the subfolders
// creates outDir as well, where music.wav goes.
outDir ??= Path.Combine(Path.GetTempPath(), "starfall-sounds-" + Environment.ProcessId);
Directory.CreateDirectory(Path.Combine(outDir, "effects"));
Directory.CreateDirectory(Path.Combine(outDir, "moments"));

// ---- what making them costs: the first call in this process is the one a player's start-up pays ----
var (effects, coldMs, coldBytes) = Measure(SoundArt.Effects);
// ToList forces all five calls here, after the cold one, so that the median shows the cost once
// code is compiled and caches are filled.
var warm = Enumerable.Range(0, 5).Select(_ => Measure(SoundArt.Effects)).ToList();
var (music, openMs, openBytes) = Measure(SoundArt.Music);
// Allocated outside Measure, so the buffer does not count in the bytes reported for the music.
var second = new float[SoundArt.MusicRate];
// Opening and the first read are timed together, and the stream is handed back so that the next
// measurement reads on from the second second.
var (stream, firstSecondMs, firstSecondBytes) = Measure(() =>
{
    var opened = music.OpenStream!();
    opened.Read(second);
    return opened;
});
var (_, secondMs, secondBytes) = Measure(() => { stream.Read(second); return 0; });
Console.WriteLine("## Making the sounds");
// Four bytes per float sample, and megabytes of a million bytes.
Console.WriteLine($"ten effects: first {coldMs:F1} ms, {coldBytes / 1e6:F2} MB allocated; again: median {Median(warm.Select(w => w.Ms)):F1} ms; kept {effects.Sum(c => c.Samples.Length) * 4 / 1e6:F2} MB");
Console.WriteLine($"music: opening {openMs:F2} ms; its first second {firstSecondMs:F1} ms ({firstSecondBytes / 1e6:F2} MB allocated, the score and drums), each further second {secondMs:F1} ms, {secondBytes} B");

// ---- every effect ----
Console.WriteLine();
Console.WriteLine("## Effects");
Console.WriteLine("| sound | length s | audible s | peak dBFS | true peak dBTP | loudness over audible span LUFS | max momentary LUFS | max short-term LUFS | centroid Hz | energy under 150 Hz | 150-400 Hz | over 4 kHz |");
Console.WriteLine("|---|---|---|---|---|---|---|---|---|---|---|---|");
var spans = new List<double>();
foreach (var c in effects)
{
    var s = c.Samples;
    var (a, b) = Loudness.AudibleSpan(s);
    double span = Loudness.OverSpan(s, c.SampleRate);
    spans.Add(span);
    var spectrum = new EnergyBands(s, c.SampleRate);
    double centroid = spectrum.CentroidHz, low = spectrum.Share(0, 150), body = spectrum.Share(150, 400), top = spectrum.Share(4000, double.MaxValue);
    // The 0.4 s and 3 s windows are the standard momentary and short-term loudness windows.
    Console.WriteLine($"| {c.name} | {c.length:F3} | {(b - a) / (double)c.SampleRate:F3} | {Loudness.Db(Loudness.Peak(s)):F1} | {TruePeak.Db(s):F2} | {span:F1} | {Loudness.MaxWindow(s, c.SampleRate, 0.4):F1} | {Loudness.MaxWindow(s, c.SampleRate, 3):F1} | {centroid:F0} | {low:P0} | {body:P0} | {top:P0} |");
    WriteWav(Path.Combine(outDir, "effects", c.name + ".wav"), s, c.SampleRate);
}
// Loudest minus quietest: effects at -20 and -23.5 LUFS give 3.5 dB.
Console.WriteLine($"spread of loudness over the audible span: {spans.Max() - spans.Min():F1} dB");

// the chime at each combo step, a third of a second apart
{
    var mixer = new Mixer();
    var steps = new float[(int)(2.4 * Mixer.Rate)];
    int frame = PileUps.FrameSamples;
    for (int f = 0; f * frame < steps.Length - frame; f++)
    {
        // Starts at frames 0, 20, 40, 60, 80 and 100, passing steps 1, 4, 7, 10, 13 and 16 to
        // ChimePitch.
        if (f % 20 == 0 && f / 20 < 6) mixer.Play(effects[0], 1f, false, Sound.ChimePitch(1 + 3 * (f / 20)));
        mixer.Update();
        mixer.RenderNow(steps.AsSpan(f * frame, frame));
    }
    WriteWav(Path.Combine(outDir, "effects", "jewelclr-combo-steps.wav"), steps, Mixer.Rate);
}

// ---- the music ----
Console.WriteLine();
Console.WriteLine("## Music");
{
    int loop = SoundArt.MusicLoopSamples, rate = SoundArt.MusicRate, bar = SoundArt.MusicBarSamples;
    // However short a length was asked for, the buffer holds the loop and 4 s more, because the
    // seam and the first 3 s of the repeat are read beyond the loop's end.
    var m = new float[Math.Max((int)(musicSeconds * rate), loop + rate * 4)];
    var sw = Stopwatch.StartNew();
    music.OpenStream!().Read(m);
    double renderMs = sw.Elapsed.TotalMilliseconds;
    var pass = m.AsSpan(0, loop);
    // Milliseconds over ten times the seconds of music is a percentage: 3000 ms for 300 s of music
    // is 1%.
    Console.WriteLine($"loop {loop / (double)rate:F2} s ({loop / bar} bars) at {rate} Hz, made in {renderMs:F0} ms ({renderMs / 10 / (m.Length / (double)rate):F2}% of one core while it plays)");
    var all = new Loudness.Meter(rate);
    all.Add(pass);
    var tenMinutes = new Loudness.Meter(rate);
    tenMinutes.Add(m.AsSpan(0, Math.Min(m.Length, 600 * rate)));
    // A volume is a plain factor, so its decibels add to the loudness: a factor of 0.5 would lower
    // it by 6.0.
    Console.WriteLine($"peak {Loudness.Db(Loudness.Peak(pass)):F1} dBFS, true peak {TruePeak.Db(pass):F2} dBTP, integrated {all.Integrated:F1} LUFS, max short-term {all.MaxShortTerm:F1} LUFS; at the game's volume {Music.Volume}: {all.Integrated + Loudness.Db(Music.Volume):F1} LUFS");
    Console.WriteLine($"loudness range: {tenMinutes.Range:F1} LU over the first ten minutes, {all.Range:F1} LU over the whole loop");
    var profile = new List<string>();
    for (int at = 0; at + 4 * bar <= loop; at += 4 * bar) profile.Add($"{Loudness.Integrated(pass.Slice(at, 4 * bar), rate):F0}");
    Console.WriteLine($"loudness of each 4 bars, LUFS: {string.Join(" ", profile)}");
    // The second difference: zero on a straight line, large at a jump, so a click at the seam
    // stands out. It reads one sample to either side of i.
    float Bend(int i) => MathF.Abs(m[i + 1] - 2 * m[i] + m[i - 1]);
    float before = 0;
    // Stops at loop - 2, whose right neighbour is the loop's last sample, so the yardstick takes
    // in nothing from across the seam.
    for (int i = loop - 2000; i < loop - 1; i++) before = MathF.Max(before, Bend(i));
    Console.WriteLine($"seam: the samples bend by {Bend(loop - 1):F4} and {Bend(loop):F4} where the loop turns, by up to {before:F4} just before");
    double endLoud = Loudness.MaxWindow(m.AsSpan(loop - 3 * rate, 3 * rate), rate, 3), startLoud = Loudness.MaxWindow(m.AsSpan(loop, 3 * rate), rate, 3);
    Console.WriteLine($"short-term loudness: last 3 s of the loop {endLoud:F1} LUFS, first 3 s of the repeat {startLoud:F1} LUFS");

    // repeats: bars whose prints agree (exact, to the ear), and bars whose waveforms correlate at 0.9 or more
    int bars = m.Length / bar, firstTen = (int)Math.Ceiling(600.0 * rate / bar);
    var prints = new BarPrints(bar);
    for (int b = 0; b < bars; b++) prints.Add(m.AsSpan(b * bar, bar));
    // The Min matters when fewer bars were rendered than ten minutes hold.
    var exact = prints.LongestRepeat(Math.Min(bars, firstTen), 0.005);
    Console.WriteLine($"longest exact repeat within the first ten minutes ({firstTen} bars): {exact.Bars} bars" + (exact.Bars > 0 ? $" (bar {exact.At} repeats bar {exact.Earlier})" : ""));
    var near = NearRepeat(m, bar, Math.Min(bars, firstTen), 0.9);
    Console.WriteLine($"longest stretch within the first ten minutes whose bars each correlate at 0.9 or more with an earlier stretch's: {near.Bars} bars" + (near.Bars > 0 ? $" (bar {near.At} like bar {near.Earlier})" : ""));
    // Without a whole bar beyond the loop there is no repeat of it to look for.
    if (bars > loop / bar)
    {
        var later = prints.LongestRepeat(bars, 0.005);
        Console.WriteLine($"over {bars} bars, the first exact repeat longer than 8 bars starts at {(later.Bars > 8 ? $"{later.At * (double)bar / rate:F0} s (bar {later.At}, {later.Bars} bars long)" : "no bar")}");
    }
    WriteWav(Path.Combine(outDir, "music.wav"), m, rate);
}

// ---- the loudest moments, through the mix ----
Console.WriteLine();
Console.WriteLine("## Pile-ups");
Console.WriteLine("| moment | plain sum dBFS | same-frame share only dBFS | through the mix dBFS | through the mix dBTP | deepest limiting dB |");
Console.WriteLine("|---|---|---|---|---|---|");
foreach (var moment in PileUps.All)
{
    float plain = Loudness.Peak(PlainSum(moment, effects));
    float shared = Loudness.Peak(PileUps.Render(new Mixer(limit: false), moment, effects));
    // A new mixer for each rendering, so no voices or limiter state carry over between moments.
    // This one is kept in a variable because its limiter is read after the render; it alone also
    // plays the music.
    var mixer = new Mixer();
    var mixed = PileUps.Render(mixer, moment, effects, music);
    Console.WriteLine($"| {moment.Name} | {Loudness.Db(plain):+0.0;-0.0} | {Loudness.Db(shared):+0.0;-0.0} | {Loudness.Db(Loudness.Peak(mixed)):+0.0;-0.0} | {TruePeak.Db(mixed):+0.00;-0.00} | {mixer.Limiter!.DeepestDb:F1} |");
    WriteWav(Path.Combine(outDir, "moments", moment.Name.Replace(' ', '-') + ".wav"), mixed, Mixer.Rate);
}
Console.WriteLine();
Console.WriteLine($"written to {outDir}");
return 0;

// The longest run of bars (counted from each bar's second beat) whose waveforms each correlate with an earlier run's.
static (int Bars, int At, int Earlier) NearRepeat(float[] m, int bar, int bars, double least)
{
    int from = bar / 4, n = bar - from;
    var energy = new double[bars];
    // Worked out once per bar, as each bar is compared with many others.
    for (int b = 0; b < bars; b++) energy[b] = Dot(m.AsSpan(b * bar + from, n), m.AsSpan(b * bar + from, n));
    (int Bars, int At, int Earlier) best = (0, -1, -1);
    // With the distance between the two bars held fixed, neighbouring matches are consecutive
    // bars, so one counter finds the runs.
    for (int shift = 1; shift < bars; shift++)
    {
        int run = 0;
        for (int i = 0; i + shift < bars; i++)
        {
            int j = i + shift;
            // Normalised, so volume does not matter: the same shape gives 1. The tiny term makes a
            // silent bar score 0 instead of NaN, which ends the run.
            double c = Dot(m.AsSpan(i * bar + from, n), m.AsSpan(j * bar + from, n)) / Math.Sqrt(energy[i] * energy[j] + 1e-30);
            run = c >= least ? run + 1 : 0;
            // Steps back from the run's end to its start: a run of 3 ending at bars 6 and 14 is
            // stored as (3, 12, 4). On a tie the smaller shift stays.
            if (run > best.Bars) best = (run, j - run + 1, i - run + 1);
        }
    }
    return best;
}

// Sums whole vectors, then the samples left over: with 8 floats to a vector and 20 samples, the
// plain loop starts at 16. b must be at least as long as a.
static double Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
{
    var va = System.Runtime.InteropServices.MemoryMarshal.Cast<float, System.Numerics.Vector<float>>(a);
    var vb = System.Runtime.InteropServices.MemoryMarshal.Cast<float, System.Numerics.Vector<float>>(b);
    var acc = System.Numerics.Vector<float>.Zero;
    for (int k = 0; k < va.Length; k++) acc += va[k] * vb[k];
    double sum = System.Numerics.Vector.Sum(acc);
    for (int i = va.Length * System.Numerics.Vector<float>.Count; i < a.Length; i++) sum += a[i] * b[i];
    return sum;
}

// what the device did before the mix had a limiter: every copy at full volume, summed
static float[] PlainSum(PileUps.Moment moment, AudioClip[] effects)
{
    var sum = new float[(int)(moment.Seconds * 60) * PileUps.FrameSamples];
    foreach (var hit in moment.Hits)
    {
        var s = effects[hit.Effect].Samples;
        int at = hit.Frame * PileUps.FrameSamples;
        // Nothing is clipped here, so the sum may pass full scale: two copies peaking at 0.8 reach
        // 1.6, or +4.1 dBFS. Sound ringing past the moment's end is cut.
        for (int c = 0; c < hit.Copies; c++)
            for (int i = 0; i < s.Length && at + i < sum.Length; i++) sum[at + i] += s[i];
    }
    return sum;
}

// Counts only what the calling thread allocates; work make gives to other threads shows in the
// time but not in the bytes.
static (T Value, double Ms, long Bytes) Measure<T>(Func<T> make)
{
    long before = GC.GetAllocatedBytesForCurrentThread();
    var sw = Stopwatch.StartNew();
    var value = make();
    return (value, sw.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - before);
}

// Takes the upper of the two middle values when the count is even, and needs at least one value.
static double Median(IEnumerable<double> values)
{
    var v = values.Order().ToArray();
    return v[v.Length / 2];
}

// 16-bit mono PCM
static void WriteWav(string path, ReadOnlySpan<float> samples, int rate)
{
    var bytes = new byte[44 + samples.Length * 2];
    var h = bytes.AsSpan();
    // Two bytes a sample. The RIFF size below is 36 more, the 44-byte header less the 8 bytes
    // before the counted part.
    int data = samples.Length * 2;
    "RIFF"u8.CopyTo(h); BinaryPrimitives.WriteInt32LittleEndian(h[4..], 36 + data); "WAVE"u8.CopyTo(h[8..]);
    "fmt "u8.CopyTo(h[12..]);
    BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
    BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);          // PCM
    BinaryPrimitives.WriteInt16LittleEndian(h[22..], 1);          // mono
    BinaryPrimitives.WriteInt32LittleEndian(h[24..], rate);
    BinaryPrimitives.WriteInt32LittleEndian(h[28..], rate * 2);
    BinaryPrimitives.WriteInt16LittleEndian(h[32..], 2);
    BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
    "data"u8.CopyTo(h[36..]); BinaryPrimitives.WriteInt32LittleEndian(h[40..], data);
    for (int i = 0; i < samples.Length; i++)
    {
        // Clamp passes NaN through, so it is turned to silence first. The clamp keeps the cast
        // within a short: 1.5 is written as 32767, and -1 as -32767.
        float v = float.IsNaN(samples[i]) ? 0f : Math.Clamp(samples[i], -1f, 1f);
        BinaryPrimitives.WriteInt16LittleEndian(h[(44 + 2 * i)..], (short)MathF.Round(v * 32767f));
    }
    File.WriteAllBytes(path, bytes);
}
