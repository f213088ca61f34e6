using Starfall.Engine;
using Starfall.Engine.Headless;
using Starfall.Game;

namespace Starfall.Tests.Game;

/// <summary>What the HUD tells the player about the round, and the board's edge for falling jewels.</summary>
[Collection("Game")]
public class HudTests
{
    static string Text(Play p, string name) => p.Engine.Find(name)!.GetComponent<TextLabel>()!.text;

    /// <summary>The pips shown on the cell at (x, y), or null.</summary>
    static string? PipsOn(Play p, int x, int y) => p.Engine.Objects
        .Where(o => o.name == "Pips" && o.GetComponent<SpriteRenderer>()!.enabled
            && MathF.Abs(o.transform.localPosition.x - x - BoardLooks.PipsAt.x) < 0.01f && MathF.Abs(o.transform.localPosition.y - y - BoardLooks.PipsAt.y) < 0.01f)
        .Select(o => o.GetComponent<SpriteRenderer>()!.sprite!.name).SingleOrDefault();

    [Fact]
    public void Arcade_shows_the_seconds_and_the_cells_left_then_asks_for_the_star()
    {
        var play = Play.Start("3-01", 1, settle: false);
        play.Driver.Step();
        // the banner names the world and says the goal; the level label keeps its own text
        Assert.Equal("World 3", play.Engine.Find("LevelBanner(Clone)")!.transform.Find("World")!.gameObject.GetComponent<TextLabel>()!.text);
        Assert.Equal("1", Text(play, "Level"));
        Assert.Equal("200", Text(play, "TimeLeft"));
        // the goal counts clears, not cells: a rose cell needs three, a blue two, a mint one
        var cells = CellScript.Cells.Cast<GameObject?>().Where(c => c.IsAlive()).Select(c => c!.GetComponent<Cell>()!).ToList();
        // a covered cell counts by its base: 35 is a rose cell under ice
        int Clears() => cells.Sum(c => c.Type > 10 ? c.Type / 10 : c.Type);
        int clears = Clears();
        Assert.True(clears > cells.Count, "the board has cells needing more than one clear");
        Assert.Equal(Hud.ClearsLine(clears), Text(play, "Goal"));
        Assert.Equal($"{clears} clears left for the star", Text(play, "Goal"));

        play.Settle();
        // a jewel cleared on a rose cell takes one clear off the count, and one pip off the cell
        var rose = cells.First(c => c.Type == 3 && play.At(c.X, c.Y) is { isMove: false });
        Assert.Equal("pips3", PipsOn(play, rose.X, rose.Y));
        play.At(rose.X, rose.Y)!.Destroying();
        play.Driver.StepSeconds(0.5f);
        Assert.Equal(2, rose.Type);
        Assert.Equal(Hud.ClearsLine(Clears()), Text(play, "Goal"));
        Assert.Equal("pips2", PipsOn(play, rose.X, rose.Y));
        play.Driver.StepSeconds(3.5f);
        Assert.Equal(((int)MapLoader.time).ToString(), Text(play, "TimeLeft"));
        Assert.NotEqual("200", Text(play, "TimeLeft"));

        // the last cell cleared
        MapLoader.CellNotEmpty = 1;
        var jewel = play.At(0, 3)!;
        CellScript.Cells[0, 3]!.GetComponent<Cell>()!.Type = 1;
        jewel.Destroying();
        Assert.True(play.Driver.StepUntil(() => Text(play, "Goal") == Hud.StarGoal, 2));
    }

    // the seconds shown are those the win pays 500 for, and under the win dialog the HUD says what the dialog says
    [Theory]
    [InlineData(12.9f, 12)]
    [InlineData(0.5f, 0)]
    [InlineData(199.99f, 199)]
    public void The_seconds_shown_add_up_to_the_time_bonus_and_the_won_hud_agrees_with_the_dialog(float left, int seconds)
    {
        var play = Play.Start("1-01", 1);
        var loader = play.Engine.Find("Screen")!.GetComponent<MapLoader>()!;
        MapLoader.MapPlayer!.HightScore = 20000;
        Menu.isRun = false;   // the clock held where the test puts it
        MapLoader.time = left;
        play.Driver.Step();
        Assert.Equal(seconds.ToString(), Text(play, "TimeLeft"));

        MapLoader.score = 1234;
        var top = play.Engine.Find("top")!.GetComponent<Menu>()!;
        top.Win();
        play.Driver.Step();
        MapLoader.time += 22;   // a clock still adding time after the win pays nothing more
        var win = top.WinUI.GetComponent<WinUI>()!;
        Assert.True(play.Driver.StepUntil(() => win.Settled, 3));
        Assert.Equal((500L * seconds).ToString(), win.text[2]!.text);
        Assert.Equal(seconds.ToString(), Text(play, "TimeLeft"));
        Assert.Equal((win.text[0]!.text, win.text[1]!.text), (loader.TextMenu[0]!.text, loader.TextMenu[1]!.text));
        Assert.Equal(Hud.Won, play.Engine.Find("PlayingUI")!.transform.Find("Goal")!.gameObject.GetComponent<TextLabel>()!.text);
    }

