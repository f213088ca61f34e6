using System.Diagnostics;
using Starfall.Engine;
using Starfall.Engine.Headless;
using Starfall.Game;

// Kills a copy of the game at random moments while it wins level after level (every "next" saves the progress
// document twice), and after each kill starts the game again on the same data folder the way a player would:
// the document it finds must be whole, old or new, and hold every win the killed copy had finished saving.
//
//   dotnet run -c Release --project tools/Starfall.KillTest -- [KILLS [SEED]]
//
// The copy that is killed is this same program, run with --child DIR.
if (args.Length == 2 && args[0] == "--child") return Child.Run(args[1]);
int kills = args.Length > 0 ? int.Parse(args[0]) : 120;
int seed = args.Length > 1 ? int.Parse(args[1]) : 1;
return Parent.Run(kills, seed);

static class Parent
{
    public static int Run(int kills, int seed)
    {
        var random = new Random(seed);
        string dir = Path.Combine(Path.GetTempPath(), "starfall-kill-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        int whole = 0, broken = 0, lost = 0, midSave = 0, backups = 0, fresh = 0;
        var acked = new List<int>();
        try
        {
            for (int i = 1; i <= kills; i++)
            {
                // most kills fall among the saves; some during start-up, while the first run seeds its progress
                bool early = random.Next(5) == 0;
                var (ack, savedLines) = KillOne(dir, early ? -1 : random.Next(0, 60), early ? random.Next(0, 250) : 0);
                var (ok, open, why, usedBackup) = Restart(dir);
                if (usedBackup) backups++;
                if (!ok) { broken++; Console.WriteLine($"kill {i}: BROKEN: {why}"); continue; }
                whole++;
                acked.Add(savedLines);
                if (open == 0) fresh++;
                // every finished "next" opened one more level; the one in flight may or may not have landed
                if (open < ack) { lost++; Console.WriteLine($"kill {i}: LOST: {ack} levels open were saved, {open} found"); }
                else if (open > ack) midSave++;
                if (open >= 290) foreach (var f in Directory.GetFiles(dir)) File.Delete(f); // start over before the last level
            }
        }
        finally { Directory.Delete(dir, recursive: true); }
        acked.Sort();
        int median = acked.Count > 0 ? acked[acked.Count / 2] : 0;
        Console.WriteLine($"{kills} kills: {whole} restarts read a whole document, {broken} a broken one; {lost} lost a finished save; "
            + $"{midSave} found the save that was under way when the kill came; {backups} needed the store's backup copy; "
            + $"{fresh} found nothing stored yet; median {median} finished saves a copy");
        return broken == 0 && lost == 0 && backups == 0 ? 0 : 1;
    }

    /// <summary>Starts a copy, kills it after its first finished save and a delay (or, with ackDelayMs -1, at a time from its start).</summary>
    static (int ack, int lines) KillOne(string dir, int ackDelayMs, int startDelayMs)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(Parent).Assembly.Location);
        start.ArgumentList.Add("--child");
        start.ArgumentList.Add(dir);
        using var child = System.Diagnostics.Process.Start(start)!;
        int ack = -1, lines = 0;
        var first = new ManualResetEventSlim();
        var reader = new Thread(() =>
        {
            string? line;
            while ((line = child.StandardOutput.ReadLine()) != null)
            {
                if (!line.StartsWith("open ")) continue;
                Volatile.Write(ref ack, int.Parse(line[5..]));
                lines++;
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
        child.Kill();   // SIGKILL: no clean-up of any kind
        child.WaitForExit();
        reader.Join();
        // before its first report the copy may have seeded the progress or not: nothing was promised yet
        return (Math.Max(ack, 0), lines);
    }

    /// <summary>The game started again on the folder: the lock is free, the store and its progress document read whole.</summary>
    static (bool ok, int open, string why, bool usedBackup) Restart(string dir)
    {
        using var instance = InstanceLock.TryAcquire(dir, out string busy);
        if (instance == null) return (false, 0, "the data folder is still locked: " + busy, false);
        var log = new DebugLog { Echo = false };
        var store = new FileStore(dir, log);
        bool usedBackup = log.Problems.Any(p => p.text.Contains("backup"));
        if (log.Problems.Count > 0) return (false, 0, "the store: " + string.Join("; ", log.Problems.Select(p => p.text)), usedBackup);
        string data = store.GetString("DATA", "");
        if (data.Length == 0) return (true, 0, "", false);
        var maps = ProgressDocument.Read(data, out string error);
        if (maps == null) return (false, 0, "the progress document: " + error, false);
        if (maps.Count != Levels.Count) return (false, 0, $"the progress document holds {maps.Count} levels", false);
        // and the game itself takes it as it is: nothing set aside, nothing started again
        var engine = new Starfall.Engine.Engine(new HeadlessPlatform(), 1, store, new EmbeddedTextAssets(log), log);
        GameBoot.Install(engine, new GameOptions());
        DataLoader.LoadProgress(engine);
        if (log.Problems.Count > 0) return (false, 0, "the game: " + string.Join("; ", log.Problems.Select(p => p.text)), false);
        return (true, DataLoader.DataPlayer!.Count(p => p.UnLocked), "", false);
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
            MapLoader.score = 40000 + round * 10;
            menu.Win();
            engine.Frame();                 // the win dialog opens
            platform.PressEnter();
            engine.Frame();                 // "next": both saves are on disk when this returns
            stdout.WriteLine("open " + DataLoader.DataPlayer!.Count(p => p.UnLocked));
            stdout.Flush();
            if (log.Problems.Count > 0) { Console.Error.WriteLine(string.Join("\n", log.Problems.Select(p => p.text))); return 1; }
        }
    }
}
