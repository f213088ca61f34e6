/*
 * Drives the world screen and the level page through headless input (drags, wheel notches, keys,
 * taps) and checks which page, scene or level results. A test fills a store with progress and a
 * page number, opens the screen from it, sends input, lets simulated time run and then reads the
 * outcome. Turning a page shows in two places: the target page is stored at once, while
 * WorldTouch.WorldIndex or SelectMapTouch.GroupIndex changes when the strip arrives. Hence the
 * store is read straight after the input and the index after a wait. The indexes, WorldData,
 * DataLoader and MapLoader are static, so they outlast a test and mean something only after it has
 * opened its screen.
 */
using Starfall.Engine;
using Starfall.Engine.Headless;
using Starfall.Game;

namespace Starfall.Tests.Screens;

/// <summary>
/// xUnit does not run classes of one collection in parallel. The tests read and set static game
/// state, which parallel runs would overwrite for each other.
/// </summary>
[Collection("Game")]
public class SelectionTests
{
    /// <summary>
    /// Opens the world screen on a chosen page, counted from 0. With the default of 120 open
    /// levels, world 1 is open in full, world 2 up to its 21st level (120 - 99), and world 3 is
    /// locked but can still be turned to.
    /// </summary>
    static Menus Worlds(int shown, IKeyValueStore? store = null)
    {
        store ??= Menus.WithProgress(120);
        // The page has to be in the store before the screen opens, because the strip takes its
        // starting place from there. A store passed in is changed by this.
        store.SetInt("WORLD", shown);
        return Menus.Open(GlobalConsts.SCENE_WORD_SELECT, store);
    }

    /// <summary>
    /// Opens a world's level page on a chosen page of tiles. Both arguments count from 0 but the
    /// key counts worlds from 1, so Groups(4, world: 1) writes 4 to WORLD2GROUPMAP.
    /// </summary>
    static Menus Groups(int shown, int world = 0)
    {
        var store = Menus.WithProgress(120);
        store.SetInt("WORLD" + (world + 1) + "GROUPMAP", shown);
        return Menus.LevelPage(world, store);
    }

    /// <summary>
    /// The page the strip last came to rest on, not the one it is heading to, which is in the
    /// store. The loaded scene decides which static index counts.
    /// </summary>
    static int Page(Menus m) => m.Scene == GlobalConsts.SCENE_WORD_SELECT ? WorldTouch.WorldIndex : SelectMapTouch.GroupIndex;

    /// <summary>
    /// Sends the input for one page turn and does not wait for the slide, so the caller can look at
    /// the store before the strip arrives. The key cases press twice and so expect that no frame is
    /// showing yet; once it shows, each press would count as a move.
    /// </summary>
    static void Turn(Menus m, string how)
    {
        switch (how)
        {
            case "drag left": m.Swipe(-120); break;
            case "drag right": m.Swipe(120); break;
            case "wheel down": m.Driver.TurnWheel(-1); break;
            case "wheel up": m.Driver.TurnWheel(1); break;
            case "key right": m.Driver.PressKey(Keys.Right); m.Driver.PressKey(Keys.Right); break; // the first shows the frame
            case "key left": m.Driver.PressKey(Keys.Left); m.Driver.PressKey(Keys.Left); break;
        }
    }

