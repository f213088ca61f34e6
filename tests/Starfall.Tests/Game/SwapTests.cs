/*
 * Checks how pointer gestures become swaps on a board painted so that the outcome is known.
 * Play.QuietBoard lays the given (column, row, type) cells over a quiet board, Drag, Click or the
 * driver moves the pointer, and the test then compares each jewel's PosMap with the cell where the
 * board holds it. Touch keeps the selection and the isMove lock, while Editor.down and
 * Touch.isPause hold input back. These are mostly static, so the class shares the "Game"
 * collection with the other game tests.
 */
using Starfall.Engine;
using Starfall.Game;

namespace Starfall.Tests.Game;

[Collection("Game")]
public class SwapTests
{
    static Touch TouchOf(Play p) => p.Engine.Find("Touch")!.GetComponent<Touch>()!;

    /// <summary>
    /// The values of a row fill the test's parameters by position. In the first, the 6 at (2, 3)
    /// moves up to (2, 4) and joins columns 0 and 1. In the second the partner carries the 6 and
    /// completes the run at the cell the dragged jewel leaves. In the last, a swap would put colour
    /// 6 at columns 1, 3 and 4, which is no run of three.
    /// </summary>
    public static IEnumerable<object[]> Swaps => new[]
    {
        // name, painted cells, from, to, committed
        new object[] { "row run at the partner's cell", new[] { (0, 4, 6), (1, 4, 6), (2, 3, 6) }, (2, 3), (2, 4), true },
        new object[] { "run on the other side (partner's colour)", new[] { (3, 7, 6), (4, 7, 6), (2, 6, 6) }, (2, 7), (2, 6), true },
        new object[] { "column run", new[] { (5, 0, 6), (5, 1, 6), (4, 2, 6) }, (4, 2), (5, 2), true },
        new object[] { "column run reaching the top row", new[] { (3, 8, 6), (3, 7, 6), (2, 6, 6) }, (2, 6), (3, 6), true },
        new object[] { "no run", new[] { (0, 4, 6), (2, 3, 6) }, (2, 3), (2, 4), false },
        // a's colour at columns 1 and 4 around a (2) and b (3): the two would be 3 apart
        new object[] { "two of a's colour on both sides of the pair", new[] { (1, 4, 6), (2, 4, 6), (4, 4, 6) }, (2, 4), (3, 4), false },
    };

    [Theory]
    [MemberData(nameof(Swaps))]
    public void A_swap_is_committed_only_when_it_makes_a_run(string name, (int x, int y, int t)[] cells, (int x, int y) from, (int x, int y) to, bool committed)
    {
        var play = Play.QuietBoard("classic", 0, cells);
        var a = play.At(from.x, from.y)!;
        var b = play.At(to.x, to.y)!;
        // Sound 4 plays when a swap is refused, so its count must rise by exactly one in that
        // branch.
        int unswaps = Sound.sound!.Played[4];
        play.Drag(from.x, from.y, to.x, to.y);
        if (committed)
        {
            Assert.True(a.PosMap == new Vector2(to.x, to.y), name);
            Assert.Equal(new Vector2(from.x, from.y), b.PosMap);
            play.Driver.StepSeconds(0.3f);
            // Either jewel may belong to the run, since the partner's colour can be the one that
            // matches.
            Assert.True(a.isDestroy || b.isDestroy, $"{name}: the run was not removed");
        }
        else
        {
            Assert.Equal(new Vector2(from.x, from.y), a.PosMap);
            Assert.Same(a, play.At(from.x, from.y));
            Assert.Same(b, play.At(to.x, to.y));
            Assert.Equal(unswaps + 1, Sound.sound.Played[4]);
            // States 10 to 13 are the nudge of a refused swap. It ends in state 100 with the jewel
            // back on its own cell.
            Assert.True(a.State is >= 10 and <= 13, "the selected jewel nudges towards its partner");
            play.Driver.StepSeconds(0.3f);
            Assert.Equal(100, a.State);
            Assert.Equal(new Vector3(from.x, from.y, -1), a.transform.localPosition);
        }
    }

