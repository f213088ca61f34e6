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
    public sealed record Stage(string Name, int World, int FirstLevel, int LastLevel, bool Locks, bool Ice, bool Mixed, double Share);

    public static readonly Stage[] Stages =
    {
        new("1a", 1, 1, 49, false, false, false, 1.25),
        new("1b", 1, 50, 99, true, false, false, 1.25),
        new("2", 2, 100, 198, true, true, false, 2.0),
        new("3", 3, 199, 297, true, true, true, 4.0),
    };

    public static Stage StageOf(int level) => Stages.First(s => level >= s.FirstLevel && level <= s.LastLevel);

    public static readonly string[] Paints = { "flat", "rings", "inrings", "rows", "columns", "bottom", "top", "checker", "diamond", "border", "middle", "quarters", "narrow", "tips" };
    public static readonly string[] LayerPatterns = { "corners", "centre", "row", "pairs", "column", "diagonal", "edges", "scatter", "narrow" };

    /// <summary>Candidates for every stage, about perLevel for each of its level slots (times its share), all distinct.</summary>
    public static List<Candidate> Generate(double perLevel, ulong seed)
    {
        var all = new List<Candidate>();
        for (int si = 0; si < Stages.Length; si++)
        {
            var stage = Stages[si];
            // distinct within the stage; the selection keeps shipped maps distinct across stages
            var seen = new HashSet<string>();
            // a stream per stage: more candidates for one stage leave the others as they were
            var rng = new Rng(seed * 1000 + (ulong)si);
            // every family of a tier gets its turn, so no outline crowds out the others before the bots have a say
            var turns = new Dictionary<string, int>();
            int want = (int)Math.Ceiling((stage.LastLevel - stage.FirstLevel + 1) * perLevel * stage.Share);
            for (int k = 0; k < want; k++)
            {
                // spread the candidates over the stage's range of difficulty, easy to hard
                for (int attempt = 0; attempt < 40; attempt++)
                {
                    double d = (k + rng.Value()) / want;
                    var c = Make(stage, d, rng, $"{stage.Name}-{all.Count(x => x.Stage == stage.Name) + 1:000}", turns);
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

    static Candidate? Make(Stage stage, double d, Rng rng, string id, Dictionary<string, int> turns)
    {
        int tier = Tier(stage, d, rng);
        var shapes = Shapes.All.Where(s => s.MinWorld <= stage.World && s.Tier == tier).ToArray();
        while (shapes.Length == 0) shapes = Shapes.All.Where(s => s.MinWorld <= stage.World && s.Tier == --tier).ToArray();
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
        // with nothing raised the paint is not seen: call it what it looks like
        if (lift == 0) paint = "flat";
        var map = new int[7, 9];
        var reach = Shapes.Reach(mask);
        for (int x = 0; x < 7; x++)
            for (int y = 0; y < 9; y++)
                if (mask[x, y]) map[x, y] = Math.Clamp(floor + (Paint(paint, x, y, mask, reach) ? lift : 0), 1, 3);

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
            var spots = LayerSpots(pattern, mask, reach, symmetric, count, rng);
            // mixed boards alternate ice and locks, a mirrored pair always alike so the board stays symmetric
            var codes = new Dictionary<(int, int), int>();
            int next = 5;
            foreach (var (x, y) in spots)
            {
                int code = kind switch { "locks" => 4, "ice" => 5, _ => 0 };
                if (code == 0)
                {
                    if (symmetric && codes.TryGetValue((6 - x, y), out int twin)) code = twin;
                    else { code = next; next = next == 5 ? 4 : 5; }
                }
                codes[(x, y)] = code;
                map[x, y] = map[x, y] * 10 + code;
            }
            if (spots.Count > 0) layers = $"{kind}:{pattern}";
        }
        return new Candidate(id, stage.World, stage.Name, shape.Name + (mirrored ? "/m" : ""), symmetric, paint, layers, map);
    }

    /// <summary>Open boards early, broken ones more and more often as the game goes on.</summary>
    static int Tier(Stage stage, double d, Rng rng)
    {
        double broken, open;
        switch (stage.World)
        {
            case 1: broken = d < 0.2 ? 0 : 0.5 * d; open = d < 0.2 ? 1 : 0.4 - 0.3 * d; break;
            case 2: broken = 0.3 + 0.5 * d; open = 0.35 - 0.3 * d; break;
            default: broken = 0.5 + 0.3 * d; open = 0.05 * (1 - d); break;
        }
        double u = rng.Value();
        return u < broken ? 2 : u < broken + open ? 0 : 1;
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

    /// <summary>Cells for locks or ice laid out by a pattern; on symmetric boards they come in mirrored pairs.</summary>
    static List<(int x, int y)> LayerSpots(string pattern, bool[,] mask, int[,] reach, bool symmetric, int count, Rng rng)
    {
        var cells = new List<(int x, int y)>();
        for (int y = 8; y >= 0; y--)
            for (int x = 0; x < 7; x++)
                if (mask[x, y]) cells.Add((x, y));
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
