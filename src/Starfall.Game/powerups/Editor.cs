/*
 * Picks the square of a run that keeps a power-up, and strikes, peels or drops squares of the
 * board. Area, row and column strikes go through Strike, which either destroys the jewel or works
 * on the cell instead; the row and column ones also peel neighbouring cells through cellprocess.
 * Effect.SpawnNumber calls LightingRandomPoint and addLighting when its counters fill up. Process
 * calls DropAll before it refills the board. The code works on the shared JewelSpawn.JewelList and
 * CellScript.map, indexed [x, y] with x 0 to 6 and y 0 to 8.
 */
using System.Collections;

namespace Starfall.Game;

/// <summary>Power-up rules and the operations that clear parts of the board.</summary>
public static class Editor
{
    /// <summary>
    /// Raised while DestroyAllType runs, and by Process.AddStarWin while it places the star.
    /// </summary>
    public static bool down;

    static readonly WaitForSeconds Wait03 = new(0.3f);

    // ---- which square keeps a power-up ----

    public static Vector2 powerUp1(List<Vector2> r, List<Vector2> c)
    {
        // Only a run of exactly four counts, and the row is tried before the column. The result
        // (-1, -1) means no square.
        if (r.Count == 4 && NeiChecker(r)) return r[1];
        if (c.Count == 4 && NeiChecker(c)) return c[1];
        return new Vector2(-1, -1);
    }

    public static Vector2 PowerUpType(List<Vector2> r, List<Vector2> c)
    {
        // With both runs present the answer is where they cross: a column at x = 2 and a row at y
        // = 4 give (2, 4).
        if (r.Count > 0 && c.Count > 0) return new Vector2(c[0].x, r[0].y);
        // Index 2 needs three entries; RowChecker and ColumnChecker return either an empty list or
        // at least three.
        if (r.Count > 0 && NeiChecker(r)) return r[2];
        if (c.Count > 0 && NeiChecker(c)) return c[2];
        return new Vector2(-1, -1);
    }

    /// <summary>False when a jewel of the run is itself the centre of a crossing.</summary>
    public static bool NeiChecker(List<Vector2> l)
    {
        foreach (var p in l)
        {
            var j = JewelSpawn.JewelList[(int)p.x, (int)p.y];
            if (j != null && j.listX.Count > 0 && j.listY.Count > 0) return false;
        }
        return true;
    }

    // ---- clearing ----

    static void Strike(int i, int j)
    {
        var jewel = JewelSpawn.JewelList[i, j];
        // An empty square, the star (type 99) and a map value above 9 all lead to the cell being
        // worked on, so the star is not destroyed by a strike.
        if (jewel == null || jewel.type == 99 || CellScript.map[i, j] > 9)
        {
            CellAt(i, j)?.RemoveCellEffect();
            return;
        }
        jewel.Destroying();
    }

    static Cell? CellAt(int x, int y)
    {
        // Gives null both when there is no cell array and when the cell object has been removed,
        // so callers use ?. or test the result.
        var c = CellScript.Cells?[x, y];
        return c.IsAlive() ? c.GetComponent<Cell>() : null;
    }

    public static void DestroyAround(Vector2 PosMap)
    {
        int x = (int)PosMap.x, y = (int)PosMap.y;
        for (int i = x - 1; i <= x + 1; i++)
        {
            // Squares off the board are skipped: around (0, 8) only columns 0 to 1 and rows 7 to 8
            // are struck.
            if (i < 0 || i > 6) continue;
            for (int j = y - 1; j <= y + 1; j++)
            {
                if (j < 0 || j > 8) continue;
                Strike(i, j);
            }
        }
    }

    public static void RowLighting(Vector2 PosMap)
    {
        int y = (int)PosMap.y;
        for (int i = 0; i <= 6; i++)
        {
            Strike(i, y);
            // The sweep also reaches the rows above and below, but there it only peels cells and
            // destroys no jewels.
            cellprocess(i, y);
        }
    }

    public static void ColumnLighting(Vector2 PosMap)
    {
        int x = (int)PosMap.x;
        for (int j = 0; j <= 8; j++)
        {
            Strike(x, j);
            cellprocess(x, j);
        }
    }

    /// <summary>Removes every jewel of obj's type, one square at a time, 0.3 s apart.</summary>
    public static IEnumerator DestroyAllType(Jewel obj)
    {
        // The type is read once up front, because the loop spans many frames and obj may change
        // meanwhile.
        int T = obj.type;
        down = true;
        if (MapLoader.Mode == 1) Menu.isRun = false;
        for (int x = 0; x <= 6; x++)
            for (int y = 0; y <= 8; y++)
            {
                var j = JewelSpawn.JewelList[x, y];
                // Each square is judged when the loop gets to it, not at the start, so jewels that
                // arrive during the waits can still be taken.
                if (j == null || j.type != T || j.isMove) continue;
                if (CellScript.map[x, y] > 10) CellAt(x, y)?.RemoveCellEffect();
                else j.Destroying();
                Effect.LightingPoint(j.transform.position, j.EffectAt(5));
                yield return Wait03;
            }
        down = false;
        Menu.isRun = true;
    }

