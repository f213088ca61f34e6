using System.Globalization;

namespace Starfall.Game;

/// <summary>The best classic score, kept as decimal text under its own key (the progress document never holds it).</summary>
public static class ClassicBest
{
    public const string Key = "ClassicHightScore";

    /// <summary>The stored best; text that is not a 64-bit number counts as 0, and the log says so.</summary>
    public static long Read(IKeyValueStore store, DebugLog log) => TryRead(store, log, out long best) ? best : 0;

    /// <summary>Stores score when it beats the stored best, or when what is stored is not a number. Returns the best.</summary>
    public static long Offer(IKeyValueStore store, DebugLog log, long score)
    {
        bool readable = TryRead(store, log, out long best);
        if (readable && best >= score) return best;
        store.SetString(Key, score.ToString(CultureInfo.InvariantCulture));
        return score;
    }

    static bool TryRead(IKeyValueStore store, DebugLog log, out long best)
    {
        string text = store.GetString(Key, "0");
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out best)) return true;
        string shown = text.Length <= 40 ? text : text[..40] + "…";
        string said = $"the stored best classic score \"{shown}\" is not a number; it counts as 0 and the next score replaces it";
        // every screen that shows the best reads it: the fault is said once
        if (!log.Problems.Exists(p => p.text == said)) log.LogWarning(said);
        best = 0;
        return false;
    }
}
