namespace Starfall.Game;

/// <summary>A short word to the player over the screen, on its plate: it shows for a moment and fades.</summary>
public sealed class Notice : Component
{
    public const float Shown = 2.6f, Fade = 0.4f;

    float _left;
    // everything drawn under the notice, with the opacity it was made with
    readonly List<(SpriteRenderer? sprite, TextLabel? text, float alpha)> _parts = new();

    protected override void Awake()
    {
        Collect(transform);
        gameObject.SetActive(false);
    }

    void Collect(Transform t)
    {
        if (t.gameObject.GetComponent<SpriteRenderer>() is { } sr) _parts.Add((sr, null, sr.color.a));
        if (t.gameObject.GetComponent<TextLabel>() is { } tl) _parts.Add((null, tl, tl.color.a));
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i));
    }

    /// <summary>Shows the two lines at once, over whatever was shown before, for that many seconds before the fade.</summary>
    public void Show(string first, string second, float seconds = Shown)
    {
        // the shadow under each line says the same
        foreach (var (_, text, _) in _parts)
            if (text != null) text.text = text.gameObject.name.StartsWith("Title", StringComparison.Ordinal) ? first : second;
        _left = seconds;
        gameObject.SetActive(true);
        Tint(1);
    }

    protected override void Update()
    {
        _left -= Time.unscaledDeltaTime;
        if (_left <= 0) { gameObject.SetActive(false); return; }
        if (_left < Fade) Tint(_left / Fade);
    }

    void Tint(float k)
    {
        foreach (var (sprite, text, alpha) in _parts)
        {
            if (sprite != null) sprite.color.a = alpha * k;
            if (text != null) text.color.a = alpha * k;
        }
    }
}
