using Starfall.Engine;

namespace Starfall.Levels;

/// <summary>
/// Makes candidate levels from design rules: an outline, a pattern of clear counts painted over it, and a
/// pattern of locks or ice. Which rules a world may use is fixed here; how hard the result is, the bots say.
/// </summary>
public static class Generator
{
    /// <summary>Stages of the game with the layers they may use and how many candidates each gets.</summary>
    /// <param name="Share">candidates per level slot, relative: the hard end of the curve has the fewest fits, so it gets the most</param>
    /// <param name="Easiest">where on the scale of difficulty (0 to 1) the stage's candidates start: the last world
    /// needs no easy boards, since even its breathers are hard</param>
    public sealed record Stage(string Name, int World, int FirstLevel, int LastLevel, bool Locks, bool Ice, bool Mixed, double Share, double Easiest);

    public static readonly Stage[] Stages =
    {
        new("1a", 1, 1, 49, false, false, false, 1.25, 0),
        new("1b", 1, 50, 99, true, false, false, 1.25, 0),
        new("2", 2, 100, 198, true, true, false, 2.0, 0.15),
        new("3", 3, 199, 297, true, true, true, 4.0, 0.35),
    };

    public static Stage StageOf(int level) => Stages.First(s => level >= s.FirstLevel && level <= s.LastLevel);

    public static readonly string[] Paints = { "flat", "rings", "inrings", "rows", "columns", "bottom", "top", "checker", "diamond", "border", "middle", "quarters", "narrow", "tips" };
    public static readonly string[] LayerPatterns = { "corners", "centre", "row", "pairs", "column", "diagonal", "edges", "scatter", "narrow" };

    /// <summary>Candidates for every stage, about perLevel for each of its level slots (times its share), all distinct.</summary>
    /// <param name="stages">only these stages (null: all); each keeps its own stream, so the others' candidates do not change</param>
    /// <param name="flowing">the recipe for hard boards that keep their moves (see <see cref="MakeFlowing"/>) in place of the design rules</param>
    /// <param name="families">the flowing recipe draws only outlines of these families (null: all it may use)</param>
    public static List<Candidate> Generate(double perLevel, ulong seed, IReadOnlyCollection<string>? stages = null, bool flowing = false,
                                           IReadOnlyCollection<string>? families = null)
    {
        var all = new List<Candidate>();
        for (int si = 0; si < Stages.Length; si++)
        {
            var stage = Stages[si];
            if (stages != null && !stages.Contains(stage.Name)) continue;
            // distinct within the stage; the selection keeps shipped maps distinct across stages
            var seen = new HashSet<string>();
            // a stream per stage: more candidates for one stage leave the others as they were
            var rng = new Rng(seed * 1000 + (ulong)si);
            // every family of a tier gets its turn, so no outline crowds out the others before the bots have a say
            var turns = new Dictionary<string, int>();
            int want = (int)Math.Ceiling((stage.LastLevel - stage.FirstLevel + 1) * perLevel * stage.Share);
            // the last level of a world has outlines of its own, made hard
            bool finale = stage.LastLevel % 99 == 0;
            int finales = finale ? (int)Math.Ceiling(FinaleShare * perLevel) : 0;
            for (int k = 0; k < want + finales; k++)
            {
                bool last = k >= want;
                for (int attempt = 0; attempt < 200; attempt++)
                {
                    // spread the candidates over the stage's range of difficulty, easy to hard
                    double d = last ? 0.8 + 0.2 * rng.Value() : stage.Easiest + (1 - stage.Easiest) * (k + rng.Value()) / want;
                    string name = $"{stage.Name}-{all.Count(x => x.Stage == stage.Name) + 1:000}";
                    var c = flowing && stage.World > 1 ? MakeFlowing(stage, d, rng, name, turns, last, families) : Make(stage, d, rng, name, turns, last);
                    if (c == null || !seen.Add(c.Key)) continue;
                    all.Add(c);
                    string family = Shapes.FamilyOf(c.Shape);
                    turns[family] = turns.GetValueOrDefault(family) + 1;
                    break;
                }
            }
        }
        return all;
    }

