using Starfall.Engine;
using Starfall.Engine.Headless;
using Starfall.Game;

namespace Starfall.Tests.Screens;

/// <summary>The loading screen as it runs at launch, drawn headless.</summary>
[Collection("Game")]
public class LoadingTests
{
    static (Starfall.Engine.Engine e, HeadlessDriver d, HeadlessPlatform p) Launch(bool draw = true, float frameSeconds = 1f / 60f)
    {
        if (draw) GameArt.Prepare(); // a drawn loading screen waits for the art a window makes meanwhile
        var p = new HeadlessPlatform { CollectDrawing = draw, FrameSeconds = frameSeconds };
        var e = new Starfall.Engine.Engine(p, seed: 3, log: new DebugLog { Echo = false });
        var options = new GameOptions();
        GameBoot.Install(e, options);
        e.LoadSceneNow(GameBoot.FirstScene(options));
        return (e, new HeadlessDriver(e), p);
    }

    // 3.6 s of game time, one frame for the routine to see it, then half a second of fade: the same
    // frame at every speed of the machine, with or without the art made yet
    [Theory]
    [InlineData(60, 247)]
    [InlineData(30, 124)]
    [InlineData(120, 493)]
    public void Without_a_window_home_comes_at_the_same_frame_on_any_machine(int fps, int frame)
    {
        var (e, d, _) = Launch(draw: false, frameSeconds: 1f / fps);
        d.Step(frame - 1);
        Assert.Equal(GlobalConsts.SCENE_LOADING, e.ActiveScene);
        d.Step();
        Assert.Equal(GlobalConsts.SCENE_HOME, e.ActiveScene);
    }

    static float Cover(HeadlessPlatform p) => p.LastFrame!.OverlayCount == 0 ? 0f : p.LastFrame.Overlay[0].Color.a;

    [Fact]
    public void Opens_covered_and_clears_in_two_seconds_over_its_pictures_and_title()
    {
        var (e, d, p) = Launch();
        Assert.Equal(GlobalConsts.SCENE_LOADING, e.ActiveScene);
        d.Step();
        var frame = p.LastFrame!;
        Assert.Equal(1f - 0.5f / 60f, Cover(p), 3);
        Assert.Equal(new Rect(0, 0, p.Width, p.Height).ToString(), frame.Overlay[0].Screen.ToString());
        Assert.True(frame.Count > 20, $"only {frame.Count} things drawn");
        Assert.Contains(frame.Items.Take(frame.Count), i => i.Kind == DrawKind.Text && i.Text == "Starfall");

        d.StepSeconds(1f);
        Assert.Equal(0.5f, Cover(p), 1);
        d.StepSeconds(1.05f);
        Assert.Equal(0f, Cover(p));
        Assert.Empty(e.Log.Problems);
    }

    [Fact]
    public void Stars_circle_the_jewels_frame_by_frame()
    {
        var (e, d, _) = Launch();
        d.Step();
        var stars = e.Objects.Where(o => o.name == "stargold").ToList();
        Assert.Equal(LoadingScene.StarCount, stars.Count);
        var before = stars.Select(s => s.transform.position).ToList();
        d.Step(30);
        var centre = e.Find("Stars")!.transform.position;
        for (int i = 0; i < stars.Count; i++)
        {
            var now = stars[i].transform.position;
            Assert.True(Vector3.Distance(before[i], now) > 0.1f, $"star {i} did not move");
            Assert.InRange(Vector3.Distance((Vector3)(Vector2)now, (Vector3)(Vector2)centre), 2.3f, 2.9f);
        }
    }

    [Fact]
    public void After_the_wait_it_covers_the_screen_again_and_loads_the_home_screen()
    {
        var (e, d, p) = Launch();
        d.StepSeconds(3.55f);
        Assert.Equal(0f, Cover(p));
        d.StepSeconds(0.25f);
        Assert.Equal(GlobalConsts.SCENE_LOADING, e.ActiveScene);
        Assert.InRange(Cover(p), 0.05f, 0.2f);
        d.StepSeconds(0.35f);
        Assert.Equal(GlobalConsts.SCENE_HOME, e.ActiveScene);
        Assert.DoesNotContain(e.Objects, o => o.GetComponent<Loading>() != null);
    }

    [Fact]
    public void The_sky_takes_no_number_from_the_games_random_source()
    {
        var (e, _, _) = Launch();
        Assert.Equal(new Rng(3).NextUInt32(), e.Random.NextUInt32());
    }
}
