/*
 * Drives the home screen without a window: a test opens the scene over an in-memory store, presses
 * buttons or keys, and reads back sprite names, stored values and the game's static state. Home
 * waits until the opening slide is over; tests that watch the opening, need options or start in
 * another scene call Menus.Open themselves. Handing the same store to a second Menus.Open plays
 * the part of the next run. One test leaves the menus out and moves the sliding components on a
 * bare engine.
 */
using Starfall.Engine;
using Starfall.Game;
using Starfall.Game.Ads;

namespace Starfall.Tests.Screens;

/// <summary>
/// Tests of one xUnit collection do not run at the same time. These need that, because Sound,
/// Music, MapLoader and Looks keep their state in statics that parallel tests would overwrite.
/// </summary>
[Collection("Game")]
public class HomeTests
{
    static Menus Home(IKeyValueStore? store = null, bool draw = false)
    {
        var m = Menus.Open(GlobalConsts.SCENE_HOME, store, draw: draw);
        m.Seconds(1); // the buttons have arrived and the tool row is open
        return m;
    }

    static MemoryStore StoreWith(string key, string value)
    {
        var s = new MemoryStore();
        s.SetString(key, value);
        return s;
    }

    [Fact]
    public void Home_draws_nothing_of_a_rounds_pages_and_its_icons_are_the_rounds_own_pictures()
    {
        // a round's page is the biggest texture: a window showing home would upload it for one icon
        var m = Home(draw: true);
        var book = GameArt.Book;
        // The pages of a round come first in the book, so the first RoundPages entries are the
        // ones home must not draw from.
        var round = book.Pages.Take(book.RoundPages).ToHashSet();
        for (int f = 0; f < 90; f++)
        {
            m.Driver.Step();
            // Only the first Count items belong to the current frame, so reading the list beyond
            // that would judge entries that were not drawn.
            var list = m.Platform.LastFrame!;
            foreach (var it in list.Items.Take(list.Count))
                if (it.Sprite?.Page is { } page)
                    Assert.False(round.Contains(page), $"home draws {it.Sprite.name} from a round's page");
        }
        // Each pair is a copy for home and the round's own picture. Whoever changes one has to
        // change the other, or the comparison below fails.
        foreach (var (copy, own) in new[] { ("modestar", "jewel99"), ("modeclassic", "icclassic") })
        {
            Sprite a = book.Get(copy), b = book.Get(own);
            // Sizes are compared before pixels: the row loop reads both pictures with the height
            // of the first.
            Assert.Equal((b.W, b.H, b.PixelsPerUnit), (a.W, a.H, a.PixelsPerUnit));
            for (int y = 0; y < a.H; y++)
                Assert.True(Row(a, y).SequenceEqual(Row(b, y)), $"row {y} of {copy} differs from {own}");
        }
    }

    /// <summary>
    /// The page holds four bytes a pixel, row after row. For a sprite 3 wide at X 10, Y 2 on a page
    /// 100 wide, row 1 starts at (3 * 100 + 10) * 4 = 1240 and is 12 bytes long.
    /// </summary>
    static byte[] Row(Sprite s, int y) => s.Page!.Picture!.Pixels.AsSpan(((s.Y + y) * s.Page.Width + s.X) * 4, s.W * 4).ToArray();

    [Fact]
    public void A_press_that_slides_off_its_button_does_nothing_and_every_look_comes_back()
    {
        var m = Home();
        m.Driver.Press(Starfall.Engine.Headless.HeadlessDriver.CentreOf(m.Obj("Arcade")));
        Assert.Equal("btnarcadepressed", m.SpriteName("Arcade"));
        // The pointer is released over another button, so the test covers both ends: the button
        // left behind must not act, and neither must the one slid onto.
        m.Driver.MovePointerTo(Starfall.Engine.Headless.HeadlessDriver.CentreOf(m.Obj("classic")));
        m.Driver.Step();
        m.Driver.Release();
        // Half a second gives a wrongly started scene change time to happen before the scene is
        // checked.
        m.Seconds(0.5f);
        Assert.Equal(GlobalConsts.SCENE_HOME, m.Scene);
        Assert.Equal("btnarcade", m.SpriteName("Arcade"));
        Assert.Equal("btnclassic", m.SpriteName("classic"));
    }

