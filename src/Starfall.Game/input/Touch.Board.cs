/*
 * Turns a press and a pointer move into one swap of two neighbouring jewels. BoardInput, run by
 * Update only while the board is open, picks a resting jewel, waits for the pointer to reach
 * another, and hands a neighbouring pair to WaitToBack, which the bot calls directly. WaitToBack
 * judges the swap before it changes anything: a type 9 jewel goes to Editor.DestroyAllType, a run
 * commits the swap, and otherwise both jewels only play an animation. A committed swap has two
 * halves, ListSwap for the board model and JewelSwap for the slide on screen, and the autoplay
 * reuses both.
 */
namespace Starfall.Game;

/// <summary>The board: a resting jewel picked and swapped with its neighbour, or swapped back when that makes no run; the colour bomb's swap.</summary>
public sealed partial class Touch
{
    public GameObject? Pointer;
    public GameObject? ObjPointer;
    public GameObject? JewelSelected;
    public GameObject? JewelMatch;
    /// <summary>
    /// Scratch for JewelSwap: the x of a, the x of b, the y of a and the y of b, in that order.
    /// </summary>
    public float postmp = -1, postmp1 = -1, postmp3 = -1, postmp4 = -1;
    /// <summary>
    /// Set by WaitToBack; Update keeps BoardInput shut until clicktime has run down, then clears it
    /// and refills clicktime.
    /// </summary>
    public bool isMove;
    public bool ishold;
    public bool isCheck;
    public GameObject vienxanh = null!;
    public float clicktime = 0.2f;
    GameObject? _frame;

    /// <summary>Swaps committed and refused in this run (reports).</summary>
    public static int MovesMade, SwapsRefused;

    void BoardInput()
    {
        if (Input.GetMouseButtonDown(0) && !ishold && !JewelSelected.IsAlive())
        {
            Pointer = CheckTouch(Input.mousePosition);
            if (Pointer.IsAlive() && Pointer.name.Contains("Jewel") && Pointer.GetComponent<Jewel>() is { isMove: false, isDestroy: false })
            {
                JewelSelected = Pointer;
                addSelectEffect(JewelSelected);
                Pointer = null;
                ishold = true;
            }
            isCheck = false;
        }
        // The hold ends with a swap attempt, not with the button's release. While it lasts, the
        // hint countdown restarts each frame and the hint slots are emptied, so the next hint
        // comes from a new search.
        if (ishold)
        {
            supportTime = 3.0f;
            removeSupportEffect(SupportObj);
            ObjPointer = CheckTouch(Input.mousePosition);
            // a swap waits until both jewels rest: swapping one mid-fall would leave it resting off its own cell
            if (ObjPointer.IsAlive() && ObjPointer.name.Contains("Jewel") && ObjPointer != JewelSelected && !isCheck
                && Rests(ObjPointer) && (!JewelSelected.IsAlive() || Rests(JewelSelected)))
            {
                isCheck = true;
                JewelMatch = ObjPointer;
                if (DistanceCheck(JewelSelected, JewelMatch)) WaitToBack(JewelSelected!, JewelMatch);
                else
                {
                    // The other jewel is no neighbour: the whole selection is dropped, and a new
                    // press is needed to pick again.
                    RemoveSelectEffect(JewelSelected);
                    JewelSelected = null;
                    JewelMatch = null;
                    ishold = false;
                    isCheck = false;
                }
                ishold = false;
            }
        }
    }

    public static bool Rests(GameObject o) => o.GetComponent<Jewel>() is { isMove: false, isDestroy: false };

    /// <summary>
    /// Finds objects by their colliders. A falling, sliding or dying jewel has its collider
    /// switched off, so the pointer passes through it.
    /// </summary>
    public GameObject? CheckTouch(Vector3 screen)
    {
        var world = engine.ScreenToWorld(screen);
        return engine.OverlapPoint(new Vector3(world.x, world.y, 0))?.gameObject;
    }

    static Cell? CellOf(GameObject? jewel)
    {
        if (!jewel.IsAlive() || jewel.GetComponent<Jewel>() is not { } j || CellScript.Cells == null) return null;
        var c = CellScript.Cells[(int)j.PosMap.x, (int)j.PosMap.y];
        return c.IsAlive() ? c.GetComponent<Cell>() : null;
    }

    public void addSelectEffect(GameObject? jewel)
    {
        var cell = CellOf(jewel);
        if (cell == null) return;
        if (_frame.IsAlive()) engine.Destroy(_frame);
        _frame = Game.Make(vienxanh, cell.transform);
        _frame.name = vienxanh.name;
        _frame.transform.localPosition = new Vector3(0, 0, -1.1f);
    }

    /// <summary>Takes the selection frame off; a cell's layer is never touched.</summary>
    public void RemoveSelectEffect(GameObject? jewel)
    {
        // The jewel only decides whether to act; the frame removed is the one held in _frame,
        // whichever cell it sits on.
        if (!jewel.IsAlive()) return;
        if (_frame.IsAlive()) engine.Destroy(_frame);
        _frame = null;
    }

    public bool HasSelectionFrame => _frame.IsAlive();

