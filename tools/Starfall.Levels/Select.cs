using System.Globalization;

namespace Starfall.Levels;

/// <summary>Picks the 297 levels from the measured candidates so their casual pass rates follow the curve.</summary>
public static class Select
{
    public static double Pass(Dictionary<string, string> row, string profile) =>
        double.Parse(row[profile + "_pass"], CultureInfo.InvariantCulture);

    /// <summary>A candidate can ship when the skilled bot wins it, some bot left a winning run, and nothing went wrong.</summary>
    public static bool Shippable(Dictionary<string, string> row) =>
        row["skilled_wins"] != "0" && row["problems"] == "0" && (row["casual_seeds"].Length > 0 || row["skilled_seeds"].Length > 0)
        && Rebuilds(row) <= MaxRebuilds;

    /// <summary>A board that runs out of moves shows the no-move notice and is shuffled; more than this a round wears a player out.</summary>
    public const double MaxRebuilds = 12;

    /// <summary>Cost, in pass rate, of each earlier use of the same outline within a stage.</summary>
    public const double ShapeWear = 0.004;

    static string Outline(Dictionary<string, string> row) => row["shape"].Split('/')[0];

    public static double Rebuilds(Dictionary<string, string> row) => double.Parse(row["casual_rebuilds"], CultureInfo.InvariantCulture);

    /// <summary>
    /// Rows of the measured table in level order (index 0 is level 1). Within a stage the hardest slots choose first:
    /// candidates for the steep end of the curve are the scarcest, and easy ones are plenty.
    /// </summary>
    public static List<Dictionary<string, string>> Run(Table measured)
    {
        var chosen = new Dictionary<string, string>?[297];
        var used = new HashSet<string>();
        var usedMaps = new HashSet<string>();
        foreach (var stage in Generator.Stages)
        {
            var pool = measured.Rows.Where(r => r["stage"] == stage.Name && Shippable(r)).ToList();
            var uses = new Dictionary<string, int>();
            var slots = Enumerable.Range(stage.FirstLevel, stage.LastLevel - stage.FirstLevel + 1).OrderBy(Curve.Target).ThenBy(l => l);
            foreach (int level in slots)
            {
                double target = Curve.Target(level);
                var near = Enumerable.Range(level - 2, 5).Where(n => n != level && n >= 1 && n <= 297 && chosen[n - 1] != null).Select(n => chosen[n - 1]!).ToList();
                Dictionary<string, string>? best = null;
                double bestCost = double.MaxValue;
                foreach (var row in pool)
                {
                    if (used.Contains(row["id"]) || usedMaps.Contains(row["map"])) continue;
                    // among levels as hard, the one that runs out of moves less often plays better
                    double cost = Math.Abs(Pass(row, "casual") - target) + 0.004 * Rebuilds(row);
                    // an outline the world has used often already wears thin; neighbours that look alike make a dull run
                    cost += ShapeWear * uses.GetValueOrDefault(Outline(row));
                    foreach (var r in near)
                    {
                        if (r["shape"] == row["shape"]) cost += 0.03;
                        if (r["paint"] == row["paint"]) cost += 0.01;
                    }
                    if (cost < bestCost) { bestCost = cost; best = row; }
                }
                if (best == null) throw new InvalidOperationException($"stage {stage.Name} has no shippable candidate left for level {level}: generate more");
                uses[Outline(best)] = uses.GetValueOrDefault(Outline(best)) + 1;
                used.Add(best["id"]);
                usedMaps.Add(best["map"]);
                chosen[level - 1] = best;
            }
        }
        return chosen.Select(c => c!).ToList();
    }
}
