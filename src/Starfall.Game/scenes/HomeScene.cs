using System.Globalization;
using Starfall.Art;
using static Starfall.Game.SceneKit;

namespace Starfall.Game;

/// <summary>
/// The home screen: the sky, the title, the two mode buttons and, along the bottom, the tool row that
/// slides open with the sound switch, the rate button, the music switch and the motion switch. All inside the 7.3 x 13 play area.
/// </summary>
public static class HomeScene
{
    public const float LogoY = 3.75f, ArcadeY = 0.55f, ClassicY = -1.45f, HowToY = -2.86f, ToolsY = -4.25f;
    /// <summary>
    /// The tool row's hinge; its buttons fan out 1.2 apart to the right, its band to 5.3, in the row's own units.
    /// The row is drawn ToolsScale larger, so four buttons and their captions have room and it stays centred.
    /// </summary>
    public const float ToolsX = -2.76f, ToolsScale = 1.12f;

    static readonly Color Soft = Color.FromRgb(0xE8ECFF);

    public static void Build(GameEngine e)
    {
        Game.engine = e;
        e.Time.timeScale = 1;
        Lasting(e);

        Backdrop(e, "Background", "bghome", 50);
        Title(e, GameArt.Get("logo"), GameArt.Get("titleglow"));
        Label(e, "Tagline", null, new Vector3(0.13f, 2.35f, 0), "Match jewels, bring the star down", SmallText, Soft.WithAlpha(0.9f));

        var menu = e.CreateObject("Menu").AddComponent<Menumove>();
        menu.ButtonSprite = new[]
        {
            GameArt.Get("btnsoundon"), GameArt.Get("btnsoundoff"), GameArt.Get("btnrate"), null,
            GameArt.Get("btnmusicon"), GameArt.Get("btnmusicoff"), null, null,
            GameArt.Get("btnarcade"), GameArt.Get("btnarcadepressed"),
            GameArt.Get("btnclassic"), GameArt.Get("btnclassicpressed"),
            GameArt.Get("emblem"), GameArt.Get("btnhowto"), GameArt.Get("btnhowtopressed"),
        };

        // the stars won so far, once there is progress to count (read only: the worlds' screen seeds it)
        int? won = DataLoader.StarsWon(e);
        string arcadeLine = won is int n ? DataLoader.StarsLine(n, 3 * Levels.Count) : "297 levels";
        var arcade = ModeButton(e, "Arcade", ArcadeY, "btnarcade", "ARCADE", arcadeLine, "modestar", 0.35f, ArcadeInk);
        long best = ClassicBest.Read(e.Store, e.Log);
        string classicLine = best > 0 ? "Best " + best.ToString("N0", CultureInfo.InvariantCulture) : "Endless play";
        var classic = ModeButton(e, "classic", ClassicY, "btnclassic", "CLASSIC", classicLine, "modeclassic", 0.45f, ClassicInk);

        // the tool row: a band that stretches from the hinge, its end cap and the four buttons
        var tools = Obj(e, "Tools", null, new Vector3(ToolsX, ToolsY, 0));
        tools.transform.localScale = new Vector3(ToolsScale, ToolsScale, 1);
        var band = Obj(e, "Band", tools.transform, new Vector3(0, 0, 0.3f));
        band.transform.localScale = new Vector3(0.2f, 1, 1);
        band.AddComponent<brScale>();
        // the band's picture sits to the right of its object, so it grows from the hinge
        const float bandUnit = 0.265f;
        Pic(Obj(e, "Glass", band.transform, new Vector3(bandUnit / 2, 0, 0)), "toolband", bandUnit, 0.86f);
        var cap = Obj(e, "Cap", tools.transform, new Vector3(0.28f, 0, 0.2f));
        Pic(cap, "toolcap", 0.86f, 0.86f);
        cap.AddComponent<button>();
        var sound = ToolButton(e, tools.transform, "sound", "btnsoundon", "Sound");
        var rate = ToolButton(e, tools.transform, "rate", "btnrate", "Rate");
        var music = ToolButton(e, tools.transform, "music", "btnmusicon", "Music");
        // the last caption leans toward the free end of the row, clear of "Music"
        var motion = ToolButton(e, tools.transform, Menumove.Motion, "btnmotionon", "Motion", 0.14f);
        menu.MotionSprite = new[] { GameArt.Get("btnmotionon"), GameArt.Get("btnmotionoff"), GameArt.Get("btnmotiononpressed"), GameArt.Get("btnmotionoffpressed") };
        // the band's closed end, under the buttons that fan out over it: an ornament, not a button
        var emblem = Obj(e, "Emblem", tools.transform, new Vector3(0, 0, 0.2f));
        Pic(emblem, "emblem", 0.86f, 0.86f);

        var howTo = Obj(e, Menumove.HowToPlay, null, new Vector3(0.13f, HowToY, 0));
        Pic(howTo, "btnhowto", 3.2f, 0.86f);
        Collider(howTo, 3.1f, 0.8f);
        ShadowLabel(e, "Caption", howTo.transform, new Vector3(0, 0.02f, -0.02f), "How to play", 0.44f, Color.white, Display);
        Sheen(e, howTo, "sheenhowto", 3.2f, 0.86f);

        menu.Movebutton = new[] { sound, rate, music, motion, arcade, classic, emblem, howTo };
        menu.bg = cap;
        menu.bg1 = band;

        KeyHints(Label(e, "Keys", null, new Vector3(0.13f, -5.95f, 0), "Enter chooses  ·  Esc quits", SmallText, Soft.WithAlpha(0.75f)));

        menu.cursor = Cursor(e);
        // "How to play" shows the lessons' cards; made before the screen's back key, so Escape closes them first
        var lessons = e.CreateObject("Lessons").AddComponent<Lessons>();
        lessons.card = LessonCard.Build(e);
        menu.lessons = lessons;
        e.CreateObject("Home").AddComponent<Home>();
        e.CreateObject("Hover").AddComponent<PointerHover>();
    }

