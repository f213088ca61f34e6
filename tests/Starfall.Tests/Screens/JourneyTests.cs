/*
 * Drives the whole game headless through its screens, once by pointer and Back and once almost
 * only by keys. Both tests install the game into a new engine, load the first scene the options
 * give, then chain calls to Step, each starting on the screen the previous one reached, so their
 * order can't be changed. Progress is read from the active scene and from static game state such
 * as MapLoader, Touch and Menu.
 */
using Starfall.Engine;
using Starfall.Engine.Headless;
using Starfall.Game;
using Starfall.Tests.Engine;
using Starfall.Tests.Game;

namespace Starfall.Tests.Screens;

/// <summary>
/// That static state is shared by the whole process; xUnit runs tests of one collection one after
/// another, so they don't overwrite each other's round.
/// </summary>
[Collection("Game")]
public class JourneyTests
{
    /// <summary>One step of the journey: what the player does, and where that must leave them.</summary>
    static void Step(HeadlessDriver d, string what, Action act, Func<bool> then, float seconds = 3f)
    {
        act();
        // StepUntil runs before the message is built, so a failure names the scene the game was
        // stuck on after the wait.
        Assert.True(d.StepUntil(then, seconds), $"after '{what}' the game is on {d.Engine.ActiveScene}");
        d.StepSeconds(1); // the new screen has settled: buttons arrived, the fade mostly gone
    }

    [Fact]
    public void From_the_loading_screen_into_the_first_level_on_to_the_second_and_back_out_of_the_game()
    {
        // Must outlive the engine: the end of the test reads the saved progress back from this
        // folder.
        using var folder = new StorageTempFolder();
        var log = new DebugLog { Echo = false };
        // the program's own parts, as it puts them together without a window
        var e = new Starfall.Engine.Engine(new HeadlessPlatform(), 11, new FileStore(folder.Path, log), new EmbeddedTextAssets(log), log);
        var options = new GameOptions();
        GameBoot.Install(e, options);
        e.LoadSceneNow(GameBoot.FirstScene(options));
        var d = new HeadlessDriver(e);
        GameObject Obj(string name) => e.Find(name) ?? throw new Xunit.Sdk.XunitException($"no '{name}' on {e.ActiveScene}");
        // Searches at each call, so it sees the tiles of the current scene; Single throws if a
        // level has no tile or two.
        GameObject TileOf(int level) => e.Objects.Single(o => o.GetComponent<level>() is { } l && l.map.Level == level);
        bool On(string scene) => e.ActiveScene == scene;

        Assert.True(On(GlobalConsts.SCENE_LOADING));
        Step(d, "wait on the loading screen", () => { }, () => On(GlobalConsts.SCENE_HOME), 5);
        Step(d, "press Arcade", () => d.ClickOn(Obj("Arcade")), () => On(GlobalConsts.SCENE_WORD_SELECT));
        Assert.Equal("1/99", Obj("World1").transform.GetChild(1).gameObject.GetComponent<TextLabel>()!.text);
        Step(d, "open World1", () => d.ClickOn(Obj("World1")), () => On(GlobalConsts.SCENE_MAP_SELECT));
        Step(d, "play level 1", () => d.ClickOn(TileOf(1)), () => On(GlobalConsts.SCENE_PLAY));
        Assert.Equal(1, MapLoader.MapPlayer!.Level);

        // the round is won (forced: a test need not play it), and "next" keeps it and opens level 2
        d.StepSeconds(6);
        // Score and time must be set before Win, and this exact score is expected in the store at
        // the end.
        MapLoader.score = 61000;
        MapLoader.time = 0; // no time bonus: two stars
        Obj("top").GetComponent<Menu>()!.Win();
        d.StepSeconds(0.5f);   // the dialog settles before it takes a click
        // The play scene is active before and after this click, so the step waits for the level
        // number and the cleared win flag instead.
        Step(d, "press next", () => d.ClickOn(Obj("WinUI").transform.Find("Window/Buttons/next")!.gameObject),
            () => MapLoader.MapPlayer!.Level == 2 && !Menu.IsWin);
        Assert.True(On(GlobalConsts.SCENE_PLAY));

        Step(d, "pause", () => d.PressBack(), () => Touch.isPause, 1);
        Step(d, "press menu", () => d.ClickOn(Obj("PauseUI").transform.Find("Window/Buttons/menu")!.gameObject),
            () => On(GlobalConsts.SCENE_MAP_SELECT));
        var two = TileOf(2);
        Assert.True(two.GetComponent<BoxCollider2D>()!.enabled);
        Assert.Equal("2", two.transform.GetChild(1).gameObject.GetComponent<TextLabel>()!.text);
        Assert.Equal("tile0", two.GetComponent<SpriteRenderer>()!.sprite!.name);
        Assert.Equal("tilestar2", TileOf(1).transform.Find("star")!.gameObject.GetComponent<SpriteRenderer>()!.sprite!.name);
        Assert.False(TileOf(3).GetComponent<BoxCollider2D>()!.enabled);

        Step(d, "Escape on the level page", () => d.PressBack(), () => On(GlobalConsts.SCENE_WORD_SELECT));
        Step(d, "Escape on the world page", () => d.PressBack(), () => On(GlobalConsts.SCENE_HOME));
        // Quitting changes no scene, so there is nothing to wait for and Step isn't used.
        d.PressBack();
        Assert.True(e.QuitRequested);
        Assert.DoesNotContain(log.Problems, p => p.level == LogLevel.Error);
        // what was won is on disk
        var stored = new LedgerSerializer(new FileStore(folder.Path, log), e.Assets, log).LoadPref();
        // The list counts from zero: stored[0] is level 1 with its stars and score, stored[1] is
        // level 2, unlocked by that win.
        Assert.Equal((2, 61000L, true), (stored[0].Stars, stored[0].HightScore, stored[1].UnLocked));
    }

