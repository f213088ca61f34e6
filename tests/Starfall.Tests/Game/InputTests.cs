using Starfall.Engine;
using Starfall.Game;

namespace Starfall.Tests.Game;

/// <summary>Quick taps, and playing with the keyboard alone.</summary>
[Collection("Game")]
public class InputTests
{
    static Touch TouchOf(Play p) => p.Engine.Find("Touch")!.GetComponent<Touch>()!;

    static Vector3 CentreOf(Jewel j) => Starfall.Engine.Headless.HeadlessDriver.CentreOf(j.gameObject);

    [Fact]
    public void Taps_whose_press_and_release_fall_between_two_frames_select_and_swap()
    {
        var play = Play.QuietBoard("classic", 0, (0, 4, 6), (1, 4, 6), (2, 3, 6));
        var a = play.At(2, 3)!;
        play.Driver.Tap(CentreOf(a));
        Assert.Same(a.gameObject, TouchOf(play).JewelSelected);
        Assert.True(TouchOf(play).HasSelectionFrame);
        play.Driver.Step();
        play.Driver.Tap(CentreOf(play.At(2, 4)!));
        Assert.Equal(new Vector2(2, 4), a.PosMap);
    }

    [Fact]
    public void The_game_says_each_time_it_comes_to_rest_waiting_for_the_player()
    {
        var words = new List<string>();
        var m = Starfall.Tests.Screens.Menus.Open(GlobalConsts.SCENE_PLAY, draw: true, // the fade clears as it is drawn
            options: new GameOptions { Level = "1-01", Ready = words.Add });
        Assert.True(m.Driver.StepUntil(() => words.Count > 0, 20));
        // each word comes once the screen takes a click, a press sent on it is the screen's own
        m.Driver.PressKey(Starfall.Engine.Keys.P);
        Assert.True(m.Driver.StepUntil(() => words.Count == 2, 1));
        m.Driver.PressBack();
        Assert.True(m.Driver.StepUntil(() => words.Count == 3, 1));
        m.Driver.Tap(CentreOf(JewelSpawn.JewelList[3, 4]!));
        m.Driver.Step();
        Assert.Equal(["board", "pause", "board", "picked"], words);
    }

    // the window tells of the pointer's move a frame after the tap that came with it
    [Theory]
    [InlineData("home")]
    [InlineData("pause")]
    public void A_tap_that_arrives_with_the_pointer_s_move_presses_what_it_was_aimed_at(string where)
    {
        if (where == "home")
        {
            var m = Starfall.Tests.Screens.Menus.Open(GlobalConsts.SCENE_HOME);
            m.Seconds(1);
            m.Driver.MovePointerTo(new Vector3(-3, -6, 0));
            m.Driver.Step();
            m.Driver.TapWithMove(Starfall.Engine.Headless.HeadlessDriver.CentreOf(m.Obj("Arcade")));
            m.Expect(GlobalConsts.SCENE_WORD_SELECT);
        }
        else
        {
            var play = Play.Level(1);
            play.Driver.PressKey(Starfall.Engine.Keys.P);
            Assert.True(Touch.isPause);
            play.Driver.MovePointerTo(new Vector3(-3, -6, 0));
            play.AwaitInput();
            var resume = TouchOf(play).PauseUI.transform.Find("Window/Buttons/resume")!.gameObject;
            play.Driver.TapWithMove(Starfall.Engine.Headless.HeadlessDriver.CentreOf(resume));
            Assert.False(Touch.isPause);
        }
    }
}