    public static void cellprocess(int x, int y)
    {
        // The bounds tests must come first, since Peel indexes the map directly.
        if (y + 1 <= 8) Peel(x, y + 1);
        if (x + 1 <= 6) Peel(x + 1, y);
        if (y - 1 >= 0) Peel(x, y - 1);
        if (x - 1 >= 0) Peel(x - 1, y);
    }

    static void Peel(int x, int y)
    {
        if (CellScript.map[x, y] > 10) CellAt(x, y)?.RemoveCellEffect();
    }

    public static void DropAll()
    {
        // Rows go from the bottom up, so a jewel is told to drop only after those beneath it.
        for (int y = 0; y <= 8; y++)
            for (int x = 0; x <= 6; x++)
            {
                var j = JewelSpawn.JewelList[x, y];
                if (j != null && !j.isDestroy) j.JewelDrop();
            }
    }

    public static int MinCell(int x)
    {
        for (int y = 0; y <= 8; y++)
            if (CellScript.map[x, y] > 0) return y;
        return -1;
    }

    // ---- random strikes and grants ----

    public static void LightingRandomPoint()
    {
        Jewel? j;
        // With no CellNotEmpty left, the strike goes below the star in its column; otherwise
        // RandomPoint picks the target.
        if (MapLoader.CellNotEmpty < 1)
        {
            var p = RandomStarWinPosLower();
            if (p.x == -1) return;
            j = JewelSpawn.JewelList[(int)p.x, (int)p.y];
            if (j == null) return;
            j.Destroying();
        }
        else
        {
            var p = RandomPoint();
            if (p.x == -1) return;
            j = JewelSpawn.JewelList[(int)p.x, (int)p.y];
            if (j == null) return;
            var cell = CellAt((int)p.x, (int)p.y);
            if (cell != null && cell.Type >= 11) cell.RemoveCellEffect();
            else j.Destroying();
        }
        Effect.LightingPoint(j.transform.position, j.EffectAt(5));
    }

    /// <summary>
    /// Shared buffers sized for all 63 squares; RandomPoint clears them on entry, so their contents
    /// matter only within one call.
    /// </summary>
    static readonly List<Vector2> _plain = new(63), _layered = new(63);

    public static Vector2 RandomPoint()
    {
        var none = new Vector2(-1, -1);
        var A = _plain;
        var B = _layered;
        A.Clear();
        B.Clear();
        var map = CellScript.map;
        for (int x = 0; x < 7; x++)
            for (int y = 0; y < 9; y++)
            {
                var cell = CellAt(x, y);
                if (cell == null) continue;
                // The first test wins, so the second list receives only squares whose map value is
                // above 9.
                if (map[x, y] >= 1 && map[x, y] <= 9 && cell.Type >= 1) A.Add(new Vector2(x, y));
                else if (map[x, y] >= 1 && cell.Type >= 11) B.Add(new Vector2(x, y));
            }
        if (A.Count == 0 && B.Count == 0) return none; // nothing left to aim at
        for (int attempt = 0; attempt < 62; attempt++)
        {
            Vector2 p;
            // Layered squares come first and are drawn without putting them back. If three are
            // listed and none holds a resting jewel, the fourth attempt moves on to the plain
            // list, where squares can be drawn again.
            if (B.Count > 0)
            {
                int i = Game.Random.Range(0, B.Count);
                p = B[i];
                B.RemoveAt(i);
            }
            else if (A.Count > 0) p = A[Game.Random.Range(0, A.Count)];
            else return none;
            var j = JewelSpawn.JewelList[(int)p.x, (int)p.y];
            if (j != null && !j.isMove) return p;
        }
        return none;
    }

    public static Vector2 RandomStarWinPosLower()
    {
        var star = MapLoader.starwin;
        if (star == null || !star.IsAlive()) return new Vector2(-1, -1);
        int x = (int)star.PosMap.x, s = (int)star.PosMap.y;
        int count = 0;
        for (int y = 0; y < s; y++) if (CellScript.map[x, y] > 0) count++;
        if (count == 0) return new Vector2(-1, -1);
        int pick = Game.Random.Range(0, count);
        // Walks to the chosen usable square; pick falls only on squares with a map value above 0.
        // With usable rows 0, 2 and 3 and pick = 1, row 0 lowers it to 0 and row 2 is returned.
        for (int y = 0; y < s; y++)
            if (CellScript.map[x, y] > 0 && pick-- == 0) return new Vector2(x, y);
        return new Vector2(-1, -1);
    }

    public static void addLighting()
    {
        // Random draws may repeat, so the number of attempts is capped and the call can end
        // without granting anything.
        for (int attempt = 0; attempt < 63; attempt++)
        {
            int x = Game.Random.Range(0, 7);
            int y = Game.Random.Range(0, 9);
            if (CellScript.map[x, y] < 1) continue;
            var j = JewelSpawn.JewelList[x, y];
            if (j == null || j.type > 8 || j.PowerUp != 0) continue;
            // The upper bound is exclusive, so the code is 2 or 3; SpawnSet turns the marker to
            // match.
            int code = Game.Random.Range(2, 4);
            j.PowerUp = code;
            Effect.SpawnSet(j.gameObject, j.EffectAt(6), code);
            return;
        }
    }
}
