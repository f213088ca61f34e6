using System.Runtime.CompilerServices;
using Starfall.Engine;

namespace Starfall.Art;

internal enum Blend
{
    /// <summary>Paint over what is there.</summary>
    Over,
    /// <summary>Add light: brightens, and shows on transparent ground as a glow.</summary>
    Add,
    /// <summary>Paint only where something already is, keeping its coverage (shading, highlights).</summary>
    Atop,
}

/// <summary>
/// A drawing surface in float, premultiplied RGBA. Coordinates are in units with the origin at the centre and y up;
/// a unit is PpuX pixels across and PpuY pixels high (they differ only for pictures shown at an uneven scale).
/// </summary>
internal sealed class Canvas
{
    public readonly int Width, Height;
    public readonly float PpuX, PpuY;
    readonly float _ox, _oy;          // where the origin falls, in pixels from the top left corner
    readonly float[] _px;
    readonly CanvasPool? _pool;
    bool _done;

    public Canvas(int width, int height, float ppu) : this(width, height, ppu, ppu) { }

    public Canvas(int width, int height, float ppuX, float ppuY, CanvasPool? pool = null)
        : this(width, height, ppuX, ppuY, width * 0.5f, height * 0.5f, pool) { }

    /// <summary>A canvas whose origin sits at pixel (originX, originY): a band of a larger picture.</summary>
    public Canvas(int width, int height, float ppuX, float ppuY, float originX, float originY, CanvasPool? pool = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a canvas needs a positive size");
        Width = width; Height = height; PpuX = ppuX; PpuY = ppuY; _ox = originX; _oy = originY;
        _pool = pool;
        _px = pool?.Rent(width * height * 4) ?? new float[width * height * 4];
    }

    /// <summary>One pixel, in units.</summary>
    public float Pixel => 2f / (PpuX + PpuY);
    public float HalfWidth => Width * 0.5f / PpuX;
    public float HalfHeight => Height * 0.5f / PpuY;
    /// <summary>The part of the plane this canvas covers.</summary>
    public Box Area => new(-_ox / PpuX, (_oy - Height) / PpuY, (Width - _ox) / PpuX, _oy / PpuY);

    public float X(int i) => (i + 0.5f - _ox) / PpuX;
    public float Y(int j) => (_oy - j - 0.5f) / PpuY;

    bool Range(Box b, out int i0, out int i1, out int j0, out int j1)
    {
        if (_done) throw new InvalidOperationException("this canvas has already been turned into a picture");
        i0 = Math.Max(0, (int)MathF.Floor(b.X0 * PpuX + _ox));
        i1 = Math.Min(Width - 1, (int)MathF.Ceiling(b.X1 * PpuX + _ox));
        j0 = Math.Max(0, (int)MathF.Floor(_oy - b.Y1 * PpuY));
        j1 = Math.Min(Height - 1, (int)MathF.Ceiling(_oy - b.Y0 * PpuY));
        return i0 <= i1 && j0 <= j1;
    }

    /// <summary>Composites straight colour c at pixel index k with the given coverage.</summary>
    [MethodImpl(Hot.Path)]
    void Put(int k, Color c, float cover, Blend mode)
    {
        float a = c.a * cover;
        if (a <= 0f) return;
        if (a > 1f) a = 1f;
        var p = _px;
        switch (mode)
        {
            case Blend.Over:
                {
                    float inv = 1f - a;
                    p[k] = c.r * a + p[k] * inv;
                    p[k + 1] = c.g * a + p[k + 1] * inv;
                    p[k + 2] = c.b * a + p[k + 2] * inv;
                    p[k + 3] = a + p[k + 3] * inv;
                    break;
                }
            case Blend.Add:
                p[k] += c.r * a;
                p[k + 1] += c.g * a;
                p[k + 2] += c.b * a;
                p[k + 3] += a * (1f - p[k + 3]);
                break;
            case Blend.Atop:
                {
                    float da = p[k + 3], inv = 1f - a;
                    p[k] = c.r * a * da + p[k] * inv;
                    p[k + 1] = c.g * a * da + p[k + 1] * inv;
                    p[k + 2] = c.b * a * da + p[k + 2] * inv;
                    break;
                }
        }
    }

