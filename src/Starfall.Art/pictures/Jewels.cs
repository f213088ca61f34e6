/*
 * Paints the board's pieces as anti-aliased pictures from shapes given by signed distance,
 * negative inside. Gem, Bomb and Star each take a canvas from the Frame, paint it from back to
 * front (shadow, shaded body, highlights, edge line) and finish with ToPicture. For a gem, the
 * colour number selects the outline, palette and facet corners together; FacetCut then turns those
 * corners into flat facets and lights a point at a time. DrawBomb and DrawStar paint onto a canvas
 * the caller owns, in sizes proportional to the given radius. Gems and stars average four colour
 * samples per pixel through the shared Sub offsets, while edge coverage comes from one distance at
 * the pixel's own point.
 */
using System.Runtime.CompilerServices;
using Starfall.Engine;

namespace Starfall.Art;

/// <summary>The cut stones, the colour bomb and the star: everything the board is made of.</summary>
internal static class Jewels
{
    /// <summary>Shading ramp from the facets turned away from the light to those facing it.</summary>
    public sealed record Palette(Color Deep, Color Dark, Color Mid, Color Light, Color Hi);

    /// <summary>
    /// The five colours run from dark to bright because Gem feeds them to one gradient in this
    /// order. Deep also darkens the rim and draws the edge line, Light tints the inner glow, and Hi
    /// is the colour of the sharp shine.
    /// </summary>
    public static Palette PaletteOf(int colour) => colour switch
    {
        0 => P(0x3D0010, 0xA00C2A, 0xEC2844, 0xFF7888, 0xFFDDE0),   // ruby
        1 => P(0x4A1400, 0xC84200, 0xFF8014, 0xFFBA5E, 0xFFF0D4),   // amber
        2 => P(0x7A4C00, 0xDDA600, 0xFFDE24, 0xFFF28A, 0xFFFDE8),   // citrine
        3 => P(0x003317, 0x0B7D31, 0x25C54C, 0x86EE84, 0xE4FFDC),   // emerald
        4 => P(0x061A55, 0x1046BE, 0x3089FF, 0x8CC8FF, 0xE4F3FF),   // sapphire
        5 => P(0x27074D, 0x6D20B4, 0xA951F4, 0xD6A2FF, 0xF7EAFF),   // amethyst
        _ => P(0x39415A, 0x8D9AB8, 0xDCE4F2, 0xF6F9FF, 0xFFFFFF),   // diamond
    };

    static Palette P(uint deep, uint dark, uint mid, uint light, uint hi) =>
        new(Ink.Hex(deep), Ink.Hex(dark), Ink.Hex(mid), Ink.Hex(light), Ink.Hex(hi));

    /// <summary>The outline of jewel colour 0..6, about 0.9 units across, centred.</summary>
    public static Shape Outline(int colour) => colour switch
    {
        0 => new Circle(0, 0, 0.42f),
        1 => new RoundRect(0, 0, 0.385f, 0.385f, 0.09f),
        2 => new Polygon(new[] { (0.45f, 0f), (0.225f, 0.36f), (-0.225f, 0.36f), (-0.45f, 0f), (-0.225f, -0.36f), (0.225f, -0.36f) }).Grow(0.02f),
        3 => new Polygon(new[] { (0f, 0.44f), (0.36f, 0f), (0f, -0.44f), (-0.36f, 0f) }).Grow(0.025f),
        4 => new Polygon(new[] { (0f, 0.4f), (0.415f, -0.33f), (-0.415f, -0.33f) }).Grow(0.04f).Move(0, -0.01f),
        5 => new Polygon(new[]
        {
            (-0.19f, 0.42f), (0.19f, 0.42f), (0.31f, 0.3f), (0.31f, -0.3f),
            (0.19f, -0.42f), (-0.19f, -0.42f), (-0.31f, -0.3f), (-0.31f, 0.3f),
        }).Grow(0.02f),
        _ => Teardrop(),
    };

