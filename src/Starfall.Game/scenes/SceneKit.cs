using Starfall.Game.Ads;

namespace Starfall.Game;

/// <summary>Small helpers for building scene content in code.</summary>
public static class SceneKit
{
    /// <summary>
    /// The smallest text any screen shows, in world units: the play screen's floor, about 12 pixels of capital
    /// even in an 800 x 600 window.
    /// </summary>
    public const float SmallText = PlayScene.SmallText;

    /// <summary>
    /// The soft glow behind a screen's title, kept to the title's width and fading out inside the play area,
    /// so a wide window shows no bar across its sky.
    /// </summary>
    public static void TitleGlow(GameEngine e, float y, float w, float h, Color tint) => TitleGlow(e, GameArt.Get("titleglow"), y, w, h, tint);

    public static void TitleGlow(GameEngine e, Sprite? glow, float y, float w, float h, Color tint) =>
        Pic(Obj(e, "Haze", null, new Vector3(0.13f, y, 20)), glow, w, h).color = tint;

    /// <summary>
    /// The objects that live through scene changes: the ad manager, and the music and sound players where a
    /// scene plays sound. The first scene of a run makes them; later scenes find them there.
    /// </summary>
    public static void Lasting(GameEngine e, bool audio = true)
    {
        admanager.PlaceInScene(e);
        if (!audio) return;
        if (!Music.music.IsAlive())
        {
            var music = e.CreateObject("Music");
            var source = music.AddComponent<AudioSource>();
            source.clip = GameArt.MusicClip;
            source.loop = true;
            source.volume = Music.Volume;
            music.AddComponent<Music>();
        }
        if (!Sound.sound.IsAlive())
        {
            var sound = e.CreateObject("Sound");
            sound.AddComponent<AudioSource>();
            sound.AddComponent<Sound>().aclip = GameArt.Effects;
        }
    }

    /// <summary>The keyboard's frame, hidden until an arrow key is used.</summary>
    public static KeyCursor Cursor(GameEngine e)
    {
        var o = Obj(e, "KeyCursor", null, new Vector3(0, 0, -6));
        o.AddComponent<SpriteRenderer>().sprite = GameArt.Get("cursortile");
        var anim = o.AddComponent<Animator>();
        anim.states[1] = new AnimClip("land") { scale = new[] { V(0, 1.12f, 1.12f), V(0.12f, 0.97f, 0.97f), V(0.2f, 1, 1) } };
        anim.states[KeyCursor.RefuseShake] = new AnimClip("refuse") { position = new[] { V(0, 0, 0, 0), V(0.05f, -0.12f, 0, 0), V(0.1f, 0.12f, 0, 0), V(0.15f, -0.08f, 0, 0), V(0.22f, 0, 0, 0) } };
        // for reduced motion: the frame stays put and blushes a warm red instead
        anim.states[KeyCursor.RefuseStill] = new AnimClip("refusestill") { color = new[] { C(0, 1), C(0.06f, 1, 1f, 0.42f, 0.36f), C(0.2f, 1, 1f, 0.42f, 0.36f), C(0.36f, 1) } };
        o.AddComponent<Render>();
        var k = o.AddComponent<KeyCursor>();
        k.wide = GameArt.Get("cursorwide");
        k.round = GameArt.Get("cursorround");
        k.card = GameArt.Get("cursorcard");
        k.tile = GameArt.Get("cursortile");
        return k;
    }

    /// <summary>A line on the keys: hidden until the player has used a key in this run.</summary>
    public static TextLabel KeyHints(TextLabel line)
    {
        line.gameObject.AddComponent<KeyHint>();
        return line;
    }

    /// <summary>The lighter look a button shows under the pointer: a faint white copy of its outline over it.</summary>
    public static HoverLook Sheen(GameEngine e, GameObject button, string art, float w, float h, float strength = 0.3f)
    {
        var shine = Obj(e, "Shine", button.transform, new Vector3(0, 0, -0.05f));
        var sr = Pic(shine, art, w, h);
        sr.color = new Color(1, 1, 1, 0);
        sr.enabled = false;
        var look = button.AddComponent<HoverLook>();
        look.shine = sr;
        look.strength = strength;
        return look;
    }

