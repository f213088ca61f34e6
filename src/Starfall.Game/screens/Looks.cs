namespace Starfall.Game;

/// <summary>
/// Feedback that is only looked at: sparkles where jewels clear, and a flash and a short shake of the
/// picture when a blast or a strike fires. No rule reads any of it, the shake moves only the drawn picture
/// (never an object or the pointer's mapping), and its randomness comes from the engine's cosmetic source,
/// so a seed plays the same game with it or without it. Reduced motion turns the shake and flashes off.
/// </summary>
public sealed class Looks : Component
{
    /// <summary>The player's "reduced motion" switch, kept in the store under this key (1 on).</summary>
    public const string ReducedMotionKey = "reducedmotion";
    public static bool ReducedMotion;

    public Sprite? spark;

    const int Pool = 64;                  // sparkles alive at once; older ones are reused
    const float SparkLife = 0.6f, ShakeTime = 0.22f, FlashTime = 0.18f, ShakeSize = 0.07f;

    static Looks? _current;
    SpriteRenderer[] _sparks = [];
    Vector2[] _velocity = [];
    float[] _age = [];
    int _next;
    float _flash, _flashPeak, _shake;

    /// <summary>Sparkles, flashes and shakes begun in this scene (tests).</summary>
    public int SparklesShown, FlashesShown, ShakesShown;

    /// <summary>Reads the stored switch; the command line may turn it on for the run.</summary>
    public static void Configure(GameEngine engine, bool forceReduced) =>
        ReducedMotion = forceReduced || engine.Store.GetInt(ReducedMotionKey, 0) == 1;

    /// <summary>Sets the player's switch and keeps it.</summary>
    public static void SetReducedMotion(GameEngine engine, bool on)
    {
        ReducedMotion = on;
        engine.Store.SetInt(ReducedMotionKey, on ? 1 : 0);
    }

    protected override void Awake()
    {
        _current = this;
        _sparks = new SpriteRenderer[Pool];
        _velocity = new Vector2[Pool];
        _age = new float[Pool];
        for (int i = 0; i < Pool; i++)
        {
            var o = engine.CreateObject("Sparkle", transform);
            var r = o.AddComponent<SpriteRenderer>();
            r.sprite = spark;
            r.enabled = false;
            _sparks[i] = r;
            _age[i] = SparkLife;
        }
    }

    protected override void OnDestroy()
    {
        if (_current == this) _current = null;
        engine.Camera.Shake = Vector2.zero;
    }

    /// <summary>No scene's looks until the next scene makes its own.</summary>
    internal static void Forget() => _current = null;

    /// <summary>A few sparkles flying out from a cleared jewel (world position).</summary>
    public static void Sparkle(Vector2 at) => _current?.Emit(at, 5);

    /// <summary>A blast or a strike fired: a flash of the given strength (0..1) and a short shake.</summary>
    public static void Burst(float strength)
    {
        var me = _current;
        if (me == null || ReducedMotion) return;
        me._flashPeak = me._flash = MathF.Max(me._flash, 0.32f * Math.Clamp(strength, 0f, 1f));
        me._shake = ShakeTime;
        me.FlashesShown++;
        me.ShakesShown++;
    }

    void Emit(Vector2 at, int count)
    {
        var rng = engine.Cosmetic;
        for (int k = 0; k < count; k++)
        {
            int i = _next;
            _next = (_next + 1) % Pool;
            float angle = rng.Range(0f, 6.2831855f), speed = rng.Range(1.4f, 3.2f);
            _velocity[i] = new Vector2(MathF.Cos(angle) * speed, MathF.Sin(angle) * speed);
            _age[i] = 0;
            var r = _sparks[i];
            r.sprite = spark;
            r.enabled = true;
            r.color = new Color(1f, 0.97f, 0.8f, 1f);
            r.transform.position = new Vector3(at.x, at.y, -2.5f);
            r.transform.localRotation = rng.Range(0f, 90f);
            SparklesShown++;
        }
    }

    protected override void Update()
    {
        // sparkles keep to the game's time, so a pause holds them; flash and shake end on their own
        float dt = Time.deltaTime;
        for (int i = 0; i < _sparks.Length; i++)
        {
            if (_age[i] >= SparkLife) continue;
            var r = _sparks[i];
            _age[i] += dt;
            if (_age[i] >= SparkLife) { r.enabled = false; continue; }
            float k = _age[i] / SparkLife;
            var t = r.transform;
            var p = t.position;
            _velocity[i] = _velocity[i] * (1f - 2.5f * dt);
            t.position = new Vector3(p.x + _velocity[i].x * dt, p.y + _velocity[i].y * dt, p.z);
            float size = 1.15f * (1f - k * k);
            t.localScale = new Vector3(size, size, 1);
            r.color.a = 1f - k;
        }

        float real = Time.unscaledDeltaTime;
        if (_flash > 0) _flash = Math.Max(0f, _flash - _flashPeak * real / FlashTime);
        if (_shake > 0)
        {
            _shake = Math.Max(0f, _shake - real);
            float amp = ShakeSize * _shake / ShakeTime;
            engine.Camera.Shake = new Vector2(engine.Cosmetic.Range(-amp, amp), engine.Cosmetic.Range(-amp, amp));
        }
        else if (engine.Camera.Shake != Vector2.zero) engine.Camera.Shake = Vector2.zero;
    }

    protected override void OnOverlay(Overlay overlay)
    {
        if (_flash > 0) overlay.FillScreen(new Color(1f, 0.96f, 0.85f, _flash));
    }
}
