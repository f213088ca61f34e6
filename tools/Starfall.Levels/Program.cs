using System.Diagnostics;
using System.Globalization;
using Starfall.Game;

namespace Starfall.Levels;

/// <summary>The level tool: makes candidate levels, has bots play them, picks 297 on a difficulty curve and writes them into the game.</summary>
static class Tool
{
    const string Usage = """
        Usage: Starfall.Levels COMMAND [options]

        Commands:
          generate   candidate maps from the design rules            -> WORK/candidates.tsv
          measure    every candidate played by each bot profile      -> WORK/measured.tsv
          select     297 levels whose casual pass rate follows the curve -> WORK/selected.tsv
          write      the maps, WorldData and levels.csv into the game's Content
          plot       docs/levels.png from Content/levels.csv
          replay     replay every level's recorded winning run; exit code 1 if one no longer wins
          all        generate, measure, select, write and plot
          trace      play one round (--map NAME or a map in one line, --profile, --seed), the board every 10 s

        Options:
          --jobs N       worker processes (default: every core)
          --seeds N      rounds per profile and candidate in measure (default 20)
          --per-level X  candidates generated per level slot, times the stage's share (default 4)
          --seed N       the generator's seed (default 1)
          --work DIR     where the steps keep their tables (default: levels-work in the repository)
          --repo DIR     the repository (default: found from the current folder)
          --stage NAME   measure only one stage (1a, 1b, 2, 3), keeping the others' figures
          --profiles L   measure only these profiles, comma-separated; select needs casual and skilled and
                         measures the chosen levels with the others (the candidates' rounds take half the time
                         without novice, whose rounds mostly run the whole clock)
        """;

    public static int Main(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help") { Console.WriteLine(Usage); return args.Length == 0 ? 2 : 0; }
        string command = args[0];
        if (command == "worker") return Workers.Serve(Console.In, Console.Out);

        var opts = new Dictionary<string, string>(StringComparer.Ordinal);
        for (int i = 1; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length) { Console.Error.WriteLine($"levels: bad argument '{args[i]}' (try --help)"); return 2; }
            opts[args[i]] = args[++i];
        }
        var known = new[] { "--jobs", "--seeds", "--per-level", "--seed", "--work", "--repo", "--map", "--profile", "--stage", "--profiles" };
        if (opts.Keys.FirstOrDefault(k => !known.Contains(k)) is { } bad) { Console.Error.WriteLine($"levels: unknown option '{bad}' (try --help)"); return 2; }

        string repo = opts.TryGetValue("--repo", out var r) ? Path.GetFullPath(r) : FindRepo();
        string work = opts.TryGetValue("--work", out var w) ? Path.GetFullPath(w) : Path.Combine(repo, "levels-work");
        int jobs = opts.TryGetValue("--jobs", out var j) ? int.Parse(j, CultureInfo.InvariantCulture) : Environment.ProcessorCount;
        int seeds = opts.TryGetValue("--seeds", out var s) ? int.Parse(s, CultureInfo.InvariantCulture) : 20;
        double perLevel = opts.TryGetValue("--per-level", out var pl) ? double.Parse(pl, CultureInfo.InvariantCulture) : 4;
        ulong seed = opts.TryGetValue("--seed", out var sd) ? ulong.Parse(sd, CultureInfo.InvariantCulture) : 1;
        string content = Path.Combine(repo, "src", "Starfall.Game", "Content");
        string levelsCsv = Path.Combine(content, "levels.csv");
        string plot = Path.Combine(repo, "docs", "levels.png");

        try
        {
            switch (command)
            {
                case "generate": Generate(work, perLevel, seed); return 0;
                case "measure": DoMeasure(work, seeds, jobs, opts.GetValueOrDefault("--stage"), Profiles(opts.GetValueOrDefault("--profiles"))); return 0;
                case "select": DoSelect(work, seeds, jobs); return 0;
                case "write": DoWrite(work, content, jobs); return 0;
                case "plot": DoPlot(levelsCsv, plot); return 0;
                case "replay": return Replay.Run(levelsCsv, jobs, Console.Out);
                case "trace": return Trace.Run(opts.GetValueOrDefault("--map", ""), opts.GetValueOrDefault("--profile", "casual"), seed, Console.Out);
                case "all":
                    Generate(work, perLevel, seed);
                    DoMeasure(work, seeds, jobs, profiles: Profiles(opts.GetValueOrDefault("--profiles")));
                    DoSelect(work, seeds, jobs);
                    DoWrite(work, content, jobs);
                    DoPlot(levelsCsv, plot);
                    return 0;
                default:
                    Console.Error.WriteLine($"levels: unknown command '{command}' (try --help)");
                    return 2;
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or FormatException)
        {
            Console.Error.WriteLine("levels: " + e.Message);
            return 1;
        }
    }

