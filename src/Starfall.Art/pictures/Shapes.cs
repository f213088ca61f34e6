/*
 * Describes drawable shapes as signed distance functions that nest inside one another. Operators
 * and methods such as Move, Grow and Outline wrap existing shapes in new nodes, so a picture part
 * is a tree whose leaves are circles, polygons, strokes or functions. A Dist call enters at the
 * root; transforming nodes adjust the sample point on its way down or the distance on its way
 * back. Bounds and Exact are worked out through the same tree. Strokes must be given its lines and
 * arcs before Group or BakedShape wraps it, because both store results taken at construction.
 */
using System.Runtime.CompilerServices;
namespace Starfall.Art;

/// <summary>An axis-aligned box in drawing units (y up).</summary>
internal readonly struct Box
{
    /// <summary>
    /// Edges are stored as given, without sorting, so the caller supplies X0 &lt;= X1 and Y0 &lt;=
    /// Y1.
    /// </summary>
    public readonly float X0, Y0, X1, Y1;
    public Box(float x0, float y0, float x1, float y1) { X0 = x0; Y0 = y0; X1 = x1; Y1 = y1; }
    public static Box Around(float cx, float cy, float rx, float ry) => new(cx - rx, cy - ry, cx + rx, cy + ry);
    public Box Inflate(float r) => new(X0 - r, Y0 - r, X1 + r, Y1 + r);
    public Box Move(float dx, float dy) => new(X0 + dx, Y0 + dy, X1 + dx, Y1 + dy);
    public Box Union(Box o) => new(MathF.Min(X0, o.X0), MathF.Min(Y0, o.Y0), MathF.Max(X1, o.X1), MathF.Max(Y1, o.Y1));
    /// <summary>
    /// Boxes that do not meet give an inverted box, not an empty one: spans 0..1 and 2..3 yield X0
    /// = 2, X1 = 1 and a Width of -1.
    /// </summary>
    public Box Intersect(Box o) => new(MathF.Max(X0, o.X0), MathF.Max(Y0, o.Y0), MathF.Min(X1, o.X1), MathF.Min(Y1, o.Y1));
    public float Width => X1 - X0;
    public float Height => Y1 - Y0;
}

/// <summary>
/// A shape described by its signed distance: negative inside, positive outside, in drawing units.
/// Exact distances give exact anti-aliasing; combined shapes are exact outside, which is where the edge is.
/// </summary>
internal abstract class Shape
{
    public abstract float Dist(float x, float y);
    /// <summary>
    /// Encloses the inside of the shape and may be larger than needed. Group relies on it to skip
    /// parts, so a box that is too small would make pieces vanish.
    /// </summary>
    public abstract Box Bounds { get; }

    /// <summary>
    /// True when the distance never overstates the real one, so drawing may leap over empty stretches;
    /// approximate shapes (ellipses, functions) say false and are walked pixel by pixel.
    /// </summary>
    public virtual bool Exact => true;

    /// <summary>
    /// C# precedence holds for these operators: minus binds tighter than &amp;, which binds tighter
    /// than |. So a | b - c cuts c out of b only; use parentheses to cut it from both.
    /// </summary>
    public static Shape operator |(Shape a, Shape b) => new UnionShape(a, b);
    public static Shape operator &(Shape a, Shape b) => new IntersectShape(a, b);
    public static Shape operator -(Shape a, Shape b) => new SubtractShape(a, b);