    static Shape Teardrop()
    {
        // A circle joined to a point by its two tangents, so the sides run into the round part
        // without a kink. The tangent points lie asin(r / dist) above the horizontal: 0.29 / 0.54
        // gives about 32.5 degrees, so px is about 0.245 and py about 0.026. Moving the tip or
        // changing r needs both recomputed, as here.
        const float r = 0.29f, cy = -0.13f, tip = 0.41f;
        float dist = tip - cy;
        float a = MathF.Asin(r / dist);
        float px = r * MathF.Cos(a), py = cy + r * MathF.Sin(a);
        var cone = new Polygon(new[] { (0f, tip), (px, py), (0f, cy), (-px, py) });
        return (new Circle(0, cy, r) | cone).Grow(0.025f);
    }

    /// <summary>The point the facets slope up to, and the corners of the cut round it (a little outside the outline).</summary>
    static ((float x, float y) centre, (float x, float y)[] rim) FacetRim(int colour, Shape outline)
    {
        // Corners may be listed in any order, since FacetCut sorts them by angle round the centre.
        // They need to be distinct, because it divides by the length of the edge between
        // neighbours.
        switch (colour)
        {
            case 1: return ((0, 0), new[] { (0.4f, 0.4f), (-0.4f, 0.4f), (-0.4f, -0.4f), (0.4f, -0.4f) });
            case 2: return ((0, 0), new[] { (0.48f, 0f), (0.24f, 0.385f), (-0.24f, 0.385f), (-0.48f, 0f), (-0.24f, -0.385f), (0.24f, -0.385f) });
            case 3: return ((0, 0), new[] { (0f, 0.47f), (-0.39f, 0f), (0f, -0.47f), (0.39f, 0f) });
            case 4: return ((0, -0.085f), new[] { (0f, 0.45f), (-0.49f, -0.37f), (0.49f, -0.37f) });
            case 5:
                return ((0, 0), new[]
                {
                    (0.2f, 0.44f), (-0.2f, 0.44f), (-0.33f, 0.31f), (-0.33f, -0.31f),
                    (-0.2f, -0.44f), (0.2f, -0.44f), (0.33f, -0.31f), (0.33f, 0.31f),
                });
            case 6: return ((0, -0.08f), RayRim(outline, (0, -0.08f), 10, 90));
            // Eight rays 45 degrees apart, starting at 112.5, put corners at 67.5 and 112.5
            // degrees, so the round stone has a flat facet edge at the top and not a corner.
            default: return ((0, 0), RayRim(outline, (0, 0), 8, 90 + 22.5f));
        }
    }

    /// <summary>Points on the outline along evenly spaced rays, found by bisection.</summary>
    static (float, float)[] RayRim(Shape s, (float x, float y) c, int n, float startDeg)
    {
        // Needs the centre inside the shape and a single crossing of the outline within one unit
        // along each ray; otherwise the bisection settles on a wrong point.
        var pts = new (float, float)[n];
        for (int i = 0; i < n; i++)
        {
            float a = (startDeg + 360f * i / n) * MathF.PI / 180f;
            float dx = MathF.Cos(a), dy = MathF.Sin(a), lo = 0, hi = 1;
            for (int k = 0; k < 30; k++)
            {
                float m = (lo + hi) * 0.5f;
                // The lower bound stays inside the shape and the upper one outside, so thirty
                // halvings close in on the outline.
                if (s.Dist(c.x + dx * m, c.y + dy * m) < 0) lo = m; else hi = m;
            }
            // Pushed out by 3 percent, so a circle of radius 0.42 gets its corners at about 0.433.
            pts[i] = (c.x + dx * lo * 1.03f, c.y + dy * lo * 1.03f);
        }
        return pts;
    }

