using Starfall.Engine;
using Starfall.Game;

namespace Starfall.Tests.Screens;

/// <summary>Every line a player is meant to read on the menus and the dialogs is big enough in the smallest windows.</summary>
[Collection("Game")]
public class TextSizeTests
{
    /// <summary>
    /// Text drawn in the last frame, with its height on screen in pixels: only what is meant to be read
    /// (a neighbouring page faded on a wide screen is a hint, not a line), and only under root when given.
    /// </summary>
    static IEnumerable<(string text, float pixels)> Lines(Menus m, GameObject? root = null)
    {
        var frame = m.Platform.LastFrame!;
        var under = root == null ? null : m.Engine.Objects.Where(o => Within(o.transform, root.transform))
            .Select(o => o.GetComponent<TextLabel>()?.text).OfType<string>().ToHashSet();
        float ppu = m.Engine.Camera.View.PixelsPerUnit;
        for (int i = 0; i < frame.Count; i++)
        {
            var it = frame.Items[i];
            if (it.Kind != DrawKind.Text || it.Color.a < 0.4f || (under != null && !under.Contains(it.Text!))) continue;
            yield return (it.Text!, MathF.Abs(it.ScaleY) * ppu);
        }
    }

    static bool Within(Transform? t, Transform root)
    {
        for (; t != null; t = t.parent) if (t == root) return true;
        return false;
    }

    /// <summary>The screen or dialog of that name, opened and settled in a window of that size.</summary>
    static (Menus m, GameObject? root) Show(string what, int w, int h)
    {
        bool classic = what.EndsWith("classic", StringComparison.Ordinal);
        var store = what == "worlds fresh" ? null : Menus.WithProgress(120, n => n % 4);
        switch (what)
        {
            case "home" or "worlds fresh" or "worlds":
                var m = Menus.Open(what == "home" ? GlobalConsts.SCENE_HOME : GlobalConsts.SCENE_WORD_SELECT, store, w, h, draw: true);
                m.Seconds(2.5f);
                return (m, null);
            case "card":
                // home's "How to play": its first card over the screen
                var tour = Menus.Open(GlobalConsts.SCENE_HOME, store, w, h, draw: true);
                tour.Seconds(2.5f);
                tour.Click(Menumove.HowToPlay);
                tour.Seconds(0.5f);
                return (tour, tour.Obj("Lessons").GetComponent<Lessons>()!.card.gameObject);
            case "levels":
                var levels = Menus.Open(GlobalConsts.SCENE_WORD_SELECT, store, w, h, draw: true);
                WorldData.world = 1;
                levels.Engine.LoadSceneNow(GlobalConsts.SCENE_MAP_SELECT);
                levels.Seconds(2.5f);
                return (levels, null);
        }
        var options = classic ? new GameOptions { Classic = true } : new GameOptions { Level = "1-05" };
        var play = Menus.Open(GlobalConsts.SCENE_PLAY, store, w, h, draw: true, options: options);
        play.Seconds(6);
        if (what == "play") return (play, play.Obj("PlayingUI"));
        var menu = play.Obj("top").GetComponent<Menu>()!;
        GameObject root;
        if (what.StartsWith("pause", StringComparison.Ordinal))
        {
            play.Driver.PressBack();
            root = play.Obj("Touch").GetComponent<Touch>()!.PauseUI;
        }
        else if (what == "win")
        {
            MapLoader.score = 71234;
            menu.Win();
            root = menu.WinUI;
        }
        else
        {
            Menu.IsLose = true;
            root = menu.LoseUI;
            root.SetActive(true);
        }
        play.Seconds(1.5f);
        return (play, root);
    }

    // 0.4 world units, the play screen's floor: 18.5 pixels a line even at 600 pixels high, capitals of about 12
    [Theory]
    [InlineData("home", 360, 640)]
    [InlineData("home", 800, 600)]
    [InlineData("worlds fresh", 360, 640)]
    [InlineData("worlds", 800, 600)]
    [InlineData("levels", 360, 640)]
    [InlineData("levels", 800, 600)]
    [InlineData("pause", 360, 640)]
    [InlineData("pause classic", 800, 600)]
    [InlineData("win", 360, 640)]
    [InlineData("win", 800, 600)]
    [InlineData("lose", 800, 600)]
    [InlineData("lose classic", 360, 640)]
    public void No_line_on_the_menus_or_dialogs_is_smaller_than_the_play_screens_smallest(string what, int w, int h)
    {
        var (m, root) = Show(what, w, h);
        var lines = Lines(m, root).ToList();
        Assert.NotEmpty(lines);
        Assert.All(lines, l => Assert.True(l.pixels >= 18f, $"\"{l.text}\" on {what} at {w}x{h} is {l.pixels:0.0} pixels high"));
    }

    /// <summary>
    /// Of a line's height, how much its capitals take: the body face's (the display face's are taller, and it
    /// falls back to the body face when missing), so this is the least any line's capitals are.
    /// </summary>
    const float CapitalOfLine = 0.62f;

    // at 1280 x 720, the commonest laptop window, no capital is under 12 pixels
    [Theory]
    [InlineData("home")]
    [InlineData("card")]
    [InlineData("worlds")]
    [InlineData("levels")]
    [InlineData("play")]
    [InlineData("pause")]
    [InlineData("win")]
    [InlineData("lose classic")]
    public void No_capital_is_under_12_pixels_at_1280_by_720(string what)
    {
        var (m, root) = Show(what, 1280, 720);
        var lines = Lines(m, root).ToList();
        Assert.NotEmpty(lines);
        Assert.All(lines, l => Assert.True(l.pixels * CapitalOfLine >= 12f, $"\"{l.text}\" on {what} has capitals of {l.pixels * CapitalOfLine:0.0} pixels"));
    }
}
