/*
 * Checks where strikes land and what a granted strike jewel looks like. Arcade gives a full board
 * without runs, and the tests then shape cells, jewels and the static count of uncleared cells so
 * that the random choice is narrowed to known places. The order of preference they pin down is
 * layered cells first, then jewels on cells still to clear, and, once all are cleared, jewels
 * below the star.
 */
using Starfall.Engine;
using Starfall.Game;

namespace Starfall.Tests.Game;

[Collection("Game")]
public class StrikeTests
{
    static Play Arcade()
    {
        var play = Play.Start("strikes", 1, mapText: Play.FullMap());
        play.Paint(Play.Quiet);
        return play;
    }

    static void Cover(int x, int y, int value)
    {
        // The value goes into both the map and the cell's Type before CellEffectAdd runs, so that
        // the two agree when the cell gets its effect.
        CellScript.map[x, y] = value;
        var c = CellScript.Cells[x, y]!.GetComponent<Cell>()!;
        c.Type = value;
        c.CellEffectAdd();
    }

    [Fact]
    public void Strikes_peel_layered_cells_first_each_at_most_once_a_strike()
    {
        var play = Arcade();
        Cover(2, 2, 15);
        Cover(5, 6, 24);
        // Two strikes for two layered cells: if one cell were hit twice, the other would keep its
        // layer. Peeling leaves the tens digit, 15 to 1 and 24 to 2.
        for (int i = 0; i < 2; i++) Editor.LightingRandomPoint();
        Assert.Equal(1, CellScript.map[2, 2]);
        Assert.Equal(2, CellScript.map[5, 6]);
        Assert.NotNull(play.At(2, 2)); // the jewel on a peeled cell stays
        Assert.Equal(2, play.Engine.Objects.Count(o => o.name == "PointFlash(Clone)"));
    }

    [Fact]
    public void With_only_plain_cells_left_a_strike_removes_a_jewel_on_a_cell_still_to_clear()
    {
        var play = Arcade();
        // Leaves (4, 7) as the only cell to clear, which makes the random target certain.
        for (int x = 0; x < 7; x++)
            for (int y = 0; y < 9; y++)
                CellScript.Cells[x, y]!.GetComponent<Cell>()!.Type = x == 4 && y == 7 ? 1 : 0;
        MapLoader.CellNotEmpty = 1;
        var target = play.At(4, 7)!;
        Editor.LightingRandomPoint();
        Assert.True(target.isDestroy);
    }

    [Fact]
    public void With_no_candidate_at_all_there_is_no_target()
    {
        var play = Arcade();
        for (int x = 0; x < 7; x++)
            for (int y = 0; y < 9; y++)
                CellScript.Cells[x, y]!.GetComponent<Cell>()!.Type = 0;
        MapLoader.CellNotEmpty = 3; // the count says cells are left, but none qualifies
        // An x of -1 means no target, and LightingRandomPoint must then do nothing rather than use
        // it as a column.
        Assert.Equal(-1, Editor.RandomPoint().x);
        Editor.LightingRandomPoint();
        Assert.DoesNotContain(play.Engine.Objects, o => o.name == "PointFlash(Clone)");
    }

    [Fact]
    public void Once_every_cell_is_cleared_strikes_aim_below_the_star_in_its_column()
    {
        var play = Arcade();
        MapLoader.CellNotEmpty = 0;
        Editor.LightingRandomPoint(); // no star yet: nothing
        Assert.DoesNotContain(play.Engine.Objects, o => o.name == "PointFlash(Clone)");
        var star = play.At(3, 5)!;
        star.type = 99;
        star.PowerUp = 99;
        MapLoader.starwin = star;
        // The pick is random, so it is drawn 20 times; rows 0 to 4 are those below the star on row
        // 5.
        for (int i = 0; i < 20; i++)
        {
            var p = Editor.RandomStarWinPosLower();
            Assert.Equal(3, p.x);
            Assert.InRange(p.y, 0, 4);
        }
        // ToList takes the jewels before the strike. A lazy query would read the board again
        // afterwards, when the struck jewel has already left its slot.
        var below = Enumerable.Range(0, 5).Select(y => play.At(3, y)).ToList();
        Editor.LightingRandomPoint();
        Assert.Equal(1, below.Count(j => j!.isDestroy));
        star.PosMap = new Vector2(3, 0);
        Assert.Equal(-1, Editor.RandomStarWinPosLower().x); // on row 0 there is nothing below
    }

    [Fact]
    public void A_grant_turns_a_plain_jewel_into_a_row_or_column_strike_with_its_marker()
    {
        var play = Arcade();
        Editor.addLighting();
        // Single also proves that one call grants exactly one jewel.
        var granted = play.Jewels.Single(j => j.PowerUp is 2 or 3);
        var marker = granted.Render!.children.Single(c => c.name == "SetMarker(Clone)");
        // The marker is turned by a right angle between the two kinds: 110 for PowerUp 2 and 20
        // for 3.
        Assert.Equal(granted.PowerUp == 2 ? 110f : 20f, marker.localRotation);
        // every jewel already carrying something: the grant gives up
        foreach (var j in play.Jewels) j.PowerUp = 1;
        Editor.addLighting();
        Assert.DoesNotContain(play.Jewels, j => j.PowerUp is 2 or 3);
    }

    [Fact]
    public void A_later_marker_replaces_the_earlier_one()
    {
        var play = Arcade();
        var j = play.At(3, 3)!;
        Effect.SpawnSet(j.gameObject, j.EffectAt(6), 2);
        Effect.SpawnType9(j.EffectAt(1), j.gameObject);
        // One frame passes before the children are read, so that a removal completed during the
        // frame is counted.
        play.Driver.Step();
        Assert.Equal(new[] { "Type9(Clone)" }, j.Render!.children.Select(c => c.name));
    }
}