    /// <summary>A faceted stone of colour 0..6, about 0.9 units across, on a one-unit picture.</summary>
    public static Picture Gem(Frame f, int colour)
    {
        var cv = f.Canvas();
        var outline = Outline(colour);
        var pal = PaletteOf(colour);
        cv.Shadow(outline, 0.02f, -0.045f, 0.06f, Color.black.WithAlpha(0.45f));
        var (centre, rim) = FacetRim(colour, outline);
        // How far the table's corners lie from the centre towards the rim corners: at 0.52 the
        // square's corner at 0.4 gives a table corner at 0.208.
        float table = colour switch { 3 => 0.48f, 4 => 0.42f, 5 => 0.5f, 1 => 0.52f, _ => 0.48f };
        var facets = new FacetCut(centre, rim, table);
        float pxu = cv.Pixel;
        var g = Gradient.Of(pal.Deep, pal.Dark, pal.Mid, pal.Light, pal.Hi);
        bool diamond = colour == 6;

        // The bounds grow by a pixel because the soft edge reaches half a pixel outside the
        // outline.
        cv.Shade(outline.Bounds.Inflate(pxu), [MethodImpl(Hot.Path)] (x, y) =>
        {
            float d = outline.Dist(x, y);
            // Coverage falls from 1 to 0 over one pixel across the edge: half a pixel inside gives
            // 1, on the outline 0.5, half a pixel outside 0.
            float cover = Ink.Clamp01(0.5f - d / pxu);
            if (cover <= 0) return Color.clear;
            // Four samples per pixel keep the facet seams smooth.
            float r = 0, gg = 0, b = 0;
            for (int s = 0; s < 4; s++)
            {
                float sx = x + pxu * Sub[s * 2], sy = y + pxu * Sub[s * 2 + 1];
                var c = facets.Colour(sx, sy, g, pal, diamond);
                r += c.r; gg += c.g; b += c.b;
            }
            var col = new Color(r * 0.25f, gg * 0.25f, b * 0.25f, 1);
            // The rim darkens into the stone's deepest colour so it reads on any cell.
            float rimT = Ink.Smooth(-0.05f, 0f, d);
            col = Color.Lerp(col, pal.Deep, rimT * 0.55f);
            return col.WithAlpha(cover);
        });

        // Light caught inside the stone.
        cv.Fill(outline.Grow(-0.03f), Paint.Radial(centre.x - 0.04f, centre.y + 0.04f, 0.36f,
            new Gradient((0, pal.Light.WithAlpha(0.35f)), (0.6f, pal.Light.WithAlpha(0.1f)), (1, pal.Light.WithAlpha(0f)))), 1, 0.04f, Blend.Add);
        // Glossy highlight across the upper left of the table.
        var gloss = new Ellipse(0, 0, 0.2f, 0.085f).Rotate(0.6f).Move(centre.x - 0.1f, centre.y + 0.13f);
        // Intersecting with the outline shrunk by 0.04 keeps the ellipse off the darkened rim on
        // narrow stones.
        cv.Fill(gloss & outline.Grow(-0.04f), Color.white, 0.45f, 0.05f, Blend.Atop);
        cv.Fill(new Ellipse(0, 0, 0.09f, 0.035f).Rotate(0.6f).Move(centre.x - 0.13f, centre.y + 0.16f), Color.white, 0.6f, 0.02f, Blend.Atop);
        // At this height the triangle reaches only about 0.2 to each side, so the usual shift of
        // 0.2 would set the glint on its edge; it moves by 0.1 there.
        Sparkle(cv, centre.x - (colour == 4 ? 0.1f : 0.2f), centre.y + 0.19f, 0.09f, Color.white.WithAlpha(0.9f));
        // Drawn last so that no highlight covers it, and measured in pixels so the line looks
        // equally thin at any resolution.
        cv.Fill(outline.Outline(pxu * 1.4f), pal.Deep.WithAlpha(0.85f));
        return cv.ToPicture();
    }

    /// <summary>
    /// Offsets as x, y pairs in pixels. No two samples share an x or a y, which smooths near-level
    /// and near-upright seams, and the pairs sum to zero so the average stays centred on the pixel.
    /// </summary>
    static readonly float[] Sub = { -0.25f, -0.125f, 0.125f, -0.25f, 0.25f, 0.125f, -0.125f, 0.25f };

    /// <summary>Table in the middle, crown facets around it, each split in three like a brilliant's.</summary>
    sealed class FacetCut
    {
        readonly float _cx, _cy;
        readonly int _n;
        /// <summary>
        /// Index i in these arrays belongs to one sector, from rim corner i to corner i + 1: the
        /// corner's angle, the rim corner (v), the table corner (t), the middle of the rim edge (m)
        /// and that edge's outward unit normal (n).
        /// </summary>
        readonly float[] _ang, _vx, _vy, _tx, _ty, _mx, _my, _nx, _ny;