    // every way of turning a page turns it the same, and none turns past the first or the last page
    [Theory]
    [InlineData(0, "drag left", 1)]
    [InlineData(2, "drag left", 2)]
    [InlineData(0, "drag right", 0)]
    [InlineData(2, "drag right", 1)]
    [InlineData(1, "wheel down", 2)]
    [InlineData(1, "wheel up", 0)]
    [InlineData(0, "wheel up", 0)]
    [InlineData(0, "key right", 1)]
    [InlineData(2, "key right", 2)]
    [InlineData(1, "key left", 0)]
    public void A_world_page_turns_by_drag_wheel_or_keys_and_is_stored_as_the_slide_starts(int from, string how, int to)
    {
        var m = Worlds(from);
        // The cards lie 5 units apart and the strip moves instead of the view, so page 2 puts it
        // at -10.
        Assert.Equal(-5f * from, m.Obj("Worlds").transform.localPosition.x);
        Turn(m, how);
        // The stored target is already held within the pages: a drag left from page 2 stores 2
        // again, not 3.
        Assert.Equal(to, m.Store.GetInt("WORLD"));
        Assert.Equal(from, WorldTouch.WorldIndex); // the page itself steps when the slide arrives
        // One page is 5 units at about 10 units a second, so the slide is over after half of this
        // wait.
        m.Seconds(1);
        Assert.Equal(to, WorldTouch.WorldIndex);
        Assert.Equal(new Vector3(-5f * to, -0.8f, 0), m.Obj("Worlds").transform.localPosition);
        Assert.Equal(-100, m.Obj("Worlds").GetComponent<WorldMove>()!.X);
        Assert.Equal("dotactive", m.SpriteName("Dot" + to));
        Assert.Equal("title" + to, m.SpriteName("Title"));
    }

    /// <summary>
    /// With 20 tiles to a page, 99 levels make four full pages and one of 19, so the page index
    /// runs from 0 to 4.
    /// </summary>
    [Theory]
    [InlineData(0, "drag left", 1)]
    [InlineData(4, "drag left", 4)]
    [InlineData(0, "drag right", 0)]
    [InlineData(4, "wheel up", 3)]
    [InlineData(3, "wheel down", 4)]
    public void A_level_page_turns_the_same_within_its_five_pages(int from, string how, int to)
    {
        // Uses the second world, so that the key with its number 2 is tested too and not just the
        // first world's.
        var m = Groups(from, world: 1);
        Turn(m, how);
        Assert.Equal(to, m.Store.GetInt("WORLD2GROUPMAP"));
        m.Seconds(1.5f);
        Assert.Equal(to, SelectMapTouch.GroupIndex);
        // Pages of tiles lie 5.5 units apart, against 5 for the world cards: page 4 rests at x =
        // -22.
        Assert.Equal(new Vector3(-5.5f * to, 0.09f, -1), m.Obj("Groups").transform.localPosition);
    }

    // the wheel and the keys turn from the page the strip is heading to: nothing sent during a slide is lost;
    // a drag still turns from the page shown, so a second one during the slide sets the same target again
    [Theory]
    [InlineData("Groups", 0, "wheel down, wheel down, wheel down", 3)]
    [InlineData("Groups", 1, "wheel down, wheel down, wheel down, wheel down", 4)]
    [InlineData("Groups", 2, "wheel down, wheel up", 2)]
    [InlineData("Groups", 0, "wheel down x3", 3)]
    [InlineData("Groups", 0, "drag left, drag left", 1)]
    [InlineData("Worlds", 0, "key right, key right, key right", 2)]
    [InlineData("Worlds", 2, "key left, key left, key left, key right", 1)]
    public void Notches_and_keys_sent_during_a_slide_all_turn_a_page(string strip, int from, string moves, int to)
    {
        // Keys are sent singly here, unlike in Turn. From world 2, three lefts and a right give:
        // show the frame, 1, 0, then back to 1.
        var m = strip == "Worlds" ? Worlds(from) : Groups(from);
        foreach (var move in moves.Split(", "))
            switch (move)
            {
                // Three notches arrive in one wheel event and must count as three pages, as three
                // separate events do.
                case "wheel down x3": m.Driver.TurnWheel(-3); break;
                case "key right": m.Driver.PressKey(Keys.Right); break;
                case "key left": m.Driver.PressKey(Keys.Left); break;
                default: Turn(m, move); break; // the first key only shows the frame
            }
        // Read before any wait, so this is the target summed up from the moves and not the result
        // of a finished slide.
        Assert.Equal(to, m.Store.GetInt(strip == "Worlds" ? "WORLD" : "WORLD1GROUPMAP"));
        // The longest way here is three level pages, 16.5 units, which takes about 2.4 seconds at
        // 7 units a second.
        m.Seconds(3);
        Assert.Equal(to, Page(m));
        float spacing = strip == "Worlds" ? 5f : 5.5f;
        Assert.Equal(-spacing * to, m.Obj(strip).transform.localPosition.x);
        // Only the start of the name is compared, because the level page adds the world's number
        // to its dots (dotactive0) and the world screen does not (dotactive).
        Assert.StartsWith("dotactive", m.SpriteName("Dot" + to));
    }

