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

    /// <summary>Straight RGBA to premultiplied, as textures are uploaded (destination may be the source).</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]   // megabytes at a time: skip the slow first tier
    public static unsafe void Premultiply(ReadOnlySpan<byte> src, Span<byte> dst)
    {
        int n = Math.Min(src.Length, dst.Length) & ~3;
        fixed (byte* s = src)
        fixed (byte* d = dst)
        {
            for (int i = 0; i < n; i += 4)
            {
                uint a = s[i + 3];
                if (a == 255) { *(uint*)(d + i) = *(uint*)(s + i); continue; }
                d[i] = Mul(s[i], a);
                d[i + 1] = Mul(s[i + 1], a);
                d[i + 2] = Mul(s[i + 2], a);
                d[i + 3] = (byte)a;
            }
        }
    }

    /// <summary>round(x * a / 255) without a division.</summary>
    static byte Mul(uint x, uint a)
    {
        uint t = x * a + 128;
        return (byte)((t + (t >> 8)) >> 8);
    }
}
