using Starfall.Engine;
using Starfall.Game;

namespace Starfall.Tests.Game;

[Collection("Game")]
public class MatchTests
{
    static string Cells(List<Vector2> l) => string.Join(" ", l.Select(p => $"{p.x},{p.y}"));

    [Theory]
    // row 5 holding 2 at columns 0..3 and another colour at 4
    [InlineData("2222.", 2, "1,5 0,5 2,5 3,5")]   // the left scan ran past column 0: nearest first
    [InlineData("2222.", 1, "0,5 1,5 2,5 3,5")]
    [InlineData("2222.", 3, "2,5 1,5 0,5 3,5")]
    [InlineData("12222", 3, "1,5 2,5 3,5 4,5")]   // stopped by column 0: sorted
    [InlineData("12122", 2, "1,5 2,5 3,5 4,5")]   // the checked place counts whatever stands there
    [InlineData("10122", 1, "")]                  // nothing on either side: no run
    [InlineData("22.22", 2, "1,5 0,5 2,5 3,5 4,5")]
    public void Row_runs_come_in_the_order_the_power_up_rules_rely_on(string row, int from, string expected)
    {
        Play.QuietBoard();
        for (int x = 0; x < row.Length; x++)
            if (row[x] != '.') JewelSpawn.JewelList[x, 5]!.type = row[x] - '0';
        // Column 4 is forced to 5 where the row has a dot, which ends the run of 2s there. A dot
        // elsewhere keeps the quiet board's colour, which at y = 5 is 0 or 1.
        JewelSpawn.JewelList[4, 5]!.type = row.Length > 4 && row[4] != '.' ? row[4] - '0' : 5;
        Assert.Equal(expected, Cells(JewelController.RowChecker(2, 5, from)));
    }

    [Theory]
    // column 3, rows 4 to 8 (the top row) from the bottom up
    [InlineData("51222", 6, "3,6 3,7 3,8")]   // a run reaching the top row, checked from each of its places
    [InlineData("51222", 7, "3,6 3,7 3,8")]
    [InlineData("51222", 8, "3,6 3,7 3,8")]
    [InlineData("12122", 6, "3,5 3,6 3,7 3,8")] // the checked place counts whatever stands there
    [InlineData("51522", 7, "")]              // a pair is no run, at the top
    [InlineData("51522", 8, "")]
    [InlineData("15221", 6, "")]              // nor in the middle
    [InlineData("15221", 7, "")]
    public void Column_runs_are_three_or_more_up_to_the_top_row(string column, int from, string expected)
    {
        var play = Play.QuietBoard();
        for (int i = 0; i < column.Length; i++) play.Set(3, 4 + i, column[i] - '0');
        Assert.Equal(expected, Cells(JewelController.ColumnChecker(2, 3, from)));
    }

    [Fact]
    public void A_row_of_three_made_beside_a_column_pair_clears_the_three_and_makes_no_power_up()
    {
        // the moved jewel lands on (2,4) under one more of its colour: a row of three and a column pair
        var play = Play.QuietBoard("classic", 0, (0, 4, 6), (1, 4, 6), (2, 3, 6), (2, 5, 6));
        var moved = play.At(2, 3)!;
        var above = play.At(2, 5)!;
        var row = new[] { play.At(0, 4)!, play.At(1, 4)! };
        play.Drag(2, 3, 2, 4);
        play.Driver.StepSeconds(0.3f);
        Assert.All(row.Append(moved), j => Assert.True(j.isDestroy || !j.IsAlive(), "the row of three is cleared"));
        Assert.False(above.isDestroy, "the pair's other jewel is no part of a run");
        Assert.NotEqual(9, moved.type);
        Assert.Equal(0, moved.PowerUp);
    }

    [Fact]
    public void A_full_row_and_a_column_scanned_from_their_ends()
    {
        var play = Play.QuietBoard();
        for (int x = 0; x < 7; x++) play.Set(x, 2, 6);
        // From column 6 the scan goes left to column 0 and the checked place comes last. The
        // one-sided checkers below leave the checked place out.
        Assert.Equal("5,2 4,2 3,2 2,2 1,2 0,2 6,2", Cells(JewelController.RowChecker(6, 2, 6)));
        Assert.Equal("1,2 2,2 3,2 4,2 5,2 6,2", Cells(JewelController.RightChecker(6, 2, 0)));
        Assert.Empty(JewelController.LeftChecker(6, 2, 0));
        for (int y = 0; y < 4; y++) play.Set(3, y, 6);
        Assert.Equal("3,2 3,1 3,0 3,3", Cells(JewelController.ColumnChecker(6, 3, 3)));
        Assert.Equal("3,0 3,1 3,2 3,3", Cells(JewelController.ColumnChecker(6, 3, 1)));
    }

    [Fact]
    public void Moving_destroying_and_covered_jewels_break_a_run_but_the_checked_place_counts_whatever_it_holds()
    {
        var play = Play.QuietBoard("1-04", 1);
        // covered cells at columns 1, 2, 4 and 5 of row 7
        foreach (var (x, v) in new[] { (0, 1), (1, 15), (2, 15), (3, 1), (4, 15), (5, 15), (6, 1) }) CellScript.map[x, 7] = v;
        for (int x = 0; x < 7; x++) play.Set(x, 7, 6);
        Assert.Empty(JewelController.RowChecker(6, 7, 3));
        CellScript.map[4, 7] = 1;
        CellScript.map[5, 7] = 1;
        // the left scan stopped at the covered cell (2,7), so its part comes sorted, not nearest first
        Assert.Equal("3,7 4,7 5,7 6,7", Cells(JewelController.RowChecker(6, 7, 5)));
        CellScript.map[5, 7] = 25;
        Assert.Equal("3,7 4,7 5,7 6,7", Cells(JewelController.RowChecker(6, 7, 5))); // checked from a covered cell
        for (int x = 0; x < 7; x++) play.Set(x, 1, 6); // row 1 is all plain 1s
        Assert.Equal(7, JewelController.RowChecker(6, 1, 3).Count);
        play.At(5, 1)!.isMove = true;
        Assert.Equal("2,1 1,1 0,1 3,1 4,1", Cells(JewelController.RowChecker(6, 1, 3)));
        play.At(1, 1)!.isDestroy = true;
        Assert.Equal("2,1 3,1 4,1", Cells(JewelController.RowChecker(6, 1, 3)));
        play.At(5, 1)!.isMove = false;
        play.At(1, 1)!.isDestroy = false;
    }
}
