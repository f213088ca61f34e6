using System.Globalization;
using System.Text;

namespace Starfall.Levels;

/// <summary>A map the generator made, with the design choices behind it and what can be counted on it.</summary>
public sealed record Candidate(string Id, int World, string Stage, string Shape, bool Symmetric, string Paint, string Layers, int[,] Map)
{
    public int Cells => Count(v => v > 0);
    public int Holes => 63 - Cells;
    public int Locks => Count(v => v > 10 && v % 10 == 4);
    public int Ice => Count(v => v > 10 && v % 10 == 5);
    /// <summary>Clears the whole board needs: each cell's base count.</summary>
    public int Clears
    {
        get
        {
            int n = 0;
            foreach (int v in Map) if (v > 0) n += v > 9 ? v / 10 : v;
            return n;
        }
    }

    /// <summary>Rows the star has to come down, on average over the columns it can be put in.</summary>
    public double Walk
    {
        get
        {
            double sum = 0;
            int cols = 0;
            for (int x = 0; x < 7; x++)
            {
                int lo = -1, hi = -1;
                for (int y = 0; y < 9; y++)
                    if (Map[x, y] > 0) { if (lo < 0) lo = y; hi = y; }
                if (lo < 0) continue;
                sum += hi - lo;
                cols++;
            }
            return cols == 0 ? 0 : sum / cols;
        }
    }

    int Count(Func<int, bool> f)
    {
        int n = 0;
        foreach (int v in Map) if (f(v)) n++;
        return n;
    }

    /// <summary>The map file: nine lines of seven tab-separated values, the top row first.</summary>
    public string MapText() => MapFormat.Text(Map);

    public string Key => MapFormat.Compact(Map);
}

public static class MapFormat
{
    public static readonly int[] Allowed = { 0, 1, 2, 3, 14, 15, 24, 25, 34, 35 };

    public static string Text(int[,] map)
    {
        var sb = new StringBuilder(200);
        for (int y = 8; y >= 0; y--)
        {
            for (int x = 0; x < 7; x++)
            {
                if (x > 0) sb.Append('\t');
                sb.Append(map[x, y].ToString(CultureInfo.InvariantCulture));
            }
            sb.Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>One line: values by commas, rows (top first) by slashes.</summary>
    public static string Compact(int[,] map) => Text(map).TrimEnd('\n').Replace('\t', ',').Replace('\n', '/');

    public static int[,] FromCompact(string s)
    {
        var rows = s.Split('/');
        if (rows.Length != 9) throw new FormatException($"a map needs 9 rows, not {rows.Length}");
        var map = new int[7, 9];
        for (int r = 0; r < 9; r++)
        {
            var vals = rows[r].Split(',');
            if (vals.Length != 7) throw new FormatException($"row {r + 1} needs 7 values, not {vals.Length}");
            for (int x = 0; x < 7; x++) map[x, 8 - r] = int.Parse(vals[x], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
        }
        return map;
    }

    public static string ToCompactFromText(string text) => text.TrimEnd('\n').Replace("\r", "").Replace('\t', ',').Replace('\n', '/');
}
