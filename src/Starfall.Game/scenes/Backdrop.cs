namespace Starfall.Game;

/// <summary>How a backdrop reaches the screen's edges.</summary>
public enum BackdropFill
{
    /// <summary>The picture at its own scale, repeated outward with every neighbour mirrored so edges meet without a seam.</summary>
    Mirror,
    /// <summary>The picture stretched over the whole screen: for smooth gradients and flat fills such as a dialog's dim.</summary>
    Stretch,
}

/// <summary>
/// A backdrop that covers the whole screen at every window size and shape, so no flat bars ever show.
/// The picture on the object's own SpriteRenderer is the middle tile and covers the play area (cropped,
/// never stretched); past it the picture is mirrored or stretched out to the screen's edges. It lays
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

    const int MaxTilesPerSide = 8;
    /// <summary>World units covered past each edge of the screen: more than the largest shake.</summary>
    public const float EdgeRoom = 0.3f;   // past any real screen shape; a broken view cannot make thousands

    SpriteRenderer? _centre;
    readonly List<SpriteRenderer> _tiles = new();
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

    /// <summary>Fits the middle picture and places the copies for the current view.</summary>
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
                float tw = sprite.WorldWidth * k, th = sprite.WorldHeight * k;      // local units
                float ww = tw * sx, wh = th * sy;                                   // world units
                int i0 = Reach((vis.x - at.x) / ww + 0.5f, floor: true), i1 = Reach((vis.x + vis.width - at.x) / ww - 0.5f, floor: false);
                int j0 = Reach((vis.y - at.y) / wh + 0.5f, floor: true), j1 = Reach((vis.y + vis.height - at.y) / wh - 0.5f, floor: false);
                var tint = _centre.color * outer;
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
            }
        }
        for (int t = used; t < _tiles.Count; t++) _tiles[t].enabled = false;
    }

    static int Reach(float steps, bool floor)
    {
        float v = floor ? MathF.Floor(steps) : MathF.Ceiling(steps);
        return float.IsFinite(v) ? (int)Math.Clamp(v, -MaxTilesPerSide, MaxTilesPerSide) : 0;
    }

    SpriteRenderer TileAt(int index)
    {
        if (index < _tiles.Count) return _tiles[index];
        var o = engine.CreateObject("Tile", transform);
        var r = o.AddComponent<SpriteRenderer>();
        _tiles.Add(r);
        return r;
    }
}
