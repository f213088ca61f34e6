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
    public Sprite? halo, arrow;

    /// <summary>Seconds of the hint showing before the bounce, and before the arrow.</summary>
    public const float BounceAfter = 2.5f, ArrowAfter = 5f;
    /// <summary>The jewels' animation states of the hint's bounce, toward a neighbour up, down, left and right.</summary>
    public const int BounceUp = 104;

    SpriteRenderer[] _halos = [];
    SpriteRenderer? _arrow;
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
    }

    static bool Hinted(Jewel? j) => j != null && j.IsAlive() && j.State is >= 101 and <= BounceUp + 3;

    protected override void Update()
    {
        var a = touch.SupportObj.Length > 1 ? touch.SupportObj[0] : null;
        var b = touch.SupportObj.Length > 1 ? touch.SupportObj[1] : null;
        if (!touch.isSP || !Hinted(a) || !Hinted(b))
        {
            if (Stage != 0) Hide();
            return;
        }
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
        if (_arrow != null) _arrow.enabled = false;
    }
}
