using System.Runtime.CompilerServices;
using Starfall.Engine;

namespace Starfall.Art;

/// <summary>Cells, their lock and ice layers and the pieces those break into, the board backing, selection and hint.</summary>
internal static class BoardArt
{
    /// <summary>
    /// A cell tile: 3 rose, 2 blue, 1 mint, 0 (cleared) an empty dark slot. The states to clear are bright and
    /// nearly solid, each its own hue, so every one of them stands out at least 3:1 from a cleared cell over
    /// any world's sky. Drawn one cell across, the tile a little smaller.
    /// </summary>
    public static Picture Cell(Frame f, int type)
    {
        var cv = f.Canvas();
        var tile = new RoundRect(0, 0, 0.47f, 0.47f, 0.13f);
        if (type == 0)
        {
            cv.Fill(tile, Paint.Vertical(0.47f, -0.47f, Ink.Hex(0x05031A, 0.8f), Ink.Hex(0x0C0A2C, 0.72f)));
            cv.InnerShadow(tile, 0.08f, Color.black.WithAlpha(0.35f), 0.01f, -0.03f);
            cv.Fill(tile.Outline(0.018f), Color.white.WithAlpha(0.14f));
            return cv.ToPicture();
        }
        var (top, bottom) = type switch
        {
            3 => (Ink.Hex(0xFF82A4), Ink.Hex(0xDC4878)),
            2 => (Ink.Hex(0x86B2FF), Ink.Hex(0x4876E2)),
            _ => (Ink.Hex(0x72D8C0), Ink.Hex(0x2A8E80)),
        };
        const float alpha = 0.9f;
        cv.Fill(tile, Paint.Vertical(0.47f, -0.47f, top.WithAlpha(alpha), bottom.WithAlpha(alpha)));
        // A recessed look: shadow along the top inside edge, light along the bottom.
        cv.InnerShadow(tile, 0.09f, Color.black.WithAlpha(0.24f), 0.02f, -0.045f);
        cv.Fill(tile.Outline(0.02f) & new RoundRect(0, -0.25f, 0.5f, 0.25f, 0), Color.white.WithAlpha(0.3f), 1, 0, Blend.Atop);
        cv.Fill(tile.Outline(0.016f), bottom.Darken(0.5f).WithAlpha(0.6f));
        return cv.ToPicture();
    }

    /// <summary>
    /// The shade over a cell that a lock above it keeps empty: dark diagonal bars and a small padlock, so the
    /// player sees why nothing falls there.
    /// </summary>
    public static Picture LockShade(Frame f)
    {
        var cv = f.Canvas();
        var tile = new RoundRect(0, 0, 0.47f, 0.47f, 0.13f);
        cv.Fill(tile, Ink.Hex(0x0A0618, 0.5f));
        var bars = new Strokes(0.055f);
        for (int i = -4; i <= 4; i++) bars.Line(i * 0.2f - 0.6f, -0.6f, i * 0.2f + 0.6f, 0.6f);
        cv.Fill(bars & tile, Ink.Hex(0x000000, 0.38f));
        cv.Fill(tile.Outline(0.02f), Ink.Hex(0xFFCC3A, 0.45f));
        DrawPadlock(cv, 0, -0.02f, 0.12f);
        return cv.ToPicture();
    }

    /// <summary>Chains crossed over the cell and a padlock where they meet.</summary>
    public static Picture Lock(Frame f)
    {
        var cv = f.Canvas();
        for (int diag = 0; diag < 2; diag++)
        {
            float ang = diag == 0 ? MathF.PI / 4 : -MathF.PI / 4;
            float dx = MathF.Cos(ang), dy = MathF.Sin(ang);
            const int links = 11;
            // Edge-on links first, then the open rings over them, so each ring threads its neighbours.
            for (int pass = 0; pass < 2; pass++)
                for (int i = 0; i < links; i++)
                {
                    bool ring = (i & 1) == 0;
                    if (ring != (pass == 1)) continue;
                    float t = (i - (links - 1) / 2f) * 0.118f;
                    float cx = dx * t, cy = dy * t;
                    Shape link = ring
                        ? new RoundRect(0, 0, 0.088f, 0.052f, 0.052f).Outline(0.03f)
                        : new RoundRect(0, 0, 0.083f, 0.02f, 0.02f);
                    link = link.Rotate(ang).Move(cx, cy);
                    cv.Shadow(link, 0.012f, -0.022f, 0.025f, Color.black.WithAlpha(0.45f));
                    cv.Fill(link, Paint.Linear(cx - 0.06f, cy + 0.06f, cx + 0.06f, cy - 0.06f,
                        Gradient.Of(Ink.Hex(0xF4F6FA), Ink.Hex(0xA8B0C2), Ink.Hex(0x5C6478))));
                    cv.Fill(link.Outline(cv.Pixel * 1.2f), Ink.Hex(0x1E2230).WithAlpha(0.85f));
                }
        }
        DrawPadlock(cv, 0, -0.02f, 0.19f);
        return cv.ToPicture();
    }

