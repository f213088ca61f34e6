namespace Starfall.Game;

/// <summary>Creates jewels: the first fill of the board, full rebuilds and the refill after every drop.</summary>
public sealed class JewelSpawn : Component
{
    public static Jewel?[,] JewelList = null!;
    public static int[] posX = null!;
    public static bool spawnStart = true;
    public static bool isRespawn;

    public Sprite?[] JewelSprites = Array.Empty<Sprite?>();
    public GameObject JewelMould = null!;
    public GameObject parent = null!;
    public GameObject clock = null!;
    public GameObject star = null!;
    public Supporter sp = null!;

    /// <summary>A board that can never offer a move is kept after this many tries, rather than rebuilt forever.</summary>
    public const int MaxRebuilds = 200;

    protected override void Start()
    {
        spawnStart = true;
        JewelList = new Jewel?[7, 9];
        posX = new int[7];
        sp = new Supporter();
    }

    protected override void Update()
    {
        if (isRespawn)
        {
            isRespawn = false;
            Respawn();
        }
    }

    /// <summary>Where the star stood before the board was cleared, or (-1, -1).</summary>
    Vector2 _keptStar = new(-1, -1);

    public void Respawn()
    {
        // the star is noted while it still stands: the rebuild puts it back in its place
        var current = MapLoader.starwin;
        _keptStar = current.IsAlive() && current.type == 99 ? current.PosMap : new Vector2(-1, -1);
        for (int tries = 0; ; tries++)
        {
            ClearBoard();
            if (StartGameSpawn(CellScript.map)) return;
            if (tries >= MaxRebuilds)
            {
                engine.Log.LogWarning($"no board with a move after {MaxRebuilds} rebuilds: keeping the last one");
                return;
            }
        }
    }

    void ClearBoard()
    {
        for (int x = 0; x < 7; x++)
            for (int y = 0; y < 9; y++)
            {
                var j = JewelList[x, y];
                if (j != null) engine.Destroy(j.gameObject);
                JewelList[x, y] = null; // a destroyed jewel's place is empty from now on
            }
    }

    public int RandomJewel() => MapLoader.Mode == 1 ? Random.Range(0, 6) : Random.Range(0, 7);

    SpriteRenderer? MouldPicture => JewelMould.transform.Find("Render")?.gameObject.GetComponent<SpriteRenderer>();

    static Sprite? SpriteFor(Sprite?[] sprites, int t) => t >= 0 && t < sprites.Length ? sprites[t] : null;

    /// <summary>Fills the board from the map. False when the new board offers no move.</summary>
    public bool StartGameSpawn(int[,] map)
    {
        // a star left over from an earlier scene is gone (a removed object counts as none)
        var current = MapLoader.starwin;
        var at = current.IsAlive() && current.type == 99 ? current.PosMap : _keptStar;
        int sx = (int)at.x, sy = (int)at.y;
        var picture = MouldPicture;
        for (int x = 0; x < 7; x++)
        {
            for (int y = 8; y >= 0; y--)
            {
                if (map[x, y] <= 0) continue;
                int t = RandomJewel();
                bool isStar = x == sx && y == sy;
                if (picture != null) picture.sprite = isStar ? null : SpriteFor(JewelSprites, t);
                var copy = Game.Make(JewelMould, parent.transform);
                copy.transform.localPosition = new Vector3(x, y + 11, -1);
                var j = copy.GetComponent<Jewel>()!;
                j.type = t;
                j.PosMap = new Vector2(x, y);
                j.baseY = y;
                if (isStar)
                {
                    j.type = 99;
                    j.PowerUp = 99;
                    Effect.SpawnStarWin(copy, star, true);
                    var marker = engine.Find("StarWin(Clone)");
                    if (marker != null && marker.transform.childCount > 0 && marker.transform.GetChild(0).gameObject.GetComponent<Animator>() is { } a)
                        a.enabled = true;
                    MapLoader.starwin = j;
                }
                JewelList[x, y] = j;
                if (map[x, y] > 10 && map[x, y] % 10 == 4) break;
            }
        }
        sp.SetVirtualJewel();
        var pair = sp.MoveSupportPiece();
        return pair[0] != null;
    }

    public void Spawn(int x, int y)
    {
        int t = RandomJewel();
        var picture = MouldPicture;
        if (picture != null) picture.sprite = SpriteFor(JewelSprites, t);
        var copy = Game.Make(JewelMould, parent.transform);
        var j = copy.GetComponent<Jewel>()!;
        j.isMove = true;
        JewelList[x, y] = j;
        copy.transform.localPosition = new Vector3(x, posX[x] + 11, -1);
        j.type = t;
        if (Random.Range(0, 100) == 83 && MapLoader.Mode == 1)
        {
            Effect.SpawnClock(clock, copy, Vector3.zero);
            j.PowerUp = 4;
        }
        posX[x]++;
        j.PosMap = new Vector2(x, y);
        j.baseY = y;
    }

    public void SpawnJe()
    {
        if (!spawnStart) return;
        var map = CellScript.map;
        for (int x = 0; x < 7; x++)
        {
            posX[x] = 0;
            int s = 0;
            for (int y = 8; y >= 0; y--)
                if (map[x, y] % 10 == 4) { s = y + 1; break; }
            for (int y = s; y <= 8; y++)
            {
                if (map[x, y] < 1) continue;
                var j = JewelList[x, y];
                if (j == null || j.isDestroy) Spawn(x, y);
            }
        }
    }
}
