using System.Runtime.CompilerServices;
using Starfall.Engine;

namespace Starfall.Art;

/// <summary>Night skies behind the scenes, and the world planets of the world selection.</summary>
public static class Backdrops
{
    /// <summary>Colours of one sky: gradient top to bottom, two nebula tints, star tint, and how much nebula.</summary>
    public sealed record Sky(Color Top, Color Mid, Color Bottom, Color NebulaA, Color NebulaB, Color Star, float Nebula, int Seed, float Horizon = 0f);

    public static readonly Sky Violet = new(Ink.Hex(0x0A0620), Ink.Hex(0x251048), Ink.Hex(0x3E1660), Ink.Hex(0xC23AAE), Ink.Hex(0x4A4CE8), Ink.Hex(0xE8DEFF), 1f, 11);
    public static readonly Sky Ocean = new(Ink.Hex(0x020E1A), Ink.Hex(0x05304A), Ink.Hex(0x0A4E5C), Ink.Hex(0x1CC0C8), Ink.Hex(0x2A7CE8), Ink.Hex(0xD8FFFA), 0.85f, 23, 0.3f);
    public static readonly Sky Dusk = new(Ink.Hex(0x140820), Ink.Hex(0x4A1838), Ink.Hex(0xA84A2C), Ink.Hex(0xFF8A3A), Ink.Hex(0xD83A6A), Ink.Hex(0xFFEED8), 0.75f, 37, 0.8f);
    public static readonly Sky Classic = new(Ink.Hex(0x04081E), Ink.Hex(0x0E1A4C), Ink.Hex(0x24105A), Ink.Hex(0x3A64FF), Ink.Hex(0xB03CD8), Ink.Hex(0xE0E8FF), 0.9f, 41);
    public static readonly Sky Home = new(Ink.Hex(0x080420), Ink.Hex(0x1E0E4A), Ink.Hex(0x4A1A6A), Ink.Hex(0xD040B0), Ink.Hex(0x3A5AF0), Ink.Hex(0xFFF0E0), 1.1f, 53, 0.4f);
    public static readonly Sky Loading = new(Ink.Hex(0x05031A), Ink.Hex(0x140A36), Ink.Hex(0x1E0E44), Ink.Hex(0x8A3AC8), Ink.Hex(0x3040C0), Ink.Hex(0xE8E0FF), 0.55f, 67);

    /// <summary>Every sky's picture: the play area and a margin, 10.4 x 13.4 units.</summary>
    internal static readonly Frame Size = Frame.Units(10.4f, 13.4f, 44);

    /// <summary>Every sky going on past its picture, about 34 x 16 units: see <see cref="Wide"/>.</summary>
    internal static readonly Frame WideSize = WideFrame(Size, 34f, 16f);

    /// <summary>
    /// A full-screen sky. Smooth parts are computed small and stretched; stars are drawn sharp on top. The picture
    /// is painted in bands of rows so only a strip of it is ever held in floats.
    /// </summary>
    internal static Picture Background(Frame f, Sky sky, bool fallingStars = false, bool centreGlow = false)
    {
        float hw = f.W * 0.5f / f.PpuX, hh = f.H * 0.5f / f.PpuY;
        var (sw, sh) = SmoothSize(f);
        var small = new Canvas(sw, sh, sw / (2 * hw), sh / (2 * hh));
        small.Shade(small.Area, (x, y) => SkyColour(sky, x, y, hw, hh, centreGlow));

        // The stars are laid out once; each band draws the part of them that falls in it.
        var rng = new ArtRng((ulong)sky.Seed * 7919UL);
        float px = 2f / (f.PpuX + f.PpuY);
        int count = (int)(hw * hh * 20);
        var stars = new List<(float x, float y, float r, float bright, Color tint, float m, float fade)>(count);
        for (int i = 0; i < count; i++)
        {
            float x = rng.Range(-hw, hw), y = rng.Range(-hh, hh);
            float fade = StarFade(sky, y / hh);
            float m = rng.Float();
            float bright = (0.25f + 0.75f * m * m * m) * fade;
            var tint = Color.Lerp(sky.Star, rng.Float() < 0.3f ? Ink.Hex(0xFFE0B0) : Ink.Hex(0xB8D0FF), rng.Float() * 0.5f);
            if (bright < 0.05f) continue;
            stars.Add((x, y, px * (0.35f + 0.9f * m * m), bright, tint, m, fade));
        }
        var streaks = new List<(float x, float y, float len, float width)>();
        if (fallingStars)
            for (int i = 0; i < 5; i++)
                streaks.Add((rng.Range(-hw * 0.8f, hw * 0.9f), rng.Range(-hh * 0.1f, hh * 0.9f), rng.Range(0.8f, 1.8f), 0.035f + 0.02f * rng.Float()));

        var pic = new Picture(f.W, f.H);
        for (int row = 0; row < f.H; row += SkyBand)
        {
            int rows = Math.Min(SkyBand, f.H - row);
            var cv = new Canvas(f.W, rows, f.PpuX, f.PpuY, f.W * 0.5f, f.H * 0.5f - row, f.Pool);
            var area = cv.Area.Inflate(px * 12);
            cv.DrawStretched(small);
            foreach (var (x, y, r, bright, tint, m, fade) in stars)
            {
                if (y < area.Y0 || y > area.Y1) continue;
                cv.Glow(new Circle(x, y, r * 0.3f), r * 2.2f, tint.WithAlpha(bright), inside: true, power: 2.5f);
                if (m > 0.975f) Jewels.Sparkle(cv, x, y, px * (4f + 6f * (m - 0.975f) / 0.025f), tint.WithAlpha(0.7f * fade));
            }
            foreach (var (x, y, len, width) in streaks) Streak(cv, x, y, len, width, sky.Star);
            cv.WriteRows(pic, row);
        }
        return pic;
    }

