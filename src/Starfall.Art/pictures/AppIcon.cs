using Starfall.Engine;

namespace Starfall.Art;

/// <summary>
/// The program's icon for the window and the desktop: the star jewel in its warm glow on a rounded tile of the
/// home screen's night sky. Drawn for each size rather than scaled, so the small one stays crisp.
/// </summary>
public static class AppIcon
{
    /// <summary>The sizes a desktop looks for first: 48 for menus and task bars, 128 and 256 for launchers.</summary>
    public static readonly IReadOnlyList<int> Sizes = new[] { 48, 128, 256 };

    /// <summary>One picture per size, in the order of <see cref="Sizes"/>.</summary>
    public static IReadOnlyList<Picture> Pictures() => Sizes.Select(Make).ToArray();

    /// <summary>The icon at px x px; the picture spans one unit, centred.</summary>
    public static Picture Make(int px)
    {
        var cv = Frame.Units(1, 1, px).Canvas();
        const float Half = 0.47f, SkyPerUnit = 5.5f;
        var tile = new RoundRect(0, 0, Half, Half, 0.15f);
        var sky = Backdrops.Home;
        float reach = Half * SkyPerUnit;
        // a patch of the sky where the nebula band crosses, so the tile is not one flat colour
        cv.Fill(tile, Paint.Of((x, y) => Backdrops.SkyColour(sky, x * SkyPerUnit + 1.2f, y * SkyPerUnit + 0.6f, reach * 1.6f, reach * 1.6f, centreGlow: false)));

        // a handful of stars, bigger than the backdrop's so they survive at 48 pixels
        var rng = new ArtRng(0x5747);
        for (int i = 0; i < 9; i++)
        {
            float x = rng.Range(-0.4f, 0.4f), y = rng.Range(-0.4f, 0.4f);
            if (x * x + y * y < 0.12f) continue;   // the star covers the middle anyway
            float r = MathF.Max(cv.Pixel * 0.8f, rng.Range(0.006f, 0.014f));
            cv.Glow(new Circle(x, y, r), r * 2.5f, sky.Star.WithAlpha(0.6f + 0.4f * rng.Float()), inside: true, Blend.Atop);
        }
        Jewels.Sparkle(cv, -0.3f, 0.3f, 0.07f, Color.white.WithAlpha(0.85f));

        cv.Bevel(tile, 0.035f, 0.5f);
        cv.Glow(new Circle(0, -0.02f, 0.12f), 0.32f, Ink.Hex(0xFFC040, 0.55f), inside: true, power: 1.6f);
        Jewels.DrawStar(cv, 0, -0.02f, 0.36f, glow: false, gray: false);
        cv.Fill(tile.Outline(MathF.Max(cv.Pixel, 0.008f)), Ink.Hex(0xFFE7A8, 0.55f));
        return cv.ToPicture();
    }
}
