using System.Globalization;
using Starfall.Game;

namespace Starfall.Levels;

/// <summary>Writes the chosen levels into the game: one map file each, the default progress document and levels.csv.</summary>
public static class Writer
{
    public static readonly string[] Columns =
    {
        "level", "name", "world", "kind", "shape", "family", "symmetric", "paint", "layers", "cells", "holes", "clears", "locks", "ice", "walk",
        "target", "novice", "casual", "skilled", "novice_secs", "casual_secs", "skilled_secs", "casual_moves",
        "novice_rebuilds", "casual_rebuilds", "skilled_rebuilds", "novice_waited", "casual_waited", "skilled_waited",
        "run_profile", "run_seed", "candidate",
    };

    /// <summary>
    /// Finds each level's winning run under its shipped name: the first recorded win (casual first, then skilled,
    /// then novice) that wins again when replayed. Returns the levels table; throws if a level has none.
    /// </summary>
    /// <param name="first">the level the first of the chosen stands at</param>
    public static Table Levels(List<Dictionary<string, string>> chosen, int jobs, int first = 1)
    {
        var order = new[] { BotProfile.Casual, BotProfile.Skilled, BotProfile.Novice };
        var tries = new List<(int level, BotProfile p, ulong seed)>();
        for (int i = 0; i < chosen.Count; i++)
            foreach (var p in order)
                foreach (var s in chosen[i][BotProfiles.Name(p) + "_seeds"].Split(';', StringSplitOptions.RemoveEmptyEntries).Take(2))
                    tries.Add((i + first, p, ulong.Parse(s, CultureInfo.InvariantCulture)));
        var work = tries.Select((t, k) => new Job(k, Starfall.Game.Levels.Name(t.level), t.p, t.seed, chosen[t.level - first]["map"])).ToList();
        var won = new bool[work.Count];
        Measure.Play(work, jobs, "checking the winning runs", (j, r) => won[j.Key] = r.Won && r.Problem == null);

        var table = new Table(Columns);
        for (int i = 0; i < chosen.Count; i++)
        {
            int level = i + first;
            var c = chosen[i];
            int k = Enumerable.Range(0, work.Count).FirstOrDefault(x => tries[x].level == level && won[x], -1);
            if (k < 0) throw new InvalidOperationException($"level {Starfall.Game.Levels.Name(level)} ({c["id"]}): no recorded win replays as a win");
            var r = table.Add();
            r["level"] = Measure.Int(level);
            r["name"] = Starfall.Game.Levels.Name(level);
            r["kind"] = Curve.Kind(level);
            foreach (var f in new[] { "world", "shape", "symmetric", "paint", "layers", "cells", "holes", "clears", "locks", "ice", "walk" }) r[f] = c[f];
            r["family"] = Shapes.FamilyOf(c["shape"]);
            r["target"] = Measure.Num(Curve.Target(level), "0.000");
            foreach (var p in BotProfiles.All)
            {
                string n = BotProfiles.Name(p);
                r[n] = c[n + "_pass"];
                r[n + "_secs"] = c[n + "_secs"];
                r[n + "_rebuilds"] = c[n + "_rebuilds"];
                r[n + "_waited"] = c[n + "_waited"];
            }
            r["casual_moves"] = c["casual_moves"];
            r["run_profile"] = BotProfiles.Name(tries[k].p);
            r["run_seed"] = Measure.Int((long)tries[k].seed);
            r["candidate"] = c["id"];
        }
        return table;
    }

    public static void Write(string content, List<Dictionary<string, string>> chosen, Table levels)
    {
        string maps = Path.Combine(content, "Maps");
        Directory.CreateDirectory(maps);
        // the arcade maps are all ours now: drop any left from before, keep classic
        foreach (var old in Directory.GetFiles(maps, "*.txt"))
            if (Path.GetFileNameWithoutExtension(old) != "classic") File.Delete(old);
        for (int i = 0; i < chosen.Count; i++)
            File.WriteAllText(Path.Combine(maps, Starfall.Game.Levels.Name(i + 1) + ".txt"), MapFormat.Text(MapFormat.FromCompact(chosen[i]["map"])));
        // the game's own writer, so the default progress document is the one the game would write
        File.WriteAllText(Path.Combine(content, "WorldData.xml"), ProgressDocument.Write(Starfall.Game.Levels.Defaults(), "DATA"));
        levels.Write(Path.Combine(content, "levels.csv"), ',');
    }

    /// <summary>Puts one level in place of the one that ships at its number: its map and its row of levels.csv, nothing else.</summary>
    public static void WriteOne(string content, int level, Dictionary<string, string> chosen, Dictionary<string, string> row)
    {
        string csv = Path.Combine(content, "levels.csv");
        var levels = Table.Read(csv, ',');
        if (!levels.Columns.SequenceEqual(Columns) || levels.Rows.Count < level)
            throw new InvalidDataException($"{csv} is not the table this tool writes: run write for every level instead");
        levels.Rows[level - 1] = row;
        File.WriteAllText(Path.Combine(content, "Maps", Starfall.Game.Levels.Name(level) + ".txt"), MapFormat.Text(MapFormat.FromCompact(chosen["map"])));
        levels.Write(csv, ',');
    }

    /// <summary>
    /// Per world and profile: pass rates (min / median / max), how far casual keeps from the plan, and what running out
    /// of moves costs a round: rebuilds (mean, and the worst level's for casual) and the seconds they keep the player waiting.
    /// </summary>
    public static IEnumerable<string> Summary(Table levels)
    {
        double D(Dictionary<string, string> r, string c) => double.Parse(r[c], CultureInfo.InvariantCulture);
        yield return "| world | novice | casual | skilled | casual off the plan | rebuilds a round (novice / casual / skilled) | casual's worst level | levels over " +
                     $"{Select.MaxLevelRebuilds:0.0} | seconds waited a round (novice / casual / skilled) |";
        yield return "|---|---|---|---|---|---|---|---|---|";
        foreach (var world in levels.Rows.GroupBy(r => r["world"]))
        {
            var rates = BotProfiles.All.Select(p =>
            {
                var v = world.Select(r => D(r, BotProfiles.Name(p))).ToList();
                return $"{v.Min():0.00} / {Measure.Median(v):0.00} / {v.Max():0.00}";
            });
            double off = world.Average(r => Math.Abs(D(r, "casual") - D(r, "target")));
            string Mean(string f, string format) => string.Join(" / ", BotProfiles.All.Select(p => Measure.Num(world.Average(r => D(r, BotProfiles.Name(p) + f)), format)));
            var worst = world.MaxBy(r => D(r, "casual_rebuilds"))!;
            int over = world.Count(r => D(r, "casual_rebuilds") > Select.MaxLevelRebuilds);
            yield return $"| {world.Key} | {string.Join(" | ", rates)} | {off:0.000} | {Mean("_rebuilds", "0.00")} | {worst["name"]} {D(worst, "casual_rebuilds"):0.00} | {over} | {Mean("_waited", "0.0")} |";
        }
    }
}
