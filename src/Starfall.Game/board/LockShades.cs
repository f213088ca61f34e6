namespace Starfall.Game;

/// <summary>
/// Shades the cells that a lock above them keeps empty, for as long as the lock holds and the cell stays
/// empty, so the player sees why nothing falls there. Looks only: the rules never read it.
/// </summary>
public sealed class LockShades : Component
{
    /// <summary>The shade's template, drawn at the cell scale.</summary>
    public GameObject shade = null!;
    /// <summary>The object the cells are placed under.</summary>
    public Transform board = null!;
    GameObject?[,] _shown = new GameObject?[7, 9];

    protected override void Awake() => _shown = new GameObject?[7, 9];

    protected override void Update()
    {
        var map = CellScript.map;
        var cells = CellScript.Cells;
        var jewels = JewelSpawn.JewelList;
        if (map == null || cells == null || jewels == null || MapLoader.Mode != 1) return;
        for (int x = 0; x < 7; x++)
        {
            bool held = false;
            for (int y = 8; y >= 0; y--)
            {
                bool shaded = held && cells[x, y].IsAlive() && jewels[x, y] == null;
                var shown = _shown[x, y];
                if (shaded && !shown.IsAlive())
                {
                    var copy = Game.Make(shade, board);
                    copy.transform.localPosition = new Vector3(x, y, -0.25f);
                    copy.transform.localScale = new Vector3(1.98f, 1.945f, 1);
                    _shown[x, y] = copy;
                }
                else if (!shaded && shown.IsAlive())
                {
                    engine.Destroy(shown);
                    _shown[x, y] = null;
                }
                int v = map[x, y];
                if (v > 10 && v % 10 == 4) held = true;
            }
        }
    }
}