        public FacetCut((float x, float y) c, (float x, float y)[] rim, float table)
        {
            _cx = c.x; _cy = c.y;
            // Sort the rim counter-clockwise by angle so sectors can be found by angle.
            var sorted = rim.OrderBy(p => MathF.Atan2(p.y - c.y, p.x - c.x)).ToArray();
            _n = sorted.Length;
            _ang = new float[_n]; _vx = new float[_n]; _vy = new float[_n]; _tx = new float[_n]; _ty = new float[_n];
            _mx = new float[_n]; _my = new float[_n]; _nx = new float[_n]; _ny = new float[_n];
            for (int i = 0; i < _n; i++)
            {
                _vx[i] = sorted[i].x; _vy[i] = sorted[i].y;
                _ang[i] = MathF.Atan2(_vy[i] - _cy, _vx[i] - _cx);
                _tx[i] = _cx + (_vx[i] - _cx) * table; _ty[i] = _cy + (_vy[i] - _cy) * table;
            }
            // A second loop, because each edge needs its next corner already stored; the last edge
            // wraps round to corner 0.
            for (int i = 0; i < _n; i++)
            {
                int j = (i + 1) % _n;
                _mx[i] = (_vx[i] + _vx[j]) * 0.5f; _my[i] = (_vy[i] + _vy[j]) * 0.5f;
                float ex = _vx[j] - _vx[i], ey = _vy[j] - _vy[i], l = MathF.Sqrt(ex * ex + ey * ey);
                _nx[i] = ey / l; _ny[i] = -ex / l;   // outward for counter-clockwise order
            }
        }

        /// <summary>
        /// Positive when b points counter-clockwise of a, zero when they are parallel.
        /// </summary>
        static float Cross(float ax, float ay, float bx, float by) => ax * by - ay * bx;

