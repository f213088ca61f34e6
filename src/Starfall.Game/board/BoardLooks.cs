namespace Starfall.Game;

/// <summary>
/// How the board reads, beyond its cells: a backing panel that follows the level's outline, and on each cell
/// still to clear a count of the clears it needs, as pips. Looks only: the rules never read any of it.
/// </summary>
public sealed class BoardLooks : Component
{
    /// <summary>The object the cells are placed under; the backing and the pips go there too, never under a cell.</summary>
    public Transform board = null!;
    public Sprite? rim, body;
    /// <summary>The pips for 1, 2 and 3 clears left.</summary>
    public Sprite?[] pips = new Sprite?[3];

    /// <summary>Where the pips sit on a cell, and how far in front of the jewels.</summary>
    public static readonly Vector3 PipsAt = new(-0.3f, 0.3f, -1.05f);

    Cell?[] _cells = [];
    SpriteRenderer?[] _shown = [];
    int[] _count = [];

    protected override void Start()
    {
        var cells = CellScript.Cells;
        if (cells == null) return;
        _cells = new Cell?[63];
        _shown = new SpriteRenderer?[63];
        _count = new int[63];
        for (int x = 0; x < 7; x++)
            for (int y = 0; y < 9; y++)
            {
                if (!cells[x, y].IsAlive()) continue;
                Lay("BackingRim", rim, x, y, 0.12f);
                Lay("BackingBody", body, x, y, 0.1f);
                if (MapLoader.Mode != 1) continue;
                int i = x * 9 + y;
                _cells[i] = cells[x, y]!.GetComponent<Cell>();
                var pip = Lay("Pips", null, x, y, 0);
                pip.transform.localPosition = new Vector3(x + PipsAt.x, y + PipsAt.y, PipsAt.z);
                pip.enabled = false;
                _shown[i] = pip;
            }
        Update();
    }

    SpriteRenderer Lay(string name, Sprite? picture, int x, int y, float z)
    {
        var o = engine.CreateObject(name, board);
        o.transform.localPosition = new Vector3(x, y, z);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = picture;
        return sr;
    }

    /// <summary>The clears a cell of this value still needs, as its pips show them: a layer's cell by its base, at most 3.</summary>
    public static int ClearsOf(int type) => type <= 0 ? 0 : Math.Min(3, type > 10 ? type / 10 : type);

    protected override void Update()
    {
        for (int i = 0; i < _cells.Length; i++)
        {
            if (_cells[i] is not { } cell || _shown[i] is not { } pip) continue;
            int n = cell.IsAlive() ? ClearsOf(cell.Type) : 0;
            if (n == _count[i]) continue;
            _count[i] = n;
            pip.enabled = n > 0;
            if (n > 0) pip.sprite = pips[n - 1];
        }
    }
}