    /// <summary>Candidates for a world's last level, per unit of perLevel: a few dozen of each finale outline.</summary>
    public const double FinaleShare = 20;

    /// <summary>
    /// Boards with fewer ways than this to swap a jewel into a line of three run out of moves every few swaps
    /// (see <see cref="Flow"/>): not worth the bots' time.
    /// </summary>
    public const int MinWindows = 150;

    static Candidate? Make(Stage stage, double d, Rng rng, string id, Dictionary<string, int> turns, bool finale)
    {
        int tier = finale ? 3 : Tier(stage, d, rng);
        var shapes = Shapes.All.Where(s => !s.Flowing && s.MinWorld <= stage.World && s.Tier == tier && s.Finale == finale).ToArray();
        while (shapes.Length == 0) shapes = Shapes.All.Where(s => !s.Flowing && s.MinWorld <= stage.World && s.Tier == --tier && !s.Finale).ToArray();
        // early on the boards are short, so the star's walk is short; later the full height is the rule
        bool low = stage.World == 1 && rng.Value() > d * 1.6;
        var byHeight = shapes.Where(s => s.Name.StartsWith("low", StringComparison.Ordinal) == low).ToArray();
        if (byHeight.Length > 0) shapes = byHeight;
        // the family with the fewest candidates so far, then one of its outlines
        int fewest = shapes.Min(s => turns.GetValueOrDefault(s.Family));
        var families = shapes.Where(s => turns.GetValueOrDefault(s.Family) == fewest).Select(s => s.Family).Distinct().ToArray();
        string family = families[rng.Range(0, families.Length)];
        var kin = shapes.Where(s => s.Family == family).ToArray();
        var shape = kin[rng.Range(0, kin.Length)];
        // a body with pieces apart is harder the smaller its body: the harder the slot, the smaller the body
        if (tier == 3 && kin.Length > 1)
        {
            var bySize = kin.OrderByDescending(s => Body(Shapes.Mask(s, false))).ToArray();
            shape = bySize[Math.Clamp((int)((d + (rng.Value() - 0.5) * 0.5) * bySize.Length), 0, bySize.Length - 1)];
        }
        bool mirrored = !shape.Symmetric && rng.Range(0, 2) == 1;
        var mask = Shapes.Mask(shape, mirrored);
        bool symmetric = shape.Symmetric;

        // how much clearing the board asks for grows with the stage's difficulty
        double worldBase = stage.World switch { 1 => 0.0, 2 => 0.35, _ => 0.6 };
        double h = Math.Clamp(worldBase * 0.5 + d * (1 - worldBase * 0.5), 0, 1);
        string paint = Paints[rng.Range(0, Paints.Length)];
        int floor = h < 0.3 ? 1 : h < 0.75 ? (rng.Range(0, 2) == 0 ? 1 : 2) : 2;
        int lift = d < 0.04 && stage.World == 1 ? 0 : h < 0.5 ? 1 : 2;
        if (stage.FirstLevel == 1 && d < 0.08) { paint = "flat"; floor = 1; lift = 0; }
        // the hardest boards with pieces apart ask three clears of every cell
        if (tier == 3 && h >= 0.85 && rng.Value() < 0.5) { paint = "flat"; floor = 3; lift = 0; }
        // with nothing raised the paint is not seen: call it what it looks like
        if (lift == 0 || floor == 3) paint = "flat";
        var map = new int[7, 9];
        var reach = Shapes.Reach(mask);
        for (int x = 0; x < 7; x++)
            for (int y = 0; y < 9; y++)
                if (mask[x, y]) map[x, y] = Math.Clamp(floor + (Paint(paint, x, y, mask, reach) ? lift : 0), 1, 3);
        // the pieces apart from the body are the goal of such a board: raised, and iced more the harder it is
        var apart = shape.Tier == 3 ? Apart(mask) : new List<(int x, int y)>();
        foreach (var (x, y) in apart) map[x, y] = Math.Clamp(floor + (h < 0.35 ? 1 : 2), 1, 3);

        string layers = "none";
        if (stage.Locks || stage.Ice)
        {
            double ld = stage.World == 1 ? d : Math.Clamp(0.25 + d, 0, 1.2);
            // a layered jewel is one the hint search cannot use, so many layers mean boards without a move and
            // rebuilds; later worlds ask more clears of the board instead
            int count = (int)Math.Round(ld * (stage.World == 1 ? 6 : stage.World == 2 ? 5 : 6)) + (stage.World == 1 ? 1 : 2);
            string pattern = LayerPatterns[rng.Range(0, LayerPatterns.Length)];
            string kind = stage.Mixed ? "mixed" : stage.Ice && (!stage.Locks || rng.Range(0, 4) != 0) ? "ice" : "locks";
            if (stage.World == 2 && !stage.Mixed && kind == "locks" && rng.Range(0, 2) == 0) kind = "ice";
            int iced = 0;
            if (kind != "locks" && apart.Count > 0)
            {
                int want = (int)Math.Round(apart.Count * Math.Clamp((d - 0.2) * 2, 0, 1));
                // top first, a mirrored pair together
                foreach (var (x, y) in apart.OrderByDescending(c => c.y).ThenBy(c => Math.Abs(c.x - 3)).ThenBy(c => c.x))
                {
                    if (iced >= want || map[x, y] > 10) continue;
                    map[x, y] = map[x, y] * 10 + 5;
                    iced++;
                    if (symmetric && x != 6 - x && map[6 - x, y] is > 0 and < 10) { map[6 - x, y] = map[6 - x, y] * 10 + 5; iced++; }
                }
                count = Math.Max(1, count - iced);
            }
            // a lock keeps the cells below it empty until it breaks: only where that leaves at most one cell empty
            Func<int, int, bool> lockable = (x, y) => Enumerable.Range(0, y).Count(b => mask[x, b]) <= 1;
            Func<int, int, bool> free = (x, y) => map[x, y] < 10 && (kind != "locks" || lockable(x, y));
            var spots = LayerSpots(pattern, mask, reach, symmetric, count, free);
            // a mixed board has both: a lock where the pattern goes next, if none of its spots can take one
            if (kind == "mixed" && !spots.Any(c => lockable(c.x, c.y)))
                spots.AddRange(LayerSpots(pattern, mask, reach, symmetric, 1, (x, y) => free(x, y) && lockable(x, y) && !spots.Contains((x, y))));
            // mixed boards alternate ice and locks, a mirrored pair always alike so the board stays symmetric
            var codes = new Dictionary<(int, int), int>();
            int next = 4;
            foreach (var (x, y) in spots)
            {
                int code = kind switch { "locks" => 4, "ice" => 5, _ => 0 };
                if (code == 0)
                {
                    if (symmetric && codes.TryGetValue((6 - x, y), out int twin)) code = twin;
                    else if (next == 4 && !lockable(x, y)) code = 5;
                    else { code = next; next = next == 5 ? 4 : 5; }
                }
                codes[(x, y)] = code;
                map[x, y] = map[x, y] * 10 + code;
            }
            // a mixed board has both
            if (kind == "mixed" && !codes.ContainsValue(4)) return null;
            // a stage with layers has them on every board
            if (spots.Count == 0) return null;
            layers = $"{kind}:{pattern}";
        }
        if (Flow.Of(map).Windows < MinWindows) return null;
        return new Candidate(id, stage.World, stage.Name, shape.Name + (mirrored ? "/m" : ""), symmetric, paint, layers, map);
    }