    public Shape Move(float dx, float dy) => new MovedShape(this, dx, dy);
    /// <summary>
    /// Positive angles turn counter-clockwise, since y points up.
    /// </summary>
    public Shape Rotate(float radians, float cx = 0, float cy = 0) => new RotatedShape(this, radians, cx, cy);
    /// <summary>
    /// Expects s above zero: the sample point is divided by it and the distance multiplied by it,
    /// so its sign would swap inside and outside.
    /// </summary>
    public Shape Scale(float s, float cx = 0, float cy = 0) => new ScaledShape(this, s, cx, cy);
    /// <summary>Grows the shape by r (negative shrinks it), rounding its corners.</summary>
    public Shape Grow(float r) => new GrownShape(this, r);
    /// <summary>A band of the given width centred on the outline.</summary>
    public Shape Outline(float width) => new OutlineShape(this, width * 0.5f);
    /// <summary>
    /// Samples the distance once per pixel of the canvas (within margin of the shape) and interpolates after:
    /// for complex shapes drawn in several passes, such as lettering.
    /// </summary>
    public Shape Bake(Canvas cv, float margin, int step = 1) => new BakedShape(this, cv, margin, step);

    /// <summary>Signed distance gradient (the outward normal), by central differences.</summary>
    [MethodImpl(Hot.Path)]
    public (float nx, float ny) Normal(float x, float y, float h)
    {
        // Both differences span 2h. That common factor is not divided out, because normalising the
        // vector cancels it.
        float gx = Dist(x + h, y) - Dist(x - h, y);
        float gy = Dist(x, y + h) - Dist(x, y - h);
        float l = MathF.Sqrt(gx * gx + gy * gy);
        // Where the samples cancel, as at the centre of a circle, there is no direction to give;
        // returning (0, 0) avoids dividing by zero.
        return l < 1e-9f ? (0, 0) : (gx / l, gy / l);
    }
}

internal sealed class Circle : Shape
{
    readonly float _cx, _cy, _r;
    public Circle(float cx, float cy, float r) { _cx = cx; _cy = cy; _r = r; }
    [MethodImpl(Hot.Path)]
    public override float Dist(float x, float y) { float dx = x - _cx, dy = y - _cy; return MathF.Sqrt(dx * dx + dy * dy) - _r; }
    public override Box Bounds => Box.Around(_cx, _cy, _r, _r);
}

internal sealed class Ellipse : Shape
{
    readonly float _cx, _cy, _rx, _ry;
    public Ellipse(float cx, float cy, float rx, float ry) { _cx = cx; _cy = cy; _rx = rx; _ry = ry; }
    [MethodImpl(Hot.Path)]
    public override float Dist(float x, float y)
    {
        // First-order distance: exact on the outline, close enough a few pixels around it.
        float px = (x - _cx) / _rx, py = (y - _cy) / _ry;
        // k0 is 1 on the outline, below 1 inside and above 1 outside.
        float k0 = MathF.Sqrt(px * px + py * py);
        // At the centre both k0 and k1 fall to zero and the quotient below would be undefined. The
        // nearest outline point from there lies along the shorter radius.
        if (k0 < 1e-6f) return -MathF.Min(_rx, _ry);
        float gx = px / _rx, gy = py / _ry;
        float k1 = MathF.Sqrt(gx * gx + gy * gy);
        // Divides the outline function by the length of its gradient. With radii 2 and 1, a point
        // 4 to the right of the centre has k0 = 2 and k1 = 1, giving 2 * 1 / 1 = 2, the true
        // distance on that axis.
        return k0 * (k0 - 1f) / k1;
    }
    public override Box Bounds => Box.Around(_cx, _cy, _rx, _ry);
    /// <summary>
    /// The estimate can overstate: with radii 2 and 1, a point 1 to the right of the centre gives
    /// -1, though the outline is only about 0.82 away.
    /// </summary>
    public override bool Exact => false;
}

