namespace Starfall.Game;

/// <summary>
/// The win dialog's sparkle as each star lands, and its burst of confetti for three stars: pieces thrown up and
/// out from behind the stars that fall away, drawn only above the dialog's buttons. Its randomness is the engine's
/// cosmetic source, so nothing of the game depends on it; reduced motion shows none of it.
/// </summary>
public sealed class Celebration : Component
{
    public Sprite? spark, confetti;
    /// <summary>Pieces are drawn only above this world height: the top of the dialog's buttons.</summary>
    public float floor = -100f;

    const int Pool = 72;
    const float Gravity = -7f;
    SpriteRenderer[] _pieces = [];
    Vector2[] _velocity = [];
    float[] _age = [], _life = [], _spin = [], _size = [];
    int _next;

    /// <summary>Pieces thrown so far (tests).</summary>
    public int Thrown;

    static readonly Color[] Colours =
    [
        Color.FromRgb(0xFF6A8A), Color.FromRgb(0xFFD764), Color.FromRgb(0x7FE6FF), Color.FromRgb(0x8CF08A),
        Color.FromRgb(0xC49CFF), Color.FromRgb(0xFFA64A), Color.white,
    ];

    protected override void Awake()
    {
        _pieces = new SpriteRenderer[Pool];
        _velocity = new Vector2[Pool];
        _age = new float[Pool];
        _life = new float[Pool];
        _spin = new float[Pool];
        _size = new float[Pool];
        for (int i = 0; i < Pool; i++)
        {
            var r = engine.CreateObject("Piece", transform).AddComponent<SpriteRenderer>();
            r.enabled = false;
            _pieces[i] = r;
        }
    }

    /// <summary>A star landed at a world point: a ring of sparkles round it.</summary>
    public void Sparkle(Vector3 at)
    {
        if (Looks.ReducedMotion) return;
        var rng = engine.Cosmetic;
        for (int k = 0; k < 10; k++)
        {
            float a = k * 0.628f + rng.Range(-0.2f, 0.2f), v = rng.Range(1.6f, 2.6f);
            Throw(at, new Vector2(MathF.Cos(a) * v, MathF.Sin(a) * v), spark, Color.FromRgb(0xFFF4C8), 0.55f, 0.9f, 0);
        }
    }

    /// <summary>Three stars: confetti thrown up and out from behind them.</summary>
    public void Burst(Vector3 from)
    {
        if (Looks.ReducedMotion) return;
        var rng = engine.Cosmetic;
        for (int k = 0; k < 48; k++)
        {
            var at = new Vector3(from.x + rng.Range(-2.2f, 2.2f), from.y + rng.Range(-0.3f, 0.3f), from.z);
            var v = new Vector2(rng.Range(-3.2f, 3.2f), rng.Range(3f, 6.5f));
            Throw(at, v, confetti, Colours[rng.Range(0, Colours.Length)], rng.Range(1.4f, 2f), rng.Range(0.7f, 1.1f), rng.Range(-540f, 540f));
        }
    }

    void Throw(Vector3 at, Vector2 v, Sprite? picture, Color colour, float life, float size, float spin)
    {
        int i = _next;
        _next = (_next + 1) % Pool;
        var r = _pieces[i];
        r.sprite = picture;
        r.color = colour;
        r.transform.position = at;
        r.transform.localRotation = engine.Cosmetic.Range(0f, 360f);
        _velocity[i] = v;
        _age[i] = 0;
        _life[i] = life;
        _spin[i] = spin;
        _size[i] = size;
        r.enabled = at.y > floor;
        Thrown++;
    }

    protected override void Update()
    {
        float dt = Time.unscaledDeltaTime;
        for (int i = 0; i < _pieces.Length; i++)
        {
            if (_age[i] >= _life[i]) continue;
            var r = _pieces[i];
            _age[i] += dt;
            if (_age[i] >= _life[i]) { r.enabled = false; continue; }
            var t = r.transform;
            var p = t.position;
            // confetti falls and flutters; sparkles slow down where they are
            if (_spin[i] != 0) _velocity[i] = new Vector2(_velocity[i].x * (1f - 1.2f * dt), _velocity[i].y + Gravity * dt);
            else _velocity[i] = _velocity[i] * (1f - 3f * dt);
            var next = new Vector3(p.x + _velocity[i].x * dt, p.y + _velocity[i].y * dt, p.z);
            t.position = next;
            t.localRotation += _spin[i] * dt;
            float k = _age[i] / _life[i];
            float s = _size[i] * (_spin[i] != 0 ? 1f : 1f - k * k);
            t.localScale = new Vector3(s, s * (_spin[i] != 0 ? 0.6f + 0.4f * MathF.Abs(MathF.Cos(_age[i] * 9f + i)) : 1f), 1);
            r.color.a = 1f - k * k;
            // never over the buttons
            r.enabled = next.y > floor;
        }
    }
}