    /// <summary>The sky a backdrop picture of that name shows, or null.</summary>
    public static Sky? Named(string picture) => picture switch
    {
        "bg0" => Violet,
        "bg1" => Ocean,
        "bg2" => Dusk,
        "bgclassic" => Classic,
        "bghome" => Home,
        "bgloading" => Loading,
        _ => null,
    };

    /// <summary>How bright a sky's stars are at a height (y over the picture's half height): fewer and fainter toward a bright horizon.</summary>
    public static float StarFade(Sky sky, float yOverHalf) => 1f - sky.Horizon * Ink.Smooth(0.2f, -1f, yOverHalf);

    const int SkyBand = 48;

    /// <summary>The pixels a sky picture computes its smooth part at: a quarter of its own, stretched.</summary>
    static (int W, int H) SmoothSize(Frame f) => (Math.Max(2, f.W / 4), Math.Max(2, f.H / 4));

    /// <summary>
    /// The frame of a sky going on past a sky picture of frame <paramref name="middle"/> to about w x h units: on
    /// the very grid of pixels the picture computes its smooth part on, so the two meet without a seam.
    /// </summary>
    internal static Frame WideFrame(Frame middle, float w, float h)
    {
        var (sw, sh) = SmoothSize(middle);
        float ppuX = sw * middle.PpuX / middle.W, ppuY = sh * middle.PpuY / middle.H;
        // the same number of pixels on either side of the picture's part
        int W = sw + 2 * Math.Max(0, (int)MathF.Round((w * ppuX - sw) / 2)), H = sh + 2 * Math.Max(0, (int)MathF.Round((h * ppuY - sh) / 2));
        return new Frame(W, H, ppuX, 1f, ppuX / ppuY);
    }

    /// <summary>
    /// The sky past a full-screen sky picture of frame <paramref name="middle"/> (in a frame from
    /// <see cref="WideFrame"/>): the same smooth sky, clouds and vignette going on where the picture ends, with
    /// no stars (a star tile is laid over it). A backdrop shows it around the picture, never under it.
    /// </summary>
    internal static Picture Wide(Frame f, Sky sky, Frame middle, bool centreGlow = false)
    {
        float hw = middle.W * 0.5f / middle.PpuX, hh = middle.H * 0.5f / middle.PpuY;
        var pic = new Picture(f.W, f.H);
        // in bands of rows, as the skies are, so only a strip is ever held in floats
        for (int row = 0; row < f.H; row += SkyBand)
        {
            var cv = new Canvas(f.W, Math.Min(SkyBand, f.H - row), f.PpuX, f.PpuY, f.W * 0.5f, f.H * 0.5f - row, f.Pool);
            cv.Shade(cv.Area, (x, y) => SkyColour(sky, x, y, hw, hh, centreGlow));
            cv.WriteRows(pic, row);
        }
        return pic;
    }