    /// <summary>Fills a shape. soft widens the edge into a blur of that many units (shadows, glows).</summary>
    [MethodImpl(Hot.Path)]
    public void Fill(Shape s, Paint paint, float opacity = 1f, float soft = 0f, Blend mode = Blend.Over)
    {
        float px = Pixel;
        float edge = MathF.Max(soft, px);
        bool smooth = soft > px * 1.5f;
        if (!Range(s.Bounds.Inflate(edge), out int i0, out int i1, out int j0, out int j1)) return;
        float reach = 0.5f * edge;
        bool leap = s.Exact;
        for (int j = j0; j <= j1; j++)
        {
            float y = Y(j);
            for (int i = i0; i <= i1;)
            {
                float x = X(i);
                float d = s.Dist(x, y);
                if (d >= reach)
                {
                    // Distances grow at most one unit per unit moved, so the next pixel that can be touched is this far.
                    i += leap ? Skip(d - reach) : 1;
                    continue;
                }
                float cov = 0.5f - d / edge;
                if (cov > 1f) cov = 1f;
                else if (smooth) cov = cov * cov * (3 - 2 * cov);
                Put((j * Width + i) * 4, paint.At(x, y), cov * opacity, mode);
                i++;
            }
        }
    }

    [MethodImpl(Hot.Path)]
    int Skip(float units)
    {
        int n = (int)(units * PpuX * 0.95f);
        return n < 1 ? 1 : n;
    }

    /// <summary>Per-pixel colour over an area; the function returns straight colour with its own alpha.</summary>
    [MethodImpl(Hot.Path)]
    public void Shade(Box area, Func<float, float, Color> f, Blend mode = Blend.Over)
    {
        if (!Range(area, out int i0, out int i1, out int j0, out int j1)) return;
        for (int j = j0; j <= j1; j++)
        {
            float y = Y(j);
            int k = (j * Width + i0) * 4;
            for (int i = i0; i <= i1; i++, k += 4)
            {
                float x = X(i);
                Put(k, f(x, y), 1f, mode);
            }
        }
    }

    /// <summary>A soft drop shadow of the shape, offset and blurred.</summary>
    public void Shadow(Shape s, float dx, float dy, float blur, Color c) => Fill(s.Move(dx, dy), c, 1f, blur);

    /// <summary>Light falling off outside the shape over radius; with inside set the shape itself glows too.</summary>
    [MethodImpl(Hot.Path)]
    public void Glow(Shape s, float radius, Color c, bool inside = false, Blend mode = Blend.Add, float power = 2f)
    {
        if (!Range(s.Bounds.Inflate(radius), out int i0, out int i1, out int j0, out int j1)) return;
        float px = Pixel;
        bool square = power == 2f, leap = s.Exact;
        for (int j = j0; j <= j1; j++)
        {
            float y = Y(j);
            for (int i = i0; i <= i1;)
            {
                float x = X(i);
                float d = s.Dist(x, y);
                float g;
                if (d <= 0)
                {
                    if (!inside && d < -px) { i += leap ? Skip(-d - px) : 1; continue; }
                    g = inside ? 1f : Ink.Clamp01(1f + d / px);
                }
                else
                {
                    if (d >= radius) { i += leap ? Skip(d - radius) : 1; continue; }
                    float t = 1f - d / radius;
                    g = square ? t * t : MathF.Pow(t, power);
                }
                Put((j * Width + i) * 4, c, g, mode);
                i++;
            }
        }
    }

    /// <summary>
    /// Raised rim: inside the shape within width of its edge the surface slopes down, lit from the top left.
    /// Lit slopes lighten, shaded ones darken; only what is already painted is touched.
    /// </summary>
    [MethodImpl(Hot.Path)]
    public void Bevel(Shape s, float width, float strength, float dark = 1f)
    {
        if (!Range(s.Bounds, out int i0, out int i1, out int j0, out int j1)) return;
        var (lx, ly, lz) = Ink.Light;
        float px = Pixel;
        float h = px * 0.75f;
        bool leap = s.Exact;
        for (int j = j0; j <= j1; j++)
        {
            float y = Y(j);
            for (int i = i0; i <= i1;)
            {
                float x = X(i);
                float d = s.Dist(x, y);
                if (d > px) { i += leap ? Skip(d - px) : 1; continue; }
                if (d < -width) { i += leap ? Skip(-d - width) : 1; continue; }
                int k = (j * Width + i) * 4;
                i++;
                float t = Ink.Clamp01(-d / width);
                var (nx, ny) = s.Normal(x, y, h);
                float slope = 1.6f * (1f - t) * (1f - t) + 0.15f;
                float ox = nx * slope, oy = ny * slope;
                float l = MathF.Sqrt(ox * ox + oy * oy + 1f);
                float shade = (ox * lx + oy * ly + lz) / l - lz;
                float fade = Ink.Clamp01(1f - (d + px * 0.5f) / px);
                if (shade > 0) Put(k, Color.white, shade * strength * fade, Blend.Atop);
                else Put(k, Color.black, -shade * strength * dark * fade, Blend.Atop);
            }
        }
    }

