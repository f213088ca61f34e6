using System.Diagnostics;
using Process = System.Diagnostics.Process;
using System.Globalization;
using Starfall.Engine;
using Starfall.Game;

namespace Starfall.Levels;

/// <summary>One bot round to play: a map (inline, or the shipped one when Map is null), a profile (none: the game's autoplay) and a seed.</summary>
public sealed record Job(int Key, string Name, BotProfile? Profile, ulong Seed, string? Map);

/// <summary>The bot profiles by name, and "autoplay" for the game's own hint moves.</summary>
public static class Players
{
    public const string Autoplay = "autoplay";

    public static string Name(BotProfile? p) => p is { } bot ? BotProfiles.Name(bot) : Autoplay;

    public static BotProfile? Parse(string name) =>
        name == Autoplay ? null : BotProfiles.TryParse(name, out var p) ? p : throw new FormatException($"no player '{name}'");
}

/// <summary>
/// Plays rounds on every core. The game keeps its round in class-wide fields, so one process plays one round at a
/// time: the pool starts copies of this tool as workers and hands them rounds over their standard input.
/// </summary>
public sealed class Workers : IDisposable
{
    readonly List<Process> _processes = new();

    public Workers(int count)
    {
        for (int i = 0; i < count; i++) _processes.Add(StartWorker());
    }

    static Process StartWorker()
    {
        var start = new ProcessStartInfo
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = false,
            UseShellExecute = false,
        };
        string self = Environment.ProcessPath ?? "dotnet";
        start.FileName = self;
        // run as "dotnet Starfall.Levels.dll": hand the assembly to the host again
        if (Path.GetFileNameWithoutExtension(self) == "dotnet") start.ArgumentList.Add(typeof(Workers).Assembly.Location);
        start.ArgumentList.Add("worker");
        return Process.Start(start) ?? throw new InvalidOperationException("could not start a worker");
    }

    /// <summary>Plays every job; done is called (from worker threads, one at a time) with each result as it comes.</summary>
    public void Run(IReadOnlyList<Job> jobs, Action<Job, BotResult> done)
    {
        int next = -1;
        var gate = new object();
        var threads = _processes.Select(p => new Thread(() =>
        {
            while (true)
            {
                int i = Interlocked.Increment(ref next);
                if (i >= jobs.Count) return;
                var job = jobs[i];
                p.StandardInput.WriteLine(Encode(job));
                p.StandardInput.Flush();
                string? line = p.StandardOutput.ReadLine() ?? throw new InvalidOperationException("a worker stopped");
                var result = DecodeResult(line);
                lock (gate) done(job, result);
            }
        }) { IsBackground = true }).ToList();
        foreach (var t in threads) t.Start();
        foreach (var t in threads) t.Join();
    }

    public void Dispose()
    {
        foreach (var p in _processes)
        {
            try
            {
                p.StandardInput.Close();
                if (!p.WaitForExit(5000)) p.Kill();
            }
            catch (InvalidOperationException) { }
            p.Dispose();
        }
    }

    static string Encode(Job j) =>
        string.Join('\t', j.Key.ToString(CultureInfo.InvariantCulture), j.Name, Players.Name(j.Profile),
            j.Seed.ToString(CultureInfo.InvariantCulture), j.Map ?? "-");

    static BotResult DecodeResult(string line)
    {
        var f = line.Split('\t');
        var inv = CultureInfo.InvariantCulture;
        return new BotResult(f[0] == "1", float.Parse(f[1], inv), int.Parse(f[2], inv), int.Parse(f[3], inv), long.Parse(f[4], inv),
            f.Length > 6 && f[6].Length > 0 ? f[6] : null, float.Parse(f[5], inv));
    }

    /// <summary>The worker's side: a round per line in, a result per line out, until the input ends.</summary>
    public static int Serve(TextReader input, TextWriter output)
    {
        var shipped = new EmbeddedTextAssets(new DebugLog { Echo = false });
        var inv = CultureInfo.InvariantCulture;
        while (input.ReadLine() is { } line)
        {
            var f = line.Split('\t');
            var profile = Players.Parse(f[2]);
            ulong seed = ulong.Parse(f[3], inv);
            ITextAssets assets = f[4] == "-" ? shipped : new OneMap("Maps/" + f[1], MapFormat.Text(MapFormat.FromCompact(f[4])), shipped);
            var r = BotRun.Play(assets, f[1], profile, seed);
            string problem = (r.Problem ?? "").Replace('\t', ' ').Replace('\n', ' ');
            output.WriteLine(string.Join('\t', r.Won ? "1" : "0", r.SecondsLeft.ToString("R", inv), r.Moves.ToString(inv),
                r.Rebuilds.ToString(inv), r.Frames.ToString(inv), r.Waited.ToString("R", inv), problem));
            output.Flush();
        }
        return 0;
    }

    /// <summary>The shipped assets with one map put in by name.</summary>
    sealed class OneMap(string name, string text, ITextAssets rest) : ITextAssets
    {
        public string? Load(string asset) => asset == name ? text : rest.Load(asset);
    }
}