    /// <summary>
    /// Stars alone on a clear ground, as the skies draw theirs, to lay in a grid over the sky past the middle
    /// picture. None lies at an edge, so tiles laid side by side (flipped or not) show no star cut in half.
    /// </summary>
    internal static Picture StarTile(Frame f, int seed)
    {
        var cv = f.Canvas();
        float hw = cv.HalfWidth, hh = cv.HalfHeight, px = cv.Pixel;
        float margin = px * 3f;   // past the widest star's glow
        var rng = new ArtRng((ulong)seed * 7919UL);
        int count = (int)(hw * hh * 20);
        for (int i = 0; i < count; i++)
        {
            float x = rng.Range(-hw + margin, hw - margin), y = rng.Range(-hh + margin, hh - margin);
            float m = rng.Float();
            float bright = 0.25f + 0.75f * m * m * m;
            var tint = Color.Lerp(Color.white, rng.Float() < 0.3f ? Ink.Hex(0xFFE0B0) : Ink.Hex(0xB8D0FF), rng.Float() * 0.5f);
            float r = px * (0.35f + 0.9f * m * m);
            cv.Glow(new Circle(x, y, r * 0.3f), r * 2.2f, tint.WithAlpha(bright), inside: true, power: 2.5f);
        }
        return cv.ToPicture();
    }

    [MethodImpl(Hot.Path)]
    internal static Color SkyColour(Sky sky, float x, float y, float hw, float hh, bool centreGlow)
    {
        float v = (hh - y) / (2 * hh);       // 0 top .. 1 bottom
        var c = v < 0.55f ? Color.Lerp(sky.Top, sky.Mid, v / 0.55f) : Color.Lerp(sky.Mid, sky.Bottom, (v - 0.55f) / 0.45f);
        // Domain-warped noise gives the nebula its wisps.
        float s = sky.Seed;
        float qx = Noise.Fbm(x * 0.35f + s, y * 0.35f, 4, sky.Seed);
        float qy = Noise.Fbm(x * 0.35f, y * 0.35f + s, 4, sky.Seed + 7);
        float n = Noise.Fbm(x * 0.45f + qx * 2.2f, y * 0.45f + qy * 2.2f, 5, sky.Seed + 13);
        float band = MathF.Exp(-MathF.Pow((y * 0.55f - x * 0.75f - 0.6f) / 3.2f, 2));
        float dens = Ink.Smooth(0.38f, 0.78f, n) * (0.35f + 0.65f * band) * sky.Nebula;
        var neb = Color.Lerp(sky.NebulaA, sky.NebulaB, Ink.Smooth(0.3f, 0.7f, qx));
        c = Mix(c, neb, dens * 0.55f, add: true);
        // Brighter cores inside the clouds.
        float core = Ink.Smooth(0.62f, 0.9f, n) * band * sky.Nebula;
        c = Mix(c, neb.Lighten(0.5f), core * 0.35f, add: true);
        // Dark dust lanes.
        float dust = Ink.Smooth(0.5f, 0.72f, Noise.Fbm(x * 0.8f + 3, y * 0.8f - 2, 4, sky.Seed + 29));
        c = c.Darken(dust * 0.35f * band);
        if (sky.Horizon > 0)
        {
            float h = Ink.Smooth(0.55f, 1.05f, v);
            c = Mix(c, sky.NebulaA, h * h * sky.Horizon * 0.45f, add: true);
        }
        if (centreGlow)
        {
            float g = MathF.Exp(-((x * x) / 6f + (y - hh * 0.35f) * (y - hh * 0.35f) / 9f));
            c = Mix(c, sky.NebulaA.Lighten(0.3f), g * 0.3f, add: true);
        }
        // Vignette.
        float vx = x / hw, vy = y / hh;
        c = c.Darken(Ink.Clamp01((vx * vx * 0.5f + vy * vy * 0.35f) - 0.15f) * 0.5f);
        return c;
    }

    static Color Mix(Color a, Color b, float t, bool add)
    {
        if (!add) return Color.Lerp(a, b, t);
        return new Color(MathF.Min(1, a.r + b.r * t), MathF.Min(1, a.g + b.g * t), MathF.Min(1, a.b + b.b * t), 1);
    }