    // Enter does what the screen's line says at once; only an arrow needs a first press to show the frame
    [Theory]
    [InlineData(GlobalConsts.SCENE_HOME, GlobalConsts.SCENE_WORD_SELECT)]
    [InlineData(GlobalConsts.SCENE_WORD_SELECT, GlobalConsts.SCENE_MAP_SELECT)]
    [InlineData(GlobalConsts.SCENE_MAP_SELECT, GlobalConsts.SCENE_PLAY)]
    public void One_Enter_opens_what_the_frame_would_land_on(string scene, string opens)
    {
        // Level 120 is the last one open. It has index 20 within world 2, hence page 20 / 20 = 1,
        // so the stored world and page bring the tile to play next into view.
        var store = Menus.WithProgress(120);
        store.SetInt("WORLD", 1);
        store.SetInt("WORLD2GROUPMAP", 1);
        var m = scene == GlobalConsts.SCENE_MAP_SELECT ? Menus.LevelPage(1, store) : Menus.Open(scene, store);
        m.Seconds(1);
        m.Driver.PressKey(Keys.Enter);
        m.Expect(opens);
        if (opens == GlobalConsts.SCENE_MAP_SELECT) Assert.Equal(1, WorldData.world);
        if (opens == GlobalConsts.SCENE_PLAY) Assert.Equal(120, MapLoader.MapPlayer!.Level); // the level to play next
    }

    /// <summary>
    /// Speeds are in units per second. A page takes 5 / 10 = 0.5 s for worlds and 5.5 / 7 = 0.79 s
    /// for levels, so 0.3 s falls inside both slides and 1.3 s after both.
    /// </summary>
    [Theory]
    [InlineData("Worlds", 10f)]
    [InlineData("Groups", 7f)]
    public void A_strip_slides_at_its_own_speed_and_comes_to_rest_exactly_on_its_page(string strip, float speed)
    {
        var m = strip == "Worlds" ? Worlds(0) : Groups(0);
        m.Driver.TurnWheel(-1);
        m.Seconds(0.3f);
        // Compared to one decimal, since the strip moves in whole frames: about -3 for the worlds
        // and -2.1 for the level pages.
        Assert.Equal(-speed * 0.3f, m.Obj(strip).transform.localPosition.x, 1);
        Assert.Equal(0, Page(m));
        m.Seconds(1f);
        Assert.Equal(1, Page(m));
    }

    // a tap is a touch that never got more than 20 pixels across from where it was 0.4 s before
    [Theory]
    [InlineData(19f, 1, true)]
    [InlineData(21f, 1, false)]
    [InlineData(-21f, 1, false)]
    [InlineData(12f, 4, true)]   // 48 pixels in all, but slowly: never 20 from 0.4 s before
    public void A_touch_that_wandered_too_far_never_taps(float pixelsEach, int moves, bool taps)
    {
        // World 1 is open, so a press that counts as a tap leads to the level page, and the scene
        // at the end tells whether it did.
        var m = Worlds(0);
        m.PressOn("World1");
        for (int i = 0; i < moves; i++)
        {
            m.MoveBy(pixelsEach);
            // The wait is longer than the 0.4 s looked back over, so each move of 12 pixels is
            // measured alone. With a single move the release follows at once and the whole
            // distance counts.
            if (moves > 1) m.Seconds(0.45f);
        }
        m.Release(); // still over the card
        m.Seconds(0.4f);
        Assert.Equal(taps ? GlobalConsts.SCENE_MAP_SELECT : GlobalConsts.SCENE_WORD_SELECT, m.Scene);
    }

