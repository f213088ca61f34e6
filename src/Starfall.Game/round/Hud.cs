using System.Globalization;

namespace Starfall.Game;

/// <summary>
/// The HUD's own words, beside the round's labels: the seconds left by the time bar (classic: how full the
/// bar is), whole seconds as the time bonus counts them, and the goal under the board: the clears still needed,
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
    /// <summary>The time bar's fill, and its pictures by urgency: plenty of time, under 30 s, under 10 s.</summary>
    public SpriteRenderer? barFill;
    public Sprite?[] fills = new Sprite?[3];
    /// <summary>The HUD's own voice: the tick of the last ten seconds.</summary>
    public AudioSource? voice;
    public AudioClip? tick;

    public const float AmberBelow = 30f, RedBelow = 10f;
    /// <summary>The seconds' digits as time runs short: the bar's amber and red, light enough to read on the plate.</summary>
    public static readonly Color AmberDigits = Color.FromRgb(0xFFC94A), RedDigits = Color.FromRgb(0xFF6A5C);
    const float PulseSize = 0.28f, PulseTime = 0.4f;   // how much larger the digits start each second, and for how long

    /// <summary>Ticks played in this scene (tests).</summary>
    public int Ticks;
    int _urgency, _lastWhole = int.MaxValue;
    float _pulse = 1f;

    public const string StarGoal = "Bring the star down!";
    public const string Won = "The star is down!";
    public const string ClassicGoal = "Fill the bar to level up";
    static readonly Color Soft = Color.FromRgb(0xE8ECFF), Gold = Color.FromRgb(0xFFD764);

    static readonly string[] Seconds = Enumerable.Range(0, 256).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToArray();
    static readonly string[] Percent = Enumerable.Range(0, 101).Select(n => n.ToString(CultureInfo.InvariantCulture) + "%").ToArray();
    /// <summary>Every count of clears a board can need (63 cells of 3), made once.</summary>
    static readonly string[] ClearsLeft = Enumerable.Range(0, 190).Select(ClearsLine).ToArray();

    public static string ClearsLine(int n) => (n == 1 ? "1 clear" : n.ToString(CultureInfo.InvariantCulture) + " clears") + " left for the star";

    Cell?[] _cells = [];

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

    protected override void Start()
    {
        _lastWhole = Menu.WholeSeconds(MapLoader.time);
        if (CellScript.Cells is { } cells)
            _cells = cells.Cast<GameObject?>().Select(c => c.IsAlive() ? c!.GetComponent<Cell>() : null).Where(c => c != null).ToArray();
        Refresh();
    }

    protected override void Update()
    {
        Refresh();
        Urgency();
    }

    /// <summary>
    /// Under 30 s the bar and the seconds turn amber, under 10 s red, and the seconds pulse once a second (not
    /// with reduced motion) while a soft tick marks each of the last ten. Nothing of it runs once the round is over.
    /// </summary>
    void Urgency()
    {
        if (MapLoader.Mode != 1) return;
        bool over = Menu.IsWin || Menu.IsLose;
        float left = MapLoader.time;
        if (!over)
        {
            int level = left < RedBelow ? 2 : left < AmberBelow ? 1 : 0;
            if (level != _urgency)
            {
                _urgency = level;
                if (barFill != null && fills[level] != null) barFill.sprite = fills[level];
                if (timeLeft != null) timeLeft.color = level == 2 ? RedDigits : level == 1 ? AmberDigits : Color.white;
            }
        }

        // a tick as each of the last ten seconds begins: at 10, 9 ... 1 s left
        int whole = Menu.WholeSeconds(left);
        if (whole == _lastWhole - 1 && whole < RedBelow && Menu.isRun && !over && left > 0)
        {
            Ticks++;
            if (Sound.isSound) voice?.PlayOneShot(tick);
        }
        _lastWhole = whole;

        float size = 1f;
        if (_urgency == 2 && !over && !Looks.ReducedMotion && left > 0)
        {
            float since = 1f - (left - MathF.Floor(left));   // seconds since the last whole second went
            float k = 1f - Math.Clamp(since / PulseTime, 0f, 1f);
            size = 1f + PulseSize * k * k;
        }
        if (size != _pulse && timeLeft != null)
        {
            _pulse = size;
            timeLeft.transform.localScale = new Vector3(size, size, 1);
        }
    }

    /// <summary>The clears the board still needs: each cell's count, a covered cell's by its base.</summary>
    int Clears()
    {
        int n = 0;
        foreach (var c in _cells)
            if (c != null && c.Type > 0) n += c.Type > 10 ? c.Type / 10 : c.Type;
        return n;
    }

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
        int left = !arcade ? -2 : won ? -3 : MapLoader.Starwin || MapLoader.CellNotEmpty <= 0 ? -1 : Math.Max(1, Clears());
        if (left == _shownGoal || goal == null) return;
        _shownGoal = left;
        goal.text = left switch
        {
            -3 => Won,
            -2 => ClassicGoal,
            -1 => StarGoal,
            < 190 => ClearsLeft[left],
            _ => ClearsLine(left),
        };
        goal.color = left is -1 or -3 ? Gold : Soft;
    }
}