/// <summary>A rectangle with rounded corners, centred at (cx, cy) with half sizes hx, hy.</summary>
internal sealed class RoundRect : Shape
{
    readonly float _cx, _cy, _hx, _hy, _r;
    public RoundRect(float cx, float cy, float hx, float hy, float radius)
    {
        // A radius beyond the smaller half size is cut to it, so passing hy for a wide box gives a
        // pill with fully round ends. Zero keeps the corners square.
        _cx = cx; _cy = cy; _hx = hx; _hy = hy; _r = MathF.Min(radius, MathF.Min(hx, hy));
    }
    [MethodImpl(Hot.Path)]
    public override float Dist(float x, float y)
    {
        // Abs folds the four quadrants into one; q is then measured from the centre of that
        // quadrant's corner circle.
        float qx = MathF.Abs(x - _cx) - _hx + _r, qy = MathF.Abs(y - _cy) - _hy + _r;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        // The root covers points beyond the inner box, the Min term those within it. With half
        // sizes 2 and 1 and radius 0.5, a point 3 to the right has q = (1.5, -0.5) and gives 1.5 +
        // 0 - 0.5 = 1; the centre has q = (-1.5, -0.5) and gives 0 - 0.5 - 0.5 = -1.
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - _r;
    }
    public override Box Bounds => Box.Around(_cx, _cy, _hx, _hy);
}

/// <summary>A closed polygon, any winding, convex or not.</summary>
internal sealed class Polygon : Shape
{
    readonly float[] _x, _y;
    readonly Box _box;
    /// <summary>
    /// Copies the coordinates, so later changes to the list do not reach the polygon. The last
    /// point joins the first by itself. Neighbouring points must differ, last and first included: a
    /// zero-length edge makes Dist divide zero by zero, and MathF.Min passes the NaN on.
    /// </summary>
    public Polygon(IReadOnlyList<(float x, float y)> pts)
    {
        if (pts.Count < 3) throw new ArgumentException("a polygon needs three points", nameof(pts));
        _x = new float[pts.Count]; _y = new float[pts.Count];
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        for (int i = 0; i < pts.Count; i++)
        {
            _x[i] = pts[i].x; _y[i] = pts[i].y;
            x0 = MathF.Min(x0, _x[i]); y0 = MathF.Min(y0, _y[i]); x1 = MathF.Max(x1, _x[i]); y1 = MathF.Max(y1, _y[i]);
        }
        _box = new Box(x0, y0, x1, y1);
    }
    public int Count => _x.Length;
    public (float x, float y) this[int i] => (_x[i], _y[i]);

    [MethodImpl(Hot.Path)]
    public override float Dist(float px, float py)
    {
        int n = _x.Length;
        float dx0 = px - _x[0], dy0 = py - _y[0];
        // d holds the smallest squared distance so far, so one square root at the end is enough. s
        // is the sign, starting as outside.
        float d = dx0 * dx0 + dy0 * dy0, s = 1f;
        // j trails i by one; starting it at n - 1 makes the closing edge the first one tested.
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            float ex = _x[j] - _x[i], ey = _y[j] - _y[i];
            float wx = px - _x[i], wy = py - _y[i];
            // Position of the nearest point along the edge, from 0 at point i to 1 at point j; the
            // clamp keeps it on the edge.
            float t = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey), 0f, 1f);
            float bx = wx - ex * t, by = wy - ey * t;
            d = MathF.Min(d, bx * bx + by * by);
            // Tests whether a ray from the point towards +x crosses this edge: all true for an
            // edge rising from i to j, all false for a falling one. An odd number of crossings
            // leaves s negative, which means inside. Pairing >= with < counts a corner level with
            // the point once, and makes horizontal edges never count.
            bool c1 = py >= _y[i], c2 = py < _y[j], c3 = ex * wy > ey * wx;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }
    public override Box Bounds => _box;

    /// <summary>
    /// The first corner sits at startDegrees, 90 being straight up, and the others follow
    /// counter-clockwise. The radius reaches the corners, not the flat sides. One or two sides end
    /// in the constructor's ArgumentException.
    /// </summary>
    public static Polygon Regular(int sides, float cx, float cy, float radius, float startDegrees = 90f)
    {
        var pts = new (float, float)[sides];
        for (int i = 0; i < sides; i++)
        {
            float a = (startDegrees + 360f * i / sides) * MathF.PI / 180f;
            pts[i] = (cx + radius * MathF.Cos(a), cy + radius * MathF.Sin(a));
        }
        return new Polygon(pts);
    }

    /// <summary>A star with the given number of points, the first pointing straight up.</summary>
    public static Polygon Star(int points, float cx, float cy, float outer, float inner, float startDegrees = 90f)
    {
        var pts = new (float, float)[points * 2];
        for (int i = 0; i < points * 2; i++)
        {
            // Tips and notches alternate at half the tip spacing: five points step by 36 degrees,
            // with tips at 90, 162 and so on and notches at 126, 198 and so on.
            float a = (startDegrees + 180f * i / points) * MathF.PI / 180f;
            float r = (i & 1) == 0 ? outer : inner;
            pts[i] = (cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
        }
        return new Polygon(pts);
    }
}