    static Hud HudOf(Play p) => p.Engine.Find("PlayingUI")!.GetComponent<Hud>()!;
    static string FillOf(Play p) => p.Engine.Find("TimeBar")!.transform.Find("Fill")!.gameObject.GetComponent<SpriteRenderer>()!.sprite!.name;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Time_running_short_turns_the_bar_amber_then_red_and_the_last_ten_seconds_tick_once_each(bool reduced)
    {
        var play = Play.Start("1-01", 1);
        Looks.ReducedMotion = reduced;
        Sound.isSound = true;
        var hud = HudOf(play);
        var digits = play.Engine.Find("TimeLeft")!.GetComponent<TextLabel>()!;
        Menu.isRun = true;
        MapLoader.time = 31f;
        play.Driver.StepSeconds(0.5f);
        Assert.Equal(("timebarfill", Color.white), (FillOf(play), digits.color));
        play.Driver.StepSeconds(1f);
        Assert.Equal(("timebarfillamber", Hud.AmberDigits), (FillOf(play), digits.color));
        Assert.Equal(0, hud.Ticks);

        // from 12.5 s left to the end of the round: when each tick came, and how large the digits grew
        MapLoader.time = 12.5f;
        var ticks = new List<float>();
        float largest = 1f;
        while (!Menu.IsLose)
        {
            int before = hud.Ticks;
            play.Driver.Step();
            if (hud.Ticks > before) ticks.Add(MapLoader.time);
            largest = MathF.Max(largest, digits.transform.localScale.x);
            Assert.True(ticks.Count > 0 || MapLoader.time > 9.9f, "no tick yet at " + MapLoader.time);
        }
        Assert.Equal(("timebarfillred", Hud.RedDigits), (FillOf(play), digits.color));
        Assert.Equal(10, ticks.Count);
        for (int k = 0; k < 10; k++) Assert.InRange(ticks[k], 10 - k - 0.02f, 10 - k);
        Assert.Equal(10, hud.GetComponent<AudioSource>()!.PlayCount);
        // the pulse is movement: reduced motion keeps the colours and drops it
        if (reduced) Assert.Equal(1f, largest);
        else Assert.InRange(largest, 1.2f, 1.3f);

        // the round is over: nothing more, whatever the clock does
        play.Driver.StepSeconds(2f);
        MapLoader.time = 5;
        play.Driver.StepSeconds(2f);
        Assert.Equal(10, hud.Ticks);
    }

    [Fact]
    public void A_won_round_ticks_no_more_and_a_silent_one_counts_its_seconds_without_a_sound()
    {
        var play = Play.Start("1-01", 1);
        Sound.isSound = false;
        var hud = HudOf(play);
        Menu.isRun = true;
        MapLoader.time = 7.5f;
        play.Driver.StepSeconds(2f);
        Assert.Equal(2, hud.Ticks);
        Assert.Equal(0, hud.GetComponent<AudioSource>()!.PlayCount);
        play.Engine.Find("top")!.GetComponent<Menu>()!.Win();
        Menu.isRun = true;   // even a clock left running under the win dialog
        play.Driver.StepSeconds(3f);
        Assert.True(MapLoader.time < 3f);
        Assert.Equal(2, hud.Ticks);
    }

    [Fact]
    public void Classic_shows_how_full_its_bar_is()
    {
        var play = Play.Start("classic", 0);
        Menu.scorebar = Menu.ClassicBarFull / 2;
        play.Driver.Step();
        Assert.Equal("50%", Text(play, "TimeLeft"));
        Assert.Equal(Hud.ClassicGoal, Text(play, "Goal"));
    }

    [Fact]
    public void Jewels_are_drawn_only_inside_the_board_and_the_hud_is_not_cut()
    {
        var play = Play.Start("classic", 0);
        var platform = (HeadlessPlatform)play.Engine.Platform;
        platform.CollectDrawing = true;
        play.Driver.Step();
        var frame = platform.LastFrame!;
        var items = frame.Items.Take(frame.Count).ToList();
        var jewels = items.Where(i => i.Sprite?.name.StartsWith("jewel", StringComparison.Ordinal) == true).ToList();
        Assert.Equal(63, jewels.Count);
        Assert.All(jewels, j => Assert.NotEqual(0, j.Clip));
        var board = frame.Clips[jewels[0].Clip - 1];
        // every cell inside, nothing of the HUD's plate (its bottom edge is at 4.54)
        Assert.True(board.x <= -3.37f && board.x + board.width >= 3.63f && board.y <= -4.5f, board.ToString());
        Assert.InRange(board.y + board.height, 4.5f, 4.65f);
        Assert.All(items.Where(i => i.Sprite?.name is "hud" or "plate" || i.Kind == DrawKind.Text), i => Assert.Equal(0, i.Clip));
    }
}

[Collection("Game")]
public class LockShadeTests
{
    [Fact]
    public void Cells_a_lock_keeps_empty_are_shaded_until_the_lock_breaks()
    {
        // a lock at (3, 6) whose every neighbour is a hole, so nothing breaks it by accident
        var play = Play.Start("locked", 1, mapText: Play.MapText(
            "1 1 1 0 1 1 1", "1 1 1 0 1 1 1", "1 1 0 14 0 1 1",
            "1 1 1 1 1 1 1", "1 1 1 1 1 1 1", "1 1 1 1 1 1 1", "1 1 1 1 1 1 1", "1 1 1 1 1 1 1", "1 1 1 1 1 1 1"));
        var (lx, ly) = (3, 6);
        var below = Enumerable.Range(0, ly).Where(y => CellScript.Cells[lx, y].IsAlive() && play.At(lx, y) == null).ToList();
        Assert.NotEmpty(below);
        var shades = play.Engine.Objects.Where(o => o.name == "LockShade(Clone)").ToList();
        Assert.Equal(below.Count, shades.Count);
        Assert.All(shades, s => Assert.Equal(lx, (int)MathF.Round(s.transform.localPosition.x)));

        CellScript.Cells[lx, ly]!.GetComponent<Cell>()!.RemoveCellEffect();
        play.Driver.Step();
        Assert.DoesNotContain(play.Engine.Objects, o => o.name == "LockShade(Clone)");
    }
}
