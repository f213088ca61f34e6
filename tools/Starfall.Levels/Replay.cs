/*
 * Turns each row of a levels table into a bot job, plays the jobs on a worker pool, then reports
 * in table order whatever order they finished in, returning 0 only when no run failed.
 */
using System.Diagnostics;
using System.Globalization;
using Starfall.Game;

namespace Starfall.Levels;

/// <summary>Replays every level's recorded winning run against the shipped maps: a rule change that breaks a level fails here.</summary>
public static class Replay
{
    public static int Run(string levelsCsv, int jobs, TextWriter output)
    {
        var levels = Table.Read(levelsCsv, ',');
        var work = new List<Job>();
        foreach (var r in levels.Rows)
        {
            // An unknown profile throws while the list is still being built, so no job has started
            // by then.
            if (!BotProfiles.TryParse(r["run_profile"], out var p))
                throw new InvalidDataException($"{levelsCsv}: level {r["name"]} has no bot profile '{r["run_profile"]}'");
            // The key is the count before the add, so it equals the job's index in work: the first
            // row gets 0.
            work.Add(new Job(work.Count, r["name"], p, ulong.Parse(r["run_seed"], CultureInfo.InvariantCulture), null));
        }
        var results = new BotResult[work.Count];
        var clock = Stopwatch.StartNew();
        // Each callback writes only the slot of its own key; the loop below reads every slot, so
        // all callbacks must be done when this block ends.
        using (var pool = new Workers(jobs))
            pool.Run(work, (j, r) => results[j.Key] = r);
        clock.Stop();

        int failed = 0;
        long frames = 0;
        for (int i = 0; i < work.Count; i++)
        {
            frames += results[i].Frames;
            // A win that also reports a problem counts as failed.
            if (results[i].Won && results[i].Problem == null) continue;
            failed++;
            output.WriteLine($"level {work[i].Name}: the recorded run ({Players.Name(work[i].Profile)}, seed {work[i].Seed}) no longer wins: " +
                             (results[i].Problem ?? $"{results[i].Outcome} after {results[i].Moves} moves"));
        }
        output.WriteLine($"replayed {work.Count} levels ({frames} frames) on {jobs} workers in {clock.Elapsed.TotalSeconds:0.0} s: " +
                         $"{work.Count - failed} won, {failed} did not");
        return failed == 0 ? 0 : 1;
    }
}
