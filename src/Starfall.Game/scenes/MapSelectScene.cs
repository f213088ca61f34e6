using System.Globalization;
using Starfall.Art;
using static Starfall.Game.SceneKit;

namespace Starfall.Game;

/// <summary>
/// The level screen of one world: its sky and title, the back button, five pages of level tiles on a strip,
/// the page dots, which levels the page holds, and a line on how to use it.
/// </summary>
public static class MapSelectScene
{
    /// <summary>Tiles are drawn this much larger than their 1-unit spacing, so they are easy to read and hit.</summary>
    public const float TileScale = 1.3f;
    /// <summary>A page's origin relative to the strip, so its 4 columns (x -1 .. 2) centre on the play area.</summary>
    public const float PageX = 0.13f - 0.5f * TileScale, PageY = 3.25f;

    static readonly Color Soft = Color.FromRgb(0xE8ECFF);

    public static void Build(GameEngine e)
    {
        Game.engine = e;
        e.Time.timeScale = 1;
        Lasting(e);
        int world = Math.Clamp(WorldData.world, 0, 2);

        Backdrop(e, "Background", "bg" + world, 50);
        TitleGlow(e, 5.25f, 6.2f, 1.9f, WorldSelectScene.Glow[world]);
        PicKeep(Obj(e, "Title", null, new Vector3(0.35f, 5.3f, 0)), "title" + world, 4.6f, 1.2f);
        var back = WorldSelectScene.BackButton(e, "btn_back");

        // the strip: page g is in view when the strip's local x is -5.5 g
        var strip = Obj(e, "Groups", null, new Vector3(0, SelectMapTouch.StripY, SelectMapTouch.StripZ));
        strip.AddComponent<GroupMove>();
        var groups = new GameObject?[WorldData.Groups];
        for (int g = 0; g < groups.Length; g++)
        {
            var page = Obj(e, "Group" + g, strip.transform, new Vector3(SelectMapTouch.Spacing * g + PageX, PageY, 0));
            page.transform.localScale = new Vector3(TileScale, TileScale, 1);
            groups[g] = page;
        }
        var fade = strip.AddComponent<PageFade>();
        (fade.full, fade.gone, fade.centre) = (0.8f, 4.4f, 0.5f);

        var data = e.CreateObject("Levels").AddComponent<WorldData>();
        data.levelmould = TileTemplate(e, world);
        data.groupparent = groups;

        var touch = e.CreateObject("Touch").AddComponent<SelectMapTouch>();
        touch.worldparent = strip;
        touch.back = back;
        touch.data = data;
        touch.botButton = WorldSelectScene.Dots(e, WorldData.Groups, -4.15f, "dot" + world);
        touch.botButtonSprite = new[] { GameArt.Get("dot" + world), GameArt.Get("dotactive" + world) };
        touch.cursor = Cursor(e);
        touch.notice = Notice(e);

        var range = Label(e, "Range", null, new Vector3(0.13f, -4.75f, 0), "", 0.44f, Soft);
        e.CreateObject("RangeLabel").AddComponent<PageRange>().label = range;
        WorldSelectScene.Hints(e, -5.35f, "Enter plays");

        e.CreateObject("Hover").AddComponent<PointerHover>();
    }

    /// <summary>The word shown over the tiles when a level cannot be played: two lines on a dark glass plate.</summary>
    static Notice Notice(GameEngine e)
    {
        var o = Obj(e, "Notice", null, new Vector3(0.13f, -0.2f, -4));
        Pic(o, "noticeplate", 6.8f, 1.5f);
        ShadowLabel(e, "Title", o.transform, new Vector3(0, 0.28f, -0.01f), "", 0.48f, Color.FromRgb(0xFFD764), Display);
        ShadowLabel(e, "Line", o.transform, new Vector3(0, -0.3f, -0.01f), "", SmallText, Soft);
        return o.AddComponent<Notice>();
    }

    /// <summary>
    /// The tile: its picture and collider, child 0 the star row, child 1 the number, then its hover sheen, the
    /// halo of the level to play next and its press animation.
    /// </summary>
    static GameObject TileTemplate(GameEngine e, int world)
    {
        string face = "tile" + world;
        var templates = e.CreateObject("Templates");
        var tile = Obj(e, "level1", templates.transform, Vector3.zero);
        tile.SetActive(false);
        Pic(tile, face, 0.92f, 1.06f);
        Collider(tile, 0.92f, 1.06f);
        var star = Obj(e, "star", tile.transform, new Vector3(0, -0.3f, -0.02f));
        Pic(star, "tilestar0", 0.8f, 0.29f);
        Label(e, "Number", tile.transform, new Vector3(0, 0.15f, -0.02f), "", 0.44f, Color.white).In(Display);
        Sheen(e, tile, "sheentile", 0.92f, 1.06f, 0.28f);
        var halo = Obj(e, "Halo", tile.transform, new Vector3(0, 0, 0.05f));
        Pic(halo, "tilehalo", 1.3f, 1.45f);
        halo.AddComponent<Animator>().playOnEnable = Pulse("glow", 0.96f, 1.06f, 1.2f);
        halo.SetActive(false);
        tile.AddComponent<Refusal>();   // a locked tile's answer to a click or Enter
        var l = tile.AddComponent<level>();
        l.star = star;
        l.mapsprite = new[] { GameArt.Get(face), GameArt.Get("tilelocked") };
        l.starSprite = Enumerable.Range(0, 4).Select(n => GameArt.Get("tilestar" + n)).ToArray();
        var anim = tile.AddComponent<Animator>();
        anim.enabled = false; // a tap starts it
        anim.playOnEnable = new AnimClip("press") { scale = new[] { V(0, 1, 1), V(0.06f, 0.88f, 0.88f), V(0.15f, 1.08f, 1.08f), V(0.22f, 1, 1) } };
        return tile;
    }
}

/// <summary>Names the levels of the page in view, as the world counts them: "Levels 21 – 40".</summary>
public sealed class PageRange : Component
{
    public TextLabel? label;
    int _shown = -1;

    protected override void Update()
    {
        int page = Find("Touch")?.GetComponent<SelectMapTouch>()?.Heading ?? SelectMapTouch.GroupIndex;
        if (page == _shown || label == null) return;
        _shown = page;
        label.text = Heading(page);
    }

    // made once a page: turning back and forth allocates nothing
    static readonly Dictionary<int, string> Headings = new();

    static string Heading(int page)
    {
        if (Headings.TryGetValue(page, out var text)) return text;
        int first = page * WorldData.PerGroup + 1, last = Math.Min(WorldData.PerWorld, first + WorldData.PerGroup - 1);
        return Headings[page] = "Levels " + first.ToString(CultureInfo.InvariantCulture) + " – " + last.ToString(CultureInfo.InvariantCulture);
    }
}
