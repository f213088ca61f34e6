/*
 * Plays rounds in a windowless game and checks the countdown, winning and losing, scoring, hints
 * and boards without a move. A test starts a round with Play.Start, writes the state it needs
 * straight into static fields of Menu, MapLoader, Effect or Touch, steps the driver by frames or
 * seconds, and reads the outcome from those fields and from scene objects. Delays are pinned by
 * two steps, one ending just before the expected moment and one just after it.
 */
using Starfall.Engine;
using Starfall.Game;

namespace Starfall.Tests.Game;

/// <summary>
/// xUnit runs the classes of one collection one after another. The game keeps its round in static
/// fields, so two rounds at once would overwrite each other.
/// </summary>
[Collection("Game")]
public class RoundTests
{
    static Menu MenuOf(Play p) => p.Engine.Find("top")!.GetComponent<Menu>()!;
    static Touch TouchOf(Play p) => p.Engine.Find("Touch")!.GetComponent<Touch>()!;

    [Fact]
    public void The_countdown_starts_five_seconds_in_and_running_out_of_time_loses()
    {
        // Left unsettled so that the steps count from the start of the scene: the clock is off at
        // 4.9 s and on at 5.1 s.
        var play = Play.Start("1-01", settle: false);
        play.Driver.StepSeconds(4.9f);
        Assert.False(Menu.isRun);
        Assert.Equal(200f, MapLoader.time);
        play.Driver.StepSeconds(0.2f);
        Assert.True(Menu.isRun);
        play.Settle();
        MapLoader.time = 0.5f;
        // Played holds running totals, so the test compares with the count before the loss.
        int fails = Sound.sound!.Played[9];
        play.Driver.StepSeconds(0.6f);
        Assert.True(Menu.IsLose);
        Assert.False(Menu.isRun);
        Assert.True(MenuOf(play).LoseUI.activeSelf);
        Assert.Equal(fails + 1, Sound.sound.Played[9]);
        var bar = play.Engine.Find("TimeBar")!.transform.localScale.x;
        Assert.InRange(bar, 0, 0.2f);
        MenuOf(play).Win(); // a win after the loss changes nothing
        Assert.False(Menu.IsWin);
        Assert.False(MenuOf(play).WinUI.activeSelf);
    }

    [Fact]
    public void The_star_reaching_the_lowest_cell_of_its_column_wins()
    {
        var play = Play.Start("2-02", 1); // column 0 has a single cell at row 0
        play.Paint(Play.Quiet);
        // the star over a column whose lower rows are holes still has to come to rest on its lowest cell
        var star = play.At(2, 1)!;
        // Type and PowerUp 99 turn this jewel into the star, and starwin tells the map which jewel
        // to watch. WinChecker is still false because cell (2, 0) lies below it.
        star.type = 99;
        star.PowerUp = 99;
        MapLoader.starwin = star;
        Assert.False(star.WinChecker());
        int passes = Sound.sound!.Played[8];
        // Removing the jewel underneath lets the star fall from row 1 to row 0, which brings the
        // win.
        play.At(2, 0)!.Destroying();
        Assert.True(play.Driver.StepUntil(() => Menu.IsWin, 3));
        Assert.Equal(new Vector2(2, 0), star.PosMap);
        Assert.True(MenuOf(play).WinUI.activeSelf);
        Assert.False(Menu.isRun);
        Assert.Equal(passes + 1, Sound.sound.Played[8]);
        // Score and time are set after the win and before the dialog has settled, so its total is
        // known: 1000 + 12 × 500 = 7000. The 0.9 s left over earns nothing.
        MapLoader.score = 1000;
        MapLoader.time = 12.9f;
        var win = MenuOf(play).WinUI.GetComponent<WinUI>()!;
        Assert.True(play.Driver.StepUntil(() => win.Settled, 3));
        long shown = long.Parse(win.text[0]!.text);
        Assert.Equal(7000, shown); // 500 for each of the 12 whole seconds left
        MapLoader.time = 0.1f; // once won, the countdown changes nothing
        play.Driver.StepSeconds(0.5f);
        Assert.False(Menu.IsLose);
    }

