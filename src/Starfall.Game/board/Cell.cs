namespace Starfall.Game;

/// <summary>A board cell: its clear count, its colour steps, its lock or ice layer.</summary>
public sealed class Cell : Component
{
    public int Type;
    public Sprite?[] cellsprite = Array.Empty<Sprite?>();
    public GameObject[] CellEffect = Array.Empty<GameObject>();
    int x, y;
    bool isEmpty;
    SpriteRenderer? _renderer;
    Animator? _animation;
    GameObject? _layer;

    public int X => x;
    public int Y => y;
    public GameObject? Layer => _layer.IsAlive() ? _layer : null;

    protected override void Start()
    {
        _renderer = GetComponent<SpriteRenderer>();
        _animation = GetComponent<Animator>();
        x = (int)MathF.Round(transform.localPosition.x);
        y = (int)MathF.Round(transform.localPosition.y);
        CellEffectAdd();
    }

    public void CellEffectAdd()
    {
        if (Type < 11) return;
        int i = Type % 10 - 4;
        if (i < 0 || i >= CellEffect.Length) return; // a layer code without a picture: a bare cell
        _layer = Game.Make(CellEffect[i], transform);
        _layer.transform.localPosition = new Vector3(0, 0, -1.2f);
        if (Type % 10 == 5) _layer.transform.localScale = new Vector3(0.4f, 0.41f, 1);
    }

    /// <summary>The jewel on this cell was destroyed (or became an area blast).</summary>
    public void playAnimation()
    {
        if (transform.childCount > 0) engine.Destroy(transform.GetChild(0).gameObject);
        if (MapLoader.Mode != 1) return;
        if (Type < 0) Type = 0;
        if (Type > 0)
        {
            Animationplayer();
            Type--;
            if (Type > 0) return;
        }
        if (!isEmpty)
        {
            isEmpty = true;
            MapLoader.CellNotEmpty--;
            if (MapLoader.CellNotEmpty <= 0 && !MapLoader.Starwin)
            {
                MapLoader.Starwin = true;
                Process.showstar = true;
            }
        }
    }

    public void Animationplayer()
    {
        string? clip = Type switch { 1 => "graytotranf", 2 => "bluetogray", 3 => "redtoblue", _ => null };
        if (clip != null) _animation?.Play(clip);
    }

    public void RemoveCellEffect()
    {
        int t = Type;
        if (t < 11) return;
        Type = t / 10;
        CellScript.map[x, y] = Type;
        JewelSpawn.JewelList[x, y]?.JewelProcessing();
        // the layer may already be gone (a jewel destroyed on the cell took it): values and sound still change
        if (_layer.IsAlive())
        {
            var anim = _layer.GetComponent<Animator>();
            if (anim != null) anim.enabled = true;
            engine.Destroy(_layer, 0.5f);
        }
        if (t % 10 == 4) Sound.sound?.lockcash();
        else Sound.sound?.icecash();
    }
}
