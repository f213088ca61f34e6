using System.Diagnostics;

namespace Starfall;

/// <summary>Hands a web address to the desktop's own opener. The engine lets only http and https addresses through.</summary>
internal static class WebOpener
{
    public static void Open(string url)
    {
        if (StartFor(url, OperatingSystem.IsWindows()) is not { } start) return;
        try
        {
            using (Process.Start(start)) { }
        }
        catch (System.ComponentModel.Win32Exception e) when (!OperatingSystem.IsWindows())
        {
            // the runtime's words name a working folder and nothing a player can act on
            throw new InvalidOperationException($"{start.FileName}, which opens web addresses on this desktop, could not be started: {(e.NativeErrorCode == 2 ? "it is not installed" : e.Message)}", e);
        }
    }

    /// <summary>
    /// How the address is opened, or null when it is not a plain web address. On Linux xdg-open gets it as one
    /// argument, never through a shell; on Windows the shell's handler for the address's scheme opens it, which
    /// starts the player's browser and runs no command line.
    /// </summary>
    public static ProcessStartInfo? StartFor(string url, bool windows)
    {
        // checked again here, as this is what the system is handed: anything else could make the opener run a file
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp)
            || uri.IsUnc || string.IsNullOrEmpty(uri.Host))
            return null;
        if (windows) return new ProcessStartInfo(uri.AbsoluteUri) { UseShellExecute = true };
        var start = new ProcessStartInfo("xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(uri.AbsoluteUri);
        return start;
    }
}
