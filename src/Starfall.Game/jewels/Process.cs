using System.Collections;

namespace Starfall.Game;

/// <summary>Paces the board: one drop and refill 0.45 s after the latest destruction, and the star once the board is clear.</summary>
public sealed class Process : Component
{
    public static float DropTimer;
    public static bool showstar;

    bool isdroped = true;
    public GameObject star = null!;
    public GameObject stareff = null!;
    bool one;
    JewelSpawn? _spawn;

    /// <summary>Drops done in this scene (tests and reports).</summary>
    public int Drops;

    protected override void Start()
    {
        isdroped = true;
        _spawn = GetComponent<JewelSpawn>();
    }

    protected override void Update() => DropTimerCd();

    public void DropTimerCd()
    {
        if (DropTimer > 0)
        {
            isdroped = false;
            DropTimer -= Time.smoothDeltaTime;
        }
        else if (!isdroped)
        {
            isdroped = true;
            Drops++;
            Editor.DropAll();
            _spawn?.SpawnJe();
            ShowStar();
        }
    }

    public void ShowStar()
    {
        if (showstar && !one)
        {
            one = true;
            showstar = false;
            StartCoroutine(AddStarWin());
        }
    }

    public IEnumerator AddStarWin()
    {
        int rowRandom = -1;
        Editor.down = true;
        bool anyColumn = false;
        for (int c = 0; c < 7; c++) anyColumn |= !ColumnNull(c);
        if (!anyColumn) { Editor.down = false; yield break; } // no cell anywhere: nowhere to put a star
        do rowRandom = Random.Range(0, 7); while (ColumnNull(rowRandom));
        int y = MaxCell(rowRandom);
        yield return null;

        var j = JewelSpawn.JewelList[rowRandom, y];
        if (j == null || !j.IsAlive())
        {
            // the top cell is empty at this moment: try another column
            StartCoroutine(AddStarWin());
            yield break;
        }
        j.type = 99;
        j.PowerUp = 99;
        Effect.SpawnStarWin(j.gameObject, star, false);
        if (j.Render?.gameObject.GetComponent<SpriteRenderer>() is { } sr) sr.enabled = false;
        MapLoader.starwin = j;
        if (stareff != null) Game.Make(stareff);
        Editor.down = false;
    }

    public static int MaxCell(int x)
    {
        for (int y = 8; y >= 0; y--)
            if (CellScript.map[x, y] > 0) return y;
        return -1;
    }

    public static bool ColumnNull(int x) => MaxCell(x) == -1;
}
