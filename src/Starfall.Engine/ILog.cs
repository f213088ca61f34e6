namespace Starfall.Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>The debug log. Lines go to stderr and are kept so a run report can list warnings and errors.</summary>
public sealed class DebugLog
{
    public readonly List<(LogLevel level, string text)> Problems = new();
    public bool Echo = true;
    /// <summary>Where echoed lines go; standard error when not set.</summary>
    public TextWriter? Output;
    public int MaxKept = 1000;

    public void Log(string text) => Write(LogLevel.Info, text);
    public void LogWarning(string text) => Write(LogLevel.Warning, text);
    public void LogError(string text) => Write(LogLevel.Error, text);

    public void Write(LogLevel level, string text)
    {
        if (level != LogLevel.Info && Problems.Count < MaxKept) Problems.Add((level, text));
        if (Echo)
        {
            string tag = level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" };
            (Output ?? Console.Error).WriteLine("starfall: " + tag + text);
        }
    }
}
