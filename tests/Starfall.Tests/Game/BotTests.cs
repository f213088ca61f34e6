using Starfall.Engine;
using Starfall.Game;

namespace Starfall.Tests.Game;

[Collection("Game")]
public class BotTests
{
    /// <summary>Hand-made levels of every world, with locks, ice and holes among them.</summary>
    static readonly string[] HandMadeNames = { "1-02", "1-04", "2-01", "3-01", "3-02" };

    static ITextAssets HandMade() => new TestAssets(Content.Assets());

    [Theory]
    [InlineData(BotProfile.Novice, 3UL)]
    [InlineData(BotProfile.Casual, 4UL)]
    [InlineData(BotProfile.Skilled, 5UL)]
    public void A_bot_swaps_only_on_a_board_that_has_rested_for_its_think_time_and_only_swaps_the_board_takes(BotProfile profile, ulong seed)
    {
        var play = Play.Start("3-01", seed: seed, settle: false, bot: profile);
        var bot = play.Engine.Find("Bot")!.GetComponent<PlayerBot>()!;
        // the shortest think a profile draws, in frames, less one for where in a frame the count starts
        int shortest = (int)(0.5f * BotProfiles.MeanThink(profile) * 60) - 1;
        int quiet = 0, seen = 0;
        for (int frame = 0; frame < 60 * 120 && !Menu.IsWin && !Menu.IsLose; frame++)
        {
            bool restedBefore = play.IsSettled && Menu.isRun && !Editor.down;
            play.Driver.Step();
            if (bot.MovesPlayed > seen)
            {
                Assert.True(quiet >= shortest, $"move {bot.MovesPlayed} came after {quiet} quiet frames, fewer than {shortest}: {play.Describe()}");
                seen = bot.MovesPlayed;
                quiet = 0;
                continue;
            }
            quiet = restedBefore ? quiet + 1 : 0;
        }
        Assert.True(seen >= 10, $"the bot made only {seen} moves: {play.Describe()}");
        Assert.Equal(0, Touch.SwapsRefused);
        Assert.Equal(seen, Touch.MovesMade);
    }

    [Fact]
    public void A_profile_and_a_seed_play_the_same_round_every_time_and_another_seed_another_one()
    {
        var assets = HandMade();
        var first = BotRun.Play(assets, "1-02", BotProfile.Casual, 77);
        var again = BotRun.Play(assets, "1-02", BotProfile.Casual, 77);
        var other = BotRun.Play(assets, "1-02", BotProfile.Casual, 78);
        Assert.Equal(first, again);
        Assert.NotEqual(first.Frames, other.Frames);
        Assert.Null(first.Problem);
    }

    [Fact]
    public void Over_twenty_seeds_the_skilled_bot_wins_the_hand_made_levels_more_often_than_the_novice()
    {
        // on the game's 200 seconds both win nearly every round of these early boards, so the skilled bot has to show
        // it by the time it leaves over, and on a clock short enough that the time runs out for some
        var assets = HandMade();
        var rounds = new Dictionary<(BotProfile, float), List<BotResult>>();
        foreach (var p in new[] { BotProfile.Novice, BotProfile.Skilled })
            foreach (float clock in new[] { 200f, 40f })
                rounds[(p, clock)] = HandMadeNames.SelectMany(name => Enumerable.Range(1, 20)
                    .Select(s => BotRun.Play(assets, name, p, (ulong)s, roundSeconds: clock))).ToList();
        int Wins(BotProfile p, float clock) => rounds[(p, clock)].Count(r => r.Won);
        double Left(BotProfile p) => rounds[(p, 200f)].Where(r => r.Won).Select(r => (double)r.SecondsLeft).Order().ElementAt(Wins(p, 200f) / 2);

        Assert.True(Wins(BotProfile.Skilled, 200f) >= Wins(BotProfile.Novice, 200f), $"on 200 s skilled won {Wins(BotProfile.Skilled, 200f)}, novice {Wins(BotProfile.Novice, 200f)}");
        Assert.True(Left(BotProfile.Skilled) > Left(BotProfile.Novice), $"skilled won with {Left(BotProfile.Skilled):0.0} s left, novice {Left(BotProfile.Novice):0.0}");
        Assert.True(Wins(BotProfile.Skilled, 40f) > Wins(BotProfile.Novice, 40f), $"on 40 s skilled won {Wins(BotProfile.Skilled, 40f)}, novice {Wins(BotProfile.Novice, 40f)}");
    }

    [Fact]
    public void A_round_on_a_board_that_runs_dry_counts_its_rebuilds_and_the_seconds_each_one_stops_play()
    {
        // one-cell teeth on a thin spine: a board with few moves, rebuilt every few swaps
        var assets = new TestAssets(Content.Assets()).With("Maps/dry", Play.MapText(new[]
        {
            "1 0 1 0 1 0 1", "1 0 1 0 1 0 1", "1 0 1 0 1 0 1", "1 1 1 1 1 1 1", "1 0 1 0 1 0 1",
            "1 0 1 0 1 0 1", "1 1 1 1 1 1 1", "1 0 1 0 1 0 1", "1 0 1 0 1 0 1",
        }));
        var r = BotRun.Play(assets, "dry", BotProfile.Casual, 1);
        Assert.Null(r.Problem);
        Assert.True(r.Rebuilds >= 2, $"{r.Rebuilds} rebuilds");
        // the search waits 1.5 s on a quiet board, the notice stands 2.5 s, play resumes 1 s later and the new board lands
        Assert.InRange(r.Waited / r.Rebuilds, 5.0f, 7.5f);

        var calm = BotRun.Play(assets, "1-02", BotProfile.Casual, 1);
        Assert.Equal(calm.Rebuilds == 0, calm.Waited == 0);
    }
}