    /// <summary>
    /// The gold logo in its glow, floating a little, where the home screen shows it. The loading screen shows
    /// the very same, from pictures of its own, so the one screen hands over to the other without a jump.
    /// </summary>
    public static void Title(GameEngine e, Sprite? logo, Sprite? glow)
    {
        TitleGlow(e, glow, LogoY, 7.3f, 2.8f, new Color(0.72f, 0.5f, 1f, 0.5f));
        var o = Obj(e, "Logo", null, new Vector3(0.13f, LogoY, 0));
        Pic(o, logo, 6.6f, 2.2f);
        o.AddComponent<Animator>().playOnEnable = new AnimClip("float", loop: true)
        {
            position = new[] { V(0, 0, 0, 0), V(1.6f, 0, 0.07f, 0), V(3.2f, 0, 0, 0) },
        };
    }

    /// <summary>The mode buttons' small lines, dark on their bright faces so they read at 4.5:1 and more.</summary>
    static readonly Color ArcadeInk = Color.FromRgb(0x3E1200), ClassicInk = Color.FromRgb(0x032A3A);

    static GameObject ModeButton(GameEngine e, string name, float y, string art, string title, string line, string icon, float delay, Color ink)
    {
        var b = Obj(e, name, null, new Vector3(0.13f, y, 0));
        Pic(b, art, 4.8f, 1.5f);
        Collider(b, 4.6f, 1.35f);
        PicKeep(Obj(e, "Icon", b.transform, new Vector3(-1.62f, 0.04f, -0.02f)), icon, 0.78f, 0.78f);
        ShadowLabel(e, "Title", b.transform, new Vector3(0.3f, 0.2f, -0.02f), title, 0.6f, Color.white, Display);
        Label(e, "Line", b.transform, new Vector3(0.3f, -0.36f, -0.02f), line, SmallText, ink);
        Sheen(e, b, "sheenwide", 4.8f, 1.5f);
        b.AddComponent<Animator>().playOnEnable = new AnimClip("arrive")
        {
            scale = new[] { V(0, 0.001f, 0.001f), V(delay, 0.001f, 0.001f), V(delay + 0.22f, 1.06f, 1.06f), V(delay + 0.34f, 1, 1) },
        };
        return b;
    }

    static GameObject ToolButton(GameEngine e, Transform parent, string name, string art, string caption, float captionX = 0)
    {
        var b = Obj(e, name, parent, Vector3.zero);
        Pic(b, art, 1.1f, 1.15f);
        ShadowLabel(e, "Caption", b.transform, new Vector3(captionX, -0.82f, 0), caption, SmallText / ToolsScale, Soft, Display);
        Collider(b, 1.0f, 1.0f);
        Sheen(e, b, "sheenround", 1.1f, 1.15f);
        b.AddComponent<button>();
        return b;
    }
}
