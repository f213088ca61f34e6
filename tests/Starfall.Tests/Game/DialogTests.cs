/*
 * Checks what the pause, win and lose dialogs show, store and lead to, by driving a running board
 * through pointer and key input. A test starts the board with Play, usually opens a dialog with
 * Won, Lost or Paused, finds its objects through Root and ButtonOf, and then reads the outcome.
 * Much of that outcome sits in static state (MapLoader, Menu, Touch, Editor, Sound), so the order
 * matters: score and time go in before the round ends, and results that depend on a scene load are
 * read after Left has waited for it. Progress is read back through LedgerSerializer, apart from
 * the records held in memory.
 */
using Starfall.Engine;
using Starfall.Game;
using Starfall.Game.Ads;

namespace Starfall.Tests.Game;

/// <summary>The pause, win and lose dialogs, clicked and keyed the way a player does.</summary>
[Collection("Game")]
public class DialogTests
{
    /// <summary>
    /// Index into the sound player's Played counters; the back-key test compares this count before
    /// and after a key or a button.
    /// </summary>
    const int Click = 7;

    /// <summary>
    /// Win and lose dialogs hang on the Menu component, the pause dialog on Touch. Names other than
    /// the first two fall through to the pause dialog, so a misspelt name in a test row gives the
    /// wrong dialog instead of an error.
    /// </summary>
    static GameObject Root(Play p, string dialog) => dialog switch
    {
        "WinUI" => MenuOf(p).WinUI,
        "LoseUI" => MenuOf(p).LoseUI,
        _ => p.Engine.Find("Touch")!.GetComponent<Touch>()!.PauseUI,
    };
    /// <summary>
    /// Looks the button up by object name under the dialog's Window/Buttons, the same names the
    /// test rows use. A name that isn't there ends in a null reference here.
    /// </summary>
    static GameObject ButtonOf(Play p, string dialog, string name) => Root(p, dialog).transform.Find("Window/Buttons/" + name)!.gameObject;
    static Menu MenuOf(Play p) => p.Engine.Find("top")!.GetComponent<Menu>()!;
    static int Clicks => Sound.sound!.Played[Click];
    static Sprite? Look(GameObject button) => button.GetComponent<SpriteRenderer>()!.sprite;

    /// <summary>Ends the round with this score and time left and lets the dialog open.</summary>
    static WinUI Won(Play p, long score, float timeLeft = 0)
    {
        // Score and time must be in place before Win(), since the final score, the bonus and the
        // stars follow from them. With the default of no time left the final score is the round
        // score itself.
        MapLoader.score = score;
        MapLoader.time = timeLeft;
        MenuOf(p).Win();
        p.AwaitInput();
        // the figures count up and the stars land before the player reads them
        var win = Root(p, "WinUI").GetComponent<WinUI>()!;
        // StepUntil answers false when the three seconds run out, so a dialog that hangs fails
        // here with its own message and not later on a half-counted figure.
        Assert.True(p.Driver.StepUntil(() => win.Settled, 3), "the win dialog never settled");
        return win;
    }

    /// <summary>Ends the round as lost with this score: the arcade timer runs out, a classic board is out of moves.</summary>
    static LoseUI Lost(Play p, long score)
    {
        MapLoader.score = score;
        if (MapLoader.Mode == 1)
        {
            // The clock runs down only while isRun is set, and a fresh round may still be in its
            // opening. The 0.01 s left is less than one frame of 1/60 s, so the loss follows
            // almost at once.
            Menu.isRun = true;
            MapLoader.time = 0.01f;
            Assert.True(p.Driver.StepUntil(() => Menu.IsLose, 1));
        }
        else
        {
            // Sets the flag and opens the dialog directly, so no board without moves has to be
            // built or searched.
            Menu.IsLose = true;
            DialogButtons.Show(Root(p, "LoseUI"));
        }
        p.AwaitInput();
        return Root(p, "LoseUI").GetComponent<LoseUI>()!;
    }

    /// <summary>
    /// Call it only while no pause is open: the same back key resumes a paused game, and the
    /// assertion below would then fail.
    /// </summary>
    static PauseUI Paused(Play p)
    {
        p.Driver.PressBack();
        p.AwaitInput();
        Assert.True(Touch.isPause);
        return Root(p, "PauseUI").GetComponent<PauseUI>()!;
    }

    /// <summary>A store as an earlier run left it: the default progress with this record in its place.</summary>
    static MemoryStore StoreWith(Player record)
    {
        // Levels count from 1 and the list from 0, so level 5 replaces entry 4.
        var list = Levels.Defaults();
        list[record.Level - 1] = record;
        var store = new MemoryStore();
        store.SetString("FIRSTTIME", "False");
        store.SetString("DATA", ProgressDocument.Write(list, "DATA"));
        return store;
    }

