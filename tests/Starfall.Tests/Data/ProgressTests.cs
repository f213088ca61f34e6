/*
 * Checks how stored progress is seeded, loaded, mended and saved, seen from the store, the log and
 * the world buttons. Most tests fill a store, build WorldButtons on it, which runs the loader for
 * one frame, and then read what the store holds and what the buttons show. Tests of saving go on
 * with a LedgerSerializer on the same progress, and the last one starts levels directly through
 * GameBoot and DataLoader. The game keeps its engine, records and current level in statics, so a
 * test must build its own screen or engine before it reads them.
 */
using Starfall.Engine;
using Starfall.Engine.Headless;
using Starfall.Game;
using Starfall.Tests.Game;

namespace Starfall.Tests.Data;

/// <summary>Three world buttons as the world screen has them, with the progress loader beside them.</summary>
public sealed class WorldButtons
{
    public readonly Starfall.Engine.Engine Engine;
    public readonly GameObject[] Buttons = new GameObject[3];

    /// <summary>
    /// Builds the screen and runs it once, so a test can check the store and the buttons as soon as
    /// the constructor returns. The static state is reset first, because progress left by an
    /// earlier test would otherwise show through.
    /// </summary>
    public WorldButtons(IKeyValueStore store, ITextAssets? assets = null)
    {
        GameState.Reset();
        Engine = new Starfall.Engine.Engine(new HeadlessPlatform(), 1, store, assets ?? Content.Assets(), new DebugLog { Echo = false });
        Starfall.Game.Game.engine = Engine;
        var screen = Engine.CreateObject("WorldScreen");
        for (int w = 0; w < 3; w++)
        {
            var b = Buttons[w] = Engine.CreateObject("World" + (w + 1), screen.transform);
            b.AddComponent<BoxCollider2D>();
            // Lock must be created before Count: LockShown and Label find them as child 0 and
            // child 1, by position and not by name.
            Engine.CreateObject("Lock", b.transform).AddComponent<SpriteRenderer>();
            Engine.CreateObject("Count", b.transform).AddComponent<TextLabel>();
        }
        // The buttons are handed over before the first frame runs, so the loader has them when it
        // updates the screen.
        screen.AddComponent<DataLoader>().worlds = Buttons;
        Engine.Frame();
    }

    public bool LockShown(int w) => Buttons[w].transform.GetChild(0).gameObject.activeSelf;
    /// <summary>
    /// Null means that the count is hidden, so a test can tell a closed world from one whose text
    /// is merely wrong.
    /// </summary>
    public string? Label(int w) => Buttons[w].transform.GetChild(1).gameObject.activeSelf ? Buttons[w].transform.GetChild(1).gameObject.GetComponent<TextLabel>()!.text : null;
    public bool Tappable(int w) => Buttons[w].GetComponent<BoxCollider2D>()!.enabled;
    public DebugLog Log => Engine.Log;
}

[Collection("Game")]
public class ProgressTests
{
    static readonly string WorldData = Content.Assets().Load("WorldData")!;

    /// <summary>
    /// Builds a document with levels 1 to 12 open and no stars. The change runs on each record
    /// afterwards, so it can add to that state or override it.
    /// </summary>
    static string WithRecords(int count, Action<Player>? change = null)
    {
        // Only 297 level names exist, so records beyond them reuse the last one. That allows a
        // list of 300.
        var list = Enumerable.Range(1, count).Select(n => new Player { Level = n, Name = Levels.Name(Math.Min(n, 297)), UnLocked = n <= 12 }).ToList();
        foreach (var p in list) change?.Invoke(p);
        return ProgressDocument.Write(list, "DATA");
    }

    /// <summary>
    /// FIRSTTIME is set to "False" so that the loader plays from the given data; "True" would seed
    /// the default over it.
    /// </summary>
    static MemoryStore Stored(string data)
    {
        var store = new MemoryStore();
        store.SetString("FIRSTTIME", "False");
        store.SetString("DATA", data);
        return store;
    }

    [Fact]
    public void The_packaged_default_holds_297_levels_by_name_in_order_each_with_a_map_and_only_the_first_open()
    {
        var maps = ProgressDocument.Read(WorldData, out string error);
        Assert.True(maps != null, error);
        Assert.Equal(Levels.Count, maps.Count);
        var assets = Content.Assets();
        for (int i = 0; i < maps.Count; i++)
        {
            var p = maps[i];
            Assert.Equal(i + 1, p.Level);
            Assert.Equal(Levels.Name(p.Level), p.Name);
            // Worlds have 99 levels each, and the name starts with the world's digit: index 98
            // gives '1', index 99 gives '2' and index 296 gives '3'.
            Assert.Equal((char)('1' + i / 99), p.Name![0]);
            Assert.Equal(i == 0, p.UnLocked);
            Assert.NotNull(assets.Load("Maps/" + p.Name));
        }
        Assert.Equal("3-99", Levels.Name(297));
        // Comparing the whole text means that any change to the form Write produces also requires
        // the packaged WorldData to be written anew.
        Assert.Equal(ProgressDocument.Write(maps, "DATA"), WorldData); // written by the same writer as every save
    }

