/*
 * Searches the 7 by 9 board for a swap worth hinting at. MoveSupportPiece copies the jewel types
 * into virtualjewel, then walks the cells column by column from the bottom and stops at the first
 * cell for which positionChecker succeeds. That method tries adjacent pairs through same, YChecker
 * and XChecker, then the diagonal pattern through JumpChecker. The two winning cells go into
 * Result, and ObjFinder turns them into jewels from the live list. All buffers belong to the
 * instance and are overwritten by the next search.
 */
namespace Starfall.Game;

/// <summary>
/// Finds the first swap that completes a run of three, scanning a snapshot of the board in a fixed order,
/// so the same board always gives the same hint. Allocates nothing per search.
/// </summary>
public sealed class Supporter
{
    /// <summary>
    /// Type per cell, or -1 for a cell the search must not use. Every later test reads this copy
    /// through V, so it must be refilled after the board changes.
    /// </summary>
    public readonly int[,] virtualjewel = new int[7, 9];
    public readonly Vector2[] Result = { new(0, 0), new(0, 0) };
    readonly Jewel?[] _pair = new Jewel?[2];
    readonly Vector2[] _same = new Vector2[4];
    readonly Vector2[] _jump = new Vector2[4];

    static readonly Vector2 None = new(-1, -1);

    /// <summary>Whether the last search found a move (a board with no usable cell finds none).</summary>
    public bool Found { get; private set; }

    public void SetVirtualJewel()
    {
        var list = JewelSpawn.JewelList;
        var map = CellScript.map;
        for (int x = 0; x < 7; x++)
            for (int y = 0; y < 9; y++)
            {
                var j = list[x, y];
                // A jewel on a cell whose map value is 10 or more is hidden from the search as if
                // the cell were empty.
                virtualjewel[x, y] = j != null && map[x, y] < 10 ? j.type : -1;
            }
    }

    /// <summary>The hint pair (the jewel on the first cell first), or two empty slots. The array is reused.</summary>
    public Jewel?[] MoveSupportPiece()
    {
        SetVirtualJewel();
        Found = false;
        for (int x = 0; x < 7; x++)
            for (int y = 0; y < 9; y++)
            {
                // The matching below compares types for equality, so starting from a -1 cell would
                // pair empty cells with each other.
                if (virtualjewel[x, y] < 0) continue;
                if (positionChecker(x, y, out var r0, out var r1))
                {
                    Result[0] = r0;
                    Result[1] = r1;
                    Found = true;
                    return ObjFinder(Result);
                }
                Result[0] = None;
                Result[1] = None;
            }
        // nothing usable on the board, or no move: either way, no hint
        _pair[0] = _pair[1] = null;
        return _pair;
    }

    /// <summary>
    /// Needs two cells on the board: the None pair of a failed search would index at -1.
    /// </summary>
    public Jewel?[] ObjFinder(Vector2[] pair)
    {
        _pair[0] = JewelSpawn.JewelList[(int)pair[0].x, (int)pair[0].y];
        _pair[1] = JewelSpawn.JewelList[(int)pair[1].x, (int)pair[1].y];
        return _pair;
    }

    static bool In(int x, int y) => x >= 0 && x <= 6 && y >= 0 && y <= 8;

    int V(int x, int y) => virtualjewel[x, y];

    /// <summary>
    /// Adjacent pairs come first, and the first success ends the search. YChecker rejects a
    /// neighbour above or below and XChecker one beside, so each neighbour is extended along its
    /// own axis.
    /// </summary>
    public bool positionChecker(int x, int y, out Vector2 r0, out Vector2 r1)
    {
        int n = same(x, y);
        for (int i = 0; i < n; i++)
        {
            var p = _same[i];
            if (YChecker(p, x, y, out r0, out r1)) return true;
            if (XChecker(p, x, y, out r0, out r1)) return true;
        }
        return JumpChecker(x, y, out r0, out r1);
    }

    /// <summary>Orthogonal neighbours that pair with (x, y), into the same-buffer; returns how many.</summary>
    public int same(int x, int y)
    {
        int t = V(x, y), n = 0;
        void Try(int cx, int cy, ref int count)
        {
            if (!In(cx, cy)) return;
            // Type 9 pairs with any neighbour on the board, even an unusable one; YChecker and
            // XChecker then look for a usable cell to swap it with.
            if (t == 9 || V(cx, cy) == t) _same[count++] = new Vector2(cx, cy);
        }
        Try(x - 1, y, ref n);
        Try(x + 1, y, ref n);
        Try(x, y - 1, ref n);
        Try(x, y + 1, ref n);
        return n;
    }

