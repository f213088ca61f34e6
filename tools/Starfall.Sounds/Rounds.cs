using Starfall.Art;
using Starfall.Engine;
using Starfall.Game;
using System.Globalization;

namespace Starfall.Sounds;

/// <summary>
/// Real rounds, heard: bots play levels headless under the real rules while a device that only listens writes
/// down every effect each frame starts; each round's effects then go through the game's mix over the music,
/// and the loudest moments are printed as pile-up cases.
/// </summary>
public static class Rounds
{
    /// <summary>What one frame started: an effect (its index in the clip table) at a pitch, so many times.</summary>
    public readonly record struct Started(int Frame, int Effect, float Pitch, int Copies);

    public sealed record Round(string Level, ulong Seed, string Outcome, int Frames, List<Started> Effects);

    /// <summary>A sound device that plays nothing and notes every one-shot asked for, by the frame that asked.</summary>
    sealed class Listener(Func<int> frame) : IAudioDevice
    {
        public readonly List<Started> Heard = new();
        int _voices;

        public int Play(AudioClip clip, float volume, bool loop, float pitch = 1f)
        {
            int effect = Array.IndexOf(SoundArt.EffectNames, clip.name);
            if (!loop && effect >= 0 && volume > 0)
            {
                int f = frame(), k = Heard.Count - 1;
                while (k >= 0 && Heard[k].Frame == f && !(Heard[k].Effect == effect && Heard[k].Pitch == pitch)) k--;
                if (k >= 0 && Heard[k].Frame == f) Heard[k] = Heard[k] with { Copies = Heard[k].Copies + 1 };
                else Heard.Add(new Started(f, effect, pitch, 1));
            }
            return ++_voices;
        }

        public void Stop(int voice) { }
        public bool IsPlaying(int voice) => false;
        public void SetVolume(int voice, float volume) { }
        public void Update() { }
    }

    public static Round Play(string level, ulong seed, BotProfile profile)
    {
        var log = new DebugLog { Echo = false };
        Starfall.Engine.Engine? engine = null;
        var ears = new Listener(() => (int)engine!.Time.frameCount);
        engine = new Starfall.Engine.Engine(new Starfall.Engine.Headless.HeadlessPlatform { Audio = ears }, seed,
            assets: new EmbeddedTextAssets(log), log: log);
        GameBoot.Install(engine, new GameOptions { Level = level, Bot = profile });
        engine.LoadSceneNow(GlobalConsts.SCENE_PLAY);
        int frames = 0;
        while (!Menu.IsWin && !Menu.IsLose && frames < BotRun.FrameLimit && GameBoot.Fatal == null)
        {
            engine.Frame();
            frames++;
        }
        string outcome = Menu.IsWin ? "won" : Menu.IsLose ? "lost" : "running";
        return new Round(level, seed, outcome, frames, ears.Heard);
    }

    /// <summary>The round's effects through a mixer, a frame at a time, over the music at the game's volume.</summary>
    public static float[] Render(Round round, AudioClip[] effects, AudioClip music, Mixer mixer, int fromFrame = 0, int frames = -1)
    {
        if (frames < 0) frames = round.Frames - fromFrame;
        int per = PileUps.FrameSamples;
        var output = new float[frames * per];
        mixer.Play(music, Music.Volume, loop: true);
        int next = 0;
        while (next < round.Effects.Count && round.Effects[next].Frame < fromFrame) next++;
        for (int f = 0; f < frames; f++)
        {
            for (; next < round.Effects.Count && round.Effects[next].Frame == fromFrame + f; next++)
            {
                var e = round.Effects[next];
                for (int c = 0; c < e.Copies; c++) mixer.Play(effects[e.Effect], 1f, false, e.Pitch);
            }
            mixer.Update();
            mixer.RenderNow(output.AsSpan(f * per, per));
        }
        return output;
    }

    /// <summary>The effects of a stretch of a round as a pile-up case, its frames counted from its start.</summary>
    public static PileUps.Moment Moment(Round round, string name, int fromFrame, int frames) =>
        new(name, frames / 60f, round.Effects.Where(e => e.Frame >= fromFrame && e.Frame < fromFrame + frames)
            .Select(e => new PileUps.Hit(e.Frame - fromFrame, e.Effect, e.Copies, e.Pitch)).ToArray());

    /// <summary>What kind of pile-up a stretch is, by the effects in it; null for one of no interest.</summary>
    public static string? Kind(IEnumerable<Started> stretch)
    {
        var count = new int[10];
        var kinds = new Dictionary<int, HashSet<int>>();
        foreach (var e in stretch)
        {
            count[e.Effect] += e.Copies;
            if (!kinds.TryGetValue(e.Frame, out var set)) kinds[e.Frame] = set = new HashSet<int>();
            set.Add(e.Effect);
        }
        const int boom = 1, bliz = 2, elec = 3, ice = 5, locks = 6;
        if (count[boom] > 0 && count[elec] + count[bliz] > 0) return "blast among strikes";
        if (count[bliz] >= 4) return "colour bomb chain";
        if (count[elec] > 0 && count[ice] + count[locks] > 0) return "strike over ice and locks";
        if (kinds.Values.Any(k => k.Count >= 4)) return "different effects in one frame";
        if (count[elec] > 0) return "strikes";
        return count.Sum() >= 6 ? "cascade" : null;
    }