    /// <summary>A shooting star: a bright head with a fading tail toward the upper right.</summary>
    static void Streak(Canvas cv, float x, float y, float len, float width, Color tint)
    {
        float dx = 0.75f, dy = 0.66f;
        var area = new Box(x - width * 3, y - width * 3, x + dx * len + width * 3, y + dy * len + width * 3);
        cv.Shade(area, [MethodImpl(Hot.Path)] (px, py) =>
        {
            float rx = px - x, ry = py - y;
            float u = rx * dx + ry * dy, v = -rx * dy + ry * dx;
            if (u < -width * 2 || u > len) return Color.clear;
            float w = width * (1f - Ink.Clamp01(u / len) * 0.8f);
            float along = u < 0 ? MathF.Exp(-(u * u) / (width * width)) : 1f - Ink.Clamp01(u / len);
            float g = MathF.Exp(-(v * v) / (w * w) * 1.5f) * along * along;
            return Color.Lerp(tint, Color.white, g).WithAlpha(g * 0.9f);
        }, Blend.Add);
        cv.Glow(new Circle(x, y, width * 0.4f), width * 4f, Color.white.WithAlpha(0.8f), inside: true);
    }

    /// <summary>A world's planet for the world selection: 0 violet ringed giant, 1 ocean world, 2 amber desert.</summary>
    internal static Picture Planet(Frame f, int world)
    {
        var cv = f.Canvas();
        float R = cv.HalfWidth * 0.66f;
        var (a, b, c, atmo) = world switch
        {
            0 => (Ink.Hex(0xE080F0), Ink.Hex(0x8A3AD0), Ink.Hex(0x3A1480), Ink.Hex(0xC890FF)),
            1 => (Ink.Hex(0x7AF0E0), Ink.Hex(0x1C9AC0), Ink.Hex(0x0A3A70), Ink.Hex(0x8CF4FF)),
            _ => (Ink.Hex(0xFFE08A), Ink.Hex(0xF08A2A), Ink.Hex(0x8A2A1A), Ink.Hex(0xFFC080)),
        };
        var (lx, ly, lz) = Ink.Light;
        var disc = new Circle(0, 0, R);
        cv.Glow(disc, R * 0.28f, atmo.WithAlpha(0.5f), power: 2f);
        bool ringed = world == 0;
        Shape ring = new Ellipse(0, 0, R * 1.42f, R * 0.36f).Outline(R * 0.15f).Rotate(0.3f);
        Shape ringBack = ring & new Polygon(new[] { (-5f, 0f), (5f, 0f), (5f, 5f), (-5f, 5f) }).Rotate(0.3f);
        Shape ringFront = ring & new Polygon(new[] { (-5f, 0f), (-5f, -5f), (5f, -5f), (5f, 0f) }).Rotate(0.3f);
        var ringPaint = Paint.Of([MethodImpl(Hot.Path)] (x, y) =>
        {
            float r = MathF.Sqrt(x * x + y * y * 10);
            float band = 0.5f + 0.5f * MathF.Sin(r * 16f) * MathF.Sin(r * 7f + 1f);
            return Color.Lerp(Ink.Hex(0xA88AE0), Ink.Hex(0xF8E6FF), band).WithAlpha(0.55f + 0.3f * band);
        });
        if (ringed) cv.Fill(ringBack, ringPaint);
        cv.Fill(disc, Paint.Of([MethodImpl(Hot.Path)] (x, y) =>
        {
            float u = x / R, v = y / R, rr = u * u + v * v;
            float nz = MathF.Sqrt(MathF.Max(0, 1 - rr));
            float diff = MathF.Max(0, u * lx + v * ly + nz * lz);
            // Bands (gas giant) or continents (ocean and desert worlds).
            float tex = world == 0
                ? 0.5f + 0.5f * MathF.Sin(v * 9f + Noise.Fbm(u * 2f, v * 6f, 3, 5) * 4f)
                : Noise.Fbm(u * 2.2f + world * 5, v * 2.2f, 5, 19 + world);
            Color baseC = world switch
            {
                0 => Color.Lerp(b, a, tex),
                1 => tex > 0.55f ? Color.Lerp(Ink.Hex(0x3AC87A), Ink.Hex(0xD8F0A0), (tex - 0.55f) * 3) : Color.Lerp(c, b, tex / 0.55f),
                _ => Color.Lerp(b, a, Ink.Smooth(0.3f, 0.7f, tex)),
            };
            var col = Color.Lerp(c.Darken(0.5f), baseC, 0.15f + 0.85f * diff);
            col = Color.Lerp(col, atmo, MathF.Pow(1 - nz, 2.5f) * 0.6f);
            return col;
        }));
        cv.Fill(new Ellipse(-R * 0.35f, R * 0.42f, R * 0.42f, R * 0.2f).Rotate(0.6f, -R * 0.35f, R * 0.42f), Color.white, 0.28f, R * 0.15f, Blend.Atop);
        if (ringed) cv.Fill(ringFront, ringPaint);
        return cv.ToPicture();
    }
}