    static string FindRepo()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Starfall.sln"))) return d.FullName;
        throw new IOException("no Starfall.sln above the current folder: give --repo");
    }

    static void Generate(string work, double perLevel, ulong seed)
    {
        var candidates = Generator.Generate(perLevel, seed);
        Measure.CandidateTable(candidates).Write(Path.Combine(work, "candidates.tsv"), '\t');
        foreach (var g in candidates.GroupBy(c => c.Stage))
            Console.WriteLine($"stage {g.Key}: {g.Count()} candidates");
    }

    /// <param name="stage">measure only this stage's candidates and put them in place of its old figures</param>
    static BotProfile[]? Profiles(string? list)
    {
        if (list == null) return null;
        return list.Split(',').Select(n => BotProfiles.TryParse(n, out var p) ? p : throw new FormatException($"no profile '{n}'")).ToArray();
    }

    static void DoMeasure(string work, int seeds, int jobs, string? stage = null, BotProfile[]? profiles = null)
    {
        var candidates = Table.Read(Path.Combine(work, "candidates.tsv"), '\t');
        if (stage != null) candidates.Rows.RemoveAll(r => r["stage"] != stage);
        var clock = Stopwatch.StartNew();
        var measured = Measure.Run(candidates, seeds, jobs, "measuring", profiles);
        clock.Stop();
        string path = Path.Combine(work, "measured.tsv");
        if (stage != null && File.Exists(path))
        {
            var old = Table.Read(path, '\t');
            var kept = old.Rows.Where(r => r["stage"] != stage).ToList();
            measured.Rows.InsertRange(0, kept);
        }
        measured.Write(path, '\t');
        Console.WriteLine($"measured {candidates.Rows.Count} candidates x {profiles?.Length ?? 3} profiles x {seeds} seeds on {jobs} workers in {clock.Elapsed.TotalSeconds:0} s " +
                          $"({clock.Elapsed.TotalSeconds / Math.Max(1, candidates.Rows.Count):0.00} s a candidate)");
    }

    static void DoSelect(string work, int seeds, int jobs)
    {
        var measured = Table.Read(Path.Combine(work, "measured.tsv"), '\t');
        var outcome = Select.Run(measured);
        var chosen = outcome.Levels;
        var columns = measured.Columns.ToList();
        // the candidates may have been measured by the profiles the choice needs only: the chosen ones get the rest
        var missing = BotProfiles.All.Where(p => !columns.Contains(BotProfiles.Name(p) + "_pass")).ToArray();
        if (missing.Length > 0)
        {
            var picked = new Table(Measure.CandidateColumns);
            foreach (var c in chosen)
            {
                var row = picked.Add();
                foreach (var k in Measure.CandidateColumns) row[k] = c[k];
            }
            var more = Measure.Run(picked, seeds, jobs, "measuring the chosen levels", missing);
            for (int i = 0; i < chosen.Count; i++)
                foreach (var (k, v) in more.Rows[i])
                    if (k == "problems") chosen[i][k] = Measure.Int(int.Parse(chosen[i][k], CultureInfo.InvariantCulture) + int.Parse(v, CultureInfo.InvariantCulture));
                    else chosen[i][k] = v;
            columns.AddRange(more.Columns.Where(k => !columns.Contains(k)));
        }
        var t = new Table(new[] { "level" }.Concat(columns));
        for (int i = 0; i < chosen.Count; i++)
        {
            var row = t.Add();
            row["level"] = Measure.Int(i + 1);
            foreach (var (k, v) in chosen[i]) row[k] = v;
        }
        t.Write(Path.Combine(work, "selected.tsv"), '\t');
        double err = chosen.Select((c, i) => Math.Abs(Select.Pass(c, "casual") - Curve.Target(i + 1))).Average();
        Console.WriteLine($"selected {chosen.Count} levels from {measured.Rows.Count} candidates; casual pass rate off the curve by {err:0.000} on average");
        Console.WriteLine($"rebuild cost per world: {string.Join(" / ", outcome.RebuildCost.Select(c => Measure.Num(c, "0.000")))} (the dearest that keeps each world within {Select.FitLimit:0.00} of the plan)");
        foreach (var line in Select.Report(chosen)) Console.WriteLine(line);
        foreach (var note in outcome.Relaxed) Console.WriteLine("gave way: " + note);
    }

    static void DoWrite(string work, string content, int jobs)
    {
        var chosen = Table.Read(Path.Combine(work, "selected.tsv"), '\t').Rows;
        var levels = Writer.Levels(chosen, jobs);
        Writer.Write(content, chosen, levels);
        Console.WriteLine($"wrote {chosen.Count} maps, WorldData.xml and levels.csv into {content}");
        foreach (var line in Writer.Summary(levels)) Console.WriteLine(line);
    }

    static void DoPlot(string levelsCsv, string png)
    {
        Plot.Save(Table.Read(levelsCsv, ','), png);
        Console.WriteLine($"wrote {png}");
    }
}