/// <summary>Strokes of round-capped segments and circular arcs, all of one thickness: the pen of the lettering.</summary>
internal sealed class Strokes : Shape
{
    /// <summary>
    /// Ex and Ey are the vector from start to end, not the end point. InvLen2 is one over its
    /// squared length, kept so that Dist need not divide.
    /// </summary>
    readonly record struct Seg(float X0, float Y0, float Ex, float Ey, float InvLen2);
    /// <summary>
    /// A0 and Span are in radians; (X0, Y0) and (X1, Y1) are the two end points of the arc.
    /// </summary>
    readonly record struct ArcPart(float Cx, float Cy, float R, float A0, float Span, float X0, float Y0, float X1, float Y1);

    readonly List<Seg> _segs = new();
    readonly List<ArcPart> _arcs = new();
    readonly float _half;
    /// <summary>
    /// Encloses the centre lines only; Bounds adds the half thickness.
    /// </summary>
    Box _box;
    bool _any;

    public Strokes(float thickness) { _half = thickness * 0.5f; }

    public Strokes Line(float x0, float y0, float x1, float y1)
    {
        float ex = x1 - x0, ey = y1 - y0, l2 = ex * ex + ey * ey;
        // A line whose ends coincide stores 0, which holds t at 0 in Dist and draws a round dot.
        _segs.Add(new Seg(x0, y0, ex, ey, l2 > 0 ? 1f / l2 : 0f));
        Grow(new Box(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Max(x0, x1), MathF.Max(y0, y1)));
        return this;
    }

    /// <summary>
    /// Joins consecutive points and leaves the path open; repeat the first point to close it. Fewer
    /// than two points add nothing.
    /// </summary>
    public Strokes Path(params (float x, float y)[] pts)
    {
        for (int i = 0; i + 1 < pts.Length; i++) Line(pts[i].x, pts[i].y, pts[i + 1].x, pts[i + 1].y);
        return this;
    }

    /// <summary>An arc from a0 to a1 degrees, counter-clockwise; a1 may exceed a0 by up to 360.</summary>
    public Strokes Arc(float cx, float cy, float r, float a0Degrees, float a1Degrees)
    {
        float a0 = a0Degrees * MathF.PI / 180f, a1 = a1Degrees * MathF.PI / 180f;
        _arcs.Add(new ArcPart(cx, cy, r, a0, a1 - a0,
            cx + r * MathF.Cos(a0), cy + r * MathF.Sin(a0), cx + r * MathF.Cos(a1), cy + r * MathF.Sin(a1)));
        // Takes the box of the whole circle even for a short arc, so Bounds can be larger than the
        // ink.
        Grow(Box.Around(cx, cy, r, r));
        return this;
    }

    public Strokes Ring(float cx, float cy, float r) => Arc(cx, cy, r, 0, 360);

    /// <summary>
    /// Takes in a new part's box; not to be confused with the inherited Grow(float), which returns
    /// a new shape. The first part replaces the default box, as a union with it would drag the
    /// origin into the bounds.
    /// </summary>
    void Grow(Box b) { _box = _any ? _box.Union(b) : b; _any = true; }

    public override Box Bounds => _box.Inflate(_half);

