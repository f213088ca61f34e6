namespace Starfall.Engine;

/// <summary>
/// How many steps of game time a frame runs: as many as the real time since the last frame calls for, the
/// remainder carried to the next frame, and no more than a small cap after a stall (the time beyond it is
/// dropped, so a stalled game slows down rather than racing to catch up).
/// </summary>
public sealed class FrameClock
{
    /// <summary>A frame this close to a whole number of steps counts as exactly that many (vsync's own jitter).</summary>
    const double Snap = 0.0005;

    double _owed;
    bool _started;

    /// <param name="realSeconds">real time since the last frame</param>
    /// <param name="speed">how fast game time runs against real time; 0 stops it</param>
    /// <param name="maxSeconds">the most game time a frame may run at speed 1</param>
    public int StepsFor(float realSeconds, float speed = 1f, float maxSeconds = 0.1f)
    {
        // the first frame shows the first step at once, however long the start took
        if (!_started) { _started = true; return 1; }
        double step = Time.FixedStep;
        double real = realSeconds >= 0f && float.IsFinite(realSeconds) ? realSeconds : 0.0;
        // a 60 Hz display then steps once every frame, instead of now and then none and then two
        double whole = Math.Round(real / step);
        if (whole >= 1 && Math.Abs(real - whole * step) < Snap) real = whole * step;
        double owed = _owed + real * (speed > 0f && float.IsFinite(speed) ? speed : 0f);
        int cap = Math.Max(1, (int)Math.Round(Math.Max(maxSeconds, Time.FixedStep) / step * Math.Max(1f, speed)));
        int steps = (int)(owed / step);
        if (steps > cap)
        {
            _owed = 0;
            return cap;
        }
        _owed = owed - steps * step;
        return steps;
    }
}
