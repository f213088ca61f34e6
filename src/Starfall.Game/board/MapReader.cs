using System.Globalization;

namespace Starfall.Game;

/// <summary>Reads a level map: 63 integers separated by tabs or line feeds, top row first.</summary>
public static class MapReader
{
    public const int W = 7, H = 9, Count = W * H;

    /// <summary>
    /// The named level's map from the game's assets, or null with the problem said for the player: the file's own
    /// fault (missing, too big, not UTF-8) when it has one, else what is wrong with its values.
    /// </summary>
    public static int[,]? Load(ITextAssets assets, string mapname, out string? problem)
    {
        string? text = assets.Load("Maps/" + mapname, out string why);
        var result = Parse(text, out var error);
        if (text == null) error = "the map file " + why;
        problem = error == null ? null : $"level map '{mapname}' cannot be played: {error}";
        return result;
    }

    /// <summary>The board values indexed [x, y] with row 0 at the bottom, or null with the reason in error.</summary>
    public static int[,]? Parse(string? text, out string? error)
    {
        error = null;
        if (text == null) { error = "the map file is missing"; return null; }
        var map = new int[W, H];
        int index = 0, start = 0;
        for (int i = 0; i <= text.Length && index < Count; i++)
        {
            if (i < text.Length && text[i] != '\t' && text[i] != '\n') continue;
            var token = text.AsSpan(start, i - start);
            start = i + 1;
            if (i == text.Length && token.IsEmpty) break; // nothing after the last separator
            if (!int.TryParse(token, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                    CultureInfo.InvariantCulture, out int v))
            {
                string shown = token.Length > 20 ? token[..20].ToString() + "..." : token.ToString();
                error = $"value {index + 1} (row {H - 1 - index / W}, column {index % W}) is not an integer: '{shown.Trim()}'";
                return null;
            }
            map[index % W, H - 1 - index / W] = v;
            index++;
        }
        if (index < Count) { error = $"it holds {index} values, a board needs {Count}"; return null; }
        return map;
    }
}