    [MethodImpl(Hot.Path)]
    public override float Dist(float x, float y)
    {
        // With no segments the root of this is still larger than any practical distance, so the
        // first arc replaces it; with no parts at all each point reads as far outside.
        float best2 = float.MaxValue;
        // The span reads the list's own storage without copying, so lines and arcs must not be
        // added while Dist runs.
        foreach (ref readonly var s in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_segs))
        {
            float wx = x - s.X0, wy = y - s.Y0;
            float t = (wx * s.Ex + wy * s.Ey) * s.InvLen2;
            t = t < 0 ? 0 : t > 1 ? 1 : t;
            float bx = wx - s.Ex * t, by = wy - s.Ey * t;
            float d2 = bx * bx + by * by;
            if (d2 < best2) best2 = d2;
        }
        float best = MathF.Sqrt(best2);
        foreach (ref readonly var a in System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_arcs))
        {
            float dx = x - a.Cx, dy = y - a.Cy;
            // The distance to the whole circle is a lower bound: skip the angle work when it cannot win.
            float len = MathF.Sqrt(dx * dx + dy * dy);
            float ring = MathF.Abs(len - a.R);
            if (ring >= best) continue;
            // A full turn needs no angle test; the small tolerance absorbs rounding in the
            // conversion from degrees.
            if (a.Span < 2 * MathF.PI - 1e-4f)
            {
                float rel = MathF.Atan2(dy, dx) - a.A0;
                // Wraps the angle past the arc's start into 0 to 2 pi. For an arc from 142 to 218
                // degrees, a point at -170 gives -312, which wraps to 48; that is within the span
                // of 76, so the point faces the arc.
                rel -= MathF.Floor(rel / (2 * MathF.PI)) * 2 * MathF.PI;
                if (rel > a.Span)
                {
                    float ex0 = a.X0 - x, ey0 = a.Y0 - y, ex1 = a.X1 - x, ey1 = a.Y1 - y;
                    // Beyond the sweep the nearest point is one of the ends, which gives round
                    // caps. This can exceed best, hence the second comparison below.
                    ring = MathF.Sqrt(MathF.Min(ex0 * ex0 + ey0 * ey0, ex1 * ex1 + ey1 * ey1));
                }
            }
            if (ring < best) best = ring;
        }
        return best - _half;
    }
}

/// <summary>A shape given by a function; the caller vouches for its bounds.</summary>
internal sealed class FuncShape : Shape
{
    readonly Func<float, float, float> _f;
    readonly Box _box;
    public FuncShape(Box bounds, Func<float, float, float> dist) { _box = bounds; _f = dist; }
    [MethodImpl(Hot.Path)]
    public override float Dist(float x, float y) => _f(x, y);
    public override Box Bounds => _box;
    public override bool Exact => false;
}

/// <summary>The union of many shapes, skipping those whose bounds are already farther than the best found.</summary>
internal sealed class Group : Shape
{
    readonly Shape[] _parts;
    readonly Box[] _boxes;
    readonly Box _box;

    public Group(IEnumerable<Shape> parts)
    {
        _parts = parts.ToArray();
        if (_parts.Length == 0) throw new ArgumentException("a group needs a shape", nameof(parts));
        // Boxes are read once, here, so a Strokes part extended afterwards could be skipped
        // wrongly or cut off.
        _boxes = _parts.Select(p => p.Bounds).ToArray();
        _box = _boxes.Aggregate((a, b) => a.Union(b));
        _exact = _parts.All(p => p.Exact);
    }

    /// <summary>
    /// One approximate part makes the whole group approximate.
    /// </summary>
    readonly bool _exact;
    public override bool Exact => _exact;
    public override Box Bounds => _box;

