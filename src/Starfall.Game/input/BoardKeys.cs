namespace Starfall.Game;

/// <summary>
/// Play with the keyboard: the arrow keys move a cursor over the board, drawn as a clear frame; Space or
/// Enter selects the jewel under it (again: lets go); an arrow with a selection tries the swap with that
/// neighbour through the board input's own rules, exactly as a mouse reaching the neighbour would. The
/// cursor shows once a board key is used and hides when the mouse is pressed. It runs before the board
/// input each frame, so a mouse press takes over from a keyboard selection.
/// </summary>
public sealed class BoardKeys : Component
{
    public Touch touch = null!;
    /// <summary>The cursor's frame, a child of the board (it slides in with it).</summary>
    public GameObject cursor = null!;
    public int x = 3, y = 4;
    bool _keyboardSelection;

    const Keys Arrows = Keys.Left | Keys.Right | Keys.Up | Keys.Down;

    protected override void Start() => cursor.SetActive(false);

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            cursor.SetActive(false);
            // the mouse takes over: a selection made with the keys is let go, so the press can select afresh
            if (_keyboardSelection && touch.JewelSelected.IsAlive()) Release();
            _keyboardSelection = false;
            return;
        }
        if (!Input.GetKeyDown(Arrows | Keys.Enter | Keys.Space)) return;
        if (Editor.down || touch.isMove || Touch.isPause || Menu.IsWin || Menu.IsLose || JewelSpawn.JewelList == null) return;
        var (dx, dy) = Input.GetKeyDown(Keys.Left) ? (-1, 0) : Input.GetKeyDown(Keys.Right) ? (1, 0)
            : Input.GetKeyDown(Keys.Up) ? (0, 1) : Input.GetKeyDown(Keys.Down) ? (0, -1) : (0, 0);
        bool select = Input.GetKeyDown(Keys.Enter | Keys.Space);
        Input.UseKey(Arrows | Keys.Enter | Keys.Space);
        bool shown = cursor.activeSelf;
        cursor.SetActive(true);
        if (!_keyboardSelection || !touch.JewelSelected.IsAlive())
        {
            _keyboardSelection = false;
            // the first key only brings the cursor up where it was
            if (shown && (dx != 0 || dy != 0)) Move(dx, dy);
            else if (shown && select) Select();
        }
        else if (select) Release();
        else if (dx != 0 || dy != 0) Swap(dx, dy);
        Place();
    }

    /// <summary>Steps over holes to the next cell in that direction; stays put at the board's edge.</summary>
    void Move(int dx, int dy)
    {
        var cells = CellScript.Cells;
        for (int nx = x + dx, ny = y + dy; nx is >= 0 and < 7 && ny is >= 0 and < 9; nx += dx, ny += dy)
            if (cells == null || cells[nx, ny].IsAlive()) { x = nx; y = ny; return; }
    }

    /// <summary>As a press on the jewel would: only a jewel at rest, the hint taken off.</summary>
    void Select()
    {
        if (touch.ishold || touch.JewelSelected.IsAlive()) return;
        var jewel = JewelSpawn.JewelList[x, y];
        touch.isCheck = false;
        if (jewel == null || !jewel.IsAlive() || !Touch.Rests(jewel.gameObject)) return;
        touch.JewelSelected = jewel.gameObject;
        touch.addSelectEffect(jewel.gameObject);
        Touch.supportTime = 3.0f;
        touch.removeSupportEffect(touch.SupportObj);
        _keyboardSelection = true;
    }

    void Release()
    {
        touch.RemoveSelectEffect(touch.JewelSelected);
        touch.JewelSelected = null;
        touch.JewelMatch = null;
        touch.isCheck = false;
        _keyboardSelection = false;
    }

    /// <summary>The selected jewel tries its neighbour: the same checks and the same swap attempt as the pointer's.</summary>
    void Swap(int dx, int dy)
    {
        var selected = touch.JewelSelected!;
        var j = selected.GetComponent<Jewel>();
        if (j == null) return;
        int nx = (int)j.PosMap.x + dx, ny = (int)j.PosMap.y + dy;
        if (nx is < 0 or >= 7 || ny is < 0 or >= 9) return;
        var partner = JewelSpawn.JewelList[nx, ny];
        // a swap waits until both jewels rest, as with the mouse; the selection stays meanwhile
        if (partner == null || !partner.IsAlive() || touch.isCheck || !Touch.Rests(partner.gameObject) || !Touch.Rests(selected)) return;
        Touch.supportTime = 3.0f;
        touch.removeSupportEffect(touch.SupportObj);
        touch.isCheck = true;
        touch.JewelMatch = partner.gameObject;
        _keyboardSelection = false;
        if (Touch.DistanceCheck(selected, partner.gameObject))
        {
            touch.WaitToBack(selected, partner.gameObject);
            x = nx;
            y = ny;
        }
        else Release();
    }

    void Place() => cursor.transform.localPosition = new Vector3(x, y, -1.05f);
}