    /// <summary>
    /// A hitchAt of -1 matches no frame, so the first row runs at an even 1/30 s. The others stall
    /// one frame for 0.1 s at the given index.
    /// </summary>
    [Theory]
    [InlineData(1 / 30f, -1)]      // a slow machine: one slide step is longer than the last stretch
    [InlineData(1 / 60f, 0)]       // one stalled frame around the start of the slide
    [InlineData(1 / 60f, 1)]
    [InlineData(1 / 60f, 2)]
    public void A_swap_slide_always_comes_to_rest_whatever_the_frame_time(float frame, int hitchAt)
    {
        var play = Play.QuietBoard("classic", 0, (0, 4, 6), (1, 4, 6), (2, 3, 6));
        // The cast reaches FrameSeconds, which sets how much time each step lasts.
        var platform = (Starfall.Engine.Headless.HeadlessPlatform)play.Engine.Platform;
        platform.FrameSeconds = frame;
        play.Driver.Step(10); // the smoothed frame time catches up
        var a = play.At(2, 3)!;
        var b = play.At(2, 4)!;
        play.Drag(2, 3, 2, 4);
        for (int i = 0; i < 30; i++)
        {
            platform.FrameSeconds = i == hitchAt ? 0.1f : frame;
            play.Driver.Step();
        }
        // The swap makes a run, so one of the jewels may already be removed. Only those still on
        // the board have to be at rest.
        foreach (var j in new[] { a, b }.Where(j => j.IsAlive() && !j.isDestroy))
        {
            Assert.False(j.isMove, $"{j} never came to rest");
            // A jewel whose collider stayed disabled could not be picked again.
            Assert.True(j.GetComponent<BoxCollider2D>()!.enabled);
            Assert.Equal(new Vector3(j.PosMap.x, j.PosMap.y, -1), j.transform.localPosition);
        }
        // Normal frames return before the board settles, so the slow frame time affects only the
        // slide.
        platform.FrameSeconds = 1 / 60f;
        play.Settle();
    }

    /// <summary>
    /// Both axes must pass: (0, 0) and (2, 2) are near, while (0, 0) and (2, 3) fail on the rows
    /// alone.
    /// </summary>
    [Theory]
    // two cells -> whether they lie within 2 of each other on both axes
    [InlineData(1, 4, 3, 4, true)]
    [InlineData(1, 4, 4, 4, false)]   // 3 apart in the row
    [InlineData(4, 4, 1, 4, false)]   // either order
    [InlineData(2, 1, 2, 3, true)]
    [InlineData(2, 1, 2, 4, false)]   // 3 apart in the column
    [InlineData(0, 0, 2, 2, true)]
    [InlineData(0, 0, 2, 3, false)]
    public void The_d_cheker_rule_on_its_own(int x0, int y0, int x1, int y1, bool near)
    {
        Assert.Equal(near, Touch.d_cheker(new List<Vector2> { new(x0, y0), new(x1, y1) }));
    }

    [Theory]
    [InlineData("same jewel", 3, 3, 3, 3, true)]
    [InlineData("diagonal", 3, 3, 4, 4, false)]
    [InlineData("two away", 3, 3, 5, 3, false)]
    public void Pointing_at_something_other_than_a_neighbour_never_swaps(string name, int x1, int y1, int x2, int y2, bool keepsSelection)
    {
        var play = Play.QuietBoard();
        var touch = TouchOf(play);
        var a = play.At(x1, y1)!;
        var b = play.At(x2, y2)!;
        // The sum over all sounds shows that the second click plays nothing, not even the sound of
        // a refused swap.
        int sounds = Sound.sound!.Played.Sum();
        play.Click(x1, y1);
        Assert.Same(a.gameObject, touch.JewelSelected);
        Assert.True(touch.HasSelectionFrame);
        play.Click(x2, y2);
        // Clicking the same jewel keeps it selected. Any other cell that is not a neighbour clears
        // the selection without taking it over.
        Assert.Equal(keepsSelection, touch.JewelSelected == a.gameObject);
        Assert.Equal(keepsSelection, touch.HasSelectionFrame);
        Assert.False(touch.isMove, name);
        Assert.Equal(sounds, Sound.sound.Played.Sum());
        Assert.Equal(new Vector2(x1, y1), a.PosMap);
        Assert.Equal(new Vector2(x2, y2), b.PosMap);
        if (!keepsSelection)
        {
            play.Click(x2, y2); // the next press selects afresh
            Assert.Same(b.gameObject, touch.JewelSelected);
        }
    }