    /// <summary>
    /// Collects the diagonal neighbours of the same type into _jump, at most four, and returns how
    /// many entries are valid.
    /// </summary>
    public int sameJump(int x, int y)
    {
        int t = V(x, y), n = 0;
        void Try(int cx, int cy, ref int count)
        {
            if (In(cx, cy) && V(cx, cy) == t) _jump[count++] = new Vector2(cx, cy);
        }
        Try(x - 1, y - 1, ref n);
        Try(x + 1, y + 1, ref n);
        Try(x + 1, y - 1, ref n);
        Try(x - 1, y + 1, ref n);
        return n;
    }

    public bool YChecker(Vector2 p, int x, int y, out Vector2 r0, out Vector2 r1)
    {
        int t = V(x, y);
        r0 = r1 = None;
        if (t == 9)
        {
            // For type 9 a usable neighbour is already a move, with no run needed; right is tried
            // before left.
            if (x + 1 <= 6 && V(x + 1, y) >= 0) { r0 = new(x, y); r1 = new(x + 1, y); return true; }
            if (x - 1 >= 0 && V(x - 1, y) >= 0) { r0 = new(x, y); r1 = new(x - 1, y); return true; }
        }
        int px = (int)p.x;
        int dir;
        if (x < px) dir = 1;
        else if (x > px) dir = -1;
        else return false;
        // The cell just past the pair. With x = 2 and the neighbour at 3, cx is 4, and a matching
        // jewel at (4, y-1), (4, y+1) or (5, y) can move into it. The cell at 1 is covered when
        // the scan starts from 3.
        int cx = x + 2 * dir;
        if (cx < 0 || cx > 6 || V(cx, y) < 0) return false;
        return Source(cx, y, cx, y - 1, t, ref r0, ref r1)
            || Source(cx, y, cx, y + 1, t, ref r0, ref r1)
            || Source(cx, y, cx + dir, y, t, ref r0, ref r1);
    }

    /// <summary>
    /// The vertical twin of YChecker: the pair shares a column and the gap lies two rows from y,
    /// beyond the neighbour.
    /// </summary>
    public bool XChecker(Vector2 p, int x, int y, out Vector2 r0, out Vector2 r1)
    {
        int t = V(x, y);
        r0 = r1 = None;
        if (t == 9)
        {
            if (y + 1 <= 8 && V(x, y + 1) >= 0) { r0 = new(x, y); r1 = new(x, y + 1); return true; }
            if (y - 1 >= 0 && V(x, y - 1) >= 0) { r0 = new(x, y); r1 = new(x, y - 1); return true; }
        }
        int py = (int)p.y;
        int dir;
        if (y < py) dir = 1;
        else if (y > py) dir = -1;
        else return false;
        int cy = y + 2 * dir;
        if (cy < 0 || cy > 8 || V(x, cy) < 0) return false;
        return Source(x, cy, x - 1, cy, t, ref r0, ref r1)
            || Source(x, cy, x + 1, cy, t, ref r0, ref r1)
            || Source(x, cy, x, cy + dir, t, ref r0, ref r1);
    }

    /// <summary>
    /// Succeeds if a jewel of type t waits at (sx, sy); r0 becomes the gap to fill and r1 that
    /// jewel's cell. On failure both stay as they were, so calls can be chained.
    /// </summary>
    bool Source(int cx, int cy, int sx, int sy, int t, ref Vector2 r0, ref Vector2 r1)
    {
        if (!In(sx, sy) || V(sx, sy) != t) return false;
        r0 = new Vector2(cx, cy);
        r1 = new Vector2(sx, sy);
        return true;
    }

    public bool JumpChecker(int x, int y, out Vector2 r0, out Vector2 r1)
    {
        r0 = r1 = None;
        int n = sameJump(x, y);
        if (n < 2) return false;
        for (int i = 0; i < n; i++)
            for (int j = i + 1; j < n; j++)
            {
                // The midpoint of two diagonals. For (3,3) with matches at (2,2) and (4,2) it is
                // (3,2), so moving down completes the row. Opposite corners average to (3,3)
                // itself and are skipped.
                int mx = (int)(_jump[i].x + _jump[j].x) / 2, my = (int)(_jump[i].y + _jump[j].y) / 2;
                if (mx == x && my == y) continue;
                if (V(mx, my) >= 0) { r0 = new(x, y); r1 = new(mx, my); return true; }
            }
        return false;
    }
}
