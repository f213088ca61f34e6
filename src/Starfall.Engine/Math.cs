/*
 * Supplies the small value types for positions, colours and rectangles. Operators build a new
 * value and leave their operands alone, and since these are structs with writable fields, changing
 * a copy does not change its source. In both vectors and the colour, Equals and != go through ==,
 * so that operator alone decides equality. Constructors store what they are given without range
 * checks; the Lerp methods clamp t but not the values they blend.
 */
namespace Starfall.Engine;

/// <summary>A point or direction in world space. z is depth: smaller is nearer the viewer.</summary>
public struct Vector3 : IEquatable<Vector3>
{
    public float x, y, z;
    public Vector3(float x, float y, float z = 0f) { this.x = x; this.y = y; this.z = z; }

    public static readonly Vector3 zero = new(0, 0, 0);
    public static readonly Vector3 one = new(1, 1, 1);

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);
    public static Vector3 operator *(Vector3 a, float s) => new(a.x * s, a.y * s, a.z * s);
    public static Vector3 operator *(float s, Vector3 a) => new(a.x * s, a.y * s, a.z * s);
    public static Vector3 operator /(Vector3 a, float s) => new(a.x / s, a.y / s, a.z / s);
    /// <summary>
    /// Exact comparison with no tolerance: two results that differ only by float rounding are
    /// unequal.
    /// </summary>
    public static bool operator ==(Vector3 a, Vector3 b) => a.x == b.x && a.y == b.y && a.z == b.z;
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);
    /// <summary>
    /// Implicit because nothing is lost: z becomes 0. The way back is an explicit cast, since it
    /// drops z.
    /// </summary>
    public static implicit operator Vector3(Vector2 v) => new(v.x, v.y, 0);

    /// <summary>
    /// Depth counts here and therefore in Distance: points with equal x and y but z of 0 and 3 are
    /// 3 apart.
    /// </summary>
    public readonly float magnitude => MathF.Sqrt(x * x + y * y + z * z);
    public static float Distance(Vector3 a, Vector3 b) => (a - b).magnitude;

    /// <summary>Moves from current toward target by at most maxDelta, ending exactly on target.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDelta)
    {
        var d = target - current;
        float dist = d.magnitude;
        // Returning target itself avoids overshoot and rounding drift, so callers can test arrival
        // with ==. The zero test matters when maxDelta is negative, where the division below would
        // otherwise be 0 / 0.
        if (dist <= maxDelta || dist == 0f) return target;
        // From (0, 0, 0) toward (3, 4, 0) with maxDelta 2, dist is 5 and the result is (1.2, 1.6,
        // 0).
        return current + d / dist * maxDelta;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t)
    {
        // Keeps the result between a and b: a t of 1.5 acts as 1, and -1 as 0.
        t = Math.Clamp(t, 0f, 1f);
        return a + (b - a) * t;
    }

    public readonly bool Equals(Vector3 o) => this == o;
    public override readonly bool Equals(object? obj) => obj is Vector3 v && this == v;
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);
    public override readonly string ToString() => $"({x:0.###}, {y:0.###}, {z:0.###})";
}

public struct Vector2 : IEquatable<Vector2>
{
    public float x, y;
    public Vector2(float x, float y) { this.x = x; this.y = y; }
    public static readonly Vector2 zero = new(0, 0);
    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.x + b.x, a.y + b.y);
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.x - b.x, a.y - b.y);
    public static Vector2 operator *(Vector2 a, float s) => new(a.x * s, a.y * s);
    public static bool operator ==(Vector2 a, Vector2 b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);
    public static explicit operator Vector2(Vector3 v) => new(v.x, v.y);
    public readonly float magnitude => MathF.Sqrt(x * x + y * y);
    public readonly bool Equals(Vector2 o) => this == o;
    public override readonly bool Equals(object? obj) => obj is Vector2 v && this == v;
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public override readonly string ToString() => $"({x:0.###}, {y:0.###})";
}

/// <summary>Linear colour with alpha, each channel 0..1.</summary>
public struct Color : IEquatable<Color>
{
    public float r, g, b, a;
    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }
    public static readonly Color white = new(1, 1, 1, 1);
    public static readonly Color black = new(0, 0, 0, 1);
    public static readonly Color clear = new(0, 0, 0, 0);
    /// <summary>
    /// Takes red from bits 16 to 23, green from 8 to 15 and blue from 0 to 7, so 0xFF8000 gives
    /// about (1, 0.502, 0). The top byte is ignored; alpha comes from the parameter.
    /// </summary>
    public static Color FromRgb(uint rgb, float a = 1f) =>
        new(((rgb >> 16) & 255) / 255f, ((rgb >> 8) & 255) / 255f, (rgb & 255) / 255f, a);
    public static Color Lerp(Color x, Color y, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }
    /// <summary>
    /// Tints channel by channel, alpha included: white leaves the other colour unchanged, and two
    /// alphas of 0.5 give 0.25.
    /// </summary>
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);
    public static bool operator ==(Color x, Color y) => x.r == y.r && x.g == y.g && x.b == y.b && x.a == y.a;
    public static bool operator !=(Color x, Color y) => !(x == y);
    public readonly bool Equals(Color o) => this == o;
    public override readonly bool Equals(object? obj) => obj is Color c && this == c;
    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);
    public override readonly string ToString() => $"RGBA({r:0.##}, {g:0.##}, {b:0.##}, {a:0.##})";
}

public struct Rect
{
    public float x, y, width, height;
    public Rect(float x, float y, float w, float h) { this.x = x; this.y = y; width = w; height = h; }
    /// <summary>
    /// All four edges count as inside, so a point on the shared edge of two touching rectangles is
    /// in both. A negative width or height contains nothing.
    /// </summary>
    public readonly bool Contains(Vector2 p) => p.x >= x && p.x <= x + width && p.y >= y && p.y <= y + height;
    public override readonly string ToString() => $"[{x:0.##}, {y:0.##}, {width:0.##} x {height:0.##}]";
}
