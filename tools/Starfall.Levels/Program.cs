/*
 * Runs one command of the level pipeline: Main reads the options, works out the paths and hands
 * over to a method here or to a helper class. The main steps pass their results on through tables
 * in the work folder, candidates.tsv from Generate to DoMeasure, measured.tsv on to DoSelect and
 * selected.tsv on to DoWrite, so each needs the table of the one before but can be run alone.
 * DoRefill and DoCheck also read the levels in Content, and DoMerge builds one measured.tsv out of
 * several. An unknown command or option ends with exit code 2, a step that throws one of the
 * caught exceptions with 1.
 */
using System.Diagnostics;
using System.Globalization;
using Starfall.Game;

namespace Starfall.Levels;

/// <summary>The level tool: makes candidate levels, has bots play them, picks 297 on a difficulty curve and writes them into the game.</summary>
static class Tool
{
    /// <summary>
    /// Kept in step by hand with the option list and the switch in Main. The worker command is left
    /// out here, as it is the mode in which the tool serves rounds over its standard streams.
    /// </summary>
    const string Usage = """
        Usage: Starfall.Levels COMMAND [options]

        Commands:
          generate   candidate maps from the design rules            -> WORK/candidates.tsv
          measure    every candidate played by each bot profile      -> WORK/measured.tsv
          select     297 levels whose casual pass rate follows the curve -> WORK/selected.tsv
          write      the maps, WorldData and levels.csv into the game's Content
          plot       docs/levels.png from Content/levels.csv
          replay     replay every level's recorded winning run; exit code 1 if one no longer wins
          all        generate, measure, select, write and plot
          refill     choose one level again (--level NAME) from its stage's measured candidates, the others kept
                     as they ship, and write its map and its row of levels.csv
          check      every shipped level played again by each bot profile, and the table per world: pass
                     rates, the plan, rebuilds a round and the seconds they cost   -> WORK/shipped.tsv
                     (WORK/shipped-from-N.tsv with --first-seed N)
          merge      one pool from the measured tables of other work folders (--from DIR,DIR...), each map
                     once, into WORK/measured.tsv: more seeds of generate, measured apart, chosen from together
          dry        why boards run out of moves: rebuilds against the outline and layer figures of every
                     measured candidate (WORK/measured.tsv, or --table)
          trace      play one round (--map NAME or a map in one line, --profile, --seed), the board every 10 s

        Options:
          --jobs N       worker processes (default: every core)
          --seeds N      rounds per profile and candidate in measure (default 20)
          --first-seed N check plays the seeds from N on (default 1, the seeds the levels were chosen on)
          --per-level X  candidates generated per level slot, times the stage's share (default 4)
          --seed N       the generator's seed (default 1)
          --stages L     generate only these stages, comma-separated (1a, 1b, 2, 3)
          --recipe R     generate's recipe for worlds 2 and 3: design (the default) or flowing, hard boards
                         that keep their moves
          --families L   the flowing recipe draws only outlines of these families, comma-separated
          --work DIR     where the steps keep their tables (default: levels-work in the repository)
          --repo DIR     the repository (default: found from the current folder)
          --stage NAME   measure only one stage (1a, 1b, 2, 3), keeping the others' figures
          --profiles L   measure only these profiles, comma-separated; select needs casual and skilled and
                         measures the chosen levels with the others (the candidates' rounds take half the time
                         without novice, whose rounds mostly run the whole clock)
          --level NAME   the level refill chooses again
          --autoplay K   refill takes only a candidate the game's own autoplay (--autoplay) wins on at least K of
                         the seeds 1 to 10: the first levels should play themselves most of the time
          --from L       merge's work folders, comma-separated
          --table FILE   plot or dry read this table instead (a .csv like levels.csv, or a .tsv such as WORK/shipped.tsv)
          --out FILE     plot writes this picture instead of docs/levels.png
          --new-family S refill takes only an outline family no other level of the world (S = world) or of the
                         game (S = game) uses: a finale should not be a level the player has already played
        """;

