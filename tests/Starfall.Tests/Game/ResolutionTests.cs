/*
 * Drives a headless board through what follows a match: destruction, the delayed drop, cell
 * clearing, the star, falls and refills. Most tests start from a quiet board, where nothing
 * matches by itself, then call a jewel's or cell's method or write its fields, and step the engine
 * to see the result. The jewel list, cells and map are static, so the tests share them and belong
 * to the Game collection, which does not run in parallel. Positions are (x, y) with y counted from
 * the bottom, 7 columns by 9 rows.
 */
using Starfall.Engine;
using Starfall.Game;

namespace Starfall.Tests.Game;

[Collection("Game")]
public class ResolutionTests
{
    static Process Scheduler(Play p) => p.Engine.Find("Screen")!.GetComponent<Process>()!;

    [Fact]
    public void Destructions_at_0_02_and_03_seconds_give_one_drop_at_about_075()
    {
        var play = Play.QuietBoard();
        var process = Scheduler(play);
        // Only the increase is compared, whatever count the first fill left behind.
        int drops = process.Drops;
        var d = play.Driver;
        double t0 = play.Engine.Time.time;
        // All three jewels come from the top row, so nothing above them falls and the rest of the
        // quiet pattern stays as it was.
        play.At(0, 8)!.Destroying();
        d.StepSeconds(0.2f);
        play.At(3, 8)!.Destroying();
        d.StepSeconds(0.1f);
        play.At(6, 8)!.Destroying();
        Assert.True(d.StepUntil(() => process.Drops > drops, 2));
        // Measured from the first destruction: 0.75 s is 0.45 s after the third one at 0.3 s.
        Assert.InRange(play.Engine.Time.time - t0, 0.72, 0.79);
        Assert.Equal(drops + 1, process.Drops);
        play.Paint(Play.Quiet); // the three refill jewels, still falling, take the quiet pattern: they make no run
        d.StepSeconds(1);
        Assert.Equal(drops + 1, process.Drops); // so nothing else was destroyed, and no second drop came
    }

    [Fact]
    public void A_destroyed_jewel_leaves_the_board_at_once_animates_at_02_and_goes_at_07()
    {
        var play = Play.QuietBoard();
        var j = play.At(2, 8)!;
        var d = play.Driver;
        j.Destroying();
        // The slot is emptied inside the call, before any step, while the object lives on; from
        // here only j still reaches it.
        Assert.Null(play.At(2, 8));
        Assert.True(j.isDestroy);
        d.StepSeconds(0.18f);
        // State takes the value of type when the animation starts: not yet at 0.18 s, done by 0.23
        // s, which brackets 0.2 s.
        Assert.NotEqual(j.type, j.State);
        d.StepSeconds(0.05f);
        Assert.Equal(j.type, j.State);
        Assert.True(j.IsAlive());
        d.StepSeconds(0.5f);
        Assert.False(j.IsAlive());
    }

    [Fact]
    public void Starting_a_destruction_twice_counts_once()
    {
        var play = Play.QuietBoard("1-02", 1);
        var cell = CellScript.Cells[3, 4]!.GetComponent<Cell>()!;
        int type = cell.Type;
        // A static running count, so the test compares the difference.
        long removed = Jewel.Removed;
        var j = play.At(3, 4)!;
        j.Destroying();
        j.Destroying();
        // The flag is one more request on top of the two calls; the cell may still lose only one
        // step.
        j.iswaitdes = true;
        play.Driver.StepSeconds(0.3f);
        Assert.Equal(type - 1, cell.Type);
        Assert.Equal(removed + 1, Jewel.Removed);
    }

    [Fact]
    public void A_jewel_taken_by_one_run_still_completes_its_own_run_checked_in_the_same_frame()
    {
        // an L of colour 6: the column (2,3) (2,4) (2,5) and the row (2,4) (3,4) (4,4)
        var play = Play.QuietBoard("classic", 0, (2, 3, 6), (2, 4, 6), (2, 5, 6), (3, 4, 6), (4, 4, 6));
        // The order matters below: l[0] is the column's lower end and l[1] the corner (2,4).
        var l = new[] { (2, 3), (2, 4), (2, 5), (3, 4), (4, 4) }.Select(p => play.At(p.Item1, p.Item2)!).ToArray();
        // (2,3) goes first and takes the corner with its column; the corner's own check still takes its row
        l[0].JewelProcessing();
        // No step runs between the two calls. If the corner's check were dropped because the
        // column had already taken it, (3,4) and (4,4) would be left as a pair too short to match.
        l[1].JewelProcessing();
        play.Driver.Step(2);
        Assert.All(l, j => Assert.True(j.isDestroy, $"{j} stayed on the board"));
        Assert.DoesNotContain(l, j => j.PowerUp != 0);
    }

