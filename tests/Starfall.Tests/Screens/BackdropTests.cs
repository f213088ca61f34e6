using Starfall.Engine;
using Starfall.Engine.Headless;
using Starfall.Game;

namespace Starfall.Tests.Screens;

/// <summary>The backdrop reaches every edge of the screen, whatever its shape, and follows a resize.</summary>
[Collection("Game")]
public class BackdropTests
{
    static (Starfall.Engine.Engine e, HeadlessDriver d, HeadlessPlatform p) Open(string scene, int w, int h)
    {
        var p = new HeadlessPlatform { CollectDrawing = true, Width = w, Height = h };
        var e = new Starfall.Engine.Engine(p, seed: 3, assets: new Starfall.Tests.Game.TestAssets(Starfall.Tests.Game.Content.Assets()),
            log: new DebugLog { Echo = false });
        GameBoot.Install(e, new GameOptions { Level = "1-01" });
        if (!e.HasScene(GlobalConsts.SCENE_HOME)) e.RegisterScene(GlobalConsts.SCENE_HOME, _ => { });
        e.LoadSceneNow(scene);
        var d = new HeadlessDriver(e);
        d.Step();
        return (e, d, p);
    }

    /// <summary>Points of the screen on a grid that no picture of the named kind covers.</summary>
    static List<Vector2> Uncovered(HeadlessPlatform p, Camera cam, Func<Sprite, bool> isBackdrop)
    {
        var frame = p.LastFrame!;
        var boxes = new List<(float x0, float y0, float x1, float y1)>();
        for (int i = 0; i < frame.Count; i++)
        {
            var it = frame.Items[i];
            if (it.Kind != DrawKind.Sprite || it.Sprite == null || !isBackdrop(it.Sprite)) continue;
            float hw = it.Sprite.WorldWidth * MathF.Abs(it.ScaleX) / 2, hh = it.Sprite.WorldHeight * MathF.Abs(it.ScaleY) / 2;
            boxes.Add((it.X - hw, it.Y - hh, it.X + hw, it.Y + hh));
        }
        var missing = new List<Vector2>();
        var vis = cam.Visible;
        const int N = 40;
        for (int gy = 0; gy <= N; gy++)
            for (int gx = 0; gx <= N; gx++)
            {
                float x = vis.x + vis.width * gx / N, y = vis.y + vis.height * gy / N;
                if (!boxes.Any(b => x >= b.x0 - 1e-3f && x <= b.x1 + 1e-3f && y >= b.y0 - 1e-3f && y <= b.y1 + 1e-3f))
                    missing.Add(new Vector2(x, y));
            }
        return missing;
    }

    static bool IsSky(Sprite s) => s.name.StartsWith("bg", StringComparison.Ordinal);

    [Theory]
    [InlineData(480, 854)]
    [InlineData(400, 1000)]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    [InlineData(3000, 600)]     // far wider than any backdrop picture
    public void The_play_and_loading_backdrops_cover_the_whole_screen(int w, int h)
    {
        foreach (var scene in new[] { GlobalConsts.SCENE_PLAY, GlobalConsts.SCENE_LOADING })
        {
            var (e, _, p) = Open(scene, w, h);
            Assert.Empty(Uncovered(p, e.Camera, IsSky));
        }
    }

    static float Half(DrawItem i, bool x) => x ? i.Sprite!.WorldWidth * MathF.Abs(i.ScaleX) / 2 : i.Sprite!.WorldHeight * MathF.Abs(i.ScaleY) / 2;

