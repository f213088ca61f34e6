/*
 * Plays thousands of frames of seeded random swaps and checks after each swap and each waited
 * frame that the board model and the jewel objects still agree. The main loop starts a new round
 * when one ends, picks a swap, drags it through the driver and then steps a random number of
 * frames. CheckInvariants states the rules for the board, and LegalSwaps lists the swaps that
 * would make a run. The seeds make a failing run repeatable.
 */
using Starfall.Engine;
using Starfall.Game;

namespace Starfall.Tests.Game;

[Collection("Game")]
public class SoakTests
{
    /// <summary>What must hold of the board model on every frame.</summary>
    internal static void CheckInvariants(Play play)
    {
        var seen = new HashSet<Jewel>();
        for (int x = 0; x < 7; x++)
            for (int y = 0; y < 9; y++)
            {
                var j = JewelSpawn.JewelList[x, y];
                if (j == null) continue;
                Assert.True(j.IsAlive(), $"({x}, {y}) holds a removed jewel");
                Assert.True(CellScript.map[x, y] > 0, $"hole ({x}, {y}) holds a jewel");
                Assert.False(j.isDestroy, $"({x}, {y}) holds a jewel being destroyed");
                Assert.Equal(new Vector2(x, y), j.PosMap);
                Assert.True(seen.Add(j), $"a jewel owns two places, one of them ({x}, {y})");
            }
        // The pass above starts from the slots and cannot see a jewel that none of them holds;
        // this one starts from the jewels. Those being destroyed are skipped, as they have already
        // given up their slot.
        foreach (var j in play.Jewels)
        {
            if (j.isDestroy) continue;
            Assert.Same(j, JewelSpawn.JewelList[(int)j.PosMap.x, (int)j.PosMap.y]);
            // Only a resting jewel must sit exactly on its place; a moving one is still on its way
            // to PosMap.
            if (Play.Resting(j))
                Assert.Equal(new Vector3(j.PosMap.x, j.PosMap.y, -1), j.transform.localPosition);
        }
    }

    static List<(int, int, int, int)> LegalSwaps()
    {
        var list = new List<(int, int, int, int)>();
        for (int x = 0; x < 7; x++)
            for (int y = 0; y < 9; y++)
            {
                if (JewelSpawn.JewelList[x, y] is not { isMove: false } a) continue;
                // Looking only right and up lists a pair once, at most 6 * 9 + 7 * 8 = 110 in all.
                // BackChecker is asked both ways round because either jewel of the pair may be the
                // one that completes a run.
                if (x < 6 && JewelSpawn.JewelList[x + 1, y] is { isMove: false } r && (Touch.BackChecker(a, r) || Touch.BackChecker(r, a))) list.Add((x, y, x + 1, y));
                if (y < 8 && JewelSpawn.JewelList[x, y + 1] is { isMove: false } u && (Touch.BackChecker(a, u) || Touch.BackChecker(u, a))) list.Add((x, y, x, y + 1));
            }
        return list;
    }

    [Theory]
    [InlineData("classic", 0, 11UL, false)]
    [InlineData("3-01", 1, 12UL, false)]
    [InlineData("1-03", 1, 13UL, false)]
    [InlineData("1-04", 1, 14UL, true)]     // a machine whose frames come anywhere from 8 to 50 ms apart
    public void Random_swaps_for_twenty_thousand_frames_keep_the_board_whole_and_it_always_settles(string map, byte mode, ulong seed, bool jitter)
    {
        var play = Play.Start(map, mode, seed);
        var rng = new Rng(seed * 7919);
        var d = play.Driver;
        int frames = 0, swaps = 0, rounds = 1;
        long removed = 0;
        while (frames < 20000)
        {
            if (Menu.IsLose || Menu.IsWin)
            {
                // the round is over: the player starts another one
                removed += Jewel.Removed;
                play = Play.Start(map, mode, seed + (ulong)rounds++);
                d = play.Driver;
                // Charges a flat 600 frames for starting the round, so repeated short rounds still
                // bring the loop to its end.
                frames += 600;
            }
            // a player's swap: mostly one that makes a run, sometimes any neighbour (refused)
            var legal = LegalSwaps();
            int x = rng.Range(0, 7), y = rng.Range(0, 9);
            int dir = rng.Range(0, 4);
            int nx = x + (dir == 0 ? 1 : dir == 1 ? -1 : 0), ny = y + (dir == 2 ? 1 : dir == 3 ? -1 : 0);
            if (legal.Count > 0 && rng.Range(0, 10) < 7) (x, y, nx, ny) = legal[rng.Range(0, legal.Count)];
            // Drops pairs that reach over the edge or include an empty place. The first jewel must
            // be at rest, but the second may still be moving.
            if (nx is >= 0 and < 7 && ny is >= 0 and < 9 && play.At(x, y) is { isMove: false } a && play.At(nx, ny) is { } b)
            {
                d.Drag(a.gameObject, b.gameObject, moveFrames: 3);
                frames += 5;
                swaps++;
                CheckInvariants(play);
            }
            // At most 39 frames, about 0.65 s at 60 a second, which is less than a drop takes to
            // come, so the next swap can meet a board still resolving.
            int wait = rng.Range(1, 40);
            for (int i = 0; i < wait; i++)
            {
                if (jitter) d.Platform.FrameSeconds = rng.Range(1 / 120f, 1 / 20f);
                d.Step();
                CheckInvariants(play);
            }
            frames += wait;
        }
        // Without these minimums, a run in which hardly anything happened would pass the checks.
        Assert.True(swaps > 100, $"only {swaps} swaps: {play.Describe()}");
        removed += Jewel.Removed;
        Assert.True(removed > 300, $"only {removed} jewels were removed in {rounds} rounds: {play.Describe()}");
        d.Platform.FrameSeconds = 1 / 60f;
        if (!Menu.IsLose && !Menu.IsWin) play.Settle();
        CheckInvariants(play);
        Assert.DoesNotContain(play.Engine.Log.Problems, p => p.level == LogLevel.Error);
    }
}