    [Fact]
    public void A_cell_of_three_steps_red_blue_gray_and_counts_as_cleared_once()
    {
        var play = Play.QuietBoard("1-02", 1);
        var cellObj = CellScript.Cells[3, 4]!;
        var cell = cellObj.GetComponent<Cell>()!;
        var anim = cellObj.GetComponent<Animator>()!;
        cell.Type = 3;
        // Read after Type is set and before the first hit, so that the loop's whole effect on the
        // count is seen.
        int left = MapLoader.CellNotEmpty;
        var seen = new List<string>();
        for (int i = 0; i < 4; i++)
        {
            // Four hits for three steps: the last one meets a cell already at 0 and must neither
            // lower Type below 0 nor count the cell as cleared again.
            cell.playAnimation();
            seen.Add(anim.current?.name ?? "-");
            play.Driver.StepSeconds(0.3f);
        }
        Assert.Equal(new[] { "redtoblue", "bluetogray", "graytotranf", "graytotranf" }, seen);
        Assert.Equal(0, cell.Type);
        Assert.Equal(left - 1, MapLoader.CellNotEmpty);
        Assert.Same(GameArt.Get("cell0"), cellObj.GetComponent<SpriteRenderer>()!.sprite);
    }

    [Fact]
    public void Clearing_the_last_cell_asks_for_the_star_once_and_the_star_lands_on_a_top_jewel()
    {
        var play = Play.QuietBoard("1-01", 1);
        var first = CellScript.Cells[2, 2]!.GetComponent<Cell>()!;
        var second = CellScript.Cells[4, 4]!.GetComponent<Cell>()!;
        first.Type = 1;
        second.Type = 1;
        // The count is forced to 1, so the next cell cleared is the last one, whatever else the
        // level holds.
        MapLoader.CellNotEmpty = 1;
        first.playAnimation();
        Assert.True(MapLoader.Starwin);
        Assert.True(Process.showstar);
        // Lowered by hand so that a second request would show. Starwin stays true from the first
        // clearing.
        Process.showstar = false;
        MapLoader.CellNotEmpty = 1;
        second.playAnimation();
        Assert.False(Process.showstar); // not asked again in this round
        // Raised again by hand, since the second clearing left it false; the destruction below
        // then brings on the drop that places the star.
        Process.showstar = true;
        // the next drop places it
        play.At(3, 0)!.Destroying();
        Assert.True(play.Driver.StepUntil(() => MapLoader.starwin != null, 3));
        var star = MapLoader.starwin!;
        Assert.Equal(99, star.type);
        Assert.Equal(99, star.PowerUp);
        // The star's row must be the one MaxCell gives for its column.
        Assert.Equal(Process.MaxCell((int)star.PosMap.x), (int)star.PosMap.y);
        Assert.NotNull(play.Engine.Find("StarWin(Clone)"));
        Assert.False(Editor.down);
    }

    [Fact]
    public void A_rebuilt_board_keeps_its_star_and_a_star_from_an_earlier_level_does_not_follow_into_classic()
    {
        var play = Play.QuietBoard("1-01", 1);
        var star = play.At(4, 6)!;
        // A star is made by hand from an ordinary jewel: type, PowerUp and the MapLoader reference
        // have to agree.
        star.type = 99;
        star.PowerUp = 99;
        MapLoader.starwin = star;
        JewelSpawn.isRespawn = true; // the no-move rebuild
        play.Driver.Step();
        // The rebuild replaces the objects, so the star must be a new jewel in the same cell and
        // starwin must point to it, not to the destroyed one.
        Assert.False(star.IsAlive());
        Assert.Equal(99, play.At(4, 6)!.type);
        Assert.Same(play.At(4, 6), MapLoader.starwin);
        Assert.Single(play.Jewels, j => j.type == 99);

        // Mode and MapPlayer are static and are set before the scene load that uses them.
        MapLoader.Mode = 0; // on to classic: the arcade star stays behind
        MapLoader.MapPlayer = new Player { Name = "classic", Level = 1 };
        play.Engine.LoadScene(GlobalConsts.SCENE_PLAY);
        play.Settle();
        Assert.DoesNotContain(play.Jewels, j => j.type == 99);
    }

