using Starfall.Engine;
using Starfall.Engine.Headless;
using Starfall.Game;

namespace Starfall.Tests.Screens;

[Collection("Game")]
public class TransitionTests
{
    // the map of screens: what each one leads to, by button and by the back key ("quit": the game ends)
    [Theory]
    [InlineData(GlobalConsts.SCENE_HOME, "Arcade", GlobalConsts.SCENE_WORD_SELECT)]
    [InlineData(GlobalConsts.SCENE_HOME, "classic", GlobalConsts.SCENE_PLAY)]
    [InlineData(GlobalConsts.SCENE_HOME, "back key", "quit")]
    [InlineData(GlobalConsts.SCENE_WORD_SELECT, "World1", GlobalConsts.SCENE_MAP_SELECT)]
    [InlineData(GlobalConsts.SCENE_WORD_SELECT, "back", GlobalConsts.SCENE_HOME)]
    [InlineData(GlobalConsts.SCENE_WORD_SELECT, "back key", GlobalConsts.SCENE_HOME)]
    [InlineData(GlobalConsts.SCENE_MAP_SELECT, "level1(Clone)", GlobalConsts.SCENE_PLAY)]
    [InlineData(GlobalConsts.SCENE_MAP_SELECT, "btn_back", GlobalConsts.SCENE_WORD_SELECT)]
    [InlineData(GlobalConsts.SCENE_MAP_SELECT, "back key", GlobalConsts.SCENE_WORD_SELECT)]
    public void Each_screen_leads_where_the_map_of_screens_says(string from, string action, string to)
    {
        var m = from == GlobalConsts.SCENE_MAP_SELECT ? Menus.LevelPage(0) : Menus.Open(from);
        m.Seconds(1);
        if (action == "back key") m.Driver.PressBack();
        else m.Click(action);
        if (to == "quit") { Assert.True(m.Engine.QuitRequested); return; }
        m.Expect(to);
        Assert.False(m.Engine.QuitRequested);
        Assert.DoesNotContain(m.Engine.Log.Problems, p => p.level == LogLevel.Error);
    }

    [Fact]
    public void A_level_started_from_the_menus_whose_map_cannot_be_read_goes_back_to_the_page()
    {
        var assets = new Starfall.Tests.Game.TestAssets(Starfall.Tests.Game.Content.Assets()).With("Maps/1-02", "not a map");
        var m = Menus.LevelPage(0, Menus.WithProgress(3), assets: assets);
        DataLoader.DataPlayer![1].Name = "1-nothing";
        // as a dialog's "restart" or "next" would start it
        MapLoader.MapPlayer = DataLoader.DataPlayer[1];
        m.Engine.LoadScene(GlobalConsts.SCENE_PLAY);
        m.Expect(GlobalConsts.SCENE_PLAY);
        m.Expect(GlobalConsts.SCENE_MAP_SELECT);
        Assert.Null(MapLoader.UnplayableMap);
        Assert.Contains(m.Engine.Log.Problems, p => p.text.Contains("1-nothing"));
    }

    // one step of the fade, taken directly: the engine clamps real frames to a tenth of a second
    [Theory]
    [InlineData(0f, -1, 0.1f, 0f)]
    [InlineData(1f, 1, 0.1f, 1f)]
    [InlineData(0.5f, -1, 0.5f, 0.25f)]
    [InlineData(1f, -1, 2f, 0f)]
    [InlineData(0f, 1, 2f, 1f)]
    [InlineData(0.3f, 1, 5f, 1f)]
    public void The_fade_stays_within_clear_and_covered(float alpha, int dir, float seconds, float after)
    {
        var e = new Starfall.Engine.Engine(new HeadlessPlatform());
        var f = e.CreateObject("Screen").AddComponent<Fading>();
        Assert.Equal((1f, -1, 0.5f, -1000), (f.alpha, f.fadeDir, f.fadeSpeed, f.drawDept));
        f.alpha = alpha;
        Assert.Equal(0.5f, f.BeginFade(dir));
        f.Step(seconds);
        Assert.Equal(after, f.alpha, 5);
    }

    [Fact]
    public void A_fade_that_lives_through_a_scene_change_turns_toward_clear()
    {
        var e = new Starfall.Engine.Engine(new HeadlessPlatform());
        e.RegisterScene("a", _ => { });
        e.RegisterScene("b", _ => { });
        e.LoadSceneNow("a");
        var o = e.CreateObject("Fade");
        e.DontDestroyOnLoad(o);
        var f = o.AddComponent<Fading>();
        e.Frame();
        f.BeginFade(1);
        e.Frame();
        Assert.Equal(1, f.fadeDir);
        e.LoadSceneNow("b");
        e.Frame();
        Assert.Equal(-1, f.fadeDir);
    }

    /// <summary>The veil over the screen as the last frame drew it: the strongest full-screen fill of the overlay.</summary>
    static float Drawn(Menus m)
    {
        var f = m.Platform.LastFrame!;
        float a = 0;
        for (int i = 0; i < f.OverlayCount; i++) a = Math.Max(a, f.Overlay[i].Color.a);
        return a;
    }