    [Fact]
    public void The_sound_switch_clicks_as_it_goes_off_and_is_silent_as_it_comes_on()
    {
        var m = Home();
        Assert.True(Sound.isSound);
        m.Click("sound");
        Assert.Equal("OFF", m.Store.GetString("sound"));
        Assert.Equal("btnsoundoff", m.SpriteName("sound"));
        Assert.False(Sound.isSound);
        // The click is counted although the sound is already off at this point, so it has to be
        // played before the switch takes effect.
        Assert.Equal(1, Sound.sound!.Played[7]);

        m.Click("sound");
        Assert.Equal("ON", m.Store.GetString("sound"));
        Assert.Equal("btnsoundon", m.SpriteName("sound"));
        Assert.True(Sound.isSound);
        // Still 1 after the second click: turning the sound on adds no click.
        Assert.Equal(1, Sound.sound.Played[7]);
    }

    // only the exact "ON" counts as on; no value at all reads as "ON"
    [Theory]
    [InlineData(null, true)]
    [InlineData("ON", true)]
    [InlineData("OFF", false)]
    [InlineData("on", false)]
    [InlineData("On", false)]
    [InlineData(" ON", false)]
    public void The_music_switch_opens_as_stored(string? stored, bool on)
    {
        var m = Home(stored == null ? null : StoreWith("music", stored));
        Assert.Equal(on ? "btnmusicon" : "btnmusicoff", m.SpriteName("music"));
        Assert.Equal(!on, Music.music!.IsMuted);

        m.Click("music");
        // The click goes by the state in force, not by the stored text. A stored "on" opens as off
        // and muted, and the click then writes the exact "ON".
        Assert.Equal(on ? "OFF" : "ON", m.Store.GetString("music"));
        // The expected value is the opening state itself: music that was on is now muted, and the
        // reverse.
        Assert.Equal(on, Music.music.IsMuted);
    }

    [Theory]
    [InlineData(null, 0L)]
    [InlineData("120450", 120450L)]
    [InlineData("9223372036854775807", long.MaxValue)]
    [InlineData("lots", 0L)]
    public void Classic_starts_a_fresh_classic_record_with_the_stored_best(string? stored, long best)
    {
        var m = Home(stored == null ? null : StoreWith("ClassicHightScore", stored));
        // A leftover score is planted so that the zero checked below proves a reset and not merely
        // a fresh static.
        MapLoader.score = 999;
        m.Click("classic");
        m.Expect(GlobalConsts.SCENE_PLAY);
        var p = MapLoader.MapPlayer!;
        // A stored text that is not a number, such as "lots", gives a best of 0 and does not stop
        // the game from starting.
        Assert.Equal((best, 1, 0, "classic", true), (p.HightScore, p.Level, p.Stars, p.Name, p.UnLocked));
        Assert.Equal(0, MapLoader.Mode);
        Assert.Equal(0, MapLoader.score);
        // read by the home screen and again by the new game, said once
        Assert.Equal(stored == "lots" ? 1 : 0, m.Engine.Log.Problems.Count(p => p.text.Contains("best classic score")));
    }

    [Fact]
    public void A_direct_classic_start_shows_the_stored_best_as_the_home_screens_classic_does()
    {
        // The home screen is skipped here, so the play scene's own start has to read the stored
        // best.
        var m = Menus.Open(GlobalConsts.SCENE_PLAY, StoreWith("ClassicHightScore", "120450"), options: new GameOptions { Classic = true });
        m.Seconds(0.5f);
        Assert.Equal(120450L, MapLoader.MapPlayer!.HightScore);
        Assert.Equal("120450", m.Obj("Best").GetComponent<TextLabel>()!.text);
    }

    // the address is a setting: the store may name another one; only web addresses are ever opened
    [Theory]
    [InlineData(null, Menumove.DefaultRateAddress)]
    [InlineData("https://games.example/starfall", "https://games.example/starfall")]
    [InlineData("file:///etc/passwd", null)]
    [InlineData("xdg-open; rm -rf ~", null)]
    public void Rate_opens_the_store_page_through_the_engine(string? stored, string? opened)
    {
        var m = Home(stored == null ? null : StoreWith(Menumove.RateAddressKey, stored));
        m.Click("rate");
        // A refused address leaves LastOpenedUrl null; the default is not opened in its place.
        Assert.Equal(opened, m.Engine.LastOpenedUrl);
        Assert.Equal(GlobalConsts.SCENE_HOME, m.Scene);
    }

