/*
 * Stores an image as bytes and converts to and from float colours at its edges. SetPixel
 * overwrites, GetPixel reads and Blend composites; all find a pixel at (y * Width + x) * 4 and
 * tolerate coordinates outside the picture.
 */
namespace Starfall.Engine;

/// <summary>
/// A picture made in code: straight (non-premultiplied) RGBA, 8 bits a channel, row 0 at the top.
/// </summary>
public sealed class Picture
{
    public readonly int Width, Height;
    public readonly byte[] Pixels;

    public Picture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a picture needs a positive size");
        Width = width; Height = height;
        // New arrays are zeroed, so a picture starts fully transparent.
        Pixels = new byte[width * height * 4];
    }

    public void SetPixel(int x, int y, Color c)
    {
        // The cast turns a negative coordinate into a huge one, so one comparison covers both
        // ends.
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.r); Pixels[i + 1] = ToByte(c.g); Pixels[i + 2] = ToByte(c.b); Pixels[i + 3] = ToByte(c.a);
    }

    public Color GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return Color.clear;
        int i = (y * Width + x) * 4;
        return new(Pixels[i] / 255f, Pixels[i + 1] / 255f, Pixels[i + 2] / 255f, Pixels[i + 3] / 255f);
    }

    /// <summary>Source-over blend of c onto the pixel, with c's alpha scaled by coverage.</summary>
    public void Blend(int x, int y, Color c, float coverage = 1f)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        float sa = Math.Clamp(c.a * coverage, 0f, 1f);
        if (sa <= 0f) return;
        int i = (y * Width + x) * 4;
        float da = Pixels[i + 3] / 255f;
        float oa = sa + da * (1 - sa);
        if (oa <= 0f) return;
        // Colours are weighted by alpha, then divided by oa to be stored non-premultiplied again.
        // White at alpha 0.5 over opaque black has oa 1 and mixes to 0.5, stored as 128.
        float Mix(float s, byte d) => (s * sa + d / 255f * da * (1 - sa)) / oa;
        Pixels[i] = ToByte(Mix(c.r, Pixels[i]));
        Pixels[i + 1] = ToByte(Mix(c.g, Pixels[i + 1]));
        Pixels[i + 2] = ToByte(Mix(c.b, Pixels[i + 2]));
        Pixels[i + 3] = ToByte(oa);
    }

    /// <summary>
    /// Clamping keeps out-of-range channels from wrapping in the byte cast: 1.5 becomes 255, not
    /// 126.
    /// </summary>
    static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
