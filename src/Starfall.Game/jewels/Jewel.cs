/*
 * Carries one jewel from fall or swap through matching to removal. The model leads and the picture
 * follows: drop and the swap code change JewelList and PosMap at once, then set baseY, X or Y, and
 * Update steps the position towards them. A landing or a committed swap starts JewelProcess, which
 * a frame later measures the run and removes jewels, makes this one special, or destroys it.
 * Destroying frees the board cell first and fires the jewel's power after a short wait.
 */
using System.Collections;

namespace Starfall.Game;

/// <summary>A jewel on the board: its record, its motion, its run check, its destruction and its drop.</summary>
public sealed class Jewel : Component
{
    /// <summary>
    /// Column and row in the board model. It changes as soon as a drop or swap is decided, so it
    /// can be ahead of the position on screen.
    /// </summary>
    public Vector2 PosMap;
    /// <summary>
    /// Results of this jewel's last run check, row and column. They stay after the check, and
    /// another jewel's CallDestroy reads them.
    /// </summary>
    public List<Vector2> listX = new();
    public List<Vector2> listY = new();
    public int indexinlist;
    /// <summary>
    /// 9 is the colour bomb. 99 is the star, which wins the round on reaching its column's lowest
    /// cell; types from 99 up cannot be destroyed.
    /// </summary>
    public int type;
    /// <summary>
    /// Targets in local coordinates: X and Y for a slide, baseY for a fall. In all three, -1 means
    /// no target.
    /// </summary>
    public float X = -1;
    public float Y = -1;
    public float baseY = -1;
    public bool isDestroy;
    /// <summary>
    /// What PowerProcess does when the jewel dies: 1 area blast, 2 row, 3 column, 4 extra time. 0
    /// and the bomb's 9 do nothing there.
    /// </summary>
    public int PowerUp;
    public bool isProcess;
    public bool isMove;
    public bool iswaitdes;
    int x, y;
    float droptime = 0.45f;
    float BonusTime = 22f;
    /// <summary>
    /// Read by index through EffectAt: 0 for a new area blast, 1 for a new type 9, 2 to 4 for
    /// powers 1 to 3.
    /// </summary>
    public GameObject[] effect = Array.Empty<GameObject>();
    public GameObject Number = null!;
    public Sprite?[] NumberSprite = Array.Empty<Sprite?>();
    public bool isSound;
    Transform _transform = null!;
    BoxCollider2D? _box;
    Animator? _anim;
    Transform? _render;

    public const float FallSpeed = 10f, SlideSpeed = 8f, Near = 0.15f;

    static readonly WaitForSeconds Wait02 = new(0.2f);

    public float bonusTime => BonusTime;

    protected override void Awake()
    {
        // a copy gets run lists of its own, as long as a row and a column: they never grow
        listX = new List<Vector2>(7);
        listY = new List<Vector2>(9);
    }

    protected override void Start() => LookUp();

    /// <summary>
    /// Called from every entry that may run before Start, such as SetState on a jewel just made.
    /// Once the Render child is found, later calls return at once.
    /// </summary>
    void LookUp()
    {
        if (_render != null) return;
        _transform = transform;
        _box = GetComponent<BoxCollider2D>();
        _render = transform.Find("Render");
        _anim = _render?.gameObject.GetComponent<Animator>();
    }

    public Transform? Render { get { LookUp(); return _render; } }

    /// <summary>Sets the "state" of the Render child's animation.</summary>
    public void SetState(int state)
    {
        LookUp();
        _anim?.SetInteger("state", state);
    }

    public int State { get { LookUp(); return _anim?.GetInteger("state") ?? 0; } }

    protected override void Update()
    {
        // The fall goes first because it clears Y, so a leftover vertical slide cannot pull
        // against it. The position is read again after each step that may have changed it.
        if (baseY != -1) MoveToStart();
        var lp = _transform.localPosition;
        if (X != -1 && X != lp.x) MoveToX(X);
        lp = _transform.localPosition;
        if (Y != -1 && Y != lp.y) MoveToY(Y);
        if (iswaitdes)
        {
            iswaitdes = false;
            Destroying();
        }
    }

