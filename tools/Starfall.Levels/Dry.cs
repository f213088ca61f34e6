/*
 * Turns a table of measured candidates into the lines of a text report. Report is a lazy iterator:
 * once enumerated, it parses the rows that the profile played into one list of Row records,
 * working out each map's Flow a single time, and every later section groups and averages that
 * list. Figures drives both the correlations and the band tables, Spearman and Ranks compute the
 * correlations, and D reads numbers out of the table's text.
 */
using System.Globalization;

namespace Starfall.Levels;

/// <summary>
/// Why boards run dry: the casual rebuilds of every measured candidate against what its outline and layers leave
/// for moves (see <see cref="Flow"/>), as rank correlations, rates by bands of each figure, and by layer pattern.
/// </summary>
public static class Dry
{
    /// <summary>
    /// Rate is rebuilds a round and PerMove the same divided by the round's moves, so that long
    /// rounds do not look drier only for being long. Data keeps the raw columns for the sections
    /// that need pass rate, shape or stage.
    /// </summary>
    sealed record Row(Dictionary<string, string> Data, Flow Flow, double Rate, double PerMove)
    {
        public string Layers => Data["layers"];
    }

    /// <summary>
    /// Bounds must ascend, and each band takes its lower bound but not its upper. The closing 64
    /// lies above the 63 cells of a board, and 800 above the most windows possible (94 lines of at
    /// most 8). A board with no open cell has 0 open groups, so it falls in no band of that figure.
    /// </summary>
    static readonly (string name, Func<Flow, double> of, int[] bands)[] Figures =
    {
        ("cells", f => f.Cells, new[] { 0, 30, 40, 50, 57, 64 }),
        ("open cells", f => f.Open, new[] { 0, 25, 35, 45, 55, 64 }),
        ("move windows", f => f.Windows, new[] { 0, 100, 200, 300, 400, 500, 800 }),
        ("thin cells", f => f.Thin, new[] { 0, 4, 7, 10, 14, 64 }),
        ("kept empty by locks", f => f.Kept, new[] { 0, 1, 4, 9, 64 }),
        ("one-cell necks", f => f.Necks, new[] { 0, 1, 3, 6, 64 }),
        ("stranded cells", f => f.Stranded, new[] { 0, 1, 4, 64 }),
        ("open groups", f => f.Islands, new[] { 1, 2, 3, 4, 64 }),
        ("layered cells", f => f.Layered, new[] { 0, 1, 4, 8, 12, 64 }),
    };

