namespace Starfall.Game;

/// <summary>Finds runs of three or more of one type through a position, along the row and along the column.</summary>
public static class JewelController
{
    /// <summary>A list reused by callers that only need it for the length of one call.</summary>
    internal static readonly List<Vector2> Scratch = new(32);

    /// <summary>
    /// Coordinates are not checked here: the callers' loops keep px within 0 to 6 and py within 0
    /// to 8.
    /// </summary>
    static bool Qualifies(int t, int px, int py)
    {
        var j = JewelSpawn.JewelList[px, py];
        return j != null && j.type == t && !j.isDestroy && !j.isMove && CellScript.map[px, py] <= 9;
    }

    public static List<Vector2> LeftChecker(int type, int y, int x) => LeftChecker(type, y, x, new List<Vector2>());
    public static List<Vector2> RightChecker(int type, int y, int x) => RightChecker(type, y, x, new List<Vector2>());
    public static List<Vector2> DownChecker(int type, int x, int y) => DownChecker(type, x, y, new List<Vector2>());
    public static List<Vector2> UpChecker(int type, int x, int y) => UpChecker(type, x, y, new List<Vector2>());
    public static List<Vector2> RowChecker(int type, int y, int x) => RowChecker(type, y, x, new List<Vector2>());
    public static List<Vector2> ColumnChecker(int type, int x, int y) => ColumnChecker(type, x, y, new List<Vector2>());

    // The checkers below fill a list they are given (cleared first) and return it, so a jewel checks its runs
    // into lists of its own and a landing allocates nothing. The other half of a run goes into a list kept here.
    static readonly List<Vector2> OtherHalf = new(9);

    public static List<Vector2> LeftChecker(int type, int y, int x, List<Vector2> list)
    {
        list.Clear();
        for (int i = x - 1; i >= 0; i--)
        {
            if (Qualifies(type, i, y)) { list.Add(new Vector2(i, y)); continue; }
            // stopped short of the edge: nearest-last order
            list.Sort(static (a, b) => a.x.CompareTo(b.x));
            return list;
        }
        return list;
    }

    public static List<Vector2> RightChecker(int type, int y, int x, List<Vector2> list)
    {
        list.Clear();
        for (int i = x + 1; i <= 6; i++)
        {
            if (!Qualifies(type, i, y)) break;
            list.Add(new Vector2(i, y));
        }
        return list;
    }

    public static List<Vector2> DownChecker(int type, int x, int y, List<Vector2> list)
    {
        list.Clear();
        for (int j = y - 1; j >= 0; j--)
        {
            if (Qualifies(type, x, j)) { list.Add(new Vector2(x, j)); continue; }
            list.Sort(static (a, b) => a.y.CompareTo(b.y));
            return list;
        }
        return list;
    }

    public static List<Vector2> UpChecker(int type, int x, int y, List<Vector2> list)
    {
        list.Clear();
        for (int j = y + 1; j <= 8; j++)
        {
            if (!Qualifies(type, x, j)) break;
            list.Add(new Vector2(x, j));
        }
        return list;
    }

    public static List<Vector2> RowChecker(int type, int y, int x, List<Vector2> into)
    {
        var l = LeftChecker(type, y, x, into);
        var r = RightChecker(type, y, x, OtherHalf);
        if (l.Count + r.Count < 2) { l.Clear(); return l; }
        l.Add(new Vector2(x, y));
        l.AddRange(r);
        return l;
    }

    public static List<Vector2> ColumnChecker(int type, int x, int y, List<Vector2> into)
    {
        var d = DownChecker(type, x, y, into);
        var u = UpChecker(type, x, y, OtherHalf);
        if (u.Count + d.Count < 2) { d.Clear(); return d; }
        d.Add(new Vector2(x, y));
        d.AddRange(u);
        return d;
    }
}
