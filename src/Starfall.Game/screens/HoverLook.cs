namespace Starfall.Game;

/// <summary>A button's lighter look while the pointer rests on it: a sheen over it that comes and goes quickly.</summary>
public sealed class HoverLook : Component
{
    public SpriteRenderer? shine;
    public float strength = 0.3f;
    public bool hovered;
    float _a;

    protected override void Update()
    {
        if (shine == null) return;
        float goal = hovered ? 1f : 0f;
        if (_a == goal) return;
        // a tenth of a second in or out, whatever the time scale
        _a = goal > _a ? Math.Min(goal, _a + Time.unscaledDeltaTime * 10f) : Math.Max(goal, _a - Time.unscaledDeltaTime * 10f);
        shine.color.a = _a * strength;
        shine.enabled = _a > 0f;
    }
}

/// <summary>Finds the button under a resting pointer each frame and gives it its hover look; none while pressed.</summary>
public sealed class PointerHover : Component
{
    HoverLook? _current;

    protected override void Update()
    {
        HoverLook? next = null;
        if (!Input.GetMouseButton(0) && engine.Platform.HasWindow)
            next = PageFade.Visible(engine.Pick(Input.mousePosition))?.GetComponent<HoverLook>();
        if (next == _current) return;
        if (_current.IsAlive()) _current.hovered = false;
        _current = next;
        if (next != null) next.hovered = true;
    }
}
