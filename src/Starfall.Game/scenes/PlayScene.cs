using static Starfall.Game.SceneKit;

namespace Starfall.Game;

/// <summary>
/// The play scene: background, board and jewel parents, the cell and jewel templates, the round objects
/// "Screen" and "top", board input, the HUD and the three dialog roots.
/// Board rows sit at world y -4 .. 4 and columns at x -2.87 .. 3.13 once the board has slid in.
/// </summary>
public static class PlayScene
{
    public const float BoardY = -4f;
    /// <summary>Where the board waits before it slides in: one screen to the right.</summary>
    public const float BoardStartX = CellScript.BoardX + 8f;

    static readonly Color Gold = Color.FromRgb(0xFFD764);
    static readonly Color Soft = Color.FromRgb(0xE8ECFF);

    /// <summary>The smallest text of the play screen, in world units: 12 pixels tall letters in a 360 x 640 window.</summary>
    public const float SmallText = 0.4f;
    const float CaptionY = 6.16f, ValueY = 5.62f, LevelX = -2.62f, ScoreX = -0.7f, BestX = 1.32f;

    public static void Build(GameEngine e)
    {
        Game.engine = e;
        // started without the level screen: the stored record, so a win there is kept like any other
        if (MapLoader.Mode == 1 && MapLoader.MapPlayer == null) MapLoader.MapPlayer = DataLoader.DirectStart(e, null);
        var templates = e.CreateObject("Templates");

        Lasting(e);
        // a level started from the command line sounds as the home screen's switches say
        Menumove.ApplyStoredSwitches(e.Store);

        // background
        var bgr = Backdrop(e, "Background", "bg0", 50);

        // the board
        var board = Obj(e, "Board", null, new Vector3(BoardStartX, BoardY, 0));
        var grid = e.CreateObject("Grid");
        var cells = grid.AddComponent<CellScript>();
        cells.parent = board;
        cells.CellMould = CellTemplate(e, templates.transform);
        var shades = grid.AddComponent<LockShades>();
        shades.board = board.transform;
        shades.shade = Template(e, templates.transform, "LockShade");
        Pic(shades.shade, "lockshade", Tile, Tile, CellScaleX, CellScaleY);
        var looks = grid.AddComponent<BoardLooks>();
        looks.board = board.transform;
        (looks.rim, looks.body) = (GameArt.Get("backingrim"), GameArt.Get("backingbody"));
        looks.pips = new[] { GameArt.Get("pips1"), GameArt.Get("pips2"), GameArt.Get("pips3") };

        var jewels = Obj(e, "Jewels", null, new Vector3(CellScript.BoardX, BoardY, 0));
        // jewels fall in from above the board and show only once they reach its top edge
        jewels.AddComponent<ClipRect>().rect = new Rect(CellScript.BoardX - 0.56f, BoardY - 0.56f, 7.12f, 9.16f);

        // round objects
        var screen = e.CreateObject("Screen");
        var loader = screen.AddComponent<MapLoader>();
        var spawn = screen.AddComponent<JewelSpawn>();
        var process = screen.AddComponent<Process>();
        process.enabled = false;

        var top = e.CreateObject("top");
        var menu = top.AddComponent<Menu>();

        var jewelMould = JewelTemplate(e, templates.transform);
        spawn.JewelMould = jewelMould;
        spawn.parent = jewels;
        spawn.JewelSprites = Enumerable.Range(0, 7).Select(i => GameArt.Get("jewel" + i)).ToArray();
        spawn.clock = Marker(e, templates.transform, "Clock", "pu4", 0.92f, null);
        var starMarker = StarMarker(e, templates.transform);
        spawn.star = starMarker;
        process.star = starMarker;
        process.stareff = FlyingStar(e, templates.transform);

        e.CreateObject("EffectTimer").AddComponent<EffectTimer>();
        var looksFx = e.CreateObject("Looks").AddComponent<Looks>();
        (looksFx.spark, looksFx.flash) = (GameArt.Get("spark"), GameArt.Get("flash"));

        // heads-up display: a solid plate across the top of the play area, the goal on a strip under the board
        var hud = Obj(e, "PlayingUI", null, new Vector3(0, 0, -5));
        bool classic = MapLoader.Mode != 1;
        var panel = Obj(e, "TopPanel", hud.transform, new Vector3(0.13f, 5.52f, 0.1f));
        Pic(panel, "hud", 7.3f, 1.96f);
        // a soft glow behind the panel, as wide as the screen's shape allows
        var haze = Obj(e, "Haze", hud.transform, new Vector3(0.13f, 5.52f, 0.3f));
        Pic(haze, "glowband", 7.3f, 2.4f).color = new Color(0.7f, 0.6f, 1f, 0.18f);
        haze.AddComponent<Screenresuluton>().cube = haze;
        Label(e, "LevelCaption", hud.transform, new Vector3(LevelX, CaptionY, 0), "Level", SmallText, Soft);
        Label(e, "ScoreCaption", hud.transform, new Vector3(ScoreX, CaptionY, 0), "Score", SmallText, Soft);
        Label(e, "BestCaption", hud.transform, new Vector3(BestX, CaptionY, 0), "Best", SmallText, Soft);
        loader.TextMenu = new[]
        {
            Label(e, "Score", hud.transform, new Vector3(ScoreX, ValueY, 0), "0", 0.62f, Color.white).In(Display),
            Label(e, "Best", hud.transform, new Vector3(BestX, ValueY, 0), "0", 0.5f, Soft).In(Display),
            Label(e, "Level", hud.transform, new Vector3(LevelX, ValueY, 0), "1", 0.66f, Gold).In(Display),
        };
        // the bar runs from its left end; the seconds left (classic: how full it is) stand to its right
        const float barLeft = -3.22f, barWidth = 5.62f, barY = 4.98f;
        var barFrame = Obj(e, "TimeBarFrame", hud.transform, new Vector3(barLeft + barWidth / 2, barY, 0));
        Pic(barFrame, classic ? "classicbar" : "timebar", barWidth + 0.2f, 0.38f);
        var barPivot = Obj(e, "TimeBar", hud.transform, new Vector3(barLeft, barY, -0.05f));
        barPivot.transform.localScale = new Vector3(Menu.FullBar, 1, 0.2f);
        float unit = barWidth / Menu.FullBar;
        var fill = Obj(e, "Fill", barPivot.transform, new Vector3(unit / 2, 0, 0));
        var fillPicture = Pic(fill, classic ? "classicbarfill" : "timebarfill", unit, 0.27f);
        menu.TimeBar = new[] { barFrame, barPivot };
        var info = hud.AddComponent<Hud>();
        info.timeLeft = Label(e, "TimeLeft", hud.transform, new Vector3(3.13f, barY, 0), "", 0.46f, Color.white).In(Display);
        info.barFill = fillPicture;
        info.fills = new[] { GameArt.Get("timebarfill"), GameArt.Get("timebarfillamber"), GameArt.Get("timebarfillred") };
        info.voice = hud.AddComponent<AudioSource>();
        info.tick = GameArt.Tick;

        var strip = Obj(e, "GoalStrip", hud.transform, new Vector3(0.13f, -5.2f, 0.1f));
        Pic(strip, "plate", 6.6f, 0.8f);
        info.goal = Label(e, "Goal", hud.transform, new Vector3(0.13f, -5.2f, 0), "", 0.42f, Soft);

        var pause = Obj(e, "pause", hud.transform, new Vector3(3.13f, 5.9f, -0.1f));
        Pic(pause, "buttonround", 0.92f, 0.92f);
        var icon = Obj(e, "Icon", pause.transform, new Vector3(0, 0, -0.05f));
        PicKeep(icon, "icpause", 0.48f, 0.48f);
        Collider(pause, 0.92f, 0.92f);
        var glow = Obj(e, "Glow", pause.transform, new Vector3(0, 0, 0.02f));
        var look = pause.AddComponent<ButtonLook>();
        look.glow = Pic(glow, "hint", 1.3f, 1.3f);
        look.glow.color = new Color(0.75f, 0.95f, 1f, 0.95f);
        look.normal = GameArt.Get("buttonround");
        look.pressed = GameArt.Get("buttonroundpressed");
        look.icon = icon.transform;

        // banner at the start of the level: the world above the caption, the goal under the number
        loader.numbersprite = Enumerable.Range(0, 10).Select(i => GameArt.Get("digit" + i)).ToArray();
        var caption = Obj(e, "LevelBanner", hud.transform, new Vector3(0.13f, 1.1f, -1));
        caption.SetActive(false);
        Label(e, "Text", caption.transform, Vector3.zero, "Level", 0.9f, Gold).In(Display);
        Label(e, "World", caption.transform, new Vector3(0, 1.0f, 0), Hud.WorldCaption(MapLoader.Mode, MapLoader.MapPlayer), 0.56f, Soft).In(Display);
        var goalPlate = Obj(e, "GoalPlate", caption.transform, new Vector3(0, -2.85f, 0.05f));
        Pic(goalPlate, "plate", 6.8f, 0.8f);
        Label(e, "Goal", caption.transform, new Vector3(0, -2.85f, 0), Hud.GoalLine(MapLoader.Mode), SmallText, Color.white);
        var number = Obj(e, "LevelNumber", hud.transform, new Vector3(0.13f, -0.4f, -1));
        number.SetActive(false);
        PicKeep(Obj(e, "Tens", number.transform, new Vector3(-0.55f, 0, 0)), "digit0", 1.1f, 1.6f);
        PicKeep(Obj(e, "Units", number.transform, new Vector3(0.55f, 0, 0)), "digit1", 1.1f, 1.6f);
        loader.lv = new[] { caption, number };
        loader.BackGround = bgr;
        loader.BackGroundSprite = new[] { GameArt.Get("bg0"), GameArt.Get("bg1"), GameArt.Get("bg2") };

        // dialogs, shown by activating their roots
        var pauseUI = PlayDialogs.Pause(e);
        var winUI = PlayDialogs.Win(e);
        var loseUI = PlayDialogs.Lose(e);
        // one keyboard frame serves the three dialogs: only one of them shows at a time
        var dialogCursor = Cursor(e);
        foreach (var ui in new[] { pauseUI, winUI, loseUI }) ui.GetComponent<DialogButtons>()!.cursor = dialogCursor;
        menu.WinUI = winUI;
        menu.LoseUI = loseUI;
        info.win = winUI.GetComponent<WinUI>();
        info.score = loader.TextMenu[0];
        info.best = loader.TextMenu[1];

        // the keys run before the pointer's board input, so a mouse press can take over from them
        var keys = e.CreateObject("BoardKeys").AddComponent<BoardKeys>();
        keys.cursor = Obj(e, "Cursor", board.transform, new Vector3(3, 4, -1.05f));
        keys.cursor.transform.localScale = new Vector3(CellScaleX, CellScaleY, 1);
        var frame = Obj(e, "Frame", keys.cursor.transform, Vector3.zero);
        Pic(frame, "cursor", 1.36f, 1.36f, CellScaleX, CellScaleY);
        frame.AddComponent<Animator>().playOnEnable = Pulse("cursor", 1f, 1.04f, 0.9f);

        // the cards of a first play: made before the board input, so a card takes the Escape that puts it away
        var lessons = e.CreateObject("Lessons").AddComponent<Lessons>();
        lessons.card = LessonCard.Build(e);

        var input = e.CreateObject("Touch");
        var touch = input.AddComponent<Touch>();
        touch.pausebutton = pause;
        touch.pausesprite = new[] { GameArt.Get("buttonround"), GameArt.Get("buttonroundpressed") };
        touch.PlayingUI = hud;
        touch.PauseUI = pauseUI;
        touch.LoseUI = loseUI;
        touch.nomove = NoMoveNotice(e, templates.transform);
        touch.vienxanh = SelectFrame(e, templates.transform);
        keys.touch = touch;
        (lessons.touch, lessons.process, lessons.jewels) = (touch, process, jewels.transform);
        var hint = e.CreateObject("HintLook").AddComponent<HintLook>();
        (hint.touch, hint.halo, hint.arrow, hint.hand) = (touch, GameArt.Get("hint"), GameArt.Get("hintarrow"), GameArt.Get("hand"));


        // made last, so it looks at the board after every other part has had its frame
        if (PlayerBot.Chosen is { } profile) e.CreateObject("Bot").AddComponent<PlayerBot>().Profile = profile;
    }