    /// <summary>Darkening just inside the edge, as if the shape were a hollow seen from above.</summary>
    [MethodImpl(Hot.Path)]
    public void InnerShadow(Shape s, float width, Color c, float dx = 0, float dy = 0)
    {
        if (!Range(s.Bounds, out int i0, out int i1, out int j0, out int j1)) return;
        float px = Pixel, off = MathF.Sqrt(dx * dx + dy * dy);
        bool leap = s.Exact;
        for (int j = j0; j <= j1; j++)
        {
            float y = Y(j);
            for (int i = i0; i <= i1;)
            {
                float x = X(i);
                float own = s.Dist(x, y);
                if (own > px) { i += leap ? Skip(own - px) : 1; continue; }
                if (own < -width - off) { i += leap ? Skip(-own - width - off) : 1; continue; }
                float d = s.Dist(x - dx, y - dy);
                float g = Ink.Smooth(-width, 0, d);
                Put((j * Width + i) * 4, c, g, Blend.Atop);
                i++;
            }
        }
    }

    /// <summary>
    /// Draws another canvas over this one where their areas meet, bilinear: smooth fields are computed on a
    /// small canvas covering the same area and stretched up.
    /// </summary>
    [MethodImpl(Hot.Path)]
    public void DrawStretched(Canvas src)
    {
        var sp = src._px;
        var p = _px;
        int sw = src.Width, sh = src.Height;
        float kx = src.PpuX / PpuX, ky = src.PpuY / PpuY;
        var xi = new int[Width];
        var xt = new float[Width];
        for (int i = 0; i < Width; i++)
        {
            float fx = (i + 0.5f - _ox) * kx + src._ox - 0.5f;
            int x0 = Math.Clamp((int)MathF.Floor(fx), 0, sw - 1);
            xi[i] = x0;
            xt[i] = x0 + 1 < sw ? Ink.Clamp01(fx - x0) : 0f;
        }
        for (int j = 0; j < Height; j++)
        {
            float fy = (j + 0.5f - _oy) * ky + src._oy - 0.5f;
            int y0 = Math.Clamp((int)MathF.Floor(fy), 0, sh - 1), y1 = Math.Min(y0 + 1, sh - 1);
            float ty = Ink.Clamp01(fy - y0);
            int r0 = y0 * sw * 4, r1 = y1 * sw * 4;
            int k = j * Width * 4;
            for (int i = 0; i < Width; i++, k += 4)
            {
                int a = r0 + xi[i] * 4, c = r1 + xi[i] * 4;
                int step = xt[i] > 0 ? 4 : 0;
                float tx = xt[i];
                // Premultiplied samples interpolate without fringes; composite them over in the same form.
                float vr = Lerp2(sp, a, c, step, 0, tx, ty), vg = Lerp2(sp, a, c, step, 1, tx, ty);
                float vb = Lerp2(sp, a, c, step, 2, tx, ty), va = Lerp2(sp, a, c, step, 3, tx, ty);
                float inv = 1f - va;
                p[k] = vr + p[k] * inv;
                p[k + 1] = vg + p[k + 1] * inv;
                p[k + 2] = vb + p[k + 2] * inv;
                p[k + 3] = va + p[k + 3] * inv;
            }
        }
    }

    static float Lerp2(float[] sp, int a, int c, int step, int ch, float tx, float ty)
    {
        float top = sp[a + ch] + (sp[a + step + ch] - sp[a + ch]) * tx;
        float bot = sp[c + ch] + (sp[c + step + ch] - sp[c + ch]) * tx;
        return top + (bot - top) * ty;
    }

    /// <summary>Straight colour at a pixel (for tests and sampling).</summary>
    public Color Get(int i, int j)
    {
        if (_done) throw new InvalidOperationException("this canvas has already been turned into a picture");
        int k = (j * Width + i) * 4;
        float a = _px[k + 3];
        return a <= 0 ? Color.clear : new(_px[k] / a, _px[k + 1] / a, _px[k + 2] / a, a);
    }

