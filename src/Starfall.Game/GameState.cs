namespace Starfall.Game;

/// <summary>
/// The class-wide state of the game lives in static fields of its classes, for the whole run.
/// This is the one place that puts every one of them back to its initial value (a fresh run, a test).
/// </summary>
public static class GameState
{
    public static void Reset()
    {
        CellScript.map = null!;
        CellScript.Cells = null!;
        CellScript.movedone = true;
        CellScript.MapError = null;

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
        Touch.MovesMade = 0;
        Touch.SwapsRefused = 0;
        Touch.Rebuilds = 0;
        PlayerBot.Chosen = null;
        PlayerBot.Seed(0);

        Sound.sound = null;
        Sound.isSound = false;
        Music.music = null;

        DataLoader.DataPlayer = null;
        WorldData.Maps = null;
        WorldData.world = 0;
        WorldTouch.WorldIndex = 0;
        SelectMapTouch.GroupIndex = 0;
        SelectMapTouch.world = 0;
        LedgerSerializer.SavesHeld = false;

        admanager.instance = null;
        Jewel.Removed = 0;
    }
}