    /// <summary>
    /// The profile is the prefix of the columns read: _rounds, _rebuilds, _moves and _pass. Since
    /// this is an iterator, a missing column or malformed map throws only when the lines are
    /// enumerated. At least one row must have been played, because Average throws on an empty list.
    /// </summary>
    public static IEnumerable<string> Report(Table measured, string profile = "casual")
    {
        var rows = measured.Rows.Where(r => r[profile + "_rounds"] != "0").Select(r =>
        {
            // The floor of 1 keeps a row with no moves from dividing by zero. As an example, 1.5
            // rebuilds over 30 moves gives 0.05 a move.
            double rate = D(r, profile + "_rebuilds"), moves = Math.Max(1, D(r, profile + "_moves"));
            return new Row(r, Flow.Of(MapFormat.FromCompact(r["map"])), rate, rate / moves);
        }).ToList();
        yield return $"{rows.Count} candidates, {profile} rounds: rebuilds a round mean {rows.Average(r => r.Rate):0.00}, median {Measure.Median(rows.Select(r => r.Rate)):0.00}; " +
                     $"{rows.Count(r => r.Rate <= Select.MaxLevelRebuilds)} at most {Select.MaxLevelRebuilds:0.0}, {rows.Count(r => r.Rate <= Select.MaxWorldRebuilds)} at most {Select.MaxWorldRebuilds:0.0}";
        yield return "";
        yield return "rank correlation with rebuilds a round, and a move:";
        foreach (var (name, of, _) in Figures)
            yield return $"  {name,-22} {Spearman(rows.Select(r => of(r.Flow)), rows.Select(r => r.Rate)),6:+0.00;-0.00}  {Spearman(rows.Select(r => of(r.Flow)), rows.Select(r => r.PerMove)),6:+0.00;-0.00}";

        foreach (var (name, of, bands) in Figures)
        {
            yield return "";
            yield return $"{name}: candidates | rebuilds a round (mean / median) | a move (median) | share at most {Select.MaxLevelRebuilds:0.0} | casual pass (mean)";
            for (int b = 0; b + 1 < bands.Length; b++)
            {
                var band = rows.Where(r => of(r.Flow) >= bands[b] && of(r.Flow) < bands[b + 1]).ToList();
                if (band.Count == 0) continue;
                // The bounds are whole numbers, so 0, 1, 4, 9, 64 read as "0", "1-3", "4-8" and
                // "9+".
                string label = bands[b + 1] - bands[b] == 1 ? $"{bands[b]}" : b + 2 == bands.Length ? $"{bands[b]}+" : $"{bands[b]}-{bands[b + 1] - 1}";
                yield return $"  {label,-8} {band.Count,5} | {band.Average(r => r.Rate),5:0.00} / {Measure.Median(band.Select(r => r.Rate)),5:0.00} | {Measure.Median(band.Select(r => r.PerMove)),6:0.000} | " +
                             $"{band.Count(r => r.Rate <= Select.MaxLevelRebuilds) / (double)band.Count,4:0.00} | {band.Average(r => D(r.Data, profile + "_pass")):0.00}";
            }
        }

        // a layer pattern against what its outline alone would lead one to expect: rebuilds a move fall steeply with
        // the move windows, so each pattern is set against layer-free candidates whose outlines have as many
        yield return "";
        yield return "layers: candidates | rebuilds a round | kept empty | windows of the outline / left open | thin | rebuilds a move against layer-free outlines with as many windows (medians)";
        var plain = rows.Where(r => r.Layers == "none").ToList();
        double Expected(Row r)
        {
            // On a layer-free board Bare equals Windows, so this finds the 25 plain boards with
            // the closest window count, or all of them if there are fewer.
            var near = plain.OrderBy(p => Math.Abs(p.Flow.Bare - r.Flow.Bare)).Take(25).ToList();
            return Measure.Median(near.Select(p => p.PerMove));
        }
        var layered = rows.Where(r => r.Layers != "none").GroupBy(r => r.Layers).OrderBy(g => g.Average(r => r.Rate));
        foreach (var g in layered)
        {
            // Above 1 the pattern runs dry more often than its outline explains: 0.06 a move
            // against an expected 0.04 prints x1.50. The tiny floor avoids a division by zero when
            // the expected median is 0.
            double ratio = Measure.Median(g.Select(r => r.PerMove)) / Math.Max(1e-9, Measure.Median(g.Select(Expected)));
            yield return $"  {g.Key,-18} {g.Count(),4} | {g.Average(r => r.Rate),5:0.00} | {g.Average(r => r.Flow.Kept),4:0.0} | {g.Average(r => r.Flow.Bare),4:0} / {g.Average(r => r.Flow.Windows),4:0} | " +
                         $"{g.Average(r => r.Flow.Thin),4:0.0} | x{ratio:0.00}";
        }

        yield return "";
        yield return $"outline kinds: candidates | rebuilds a round (mean / median) | share at most {Select.MaxLevelRebuilds:0.0} | {profile} pass (mean / lowest with at most {Select.MaxLevelRebuilds:0.0})";
        string[] kinds = { "open", "narrows and pockets", "broken", "body with pieces apart" };
        // The tier is the index into kinds, so the names must stay in tier order. Shapes that are
        // not found get -1 and are left out.
        foreach (var g in rows.GroupBy(r => Shapes.Named(r.Data["shape"])?.Tier ?? -1).Where(g => g.Key >= 0).OrderBy(g => g.Key))
        {
            var kept = g.Where(r => r.Rate <= Select.MaxLevelRebuilds).ToList();
            yield return $"  {kinds[g.Key],-24} {g.Count(),5} | {g.Average(r => r.Rate),5:0.00} / {Measure.Median(g.Select(r => r.Rate)),5:0.00} | {kept.Count / (double)g.Count(),4:0.00} | " +
                         $"{g.Average(r => D(r.Data, profile + "_pass")):0.00} / {(kept.Count == 0 ? "-" : kept.Min(r => D(r.Data, profile + "_pass")).ToString("0.00", CultureInfo.InvariantCulture))}";
        }

        // what the selection has to choose from: hard boards that keep their moves are the scarce ones
        yield return "";
        yield return $"by stage and {profile} pass rate: candidates / at most {Select.MaxLevelRebuilds:0.0} rebuilds / at most {Select.MaxWorldRebuilds:0.0}";
        // The last bound is 1.01 so that a pass rate of exactly 1 still falls in a band; the
        // heading caps it at 1.
        double[] passBands = { 0, 0.3, 0.5, 0.7, 0.9, 1.01 };
        yield return "  stage  " + string.Join("", Enumerable.Range(0, passBands.Length - 1).Select(b => $"{passBands[b]:0.0}-{Math.Min(1, passBands[b + 1]):0.0}".PadRight(17)));
        foreach (var stage in rows.GroupBy(r => r.Data["stage"]).OrderBy(g => g.Key, StringComparer.Ordinal))
            yield return $"  {stage.Key,-6} " + string.Join("", Enumerable.Range(0, passBands.Length - 1).Select(b =>
            {
                var band = stage.Where(r => D(r.Data, profile + "_pass") >= passBands[b] && D(r.Data, profile + "_pass") < passBands[b + 1]).ToList();
                return $"{band.Count} / {band.Count(r => r.Rate <= Select.MaxLevelRebuilds)} / {band.Count(r => r.Rate <= Select.MaxWorldRebuilds)}".PadRight(17);
            }));

        yield return "";
        yield return "outline families, fewest and most rebuilds (candidates | rebuilds a round | windows | thin):";
        var families = rows.GroupBy(r => Shapes.FamilyOf(r.Data["shape"])).Where(g => g.Count() >= 5).OrderBy(g => g.Average(r => r.Rate)).ToList();
        // The Math.Max stops the two ends from overlapping: 20 families give the first 8 and the
        // last 8, while 12 give the first 8 and then the other 4.
        foreach (var g in families.Take(8).Concat(families.Skip(Math.Max(8, families.Count - 8))))
            yield return $"  {g.Key,-12} {g.Count(),4} | {g.Average(r => r.Rate),5:0.00} | {g.Average(r => r.Flow.Windows),4:0} | {g.Average(r => r.Flow.Thin),4:0.0}";
    }