    [Fact]
    public void First_fill_stops_at_a_locked_layer_and_refills_start_above_any_lock()
    {
        // Rows are given top first, so the 14 in the fourth row lands at (2,5) and the 4 in the
        // last row at (4,0).
        var map = Play.MapText(
            "1 1 1 1 1 1 1", "1 1 1 1 1 1 1", "1 1 1 1 1 1 1", "1 1 14 1 1 1 1", "1 1 1 1 1 1 1",
            "1 1 1 1 1 1 1", "1 1 1 1 1 1 1", "1 1 1 1 1 1 1", "1 1 1 1 4 1 1");
        // Not settled, because the gap under the lock has to be seen right after the first fill.
        var play = Play.Start("locks", 1, mapText: map, settle: false);
        Assert.True(play.Driver.StepUntil(() => JewelSpawn.JewelList?[0, 0] != null, 5));
        for (int y = 0; y < 5; y++) Assert.Null(play.At(2, y));
        for (int y = 5; y < 9; y++) Assert.NotNull(play.At(2, y));
        Assert.NotNull(play.At(4, 0)); // a plain lock does not stop the first fill
        // PosChecker gives the row a jewel would fall to, or -1 for a locked one; a free jewel
        // with no room below gets its own row, as (2,6) gets 6.
        Assert.Equal(-1, Jewel.PosChecker(2, 5)); // the locked jewel never falls
        Assert.Equal(6, Jewel.PosChecker(2, 6));   // and nothing falls into or past it
        Assert.Equal(-1, Jewel.PosChecker(4, 0));
        // the refill starts above the highest lock of the column
        play.Settle();
        // Puts the lock back, whatever matches did to it while the board settled.
        CellScript.map[2, 5] = 14;
        // Destroying the object does not by itself empty its slot here, so the list entry is
        // cleared too and the spawner finds the column empty.
        for (int y = 0; y < 9; y++) { if (play.At(2, y) is { } j) { play.Engine.Destroy(j.gameObject); JewelSpawn.JewelList[2, y] = null; } }
        play.Engine.Find("Screen")!.GetComponent<JewelSpawn>()!.SpawnJe();
        for (int y = 0; y < 6; y++) Assert.Null(play.At(2, y));
        for (int y = 6; y < 9; y++) Assert.NotNull(play.At(2, y));
        // No step has run since the spawn, so these are starting heights, 5 above the target: 6
        // gives 11 and 8 gives 13.
        Assert.Equal(11f, play.At(2, 6)!.transform.localPosition.y); // stacked above the board in target order
        Assert.Equal(13f, play.At(2, 8)!.transform.localPosition.y);
    }

    [Fact]
    public void A_jewel_falls_through_a_hole_to_the_next_real_cell()
    {
        // The 0 in the eighth row down makes the hole at (3,1).
        var map = Play.MapText(
            "1 1 1 1 1 1 1", "1 1 1 1 1 1 1", "1 1 1 1 1 1 1", "1 1 1 1 1 1 1", "1 1 1 1 1 1 1",
            "1 1 1 1 1 1 1", "1 1 1 1 1 1 1", "1 1 1 0 1 1 1", "1 1 1 1 1 1 1");
        var play = Play.Start("hole", 1, mapText: map);
        play.Paint(Play.Quiet);
        var above = play.At(3, 2)!;
        play.At(3, 0)!.Destroying();
        play.Driver.StepSeconds(0.5f);
        // PosMap already holds the target row once the drop has begun; the object's own position
        // is checked only after it has had time to land.
        Assert.Equal(new Vector2(3, 0), above.PosMap);
        Assert.Null(play.At(3, 1));
        play.Driver.StepSeconds(1f);
        Assert.Equal(new Vector3(3, 0, -1), above.transform.localPosition);
    }

    [Fact]
    public void A_fall_ends_exactly_on_its_row_and_makes_the_jewel_touchable_again()
    {
        var play = Play.QuietBoard();
        var j = play.At(5, 8)!;
        // The object is lifted 11 rows above its slot, and baseY names the row to fall to; -1
        // there would mean no fall.
        j.transform.localPosition = new Vector3(5, 19, -1);
        j.baseY = 8;
        play.Driver.Step();
        Assert.True(j.isMove);
        Assert.False(j.GetComponent<BoxCollider2D>()!.enabled);
        play.Driver.StepSeconds(1.0f);
        Assert.True(j.isMove);
        play.Driver.StepSeconds(0.15f);
        // Exact equality: a last step that ran past the row must not leave the jewel below it.
        Assert.Equal(new Vector3(5, 8, -1), j.transform.localPosition);
        Assert.False(j.isMove);
        Assert.True(j.GetComponent<BoxCollider2D>()!.enabled);
        Assert.Equal(103, j.State);
    }

    [Fact]
    public void Nothing_moves_while_the_game_is_paused()
    {
        var play = Play.QuietBoard();
        var j = play.At(5, 8)!;
        j.transform.localPosition = new Vector3(5, 12, -1);
        j.baseY = 8;
        play.Engine.Time.timeScale = 0;
        play.Driver.StepSeconds(2);
        // Two seconds would be ample for these 4 rows, as the 11-row fall above ends in under 1.2
        // s, so an unchanged height shows that the pause held it.
        Assert.Equal(12f, j.transform.localPosition.y);
        play.Engine.Time.timeScale = 1;
    }
}
