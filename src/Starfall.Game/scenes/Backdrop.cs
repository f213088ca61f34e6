namespace Starfall.Game;

/// <summary>How a backdrop reaches the screen's edges.</summary>
public enum BackdropFill
{
    /// <summary>
    /// The picture at its own scale; past it the same sky goes on in the picture's wide version (its name and
    /// "wide"), with stars laid over it. A picture with no wide version is repeated outward, every neighbour
    /// mirrored so edges meet without a seam.
    /// </summary>
    Mirror,
    /// <summary>The picture stretched over the whole screen: for smooth gradients and flat fills such as a dialog's dim.</summary>
    Stretch,
}

/// <summary>
/// A backdrop that covers the whole screen at every window size and shape, so no flat bars ever show.
/// The picture on the object's own SpriteRenderer is the middle tile and covers the play area (cropped,
/// never stretched). Past it the sky goes on in a small, wide picture of the same sky cut around the middle
/// one (stretched outward only on a screen wider or taller than that), with tiles of stars laid over it;
/// a picture with no wide version is mirrored or stretched out to the screen's edges instead. It lays
/// itself out again only when the camera's view, its picture or its tint changes, so a scene may swap the
/// picture at any time and a still frame costs a comparison.
///
/// Any scene: <c>var bg = SceneKit.Backdrop(e, "Background", "bg0", z: 50);</c> in its Build, far behind
/// everything else; keep the returned renderer to change the picture later (the play scene's level set-up
/// does). A flat screen fill: <c>SceneKit.Backdrop(e, "Dim", "white", z, parent, BackdropFill.Stretch)</c>
/// and tint the renderer.
/// </summary>
public sealed class Backdrop : Component
{
    public BackdropFill fill = BackdropFill.Mirror;
    /// <summary>The world area the middle picture covers at least: the play area.</summary>
    public float coverWidth = Camera.PlayWidth, coverHeight = Camera.PlayHeight;
    /// <summary>Tint of the mirrored copies over the middle picture's own, to keep the eye on the play area.</summary>
    public Color outer = Color.white;
    /// <summary>
    /// The sky past the middle picture and the stars laid over it, for a picture from a page of its own (the
    /// loading screen's, which must not wait for the game's atlas); null: the atlas's.
    /// </summary>
    public Sprite? wideSky, starTile;

    // past any real screen shape; a broken view cannot make thousands
    const int MaxTilesPerSide = 8;
    const int MaxStarTilesPerSide = 24;
    /// <summary>World units covered past each edge of the screen: more than the largest shake.</summary>
    public const float EdgeRoom = 0.3f;

    SpriteRenderer? _centre;
    readonly List<SpriteRenderer> _tiles = new();
    // the wide sky around the middle picture: its four parts (left, right, above, below), then the star tiles
    readonly SpriteRenderer?[] _parts = new SpriteRenderer?[4];
    readonly Sprite?[] _partSprites = new Sprite?[4];
    readonly List<SpriteRenderer> _stars = new();
    Sprite? _wideFor, _wide;
    CameraView _laidFor;
    Sprite? _laidSprite;
    Color _laidColor;
    Vector3 _laidAt;
    bool _laid;

    /// <summary>The middle picture's renderer: set its sprite or colour and the copies follow.</summary>
    public SpriteRenderer? Centre => _centre;

    protected override void Awake() => _centre = GetComponent<SpriteRenderer>();

    protected override void Start() => Layout();

    protected override void Update()
    {
        if (_centre == null) return;
        if (_laid && _laidFor == engine.Camera.View && ReferenceEquals(_laidSprite, _centre.sprite)
            && _laidColor == _centre.color && _laidAt == transform.position) return;
        Layout();
    }