    /// <summary>A gold padlock with a steel shackle, of the given half width.</summary>
    public static void DrawPadlock(Canvas cv, float cx, float cy, float hw)
    {
        float bodyTop = cy + hw * 0.25f;
        var body = new RoundRect(cx, cy - hw * 0.35f, hw, hw * 0.6f, hw * 0.22f);
        var shackle = new Strokes(hw * 0.3f).Arc(cx, bodyTop + hw * 0.15f, hw * 0.58f, 0, 180)
            .Line(cx - hw * 0.58f, bodyTop + hw * 0.15f, cx - hw * 0.58f, bodyTop - hw * 0.1f)
            .Line(cx + hw * 0.58f, bodyTop + hw * 0.15f, cx + hw * 0.58f, bodyTop - hw * 0.1f);
        var hole = new Circle(cx, cy - hw * 0.25f, hw * 0.16f) | new RoundRect(cx, cy - hw * 0.5f, hw * 0.07f, hw * 0.22f, hw * 0.05f);
        var all = (Shape)body | shackle;
        cv.Shadow(all, hw * 0.06f, -hw * 0.12f, hw * 0.12f, Color.black.WithAlpha(0.5f));
        cv.Fill(shackle, Paint.Linear(cx - hw, cy + hw, cx + hw, cy, Gradient.Of(Ink.Hex(0xF4F6FA), Ink.Hex(0x9AA2B6), Ink.Hex(0x5A6276))));
        cv.Fill(shackle.Outline(cv.Pixel * 1.2f), Ink.Hex(0x22252F).WithAlpha(0.85f));
        cv.Fill(body - hole, Paint.Vertical(cy + hw * 0.25f, cy - hw * 0.95f, Ink.Hex(0xFFE27A), Ink.Hex(0xF2A51C), Ink.Hex(0xB8660A)));
        cv.Bevel(body - hole, hw * 0.18f, 0.55f);
        cv.Fill(hole, Ink.Hex(0x3A1A00));
        cv.Fill(body.Outline(cv.Pixel * 1.3f), Ink.Hex(0x5A2E00).WithAlpha(0.9f));
    }

