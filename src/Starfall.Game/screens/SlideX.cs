namespace Starfall.Game;

/// <summary>
/// One value of its object (a local x, a local x scale) moving to X at a speed a second of smoothed frame
/// time, landing on X once within snap of it; X is -1 while idle.
/// </summary>
public abstract class SlideX : Component
{
    public float X = -1;

    protected abstract float Speed { get; }
    protected abstract float Snap { get; }
    protected abstract float Value { get; set; }

    protected override void Update()
    {
        if (X != -1 && Value != X) Toward(X);
    }

    /// <summary>One step toward x.</summary>
    protected void Toward(float x)
    {
        float at = Value;
        bool arrived = Slides.Step(ref at, x, Speed * Time.smoothDeltaTime, Snap);
        Value = at;
        if (arrived) X = -1;
    }
}
