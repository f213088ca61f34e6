/*
 * Paints the game's effect pictures out of shapes, glows and per-pixel functions. Each method that
 * takes a Frame gets a canvas from it, lays down its layers from back to front and ends with
 * ToPicture, which spends the canvas, so nothing can be drawn after that. Layer order matters:
 * additive layers brighten what lies beneath, and Atop layers only show where something has
 * already been painted. Beam and Bolt build jagged strands with Jag and pass them to
 * DrawLightning, which looks up distances through a SegmentField. Random details come from seeded
 * ArtRng sequences, so adding or reordering a draw changes everything drawn after it.
 */
using System.Runtime.CompilerServices;
using Starfall.Engine;

namespace Starfall.Art;

/// <summary>Power-up overlays, markers, bursts, lightning, score badges and the flying star.</summary>
internal static class EffectArt
{
    /// <summary>
    /// Shared by the Strike overlay and the StrikeMarker glows, so a change here recolours both.
    /// </summary>
    static readonly Color Cyan = Ink.Hex(0x7FE6FF);

    // ---- power-up overlays, drawn over a jewel at scale 1 ----

    /// <summary>Area blast: a hot ring with spikes round the jewel's edge, the stone still showing inside.</summary>
    public static Picture AreaBlast(Frame f)
    {
        var cv = f.Canvas();
        var spikeList = new List<Shape>();
        for (int i = 0; i < 8; i++)
        {
            // Eight spikes 45 degrees apart, turned by half a step (22.5 degrees) so that none
            // points straight along an axis.
            float a = i * MathF.PI / 4 + MathF.PI / 8;
            // (c, s) points outward and (px, py) is the same direction turned a quarter, used to
            // spread the spike's base 0.06 to either side.
            float c = MathF.Cos(a), s = MathF.Sin(a), px = -s, py = c;
            spikeList.Add(new Polygon(new[]
            {
                (c * 0.36f + px * 0.06f, s * 0.36f + py * 0.06f),
                (c * 0.49f, s * 0.49f),
                (c * 0.36f - px * 0.06f, s * 0.36f - py * 0.06f),
            }));
        }
        // The spikes are rooted at radius 0.36, inside this ring's 0.4, so they join it without a
        // gap.
        var ring = new Circle(0, 0, 0.4f).Outline(0.05f);
        spikeList.Add(ring);
        // Drawn as one shape because a fill or glow touches each pixel once per call; separate
        // additive glows would pile up where spikes meet the ring.
        var all = new Group(spikeList);
        cv.Glow(all, 0.1f, Ink.Hex(0xFF7A1A, 0.9f));
        // A dark copy grown by 1.5 pixels goes down first; the bright fill then covers all but its
        // rim, which is left as an outline.
        cv.Fill(all.Grow(cv.Pixel * 1.5f), Ink.Hex(0x7A1E00, 0.9f));
        cv.Fill(all, Paint.Radial(0, 0, 0.5f, new Gradient((0.7f, Ink.Hex(0xFFFFFF)), (0.85f, Ink.Hex(0xFFE070)), (1f, Ink.Hex(0xFF8A20)))));
        return cv.ToPicture();
    }

    /// <summary>
    /// Row or column strike: a streak of light across the stone along its line, bright in the middle and tapering
    /// to its ends, in a cyan haze with a glint at each end. It reads as part of the stone, not as an arrow.
    /// </summary>
    public static Picture Strike(Frame f, bool vertical)
    {
        var cv = f.Canvas();
        const float reach = 0.47f;
        cv.Shade(cv.Area, [MethodImpl(Hot.Path)] (x, y) =>
        {
            // u runs along the streak and v across it, so one formula serves both directions.
            float u = vertical ? y : x, v = vertical ? x : y;
            float along = MathF.Abs(u) / reach;
            // Must come before the square root below, which would yield NaN for a point beyond the
            // streak's end.
            if (along >= 1f) return Color.clear;
            // Follows a half ellipse: 1 in the middle, 0.87 halfway out, 0 at the tip. It scales
            // both brightness and thickness, so the streak narrows as it dims.
            float taper = MathF.Sqrt(1f - along * along);
            float core = MathF.Exp(-MathF.Pow(v / (0.045f + 0.04f * taper), 2)) * taper;
            float haze = MathF.Exp(-MathF.Abs(v) / (0.06f + 0.09f * taper)) * taper * 0.85f;
            float a = MathF.Min(1f, core + haze);
            // Besides skipping invisible pixels, this keeps a above zero for the division that
            // follows.
            if (a <= 0.003f) return Color.clear;
            // core / a is the core's share of the light. On the centre line at the middle, core is
            // 1 and a is capped at 1, giving pure white; further out the haze dominates and the
            // colour turns cyan.
            var c = Color.Lerp(Cyan, Color.white, core / a);
            return c.WithAlpha(a);
        });
        foreach (float side in new[] { -1f, 1f })
        {
            float at = side * 0.36f;
            Jewels.Sparkle(cv, vertical ? 0 : at, vertical ? at : 0, 0.1f, Color.white);
        }
        return cv.ToPicture();
    }