    /// <summary>A pane of frosted ice over the cell, with cracks and a cold rim.</summary>
    public static Picture Ice(Frame f)
    {
        var cv = f.Canvas();
        var pane = new RoundRect(0, 0, 0.475f, 0.475f, 0.12f);
        cv.Fill(pane, Paint.Of([MethodImpl(Hot.Path)] (x, y) =>
        {
            float n = Noise.Fbm(x * 9f + 3, y * 9f + 7, 3, 55);
            float t = 0.5f + (y - x) * 0.4f;
            var c = Color.Lerp(Ink.Hex(0x6CC4FF), Ink.Hex(0xE8F8FF), Ink.Clamp01(t + (n - 0.5f) * 0.6f));
            return c.WithAlpha(0.58f + n * 0.2f);
        }));
        // Facets: a few flat planes catching the light differently.
        var rng = new ArtRng(77);
        for (int i = 0; i < 5; i++)
        {
            float a = rng.Range(0, MathF.PI * 2);
            float cx = rng.Range(-0.25f, 0.25f), cy = rng.Range(-0.25f, 0.25f);
            var shard = new Polygon(new[]
            {
                (cx, cy), (cx + MathF.Cos(a) * 0.5f, cy + MathF.Sin(a) * 0.5f),
                (cx + MathF.Cos(a + 0.7f) * 0.45f, cy + MathF.Sin(a + 0.7f) * 0.45f),
            });
            cv.Fill(shard & pane.Grow(-0.02f), Color.white, 0.06f + 0.05f * (i % 3), 0, Blend.Atop);
        }
        var cracks = new Strokes(0.012f)
            .Path((-0.05f, 0.06f), (-0.2f, 0.2f), (-0.3f, 0.41f))
            .Path((-0.05f, 0.06f), (0.12f, 0.12f), (0.3f, 0.3f), (0.44f, 0.33f))
            .Path((-0.05f, 0.06f), (0.02f, -0.16f), (-0.08f, -0.32f), (-0.04f, -0.46f))
            .Path((-0.05f, 0.06f), (-0.28f, -0.04f), (-0.46f, -0.12f))
            .Path((0.02f, -0.16f), (0.22f, -0.24f), (0.38f, -0.42f))
            .Path((0.12f, 0.12f), (0.22f, -0.02f));
        cv.Fill(cracks.Move(0.008f, -0.008f), Ink.Hex(0x4C8CC8).WithAlpha(0.5f), 1, 0, Blend.Atop);
        cv.Fill(cracks, Color.white.WithAlpha(0.85f), 1, 0, Blend.Atop);
        cv.Bevel(pane, 0.08f, 0.7f, 0.6f);
        cv.Fill(new Ellipse(-0.18f, 0.24f, 0.2f, 0.07f).Rotate(0.6f, -0.18f, 0.24f), Color.white, 0.55f, 0.04f, Blend.Atop);
        Jewels.Sparkle(cv, 0.27f, 0.3f, 0.11f, Color.white);
        cv.Fill(pane.Outline(0.022f), Ink.Hex(0xE8F7FF).WithAlpha(0.9f));
        cv.Fill(pane.Outline(cv.Pixel * 1.2f).Move(0, -0.01f), Ink.Hex(0x2E6EA8).WithAlpha(0.45f));
        return cv.ToPicture();
    }

    /// <summary>A broken chain link flying off, about a quarter unit.</summary>
    public static Picture LockShard(Frame f)
    {
        var cv = f.Canvas();
        var link = new RoundRect(0, 0, 0.1f, 0.055f, 0.055f).Outline(0.032f) - new RoundRect(0.09f, 0.0f, 0.03f, 0.08f, 0).Rotate(0.3f, 0.09f, 0);
        link = link.Rotate(0.5f);
        cv.Shadow(link, 0.01f, -0.02f, 0.02f, Color.black.WithAlpha(0.5f));
        cv.Fill(link, Paint.Linear(-0.1f, 0.1f, 0.1f, -0.1f, Gradient.Of(Ink.Hex(0xF0F3F8), Ink.Hex(0x9AA2B4), Ink.Hex(0x545C70))));
        cv.Fill(link.Outline(cv.Pixel * 1.2f), Ink.Hex(0x1E2230).WithAlpha(0.85f));
        return cv.ToPicture();
    }

    /// <summary>A sliver of ice, about a quarter unit.</summary>
    public static Picture IceShard(Frame f)
    {
        var cv = f.Canvas();
        var s = new Polygon(new[] { (-0.1f, 0.11f), (0.05f, 0.12f), (0.12f, -0.02f), (0.02f, -0.12f), (-0.11f, -0.05f) });
        cv.Fill(s, Paint.Linear(-0.1f, 0.12f, 0.1f, -0.12f, Gradient.Of(Ink.Hex(0xFFFFFF, 0.95f), Ink.Hex(0xB8E4FF, 0.75f), Ink.Hex(0x7CC0F0, 0.7f))));
        cv.Fill(new Polygon(new[] { (-0.1f, 0.11f), (0.05f, 0.12f), (0.0f, 0.0f) }), Color.white, 0.4f, 0, Blend.Atop);
        cv.Fill(s.Outline(cv.Pixel * 1.3f), Color.white.WithAlpha(0.9f));
        return cv.ToPicture();
    }

