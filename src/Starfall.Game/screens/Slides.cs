namespace Starfall.Game;

/// <summary>The one step rule of the menus' slides and stretches.</summary>
public static class Slides
{
    /// <summary>
    /// One step of value toward target by at most step. Within snap of the target, or when the step would
    /// reach it, the value lands on the target exactly and the call returns true: a slide never swings past.
    /// </summary>
    public static bool Step(ref float value, float target, float step, float snap)
    {
        float gap = target - value;
        if (MathF.Abs(gap) <= snap || MathF.Abs(gap) <= step) { value = target; return true; }
        value += MathF.Sign(gap) * step;
        return false;
    }
}