    /// <summary>
    /// The clock grants 22 s, which is 55 steps of 0.4 s, yet 56 are added: 1 - 1.5 + 22.4 = 21.9.
    /// In the second row the expected value is unused, as only the peak is checked.
    /// </summary>
    [Theory]
    // steps of 0.4 s, at most one a frame; the countdown keeps running meanwhile
    [InlineData(1f, 21.9f)]                 // 56 steps (22.4 s) added while 1.5 s ran out
    [InlineData(199.9f, 0f)]                // never more than one step above full
    public void A_clock_adds_its_time_a_step_at_a_time(float left, float expected)
    {
        var play = Play.Start("1-01", 1);
        Assert.True(play.Driver.StepUntil(() => Menu.isRun, 6));
        MapLoader.time = left;
        MenuOf(play).timeinc(22);
        play.Driver.Step(2);
        Assert.True(MapLoader.time > left);
        float highest = 0;
        // With the two frames already stepped this makes 90, or 1.5 s, enough for all 56 steps.
        // The peak is kept because the countdown has lowered the time again by the end.
        for (int i = 2; i < 90; i++) { play.Driver.Step(); highest = Math.Max(highest, MapLoader.time); }
        // A step may begin just below the full 200 s and carry the time past it, so the peak lies
        // above 200 but by no more than 0.4.
        if (left < 100) Assert.Equal(expected, MapLoader.time, 1);
        else Assert.InRange(highest, 200.2f, 200.4f);
    }

    [Fact]
    public void A_clock_after_the_loss_adds_nothing()
    {
        var play = Play.Start("1-01", 1);
        Menu.IsLose = true;
        Menu.isRun = false;
        MapLoader.time = 0;
        MenuOf(play).timeinc(22);
        play.Driver.StepSeconds(1);
        // The comparison is exact, so even one step of 0.4 s would fail it.
        Assert.Equal(0f, MapLoader.time);
    }

    [Fact]
    public void The_classic_bar_is_full_at_5000_and_the_5001st_point_levels_up_once()
    {
        var play = Play.Start("classic", 0);
        var bar = play.Engine.Find("TimeBar")!.transform;
        Menu.scorebar = 5000;
        play.Driver.Step();
        Assert.Equal(28.2f, bar.localScale.x, 2);
        Assert.Equal(0, Menu.LevelUps);
        // The 777 points are a marker: a level change that reset the score would drop below it.
        long score = MapLoader.score = 777;
        Menu.scorebar = 5001;
        // The level change takes time: at 1.4 s the old scene is still active with spawning off,
        // and by 1.6 s the level has gone up.
        play.Driver.StepSeconds(1.4f);
        Assert.False(JewelSpawn.spawnStart);
        Assert.Equal("PlayScene", play.Engine.ActiveScene);
        play.Driver.StepSeconds(0.2f);
        Assert.Equal(1, Menu.LevelUps);
        Assert.Equal(2, MapLoader.MapPlayer!.Level);
        Assert.Equal("classic", MapLoader.MapPlayer.Name);
        Assert.True(MapLoader.score >= score); // the score carries into the next level
        // Four more seconds show that the same 5001 points do not raise the level again.
        play.Driver.StepSeconds(4);
        Assert.Equal(1, Menu.LevelUps);
        Assert.Equal("2", play.Engine.Find("Level")!.GetComponent<TextLabel>()!.text);
    }

