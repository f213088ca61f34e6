using System.Collections;
using System.Globalization;

namespace Starfall.Game;

/// <summary>The level set-up on "Screen": resets the round, shows the banner and labels, and releases the board in timed steps.</summary>
public sealed class MapLoader : Component
{
    public static byte Mode = 1;
    public static Player? MapPlayer;
    public static float TIMEPLAYER = 200;
    public static float time = 200;
    public static long score;
    public static int CellNotEmpty;
    public static bool Starwin;
    public static Jewel? starwin;

    public SpriteRenderer? BackGround;
    public Sprite?[] BackGroundSprite = Array.Empty<Sprite?>();
    public TextLabel?[] TextMenu = new TextLabel?[3];
    public GameObject?[] lv = new GameObject?[2];
    public Sprite?[] numbersprite = Array.Empty<Sprite?>();

    static readonly WaitForSeconds Wait15 = new(1.5f), Wait18 = new(1.8f);
    long _shownScore = -1;

    protected override void Awake() => time = TIMEPLAYER;

    protected override void Start() => StartCoroutine(StartRound());

    IEnumerator StartRound()
    {
        Time.timeScale = 1;
        Touch.supportTime = 7.5f;
        if (Mode == 1)
        {
            starwin = null;
            score = 0;
            Starwin = false;
        }
        Menu.IsWin = false;
        Menu.IsLose = false;
        Touch.isPause = false;
        Effect.SetCount = 0;
        Effect.bonusLighting = 0;
        setbackground();
        setLvlabel();
        if (CellScript.MapError != null) { LeaveUnplayable(); yield break; }
        yield return Wait15;
        CellScript.movedone = false;
        yield return Wait18;
        JewelSpawn.isRespawn = true;
        if (GetComponent<Process>() is { } p) p.enabled = true;
    }

    /// <summary>
    /// A level whose map cannot be read goes back to the level selection. The first scene of a run is a level
    /// asked for by name on the command line: that run says why and stops instead.
    /// </summary>
    void LeaveUnplayable()
    {
        if (engine.SceneLoads > 1 && engine.HasScene(GlobalConsts.SCENE_MAP_SELECT)) Transition.Go(engine, GlobalConsts.SCENE_MAP_SELECT);
        else UnplayableMap = CellScript.MapError;
    }

    /// <summary>Set when a map could not be played and there was no level selection to return to.</summary>
    public static string? UnplayableMap;

    void setbackground()
    {
        int k;
        if (Mode == 1)
        {
            var name = MapPlayer?.Name;
            k = name is { Length: > 0 } && name[0] >= '1' && name[0] <= '3' ? name[0] - '0' : 1; // no world digit: the first world's look
        }
        else k = Random.Range(1, 4);
        if (BackGround != null && k - 1 < BackGroundSprite.Length) BackGround.sprite = BackGroundSprite[k - 1];
    }

    /// <summary>Hands the play scene a new classic game: level 1, no score, the stored best to beat.</summary>
    public static void NewClassicGame(GameEngine e)
    {
        MapPlayer = new Player
        {
            HightScore = ClassicBest.Read(e.Store, e.Log),
            Level = 1,
            Stars = 0,
            Name = "classic",
            UnLocked = true,
        };
        Mode = 0;
        score = 0;
    }

    public static int ShownLevel(int level) => level < 100 ? level : level <= 198 ? level - 99 : level - 198;

    void setLvlabel()
    {
        int L = MapPlayer?.Level ?? 1;
        int n = ShownLevel(L);
        if (TextMenu.Length > 1 && TextMenu[1] != null) TextMenu[1]!.text = (MapPlayer?.HightScore ?? 0).ToString(CultureInfo.InvariantCulture);
        if (TextMenu.Length > 2 && TextMenu[2] != null) TextMenu[2]!.text = n.ToString(CultureInfo.InvariantCulture);
        // a classic game past level 99 shows its last two digits on the banner
        int shown = n % 100;
        if (lv.Length > 1 && lv[1] is { } number && number.transform.childCount >= 2)
        {
            SetDigit(number.transform.GetChild(0), shown / 10);
            SetDigit(number.transform.GetChild(1), shown % 10);
        }
        foreach (var t in lv)
        {
            if (t == null) continue;
            var copy = Game.Make(t, t.transform.parent);
            engine.Destroy(copy, 2f);
        }
    }

    void SetDigit(Transform child, int d)
    {
        if (child.gameObject.GetComponent<SpriteRenderer>() is { } sr && d < numbersprite.Length) sr.sprite = numbersprite[d];
    }

    public void Scoreupdate()
    {
        // rebuild the text only when the value changes: a settled board allocates nothing; once the level is won
        // the HUD shows the win's final score
        if (Menu.IsWin || score == _shownScore || TextMenu.Length == 0 || TextMenu[0] == null) return;
        _shownScore = score;
        TextMenu[0]!.text = engine.NumberText(score);
    }
}
