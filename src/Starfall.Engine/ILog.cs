namespace Starfall.Engine;

/// <summary>Debug lines (the advert manager's event lines) are kept like any other but echoed only when verbose.</summary>
public enum LogLevel { Debug, Info, Warning, Error }

/// <summary>The debug log. Lines go to stderr and are kept so a run report can list warnings and errors.</summary>
public sealed class DebugLog
{
    public readonly List<(LogLevel level, string text)> Problems = new();
    public bool Echo = true;
    /// <summary>Echo debug lines too.</summary>
    public bool Verbose;
    /// <summary>Where echoed lines go; standard error when not set.</summary>
    public TextWriter? Output;
    public int MaxKept = 1000;
    /// <summary>When set, every line is also added here, whatever its level (tests read it).</summary>
    public List<string>? Lines;

    public void Debug(string text) => Write(LogLevel.Debug, text);
    public void Log(string text) => Write(LogLevel.Info, text);
    public void LogWarning(string text) => Write(LogLevel.Warning, text);
    public void LogError(string text) => Write(LogLevel.Error, text);

    /// <summary>Safe from any thread: the start reads the store and bakes the font on workers.</summary>
    public void Write(LogLevel level, string text)
    {
        lock (Problems)
        {
            if (level >= LogLevel.Warning && Problems.Count < MaxKept) Problems.Add((level, text));
            Lines?.Add(text);
            if (Echo && (level != LogLevel.Debug || Verbose))
            {
                string tag = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
                (Output ?? Console.Error).WriteLine("starfall: " + tag + text);
            }
        }
    }
}
