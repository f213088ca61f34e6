namespace Starfall.Game;

/// <summary>Small helpers for building scene content in code.</summary>
public static class SceneKit
{
    public static GameObject Obj(GameEngine e, string name, Transform? parent, Vector3 pos)
    {
        var o = e.CreateObject(name, parent);
        o.transform.localPosition = pos;
        return o;
    }

    /// <summary>A picture drawn w x h world units when the object and its parents are at the given scale.</summary>
    public static SpriteRenderer Pic(GameObject o, string art, float w, float h, float scaleX = 1, float scaleY = 1)
    {
        var sr = o.GetComponent<SpriteRenderer>() ?? o.AddComponent<SpriteRenderer>();
        sr.sprite = GameArt.Get(art);
        Fit(sr, sr.sprite, w, h, scaleX, scaleY);
        return sr;
    }

    public static void Fit(SpriteRenderer sr, Sprite? s, float w, float h, float scaleX = 1, float scaleY = 1)
    {
        if (s == null || s.WorldWidth <= 0 || s.WorldHeight <= 0) return;
        sr.width = w / (s.WorldWidth * scaleX);
        sr.height = h / (s.WorldHeight * scaleY);
    }

    /// <summary>Fits while keeping the picture's own proportions, inside w x h.</summary>
    public static SpriteRenderer PicKeep(GameObject o, string art, float w, float h)
    {
        var sr = o.GetComponent<SpriteRenderer>() ?? o.AddComponent<SpriteRenderer>();
        sr.sprite = GameArt.Get(art);
        if (sr.sprite is { } s && s.WorldWidth > 0) sr.width = sr.height = Math.Min(w / s.WorldWidth, h / s.WorldHeight);
        return sr;
    }

    /// <summary>
    /// A backdrop over the whole screen at every window shape (see <see cref="Game.Backdrop"/>), placed at the
    /// play area's centre at depth z. The renderer it returns is the middle picture: swap its sprite at will.
    /// </summary>
    public static SpriteRenderer Backdrop(GameEngine e, string name, string art, float z, Transform? parent = null,
        BackdropFill fill = BackdropFill.Mirror) => Backdrop(e, name, GameArt.Get(art), z, parent, fill);

    public static SpriteRenderer Backdrop(GameEngine e, string name, Sprite? picture, float z, Transform? parent = null,
        BackdropFill fill = BackdropFill.Mirror)
    {
        var o = e.CreateObject(name, parent);
        o.transform.position = new Vector3(e.Camera.PlayCenterX, e.Camera.PlayCenterY, z);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = picture;
        var b = o.AddComponent<Backdrop>();
        b.fill = fill;
        if (o.activeInHierarchy) b.Layout();   // right from the first frame drawn
        return sr;
    }

    public static TextLabel Label(GameEngine e, string name, Transform? parent, Vector3 pos, string text, float size, Color color, TextAlign align = TextAlign.Center)
    {
        var o = Obj(e, name, parent, pos);
        var t = o.AddComponent<TextLabel>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = align;
        return t;
    }

    public static BoxCollider2D Collider(GameObject o, float w, float h)
    {
        var c = o.AddComponent<BoxCollider2D>();
        c.size = new Vector2(w, h);
        return c;
    }

    // ---- clips ----

    public static Key<Vector3> V(float t, float x, float y, float z = 1) => new(t, new Vector3(x, y, z));
    public static Key<Color> C(float t, float a, float r = 1, float g = 1, float b = 1) => new(t, new Color(r, g, b, a));

    public static AnimClip Pulse(string name, float from, float to, float period) => new(name, loop: true)
    {
        scale = new[] { V(0, from, from), V(period / 2, to, to), V(period, from, from) },
    };

    public static AnimClip Spin(string name, float degreesPerSecond) => new(name, loop: true)
    {
        rotation = new[] { new Key<float>(0, 0), new Key<float>(360f / degreesPerSecond, 360) },
    };

    /// <summary>Grows and fades away once.</summary>
    public static AnimClip Burst(string name, float from, float to, float seconds, Color tint) => new(name)
    {
        scale = new[] { V(0, from, from), V(seconds, to, to) },
        color = new[] { new Key<Color>(0, tint), new Key<Color>(seconds * 0.5f, tint), new Key<Color>(seconds, new Color(tint.r, tint.g, tint.b, 0)) },
    };

    /// <summary>A little push toward a neighbour and back.</summary>
    public static AnimClip Nudge(string name, float dx, float dy) => new(name)
    {
        position = new[] { V(0, 0, 0, 0), V(0.08f, dx, dy, 0), V(0.2f, 0, 0, 0) },
    };
}
