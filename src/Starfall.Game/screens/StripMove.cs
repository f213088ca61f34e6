namespace Starfall.Game;

/// <summary>
/// A strip of pages sliding to its target x at its own speed; -100 is no target. When it comes to rest the
/// page shown becomes the page it rests on: one step on or back after a drag, further after several wheel
/// notches or keys sent during one slide, and back where it was when they turned it round.
/// </summary>
public abstract class StripMove : Component
{
    /// <summary>The last step went toward smaller x.</summary>
    public bool left;

    protected abstract float Speed { get; }
    protected abstract float Target { get; }
    /// <summary>Drops the target and sets the page shown.</summary>
    protected abstract void Arrive();

    protected override void Update()
    {
        if (Target == -100) return;
        // turned back to where it already rests (two notches either way in one frame): it has arrived
        if (transform.localPosition.x != Target) MoveToX(Target);
        else Arrive();
    }

    public void MoveToX(float x)
    {
        if (Slides.Strip(transform, x, Speed * Time.smoothDeltaTime, ref left)) Arrive();
    }

    /// <summary>The page whose place on the strip is x, pages spacing apart, within the strip's pages.</summary>
    protected static int PageAt(float x, float spacing, int pages) => Math.Clamp((int)MathF.Round(-x / spacing), 0, pages - 1);
}
