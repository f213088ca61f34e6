namespace Starfall.Game;

/// <summary>
/// A strip of pages sliding to its target x at its own speed; -100 is no target. When it comes to rest the
/// page shown steps once, in the direction of its last move.
/// </summary>
public abstract class StripMove : Component
{
    /// <summary>The last step went toward smaller x.</summary>
    public bool left;

    protected abstract float Speed { get; }
    protected abstract float Target { get; }
    /// <summary>Drops the target and steps the page.</summary>
    protected abstract void Arrive();

    protected override void Update()
    {
        if (Target != -100 && transform.localPosition.x != Target) MoveToX(Target);
    }

    public void MoveToX(float x)
    {
        if (Slides.Strip(transform, x, Speed * Time.smoothDeltaTime, ref left)) Arrive();
    }

    /// <summary>The page after a slide: one on after a move to the left while page is at most last, one back after a move to the right.</summary>
    protected int Stepped(int page, int last) => left ? (page <= last ? page + 1 : page) : (page >= 1 ? page - 1 : page);
}