    /// <summary>
    /// An inactive template neither draws nor updates, and a playOnEnable clip on it has not
    /// started. Without this the patterns would show up on the board.
    /// </summary>
    static GameObject Template(GameEngine e, Transform templates, string name)
    {
        var o = e.CreateObject(name, templates);
        o.SetActive(false);
        return o;
    }

    // ---- cells ----

    const float CellScaleX = 1.98f, CellScaleY = 1.945f, Tile = 0.97f;

    static GameObject CellTemplate(GameEngine e, Transform templates)
    {
        var cell = Template(e, templates, "Cell");
        Pic(cell, "cell1", Tile, Tile, CellScaleX, CellScaleY);
        var c = cell.AddComponent<Cell>();
        // With the six repeats below the array has ten entries, so codes 0 to 9 are valid indexes.
        var pictures = new[] { "cell0", "cell1", "cell2", "cell3" }.Select(GameArt.Get).ToArray();
        // codes 4 to 9 read as cells that need many clears: they look red
        c.cellsprite = pictures.Concat(Enumerable.Repeat(pictures[3], 6)).ToArray();
        var anim = cell.AddComponent<Animator>();
        // Each clip ends on the picture one step lower, 3 to 2, 2 to 1 and 1 to 0, so the names
        // and pictures have to change together.
        anim.clips["redtoblue"] = ColourStep("redtoblue", pictures[2]);
        anim.clips["bluetogray"] = ColourStep("bluetogray", pictures[1]);
        anim.clips["graytotranf"] = ColourStep("graytotranf", pictures[0]);
        c.CellEffect = new[]
        {
            Layer(e, templates, "Lock", "lock", 1, 1),
            Layer(e, templates, "Ice", "ice", 0.4f, 0.41f),
        };
        return cell;
    }

