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

    [Fact]
    public void A_resized_window_is_covered_again_and_mirrored_copies_meet_edge_to_edge()
    {
        var (e, d, p) = Open(GlobalConsts.SCENE_PLAY, 480, 854);
        p.Width = 2400;
        p.Height = 900;
        d.Step();
        Assert.Empty(Uncovered(p, e.Camera, IsSky));
        // the copy to the right of the middle picture is its mirror image
        var sky = p.LastFrame!.Items.Take(p.LastFrame.Count).Where(i => i.Sprite is { } s && IsSky(s)).ToList();
        var middle = sky.Single(i => MathF.Abs(i.X - 0.13f) < 0.01f && MathF.Abs(i.Y) < 0.01f);
        var right = sky.Where(i => i.X > middle.X + 1 && MathF.Abs(i.Y) < 0.01f).MinBy(i => i.X);
        Assert.True(middle.ScaleX > 0 && right.ScaleX < 0);
        Assert.Equal(middle.Sprite!.WorldWidth * middle.ScaleX, right.X - middle.X, 0.01f);
    }

    // a glow that ran out across the sky of a wide window read as a flat bar laid over it
    [Theory]
    [InlineData(GlobalConsts.SCENE_HOME, 1920, 1080)]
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