    /// <summary>
    /// Hard boards that keep their moves, for the later worlds: always a body with pieces apart, since the bots find
    /// that only those pieces (which strikes alone reach) make a board hard; clear counts on a wide body do not (a
    /// full board asking three clears of every cell is won with three quarters of the clock left). A body under
    /// <see cref="MinFlowingBody"/> cells runs dry, so none is used. Ice goes on the body freely: it costs few moves,
    /// since a match beside it peels it, and it draws the strikes away from the pieces apart. Locks go only on the
    /// body's lowest cells, so that none keeps a cell empty below it.
    /// </summary>
    static Candidate? MakeFlowing(Stage stage, double d, Rng rng, string id, Dictionary<string, int> turns, bool finale, IReadOnlyCollection<string>? only)
    {
        var shapes = Shapes.All.Where(s => s.MinWorld <= stage.World && s.Tier == 3 && s.Finale == finale
                                           && (finale || Body(Shapes.Mask(s, false)) >= MinFlowingBody)).ToArray();
        // the finales keep their own outlines; the outlines drawn for this recipe alone come only when asked for, so
        // that a seed without --families gives the candidates it gave before they were drawn
        shapes = only != null && !finale ? shapes.Where(s => only.Contains(s.Family)).ToArray() : shapes.Where(s => !s.Flowing).ToArray();
        if (shapes.Length == 0) return null;
        int fewest = shapes.Min(s => turns.GetValueOrDefault(s.Family));
        var families = shapes.Where(s => turns.GetValueOrDefault(s.Family) == fewest).Select(s => s.Family).Distinct().ToArray();
        string family = families[rng.Range(0, families.Length)];
        var bySize = shapes.Where(s => s.Family == family).OrderByDescending(s => Body(Shapes.Mask(s, false))).ToArray();
        var shape = bySize[Math.Clamp((int)((d + (rng.Value() - 0.5) * 0.5) * bySize.Length), 0, bySize.Length - 1)];
        bool mirrored = !shape.Symmetric && rng.Range(0, 2) == 1;
        var mask = Shapes.Mask(shape, mirrored);
        bool symmetric = shape.Symmetric;
        var reach = Shapes.Reach(mask);
        var apart = Apart(mask);
        var inApart = apart.ToHashSet();

        // two clears a cell and a paint of threes: the body's counts hardly change how hard it is, and a world may show
        // only so many flat boards
        string paint = Paints[rng.Range(1, Paints.Length)];
        var map = new int[7, 9];
        for (int x = 0; x < 7; x++)
            for (int y = 0; y < 9; y++)
                if (mask[x, y]) map[x, y] = Paint(paint, x, y, mask, reach) ? 3 : 2;
        if (Enumerable.Range(0, 63).All(i => inApart.Contains((i % 7, i / 7)) || map[i % 7, i / 7] != 3)) paint = "flat";
        // the pieces apart ask three clears each, and the harder the board the more of them are iced as well
        double icedShare = Math.Clamp(0.2 + d, 0, 1);
        foreach (var (x, y) in apart.OrderByDescending(c => c.y).ThenBy(c => Math.Abs(c.x - 3)).ThenBy(c => c.x))
        {
            if (map[x, y] > 10) continue;
            bool ice = rng.Value() < icedShare;
            map[x, y] = ice ? 35 : 3;
            if (symmetric && x != 6 - x && map[6 - x, y] is > 0 and < 10) map[6 - x, y] = map[x, y];
        }

        string pattern = LayerPatterns[rng.Range(0, LayerPatterns.Length)];
        string kind = stage.World == 2 ? (rng.Value() < 0.7 ? "ice" : "locks") : stage.Mixed && rng.Value() < 0.5 ? "mixed" : "ice";
        // locks and ice meet first in world 3: a world-2 board of locks keeps its pieces apart bare (drawn as before,
        // so the random stream and every other board stay as they were)
        if (kind == "locks" && !stage.Mixed)
            foreach (var (x, y) in apart)
                if (map[x, y] == 35) map[x, y] = 3;
        // the body's lowest cell in its column: a lock there keeps nothing empty
        Func<int, int, bool> lowest = (x, y) => !inApart.Contains((x, y)) && Enumerable.Range(0, y).All(b => !mask[x, b] || inApart.Contains((x, b)));
        Func<int, int, bool> body = (x, y) => map[x, y] < 10 && !inApart.Contains((x, y));
        var spots = new List<(int x, int y)>();
        if (kind != "locks")
            spots.AddRange(LayerSpots(pattern, mask, reach, symmetric, (int)Math.Round(4 + d * 14), body));
        foreach (var c in spots) map[c.x, c.y] = map[c.x, c.y] * 10 + 5;
        if (kind != "ice")
        {
            int locks = kind == "locks" ? (int)Math.Round(2 + d * 4) : 1 + rng.Range(0, 2);
            var at = LayerSpots(pattern, mask, reach, symmetric, locks, (x, y) => body(x, y) && lowest(x, y));
            if (at.Count == 0) return null;
            foreach (var c in at) map[c.x, c.y] = map[c.x, c.y] * 10 + 4;
        }
        // the move windows as if the ice were gone: it breaks as play goes on
        var bare = (int[,])map.Clone();
        for (int x = 0; x < 7; x++)
            for (int y = 0; y < 9; y++)
                if (bare[x, y] > 10 && bare[x, y] % 10 == 5) bare[x, y] /= 10;
        if (Flow.Of(bare).Windows < MinWindows) return null;
        return new Candidate(id, stage.World, stage.Name, shape.Name + (mirrored ? "/m" : ""), symmetric, paint, $"{kind}:{pattern}", map);
    }