    // the fourth switch of the tool row is the game's reduced motion (no shake, no flashes): it shows the
    // state in force, sinks while pressed, and a release over it turns it and keeps it for the next run
    [Theory]
    [InlineData(0, false, "btnmotionon", "btnmotiononpressed", 1, "btnmotionoff")]
    [InlineData(1, false, "btnmotionoff", "btnmotionoffpressed", 0, "btnmotionon")]
    [InlineData(0, true, "btnmotionoff", "btnmotionoffpressed", 0, "btnmotionon")]   // asked for on the command line
    public void The_motion_switch_shows_turns_and_keeps_reduced_motion(int stored, bool forced, string opens, string pressed, int kept, string after)
    {
        var store = new MemoryStore();
        store.SetInt(Looks.ReducedMotionKey, stored);
        var m = Menus.Open(GlobalConsts.SCENE_HOME, store, options: new GameOptions { ReducedMotion = forced });
        m.Seconds(1);
        Assert.Equal(opens, m.SpriteName(Menumove.Motion));
        Assert.NotNull(m.Obj(Menumove.Motion).GetComponent<HoverLook>());
        m.PressOn(Menumove.Motion);
        Assert.Equal(pressed, m.SpriteName(Menumove.Motion));
        m.Release();
        // The fallback of -1 tells a stored 0 from a key that was never written. In the forced
        // case the switch opens as reduced, and the release turns that off for this run too, so
        // the player's click overrides the command line.
        Assert.Equal(kept, m.Store.GetInt(Looks.ReducedMotionKey, -1));
        Assert.Equal(kept == 1, Looks.ReducedMotion);
        Assert.Equal(after, m.SpriteName(Menumove.Motion));
        Assert.Equal(1, Sound.sound!.Played[7]);

        // the next run opens as this one was left
        var next = Menus.Open(GlobalConsts.SCENE_HOME, m.Store);
        // No options are passed to this second start, so what it shows comes from the store alone,
        // even after the forced case.
        next.Seconds(1);
        Assert.Equal(after, next.SpriteName(Menumove.Motion));
        Assert.Equal(kept == 1, Looks.ReducedMotion);
    }

    [Fact]
    public void A_press_that_slides_off_the_motion_switch_leaves_it_as_it_was()
    {
        var m = Home();
        m.PressOn(Menumove.Motion);
        // The release happens over the music switch, so both switches are checked: neither may
        // turn.
        m.Driver.MovePointerTo(Starfall.Engine.Headless.HeadlessDriver.CentreOf(m.Obj("music")));
        m.Driver.Step();
        m.Release();
        Assert.False(Looks.ReducedMotion);
        Assert.Equal("btnmotionon", m.SpriteName(Menumove.Motion));
        Assert.Equal("btnmusicon", m.SpriteName("music"));
    }

    [Fact]
    public void The_tool_row_slides_open_when_the_screen_opens()
    {
        // Without settling, the first positions can still be seen: the row starts closed, with its
        // buttons at 0.
        var m = Menus.Open(GlobalConsts.SCENE_HOME, settle: false);
        Assert.Equal(0f, m.Obj("music").transform.localPosition.x);
        // Long enough for the farthest piece: 5.3 units at 8 a second take about 0.66 s, and the
        // band's 20 at 31.6 about 0.63 s.
        m.Seconds(1.2f);
        float[] x = new[] { "sound", "rate", "music", "motion", "Cap" }.Select(n => m.Obj(n).transform.localPosition.x).ToArray();
        // The exact numbers can be compared because a slide ends by jumping onto its target.
        Assert.Equal(new[] { 1.2f, 2.4f, 3.6f, 4.8f, 5.3f }, x);
        Assert.Equal(20f, m.Obj("Band").transform.localScale.x);
        // An X of -1 marks a slide that has arrived, so none may still be under way.
        Assert.All(m.Engine.Objects.Select(o => o.GetComponent<button>()).OfType<button>(), b => Assert.Equal(-1f, b.X));
    }

