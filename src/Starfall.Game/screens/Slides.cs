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

    /// <summary>
    /// One step of a strip's slide along its local x toward x at speed units a second of smoothed frame time;
    /// left tells whether its last move went toward smaller x. True when it came to rest on x.
    /// </summary>
    public static bool Strip(Transform strip, float x, float step, ref bool left)
    {
        var p = strip.localPosition;
        float at = p.x;
        bool arrived = Step(ref at, x, step, 0.15f);
        if (at != p.x) left = at < p.x;
        strip.localPosition = new Vector3(at, p.y, p.z);
        return arrived;
    }
}