    [Fact]
    public void A_fresh_install_is_seeded_with_the_default_exactly_and_shows_its_worlds()
    {
        var store = new MemoryStore();
        var screen = new WorldButtons(store);
        Assert.Equal("False", store.GetString("FIRSTTIME"));
        Assert.Equal(WorldData, store.GetString("DATA"));
        Assert.Equal(297, DataLoader.DataPlayer!.Count);
        Assert.False(screen.LockShown(0));
        // The label counts open levels out of the world's 99, not levels won.
        Assert.Equal("1/99", screen.Label(0));
        Assert.True(screen.Tappable(0));
        for (int w = 1; w < 3; w++)
        {
            Assert.True(screen.LockShown(w));
            Assert.Null(screen.Label(w));
            Assert.False(screen.Tappable(w));
        }
        Assert.Empty(screen.Log.Problems);
    }

    [Theory]
    [InlineData("True", true)]
    [InlineData(" tRUE ", true)]
    [InlineData("false", false)]
    [InlineData("FALSE\n", false)]
    [InlineData("1", false)]      // not a word of the switch: the stored progress stays
    public void FIRSTTIME_is_read_in_any_case_and_only_a_true_seeds(string first, bool seeds)
    {
        // Twelve open levels set this data apart from the default, which has one, so the label
        // tells which of the two is being played.
        string data = WithRecords(297);
        var store = Stored(data);
        store.SetString("FIRSTTIME", first);
        var screen = new WorldButtons(store);
        Assert.Equal(seeds ? WorldData : data, store.GetString("DATA"));
        Assert.Equal(seeds ? "1/99" : "12/99", screen.Label(0));
        // progress a lost switch would have written over is kept
        Assert.Equal(seeds ? data : null, store.HasKey("DATA.kept-1") ? store.GetString("DATA.kept-1") : null);
    }

    [Fact]
    public void Records_after_the_297th_stay_stored_through_a_save()
    {
        // Three records more than the game has levels. The played list stops at 297, but the
        // stored document must keep all 300.
        var store = Stored(WithRecords(300));
        new WorldButtons(store);
        Assert.Equal(297, DataLoader.DataPlayer!.Count);
        var ledger = new LedgerSerializer();
        // The ledger loads its own list from the store before the update. Saving the trimmed
        // DataPlayer list instead would drop records 298 to 300.
        ledger.Maps = ledger.LoadPref();
        ledger.Update(5, new Player { Level = 5, Name = "1-05", UnLocked = true, Stars = 2, HightScore = 3_000_000_000 });
        var again = ProgressDocument.Read(store.GetString("DATA"), out _)!;
        Assert.Equal(300, again.Count);
        Assert.Equal(300, again[299].Level);
        // Level 5 sits at index 4, and its score is too large for 32 bits, so it also shows that
        // the save keeps the full long.
        Assert.Equal(3_000_000_000, again[4].HightScore);
    }

    [Fact]
    public void Records_without_a_name_or_a_lock_flag_are_nameless_and_locked()
    {
        // Takes both the name and the lock flag out of record 2 and leaves the others alone. Level
        // 2 is normally open here, so a closed one can only come from the missing flag.
        string data = WithRecords(297).Replace("<Map Level=\"2\" Name=\"1-02\" Locked=\"true\"", "<Map Level=\"2\"");
        new WorldButtons(Stored(data));
        var second = DataLoader.DataPlayer![1];
        Assert.Null(second.Name);
        Assert.False(second.UnLocked);
    }

    [Fact]
    public void Opening_level_100_shows_the_second_world_with_one_level_open()
    {
        // The |= keeps the first twelve levels open and adds level 100, the first of the second
        // world. A plain assignment would close the others, and world one would no longer show
        // 12/99.
        var store = Stored(WithRecords(297, p => p.UnLocked |= p.Level == 100));
        var screen = new WorldButtons(store);
        Assert.Equal("12/99", screen.Label(0));
        Assert.Equal("1/99", screen.Label(1));
        Assert.True(screen.Tappable(1));
        Assert.False(screen.LockShown(1));
        Assert.True(screen.LockShown(2));
    }