    /// <summary>The dark glassy panel the cells sit on, a little larger than the 7 x 9 grid.</summary>
    public static Picture Backing(Frame f)
    {
        var cv = f.Canvas();
        float hx = cv.HalfWidth - 0.08f, hy = cv.HalfHeight - 0.08f;
        var panel = new RoundRect(0, 0, hx, hy, 0.28f);
        cv.Shadow(panel, 0, -0.04f, 0.08f, Color.black.WithAlpha(0.35f));
        cv.Fill(panel, Paint.Vertical(hy, -hy, Ink.Hex(0x1A1440, 0.62f), Ink.Hex(0x0A0A24, 0.7f)));
        cv.InnerShadow(panel, 0.25f, Color.black.WithAlpha(0.3f), 0, -0.06f);
        cv.Fill(panel.Outline(0.035f), Paint.Vertical(hy, -hy, Ink.Hex(0xB8A8FF, 0.55f), Ink.Hex(0x6A58C0, 0.35f)));
        return cv.ToPicture();
    }

    /// <summary>
    /// The board's backing follows the level's outline: every cell lays a rim square and, over all the rims, a
    /// body square a little smaller. Both are opaque and overlap their neighbours, so their union shows one
    /// panel with a thin light edge and no seams, whatever the outline.
    /// </summary>
    public static Picture BackingRim(Frame f)
    {
        var cv = f.Canvas();
        float h = cv.HalfWidth - cv.Pixel;
        var square = new RoundRect(0, 0, h, h, 0.2f);
        cv.Fill(square, Paint.Vertical(h, -h, Ink.Hex(0xB8A8FF), Ink.Hex(0x6A58C0)));
        return cv.ToPicture();
    }

    public static Picture BackingBody(Frame f)
    {
        var cv = f.Canvas();
        float h = cv.HalfWidth - cv.Pixel;
        cv.Fill(new RoundRect(0, 0, h, h, 0.16f), Ink.Hex(0x120E30));
        return cv.ToPicture();
    }

    /// <summary>
    /// The clears a cell still needs, as dice pips across its top left corner, where the stones' outlines leave the
    /// most room: dark dots in a light ring, so they read on every stone and every cell colour.
    /// </summary>
    public static Picture Pips(Frame f, int count)
    {
        var cv = f.Canvas();
        // the picture's centre sits at the cell's (-0.3, 0.3); the dots run along the corner's diagonal
        (float x, float y)[] at = count switch
        {
            1 => [(-0.03f, 0.03f)],
            2 => [(-0.08f, -0.02f), (0.02f, 0.08f)],
            _ => [(-0.1f, -0.06f), (-0.03f, 0.03f), (0.06f, 0.1f)],
        };
        var colour = count switch { 3 => Ink.Hex(0xFFD0DC), 2 => Ink.Hex(0xD4E2FF), _ => Ink.Hex(0xCFF5EA) };
        foreach (var (x, y) in at)
        {
            var dot = new Circle(x, y, 0.05f);
            cv.Shadow(dot, 0, -0.01f, 0.03f, Color.black.WithAlpha(0.55f));
            cv.Fill(dot.Grow(0.016f), Paint.Radial(x - 0.015f, y + 0.015f, 0.07f, Gradient.Of(Color.white, colour)));
            cv.Fill(dot, Paint.Radial(x - 0.012f, y + 0.012f, 0.06f, Gradient.Of(Ink.Hex(0x3A2460), Ink.Hex(0x14082A))));
        }
        return cv.ToPicture();
    }

    /// <summary>The glowing frame around the selected cell.</summary>
    public static Picture Selected(Frame f)
    {
        var cv = f.Canvas();
        var frame = new RoundRect(0, 0, 0.47f, 0.47f, 0.14f);
        var band = frame.Outline(0.045f);
        cv.Glow(band, 0.08f, Ink.Hex(0xFFE9A0, 0.8f));
        cv.Fill(band, Paint.Linear(-0.5f, 0.5f, 0.5f, -0.5f, Gradient.Of(Ink.Hex(0xFFFFFF), Ink.Hex(0xFFE48A), Ink.Hex(0xFFB52E))));
        cv.Fill(frame.Grow(-0.02f), Ink.Hex(0xFFF2C0, 0.14f));
        // Brighter corners.
        foreach (var (sx, sy) in new[] { (-1f, 1f), (1f, 1f), (-1f, -1f), (1f, -1f) })
            cv.Glow(new Circle(sx * 0.40f, sy * 0.40f, 0.02f), 0.09f, Color.white.WithAlpha(0.9f));
        return cv.ToPicture();
    }

