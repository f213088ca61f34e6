/*
 * Runs a key-value store on a disk that fails a chosen call, and checks three places after each
 * failure: the values in memory, the bytes on disk and the messages in the log. A change outside a
 * batch is written at once, while changes in a batch wait for the outermost one to end. Flush
 * tries again whatever is still unsaved and reports an error if something stays lost. Reopen then
 * shows what a restart would find.
 */
using Starfall.Engine;

namespace Starfall.Tests.Engine;

/// <summary>Saves whose disk says no: each system call of a save failing in turn, a file the game may not read, one commit for many changes.</summary>
public sealed class SaveFailureTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so every test has its own folder and
    /// log. The log is shared by the stores a test opens, and its Problems add up over them.
    /// </summary>
    readonly StorageTempFolder _dir = new();
    readonly DebugLog _log = new() { Echo = false };

    public void Dispose() => _dir.Dispose();

    string Main => _dir.File("store.txt");
    /// <summary>
    /// Reads the folder afresh through the ordinary disk, with a log of its own so that its
    /// messages do not count in _log.Problems.
    /// </summary>
    FileStore Reopen() => new(_dir.Path, new DebugLog { Echo = false });

    /// <summary>
    /// Each row holds the call to fail, the error number it fails with and the wording SaveFailure
    /// must then give the player.
    /// </summary>
    public static TheoryData<string, int, string> Calls => new()
    {
        { "write", FailingDisk.ENOSPC, "the disk is full" },
        { "write", FailingDisk.EDQUOT, "the disk quota is used up" },
        { "fsync", FailingDisk.EIO, "the disk reported an error" },
        { "close", FailingDisk.EIO, "the disk reported an error" },
        { "rename", FailingDisk.EROFS, "the disk is read-only" },
        { "fsync folder", FailingDisk.EIO, "the disk reported an error" },
    };

    [Theory]
    [MemberData(nameof(Calls))]
    public void A_call_that_fails_fails_the_save_keeps_the_old_copy_is_said_once_and_tried_again(string call, int errno, string reason)
    {
        new FileStore(_dir.Path, _log).SetInt("level", 1);
        byte[] before = File.ReadAllBytes(Main);
        var disk = new FailingDisk(call, errno);
        var store = new FileStore(_dir.Path, _log, disk);

        store.SetInt("level", 2);
        store.SetString("name", "x");
        Assert.False(store.LastWriteSucceeded);
        Assert.Equal(reason, store.SaveFailure);
        Assert.Equal(2, disk.Failures);                       // the second change tried the first again
        // A failed write does not undo the change in memory: the running game sees 2 and "x" while
        // the disk still holds 1.
        Assert.Equal((2, "x"), (store.GetInt("level"), store.GetString("name")));
        Assert.Equal(before, File.ReadAllBytes(Main));        // the old document, as it was
        Assert.Equal(1, Reopen().GetInt("level"));
        // Failed tries must clean up after themselves and must not take the good file for a
        // damaged one.
        Assert.DoesNotContain(_dir.Names(), n => n.EndsWith(".tmp") || n.Contains(".corrupt-"));
        var (level, text) = Assert.Single(_log.Problems);
        Assert.Equal(LogLevel.Warning, level);
        // The colon right after the folder's path tells a failed folder sync from a failed sync of
        // a file inside that folder.
        Assert.Contains(call == "fsync folder" ? "fsync " + _dir.Path + ":" : call + " ", text);

        // healed by the end: the last try writes everything, and nothing more is said
        disk.Failing = false;
        Assert.True(store.Flush());
        Assert.Null(store.SaveFailure);
        var again = Reopen();
        Assert.Equal((2, "x"), (again.GetInt("level"), again.GetString("name")));
        Assert.Single(_log.Problems);
    }

    /// <summary>
    /// The failed change gives the warning and the failed Flush the error, so a run that loses data
    /// ends with exactly these two. No earlier save exists here, so a restart finds no key at all.
    /// </summary>
    [Theory]
    [MemberData(nameof(Calls))]
    public void A_save_that_never_succeeds_ends_in_one_error(string call, int errno, string reason)
    {
        var store = new FileStore(_dir.Path, _log, new FailingDisk(call, errno));
        store.SetInt("level", 2);
        Assert.False(store.Flush());
        Assert.Equal([LogLevel.Warning, LogLevel.Error], _log.Problems.Select(p => p.level));
        Assert.Contains("not saved", _log.Problems[1].text);
        Assert.Equal(reason, store.SaveFailure);
        Assert.False(Reopen().HasKey("level"));
    }

    [Fact]
    public void The_changes_of_one_batch_are_one_write_all_of_them_or_none()
    {
        var disk = new FailingDisk("fsync", FailingDisk.EIO) { Failing = false };
        var store = new FileStore(_dir.Path, _log, disk);
        store.SetString("gone", "soon");
        byte[] before = File.ReadAllBytes(Main);
        disk.Failing = true;
        using (store.Batch())
        {
            store.SetString("DATA", "won and unlocked");
            using (store.Batch()) store.SetString("FIRSTTIME", "False");   // a batch inside another waits for it
            store.DeleteKey("gone");
            // Counting failures shows whether a write was tried: the disk is set to fail, so zero
            // means that even the end of the inner batch wrote nothing.
            Assert.Equal(0, disk.Failures);
            Assert.Equal(before, File.ReadAllBytes(Main));
        }
        Assert.Equal(1, disk.Failures);                     // one write for the three changes, and it failed
        Assert.Equal(before, File.ReadAllBytes(Main));      // none of them landed
        Assert.Equal("soon", Reopen().GetString("gone"));

        disk.Failing = false;
        // The three failed changes are still pending here, yet a batch without changes of its own
        // does not set off another try.
        using (store.Batch()) { }                           // an empty one writes nothing
        Assert.Equal("soon", Reopen().GetString("gone"));
        store.SetInt("next", 1);                            // the next change lands them all, with it
        var again = Reopen();
        Assert.Equal(("won and unlocked", "False", false, 1), (again.GetString("DATA"), again.GetString("FIRSTTIME"), again.HasKey("gone"), again.GetInt("next")));
    }

    [Fact]
    public void A_batch_too_big_for_the_store_is_refused_whole_and_the_run_ends_in_an_error()
    {
        var store = new FileStore(_dir.Path, _log);
        store.SetString("DATA", "small");
        Assert.False(store.Fits("DATA.kept-1", new string('x', FileStore.MaxFileBytes)));
        Assert.True(store.Fits("DATA.kept-1", new string('x', 1000)));
        using (store.Batch())
        {
            store.SetString("DATA", "won");
            store.SetString("DATA.kept-1", new string('x', FileStore.MaxFileBytes));
        }
        // Unlike a failed disk call, a batch that does not fit is undone in memory too. The small
        // change to DATA goes with the large one, so the batch stays all or nothing.
        Assert.Equal("small", store.GetString("DATA"));
        Assert.False(store.HasKey("DATA.kept-1"));
        Assert.Equal("small", Reopen().GetString("DATA"));
        Assert.Equal("the store has no room for it", store.SaveFailure);

        // later changes save, but the lost one is not forgotten at the end
        store.SetString("DATA", "won again");
        Assert.Equal("won again", Reopen().GetString("DATA"));
        // The save just before succeeded, but Flush still answers false because the refused batch
        // was never stored.
        Assert.False(store.Flush());
        Assert.Equal([LogLevel.Warning, LogLevel.Error], _log.Problems.Select(p => p.level));
        Assert.Contains("limit", _log.Problems[1].text);
    }

    /// <summary>
    /// The first value holds characters that take more than one byte, so a count of characters
    /// instead of bytes would come out wrong. The filler is then sized to reach MaxFileBytes
    /// exactly, after 19 bytes for the new entry's header, key and line ends; one more byte must be
    /// refused.
    /// </summary>
    [Fact]
    public void The_size_a_store_would_have_is_reckoned_exactly()
    {
        var store = new FileStore(_dir.Path, _log);
        store.SetString("DATA", "ünï ★ 😀");
        store.SetInt("WORLD", -12);
        long size = new FileInfo(Main).Length;
        string more = new string('y', FileStore.MaxFileBytes - (int)size - "s 4 LLLLLLLL\nmore\n\n".Length);
        Assert.True(store.Fits("more", more));
        Assert.False(store.Fits("more", more + "y"));
    }

    /// <summary>
    /// Each successful save leaves the document before it as the backup. After "one" and "two" the
    /// backup holds "one"; with no backup, or no such key in it, the answer is null.
    /// </summary>
    [Fact]
    public void The_previous_copy_of_a_value_is_the_backups()
    {
        var store = new FileStore(_dir.Path, _log);
        Assert.Null(store.Previous("DATA"));
        store.SetString("DATA", "one");
        store.SetString("DATA", "two");
        Assert.Equal("one", store.Previous("DATA"));
        Assert.Null(store.Previous("absent"));
    }

    // a file the game may not read is no damage: it is said, left where it is, and nothing is written over it
    [Theory]
    [InlineData("store.txt", true)]
    [InlineData("store.txt.bak", false)]    // the live file is missing, so the backup is the store
    [InlineData("store.txt.bak", true)]     // the live file is damaged: it is set aside, the backup stays
    public void A_store_the_game_may_not_read_is_left_alone_and_nothing_is_saved(string unreadable, bool mainThere)
    {
        // Two saves are needed to have both files: the live one then holds 6 and the backup 5.
        var first = new FileStore(_dir.Path, _log);
        first.SetInt("level", 5);
        first.SetInt("level", 6);
        if (!mainThere) File.Delete(Main);
        else if (unreadable != "store.txt") File.WriteAllText(Main, "damaged");
        byte[] kept = File.ReadAllBytes(_dir.File(unreadable));
        // Drops what the setup logged, so that the checks below see only what the store on the
        // failing disk says.
        _log.Problems.Clear();

        var store = new FileStore(_dir.Path, _log, new FailingDisk("read " + unreadable, FailingDisk.EACCES));
        Assert.False(store.HasKey("level"));
        Assert.Equal($"the game may not read {unreadable}", store.SaveFailure);
        Assert.Contains(_log.Problems, p => p.text.Contains("may not read") && p.text.Contains(_dir.File(unreadable)));
        // Only reading fails on this disk, so it is the store itself that refuses to write: saving
        // now would replace contents it has never seen.
        store.SetInt("level", 1);
        Assert.False(store.LastWriteSucceeded);
        Assert.False(store.Flush());
        Assert.Equal(LogLevel.Error, _log.Problems[^1].level);

        Assert.Equal(kept, File.ReadAllBytes(_dir.File(unreadable)));
        Assert.DoesNotContain(_dir.Names(), n => n.StartsWith(unreadable + ".corrupt-"));
        // Only the third case has a live file that can be read but is damaged, so only there may a
        // .corrupt- copy of store.txt appear.
        Assert.Equal(mainThere && unreadable != "store.txt", _dir.Names().Any(n => n.StartsWith("store.txt.corrupt-")));
    }
}
