/*
 * Runs a bot through one round on a headless engine and writes periodic snapshots of the board,
 * then the outcome and the logged problems. Run picks the map source, installs the game and steps
 * frames until a win, a loss or the frame limit. The round's state is read from static members of
 * the game's classes, so rounds must not overlap in one process.
 */
using Starfall.Engine;
using Starfall.Game;

namespace Starfall.Levels;

/// <summary>Plays one round and prints the board every ten seconds of game time: for looking into a level that plays oddly.</summary>
public static class Trace
{
    public static int Run(string map, string profileName, ulong seed, TextWriter output)
    {
        if (!BotProfiles.TryParse(profileName, out var profile)) { output.WriteLine($"no profile '{profileName}'"); return 2; }
        var shipped = new EmbeddedTextAssets(new DebugLog { Echo = false });
        // A slash marks the argument as a compact map; without one it names a shipped level.
        bool inline = map.Contains('/');
        string name = inline ? "trace" : map;
        ITextAssets assets = inline ? new Inline("Maps/trace", MapFormat.Text(MapFormat.FromCompact(map)), shipped) : shipped;
        var engine = new Starfall.Engine.Engine(new Starfall.Engine.Headless.HeadlessPlatform(), seed, assets: assets, log: new DebugLog { Echo = false });
        GameBoot.Install(engine, new GameOptions { Level = name, Bot = profile });
        engine.LoadSceneNow(GlobalConsts.SCENE_PLAY);
        var moves = new List<PlayerBot.Move>();
        for (int f = 0; f < BotRun.FrameLimit && !Menu.IsWin && !Menu.IsLose; f++)
        {
            engine.Frame();
            // Prints after frames 600, 1200 and so on, since f starts at 0: the first pass is f =
            // 599.
            if (f % 600 != 599) continue;
            var bot = engine.Find("Bot")?.GetComponent<PlayerBot>();
            if (JewelSpawn.JewelList != null) PlayerBot.LegalMoves(moves);
            output.WriteLine($"t={engine.Time.time:0} left={MapLoader.time:0.0} moves={bot?.MovesPlayed} legal={moves.Count} rests={bot?.BoardRests()} " +
                             $"run={Menu.isRun} down={Editor.down} drop={Process.DropTimer:0.00} cells={MapLoader.CellNotEmpty} star={MapLoader.starwin?.PosMap}");
            if (JewelSpawn.JewelList == null) continue;
            for (int y = 8; y >= 0; y--)
            {
                var line = new System.Text.StringBuilder("   ");
                for (int x = 0; x < 7; x++)
                {
                    var j = JewelSpawn.JewelList[x, y];
                    int v = CellScript.map[x, y];
                    // Three characters a cell: two for the content, one for the suffix. The null
                    // test must precede the reads of j.type. Type 3 on v = 14 gives " 3L", on v =
                    // 12 " 3I", on v = 2 " 3 ".
                    line.Append(v <= 0 ? "  " : j == null ? " _" : j.type == 99 ? " *" : j.type == 9 ? " B" : " " + j.type);
                    line.Append(v > 10 ? (v % 10 == 4 ? 'L' : 'I') : ' ');
                }
                output.WriteLine(line);
            }
        }
        output.WriteLine($"outcome: {GameReport.Outcome}, {MapLoader.time:0.0} s left");
        foreach (var (level, text) in engine.Log.Problems) output.WriteLine($"{level}: {text}");
        return 0;
    }

    /// <summary>
    /// Answers for the one asset name and passes other requests to rest, so the name must match
    /// what the game loads for level "trace".
    /// </summary>
    sealed class Inline(string name, string text, ITextAssets rest) : ITextAssets
    {
        public string? Load(string asset) => asset == name ? text : rest.Load(asset);
    }
}