    [Fact]
    public void A_fresh_install_opens_world_one_counting_its_open_levels_and_locks_the_others()
    {
        // No store is given, so the screen starts without progress: level 1 is open and the card
        // reads 1/99.
        var m = Menus.Open(GlobalConsts.SCENE_WORD_SELECT);
        Assert.Equal("1/99", m.Obj("World1").transform.GetChild(1).gameObject.GetComponent<TextLabel>()!.text);
        // Child 0 of a card is its lock and child 1 its count of open levels; the two swap places
        // in being shown.
        Assert.False(m.Obj("World1").transform.GetChild(0).gameObject.activeSelf);
        foreach (var w in new[] { "World2", "World3" })
        {
            var card = m.Engine.Objects.Single(o => o.name == w);
            Assert.True(card.transform.GetChild(0).gameObject.activeSelf, $"{w} shows no lock");
            Assert.False(card.transform.GetChild(1).gameObject.activeSelf);
            Assert.False(card.GetComponent<BoxCollider2D>()!.enabled);
        }
        // Brings the locked card into view first, so that the click and Enter are aimed at it and
        // its lock is what refuses them.
        m.Driver.TurnWheel(-1);
        m.Seconds(1);
        m.Click("World2");
        m.Driver.PressKey(Keys.Enter);
        m.Driver.PressKey(Keys.Enter);
        m.Seconds(0.3f);
        Assert.Equal(GlobalConsts.SCENE_WORD_SELECT, m.Scene);
    }

    [Theory]
    [InlineData("World1", 0)]
    [InlineData("World2", 1)]
    public void An_open_world_opens_its_level_page(string card, int world)
    {
        var m = Worlds(world);
        m.Click(card);
        m.Expect(GlobalConsts.SCENE_MAP_SELECT);
        // The two statics count differently: WorldData.world from 0, SelectMapTouch.world from 1.
        // World 2 gives (1, 2).
        Assert.Equal((world, world + 1), (WorldData.world, SelectMapTouch.world));
        Assert.Equal(Enumerable.Range(99 * world + 1, 99), WorldData.Maps!.Select(p => p.Level));
        // Checks for the same object, not an equal one: the world's list shares its records with
        // DataPlayer, so a change made through one is seen through the other. World 2 starts at
        // index 99.
        Assert.Same(DataLoader.DataPlayer![99 * world], WorldData.Maps![0]);
    }

    [Fact]
    public void The_tiles_come_in_pages_of_four_by_five_and_the_last_page_holds_nineteen()
    {
        var m = Groups(0);
        var tiles = m.Tiles.ToList();
        Assert.Equal(99, tiles.Count);
        for (int g = 0; g < 5; g++)
        {
            var page = m.Obj("Group" + g).transform;
            Assert.Equal(g < 4 ? 20 : 19, tiles.Count(t => t.transform.parent == page));
        }
        // level index lv is in page lv / 20, in reading order: columns x -1 .. 2, rows 1.15 apart
        foreach (var t in tiles)
        {
            // Level 26, for example, has lv 25 and inPage 5: it is in Group1, second column (x = 5
            // % 4 - 1 = 0), second row (y = -1.15).
            int lv = t.GetComponent<level>()!.map.Level - 1, inPage = lv % 20;
            Assert.Equal("Group" + lv / 20, t.transform.parent!.name);
            Assert.Equal(new Vector3(inPage % 4 - 1, -1.15f * (inPage / 4), 0), t.transform.localPosition);
        }
    }

    // a tile shows its level counted within its world, in that world's colours, as do the page dots
    [Theory]
    [InlineData(0, 1, "1")]
    [InlineData(0, 99, "99")]
    [InlineData(1, 100, "1")]
    [InlineData(1, 198, "99")]
    [InlineData(2, 199, "1")]
    [InlineData(2, 297, "99")]
    public void Tiles_number_levels_within_their_world(int world, int level, string shown)
    {
        // All 297 levels are open, because a locked tile shows neither its number nor its world's
        // sprite.
        var store = Menus.WithProgress(297);
        var m = Menus.LevelPage(world, store);
        var tile = m.Tile(level);
        Assert.Equal(shown, tile.transform.GetChild(1).gameObject.GetComponent<TextLabel>()!.text);
        Assert.Equal("tile" + world, tile.GetComponent<SpriteRenderer>()!.sprite!.name);
        Assert.Equal("dotactive" + world, m.SpriteName("Dot0"));
        Assert.Equal("dot" + world, m.SpriteName("Dot1"));
    }

