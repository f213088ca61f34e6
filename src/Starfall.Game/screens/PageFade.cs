namespace Starfall.Game;

/// <summary>
/// On a strip of pages, a page fades (and may shrink a little) the further its middle is from the middle of
/// the view, so on a wide screen the page in view reads clearly and its neighbours only hint that there is
/// more to either side. The colliders are untouched, but what a page shows faintly or not at all is not there
/// for the pointer: <see cref="Visible"/> lets the screens' picking and hover skip it, at every window shape.
/// </summary>
public sealed class PageFade : Component
{
    /// <summary>Within this distance of the view's middle a page is fully shown, world units.</summary>
    public float full = 1f;
    /// <summary>From this distance on a page is at its faintest.</summary>
    public float gone = 4.5f;
    public float faintest;
    /// <summary>From this distance on even a faint page is gone (0: never).</summary>
    public float vanish;
    /// <summary>How much smaller a page is at its faintest, as a share of its size.</summary>
    public float shrink;
    /// <summary>From a page's origin to its middle, in the page's own units.</summary>
    public float centre;

    /// <summary>A page this clear or clearer takes clicks and hover; a fainter one only hints that it is there.</summary>
    public const float Takes = 0.5f;

    float[] _applied = [];
    bool[] _takes = [];
    Vector3[] _scale = [];
    readonly Dictionary<Component, float> _alpha = new(ReferenceEqualityComparer.Instance);

    protected override void Update()
    {
        int n = transform.childCount;
        if (_applied.Length != n)
        {
            _applied = Enumerable.Repeat(-1f, n).ToArray();
            _takes = Enumerable.Repeat(true, n).ToArray();
            _scale = Enumerable.Range(0, n).Select(i => transform.GetChild(i).localScale).ToArray();
        }
        float mid = engine.Camera.CenterX;
        for (int i = 0; i < n; i++)
        {
            var page = transform.GetChild(i);
            float d = MathF.Abs(page.position.x + centre * page.lossyScale.x - mid);
            float f = 1f - Smooth(full, gone, d) * (1f - faintest);
            if (vanish > gone) f -= Smooth(gone, vanish, d) * faintest;
            if (f == _applied[i]) continue;
            _applied[i] = f;
            _takes[i] = f >= Takes;
            float k = 1f - shrink * Math.Min(1f, (1f - f) / MathF.Max(1e-3f, 1f - faintest));
            page.localScale = _scale[i] * k;
            Tint(page, f);
        }
    }

    /// <summary>The object picked, or none when it lies on a page that is faded out.</summary>
    public static GameObject? Visible(GameObject? picked)
    {
        for (var t = picked?.transform; t?.parent is { } strip; t = strip)
        {
            if (strip.gameObject.GetComponent<PageFade>() is not { } fade) continue;
            for (int i = 0; i < strip.childCount && i < fade._takes.Length; i++)
                if (strip.GetChild(i) == t) return fade._takes[i] ? picked : null;
            return picked;
        }
        return picked;
    }

    static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    void Tint(Transform t, float f)
    {
        var components = t.gameObject.components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            // a hover sheen keeps its own fade
            if (c is SpriteRenderer sr && t.name != "Shine") sr.color.a = Base(c, sr.color.a) * f;
            else if (c is TextLabel tl) tl.color.a = Base(c, tl.color.a) * f;
        }
        for (int k = 0; k < t.childCount; k++) Tint(t.GetChild(k), f);
    }

    float Base(Component c, float now)
    {
        if (!_alpha.TryGetValue(c, out float a)) _alpha[c] = a = now;
        return a;
    }
}