        /// <summary>
        /// Finds the sector by angle, decides between table and crown, then lights that flat facet.
        /// There is no test against the rim, so points of the stone beyond the straight rim edges
        /// still get a crown colour. Runs four times for each covered pixel.
        /// </summary>
        [MethodImpl(Hot.Path)]
        public Color Colour(float x, float y, Gradient g, Palette pal, bool diamond)
        {
            float a = MathF.Atan2(y - _cy, x - _cx);
            // Takes the sector before the first corner with a larger angle. With corners at -135,
            // -45, 45 and 135 degrees, an angle of 0 stops at k = 2 and gives sector 1. Angles
            // past the last corner keep the last sector, and those before the first give -1, which
            // wraps to the same one, as it spans the jump from 180 to -180.
            int i = _n - 1;
            for (int k = 0; k < _n; k++)
            {
                if (a < _ang[k]) { i = k - 1; break; }
            }
            if (i < 0) i = _n - 1;
            int j = (i + 1) % _n;
            var (lx, ly, lz) = Ink.Light;

            // On the inner side of the table's edge. One edge is enough, since the sector already
            // bounds the point on its other two sides.
            if (Cross(_tx[j] - _tx[i], _ty[j] - _ty[i], x - _tx[i], y - _ty[i]) >= 0)
            {
                // The table: flat, lit by a soft diagonal sweep, brighter toward the light.
                float along = (x - _cx) * lx + (y - _cy) * ly;
                float t = 0.62f + along * 0.7f;
                var c = g.At(Ink.Clamp01(t));
                if (diamond)
                {
                    // Slanted stripes between 0 and 1 that mix in at most a quarter of a pale hue
                    // drifting with x.
                    float ring = MathF.Sin((x * 0.7f - y) * 38f) * 0.5f + 0.5f;
                    c = Color.Lerp(c, Ink.Hsv(0.55f + x, 0.25f, 1f), ring * 0.25f);
                }
                return c;
            }

            // Crown: which of the three facets of this sector?
            float fnx, fny, tilt;
            bool left = Cross(_tx[i] - _mx[i], _ty[i] - _my[i], x - _mx[i], y - _my[i]) < 0;
            bool right = !left && Cross(_tx[j] - _mx[i], _ty[j] - _my[i], x - _mx[i], y - _my[i]) > 0;
            if (left || right)
            {
                float vx = left ? _vx[i] : _vx[j], vy = left ? _vy[i] : _vy[j];
                // The tiny addition keeps the division defined if corner and midpoint coincide.
                float dx = vx - _mx[i], dy = vy - _my[i], l = MathF.Sqrt(dx * dx + dy * dy) + 1e-6f;
                // The edge normal leans along the edge towards the chosen corner and is brought
                // back to unit length, so tilt alone sets the steepness. A normal of (1, 0)
                // leaning upwards becomes (1, 0.75) / 1.25 = (0.8, 0.6).
                fnx = _nx[i] + 0.75f * dx / l; fny = _ny[i] + 0.75f * dy / l;
                float fl = MathF.Sqrt(fnx * fnx + fny * fny);
                fnx /= fl; fny /= fl; tilt = 1.05f;
            }
            else { fnx = _nx[i]; fny = _ny[i]; tilt = 0.8f; }
            // The facet's normal is (nx, ny, 1), so nl is its length and the lighting terms divide
            // by it.
            float nx = fnx * tilt, ny = fny * tilt, nl = MathF.Sqrt(nx * nx + ny * ny + 1);
            float diff = (nx * lx + ny * ly + lz) / nl;
            // Light entering at the top left leaves through the lower right facets: a weaker second glow there.
            float back = MathF.Max(0, -(nx * lx + ny * ly) / nl);
            // A facet lying flat would have diff equal to lz and land at 0.55; tilting towards or
            // away from the light moves it up or down the gradient from there.
            float v = 0.55f + (diff - lz) * 0.85f + back * 0.3f;
            var col = g.At(Ink.Clamp01(v));
            // The half vector between the light and a viewer looking straight down. The high power
            // below confines the shine to facets whose normal nearly matches it.
            float hx = lx, hy = ly, hz = lz + 1, hl = MathF.Sqrt(hx * hx + hy * hy + hz * hz);
            float shine = MathF.Max(0, (nx * hx + ny * hy + hz) / (nl * hl));
            shine = MathF.Pow(shine, 24) * 0.55f;
            col = Color.Lerp(col, pal.Hi, shine);
            if (diamond)
            {
                // The hue follows the facet's direction, so neighbouring facets differ in tint. It
                // can be negative, down to about -0.6.
                float hue = MathF.Atan2(fny, fnx) / (2 * MathF.PI) + (left ? 0.1f : right ? -0.1f : 0);
                col = Color.Lerp(col, Ink.Hsv(hue, 0.35f, 1f), 0.22f);
            }
            return col;
        }
    }

    /// <summary>A four-pointed glint.</summary>
    public static void Sparkle(Canvas cv, float x, float y, float size, Color c)
    {
        // The inner radius of 0.16 gives thin arms. The halo and the white core both scale with
        // the alpha of c, so fading c fades the whole glint.
        var star = Polygon.Star(4, x, y, size, size * 0.16f, 90);
        cv.Glow(new Circle(x, y, size * 0.12f), size * 0.7f, c.WithAlpha(c.a * 0.5f));
        cv.Fill(star, c, 1f, 0, Blend.Add);
        cv.Fill(new Circle(x, y, size * 0.14f), Color.white.WithAlpha(c.a));
    }

    /// <summary>The colour bomb: a dark orb with a swirl of rainbow light caught in it.</summary>
    public static Picture Bomb(Frame f)
    {
        var cv = f.Canvas();
        DrawBomb(cv, 0.42f);
        return cv.ToPicture();
    }

