namespace Starfall.Game;

/// <summary>
/// How a locked world or level answers a click or Enter: a short shake, or with reduced motion a warm blush
/// that moves nothing. Looks only, in unscaled time.
/// </summary>
public sealed class Refusal : Component
{
    public const float Seconds = 0.32f, Shake = 0.09f;
    static readonly Color Blush = new(1f, 0.45f, 0.38f, 1f);

    float _t = -1;
    Vector3 _rest;
    SpriteRenderer? _sr;
    Color _colour;

    public bool Playing => _t >= 0;

    public void Play()
    {
        if (_t < 0)
        {
            _rest = transform.localPosition;
            _sr = GetComponent<SpriteRenderer>();
            if (_sr != null) _colour = _sr.color;
        }
        _t = 0;
    }

    protected override void Update()
    {
        if (_t < 0) return;
        _t += Time.unscaledDeltaTime;
        float k = _t / Seconds;
        if (k >= 1f)
        {
            transform.localPosition = _rest;
            if (_sr != null) _sr.color = new Color(_colour.r, _colour.g, _colour.b, _sr.color.a);
            _t = -1;
            return;
        }
        if (Looks.ReducedMotion)
        {
            if (_sr == null) return;
            var c = Color.Lerp(_colour, Blush * _colour, MathF.Sin(k * MathF.PI));
            _sr.color = new Color(c.r, c.g, c.b, _sr.color.a);   // the page's own fade keeps the alpha
        }
        else transform.localPosition = _rest + new Vector3(MathF.Sin(k * MathF.PI * 6) * (1 - k) * Shake, 0, 0);
    }
}
