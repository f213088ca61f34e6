using System.Runtime.CompilerServices;
using Starfall.Engine;

namespace Starfall.Art;

/// <summary>Colour helpers; all colours are straight (not premultiplied) and used as they will look on screen.</summary>
public static class Ink
{
    /// <summary>Where the light comes from: above and to the left, in front of the picture (y up).</summary>
    public static readonly (float x, float y, float z) Light = Normalize(-0.55f, 0.7f, 0.9f);

    public static Color Hex(uint rgb, float a = 1f) => Color.FromRgb(rgb, a);
    public static Color WithAlpha(this Color c, float a) => new(c.r, c.g, c.b, a);
    public static Color Mix(Color a, Color b, float t) => Color.Lerp(a, b, t);
    public static Color Lighten(this Color c, float t) => new(c.r + (1 - c.r) * t, c.g + (1 - c.g) * t, c.b + (1 - c.b) * t, c.a);
    public static Color Darken(this Color c, float t) => new(c.r * (1 - t), c.g * (1 - t), c.b * (1 - t), c.a);
    public static Color Scale(this Color c, float k) => new(c.r * k, c.g * k, c.b * k, c.a);

    /// <summary>Hue 0..1 around the wheel, saturation and value 0..1.</summary>
    public static Color Hsv(float h, float s, float v, float a = 1f)
    {
        h -= MathF.Floor(h);
        float f = h * 6f;
        int i = (int)f;
        float fr = f - i, p = v * (1 - s), q = v * (1 - s * fr), t = v * (1 - s * (1 - fr));
        return (i % 6) switch
        {
            0 => new(v, t, p, a),
            1 => new(q, v, p, a),
            2 => new(p, v, t, a),
            3 => new(p, q, v, a),
            4 => new(t, p, v, a),
            _ => new(v, p, q, a),
        };
    }

    public static (float x, float y, float z) Normalize(float x, float y, float z)
    {
        float l = MathF.Sqrt(x * x + y * y + z * z);
        return (x / l, y / l, z / l);
    }

    public static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3 - 2 * t);
    }

    public static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
}

/// <summary>Colour stops along 0..1.</summary>
internal sealed class Gradient
{
    readonly float[] _t;
    readonly Color[] _c;

    public Gradient(params (float t, Color c)[] stops)
    {
        if (stops.Length == 0) throw new ArgumentException("a gradient needs a stop", nameof(stops));
        var sorted = stops.OrderBy(s => s.t).ToArray();
        _t = sorted.Select(s => s.t).ToArray();
        _c = sorted.Select(s => s.c).ToArray();
    }

    public static Gradient Of(params Color[] colors) =>
        new(colors.Select((c, i) => (colors.Length == 1 ? 0f : i / (float)(colors.Length - 1), c)).ToArray());

    [MethodImpl(Hot.Path)]
    public Color At(float t)
    {
        if (t <= _t[0]) return _c[0];
        int n = _t.Length;
        if (t >= _t[n - 1]) return _c[n - 1];
        int i = 1;
        while (_t[i] < t) i++;
        float span = _t[i] - _t[i - 1];
        return Color.Lerp(_c[i - 1], _c[i], span <= 0 ? 1 : (t - _t[i - 1]) / span);
    }
}

/// <summary>What fills a shape: a colour at each point.</summary>
internal abstract class Paint
{
    public abstract Color At(float x, float y);
    public static implicit operator Paint(Color c) => new SolidPaint(c);

    /// <summary>Gradient from (x0, y0) to (x1, y1).</summary>
    public static Paint Linear(float x0, float y0, float x1, float y1, Gradient g) => new LinearPaint(x0, y0, x1, y1, g);
    /// <summary>Top-to-bottom gradient across [yTop, yBottom].</summary>
    public static Paint Vertical(float yTop, float yBottom, params Color[] colors) => new LinearPaint(0, yTop, 0, yBottom, Gradient.Of(colors));
    public static Paint Radial(float cx, float cy, float r, Gradient g) => new RadialPaint(cx, cy, r, r, g);
    public static Paint Radial(float cx, float cy, float rx, float ry, Gradient g) => new RadialPaint(cx, cy, rx, ry, g);
    public static Paint Of(Func<float, float, Color> f) => new FuncPaint(f);
}