    public static bool DistanceCheck(GameObject? a, GameObject? b)
    {
        if (!a.IsAlive() || !b.IsAlive()) return false;
        float dx = Math.Abs(a.transform.localPosition.x - b.transform.localPosition.x);
        float dy = Math.Abs(a.transform.localPosition.y - b.transform.localPosition.y);
        // True for side neighbours only. Cells (3,4) and (4,4) give 1 and 0, which passes; a
        // diagonal gives 1 and 1, equal, so it fails; two cells apart gives 2, which is not below
        // 2.
        return dx < 2 && dy < 2 && dx != dy;
    }

    public void WaitToBack(GameObject a, GameObject? b)
    {
        RemoveSelectEffect(a);
        supportTimeRp = 1.5f;
        isMove = true;
        var ja = a.IsAlive() ? a.GetComponent<Jewel>() : null;
        var jb = b.IsAlive() ? b.GetComponent<Jewel>() : null;
        if (ja != null && jb != null && ja.type == 9 && jb.type != 99)
        {
            // Only the slide targets are swapped here. PosMap and JewelList stay as they were, so
            // each dying jewel still finds itself in its own slot when destroy() empties it.
            StartCoroutine(Editor.DestroyAllType(jb));
            JewelSwap(ja, jb);
            ja.Destroying();
            jb.Destroying();
            MovesMade++;
        }
        else if (ja != null && jb != null && jb.type == 9 && ja.type != 99)
        {
            StartCoroutine(Editor.DestroyAllType(ja));
            JewelSwap(ja, jb);
            ja.Destroying();
            jb.Destroying();
            MovesMade++;
        }
        else if (ja != null && jb != null)
        {
            // Both directions are tested before ListSwap, because BackChecker expects the jewels
            // still on their old cells.
            bool one = BackChecker(ja, jb);
            bool two = BackChecker(jb, ja);
            if (one || two)
            {
                // The model must change before the run checks read PosMap. JewelSwap may follow
                // them, since JewelProcess waits a frame before it looks.
                ListSwap(ja, jb);
                ja.JewelProcessing();
                jb.JewelProcessing();
                JewelSwap(ja, jb);
                MovesMade++;
            }
            else
            {
                // A refused swap leaves JewelList, PosMap and the slide targets alone; the other
                // jewel's cell only tells the animation which way to lean.
                ja.PlayMoveAnimation(jb.PosMap);
                jb.PlayMoveAnimation(ja.PosMap);
                Sound.sound?.unSwap();
                SwapsRefused++;
            }
        }
        ishold = false;
        JewelSelected = null;
        JewelMatch = null;
    }

    /// <summary>Whether the board takes this swap rather than swapping it back: a colour bomb with anything but the star, or a run made.</summary>
    public static bool Accepts(Jewel a, Jewel b) =>
        (a.type == 9 && b.type != 99) || (b.type == 9 && a.type != 99) || BackChecker(a, b) || BackChecker(b, a);

    public static bool BackChecker(Jewel a, Jewel b)
    {
        var p1 = new Vector2((int)a.PosMap.x, (int)a.PosMap.y);
        var p2 = new Vector2((int)b.PosMap.x, (int)b.PosMap.y);
        int t = a.type;
        var row = JewelController.RowChecker(t, (int)p2.y, (int)p2.x);
        var column = JewelController.ColumnChecker(t, (int)p2.x, (int)p2.y);
        // The target cell is the mover's own place, and its old cell still holds it on the
        // unswapped board, so neither may count. Two others left over make a run of three with the
        // mover.
        row.Remove(p2);
        column.Remove(p2);
        row.Remove(p1);
        column.Remove(p1);
        // Taking out the old cell can leave a gap. If a moves from (2,0) to (3,0) and (1,0) and
        // (4,0) remain, they are 3 apart and are no run; (4,0) and (5,0) are 1 apart and pass.
        if (row.Count == 2 && !d_cheker(row)) row.Clear();
        if (column.Count == 2 && !d_cheker(column)) column.Clear();
        return row.Count > 1 || column.Count > 1;
    }

    public static bool d_cheker(List<Vector2> list)
    {
        var r0 = list[0];
        var r1 = list[1];
        if (Math.Abs(r0.x - r1.x) > 2) return false;
        return Math.Abs(r0.y - r1.y) <= 2;
    }

    /// <summary>
    /// Keeps the board's rule that JewelList at a jewel's PosMap is that jewel: slots and PosMap
    /// change together.
    /// </summary>
    public static void ListSwap(Jewel a, Jewel b)
    {
        var p1 = new Vector2((int)a.PosMap.x, (int)a.PosMap.y);
        var p2 = new Vector2((int)b.PosMap.x, (int)b.PosMap.y);
        var list = JewelSpawn.JewelList;
        list[(int)p1.x, (int)p1.y] = null;
        list[(int)p2.x, (int)p2.y] = null;
        list[(int)p1.x, (int)p1.y] = b;
        list[(int)p2.x, (int)p2.y] = a;
        a.PosMap = p2;
        b.PosMap = p1;
    }

    /// <summary>
    /// Needs both jewels at rest, since the casts cut fractions off: 3.9 would become 3. The axis
    /// that does not differ gets a target equal to its position, which Jewel.Update ignores.
    /// </summary>
    public void JewelSwap(Jewel a, Jewel b)
    {
        postmp = (int)a.transform.localPosition.x;
        postmp1 = (int)b.transform.localPosition.x;
        postmp3 = (int)a.transform.localPosition.y;
        postmp4 = (int)b.transform.localPosition.y;
        a.X = postmp1;
        b.X = postmp;
        a.Y = postmp4;
        b.Y = postmp3;
    }
}