    public static void DrawBomb(Canvas cv, float r)
    {
        // Lengths tuned at radius 0.42 are scaled from it: a radius of 0.21 halves the shadow's
        // offset and blur.
        float scale = r / 0.42f;
        var orb = new Circle(0, 0, r);
        cv.Shadow(orb, 0.02f * scale, -0.045f * scale, 0.06f * scale, Color.black.WithAlpha(0.5f));
        var (lx, ly, lz) = Ink.Light;
        var deep = Ink.Hex(0x120A26);
        var body = Ink.Hex(0x2C1D52);
        cv.Shade(orb.Bounds.Inflate(cv.Pixel), [MethodImpl(Hot.Path)] (x, y) =>
        {
            float d = orb.Dist(x, y);
            float cover = Ink.Clamp01(0.5f - d / cv.Pixel);
            if (cover <= 0) return Color.clear;
            float u = x / r, v = y / r, rr = u * u + v * v;
            // Height of the unit sphere above this point, which makes (u, v, nz) its normal. The
            // clamp matters for edge pixels just outside the orb, where rr exceeds 1 and the root
            // would be NaN.
            float nz = MathF.Sqrt(MathF.Max(0, 1 - rr));
            float diff = MathF.Max(0, u * lx + v * ly + nz * lz);
            var c = Color.Lerp(deep, body, diff);
            // Rainbow swirl: hue runs round the orb, bands twist with the radius.
            float ang = MathF.Atan2(v, u);
            float rad = MathF.Sqrt(rr);
            // Adding the radius to the angle bends the bands into spirals. The factor 3 below
            // makes three arms, and being whole it hides the jump of atan2 from 180 to -180
            // degrees; the sixth power narrows them.
            float swirl = ang + rad * 4.2f;
            float band = MathF.Pow(0.5f + 0.5f * MathF.Sin(swirl * 3f), 6f);
            // No swirl near the centre, where the angle changes too fast, full strength from 0.55
            // to 0.85 of the radius, then a fade to nothing at the rim.
            float fall = Ink.Smooth(0.15f, 0.55f, rad) * (1 - Ink.Smooth(0.85f, 1.0f, rad));
            var hue = Ink.Hsv(ang / (2 * MathF.PI) + rad * 0.35f, 0.75f, 1f);
            c = Color.Lerp(c, hue, band * fall * 0.8f);
            // Rim light from the far side, tinted.
            float rim = MathF.Pow(1 - nz, 3f);
            c = Color.Lerp(c, Ink.Hsv(0.78f + u * 0.2f, 0.6f, 1f), rim * 0.55f);
            return c.WithAlpha(cover);
        });
        // Specks of coloured light on the surface.
        var rng = new ArtRng(909);
        for (int i = 0; i < 14; i++)
        {
            // The square root spreads the specks evenly over the disc; a plain random radius would
            // crowd them in the middle. The draws come from one seeded sequence, so adding or
            // reordering one changes the specks after it.
            float a = rng.Range(0, MathF.PI * 2), rad = MathF.Sqrt(rng.Float()) * r * 0.8f;
            float sx = MathF.Cos(a) * rad, sy = MathF.Sin(a) * rad;
            cv.Glow(new Circle(sx, sy, r * 0.015f), r * rng.Range(0.05f, 0.11f), Ink.Hsv(rng.Float(), 0.55f, 1f, 0.9f));
        }
        cv.Fill(new Ellipse(0, 0, r * 0.42f, r * 0.2f).Rotate(0.65f).Move(-r * 0.33f, r * 0.45f), Color.white, 0.55f, r * 0.12f, Blend.Atop);
        Sparkle(cv, -r * 0.45f, r * 0.5f, r * 0.28f, Color.white);
        cv.Fill(orb.Outline(cv.Pixel * 1.4f), deep.WithAlpha(0.9f));
    }

    /// <summary>The five-pointed gold star, bevelled into ten lit and shaded halves.</summary>
    public static Picture Star(Frame f)
    {
        var cv = f.Canvas();
        DrawStar(cv, 0, 0, 0.45f, false, false);
        return cv.ToPicture();
    }

