using System.Diagnostics;
using Starfall.Engine;

namespace Starfall.Tests.Engine;

public sealed class DataFolderTests
{
    const string Home = "/home/player";

    /// <summary>
    /// An empty option or variable counts as unset. A relative XDG path is passed over in favour of
    /// the home default, while a relative option is taken from the current directory. An option
    /// names the folder itself; the other two sources get a starfall folder added.
    /// </summary>
    [Theory]
    // option, XDG_DATA_HOME (null: unset), expected ("CWD/" = the current directory)
    [InlineData(null, null, "/home/player/.local/share/starfall")]
    [InlineData(null, "", "/home/player/.local/share/starfall")]
    [InlineData(null, "relative/data", "/home/player/.local/share/starfall")]
    [InlineData(null, "/xdg/data", "/xdg/data/starfall")]
    [InlineData(null, "/xdg/data/", "/xdg/data/starfall")]
    [InlineData("", "/xdg/data", "/xdg/data/starfall")]
    [InlineData("/games/saves", "/xdg/data", "/games/saves")]
    [InlineData("/games/x/../saves", null, "/games/saves")]
    [InlineData("saves/run1", "/xdg/data", "CWD/saves/run1")]
    [InlineData(".", null, "CWD/")]
    public void The_data_folder_is_chosen_by_option_then_xdg_then_home(string? option, string? xdg, string expected)
    {
        if (!OperatingSystem.IsLinux()) return;  // the paths in the table are Unix paths
        // Stands in for the process environment, which is shared by tests running at the same
        // time. Any other name asked for gives null.
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg };
        string result = DataFolder.Resolve(option, name => env.GetValueOrDefault(name), Home);
        // The current directory is not a constant, so the table marks it with a prefix that is
        // swapped here: CWD/saves/run1 becomes saves/run1 below the current directory.
        if (expected.StartsWith("CWD/"))
            expected = Path.GetFullPath(Path.Combine(Directory.GetCurrentDirectory(), expected[4..]));
        Assert.Equal(Path.TrimEndingDirectorySeparator(expected), Path.TrimEndingDirectorySeparator(result));
    }

    [Theory]
    [InlineData(null, "/home/player", "/home/player/.cache/starfall")]
    [InlineData("", "/home/player", "/home/player/.cache/starfall")]
    [InlineData("relative/cache", "/home/player", "/home/player/.cache/starfall")]
    [InlineData("/xdg/cache/", "/home/player", "/xdg/cache/starfall")]
    [InlineData(null, "", null)]
    public void The_cache_folder_is_xdg_then_home(string? xdg, string home, string? expected)
    {
        Assert.Equal(expected, DataFolder.Cache(name => name == "XDG_CACHE_HOME" ? xdg : null, home));
    }

    // Windows' folders, chosen from its environment; the paths are Unix-shaped so the table runs here too
    [Theory]
    // option, APPDATA, LOCALAPPDATA, expected data folder, expected cache folder
    [InlineData(null, "/u/ann/AppData/Roaming", "/u/ann/AppData/Local", "/u/ann/AppData/Roaming/Starfall", "/u/ann/AppData/Local/Starfall")]
    [InlineData(null, "/roam/", "/local/", "/roam/Starfall", "/local/Starfall")]
    [InlineData(null, null, null, "/u/ann/AppData/Roaming/Starfall", "/u/ann/AppData/Local/Starfall")]
    [InlineData(null, "", "relative", "/u/ann/AppData/Roaming/Starfall", "/u/ann/AppData/Local/Starfall")]
    [InlineData("/games/saves", "/roam", "/local", "/games/saves", "/local/Starfall")]
    public void On_windows_progress_roams_and_the_pictures_stay_on_the_machine(string? option, string? appData, string? localAppData, string data, string cache)
    {
        if (!OperatingSystem.IsLinux()) return;  // the paths in the table are Unix paths
        // the XDG folders are a Linux desktop's and play no part on Windows
        var env = new Dictionary<string, string?>
        {
            ["APPDATA"] = appData, ["LOCALAPPDATA"] = localAppData, ["XDG_DATA_HOME"] = "/xdg/data", ["XDG_CACHE_HOME"] = "/xdg/cache",
        };
        Assert.Equal(data, Path.TrimEndingDirectorySeparator(DataFolder.Resolve(option, name => env.GetValueOrDefault(name), "/u/ann", windows: true)));
        Assert.Equal(cache, DataFolder.Cache(name => env.GetValueOrDefault(name), "/u/ann", windows: true));
        // and Windows' variables none on Linux
        Assert.Equal(option ?? "/xdg/data/starfall", DataFolder.Resolve(option, name => env.GetValueOrDefault(name), "/u/ann", windows: false));
    }

    [Fact]
    public void Resolve_and_create_makes_the_folder()
    {
        using var tmp = new StorageTempFolder();
        // Two levels are missing, so creating only the last one would not be enough.
        string wanted = Path.Combine(tmp.Path, "a", "b");
        string got = DataFolder.ResolveAndCreate(wanted);
        Assert.Equal(wanted, got);
        Assert.True(Directory.Exists(got));
    }

    // as root nothing is read-only to the tests, so the kinds of failure are handed in
    [Theory]
    [InlineData("denied", "the data folder /d cannot be written; give another --data-dir")]
    [InlineData("read-only disk", "the data folder /d is on a read-only disk; give another --data-dir")]
    [InlineData("disk full", "the data folder /d cannot be written: the disk is full; give another --data-dir")]
    [InlineData("other", "the data folder /d cannot be used: Input/output error; give another --data-dir")]
    public void A_data_folder_that_cannot_be_used_is_refused_in_the_games_words(string kind, string expected)
    {
        Exception e = kind switch
        {
            "denied" => new UnauthorizedAccessException("Access to the path '/d/starfall.lock' is denied."),
            "read-only disk" => new IOException("Read-only file system : '/d/starfall.lock'", 30),
            "disk full" => new IOException("No space left on device : '/d/starfall.lock'", 28),
            _ => new IOException("Input/output error.", 5),
        };
        Assert.Equal(expected, DataFolder.Refusal("/d", e));
    }

    [Fact]
    public void A_data_folder_that_cannot_be_made_names_what_stands_in_its_way()
    {
        using var tmp = new StorageTempFolder();
        File.WriteAllText(tmp.File("file"), "");
        string wanted = Path.Combine(tmp.Path, "file", "a", "b");
        var e = Assert.Throws<IOException>(() => DataFolder.ResolveAndCreate(wanted));
        Assert.Equal($"the data folder {wanted} cannot be made: {tmp.File("file")} is a file, not a folder; give another --data-dir", e.Message);
    }

    [Fact]
    public async Task A_request_to_come_forward_is_taken_once_and_never_left_behind()
    {
        using var tmp = new StorageTempFolder();
        string request = tmp.File(FrontRequest.FileName);
        File.WriteAllText(request, "");   // left by a copy that asked an earlier holder
        using (var running = new FrontRequest(tmp.Path))
        {
            Assert.False(running.Take());
            File.WriteAllText(request, "");
            Assert.True(running.Take());
            Assert.False(running.Take());

            // the refused copy waits for the answer; a request nobody takes is taken back
            var asked = new TaskCompletionSource();
            running.Watch(() => asked.TrySetResult(), TimeSpan.FromMilliseconds(20));
            Assert.True(FrontRequest.Send(tmp.Path, TimeSpan.FromSeconds(10)));
            await asked.Task.WaitAsync(TimeSpan.FromSeconds(10));
            running.Dispose();
            Assert.False(FrontRequest.Send(tmp.Path, TimeSpan.FromMilliseconds(100)));
            Assert.Empty(tmp.Names());
            File.WriteAllText(request, "");
        }
        Assert.Empty(tmp.Names());
    }

    [Fact]
    public void The_instance_lock_refuses_a_second_holder_until_released()
    {
        using var tmp = new StorageTempFolder();
        var first = InstanceLock.TryAcquire(tmp.Path, out string msg1);
        Assert.NotNull(first);
        Assert.Equal("", msg1);

        Assert.Null(InstanceLock.TryAcquire(tmp.Path, out string msg2));
        Assert.Equal($"another copy of Starfall is running with data folder {tmp.Path}; close it first, or give this one another --data-dir", msg2);

        first.Dispose();
        using var again = InstanceLock.TryAcquire(tmp.Path, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_missing_folder_gives_a_message_not_an_exception()
    {
        using var tmp = new StorageTempFolder();
        string missing = Path.Combine(tmp.Path, "nope");
        Assert.Null(InstanceLock.TryAcquire(missing, out string msg));
        Assert.Contains(missing, msg);
    }

    // Another process: flock(1) takes the same kind of lock the OS gives .NET's FileShare.None.
    static Process StartFlock(params string[] args)
    {
        // Standard input is redirected so that the test can end a waiting child by closing it, and
        // standard output so that the child can report. Redirection requires UseShellExecute to be
        // false.
        var psi = new ProcessStartInfo("flock") { RedirectStandardOutput = true, RedirectStandardInput = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    [Fact]
    public void The_instance_lock_excludes_other_processes_both_ways()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var tmp = new StorageTempFolder();
        string lockFile = Path.Combine(tmp.Path, InstanceLock.FileName);

        // If the lock were not obtained, using would accept the null and the probe below would
        // exit with 0, so the exit code check covers this case too.
        using (InstanceLock.TryAcquire(tmp.Path, out _))
        {
            // -n makes flock give up at once instead of waiting, and -E 42 gives a conflict its
            // own exit code, so that it cannot be confused with another failure. If flock did get
            // the lock, it would run true and exit with 0.
            using var probe = StartFlock("-n", "-E", "42", lockFile, "true");
            probe.WaitForExit();
            Assert.Equal(42, probe.ExitCode);   // 42: flock found it locked
        }

        // Holds the lock until its standard input closes.
        using var holder = StartFlock(lockFile, "-c", "echo held; read line");
        try
        {
            // Blocks until the child reports that it has the lock. Without this wait, TryAcquire
            // could run first and succeed.
            Assert.Equal("held", holder.StandardOutput.ReadLine());
            Assert.Null(InstanceLock.TryAcquire(tmp.Path, out string msg));
            Assert.Contains("another copy of Starfall is running", msg);
        }
        finally
        {
            // Closing the input ends the shell's read, and with it the child and its lock. This
            // sits in finally so that a failed assertion leaves no process behind. The last wait
            // makes sure that the child is gone before the lock is tried again.
            holder.StandardInput.Close();
            if (!holder.WaitForExit(10_000)) holder.Kill(entireProcessTree: true);
            holder.WaitForExit();
        }
        using var after = InstanceLock.TryAcquire(tmp.Path, out _);
        Assert.NotNull(after);
    }

    // a lock file deleted under a running copy once let a second copy in, and the last one to save won
    [Fact]
    public void A_lock_file_deleted_under_a_running_copy_keeps_the_folder_locked_and_one_put_in_its_place_stops_its_saves()
    {
        if (!OperatingSystem.IsLinux()) return;
        using var tmp = new StorageTempFolder();
        string lockFile = Path.Combine(tmp.Path, InstanceLock.FileName);
        using var first = InstanceLock.TryAcquire(tmp.Path, out _)!;
        var log = new DebugLog { Echo = false };
        var store = new FileStore(tmp.Path, log) { Lock = first };
        store.SetInt("level", 1);

        File.Delete(lockFile);
        Assert.Null(InstanceLock.TryAcquire(tmp.Path, out string msg, out bool busy));
        Assert.True(busy, msg);
        Assert.False(File.Exists(lockFile));   // the copy turned away made no lock file of its own
        using (var probe = StartFlock("-n", "-E", "42", tmp.Path, "true"))
        {
            probe.WaitForExit();
            Assert.Equal(42, probe.ExitCode);   // another process finds the folder itself locked
        }
        store.SetInt("level", 2);
        Assert.True(store.LastWriteSucceeded);  // the running copy still holds its folder

        // another lock file where its own was: some other copy got in by another way, and its saves are not written over
        File.WriteAllText(lockFile, "");
        Assert.NotNull(first.WhyLost());
        store.SetInt("level", 3);
        Assert.False(store.LastWriteSucceeded);
        Assert.Equal("another copy of the game has taken over its data folder", store.SaveFailure);
        Assert.Equal(2, new FileStore(tmp.Path, log).GetInt("level"));
        Assert.False(store.Flush());
    }
}
