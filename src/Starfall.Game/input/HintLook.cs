namespace Starfall.Game;

/// <summary>
/// The idle hint grows clearer the longer the player waits: at once a glow under both jewels, after a while a
/// gentle bounce of each toward the other, and after a while more an arrow of the swap between them. Looks
/// only: it reads the hint Touch found and sets nothing but pictures and the jewels' animation. Reduced motion
/// keeps the glow and the arrow, still, and drops the bounce.
/// </summary>
public sealed class HintLook : Component
{
    public Touch touch = null!;
    public Sprite? halo, arrow, hand;

    /// <summary>
    /// A first play's first move is shown by a pointing hand over a real swap, from the moment its card is put away
    /// until the player makes a move: set by the lessons, looks only.
    /// </summary>
    public static bool Guide;
    /// <summary>The hand's fingertip from the middle of its picture, in world units.</summary>
    public static readonly Vector2 HandTip = new(-0.12f, 0.34f);
    /// <summary>One stroke of the hand: a press on the jewel, the drag to its partner, a rest there, back.</summary>
    public const float GuideCycle = 1.7f;

    /// <summary>Seconds of the hint showing before the bounce, and before the arrow.</summary>
    public const float BounceAfter = 2.5f, ArrowAfter = 5f;
    /// <summary>The jewels' animation states of the hint's bounce, toward a neighbour up, down, left and right.</summary>
    public const int BounceUp = 104;

    SpriteRenderer[] _halos = [];
    SpriteRenderer? _arrow, _hand;
    readonly Supporter _search = new();
    Jewel? _from, _to;
    float _guideFor;
    int _movesAtGuide = -1;
    float _since;
    bool _bouncing;

    /// <summary>How far the hint has come: 0 none, 1 the glow, 2 the bounce, 3 the arrow (tests).</summary>
    public int Stage { get; private set; }

    protected override void Awake()
    {
        _halos = new SpriteRenderer[2];
        for (int i = 0; i < 2; i++)
        {
            _halos[i] = engine.CreateObject("HintGlow", transform).AddComponent<SpriteRenderer>();
            _halos[i].enabled = false;
        }
        _arrow = engine.CreateObject("HintArrow", transform).AddComponent<SpriteRenderer>();
        _arrow.enabled = false;
        _hand = engine.CreateObject("GuideHand", transform).AddComponent<SpriteRenderer>();
        _hand.enabled = false;
    }

    /// <summary>The hand over the first move, while the guide is on: found on the resting board as the hint is.</summary>
    void GuideHand()
    {
        if (_hand == null) return;
        if (!Guide) { if (_hand.enabled) EndGuide(); return; }
        if (_movesAtGuide < 0) _movesAtGuide = Touch.MovesMade;
        // the player has taken a jewel or made a move: shown enough
        if (touch.JewelSelected.IsAlive() || Touch.MovesMade != _movesAtGuide || Menu.IsWin || Menu.IsLose)
        {
            Guide = false;
            EndGuide();
            return;
        }
        if (!Rests(_from) || !Rests(_to))
        {
            _from = _to = null;
            if (JewelSpawn.JewelList == null || !BoardStill()) { _hand.enabled = false; return; }
            var pair = _search.MoveSupportPiece();
            (_from, _to) = (pair[0], pair[1]);
            _guideFor = 0;
            if (_from == null || _to == null) { _hand.enabled = false; return; }
        }
        _guideFor += Time.unscaledDeltaTime;
        var a = _from!.transform.position;
        var b = _to!.transform.position;
        // still with reduced motion: the hand rests on the jewel to move and the arrow shows where
        float k = Looks.ReducedMotion ? 0f : Stroke(_guideFor % GuideCycle / GuideCycle);
        var tip = Vector3.Lerp(a, b, k);
        if (_hand.sprite != hand) _hand.sprite = hand;
        _hand.transform.position = new Vector3(tip.x - HandTip.x, tip.y - HandTip.y, -2.6f);
        _hand.color = new Color(1, 1, 1, 1);
        _hand.enabled = true;
        if (Looks.ReducedMotion && _arrow != null)
        {
            bool across = MathF.Abs(b.x - a.x) >= MathF.Abs(b.y - a.y);
            if (_arrow.sprite != arrow) _arrow.sprite = arrow;
            _arrow.transform.position = new Vector3((a.x + b.x) / 2, (a.y + b.y) / 2, -2.3f);
            _arrow.transform.localRotation = across ? 0 : 90;
            _arrow.enabled = true;
        }
    }