    /// <summary>A small clock face.</summary>
    public static void DrawClock(Canvas cv, float cx, float cy, float r)
    {
        // All sizes below are fractions of r except the final outline, so the face keeps its
        // proportions at any radius.
        var face = new Circle(cx, cy, r);
        cv.Shadow(face, r * 0.06f, -r * 0.12f, r * 0.14f, Color.black.WithAlpha(0.5f));
        cv.Fill(face, Paint.Linear(cx - r, cy + r, cx + r, cy - r, Gradient.Of(Ink.Hex(0x7FD0FF), Ink.Hex(0x2A78E0), Ink.Hex(0x123C9A))));
        var dial = new Circle(cx, cy, r * 0.74f);
        cv.Fill(dial, Paint.Radial(cx - r * 0.2f, cy + r * 0.2f, r, Gradient.Of(Ink.Hex(0xFFFFFF), Ink.Hex(0xE8EEF8))));
        cv.InnerShadow(dial, r * 0.15f, Ink.Hex(0x203050, 0.35f), r * 0.03f, -r * 0.06f);
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6;
            // Every third tick marks a quarter: it starts nearer the centre (0.5r instead of
            // 0.58r) and is thicker. All end at 0.64r, inside the dial's 0.74r.
            float r0 = i % 3 == 0 ? r * 0.5f : r * 0.58f;
            var tick = new Strokes(r * (i % 3 == 0 ? 0.1f : 0.06f)).Line(cx + MathF.Cos(a) * r0, cy + MathF.Sin(a) * r0, cx + MathF.Cos(a) * r * 0.64f, cy + MathF.Sin(a) * r * 0.64f);
            cv.Fill(tick, Ink.Hex(0x2A3A60));
        }
        // The short hand is about 0.37r long, pointing up and left, and the long one 0.5r,
        // pointing nearly straight up; y grows upward here.
        var hands = new Strokes(r * 0.11f).Line(cx, cy, cx - r * 0.3f, cy + r * 0.22f).Line(cx, cy, cx + r * 0.14f, cy + r * 0.48f);
        cv.Fill(hands, Ink.Hex(0x1A2440));
        cv.Fill(new Circle(cx, cy, r * 0.09f), Ink.Hex(0xE0402A));
        // The gloss is turned about its own centre, so it tilts without moving. Atop keeps the
        // coverage already there, so it cannot add paint on empty ground.
        cv.Fill(new Ellipse(cx - r * 0.28f, cy + r * 0.42f, r * 0.36f, r * 0.14f).Rotate(0.55f, cx - r * 0.28f, cy + r * 0.42f), Color.white, 0.55f, r * 0.08f, Blend.Atop);
        // Thickness is in pixels, not in r, so the outline stays equally crisp on small and large
        // clocks. It goes last to cover the edges of the layers beneath.
        cv.Fill(face.Outline(cv.Pixel * 1.3f), Ink.Hex(0x0A1E50, 0.9f));
    }

    /// <summary>
    /// Draws a clock of radius r units at the centre. The shadow, shifted and blurred, reaches
    /// about 1.2r from the centre, and a canvas smaller than that cuts it off.
    /// </summary>
    public static Picture Clock(Frame f, float r)
    {
        var cv = f.Canvas();
        DrawClock(cv, 0, 0, r);
        return cv.ToPicture();
    }

    // ---- markers on power-up jewels ----

    /// <summary>The area-blast marker: a fiery halo, shown at scale 2 over its jewel.</summary>
    public static Picture AreaMarker(Frame f)
    {
        var cv = f.Canvas();
        // A power of 1.5 fades more slowly than the default 2: halfway out the glow still has 0.35
        // of its strength instead of 0.25.
        cv.Glow(new Circle(0, 0, 0.42f).Outline(0.02f), 0.14f, Ink.Hex(0xFF8A20, 0.9f), power: 1.5f);
        var rayList = new List<Shape>();
        for (int i = 0; i < 12; i++)
        {
            float a = i * MathF.PI / 6;
            // Long and short rays alternate. Their bases sit at 0.4, within the ring's radius of
            // 0.42 drawn afterwards, which hides the joins.
            float len = i % 2 == 0 ? 0.55f : 0.5f;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            rayList.Add(new Polygon(new[] { (c * 0.4f - s * 0.035f, s * 0.4f + c * 0.035f), (c * len, s * len), (c * 0.4f + s * 0.035f, s * 0.4f - c * 0.035f) }));
        }
        cv.Fill(new Group(rayList), Ink.Hex(0xFFC040, 0.85f), 1, 0, Blend.Add);
        cv.Fill(new Circle(0, 0, 0.42f).Outline(0.035f), Ink.Hex(0xFFF0B0), 1, 0, Blend.Add);
        return cv.ToPicture();
    }

    /// <summary>Row (or column) strike marker: a band of light with chevrons pointing outward.</summary>
    public static Picture StrikeMarker(Frame f, bool vertical)
    {
        var cv = f.Canvas();
        // The first sizes are half extents, so the band is one unit long; a corner radius equal to
        // its half height rounds the ends fully.
        Shape band = new RoundRect(0, 0, 0.5f, 0.05f, 0.05f);
        var chevronList = new List<Shape>();
        foreach (float side in new[] { -1f, 1f })
            for (int k = 0; k < 2; k++)
            {
                // Places chevrons at 0.2 and 0.34 on both sides of the centre. Multiplying by side
                // also mirrors the offsets in the path: at 0.34 on the right the arms start at
                // 0.28 and the tip is at 0.36, so it points outward.
                float x = side * (0.2f + k * 0.14f);
                chevronList.Add(new Strokes(0.05f).Path((x - side * 0.06f, 0.1f), (x + side * 0.02f, 0), (x - side * 0.06f, -0.1f)));
            }
        Shape chevrons = new Group(chevronList);
        // Shapes are built for a row and turned a quarter for a column. The paint below is
        // evaluated in canvas coordinates, not the shape's, so it has to choose its own axis as
        // well.
        if (vertical) { band = band.Rotate(MathF.PI / 2); chevrons = chevrons.Rotate(MathF.PI / 2); }
        cv.Glow(band, 0.16f, Cyan.WithAlpha(0.7f), inside: true, power: 1.6f);
        // Full strength up to 0.2 from the centre, then easing down to 0.3 at the ends.
        cv.Fill(band, Paint.Of([MethodImpl(Hot.Path)] (x, y) => Color.white.WithAlpha(1f - Ink.Smooth(0.2f, 0.5f, MathF.Abs(vertical ? y : x)) * 0.7f)), 1, 0, Blend.Add);
        cv.Glow(chevrons, 0.05f, Cyan.WithAlpha(0.9f));
        cv.Fill(chevrons, Color.white, 1, 0, Blend.Add);
        return cv.ToPicture();
    }

    /// <summary>Clock marker: the clock face with a warm halo.</summary>
    public static Picture ClockMarker(Frame f)
    {
        var cv = f.Canvas();
        // The halo starts at 0.17, just under the edge of the 0.18 clock face, so no gap shows
        // between them. Both must keep the same centre if the clock is moved.
        cv.Glow(new Circle(0.22f, -0.22f, 0.17f), 0.1f, Ink.Hex(0x8CD8FF, 0.8f));
        DrawClock(cv, 0.22f, -0.22f, 0.18f);
        return cv.ToPicture();
    }

    /// <summary>Colour-bomb marker: the orb with a rainbow halo (the jewel's own picture is hidden under it).</summary>
    public static Picture BombMarker(Frame f)
    {
        var cv = f.Canvas();
        cv.Shade(cv.Area, [MethodImpl(Hot.Path)] (x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y);
            // Two ramps multiplied give a ring: one rises from radius 0.3 to 0.45, the other falls
            // from 0.42 to 0.58. The orb drawn afterwards, with size 0.42, goes over the inner
            // part.
            float g = Ink.Smooth(0.58f, 0.42f, r) * Ink.Smooth(0.3f, 0.45f, r);
            if (g <= 0) return Color.clear;
            // The angle divided by a full turn gives a hue from -0.5 to 0.5, so Ink.Hsv receives
            // negative hues below the x axis.
            return Ink.Hsv(MathF.Atan2(y, x) / (2 * MathF.PI), 0.7f, 1f, g * 0.75f);
        }, Blend.Add);
        Jewels.DrawBomb(cv, 0.42f);
        return cv.ToPicture();
    }

    /// <summary>The star marker that stands in for the star jewel: the gold star in a warm glow.</summary>
    public static Picture StarMarker(Frame f)
    {
        var cv = f.Canvas();
        cv.Glow(new Circle(0, 0, 0.3f), 0.25f, Ink.Hex(0xFFD040, 0.55f), power: 1.5f);
        Jewels.DrawStar(cv, 0, 0, 0.45f, false, false);
        return cv.ToPicture();
    }

    // ---- free-standing effects ----

    /// <summary>The area-blast burst: a hot flash and a shock ring with rays.</summary>
    public static Picture Burst(Frame f)
    {
        var cv = f.Canvas();
        // Every size here is a fraction of the half width, so the burst scales with its frame.
        float R = cv.HalfWidth;
        // Opacity drops to 0.35 at 0.62 of the radius, climbs back to 0.55 at 0.8 and ends at 0.
        // That second rise is the shock ring, and the zero at the rim avoids a visible cut.
        cv.Fill(new Circle(0, 0, R), Paint.Radial(0, 0, R, new Gradient(
            (0f, Ink.Hex(0xFFFFFF, 1f)), (0.18f, Ink.Hex(0xFFF4C0, 0.95f)), (0.4f, Ink.Hex(0xFFB040, 0.55f)),
            (0.62f, Ink.Hex(0xFF6A1A, 0.35f)), (0.8f, Ink.Hex(0xFF5010, 0.55f)), (0.88f, Ink.Hex(0xFFC060, 0.45f)), (1f, Ink.Hex(0xFF4000, 0f)))), 1, 0, Blend.Add);
        var rng = new ArtRng(31);
        var burstRays = new List<Shape>();
        for (int i = 0; i < 16; i++)
        {
            // Rays are spaced 22.5 degrees apart and nudged by up to about 7 degrees, which breaks
            // the regularity without leaving large gaps.
            float a = i * MathF.PI / 8 + rng.Range(-0.12f, 0.12f);
            float len = R * rng.Range(0.72f, 0.95f), w = R * 0.05f;
            float c = MathF.Cos(a), s = MathF.Sin(a);
            burstRays.Add(new Polygon(new[] { (-s * w, c * w), (c * len, s * len), (s * w, -c * w) }));
        }
        cv.Fill(new Group(burstRays), Ink.Hex(0xFFE8A0, 0.6f), 1, R * 0.03f, Blend.Add);
        for (int i = 0; i < 22; i++)
        {
            // The furthest spark ends at 0.9 + 0.012 + 0.06 = 0.972 of R, so none is cut off by
            // the picture's edge.
            float a = rng.Range(0, MathF.PI * 2), d = R * rng.Range(0.45f, 0.9f);
            cv.Glow(new Circle(MathF.Cos(a) * d, MathF.Sin(a) * d, R * 0.012f), R * rng.Range(0.03f, 0.06f), Ink.Hex(0xFFF0B0, 0.9f));
        }
        return cv.ToPicture();
    }

    /// <summary>Jagged path between two points by midpoint displacement.</summary>
    static List<(float x, float y)> Jag(ref ArtRng rng, float x0, float y0, float x1, float y1, float rough, int depth)
    {
        // Starts from the straight line; each pass splits every segment in two, so a depth of 7
        // gives 128 segments and a depth of 0 returns just the two ends. The generator is passed
        // by ref so that the caller's sequence moves on.
        var pts = new List<(float, float)> { (x0, y0), (x1, y1) };
        float amp = rough;
        for (int d = 0; d < depth; d++)
        {
            var next = new List<(float, float)>(pts.Count * 2);
            for (int i = 0; i + 1 < pts.Count; i++)
            {
                var (ax, ay) = pts[i]; var (bx, by) = pts[i + 1];
                float mx = (ax + bx) * 0.5f, my = (ay + by) * 0.5f;
                // The tiny addition keeps the division below finite when two neighbouring points
                // coincide.
                float dx = bx - ax, dy = by - ay, l = MathF.Sqrt(dx * dx + dy * dy) + 1e-6f;
                float off = rng.Range(-amp, amp);
                next.Add((ax, ay));
                // Moves the midpoint at right angles to its segment by off, to either side.
                next.Add((mx - dy / l * off, my + dx / l * off));
            }
            // The loop adds only each segment's start and its midpoint, so the final end point has
            // to be added here.
            next.Add(pts[^1]);
            pts = next;
            // Shrinking offsets make big bends first and fine jitter later. The sum stays below
            // rough / 0.45, so a path strays at most about 2.2 times rough from the straight line.
            amp *= 0.55f;
        }
        return pts;
    }

    /// <summary>Distance to many segments, looked up through a grid so long bolts stay cheap.</summary>
    sealed class SegmentField
    {
        readonly float _cell, _x0, _y0;
        readonly int _nx, _ny;
        readonly List<(float ax, float ay, float bx, float by, float w)>[] _grid;

        public SegmentField(Box area, float cell, IEnumerable<(float ax, float ay, float bx, float by, float w)> segs)
        {
            // The grid starts one cell outside the area, and the extra columns and rows below
            // carry it past the far side too. An area 1 wide with cells of 0.25 gets 4 + 3 = 7
            // columns.
            _cell = cell; _x0 = area.X0 - cell; _y0 = area.Y0 - cell;
            _nx = (int)(area.Width / cell) + 3; _ny = (int)(area.Height / cell) + 3;
            _grid = new List<(float, float, float, float, float)>[_nx * _ny];
            foreach (var s in segs)
            {
                // Registers the segment in every cell its bounding box touches plus one more on
                // each side. A lookup then needs only the point's own cell to find each segment
                // whose centre line passes within one cell size. Clamping puts parts outside the
                // grid into the border cells.
                int i0 = Math.Clamp((int)((MathF.Min(s.ax, s.bx) - _x0) / cell) - 1, 0, _nx - 1), i1 = Math.Clamp((int)((MathF.Max(s.ax, s.bx) - _x0) / cell) + 1, 0, _nx - 1);
                int j0 = Math.Clamp((int)((MathF.Min(s.ay, s.by) - _y0) / cell) - 1, 0, _ny - 1), j1 = Math.Clamp((int)((MathF.Max(s.ay, s.by) - _y0) / cell) + 1, 0, _ny - 1);
                for (int j = j0; j <= j1; j++)
                    for (int i = i0; i <= i1; i++)
                        (_grid[j * _nx + i] ??= new()).Add(s);
            }
        }

        /// <summary>Distance to the nearest stroke edge (widths included), at most about one cell.</summary>
        [MethodImpl(Hot.Path)]
        public float Dist(float x, float y)
        {
            int i = (int)((x - _x0) / _cell), j = (int)((y - _y0) / _cell);
            // The cast to uint turns a negative index into a huge one, so one comparison checks
            // both ends of the range.
            if ((uint)i >= (uint)_nx || (uint)j >= (uint)_ny) return _cell;
            var list = _grid[j * _nx + i];
            if (list == null) return _cell;
            // Starting at the cell size caps the answer, the same value that empty cells and
            // points off the grid return.
            float best = _cell;
            foreach (var (ax, ay, bx, by, w) in list)
            {
                float ex = bx - ax, ey = by - ay, wx = x - ax, wy = y - ay;
                // Position of the nearest point along the segment, held between its two ends. The
                // small constant avoids dividing zero by zero for a segment of no length, which
                // then acts as a point.
                float t = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey + 1e-12f), 0f, 1f);
                float dx = wx - ex * t, dy = wy - ey * t;
                // Subtracting the half width measures from the stroke's edge, so the result is
                // negative inside the stroke.
                best = MathF.Min(best, MathF.Sqrt(dx * dx + dy * dy) - w);
            }
            return best;
        }
    }

    /// <summary>Lightning: white-hot cores inside a blue glow.</summary>
    static void DrawLightning(Canvas cv, List<List<(float x, float y)>> strands, float core, float glow, float fadeAxis, bool alongX)
    {
        var segs = new List<(float, float, float, float, float)>();
        for (int s = 0; s < strands.Count; s++)
        {
            var p = strands[s];
            // The first strand is the main bolt at full width and the others are branches at 0.55
            // of it, so callers must put the main one first.
            float w = s == 0 ? core : core * 0.55f;
            for (int i = 0; i + 1 < p.Count; i++) segs.Add((p[i].x, p[i].y, p[i + 1].x, p[i + 1].y, w));
        }
        // The cell size equals the glow radius, so the field's cap means "no light here" and the
        // test d >= glow below drops those pixels. Change the two together.
        var field = new SegmentField(cv.Area, glow, segs);
        float px = cv.Pixel;
        cv.Shade(cv.Area, [MethodImpl(Hot.Path)] (x, y) =>
        {
            float d = field.Dist(x, y);
            if (d >= glow) return Color.clear;
            float along = alongX ? MathF.Abs(x) : MathF.Abs(y);
            // Full strength up to 0.8 of fadeAxis, then easing to nothing at fadeAxis.
            float fade = 1f - Ink.Smooth(fadeAxis * 0.8f, fadeAxis, along);
            if (fade <= 0) return Color.clear;
            // Smooths the core's edge over one pixel: 1 at half a pixel inside, 0.5 on the edge, 0
            // at half a pixel outside.
            float coreCov = Ink.Clamp01(0.5f - d / px);
            float halo = MathF.Pow(Ink.Clamp01(1f - MathF.Max(d, 0) / glow), 2.2f);
            // Cubing keeps the pale tint close to the bolt: halfway through the glow halo is about
            // 0.22, whose cube is 0.01, so the colour is still almost plain blue.
            var c = Color.Lerp(Ink.Hex(0x4AA8FF), Ink.Hex(0xC8F4FF), MathF.Pow(halo, 3));
            c = Color.Lerp(c, Color.white, coreCov);
            // Takes the larger of the two instead of their sum, so the opacity cannot exceed 1
            // where the core lies over its own halo.
            float a = MathF.Max(coreCov, halo * 0.85f) * fade;
            return c.WithAlpha(a);
        }, Blend.Add);
    }

    /// <summary>A lightning beam across the whole board, along x (row) or y (column).</summary>
    public static Picture Beam(Frame f, bool vertical, ulong seed)
    {
        var cv = f.Canvas();
        var rng = new ArtRng(seed);
        float len = vertical ? cv.HalfHeight : cv.HalfWidth;
        float across = (vertical ? cv.HalfWidth : cv.HalfHeight) * 0.55f;
        var strands = new List<List<(float x, float y)>>();
        for (int s = 0; s < 3; s++)
        {
            // Strands are always built along x and swapped afterwards for a column. The first is
            // less rough than the other two, so the main bolt runs straighter than its companions.
            var p = Jag(ref rng, -len, rng.Range(-0.05f, 0.05f), len, rng.Range(-0.05f, 0.05f), across * (s == 0 ? 0.55f : 0.8f), 7);
            if (vertical) p = p.Select(q => (q.y, q.x)).ToList();
            strands.Add(p);
        }
        // A soft straight glow under the bolts so the line reads as one beam.
        Shape line = vertical ? new RoundRect(0, 0, 0.03f, len * 0.95f, 0.03f) : new RoundRect(0, 0, len * 0.95f, 0.03f, 0.03f);
        cv.Glow(line, across * 1.2f, Ink.Hex(0x3A8CFF, 0.45f), inside: true, power: 1.8f);
        // Passing len as the fade distance dims the bolts over the last fifth, so they reach zero
        // at the picture's ends.
        DrawLightning(cv, strands, cv.Pixel * 1.6f, across * 0.9f, len, !vertical);
        return cv.ToPicture();
    }

    /// <summary>A lightning strike on one jewel: arcs jumping out from a bright core.</summary>
    public static Picture Bolt(Frame f)
    {
        var cv = f.Canvas();
        var rng = new ArtRng(4242);
        // Leaves room for the glow: the main bolt starts at R above the centre and its glow adds
        // 0.3R, which makes 0.96 of the half width.
        float R = cv.HalfWidth * 0.74f;
        var strands = new List<List<(float x, float y)>>();
        // The main bolt comes down from the top; short arcs crackle out around the strike.
        strands.Add(Jag(ref rng, rng.Range(-0.1f, 0.1f), R, 0, 0, R * 0.18f, 6));
        for (int i = 0; i < 6; i++)
        {
            // The six arcs fan out about 31 degrees apart around straight down, from roughly -169
            // to -11 degrees before the jitter, leaving the upper half to the main bolt.
            float a = -MathF.PI / 2 + (i - 2.5f) * 0.55f + rng.Range(-0.2f, 0.2f);
            float l = R * rng.Range(0.45f, 0.8f);
            strands.Add(Jag(ref rng, 0, 0, MathF.Cos(a) * l, MathF.Sin(a) * l, l * 0.25f, 5));
        }
        cv.Glow(new Circle(0, 0, R * 0.1f), R * 0.5f, Ink.Hex(0x8CD4FF, 0.9f), inside: true, power: 2f);
        // The fade would only begin at 1.6R, about 1.18 half widths from the centre, so on a
        // square picture it has no effect.
        DrawLightning(cv, strands, cv.Pixel * 2.6f, R * 0.3f, R * 2, false);
        cv.Glow(new Circle(0, 0, R * 0.08f), R * 0.25f, Color.white, inside: true);
        return cv.ToPicture();
    }

    /// <summary>A small bright particle.</summary>
    public static Picture Spark(Frame f)
    {
        var cv = f.Canvas();
        float r = cv.HalfWidth;
        cv.Glow(new Circle(0, 0, r * 0.08f), r * 0.7f, Ink.Hex(0xFFE8A0, 0.8f), inside: true);
        cv.Fill(Polygon.Star(4, 0, 0, r * 0.95f, r * 0.12f), Color.white, 1, 0, Blend.Add);
        cv.Glow(new Circle(0, 0, r * 0.1f), r * 0.2f, Color.white, inside: true);
        return cv.ToPicture();
    }

    /// <summary>A blast's flash: white in the middle, gone at the edge, so stretched it stays soft.</summary>
    public static Picture Flash(Frame f)
    {
        var cv = f.Canvas();
        cv.Shade(cv.Area, [MethodImpl(Hot.Path)] (x, y) =>
        {
            // Capped at 1 so that the corners, further away than the half width, come out fully
            // transparent.
            float d = MathF.Min(1f, MathF.Sqrt(x * x + y * y) / cv.HalfWidth);
            // Squared on the next line, this falls off steeply yet meets the edge with no visible
            // step: at half the radius it is 0.375, giving an opacity of 0.14.
            float a = (1f - d * d) * (1f - d);
            return Color.white.WithAlpha(a * a);
        });
        return cv.ToPicture();
    }

    // ---- score badges ----

    /// <summary>Badge behind a score pop-up; step 0..12 rises from a plain tag to a sparkling gold medal.</summary>
    public static Picture ScoreBadge(Frame f, int step)
    {
        var cv = f.Canvas();
        float t = step / 12f;
        // the pill spans most of the picture, so the game can stretch it to the width of its number
        float hw = cv.HalfWidth - 0.1f, hh = 0.19f + 0.04f * t;
        var pill = new RoundRect(0, 0, hw, hh, hh);
        // Hue climbs from cool teal through green and orange to gold.
        var (hi, lo) = step switch
        {
            <= 2 => (Ink.Hex(0x5AC8F0), Ink.Hex(0x2A6AC8)),
            <= 4 => (Ink.Hex(0x6CE07A), Ink.Hex(0x1E9A4A)),
            <= 6 => (Ink.Hex(0xC4E84A), Ink.Hex(0x6AA012)),
            <= 8 => (Ink.Hex(0xFFC24A), Ink.Hex(0xE0701A)),
            <= 10 => (Ink.Hex(0xFF8A5A), Ink.Hex(0xD0305A)),
            11 => (Ink.Hex(0xFF7AD0), Ink.Hex(0xA02AB0)),
            _ => (Ink.Hex(0xFFF0A0), Ink.Hex(0xE89A10)),
        };
        // Odd steps are slightly darker, which tells neighbours in the same colour band apart,
        // such as 3 and 4.
        float shade = (step % 2) * 0.06f;
        hi = hi.Darken(shade); lo = lo.Darken(shade);
        if (step >= 4) cv.Glow(pill, 0.04f + 0.05f * t, hi.WithAlpha(0.35f + 0.4f * t));
        if (step >= 10)
        {
            var badgeRays = new List<Shape>();
            for (int i = 0; i < 14; i++)
            {
                float a = i * MathF.PI / 7;
                float c = MathF.Cos(a), s = MathF.Sin(a);
                // The pill stops 0.1 short of the picture's sides, so a reach of 0.09 still fits.
                // Raising it means widening that margin too.
                float reach = step == 12 ? 0.09f : 0.07f;
                badgeRays.Add(new Polygon(new[] { (-s * 0.035f, c * 0.035f), (c * (hw + reach), s * (hh + reach)), (s * 0.035f, -c * 0.035f) }));
            }
            var rayColour = step == 12 ? Ink.Hex(0xFFE27A) : hi;
            // The rays start at the centre and are painted before the pill, which hides their
            // roots; they fade to nothing at their furthest reach.
            cv.Fill(new Group(badgeRays), Paint.Radial(0, 0, hw + 0.09f, new Gradient((0.3f, rayColour.WithAlpha(0.95f)), (1f, rayColour.WithAlpha(0f)))), step == 12 ? 1f : 0.6f, 0.015f);
        }
        cv.Shadow(pill, 0.01f, -0.03f, 0.03f, Color.black.WithAlpha(0.45f));
        cv.Fill(pill, Paint.Vertical(hh, -hh, hi, lo));
        // Bevel and gloss only change existing paint, so both must follow the pill's fill.
        if (step >= 2) cv.Bevel(pill, 0.05f, 0.35f + 0.3f * t);
        cv.Fill(new RoundRect(0, hh * 0.45f, hw - hh * 0.35f, hh * 0.38f, hh * 0.38f), Color.white, 0.25f + 0.15f * t, 0.02f, Blend.Atop);
        cv.Fill(pill.Outline(cv.Pixel * 1.5f), lo.Darken(0.55f).WithAlpha(0.9f));
        if (step >= 7)
        {
            // One sparkle at step 7, two at 8 and 9, three at 10 and 11, four at 12. The count
            // must not exceed the positions listed below.
            int n = step >= 12 ? 4 : step >= 10 ? 3 : step >= 8 ? 2 : 1;
            var pos = new[] { (-hw * 0.85f, hh * 0.75f), (hw * 0.9f, -hh * 0.6f), (hw * 0.7f, hh * 0.95f), (-hw * 0.6f, -hh * 0.95f) };
            for (int i = 0; i < n; i++) Jewels.Sparkle(cv, pos[i].Item1, pos[i].Item2, 0.07f + 0.03f * t, Color.white);
        }
        if (step == 12) cv.Fill(pill.Outline(0.025f), Ink.Hex(0xFFF6C8, 0.9f), 1, 0, Blend.Over);
        return cv.ToPicture();
    }

    // ---- the flying star ----

    public static Picture FlyStar(Frame f)
    {
        var cv = f.Canvas();
        cv.Glow(new Circle(0, 0, 0.22f), 0.3f, Ink.Hex(0xFFD860, 0.7f), inside: true, power: 1.8f);
        Jewels.DrawStar(cv, 0, 0, 0.34f, false, false, 0f);
        Jewels.Sparkle(cv, 0.22f, 0.22f, 0.12f, Color.white);
        return cv.ToPicture();
    }

    /// <summary>The trail behind the flying star: a tapering stream of golden light, head at the right.</summary>
    public static Picture StarTrail(Frame f)
    {
        var cv = f.Canvas();
        float L = cv.HalfWidth, H = cv.HalfHeight;
        cv.Shade(cv.Area, [MethodImpl(Hot.Path)] (x, y) =>
        {
            float u = (x + L) / (2 * L);             // 0 tail .. 1 head
            // Half thickness grows with the square of u, from 0.15H at the tail to 0.9H at the
            // head, so most of the widening happens near the star.
            float width = H * (0.15f + 0.75f * u * u);
            // A bell curve across the trail, multiplied by a fade-in over the tail half and a
            // quick fade-out over the last 7 percent at the head. At a distance of width from the
            // axis, 0.08 of the brightness is left.
            float g = MathF.Exp(-(y * y) / (width * width) * 2.5f) * Ink.Smooth(0, 0.5f, u) * (1 - Ink.Smooth(0.93f, 1f, u));
            if (g <= 0.002f) return Color.clear;
            var c = Color.Lerp(Ink.Hex(0xFF9A20), Ink.Hex(0xFFF4C0), MathF.Pow(g, 1.5f));
            return c.WithAlpha(g);
        }, Blend.Add);
        var rng = new ArtRng(808);
        for (int i = 0; i < 16; i++)
        {
            float u = rng.Float();
            // The factor 0.92 keeps sparkles short of the head, at most at x = 0.84L. Their spread
            // widens from 0.18H at the tail to 0.6H, in step with the stream.
            float x = -L + u * 2 * L * 0.92f, y = rng.Range(-1, 1) * H * 0.6f * (0.3f + 0.7f * u);
            float s = H * (0.12f + 0.25f * u);
            Jewels.Sparkle(cv, x, y, s, Color.white.WithAlpha(0.5f + 0.5f * u));
        }
        return cv.ToPicture();
    }
}