    [MethodImpl(Hot.Path)]
    public override float Dist(float x, float y)
    {
        int n = _parts.Length;
        // Up to 64 parts the scratch space lives on the stack; larger groups allocate an array on
        // each call.
        Span<float> near = n <= 64 ? stackalloc float[n] : new float[n];
        int first = 0;
        for (int i = 0; i < n; i++)
        {
            var b = _boxes[i];
            // Gap between the point and the box on each axis, zero within it: for a box spanning 0
            // to 2, x = 5 gives max(-5, 3) = 3.
            float dx = MathF.Max(MathF.Max(b.X0 - x, x - b.X1), 0), dy = MathF.Max(MathF.Max(b.Y0 - y, y - b.Y1), 0);
            near[i] = dx * dx + dy * dy;
            if (near[i] < near[first]) first = i;
        }
        // The part with the nearest bounds first; then only parts whose bounds could still be closer.
        float best = _parts[first].Dist(x, y);
        for (int i = 0; i < n; i++)
        {
            // With best = 2, a box 3 away has near = 9 >= 4 and is skipped, while one 1 away is
            // measured. Once best is zero or less, a part whose box excludes the point cannot beat
            // it; this is tested apart because squaring would lose the sign. Boxes containing the
            // point are measured, since their parts may lie deeper.
            if (i == first || (near[i] > 0 && (best <= 0 || near[i] >= best * best))) continue;
            best = MathF.Min(best, _parts[i].Dist(x, y));
        }
        return best;
    }
}

/// <summary>
/// The smaller distance wins. Within an overlap it understates the depth: bands 0..2 and 1..3 both
/// give -0.5 at 1.5, though the edge of their union is 1.5 away.
/// </summary>
sealed class UnionShape : Shape
{
    readonly Shape _a, _b;
    public UnionShape(Shape a, Shape b) { _a = a; _b = b; }
    public override bool Exact => _a.Exact && _b.Exact;
    [MethodImpl(Hot.Path)]
    public override float Dist(float x, float y) => MathF.Min(_a.Dist(x, y), _b.Dist(x, y));
    public override Box Bounds => _a.Bounds.Union(_b.Bounds);
}

/// <summary>
/// The larger distance wins, so a point must be inside both. Past a corner it understates: 3 beyond
/// one edge and 4 beyond the other gives 4, while the corner is 5 away.
/// </summary>
sealed class IntersectShape : Shape
{
    readonly Shape _a, _b;
    public IntersectShape(Shape a, Shape b) { _a = a; _b = b; }
    public override bool Exact => _a.Exact && _b.Exact;
    [MethodImpl(Hot.Path)]
    public override float Dist(float x, float y) => MathF.Max(_a.Dist(x, y), _b.Dist(x, y));
    public override Box Bounds => _a.Bounds.Intersect(_b.Bounds);
}

/// <summary>
/// Negating the second distance turns that shape inside out, so this intersects the first shape
/// with everything outside the second.
/// </summary>
sealed class SubtractShape : Shape
{
    readonly Shape _a, _b;
    public SubtractShape(Shape a, Shape b) { _a = a; _b = b; }
    public override bool Exact => _a.Exact && _b.Exact;
    [MethodImpl(Hot.Path)]
    public override float Dist(float x, float y) => MathF.Max(_a.Dist(x, y), -_b.Dist(x, y));
    /// <summary>
    /// Cutting can only remove area, so the first shape's box still encloses the result.
    /// </summary>
    public override Box Bounds => _a.Bounds;
}

/// <summary>
/// Shifts the sample point back by the offset instead of moving the shape; distances are
/// unaffected.
/// </summary>
sealed class MovedShape : Shape
{
    readonly Shape _s; readonly float _dx, _dy;
    public MovedShape(Shape s, float dx, float dy) { _s = s; _dx = dx; _dy = dy; }
    public override bool Exact => _s.Exact;
    [MethodImpl(Hot.Path)]
    public override float Dist(float x, float y) => _s.Dist(x - _dx, y - _dy);
    public override Box Bounds => _s.Bounds.Move(_dx, _dy);
}

