/*
 * Runs the game headless from the loading screen through a lost and a won level, clicking the
 * dialogs as a player would. The steps share one engine and the static MapLoader and Menu state,
 * so each part starts from what the last one left: the loss replays 1-01, the win moves on to
 * 1-02.
 */
using Starfall.Engine;
using Starfall.Engine.Headless;
using Starfall.Game;

namespace Starfall.Tests.Game;

[Collection("Game")]
public class FlowTests
{
    [Fact]
    public void From_the_loading_screen_into_the_first_level_and_on_after_it_ends()
    {
        GameArt.Prepare(); // made off the main thread in a real run; the loading screen waits for it
        var log = new DebugLog { Echo = false };
        var e = new Starfall.Engine.Engine(new HeadlessPlatform(), 3, assets: Content.Assets(), log: log);
        GameBoot.Install(e, new GameOptions());
        e.LoadSceneNow(GameBoot.FirstScene(new GameOptions()));
        var d = new HeadlessDriver(e);
        Assert.Equal(GlobalConsts.SCENE_LOADING, e.ActiveScene);
        Assert.True(d.StepUntil(() => e.ActiveScene == GlobalConsts.SCENE_PLAY, 10));
        Assert.Equal("1-01", MapLoader.MapPlayer!.Name);

        // lost: a click on the dialog plays the same level again
        d.StepSeconds(6);
        // Almost no time is left, so the countdown itself brings the loss within 2 seconds.
        MapLoader.time = 0.1f;
        Assert.True(d.StepUntil(() => Menu.IsLose, 2));
        d.StepSeconds(1.1f);
        var lose = e.Find("LoseUI")!;
        d.ClickOn(lose.transform.Find("Panel")!.gameObject);
        d.Step();
        Assert.False(lose.IsAlive());
        Assert.False(Menu.IsLose);
        Assert.Equal("1-01", MapLoader.MapPlayer!.Name);

        // won: the next level
        d.StepSeconds(6);
        // The win is called directly, without playing the level out.
        e.Find("top")!.GetComponent<Menu>()!.Win();
        d.StepSeconds(1.1f);
        d.ClickOn(e.Find("WinUI")!.transform.Find("Panel")!.gameObject);
        d.Step();
        Assert.Equal("1-02", MapLoader.MapPlayer!.Name);
        Assert.Equal(GlobalConsts.SCENE_PLAY, e.ActiveScene);
        Assert.DoesNotContain(log.Problems, p => p.level == LogLevel.Error);
    }
}
