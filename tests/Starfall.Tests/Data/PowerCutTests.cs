using Starfall.Engine;
using Starfall.Engine.Headless;
using Starfall.Game;
using Starfall.Tests.Engine;
using Starfall.Tests.Game;

namespace Starfall.Tests.Data;

/// <summary>
/// A power cut after any system call of a run that wins level after level: every write not followed by a sync is
/// dropped, the game starts again on what is left, and every save it had finished must be there, win and unlock.
/// </summary>
[Collection("Game")]
public sealed class PowerCutTests
{
    readonly record struct Result(int Level, int Stars, long Score);

    [Theory]
    [InlineData(0, false)]    // a disk that keeps every sync
    [InlineData(2, false)]    // the sync of the first win fails, and the second win's save lands both
    [InlineData(5, false)]
    [InlineData(2, true)]     // a failed sync taken for a good one, as the runtime's flush does: the cut finds the win lost
    public void A_power_cut_after_any_call_loses_no_finished_save(int failingSync, bool lies)
    {
        using var dir = new StorageTempFolder();
        var disk = new PowerCutDisk(dir.Path) { FailingSync = failingSync, Lies = lies };
        var store = new FileStore(dir.Path, new DebugLog { Echo = false }, disk);
        var play = Play.Level(1, store);   // a first run: its seeding is the first save
        var results = new List<Result>();
        // (cuts noted when the action returned, the results finished then)
        var finished = new List<(int cut, Result[] results)> { (store.SaveFailure == null ? disk.Cuts.Count : int.MaxValue, []) };
        for (int round = 0; round < 6; round++)
        {
            int level = MapLoader.MapPlayer!.Level;
            MapLoader.score = 50000 + round * 15000;
            MapLoader.time = 0;
            play.Engine.Find("top")!.GetComponent<Menu>()!.Win();
            play.Driver.Step();
            long score = play.Engine.Find("top")!.GetComponent<Menu>()!.WinUI.GetComponent<WinUI>()!.score;
            results.Add(new Result(level, score < WinUI.TwoStars ? 1 : score < WinUI.ThreeStars ? 2 : 3, score));
            play.Driver.PressEnter();
            play.AwaitScene();
            if (store.SaveFailure == null) finished.Add((disk.Cuts.Count, results.ToArray()));
        }
        Assert.True(store.Flush());

        int lost = 0, split = 0, cuts = 0;
        for (int i = 0; i < disk.Cuts.Count; i++)
        {
            // a cut noted during the action's last call already owes its results
            var owed = finished.LastOrDefault(f => f.cut - 1 <= i).results ?? [];
            var list = Restart(disk.Cuts[i], out string problem);
            Assert.True(problem == "", $"cut {i}: {problem}");
            cuts++;
            if (list == null) { if (owed.Length > 0) lost++; continue; }
            for (int n = 1; n < Levels.Count; n++)
                if (list[n - 1].Stars > 0 && !list[n].UnLocked) split++;
            if (owed.Any(r => list[r.Level - 1].Stars < r.Stars || list[r.Level - 1].HightScore < r.Score || !list[r.Level].UnLocked)) lost++;
        }
        Assert.True(cuts > 6 * 6, $"only {cuts} cuts");
        Assert.Equal(0, split);
        Assert.Equal(lies, lost > 0);
    }

    /// <summary>The game started on what the cut left: the progress it plays from, or null when nothing was stored yet.</summary>
    static List<Player>? Restart(Dictionary<string, byte[]> files, out string problem)
    {
        using var dir = new StorageTempFolder();
        foreach (var (name, bytes) in files) File.WriteAllBytes(dir.File(name), bytes);
        var log = new DebugLog { Echo = false };
        var store = new FileStore(dir.Path, log);
        problem = "";
        if (!store.HasKey("DATA")) return null;
        var engine = new Starfall.Engine.Engine(new HeadlessPlatform(), 1, store, Content.Assets(), log);
        GameBoot.Install(engine, new GameOptions());
        DataLoader.LoadProgress(engine);
        // a damaged store falling back to its backup is what a lost save looks like: it counts below, not here
        if (log.Problems.Any(p => !p.text.Contains(" is damaged (") && !p.text.Contains("backup"))) problem = string.Join("; ", log.Problems.Select(p => p.text));
        return DataLoader.DataPlayer;
    }
}
