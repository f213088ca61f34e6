using System.Collections;

namespace Starfall.Game;

/// <summary>Board input: select, swap, swap back, the colour bomb, the pause button and back key; and the idle hint.</summary>
public sealed class Touch : Component
{
    public static float supportTime = 3.0f;
    public static float supportTimeRp = 1.5f;
    public static bool isPause;
    /// <summary>The program's --autoplay: play the hint move each time the hint is shown.</summary>
    public static bool Autoplay;

    public GameObject? Pointer;
    public GameObject? ObjPointer;
    public GameObject? JewelSelected;
    public GameObject? JewelMatch;
    public Jewel?[] SupportObj = new Jewel?[2];
    public float postmp = -1, postmp1 = -1, postmp3 = -1, postmp4 = -1;
    public bool isMove;
    public bool ishold;
    public bool isCheck;
    public bool isSP;
    public GameObject pausebutton = null!;
    public Sprite?[] pausesprite = Array.Empty<Sprite?>();
    public GameObject PlayingUI = null!;
    public GameObject PauseUI = null!;
    public GameObject LoseUI = null!;
    public GameObject nomove = null!;
    public Supporter sp = null!;
    public GameObject vienxanh = null!;
    public float clicktime = 0.2f;
    GameObject? _frame;
    bool _classicLost;
    bool _wasFocused = true;

    /// <summary>Swaps committed and refused, and boards rebuilt for want of a move, in this run (reports).</summary>
    public static int MovesMade, SwapsRefused, Rebuilds;

    static readonly WaitForSeconds Wait015 = new(0.15f), Wait25 = new(2.5f), Wait10 = new(1.0f);

    protected override void Awake() => SupportObj = new Jewel?[2];

    protected override void Start()
    {
        sp = new Supporter();
        Editor.down = false;
        supportTimeRp = 5.0f;
        _wasFocused = engine.Platform.Focused; // only a window that goes to the background pauses
    }