    [Fact]
    public void Scoring_follows_the_combo_table_and_stops_once_the_round_is_over()
    {
        var play = Play.Start("classic", 0);
        play.Paint(Play.Quiet);
        play.Driver.StepSeconds(1.3f); // a quiet tick ends any combo
        EffectTimer.Combo = 0;
        var gains = new List<long>();
        // No frame is stepped inside the loop, so the combo cannot run out between calls and each
        // call raises it by one.
        for (int i = 0; i < 40; i++)
        {
            long before = MapLoader.score;
            Effect.SpawnNumber(new Vector2(0, 0), null, Array.Empty<Sprite?>(), 0.5f);
            gains.Add(MapLoader.score - before);
        }
        // Both samples fit 10 × (i / 3 + 1) in whole division, with i counted from 0: i = 6 gives
        // 30, i = 33 gives 120 and i = 36 gives 130.
        Assert.Equal(new long[] { 10, 10, 10, 20, 20, 20, 30 }, gains.Take(7));
        Assert.Equal(new long[] { 120, 120, 120, 130, 130 }, gains.Skip(33).Take(5)); // the 34th to 38th
        Menu.IsWin = true;
        long frozen = MapLoader.score;
        Effect.SpawnNumber(new Vector2(0, 0), null, Array.Empty<Sprite?>(), 0.5f);
        Assert.Equal(frozen, MapLoader.score);
        // The call after the win still counts towards the combo, 40 + 1, although it scores
        // nothing.
        Assert.Equal(41, EffectTimer.Combo);
    }

    [Fact]
    public void The_21st_jewel_strikes_and_the_30th_grants_a_strike_jewel()
    {
        var play = Play.Start("1-01", 1);
        play.Paint(Play.Quiet);
        // Both counters are static and may have moved while the round started, so they are zeroed
        // to make the first call below number one.
        Effect.bonusLighting = 0;
        Effect.SetCount = 0;
        int flashes() => play.Engine.Objects.Count(o => o.name == "PointFlash(Clone)");
        for (int i = 0; i < 20; i++) Effect.SpawnNumber(new Vector2(0, 0), null, Array.Empty<Sprite?>(), 0.5f);
        Assert.Equal(0, flashes());
        Effect.SpawnNumber(new Vector2(0, 0), null, Array.Empty<Sprite?>(), 0.5f);
        Assert.Equal(1, flashes());
        Assert.Equal(0, Effect.bonusLighting);
        int granted() => play.Jewels.Count(j => j.PowerUp is 2 or 3);
        int g = granted();
        // Nine more calls after the 21 above make 30. SetCount then returns to 0, just as
        // bonusLighting did at the strike.
        for (int i = 0; i < 9; i++) Effect.SpawnNumber(new Vector2(0, 0), null, Array.Empty<Sprite?>(), 0.5f);
        Assert.Equal(g + 1, granted());
        Assert.Equal(0, Effect.SetCount);
    }

    [Fact]
    public void The_hint_search_runs_15_s_and_the_hint_shows_3_s_after_the_board_goes_quiet()
    {
        var play = Play.Start("classic", 0);
        var touch = TouchOf(play);
        play.Driver.StepSeconds(8); // past the 7.5 s first hint of the round
        play.Paint(Play.Quiet);
        // Row 4 now holds colour 6 in columns 0, 1 and 3, so swapping (2, 4) with (3, 4) completes
        // a run. That is the pair the search has to find.
        play.Set(0, 4, 6); play.Set(1, 4, 6); play.Set(3, 4, 6);
        // a jewel lands: both countdowns start again from that moment
        var j = play.At(6, 8)!;
        // Lifting the jewel half a cell above its resting row makes it fall and land again.
        j.transform.localPosition = new Vector3(6, 8.5f, -1);
        j.baseY = 8;
        play.Driver.Step();
        touch.removeSupportEffect(touch.SupportObj);
        play.Driver.StepUntil(() => !j.isMove, 1);
        // The search is due 1.5 s after the landing: nothing at 1.4 s, the pair at 1.6 s. The hint
        // follows at 3 s: hidden at 2.85 s, shown at 3.05 s.
        play.Driver.StepSeconds(1.4f);
        Assert.Null(touch.SupportObj[0]);
        play.Driver.StepSeconds(0.2f);
        Assert.Same(play.At(2, 4), touch.SupportObj[0]);
        Assert.Same(play.At(3, 4), touch.SupportObj[1]);
        play.Driver.StepSeconds(1.25f);
        Assert.NotEqual(101, touch.SupportObj[0]!.State);
        play.Driver.StepSeconds(0.2f);
        // State 101 marks a jewel showing the hint, and 100 one at rest.
        Assert.Equal(101, touch.SupportObj[0]!.State);
        Assert.Equal(101, touch.SupportObj[1]!.State);
        // holding a selection takes it off at once
        var hinted = touch.SupportObj[0]!;
        play.Driver.Press(HeadlessPos(play.At(5, 0)!));
        Assert.Equal(100, hinted.State);
        // The press restarts the hint countdown at 3 s, less the little that has run since.
        Assert.InRange(Touch.supportTime, 2.95f, 3.0f);
        play.Driver.StepSeconds(3.5f); // still held: never shown again
        Assert.All(touch.SupportObj, j => Assert.NotEqual(101, j?.State ?? 100));
        play.Driver.Release();
    }