    [Fact]
    public void Open_tiles_show_their_stars_and_locked_ones_show_only_the_lock_and_ignore_taps()
    {
        // Levels 1 to 4 hold 1, 2, 3 and 0 stars, so each star sprite appears once among them.
        // Level 5 is open but not won and holds 0, where 5 % 4 would give 1.
        var m = Menus.LevelPage(0, Menus.WithProgress(5, n => n < 5 ? n % 4 : 0));
        for (int n = 1; n <= 5; n++)
        {
            var t = m.Tile(n);
            Assert.Equal("tile0", t.GetComponent<SpriteRenderer>()!.sprite!.name);
            Assert.Equal("tilestar" + (n == 5 ? 0 : n % 4), t.transform.Find("star")!.gameObject.GetComponent<SpriteRenderer>()!.sprite!.name);
        }
        var locked = m.Tile(6);
        Assert.Equal("tilelocked", locked.GetComponent<SpriteRenderer>()!.sprite!.name);
        Assert.False(locked.transform.Find("star")!.gameObject.activeSelf);
        Assert.Equal("", locked.transform.GetChild(1).gameObject.GetComponent<TextLabel>()!.text);
        Assert.False(locked.GetComponent<BoxCollider2D>()!.enabled);
        // the level to play next glows
        Assert.True(m.Tile(5).transform.Find("Halo")!.gameObject.activeSelf);
        Assert.False(m.Tile(4).transform.Find("Halo")!.gameObject.activeSelf);

        m.Driver.ClickOn(locked);
        m.Seconds(0.3f);
        Assert.Equal(GlobalConsts.SCENE_MAP_SELECT, m.Scene);
    }

    [Theory]
    // what is locked, how it is pressed, reduced motion
    [InlineData("level", "click", false)]
    [InlineData("level", "Enter", false)]
    [InlineData("level", "click", true)]
    [InlineData("world", "click", false)]
    [InlineData("world", "Enter", true)]
    public void A_locked_world_or_level_answers_a_click_as_it_answers_Enter(string what, string how, bool reduced)
    {
        var store = Menus.WithProgress(5);
        if (reduced) store.SetInt(Looks.ReducedMotionKey, 1);
        // In the Enter case the strip stays on world 1, as the frame has to start there and step
        // right onto the locked card.
        if (what == "world" && how == "click") store.SetInt("WORLD", 1);   // the locked card in view
        var m = what == "level" ? Menus.LevelPage(0, store) : Menus.Open(GlobalConsts.SCENE_WORD_SELECT, store);
        var locked = what == "level" ? m.Tile(6) : m.Obj("World2");
        var sprite = locked.GetComponent<SpriteRenderer>()!;
        // Taken before the press, since the refusal changes position or colour and both must
        // return to exactly this.
        var (rest, colour) = (locked.transform.localPosition, sprite.color);
        long loads = m.Engine.SceneLoads;
        if (how == "click") m.Driver.ClickOn(locked);
        else
        {
            // the frame shows on level 5 (the one to play next) or world 1, then one to the right
            m.Driver.PressKey(Keys.Right);
            // The frame can stand on a locked tile or card; without that, Enter would have nothing
            // to refuse.
            m.Driver.PressKey(Keys.Right);
            Assert.Same(locked, m.Obj("KeyCursor").GetComponent<KeyCursor>()!.target);
            m.Driver.PressKey(Keys.Enter);
        }
        // A moment into the answer: long enough for it to show and short enough that it is still
        // playing.
        m.Seconds(0.1f);
        Assert.True(locked.GetComponent<Refusal>()!.Playing);
        if (reduced) Assert.Equal((rest, true), (locked.transform.localPosition, sprite.color != colour));
        else Assert.NotEqual(rest, locked.transform.localPosition);
        if (what == "level")
        {
            // Each line of the notice has a second object for its shadow, left out here so that a
            // line counts once. Children without a label give null, which OfType drops.
            var lines = m.Obj("Notice").transform.children.Select(c => c.gameObject).Where(o => !o.name.EndsWith("Shadow"))
                .Select(o => o.GetComponent<TextLabel>()?.text).OfType<string>();
            Assert.Equal(["Level 6 is locked", "Win level 5 to open it"], lines);
        }
        m.Seconds(Refusal.Seconds);
        // back as it was (its alpha is the page's, which may have slid into view meanwhile)
        Assert.Equal((rest, colour.r, colour.g, colour.b), (locked.transform.localPosition, sprite.color.r, sprite.color.g, sprite.color.b));
        // The first pair says that the scene is the level page exactly when a level was pressed,
        // so the screen has not changed; the second that nothing was reloaded either.
        Assert.Equal((GlobalConsts.SCENE_MAP_SELECT == m.Scene, loads), (what == "level", m.Engine.SceneLoads));
    }

