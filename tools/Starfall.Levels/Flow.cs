namespace Starfall.Levels;

/// <summary>
/// What a map's outline and layers leave for making moves. The hint search sees only jewels on cells without a
/// layer, and a locked cell keeps every cell below it in its column empty until the lock breaks: only the
/// remaining "open" cells make moves, and the board rebuilds when none is left among them.
/// </summary>
/// <param name="Bare">the move windows of the outline alone, every cell open: what layers take away is Bare less Windows</param>
public sealed record Flow(int Cells, int Open, int Layered, int Kept, int Lines, int Windows, int Thin, int Necks, int Islands, int Stranded, int Bare)
{
    /// <summary>Open cells smaller groups than this are stranded: a piece of board that is almost never a move.</summary>
    public const int SmallIsland = 6;

    public static Flow Of(int[,] map)
    {
        var open = new bool[7, 9];
        int cells = 0, layered = 0, kept = 0, nOpen = 0;
        for (int x = 0; x < 7; x++)
        {
            bool locked = false;
            for (int y = 8; y >= 0; y--)
            {
                int v = map[x, y];
                if (v <= 0) continue;
                cells++;
                if (locked) { kept++; continue; }
                if (v > 10) layered++;
                if (v > 10 && v % 10 == 4) locked = true;
                if (v < 10) { open[x, y] = true; nOpen++; }
            }
        }

        var (lines, windows) = Count(open);
        var all = new bool[7, 9];
        for (int x = 0; x < 7; x++)
            for (int y = 0; y < 9; y++)
                all[x, y] = map[x, y] > 0;
        int bare = Count(all).windows;

        int thin = 0;
        for (int x = 0; x < 7; x++)
            for (int y = 0; y < 9; y++)
            {
                if (!open[x, y]) continue;
                int row = (In(open, x - 1, y) ? 1 : 0) + (In(open, x + 1, y) ? 1 : 0);
                int col = (In(open, x, y - 1) ? 1 : 0) + (In(open, x, y + 1) ? 1 : 0);
                if (row < 2 && col < 2) thin++;
            }

        var (islands, stranded) = Groups(open);
        return new Flow(cells, nOpen, layered, kept, lines, windows, thin, CountNecks(open), islands, stranded, bare);
    }

    /// <summary>Lines of three open cells, and the ways a jewel from outside such a line can be swapped into one of its cells.</summary>
    static (int lines, int windows) Count(bool[,] open)
    {
        int lines = 0, windows = 0;
        foreach (var (dx, dy) in new[] { (1, 0), (0, 1) })
            for (int x = 0; x < 7; x++)
                for (int y = 0; y < 9; y++)
                {
                    if (!In(open, x, y) || !In(open, x + dx, y + dy) || !In(open, x + 2 * dx, y + 2 * dy)) continue;
                    lines++;
                    for (int k = 0; k < 3; k++)
                    {
                        int cx = x + k * dx, cy = y + k * dy;
                        // the two sides across the line
                        if (In(open, cx + dy, cy + dx)) windows++;
                        if (In(open, cx - dy, cy - dx)) windows++;
                    }
                    if (In(open, x - dx, y - dy)) windows++;
                    if (In(open, x + 3 * dx, y + 3 * dy)) windows++;
                }
        return (lines, windows);
    }

    static bool In(bool[,] m, int x, int y) => (uint)x < 7 && (uint)y < 9 && m[x, y];

    static readonly (int dx, int dy)[] Steps = { (1, 0), (-1, 0), (0, 1), (0, -1) };

    /// <summary>Groups of open cells touching side by side, and the cells in the small ones.</summary>
    static (int groups, int stranded) Groups(bool[,] open)
    {
        var seen = new bool[7, 9];
        int groups = 0, stranded = 0;
        var stack = new Stack<(int, int)>();
        for (int x = 0; x < 7; x++)
            for (int y = 0; y < 9; y++)
            {
                if (!open[x, y] || seen[x, y]) continue;
                groups++;
                int size = 0;
                stack.Push((x, y));
                seen[x, y] = true;
                while (stack.Count > 0)
                {
                    var (cx, cy) = stack.Pop();
                    size++;
                    foreach (var (dx, dy) in Steps)
                        if (In(open, cx + dx, cy + dy) && !seen[cx + dx, cy + dy]) { seen[cx + dx, cy + dy] = true; stack.Push((cx + dx, cy + dy)); }
                }
                if (size < SmallIsland) stranded += size;
            }
        return (groups, stranded);
    }

    /// <summary>One-cell necks: open cells whose loss splits their group in two.</summary>
    static int CountNecks(bool[,] open)
    {
        var (before, _) = Groups(open);
        int necks = 0;
        for (int x = 0; x < 7; x++)
            for (int y = 0; y < 9; y++)
            {
                if (!open[x, y]) continue;
                open[x, y] = false;
                var (after, _) = Groups(open);
                open[x, y] = true;
                // a cell on its own or at a tip takes a group away or leaves it whole; a neck leaves more
                if (after > before) necks++;
            }
        return necks;
    }
}
