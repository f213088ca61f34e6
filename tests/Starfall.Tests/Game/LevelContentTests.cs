/*
 * Checks the shipped levels against the rules the content has to keep, from two sources: the maps,
 * parsed by MapReader, and levels.csv, which holds a row per level. Levels.Name turns a level
 * number counted from 1 into the name both sources use, so row i of the table, with the header as
 * row 0, belongs to level i. Some tests read only cells or table columns; others start the game or
 * let the bot play. The limits are tied to three worlds of 99 levels, so a change in the number or
 * order of levels touches many of them.
 */
using Starfall.Engine;
using Starfall.Game;

namespace Starfall.Tests.Game;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which these need because the game
/// keeps its state in statics such as Menu.isRun and JewelSpawn.JewelList.
/// </summary>
[Collection("Game")]
public class LevelContentTests
{
    /// <summary>
    /// The tens digit is 1 to 3, and the units digit is 4 for a lock or 5 for ice.
    /// </summary>
    static readonly HashSet<int> Layered = new() { 14, 15, 24, 25, 34, 35 };

    [Fact]
    public void Every_level_has_a_map_of_its_own_made_only_of_cells_the_game_defines_and_draws()
    {
        var assets = Content.Assets();
        // From a map's cells, written out as text, to the first level that has them.
        var seen = new Dictionary<string, string>();
        for (int level = 1; level <= Levels.Count; level++)
        {
            string name = Levels.Name(level);
            var map = MapReader.Parse(assets.Load("Maps/" + name), out var error);
            Assert.True(map != null, $"{name}: {error}");
            // Zero and negative values pass as holes, so the plain range needs no lower bound.
            foreach (int v in map!)
                Assert.True(v <= 3 || Layered.Contains(v), $"{name} holds the cell value {v}");
            // Cast flattens the two-dimensional array in a fixed order, so equal maps give equal
            // keys.
            string key = string.Join(",", map.Cast<int>());
            // TryAdd refuses a key that is already there, and the lookup then names the earlier
            // level with the same cells.
            Assert.True(seen.TryAdd(key, name), $"{name} is the same map as {seen.GetValueOrDefault(key)}");
        }
    }

    [Fact]
    public void Every_level_fills_its_board_without_a_warning()
    {
        for (int level = 1; level <= Levels.Count; level++)
        {
            string name = Levels.Name(level);
            // the shipped map itself, not the hand-made board a test may know by the same name
            var play = Play.Start(name, settle: false, assets: log => new EmbeddedTextAssets(log));
            // The list is tested for null before the jewels are counted, since the wait begins
            // before the board is filled.
            Assert.True(play.Driver.StepUntil(() => Menu.isRun && JewelSpawn.JewelList != null && play.Jewels.Any(), 10), $"{name} never started");
            Assert.True(play.Engine.Log.Problems.Count == 0, $"{name}: {string.Join("; ", play.Engine.Log.Problems.Select(p => p.text))}");
        }
    }

    [Fact]
    public void Every_level_ships_with_its_measured_pass_rates_and_a_winning_run_to_replay()
    {
        var text = Content.Assets().Load("levels.csv");
        Assert.NotNull(text);
        var lines = text!.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Columns are found by their heading, so they may be reordered; a missing heading gives
        // index -1 and the test throws.
        var head = lines[0].Split(',').ToList();
        // One line more than there are levels, for the header; this also makes lines[i] the row of
        // level i below.
        Assert.Equal(Levels.Count + 1, lines.Length);
        for (int i = 1; i < lines.Length; i++)
        {
            var f = lines[i].Split(',');
            Assert.Equal(Levels.Name(i), f[head.IndexOf("name")]);
            // The message counts lines from 1 with the header included, as an editor shows them,
            // hence i + 1.
            Assert.True(BotProfiles.TryParse(f[head.IndexOf("run_profile")], out _), $"line {i + 1}: no profile");
            Assert.True(ulong.TryParse(f[head.IndexOf("run_seed")], out _), $"line {i + 1}: no seed");
            Assert.NotEqual("0.000", f[head.IndexOf("skilled")]);
        }
    }

    [Fact]
    public void Level_1_03_is_won_by_the_games_own_autoplay_on_most_of_the_seeds_1_to_10()
    {
        // a hint every few seconds is weaker than any bot: a level the bots find easy can still beat it
        var assets = Content.Assets();
        // Keeps the losing seeds rather than a count, so that a failure says which runs to replay.
        var lost = Enumerable.Range(1, 10).Where(s => !BotRun.Play(assets, "1-03", null, (ulong)s).Won).ToList();
        Assert.True(lost.Count <= 4, $"autoplay lost 1-03 on the seeds {string.Join(", ", lost)}");
    }