    [Fact]
    public void A_tap_on_an_open_tile_plays_that_very_record_in_arcade()
    {
        var m = Menus.LevelPage(0, Menus.WithProgress(5));
        var tile = m.Tile(3);
        m.Driver.ClickOn(tile);
        Assert.True(tile.GetComponent<Animator>()!.enabled);
        m.Expect(GlobalConsts.SCENE_PLAY);
        // Level 3 is at index 2. The played map must be the shared record itself and not a copy of
        // it.
        Assert.Same(DataLoader.DataPlayer![2], MapLoader.MapPlayer);
        Assert.Equal(1, MapLoader.Mode);
    }

    // a stored name that names no map gives way to the level's own number; when even that map cannot be
    // read, the page says so instead of fading back to itself
    [Theory]
    [InlineData("9-99", true, "1-06")]
    [InlineData(null, true, "1-06")]
    [InlineData("9-99", false, null)]
    [InlineData("1-06", false, null)]
    public void A_tile_whose_stored_map_is_missing_plays_its_own_number_or_says_why(string? stored, bool ownReads, string? plays)
    {
        var assets = new Starfall.Tests.Game.TestAssets(Starfall.Tests.Game.Content.Assets());
        // Replaces the level's own map with text that does not read as a map. The last case then
        // has a stored name that fits the level but still cannot be played.
        if (!ownReads) assets.With("Maps/1-06", "1\t2\t3\n");
        // Index 5 is level 6, whose own number as a map name is 1-06.
        var m = Menus.LevelPage(0, Menus.WithProgress(8, edit: list => list[5].Name = stored), assets: assets);
        var notice = m.Obj("Touch").GetComponent<SelectMapTouch>()!.notice!;
        m.Driver.ClickOn(m.Tile(6));
        m.Seconds(0.4f);
        if (plays != null)
        {
            m.Expect(GlobalConsts.SCENE_PLAY);
            // Gives the play scene time to load its map, so that a failure would show in MapError.
            m.Seconds(0.5f);
            Assert.Null(CellScript.MapError);
            Assert.Equal((6, plays), (MapLoader.MapPlayer!.Level, MapLoader.MapPlayer.Name));
            // Falling back to the level's own map is logged as a warning, while a level that
            // cannot be played at all is logged as an error.
            Assert.Contains(m.Engine.Log.Problems, p => p.level == LogLevel.Warning && p.text.Contains("level 6"));
            return;
        }
        Assert.Equal(GlobalConsts.SCENE_MAP_SELECT, m.Scene);
        Assert.True(notice.gameObject.activeSelf);
        Assert.Contains(m.Engine.Objects, o => o.GetComponent<TextLabel>() is { text: "Level 6 cannot be played" });
        Assert.Contains(m.Engine.Log.Problems, p => p.level == LogLevel.Error && p.text.Contains("level 6"));
        m.Seconds(3);
        Assert.False(notice.gameObject.activeSelf);
        // the page still works: another level plays
        m.Driver.ClickOn(m.Tile(5));
        m.Expect(GlobalConsts.SCENE_PLAY);
    }

