using Starfall.Art;
using static Starfall.Game.SceneKit;

namespace Starfall.Game;

/// <summary>
/// The world screen: the sky of the world in view, its title, the back button, and the strip of three world
/// cards (each with its planet, its lock or its "n/99" counter and the stars won there), the page dots and a line on
/// how to turn pages.
/// </summary>
public static class WorldSelectScene
{
    public static readonly string[] Names = ["Violet Nebula", "Ocean Night", "Amber Dusk"];
    public const float CardW = 4.3f, CardH = 5.5f, CardY = 0.3f;
    /// <summary>The haze behind each world's title, in the colour of its sky.</summary>
    public static readonly Color[] Glow = [new(0.7f, 0.5f, 1f, 0.22f), new(0.4f, 0.9f, 1f, 0.18f), new(1f, 0.7f, 0.4f, 0.2f)];

    static readonly Color Soft = Color.FromRgb(0xE8ECFF);
    static readonly Color Gold = Color.FromRgb(0xFFD764);

    public static void Build(GameEngine e)
    {
        Game.engine = e;
        e.Time.timeScale = 1;
        Lasting(e);

        var skies = new SpriteRenderer[3];
        for (int w = 0; w < 3; w++) skies[w] = Backdrop(e, "Sky" + w, "bg" + w, 50 - w * 0.1f);

        TitleGlow(e, 4.7f, 6.6f, 2.2f, new Color(0.85f, 0.8f, 1f, 0.24f));
        var title = Obj(e, "Title", null, new Vector3(0.13f, 4.7f, 0));
        Pic(title, "title0", 5.4f, 1.4f);

        var back = BackButton(e, "back");

        // the strip: world w is in view when the strip's local x is -5 w
        var strip = Obj(e, "Worlds", null, new Vector3(0, WorldTouch.StripY, 0));
        strip.AddComponent<WorldMove>();
        var worlds = new GameObject?[3];
        for (int w = 0; w < 3; w++) worlds[w] = Card(e, strip.transform, w);
        var fade = strip.AddComponent<PageFade>();
        (fade.full, fade.gone, fade.vanish, fade.faintest, fade.shrink) = (0.8f, 4.6f, 8.5f, 0.35f, 0.12f);

        var loader = e.CreateObject("Progress").AddComponent<DataLoader>();
        loader.worlds = worlds;

        var touch = e.CreateObject("Touch").AddComponent<WorldTouch>();
        touch.worldparent = strip;
        touch.title = title;
        touch.titlesprite = new[] { GameArt.Get("title0"), GameArt.Get("title1"), GameArt.Get("title2") };
        touch.worlds = worlds;
        touch.back = back;
        touch.botButton = Dots(e, 3, -4.1f);
        touch.botButtonSprite = new[] { GameArt.Get("dot"), GameArt.Get("dotactive") };
        touch.cursor = Cursor(e);
        e.CreateObject("SkyFade").AddComponent<WorldSky>().skies = skies;

        Hints(e, -4.85f, "Enter opens it");

        e.CreateObject("Hover").AddComponent<PointerHover>();
    }

    /// <summary>A world's card: child 0 its lock, child 1 its counter, then its planet, name and hover sheen.</summary>
    static GameObject Card(GameEngine e, Transform strip, int w)
    {
        var card = Obj(e, "World" + (w + 1), strip, new Vector3(WorldTouch.Spacing * w + 0.13f, CardY, 0));
        Pic(card, "worldcard", CardW, CardH);
        Collider(card, CardW - 0.2f, CardH - 0.2f);

        var lockVeil = Obj(e, "Lock", card.transform, new Vector3(0, 0, -0.3f));
        Pic(lockVeil, "sheencard", CardW - 0.24f, CardH - 0.24f).color = new Color(0.02f, 0.015f, 0.06f, 0.7f);
        Pic(Obj(e, "Padlock", lockVeil.transform, new Vector3(0, 0.55f, -0.01f)), "worldlock", 2f, 2.1f);
        string needs = w == 0 ? "Locked" : "Opens after\n" + Names[w - 1];
        ShadowLabel(e, "Needs", lockVeil.transform, new Vector3(0, -1.9f, -0.01f), needs, SmallText, Soft);

        var count = Label(e, "Count", card.transform, new Vector3(0, -2.0f, -0.05f), "", 0.5f, Gold).In(Display);
        Label(e, "Caption", count.transform, new Vector3(0, 0.55f, 0), "levels open", SmallText, Soft.WithAlpha(0.85f));
        // over the counter, the stars won there of the world's 297 (hidden with it while the world is locked)
        Label(e, "Stars", count.transform, new Vector3(0, 1.08f, 0), "", 0.42f, Gold);

        var planet = Obj(e, "Planet", card.transform, new Vector3(0, 0.72f, -0.1f));
        Pic(planet, "world" + w, 2.7f, 2.7f);
        planet.AddComponent<Animator>().playOnEnable = new AnimClip("drift", loop: true)
        {
            position = new[] { V(0, 0, 0, 0), V(2.2f + w * 0.3f, 0, 0.08f, 0), V(4.4f + w * 0.6f, 0, 0, 0) },
        };
        ShadowLabel(e, "Name", card.transform, new Vector3(0, 2.25f, -0.05f), Names[w], 0.42f, Soft, Display);
        Sheen(e, card, "sheencard", CardW, CardH, 0.12f);
        card.AddComponent<Refusal>();   // a locked card's answer to a click or Enter
        return card;
    }

