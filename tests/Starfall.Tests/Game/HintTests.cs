using Starfall.Engine;
using Starfall.Game;

namespace Starfall.Tests.Game;

[Collection("Game")]
public class HintTests
{
    static string Hint(Play play)
    {
        var sp = new Supporter();
        var pair = sp.MoveSupportPiece();
        if (pair[0] == null) return "none";
        return $"{sp.Result[0].x},{sp.Result[0].y} {sp.Result[1].x},{sp.Result[1].y}";
    }

    [Theory]
    // painted cells of colour 6 (x, y from the bottom) -> the hint pair
    [InlineData("0,4 1,4 3,4", "2,4 3,4")]          // T T . T: the gap and the far jewel, found from the left one
    [InlineData("0,4 1,4 2,3 2,5", "2,4 2,3")]      // sources below and above the target: below wins
    [InlineData("0,4 1,4 2,5", "2,4 2,5")]
    [InlineData("3,0 3,1 4,2", "3,2 4,2")]          // a vertical pair: left of the target before right
    [InlineData("3,0 3,1 2,2 4,2", "3,2 2,2")]
    [InlineData("1,4 3,4 2,5", "2,5 2,4")]          // T . T with one above the gap: the gap test from the upper jewel
    [InlineData("1,3 3,5", "none")]                 // opposite corners of one cell never make a move
    [InlineData("", "none")]
    public void The_hint_is_the_first_move_of_a_fixed_scan(string cells, string expected)
    {
        var play = Play.QuietBoard();
        foreach (var c in cells.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var xy = c.Split(',');
            play.Set(int.Parse(xy[0]), int.Parse(xy[1]), 6);
        }
        Assert.Equal(expected, Hint(play));
    }

    [Theory]
    [InlineData(3, 4, "3,4 4,4")]   // right neighbour first
    [InlineData(6, 4, "6,4 5,4")]   // then left
    public void A_colour_bomb_pairs_with_any_usable_neighbour(int x, int y, string expected)
    {
        var play = Play.QuietBoard();
        play.Set(x, y, 9);
        Assert.Equal(expected, Hint(play));
    }

    [Fact]
    public void Autoplay_fires_a_colour_bomb_as_a_player_would_and_leaves_no_dying_jewel_on_the_board()
    {
        var play = Play.QuietBoard("classic", 0, (3, 4, 9), (4, 4, 6), (0, 0, 6));
        var touch = play.Engine.Find("Touch")!.GetComponent<Touch>()!;
        var bomb = play.At(3, 4)!;
        var partner = play.At(4, 4)!;
        var far = play.At(0, 0)!;
        touch.SupportObj[0] = bomb;
        touch.SupportObj[1] = partner;
        touch.autoplay();
        Assert.True(bomb.isDestroy);
        Assert.True(partner.isDestroy);
        for (int x = 0; x < 7; x++)
            for (int y = 0; y < 9; y++)
                Assert.False(play.At(x, y)?.isDestroy ?? false, $"({x}, {y}) holds a jewel that is going away");
        play.Driver.StepSeconds(1.5f);
        Assert.False(far.IsAlive()); // the partner's colour went
        play.Settle();
    }

    [Fact]
    public void A_bomb_with_no_usable_side_pairs_up_then_down()
    {
        var play = Play.QuietBoard();
        play.Set(6, 4, 9);
        CellScript.map[5, 4] = 15; // a covered cell is not usable
        Assert.Equal("6,4 6,5", Hint(play));
        CellScript.map[6, 5] = 25;
        Assert.Equal("6,4 6,3", Hint(play));
    }

    [Fact]
    public void Covered_cells_never_take_part_and_an_unusable_board_has_no_move()
    {
        var play = Play.QuietBoard();
        foreach (var c in new[] { (0, 4), (1, 4), (3, 4) }) play.Set(c.Item1, c.Item2, 6);
        Assert.Equal("2,4 3,4", Hint(play));
        CellScript.map[3, 4] = 15;
        Assert.Equal("none", Hint(play));
        for (int x = 0; x < 7; x++) for (int y = 0; y < 9; y++) CellScript.map[x, y] = 14;
        Assert.Equal("none", Hint(play)); // nothing usable at all: no move, not a pair of empty places
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_hint_grows_clearer_the_longer_the_player_waits_and_a_press_puts_it_away(bool reduced)
    {
        var play = Play.QuietBoard("classic", 0, (0, 4, 6), (1, 4, 6), (3, 4, 6));
        Looks.ReducedMotion = reduced;
        var touch = play.Engine.Find("Touch")!.GetComponent<Touch>()!;
        var look = play.Engine.Find("HintLook")!.GetComponent<HintLook>()!;
        var arrow = play.Engine.Find("HintArrow")!.GetComponent<SpriteRenderer>()!;
        Assert.True(play.Driver.StepUntil(() => look.Stage == 1, 12), "the hint never showed");
        var (a, b) = (touch.SupportObj[0]!, touch.SupportObj[1]!);
        Assert.Equal(("2,4", "3,4"), ($"{a.PosMap.x},{a.PosMap.y}", $"{b.PosMap.x},{b.PosMap.y}"));
        Assert.All(play.Engine.Objects.Where(o => o.name == "HintGlow"), g => Assert.True(g.GetComponent<SpriteRenderer>()!.enabled));
        Assert.False(arrow.enabled);

        play.Driver.StepSeconds(HintLook.BounceAfter);
        Assert.Equal(2, look.Stage);
        // each jewel hops toward the other: the left one right, the right one left; reduced motion keeps them still
        Assert.Equal(reduced ? (101, 101) : (HintLook.BounceUp + 3, HintLook.BounceUp + 2), (a.State, b.State));
        Assert.False(arrow.enabled);

        play.Driver.StepSeconds(HintLook.ArrowAfter - HintLook.BounceAfter);
        Assert.Equal(3, look.Stage);
        Assert.True(arrow.enabled);
        Assert.InRange(arrow.transform.position.x, (a.transform.position.x + b.transform.position.x) / 2 - 0.06f, (a.transform.position.x + b.transform.position.x) / 2 + 0.06f);
        Assert.Equal(0, arrow.transform.localRotation);

        // the player takes a jewel: the hint and all its looks go, and the jewels rest
        play.Driver.Press(Starfall.Engine.Headless.HeadlessDriver.CentreOf(play.At(5, 0)!.gameObject));
        play.Driver.Step();
        Assert.Equal(0, look.Stage);
        Assert.False(arrow.enabled);
        Assert.Equal((100, 100), (a.State, b.State));
        play.Driver.Release();
    }
}
