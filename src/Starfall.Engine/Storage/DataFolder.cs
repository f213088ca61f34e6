namespace Starfall.Engine;

/// <summary>Where the player's data lives: --data-dir, else the XDG data folder, else ~/.local/share.</summary>
public static class DataFolder
{
    public const string AppFolderName = "starfall";

    /// <summary>
    /// Chooses the data folder without touching the disk. <paramref name="dataDirOption"/> wins
    /// (made absolute against the current directory; empty counts as not given). A relative or
    /// empty $XDG_DATA_HOME is ignored, as the XDG rules say.
    /// </summary>
    public static string Resolve(string? dataDirOption, Func<string, string?> getEnv, string homeDir)
    {
        if (!string.IsNullOrWhiteSpace(dataDirOption))
            return Path.GetFullPath(dataDirOption);
        string? xdg = getEnv("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathFullyQualified(xdg))
            return Path.GetFullPath(Path.Combine(xdg, AppFolderName));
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
        bool needHome = string.IsNullOrWhiteSpace(dataDirOption) && !IsAbsolute(Environment.GetEnvironmentVariable("XDG_DATA_HOME"));
        if (needHome && !IsAbsolute(home))
            throw new IOException("cannot find the home folder to keep the game's data in (HOME is not set); pass --data-dir DIR");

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
        IOException { HResult: EROFS } => Refusal(folder, "is on a read-only disk"),
        IOException { HResult: ENOSPC } => Refusal(folder, "cannot be written: the disk is full"),
        DirectoryNotFoundException or IOException { HResult: ENOTDIR } when !Directory.Exists(folder) => Refusal(folder, "cannot be made: " + DurableFile.WhyNoFolder(folder)),
        _ => Refusal(folder, "cannot be used: " + e.Message.TrimEnd('.')),
    };

    /// <summary>"the data folder X (why); give another --data-dir".</summary>
    public static string Refusal(string folder, string why) => $"the data folder {folder} {why}; give another --data-dir";

    // errno values .NET puts in an IOException's HResult on Unix
    const int ENOTDIR = 20, ENOSPC = 28, EROFS = 30;

    /// <summary>
    /// Where things the game makes and can make again are kept between runs: $XDG_CACHE_HOME/starfall when that is
    /// an absolute path, else ~/.cache/starfall; null without a home folder. Nothing is created here.
    /// </summary>
    public static string? Cache(Func<string, string?> getEnv, string homeDir)
    {
        string? xdg = getEnv("XDG_CACHE_HOME");
        if (IsAbsolute(xdg)) return Path.GetFullPath(Path.Combine(xdg!, AppFolderName));
        return IsAbsolute(homeDir) ? Path.Combine(homeDir, ".cache", AppFolderName) : null;
    }

    /// <summary>The cache folder of this run's environment.</summary>
    public static string? Cache() =>
        Cache(Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));

    static bool IsAbsolute(string? path) => !string.IsNullOrEmpty(path) && Path.IsPathFullyQualified(path);
}
