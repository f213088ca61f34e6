namespace Starfall.Engine;

/// <summary>
/// Where the player's data lives: --data-dir, else the XDG data folder, else ~/.local/share; on Windows the
/// roaming application data folder. The pictures the game can make again go to the cache folder beside it.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "starfall";
    /// <summary>Windows names its application folders the way their programs are called.</summary>
    public const string WindowsFolderName = "Starfall";

    /// <summary>
    /// Chooses the data folder without touching the disk. <paramref name="dataDirOption"/> wins
    /// (made absolute against the current directory; empty counts as not given). A relative or
    /// empty $XDG_DATA_HOME is ignored, as the XDG rules say; so is a relative or empty %APPDATA% on Windows.
    /// </summary>
    public static string Resolve(string? dataDirOption, Func<string, string?> getEnv, string homeDir) =>
        Resolve(dataDirOption, getEnv, homeDir, OperatingSystem.IsWindows());

    /// <summary>The same, for Windows' folders or the XDG ones whatever system this is.</summary>
    public static string Resolve(string? dataDirOption, Func<string, string?> getEnv, string homeDir, bool windows)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOption))
            return Path.GetFullPath(dataDirOption);
        if (windows)
            return IsAbsolute(getEnv("APPDATA")) ? Path.GetFullPath(Path.Combine(getEnv("APPDATA")!, WindowsFolderName))
                : Path.Combine(homeDir, "AppData", "Roaming", WindowsFolderName);
        string? xdg = getEnv("XDG_DATA_HOME");
        if (IsAbsolute(xdg))
            return Path.GetFullPath(Path.Combine(xdg!, AppFolderName));
        return Path.Combine(homeDir, ".local", "share", AppFolderName);
    }

    /// <summary>
    /// The data folder for this run, created when missing. Throws <see cref="IOException"/> with a
    /// message fit for the player when there is no home folder or the folder cannot be created.
    /// </summary>
    public static string ResolveAndCreate(string? dataDirOption)
    {
        // Without DoNotVerify, a missing profile folder comes back as "", and saves would land in the working directory.
        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home)) home = Environment.GetEnvironmentVariable("HOME") ?? "";
        string folderVariable = OperatingSystem.IsWindows() ? "APPDATA" : "XDG_DATA_HOME";
        bool needHome = string.IsNullOrWhiteSpace(dataDirOption) && !IsAbsolute(Environment.GetEnvironmentVariable(folderVariable));
        if (needHome && !IsAbsolute(home))
            throw new IOException($"cannot find the home folder to keep the game's data in ({(OperatingSystem.IsWindows() ? "USERPROFILE" : "HOME")} is not set); pass --data-dir DIR");

        string folder = Resolve(dataDirOption, Environment.GetEnvironmentVariable, home);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new IOException(Refusal(folder, e), e);
        }
        // a folder that takes no files would fail every save of the run: say so now, while nothing is lost
        if (DurableFile.WhyFolderTakesNothing(folder) is string why)
            throw new IOException(Refusal(folder, why));
        return folder;
    }

    /// <summary>
    /// What the player is told when the data folder cannot be used, from the kind of failure: "the data folder X
    /// cannot be written; give another --data-dir", and the like.
    /// </summary>
    public static string Refusal(string folder, Exception e) => e switch
    {
        UnauthorizedAccessException => Refusal(folder, "cannot be written"),
        IOException { HResult: EROFS or WriteProtect } => Refusal(folder, "is on a read-only disk"),
        IOException { HResult: ENOSPC or DiskFull or HandleDiskFull } => Refusal(folder, "cannot be written: the disk is full"),
        DirectoryNotFoundException or IOException { HResult: ENOTDIR } when !Directory.Exists(folder) => Refusal(folder, "cannot be made: " + DurableFile.WhyNoFolder(folder)),
        // the runtime only says "the file already exists", as if the game had tried to make a file
        IOException when File.Exists(folder) => Refusal(folder, "is a file, not a folder"),
        _ => Refusal(folder, "cannot be used: " + e.Message.TrimEnd('.')),
    };

    /// <summary>"the data folder X (why); give another --data-dir".</summary>
    public static string Refusal(string folder, string why) => $"the data folder {folder} {why}; give another --data-dir";

    // errno values .NET puts in an IOException's HResult on Unix, and Windows' own for the same failures
    const int ENOTDIR = 20, ENOSPC = 28, EROFS = 30;
    const int WriteProtect = unchecked((int)0x80070013), HandleDiskFull = unchecked((int)0x80070027), DiskFull = unchecked((int)0x80070070);

    /// <summary>
    /// Where things the game makes and can make again are kept between runs: $XDG_CACHE_HOME/starfall when that is
    /// an absolute path, else ~/.cache/starfall; on Windows the local (never roaming) application data folder,
    /// %LOCALAPPDATA%\Starfall. Null without a home folder. Nothing is created here.
    /// </summary>
    public static string? Cache(Func<string, string?> getEnv, string homeDir) => Cache(getEnv, homeDir, OperatingSystem.IsWindows());

    public static string? Cache(Func<string, string?> getEnv, string homeDir, bool windows)
    {
        string? set = getEnv(windows ? "LOCALAPPDATA" : "XDG_CACHE_HOME");
        string name = windows ? WindowsFolderName : AppFolderName;
        if (IsAbsolute(set)) return Path.GetFullPath(Path.Combine(set!, name));
        if (!IsAbsolute(homeDir)) return null;
        return windows ? Path.Combine(homeDir, "AppData", "Local", name) : Path.Combine(homeDir, ".cache", name);
    }

    /// <summary>The cache folder of this run's environment.</summary>
    public static string? Cache() =>
        Cache(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));

    static bool IsAbsolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path);
}