    // ---- motion ----

    public void MoveToStart()
    {
        Y = -1;
        isMove = true;
        Touch.supportTime = 3.0f;
        Touch.supportTimeRp = 1.5f;
        var lp = _transform.localPosition;
        // Only downward distances beyond Near are stepped; anything else snaps to the row. At 60
        // frames a second a step is about 0.167: from 4.2 towards 4 the jewel goes to 4.033, and
        // the next frame it lands. A step that hits the row exactly also lands a frame later, as
        // baseY is still set.
        if (Math.Abs((double)baseY - lp.y) > Near && baseY < lp.y)
        {
            SetCollider(false);
            // ends on the row rather than passing it
            _transform.localPosition = new Vector3(lp.x, Math.Max(baseY, lp.y - FallSpeed * Time.smoothDeltaTime), lp.z);
            return;
        }
        _transform.localPosition = new Vector3(lp.x, baseY, lp.z);
        baseY = -1;
        isMove = false;
        x = (int)MathF.Round(lp.x);
        // The run check comes on landing, not when the drop is decided. A cell whose map value
        // ends in 4 starts none.
        if (CellScript.map[(int)PosMap.x, (int)PosMap.y] % 10 != 4) JewelProcessing();
        if (type == 99 && WinChecker()) WinRound();
        SetState(103);
        SetCollider(true);
    }

    public void MoveToX(float target) => Slide(target, horizontal: true);

    public void MoveToY(float target) => Slide(target, horizontal: false);

    /// <summary>One step of a swap slide along one axis; a step never passes the target, so a slide cannot swing.</summary>
    void Slide(float target, bool horizontal)
    {
        isMove = true;
        var lp = _transform.localPosition;
        float at = horizontal ? lp.x : lp.y;
        if (Math.Abs((double)target - at) > Near)
        {
            SetCollider(false);
            float step = SlideSpeed * Time.smoothDeltaTime;
            float next = at > target ? Math.Max(target, at - step) : Math.Min(target, at + step);
            _transform.localPosition = horizontal ? new Vector3(next, lp.y, lp.z) : new Vector3(lp.x, next, lp.z);
            // a step that reached the target ends the slide now: next frame the target no longer differs
            // from the position, and the slide would never be stepped (and ended) again
            if (next != target) return;
        }
        // The exact target is written because Update and the bot compare position and target for
        // equality. Only this axis is cleared; the other may keep a target equal to its position.
        _transform.localPosition = horizontal ? new Vector3(target, lp.y, lp.z) : new Vector3(lp.x, target, lp.z);
        isMove = false;
        if (horizontal) X = -1; else Y = -1;
        SetCollider(true);
        if (type == 99 && WinChecker()) WinRound();
    }

    void SetCollider(bool on)
    {
        if (_box != null) _box.enabled = on;
    }

    void WinRound() => engine.Find("top")?.GetComponent<Menu>()?.Win();

    public void PlayMoveAnimation(Vector2 target) => StartCoroutine(MoveAnimation(target));

    public IEnumerator MoveAnimation(Vector2 target)
    {
        if (PosMap.x < target.x) SetState(13);
        else if (target.x < PosMap.x) SetState(12);
        else if (PosMap.y < target.y) SetState(10);
        else if (target.y < PosMap.y) SetState(11);
        else SetState(100);
        yield return Wait02;
        SetState(100);
    }

    // ---- the run check ----

    /// <summary>Starts the run check.</summary>
    public void JewelProcessing() => StartCoroutine(JewelProcess());

