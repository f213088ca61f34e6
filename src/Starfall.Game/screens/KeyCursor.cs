namespace Starfall.Game;

/// <summary>
/// The keyboard's frame: it sits over the object the arrow keys have reached, drawn a little larger than
/// that object's collider, and follows it while it moves. It shows once a key is used and hides on a click.
/// </summary>
public sealed class KeyCursor : Component
{
    public GameObject? target;
    public bool shown;
    /// <summary>
    /// How much wider and taller than the collider the frame is drawn, in world units, by what it goes round: clear
    /// of a mode button's or a card's rim; over the rim of a round button or a tile, which stand close to their captions and neighbours.
    /// </summary>
    public float wideMargin = 0.76f, roundMargin = 0.44f, cardMargin = 0.76f, tileMargin = 0.44f;
    /// <summary>The frame's pictures for a wide button, a round one, a world card and a level tile.</summary>
    public Sprite? wide, round, card, tile;
    SpriteRenderer? _sr;
    // the target's caption, looked up once a target rather than every frame
    GameObject? _captionOf;
    Transform? _caption;
    Render? _render;

    protected override void Awake()
    {
        _sr = GetComponent<SpriteRenderer>();
        _render = GetComponent<Render>();
        if (_sr != null) _sr.enabled = false;
    }

    public void Show(GameObject? on)
    {
        if (!on.IsAlive()) return;
        bool moved = on != target || !shown;
        target = on;
        shown = true;
        Follow();
        // a small pop each time it lands somewhere new
        if (moved) { _render?.defautanimationstate(0); _render?.defautanimationstate(1); }
    }

    public void Hide()
    {
        shown = false;
        if (_sr != null) _sr.enabled = false;
    }

    /// <summary>The animation states of a refusal: a short shake, or with reduced motion a tint that moves nothing.</summary>
    public const int RefuseShake = 2, RefuseStill = 3;

    /// <summary>That way is closed, or that thing is locked: a short shake, or a still red tint for reduced motion.</summary>
    public void Refuse()
    {
        _render?.defautanimationstate(0);
        _render?.defautanimationstate(Looks.ReducedMotion ? RefuseStill : RefuseShake);
    }

    protected override void Update() => Follow();

    void Follow()
    {
        if (_sr == null) return;
        bool on = shown && target.IsAlive() && target.activeInHierarchy;
        _sr.enabled = on;
        if (!on) return;
        var t = target!.transform;
        var p = t.position;
        var box = target.GetComponent<BoxCollider2D>();
        var s = t.lossyScale;
        float w = (box?.size.x ?? 1f) * MathF.Abs(s.x), h = (box?.size.y ?? 1f) * MathF.Abs(s.y);
        var c = box != null ? box.center : p;
        // over the button, but under its own caption: a round button's ring reaches the words below it
        float z = p.z - 0.5f;
        if (_captionOf != target) { _captionOf = target; _caption = t.Find("Caption"); }
        if (_caption != null && _caption.position.z < p.z - 0.005f) z = _caption.position.z + 0.004f;
        transform.position = new Vector3(c.x, c.y, z);
        var (look, margin) = Look(w, h);
        _sr.sprite = look ?? _sr.sprite;
        SceneKit.Fit(_sr, _sr.sprite, w + margin, h + margin);
    }

    /// <summary>The frame drawn for that shape, and its margin: its corners stay round when it is stretched only a little.</summary>
    (Sprite?, float) Look(float w, float h)
    {
        float aspect = w / h;
        if (aspect >= 1.8f) return (wide, wideMargin);
        if (aspect > 0.95f) return (round, roundMargin);
        return w * h > 4f ? (card, cardMargin) : (tile, tileMargin);
    }
}
