namespace Starfall.Game;

/// <summary>The level screen: five pages of tiles on a strip 5.5 units apart, its dots and the back button.</summary>
public sealed class SelectMapTouch : PageTouch
{
    /// <summary>The world of this screen counted from 1, as the stored key names it.</summary>
    public static int world;
    public static int GroupIndex;

    public const float Spacing = 5.5f;
    public const float StripY = 0.09f, StripZ = -1f;

    public GameObject? back;
    /// <summary>Builds and holds the tiles.</summary>
    public WorldData? data;
    /// <summary>Says why a level cannot be played, instead of leaving the player on a page that does nothing.</summary>
    public Notice? notice;

    public override int Page => GroupIndex;
    public override int Pages => 5;
    public override string PageKey => PageKeyOf(world);

    /// <summary>The stored key of a world's level page, the world counted from 1.</summary>
    public static string PageKeyOf(int world) => PageKeys[Math.Clamp(world, 0, PageKeys.Length - 1)];

    // the stored key of each world's page, made once: a page turn allocates nothing
    static readonly string[] PageKeys = Enumerable.Range(0, 4).Select(w => "WORLD" + w + "GROUPMAP").ToArray();
    protected override string BackScene => GlobalConsts.SCENE_WORD_SELECT;
    protected override bool Sliding => worldparent?.GetComponent<GroupMove>() is { X: not -100f };

    protected override void Start()
    {
        world = WorldData.world + 1;
        GroupIndex = StoredPage();
        if (worldparent.IsAlive()) worldparent.transform.localPosition = new Vector3(-Spacing * GroupIndex, StripY, StripZ);
        ButtonBotSetting(GroupIndex);
    }

    protected override void SlideTo(int page)
    {
        if (worldparent?.GetComponent<GroupMove>() is { } move) move.X = -Spacing * page;
    }

    /// <summary>A name that holds both is a tile: "level1" is tested first.</summary>
    public override void ClickProcess(GameObject obj)
    {
        if (obj.name.Contains("level1", StringComparison.Ordinal)) StartCoroutine(waitToloadlevel(obj));
        else if (obj.name.Contains("btn_back", StringComparison.Ordinal)) StartCoroutine(waitback(obj));
    }

    public System.Collections.IEnumerator waitback(GameObject obj) => PressThenLoad(obj, 0.2f, GlobalConsts.SCENE_WORD_SELECT);

    public System.Collections.IEnumerator waitToloadlevel(GameObject obj)
    {
        if (obj.GetComponent<Animator>() is { } anim) anim.enabled = true;
        var record = obj.GetComponent<level>()?.map;
        string why = "";
        // known before the screen starts to go, so a level that cannot be played leaves the player here
        bool playable = record == null || Levels.MapName(record, engine.Assets, engine.Log, out why) != null;
        if (playable) Transition.Begin(engine);
        yield return new WaitForSeconds(0.15f);
        if (record != null && !playable)
        {
            engine.Log.LogError($"level {record.Level.ToString(System.Globalization.CultureInfo.InvariantCulture)} cannot be played: {why}");
            notice?.Show(LevelWord(record) + " cannot be played", "Its map cannot be read");
            yield break;
        }
        MapLoader.MapPlayer = record;
        MapLoader.Mode = 1;
        Transition.Go(engine, GlobalConsts.SCENE_PLAY);
    }

    protected override GameObject? LockedAt(Vector3 world)
    {
        if (data == null) return null;
        int first = Heading * WorldData.PerGroup;
        for (int i = first; i < Math.Min(first + WorldData.PerGroup, WorldData.PerWorld); i++)
            if (data.Tile(i) is { } tile && LockedThere(tile, world)) return tile;
        return null;
    }

    protected override void Refuse(GameObject locked)
    {
        base.Refuse(locked);
        if (locked.GetComponent<level>()?.map is { } record && notice != null)
        {
            string before = MapLoader.ShownLevel(Math.Max(1, record.Level - 1)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            notice.Show(LevelWord(record) + " is locked", "Win level " + before + " to open it");
        }
    }

    static string LevelWord(Player p) => "Level " + MapLoader.ShownLevel(p.Level).ToString(System.Globalization.CultureInfo.InvariantCulture);

    // ---- keyboard: a column and row on the page in view, or the back button above the rows ----

    int _col, _row;
    bool _onBack;

    protected override void Keyboard()
    {
        if (cursor == null || data == null) return;
        bool any = Input.GetKeyDown(Keys.Left | Keys.Right | Keys.Up | Keys.Down | Keys.Enter);
        if (!any) return;
        if (FirstKey()) return;
        if (_onBack)
        {
            if (Input.GetKeyDown(Keys.Down | Keys.Right)) { _onBack = false; _row = 0; _col = 0; }
        }
        else if (Input.GetKeyDown(Keys.Up)) { if (_row == 0) _onBack = true; else _row--; }
        else if (Input.GetKeyDown(Keys.Down)) { if (Exists(Heading, _col, _row + 1)) _row++; else cursor.Refuse(); }
        else if (Input.GetKeyDown(Keys.Left))
        {
            if (_col > 0) _col--;
            else if (Turn(-1, fromHeading: true)) _col = WorldData.Columns - 1;
            else cursor.Refuse();
        }
        else if (Input.GetKeyDown(Keys.Right))
        {
            if (Exists(Heading, _col + 1, _row)) _col++;
            else if (Turn(1, fromHeading: true)) { _col = 0; _row = Math.Min(_row, LastRow(Heading)); }
            else cursor.Refuse();
        }
        Frame();
        if (Input.GetKeyDown(Keys.Enter)) PressFramed();
    }

    /// <summary>The first frame goes on the level to play next when it is on this page, else the page's first tile.</summary>
    protected override void StartFrame()
    {
        _onBack = false;
        int next = data!.Next;
        if (next >= 0 && next / WorldData.PerGroup == Heading)
        {
            int inGroup = next % WorldData.PerGroup;
            (_row, _col) = (inGroup / WorldData.Columns, inGroup % WorldData.Columns);
        }
        else (_row, _col) = (0, 0);
        Frame();
    }

    static bool Exists(int group, int col, int row) =>
        col >= 0 && col < WorldData.Columns && row >= 0 && row < WorldData.Rows
        && group * WorldData.PerGroup + row * WorldData.Columns + col < WorldData.PerWorld;

    static int LastRow(int group) => (Math.Min(WorldData.PerWorld, (group + 1) * WorldData.PerGroup) - 1 - group * WorldData.PerGroup) / WorldData.Columns;

    void Frame()
    {
        if (_onBack) { cursor?.Show(back); return; }
        int g = Heading;
        while (!Exists(g, _col, _row) && _col > 0) _col--;
        cursor?.Show(data!.Tile(g * WorldData.PerGroup + _row * WorldData.Columns + _col));
    }
}
