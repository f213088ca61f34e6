namespace Starfall.Engine;

/// <summary>
/// How a screen of a given size shows the world: the whole screen is drawn, and the play area (HUD, board,
/// dialogs) is fitted into it whole. Pure values, so the fit and the pointer mapping can be tested alone.
/// Screen pixels have their origin at the bottom-left.
/// </summary>
public readonly record struct CameraView(float CenterX, float CenterY, float ViewHeight, float ScreenWidth, float ScreenHeight, float ReservedBottom = 0f)
{
    /// <summary>
    /// The view of a screen: a screen wider than the play area keeps its full height (the extra width goes to the
    /// backdrop), a narrower one fits its width (the extra height goes to the backdrop). reservedBottom pixels at
    /// the bottom stay clear of the play area, for an advert banner.
    /// </summary>
    public static CameraView Fit(float screenW, float screenH, float playCenterX, float playCenterY,
        float playWidth, float playHeight, float reservedBottom = 0f)
    {
        if (!(screenW >= 1)) screenW = 1;
        if (!(screenH >= 1)) screenH = 1;
        // a banner may never take more than half the screen, whatever it asks for
        float reserved = float.IsFinite(reservedBottom) ? Math.Clamp(reservedBottom, 0f, screenH * 0.5f) : 0f;
        float usable = screenH - reserved;
        float pixelsPerUnit = MathF.Min(screenW / playWidth, usable / playHeight);
        // the play area sits in the middle of what the banner leaves; the camera centre is the screen's centre
        float centerY = playCenterY - reserved / 2f / pixelsPerUnit;
        return new CameraView(playCenterX, centerY, screenH / pixelsPerUnit, screenW, screenH, reserved);
    }

    public float UnitsPerPixel => ViewHeight / ScreenHeight;
    public float PixelsPerUnit => ScreenHeight / ViewHeight;
    public float ViewWidth => ViewHeight * ScreenWidth / ScreenHeight;

    /// <summary>The world rectangle the whole screen shows.</summary>
    public Rect Visible => new(CenterX - ViewWidth / 2f, CenterY - ViewHeight / 2f, ViewWidth, ViewHeight);

    /// <summary>Screen pixels (origin bottom-left) to world units.</summary>
    public Vector3 ScreenToWorld(float px, float py)
    {
        float u = UnitsPerPixel;
        return new(CenterX + (px - ScreenWidth / 2f) * u, CenterY + (py - ScreenHeight / 2f) * u, 0f);
    }

    /// <summary>World units to screen pixels (origin bottom-left).</summary>
    public Vector2 WorldToScreen(float wx, float wy)
    {
        float p = PixelsPerUnit;
        return new(ScreenWidth / 2f + (wx - CenterX) * p, ScreenHeight / 2f + (wy - CenterY) * p);
    }
}

/// <summary>
/// The orthographic camera. The play area is 7.3 x 13 world units centred at (0.13, 0), what a 480 x 854
/// screen shows; Fit makes every screen show it whole and the rest of the screen shows more of the world
/// around it. Visible is what the screen shows, for scenes that cover or anchor to the screen's edges.
/// </summary>
public sealed class Camera
{
    public const float PlayWidth = 7.3f, PlayHeight = 13f;
    public float PlayCenterX = 0.13f, PlayCenterY = 0f;
    /// <summary>Screen pixels at the bottom kept clear of the play area (an advert banner shows there).</summary>
    public float ReservedBottom;
    /// <summary>World units the picture is drawn off centre this frame (a shake); the pointer's mapping ignores it.</summary>
    public Vector2 Shake;

    CameraView _view = CameraView.Fit(480, 854, 0.13f, 0f, PlayWidth, PlayHeight);

    public CameraView View => _view;
    public float CenterX => _view.CenterX;
    public float CenterY => _view.CenterY;
    public float ViewHeight => _view.ViewHeight;
    public Rect Visible => _view.Visible;

    /// <summary>The play area's world rectangle.</summary>
    public Rect PlayArea => new(PlayCenterX - PlayWidth / 2f, PlayCenterY - PlayHeight / 2f, PlayWidth, PlayHeight);

    /// <summary>Fits the view to a screen of this size in pixels.</summary>
    public void Fit(float screenW, float screenH) =>
        _view = CameraView.Fit(screenW, screenH, PlayCenterX, PlayCenterY, PlayWidth, PlayHeight, ReservedBottom);

    public Vector3 ScreenToWorld(float px, float py) => _view.ScreenToWorld(px, py);
    public Vector2 WorldToScreen(float wx, float wy) => _view.WorldToScreen(wx, wy);
}