    /// <summary>A round back button in the top left corner, with a press animation that shows its pressed look.</summary>
    public static GameObject BackButton(GameEngine e, string name)
    {
        var b = Obj(e, name, null, new Vector3(-2.92f, 5.92f, -1));
        var pressed = GameArt.Get("btnbackpressed");
        var normal = GameArt.Get("btnback");
        Pic(b, "btnback", 1f, 1.05f);
        Collider(b, 1f, 1f);
        Sheen(e, b, "sheenround", 1f, 1.05f);
        var anim = b.AddComponent<Animator>();
        anim.enabled = false; // the press starts it
        anim.playOnEnable = new AnimClip("press")
        {
            scale = new[] { V(0, 1, 1), V(0.07f, 0.9f, 0.9f), V(0.15f, 1, 1) },
            sprite = new[] { new Key<Sprite?>(0, pressed), new Key<Sprite?>(0.15f, normal) },
        };
        return b;
    }

    /// <summary>The lines under a strip of pages on how to use it: the mouse's always, the keys' once a key is used.</summary>
    public static void Hints(GameEngine e, float y, string enter)
    {
        Label(e, "Hint", null, new Vector3(0.13f, y, 0), "Drag or scroll for more", SmallText, Soft.WithAlpha(0.85f));
        KeyHints(Label(e, "Keys", null, new Vector3(0.13f, y - 0.55f, 0), enter + "  ·  Esc goes back", SmallText, Soft.WithAlpha(0.75f)));
    }

    /// <summary>A row of page dots, 0.5 apart, centred on the play area.</summary>
    public static GameObject?[] Dots(GameEngine e, int n, float y, string art = "dot")
    {
        var dots = new GameObject?[n];
        for (int i = 0; i < n; i++)
        {
            var d = Obj(e, "Dot" + i, null, new Vector3(0.13f + (i - (n - 1) / 2f) * 0.5f, y, 0));
            Pic(d, art, 0.32f, 0.32f);
            dots[i] = d;
        }
        return dots;
    }
}

/// <summary>The sky of the world in view fades in over the others while the strip turns.</summary>
public sealed class WorldSky : Component
{
    public SpriteRenderer?[] skies = [];

    protected override void Start()
    {
        for (int w = 0; w < skies.Length; w++)
            if (skies[w] is { } s) s.color.a = w == WorldTouch.WorldIndex ? 1f : 0f;
    }

    protected override void Update()
    {
        int shown = Math.Clamp(Find("Touch")?.GetComponent<WorldTouch>()?.Heading ?? WorldTouch.WorldIndex, 0, skies.Length - 1);
        float step = Time.deltaTime * 2.5f;
        // skies nearer the viewer lie over farther ones: the one wanted comes up over those behind it, at once
        // under those in front of it, which then fade; so the screen never shows the dark behind them all
        bool covered = false;
        for (int w = shown + 1; w < skies.Length; w++) covered |= skies[w] is { color.a: >= 0.999f };
        for (int w = 0; w < skies.Length; w++)
        {
            if (skies[w] is not { } s) continue;
            float a = s.color.a;
            if (w == shown) a = covered ? 1f : Math.Min(1f, a + step);
            else if (w > shown) a = Math.Max(0f, a - step);
            else if (skies[shown] is { color.a: >= 1f }) a = 0f;
            if (a != s.color.a) s.color.a = a;
        }
    }
}