    [Fact]
    public void Layers_come_in_as_the_worlds_go_on_locks_in_world_1s_second_half_ice_in_world_2_both_together_in_world_3()
    {
        var assets = Content.Assets();
        for (int level = 1; level <= Levels.Count; level++)
        {
            var map = MapReader.Parse(assets.Load("Maps/" + Levels.Name(level)), out _)!;
            var cells = map.Cast<int>().ToList();
            // The test for more than 10 keeps a bare 4 or 5 from counting as a layer: 24 is a lock
            // over a cell of 2, 35 is ice over a cell of 3.
            bool locks = cells.Any(v => v > 10 && v % 10 == 4), ice = cells.Any(v => v > 10 && v % 10 == 5);
            string name = Levels.Name(level);
            // World 1 is levels 1 to 99 and world 2 is 100 to 198, so 50 is the first level that
            // may have locks, 100 the first with ice and 199 the first with both.
            if (level < 50) Assert.False(locks || ice, $"{name} has a layer before the second half of world 1");
            if (level < 100) Assert.False(ice, $"{name} has ice in world 1");
            if (level < 199) Assert.False(locks && ice, $"{name} mixes locks and ice before world 3");
        }
    }

    [Fact]
    public void The_casual_pass_rate_of_each_world_keeps_close_to_the_planned_curve()
    {
        var lines = Content.Assets().Load("levels.csv")!.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var head = lines[0].Split(',').ToList();
        // The invariant culture reads the decimal point the same way on a machine whose own
        // culture uses a comma.
        double At(string[] f, string column) => double.Parse(f[head.IndexOf(column)], System.Globalization.CultureInfo.InvariantCulture);
        foreach (var world in lines.Skip(1).Select(l => l.Split(',')).GroupBy(f => f[head.IndexOf("world")]))
        {
            // Distances are averaged without their sign, so a level 0.08 too easy and one 0.08 too
            // hard give 0.08 and do not cancel out.
            double gap = world.Average(f => Math.Abs(At(f, "casual") - At(f, "target")));
            Assert.True(gap <= 0.05, $"world {world.Key}: casual is {gap:0.000} off the plan on average");
        }
    }

    [Fact]
    public void Each_world_is_a_run_of_new_pictures_no_outline_family_used_often_nor_again_within_five_levels()
    {
        var lines = Content.Assets().Load("levels.csv")!.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var head = lines[0].Split(',').ToList();
        var rows = lines.Skip(1).Select(l => l.Split(',')).ToList();
        // Takes a row index from 0, so the level shown in messages is i + 1.
        string Family(int i) => rows[i][head.IndexOf("family")];
        foreach (var world in rows.Select((f, i) => (f, i)).GroupBy(x => x.f[head.IndexOf("world")]))
        {
            var most = world.GroupBy(x => Family(x.i)).MaxBy(g => g.Count())!;
            Assert.True(most.Count() <= 8, $"world {world.Key} uses the outline family {most.Key} {most.Count()} times");
        }
        // Compares a row with the five after it: row 0 with rows 1 to 5. The rows are not grouped
        // here, so the rule also holds across the border between two worlds.
        for (int i = 0; i < rows.Count; i++)
            for (int j = i + 1; j < Math.Min(rows.Count, i + 6); j++)
                Assert.True(Family(i) != Family(j), $"{Levels.Name(i + 1)} and {Levels.Name(j + 1)} share the outline family {Family(i)}");
    }

    [Fact]
    public void Each_worlds_finale_is_an_outline_no_other_level_of_the_game_shows()
    {
        // the last level of a world is the one a player remembers: it should not be an earlier board repainted
        var lines = Content.Assets().Load("levels.csv")!.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var head = lines[0].Split(',').ToList();
        var rows = lines.Skip(1).Select(l => l.Split(',')).ToList();
        // Takes a level number from 1, unlike the row index used in the test above.
        string Family(int level) => rows[level - 1][head.IndexOf("family")];
        // These are the last levels of the three worlds. A finale is compared with the whole game,
        // later levels as well as earlier ones.
        var seen = new[] { 99, 198, 297 }
            .Select(finale => (finale, again: Enumerable.Range(1, Levels.Count).Where(l => l != finale && Family(l) == Family(finale)).Select(Levels.Name).ToList()))
            .Where(x => x.again.Count > 0)
            .Select(x => $"{Levels.Name(x.finale)} ({Family(x.finale)}) is also {string.Join(", ", x.again)}").ToList();
        Assert.True(seen.Count == 0, "finales whose outline another level already showed: " + string.Join("; ", seen));
    }

