/*
 * Runs the round's clock or the classic progress bar, and settles how the round ends. Start picks
 * the bar's scale from MapLoader.Mode and begins a five-second wait; until isRun is set, Update
 * does nothing. From then on Update either counts MapLoader.time down to a loss, or draws scorebar
 * and starts the classic level-up once it passes the full mark. Win and timeCountdown record the
 * outcome in the static flags IsWin and IsLose, which MapLoader.StartRound clears. timeinc and
 * scoreinc start coroutines that spread a gain over small steps.
 */
using System.Collections;

namespace Starfall.Game;

/// <summary>The round controller on "top": the countdown and its bar, the classic bar and level-up, the outcome.</summary>
public sealed class Menu : Component
{
    public static bool isRun;
    public static bool IsWin;
    public static bool IsLose;
    public static long scorebar;

    public GameObject?[] TimeBar = new GameObject?[2];
    public float value;
    public GameObject WinUI = null!;
    public GameObject LoseUI = null!;
    bool onetime;

    public const float FullBar = 28.2f;
    public const long ClassicBarFull = 5000;
    /// <summary>
    /// Bar width for one point: 5000 x 0.00564 = 28.2, so a full count draws a bar of FullBar.
    /// </summary>
    public const float ClassicPerPoint = 0.00564f;

    /// <summary>What a win adds to the score: 500 for every whole second left.</summary>
    public static long TimeBonus(float secondsLeft) => 500L * WholeSeconds(secondsLeft);

    /// <summary>The whole seconds left, as the bonus counts them and the HUD shows them: a part second is not one.</summary>
    public static int WholeSeconds(float secondsLeft) => (int)Math.Clamp(MathF.Truncate(secondsLeft), 0, int.MaxValue);

    /// <summary>The score the player is shown: the round's, with the time bonus once the level is won.</summary>
    public static long FinalScore => MapLoader.score + (IsWin && MapLoader.Mode == 1 ? TimeBonus(MapLoader.time) : 0);

    static readonly WaitForSeconds Wait5 = new(5f), Wait001 = new(0.01f), Wait002 = new(0.02f), Wait15 = new(1.5f);

    Transform? Bar => TimeBar.Length > 1 && TimeBar[1].IsAlive() ? TimeBar[1]!.transform : null;

    protected override void Start()
    {
        onetime = false;
        // Width for one second, from the time at the start: with 200 s it is 28.2 / 200 = 0.141,
        // so the bar shrinks from full to zero.
        if (MapLoader.Mode == 1) value = FullBar / MapLoader.time;
        else
        {
            if (Bar is { } b) b.localScale = new Vector3(0, 1, 0.2f);
            value = ClassicPerPoint;
            scorebar = 0;
        }
        StartCoroutine(wait());
    }

    IEnumerator wait()
    {
        yield return Wait5;
        isRun = true;
    }

    protected override void Update()
    {
        if (!isRun) return;
        if (MapLoader.Mode == 1) timeCountdown();
        else if (MapLoader.Mode == 0) ScoreInc();
    }

    void timeCountdown()
    {
        if (Bar is { } b) b.localScale = new Vector3(value * MapLoader.time, 1, 0.2f);
        MapLoader.time -= Time.deltaTime;
        if (MapLoader.time <= 0 && !IsWin)
        {
            isRun = false;
            DialogButtons.Show(LoseUI);
            IsLose = true;
            Sound.sound?.fail();
        }
    }

    void ScoreInc()
    {
        // The bar is still drawn at 5000; the level-up starts at 5001, where incscorepersecond
        // also stops adding. onetime keeps later updates from starting it again.
        if (scorebar <= ClassicBarFull)
        {
            if (Bar is { } b) b.localScale = new Vector3(value * scorebar, 1, 0.2f);
        }
        else if (!onetime)
        {
            onetime = true;
            StartCoroutine(ClassicUplevel());
        }
    }

    public void Win()
    {
        if (IsLose) return;
        Sound.sound?.pass();
        isRun = false;
        DialogButtons.Show(WinUI);
        IsWin = true;
    }

    public void timeinc(float _time)
    {
        if (IsLose) return;
        StartCoroutine(inctimepersecond(_time));
    }

    IEnumerator inctimepersecond(float _time)
    {
        // Time comes in whole steps of 0.4 s: a gain of 1 takes three steps and adds up to 1.2. A
        // step adds nothing once the clock has reached TIMEPLAYER, so the clock can pass it by
        // less than one step.
        float remaining = _time, step = 0.4f;
        while (remaining > 0)
        {
            yield return Wait001;
            if (MapLoader.time < MapLoader.TIMEPLAYER) MapLoader.time += step;
            remaining -= step;
        }
    }

    public void scoreinc(long _score) => StartCoroutine(incscorepersecond(_score));

    IEnumerator incscorepersecond(long _score)
    {
        long remaining = _score;
        while (remaining > 0)
        {
            yield return Wait002;
            if (scorebar <= ClassicBarFull) scorebar++;
            remaining--;
        }
    }

    IEnumerator ClassicUplevel()
    {
        JewelSpawn.spawnStart = false;
        Touch.supportTimeRp = 5;
        for (int x = 0; x < 7; x++)
            for (int y = 0; y < 9; y++)
                JewelSpawn.JewelList[x, y]?.Destroying();
        yield return Wait15;
        // The new player must be in place before the scene loads, as MapLoader takes its labels
        // from it. With no current player the level becomes 1.
        MapLoader.MapPlayer = new Player
        {
            HightScore = ClassicBest.Read(engine.Store, engine.Log),
            Stars = 0,
            Level = (MapLoader.MapPlayer?.Level ?? 0) + 1,
            Name = "classic",
            UnLocked = true,
        };
        MapLoader.Mode = 0;
        LevelUps++;
        Transition.Go(engine, GlobalConsts.SCENE_PLAY);
    }

    /// <summary>Classic level-ups in this run (tests and reports).</summary>
    public static int LevelUps;
}