sealed class RotatedShape : Shape
{
    readonly Shape _s; readonly float _c, _sn, _cx, _cy;
    public RotatedShape(Shape s, float radians, float cx, float cy) { _s = s; _c = MathF.Cos(radians); _sn = MathF.Sin(radians); _cx = cx; _cy = cy; }
    public override bool Exact => _s.Exact;
    [MethodImpl(Hot.Path)]
    public override float Dist(float x, float y)
    {
        float dx = x - _cx, dy = y - _cy;
        // Turns the sample point by the opposite angle, hence the signs reversed from those in
        // Bounds. Rotation keeps lengths, so the distance needs no correction.
        return _s.Dist(_cx + dx * _c + dy * _sn, _cy - dx * _sn + dy * _c);
    }
    public override Box Bounds
    {
        get
        {
            var b = _s.Bounds;
            Box? r = null;
            // Turns the four corners forward and encloses them. The result can be loose: a circle
            // of radius 1 turned by 45 degrees gets a box of half size about 1.41.
            foreach (var (px, py) in new[] { (b.X0, b.Y0), (b.X1, b.Y0), (b.X0, b.Y1), (b.X1, b.Y1) })
            {
                float dx = px - _cx, dy = py - _cy;
                float qx = _cx + dx * _c - dy * _sn, qy = _cy + dx * _sn + dy * _c;
                var p = new Box(qx, qy, qx, qy);
                r = r is { } rr ? rr.Union(p) : p;
            }
            return r!.Value;
        }
    }
}

sealed class ScaledShape : Shape
{
    readonly Shape _s; readonly float _k, _cx, _cy;
    public ScaledShape(Shape s, float k, float cx, float cy) { _s = s; _k = k; _cx = cx; _cy = cy; }
    public override bool Exact => _s.Exact;
    /// <summary>
    /// Maps the point back to the unscaled shape, then multiplies the distance to return to drawing
    /// units. A unit circle doubled about its centre, sampled 4 away, gives (4 / 2 - 1) * 2 = 2.
    /// </summary>
    [MethodImpl(Hot.Path)]
    public override float Dist(float x, float y) => _s.Dist(_cx + (x - _cx) / _k, _cy + (y - _cy) / _k) * _k;
    public override Box Bounds
    {
        get { var b = _s.Bounds; return new Box(_cx + (b.X0 - _cx) * _k, _cy + (b.Y0 - _cy) * _k, _cx + (b.X1 - _cx) * _k, _cy + (b.Y1 - _cy) * _k); }
    }
}

/// <summary>
/// Subtracting r moves the zero line outwards by r, or inwards when r is negative.
/// </summary>
sealed class GrownShape : Shape
{
    readonly Shape _s; readonly float _r;
    public GrownShape(Shape s, float r) { _s = s; _r = r; }
    public override bool Exact => _s.Exact;
    [MethodImpl(Hot.Path)]
    public override float Dist(float x, float y) => _s.Dist(x, y) - _r;
    /// <summary>
    /// A negative r leaves the box as it was, which still encloses the shrunken shape.
    /// </summary>
    public override Box Bounds => _s.Bounds.Inflate(MathF.Max(_r, 0));
}

/// <summary>
/// Abs makes the old outline the deepest part of the band: with a half width of 0.05, a distance of
/// -0.03 becomes 0.03 - 0.05 = -0.02, inside. Outlining a band again traces both of its edges.
/// </summary>
sealed class OutlineShape : Shape
{
    readonly Shape _s; readonly float _half;
    public OutlineShape(Shape s, float half) { _s = s; _half = half; }
    public override bool Exact => _s.Exact;
    [MethodImpl(Hot.Path)]
    public override float Dist(float x, float y) => MathF.Abs(_s.Dist(x, y)) - _half;
    public override Box Bounds => _s.Bounds.Inflate(_half);
}