    [Fact]
    public void Paints_layer_patterns_and_layouts_are_spread_over_each_world()
    {
        var rows = Table();
        // The pattern is what follows the last colon; null stands for a board without layers and
        // keeps it out of the counts.
        string? Pattern(int i) => rows[i]["layers"] == "none" ? null : rows[i]["layers"].Split(':').Last();
        var assets = Content.Assets();
        // where the holes, locks and ice are: a board with another's in the same cells is that board repainted
        string Layout(int i) => string.Join(",", MapReader.Parse(assets.Load("Maps/" + rows[i]["name"]), out _)!.Cast<int>()
            .Select(v => v <= 0 ? "." : v > 10 ? (v % 10).ToString(System.Globalization.CultureInfo.InvariantCulture) : "#"));
        // Faults are gathered and reported together, so one run shows all that has to change.
        var faults = new List<string>();
        foreach (var world in Enumerable.Range(0, rows.Count).GroupBy(i => rows[i]["world"]))
        {
            // a share of the world with some slack; world 1's first boards are all plain, and only its second half has layers
            foreach (var paint in world.Where(i => world.Key != "1" || rows[i]["paint"] != "flat").GroupBy(i => rows[i]["paint"]).Where(g => g.Count() > 12))
                faults.Add($"world {world.Key} paints {paint.Count()} boards {paint.Key}");
            foreach (var pattern in world.Where(i => Pattern(i) != null).GroupBy(Pattern).Where(g => g.Count() > (world.Key == "1" ? 9 : 18)))
                faults.Add($"world {world.Key} lays {pattern.Key} on {pattern.Count()} boards");
            // Layout drops the number of clears: 1, 2 and 3 all become #, and 14, 24 and 34 all
            // become 4. Boards that differ only in clears therefore count as the same.
            foreach (var layout in world.GroupBy(Layout).Where(g => g.Count() > 1))
                faults.Add("the same layout, repainted: " + string.Join(", ", layout.Select(i => rows[i]["name"])));
        }
        for (int i = 1; i < rows.Count; i++)
        {
            // Two flat boards may follow each other up to level 10; i = 10 compares levels 10 and
            // 11 and is the first pair where that is a fault.
            if (rows[i]["paint"] == rows[i - 1]["paint"] && (rows[i]["paint"] != "flat" || i >= 10))
                faults.Add($"{rows[i - 1]["name"]} and {rows[i]["name"]} are both painted {rows[i]["paint"]}");
            // Without the null test, two neighbours without layers would count as sharing a
            // pattern.
            if (Pattern(i) != null && Pattern(i) == Pattern(i - 1))
                faults.Add($"{rows[i - 1]["name"]} and {rows[i]["name"]} both lay {Pattern(i)}");
        }
        Assert.True(faults.Count == 0, string.Join("; ", faults));
    }

    /// <summary>
    /// Makes a dictionary per row, keyed by heading. Zip stops at the shorter side, so a row with
    /// too few fields lacks its last keys and fails when they are looked up.
    /// </summary>
    static List<Dictionary<string, string>> Table()
    {
        var lines = Content.Assets().Load("levels.csv")!.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var head = lines[0].Split(',');
        return lines.Skip(1).Select(l => head.Zip(l.Split(',')).ToDictionary(p => p.First, p => p.Second)).ToList();
    }

    static double Num(string text) => double.Parse(text, System.Globalization.CultureInfo.InvariantCulture);

    // a board without a move is rebuilt, which stops play for about six seconds: a casual round of a world may meet
    // this many on average and at no level more than the most; world 1 keeps to one a round and 2.5 at any level, the
    // harder worlds to what their boards could do while keeping to the plan
    [Theory]
    [InlineData(1, 1.0, 2.5)]
    [InlineData(2, 1.2, 2.0)]
    [InlineData(3, 2.1, 3.1)]
    public void A_casual_round_rarely_stops_for_a_board_without_moves(int world, double mean, double most)
    {
        var rows = Table().Where(r => r["world"] == world.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // Average throws on an empty sequence, so a world without rows fails here and does not
        // pass unnoticed.
        double average = rows.Average(r => Num(r["casual_rebuilds"]));
        Assert.True(average <= mean, $"world {world}: {average:0.00} rebuilds a casual round on average");
        // A level exactly at the limit passes; the mean above can hide a single bad level, which
        // this catches.
        var over = rows.Where(r => Num(r["casual_rebuilds"]) > most).Select(r => $"{r["name"]} {r["casual_rebuilds"]}").ToList();
        Assert.True(over.Count == 0, $"world {world}: more than {most} rebuilds a casual round at " + string.Join(", ", over));
    }
}
