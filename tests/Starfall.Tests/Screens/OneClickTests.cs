using Starfall.Engine;
using Starfall.Game;

namespace Starfall.Tests.Screens;

/// <summary>
/// A click acts on the screen that saw it, and only on what the player can see there: a double click, a press
/// held while the screen changes, or a click on a page faded out starts nothing the player did not aim at.
/// </summary>
[Collection("Game")]
public class OneClickTests
{
    const int Open = 40;   // levels 1 to 40 open: under every spot the tests click, the next screen has an open tile

    static Menus Round(int level = 1) =>
        Menus.Open(GlobalConsts.SCENE_PLAY, Menus.WithProgress(Open), options: new GameOptions { Level = Levels.Name(level) });

    static GameObject DialogButton(Menus m, string dialog, string button) => m.Obj(dialog).transform.Find("Window/Buttons/" + button)!.gameObject;

    /// <summary>Ends the round that way and waits, as a player does, until its dialog takes a click.</summary>
    static void End(Menus m, string how)
    {
        m.Driver.StepSeconds(6);   // past the opening: the clock runs
        if (how == "won") m.Obj("top").GetComponent<Menu>()!.Win();
        else MapLoader.time = 0.01f;
        Assert.True(m.Driver.StepUntil(() => how == "won" ? Menu.IsWin : Menu.IsLose, 1));
        m.AwaitInput();
    }

    [Theory]
    // what is clicked twice, how far apart the presses are (a desktop's double click is up to about half a second),
    // where the first click leads
    [InlineData("Arcade", 0.12f, GlobalConsts.SCENE_WORD_SELECT)]
    [InlineData("Arcade", 0.45f, GlobalConsts.SCENE_WORD_SELECT)]
    [InlineData("World1", 0.12f, GlobalConsts.SCENE_MAP_SELECT)]
    [InlineData("World1", 0.3f, GlobalConsts.SCENE_MAP_SELECT)]
    [InlineData("World1", 0.45f, GlobalConsts.SCENE_MAP_SELECT)]
    [InlineData("the win dialog's menu", 0.12f, GlobalConsts.SCENE_MAP_SELECT)]
    [InlineData("the win dialog's menu", 0.45f, GlobalConsts.SCENE_MAP_SELECT)]
    public void A_double_click_acts_once(string what, float apart, string to)
    {
        Menus m;
        Vector3 at;
        switch (what)
        {
            case "Arcade":
                m = Menus.Open(GlobalConsts.SCENE_HOME, Menus.WithProgress(Open));
                at = Starfall.Engine.Headless.HeadlessDriver.CentreOf(m.Obj("Arcade"));
                break;
            case "World1":
                m = Menus.Open(GlobalConsts.SCENE_WORD_SELECT, Menus.WithProgress(Open));
                // a spot on the card where the level page has a tile
                at = new Vector3(0.78f, -1.15f, 0);
                Assert.Same(m.Obj("World1"), m.Under(at));
                break;
            default:
                m = Round();
                End(m, "won");
                at = Starfall.Engine.Headless.HeadlessDriver.CentreOf(DialogButton(m, "WinUI", "menu"));
                break;
        }
        long loads = m.Engine.SceneLoads;
        m.DoubleClick(at, apart);
        m.Seconds(1.5f);
        Assert.Equal(to, m.Scene);
        Assert.Equal(1, m.Engine.SceneLoads - loads);
        // what the second click would have hit, had it counted
        Assert.NotNull(m.Under(at));
    }

