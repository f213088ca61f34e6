namespace Starfall.Engine;

/// <summary>
/// Game time. The rules advance in fixed steps of <see cref="FixedStep"/> seconds, in a window as headless, so
/// a seed and the same input give the same game at any frame rate; the pause sets timeScale to 0.
/// </summary>
public sealed class Time
{
    /// <summary>One step of game time: 1/60 s.</summary>
    public const float FixedStep = 1f / 60f;

    /// <summary>A stalled window (minimised, dragged) runs at most this much game time in one frame; the rest is dropped.</summary>
    public float maximumDeltaTime = 0.1f;
    public float timeScale = 1f;
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    /// <summary>
    /// The frame time smoothed over recent frames, scaled. Every step is the same length, so this is the step
    /// itself: an average of equal steps, which is what it always came to headless.
    /// </summary>
    public float smoothDeltaTime => deltaTime;
    /// <summary>Seconds of scaled game time since the engine started.</summary>
    public double time { get; private set; }
    public double unscaledTime { get; private set; }
    /// <summary>Steps of game time run so far (a frame in a window can run several or none).</summary>
    public long frameCount { get; private set; }

    internal void Advance()
    {
        unscaledDeltaTime = FixedStep;
        deltaTime = FixedStep * Math.Max(0f, timeScale);
        time += deltaTime;
        unscaledTime += FixedStep;
        frameCount++;
    }

    /// <summary>The clock as it stands: a recorded round starts its replay from it.</summary>
    public (long frames, double time, double unscaled, float scale) Save() => (frameCount, time, unscaledTime, timeScale);

    public void Restore((long frames, double time, double unscaled, float scale) at)
    {
        (frameCount, time, unscaledTime, timeScale) = at;
    }
}