    /// <summary>
    /// Exit codes: 0 for success, 1 when a step throws one of the exceptions caught below, 2 for a
    /// command line that is turned down. Replay and trace return codes of their own.
    /// </summary>
    public static int Main(string[] args)
    {
        // Help that was asked for counts as success, while a call without arguments prints the
        // same text but ends with 2, so a script notices the missing command.
        if (args.Length == 0 || args[0] is "-h" or "--help") { Console.WriteLine(Usage); return args.Length == 0 ? 2 : 0; }
        string command = args[0];
        // Standard input and output belong to the serving loop in this mode, so the branch comes
        // before the option parsing and before anything that prints.
        if (command == "worker") return Workers.Serve(Console.In, Console.Out);

        var opts = new Dictionary<string, string>(StringComparer.Ordinal);
        // Options come in pairs of name and value, and the index moves on twice a round: in
        // "measure --seeds 5 --jobs 4" it stops at 1 and 3. A name at the very end has no value
        // and is refused. When an option is repeated, the last value wins.
        for (int i = 1; i < args.Length; i++)
        {
            if (!args[i].StartsWith("--", StringComparison.Ordinal) || i + 1 >= args.Length) { Console.Error.WriteLine($"levels: bad argument '{args[i]}' (try --help)"); return 2; }
            opts[args[i]] = args[++i];
        }
        // One list serves all commands, so an option the chosen command doesn't read is accepted
        // and has no effect. A new option must be added here as well as where it is read.
        var known = new[] { "--jobs", "--seeds", "--per-level", "--seed", "--work", "--repo", "--map", "--profile", "--stage", "--profiles", "--level", "--autoplay", "--new-family", "--table", "--out", "--first-seed", "--from", "--stages", "--recipe", "--families" };
        if (opts.Keys.FirstOrDefault(k => !known.Contains(k)) is { } bad) { Console.Error.WriteLine($"levels: unknown option '{bad}' (try --help)"); return 2; }

        // FindRepo runs only when --repo is missing, so with that option the tool can be started
        // from any folder.
        string repo = opts.TryGetValue("--repo", out var r) ? Path.GetFullPath(r) : FindRepo();
        string work = opts.TryGetValue("--work", out var w) ? Path.GetFullPath(w) : Path.Combine(repo, "levels-work");
        int jobs = opts.TryGetValue("--jobs", out var j) ? int.Parse(j, CultureInfo.InvariantCulture) : Environment.ProcessorCount;
        int seeds = opts.TryGetValue("--seeds", out var s) ? int.Parse(s, CultureInfo.InvariantCulture) : 20;
        double perLevel = opts.TryGetValue("--per-level", out var pl) ? double.Parse(pl, CultureInfo.InvariantCulture) : 4;
        ulong seed = opts.TryGetValue("--seed", out var sd) ? ulong.Parse(sd, CultureInfo.InvariantCulture) : 1;
        string content = Path.Combine(repo, "src", "Starfall.Game", "Content");
        string levelsCsv = Path.Combine(content, "levels.csv");
        string plot = Path.Combine(repo, "docs", "levels.png");

        try
        {
            switch (command)
            {
                case "generate":
                    string recipe = opts.GetValueOrDefault("--recipe", "design");
                    if (recipe is not ("design" or "flowing")) { Console.Error.WriteLine($"levels: --recipe is design or flowing, not '{recipe}'"); return 2; }
                    // A missing --stages or --families stays null, which means no restriction,
                    // rather than becoming an empty list.
                    Generate(work, perLevel, seed, opts.GetValueOrDefault("--stages")?.Split(','), recipe == "flowing", opts.GetValueOrDefault("--families")?.Split(','));
                    return 0;
                case "measure": DoMeasure(work, seeds, jobs, opts.GetValueOrDefault("--stage"), Profiles(opts.GetValueOrDefault("--profiles"))); return 0;
                // Selecting takes seeds and jobs because it may have to play rounds itself, for
                // profiles the measured table lacks.
                case "select": DoSelect(work, seeds, jobs); return 0;
                case "write": DoWrite(work, content, jobs); return 0;
                case "plot": DoPlot(opts.GetValueOrDefault("--table", levelsCsv), opts.GetValueOrDefault("--out", plot)); return 0;
                case "merge": DoMerge(work, opts.GetValueOrDefault("--from")); return 0;
                case "dry":
                    foreach (var line in Dry.Report(ReadTable(opts.GetValueOrDefault("--table", Path.Combine(work, "measured.tsv"))))) Console.WriteLine(line);
                    return 0;
                case "refill":
                    // Zero, the default, means that no autoplay rounds are played and the first
                    // candidate in order is taken.
                    int autoplay = opts.TryGetValue("--autoplay", out var a) ? int.Parse(a, CultureInfo.InvariantCulture) : 0;
                    return DoRefill(work, content, opts.GetValueOrDefault("--level"), autoplay, opts.GetValueOrDefault("--new-family"), seeds, jobs);
                case "replay": return Replay.Run(levelsCsv, jobs, Console.Out);
                case "check":
                    DoCheck(work, content, seeds, jobs, opts.TryGetValue("--first-seed", out var fs) ? int.Parse(fs, CultureInfo.InvariantCulture) : 1);
                    return 0;
                // The --seed that feeds the generator elsewhere is the seed of the played round
                // here.
                case "trace": return Trace.Run(opts.GetValueOrDefault("--map", ""), opts.GetValueOrDefault("--profile", "casual"), seed, Console.Out);
                // The order matters, as each step reads what the one before it wrote. Of the
                // options that narrow a step only --profiles is passed on: generation covers all
                // stages with the design recipe, and measuring covers all candidates.
                case "all":
                    Generate(work, perLevel, seed);
                    DoMeasure(work, seeds, jobs, profiles: Profiles(opts.GetValueOrDefault("--profiles")));
                    DoSelect(work, seeds, jobs);
                    DoWrite(work, content, jobs);
                    DoPlot(levelsCsv, plot);
                    return 0;
                default:
                    Console.Error.WriteLine($"levels: unknown command '{command}' (try --help)");
                    return 2;
            }
        }
        catch (Exception e) when (e is IOException or InvalidDataException or InvalidOperationException or FormatException)
        {
            // The steps throw these types themselves for input they can't use, such as an unknown
            // stage or a missing --from, so the message alone is enough for the user. Exceptions
            // of other types pass through with their stack trace.
            Console.Error.WriteLine("levels: " + e.Message);
            return 1;
        }
    }