    /// <summary>
    /// The picture is swapped at 0.1 seconds, when the cell is at its smallest, so the shrink and
    /// return cover the change.
    /// </summary>
    static AnimClip ColourStep(string name, Sprite? to) => new(name)
    {
        scale = new[] { V(0, 1, 1), V(0.1f, 0.86f, 0.86f), V(0.25f, 1, 1) },
        sprite = new[] { new Key<Sprite?>(0.1f, to) },
    };

    static GameObject Layer(GameEngine e, Transform templates, string name, string art, float sx, float sy)
    {
        var layer = Template(e, templates, name);
        Pic(layer, art, Tile, Tile, CellScaleX * sx, CellScaleY * sy);
        var anim = layer.AddComponent<Animator>();
        anim.enabled = false; // breaks when the layer is removed
        // Enabling the Animator starts this clip. The layer stays opaque for 0.15 seconds, then
        // fades out by 0.45 while it goes on growing.
        anim.playOnEnable = new AnimClip(name + "break")
        {
            scale = new[] { V(0, 1, 1), V(0.12f, 1.18f, 1.18f), V(0.45f, 1.45f, 1.45f) },
            rotation = new[] { new Key<float>(0, 0), new Key<float>(0.12f, -8), new Key<float>(0.45f, 14) },
            color = new[] { C(0, 1), C(0.15f, 1), C(0.45f, 0) },
        };
        return layer;
    }

