/*
 * Starts level 1-01, lets it settle and compares all 63 places with the map: holes hold no jewel,
 * the others hold one that knows its own position.
 */
using Starfall.Engine;
using Starfall.Game;

namespace Starfall.Tests.Game;

[Collection("Game")]
public class BoardTests
{
    [Fact]
    public void A_level_fills_settles_and_keeps_the_board_model_whole()
    {
        var play = Play.Start("1-01");
        for (int x = 0; x < 7; x++)
            for (int y = 0; y < 9; y++)
            {
                var j = play.At(x, y);
                // Zero and negative map values are both holes.
                bool hole = CellScript.map[x, y] <= 0;
                if (hole) { Assert.Null(j); continue; }
                Assert.NotNull(j);
                Assert.Equal(new Vector2(x, y), j!.PosMap);
                Assert.Equal(new Vector3(x, y, -1), j.transform.localPosition);
                Assert.InRange(j.type, 0, 5);
            }
        Assert.Empty(play.Engine.Log.Problems);
    }
}
