/*
 * Plays whole rounds through the installed game on a headless platform, from a directly chosen
 * level through its win and lose dialogs to the next level or the next run. Each test installs the
 * game on an engine, loads the first scene, then drives it with stepped time and clicks. Round
 * state sits in statics such as MapLoader and Menu, so the tests set score and clock there
 * directly and read results back the same way.
 */
using Starfall.Engine;
using Starfall.Engine.Headless;
using Starfall.Game;

namespace Starfall.Tests.Game;

/// <summary>
/// These tests share static game state with the other classes of this collection, and xUnit runs
/// tests of one collection one after another.
/// </summary>
[Collection("Game")]
public class FlowTests
{
    [Fact]
    public void A_level_started_directly_plays_on_through_its_dialogs()
    {
        // Echo is off, but the log still collects problems, which the last assertion reads.
        var log = new DebugLog { Echo = false };
        var e = new Starfall.Engine.Engine(new HeadlessPlatform(), 3, assets: Content.Assets(), log: log);
        var options = new GameOptions { Level = "1-01" };
        GameBoot.Install(e, options);
        e.LoadSceneNow(GameBoot.FirstScene(options));
        var d = new HeadlessDriver(e);
        // as a player waits for a dialog or a new screen to take a click
        void Settled() => Assert.True(d.StepUntil(() => Transition.Of(e)!.Settled, 2));
        Assert.Equal(GlobalConsts.SCENE_PLAY, e.ActiveScene);
        Assert.Equal("1-01", MapLoader.MapPlayer!.Name);

        // lost: "restart" plays the same level again
        d.StepSeconds(6);
        // Leaves a tenth of a second on the clock, so the round is lost by the game's own timeout
        // within the two seconds allowed.
        MapLoader.time = 0.1f;
        Assert.True(d.StepUntil(() => Menu.IsLose, 2));
        Settled();
        var lose = e.Find("LoseUI")!;
        d.ClickOn(lose.transform.Find("Window/Buttons/restart")!.gameObject);
        Assert.True(d.StepUntil(() => !lose.IsAlive(), 1));
        Settled();
        Assert.False(Menu.IsLose);
        Assert.Equal("1-01", MapLoader.MapPlayer!.Name);

        // won: "next" plays the next level
        d.StepSeconds(6);
        e.Find("top")!.GetComponent<Menu>()!.Win();
        Settled();
        d.ClickOn(e.Find("WinUI")!.transform.Find("Window/Buttons/next")!.gameObject);
        Settled();
        Assert.Equal("1-02", MapLoader.MapPlayer!.Name);
        Assert.Equal(GlobalConsts.SCENE_PLAY, e.ActiveScene);
        Assert.DoesNotContain(log.Problems, p => p.level == LogLevel.Error);
    }

    [Fact]
    public void A_win_is_still_there_when_the_game_starts_again_on_the_same_data_folder()
    {
        using var folder = new Starfall.Tests.Engine.StorageTempFolder();
        GameArt.Prepare();

        // first run: a fresh folder, the first level, won and moved on with "next"
        var first = new Starfall.Engine.Engine(new HeadlessPlatform(), 5, new FileStore(folder.Path, new DebugLog { Echo = false }), Content.Assets(), new DebugLog { Echo = false });
        var options = new GameOptions { Level = "1-01" };
        GameBoot.Install(first, options);
        first.LoadSceneNow(GameBoot.FirstScene(options));
        var d = new HeadlessDriver(first);
        d.StepSeconds(6);
        // Score and clock must be set before Win, which pays the time bonus from them.
        MapLoader.score = 70500;
        MapLoader.time = 20.5f;
        first.Find("top")!.GetComponent<Menu>()!.Win();
        Assert.True(d.StepUntil(() => Transition.Of(first)!.Settled, 2));
        d.ClickOn(first.Find("WinUI")!.transform.Find("Window/Buttons/next")!.gameObject);
        Assert.Equal(2, MapLoader.MapPlayer!.Level);

        // the program starts again on the same folder
        var screen = new Starfall.Tests.Data.WorldButtons(new FileStore(folder.Path, new DebugLog { Echo = false }));
        var levels = DataLoader.DataPlayer!;
        // 20.5 seconds left pay for 20 whole ones at 500 each: 70500 + 10000 = 80500.
        Assert.Equal((true, 3, 80500L), (levels[0].UnLocked, levels[0].Stars, levels[0].HightScore));
        Assert.True(levels[1].UnLocked);
        Assert.False(levels[2].UnLocked);
        Assert.Equal("2/99", screen.Label(0));
        Assert.Empty(screen.Log.Problems);
        Assert.Equal(2, DataLoader.DirectStart(screen.Engine, null).Level);
    }
}
