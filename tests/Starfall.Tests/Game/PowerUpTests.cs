/*
 * Checks how matches make power-up jewels and what each kind strikes when destroyed. Tests start
 * from a painted board without runs, set up a few cells, trigger the effect by a drag,
 * JewelProcessing or Destroying, and step the engine briefly before reading the board. Where
 * removals are counted, they are the growth of the running total Jewel.Removed, so its starting
 * value must be read before the trigger.
 */
using Starfall.Engine;
using Starfall.Game;

namespace Starfall.Tests.Game;

[Collection("Game")]
public class PowerUpTests
{
    /// <summary>
    /// Markers are children of the render object, named after their template with (Clone) added; a
    /// destroyed one does not count.
    /// </summary>
    static bool HasMarker(Jewel j, string template) =>
        j.Render!.children.Any(c => c.name == template + "(Clone)" && c.gameObject.IsAlive());

    /// <summary>
    /// For four in a row the blast lands on the second cell of the checker's list. Checked at
    /// column 2 the list is 1, 0, 2, 3, giving column 0; at column 3 it is 2, 1, 0, 3, giving
    /// column 1; columns 2 to 5 checked at 4 come sorted, giving column 3. The power-up cell stays,
    /// hence 3 removed of 4, or 4 of 5.
    /// </summary>
    public static IEnumerable<object[]> Makes => new[]
    {
        // name, cells of colour 6, swap from, swap to, power-up cell, power-up, jewels removed by the match, random strikes
        new object[] { "row of four from column 2: blast at column 0", new[] { (0, 4), (1, 4), (3, 4), (2, 5) }, (2, 5), (2, 4), (0, 4), 1, 3, 1 },
        new object[] { "row of four from column 3: blast at column 1", new[] { (0, 4), (1, 4), (2, 4), (3, 5) }, (3, 5), (3, 4), (1, 4), 1, 3, 1 },
        new object[] { "row of four ascending: blast at column 3", new[] { (2, 4), (3, 4), (5, 4), (4, 5) }, (4, 5), (4, 4), (3, 4), 1, 3, 1 },
        new object[] { "row of five through the middle: colour bomb", new[] { (1, 4), (2, 4), (4, 4), (5, 4), (3, 5) }, (3, 5), (3, 4), (3, 4), 9, 4, 2 },
        new object[] { "an L of two threes: colour bomb at the corner", new[] { (0, 4), (1, 4), (2, 3), (2, 2), (2, 5) }, (2, 5), (2, 4), (2, 4), 9, 4, 2 },
    };

    [Theory]
    [MemberData(nameof(Makes))]
    public void Big_matches_make_their_power_up_jewels(string name, (int x, int y)[] cells, (int x, int y) from, (int x, int y) to, (int x, int y) at, int power, int removed, int strikes)
    {
        // an arcade board of plain cells: each random strike removes one jewel somewhere else
        var play = Play.Start("plain", 1, mapText: Play.FullMap());
        play.Paint(Play.Quiet);
        foreach (var (x, y) in cells) play.Set(x, y, 6);
        long before = Jewel.Removed;
        play.Drag(from.x, from.y, to.x, to.y);
        // Counted straight after the drag: one flash for each random strike.
        Assert.Equal(strikes, play.Engine.Objects.Count(o => o.name == "PointFlash(Clone)"));
        play.Driver.StepSeconds(0.3f);
        var j = play.At(at.x, at.y)!;
        Assert.True(j != null, name);
        Assert.Equal(power, j!.PowerUp);
        Assert.False(j.isDestroy);
        Assert.True(HasMarker(j, power == 1 ? "Enchan" : "Type9"), $"{name}: marker");
        if (power == 9)
        {
            Assert.Equal(9, j.type);
            // A colour bomb's own sprite is switched off, so its marker is what shows.
            Assert.False(j.Render!.gameObject.GetComponent<SpriteRenderer>()!.enabled);
        }
        // A row of four gives 3 + 1 = 4 removals, a row of five or an L gives 4 + 2 = 6.
        Assert.Equal(removed + strikes, Jewel.Removed - before);
    }

    [Fact]
    public void A_row_of_five_checked_from_an_end_removes_only_that_jewel_in_its_step()
    {
        var play = Play.QuietBoard("classic", 0, (0, 4, 6), (1, 4, 6), (2, 4, 6), (3, 4, 6), (4, 4, 6));
        var end = play.At(0, 4)!;
        end.JewelProcessing();
        play.Driver.Step();
        Assert.True(end.isDestroy);
        // The pattern also fails on null, so the other four must still be in place and unmarked.
        Assert.Equal(4, Enumerable.Range(1, 4).Count(x => play.At(x, 4) is { isDestroy: false }));
    }

    [Fact]
    public void A_four_run_whose_power_up_cell_already_carries_one_keeps_it_unless_it_is_the_checked_jewel()
    {
        var play = Play.QuietBoard("classic", 0, (0, 4, 6), (1, 4, 6), (2, 4, 6), (3, 4, 6));
        // from column 2 the list is 1, 0, 2, 3: the cell kept is column 0
        play.At(0, 4)!.PowerUp = 2;
        play.At(2, 4)!.JewelProcessing();
        play.Driver.Step();
        // Column 0 stays and keeps its old power 2 instead of becoming a blast with power 1.
        Assert.False(play.At(0, 4)!.isDestroy);
        Assert.Equal(2, play.At(0, 4)!.PowerUp);
        Assert.Null(play.At(1, 4));
        Assert.Null(play.At(3, 4));
    }