    [Fact]
    public void The_next_level_after_a_win_plays_its_own_map_when_its_stored_name_names_none()
    {
        var store = Menus.WithProgress(5, edit: list => list[5].Name = "9-99");
        var m = Menus.Open(GlobalConsts.SCENE_PLAY, store, options: new GameOptions { Level = "1-05" });
        m.Seconds(6);
        m.Obj("top").GetComponent<Menu>()!.Win();
        m.Seconds(1);
        // The scene is called the same before and after, so its name cannot show that the next
        // level was loaded; the count of loads can.
        long loads = m.Engine.SceneLoads;
        m.Driver.ClickOn(m.Obj("WinUI").transform.Find("Window/Buttons/next")!.gameObject);
        Assert.True(m.Driver.StepUntil(() => m.Engine.SceneLoads > loads, 2));
        m.Seconds(1);
        Assert.Equal(GlobalConsts.SCENE_PLAY, m.Scene);
        Assert.Null(CellScript.MapError);
        Assert.Equal((6, "1-06"), (MapLoader.MapPlayer!.Level, MapLoader.MapPlayer.Name));
    }

    [Fact]
    public void A_name_holding_both_level1_and_btn_back_acts_as_a_tile()
    {
        var m = Menus.LevelPage(0, Menus.WithProgress(5));
        // Contains both names that a click is sorted by, so the outcome depends on the tile being
        // recognised before the back button.
        var odd = m.Engine.CreateObject("btn_back level1");
        var record = new Player { Level = 2, Name = "1-02", UnLocked = true };
        // The record is made here and is not in DataPlayer, so finding it in MapLoader proves that
        // the clicked object's own record is played.
        odd.AddComponent<level>().map = record;
        m.Obj("Touch").GetComponent<SelectMapTouch>()!.ClickProcess(odd);
        m.Expect(GlobalConsts.SCENE_PLAY);
        Assert.Same(record, MapLoader.MapPlayer);
    }

    [Fact]
    public void Each_world_keeps_the_page_it_was_left_on()
    {
        var m = Worlds(1);
        m.Click("World2");
        m.Expect(GlobalConsts.SCENE_MAP_SELECT);
        // Each notch is given a second, more than the 0.79 s that a slide takes, so the page moves
        // 1, 2, 3 with a rest in between.
        for (int i = 0; i < 3; i++) { m.Driver.TurnWheel(-1); m.Seconds(1); }
        Assert.Equal(3, SelectMapTouch.GroupIndex);
        m.Click("btn_back");
        m.Expect(GlobalConsts.SCENE_WORD_SELECT);
        // The world screen comes back on world 2, so it is turned to world 1 before that card can
        // be clicked.
        m.Driver.TurnWheel(1);
        m.Seconds(1);
        m.Click("World1");
        m.Expect(GlobalConsts.SCENE_MAP_SELECT);
        Assert.Equal(0, SelectMapTouch.GroupIndex);
        m.Driver.PressBack();
        m.Expect(GlobalConsts.SCENE_WORD_SELECT);
        m.Driver.TurnWheel(-1);
        m.Seconds(1);
        m.Click("World2");
        m.Expect(GlobalConsts.SCENE_MAP_SELECT);
        Assert.Equal(3, SelectMapTouch.GroupIndex);
        // Three pages of 5.5 units: the strip stands there as the page opens, without a slide.
        Assert.Equal(-16.5f, m.Obj("Groups").transform.localPosition.x);
    }