    /// <summary>The next frame's scene load has happened: a fresh play scene or another one.</summary>
    static void Left(Play p) => p.AwaitScene();

    /// <summary>
    /// Examples: 12.9 s gives 12 whole seconds, so 12 × 500 = 6000, while 0.99 s gives nothing. The
    /// rows sit on the star borders: 60000 still earns one star and 60001 two, 80000 still two and
    /// 80001 three. The row with 1L &lt;&lt; 40 needs a score wider than 32 bits.
    /// </summary>
    [Theory]
    // seconds left, round score: the bonus is 500 for each whole second, the stars go by the final score
    [InlineData(12.9f, 0L, 6000L, 6000L, 1)]
    [InlineData(0f, 60000L, 0L, 60000L, 1)]
    [InlineData(0.99f, 60001L, 0L, 60001L, 2)]
    [InlineData(1f, 79500L, 500L, 80000L, 2)]
    [InlineData(0f, 80001L, 0L, 80001L, 3)]
    [InlineData(150f, 1L << 40, 75000L, (1L << 40) + 75000, 3)]
    public void The_win_dialog_adds_the_time_bonus_and_places_stars_by_the_final_score(float left, long round, long bonus, long final, int stars)
    {
        var play = Play.Level(1);
        var win = Won(play, round, left);
        Assert.Equal(final, win.score);
        // The labels are in the order score, best, bonus. Best equals the final score because this
        // fresh level has no higher one kept.
        Assert.Equal(new[] { final, final, bonus }.Select(v => v.ToString()), win.text.Select(t => t!.text));
        // Counts only active clones, so a star that exists but is switched off is not taken as
        // earned.
        Assert.Equal(stars, win.StarParent.children.Count(c => c.gameObject.activeSelf && c.name == "goldStar(Clone)"));
        Assert.True(Editor.down);
    }

