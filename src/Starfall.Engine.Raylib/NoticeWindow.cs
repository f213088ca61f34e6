using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using NVector2 = System.Numerics.Vector2;
using RColor = Raylib_cs.Color;

namespace Starfall.Engine.Raylib;

/// <summary>
/// A small window that says why the game would not start, for a start nobody watches on a terminal (from the
/// desktop's menu). It closes on a click, Enter, Escape, its close button or after a few seconds.
/// </summary>
public static class NoticeWindow
{
    public static readonly TimeSpan Shown = TimeSpan.FromSeconds(8);
    const int Width = 560, Margin = 24, TextSize = 20, HintSize = 15;
    const string Hint = "Click, or press Enter or Escape, to close.";

    /// <summary>Shows <paramref name="text"/> until closed. False, with nothing shown, when no window can open here.</summary>
    public static bool Show(string title, string text)
    {
        if (DisplayProbe.WhyNoWindow() != null) return false;
        RL.SetTraceLogLevel(TraceLogLevel.None);
        RL.SetConfigFlags(ConfigFlags.HiddenWindow | ConfigFlags.VSyncHint);
        RL.InitWindow(Width, 160, title);
        if (!RL.IsWindowReady())
        {
            DisplayProbe.Release();
            return false;
        }
        try
        {
            RL.SetExitKey(KeyboardKey.Null);
            RL.SetTargetFPS(30);
            var (font, own) = LoadFont(text + Hint);
            try
            {
                var lines = Wrap(text, Width - 2 * Margin, s => RL.MeasureTextEx(font, s, TextSize, 0).X);
                int lineH = TextSize + 6;
                int height = Margin + lines.Count * lineH + 14 + HintSize + Margin;
                RL.SetWindowSize(Width, height);
                int monitor = RL.GetCurrentMonitor();
                var at = RL.GetMonitorPosition(monitor);
                RL.SetWindowPosition((int)at.X + (RL.GetMonitorWidth(monitor) - Width) / 2, (int)at.Y + (RL.GetMonitorHeight(monitor) - height) / 2);
                RL.ClearWindowState(ConfigFlags.HiddenWindow);
                RL.SetWindowFocused();

                // a quick tap can go down and up between two polls: the server's own button events still have it
                using var raw = X11RawButtons.TryOpen();
                DisplayProbe.Release();
                var presses = new List<X11RawButtons.Change>();
                long until = Stopwatch.GetTimestamp() + (long)(Shown.TotalSeconds * Stopwatch.Frequency);
                while (!RL.WindowShouldClose() && Stopwatch.GetTimestamp() < until)
                {
                    if (Closed(raw, presses)) break;
                    RL.BeginDrawing();
                    RL.ClearBackground(new RColor(28, 22, 54, 255));
                    for (int i = 0; i < lines.Count; i++)
                        RL.DrawTextEx(font, lines[i], new NVector2(Margin, Margin + i * lineH), TextSize, 0, new RColor(246, 240, 255, 255));
                    RL.DrawTextEx(font, Hint, new NVector2(Margin, height - Margin - HintSize), HintSize, 0, new RColor(170, 160, 200, 255));
                    RL.EndDrawing();
                }
            }
            finally
            {
                if (own) RL.UnloadFont(font);
            }
            return true;
        }
        finally
        {
            RL.CloseWindow();
        }
    }

    static bool Closed(X11RawButtons? raw, List<X11RawButtons.Change> presses)
    {
        // the key queue keeps a key that went down and up between two polls
        for (int guard = 0; guard < 32; guard++)
        {
            var key = (KeyboardKey)RL.GetKeyPressed();
            if (key == KeyboardKey.Null) break;
            if (key is KeyboardKey.Enter or KeyboardKey.KpEnter or KeyboardKey.Escape) return true;
        }
        if (RL.IsMouseButtonPressed(MouseButton.Left)) return true;
        if (raw == null) return false;
        presses.Clear();
        raw.Drain(presses);
        var at = RL.GetWindowPosition();
        var window = new DesktopRect((int)at.X, (int)at.Y, RL.GetScreenWidth(), RL.GetScreenHeight());
        foreach (var change in presses)
            if (change.Press && window.Contains(change.DesktopX, change.DesktopY)) return true;
        return false;
    }

    /// <summary>The game's body face with just the characters the window shows; raylib's own font when there is none.</summary>
    static (Font font, bool own) LoadFont(string shown)
    {
        string? path = FontFaces.Locate(FontFaces.Body);
        if (path != null)
        {
            int[] codepoints = shown.EnumerateRunes().Select(r => r.Value).Append('?').Distinct().ToArray();
            var font = RL.LoadFontEx(path, TextSize, codepoints, codepoints.Length);
            if (font.Texture.Id != 0) return (font, true);
        }
        return (RL.GetFontDefault(), false);
    }

    /// <summary>Lines no wider than <paramref name="width"/>, broken between words; a word longer than a line (a path) is broken where it must be.</summary>
    internal static List<string> Wrap(string text, float width, Func<string, float> measure)
    {
        var lines = new List<string>();
        string line = "";
        foreach (string word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string joined = line.Length == 0 ? word : line + " " + word;
            if (measure(joined) <= width) { line = joined; continue; }
            if (line.Length > 0) lines.Add(line);
            line = word;
            while (line.Length > 1 && measure(line) > width)
            {
                int fit = 1;
                while (fit < line.Length - 1 && measure(line[..(fit + 1)]) <= width) fit++;
                lines.Add(line[..fit]);
                line = line[fit..];
            }
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }
}