    // a slide at 8 units a second (a stretch at 31.6) that jumps onto its target once within 0.15 (0.45) of it
    [Theory]
    [InlineData(false, 2f, 8f, 0.15f)]
    [InlineData(true, 20f, 31.6f, 0.45f)]
    public void The_tool_rows_slide_and_stretch_step_toward_their_target_then_jump_onto_it(bool stretch, float target, float speed, float snap)
    {
        var e = new Starfall.Engine.Engine(new Starfall.Engine.Headless.HeadlessPlatform());
        var o = e.CreateObject("Tool");
        // The stretch has to begin at 0 as the slide does, or the first-step check below would not
        // fit both cases.
        o.transform.localScale = new Vector3(0, 1, 1);
        Func<float> at = stretch ? () => o.transform.localScale.x : () => o.transform.localPosition.x;
        // Reads the component's X, which holds the target while it moves and turns to -1 on
        // arrival; the loop below ends on that.
        Func<float> goal;
        if (stretch) { var b = o.AddComponent<brScale>(); b.X = target; goal = () => b.X; }
        else { var b = o.AddComponent<button>(); b.X = target; goal = () => b.X; }
        e.Frame();
        // One frame is 1/60 s, so the first step is about 0.133 for the slide and 0.527 for the
        // stretch.
        Assert.Equal(speed / 60f, at(), 3);
        float last = at();
        int frames = 1;
        // The limit of 1000 frames ends the loop if the target is never reached; the checks after
        // it then fail.
        while (goal() != -1 && frames++ < 1000)
        {
            e.Frame();
            // a full step, or from within reach of the target onto it
            bool stepped = MathF.Abs(at() - last - speed / 60f) < 1e-4f;
            // The larger of snap and step is allowed because the stretch's step exceeds its snap.
            // After 37 steps it stands near 19.487, still 0.513 short: more than 0.45, but within
            // one step of 0.527.
            bool jumped = at() == target && target - last <= MathF.Max(snap, speed / 60f);
            Assert.True(stepped || jumped, $"from {last} to {at()} after {frames} frames");
            last = at();
        }
        Assert.Equal(target, at());
        Assert.Equal(-1f, goal());
    }

    // a level started from the command line sounds the way the home screen's switches were left
    [Theory]
    [InlineData(null, null, false, true)]
    [InlineData("OFF", "ON", true, true)]
    [InlineData("ON", "OFF", false, false)]
    [InlineData("on", "off", true, false)]
    public void A_direct_start_applies_the_stored_switches(string? music, string? sound, bool muted, bool effects)
    {
        var store = new MemoryStore();
        // A null leaves the key unset, which is not the same as storing "OFF": an absent switch
        // reads as on.
        if (music != null) store.SetString("music", music);
        if (sound != null) store.SetString("sound", sound);
        var m = Menus.Open(GlobalConsts.SCENE_PLAY, store, options: new GameOptions { Level = "1-01" });
        Assert.Equal(muted, Music.music!.IsMuted);
        Assert.Equal(effects, Sound.isSound);
        Assert.True(admanager.instance.IsAlive());
        Assert.Equal(GlobalConsts.SCENE_PLAY, m.Scene);
    }

    [Theory]
    [InlineData(GlobalConsts.SCENE_LOADING)]
    [InlineData(GlobalConsts.SCENE_HOME)]
    [InlineData(GlobalConsts.SCENE_WORD_SELECT)]
    [InlineData(GlobalConsts.SCENE_MAP_SELECT)]
    [InlineData(GlobalConsts.SCENE_PLAY)]
    public void The_windows_close_button_ends_the_run_on_every_screen(string scene)
    {
        // The play scene needs a level to start with; the other scenes open without options.
        var m = Menus.Open(scene, options: scene == GlobalConsts.SCENE_PLAY ? new GameOptions { Level = "1-01" } : null);
        // Frame returns true while the run goes on. Checking that first shows that the false below
        // comes from the close request.
        Assert.True(m.Engine.Frame());
        m.Platform.CloseRequestedFlag = true;
        Assert.False(m.Engine.Frame());
        // Only errors count here, so a warning logged while the scene opened does not fail the
        // test.
        Assert.DoesNotContain(m.Engine.Log.Problems, p => p.level == LogLevel.Error);
    }