    /// <summary>
    /// rounds [--levels A,B,..] [--seeds N] [--profile P]: plays each level with each seed, prints each round's
    /// loudest moment before and after the limiter, and the loudest stretch of each kind as a pile-up case.
    /// </summary>
    public static int Run(string[] args, TextWriter output)
    {
        string[] levels = ["1-20", "1-55", "1-90", "2-10", "2-40", "2-75", "3-05", "3-30", "3-60", "3-95"];
        int seeds = 3;
        var profile = BotProfile.Skilled;
        string profileName = "skilled";
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--levels" when i + 1 < args.Length: levels = args[++i].Split(',', StringSplitOptions.RemoveEmptyEntries); break;
                case "--seeds" when i + 1 < args.Length && int.TryParse(args[i + 1], out int n) && n > 0: seeds = n; i++; break;
                case "--profile" when i + 1 < args.Length && BotProfiles.TryParse(args[i + 1], out var p): profile = p; profileName = args[++i]; break;
                default:
                    Console.Error.WriteLine($"starfall-sounds rounds: unknown option {args[i]}; use --levels A,B --seeds N --profile P");
                    return 2;
            }
        }
        var effects = SoundArt.Effects();
        var music = SoundArt.Music();
        const int window = 90;   // frames a pile-up case runs: 1.5 s
        var best = new Dictionary<string, (double Db, Round Round, int From)>();
        double worstTrue = double.NegativeInfinity, worstPlain = double.NegativeInfinity;
        output.WriteLine($"| level | seed | outcome | seconds | effects | loudest frame before the limiter dBFS | through the mix dBTP | deepest limiting dB |");
        output.WriteLine("|---|---|---|---|---|---|---|---|");
        foreach (var level in levels)
            for (ulong seed = 1; seed <= (ulong)seeds; seed++)
            {
                var round = Play(level, seed, profile);
                var plain = Render(round, effects, music, new Mixer(limit: false));
                var mixer = new Mixer();
                var heard = Render(round, effects, music, mixer);
                int per = PileUps.FrameSamples;
                var framePeak = new float[round.Frames];
                for (int f = 0; f < round.Frames; f++) framePeak[f] = Loudness.Peak(plain.AsSpan(f * per, per));
                double plainDb = Loudness.Db(framePeak.DefaultIfEmpty().Max()), trueDb = TruePeak.Db(heard);
                worstTrue = Math.Max(worstTrue, trueDb);
                worstPlain = Math.Max(worstPlain, plainDb);
                output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"| {level} | {seed} | {round.Outcome} | {round.Frames / 60.0:F0} | {round.Effects.Sum(e => e.Copies)} | {plainDb:+0.0;-0.0} | {trueDb:+0.00;-0.00} | {mixer.Limiter!.DeepestDb:F1} |"));

                // each frame that starts something opens a stretch; it is as loud as its loudest frame
                foreach (int from in round.Effects.Select(e => e.Frame).Distinct())
                {
                    if (from + window > round.Frames) break;
                    string? kind = Kind(round.Effects.Where(e => e.Frame >= from && e.Frame < from + window));
                    if (kind == null) continue;
                    float peak = 0;
                    for (int f = from; f < from + window; f++) peak = MathF.Max(peak, framePeak[f]);
                    double db = Loudness.Db(peak);
                    if (!best.TryGetValue(kind, out var had) || db > had.Db) best[kind] = (db, round, from);
                }
            }
        output.WriteLine();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"all rounds: loudest frame before the limiter {worstPlain:+0.0;-0.0} dBFS, through the mix {worstTrue:+0.00;-0.00} dBTP"));
        output.WriteLine();
        output.WriteLine("The loudest stretch of each kind, as pile-up cases:");
        foreach (var (kind, (db, round, from)) in best.OrderByDescending(b => b.Value.Db))
        {
            var moment = Moment(round, kind, from, window);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"// {kind}: {profileName} on {round.Level}, seed {round.Seed}, from frame {from}: {db:+0.0;-0.0} dBFS before the limiter"));
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"new(\"{kind}\", {moment.Seconds:0.##}f,"));
            output.WriteLine("    " + string.Join(", ", moment.Hits.Select(h => string.Create(CultureInfo.InvariantCulture,
                $"new({h.Frame}, {h.Effect}, {h.Copies}, {h.Pitch:0.####}f)"))) + "),");
        }
        return 0;
    }
}
