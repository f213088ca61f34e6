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
}

public class ButtonQueueTests
{
    [Theory]
    // what the window reports before each frame ('d' down, 'u' up, 't' a tap its state lost) -> what the game sees
    [InlineData("uuu", "uuu")]
    [InlineData("duu", "duu")]
    [InlineData("tuu", "duu")]        // a lost tap: pressed in one frame, released in the next
    [InlineData("ttu", "dudu")]       // two taps in a row keep their order
    [InlineData("dtu", "ddu")]        // a tap while the window says down lost nothing
    [InlineData("du", "du")]
    public void Changes_reach_the_game_one_a_frame_in_order(string reported, string seen)
    {
        var q = new ButtonQueue();
        var got = new System.Text.StringBuilder();
        foreach (char c in reported.PadRight(seen.Length, 'u'))
        {
            if (c == 't') q.Tap();
            else q.Observe(c == 'd');
            got.Append(q.Next() ? 'd' : 'u');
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