    [Fact]
    public void The_keyboard_alone_goes_from_a_levels_pause_dialog_to_home_and_back_into_a_level()
    {
        var log = new DebugLog { Echo = false };
        var e = new Starfall.Engine.Engine(new HeadlessPlatform(), 11, Menus.WithProgress(3), Content.Assets(), log);
        var options = new GameOptions { Level = "1-02" };
        GameBoot.Install(e, options);
        e.LoadSceneNow(GameBoot.FirstScene(options));
        var d = new HeadlessDriver(e);
        // Stricter than in the pointer test: the transition must have settled too. It is looked up
        // only once the scene matches.
        bool On(string scene) => e.ActiveScene == scene && Transition.Of(e)!.Settled;
        void Key(Keys k) => d.PressKey(k);

        d.StepSeconds(6);
        Step(d, "P", () => Key(Keys.P), () => Touch.isPause, 1);
        Step(d, "Left, Left, Enter on the pause dialog", () => { Key(Keys.Left); Key(Keys.Left); Key(Keys.Enter); }, () => On(GlobalConsts.SCENE_MAP_SELECT));
        Step(d, "Escape on the level page", () => d.PressBack(), () => On(GlobalConsts.SCENE_WORD_SELECT));
        Step(d, "Escape on the world page", () => d.PressBack(), () => On(GlobalConsts.SCENE_HOME));
        Step(d, "Enter on home: Arcade", () => Key(Keys.Enter), () => On(GlobalConsts.SCENE_WORD_SELECT));
        Step(d, "Enter on the world page", () => Key(Keys.Enter), () => On(GlobalConsts.SCENE_MAP_SELECT));
        Step(d, "Enter on the level page", () => Key(Keys.Enter), () => On(GlobalConsts.SCENE_PLAY));
        // WithProgress(3) opened levels 1 to 3 without stars, so Enter with no arrow key pressed
        // first must give 3, not 1.
        Assert.Equal(3, MapLoader.MapPlayer!.Level);   // the frame starts on the level to play next
        Assert.DoesNotContain(log.Problems, p => p.level == LogLevel.Error);
    }
}
