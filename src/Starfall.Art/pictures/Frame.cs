namespace Starfall.Art;

/// <summary>
/// Size of one picture: its pixels, the pixels-per-unit its sprite gets, and the scale its object is shown at.
/// The canvas is set up in world units as seen on screen, so a picture meant for a cell scaled 1.98 x 1.945
/// is drawn exactly one cell wide, and the sprite's pixels-per-unit undoes the object's scale.
/// </summary>
internal readonly record struct Frame(int W, int H, float Ppu, float ScaleX, float ScaleY)
{
    /// <summary>A picture covering worldW x worldH units on screen, px pixels wide, for an object at the given scale.</summary>
    public static Frame Fit(int px, float worldW, float worldH, float scaleX = 1f, float scaleY = 1f)
    {
        float ppu = px * scaleX / worldW;
        int h = Math.Max(1, (int)MathF.Round(worldH * ppu / scaleY));
        return new Frame(px, h, ppu, scaleX, scaleY);
    }

    /// <summary>A picture of worldW x worldH units at ppu pixels per unit, shown at scale 1.</summary>
    public static Frame Units(float worldW, float worldH, float ppu) =>
        new(Math.Max(1, (int)MathF.Round(worldW * ppu)), Math.Max(1, (int)MathF.Round(worldH * ppu)), ppu, 1f, 1f);

    /// <summary>The same picture at another pixels-per-unit: as large on screen, more or fewer pixels.</summary>
    public Frame At(float ppu) =>
        this with { W = Math.Max(1, (int)MathF.Round(W * ppu / Ppu)), H = Math.Max(1, (int)MathF.Round(H * ppu / Ppu)), Ppu = ppu };

    /// <summary>Where canvases get their buffers during one making of the art; none: fresh ones.</summary>
    public CanvasPool? Pool { get; init; }

    public float PpuX => Ppu / ScaleX;
    public float PpuY => Ppu / ScaleY;

    public Canvas Canvas() => new(W, H, PpuX, PpuY, Pool);
}
