using System.Globalization;
using Spectre.Console;
using Starfall.Game;

namespace Starfall.Levels;

/// <summary>Plays every candidate with every bot profile over a run of seeds and sums up how each did.</summary>
public static class Measure
{
    public static readonly string[] CandidateColumns =
        { "id", "world", "stage", "shape", "symmetric", "paint", "layers", "cells", "holes", "clears", "locks", "ice", "walk", "map" };

    public static Table CandidateTable(IEnumerable<Candidate> candidates)
    {
        var t = new Table(CandidateColumns);
        foreach (var c in candidates)
        {
            var r = t.Add();
            r["id"] = c.Id; r["world"] = Int(c.World); r["stage"] = c.Stage; r["shape"] = c.Shape;
            r["symmetric"] = c.Symmetric ? "yes" : "no"; r["paint"] = c.Paint; r["layers"] = c.Layers;
            r["cells"] = Int(c.Cells); r["holes"] = Int(c.Holes); r["clears"] = Int(c.Clears);
            r["locks"] = Int(c.Locks); r["ice"] = Int(c.Ice); r["walk"] = c.Walk.ToString("0.0", CultureInfo.InvariantCulture);
            r["map"] = c.Key;
        }
        return t;
    }

    public static string Int(long v) => v.ToString(CultureInfo.InvariantCulture);
    public static string Num(double v, string format = "0.00") => v.ToString(format, CultureInfo.InvariantCulture);

    /// <summary>Adds each profile's figures to every row of the candidate table and returns it.</summary>
    /// <param name="profiles">the profiles to play (all of them when null): a quick look at one needs no other</param>
    /// <param name="shipped">the rows are shipped levels: play each by its name, on the map the game ships</param>
    /// <param name="firstSeed">the seeds are firstSeed and the ones after it: other seeds than the ones a level was chosen on tell
    /// how it really plays</param>
    public static Table Run(Table candidates, int seeds, int jobs, string title, IReadOnlyList<BotProfile>? profiles = null, bool shipped = false, int firstSeed = 1)
    {
        profiles ??= BotProfiles.All;
        var work = new List<Job>();
        for (int i = 0; i < candidates.Rows.Count; i++)
            foreach (var p in profiles)
                for (int s = firstSeed; s < firstSeed + seeds; s++)
                    work.Add(shipped ? new Job(i, candidates.Rows[i]["name"], p, (ulong)s, null)
                        : new Job(i, "m-" + candidates.Rows[i]["id"], p, (ulong)s, candidates.Rows[i]["map"]));

        var results = new List<(Job job, BotResult result)>[candidates.Rows.Count];
        for (int i = 0; i < results.Length; i++) results[i] = new();
        Play(work, jobs, title, (j, r) => results[j.Key].Add((j, r)));

        var columns = candidates.Columns.ToList();
        foreach (var p in profiles)
            foreach (var f in Fields) columns.Add(BotProfiles.Name(p) + "_" + f);
        columns.Add("problems");
        var table = new Table(columns);
        for (int i = 0; i < candidates.Rows.Count; i++)
        {
            var row = table.Add();
            foreach (var (k, v) in candidates.Rows[i]) row[k] = v;
            int problems = 0;
            foreach (var p in profiles)
            {
                var mine = results[i].Where(x => x.job.Profile == p).OrderBy(x => x.job.Seed).ToList();
                var wins = mine.Where(x => x.result.Won).ToList();
                string n = BotProfiles.Name(p) + "_";
                row[n + "wins"] = Int(wins.Count);
                row[n + "rounds"] = Int(mine.Count);
                row[n + "pass"] = Num(mine.Count == 0 ? 0 : wins.Count / (double)mine.Count, "0.000");
                row[n + "secs"] = Num(Median(wins.Select(x => (double)x.result.SecondsLeft)), "0.0");
                row[n + "moves"] = Num(Median(mine.Select(x => (double)x.result.Moves)), "0");
                row[n + "rebuilds"] = Num(mine.Count == 0 ? 0 : mine.Average(x => x.result.Rebuilds), "0.00");
                row[n + "waited"] = Num(mine.Count == 0 ? 0 : mine.Average(x => x.result.Waited), "0.0");
                row[n + "seeds"] = string.Join(';', wins.Select(x => Int((long)x.job.Seed)));
                problems += mine.Count(x => x.result.Problem != null);
            }
            row["problems"] = Int(problems);
        }
        return table;
    }

    static readonly string[] Fields = { "wins", "rounds", "pass", "secs", "moves", "rebuilds", "waited", "seeds" };

    public static double Median(IEnumerable<double> values)
    {
        var v = values.OrderBy(x => x).ToArray();
        if (v.Length == 0) return 0;
        return v.Length % 2 == 1 ? v[v.Length / 2] : (v[v.Length / 2 - 1] + v[v.Length / 2]) / 2;
    }

    /// <summary>Plays the jobs on the pool with a progress bar on the console.</summary>
    public static void Play(IReadOnlyList<Job> work, int jobs, string title, Action<Job, BotResult> done)
    {
        using var pool = new Workers(jobs);
        AnsiConsole.Progress()
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn(), new ElapsedTimeColumn(), new RemainingTimeColumn())
            .Start(ctx =>
            {
                var task = ctx.AddTask($"{title} ({work.Count} rounds, {jobs} workers)", maxValue: work.Count);
                pool.Run(work, (j, r) =>
                {
                    done(j, r);
                    task.Increment(1);
                });
            });
    }
}