    [Fact]
    public void Click_then_click_swaps_like_a_drag_and_the_lock_holds_input_for_a_fifth_of_a_second()
    {
        var play = Play.QuietBoard("classic", 0, (0, 4, 6), (1, 4, 6), (2, 3, 6));
        var touch = TouchOf(play);
        play.Click(2, 3);
        // Moving the pointer onto the neighbour is enough here; no second press is made.
        play.Driver.MovePointerTo(HeadlessDriverCentre(play.At(2, 4)!));
        play.Driver.Step();
        Assert.True(touch.isMove);
        Assert.Equal(new Vector2(2, 4), play.At(2, 4)!.PosMap);
        var other = play.At(5, 5)!;
        // This click falls inside the lock that the swap has just set. The 0.25 s step below
        // outlasts it, so the same click then works.
        play.Click(5, 5); // within the lock: selects nothing
        Assert.Null(touch.JewelSelected);
        play.Driver.StepSeconds(0.25f);
        Assert.False(touch.isMove);
        play.Click(5, 5); // after it, a press selects again
        Assert.Same(other.gameObject, touch.JewelSelected);
    }

    static Vector3 HeadlessDriverCentre(Jewel j) => Starfall.Engine.Headless.HeadlessDriver.CentreOf(j.gameObject);

    [Fact]
    public void A_colour_bomb_swapped_with_any_jewel_clears_that_colour_one_strike_at_a_time()
    {
        // the partner is the first of its colour in the visiting order: struck by the bomb and by the swap, counted once
        var play = Play.QuietBoard("classic", 0, (1, 4, 9), (0, 4, 6), (2, 0, 6), (5, 7, 6), (6, 8, 6));
        // Removed is a running total, so only the difference belongs to this swap.
        long before = Jewel.Removed;
        play.Drag(1, 4, 0, 4);
        Assert.True(Editor.down);
        // The first strike comes with the swap itself, so one flash exists before any more time
        // passes.
        Assert.True(play.Engine.Objects.Count(o => o.name == "PointFlash(Clone)") == 1);
        // At 0.65 s three of the four strikes have been made and the last is due at 0.9 s, so
        // input must still be closed.
        play.Driver.StepSeconds(0.65f);
        Assert.True(Editor.down, "the routine holds input between its strikes");
        // The total is now 1.2 s, past the last removal at 0.9 + 0.2 = 1.1 s.
        play.Driver.StepSeconds(0.55f); // strikes at 0, 0.3, 0.6 and 0.9 s, each removed 0.2 s later
        Assert.False(Editor.down);
        Assert.Equal(5, Jewel.Removed - before); // four of colour 6 and the bomb, each once
        Assert.Equal(0, CountType(6));
    }

    /// <summary>
    /// Walks all 7 columns and 9 rows of the board. A cell without a jewel gives null, which equals
    /// no type, so it is not counted.
    /// </summary>
    static int CountType(int t)
    {
        int n = 0;
        for (int x = 0; x < 7; x++) for (int y = 0; y < 9; y++) if (JewelSpawn.JewelList[x, y]?.type == t) n++;
        return n;
    }

    [Fact]
    public void A_colour_bomb_swapped_with_the_star_is_an_ordinary_swap()
    {
        var play = Play.QuietBoard("classic", 0, (3, 4, 9), (4, 4, 99));
        play.At(4, 4)!.PowerUp = 99;
        play.Drag(3, 4, 4, 4);
        // The bomb's routine would close input, so an open board shows that it did not start.
        Assert.False(Editor.down);
        Assert.Equal(new Vector2(3, 4), play.At(3, 4)!.PosMap);
        // The swap makes no run and is refused like any other: bomb and star are both still on
        // their first cells.
        Assert.Equal(9, play.At(3, 4)!.type);
        Assert.Equal(99, play.At(4, 4)!.type);
    }

