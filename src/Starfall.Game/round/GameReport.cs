/*
 * Gathers the static state of the round and the engine's counters into one indented JSON object,
 * returned as UTF-8 bytes. Json only reads, so it can be called in mid-round, when Outcome gives
 * "running".
 */
using System.Text.Json;

namespace Starfall.Game;

/// <summary>A small summary of a run, for bots and checks: what was played and how it ended.</summary>
public static class GameReport
{
    /// <summary>
    /// A win is tested first, so it takes precedence if both flags are set.
    /// </summary>
    public static string Outcome => Menu.IsWin ? "won" : Menu.IsLose ? "lost" : "running";

    /// <summary>The replay of the round reported: the file it was recorded into, or the one being played back.</summary>
    public static string? Replay;

    public static byte[] Json(GameEngine engine)
    {
        using var buffer = new MemoryStream();
        // The writer has a block of its own because disposing it flushes the last JSON into the
        // buffer. The newline and ToArray below must come after that, or the output would be cut
        // short or out of order.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("mode", MapLoader.Mode == 1 ? "arcade" : "classic");
            // With no player record the name is written as JSON null and the number as 0, so both
            // keys are still present.
            w.WriteString("level", MapLoader.MapPlayer?.Name);
            w.WriteNumber("levelNumber", MapLoader.MapPlayer?.Level ?? 0);
            w.WriteString("outcome", Outcome);
            w.WriteNumber("score", Menu.FinalScore);
            w.WriteNumber("roundScore", MapLoader.score);
            // The clock can step just past zero on the last frame: -0.01 is reported as 0.
            w.WriteNumber("secondsLeft", MathF.Round(Math.Max(0, MapLoader.time), 2));
            w.WriteNumber("movesMade", Touch.MovesMade);
            w.WriteNumber("swapsRefused", Touch.SwapsRefused);
            w.WriteNumber("rebuilds", Touch.Rebuilds);
            w.WriteNumber("jewelsRemoved", Jewel.Removed);
            w.WriteNumber("classicLevelUps", Menu.LevelUps);
            w.WriteNumber("frames", engine.Time.frameCount);
            w.WriteNumber("gameSeconds", Math.Round(engine.Time.time, 2));
            w.WriteString("scene", engine.ActiveScene);
            w.WriteString("replay", Replay);
            w.WriteString("adNetwork", engine.Ads.Name);
            w.WriteNumber("interstitialsShown", engine.Ads.InterstitialsShown);
            w.WriteNumber("advertsFailedToLoad", engine.Ads.FailedLoads);
            w.WriteStartArray("problems");
            foreach (var (level, text) in engine.Log.Problems)
            {
                w.WriteStartObject();
                // Only two words are used: whatever isn't an error is reported as a warning.
                w.WriteString("level", level == LogLevel.Error ? "error" : "warning");
                w.WriteString("text", text);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }
}
