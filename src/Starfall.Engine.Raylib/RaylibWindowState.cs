/*
 * Keeps the window's last geometry in a small text file. Save writes the text that Format builds,
 * and Load passes the file's text to Parse, so a name or value form changed in one must change in
 * the other. Parse is all or nothing: it gives five range-checked values or null with a reason.
 * File errors end as a logged warning, with null from Load and false from Save.
 */
using System.Globalization;
using System.Text;

namespace Starfall.Engine.Raylib;

/// <summary>
/// The window's place, size and fullscreen flag between runs: a few name=value lines. A damaged file
/// means "no saved window", never a crash; a write goes to a temporary file first and is renamed over
/// the old one, so a kill mid-write leaves the previous copy.
/// </summary>
internal sealed record RaylibWindowState(int X, int Y, int Width, int Height, bool Fullscreen)
{
    const int MaxBytes = 4096;
    const int MaxCoordinate = 1 << 20;   // past any real desktop; anything bigger is damage
    /// <summary>
    /// Throws on invalid bytes instead of substituting replacement characters, which lets Load
    /// report bad UTF-8 as damage.
    /// </summary>
    static readonly UTF8Encoding StrictUtf8 = new(false, true);

    public static RaylibWindowState? Load(string path, DebugLog log)
    {
        try
        {
            // A missing file is not damage, so it returns null without a warning.
            if (!File.Exists(path)) return null;
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // Checked before the buffer is allocated, so a huge file costs no memory.
            if (f.Length > MaxBytes) { log.LogWarning($"window state {path} is damaged (too long); using the default window"); return null; }
            var bytes = new byte[f.Length];
            f.ReadExactly(bytes);
            var state = Parse(StrictUtf8.GetString(bytes), out string error);
            if (state == null) log.LogWarning($"window state {path} is damaged ({error}); using the default window");
            return state;
        }
        catch (Exception e)
        {
            string why = e is DecoderFallbackException ? "not valid UTF-8" : e.Message;
            log.LogWarning($"window state {path} could not be read ({why}); using the default window");
            return null;
        }
    }

    public bool Save(string path, DebugLog log)
    {
        string tmp = path + ".tmp";
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var f = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(StrictUtf8.GetBytes(Format()));
                // Forces the bytes to disk before the rename, and the block closes the handle,
                // which Windows needs before the move can succeed.
                f.Flush(true);
            }
            File.Move(tmp, path, overwrite: true);
            return true;
        }
        catch (Exception e)
        {
            log.LogWarning($"window state could not be saved to {path}: {e.Message}");
            try { File.Delete(tmp); } catch (Exception) { /* nothing more to do */ }
            return false;
        }
    }

    internal string Format() => string.Create(CultureInfo.InvariantCulture,
        $"x={X}\ny={Y}\nwidth={Width}\nheight={Height}\nfullscreen={(Fullscreen ? "true" : "false")}\n");

    /// <summary>The state in the text, or null with the reason.</summary>
    internal static RaylibWindowState? Parse(string text, out string error)
    {
        // Null marks a name not yet seen, so a missing x differs from x=0.
        int? x = null, y = null, w = null, h = null;
        bool? full = null;
        foreach (string raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            int eq = line.IndexOf('=');
            // Catches both no equals sign (-1) and an empty name (0), as in "=5".
            if (eq <= 0) { error = "a line is not name=value"; return null; }
            string name = line[..eq].Trim(), value = line[(eq + 1)..].Trim();
            bool ok = name switch
            {
                "x" => Number(value, -MaxCoordinate, MaxCoordinate, ref x),
                "y" => Number(value, -MaxCoordinate, MaxCoordinate, ref y),
                "width" => Number(value, 1, MaxCoordinate, ref w),
                "height" => Number(value, 1, MaxCoordinate, ref h),
                "fullscreen" => Flag(value, ref full),
                _ => true,   // a later version may add names
            };
            if (!ok) { error = $"bad value for {name}"; return null; }
        }
        if (x is null || y is null || w is null || h is null || full is null) { error = "a value is missing"; return null; }
        error = "";
        return new RaylibWindowState(x.Value, y.Value, w.Value, h.Value, full.Value);
    }

    /// <summary>
    /// Rejects fractions, inner spaces and int overflow as well as values outside min..max, and
    /// then leaves the target unset. For width, "0" fails and "1" passes. A repeated name
    /// overwrites the earlier value.
    /// </summary>
    static bool Number(string s, int min, int max, ref int? into)
    {
        if (!int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v) || v < min || v > max) return false;
        into = v;
        return true;
    }

    /// <summary>
    /// Case matters: "True" or "1" makes Parse reject the whole text.
    /// </summary>
    static bool Flag(string s, ref bool? into)
    {
        if (s is not ("true" or "false")) return false;
        into = s == "true";
        return true;
    }
}