    /// <summary>
    /// Works from PosMap, not from the position on screen, so a swap's run can clear while the
    /// jewels still slide. The bot holds back while isProcess is set.
    /// </summary>
    public IEnumerator JewelProcess()
    {
        isProcess = true;
        yield return null;
        // a jewel being destroyed still completes the runs it is in (an L landing in one frame goes whole);
        // only one whose object is gone checks nothing
        if (!this.IsAlive()) { isProcess = false; yield break; }
        x = (int)PosMap.x;
        y = (int)PosMap.y;
        JewelController.RowChecker(type, y, x, listX);
        JewelController.ColumnChecker(type, x, y, listY);
        int n = listX.Count + listY.Count;
        if (n == 3)
        {
            // No cell is (-1, -1), so a plain run of three spares nobody.
            CallDestroy(new Vector2(-1, -1), 0);
        }
        else if (n == 4)
        {
            var p = Editor.powerUp1(listX, listY);
            if (x != (int)p.x || y != (int)p.y) CallDestroy(p, 0);
            else
            {
                // CallDestroy may itself set PowerUp on this jewel, as it stands on the spared
                // cell, so the earlier value is kept. A jewel that already had a power is
                // destroyed, which fires that power.
                int old = PowerUp;
                CallDestroy(p, 0);
                if (old == 0)
                {
                    PowerUp = 1;
                    Effect.SpawnEnchan(EffectAt(0), gameObject);
                }
                else Destroying();
            }
        }
        else if (n >= 5)
        {
            var p = Editor.PowerUpType(listX, listY);
            if (x == (int)p.x && y == (int)p.y)
            {
                // Must run before type becomes 9, since CallDestroy only touches jewels whose type
                // equals this one's.
                CallDestroy(p, 0);
                if (Render?.gameObject.GetComponent<SpriteRenderer>() is { } sr) sr.enabled = false;
                PowerUp = 9;
                type = 9;
                Effect.SpawnType9(EffectAt(1), gameObject);
                Editor.LightingRandomPoint();
            }
            else Destroying();
        }
        isProcess = false;
    }

    public GameObject? EffectAt(int i) => i < effect.Length ? effect[i] : null;

    /// <summary>Removes the jewels of this jewel's match; the jewel at the spared position may become an area blast.</summary>
    public void CallDestroy(Vector2 UnDestroyPosition, int power)
    {
        // The list is shared by all jewels, so nothing called from the loop below may refill it.
        var list = JewelController.Scratch;
        list.Clear();
        list.AddRange(listX);
        list.Add(new Vector2(x, y));
        list.AddRange(listY);
        var first = list[0];
        int ux = (int)UnDestroyPosition.x, uy = (int)UnDestroyPosition.y;
        for (int i = 0; i < list.Count; i++)
        {
            var p = list[i];
            int px = (int)p.x, py = (int)p.y;
            var j = JewelSpawn.JewelList[px, py];
            if (px != ux || py != uy)
            {
                // Only the first cell's jewel is marked to play the clearing sound, so a run does
                // not sound once per jewel.
                if (p == first && j != null && j.PowerUp == 0) j.isSound = true;
                // A jewel whose own last check filled both its row and its column list is passed
                // over here.
                if (j != null && !j.isDestroy && j.type == type && (j.listX.Count == 0 || j.listY.Count == 0)) j.Destroying();
            }
            else if (j != null && !j.isDestroy && j.type == type) j.DoPowerUp(1);
        }
    }

    public void DoPowerUp(int pow)
    {
        if (pow != 1 || PowerUp != 0) return;
        PowerUp = 1;
        Effect.SpawnEnchan(EffectAt(0), gameObject);
        Editor.LightingRandomPoint();
        // The spared jewel never goes through destroy(), which is where a cleared cell is
        // otherwise told, so its cell is told here.
        CellAt((int)PosMap.x, (int)PosMap.y)?.playAnimation();
    }

    public void PowerProcess(int power)
    {
        var pos = transform.position;
        switch (power)
        {
            case 1:
                Effect.SpawnBoom(new Vector2(pos.x, pos.y), EffectAt(2), 0.5f);
                Editor.DestroyAround(PosMap);
                break;
            case 2:
                Effect.RowLighting(pos.y, EffectAt(3));
                Editor.RowLighting(PosMap);
                break;
            case 3:
                Effect.ColumnLighting(pos.x, EffectAt(4));
                Editor.ColumnLighting(PosMap);
                break;
            case 4:
                engine.Find("top")?.GetComponent<Menu>()?.timeinc(BonusTime);
                break;
        }
    }

