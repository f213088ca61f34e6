namespace Starfall.Game;

/// <summary>
/// What a swap would do at once, read off the resting board without touching it: the jewels its runs remove,
/// the cells that still needed clearing among them, the layers it peels, the power-up it makes and how far it
/// helps the star down. Cascades are not foreseen; a bot plays by what it sees.
/// </summary>
public readonly struct MoveOutcome
{
    public readonly int Removed;
    /// <summary>Removed jewels standing on cells that still need clearing, and the clears those cells still need.</summary>
    public readonly int OnUnclearedCells, ClearsNeeded;
    public readonly int LayersPeeled;
    /// <summary>0 none, 1 area blast (a run of four), 9 colour bomb (five or more, or a crossing).</summary>
    public readonly int PowerUp;
    public readonly bool UsesColourBomb;
    /// <summary>Jewels removed below the star in its column, and whether the swap itself moves the star down.</summary>
    public readonly int BelowStar;
    public readonly bool StarDown;
    public readonly int LowestRow;

    MoveOutcome(int removed, int onUncleared, int clears, int layers, int powerUp, bool bomb, int belowStar, bool starDown, int lowest)
    {
        Removed = removed; OnUnclearedCells = onUncleared; ClearsNeeded = clears; LayersPeeled = layers;
        PowerUp = powerUp; UsesColourBomb = bomb; BelowStar = belowStar; StarDown = starDown; LowestRow = lowest;
    }

    /// <summary>How a player who knows the goal values a swap: progress on the cells first, then power, then the star.</summary>
    public float SkilledValue()
    {
        float v = 2.0f * OnUnclearedCells + 0.5f * ClearsNeeded + 0.25f * (Removed - OnUnclearedCells);
        v += 3.0f * LayersPeeled;
        v += PowerUp == 1 ? 3f : PowerUp == 9 ? 6f : 0f;
        if (UsesColourBomb) v += 2f;
        v += 3.0f * BelowStar + (StarDown ? 6f : 0f);
        v += 0.05f * (8 - LowestRow); // low swaps shake more of the board loose
        return v;
    }

    public static MoveOutcome Of(PlayerBot.Move m)
    {
        var list = JewelSpawn.JewelList;
        var a = list[m.X1, m.Y1];
        var b = list[m.X2, m.Y2];
        if (a == null || b == null) return default;
        Span<bool> gone = stackalloc bool[63];
        int powerUp = 0;
        bool bomb = false;
        if ((a.type == 9 && b.type != 99) || (b.type == 9 && a.type != 99))
        {
            bomb = true;
            var partner = a.type == 9 ? b : a;
            int t = partner.type;
            for (int x = 0; x < 7; x++)
                for (int y = 0; y < 9; y++)
                    if (list[x, y] is { } j && j.type == t && CellScript.map[x, y] <= 10) gone[x * 9 + y] = true;
            gone[m.X1 * 9 + m.Y1] = gone[m.X2 * 9 + m.Y2] = true;
        }
        else
        {
            // after the swap a stands on the second cell and b on the first
            powerUp = Math.Max(Runs(a.type, m.X2, m.Y2, m, gone), Runs(b.type, m.X1, m.Y1, m, gone));
        }

        int removed = 0, uncleared = 0, clears = 0, belowStar = 0, lowest = 9;
        Span<bool> peeled = stackalloc bool[63];
        var star = MapLoader.starwin;
        bool hasStar = star.IsAlive() && star.type == 99;
        int sx = hasStar ? (int)star!.PosMap.x : -1, sy = hasStar ? (int)star!.PosMap.y : -1;
        for (int x = 0; x < 7; x++)
            for (int y = 0; y < 9; y++)
            {
                if (!gone[x * 9 + y]) continue;
                removed++;
                lowest = Math.Min(lowest, y);
                int need = CellNeeds(x, y);
                if (need > 0) { uncleared++; clears += need; }
                if (x == sx && y < sy) belowStar++;
                Peel(x + 1, y, peeled); Peel(x - 1, y, peeled); Peel(x, y + 1, peeled); Peel(x, y - 1, peeled);
            }
        int layers = 0;
        foreach (bool p in peeled) if (p) layers++;
        bool starDown = hasStar && ((a == star && m.Y2 < m.Y1) || (b == star && m.Y1 < m.Y2));
        return new MoveOutcome(removed, uncleared, clears, layers, powerUp, bomb, belowStar, starDown, lowest == 9 ? Math.Min(m.Y1, m.Y2) : lowest);
    }

    static void Peel(int x, int y, Span<bool> peeled)
    {
        if ((uint)x < 7 && (uint)y < 9 && CellScript.map[x, y] > 10) peeled[x * 9 + y] = true;
    }

    static int CellNeeds(int x, int y)
    {
        var c = CellScript.Cells?[x, y];
        return c.IsAlive() && c.GetComponent<Cell>() is { } cell ? Math.Max(0, Math.Min(cell.Type, 3)) : 0;
    }

    /// <summary>
    /// Marks the runs a jewel of type t would complete standing on (x, y) once the swap m is made, as the run
    /// check finds them: neighbours of the same type on cells without a layer. Returns the power-up they make.
    /// </summary>
    static int Runs(int t, int x, int y, PlayerBot.Move m, Span<bool> gone)
    {
        if (t == 99) return 0;
        int left = 0, right = 0, down = 0, up = 0;
        while (Same(t, x - left - 1, y, m)) left++;
        while (Same(t, x + right + 1, y, m)) right++;
        while (Same(t, x, y - down - 1, m)) down++;
        while (Same(t, x, y + up + 1, m)) up++;
        int row = left + right + 1 >= 3 ? left + right + 1 : 0;
        int column = down + up + 1 >= 3 ? down + up + 1 : 0;
        if (row > 0) for (int i = x - left; i <= x + right; i++) gone[i * 9 + y] = true;
        if (column > 0) for (int j = y - down; j <= y + up; j++) gone[x * 9 + j] = true;
        int n = row + column;
        return n >= 5 ? 9 : n == 4 ? 1 : 0;
    }

    /// <summary>The type standing on (x, y) after the swap, if it joins a run there.</summary>
    static bool Same(int t, int x, int y, PlayerBot.Move m)
    {
        if ((uint)x >= 7 || (uint)y >= 9) return false;
        if (CellScript.map[x, y] > 9) return false;
        Jewel? j;
        if (x == m.X1 && y == m.Y1) j = JewelSpawn.JewelList[m.X2, m.Y2];
        else if (x == m.X2 && y == m.Y2) j = JewelSpawn.JewelList[m.X1, m.Y1];
        else j = JewelSpawn.JewelList[x, y];
        return j != null && !j.isDestroy && j.type == t;
    }
}
