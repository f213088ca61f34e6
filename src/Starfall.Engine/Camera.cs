namespace Starfall.Engine;

/// <summary>The viewport inside a window: the window, with its aspect held between 9:20 and 3:4.</summary>
public readonly record struct Viewport(float X, float Y, float Width, float Height)
{
    public const float MinAspect = 9f / 20f, MaxAspect = 3f / 4f;

    /// <summary>The centred viewport for a window of the given size (pixels, origin top-left).</summary>
    public static Viewport Fit(float windowWidth, float windowHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0) return new(0, 0, Math.Max(1, windowWidth), Math.Max(1, windowHeight));
        float aspect = windowWidth / windowHeight;
        float w = windowWidth, h = windowHeight;
        if (aspect > MaxAspect) w = h * MaxAspect;
        else if (aspect < MinAspect) h = w / MinAspect;
        return new((windowWidth - w) / 2f, (windowHeight - h) / 2f, w, h);
    }

    /// <summary>A window point (origin top-left) in viewport pixels with origin bottom-left, as the game reads the pointer.</summary>
    public (float x, float y) FromWindow(float wx, float wy) => (wx - X, Y + Height - wy);
}

/// <summary>Orthographic camera: 13 world units of visible height, centred at (0.13, 0).</summary>
public sealed class Camera
{
    public float CenterX = 0.13f, CenterY = 0f;
    public float ViewHeight = 13f;

    /// <summary>World units per viewport pixel for a viewport of the given height.</summary>
    public float UnitsPerPixel(float viewportHeight) => ViewHeight / viewportHeight;

    public float ViewWidth(float viewportWidth, float viewportHeight) => ViewHeight * viewportWidth / viewportHeight;

    /// <summary>Viewport pixels (origin bottom-left) to world units.</summary>
    public Vector3 ScreenToWorld(float px, float py, float viewportWidth, float viewportHeight)
    {
        float u = UnitsPerPixel(viewportHeight);
        return new(CenterX + (px - viewportWidth / 2f) * u, CenterY + (py - viewportHeight / 2f) * u, 0f);
    }

    /// <summary>World units to viewport pixels (origin bottom-left).</summary>
    public Vector2 WorldToScreen(float wx, float wy, float viewportWidth, float viewportHeight)
    {
        float u = UnitsPerPixel(viewportHeight);
        return new(viewportWidth / 2f + (wx - CenterX) / u, viewportHeight / 2f + (wy - CenterY) / u);
    }
}
