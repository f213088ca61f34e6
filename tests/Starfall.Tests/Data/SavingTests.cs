using Starfall.Engine;
using Starfall.Game;
using Starfall.Tests.Engine;
using Starfall.Tests.Game;

namespace Starfall.Tests.Data;

/// <summary>What a win, a first run and a damaged document write, and what the player is told when the disk says no.</summary>
[Collection("Game")]
public sealed class SavingTests : IDisposable
{
    static readonly string WorldData = Content.Assets().Load("WorldData")!;

    readonly StorageTempFolder _dir = new();
    readonly DebugLog _log = new() { Echo = false };

    public void Dispose() => _dir.Dispose();

    static string WithRecords(int count, Action<Player>? change = null)
    {
        var list = Enumerable.Range(1, count).Select(n => new Player { Level = n, Name = Levels.Name(Math.Min(n, 297)), UnLocked = n <= 12 }).ToList();
        foreach (var p in list) change?.Invoke(p);
        return ProgressDocument.Write(list, "DATA");
    }

    /// <summary>The round ends won with this score, and the win dialog opens.</summary>
    static void Win(Play p, long score)
    {
        MapLoader.score = score;
        MapLoader.time = 0;
        p.Engine.Find("top")!.GetComponent<Menu>()!.Win();
        p.Driver.Step();
    }

    /// <summary>"Next" by the key, and the scene it leads to.</summary>
    static void Next(Play p)
    {
        p.Driver.PressEnter();
        p.AwaitScene();
    }

    /// <summary>What a fresh start on the folder reads: the progress as stored on the disk.</summary>
    List<Player> OnDisk()
    {
        var store = new FileStore(_dir.Path, new DebugLog { Echo = false });
        return ProgressDocument.Read(store.GetString("DATA"), out _)!;
    }

    [Theory]
    [InlineData("next")]
    [InlineData("first run")]
    [InlineData("damaged document")]
    public void One_player_action_is_one_write_to_the_disk(string action)
    {
        var disk = new FailingDisk("none", 0);
        var store = new FileStore(_dir.Path, _log, disk);
        if (action == "first run")
        {
            new WorldButtons(store);
            Assert.Equal(1, disk.Writes);
            var fresh = new FileStore(_dir.Path, _log);
            Assert.Equal(("False", WorldData), (fresh.GetString("FIRSTTIME"), fresh.GetString("DATA")));
            return;
        }
        if (action == "damaged document")
        {
            store.SetString("FIRSTTIME", "False");
            store.SetString("DATA", "<WorldMap><Maps>");
            disk.Writes = 0;
            new WorldButtons(store);
            Assert.Equal(1, disk.Writes);
            var fresh = new FileStore(_dir.Path, _log);
            Assert.Equal(("<WorldMap><Maps>", WorldData), (fresh.GetString("DATA.kept-1"), fresh.GetString("DATA")));
            return;
        }
        var play = Play.Level(5, store);
        Win(play, 70000);
        disk.Writes = 0;
        Next(play);
        Assert.Equal(1, disk.Writes);
        var stored = OnDisk();
        Assert.Equal((2, 70000L, true), (stored[4].Stars, stored[4].HightScore, stored[5].UnLocked));
    }

    // --level plays any level, open or not; its win used to open the next level and leave its own one locked
    [Fact]
    public void A_locked_level_started_by_name_and_won_is_stored_open_with_its_result_and_the_next_in_one_write()
    {
        var disk = new FailingDisk("none", 0);
        var store = new FileStore(_dir.Path, _log, disk);
        var play = Play.Level(40, store);
        Assert.False(DataLoader.DataPlayer![39].UnLocked);
        Win(play, 85000);
        disk.Writes = 0;
        Next(play);

        Assert.Equal(1, disk.Writes);
        var stored = OnDisk();
        Assert.Equal((3, 85000L, true, true), (stored[39].Stars, stored[39].HightScore, stored[39].UnLocked, stored[40].UnLocked));
        Assert.True(DataLoader.DataPlayer![39].UnLocked);   // the level page of this run shows it open too
        Assert.Equal(41, MapLoader.MapPlayer!.Level);
        for (int n = 2; n <= Levels.Count; n++)
            Assert.False(stored[n - 1].Stars > 0 && !stored[n - 1].UnLocked, $"level {n} is won and locked");
    }

