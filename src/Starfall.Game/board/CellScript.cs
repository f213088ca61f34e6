namespace Starfall.Game;

/// <summary>Reads the level's map, builds the cells under the board and slides the board in.</summary>
public sealed class CellScript : Component
{
    public static int[,] map = null!;
    public static GameObject?[,] Cells = null!;
    public static bool movedone = true;
    /// <summary>Why the last map could not be read, or null.</summary>
    public static string? MapError;
    /// <summary>The name of the map the board was last built from (a recording names it), or null.</summary>
    public static string? MapName;

    public GameObject CellMould = null!;
    public Vector2 Size = new(7, 9);
    public GameObject parent = null!;

    public const float BoardX = -2.87f;

    protected override void Start()
    {
        Cells = new GameObject?[7, 9];
        map = new int[7, 9];
        var record = MapLoader.MapPlayer;
        var name = record?.Name ?? "classic";
        // a stored level whose name names no map plays the map of its own number; a name asked for on the
        // command line is played as it stands, so a typo there is told
        if (MapLoader.Mode == 1 && record != null && (DataLoader.Holds(record) || engine.SceneLoads > 1))
            name = Levels.MapName(record, engine.Assets, engine.Log, out _) ?? name;
        var read = mapReader(name);
        if (read == null) return; // no board: the level set-up reports it and leaves
        MapName = name;
        map = read;
        GribCreate(map);
    }

    protected override void Update()
    {
        if (!movedone) GribMove();
    }

    public int[,]? mapReader(string mapname)
    {
        // the reason is given once, here
        var result = MapReader.Load(engine.Assets, mapname, out MapError);
        if (MapError != null) engine.Log.LogError(MapError);
        return result;
    }

    public void GribCreate(int[,] m)
    {
        var mould = CellMould.GetComponent<Cell>()!;
        var picture = CellMould.GetComponent<SpriteRenderer>()!;
        if (MapLoader.Mode == 1)
        {
            MapLoader.CellNotEmpty = 0;
            for (int y = 0; y < Size.y; y++)
                for (int x = 0; x < Size.x; x++)
                {
                    int v = m[x, y];
                    if (v <= 0) continue;
                    // The sprite is set on the mould before Place copies it. Values above 9 hold
                    // the clear count in the tens and the layer in the units: 24 shows sprite 2
                    // and gets layer 4. Skipped cells stay null in Cells.
                    picture.sprite = SpriteAt(mould.cellsprite, v <= 9 ? v : v / 10);
                    Place(x, y, v);
                    // Counts cells, not clears; Cell lowers it once per emptied cell.
                    MapLoader.CellNotEmpty++;
                }
        }
        else
        {
            for (int y = 0; y < 9; y++)
                for (int x = 0; x < 7; x++)
                {
                    picture.sprite = SpriteAt(mould.cellsprite, 0);
                    Place(x, y, m[x, y]);
                }
        }
    }

    /// <summary>
    /// Out-of-range values use the nearest sprite; with four sprites, 9 gives index 3.
    /// </summary>
    static Sprite? SpriteAt(Sprite?[] sprites, int i) => sprites.Length == 0 ? null : sprites[Math.Clamp(i, 0, sprites.Length - 1)];

    void Place(int x, int y, int v)
    {
        var copy = Game.Make(CellMould, parent.transform);
        copy.transform.localPosition = new Vector3(x, y, -0.2f);
        copy.transform.localScale = new Vector3(1.98f, 1.945f, 1);
        // Cell.Start reads Type and the local position, so both must be set before it runs.
        copy.GetComponent<Cell>()!.Type = v;
        Cells[x, y] = copy;
    }

    /// <summary>
    /// Moves left at 8 units a second. The step that reaches BoardX does not set movedone; the next
    /// call does.
    /// </summary>
    public void GribMove()
    {
        var p = parent.transform.localPosition;
        if (p.x > BoardX)
            // a step never passes the resting place, so the board cannot swing past it
            parent.transform.localPosition = new Vector3(Math.Max(BoardX, p.x - 8 * Time.smoothDeltaTime), p.y, p.z);
        else
        {
            parent.transform.localPosition = new Vector3(BoardX, p.y, p.z);
            movedone = true;
        }
    }
}