    // ---- jewels ----

    static GameObject JewelTemplate(GameEngine e, Transform templates)
    {
        var jewel = Template(e, templates, "Jewel");
        var j = jewel.AddComponent<Jewel>();
        Collider(jewel, 0.96f, 0.96f);
        var render = Obj(e, "Render", jewel.transform, Vector3.zero);
        Pic(render, "jewel0", 0.9f, 0.9f);
        var anim = render.AddComponent<Animator>();
        foreach (var t in new[] { 0, 1, 2, 3, 4, 5, 6, 9 })
            anim.states[t] = Burst("destroy" + t, 1f, 1.45f, 0.32f, Color.white);
        anim.states[10] = Nudge("up", 0, 0.22f);
        anim.states[11] = Nudge("down", 0, -0.22f);
        anim.states[12] = Nudge("left", -0.22f, 0);
        anim.states[13] = Nudge("right", 0.22f, 0);
        // a gentle breath rather than a bounce: eased in and out, a tenth larger at most, a small sway
        anim.states[101] = new AnimClip("hint", loop: true)
        {
            scale = new[] { V(0, 1, 1), V(0.25f, 1.04f, 1.04f), V(0.55f, 1.1f, 1.1f), V(0.85f, 1.04f, 1.04f), V(1.1f, 1, 1) },
            rotation = new[] { new Key<float>(0, 0), new Key<float>(0.3f, 4), new Key<float>(0.8f, -4), new Key<float>(1.1f, 0) },
        };
        // the hint's bounce after a while: a hop toward the partner and back, eased, up, down, left and right
        foreach (var (d, dx, dy) in new[] { (0, 0f, 1f), (1, 0f, -1f), (2, -1f, 0f), (3, 1f, 0f) })
            anim.states[HintLook.BounceUp + d] = new AnimClip("hintbounce" + d, loop: true)
            {
                position = new[] { V(0, 0, 0, 0), V(0.18f, dx * 0.14f, dy * 0.14f, 0), V(0.3f, dx * 0.04f, dy * 0.04f, 0), V(0.4f, dx * 0.08f, dy * 0.08f, 0), V(0.55f, 0, 0, 0), V(1.1f, 0, 0, 0) },
                scale = new[] { V(0, 1, 1), V(0.18f, 1.08f, 1.08f), V(0.55f, 1, 1), V(1.1f, 1, 1) },
            };
        anim.states[103] = new AnimClip("landed") { scale = new[] { V(0, 1.08f, 0.86f), V(0.09f, 0.96f, 1.05f), V(0.18f, 1, 1) } };

        j.effect = new[]
        {
            AreaMarker(e, templates),
            Marker(e, templates, "Type9", "mark9", 0.95f, Spin("turn", 60), 1.44f),
            FreeEffect(e, templates, "Boom", "burst", 3.1f, 3.1f, Burst("boom", 0.35f, 1.1f, 0.5f, Color.white)),
            FreeEffect(e, templates, "RowFlash", "beamrow", 7.6f, 1.1f, Flicker("row")),
            FreeEffect(e, templates, "ColumnFlash", "beamcol", 1.1f, 9.6f, Flicker("column")),
            FreeEffect(e, templates, "PointFlash", "bolt", 1.3f, 1.6f, Burst("bolt", 0.8f, 1.2f, 0.5f, Color.white)),
            StrikeMarker(e, templates),
        };
        j.Number = PointsTemplate(e, templates);
        j.NumberSprite = Enumerable.Range(0, 13).Select(i => GameArt.Get("score" + i)).ToArray();
        return jewel;
    }

