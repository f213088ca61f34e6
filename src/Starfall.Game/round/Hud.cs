using System.Globalization;

namespace Starfall.Game;

/// <summary>
/// The HUD's own words, beside the round's labels: the seconds left by the time bar (classic: how full the
/// bar is), whole seconds as the time bonus counts them, and the goal under the board: cells still to clear,
/// then that the star must come down. Once the level is won, what shows under the win dialog agrees with it:
/// its seconds, its final score and best, and the goal met. A text changes only when what it says changes,
/// and every text it can show in play is made once, so a quiet frame allocates nothing.
/// </summary>
public sealed class Hud : Component
{
    public TextLabel? timeLeft, goal;
    /// <summary>The round's score and best labels, and the win dialog whose figures they take once the level is won.</summary>
    public TextLabel? score, best;
    public WinUI? win;

    public const string StarGoal = "Bring the star down!";
    public const string Won = "The star is down!";
    public const string ClassicGoal = "Fill the bar to level up";
    static readonly Color Soft = Color.FromRgb(0xE8ECFF), Gold = Color.FromRgb(0xFFD764);

    static readonly string[] Seconds = Enumerable.Range(0, 256).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();
    static readonly string[] Percent = Enumerable.Range(0, 101).Select(n => n.ToString(CultureInfo.InvariantCulture) + "%").ToArray();
    static readonly string[] CellsLeft = Enumerable.Range(0, 64).Select(n => (n == 1 ? "1 cell" : n + " cells") + " to clear").ToArray();

    int _shownTime = int.MinValue, _shownGoal = int.MinValue;
    bool _shownWin;

    /// <summary>The banner's caption: the world a level belongs to (its map name's first digit, as its backdrop), or the mode.</summary>
    public static string WorldCaption(byte mode, Player? level)
    {
        if (mode != 1) return "Classic";
        int world = level?.Name is { Length: > 0 } n && n[0] is >= '1' and <= '3' ? n[0] - '0' : (Math.Clamp(level?.Level ?? 1, 1, 297) - 1) / 99 + 1;
        return "World " + world.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The banner's line of the goal.</summary>
    public static string GoalLine(byte mode) => mode != 1 ? ClassicGoal : "Clear every cell, drop the star";

    protected override void Start() => Refresh();

    protected override void Update() => Refresh();

    void Refresh()
    {
        bool arcade = MapLoader.Mode == 1;
        // the win's figures once its dialog has counted them: a clock still adding time after the win pays nothing
        bool won = arcade && Menu.IsWin && win != null && win.scored;
        int time = won ? (int)(win!.bonus / 500)
            : arcade ? Menu.WholeSeconds(MapLoader.time)
            : -1 - (int)Math.Clamp(Menu.scorebar * 100 / Menu.ClassicBarFull, 0, 100);
        if (time != _shownTime && timeLeft != null)
        {
            _shownTime = time;
            timeLeft.text = time >= 0 ? (time < Seconds.Length ? Seconds[time] : time.ToString(CultureInfo.InvariantCulture)) : Percent[-1 - time];
        }

        if (won && !_shownWin)
        {
            _shownWin = true;
            var inv = CultureInfo.InvariantCulture;
            if (score != null) score.text = win!.score.ToString(inv);
            if (best != null) best.text = Math.Max(MapLoader.MapPlayer?.HightScore ?? 0, win!.score).ToString(inv);
        }

        // -1: the star is called for; -2: classic; -3: the star is down
        int left = !arcade ? -2 : won ? -3 : MapLoader.Starwin || MapLoader.CellNotEmpty <= 0 ? -1 : MapLoader.CellNotEmpty;
        if (left == _shownGoal || goal == null) return;
        _shownGoal = left;
        goal.text = left switch
        {
            -3 => Won,
            -2 => ClassicGoal,
            -1 => StarGoal,
            < 64 => CellsLeft[left],
            _ => left.ToString(CultureInfo.InvariantCulture) + " cells to clear",
        };
        goal.color = left is -1 or -3 ? Gold : Soft;
    }
}