    // the picture mirrored out to the edges of a wide window showed its clouds twice, face to face
    // the loading screen's sky is on a page of its own, its wide part and stars too
    [Theory]
    [InlineData(GlobalConsts.SCENE_PLAY, "bg0", 1280, 1024)]
    [InlineData(GlobalConsts.SCENE_PLAY, "bg0", 2560, 1080)]
    [InlineData(GlobalConsts.SCENE_PLAY, "bg0", 3000, 600)]     // wider than the wide sky: its parts stretch out to the edges
    [InlineData(GlobalConsts.SCENE_LOADING, "bgloading", 1920, 1080)]
    [InlineData(GlobalConsts.SCENE_LOADING, "bgloading", 3000, 600)]
    public void Past_the_middle_picture_the_same_sky_goes_on_unmirrored_with_stars_of_its_own(string scene, string sky, int w, int h)
    {
        var (e, d, p) = Open(scene, 480, 854);
        List<DrawItem> Items() => p.LastFrame!.Items.Take(p.LastFrame.Count).Where(i => i.Sprite != null).ToList();
        // a screen the middle picture covers draws nothing of the wide sky, so its page is never uploaded
        Assert.DoesNotContain(Items(), i => i.Sprite!.name == sky + "wide" || i.Sprite.name == "skystars");

        p.Width = w;
        p.Height = h;
        d.Step();
        Assert.Empty(Uncovered(p, e.Camera, IsSky));
        var items = Items();
        var middle = Assert.Single(items, i => i.Sprite!.name == sky);
        float mx0 = middle.X - Half(middle, true), mx1 = middle.X + Half(middle, true);
        float my0 = middle.Y - Half(middle, false), my1 = middle.Y + Half(middle, false);
        var around = items.Where(i => i.Sprite!.name == sky + "wide").ToList();
        Assert.All(around, i => Assert.True(i.ScaleX > 0 && i.ScaleY > 0, "a part of the sky is mirrored"));
        // the parts beside the middle meet its edges, and none lies over it
        Assert.Contains(around, i => MathF.Abs(i.X + Half(i, true) - mx0) < 1e-3f);
        Assert.Contains(around, i => MathF.Abs(i.X - Half(i, true) - mx1) < 1e-3f);
        var stars = items.Where(i => i.Sprite!.name.StartsWith("skystars", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(stars);
        foreach (var i in around.Concat(stars))
        {
            bool apart = i.X + Half(i, true) <= mx0 + 1e-3f || i.X - Half(i, true) >= mx1 - 1e-3f
                || i.Y + Half(i, false) <= my0 + 1e-3f || i.Y - Half(i, false) >= my1 - 1e-3f;
            Assert.True(apart, $"{i.Sprite!.name} at ({i.X}, {i.Y}) lies over the middle picture");
        }
    }

    // a glow that ran out across the sky of a wide window read as a flat bar laid over it
    [Theory]
    [InlineData(GlobalConsts.SCENE_HOME, 1920, 1080)]
    [InlineData(GlobalConsts.SCENE_LOADING, 1920, 1080)]
    [InlineData(GlobalConsts.SCENE_WORD_SELECT, 1920, 1080)]
    [InlineData(GlobalConsts.SCENE_MAP_SELECT, 1920, 1080)]
    [InlineData(GlobalConsts.SCENE_MAP_SELECT, 1280, 1024)]
    public void The_glow_behind_a_menus_title_stays_inside_the_play_area_on_a_wide_window(string scene, int w, int h)
    {
        var (e, d, p) = Open(scene, w, h);
        d.Step();
        var play = e.Camera.PlayArea;
        var glows = p.LastFrame!.Items.Take(p.LastFrame.Count).Where(i => i.Sprite is { } s && s.name.Contains("glow", StringComparison.Ordinal)).ToList();
        Assert.NotEmpty(glows);
        foreach (var g in glows)
        {
            float half = g.Sprite!.WorldWidth * MathF.Abs(g.ScaleX) / 2;
            Assert.InRange(g.X - half, play.x, play.x + play.width);
            Assert.InRange(g.X + half, play.x, play.x + play.width);
        }
    }

    [Fact]
    public void The_dim_behind_a_dialog_covers_a_wide_screen()
    {
        var (e, d, p) = Open(GlobalConsts.SCENE_PLAY, 1920, 1080);
        d.PressBack();
        d.Step();
        Assert.Empty(Uncovered(p, e.Camera, s => s.name == "white"));
    }
}