    protected override void Update()
    {
        if (isMove)
        {
            if (clicktime > 0) clicktime -= Time.deltaTime;
            if (clicktime <= 0)
            {
                clicktime = 0.2f;
                isMove = false;
            }
        }
        // every pause closes the board, not only the first one whose dialog set-up sets Editor.down
        if (!Editor.down && !isMove && !isPause) BoardInput();
        if (Input.GetMouseButtonDown(0) && !isPause && !Menu.IsLose && !Menu.IsWin)
        {
            var hit = CheckTouch(Input.mousePosition);
            if (hit != null && hit.name == "pause")
            {
                isPause = true;
                StartCoroutine(waittodopause(1, 0));
            }
        }
        // a window sent to the background pauses the round as the back key does, so no time runs out unseen
        bool focused = engine.Platform.Focused;
        bool leftWindow = _wasFocused && !focused;
        _wasFocused = focused;
        if ((Input.backKeyDown || leftWindow || Input.GetKeyDown(Keys.P)) && !isPause && !Menu.IsWin && !Menu.IsLose)
        {
            isPause = true;
            PauseUI.SetActive(true);
            Time.timeScale = 0;
        }
        SupposterTimeCountdown();
    }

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
            bool one = BackChecker(ja, jb);
            bool two = BackChecker(jb, ja);
            if (one || two)
            {
                ListSwap(ja, jb);
                ja.JewelProcessing();
                jb.JewelProcessing();
                JewelSwap(ja, jb);
                MovesMade++;
            }
            else
            {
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
        row.Remove(p2);
        column.Remove(p2);
        row.Remove(p1);
        column.Remove(p1);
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

    public IEnumerator waittodopause(int sprite, int sprite1)
    {
        Sound.sound?.click();
        SetPauseSprite(sprite);
        yield return Wait015;
        SetPauseSprite(sprite1);
        PauseUI.SetActive(true);
        Time.timeScale = 0;
    }

    void SetPauseSprite(int i)
    {
        if (pausebutton.GetComponent<SpriteRenderer>() is { } sr && i < pausesprite.Length) sr.sprite = pausesprite[i];
    }

    // ---- the idle hint and the board without a move ----

    public void SupposterTimeCountdown()
    {
        if (Menu.isRun)
        {
            if (supportTimeRp <= 0 && JewelSpawn.spawnStart) Supposter();
            else supportTimeRp -= Time.deltaTime;
        }
        if (Menu.isRun && supportTime > 0)
        {
            isSP = false;
            supportTime -= Time.deltaTime;
        }
        else if (!isSP && Menu.isRun)
        {
            isSP = true;
            bool any = false;
            for (int i = 0; i < 2; i++)
                if (SupportObj[i] is { } j && j.IsAlive()) { j.SetState(101); any = true; }
            if (any) HintShown++;
            if (Autoplay && any)
            {
                autoplay();
                // as a player's press would: the next quiet board gets a fresh search and its own hint
                removeSupportEffect(SupportObj);
                supportTime = 3.0f;
            }
        }
    }

    /// <summary>How often a hint was put on the board (tests and reports).</summary>
    public int HintShown;

    public void Supposter()
    {
        if (SupportObj[0] is { } held && held.IsAlive()) return;
        sp.SetVirtualJewel();
        var pair = sp.MoveSupportPiece();
        SupportObj[0] = pair[0];
        SupportObj[1] = pair[1];
        if (SupportObj[0] is { } found && found.IsAlive()) return;
        if (MapLoader.Mode == 1)
        {
            StartCoroutine(waitnomove());
            supportTimeRp = 5.0f;
        }
        else if (!_classicLost)
        {
            // the classic game ends once, not again every frame after it
            _classicLost = true;
            admanager.instance?.ShowInterstitial();
            Menu.IsLose = true;
            LoseUI.SetActive(true);
            PlayingUI.SetActive(false);
            Sound.sound?.fail();
        }
    }

    public void removeSupportEffect(Jewel?[] slots)
    {
        for (int i = 0; i < 2; i++)
        {
            if (slots[i] is { } j && j.IsAlive()) j.SetState(100);
            slots[i] = null;
        }
    }

    public IEnumerator waitnomove()
    {
        RemoveSelectEffect(JewelSelected);
        if (MapLoader.Mode == 1)
        {
            Editor.down = true;
            Menu.isRun = false;
            if (nomove != null)
            {
                var notice = Game.Make(nomove);
                engine.Destroy(notice, 2.5f);
            }
            NoMoveShown++;
            Rebuilds++;
            yield return Wait25;
        }
        else
        {
            JewelSpawn.spawnStart = false;
            yield break;
        }
        JewelSpawn.isRespawn = true;
        yield return Wait10;
        Menu.isRun = true;
        Editor.down = false;
    }

    /// <summary>Times the no-move notice was shown (tests and reports).</summary>
    public int NoMoveShown;

    /// <summary>Plays the current hint move.</summary>
    public void autoplay()
    {
        if (SupportObj[0] is not { } a || !a.IsAlive() || SupportObj[1] is not { } b || !b.IsAlive()) return;
        if (a.type == 9)
        {
            // as a player's bomb swap: the board model is not swapped, so both dying jewels stay out of it
            StartCoroutine(Editor.DestroyAllType(b));
            JewelSwap(a, b);
            a.Destroying();
            b.Destroying();
        }
        else
        {
            ListSwap(a, b);
            a.JewelProcessing();
            b.JewelProcessing();
            JewelSwap(a, b);
        }
        MovesMade++;
    }

    public void classiclose()
    {
        ClassicBest.Offer(engine.Store, engine.Log, MapLoader.score);
        admanager.instance?.ShowInterstitial();
        LoseUI.SetActive(true);
        PlayingUI.SetActive(false);
        Sound.sound?.fail();
    }
}