    [Theory]
    // from, what the player clicks (a level tile waits for its press to show: the screen goes meanwhile), to
    [InlineData(GlobalConsts.SCENE_HOME, "Arcade", GlobalConsts.SCENE_WORD_SELECT)]
    [InlineData(GlobalConsts.SCENE_WORD_SELECT, "World1", GlobalConsts.SCENE_MAP_SELECT)]
    [InlineData(GlobalConsts.SCENE_MAP_SELECT, "level 1", GlobalConsts.SCENE_PLAY)]
    [InlineData(GlobalConsts.SCENE_MAP_SELECT, "btn_back", GlobalConsts.SCENE_WORD_SELECT)]
    [InlineData(GlobalConsts.SCENE_PLAY, "pause, then menu", GlobalConsts.SCENE_MAP_SELECT)]
    public void Every_other_change_dissolves_in_a_fifth_of_a_second_comes_up_in_three_tenths_and_settles(string from, string click, string to)
    {
        var m = from == GlobalConsts.SCENE_MAP_SELECT ? Menus.LevelPage(0, draw: true)
            : Menus.Open(from, draw: true, options: from == GlobalConsts.SCENE_PLAY ? new GameOptions { Level = "1-01" } : null);
        if (from == GlobalConsts.SCENE_PLAY)
        {
            m.Driver.PressKey(Keys.P);
            m.AwaitInput();
            click = "menu";
        }
        var target = click == "level 1" ? m.Tile(1) : click == "menu" ? m.Obj("PauseUI").transform.Find("Window/Buttons/menu")!.gameObject : m.Obj(click);
        long loads = m.Engine.SceneLoads;
        m.Driver.ClickOn(target);

        // frame by frame from the release: the screen left, then the next one, and the veil over each
        const float frame = 1f / 60;
        var seen = new List<(float t, bool arrived, float cover, bool open)>();
        var transition = Transition.Of(m.Engine)!;
        for (int i = 1; i <= 60; i++)
        {
            m.Driver.Step();
            seen.Add((i * frame, m.Engine.SceneLoads != loads, Drawn(m), m.Engine.Input.pointerOpen));
            Assert.Equal(transition.Cover, Drawn(m), 3);
        }
        Assert.Equal(to, m.Scene);
        var left = seen.TakeWhile(s => !s.arrived).ToList();
        var came = seen.Skip(left.Count).ToList();
        // leaving: the veil rises at once, evenly, and the next screen comes when it covers; nothing is taken meanwhile
        Assert.InRange(left.Count * frame, Transition.Out - 2 * frame, Transition.Out + 2 * frame);
        Assert.All(left, s => Assert.InRange(s.cover, (s.t - 2 * frame) / Transition.Out, (s.t + frame) / Transition.Out));
        Assert.All(left, s => Assert.False(s.open));
        // arriving: the first frame is the covered one, then it clears within three tenths of a second
        Assert.Equal(1f, came[0].cover, 3);
        int clear = came.FindIndex(s => s.cover == 0);
        Assert.InRange(clear * frame, Transition.In - frame, Transition.In + 2 * frame);
        Assert.True(came.Zip(came.Skip(1)).All(p => p.Second.cover <= p.First.cover), "the veil came back");
        // and a press waits until the screen has settled
        int open = came.FindIndex(s => s.open);
        Assert.InRange(open * frame, Transition.SettleTime - frame, Transition.SettleTime + 2 * frame);
        Assert.Equal(1, m.Engine.SceneLoads - loads);
    }

    [Theory]
    // how the round is paused, and how long after the level's screen appeared (its veil still clearing at 0.1 s)
    [InlineData("P", 0.1f)]
    [InlineData("P", 0.5f)]
    [InlineData("the window going to the background", 0.1f)]
    [InlineData("the window going to the background", 0.5f)]
    public void A_pause_early_in_a_level_shows_its_dialog_fully_lit(string how, float after)
    {
        var m = Menus.LevelPage(0, draw: true);
        m.Driver.ClickOn(m.Tile(1));
        Assert.True(m.Driver.StepUntil(() => m.Scene == GlobalConsts.SCENE_PLAY, 1));
        m.Seconds(after);
        if (how == "P") m.Driver.PressKey(Keys.P);
        else { m.Platform.FocusedNow = false; m.Driver.Step(); }
        Assert.True(Touch.isPause);
        Assert.Equal(0f, m.Engine.Time.timeScale);
        m.Seconds(Transition.In);
        Assert.True(m.Obj("PauseUI").activeSelf);
        Assert.Equal(0f, Drawn(m));   // no veil over the dialog: only its own dim
    }

    // taller than 480 x 854 narrows, wider widens; a is height / width - 854 / 480, stepped as the fit says
    [Theory]
    [InlineData(480, 854, 0f)]
    [InlineData(1080, 2160, 0.95f * (2f - 1.7791667f))]
    [InlineData(768, 1024, 1.08f * (1024f / 768f - 1.7791667f))]
    [InlineData(1080, 1920, 1.7777778f - 1.7791667f)]
    [InlineData(1920, 1080, 1.08f * (1080f / 1920f - 1.7791667f))]
    public void A_decoration_is_fitted_to_the_screens_shape(int width, int height, float taken)
    {
        Assert.Equal(taken, Screenresuluton.Adjustment(width, height), 4);
        var e = new Starfall.Engine.Engine(new HeadlessPlatform { Width = width, Height = height });
        var cube = e.CreateObject("Ribbon");
        cube.transform.localScale = new Vector3(1, 0.5f, 1);
        cube.AddComponent<Screenresuluton>().cube = cube;
        e.Frame();
        Assert.Equal(1 - taken, cube.transform.localScale.x, 4);
        Assert.Equal(0.5f, cube.transform.localScale.y);
    }

    [Fact]
    public void Render_sets_the_state_of_its_objects_animator()
    {
        var e = new Starfall.Engine.Engine(new HeadlessPlatform());
        var o = e.CreateObject("Thing");
        var anim = o.AddComponent<Animator>();
        anim.states[2] = new AnimClip("two", loop: true) { scale = new[] { new Key<Vector3>(0, Vector3.one), new Key<Vector3>(1, Vector3.one * 2) } };
        var r = o.AddComponent<Render>();
        e.Frame();
        r.defautanimationstate(2);
        Assert.Equal(2, anim.GetInteger("state"));
        Assert.Equal("two", anim.current?.name);
    }
}