    /// <summary>
    /// Parses with the invariant culture, so a decimal point reads the same on every machine.
    /// </summary>
    static double D(Dictionary<string, string> r, string c) => double.Parse(r[c], CultureInfo.InvariantCulture);

    /// <summary>
    /// The Pearson correlation of the two rank lists, from -1 to 1. Both sequences must have the
    /// same length and order, as values are paired by position.
    /// </summary>
    static double Spearman(IEnumerable<double> a, IEnumerable<double> b)
    {
        var x = Ranks(a.ToArray());
        var y = Ranks(b.ToArray());
        double mx = x.Average(), my = y.Average();
        double sxy = 0, sxx = 0, syy = 0;
        for (int i = 0; i < x.Length; i++)
        {
            sxy += (x[i] - mx) * (y[i] - my);
            sxx += (x[i] - mx) * (x[i] - mx);
            syy += (y[i] - my) * (y[i] - my);
        }
        // A figure that is the same for every row has no spread, and 0 is returned instead of the
        // NaN that 0/0 would give.
        return sxx == 0 || syy == 0 ? 0 : sxy / Math.Sqrt(sxx * syy);
    }

    /// <summary>Ranks from 1, ties sharing the mean of their ranks.</summary>
    static double[] Ranks(double[] v)
    {
        var order = Enumerable.Range(0, v.Length).OrderBy(i => v[i]).ToArray();
        var ranks = new double[v.Length];
        for (int i = 0; i < order.Length;)
        {
            int j = i;
            while (j + 1 < order.Length && v[order[j + 1]] == v[order[i]]) j++;
            // Positions i to j hold equal values, and the + 1 turns the zero-based mean into a
            // rank. For 5, 3, 5, 1 the two fives sit at positions 2 and 3, so both get 3.5 and the
            // result is 3.5, 2, 3.5, 1.
            for (int k = i; k <= j; k++) ranks[order[k]] = (i + j) / 2.0 + 1;
            i = j + 1;
        }
        return ranks;
    }
}