    static Cell? CellAt(int cx, int cy)
    {
        var cells = CellScript.Cells;
        // The unsigned cast covers negatives too: -1 becomes 4294967295, which is past the limit.
        if (cells == null || (uint)cx >= 7 || (uint)cy >= 9) return null;
        var c = cells[cx, cy];
        return c.IsAlive() ? c.GetComponent<Cell>() : null;
    }

    // ---- destruction ----

    /// <summary>Starts this jewel's destruction. A jewel already on its way out is left alone, so it never counts twice.</summary>
    public void Destroying()
    {
        if (isDestroy || !gameObject.activeInHierarchy) return;
        StartCoroutine(destroy());
    }

    public IEnumerator destroy()
    {
        Touch.supportTime = 3.0f;
        Touch.supportTimeRp = 1.5f;
        if (type >= 99)
        {
            yield return null;
            yield break;
        }
        SetCollider(false);
        // Each destruction sets the drop timer back to 0.45 seconds, longer than the 0.2 second
        // wait below.
        Process.DropTimer = droptime;
        int px = (int)PosMap.x, py = (int)PosMap.y;
        // The slot is emptied only if it still holds this jewel, so a jewel that has taken the
        // cell is not wiped off the board.
        if (JewelSpawn.JewelList[px, py] == this) JewelSpawn.JewelList[px, py] = null;
        isDestroy = true;
        // An exception here would end the coroutine with the jewel off the board but its object
        // never destroyed, so it is logged and the removal goes on.
        try { CellAt(px, py)?.playAnimation(); }
        catch (Exception e) { engine.Log.LogWarning($"cell ({px}, {py}) could not count the clear: {e.Message}"); }
        yield return Wait02;

        SetState(type);
        Editor.cellprocess(px, py);
        PowerProcess(PowerUp);
        var pos = transform.position;
        Effect.SpawnNumber(new Vector2(pos.x, pos.y), Number, NumberSprite, 0.5f);
        if (isSound) Sound.sound?.jewelclr();
        engine.Destroy(gameObject, 0.5f);
        Removed++;
        yield return null;
    }

    /// <summary>Jewels whose destruction reached its second step since the last reset (reports).</summary>
    public static long Removed;

    // ---- the drop ----

    public void JewelDrop() => drop();

    public void drop()
    {
        // the column is the one the jewel owns now; the private x may still hold the one before a swap
        int cx = (int)PosMap.x, cy = (int)PosMap.y;
        int i = PosChecker(cx, cy);
        indexinlist = i;
        if (i == -1 || i == cy) return;
        // Set now rather than at the first fall step, so Touch.Rests refuses the jewel from this
        // moment.
        isMove = true;
        JewelSpawn.JewelList[cx, cy] = null;
        JewelSpawn.JewelList[cx, i] = this;
        PosMap = new Vector2(cx, i);
        baseY = i;
    }

    /// <summary>
    /// Finds the lowest empty cell the jewel can fall to, or its own row if there is none. A map
    /// value ending in 4 stops the search, and an empty cell with value 0 is fallen through but
    /// never landed on: from row 3 with rows 2 to 0 empty and values 1, 0, 1, the result is 0.
    /// Occupied cells are skipped, so a column must be dropped from its lowest jewel up, or an
    /// upper one would land beneath a lower one.
    /// </summary>
    public static int PosChecker(int px, int py)
    {
        var map = CellScript.map;
        if (map[px, py] % 10 == 4) return -1;
        int result = py, cur = py;
        while (true)
        {
            int k = cur - 1;
            while (true)
            {
                if (k < 0) return result;
                if (map[px, k] % 10 == 4) return result;
                if (JewelSpawn.JewelList[px, k] != null) { k--; continue; }
                break;
            }
            if (map[px, k] >= 1) result = k;
            cur = k;
        }
    }

    public bool WinChecker()
    {
        LookUp();
        // Uses the row on screen, not PosMap.y, so the round is won when the star arrives and not
        // when its drop is decided.
        return (int)MathF.Round(_transform.localPosition.y) == Editor.MinCell((int)PosMap.x);
    }

    public override string ToString() => $"Jewel type {type} at {PosMap}";
}