    // a stored document the game cannot play from: kept aside under its own key, progress from the default
    public static TheoryData<string?, string> Damaged => new()
    {
        { null, "missing" },
        { WithRecords(297).Replace("Locked=\"true\"", "Locked=\"True\""), "unreadable" },
        { WithRecords(297)[..5000], "unreadable" },
        { WithRecords(296), "short" },
        { ProgressDocument.Write([], "DATA"), "short" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_document_is_kept_aside_never_overwritten_and_progress_starts_again(string? data, string why)
    {
        var store = new MemoryStore();
        store.SetString("FIRSTTIME", "False");
        if (data != null) store.SetString("DATA", data);
        // The first aside name is already taken, so the damaged text has to go to the next free
        // number and leave the earlier copy untouched.
        store.SetString("DATA.kept-1", "an earlier one");
        var screen = new WorldButtons(store);
        Assert.Equal(WorldData, store.GetString("DATA"));
        Assert.Equal("1/99", screen.Label(0));
        Assert.Equal("an earlier one", store.GetString("DATA.kept-1"));
        // With no document there is nothing to keep, so DATA.kept-2 must not exist; otherwise it
        // holds the damaged text exactly.
        Assert.Equal(data, store.HasKey("DATA.kept-2") ? store.GetString("DATA.kept-2") : null);
        // Exactly one warning is allowed per mend. This is checked before the document is damaged
        // again below, since that second mend may log as well.
        var (level, text) = Assert.Single(screen.Log.Problems);
        Assert.Equal(LogLevel.Warning, level);
        Assert.Contains(why, text);
        Assert.Contains("starts again", text);

        // the save of a win reads the document again, and the same mend holds there
        store.SetString("DATA", "<WorldMap>");
        var ledger = new LedgerSerializer();
        Assert.Equal(297, ledger.LoadPref().Count);
        // The number depends on the first mend: a missing document used no aside key, so kept-2 is
        // still free, while the other cases have filled it and move on to kept-3.
        Assert.Equal("<WorldMap>", store.GetString(data == null ? "DATA.kept-2" : "DATA.kept-3"));
    }

    /// <summary>A store that will not take a copy aside, as a full store refuses one.</summary>
    sealed class RefusingAside : IKeyValueStore
    {
        public readonly MemoryStore Inner = new();
        public bool HasKey(string key) => Inner.HasKey(key);
        public string GetString(string key, string defaultValue = "") => Inner.GetString(key, defaultValue);
        public int GetInt(string key, int defaultValue = 0) => Inner.GetInt(key, defaultValue);
        /// <summary>
        /// A refused copy is dropped without an exception, so the caller can notice only by looking
        /// at the store afterwards. Every other key is stored as usual.
        /// </summary>
        public void SetString(string key, string value) { if (!key.Contains(".kept-")) Inner.SetString(key, value); }
        public void SetInt(string key, int value) => Inner.SetInt(key, value);
        public void DeleteKey(string key) => Inner.DeleteKey(key);
    }

    [Fact]
    public void A_damaged_document_that_cannot_be_copied_aside_is_left_in_place_and_not_saved_over()
    {
        var store = new RefusingAside();
        store.SetString("FIRSTTIME", "False");
        store.SetString("DATA", "<WorldMap><Maps>");
        var screen = new WorldButtons(store);
        Assert.Equal("1/99", screen.Label(0)); // played from the default
        var ledger = new LedgerSerializer();
        // The ledger is given the default records in play, not what LoadPref would return, so the
        // update has a full list it could write over the damaged document.
        ledger.Maps = DataLoader.DataPlayer!;
        ledger.Update(1, new Player { Level = 1, Name = "1-01", UnLocked = true, Stars = 3 });
        // The damaged text is the only copy left, so even a win must not replace it.
        Assert.Equal("<WorldMap><Maps>", store.GetString("DATA"));
        // One load and one update leave two problems, both errors. When the copy aside succeeds,
        // the same damage is only a warning.
        Assert.All(screen.Log.Problems, p => Assert.Equal(LogLevel.Error, p.level));
        Assert.Equal(2, screen.Log.Problems.Count);
    }

    [Fact]
    public void A_direct_start_plays_the_stored_record_seeding_a_fresh_install()
    {
        var store = new MemoryStore();
        var e = new Starfall.Engine.Engine(new HeadlessPlatform(), 1, store, Content.Assets(), new DebugLog { Echo = false });
        // Starting at a level skips the world screen, so the seeding has to happen on this path
        // too.
        GameBoot.Install(e, new GameOptions { Level = "1-05" });
        Assert.Equal(WorldData, store.GetString("DATA"));
        // It must be the same object and not an equal copy: the level being played and the
        // progress list share one record.
        Assert.Same(DataLoader.DataPlayer![4], MapLoader.MapPlayer);
        Assert.Equal(5, MapLoader.MapPlayer!.Level);

        // without a level: the furthest one open
        store.SetString("DATA", WithRecords(297, p => p.Stars = p.Level == 1 ? 3 : 0));
        GameBoot.Install(e, new GameOptions());
        // Levels 1 to 12 are open and only level 1 has stars, so the result follows the last open
        // level and not the last one won.
        Assert.Equal(12, DataLoader.DirectStart(e, null).Level);
        Assert.Equal(3, DataLoader.DirectStart(e, "1-01").Stars);
        // The log must still be empty here, so that the single problem found below belongs to the
        // unknown name.
        Assert.Empty(e.Log.Problems);
        // A name that is no level does not stop the start: it falls back to level 1 and logs one
        // problem.
        Assert.Equal(1, DataLoader.DirectStart(e, "classic").Level);
        Assert.Contains("not one of the game's 297 levels", Assert.Single(e.Log.Problems).text);
    }
}