    /// <summary>
    /// Flares twice, at 0.05 and 0.2 seconds, and is fully transparent at 0.4. Only y is scaled,
    /// which changes the thickness of the wide row beam but the length of the tall column beam.
    /// </summary>
    static AnimClip Flicker(string name) => new(name)
    {
        color = new[] { C(0, 0.2f), C(0.05f, 1), C(0.12f, 0.6f), C(0.2f, 1), C(0.4f, 0) },
        scale = new[] { V(0, 1, 0.6f), V(0.08f, 1, 1.1f), V(0.4f, 1, 0.8f) },
    };

    /// <summary>A marker sized to draw about size world units at the scale it is given on the jewel.</summary>
    static GameObject Marker(GameEngine e, Transform templates, string name, string art, float size, AnimClip? loop, float scaleOnJewel = 1)
    {
        var m = Template(e, templates, name);
        Pic(m, art, size, size, scaleOnJewel, scaleOnJewel);
        // Without a clip the marker gets no Animator and stands still, as the clock does.
        if (loop != null) m.AddComponent<Animator>().playOnEnable = loop;
        return m;
    }

    /// <summary>
    /// The area-blast marker sits 0.13 up and right of the jewel at twice its size; its ring is drawn that much
    /// down and left inside it, so it circles the jewel.
    /// </summary>
    static GameObject AreaMarker(GameEngine e, Transform templates)
    {
        var m = Template(e, templates, "Enchan");
        // At twice the size the offset of -0.065 becomes -0.13, which cancels the marker's shift
        // of 0.13.
        var ring = Obj(e, "Ring", m.transform, new Vector3(-0.065f, -0.065f, 0));
        Pic(ring, "mark1", 1.08f, 1.08f, 2, 2);
        m.AddComponent<Animator>().playOnEnable = Pulse("glow", 1f, 1.1f, 0.8f);
        return m;
    }

