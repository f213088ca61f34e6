using System.Diagnostics;
using Starfall.Engine;
using Starfall.Engine.Headless;
using Starfall.Game;

// Kills a copy of the game at random moments while it wins level after level and presses "next", and after each
// kill starts the game again on the same data folder the way a player would. The progress it finds must be whole
// (old or new, never a mix), hold every result the killed copy had finished saving, and never show a won level
// whose next level is still locked: a win and the unlock it earns land together or not at all.
//
//   dotnet run -c Release --project tools/Starfall.KillTest -- [KILLS [SEED]]
//
// The copy that is killed is this same program, run with --child DIR.
if (args.Length == 2 && args[0] == "--child") return Child.Run(args[1]);
int kills = args.Length > 0 ? int.Parse(args[0]) : 120;
int seed = args.Length > 1 ? int.Parse(args[1]) : 1;
return Parent.Run(kills, seed);

/// <summary>A result the killed copy finished saving: the level won, its stars and score.</summary>
readonly record struct Result(int Level, int Stars, long Score);

static class Parent
{
    public static int Run(int kills, int seed)
    {
        var random = new Random(seed);
        string dir = Path.Combine(Path.GetTempPath(), "starfall-kill-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        int whole = 0, broken = 0, lost = 0, split = 0, midSave = 0, backups = 0, fresh = 0, firstRuns = 0;
        var finished = new Dictionary<int, Result>();   // the best finished result of each level since the folder was new
        var saves = new List<int>();
        try
        {
            for (int i = 1; i <= kills; i++)
            {
                // now and then a first run on an empty folder, whose seeding is its first save
                if (random.Next(15) == 0)
                {
                    foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
                    finished.Clear();
                    firstRuns++;
                }
                // most kills fall among the saves, at any point of one; some during start-up, while a first run seeds
                bool early = random.Next(5) == 0;
                var results = KillOne(dir, early ? -1 : random.Next(0, 40), early ? random.Next(0, 700) : 0, random.Next(0, 2000));
                foreach (var r in results)
                    if (!finished.TryGetValue(r.Level, out var had) || r.Score > had.Score) finished[r.Level] = r;
                saves.Add(results.Count);
                var (ok, list, why, usedBackup) = Restart(dir);
                if (usedBackup) backups++;
                if (!ok) { broken++; Console.WriteLine($"kill {i}: BROKEN: {why}"); continue; }
                whole++;
                if (list == null) { fresh++; if (finished.Count > 0) { lost++; Console.WriteLine($"kill {i}: LOST: nothing stored"); } continue; }

                // a won level whose next level is locked: the win landed without its unlock
                for (int n = 1; n < Levels.Count; n++)
                    if (list[n - 1].Stars > 0 && !list[n].UnLocked)
                    {
                        split++;
                        Console.WriteLine($"kill {i}: SPLIT: level {n} holds {list[n - 1].Stars} stars, level {n + 1} is locked");
                    }
                // every finished result is there, with its unlock
                foreach (var r in finished.Values)
                {
                    var p = list[r.Level - 1];
                    bool nextOpen = r.Level == Levels.Count || list[r.Level].UnLocked;
                    if (p.Stars >= r.Stars && p.HightScore >= r.Score && nextOpen) continue;
                    lost++;
                    Console.WriteLine($"kill {i}: LOST: level {r.Level} was saved with {r.Stars} stars and {r.Score}; found {p.Stars} stars, {p.HightScore}, next {(nextOpen ? "open" : "locked")}");
                }
                int open = list.Count(p => p.UnLocked), promised = finished.Count + 1;
                if (open > promised) midSave++;
                if (open >= 290)
                {
                    // start over before the last level
                    foreach (var f in Directory.GetFiles(dir)) File.Delete(f);
                    finished.Clear();
                }
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
        saves.Sort();
        int median = saves.Count > 0 ? saves[saves.Count / 2] : 0;
        Console.WriteLine($"{kills} kills: {whole} restarts read a whole store, {broken} a broken one; {lost} lost a finished save; "
            + $"{split} won levels were found with the next level locked; {midSave} found a save that landed before the copy could report it; "
            + $"{backups} needed the store's backup copy; {firstRuns} copies started on an empty folder, and {fresh} restarts found nothing stored yet; "
            + $"median {median} finished saves a copy");
        return broken == 0 && lost == 0 && split == 0 && backups == 0 ? 0 : 1;
    }

    /// <summary>
    /// Starts a copy and kills it after its first finished save and a delay (or, with ackDelayMs -1, at a time
    /// from its start), plus a few microseconds more, so kills land at every point of a save. Returns the results it
    /// said it had finished saving.
    /// </summary>
    static List<Result> KillOne(string dir, int ackDelayMs, int startDelayMs, int extraMicroseconds)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(Parent).Assembly.Location);
        start.ArgumentList.Add("--child");
        start.ArgumentList.Add(dir);
        using var child = System.Diagnostics.Process.Start(start)!;
        var results = new List<Result>();
        var first = new ManualResetEventSlim();
        var reader = new Thread(() =>
        {
            string? line;
            while ((line = child.StandardOutput.ReadLine()) != null)
            {
                if (!line.StartsWith("won ")) continue;
                var f = line.Split(' ');
                lock (results) results.Add(new Result(int.Parse(f[1]), int.Parse(f[2]), long.Parse(f[3])));
                first.Set();
            }
        });
        reader.Start();
        if (ackDelayMs < 0) Thread.Sleep(startDelayMs);
        else
        {
            if (!first.Wait(TimeSpan.FromSeconds(20))) throw new TimeoutException("the copy never finished a save");
            Thread.Sleep(ackDelayMs);
        }
        var spin = Stopwatch.StartNew();
        while (spin.Elapsed.TotalMicroseconds < extraMicroseconds) Thread.SpinWait(20);
        child.Kill();   // SIGKILL: no clean-up of any kind
        child.WaitForExit();
        reader.Join();
        // a result the copy was killed before reporting may be on disk or not: only what it reported was promised
        lock (results) return results;
    }

    /// <summary>
    /// The game started again on the folder: the lock is free, the store and its progress document read whole, and the
    /// game takes them as they are. The 297 records, or null when nothing was stored yet.
    /// </summary>
    static (bool ok, List<Player>? list, string why, bool usedBackup) Restart(string dir)
    {
        using var instance = InstanceLock.TryAcquire(dir, out string busy);
        if (instance == null) return (false, null, "the data folder is still locked: " + busy, false);
        var log = new DebugLog { Echo = false };
        var store = new FileStore(dir, log);
        bool usedBackup = log.Problems.Any(p => p.text.Contains("backup"));
        if (log.Problems.Count > 0) return (false, null, "the store: " + string.Join("; ", log.Problems.Select(p => p.text)), usedBackup);
        string data = store.GetString("DATA", "");
        if (data.Length == 0) return (true, null, "", false);
        var maps = ProgressDocument.Read(data, out string error);
        if (maps == null) return (false, null, "the progress document: " + error, false);
        if (maps.Count != Levels.Count) return (false, null, $"the progress document holds {maps.Count} levels", false);
        if (store.GetString("FIRSTTIME", "True") != "False") return (false, null, "the progress is stored but the first run is not marked done", false);
        var engine = new Starfall.Engine.Engine(new HeadlessPlatform(), 1, store, new EmbeddedTextAssets(log), log);
        GameBoot.Install(engine, new GameOptions());
        DataLoader.LoadProgress(engine);
        if (log.Problems.Count > 0) return (false, null, "the game: " + string.Join("; ", log.Problems.Select(p => p.text)), false);
        return (true, DataLoader.DataPlayer!, "", false);
    }
}

/// <summary>The copy that is killed: the real game, headless, winning each level and pressing Enter for "next".</summary>
static class Child
{
    public static int Run(string dir)
    {
        using var instance = InstanceLock.TryAcquire(dir, out string busy) ?? throw new InvalidOperationException(busy);
        var log = new DebugLog { Echo = false };
        var platform = new HeadlessPlatform();
        var engine = new Starfall.Engine.Engine(platform, 7, new FileStore(dir, log), new EmbeddedTextAssets(log), log);
        GameBoot.Install(engine, new GameOptions());
        MapLoader.MapPlayer = DataLoader.DirectStart(engine, null);
        engine.LoadSceneNow(GlobalConsts.SCENE_PLAY);
        var stdout = Console.Out;
        for (long round = 1; ; round++)
        {
            engine.Frame();
            if (engine.Find("top")?.GetComponent<Menu>() is not { } menu)
            {
                // the last level was won and the game went home: nothing is left to save, so wait for the kill
                Thread.Sleep(Timeout.Infinite);
                return 0;
            }
            var played = MapLoader.MapPlayer!;
            // one, two and three stars in turn
            MapLoader.score = 40000 + round % 3 * 25000 + round;
            MapLoader.time = 0;             // no time bonus, which would make every result three stars
            menu.Win();
            engine.Frame();                 // the win dialog opens
            var win = menu.WinUI.GetComponent<WinUI>()!;
            long score = win.score;
            int stars = score < WinUI.TwoStars ? 1 : score < WinUI.ThreeStars ? 2 : 3;
            long loads = engine.SceneLoads;
            platform.PressEnter();
            engine.Frame();                 // "next": the result and the unlock are on disk when this returns
            // the screen then fades out before the next round is built; a win asked of the round fading out
            // would be no win at all, so only a press that led to a new screen counts as a finished save
            for (int f = 0; engine.SceneLoads == loads; f++)
            {
                if (f > 600) { Console.Error.WriteLine($"\"next\" on level {played.Level} led nowhere"); return 1; }
                engine.Frame();
            }
            stdout.WriteLine($"won {played.Level} {stars} {score}");
            stdout.Flush();
            if (log.Problems.Count > 0) { Console.Error.WriteLine(string.Join("\n", log.Problems.Select(p => p.text))); return 1; }
        }
    }
}
