namespace Starfall.Engine;

/// <summary>Frame time. Motion and countdowns read the scaled values; the pause sets timeScale to 0.</summary>
public sealed class Time
{
    /// <summary>A stalled window (minimised, dragged) never advances the game by more than this.</summary>
    public float maximumDeltaTime = 0.1f;
    public float timeScale = 1f;
    public float deltaTime { get; private set; }
    public float unscaledDeltaTime { get; private set; }
    /// <summary>The frame time averaged over recent frames, scaled.</summary>
    public float smoothDeltaTime { get; private set; }
    /// <summary>Seconds of scaled game time since the engine started.</summary>
    public double time { get; private set; }
    public double unscaledTime { get; private set; }
    public long frameCount { get; private set; }

    const int Window = 8;
    readonly float[] _recent = new float[Window];
    int _recentCount, _recentNext;
    float _recentSum;

    internal void Advance(float rawSeconds)
    {
        if (!(rawSeconds >= 0f)) rawSeconds = 0f; // NaN or negative from a confused clock
        float dt = Math.Min(rawSeconds, maximumDeltaTime);
        unscaledDeltaTime = dt;
        float scale = Math.Max(0f, timeScale);
        deltaTime = dt * scale;

        if (_recentCount == Window) _recentSum -= _recent[_recentNext]; else _recentCount++;
        _recent[_recentNext] = dt;
        _recentSum += dt;
        _recentNext = (_recentNext + 1) % Window;
        // smoothing the unscaled time keeps a paused game perfectly still
        smoothDeltaTime = _recentSum / _recentCount * scale;

        time += deltaTime;
        unscaledTime += dt;
        frameCount++;
    }
}