sealed class BakedShape : Shape
{
    /// <summary>
    /// Samples row by row, node (i, j) at j * _w + i; row 0 is the top and y falls as j rises.
    /// </summary>
    readonly float[] _d;
    readonly int _w, _h;
    /// <summary>
    /// _x0 and _y0 place the top left node in drawing units; _ppx and _ppy are nodes per unit.
    /// </summary>
    readonly float _x0, _y0, _ppx, _ppy;
    readonly Box _box, _src;

    public BakedShape(Shape s, Canvas cv, float margin, int step)
    {
        _src = s.Bounds;
        _exact = s.Exact;
        // Samples only what lies near both the shape and the canvas. The margin should cover the
        // farthest distance that later growing, shadows or glows will ask for.
        var area = _src.Inflate(margin).Intersect(cv.Area.Inflate(cv.Pixel * 3 * step));
        step = Math.Max(1, step);
        // A step of 2 puts a node on every second pixel each way, so about a quarter of the
        // samples are taken.
        _ppx = cv.PpuX / step; _ppy = cv.PpuY / step;
        // Grid nodes sit on pixel centres so drawing at the canvas's own pixels reads exact values (at step 1).
        float originX = cv.X(0), originY = cv.Y(0);
        // Rounds outwards to whole nodes counted from the canvas's first pixel, which keeps the
        // grid aligned with the pixels.
        int i0 = (int)MathF.Floor((area.X0 - originX) * _ppx), i1 = (int)MathF.Ceiling((area.X1 - originX) * _ppx);
        int j0 = (int)MathF.Floor((originY - area.Y1) * _ppy), j1 = (int)MathF.Ceiling((originY - area.Y0) * _ppy);
        // Interpolation reads a node's right and lower neighbours, so each axis needs two nodes,
        // even when the area is thin or inverted.
        _w = Math.Max(2, i1 - i0 + 1); _h = Math.Max(2, j1 - j0 + 1);
        _x0 = originX + i0 / _ppx; _y0 = originY - j0 / _ppy;
        _d = new float[_w * _h];
        for (int j = 0; j < _h; j++)
        {
            float y = _y0 - j / _ppy;
            for (int i = 0; i < _w; i++) _d[j * _w + i] = s.Dist(_x0 + i / _ppx, y);
        }
        _box = new Box(_x0, _y0 - (_h - 1) / _ppy, _x0 + (_w - 1) / _ppx, _y0);
    }

    readonly bool _exact;
    public override bool Exact => _exact;
    /// <summary>
    /// Reports the source's box rather than the grid's, so the margin does not enlarge the shape.
    /// </summary>
    public override Box Bounds => _src;

    [MethodImpl(Hot.Path)]
    public override float Dist(float x, float y)
    {
        float fx = (x - _x0) * _ppx, fy = (_y0 - y) * _ppy;
        float outside = 0;
        // Off the grid, reads the nearest point on its edge and adds the way there, so the value
        // is an estimate that keeps growing with distance.
        if (fx < 0 || fy < 0 || fx > _w - 1 || fy > _h - 1)
        {
            float cx = Math.Clamp(fx, 0, _w - 1), cy = Math.Clamp(fy, 0, _h - 1);
            float ddx = (fx - cx) / _ppx, ddy = (fy - cy) / _ppy;
            outside = MathF.Sqrt(ddx * ddx + ddy * ddy);
            fx = cx; fy = cy;
        }
        // Stops one node short of the end so the neighbours exist: with _w = 5, fx = 4 gives ix =
        // 3 and tx = 1, which reads the last node exactly.
        int ix = Math.Min((int)fx, _w - 2), iy = Math.Min((int)fy, _h - 2);
        float tx = fx - ix, ty = fy - iy;
        int k = iy * _w + ix;
        // Blends along the upper row, then the lower one, then between the two by ty.
        float a = _d[k] + (_d[k + 1] - _d[k]) * tx;
        float b = _d[k + _w] + (_d[k + _w + 1] - _d[k + _w]) * tx;
        return a + (b - a) * ty + outside;
    }
}