    /// <summary>
    /// The glow and shadow go down before the body so that it covers their inner part. A shadow of
    /// 0 or less skips the shadow, and gray swaps the palette and edge colour and leaves out the
    /// gloss.
    /// </summary>
    public static void DrawStar(Canvas cv, float cx, float cy, float outer, bool glow, bool gray, float shadow = 1f)
    {
        float inner = outer * 0.47f;
        var star = Polygon.Star(5, cx, cy, outer, inner).Grow(outer * 0.03f);
        if (glow) cv.Glow(star, outer * 0.55f, Ink.Hex(0xFFC830, 0.55f));
        if (shadow > 0) cv.Shadow(star, outer * 0.05f, -outer * 0.1f, outer * 0.12f, Color.black.WithAlpha(0.45f * shadow));
        var g = gray
            ? Gradient.Of(Ink.Hex(0x1E2236), Ink.Hex(0x3A4060), Ink.Hex(0x5A6284), Ink.Hex(0x8088A8), Ink.Hex(0xB0B8D0))
            : Gradient.Of(Ink.Hex(0x8A3A00), Ink.Hex(0xE07C00), Ink.Hex(0xFFBE22), Ink.Hex(0xFFE680), Ink.Hex(0xFFFBE6));
        var (lx, ly, lz) = Ink.Light;
        var edge = gray ? Ink.Hex(0x181B2C) : Ink.Hex(0x5A2400);
        float px = cv.Pixel;
        cv.Shade(star.Bounds.Inflate(px), [MethodImpl(Hot.Path)] (x, y) =>
        {
            float d = star.Dist(x, y);
            float cover = Ink.Clamp01(0.5f - d / px);
            if (cover <= 0) return Color.clear;
            float r = 0, gg = 0, b = 0;
            for (int s = 0; s < 4; s++)
            {
                float sx = x + px * Sub[s * 2] - cx, sy = y + px * Sub[s * 2 + 1] - cy;
                // Which half-point: ten sectors of 36 degrees starting at a tip.
                float a = MathF.Atan2(sy, sx) - MathF.PI / 2;
                // Wraps the angle into one full turn from 0, so that the cast below gives sectors
                // counted from the top tip.
                a -= MathF.Floor(a / (2 * MathF.PI)) * 2 * MathF.PI;
                int sector = (int)(a / (MathF.PI / 5));
                // Two sectors share each tip: 9 and 0 belong to tip 0, 1 and 2 to tip 1. The
                // remainder brings sector 9, which works out as 5, back to 0.
                int tip = (sector + 1) / 2 % 5;
                float tipA = MathF.PI / 2 + tip * 2 * MathF.PI / 5;
                // Even sectors lie counter-clockwise of their tip and odd ones clockwise, so the
                // two halves of an arm get opposite signs.
                float side = (sector & 1) == 0 ? 1 : -1;
                // The ridge runs from the centre to the tip; each half slopes away from it.
                float nxr = -MathF.Sin(tipA) * -side, nyr = MathF.Cos(tipA) * -side;
                float nx = nxr * 0.9f + MathF.Cos(tipA) * 0.25f, ny = nyr * 0.9f + MathF.Sin(tipA) * 0.25f;
                float nl = MathF.Sqrt(nx * nx + ny * ny + 1);
                float diff = (nx * lx + ny * ly + lz) / nl;
                // The same scheme as the gem's crown, with a brighter base: a flat face would land
                // at 0.64.
                float v = 0.64f + (diff - lz) * 0.85f;
                var c = g.At(Ink.Clamp01(v));
                r += c.r; gg += c.g; b += c.b;
            }
            var col = new Color(r * 0.25f, gg * 0.25f, b * 0.25f, 1);
            col = Color.Lerp(col, edge, Ink.Smooth(-outer * 0.08f, 0, d) * 0.5f);
            return col.WithAlpha(cover);
        });
        if (!gray)
        {
            // The ellipse is built in place, so its own centre is passed as the pivot to turn it
            // where it stands.
            cv.Fill(new Ellipse(cx - outer * 0.2f, cy + outer * 0.25f, outer * 0.22f, outer * 0.09f).Rotate(0.5f, cx - outer * 0.2f, cy + outer * 0.25f),
                Color.white, 0.5f, outer * 0.06f, Blend.Atop);
        }
        cv.Fill(star.Outline(px * 1.4f), edge.WithAlpha(0.9f));
    }
}
