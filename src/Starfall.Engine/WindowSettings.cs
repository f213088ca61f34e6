using System.Globalization;
using System.Text;

namespace Starfall.Engine;

/// <summary>The window's place, size and fullscreen flag, remembered in the data folder between runs.</summary>
public sealed record WindowSettings(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.txt";
    const int MaxBytes = 4096;
    const int MaxCoordinate = 1 << 20;  // past any real desktop; anything bigger is damage

    static readonly UTF8Encoding StrictUtf8 = new(false, true);

    /// <summary>The saved settings, or null when there are none or the file is damaged (then a line is logged).</summary>
    public static WindowSettings? Load(string path, DebugLog log)
    {
        if (!File.Exists(path)) return null;
        string error;
        try
        {
            if (DurableFile.TryReadAllBytes(path, MaxBytes, out byte[] bytes, out error)
                && TryParse(StrictUtf8.GetString(bytes), out var settings, out error))
                return settings;
        }
        catch (Exception e)
        {
            error = e is DecoderFallbackException ? "it is not valid UTF-8" : e.Message;
        }
        log.LogWarning($"window settings {path} are damaged ({error}); using the default window");
        return null;
    }

    /// <summary>
    /// Writes the settings durably, making their folder if need be; a failure is one warning, never thrown, since
    /// a window that opens at its default place loses the player nothing. No backup: there is nothing to recover.
    /// </summary>
    public bool Save(string path, DebugLog log)
    {
        string error;
        try
        {
            if (Path.GetDirectoryName(Path.GetFullPath(path)) is { Length: > 0 } folder) Directory.CreateDirectory(folder);
            if (DurableFile.TryWriteAllBytes(path, StrictUtf8.GetBytes(ToText()), out error, keepBackup: false)) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
        }
        log.LogWarning($"window settings could not be saved to {path}: {error}");
        return false;
    }

    string ToText()
    {
        var inv = CultureInfo.InvariantCulture;
        return string.Create(inv,
            $"x={X}\ny={Y}\nwidth={Width}\nheight={Height}\nfullscreen={(Fullscreen ? "true" : "false")}\n");
    }

    static bool TryParse(string text, out WindowSettings? settings, out string error)
    {
        settings = null;
        int? x = null, y = null, w = null, h = null;
        bool? full = null;
        foreach (string raw in text.Split('\n'))
        {
            string line = raw.TrimEnd('\r').Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int eq = line.IndexOf('=');
            if (eq <= 0) { error = $"the line \"{Cut(line)}\" is not name=value"; return false; }
            string name = line[..eq].Trim(), value = line[(eq + 1)..].Trim();
            switch (name)
            {
                case "x": if (!Number(value, -MaxCoordinate, MaxCoordinate, ref x)) { error = "bad x"; return false; } break;
                case "y": if (!Number(value, -MaxCoordinate, MaxCoordinate, ref y)) { error = "bad y"; return false; } break;
                case "width": if (!Number(value, 1, MaxCoordinate, ref w)) { error = "bad width"; return false; } break;
                case "height": if (!Number(value, 1, MaxCoordinate, ref h)) { error = "bad height"; return false; } break;
                case "fullscreen":
                    if (value is "true" or "false") full = value == "true";
                    else { error = "bad fullscreen"; return false; }
                    break;
                default: break;  // a later version may add names
            }
        }
        if (x is null || y is null || w is null || h is null || full is null) { error = "a value is missing"; return false; }
        settings = new WindowSettings(x.Value, y.Value, w.Value, h.Value, full.Value);
        error = "";
        return true;
    }

    static bool Number(string s, int min, int max, ref int? into)
    {
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) || v < min || v > max) return false;
        into = v;
        return true;
    }

    static string Cut(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