    [Fact]
    public void An_area_blast_strikes_its_3_by_3_block_and_spares_the_star_but_peels_its_layer()
    {
        var play = Play.QuietBoard();
        play.Set(3, 5, 99);
        play.At(3, 5)!.PowerUp = 99;
        // Covering a cell by hand takes the map value, the Cell's Type and then CellEffectAdd.
        CellScript.map[3, 5] = 15;
        var starCell = CellScript.Cells[3, 5]!.GetComponent<Cell>()!;
        starCell.Type = 15;
        starCell.CellEffectAdd();
        var blast = play.At(3, 4)!;
        blast.PowerUp = 1;
        blast.Destroying();
        play.Driver.StepSeconds(0.25f);
        // Seven of the eight neighbours; the eighth, (3, 5), is the star checked below.
        foreach (var (x, y) in new[] { (2, 3), (3, 3), (4, 3), (2, 4), (4, 4), (2, 5), (4, 5) })
            Assert.True(play.At(x, y) == null, $"({x}, {y}) should have been struck");
        Assert.Equal(99, play.At(3, 5)!.type);
        Assert.Equal(1, CellScript.map[3, 5]);
        Assert.NotNull(play.At(1, 4));
        Assert.NotNull(play.Engine.Find("Boom(Clone)"));
    }

    [Fact]
    public void An_area_blast_in_a_corner_strikes_only_four_cells()
    {
        var play = Play.QuietBoard();
        var blast = play.At(0, 0)!;
        blast.PowerUp = 1;
        long before = Jewel.Removed;
        blast.Destroying();
        play.Driver.StepSeconds(0.45f);
        // The block around (0, 0) is cut to x and y of 0 and 1: three neighbours and the blast
        // itself.
        Assert.Equal(4, Jewel.Removed - before);
    }

    /// <summary>
    /// Power 2 clears a row of 7 and power 3 a column of 9, the striking jewel included.
    /// </summary>
    [Theory]
    [InlineData(2, 7)]
    [InlineData(3, 9)]
    public void Row_and_column_strikes_clear_their_line(int power, int expected)
    {
        var play = Play.QuietBoard();
        var j = play.At(3, 4)!;
        j.PowerUp = power;
        long before = Jewel.Removed;
        j.Destroying();
        play.Driver.StepSeconds(0.45f);
        Assert.Equal(expected, Jewel.Removed - before);
        Assert.NotNull(play.Engine.Find(power == 2 ? "RowFlash(Clone)" : "ColumnFlash(Clone)"));
    }

    [Fact]
    public void A_strike_spares_jewels_on_covered_cells_and_peels_the_cover_and_its_neighbours()
    {
        var play = Play.Start("classic", mode: 1, mapText: Play.FullMap());
        play.Paint(Play.Quiet);
        foreach (var x in new[] { 0, 5 })
        {
            CellScript.map[x, 4] = 25;
            var c = CellScript.Cells[x, 4]!.GetComponent<Cell>()!;
            c.Type = 25;
            c.CellEffectAdd();
        }
        CellScript.map[6, 3] = 14;
        var lockCell = CellScript.Cells[6, 3]!.GetComponent<Cell>()!;
        lockCell.Type = 14;
        lockCell.CellEffectAdd();
        // the row is struck left to right, each cell's neighbours peeled after it: the cover at column 0 is
        // peeled by its own strike and its jewel stays; the one at column 5 is peeled from column 4 first, then struck
        var covered = play.At(0, 4)!;
        var second = play.At(5, 4)!;
        var j = play.At(3, 4)!;
        j.PowerUp = 2;
        int ice = Sound.sound!.Played[5], locks = Sound.sound.Played[6];
        j.Destroying();
        play.Driver.StepSeconds(0.25f);
        Assert.True(covered.IsAlive() && !covered.isDestroy);
        Assert.True(second.isDestroy);
        Assert.Equal(2, CellScript.map[0, 4]);
        Assert.Equal(2, CellScript.map[5, 4]);
        Assert.Equal(1, CellScript.map[6, 3]); // below (6, 4): peeled by the neighbour rule
        // The two covers of 25 add at least two to counter 5, while the single 14 adds exactly one
        // to counter 6.
        Assert.True(Sound.sound.Played[5] >= ice + 2);
        Assert.Equal(locks + 1, Sound.sound.Played[6]);
    }

    [Fact]
    public void A_clock_adds_time_gradually()
    {
        var play = Play.Start("1-01", 1);
        play.Paint(Play.Quiet);
        MapLoader.time = 100;
        var j = play.At(3, 4)!;
        j.PowerUp = 4;
        j.Destroying();
        play.Driver.StepSeconds(1.2f);
        // The clock is worth 22 seconds while play time keeps running down, so about 120.8 is left
        // after 1.2 seconds; the bounds are 120.7 and 122.4.
        Assert.InRange(MapLoader.time, 100 + 22 - 1.3f, 100 + 22.4f);
    }
}