    /// <summary>
    /// One marker serves row and column strikes: it is turned 110 degrees for a row and 20 for a column,
    /// so its arrows are drawn turned back by 20 and read level or upright.
    /// </summary>
    static GameObject StrikeMarker(GameEngine e, Transform templates)
    {
        var m = Template(e, templates, "SetMarker");
        // The counter-turn needs a child of its own, because the root's rotation is set for each
        // use: 110 - 20 gives 90 and 20 - 20 gives 0.
        var arrows = Obj(e, "Arrows", m.transform, Vector3.zero);
        arrows.transform.localRotation = -20;
        Pic(arrows, "pu3", 0.92f, 0.92f);
        return m;
    }

    static GameObject FreeEffect(GameEngine e, Transform templates, string name, string art, float w, float h, AnimClip clip)
    {
        var fx = Template(e, templates, name);
        Pic(fx, art, w, h);
        fx.AddComponent<Animator>().playOnEnable = clip;
        return fx;
    }

    static GameObject PointsTemplate(GameEngine e, Transform templates)
    {
        var number = Template(e, templates, "Number");
        var render = Obj(e, "Render", number.transform, Vector3.zero);
        // wide enough for "+10" in the display face with room each side; a four-figure "+100" widens it (Effect)
        Pic(render, "score0", 1.04f, 0.74f);
        Label(e, "Points", render.transform, new Vector3(0, 0, -0.01f), "+10", SmallText, Color.white).In(Display);
        number.AddComponent<Animator>().playOnEnable = new AnimClip("rise")
        {
            position = new[] { V(0, 0, 0, 0), V(0.5f, 0, 0.7f, 0) },
            scale = new[] { V(0, 0.6f, 0.6f), V(0.12f, 1.1f, 1.1f), V(0.5f, 1, 1) },
        };
        return number;
    }

    static GameObject StarMarker(GameEngine e, Transform templates)
    {
        var star = Template(e, templates, "StarWin");
        Pic(star, "jewel99", 0.95f, 0.95f);
        // The glow lies just behind the star and has its own Animator, so it pulses while the star
        // keeps its size.
        var glow = Obj(e, "Glow", star.transform, new Vector3(0, 0, 0.05f));
        Pic(glow, "hint", 1.3f, 1.3f).color = new Color(1, 0.9f, 0.5f, 0.9f);
        var anim = glow.AddComponent<Animator>();
        anim.playOnEnable = Pulse("shine", 0.9f, 1.2f, 1.0f);
        return star;
    }

    static GameObject FlyingStar(GameEngine e, Transform templates)
    {
        var fly = Template(e, templates, "FlyStar");
        fly.transform.localPosition = new Vector3(0.13f, 5.2f, -3);
        Pic(fly, "flystar", 1.1f, 1.1f);
        // As a child of the spinning star, the trail swings round with it.
        var trail = Obj(e, "Trail", fly.transform, new Vector3(0, 0.45f, 0.05f));
        Pic(trail, "startrail", 0.7f, 1.4f);
        fly.AddComponent<StarMove>();
        fly.AddComponent<Animator>().playOnEnable = Spin("spin", 240);
        return fly;
    }

    static GameObject NoMoveNotice(GameEngine e, Transform templates)
    {
        var n = Template(e, templates, "NoMove");
        n.transform.localPosition = new Vector3(0.13f, 0, -7);
        Pic(n, "nomove", 6f, 2.6f);
        Label(e, "Text", n.transform, new Vector3(0, 0.25f, -0.01f), "No more moves", 0.62f, Color.white).In(Display);
        Label(e, "Sub", n.transform, new Vector3(0, -0.55f, -0.01f), "Shuffling the board", SmallText, Soft);
        n.AddComponent<Animator>().playOnEnable = new AnimClip("pop") { scale = new[] { V(0, 0.5f, 0.5f), V(0.15f, 1.06f, 1.06f), V(0.25f, 1, 1) } };
        return n;
    }

    static GameObject SelectFrame(GameEngine e, Transform templates)
    {
        var f = Template(e, templates, "vienxanh");
        Pic(f, "selected", 1.08f, 1.08f, CellScaleX, CellScaleY);
        f.AddComponent<Animator>().playOnEnable = Pulse("select", 1f, 1.06f, 0.6f);
        return f;
    }
}