    /// <summary>
    /// Climbs from the current folder to the root and stops at the nearest folder that holds
    /// Starfall.sln, so the tool works from any depth inside the repository.
    /// </summary>
    static string FindRepo()
    {
        for (var d = new DirectoryInfo(Directory.GetCurrentDirectory()); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Starfall.sln"))) return d.FullName;
        throw new IOException("no Starfall.sln above the current folder: give --repo");
    }

    /// <summary>
    /// Makes the candidates and writes them to candidates.tsv, which then holds only the stages of
    /// this run. The candidate count per stage on the console shows whether a stage came out thin.
    /// </summary>
    static void Generate(string work, double perLevel, ulong seed, string[]? stages = null, bool flowing = false, string[]? families = null)
    {
        // Both name checks run before the generator, so a typing error costs no work.
        // FirstOrDefault looks for a name that no known entry matches and returns null when all of
        // them are known, so the pattern matches only on a bad name.
        if (families?.FirstOrDefault(f => Shapes.All.All(s => s.Family != f)) is { } unknown) throw new FormatException($"no outline family '{unknown}'");
        if (stages?.FirstOrDefault(s => Generator.Stages.All(g => g.Name != s)) is { } bad) throw new FormatException($"no stage '{bad}' (1a, 1b, 2, 3)");
        var candidates = Generator.Generate(perLevel, seed, stages, flowing, families);
        Measure.CandidateTable(candidates).Write(Path.Combine(work, "candidates.tsv"), '\t');
        foreach (var g in candidates.GroupBy(c => c.Stage))
            Console.WriteLine($"stage {g.Key}: {g.Count()} candidates");
    }

    /// <param name="stage">measure only this stage's candidates and put them in place of its old figures</param>
    static BotProfile[]? Profiles(string? list)
    {
        // Null is passed on as it is, since Measure.Run takes it to mean all profiles.
        if (list == null) return null;
        return list.Split(',').Select(n => BotProfiles.TryParse(n, out var p) ? p : throw new FormatException($"no profile '{n}'")).ToArray();
    }

    /// <summary>
    /// Plays the candidates and writes their figures to measured.tsv. Without a stage the new table
    /// takes the place of the old one; with a stage, the rows of the other stages are carried over
    /// from the old table.
    /// </summary>
    static void DoMeasure(string work, int seeds, int jobs, string? stage = null, BotProfile[]? profiles = null)
    {
        var candidates = Table.Read(Path.Combine(work, "candidates.tsv"), '\t');
        // The rows are dropped from the table in memory only, so candidates.tsv still holds the
        // other stages.
        if (stage != null) candidates.Rows.RemoveAll(r => r["stage"] != stage);
        var clock = Stopwatch.StartNew();
        var measured = Measure.Run(candidates, seeds, jobs, "measuring", profiles);
        clock.Stop();
        string path = Path.Combine(work, "measured.tsv");
        // Without an earlier table there is nothing to keep, and the result holds this stage
        // alone.
        if (stage != null && File.Exists(path))
        {
            var old = Table.Read(path, '\t');
            var kept = old.Rows.Where(r => r["stage"] != stage).ToList();
            // Only rows are carried over, while the columns are those of this run, so the old
            // table needs to have been measured with the same profiles. The kept rows go in front
            // of the new ones.
            measured.Rows.InsertRange(0, kept);
        }
        measured.Write(path, '\t');
        // The fallback 3 stands for the profile count when no list was given and has to follow
        // BotProfiles.All. Max keeps the time per candidate a plain number when there were no
        // candidates; 600 candidates in 300 s print as 0.50.
        Console.WriteLine($"measured {candidates.Rows.Count} candidates x {profiles?.Length ?? 3} profiles x {seeds} seeds on {jobs} workers in {clock.Elapsed.TotalSeconds:0} s " +
                          $"({clock.Elapsed.TotalSeconds / Math.Max(1, candidates.Rows.Count):0.00} s a candidate)");
    }

    /// <summary>
    /// Lets Select.Run choose from measured.tsv and writes the result to selected.tsv. The list is
    /// in level order: chosen[i] becomes level i + 1, both in the table and when it is compared
    /// with the curve.
    /// </summary>
    static void DoSelect(string work, int seeds, int jobs)
    {
        var measured = Table.Read(Path.Combine(work, "measured.tsv"), '\t');
        var outcome = Select.Run(measured);
        var chosen = outcome.Levels;
        // This must come before the table is built, because it adds cells to the chosen rows and
        // returns the column list that covers them.
        var columns = MeasureTheRest(chosen, measured.Columns, seeds, jobs);
        var t = new Table(new[] { "level" }.Concat(columns));
        for (int i = 0; i < chosen.Count; i++)
        {
            var row = t.Add();
            row["level"] = Measure.Int(i + 1);
            foreach (var (k, v) in chosen[i]) row[k] = v;
        }
        t.Write(Path.Combine(work, "selected.tsv"), '\t');
        // The mean distance from the plan, whichever side a level is on: a casual rate of 0.80
        // against a target of 0.75 and one of 0.70 against 0.72 give (0.05 + 0.02) / 2 = 0.035.
        double err = chosen.Select((c, i) => Math.Abs(Select.Pass(c, "casual") - Curve.Target(i + 1))).Average();
        Console.WriteLine($"selected {chosen.Count} levels from {measured.Rows.Count} candidates; casual pass rate off the curve by {err:0.000} on average");
        Console.WriteLine($"rebuild cost per world: {string.Join(" / ", outcome.RebuildCost.Select(c => Measure.Num(c, "0.000")))} (the dearest that keeps each world within {Select.FitLimit:0.00} of the plan)");
        foreach (var line in Select.Report(chosen)) Console.WriteLine(line);
        foreach (var note in outcome.Relaxed) Console.WriteLine("gave way: " + note);
    }

    /// <summary>
    /// The candidates may have been measured by the profiles the choice needs only: the chosen ones get the rest.
    /// Returns the columns the chosen rows have now.
    /// </summary>
    static List<string> MeasureTheRest(List<Dictionary<string, string>> chosen, IEnumerable<string> measuredColumns, int seeds, int jobs)
    {
        // A profile counts as measured when the table has its _pass column; single rows are not
        // looked at. The list is a copy, so the caller's columns stay as they were.
        var columns = measuredColumns.ToList();
        var missing = BotProfiles.All.Where(p => !columns.Contains(BotProfiles.Name(p) + "_pass")).ToArray();
        if (missing.Length == 0) return columns;
        // The copy carries only the candidate columns, which include the id and map that
        // Measure.Run needs, so the figures the rows already have don't get into the new table.
        var picked = new Table(Measure.CandidateColumns);
        foreach (var c in chosen)
        {
            var row = picked.Add();
            foreach (var k in Measure.CandidateColumns) row[k] = c[k];
        }
        // Run returns its rows in the order it was given them, so row i of the result belongs to
        // chosen[i].
        var more = Measure.Run(picked, seeds, jobs, "measuring the chosen levels", missing);
        for (int i = 0; i < chosen.Count; i++)
            foreach (var (k, v) in more.Rows[i])
                if (k == "problems") chosen[i][k] = Measure.Int(int.Parse(chosen[i][k], CultureInfo.InvariantCulture) + int.Parse(v, CultureInfo.InvariantCulture));
                else chosen[i][k] = v;
        // Shared columns such as id and problems are already listed and must not appear twice, so
        // only the new profiles' columns are appended. The problem counts were added up above, so
        // 1 from the first measuring and 2 from this one give 3.
        columns.AddRange(more.Columns.Where(k => !columns.Contains(k)));
        return columns;
    }

    /// <summary>Seeds 1 to this many are the ones refill's --autoplay counts wins on.</summary>
    const int AutoplaySeeds = 10;

    /// <summary>
    /// Replaces a single shipped level: Select.Refill lists the measured candidates that fit,
    /// autoplay may narrow them down, and the pick is measured by the remaining profiles and
    /// written to Content. The checks on the options come first, before any table is read.
    /// </summary>
    static int DoRefill(string work, string content, string? name, int autoplay, string? newFamily, int seeds, int jobs)
    {
        // FirstOrDefault gives 0 when no level has this name, also when the name is null, and real
        // levels start at 1; the next line relies on that.
        int level = Enumerable.Range(1, Starfall.Game.Levels.Count).FirstOrDefault(l => Starfall.Game.Levels.Name(l) == name);
        if (level < 1) { Console.Error.WriteLine($"levels: refill needs --level with a level's name, like 1-03{(name == null ? "" : $", not '{name}'")}"); return 2; }
        if (autoplay is < 0 or > AutoplaySeeds) { Console.Error.WriteLine($"levels: --autoplay counts wins on {AutoplaySeeds} seeds, so 0 to {AutoplaySeeds}"); return 2; }
        if (newFamily is not (null or "world" or "game")) { Console.Error.WriteLine($"levels: --new-family is world or game, not '{newFamily}'"); return 2; }
        var measured = Table.Read(Path.Combine(work, "measured.tsv"), '\t');
        // The neighbours the rules compare against are rebuilt from levels.csv and the map files,
        // not from selected.tsv, so levels that were refilled earlier count as they ship now. The
        // csv's candidate column takes the name id, as in the measured table.
        var shipped = Table.Read(Path.Combine(content, "levels.csv"), ',').Rows.Select(r => new Dictionary<string, string>(StringComparer.Ordinal)
        {
            ["id"] = r["candidate"], ["shape"] = r["shape"], ["paint"] = r["paint"], ["layers"] = r["layers"],
            ["map"] = MapFormat.ToCompactFromText(File.ReadAllText(Path.Combine(content, "Maps", r["name"] + ".txt"))),
        }).ToList();
        var order = Select.Refill(measured, shipped, level, newFamily);
        string fresh = newFamily == null ? "" : $" in an outline family new to the {newFamily}";
        Console.WriteLine($"{order.Count} candidates of stage {Generator.StageOf(level).Name} keep the rules at {name}{fresh} (planned casual {Curve.Target(level):0.000})");

        Dictionary<string, string>? chosen = null;
        // With a candidate chosen here the loop below is skipped. If the list is empty, chosen
        // stays null, the loop doesn't run either, and the exception after it reports the failure.
        if (autoplay == 0) chosen = order.FirstOrDefault();
        // autoplay a batch of the closest at a time, until one of them wins often enough
        for (int from = 0; chosen == null && from < order.Count; from += Math.Max(jobs, 8))
        {
            // A batch has at least 8 candidates and grows with the workers: 4 jobs take 8 and so
            // 80 rounds, 16 jobs take 16 and so 160.
            var batch = order.Skip(from).Take(Math.Max(jobs, 8)).ToList();
            var rounds = new List<Job>();
            for (int i = 0; i < batch.Count; i++)
                for (int s = 1; s <= AutoplaySeeds; s++)
                    rounds.Add(new Job(i, name!, null, (ulong)s, batch[i]["map"]));
            // Indexed by the job's key, which is the candidate's place in this batch and not in
            // the whole order. A round that reported a problem doesn't count as a win.
            var wins = new int[batch.Count];
            Measure.Play(rounds, jobs, "autoplaying the closest candidates", (j, r) => { if (r.Won && r.Problem == null) wins[j.Key]++; });
            for (int i = 0; i < batch.Count; i++)
                Console.WriteLine($"  {batch[i]["id"]} {batch[i]["shape"]} {batch[i]["paint"]}: casual {batch[i]["casual_pass"]}, autoplay wins {wins[i]} of {AutoplaySeeds}");
            // Where keeps the order, so the first candidate that reaches the mark is taken, not
            // the one with the most wins: with a mark of 7 and wins of 5, 8 and 9 it is the
            // second.
            chosen = batch.Where((_, i) => wins[i] >= autoplay).FirstOrDefault();
        }
        // Thrown before WriteOne is reached, so the shipped level stays in place when nothing
        // fits.
        if (chosen == null) throw new InvalidOperationException($"no measured candidate of stage {Generator.StageOf(level).Name} keeps the rules at {name}{fresh}{(autoplay > 0 ? $" and is won by autoplay {autoplay} times in {AutoplaySeeds}" : "")}: generate and measure more");

        // A copy of the row, since MeasureTheRest writes new cells into the rows it gets, and the
        // original belongs to the measured table. Its returned column list isn't needed for a
        // single row.
        var one = new List<Dictionary<string, string>> { new(chosen, StringComparer.Ordinal) };
        MeasureTheRest(one, measured.Columns, seeds, jobs);
        var row = Writer.Levels(one, jobs, level).Rows[0];
        Writer.WriteOne(content, level, one[0], row);
        Console.WriteLine($"{name} is now {chosen["id"]} ({chosen["shape"]}, {chosen["paint"]}): " +
                          string.Join(", ", BotProfiles.All.Select(p => $"{BotProfiles.Name(p)} {row[BotProfiles.Name(p)]}")) +
                          $"; its run {row["run_profile"]} seed {row["run_seed"]}");
        return 0;
    }

    /// <summary>
    /// Needs the selected.tsv of DoSelect, whose row order is the level order. Writer.Levels works
    /// out the table of levels first, and both the writing and the printed summary use that same
    /// table.
    /// </summary>
    static void DoWrite(string work, string content, int jobs)
    {
        var chosen = Table.Read(Path.Combine(work, "selected.tsv"), '\t').Rows;
        var levels = Writer.Levels(chosen, jobs);
        Writer.Write(content, chosen, levels);
        Console.WriteLine($"wrote {chosen.Count} maps, WorldData.xml and levels.csv into {content}");
        foreach (var line in Writer.Summary(levels)) Console.WriteLine(line);
    }

    /// <summary>Measures the levels as they ship, whatever tool made them: a before and after for any change of the set.</summary>
    static void DoCheck(string work, string content, int seeds, int jobs, int firstSeed)
    {
        // Starts from levels.csv alone, so no work table from generate, measure or select has to
        // exist.
        var levels = Table.Read(Path.Combine(content, "levels.csv"), ',');
        var rows = new Table(new[] { "level", "name", "world", "target", "shape", "family", "paint", "layers", "id", "map" });
        foreach (var l in levels.Rows)
        {
            var r = rows.Add();
            foreach (var k in new[] { "level", "name", "world", "target", "shape", "family", "paint", "layers" }) r[k] = l[k];
            r["id"] = l["candidate"];
            // Kept for the written table only: with shipped set, Measure.Run plays each level by
            // its name and passes no map to the job.
            r["map"] = MapFormat.ToCompactFromText(File.ReadAllText(Path.Combine(content, "Maps", l["name"] + ".txt")));
        }
        var measured = Measure.Run(rows, seeds, jobs, "playing the shipped levels", shipped: true, firstSeed: firstSeed);
        // The pass rate is repeated under the bare profile name, casual_pass as casual, because
        // that is the column Plot reads; this lets plot draw the written table through --table.
        foreach (var r in measured.Rows)
            foreach (var p in BotProfiles.All) r[BotProfiles.Name(p)] = r[BotProfiles.Name(p) + "_pass"];
        // The measured table was built without the bare names, so a new one is made with them
        // added to its columns, and the rows are handed over as they are.
        var table = new Table(measured.Columns.Concat(BotProfiles.All.Select(BotProfiles.Name)));
        table.Rows.AddRange(measured.Rows);
        // Figures from other seeds go to a file of their own, shipped-from-21.tsv for a first seed
        // of 21, so they can be compared with those in shipped.tsv.
        table.Write(Path.Combine(work, firstSeed == 1 ? "shipped.tsv" : $"shipped-from-{firstSeed}.tsv"), '\t');
        foreach (var line in Writer.Summary(table)) Console.WriteLine(line);
    }

    /// <summary>
    /// Joins the measured tables in the order the folders are given. The first table sets the
    /// columns, and for a map found in several tables the first row is the one kept, with its
    /// figures.
    /// </summary>
    static void DoMerge(string work, string? from)
    {
        if (string.IsNullOrEmpty(from)) throw new FormatException("merge needs --from with the work folders to take the measured candidates from");
        Table? pool = null;
        var maps = new HashSet<string>();
        // Ids taken so far. An id 17 that comes up again with a different map in folder b is
        // renamed b-17.
        var ids = new HashSet<string>();
        foreach (var dir in from.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(Path.GetFullPath))
        {
            var t = Table.Read(Path.Combine(dir, "measured.tsv"), '\t');
            pool ??= new Table(t.Columns);
            // Names and order must both match, since rows measured with different profiles would
            // leave gaps in the joined table.
            if (!t.Columns.SequenceEqual(pool.Columns)) throw new InvalidDataException($"{dir}/measured.tsv has other columns than the first table: measure it with the same profiles");
            int added = 0;
            foreach (var r in t.Rows)
            {
                // Comes before the id check, so a map that is skipped neither takes an id nor gets
                // a new one.
                if (!maps.Add(r["map"])) continue;
                // the same generator numbers every seed's candidates alike: the folder tells them apart
                if (!ids.Add(r["id"])) ids.Add(r["id"] = Path.GetFileName(dir) + "-" + r["id"]);
                pool.Rows.Add(r);
                added++;
            }
            Console.WriteLine($"{dir}: {added} of {t.Rows.Count} candidates");
        }
        // Written only after all the tables have been read, so the work folder may itself be among
        // the folders merged.
        pool!.Write(Path.Combine(work, "measured.tsv"), '\t');
        Console.WriteLine($"{pool.Rows.Count} candidates in {Path.Combine(work, "measured.tsv")}");
    }

    /// <summary>
    /// The separator follows from the file's ending: .tsv in upper or lower case means tabs,
    /// anything else commas.
    /// </summary>
    static Table ReadTable(string path) => Table.Read(path, path.EndsWith(".tsv", StringComparison.OrdinalIgnoreCase) ? '\t' : ',');

    /// <summary>
    /// Shared by plot, which may name another table and picture, and by all, which draws the
    /// levels.csv it has just written.
    /// </summary>
    static void DoPlot(string levels, string png)
    {
        Plot.Save(ReadTable(levels), png);
        Console.WriteLine($"wrote {png}");
    }
}
