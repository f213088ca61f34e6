namespace Starfall.Game;

/// <summary>
/// Feedback that is only looked at: sparkles where jewels clear, and a soft flash where a blast or a strike
/// fires (over what it clears, never the whole window) with a short shake of the picture. No rule reads any of it, the shake moves only the drawn picture
/// (never an object or the pointer's mapping), and its randomness comes from the engine's cosmetic source,
/// so a seed plays the same game with it or without it. Reduced motion turns the shake and flashes off.
/// </summary>
public sealed class Looks : Component
{
    /// <summary>The player's "reduced motion" switch, kept in the store under this key (1 on).</summary>
    public const string ReducedMotionKey = "reducedmotion";
    public static bool ReducedMotion;

    public Sprite? spark, flash;

    const int Pool = 64;                  // sparkles alive at once; older ones are reused
    const int Flashes = 4;                // flashes at once: a blast and the strikes it sets off
    const float SparkLife = 0.6f, ShakeTime = 0.22f, FlashTime = 0.28f, ShakeSize = 0.07f, FlashPeak = 0.55f;

    static Looks? _current;
    SpriteRenderer[] _sparks = [];
    Vector2[] _velocity = [];
    float[] _age = [];
    int _next;
    float _shake;
    SpriteRenderer[] _flashes = [];
    float[] _flashAge = [], _flashPeak = [];
    Vector2[] _flashSize = [];
    int _nextFlash;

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
        _flashes = new SpriteRenderer[Flashes];
        _flashAge = new float[Flashes];
        _flashPeak = new float[Flashes];
        _flashSize = new Vector2[Flashes];
        for (int i = 0; i < Flashes; i++)
        {
            var r = engine.CreateObject("Flash", transform).AddComponent<SpriteRenderer>();
            r.sprite = flash;
            r.enabled = false;
            _flashes[i] = r;
            _flashAge[i] = FlashTime;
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

    /// <summary>
    /// A blast or a strike fired: a soft flash of the given strength (0..1) over the area it clears, w x h world
    /// units centred at a world point, and a short shake.
    /// </summary>
    public static void Burst(float strength, Vector2 at, float w, float h)
    {
        var me = _current;
        if (me == null || ReducedMotion) return;
        int i = me._nextFlash;
        me._nextFlash = (i + 1) % Flashes;
        me._flashAge[i] = 0;
        me._flashPeak[i] = FlashPeak * Math.Clamp(strength, 0f, 1f);
        me._flashSize[i] = new Vector2(w, h);
        var r = me._flashes[i];
        r.sprite = me.flash;
        r.transform.position = new Vector3(at.x, at.y, -2.4f);
        me.Flashed(i);
        r.enabled = true;
        me._shake = ShakeTime;
        me.FlashesShown++;
        me.ShakesShown++;
    }

    // the flash swells a little as it fades; it keeps to real time, so a pause right after a blast ends it too
    void Flashed(int i)
    {
        var r = _flashes[i];
        float k = _flashAge[i] / FlashTime;
        float grow = 0.85f + 0.3f * k;
        if (flash is { WorldWidth: > 0, WorldHeight: > 0 } s)
            r.transform.localScale = new Vector3(_flashSize[i].x * grow / s.WorldWidth, _flashSize[i].y * grow / s.WorldHeight, 1);
        r.color = new Color(1f, 0.96f, 0.85f, _flashPeak[i] * (1f - k) * (1f - k));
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
        for (int i = 0; i < _flashes.Length; i++)
        {
            if (_flashAge[i] >= FlashTime) continue;
            _flashAge[i] += real;
            if (_flashAge[i] >= FlashTime) _flashes[i].enabled = false;
            else Flashed(i);
        }
        if (_shake > 0)
        {
            _shake = Math.Max(0f, _shake - real);
            float amp = ShakeSize * _shake / ShakeTime;
            engine.Camera.Shake = new Vector2(engine.Cosmetic.Range(-amp, amp), engine.Cosmetic.Range(-amp, amp));
        }
        else if (engine.Camera.Shake != Vector2.zero) engine.Camera.Shake = Vector2.zero;
    }

}
