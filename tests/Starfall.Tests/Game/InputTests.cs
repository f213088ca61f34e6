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