    /// <summary>The keyboard cursor on the board: the menus' focus ring, its band on the cell's edge.</summary>
    public static Picture Cursor(Frame f)
    {
        var cv = f.Canvas();
        MenuArt.FocusRing(cv, cv.HalfWidth, cv.HalfHeight, 0.16f);
        return cv.ToPicture();
    }

    /// <summary>A soft halo that pulses around a hinted jewel.</summary>
    public static Picture Hint(Frame f)
    {
        var cv = f.Canvas();
        cv.Glow(new Circle(0, 0, 0.44f).Outline(0.03f), 0.16f, Ink.Hex(0xFFF4C8, 0.9f), power: 1.6f);
        cv.Fill(new Circle(0, 0, 0.44f).Outline(0.025f), Color.white.WithAlpha(0.85f), 1, 0, Blend.Add);
        cv.Fill(new Circle(0, 0, 0.45f), Paint.Radial(0, 0, 0.45f, new Gradient((0, Ink.Hex(0xFFFFFF, 0)), (0.7f, Ink.Hex(0xFFF8E0, 0.05f)), (1, Ink.Hex(0xFFF8E0, 0.25f)))), 1, 0, Blend.Add);
        return cv.ToPicture();
    }

    /// <summary>The swap of a hint the player has waited long for: a double arrow across the two stones' edge.</summary>
    public static Picture HintArrow(Frame f)
    {
        var cv = f.Canvas();
        Shape arrow = new RoundRect(0, 0, 0.22f, 0.045f, 0.02f)
            | new Polygon(new[] { (0.18f, 0.14f), (0.42f, 0f), (0.18f, -0.14f) }).Grow(0.015f)
            | new Polygon(new[] { (-0.18f, 0.14f), (-0.18f, -0.14f), (-0.42f, 0f) }).Grow(0.015f);
        cv.Glow(arrow, 0.06f, Ink.Hex(0xFFD860, 0.9f));
        cv.Fill(arrow.Grow(cv.Pixel * 2f), Ink.Hex(0x3A1E00, 0.9f));
        cv.Fill(arrow, Paint.Vertical(0.14f, -0.14f, Color.white, Ink.Hex(0xFFF0C0)));
        return cv.ToPicture();
    }

    /// <summary>A pointing hand for a first move: a white glove, its forefinger up, in a dark outline with a soft shadow.</summary>
    public static Picture Hand(Frame f)
    {
        var cv = f.Canvas();
        Shape finger = new RoundRect(-0.12f, 0.14f, 0.075f, 0.22f, 0.075f);
        Shape palm = new RoundRect(0.03f, -0.15f, 0.2f, 0.17f, 0.11f);
        Shape knuckles = new Circle(0.0f, 0.0f, 0.07f) | new Circle(0.1f, -0.01f, 0.065f) | new Circle(0.19f, -0.03f, 0.06f);
        Shape thumb = new Ellipse(-0.17f, -0.14f, 0.07f, 0.12f).Rotate(0.5f, -0.17f, -0.14f);
        var hand = (finger | palm | knuckles | thumb).Bake(cv, 0.05f);
        cv.Shadow(hand, 0.03f, -0.05f, 0.05f, Color.black.WithAlpha(0.5f));
        cv.Fill(hand.Grow(cv.Pixel * 2.2f), Ink.Hex(0x1A1030));
        cv.Fill(hand, Paint.Vertical(0.36f, -0.32f, Color.white, Ink.Hex(0xDCE0F0)));
        cv.Fill(new RoundRect(0.03f, -0.27f, 0.17f, 0.03f, 0.03f), Ink.Hex(0xB0B4CC, 0.8f), 1, 0.01f, Blend.Atop);
        return cv.ToPicture();
    }
}
