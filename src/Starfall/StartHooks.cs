using Starfall.Engine;
using Starfall.Engine.Raylib;

namespace Starfall;

/// <summary>What a start is handed besides its arguments: the real console's, or a test's.</summary>
internal sealed class StartHooks
{
    /// <summary>The game's text assets; null: those built into the game.</summary>
    public Func<DebugLog, ITextAssets>? Assets { get; init; }

    /// <summary>Shown the line of a refused start, and whether the run was to be headless; null: standard error says it alone.</summary>
    public Action<string, bool>? Notice { get; init; }

    /// <summary>The disk the store writes to; null: the real one. A test makes one of its calls fail.</summary>
    public Disk? Disk { get; init; }

    /// <summary>How long a copy refused for a running one waits for that one to take its request to come to the front.</summary>
    public TimeSpan FrontWait { get; init; }

    /// <summary>
    /// A start from the desktop's menu has no terminal: its refusal is also shown in a small window, when a display
    /// is there to show it. With a terminal on standard error, or headless, the line is enough. On Linux the menu
    /// sends standard error to the session's log, so only a terminal counts; on Windows, Explorer gives the
    /// program no standard error at all, and a file or a pipe is read by whoever set it up.
    /// </summary>
    public static StartHooks ForConsole => new()
    {
        FrontWait = TimeSpan.FromSeconds(2),
        Notice = (line, headless) =>
        {
            if (headless || (OperatingSystem.IsWindows() ? WindowsConsole.ErrorIsSeen : !Console.IsErrorRedirected)) return;
            try { NoticeWindow.Show("Starfall", char.ToUpperInvariant(line[0]) + line[1..]); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException) { }
        },
    };
}