public class ButtonQueueTests
{
    [Theory]
    // what the window reports before each frame, with the pointer reading place 0 throughout ('d' down, 'u' up,
    // 't' a tap its state lost, 'T' a lost tap at place 1, ahead of the move there) -> what the game sees, and where
    [InlineData("uuu", "u0u0u0")]
    [InlineData("duu", "d0u0u0")]
    [InlineData("tuu", "d0u0u0")]        // a lost tap: pressed in one frame, released in the next
    [InlineData("Tuu", "d1u1u0")]        // each half where it happened, though the window's pointer lags behind
    [InlineData("ttu", "d0u0d0u0")]      // two taps in a row keep their order
    [InlineData("Ttu", "d1u1d0u0")]
    [InlineData("dtu", "d0d0u0")]        // a tap while the window says down lost nothing
    [InlineData("dTu", "d0d0u0")]
    [InlineData("du", "d0u0")]
    public void Changes_reach_the_game_one_a_frame_in_order_each_where_it_happened(string reported, string seen)
    {
        var q = new ButtonQueue();
        var got = new System.Text.StringBuilder();
        foreach (char c in reported.PadRight(seen.Length / 2, 'u'))
        {
            if (c == 't') q.Tap(10, 10, 10, 10);
            else if (c == 'T') q.Tap(90, 90, 90, 90);
            else q.Observe(c == 'd', 10, 10);
            var p = new PointerState { X = 10, Y = 10 };
            q.Next(ref p);
            got.Append(p.Held ? 'd' : 'u').Append(p.X == 90 && p.Y == 90 ? '1' : p.X == 10 && p.Y == 10 ? '0' : '?');
        }
        Assert.Equal(seen, got.ToString());
    }
}

[Collection("Game")]
public class KeyboardTests
{
    static Touch TouchOf(Play p) => p.Engine.Find("Touch")!.GetComponent<Touch>()!;
    static BoardKeys KeysOf(Play p) => p.Engine.Find("BoardKeys")!.GetComponent<BoardKeys>()!;

    static void Keys(Play p, params Starfall.Engine.Keys[] keys)
    {
        foreach (var k in keys) p.Driver.PressKey(k);
    }

    [Fact]
    public void A_swap_played_with_the_keys_alone_goes_through_the_swap_rules()
    {
        var play = Play.QuietBoard("classic", 0, (0, 4, 6), (1, 4, 6), (2, 3, 6));
        var a = play.At(2, 3)!;
        var keys = KeysOf(play);
        Assert.False(keys.cursor.activeSelf);
        // the first key brings the cursor up in the middle; then left and down onto (2, 3)
        Keys(play, Starfall.Engine.Keys.Left, Starfall.Engine.Keys.Left, Starfall.Engine.Keys.Down);
        Assert.True(keys.cursor.activeSelf);
        Assert.Equal((2, 3), (keys.x, keys.y));
        Keys(play, Starfall.Engine.Keys.Enter);
        Assert.Same(a.gameObject, TouchOf(play).JewelSelected);
        // up puts it beside (0, 4) and (1, 4): the run is made and the swap committed
        Keys(play, Starfall.Engine.Keys.Up);
        Assert.Equal(new Vector2(2, 4), a.PosMap);
        Assert.Equal(1, Touch.MovesMade);
        Assert.Equal((2, 4), (keys.x, keys.y));
        play.Driver.StepSeconds(0.3f);
        Assert.True(a.isDestroy, "the run was not removed");
    }

    [Fact]
    public void A_swap_with_no_run_is_refused_as_with_the_mouse()
    {
        var play = Play.QuietBoard("classic", 0, (0, 4, 6), (2, 3, 6));
        var a = play.At(2, 3)!;
        var b = play.At(2, 4)!;
        Keys(play, Starfall.Engine.Keys.Space, Starfall.Engine.Keys.Left, Starfall.Engine.Keys.Down, Starfall.Engine.Keys.Space, Starfall.Engine.Keys.Up);
        Assert.Same(a, play.At(2, 3));
        Assert.Same(b, play.At(2, 4));
        Assert.Equal(1, Touch.SwapsRefused);
        Assert.True(a.State is >= 10 and <= 13, "the selected jewel nudges towards its partner");
    }

    [Fact]
    public void Space_again_lets_go_a_mouse_press_takes_over_and_P_pauses()
    {
        var play = Play.QuietBoard("classic", 0);
        Keys(play, Starfall.Engine.Keys.Space, Starfall.Engine.Keys.Space);
        Assert.Same(play.At(3, 4)!.gameObject, TouchOf(play).JewelSelected);
        Keys(play, Starfall.Engine.Keys.Space);
        Assert.Null(TouchOf(play).JewelSelected);
        Keys(play, Starfall.Engine.Keys.Space);
        var other = play.At(0, 0)!;
        play.Driver.ClickOn(other.gameObject);
        Assert.Same(other.gameObject, TouchOf(play).JewelSelected);
        Assert.False(KeysOf(play).cursor.activeSelf);
        Keys(play, Starfall.Engine.Keys.P);
        Assert.True(Touch.isPause);
        Assert.True(TouchOf(play).PauseUI.activeSelf);
    }
}
