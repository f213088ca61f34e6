using Starfall.Game.Ads;

namespace Starfall.Game;

/// <summary>
/// The class-wide state of the game lives in static fields of its classes, for the whole run.
/// This is the one place that puts every one of them back to its initial value (a fresh run, a test).
/// </summary>
/// <remarks>
/// These fields are how the game's components talk to each other: the board's model (CellScript, JewelSpawn),
/// the round (MapLoader, Menu), the input (Touch) and the effects read and write each other's, so board/,
/// jewels/, powerups/, input/, round/ and screens/ share one namespace on purpose. The art and the adverts are
/// reached through a few types only and have namespaces of their own.
/// </remarks>
public static class GameState
{
    public static void Reset()
    {
        // the engine and the looks of a scene that is gone: a new game sets its own
        Game.engine = null!;
        Looks.Forget();

        CellScript.map = null!;
        CellScript.Cells = null!;
        CellScript.movedone = true;
        CellScript.MapError = null;
        CellScript.MapName = null;

        JewelSpawn.JewelList = null!;
        JewelSpawn.posX = null!;
        JewelSpawn.spawnStart = true;
        JewelSpawn.isRespawn = false;

        MapLoader.Mode = 1;
        MapLoader.MapPlayer = null;
        MapLoader.TIMEPLAYER = 200;
        MapLoader.time = 200;
        MapLoader.score = 0;
        MapLoader.CellNotEmpty = 0;
        MapLoader.Starwin = false;
        MapLoader.starwin = null;
        MapLoader.UnplayableMap = null;

        Menu.isRun = false;
        Menu.IsWin = false;
        Menu.IsLose = false;
        Menu.scorebar = 0;
        Menu.LevelUps = 0;

        Process.DropTimer = 0;
        Process.showstar = false;

        Editor.down = false;

        Effect.bonusLighting = 0;
        Effect.SetCount = 0;
        EffectTimer.Combo = 0;
        EffectTimer.isResetCombo = true;

        Touch.supportTime = 3.0f;
        Touch.supportTimeRp = 1.5f;
        Touch.isPause = false;
        Touch.Autoplay = false;
        Looks.ReducedMotion = false;
        Lessons.Enabled = false;
        Lessons.Up = false;
        Lessons.Due = false;
        HintLook.Guide = false;
        Touch.MovesMade = 0;
        Touch.SwapsRefused = 0;
        Touch.Rebuilds = 0;
        PlayerBot.Chosen = null;
        PlayerBot.Seed(0);

        Sound.sound = null;
        Sound.isSound = false;
        Sound.VaryChime = true;
        Music.music = null;

        DataLoader.DataPlayer = null;
        WorldData.Maps = null;
        WorldData.world = 0;
        WorldTouch.WorldIndex = 0;
        SelectMapTouch.GroupIndex = 0;
        SelectMapTouch.world = 0;
        LedgerSerializer.SavesHeld = false;

        admanager.instance = null;
        GameReport.Replay = null;
        GameBoot.Recorder = null;
        GameBoot.Player = null;
        Jewel.Removed = 0;
    }
}