    /// <summary>White text over a soft dark copy of itself, so it reads on any button or sky.</summary>
    public static TextLabel ShadowLabel(GameEngine e, string name, Transform? parent, Vector3 pos, string text, float size, Color color,
        TextFace face = TextFace.Body) =>
        ShadowLabel(e, name, parent, pos, text, size, color, out _, face: face);

    /// <summary>The same, handing back the shadow too, for a label whose text changes.</summary>
    public static TextLabel ShadowLabel(GameEngine e, string name, Transform? parent, Vector3 pos, string text, float size, Color color,
        out TextLabel shadow, TextAlign align = TextAlign.Center, TextFace face = TextFace.Body)
    {
        shadow = Label(e, name + "Shadow", parent, pos + new Vector3(size * 0.05f, -size * 0.07f, 0.005f), text, size, new Color(0.05f, 0.02f, 0.12f, 0.55f * color.a), align);
        shadow.face = face;
        return Label(e, name, parent, pos, text, size, color, align).In(face);
    }

    /// <summary>Sets the label in a face: the display face for titles, buttons and numbers.</summary>
    public static TextLabel In(this TextLabel label, TextFace face)
    {
        label.face = face;
        return label;
    }

    /// <summary>The display face, for titles, buttons and numbers.</summary>
    public const TextFace Display = TextFace.Display;

    public static GameObject Obj(GameEngine e, string name, Transform? parent, Vector3 pos)
    {
        var o = e.CreateObject(name, parent);
        o.transform.localPosition = pos;
        return o;
    }

    /// <summary>A picture drawn w x h world units when the object and its parents are at the given scale.</summary>
    public static SpriteRenderer Pic(GameObject o, string art, float w, float h, float scaleX = 1, float scaleY = 1) =>
        Pic(o, GameArt.Get(art), w, h, scaleX, scaleY);

    /// <summary>The same for a picture in hand, such as one from a page of its own.</summary>
    public static SpriteRenderer Pic(GameObject o, Sprite? picture, float w, float h, float scaleX = 1, float scaleY = 1)
    {
        var sr = o.GetComponent<SpriteRenderer>() ?? o.AddComponent<SpriteRenderer>();
        sr.sprite = picture;
        Fit(sr, picture, w, h, scaleX, scaleY);
        return sr;
    }

    /// <summary>
    /// Divides by the scale to cancel it out: a sprite 2 units wide at scaleX 0.5, wanted 3 wide,
    /// gets width 3 / (2 * 0.5) = 3, and 2 * 3 * 0.5 is 3 again. Without a usable sprite, width and
    /// height stay as they were.
    /// </summary>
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
        BackdropFill fill = BackdropFill.Mirror, Sprite? wideSky = null, Sprite? starTile = null)
    {
        var o = e.CreateObject(name, parent);
        o.transform.position = new Vector3(e.Camera.PlayCenterX, e.Camera.PlayCenterY, z);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = picture;
        var b = o.AddComponent<Backdrop>();
        b.fill = fill;
        b.wideSky = wideSky;
        b.starTile = starTile;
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
    /// <summary>
    /// Alpha comes before the colour here, unlike in Color itself, so C(0, 0.5f) is
    /// half-transparent white.
    /// </summary>
    public static Key<Color> C(float t, float a, float r = 1, float g = 1, float b = 1) => new(t, new Color(r, g, b, a));

    public static AnimClip Pulse(string name, float from, float to, float period) => new(name, loop: true)
    {
        scale = new[] { V(0, from, from), V(period / 2, to, to), V(period, from, from) },
    };

    /// <summary>
    /// A full turn takes 360 / degreesPerSecond, so 90 gives a 4 second loop. The speed must be
    /// above zero because it sets the last key's time.
    /// </summary>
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