    void EndGuide()
    {
        if (_hand != null) _hand.enabled = false;
        if (_arrow != null && Stage < 3) _arrow.enabled = false;
        _from = _to = null;
    }

    /// <summary>Where along the stroke the fingertip is, 0 on the jewel, 1 on its partner.</summary>
    static float Stroke(float t)
    {
        if (t < 0.18f) return 0;
        if (t < 0.55f) { float u = (t - 0.18f) / 0.37f; return u * u * (3 - 2 * u); }
        if (t < 0.8f) return 1;
        float v = (t - 0.8f) / 0.2f;
        return 1 - v * v * (3 - 2 * v);
    }

    static bool Rests(Jewel? j) => j != null && j.IsAlive() && !j.isDestroy && PlayerBot.Resting(j);

    static bool BoardStill()
    {
        if (JewelSpawn.isRespawn || Process.DropTimer > 0 || Process.showstar) return false;
        var list = JewelSpawn.JewelList;
        for (int x = 0; x < 7; x++)
            for (int y = 0; y < 9; y++)
                if (list[x, y] is { } j && (j.isDestroy || j.isProcess || !PlayerBot.Resting(j))) return false;
        return true;
    }

    static bool Hinted(Jewel? j) => j != null && j.IsAlive() && j.State is >= 101 and <= BounceUp + 3;

    protected override void Update()
    {
        GuideHand();
        var a = touch.SupportObj.Length > 1 ? touch.SupportObj[0] : null;
        var b = touch.SupportObj.Length > 1 ? touch.SupportObj[1] : null;
        if (!touch.isSP || !Hinted(a) || !Hinted(b))
        {
            if (Stage != 0) Hide();
            return;
        }
        // the guide's hand says the same, better
        if (Guide) return;
        _since += Time.deltaTime;
        var pa = a!.transform.position;
        var pb = b!.transform.position;
        Stage = _since >= ArrowAfter ? 3 : _since >= BounceAfter ? 2 : 1;

        // the glow breathes with the game's clock, so a pause holds it
        float breath = Looks.ReducedMotion ? 0.8f : 0.65f + 0.3f * MathF.Sin(_since * 4f);
        Glow(_halos[0], pa, breath);
        Glow(_halos[1], pb, breath);

        if (Stage >= 2 && !_bouncing && !Looks.ReducedMotion)
        {
            _bouncing = true;
            a.SetState(BounceUp + Direction(pa, pb));
            b.SetState(BounceUp + Direction(pb, pa));
        }
        if (Stage >= 3 && _arrow != null)
        {
            bool across = MathF.Abs(pb.x - pa.x) >= MathF.Abs(pb.y - pa.y);
            float slide = Looks.ReducedMotion ? 0 : 0.05f * MathF.Sin(_since * 5f);
            var mid = new Vector3((pa.x + pb.x) / 2 + (across ? slide : 0), (pa.y + pb.y) / 2 + (across ? 0 : slide), -2.3f);
            if (_arrow.sprite != arrow) _arrow.sprite = arrow;
            _arrow.transform.position = mid;
            _arrow.transform.localRotation = across ? 0 : 90;
            _arrow.enabled = true;
        }
    }

    /// <summary>0 up, 1 down, 2 left, 3 right: where the partner lies.</summary>
    static int Direction(Vector3 from, Vector3 to) =>
        MathF.Abs(to.x - from.x) >= MathF.Abs(to.y - from.y) ? (to.x < from.x ? 2 : 3) : (to.y > from.y ? 0 : 1);

    void Glow(SpriteRenderer r, Vector3 at, float alpha)
    {
        if (r.sprite != halo) r.sprite = halo;
        r.transform.position = new Vector3(at.x, at.y, -0.95f);
        r.color = new Color(1f, 0.92f, 0.6f, alpha);
        r.enabled = true;
    }

    void Hide()
    {
        Stage = 0;
        _since = 0;
        _bouncing = false;
        foreach (var h in _halos) h.enabled = false;
        if (_arrow != null && !(Guide && Looks.ReducedMotion)) _arrow.enabled = false;
    }
}