    [Fact]
    public void A_save_that_fails_is_shown_in_the_window_once_the_game_goes_on_and_the_next_save_lands_it_all()
    {
        var disk = new FailingDisk("fsync", FailingDisk.EIO) { Failing = false };
        var store = new FileStore(_dir.Path, _log, disk);
        var play = Play.Level(5, store);
        disk.Failing = true;
        Win(play, 70000);
        Next(play);

        var notice = play.Engine.Find("SaveNotice")!.GetComponent<SaveNotice>()!.Current;
        Assert.NotNull(notice);
        Assert.True(notice.gameObject.activeSelf);
        var lines = notice.gameObject.transform.children.Select(c => c.gameObject.GetComponent<TextLabel>()).Where(t => t != null && !t.gameObject.name.EndsWith("Shadow")).Select(t => t!.text);
        Assert.Equal(["Progress could not be saved:", "the disk reported an error"], lines);
        Assert.Equal(6, MapLoader.MapPlayer!.Level);      // the game goes on with the level it opened
        Assert.Equal(GlobalConsts.SCENE_PLAY, play.Engine.ActiveScene);
        var stored = OnDisk();
        Assert.Equal((0, false), (stored[4].Stars, stored[5].UnLocked));   // neither the win nor its unlock

        play.Driver.StepSeconds(SaveNotice.Seconds + 1);
        Assert.False(notice.gameObject.activeSelf);
        play.Settle();
        Win(play, 90000);
        Next(play);
        Assert.False(notice.gameObject.activeSelf);        // said once for the run of failures
        Assert.Single(_log.Problems);

        disk.Failing = false;
        play.Settle();
        Win(play, 50000);
        Next(play);
        stored = OnDisk();
        Assert.Equal([2, 3, 1, 0], stored.Skip(4).Take(4).Select(p => p.Stars));
        Assert.True(stored[7].UnLocked);
        Assert.Null(store.SaveFailure);
        Assert.True(store.Flush());
    }

    // a record's place is its level: one that says otherwise took every later win to the wrong level
    [Theory]
    [InlineData("a level of its own", true)]
    [InlineData("a level of its own", false)]
    [InlineData("a level twice", true)]
    [InlineData("two swapped", false)]
    public void A_record_out_of_place_is_damage_and_the_previous_copy_goes_before_the_default(string kind, bool previous)
    {
        var store = new FileStore(_dir.Path, _log);
        store.SetString("FIRSTTIME", "False");
        string good = WithRecords(297);
        if (previous) store.SetString("DATA", good);
        string bad = WithRecords(297, p => p.Level = (kind, p.Level) switch
        {
            ("a level of its own", 40) => 400,
            ("a level twice", 41) => 40,
            ("two swapped", 5) => 6,
            ("two swapped", 6) => 5,
            _ => p.Level,
        });
        store.SetString("DATA", bad);

        var screen = new WorldButtons(store);
        Assert.Equal(previous ? "12/99" : "1/99", screen.Label(0));
        Assert.Equal(previous ? good : WorldData, store.GetString("DATA"));
        Assert.Equal(bad, store.GetString("DATA.kept-1"));
        string said = Assert.Single(screen.Log.Problems).text;
        Assert.Contains("out of order", said);
        Assert.Contains(previous ? "previous copy" : "starts again", said);
        Assert.Equal(previous ? good : WorldData, new FileStore(_dir.Path, new DebugLog { Echo = false }).GetString("DATA"));
    }

    [Fact]
    public void Records_after_the_297th_are_kept_whatever_level_they_name()
    {
        string data = WithRecords(300, p => p.Level = p.Level > 297 ? 7 : p.Level);
        var store = new MemoryStore();
        store.SetString("FIRSTTIME", "False");
        store.SetString("DATA", data);
        var screen = new WorldButtons(store);
        Assert.Equal("12/99", screen.Label(0));
        Assert.Equal(data, store.GetString("DATA"));
        Assert.Empty(screen.Log.Problems);
    }

    [Fact]
    public void Level_1_is_always_open_and_nothing_else_is_changed()
    {
        string data = WithRecords(297, p => p.UnLocked = p.Level is > 1 and <= 12);
        var store = new MemoryStore();
        store.SetString("FIRSTTIME", "False");
        store.SetString("DATA", data);
        var screen = new WorldButtons(store);
        Assert.True(screen.Tappable(0));
        Assert.Equal("12/99", screen.Label(0));
        Assert.True(DataLoader.DataPlayer![0].UnLocked);
        Assert.Equal(data, store.GetString("DATA"));
        Assert.Contains("level 1", Assert.Single(screen.Log.Problems).text);
        new LedgerSerializer().LoadPref();   // a win reads it again: said once a run
        Assert.Single(screen.Log.Problems);
    }