    static Vector3 HeadlessPos(Jewel j) => Starfall.Engine.Headless.HeadlessDriver.CentreOf(j.gameObject);

    /// <summary>A running round whose board has no move, with the hint search due on the next frame.</summary>
    static (Play play, Touch touch) NoMoveBoard(string map, byte mode)
    {
        var play = Play.Start(map, mode);
        var touch = TouchOf(play);
        play.Driver.StepSeconds(3);
        play.Paint(Play.Quiet);
        touch.removeSupportEffect(touch.SupportObj);
        // A search timer at zero is due at once, so the caller's next step finds the board without
        // a move.
        Touch.supportTimeRp = 0;
        return (play, touch);
    }

    [Fact]
    public void An_arcade_board_without_a_move_shows_the_notice_rebuilds_and_plays_on()
    {
        var (play, touch) = NoMoveBoard("1-01", 1);
        play.Driver.Step();
        Assert.Equal(1, touch.NoMoveShown);
        Assert.True(Editor.down);
        Assert.False(Menu.isRun);
        Assert.NotNull(play.Engine.Find("NoMove(Clone)"));
        float time = MapLoader.time;
        var old = play.At(3, 3)!;
        // The old jewels last 2.45 s and are gone by 2.55 s. Input and countdown stay off until
        // 3.5 s, which is why the time can be compared exactly below.
        play.Driver.StepSeconds(2.45f);
        Assert.True(old.IsAlive());
        play.Driver.StepSeconds(0.1f);
        Assert.False(old.IsAlive()); // rebuilt
        Assert.Null(play.Engine.Find("NoMove(Clone)"));
        Assert.True(Editor.down);
        play.Driver.StepSeconds(0.95f);
        Assert.False(Editor.down);
        Assert.True(Menu.isRun);
        Assert.Equal(time, MapLoader.time);
        play.Settle();
        // The rebuilt board must offer a move, or the notice would come straight back.
        Assert.NotNull(new Supporter().MoveSupportPiece()[0]);
        using var report = System.Text.Json.JsonDocument.Parse(GameReport.Json(play.Engine));
        Assert.Equal(1, report.RootElement.GetProperty("rebuilds").GetInt32());
    }

    [Fact]
    public void A_classic_board_without_a_move_ends_the_game_once()
    {
        var (play, touch) = NoMoveBoard("classic", 0);
        int fails = Sound.sound!.Played[9];
        play.Driver.StepSeconds(2);
        Assert.True(Menu.IsLose);
        Assert.True(touch.LoseUI.activeSelf);
        Assert.False(touch.PlayingUI.activeSelf);
        Assert.Equal(fails + 1, Sound.sound.Played[9]);
        play.Driver.Step();
        Assert.True(Editor.down); // the board is closed while the dialog shows
        // The high score is stored as text, under a key whose spelling has to match exactly.
        Assert.Equal(MapLoader.score.ToString(), play.Engine.Store.GetString("ClassicHightScore"));
    }
}