    [Theory]
    [InlineData("the lose dialog's menu, held and let go over a tile's place")]
    [InlineData("Enter on the lose dialog's framed menu while the button is held")]
    [InlineData("the back key on the level page while the button is held")]
    public void A_press_held_while_the_screen_changes_lands_nowhere(string how)
    {
        var m = how.Contains("level page") ? Menus.LevelPage(0, Menus.WithProgress(Open)) : Round(5);
        if (how.Contains("lose")) End(m, "lost");
        var menu = how.Contains("lose") ? DialogButton(m, "LoseUI", "menu") : null;
        // the menu button lies over level 14's tile on the level page, where the release would have landed
        var at = menu != null ? Starfall.Engine.Headless.HeadlessDriver.CentreOf(menu) : Starfall.Engine.Headless.HeadlessDriver.CentreOf(m.Tile(14));
        m.Driver.Press(at);
        switch (how)
        {
            case var _ when how.StartsWith("the lose dialog's menu"):
                m.Seconds(1);
                Assert.True(m.Obj("LoseUI").activeSelf);   // a press alone does nothing
                m.Driver.MovePointerTo(at + new Vector3(0, 1.6f, 0));   // off the button, where a tile would be
                m.Driver.Step();
                break;
            case var _ when how.StartsWith("Enter"):
                m.Driver.PressKey(Keys.Left);   // the frame comes on the main button, then one to the left
                m.Driver.PressKey(Keys.Left);
                m.Driver.PressEnter();
                m.Expect(GlobalConsts.SCENE_MAP_SELECT);
                Assert.Equal(14, m.Under(at)!.GetComponent<level>()!.map.Level);
                break;
            default:
                m.Driver.PressBack();
                m.Expect(GlobalConsts.SCENE_WORD_SELECT);
                Assert.Same(m.Obj("World1"), m.Under(at));
                break;
        }
        long loads = m.Engine.SceneLoads;
        string scene = m.Scene!;
        m.Release();
        m.Seconds(1.5f);
        Assert.Equal((scene, loads), (m.Scene, m.Engine.SceneLoads));
    }

    [Theory]
    // the screen, what lies beside the page in view, the window
    [InlineData(GlobalConsts.SCENE_MAP_SELECT, "level 21", 480, 854)]
    [InlineData(GlobalConsts.SCENE_MAP_SELECT, "level 21", 1280, 720)]
    [InlineData(GlobalConsts.SCENE_MAP_SELECT, "level 21", 1920, 1080)]
    [InlineData(GlobalConsts.SCENE_MAP_SELECT, "level 41", 1920, 1080)]
    [InlineData(GlobalConsts.SCENE_WORD_SELECT, "World2", 480, 854)]
    [InlineData(GlobalConsts.SCENE_WORD_SELECT, "World3", 1920, 1080)]
    public void What_lies_faded_beside_the_page_in_view_takes_no_click_and_no_hover(string screen, string beside, int width, int height)
    {
        var store = Menus.WithProgress(250);
        var m = screen == GlobalConsts.SCENE_MAP_SELECT ? Menus.LevelPage(0, store, draw: true, width: width, height: height)
            : Menus.Open(screen, store, width, height, draw: true);
        var target = beside.StartsWith("level") ? m.Tile(int.Parse(beside[6..])) : m.Obj(beside);
        Assert.True(target.GetComponent<BoxCollider2D>()!.enabled, $"{beside} is locked: the case shows nothing");
        // a spot of it inside the window: at the window's edge when it reaches past it
        var box = target.GetComponent<BoxCollider2D>()!;
        var centre = box.center;
        float edge = m.Engine.Camera.Visible.x + m.Engine.Camera.Visible.width - 0.05f;
        var at = new Vector3(Math.Min(centre.x, edge), centre.y, 0);
        Assert.True(box.OverlapPoint(at), $"no part of {beside} is in the window");

        m.Driver.MovePointerTo(at);
        m.Seconds(0.3f);
        Assert.DoesNotContain(m.Engine.Objects, o => o.GetComponent<HoverLook>() is { hovered: true });
        long loads = m.Engine.SceneLoads;
        m.Driver.Press(at);
        m.Release();
        m.Driver.Tap(at);
        m.Seconds(1);
        Assert.Equal((screen, loads), (m.Scene, m.Engine.SceneLoads));
    }
}
