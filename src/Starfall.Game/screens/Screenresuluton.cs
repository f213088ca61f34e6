namespace Starfall.Game;

/// <summary>
/// Fits a decoration's width to the screen's shape once, at start: a screen relatively taller than the
/// 480 x 854 portrait reference narrows it, a relatively wider one widens it. Never on a backdrop, which
/// must cover the window whatever its shape.
/// </summary>
public sealed class Screenresuluton : Component
{
    /// <summary>854 / 480, the height-to-width ratio of the reference screen.</summary>
    public const float ReferenceRatio = 1.7791667f;

    public GameObject? cube;

    protected override void Start()
    {
        if (!cube.IsAlive()) return;
        var s = cube.transform.localScale;
        cube.transform.localScale = new Vector3(s.x - Adjustment(engine.ScreenWidth, engine.ScreenHeight), s.y, s.z);
    }

    /// <summary>What is taken off the x scale on a screen of that many pixels.</summary>
    public static float Adjustment(float width, float height)
    {
        if (!(width > 0) || !(height > 0)) return 0f;
        float a = height / width - ReferenceRatio;
        if (MathF.Abs(a) > 0.4f) a *= 1.08f;
        else if (MathF.Abs(a) > 0.1f) a *= 0.95f;
        return a;
    }
}
