using System.Globalization;

namespace Starfall.Levels;

/// <summary>
/// Picks the 297 levels from the measured candidates so their casual pass rates follow the curve, while every
/// world stays a run of new pictures: variety is a rule here, not a preference.
/// </summary>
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

    /// <summary>Each rebuild stops play for about five seconds: casual rounds of a level may average this many at most,</summary>
    public const double MaxLevelRebuilds = 2.5;

    /// <summary>and a world's levels this many, so a player hardly meets one.</summary>
    public const double MaxWorldRebuilds = 1.0;

    /// <summary>
    /// Costs, in pass rate, of each no-move rebuild a casual round sees: each world takes the dearest one that still
    /// keeps its casual pass rates within FitLimit of the plan on average. Hard boards run out of moves more, so a
    /// world trades some closeness to the plan for rounds that flow.
    /// </summary>
    public static readonly double[] RebuildCosts = { 0, 0.0025, 0.005, 0.0075, 0.01, 0.0125, 0.015, 0.0175, 0.02, 0.0225, 0.025, 0.03, 0.035, 0.04, 0.045, 0.05, 0.06, 0.07, 0.08, 0.1, 0.12, 0.15, 0.2 };

    /// <summary>What each rebuild past MaxLevelRebuilds costs on top, times the rebuild cost: a level over it ships only where nothing else is near the plan.</summary>
    public const double OverCost = 4;

    /// <summary>The rebuild cost refill weighs a candidate with, one level at a time.</summary>
    public const double RefillRebuildCost = 0.03;

    public const double FitLimit = 0.05;

    /// <summary>Uses of one outline family in one world.</summary>
    public const int FamilyCap = 8;

    /// <summary>Levels between two uses of a family: a page of 20 levels can show a family at most four times.</summary>
    public const int FamilyGap = 6;

    /// <summary>Uses of one paint, and of one layer pattern, in a world: a share of the world's levels with some slack.</summary>
    public static int Cap(int levels, int choices) => (int)Math.Ceiling(levels * 1.6 / choices);

    public static double Rebuilds(Dictionary<string, string> row) => double.Parse(row["casual_rebuilds"], CultureInfo.InvariantCulture);

    public static string Family(Dictionary<string, string> row) => Shapes.FamilyOf(row["shape"]);

    /// <summary>The pattern of a layered board ("mixed:corners" is "corners"), or null for a board without layers.</summary>
    public static string? LayerPattern(Dictionary<string, string> row) => row["layers"] == "none" ? null : row["layers"].Split(':').Last();

    static double Cost(Dictionary<string, string> row, int level, double[] rebuildCost) => Cost(row, level, rebuildCost[State.World(level) - 1]);

    static double Cost(Dictionary<string, string> row, int level, double rebuildCost) =>
        Math.Abs(Pass(row, "casual") - Curve.Target(level)) + rebuildCost * (Rebuilds(row) + OverCost * Math.Max(0, Rebuilds(row) - MaxLevelRebuilds));

    /// <summary>Whether the row's outline is one kept for a world's last level.</summary>
    public static bool FinaleOutline(Dictionary<string, string> row) => Shapes.Named(row["shape"])?.Finale == true;

    static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Dictionary<string, string>, string> Looks = new();

    static string LookOf(Dictionary<string, string> row) => Looks.GetValue(row, r => Look(r["map"]));

    static double Fit(List<Dictionary<string, string>> levels, int world) =>
        Enumerable.Range((world - 1) * 99 + 1, 99).Average(l => Math.Abs(Pass(levels[l - 1], "casual") - Curve.Target(l)));

    /// <summary>The levels, the rebuild cost each world took, and what the selection gave way on, if anything.</summary>
    public sealed record Outcome(List<Dictionary<string, string>> Levels, double[] RebuildCost, List<string> Relaxed);

    /// <summary>
    /// The levels chosen so far and what they use per world. Slack says how strictly a slot is filled: 0 every rule;
    /// 1 paints and layer patterns may repeat; 2 a family may come back sooner; 3 also one more use of a family.
    /// Neighbours never share a family.
    /// </summary>
    sealed class State(Table measured)
    {
        public readonly Dictionary<string, string>?[] Chosen = new Dictionary<string, string>?[297];
        readonly Dictionary<(int world, string key), int> _uses = new();
        public readonly HashSet<string> Maps = new();
        public readonly HashSet<string> Ids = new();
        public readonly int PaintCap = Cap(99, Generator.Paints.Length);
        public readonly Table Measured = measured;

        public static int World(int level) => (level - 1) / 99 + 1;

        int Uses(int world, string key) => _uses.GetValueOrDefault((world, key));

        IEnumerable<string> Keys(Dictionary<string, string> row)
        {
            yield return "f:" + Family(row);
            yield return "p:" + row["paint"];
            if (LayerPattern(row) is { } l) yield return "l:" + l;
            yield return "k:" + LookOf(row);
        }

        public void Put(int level, Dictionary<string, string>? row)
        {
            int w = World(level);
            if (Chosen[level - 1] is { } old)
            {
                foreach (var k in Keys(old)) _uses[(w, k)]--;
                Maps.Remove(old["map"]);
                Ids.Remove(old["id"]);
            }
            Chosen[level - 1] = row;
            if (row == null) return;
            foreach (var k in Keys(row)) _uses[(w, k)] = Uses(w, k) + 1;
            Maps.Add(row["map"]);
            Ids.Add(row["id"]);
        }

        /// <summary>Whether the row may stand at the level, the level's present occupant taken away.</summary>
        public bool Fits(Dictionary<string, string> row, int level, int slack)
        {
            var here = Chosen[level - 1];
            if (here != row && (Maps.Contains(row["map"]) || Ids.Contains(row["id"]))) return false;
            int w = World(level);
            // a world's last level has an outline of its own, used by no other level of the game
            bool finale = level % 99 == 0;
            if (FinaleOutline(row) != finale) return false;
            string family = Family(row);
            if (finale && slack < 3 && Enumerable.Range(1, 3).Any(o => o != w && Chosen[o * 99 - 1] is { } f && Family(f) == family)) return false;
            int Others(string key) => Uses(w, key) - (here != null && Keys(here).Contains(key) ? 1 : 0);
            if (Others("f:" + family) >= FamilyCap + (slack >= 3 ? 1 : 0)) return false;
            int gap = slack >= 2 ? 2 : FamilyGap;
            for (int n = Math.Max(1, level - gap + 1); n <= Math.Min(297, level + gap - 1); n++)
                if (n != level && Chosen[n - 1] is { } near && Family(near) == family) return false;
            // paints and layer patterns spread over the world; the first levels are all plain boards
            bool spread = slack < 1;
            if (spread && (row["paint"] != "flat" || w > 1) && Others("p:" + row["paint"]) >= PaintCap) return false;
            string? layer = LayerPattern(row);
            int layered = w == 1 ? 50 : 99;
            if (spread && layer != null && Others("l:" + layer) >= Cap(layered, Generator.LayerPatterns.Length)) return false;
            // nor another level of the world repainted (its holes, locks and ice in the same cells), however short
            // of candidates the stage is: a player sees that at once
            if (Others("k:" + LookOf(row)) > 0) return false;
            if (!spread) return true;
            foreach (int n in new[] { level - 1, level + 1 })
            {
                if (n < 1 || n > 297 || Chosen[n - 1] is not { } next) continue;
                if (next["paint"] == row["paint"] && (row["paint"] != "flat" || level > 10)) return false;
                if (layer != null && LayerPattern(next) == layer) return false;
            }
            return true;
        }
    }

    /// <summary>
    /// Rows of the measured table in level order (index 0 is level 1). Within a stage the hardest slots choose first
    /// (candidates for the steep end of the curve are the scarcest), then repeated passes swap in any candidate,
    /// or trade two levels' candidates, when that brings the stage closer to the curve within the rules.
    /// </summary>
    public static Outcome Run(Table measured)
    {
        var costs = new double[3];
        Array.Fill(costs, RebuildCosts[0]);
        Outcome? best = null;
        for (int w = 1; w <= 3; w++)
        {
            Outcome? keep = null;
            foreach (double c in RebuildCosts)
            {
                costs[w - 1] = c;
                var o = Run(measured, (double[])costs.Clone());
                if (keep == null || Fit(o.Levels, w) <= FitLimit) keep = o;
            }
            costs[w - 1] = keep!.RebuildCost[w - 1];
            best = keep;
        }
        // what is left of each world's distance to the plan goes into fewer rebuilds
        return Run(measured, costs, tighten: true);
    }

    static Outcome Run(Table measured, double[] costs, bool tighten = false)
    {
        var state = new State(measured);
        // the finales share their outlines among them: the hardest picks first
        var pools = Generator.Stages.ToDictionary(s => s.Name, s => measured.Rows.Where(r => r["stage"] == s.Name && Shippable(r)).ToList());
        foreach (int finale in new[] { 99, 198, 297 }.OrderBy(Curve.Target))
        {
            var best = pools[Generator.StageOf(finale).Name].Where(r => state.Fits(r, finale, 0)).MinBy(r => Cost(r, finale, costs))
                ?? throw new InvalidOperationException($"stage {Generator.StageOf(finale).Name} has no shippable finale outline for level {finale}: generate more");
            state.Put(finale, best);
        }
        foreach (var stage in Generator.Stages)
        {
            var pool = pools[stage.Name];
            var levels = Enumerable.Range(stage.FirstLevel, stage.LastLevel - stage.FirstLevel + 1).ToList();
            foreach (int level in levels.Where(l => state.Chosen[l - 1] == null).OrderBy(Curve.Target).ThenBy(l => l))
            {
                Dictionary<string, string>? best = null;
                int slack = -1;
                while (best == null && ++slack <= 3)
                    best = pool.Where(r => state.Fits(r, level, slack)).MinBy(r => Cost(r, level, costs));
                if (best == null) throw new InvalidOperationException($"stage {stage.Name} has no shippable candidate left for level {level}: generate more");
                state.Put(level, best);
            }
            Improve(state, pool, levels, costs);
        }
        if (tighten)
            for (int w = 1; w <= 3; w++) Tighten(state, pools, w);
        // a level that gave way on a rule takes the best candidate that keeps every rule, where there is one
        var notes = new List<string>();
        for (int level = 1; level <= 297; level++)
        {
            if (state.Fits(state.Chosen[level - 1]!, level, 0)) continue;
            var keeps = pools[Generator.StageOf(level).Name].Where(r => state.Fits(r, level, 0)).MinBy(r => Cost(r, level, costs));
            if (keeps != null) { state.Put(level, keeps); continue; }
            var row = state.Chosen[level - 1]!;
            notes.Add(Starfall.Game.Levels.Name(level) + (state.Fits(row, level, 1) ? ": its paint, layer pattern or layout repeats"
                : state.Fits(row, level, 2) ? $": its family comes back within {FamilyGap} levels" : ": its family is used once more than the cap"));
        }
        return new Outcome(state.Chosen.Select(c => c!).ToList(), costs, notes);
    }

    /// <summary>
    /// The candidates that may stand at one level while the other levels stay as they ship, under every variety rule and
    /// none of them another level of its world repainted, the closest to the plan first, each rebuild a casual round
    /// sees counting as RefillRebuildCost off the plan. What ships at the level now is left out of the rules, so it may come back as a candidate.
    /// </summary>
    /// <param name="shipped">the shipped levels in level order, each with its id, map, shape, paint and layers</param>
    /// <param name="newFamily">"world" or "game": only outline families that no other level of the world, or of the
    /// game, uses; a world's finale should not look like a level the player has already played</param>
    public static List<Dictionary<string, string>> Refill(Table measured, IReadOnlyList<Dictionary<string, string>> shipped, int level, string? newFamily = null)
    {
        var state = new State(measured);
        for (int l = 1; l <= shipped.Count; l++)
            if (l != level) state.Put(l, shipped[l - 1]);
        var others = Enumerable.Range(1, shipped.Count).Where(l => l != level).ToList();
        var taken = others.Where(l => newFamily == "game" || newFamily == "world" && State.World(l) == State.World(level))
            .Select(l => Family(shipped[l - 1])).ToHashSet();
        // a board with another level's holes and layers in the same cells is that level repainted, not a new one
        var looks = others.Where(l => State.World(l) == State.World(level)).Select(l => Look(shipped[l - 1]["map"])).ToHashSet();
        string stage = Generator.StageOf(level).Name;
        return measured.Rows.Where(r => r["stage"] == stage && Shippable(r) && state.Fits(r, level, 0) && !taken.Contains(Family(r)) && !looks.Contains(Look(r["map"])))
            .OrderBy(r => Math.Round(Cost(r, level, RefillRebuildCost), 6)).ThenBy(Rebuilds)
            .ThenBy(r => r["id"], StringComparer.Ordinal).ToList();
    }

    /// <summary>A compact map with its clear counts left out: where the holes, locks and ice are.</summary>
    public static string Look(string map) => string.Join(",", map.Split(',', '/').Select(v => int.Parse(v, CultureInfo.InvariantCulture) switch
    {
        <= 0 => ".", > 10 and var c => (c % 10).ToString(CultureInfo.InvariantCulture), _ => "#",
    }));

    /// <summary>
    /// Spends what a world has left of its distance to the plan (FitLimit on average) on rebuilds: again and again,
    /// the swap of one level's candidate that saves the most rebuilds for the distance it adds, under the same rules.
    /// </summary>
    static void Tighten(State state, Dictionary<string, List<Dictionary<string, string>>> pools, int world)
    {
        var levels = Enumerable.Range((world - 1) * 99 + 1, 99).ToList();
        double Off(Dictionary<string, string> row, int level) => Math.Abs(Pass(row, "casual") - Curve.Target(level));
        // a little kept back: the table rounds the plan to three places, and refill may trade a level later
        double budget = (FitLimit - 0.002) * levels.Count - levels.Sum(l => Off(state.Chosen[l - 1]!, l));
        // a rebuild over a level's limit counts as OverCost of them
        double Dear(Dictionary<string, string> row) => Rebuilds(row) + OverCost * Math.Max(0, Rebuilds(row) - MaxLevelRebuilds);
        for (int round = 0; round < 400; round++)
        {
            (int level, Dictionary<string, string> row, double more)? best = null;
            double bestScore = 0;
            foreach (int level in levels)
            {
                var here = state.Chosen[level - 1]!;
                int slack = Enumerable.Range(0, 4).First(k => k == 3 || state.Fits(here, level, k));
                double off = Off(here, level), dear = Dear(here);
                foreach (var r in pools[Generator.StageOf(level).Name])
                {
                    double saved = dear - Dear(r);
                    if (saved < 0.05) continue;
                    double more = Off(r, level) - off;
                    if (more > budget - 1e-9) continue;
                    double score = saved / (Math.Max(more, 0) + 0.01);
                    if (score <= bestScore || !state.Fits(r, level, slack)) continue;
                    bestScore = score;
                    best = (level, r, more);
                }
            }
            if (best is not { } b) break;
            state.Put(b.level, b.row);
            budget -= b.more;
        }
    }

    static void Improve(State state, List<Dictionary<string, string>> pool, List<int> levels, double[] costs)
    {
        double Cost(Dictionary<string, string> row, int level) => Select.Cost(row, level, costs);
        for (int pass = 0; pass < 6; pass++)
        {
            bool better = false;
            foreach (int level in levels)
            {
                var here = state.Chosen[level - 1]!;
                double now = Cost(here, level);
                // a level filled with slack may be refilled with as much, no more
                int slack = Enumerable.Range(0, 4).First(k => k == 3 || state.Fits(here, level, k));
                var alt = pool.Where(r => r != here && Cost(r, level) < now - 1e-9 && state.Fits(r, level, slack)).MinBy(r => Cost(r, level));
                if (alt != null) { state.Put(level, alt); better = true; continue; }
                // trade with another level of the stage
                foreach (int other in levels)
                {
                    if (other == level) continue;
                    var there = state.Chosen[other - 1]!;
                    double gain = now + Cost(there, other) - Cost(there, level) - Cost(here, other);
                    if (gain <= 1e-9) continue;
                    state.Put(level, null);
                    state.Put(other, null);
                    if (state.Fits(there, level, slack) && state.Fits(here, other, 0))
                    {
                        state.Put(level, there);
                        if (state.Fits(here, other, 0)) { state.Put(other, here); better = true; break; }
                        state.Put(level, null);
                    }
                    state.Put(level, here);
                    state.Put(other, there);
                }
            }
            if (!better) break;
        }
    }

    /// <summary>Per world: how close casual keeps to the plan, rebuilds, and how the families, paints and layer patterns spread.</summary>
    public static IEnumerable<string> Report(List<Dictionary<string, string>> chosen)
    {
        for (int w = 1; w <= 3; w++)
        {
            var rows = chosen.Skip((w - 1) * 99).Take(99).ToList();
            double off = rows.Select((r, i) => Math.Abs(Pass(r, "casual") - Curve.Target((w - 1) * 99 + i + 1))).Average();
            string Top(IEnumerable<string> keys)
            {
                var g = keys.GroupBy(k => k).OrderByDescending(x => x.Count()).ToList();
                return $"{g.Count} kinds, most {string.Join(", ", g.Take(3).Select(x => $"{x.Key} {x.Count()}"))}";
            }
            var over = rows.Select((r, i) => (r, i)).Where(x => Rebuilds(x.r) > MaxLevelRebuilds).Select(x => $"{Starfall.Game.Levels.Name((w - 1) * 99 + x.i + 1)} {Rebuilds(x.r):0.00}").ToList();
            yield return $"world {w}: casual off the plan by {off:0.000}; casual rebuilds a round mean {rows.Average(Rebuilds):0.00}, median {Measure.Median(rows.Select(Rebuilds)):0.00}, " +
                         $"max {rows.Max(Rebuilds):0.00}; over {MaxLevelRebuilds:0.0}: {(over.Count == 0 ? "none" : string.Join(", ", over))}";
            yield return $"  families: {Top(rows.Select(Family))}";
            yield return $"  paints: {Top(rows.Select(r => r["paint"]))}";
            yield return $"  layer patterns: {Top(rows.Select(LayerPattern).OfType<string>())}";
        }
    }
}