    /// <summary>
    /// The finished picture: straight alpha, gently dithered so gradients do not band, and with colour carried into
    /// the fully transparent pixels next to the edge so filtering never darkens an outline. The canvas is spent.
    /// </summary>
    public Picture ToPicture()
    {
        var pic = new Picture(Width, Height);
        WriteRows(pic, 0);
        Bleed(pic);
        return pic;
    }

    /// <summary>Writes this canvas into rows row0.. of a picture as wide as it (a band of a larger picture). The canvas is spent.</summary>
    [MethodImpl(Hot.Path)]
    public void WriteRows(Picture pic, int row0)
    {
        if (_done) throw new InvalidOperationException("this canvas has already been turned into a picture");
        if (pic.Width != Width || row0 < 0 || row0 + Height > pic.Height)
            throw new ArgumentException("the canvas does not fit those rows of the picture", nameof(pic));
        var o = pic.Pixels;
        var p = _px;
        for (int j = 0; j < Height; j++)
        {
            int gy = row0 + j;
            for (int i = 0; i < Width; i++)
            {
                int k = (j * Width + i) * 4;
                int q = (gy * Width + i) * 4;
                float a = p[k + 3];
                if (a <= 0.5f / 255f) continue;
                if (a > 1f) a = 1f;
                // 4x4 ordered dither, a fraction of one step.
                float dith = (Bayer[(gy & 3) * 4 + (i & 3)] - 7.5f) / 16f;
                float inv = 1f / a;
                o[q] = ToByte(p[k] * inv, dith);
                o[q + 1] = ToByte(p[k + 1] * inv, dith);
                o[q + 2] = ToByte(p[k + 2] * inv, dith);
                o[q + 3] = ToByte(a, dith * 0.5f);
            }
        }
        _done = true;
        _pool?.Return(_px);
    }

    static readonly byte[] Bayer = { 0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5 };

    static byte ToByte(float v, float dither)
    {
        int b = (int)(v * 255f + 0.5f + dither);
        return (byte)(b < 0 ? 0 : b > 255 ? 255 : b);
    }

    /// <summary>Gives fully transparent pixels the colour of their painted neighbours, two rings deep.</summary>
    [MethodImpl(Hot.Path)]
    static void Bleed(Picture pic)
    {
        int w = pic.Width, h = pic.Height;
        var px = pic.Pixels;
        var done = new bool[w * h];
        for (int i = 0; i < w * h; i++) done[i] = px[i * 4 + 3] > 0;
        var next = new List<int>();
        for (int pass = 0; pass < 2; pass++)
        {
            next.Clear();
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int idx = y * w + x;
                    if (done[idx]) continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        int yy = y + dy;
                        if ((uint)yy >= (uint)h) continue;
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int xx = x + dx;
                            if ((uint)xx >= (uint)w || !done[yy * w + xx]) continue;
                            int q = (yy * w + xx) * 4;
                            r += px[q]; g += px[q + 1]; b += px[q + 2]; n++;
                        }
                    }
                    if (n == 0) continue;
                    int k = idx * 4;
                    px[k] = (byte)(r / n); px[k + 1] = (byte)(g / n); px[k + 2] = (byte)(b / n);
                    next.Add(idx);
                }
            foreach (var idx in next) done[idx] = true;
            if (next.Count == 0) break;
        }
    }
}

/// <summary>
/// Float buffers handed from one finished canvas to the next within one making of the art, so the whole run
/// needs only a few of them instead of one per picture. Safe to share between threads.
/// </summary>
internal sealed class CanvasPool
{
    readonly List<float[]> _free = new();

    public float[] Rent(int length)
    {
        lock (_free)
        {
            int best = -1;
            for (int i = 0; i < _free.Count; i++)
                if (_free[i].Length >= length && (best < 0 || _free[i].Length < _free[best].Length)) best = i;
            // A buffer much larger than asked for stays for the big pictures still to come.
            if (best >= 0 && _free[best].Length <= length * 4 + 65536)
            {
                var b = _free[best];
                _free.RemoveAt(best);
                Array.Clear(b, 0, length);
                return b;
            }
        }
        return new float[length];
    }

    public void Return(float[] buffer)
    {
        lock (_free) _free.Add(buffer);
    }
}