sealed class SolidPaint : Paint
{
    readonly Color _c;
    public SolidPaint(Color c) { _c = c; }
    [MethodImpl(Hot.Path)]
    public override Color At(float x, float y) => _c;
}

sealed class LinearPaint : Paint
{
    readonly float _x0, _y0, _dx, _dy;
    readonly Gradient _g;
    public LinearPaint(float x0, float y0, float x1, float y1, Gradient g)
    {
        _x0 = x0; _y0 = y0; _g = g;
        float l2 = (x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0);
        _dx = l2 > 0 ? (x1 - x0) / l2 : 0; _dy = l2 > 0 ? (y1 - y0) / l2 : 0;
    }
    [MethodImpl(Hot.Path)]
    public override Color At(float x, float y) => _g.At((x - _x0) * _dx + (y - _y0) * _dy);
}

sealed class RadialPaint : Paint
{
    readonly float _cx, _cy, _rx, _ry;
    readonly Gradient _g;
    public RadialPaint(float cx, float cy, float rx, float ry, Gradient g) { _cx = cx; _cy = cy; _rx = rx; _ry = ry; _g = g; }
    [MethodImpl(Hot.Path)]
    public override Color At(float x, float y)
    {
        float dx = (x - _cx) / _rx, dy = (y - _cy) / _ry;
        return _g.At(MathF.Sqrt(dx * dx + dy * dy));
    }
}

sealed class FuncPaint : Paint
{
    readonly Func<float, float, Color> _f;
    public FuncPaint(Func<float, float, Color> f) { _f = f; }
    [MethodImpl(Hot.Path)]
    public override Color At(float x, float y) => _f(x, y);
}

/// <summary>A small seeded generator (splitmix64) so every picture comes out the same on every run.</summary>
internal struct ArtRng
{
    ulong _s;
    public ArtRng(ulong seed) { _s = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL; }

    public ulong Next()
    {
        ulong z = _s += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Float() => (Next() >> 40) * (1f / (1 << 24));
    public float Range(float a, float b) => a + (b - a) * Float();
}

/// <summary>Smooth value noise from an integer hash; pure functions, nothing cached.</summary>
internal static class Noise
{
    [MethodImpl(Hot.Path)]
    static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)x * 0x8DA6B343u ^ (uint)y * 0xD8163841u ^ (uint)seed * 0xCB1AB31Fu;
            h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
            return (h & 0xFFFFFF) * (1f / 0x1000000);
        }
    }

    [MethodImpl(Hot.Path)]
    public static float Value(float x, float y, int seed)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = x - ix, fy = y - iy;
        float ux = fx * fx * (3 - 2 * fx), uy = fy * fy * (3 - 2 * fy);
        float a = Hash(ix, iy, seed), b = Hash(ix + 1, iy, seed), c = Hash(ix, iy + 1, seed), d = Hash(ix + 1, iy + 1, seed);
        return a + (b - a) * ux + (c - a) * uy + (a - b - c + d) * ux * uy;
    }

    /// <summary>Fractal sum of octaves, roughly 0..1.</summary>
    [MethodImpl(Hot.Path)]
    public static float Fbm(float x, float y, int octaves, int seed)
    {
        float sum = 0, amp = 0.5f, norm = 0;
        for (int i = 0; i < octaves; i++)
        {
            sum += amp * Value(x, y, seed + i * 131);
            norm += amp;
            // Rotate between octaves so the grid never shows.
            float nx = x * 1.6f - y * 1.2f, ny = x * 1.2f + y * 1.6f;
            x = nx + 17.3f; y = ny + 5.1f;
            amp *= 0.5f;
        }
        return sum / norm;
    }
}

/// <summary>
/// Pictures are drawn once, at start-up: inner loops are compiled optimised from their first call instead of
/// running as quick unoptimised code until the runtime gets round to recompiling them.
/// </summary>
static class Hot
{
    public const MethodImplOptions Path = MethodImplOptions.AggressiveOptimization;
}
