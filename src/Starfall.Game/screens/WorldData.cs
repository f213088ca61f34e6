namespace Starfall.Game;

/// <summary>
/// Builds the level screen's 99 tiles for the chosen world: five pages of 4 columns by 5 rows, the last page 19.
/// The tiles hold the very records of the progress list, so a result stored in play shows here.
/// </summary>
public sealed class WorldData : Component
{
    public const int PerWorld = 99, Columns = 4, Rows = 5, PerGroup = Columns * Rows, Groups = 5;
    public const float RowStep = 1.15f;

    /// <summary>The world shown, 0..2: set by a world's tap, and by the dialogs' "menu" as (level - 1) / 99.</summary>
    public static int world;
    /// <summary>Its 99 records, the same objects as in the progress list.</summary>
    public static List<Player>? Maps;

    public GameObject? levelmould;
    /// <summary>One parent per page under the strip.</summary>
    public GameObject?[] groupparent = new GameObject?[Groups];
    public int dem;

    GameObject?[] _tiles = new GameObject?[PerWorld];


    /// <summary>The tile of the level at that index of the world, or none.</summary>
    public GameObject? Tile(int index) => (uint)index < (uint)_tiles.Length ? _tiles[index] : null;

    /// <summary>The index of the level to play next: the world's furthest open level while it has no star; -1 when there is none.</summary>
    public int Next { get; private set; } = -1;

    protected override void Start()
    {
        // a level started from the command line comes here by its dialog's "menu" without the world screen
        if (DataLoader.DataPlayer is not { Count: >= Levels.Count }) DataLoader.LoadProgress(engine);
        world = Math.Clamp(world, 0, 2);
        Maps = DataLoader.DataPlayer!.GetRange(PerWorld * world, PerWorld);
        LoadLevelToGroup();
        MarkNext();
    }

    /// <summary>Copies the tile template into every page, in reading order.</summary>
    public void LoadLevelToGroup()
    {
        dem = 0;
        for (int i = 0; i < Groups; i++)
            for (int j = 0; j < Rows; j++)
                for (int k = -1; k <= 2; k++)
                {
                    if (dem >= PerWorld) return;
                    InsLevel(dem, i, k, -RowStep * j);
                    dem++;
                }
    }

    public void InsLevel(int lv, int groupindex, float x, float y)
    {
        if (!levelmould.IsAlive() || groupparent[groupindex] is not { } parent) return;
        var tile = Instantiate(levelmould, parent.transform);
        if (tile.GetComponent<level>() is { } l) l.map = Maps![lv];
        tile.transform.localPosition = new Vector3(x, y, 0);
        tile.SetActive(true);
        _tiles[lv] = tile;
    }

    void MarkNext()
    {
        int last = Maps!.FindLastIndex(p => p.UnLocked);
        Next = last >= 0 && Maps[last].Stars == 0 ? last : -1;
        if (Tile(Next) is not { } next) return;
        // the level to play next: a gold ring and glow that pulse (held still with reduced motion)
        if (next.transform.Find("Halo") is { } halo)
        {
            if (Looks.ReducedMotion && halo.gameObject.GetComponent<Animator>() is { } pulse) pulse.enabled = false;
            halo.gameObject.SetActive(true);
        }
    }
}