    // a stored name that reads as no map is played on the map of its level's number: its win used to be dropped,
    // and the next level started locked anyway
    [Theory]
    [InlineData("9-99", "its tile", true)]
    [InlineData("9-99", "the command line", true)]
    [InlineData(null, "its tile", true)]
    [InlineData("1-07", "the command line", false)]   // another map: a round of 1-05 is none of its
    public void A_win_on_the_map_standing_in_for_a_stored_name_is_that_records_and_opens_the_next(string? storedName, string start, bool kept)
    {
        var list = Levels.Defaults();
        list[4].Name = storedName;
        list[4].UnLocked = true;
        var store = new MemoryStore();
        store.SetString("FIRSTTIME", "False");
        store.SetString("DATA", ProgressDocument.Write(list, "DATA"));
        var play = start == "its tile" ? Play.Stored(5, store) : Play.Level(5, store);
        Win(play, 70000);
        Next(play);

        var stored = new LedgerSerializer().LoadPref();
        if (kept)
        {
            Assert.Equal((2, "1-05", true), (stored[4].Stars, stored[4].Name, stored[5].UnLocked));
            Assert.Equal(GlobalConsts.SCENE_PLAY, play.Engine.ActiveScene);
            Assert.Equal((6, true), (MapLoader.MapPlayer!.Level, MapLoader.MapPlayer.UnLocked));
        }
        else
        {
            Assert.Equal((0, "1-07", false), (stored[4].Stars, stored[4].Name, stored[5].UnLocked));
            // nothing kept opens nothing: the level screen, not a locked level
            Assert.Equal(GlobalConsts.SCENE_MAP_SELECT, play.Engine.ActiveScene);
        }
        for (int n = 1; n < Levels.Count; n++)
            Assert.False(stored[n - 1].Stars > 0 && !stored[n].UnLocked, $"level {n} is won and the next one locked");
        // what the log says of the win is what happens to it (it used to call 1-05 none of the game's levels, whose win is not kept)
        var said = ((DebugLog)play.Engine.Log).Problems.Select(p => p.text).ToList();
        Assert.DoesNotContain(said, t => t.Contains("is not one of the game's"));
        Assert.Equal(!kept, said.Any(t => t.Contains("is not kept")));
    }

    // the reader stops at its limit; a document the writer made past it was kept aside at the next start
    [Fact]
    public void The_writer_keeps_under_the_readers_limit_leaving_out_the_records_after_the_297th_first()
    {
        var records = Enumerable.Range(1, 297).Select(n => new Player { Level = n, Name = Levels.Name(n), UnLocked = n <= 12 }).ToList();
        while (ProgressDocument.Write(records, "DATA").Length < ProgressDocument.MaxCharacters - 200)
            records.AddRange(Enumerable.Range(0, 100).Select(_ => new Player { Level = records.Count + 1, Name = "x", HightScore = 1 }));
        while (ProgressDocument.Write(records, "DATA").Length > ProgressDocument.MaxCharacters - 5) records.RemoveAt(records.Count - 1);
        records[^1].Name += new string('y', ProgressDocument.MaxCharacters - 5 - ProgressDocument.Write(records, "DATA").Length);
        var store = new MemoryStore();
        store.SetString("FIRSTTIME", "False");
        store.SetString("DATA", ProgressDocument.Write(records, "DATA"));
        var play = Play.Level(5, store);
        Win(play, 3_000_000_000);   // more digits than the record had
        Next(play);

        var saved = ProgressDocument.Read(store.GetString("DATA"), out string error);
        Assert.True(saved != null, error);
        Assert.Equal(297, saved.Count);
        Assert.Equal((3, true), (saved[4].Stars, saved[5].UnLocked));
        Assert.Contains("left out", Assert.Single(play.Engine.Log.Problems).text);
    }

    [Fact]
    public void The_writer_keeps_under_the_readers_limit_giving_names_no_map_has_their_levels_own()
    {
        // a quote read from between single quotes is written back as six characters
        string quotes = new('"', 700);
        string data = System.Text.RegularExpressions.Regex.Replace(WithRecords(297), " Name=\"[0-9]-[0-9]{2}\"", " Name='" + quotes + "'");
        Assert.True(data.Length < ProgressDocument.MaxCharacters);
        var store = new MemoryStore();
        store.SetString("FIRSTTIME", "False");
        store.SetString("DATA", data);
        var play = Play.Stored(5, store);
        Win(play, 70000);
        Next(play);

        var saved = ProgressDocument.Read(store.GetString("DATA"), out string error);
        Assert.True(saved != null, error);
        Assert.Equal(Enumerable.Range(1, 297).Select(Levels.Name), saved.Select(p => p.Name));
        Assert.Equal((2, true), (saved[4].Stars, saved[5].UnLocked));
    }

    // a damaged document of many megabytes once held every save of every later run: its copy would not fit beside it
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_damaged_document_of_megabytes_is_kept_aside_where_there_is_room_else_dropped_and_saving_goes_on(bool storeNearlyFull)
    {
        const int Damaged = 10 << 20;
        var store = new FileStore(_dir.Path, _log);
        store.SetString("FIRSTTIME", "False");
        // the default progress takes some 23 000 characters more than this leaves
        if (storeNearlyFull) store.SetString("filler", new string('f', FileStore.MaxFileBytes - Damaged - 10_000));
        store.SetString("DATA", new string('x', Damaged));
        Assert.True(store.LastWriteSucceeded);
        var screen = new WorldButtons(store);
        Assert.Equal("1/99", screen.Label(0));
        Assert.Equal(!storeNearlyFull, store.HasKey("DATA.kept-1"));
        Assert.Contains(storeNearlyFull ? "no room" : "kept under", Assert.Single(screen.Log.Problems).text);
        Assert.Equal(WorldData, new FileStore(_dir.Path, new DebugLog { Echo = false }).GetString("DATA"));
        Assert.True(store.Flush());
    }
}
