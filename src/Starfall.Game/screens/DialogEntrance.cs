namespace Starfall.Game;

/// <summary>
/// A dialog arrives rather than pops: its dim fades up over the round and its window rises into place from a
/// little smaller, easing out, in a quarter of a second of unscaled time (the pause stops the game's clock).
/// Reduced motion keeps the dim's fade and drops the movement. Looks only.
/// </summary>
public sealed class DialogEntrance : Component
{
    public Transform window = null!;
    public SpriteRenderer? dim;
    public float dimAlpha;

    public const float EnterTime = 0.25f, From = 0.86f, Rise = 0.45f;
    float _t = EnterTime;

    /// <summary>The dialog is shown (again): it starts from the beginning.</summary>
    public void Begin()
    {
        _t = 0;
        Apply(0);
    }

    public bool Arrived => _t >= EnterTime;

    protected override void Update()
    {
        if (_t >= EnterTime) return;
        _t = Math.Min(EnterTime, _t + Time.unscaledDeltaTime);
        Apply(_t / EnterTime);
    }

    void Apply(float k)
    {
        float e = 1f - (1f - k) * (1f - k) * (1f - k);
        if (dim != null) dim.color.a = dimAlpha * e;
        bool still = Looks.ReducedMotion;
        float s = still ? 1f : From + (1f - From) * e;
        window.localScale = new Vector3(s, s, 1);
        window.localPosition = new Vector3(0, still ? 0 : -Rise * (1f - e), 0);
    }
}