    /// <summary>Fits the middle picture and places the rest of the sky for the current view.</summary>
    public void Layout()
    {
        _centre ??= GetComponent<SpriteRenderer>();
        if (_centre == null) return;
        var view = engine.Camera.View;
        var sprite = _centre.sprite;
        _laid = true;
        _laidFor = view;
        _laidSprite = sprite;
        _laidColor = _centre.color;
        _laidAt = transform.position;
        int used = 0;
        bool wideShown = false;
        if (sprite != null && sprite.WorldWidth > 0 && sprite.WorldHeight > 0)
        {
            var scale = transform.lossyScale;
            float sx = MathF.Abs(scale.x) > 1e-6f ? MathF.Abs(scale.x) : 1f, sy = MathF.Abs(scale.y) > 1e-6f ? MathF.Abs(scale.y) : 1f;
            // a little past the screen's edges, so a shake of the picture never uncovers them
            var v0 = view.Visible;
            var vis = new Rect(v0.x - EdgeRoom, v0.y - EdgeRoom, v0.width + 2 * EdgeRoom, v0.height + 2 * EdgeRoom);
            var at = _laidAt;
            if (fill == BackdropFill.Stretch)
            {
                // twice the farther edge on each axis, so the object need not sit in the middle of the screen
                float halfW = MathF.Max(at.x - vis.x, vis.x + vis.width - at.x);
                float halfH = MathF.Max(at.y - vis.y, vis.y + vis.height - at.y);
                _centre.width = 2 * halfW / (sprite.WorldWidth * sx);
                _centre.height = 2 * halfH / (sprite.WorldHeight * sy);
            }
            else
            {
                float k = MathF.Max(coverWidth / (sprite.WorldWidth * sx), coverHeight / (sprite.WorldHeight * sy));
                _centre.width = _centre.height = k;
                var tint = _centre.color * outer;
                // the screen in the object's own units, the middle picture at its centre
                var screen = new Rect((vis.x - at.x) / sx, (vis.y - at.y) / sy, vis.width / sx, vis.height / sy);
                wideShown = WideOf(sprite) is { } wide && LayWide(sprite, wide, k, screen, tint);
                if (!wideShown) used = Mirror(sprite, k, sx, sy, vis, at, tint);
            }
        }
        for (int t = used; t < _tiles.Count; t++) _tiles[t].enabled = false;
        if (!wideShown) HideWide();
    }

    /// <summary>Copies of the picture all around it, odd steps out mirrored; returns how many tiles it used.</summary>
    int Mirror(Sprite sprite, float k, float sx, float sy, Rect vis, Vector3 at, Color tint)
    {
        int used = 0;
        float tw = sprite.WorldWidth * k, th = sprite.WorldHeight * k;      // local units
        float ww = tw * sx, wh = th * sy;                                   // world units
        int i0 = Reach((vis.x - at.x) / ww + 0.5f, floor: true), i1 = Reach((vis.x + vis.width - at.x) / ww - 0.5f, floor: false);
        int j0 = Reach((vis.y - at.y) / wh + 0.5f, floor: true), j1 = Reach((vis.y + vis.height - at.y) / wh - 0.5f, floor: false);
        for (int j = j0; j <= j1; j++)
            for (int i = i0; i <= i1; i++)
            {
                if (i == 0 && j == 0) continue;
                var tile = TileAt(used++);
                tile.transform.localPosition = new Vector3(i * tw, j * th, 0);
                tile.sprite = sprite;
                // odd steps out are mirrored: each copy's edge is the same row of pixels as its neighbour's
                tile.width = (i & 1) == 0 ? k : -k;
                tile.height = (j & 1) == 0 ? k : -k;
                tile.color = tint;
                tile.enabled = true;
            }
        return used;
    }

    /// <summary>The wide version of a sky picture, or null.</summary>
    Sprite? WideOf(Sprite sprite)
    {
        if (ReferenceEquals(sprite, _wideFor)) return _wide;
        _wideFor = sprite;
        _wide = wideSky ?? (Art.Backdrops.Named(sprite.name) != null ? GameArt.Get(sprite.name + "wide") : null);
        if (_wide is not { Page: not null, PixelsPerUnit: > 0 }) _wide = null;
        Array.Clear(_partSprites);
        return _wide;
    }

    /// <summary>
    /// The wide sky in four parts around the middle picture, never under it (so a backdrop fading in or out
    /// shows no second sky through its middle), its sides stretched outward only on a screen wider than it;
    /// then the stars. False when the screen shows nothing beside the middle picture (the picture mirrored
    /// into the room kept for a shake is enough, and the wide sky's page is never uploaded), or is taller
    /// than the wide sky (a narrow window, where a thin strip stretched that far would streak).
    /// </summary>
    bool LayWide(Sprite middle, Sprite wide, float k, Rect screen, Color tint)
    {
        float hx = middle.WorldWidth * k / 2, hy = middle.WorldHeight * k / 2;
        float ax = wide.WorldWidth * k / 2, ay = wide.WorldHeight * k / 2;
        float reachX = MathF.Max(-screen.x, screen.x + screen.width), reachY = MathF.Max(-screen.y, screen.y + screen.height);
        if (reachX - EdgeRoom <= hx || reachY > ay) return false;
        bool over = reachY > hy;

        // the middle's place in the wide picture, in its pixels
        int mw = Math.Min(wide.W, (int)MathF.Round(middle.WorldWidth * wide.PixelsPerUnit));
        int mh = Math.Min(wide.H, (int)MathF.Round(middle.WorldHeight * wide.PixelsPerUnit));
        int ox = (wide.W - mw) / 2, oy = (wide.H - mh) / 2;
        float side = (ax - hx) * MathF.Max(1, ax > hx ? (reachX - hx) / (ax - hx) : 1);
        float tall = 2 * ay, end = ay - hy;
        // left and right: the wide picture's columns beside the middle, its whole height
        Part(0, wide, 0, 0, ox, wide.H, -hx - side / 2, 0, side, tall, tint);
        Part(1, wide, ox + mw, 0, wide.W - ox - mw, wide.H, hx + side / 2, 0, side, tall, tint);
        // above and below: the middle's columns (page rows run downward)
        Part(2, wide, ox, 0, mw, over ? oy : 0, 0, hy + end / 2, 2 * hx, end, tint);
        Part(3, wide, ox, oy + mh, mw, over ? wide.H - oy - mh : 0, 0, -hy - end / 2, 2 * hx, end, tint);
        // stars only where the screen shows: the room kept for a shake is sky enough
        var shown = new Rect(screen.x + EdgeRoom, screen.y + EdgeRoom, screen.width - 2 * EdgeRoom, screen.height - 2 * EdgeRoom);
        LayStars(middle, hx, hy, shown, tint);
        return true;
    }

