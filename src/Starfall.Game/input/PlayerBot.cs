namespace Starfall.Game;

/// <summary>How a player bot picks its swaps, and how long it thinks first.</summary>
public enum BotProfile { Novice, Casual, Skilled }

public static class BotProfiles
{
    public static readonly BotProfile[] All = { BotProfile.Novice, BotProfile.Casual, BotProfile.Skilled };

    public static string Name(BotProfile p) => p.ToString().ToLowerInvariant();

    public static bool TryParse(string? text, out BotProfile profile)
    {
        foreach (var p in All)
            if (string.Equals(text, Name(p), StringComparison.OrdinalIgnoreCase)) { profile = p; return true; }
        profile = BotProfile.Casual;
        return false;
    }

    /// <summary>Mean seconds of game time a profile looks at a resting board before it swaps.</summary>
    public static float MeanThink(BotProfile p) => p switch { BotProfile.Novice => 2.0f, BotProfile.Casual => 1.5f, _ => 1.0f };
}

/// <summary>
/// A player made of code, apart from the game's own autoplay: it waits for a resting board, thinks for a while,
/// then picks one of all the swaps the board accepts by its profile's taste and makes it through the board input,
/// as a player's drag would. Its choices come from a random source of its own, seeded from the run's seed, so a
/// profile and a seed replay the same game.
/// </summary>
public sealed class PlayerBot : Component
{
    /// <summary>The profile a run plays with (--bot), or null for no bot. Set before the play scene is built.</summary>
    public static BotProfile? Chosen;
    /// <summary>The bot's own choices; lives across scenes so the next level goes on with the same sequence.</summary>
    public static Rng Choices = new(0);

    public static void Seed(ulong seed) => Choices = new Rng(seed ^ 0xB07B07B07UL);

    public BotProfile Profile = BotProfile.Casual;
    /// <summary>Swaps made in this scene.</summary>
    public int MovesPlayed;
    /// <summary>Frames in which the bot swapped while something on the board was still moving (tests watch it stay 0).</summary>
    public int PlayedWhileMoving;

    Touch? _touch;
    Process? _process;
    Transform? _jewels;
    float _think = -1;
    readonly List<Move> _moves = new(64);

    /// <summary>A swap of the jewels on two neighbouring cells.</summary>
    public readonly record struct Move(int X1, int Y1, int X2, int Y2);

    protected override void Start()
    {
        _touch = engine.Find("Touch")?.GetComponent<Touch>();
        _process = engine.Find("Screen")?.GetComponent<Process>();
        _jewels = engine.Find("Jewels")?.transform;
    }

    protected override void Update()
    {
        if (!BoardRests())
        {
            _think = -1;
            return;
        }
        if (_think < 0) _think = DrawThink();
        _think -= Time.deltaTime;
        if (_think > 0) return;
        _think = -1;
        LegalMoves(_moves);
        if (_moves.Count == 0) return; // the game sees that too and rebuilds the board
        var m = Pick(_moves);
        if (!BoardRests()) PlayedWhileMoving++;
        var a = JewelSpawn.JewelList[m.X1, m.Y1]!;
        var b = JewelSpawn.JewelList[m.X2, m.Y2]!;
        // as a player's press does: the hint comes off and its countdown starts again, so the next quiet board gets a fresh search
        Touch.supportTime = 3.0f;
        _touch!.removeSupportEffect(_touch.SupportObj);
        _touch.WaitToBack(a.gameObject, b.gameObject);
        MovesPlayed++;
    }

    float DrawThink()
    {
        float mean = BotProfiles.MeanThink(Profile);
        return mean * Choices.Range(0.5f, 1.5f);
    }

    /// <summary>The round runs, input is open, and nothing falls, slides, waits to drop or is on its way out.</summary>
    public bool BoardRests() => BoardRests(_touch, _process, _jewels, Time.timeScale);

    /// <summary>The same, for the play scene's board input, scheduler and jewels' parent.</summary>
    public static bool BoardRests(Touch? touch, Process? process, Transform? jewels, float timeScale)
    {
        if (!Menu.isRun || Menu.IsWin || Menu.IsLose || Editor.down || Touch.isPause || timeScale <= 0) return false;
        if (JewelSpawn.JewelList == null || JewelSpawn.isRespawn || Process.DropTimer > 0 || Process.showstar) return false;
        if (touch == null || touch.isMove || process == null || !process.enabled) return false;
        if (jewels == null) return false;
        for (int i = 0; i < jewels.childCount; i++)
        {
            var j = jewels.GetChild(i).gameObject.GetComponent<Jewel>();
            if (j == null || !j.gameObject.activeSelf) continue;
            if (j.isDestroy || j.isProcess || !Resting(j)) return false;
        }
        return true;
    }

    /// <summary>Not moving. A swap leaves the target of the axis it did not change set: that is no motion.</summary>
    public static bool Resting(Jewel j)
    {
        var lp = j.transform.localPosition;
        return !j.isMove && j.baseY == -1 && (j.X == -1 || j.X == lp.x) && (j.Y == -1 || j.Y == lp.y);
    }

    /// <summary>Every swap of two neighbouring jewels that the board would take rather than swap back.</summary>
    public static void LegalMoves(List<Move> into)
    {
        into.Clear();
        var list = JewelSpawn.JewelList;
        for (int x = 0; x < 7; x++)
            for (int y = 0; y < 9; y++)
            {
                if (list[x, y] is not { } a) continue;
                if (x < 6 && list[x + 1, y] is { } r && Touch.Accepts(a, r)) into.Add(new Move(x, y, x + 1, y));
                if (y < 8 && list[x, y + 1] is { } u && Touch.Accepts(a, u)) into.Add(new Move(x, y, x, y + 1));
            }
    }

    Move Pick(List<Move> moves)
    {
        switch (Profile)
        {
            case BotProfile.Novice:
                return moves[Choices.Range(0, moves.Count)];
            case BotProfile.Casual:
                // mostly the biggest removal in sight, now and then whatever catches the eye
                if (Choices.Range(0, 100) < 20) return moves[Choices.Range(0, moves.Count)];
                return Best(moves, m => MoveOutcome.Of(m).Removed);
            default:
                return Best(moves, m => MoveOutcome.Of(m).SkilledValue());
        }
    }

    /// <summary>The move of highest value; ties broken at random.</summary>
    static Move Best(List<Move> moves, Func<Move, float> value)
    {
        Move best = moves[0];
        float top = float.MinValue;
        int ties = 0;
        foreach (var m in moves)
        {
            float v = value(m);
            if (v > top + 1e-4f) { top = v; best = m; ties = 1; }
            else if (MathF.Abs(v - top) <= 1e-4f && Choices.Range(0, ++ties) == 0) best = m;
        }
        return best;
    }
}