    /// <summary>The smallest body of a flowing board: at 35 cells casual rounds already meet about two rebuilds.</summary>
    public const int MinFlowingBody = 35;

    /// <summary>
    /// Open boards early; later more and more bodies with pieces apart, hard boards that keep their moves. Broken
    /// boards, whose narrow parts make them hard, run out of moves every few swaps, so they come seldom.
    /// </summary>
    static int Tier(Stage stage, double d, Rng rng)
    {
        double apart, broken, narrow;
        switch (stage.World)
        {
            case 1: apart = d < 0.2 ? 0 : 0.2 + 0.4 * d; broken = d < 0.2 ? 0 : 0.1; narrow = d < 0.2 ? 0 : 0.15; break;
            case 2: apart = 0.4 + 0.3 * d; broken = 0.1; narrow = 0.15; break;
            default: apart = 0.7 + 0.2 * d; broken = 0.05; narrow = 0.1; break;
        }
        double u = rng.Value();
        return u < apart ? 3 : u < apart + broken ? 2 : u < apart + broken + narrow ? 1 : 0;
    }

    /// <summary>Whether the paint raises the clear count of the cell at (x, y).</summary>
    static bool Paint(string paint, int x, int y, bool[,] mask, int[,] reach)
    {
        int dx = Math.Abs(x - 3), dy = Math.Abs(y - 4);
        return paint switch
        {
            "flat" => false,
            "rings" => Math.Max(dx * 4, dy * 3) <= 6,
            "inrings" => Math.Max(dx * 4, dy * 3) > 6,
            "rows" => y % 2 == 0,
            "columns" => x % 2 == 0,
            "bottom" => y <= 3,
            "top" => y >= 5,
            "checker" => (x + y) % 2 == 0,
            "diamond" => dx * 3 + dy * 2 <= 7,
            "quarters" => dx >= 2 && dy >= 2,
            "border" => !In(mask, x - 1, y) || !In(mask, x + 1, y) || !In(mask, x, y - 1) || !In(mask, x, y + 1),
            "middle" => dx <= 1 || dy <= 1,
            // the cells few matches reach: teeth, bridges, ears
            "narrow" => reach[x, y] <= 2,
            // the top and bottom cell of every column
            "tips" => !In(mask, x, y + 1) || !In(mask, x, y - 1),
            _ => false,
        };
    }