    [Fact]
    public void The_back_key_leaves_the_level_page_even_in_the_middle_of_a_drag()
    {
        var m = Groups(1);
        m.PressOn("level1(Clone)");
        // 60 pixels is well past the 20 that a tap may wander, so the touch counts as a drag. It
        // is not released before the back key comes.
        m.MoveBy(-60);
        Assert.True(m.Obj("Touch").GetComponent<SelectMapTouch>()!.isMove);
        m.Driver.PressBack();
        m.Expect(GlobalConsts.SCENE_WORD_SELECT);
    }

    [Fact]
    public void Arrow_keys_walk_the_tiles_past_the_edge_of_a_page_and_Enter_plays_the_level_framed()
    {
        // The level to play next, 30, is on the second page. With the first page in view the frame
        // therefore starts on that page's first tile and not on the next level.
        var m = Menus.LevelPage(0, Menus.WithProgress(30));
        var cursor = m.Obj("KeyCursor").GetComponent<KeyCursor>()!;
        m.Driver.PressKey(Keys.Down);               // shows the frame on the first tile of the page
        Assert.Equal(1, cursor.target!.GetComponent<level>()!.map.Level);
        for (int i = 0; i < 4; i++) m.Driver.PressKey(Keys.Right); // 2, 3, 4, then over the edge
        // Level 4 ends the top row. A step right from it leads to the top row of the next page,
        // level 21, and not down to level 5.
        Assert.Equal(21, cursor.target!.GetComponent<level>()!.map.Level);
        Assert.Equal(1, m.Store.GetInt("WORLD1GROUPMAP"));
        m.Seconds(1.5f);
        m.Driver.PressKey(Keys.Down);
        // A row holds four tiles, so one step down adds 4 to the level: 21 becomes 25.
        Assert.Equal(25, cursor.target!.GetComponent<level>()!.map.Level);
        m.Driver.PressKey(Keys.Enter);
        m.Expect(GlobalConsts.SCENE_PLAY);
        Assert.Equal(25, MapLoader.MapPlayer!.Level);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_refused_key_shakes_the_frame_and_with_reduced_motion_only_tints_it(bool reduced)
    {
        var store = Menus.WithProgress(30);
        if (reduced) store.SetInt(Looks.ReducedMotionKey, 1);
        var m = Menus.LevelPage(0, store);
        var frame = m.Obj("KeyCursor");
        var look = frame.GetComponent<SpriteRenderer>()!;
        m.Driver.PressKey(Keys.Down);               // shows the frame on the first tile of the first page
        // Lets the frame come to rest first, so that its own movement is not taken for a shake.
        m.Seconds(0.3f);
        var rest = frame.transform.position;
        m.Driver.PressKey(Keys.Left);               // nothing lies before it
        float moved = 0, red = 0;
        for (int i = 0; i < 24; i++)
        {
            m.Driver.Step();
            // Keeps the largest distance over the steps, because a shaking frame passes through
            // its resting place and a single look could miss it.
            moved = MathF.Max(moved, Vector3.Distance(frame.transform.position, rest));
            // White has equal red and green, so the difference is 0 without a tint and grows as
            // the frame turns red.
            red = MathF.Max(red, look.color.r - look.color.g);
        }
        if (reduced) Assert.Equal((0f, true), (moved, red > 0.4f));
        else Assert.Equal((true, 0f), (moved > 0.05f, red));
        Assert.Equal(rest, frame.transform.position);
        Assert.Equal(Color.white, look.color);
    }

    [Fact]
    public void A_level_page_reached_without_the_world_screen_reads_the_stored_progress()
    {
        var store = Menus.WithProgress(7);
        // Set by hand because the world screen, which would choose the world, is skipped, and
        // another test may have left a different value in the static.
        WorldData.world = 0;
        var m = Menus.Open(GlobalConsts.SCENE_MAP_SELECT, store);
        m.Driver.Step();
        // The full list of three worlds with 99 levels each is loaded, although the page shows one
        // world.
        Assert.Equal(297, DataLoader.DataPlayer!.Count);
        Assert.Equal("7", m.Tile(7).transform.GetChild(1).gameObject.GetComponent<TextLabel>()!.text);
        Assert.False(m.Tile(8).GetComponent<BoxCollider2D>()!.enabled);
    }
}
