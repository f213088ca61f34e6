using Starfall.Art;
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

    /// <summary>
    /// A frame without overlays counts as fully clear. Otherwise the first overlay is taken as the
    /// cover.
    /// </summary>
    static float Cover(HeadlessPlatform p) => p.LastFrame!.OverlayCount == 0 ? 0f : p.LastFrame.Overlay[0].Color.a;

    [Fact]
    public void Opens_covered_and_clears_in_two_seconds_over_its_pictures_and_logo()
    {
        var (e, d, p) = Launch();
        Assert.Equal(GlobalConsts.SCENE_LOADING, e.ActiveScene);
        d.Step();
        var frame = p.LastFrame!;
        Assert.Equal(1f - 0.5f / 60f, Cover(p), 3);
        Assert.Equal(new Rect(0, 0, p.Width, p.Height).ToString(), frame.Overlay[0].Screen.ToString());
        Assert.True(frame.Count > 20, $"only {frame.Count} things drawn");
        Assert.Contains(frame.Items.Take(frame.Count), i => i.Kind == DrawKind.Sprite && i.Sprite == LoadingArt.Shared.Logo);
        Assert.Contains(frame.Items.Take(frame.Count), i => i.Kind == DrawKind.Text && i.Text == "Loading");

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
            Assert.InRange(Vector3.Distance((Vector3)(Vector2)now, (Vector3)(Vector2)centre), 2.25f, 2.6f);
        }
    }

    [Fact]
    public void After_the_wait_it_covers_the_screen_again_and_loads_the_home_screen()
    {
        var (e, d, p) = Launch();
        // The checks fall at 3.55 s (still clear), 3.8 s (slightly covered, still loading) and
        // 4.15 s (home loaded). The middle one proves that the cover starts before the scene
        // changes.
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
    public async Task Home_goes_on_from_the_cover_the_loading_screen_reached_instead_of_starting_covered()
    {
        await LoadingArt.Shared.Paint();
        var (e, d, p) = Launch();
        float reached = 1;
        Assert.True(d.StepUntil(() =>
        {
            if (e.ActiveScene == GlobalConsts.SCENE_LOADING && p.LastFrame != null) reached = Cover(p);
            return e.ActiveScene == GlobalConsts.SCENE_HOME;
        }, 6));
        Assert.InRange(reached, 0.2f, 0.3f);   // the loading screen's own fade, as it always was
        d.Step();
        Assert.Equal(reached, Cover(p), 3);    // home's first frame: no darker than the last one of loading
        d.StepSeconds(Transition.In + 1f / 60);
        Assert.Equal(0f, Cover(p));
    }

    /// <summary>Where the logo is drawn on the first frame of a scene, and how large.</summary>
    static (float x, float y, float w, float h) LogoOn(HeadlessPlatform p)
    {
        var logo = p.LastFrame!.Items.Take(p.LastFrame.Count).Single(i => i.Kind == DrawKind.Sprite && i.Sprite?.name == "logo");
        return (logo.X, logo.Y, logo.Sprite!.WorldWidth * logo.ScaleX, logo.Sprite.WorldHeight * logo.ScaleY);
    }

    [Fact]
    public async Task It_needs_nothing_of_the_games_atlas_and_shows_the_home_screens_logo_where_home_shows_it()
    {
        GameArt.Forget();
        GameArt.Want();   // as a window's run: the atlas is not made yet when the first frame is drawn
        var p = new HeadlessPlatform { CollectDrawing = true };
        var e = new Starfall.Engine.Engine(p, seed: 3, log: new DebugLog { Echo = false });
        GameBoot.Install(e, new GameOptions());
        e.LoadSceneNow(GlobalConsts.SCENE_LOADING);
        new HeadlessDriver(e).Step();
        var pages = LoadingArt.Shared.Pages;
        var drawn = p.LastFrame!.Items.Take(p.LastFrame.Count).Where(i => i.Kind == DrawKind.Sprite).ToList();
        Assert.All(drawn, i => Assert.True(pages.Contains(i.Sprite!.Page!), $"{i.Sprite!.name} is not on the screen's own page"));
        Assert.Equal(0f, GameArt.Progress);   // nor did it start making the atlas to look something up
        var loading = LogoOn(p);

        // its pictures are made without the atlas: the very picture of the home screen's logo, drawn the same
        // size in the same place
        await LoadingArt.Shared.Paint();
        Assert.All(pages, page => Assert.True(page.HasPixels));
        Assert.Equal(0f, GameArt.Progress);
        GameArt.Prepare();
        var logo = GameArt.Get("logo")!;
        var own = LoadingArt.Shared.Logo;
        Assert.Equal((logo.W, logo.H, logo.PixelsPerUnit), (own.W, own.H, own.PixelsPerUnit));
        for (int y = 0; y < logo.H; y += 7)
            Assert.True(Row(logo, y).SequenceEqual(Row(own, y)), $"row {y} of the logo differs");
        var home = Menus.Open(GlobalConsts.SCENE_HOME, draw: true, settle: false);
        home.Driver.Step();
        var shown = LogoOn(home.Platform);
        Assert.Equal((loading.x, loading.w, loading.h), (shown.x, shown.w, shown.h));
        Assert.Equal(shown.y, loading.y, 0.01f);   // each floats a little from its own start
        GameArt.Forget();
    }

    static byte[] Row(Sprite s, int y) => s.Page!.Picture!.Pixels.AsSpan(((s.Y + y) * s.Page.Width + s.X) * 4, s.W * 4).ToArray();

    [Fact]
    public void The_sky_takes_no_number_from_the_games_random_source()
    {
        var (e, _, _) = Launch();
        Assert.Equal(new Rng(3).NextUInt32(), e.Random.NextUInt32());
    }
}