    static bool In(bool[,] m, int x, int y) => (uint)x < 7 && (uint)y < 9 && m[x, y];

    static int Body(bool[,] mask) => mask.Cast<bool>().Count(c => c) - Apart(mask).Count;

    /// <summary>The cells outside the outline's largest group of cells touching side by side.</summary>
    static List<(int x, int y)> Apart(bool[,] mask)
    {
        var group = new int[7, 9];
        var sizes = new List<int> { 0 };
        for (int x = 0; x < 7; x++)
            for (int y = 0; y < 9; y++)
            {
                if (!mask[x, y] || group[x, y] != 0) continue;
                sizes.Add(0);
                var stack = new Stack<(int, int)>();
                stack.Push((x, y));
                group[x, y] = sizes.Count - 1;
                while (stack.Count > 0)
                {
                    var (cx, cy) = stack.Pop();
                    sizes[^1]++;
                    foreach (var (nx, ny) in new[] { (cx + 1, cy), (cx - 1, cy), (cx, cy + 1), (cx, cy - 1) })
                        if (In(mask, nx, ny) && group[nx, ny] == 0) { group[nx, ny] = sizes.Count - 1; stack.Push((nx, ny)); }
                }
            }
        int body = sizes.IndexOf(sizes.Max());
        var apart = new List<(int x, int y)>();
        for (int x = 0; x < 7; x++)
            for (int y = 0; y < 9; y++)
                if (mask[x, y] && group[x, y] != body) apart.Add((x, y));
        return apart;
    }

