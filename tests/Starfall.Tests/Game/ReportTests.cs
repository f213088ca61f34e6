/*
 * Checks the JSON that GameReport builds from the round's static state. Each case starts level
 * 1-01, writes score and time straight into MapLoader, then wins through Menu, flags a loss or
 * leaves the round running.
 */
using System.Text.Json;
using Starfall.Game;

namespace Starfall.Tests.Game;

[Collection("Game")]
public class ReportTests
{
    [Theory]
    // how the round ended, its score, seconds left -> the score the player is shown
    [InlineData("won", 1234, 12.9f, 7234)]   // 500 a whole second left
    [InlineData("won", 1234, 0.4f, 1234)]
    [InlineData("lost", 1234, 0f, 1234)]
    [InlineData("running", 1234, 80.5f, 1234)]
    public void The_report_gives_the_score_the_player_sees_and_the_round_score_beside_it(string outcome, long round, float left, long shown)
    {
        var play = Play.Start("1-01", 1);
        var menu = play.Engine.Find("top")!.GetComponent<Menu>()!;
        MapLoader.score = round;
        MapLoader.time = left;
        // The win comes after score and time are set: 12.9 s count as 12 whole seconds, so 1234 +
        // 12 × 500 = 7234.
        if (outcome == "won") menu.Win();
        if (outcome == "lost") Menu.IsLose = true;
        using var doc = JsonDocument.Parse(GameReport.Json(play.Engine));
        Assert.Equal(outcome, doc.RootElement.GetProperty("outcome").GetString());
        Assert.Equal(shown, doc.RootElement.GetProperty("score").GetInt64());
        Assert.Equal(round, doc.RootElement.GetProperty("roundScore").GetInt64());
    }
}