    [Fact]
    public void A_selection_held_into_a_later_pause_does_not_swap()
    {
        // With this board the swap would make a run, so one that got through the pause would be
        // committed and seen below.
        var play = Play.QuietBoard("classic", 0, (0, 4, 6), (1, 4, 6), (2, 3, 6));
        var a = play.At(2, 3)!;
        var b = play.At(2, 4)!;
        play.Driver.PressBack(); // the first pause of the scene, then play on
        play.Driver.Step(2);
        play.Driver.PressBack();
        Assert.False(Touch.isPause);
        play.Driver.Press(HeadlessDriverCentre(a)); // hold a selection
        // The pause comes while the button is held, so the selection is still alive when the
        // pointer reaches the neighbour.
        play.Driver.PressBack(); // and pause again
        play.Driver.Step(2);
        Assert.True(Touch.isPause);
        play.Driver.MovePointerTo(HeadlessDriverCentre(b));
        play.Driver.Step(3);
        Assert.Same(a, play.At(2, 3));
        Assert.Same(b, play.At(2, 4));
        Assert.Equal(-1f, a.Y);
    }

    [Fact]
    public void A_selection_held_while_the_pause_button_flashes_does_not_swap()
    {
        // the pause button pauses at once and shows its dialog 0.15 s later: nothing covers the board meanwhile
        var play = Play.QuietBoard("classic", 0, (0, 4, 6), (1, 4, 6), (2, 3, 6));
        var a = play.At(2, 3)!;
        var b = play.At(2, 4)!;
        play.Driver.Tap(HeadlessDriverCentre(a)); // a is picked
        play.Driver.ClickOn(play.Engine.Find("pause")!);
        Assert.True(Touch.isPause);
        Assert.False(TouchOf(play).PauseUI.activeSelf);
        // The pointer crosses to the neighbour in the gap before the dialog appears, when only the
        // isPause flag can stop the swap.
        play.Driver.MovePointerTo(HeadlessDriverCentre(b));
        play.Driver.Step(3);
        // Long enough for the 0.15 s delay to pass, so the dialog must be up by now.
        play.Driver.StepSeconds(0.3f);
        Assert.True(TouchOf(play).PauseUI.activeSelf);
        Assert.Same(a, play.At(2, 3));
        Assert.Same(b, play.At(2, 4));
    }

    [Fact]
    public void Pause_button_and_back_key_pause_only_a_running_round()
    {
        var play = Play.QuietBoard();
        var pause = play.Engine.Find("pause")!;
        play.Driver.ClickOn(pause);
        play.Driver.StepSeconds(0.2f);
        Assert.True(Touch.isPause);
        // A time scale of 0 stops game time, and playing on has to bring it back to 1.
        Assert.Equal(0f, play.Engine.Time.timeScale);
        Assert.True(play.Engine.Find("PauseUI") != null);
        play.Driver.PressBack(); // the pause dialog takes the back key: play on
        play.Driver.Step();
        Assert.False(Touch.isPause);
        Assert.Equal(1f, play.Engine.Time.timeScale);
        // sending the window to the background pauses too
        var window = (Starfall.Engine.Headless.HeadlessPlatform)play.Engine.Platform;
        // Losing the focus pauses without any input. Getting it back does not resume the round;
        // the back key does that below.
        window.FocusedNow = false;
        play.Driver.Step();
        Assert.True(Touch.isPause);
        Assert.Equal(0f, play.Engine.Time.timeScale);
        window.FocusedNow = true;
        play.Driver.Step(2);
        play.Driver.PressBack();
        Assert.False(Touch.isPause);

        // A lost round is no longer running, so here the back key must leave isPause false.
        Menu.IsLose = true;
        play.Driver.PressBack();
        Assert.False(Touch.isPause);
    }
}