    /// <summary>Cells for locks or ice laid out by a pattern; on symmetric boards they come in mirrored pairs.</summary>
    /// <param name="only">when given, the cells a layer may go on</param>
    static List<(int x, int y)> LayerSpots(string pattern, bool[,] mask, int[,] reach, bool symmetric, int count, Func<int, int, bool>? only)
    {
        var cells = new List<(int x, int y)>();
        for (int y = 8; y >= 0; y--)
            for (int x = 0; x < 7; x++)
                if (mask[x, y] && (only == null || only(x, y))) cells.Add((x, y));
        IEnumerable<(int x, int y)> order = pattern switch
        {
            "corners" => cells.OrderByDescending(c => Math.Abs(c.x - 3) * 2 + Math.Abs(c.y - 4)),
            "centre" => cells.OrderBy(c => Math.Abs(c.x - 3) * 2 + Math.Abs(c.y - 4) * 2 + (c.x + c.y) % 2),
            "row" => cells.Where(c => c.x % 2 == 1 || c.x == 3).OrderBy(c => Math.Abs(c.y - 4) * 10 + Math.Abs(c.x - 3)),
            "pairs" => cells.Where(c => c.y % 3 == 1 && c.x is 1 or 5 or 3).OrderBy(c => Math.Abs(c.y - 4) * 10 + Math.Abs(c.x - 3)),
            "column" => cells.Where(c => c.y % 2 == 0).OrderBy(c => Math.Abs(c.x - 3) * 10 + Math.Abs(c.y - 4)),
            "diagonal" => cells.Where(c => (c.x + c.y) % 3 == 0 || (6 - c.x + c.y) % 3 == 0).OrderBy(c => Math.Abs(c.x - 3) + Math.Abs(c.y - 4)),
            "edges" => cells.Where(c => !In(mask, c.x - 1, c.y) || !In(mask, c.x + 1, c.y)).OrderBy(c => Math.Abs(c.y - 4)),
            "narrow" => cells.Where(c => reach[c.x, c.y] <= 3).OrderBy(c => reach[c.x, c.y] * 10 + Math.Abs(c.y - 4)),
            _ => cells.Where(c => (c.x * 3 + c.y * 2) % 5 == 1).OrderBy(c => Math.Abs(c.y - 4) + Math.Abs(c.x - 3)),
        };
        var chosen = new List<(int x, int y)>();
        var taken = new HashSet<(int, int)>();
        foreach (var c in order)
        {
            if (chosen.Count >= count) break;
            if (taken.Contains(c)) continue;
            if (symmetric)
            {
                var twin = (6 - c.x, c.y);
                if (twin != c && !mask[twin.Item1, twin.Item2]) continue;
                taken.Add(c);
                chosen.Add(c);
                if (twin != c) { taken.Add(twin); chosen.Add(twin); }
            }
            else
            {
                taken.Add(c);
                chosen.Add(c);
            }
        }
        return chosen;
    }
}