    void Part(int i, Sprite wide, int x, int y, int w, int h, float cx, float cy, float width, float height, Color tint)
    {
        var r = _parts[i] ??= NewRenderer("Wide");
        if (w <= 0 || h <= 0 || !(width > 0) || !(height > 0)) { r.enabled = false; return; }
        var s = _partSprites[i] ??= new Sprite(wide.name, wide.PixelsPerUnit) { Page = wide.Page, X = wide.X + x, Y = wide.Y + y, W = w, H = h };
        r.sprite = s;
        r.transform.localPosition = new Vector3(cx, cy, 0);
        r.width = width / s.WorldWidth;
        r.height = height / s.WorldHeight;
        r.color = tint;
        r.enabled = true;
    }

    /// <summary>
    /// Star tiles over the screen outside the middle picture, in a grid of half its width and a quarter of its
    /// height anchored at its corner; flipped by a fixed pattern so neighbours differ, tinted as the sky's stars
    /// and as faint as its stars are at that height.
    /// </summary>
    void LayStars(Sprite middle, float hx, float hy, Rect screen, Color tint)
    {
        int used = 0;
        var stars = starTile ?? GameArt.Get("skystars");
        var sky = Art.Backdrops.Named(middle.name);
        if (stars != null && stars.WorldWidth > 0 && stars.WorldHeight > 0 && sky != null)
        {
            float tx = hx, ty = hy / 2;
            int i0 = Cells((screen.x + hx) / tx, floor: true), i1 = Cells((screen.x + screen.width + hx) / tx, floor: false);
            int j0 = Cells((screen.y + hy) / ty, floor: true), j1 = Cells((screen.y + screen.height + hy) / ty, floor: false);
            var c = tint * sky.Star;
            for (int j = j0; j < j1; j++)
                for (int i = i0; i < i1; i++)
                {
                    if (i is 0 or 1 && j is >= 0 and <= 3) continue;   // the middle picture has stars of its own
                    if (used == _stars.Count) _stars.Add(NewRenderer("Stars"));
                    var r = _stars[used++];
                    float cy = -hy + (j + 0.5f) * ty;
                    uint h = unchecked((uint)(i * 73856093) ^ (uint)(j * 19349663));
                    r.sprite = stars;
                    r.transform.localPosition = new Vector3(-hx + (i + 0.5f) * tx, cy, 0);
                    r.width = tx / stars.WorldWidth * ((h & 1) == 0 ? 1 : -1);
                    r.height = ty / stars.WorldHeight * ((h & 2) == 0 ? 1 : -1);
                    r.color = new Color(c.r, c.g, c.b, c.a * Math.Clamp(Art.Backdrops.StarFade(sky, cy / hy), 0f, 1f));
                    r.enabled = true;
                }
        }
        for (int t = used; t < _stars.Count; t++) _stars[t].enabled = false;
    }

    void HideWide()
    {
        foreach (var r in _parts) if (r != null) r.enabled = false;
        foreach (var r in _stars) r.enabled = false;
    }

    static int Reach(float steps, bool floor)
    {
        float v = floor ? MathF.Floor(steps) : MathF.Ceiling(steps);
        return float.IsFinite(v) ? (int)Math.Clamp(v, -MaxTilesPerSide, MaxTilesPerSide) : 0;
    }

    static int Cells(float steps, bool floor)
    {
        float v = floor ? MathF.Floor(steps) : MathF.Ceiling(steps);
        return float.IsFinite(v) ? (int)Math.Clamp(v, -MaxStarTilesPerSide, MaxStarTilesPerSide + 2) : 0;
    }

    SpriteRenderer TileAt(int index)
    {
        if (index < _tiles.Count) return _tiles[index];
        var r = NewRenderer("Tile");
        _tiles.Add(r);
        return r;
    }

    SpriteRenderer NewRenderer(string name) => engine.CreateObject(name, transform).AddComponent<SpriteRenderer>();
}