    /// <summary>
    /// The 70000 row lies between the borders at 60000 and 80000, hence two stars. Three thousand
    /// million is above the int limit of 2,147,483,647, so the score has to stay a long all the way
    /// through the stored text. Level 99 is the last of its world, so its "next" crosses into the
    /// following one.
    /// </summary>
    public static TheoryData<int, int, long, long, int, long> Results => new()
    {
        // level, stored stars and best, round score, stars and best kept after "next"
        { 1, 0, 0, 70000, 2, 70000 },
        { 5, 3, 90000, 50000, 3, 90000 },      // a poorer win changes nothing
        { 7, 1, 20000, 85000, 3, 85000 },
        { 99, 0, 0, 3_000_000_000, 3, 3_000_000_000 },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void Next_keeps_the_best_result_opens_the_next_level_and_plays_it(int level, int stars, long best, long round, int keptStars, long keptBest)
    {
        var play = Play.Level(level, StoreWith(new Player { Level = level, Name = Levels.Name(level), UnLocked = true, Stars = stars, HightScore = best }));
        Won(play, round);
        play.Driver.ClickOn(ButtonOf(play, "WinUI", "next"));
        Left(play);

        // Loads the ledger afresh, so the result must have been saved and not merely changed in
        // memory; the in-memory list is checked separately below.
        var stored = new LedgerSerializer().LoadPref();
        Assert.Equal((keptStars, keptBest, true), (stored[level - 1].Stars, stored[level - 1].HightScore, stored[level - 1].UnLocked));
        // With a list that starts at 0, index level is the next level and level + 1 the one after
        // it: winning level 5 opens level 6 at index 5 and leaves level 7 at index 6 locked.
        Assert.True(stored[level].UnLocked);
        Assert.False(stored[level + 1].UnLocked);
        Assert.Equal(level + 1, MapLoader.MapPlayer!.Level);
        Assert.True(MapLoader.MapPlayer.UnLocked);
        Assert.True(DataLoader.DataPlayer![level].UnLocked);
        Assert.Equal(GlobalConsts.SCENE_PLAY, play.Engine.ActiveScene);
        Assert.False(Menu.IsWin); // a fresh round of the next level
        Assert.Empty(play.Engine.Log.Problems);
    }

    /// <summary>
    /// Three worlds of 99 levels make 297, so there is no record to unlock after this one. The
    /// result must still be saved at index 296 before the home scene loads, and the current level
    /// stays 297.
    /// </summary>
    [Fact]
    public void Winning_the_last_level_keeps_its_result_and_goes_home()
    {
        var store = new MemoryStore();
        var play = Play.Level(297, store);
        bool home = false;
        play.Engine.RegisterScene(GlobalConsts.SCENE_HOME, _ => home = true);
        Won(play, 81000);
        play.Driver.PressEnter();
        Left(play);
        var last = new LedgerSerializer().LoadPref()[296];
        Assert.Equal((3, 81000L), (last.Stars, last.HightScore));
        Assert.True(home);
        Assert.Equal(297, MapLoader.MapPlayer!.Level);
        Assert.Equal(GlobalConsts.SCENE_HOME, play.Engine.ActiveScene);
    }

    /// <summary>
    /// A button acts only when press and release fall on the same one. Each row presses one button,
    /// slides to another and lets go there, so neither may act.
    /// </summary>
    [Theory]
    [InlineData("PauseUI", "menu", "restart")]
    [InlineData("PauseUI", "resume", "menu")]
    [InlineData("WinUI", "next", "menu")]
    [InlineData("WinUI", "restart", "next")]
    [InlineData("LoseUI", "menu", "restart")]
    [InlineData("LoseUI", "restart", "menu")]
    public void A_press_let_go_over_another_button_does_nothing_but_reset_the_looks(string dialog, string from, string to)
    {
        var play = Play.Level(3);
        if (dialog == "PauseUI") Paused(play); else if (dialog == "LoseUI") Lost(play, 100); else Won(play, 1000);
        var ui = Root(play, dialog).GetComponent<DialogButtons>()!;
        var a = ButtonOf(play, dialog, from);
        var b = ButtonOf(play, dialog, to);
        var normal = Look(a);
        play.Driver.Press(Starfall.Engine.Headless.HeadlessDriver.CentreOf(a));
        // ButtonSprite holds a pair for each button, normal then pressed: button 1 has its normal
        // look at index 2 and its pressed look at index 3.
        Assert.Equal(ui.ButtonSprite[2 * Array.IndexOf(ui.Button, a) + 1], Look(a)); // pressed under the held button
        play.Driver.MovePointerTo(Starfall.Engine.Headless.HeadlessDriver.CentreOf(b));
        play.Driver.Step();
        Assert.Equal(normal, Look(a)); // slid off: normal again
        // The second button must not look pressed either, although the pointer is held down over
        // it.
        Assert.NotEqual(ui.ButtonSprite[2 * Array.IndexOf(ui.Button, b) + 1], Look(b));
        play.Driver.Release();
        // Half a second gives a wrongly started action time to show before the scene, the dialog,
        // the level and the stored stars are checked for being unchanged.
        play.Driver.StepSeconds(0.5f);
        Assert.Equal(GlobalConsts.SCENE_PLAY, play.Engine.ActiveScene);
        Assert.True(Root(play, dialog).activeSelf);
        Assert.Equal(3, MapLoader.MapPlayer!.Level);
        Assert.Equal(0, new LedgerSerializer().LoadPref()[2].Stars);
    }

    /// <summary>
    /// Goes through three ways to resume: the back key, the resume button, and Enter with no button
    /// framed. Resuming has to undo everything the pause changed together: time scale, board lock,
    /// round clock and the pause flag.
    /// </summary>
    [Fact]
    public void The_back_key_resumes_with_one_click_and_the_resume_button_with_two()
    {
        var play = Play.Level(1);
        Paused(play);
        Assert.Equal(0f, play.Engine.Time.timeScale);
        Assert.True(Editor.down);
        Assert.False(Menu.isRun);
        // Taken after the dialog is open, so sounds from opening it are not counted. It is taken
        // again below for the second pause.
        int before = Clicks;
        play.Driver.PressBack();
        Assert.Equal(before + 1, Clicks);
        Assert.False(Touch.isPause);
        Assert.False(Root(play, "PauseUI").activeSelf);
        Assert.Equal((1f, false, true), (play.Engine.Time.timeScale, Editor.down, Menu.isRun));
        play.Driver.Step(3);
        Assert.False(Touch.isPause); // the same key press did not pause again

        Paused(play);
        before = Clicks;
        play.Driver.ClickOn(ButtonOf(play, "PauseUI", "resume"));
        Assert.Equal(before + 2, Clicks);
        Assert.False(Root(play, "PauseUI").activeSelf);
        Assert.Equal((1f, false), (play.Engine.Time.timeScale, Touch.isPause));

        Paused(play);
        play.Driver.PressEnter();
        Assert.False(Touch.isPause);
    }

    /// <summary>
    /// With restart hidden the remaining two buttons stand evenly about the centre, resume at -0.6
    /// and menu at +0.6.
    /// </summary>
    [Fact]
    public void The_classic_pause_shows_only_menu_and_resume()
    {
        var play = Play.Start("classic", 0);
        Paused(play);
        Assert.False(ButtonOf(play, "PauseUI", "restart").activeSelf);
        Assert.Equal(new Vector3(0.6f, 0, 0), ButtonOf(play, "PauseUI", "menu").transform.localPosition);
        Assert.Equal(new Vector3(-0.6f, 0, 0), ButtonOf(play, "PauseUI", "resume").transform.localPosition);
        Assert.Equal("Classic – level 1", Root(play, "PauseUI").GetComponent<PauseUI>()!.Info[0]!.text);
    }

    /// <summary>
    /// The best is kept as text. A stored 4199 loses to 4200, while " 9000 " still reads as 9000
    /// and beats 10. Twenty nines are more than a long can hold, so that text counts as 0 and a
    /// warning is logged, as it is for "lots".
    /// </summary>
    [Theory]
    // what is stored, this game's score: the best shown and stored after; text that is no number counts as 0
    [InlineData(null, 4200L, "4200", false)]
    [InlineData("9000", 4200L, "9000", false)]
    [InlineData("4199", 4200L, "4200", false)]
    [InlineData(" 9000 ", 10L, "9000", false)]
    [InlineData("lots", 10L, "10", true)]
    [InlineData("99999999999999999999", 0L, "0", true)]
    [InlineData("", 5L, "5", true)]
    public void The_classic_lose_dialog_stores_a_new_best_before_showing_it(string? stored, long score, string best, bool warned)
    {
        var play = Play.Start("classic", 0);
        // Must come before Lost, because the dialog compares and stores as it opens. A null row
        // leaves the key unset, as before a first game.
        if (stored != null) play.Engine.Store.SetString("ClassicHightScore", stored);
        var lose = Lost(play, score);
        Assert.Equal(score.ToString(), lose.text[0]!.text);
        Assert.Equal(best, lose.text[1]!.text);
        // Trimmed because a best that still stands may keep the spaces it was stored with.
        Assert.Equal(long.Parse(best).ToString(), play.Engine.Store.GetString("ClassicHightScore").Trim());
        Assert.Equal(warned, play.Engine.Log.Problems.Any(p => p.text.Contains("best classic score")));
        Assert.Equal("GAME OVER", Root(play, "LoseUI").transform.Find("Window/Title")!.gameObject.GetComponent<TextLabel>()!.text);
    }

    [Fact]
    public void The_lose_dialog_acts_on_the_release_and_classic_restart_is_a_new_game()
    {
        var play = Play.Start("classic", 0);
        play.Engine.Store.SetString("ClassicHightScore", "777");
        // Any level other than 1 would do: it makes the return to level 1 visible after the
        // restart.
        MapLoader.MapPlayer!.Level = 4;
        Lost(play, 300);
        var dialog = Root(play, "LoseUI");
        play.Driver.Press(Starfall.Engine.Headless.HeadlessDriver.CentreOf(ButtonOf(play, "LoseUI", "restart")));
        play.Driver.StepSeconds(0.5f);
        Assert.Equal((4, 300L), (MapLoader.MapPlayer!.Level, MapLoader.score)); // held: nothing yet
        play.Driver.Release();
        // Read before waiting for the scene load: level, score, name and mode are already those of
        // a new game, and the stored best of 777 has been carried into the record.
        Assert.Equal((1, 0L, 777L, "classic", (byte)0), (MapLoader.MapPlayer!.Level, MapLoader.score, MapLoader.MapPlayer.HightScore, MapLoader.MapPlayer.Name, MapLoader.Mode));
        Left(play);
        // The old dialog is gone with its scene, which shows that the board was built anew and not
        // just reset.
        Assert.False(dialog.IsAlive());
    }

    [Fact]
    public void An_arcade_loss_shows_the_stored_best_and_plays_the_level_again()
    {
        var play = Play.Level(2);
        // Set only on the record in memory. The dialog takes its best from there, while the stored
        // ledger still holds 0, which the last assertion relies on.
        MapLoader.MapPlayer!.HightScore = 12345;
        var lose = Lost(play, 400);
        Assert.Equal(new[] { "400", "12345" }, lose.text.Select(t => t!.text));
        Assert.Equal("TIME'S UP", Root(play, "LoseUI").transform.Find("Window/Title")!.gameObject.GetComponent<TextLabel>()!.text);
        play.Driver.PressBack(); // Escape does nothing here
        Assert.True(Root(play, "LoseUI").activeSelf);
        play.Driver.PressEnter();
        Left(play);
        Assert.Equal(2, MapLoader.MapPlayer!.Level);
        Assert.False(Menu.IsLose);
        Assert.Equal(0, new LedgerSerializer().LoadPref()[1].HightScore); // a loss stores nothing
    }

    /// <summary>
    /// The same key opens the pause during play, so the flag is checked as well as the dialog:
    /// Escape must neither close the win dialog nor put a pause over it.
    /// </summary>
    [Fact]
    public void Escape_does_nothing_on_the_win_dialog()
    {
        var play = Play.Level(1);
        Won(play, 100);
        play.Driver.PressBack();
        play.Driver.Step(3);
        Assert.True(Root(play, "WinUI").activeSelf);
        Assert.False(Touch.isPause);
        Assert.Equal(1, MapLoader.MapPlayer!.Level);
    }

    /// <summary>
    /// A world has 99 levels and a page 20. Level 150 gives 149 / 99 = 1, remainder 50, and 50 / 20
    /// = page 2. Level 99 gives world 0, remainder 98, page 4; level 100 starts world 1 at page 0.
    /// </summary>
    [Theory]
    [InlineData("WinUI", "menu", 199, 2, 0)]
    [InlineData("WinUI", "menu", 99, 0, 4)]
    [InlineData("LoseUI", "menu", 150, 1, 2)]
    [InlineData("PauseUI", "menu", 100, 1, 0)]
    [InlineData("PauseUI", "menu", 21, 0, 1)]
    public void Menu_goes_to_the_level_screen_of_the_world_played_on_the_page_of_the_level(string dialog, string button, int level, int world, int page)
    {
        var play = Play.Level(level);
        play.Engine.RegisterScene(GlobalConsts.SCENE_MAP_SELECT, _ => { }); // the screen itself is tested with the menus
        // the pages last turned to were elsewhere
        play.Engine.Store.SetInt("WORLD", (world + 1) % 3);
        // The "WORLD" value counts from 0 but the number inside the page key counts from 1, so
        // world 2 keeps its page under WORLD3GROUPMAP. Both values are first set to something
        // else, so a match at the end proves that the button wrote them.
        play.Engine.Store.SetInt("WORLD" + (world + 1) + "GROUPMAP", (page + 2) % 5);
        if (dialog == "WinUI") Won(play, 100); else if (dialog == "LoseUI") Lost(play, 100); else Paused(play);
        var b = ButtonOf(play, dialog, button);
        play.Driver.ClickOn(b);
        Left(play);
        Assert.Equal(GlobalConsts.SCENE_MAP_SELECT, play.Engine.ActiveScene);
        Assert.Equal(world, WorldData.world);
        Assert.Equal((world, page), (play.Engine.Store.GetInt("WORLD"), play.Engine.Store.GetInt("WORLD" + (world + 1) + "GROUPMAP")));
        Assert.Equal(level, MapLoader.MapPlayer!.Level);
        // A pause sets the scale to 0. Leaving through its menu has to set it back, or the next
        // scene would start with its clock stopped.
        Assert.Equal(1f, play.Engine.Time.timeScale);
        Assert.Empty(play.Engine.Log.Problems);
    }

    [Theory]
    // which buttons ask the ad manager for a full-screen advert
    [InlineData("WinUI", "next", 1)]
    [InlineData("WinUI", "restart", 1)]
    [InlineData("WinUI", "menu", 0)]
    [InlineData("LoseUI", "restart", 1)]
    [InlineData("LoseUI", "menu", 1)]
    [InlineData("PauseUI", "restart", 0)]
    public void Adverts_are_asked_for_where_the_round_is_left(string dialog, string button, int asked)
    {
        var play = Play.Level(4);
        if (dialog == "WinUI") Won(play, 100); else if (dialog == "LoseUI") Lost(play, 100); else Paused(play);
        // Created only after the dialog is open, so the count holds what the button asked for and
        // nothing from the way there.
        var ads = play.Engine.CreateObject("admanager").AddComponent<admanager>();
        admanager.instance = ads;
        var b = ButtonOf(play, dialog, button);
        play.Driver.ClickOn(b);
        Assert.Equal(asked, ads.InterstitialsAsked);
    }

    /// <summary>
    /// The board is started unsettled so that the pause can fall inside the opening. Resuming must
    /// restore the earlier clock state and not simply switch the clock on, or pausing early would
    /// cut the opening short.
    /// </summary>
    [Theory]
    // seconds into the round when it is paused, and whether its clock runs once it is resumed: it starts 5 s in
    [InlineData(1f, false)]
    [InlineData(4.5f, false)]
    [InlineData(6f, true)]
    public void Resuming_puts_the_clock_back_as_it_was(float at, bool running)
    {
        var play = Play.Level(1, settle: false);
        play.Driver.StepSeconds(at);
        for (int pause = 0; pause < 2; pause++)   // the first pause of a scene differs from later ones
        {
            Paused(play);
            play.Driver.PressBack();
            Assert.Equal(running, Menu.isRun);
            float left = MapLoader.time;
            // Two passes play 0.4 s in all, so the case paused at 4.5 s ends at about 4.9 s, still
            // inside the 5 s opening, and its clock must not have moved.
            play.Driver.StepSeconds(0.2f);
            Assert.Equal(running, MapLoader.time < left);
        }
        // a round paused in its opening starts its clock when the opening is over, not before
        Assert.True(play.Driver.StepUntil(() => Menu.isRun, 5.1f - at));
    }

    [Fact]
    public void The_pause_button_pressed_just_before_a_win_leaves_only_the_win_dialog()
    {
        var play = Play.Level(1);
        play.Driver.ClickOn(play.Engine.Find("pause")!);
        // One frame short of 0.1 s, so the win comes about 0.083 s after the click. The 0.3 s
        // played after the win leave time for a late pause to appear, if there is one.
        play.Driver.StepSeconds(0.1f - 1f / 60);
        MenuOf(play).Win();
        play.AwaitInput();
        play.Driver.StepSeconds(0.3f);
        Assert.Equal((false, true, false, 1f), (Root(play, "PauseUI").activeSelf, Root(play, "WinUI").activeSelf, Touch.isPause, play.Engine.Time.timeScale));
        // the board takes nothing under it, the back key does nothing, and the dialog leads on
        play.Driver.Tap(Starfall.Engine.Headless.HeadlessDriver.CentreOf(play.At(3, 4)!.gameObject));
        play.Driver.PressBack();
        play.Driver.StepSeconds(0.3f);
        // No jewel selected means the tap on the board was ignored while the dialog was open.
        Assert.Null(play.Engine.Find("Touch")!.GetComponent<Touch>()!.JewelSelected);
        Assert.False(Touch.isPause);
        play.Driver.ClickOn(ButtonOf(play, "WinUI", "next"));
        Left(play);
        Assert.Equal(2, MapLoader.MapPlayer!.Level);
    }

    /// <summary>
    /// The first arrow key only frames a default button, whatever its direction: resume on pause,
    /// next on win, restart on lose. Later Left and Right keys move along the row, so "Left Left"
    /// on pause goes from resume to menu. With nothing framed Enter takes the default action and
    /// Space does nothing.
    /// </summary>
    [Theory]
    // the dialog, the keys in turn, the button framed before the last key ("" none), what the last key does
    [InlineData("PauseUI", "Left Left Enter", "menu", "the level page")]
    [InlineData("PauseUI", "Right Right Space", "restart", "the level again")]
    [InlineData("PauseUI", "Right Right Right Enter", "restart", "the level again")]   // the row ends there
    [InlineData("PauseUI", "Down Down Up Enter", "resume", "play on")]
    [InlineData("PauseUI", "Enter", "", "play on")]
    [InlineData("PauseUI", "Space", "", "nothing")]
    [InlineData("classic PauseUI", "Right Right Enter", "menu", "home")]
    [InlineData("WinUI", "Left Left Left Enter", "menu", "the level page")]
    [InlineData("WinUI", "Up Left Space", "restart", "the level again")]
    [InlineData("WinUI", "Enter", "", "the next level")]
    [InlineData("LoseUI", "Left Left Enter", "menu", "the level page")]
    [InlineData("LoseUI", "Up Space", "restart", "the level again")]
    public void The_keys_reach_every_button_of_a_dialog(string dialog, string keys, string framed, string then)
    {
        // The "classic " prefix only chooses the game. It is removed on the next line because Root
        // knows the plain dialog names.
        var play = dialog.StartsWith("classic") ? Play.Start("classic", 0) : Play.Level(3);
        dialog = dialog.Replace("classic ", "");
        if (dialog == "WinUI") Won(play, 1000); else if (dialog == "LoseUI") Lost(play, 100); else Paused(play);
        var ui = Root(play, dialog).GetComponent<DialogButtons>()!;
        var pressed = keys.Split(' ').Select(Enum.Parse<Keys>).ToArray();
        foreach (var k in pressed[..^1]) play.Driver.PressKey(k);
        // Checked before the last key, while the dialog is still open; a hidden cursor counts as
        // the empty name.
        Assert.Equal(framed, ui.cursor!.shown ? ui.cursor.target!.name : "");
        // A restart loads the play scene again, so the active scene's name is the same as after a
        // resume. The load count is what tells the two apart.
        long loads = play.Engine.SceneLoads;
        play.Driver.PressKey(pressed[^1]);
        play.Driver.StepSeconds(0.5f);
        // With no load, the dialog being open or closed separates "nothing" from "play on". After
        // a load of the play scene, level 3 or a classic game means the level again, and another
        // level the next one.
        string now = play.Engine.SceneLoads == loads
            ? (Root(play, dialog).activeSelf ? "nothing" : "play on")
            : play.Engine.ActiveScene switch
            {
                GlobalConsts.SCENE_MAP_SELECT => "the level page",
                GlobalConsts.SCENE_HOME => "home",
                _ => MapLoader.MapPlayer!.Level == 3 || MapLoader.Mode == 0 ? "the level again" : "the next level",
            };
        Assert.Equal(then, now);
    }

    [Fact]
    public void Each_action_has_one_label_on_every_dialog()
    {
        var play = Play.Level(1);
        // Groups the captions by button name across the three dialogs and joins the distinct ones.
        // If one dialog said "Home" for menu, the entry would read "Menu / Home" and the
        // comparison would show both.
        var labels = new[] { "PauseUI", "WinUI", "LoseUI" }
            .SelectMany(d => Root(play, d).transform.Find("Window/Buttons")!.children)
            .GroupBy(b => b.gameObject.name, b => b.Find("Caption")!.gameObject.GetComponent<TextLabel>()!.text)
            .ToDictionary(g => g.Key, g => string.Join(" / ", g.Distinct()));
        Assert.Equal(new Dictionary<string, string> { ["menu"] = "Menu", ["resume"] = "Resume", ["restart"] = "Restart", ["next"] = "Next" }, labels);
    }

    [Fact]
    public void A_hovering_pointer_lights_the_button_under_it()
    {
        var play = Play.Level(1);
        var lose = Lost(play, 10);
        var menu = ButtonOf(play, "LoseUI", "menu");
        var restart = ButtonOf(play, "LoseUI", "restart");
        play.Driver.MovePointerTo(Starfall.Engine.Headless.HeadlessDriver.CentreOf(menu));
        play.Driver.Step();
        Assert.Equal((lose.HoverSprite[0], lose.ButtonSprite[2]), (Look(menu), Look(restart)));
        // A point away from the buttons, so the hover look has to go out again.
        play.Driver.MovePointerTo(new Vector3(0, 5.5f, 0));
        play.Driver.Step();
        Assert.Equal((lose.ButtonSprite[0], lose.ButtonSprite[2]), (Look(menu), Look(restart)));
        // Without this the two checks above could pass with one picture used for both looks.
        Assert.NotEqual(lose.HoverSprite[0], lose.ButtonSprite[0]);
    }

    // "New best!": the classic score just kept beats the best kept before; the same score is none
    [Theory]
    [InlineData(0L, 1L, true)]
    [InlineData(5000L, 5001L, true)]
    [InlineData(5000L, 5000L, false)]
    [InlineData(5000L, 120L, false)]
    public void The_classic_lose_dialog_says_new_best_only_for_a_score_above_the_best_kept_before(long kept, long score, bool isNew)
    {
        var play = Play.Start("classic", 0);
        play.Engine.Store.SetString(ClassicBest.Key, kept.ToString());
        var lose = Lost(play, score);
        Assert.Equal(isNew, lose.NewBest);
        // The mark and the ordinary caption replace one another: exactly one of them shows.
        Assert.Equal(isNew, lose.newBest!.activeInHierarchy);
        Assert.Equal(!isNew, lose.bestCaption!.gameObject.activeInHierarchy);
        Assert.Equal(Math.Max(kept, score).ToString(), play.Engine.Store.GetString(ClassicBest.Key));
    }

    [Fact]
    public void An_arcade_round_lost_never_says_new_best()
    {
        var play = Play.Start("1-01", 1);
        // With a best of 0 the 9000 points would beat it, so only the mode can keep the mark
        // hidden.
        MapLoader.MapPlayer!.HightScore = 0;
        var lose = Lost(play, 9000);
        Assert.False(lose.NewBest);
        Assert.False(lose.newBest!.activeInHierarchy);
    }

    // an arcade win is kept only by "next": a beaten best shows only as the best turning gold
    [Theory]
    [InlineData(50000L, 49999L, false)]
    [InlineData(50000L, 50000L, false)]
    [InlineData(50000L, 50001L, true)]
    [InlineData(0L, 10L, true)]   // a first win beats nothing kept
    public void The_win_dialog_turns_best_gold_when_the_score_beats_the_best_kept_and_keeps_nothing_itself(long kept, long score, bool gold)
    {
        var play = Play.Start("1-01", 1);
        MapLoader.MapPlayer!.HightScore = kept;
        var win = Won(play, score);
        var best = win.text[1]!;
        Assert.Equal(gold, win.BeatsBest);
        Assert.Equal(gold, best.color == WinUI.BestGold && win.bestCaption!.color == WinUI.BestGold);
        Assert.Equal(Math.Max(kept, score).ToString(), best.text);
        // The record still has the old best and the store has no DATA entry, so opening the dialog
        // alone has saved nothing.
        Assert.Equal(kept, MapLoader.MapPlayer.HightScore);
        Assert.Null(play.Engine.Store.GetString("DATA", null!));
    }

    /// <summary>
    /// Follows the dialog frame by frame and so opens it by hand: Won returns only when the
    /// count-up is over. The best of 70000 lies between 0 and the final 92000, so it is passed on
    /// the way.
    /// </summary>
    [Fact]
    public void The_win_dialog_counts_its_figures_up_and_its_stars_land_one_by_one_each_a_note_higher()
    {
        var play = Play.Start("1-01", 1);
        Sound.isSound = true;
        var source = Sound.sound!.GetComponent<AudioSource>()!;
        MapLoader.MapPlayer!.HightScore = 70000;
        MapLoader.score = 64500;
        MapLoader.time = 55.9f;   // 27500 of bonus: 92000, three stars
        MenuOf(play).Win();
        play.Driver.Step();
        var win = Root(play, "WinUI").GetComponent<WinUI>()!;
        var party = win.celebration!;
        // the first frame: nothing counted, no star, the best as it was
        Assert.Equal(("0", "70000", "0"), (win.text[0]!.text, win.text[1]!.text, win.text[2]!.text));
        int chimes = Sound.sound.Played[0];

        var seen = new List<long>();
        var pitches = new List<float>();
        while (!win.Settled)
        {
            play.Driver.Step();
            seen.Add(long.Parse(win.text[0]!.text));
            // A rise in the counter is taken as one star landing, and its pitch is noted. Two
            // stars landing in one frame would give a single entry and fail the count of three
            // below.
            if (Sound.sound.Played[0] > chimes) { chimes = Sound.sound.Played[0]; pitches.Add(source.LastPitch); }
            // At 60 frames a second 120 frames are two seconds; the limit also ends the loop if
            // the dialog never settles.
            Assert.True(seen.Count < 120, "the count-up took over two seconds");
        }
        // it climbs, never back, to the final score; the best follows once it is passed, in gold
        Assert.Equal(seen.Order(), seen);
        // Demands a value in between, since a jump straight from 0 to 92000 would also pass the
        // order check.
        Assert.Contains(seen, v => v > 0 && v < 92000);
        Assert.Equal(("92000", "92000", "27500"), (win.text[0]!.text, win.text[1]!.text, win.text[2]!.text));
        Assert.Equal(WinUI.BestGold, win.text[1]!.color);
        Assert.Equal(3, pitches.Count);
        Assert.True(pitches[0] < pitches[1] && pitches[1] < pitches[2], string.Join(" ", pitches));
        // three stars: confetti, and none of it over the buttons
        Assert.True(party.Thrown > 30);
        // Half a unit above the highest button centre, taken as the line that confetti must stay
        // over.
        float buttonsTop = win.Button.Max(b => b.GetComponent<BoxCollider2D>()!.center.y + 0.5f);
        var pieces = play.Engine.Objects.Where(o => o.name == "Piece" && o.GetComponent<SpriteRenderer>()!.enabled).ToList();
        // Needed because Assert.All passes on an empty list.
        Assert.NotEmpty(pieces);
        Assert.All(pieces, o => Assert.True(o.transform.position.y > buttonsTop, $"a piece at {o.transform.position} over the buttons at {buttonsTop}"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_dialog_rises_into_place_over_a_dimming_board_and_reduced_motion_keeps_only_the_dimming(bool reduced)
    {
        var play = Play.Start("1-01", 1);
        // Set before the dialog opens, because the first frame already differs: the window then
        // starts at full size and in place.
        Looks.ReducedMotion = reduced;
        var root = Root(play, "PauseUI");
        var window = root.transform.Find("Window")!;
        var dim = root.transform.Find("Dim")!.gameObject.GetComponent<SpriteRenderer>()!;
        float full = root.GetComponent<DialogEntrance>()!.dimAlpha;
        play.Driver.PressBack();
        // the pause has stopped the game's clock: the entrance keeps to real time
        Assert.Equal(0, play.Engine.Time.timeScale);
        Assert.True(dim.color.a < full * 0.5f, $"the dim is at {dim.color.a} in the first frame");
        // Compared to one decimal only, as the window may already have grown a little in its first
        // frame.
        Assert.Equal(reduced ? 1f : DialogEntrance.From, window.localScale.x, 1);
        Assert.Equal(reduced, window.localPosition.y == 0);
        play.Driver.StepSeconds(DialogEntrance.EnterTime);
        // Exact values, so the entrance must finish on its end state within EnterTime and not just
        // come close to it.
        Assert.Equal((full, 1f, 0f), (dim.color.a, window.localScale.x, window.localPosition.y));
    }

    [Fact]
    public void Reduced_motion_lands_the_stars_in_turn_without_a_pop_and_throws_no_confetti()
    {
        var play = Play.Start("1-01", 1);
        Looks.ReducedMotion = true;
        // 95000 is above 80000 and so earns three stars. Won waits until the dialog has settled,
        // so the stars are examined after landing.
        var win = Won(play, 95000);
        Assert.Equal(3, win.Stars);
        Assert.Equal(0, win.celebration!.Thrown);
        var stars = Enumerable.Range(0, win.StarParent.childCount).Select(win.StarParent.GetChild).Where(t => t.name.StartsWith("goldStar(Clone)", StringComparison.Ordinal)).ToList();
        Assert.Equal(3, stars.Count);
        // Full size and no rotation: no star is left part-way through a landing movement.
        Assert.All(stars, t => Assert.Equal((1f, 0f), (t.localScale.x, t.localRotation)));
    }
}