    [Fact]
    public void Escape_on_the_home_screen_quits()
    {
        var m = Home();
        // Checked before the key, so that the request can only have come from the press.
        Assert.False(m.Engine.QuitRequested);
        m.Driver.PressBack();
        Assert.True(m.Engine.QuitRequested);
    }

    [Fact]
    public void The_arrow_keys_walk_the_buttons_and_Enter_presses_the_one_framed()
    {
        var m = Home();
        var cursor = m.Obj("KeyCursor").GetComponent<KeyCursor>()!;
        Assert.False(cursor.shown);
        m.Driver.PressKey(Keys.Down);   // shows the frame where it is: Arcade
        Assert.Equal("Arcade", cursor.target!.name);
        m.Driver.PressKey(Keys.Down);   // classic
        m.Driver.PressKey(Keys.Down);   // how to play
        Assert.Equal(Menumove.HowToPlay, cursor.target!.name);
        m.Driver.PressKey(Keys.Down);   // the tool row: sound
        m.Driver.PressKey(Keys.Right);  // rate
        m.Driver.PressKey(Keys.Right);  // music
        m.Driver.PressKey(Keys.Right);  // motion
        m.Driver.PressKey(Keys.Right);  // stays on motion, the last
        Assert.True(cursor.shown);
        Assert.Equal(Menumove.Motion, cursor.target!.name);
        // Enter works on the framed button without any pointer, and the frame stays there, so the
        // next arrow starts from the motion switch.
        m.Driver.PressKey(Keys.Enter);
        Assert.True(Looks.ReducedMotion);
        m.Driver.PressKey(Keys.Left);   // music
        m.Driver.PressKey(Keys.Enter);
        Assert.Equal("OFF", m.Store.GetString("music"));
        // Three steps up lead from the tool row over how to play and classic to Arcade.
        m.Driver.PressKey(Keys.Up);
        m.Driver.PressKey(Keys.Up);
        m.Driver.PressKey(Keys.Up);
        Assert.Equal("Arcade", cursor.target!.name);
        m.Driver.PressKey(Keys.Down);
        m.Driver.PressKey(Keys.Enter);
        m.Expect(GlobalConsts.SCENE_PLAY);
        // Mode 0 shows that Enter started classic, the button one step below Arcade, and not the
        // arcade game.
        Assert.Equal(0, MapLoader.Mode);
    }

    [Fact]
    public void A_button_under_a_resting_pointer_looks_lighter_and_loses_it_when_pressed()
    {
        var m = Home(draw: true);
        var look = m.Obj("Arcade").GetComponent<HoverLook>()!;
        m.Driver.MovePointerTo(Starfall.Engine.Headless.HeadlessDriver.CentreOf(m.Obj("Arcade")));
        m.Seconds(0.2f);
        Assert.True(look.hovered);
        Assert.True(look.shine!.enabled && look.shine.color.a > 0.2f);
        // The button is held down on the platform's pointer directly, without moving it, so the
        // lighter look can only go because of the press.
        m.Platform.PointerNow.Held = true;
        m.Seconds(0.2f);
        Assert.False(look.hovered);
        Assert.False(look.shine.enabled);
    }

    [Fact]
    public void The_key_hints_show_once_a_key_is_used_and_stay_for_the_run()
    {
        var m = Menus.Open(GlobalConsts.SCENE_HOME);
        // The label is looked up at each call, because the test changes scenes and each scene has
        // a Keys label of its own.
        bool Hinted() => m.Obj("Keys").GetComponent<TextLabel>()!.enabled;
        m.Seconds(1);
        Assert.False(Hinted());
        // A mouse click does not count as using a key, so the hints must still be hidden in the
        // next scene.
        m.Click("Arcade");
        m.Expect(GlobalConsts.SCENE_WORD_SELECT);
        Assert.False(Hinted());
        Assert.True(m.Obj("Hint").GetComponent<TextLabel>()!.enabled);   // the mouse's own line always shows
        m.Driver.PressBack();
        m.Expect(GlobalConsts.SCENE_HOME);
        // The back key pressed just above was the first key of the run. From then on the hints
        // show, and the second visit to the next screen finds them too, although a click leads
        // there.
        Assert.True(Hinted());
        m.Click("Arcade");
        m.Expect(GlobalConsts.SCENE_WORD_SELECT);
        Assert.True(Hinted());
    }
}
