using System.Runtime.CompilerServices;
using Starfall.Engine;

namespace Starfall.Art;

internal enum ButtonLook { Normal, Pressed, Hover }

/// <summary>Panels, buttons, icons, result stars, level tiles, page dots, bars, banner digits, notices and the logo.</summary>
internal static class UiArt
{
    static readonly Color Gold0 = Ink.Hex(0xFFF3B8), Gold1 = Ink.Hex(0xFFCC3A), Gold2 = Ink.Hex(0xE88A10), Gold3 = Ink.Hex(0x8A4200);
    static readonly Color Ink0 = Ink.Hex(0x1C0E3A);

    /// <summary>A dialog panel: deep violet glass with a gold rim (rim and corner radius in units; the HUD's are slimmer).</summary>
    public static Picture Panel(Frame f) => Panel(f, 0.28f, 0.42f, 0.12f);

    /// <summary>The HUD's plate across the top of the play area: the dialog panel's look, slim and solid to its edges.</summary>
    public static Picture HudPanel(Frame f) => Panel(f, 0.09f, 0.26f, 0.03f);

    static Picture Panel(Frame f, float rimWidth, float radius, float margin)
    {
        var cv = f.Canvas();
        float hx = cv.HalfWidth - margin, hy = cv.HalfHeight - margin;
        var body = new RoundRect(0, 0, hx, hy, radius);
        cv.Shadow(body, 0.03f, -0.08f * margin / 0.12f, 0.1f * margin / 0.12f, Color.black.WithAlpha(0.5f));
        var rim = body.Outline(rimWidth) & body;
        float inset = rimWidth / 2;
        cv.Fill(body, Paint.Vertical(hy, -hy, Ink.Hex(0x4A3590), Ink.Hex(0x2E1F66), Ink.Hex(0x1C1342)));
        cv.Fill(body.Grow(-inset), Paint.Radial(0, hy * 0.55f, hx * 1.2f, hy * 0.9f, new Gradient((0, Ink.Hex(0x8A70E0, 0.35f)), (1, Ink.Hex(0x8A70E0, 0f)))), 1, 0, Blend.Atop);
        cv.InnerShadow(body.Grow(-inset), MathF.Min(0.2f, hy * 0.3f), Color.black.WithAlpha(0.35f), 0, -0.04f);
        cv.Fill(rim, Paint.Vertical(hy, -hy, Gold0, Gold1, Gold2));
        cv.Bevel(rim, rimWidth / 4, 0.7f);
        cv.Fill(body.Outline(cv.Pixel * 1.5f), Gold3.WithAlpha(0.9f));
        cv.Fill(body.Grow(-inset).Outline(cv.Pixel * 1.5f), Gold3.WithAlpha(0.85f));
        // A soft sheen across the top.
        cv.Fill(new Ellipse(0, hy - 0.2f, hx * 0.8f, 0.25f) & body.Grow(-0.12f), Color.white, 0.08f, 0.15f, Blend.Atop);
        return cv.ToPicture();
    }

    static (Color top, Color mid, Color bottom, Color rim) ButtonColours(bool round, bool main) => main
        ? (Ink.Hex(0xB8FF8A), Ink.Hex(0x4CCF4A), Ink.Hex(0x17873A), Ink.Hex(0x0A3A14))
        : round
        ? (Ink.Hex(0x8AF0FF), Ink.Hex(0x2CB8E8), Ink.Hex(0x1670C8), Ink.Hex(0x0A2E6A))
        : (Ink.Hex(0xFFD070), Ink.Hex(0xFF9A2A), Ink.Hex(0xE25A14), Ink.Hex(0x6A2000));

    /// <summary>The colours of a plain button: blue when round, orange when wide.</summary>
    public static (Color top, Color mid, Color bottom, Color rim) ButtonColours(bool round) => ButtonColours(round, main: false);

    /// <summary>A candy button; pressed sits lower, darker, with the shadow gone.</summary>
    public static Picture Button(Frame f, bool round, bool pressed) => Button(f, round, pressed, ButtonColours(round));

    /// <summary>A candy button in the given colours (top, middle and bottom of its face, and its rim).</summary>
    public static Picture Button(Frame f, bool round, bool pressed, (Color top, Color mid, Color bottom, Color rim) colours)
    {
        var cv = f.Canvas();
        DrawButton(cv, round, pressed ? ButtonLook.Pressed : ButtonLook.Normal, colours);
        return cv.ToPicture();
    }

    /// <summary>
    /// A dialog's round button with its icon drawn in: blue, or green for the button Enter presses.
    /// The hover look is lighter, the pressed one lower and darker, icon and all.
    /// </summary>
    public static Picture DialogButton(Frame f, string icon, bool main, ButtonLook look)
    {
        var cv = f.Canvas();
        var (body, lift) = DrawButton(cv, round: true, look, ButtonColours(true, main));
        float scale = body.Bounds.Width / 0.98f;
        var glyph = Glyph(icon).Scale(scale).Move(body.Bounds.X0 + body.Bounds.Width * 0.5f, 0.02f + lift);
        cv.Shadow(glyph, 0.01f, -0.04f, 0.05f, Ink.Hex(main ? 0x06300Cu : 0x06163Au, 0.6f));
        cv.Fill(glyph, Paint.Vertical(0.4f, -0.4f, Color.white, Ink.Hex(main ? 0xE8FFE0u : 0xE4EEFFu)));
        cv.Fill(glyph.Outline(cv.Pixel * 1.4f), Ink.Hex(main ? 0x0A3A14u : 0x0A2A5Au, 0.45f));
        return cv.ToPicture();
    }

    /// <summary>The outline of a candy button on its canvas; a pressed one sits lower.</summary>
    public static Shape ButtonShape(Canvas cv, bool round, bool pressed)
    {
        float hx = cv.HalfWidth - 0.06f, hy = cv.HalfHeight - 0.07f;
        float lift = pressed ? -0.035f : 0f;
        return round ? new Circle(0, 0.02f + lift, MathF.Min(hx, hy) - 0.02f) : new RoundRect(0, 0.02f + lift, hx, hy - 0.03f, hy);
    }

    /// <summary>Draws a candy button onto a canvas; returns its outline and how far the pressed look sits lower.</summary>
    public static (Shape body, float lift) DrawButton(Canvas cv, bool round, ButtonLook look, (Color top, Color mid, Color bottom, Color rim) colours)
    {
        bool pressed = look == ButtonLook.Pressed;
        float lift = pressed ? -0.035f : 0f;
        Shape body = ButtonShape(cv, round, pressed);
        var (top, mid, bottom, rim) = colours;
        if (pressed) { top = top.Darken(0.12f); mid = mid.Darken(0.15f); bottom = bottom.Darken(0.15f); }
        if (look == ButtonLook.Hover) { top = top.Lighten(0.3f); mid = mid.Lighten(0.22f); bottom = bottom.Lighten(0.18f); }
        var b = body.Bounds;
        // The button's thickness: a darker copy under it, showing when not pressed.
        if (!pressed)
        {
            cv.Shadow(body.Move(0, -0.05f), 0, -0.02f, 0.05f, Color.black.WithAlpha(0.45f));
            cv.Fill(body.Move(0, -0.045f), bottom.Darken(0.4f));
        }
        else cv.Shadow(body, 0, -0.01f, 0.03f, Color.black.WithAlpha(0.4f));
        cv.Fill(body, Paint.Vertical(b.Y1, b.Y0, top, mid, bottom));
        cv.Bevel(body, 0.07f, 0.45f, 0.6f);
        // Gloss: a bright cap over the upper half.
        float gw = (b.Width) * 0.5f - 0.06f, gh = b.Height * 0.22f;
        Shape gloss = round
            ? new Ellipse(b.X0 + b.Width * 0.5f, b.Y1 - b.Height * 0.27f, gw * 0.78f, gh)
            : new RoundRect(0, b.Y1 - b.Height * 0.28f, gw - 0.06f, gh, gh);
        cv.Fill(gloss, Paint.Vertical(b.Y1, b.Y1 - b.Height * 0.5f, Color.white.WithAlpha(pressed ? 0.35f : 0.55f), Color.white.WithAlpha(0.05f)), 1, 0.02f, Blend.Atop);
        cv.Fill(body.Outline(cv.Pixel * 1.6f), rim.WithAlpha(0.95f));
        // Hovered: a thin bright ring says "this one".
        if (look == ButtonLook.Hover) cv.Fill(body.Grow(cv.Pixel * 2.5f).Outline(cv.Pixel * 2.2f), Color.white.WithAlpha(0.8f));
        return (body, lift);
    }

    // ---- icons: white glyphs with a soft shadow, for the round buttons ----

    public static Picture Icon(Frame f, string name)
    {
        var cv = f.Canvas();
        DrawIcon(cv, name, 1f, 0f);
        return cv.ToPicture();
    }

    /// <summary>An icon's glyph drawn onto a canvas, scaled about the centre and moved dy up.</summary>
    public static void DrawIcon(Canvas cv, string name, float scale, float dy)
    {
        Shape glyph = Glyph(name).Scale(scale).Move(0, dy);
        cv.Shadow(glyph, 0.01f * scale, -0.03f * scale, 0.035f * scale, Ink.Hex(0x06163A, 0.55f));
        cv.Fill(glyph, Paint.Vertical(0.3f * scale + dy, -0.3f * scale + dy, Color.white, Ink.Hex(0xE4EEFF)));
        cv.Fill(glyph.Outline(cv.Pixel * 1.2f), Ink.Hex(0x0A2A5A, 0.35f));
    }

    static Shape Slash(Shape s)
    {
        var bar = new Strokes(0.07f).Line(-0.27f, 0.27f, 0.27f, -0.27f);
        return (s - bar.Grow(0.04f)) | bar;
    }

    static Shape Note()
    {
        var head1 = new Ellipse(0, 0, 0.095f, 0.07f).Rotate(0.4f).Move(-0.13f, -0.17f);
        var head2 = new Ellipse(0, 0, 0.095f, 0.07f).Rotate(0.4f).Move(0.17f, -0.11f);
        var stems = new Strokes(0.05f).Line(-0.05f, -0.15f, -0.05f, 0.2f).Line(0.25f, -0.09f, 0.25f, 0.26f);
        var beam = new Polygon(new[] { (-0.075f, 0.16f), (0.275f, 0.22f), (0.275f, 0.3f), (-0.075f, 0.24f) });
        return (Shape)head1 | head2 | stems | beam;
    }

    static Shape Speaker()
    {
        var box = new RoundRect(-0.2f, 0, 0.06f, 0.085f, 0.02f);
        var cone = new Polygon(new[] { (-0.16f, 0.085f), (0.01f, 0.22f), (0.01f, -0.22f), (-0.16f, -0.085f) }).Grow(0.015f);
        return box | cone;
    }

    static Shape Glyph(string name) => name switch
    {
        "icplay" => new Polygon(new[] { (-0.14f, 0.22f), (0.24f, 0f), (-0.14f, -0.22f) }).Grow(0.04f).Move(0.02f, 0),
        "icpause" => new RoundRect(-0.1f, 0, 0.055f, 0.22f, 0.03f) | new RoundRect(0.1f, 0, 0.055f, 0.22f, 0.03f),
        "icmusic" => Note(),
        "icmusicoff" => Slash(Note()),
        "icsound" => Speaker() | new Strokes(0.05f).Arc(0.0f, 0, 0.13f, -45, 45).Arc(0.0f, 0, 0.24f, -45, 45),
        "icsoundoff" => Speaker() | new Strokes(0.05f).Line(0.08f, 0.09f, 0.26f, -0.09f).Line(0.08f, -0.09f, 0.26f, 0.09f),
        "ichome" => (new Polygon(new[] { (-0.3f, 0.02f), (0f, 0.28f), (0.3f, 0.02f) }).Grow(0.02f)
                    | new RoundRect(0, -0.1f, 0.19f, 0.15f, 0.03f))
                    - new RoundRect(0, -0.17f, 0.06f, 0.1f, 0.03f),
        "icrestart" => new Strokes(0.075f).Arc(0, -0.01f, 0.19f, 70, 350)
                    | new Polygon(new[] { (0.01f, 0.31f), (0.15f, 0.19f), (0.01f, 0.07f) }).Grow(0.01f),
        "icnext" => new Polygon(new[] { (-0.24f, 0.07f), (0.02f, 0.07f), (0.02f, 0.2f), (0.26f, 0f), (0.02f, -0.2f), (0.02f, -0.07f), (-0.24f, -0.07f) }).Grow(0.02f),
        "icback" => new Polygon(new[] { (0.24f, 0.07f), (0.24f, -0.07f), (-0.02f, -0.07f), (-0.02f, -0.2f), (-0.26f, 0f), (-0.02f, 0.2f), (-0.02f, 0.07f) }).Grow(0.02f),
        "icrate" => Polygon.Star(5, 0, -0.01f, 0.29f, 0.13f).Grow(0.02f),
        "icclassic" => Infinity(),
        "iclock" => LockGlyph(),
        "icmotion" => Shaking(),
        "icmotionoff" => Slash(Shaking()),
        _ => throw new ArgumentException($"no icon named '{name}'", nameof(name)),
    };

    /// <summary>A jewel between the lines of its shake: motion on the screen.</summary>
    static Shape Shaking()
    {
        var jewel = new Polygon(new[] { (0f, 0.17f), (0.115f, 0f), (0f, -0.17f), (-0.115f, 0f) }).Grow(0.025f);
        var lines = new Strokes(0.045f).Arc(0, 0, 0.2f, -38, 38).Arc(0, 0, 0.2f, 142, 218).Arc(0, 0, 0.29f, -32, 32).Arc(0, 0, 0.29f, 148, 212);
        return jewel | lines;
    }

    static Shape Infinity()
    {
        var pts = new List<(float, float)>();
        for (int i = 0; i <= 64; i++)
        {
            float t = i * MathF.PI * 2 / 64;
            float d = 1 + MathF.Sin(t) * MathF.Sin(t);
            pts.Add((0.27f * MathF.Cos(t) / d, 0.27f * MathF.Sin(t) * MathF.Cos(t) / d * 1.25f));
        }
        return new Strokes(0.075f).Path(pts.ToArray());
    }

    public static Shape LockGlyph()
    {
        var body = new RoundRect(0, -0.08f, 0.2f, 0.15f, 0.04f);
        var shackle = new Strokes(0.06f).Arc(0, 0.1f, 0.12f, 0, 180).Line(-0.12f, 0.1f, -0.12f, 0.02f).Line(0.12f, 0.1f, 0.12f, 0.02f);
        var hole = new Circle(0, -0.05f, 0.035f) | new RoundRect(0, -0.11f, 0.015f, 0.05f, 0.01f);
        return (body - hole) | shackle;
    }

    // ---- stars, tiles, dots ----

    public static Picture ResultStar(Frame f, bool gold)
    {
        var cv = f.Canvas();
        float outer = cv.HalfWidth * 0.68f;
        if (gold) Jewels.DrawStar(cv, 0, 0, outer, true, false);
        else
        {
            // An empty slot pressed into the panel.
            var star = Polygon.Star(5, 0, 0, outer, outer * 0.47f).Grow(0.02f);
            cv.Fill(star, Paint.Vertical(0.5f, -0.5f, Ink.Hex(0x241A4A), Ink.Hex(0x3A2E6E)));
            cv.InnerShadow(star, 0.08f, Color.black.WithAlpha(0.55f), 0.015f, -0.04f);
            cv.Fill(star.Outline(0.02f) & new RoundRect(0, -0.5f, 1, 0.45f, 0), Ink.Hex(0x9A8AE0, 0.6f), 1, 0, Blend.Atop);
            cv.Fill(star.Outline(cv.Pixel * 1.3f), Ink.Hex(0x120A2A, 0.85f));
        }
        return cv.ToPicture();
    }

    /// <summary>A piece of confetti: white paper with a fold of shade, tinted by whoever throws it.</summary>
    public static Picture Confetti(Frame f)
    {
        var cv = f.Canvas();
        float hx = cv.HalfWidth - cv.Pixel, hy = cv.HalfHeight - cv.Pixel;
        var piece = new RoundRect(0, 0, hx, hy, 0.02f);
        cv.Fill(piece, Paint.Vertical(hy, -hy, Color.white, Ink.Hex(0xD8D8E8)));
        return cv.ToPicture();
    }

    /// <summary>The "New best!" badge: a gold pill with a bright rim and a shine, dark words on it.</summary>
    public static Picture Badge(Frame f)
    {
        var cv = f.Canvas();
        float hx = cv.HalfWidth - 0.06f, hy = cv.HalfHeight - 0.07f;
        var pill = new RoundRect(0, 0, hx, hy, hy);
        cv.Shadow(pill, 0.01f, -0.04f, 0.05f, Color.black.WithAlpha(0.5f));
        cv.Glow(pill, 0.05f, Ink.Hex(0xFFD040, 0.6f));
        cv.Fill(pill, Paint.Vertical(hy, -hy, Gold0, Gold1, Gold2));
        cv.Bevel(pill, 0.05f, 0.6f);
        cv.Fill(new RoundRect(0, hy * 0.45f, hx - hy * 0.5f, hy * 0.35f, hy * 0.35f), Color.white, 0.35f, 0.02f, Blend.Atop);
        cv.Fill(pill.Outline(cv.Pixel * 1.6f), Gold3);
        return cv.ToPicture();
    }

    /// <summary>
    /// Each world's tile colours, top, middle and bottom of its face, its outline and the well of its stars:
    /// violet, teal and amber, each as dark behind the white number as the others.
    /// </summary>
    public static readonly (Color top, Color mid, Color bottom, Color edge, Color well)[] TileColours =
    [
        (Ink.Hex(0x7C8CFF), Ink.Hex(0x5050DA), Ink.Hex(0x3A2AA8), Ink.Hex(0x1A0E5A), Ink.Hex(0x1A1060)),
        (Ink.Hex(0x2A9EB0), Ink.Hex(0x0C6C7C), Ink.Hex(0x064A5E), Ink.Hex(0x032A36), Ink.Hex(0x04303C)),
        (Ink.Hex(0xD88030), Ink.Hex(0xA8460A), Ink.Hex(0x822E06), Ink.Hex(0x461602), Ink.Hex(0x4A1A04)),
    ];

    /// <summary>A level tile in its world's colours; the number is drawn as text over its upper part and the stars below.</summary>
    public static Picture Tile(Frame f, bool locked, int world = 0)
    {
        var cv = f.Canvas();
        float hx = cv.HalfWidth - 0.05f, hy = cv.HalfHeight - 0.06f;
        var body = new RoundRect(0, 0.01f, hx, hy, 0.16f);
        cv.Shadow(body, 0.01f, -0.04f, 0.04f, Color.black.WithAlpha(0.5f));
        if (locked)
        {
            cv.Fill(body, Paint.Vertical(hy, -hy, Ink.Hex(0x5C5F7E), Ink.Hex(0x373950), Ink.Hex(0x282A3C)));
            cv.Bevel(body, 0.05f, 0.35f);
            cv.Fill(body.Outline(cv.Pixel * 1.5f), Ink.Hex(0x15161F, 0.9f));
            var lockG = LockGlyph().Scale(1.15f).Move(0, 0.03f);
            cv.Shadow(lockG, 0.01f, -0.02f, 0.02f, Color.black.WithAlpha(0.5f));
            cv.Fill(lockG, Paint.Vertical(0.3f, -0.3f, Ink.Hex(0xD8DCEC), Ink.Hex(0x9EA4BC)));
        }
        else
        {
            var (top, mid, bottom, edge, wellColour) = TileColours[Math.Clamp(world, 0, TileColours.Length - 1)];
            cv.Fill(body, Paint.Vertical(hy, -hy, top, mid, bottom));
            cv.Bevel(body, 0.06f, 0.5f);
            cv.Fill(new RoundRect(0, hy * 0.55f, hx - 0.08f, hy * 0.3f, 0.1f), Color.white, 0.2f, 0.03f, Blend.Atop);
            // A darker well at the bottom where the star row sits.
            var well = new RoundRect(0, -hy + 0.16f, hx - 0.08f, 0.11f, 0.1f);
            cv.Fill(well, wellColour.WithAlpha(0.45f), 1, 0, Blend.Atop);
            cv.InnerShadow(well, 0.04f, Color.black.WithAlpha(0.35f), 0, -0.015f);
            cv.Fill(body.Outline(cv.Pixel * 1.5f), edge.WithAlpha(0.95f));
            cv.Fill(body.Grow(-cv.Pixel * 2).Outline(cv.Pixel) & new RoundRect(0, hy, hx, hy * 0.6f, 0), Color.white.WithAlpha(0.35f), 1, 0, Blend.Atop);
        }
        return cv.ToPicture();
    }

    /// <summary>The row of three small stars on a tile, the first count gold.</summary>
    public static Picture TileStars(Frame f, int count)
    {
        var cv = f.Canvas();
        float r = cv.HalfHeight * 0.9f;
        for (int i = 0; i < 3; i++)
        {
            float x = (i - 1) * r * 2.05f, y = i == 1 ? r * 0.12f : -r * 0.05f;
            if (i < count) Jewels.DrawStar(cv, x, y, r, false, false, 0.6f);
            else
            {
                // a star not won yet: a dark socket with a light rim, plain to see on every world's tile
                var s = Polygon.Star(5, x, y, r, r * 0.47f).Grow(r * 0.03f);
                cv.Fill(s, Ink.Hex(0x0C0828, 0.9f));
                cv.Fill(s.Outline(cv.Pixel * 1.8f), Ink.Hex(0xC8C0FF, 0.95f));
            }
        }
        return cv.ToPicture();
    }

    /// <summary>The page dots of a world's level page: its tile colours lit up, and a pale tint of them.</summary>
    public static readonly (Color light, Color mid, Color deep, Color glow, Color faint)[] DotColours =
    [
        (Ink.Hex(0xE4DCFF), Ink.Hex(0xA890FF), Ink.Hex(0x6A4AE0), Ink.Hex(0x9A7CFF), Ink.Hex(0xD8CCFF)),
        (Ink.Hex(0xD8FFFF), Ink.Hex(0x5CE6EE), Ink.Hex(0x149AAE), Ink.Hex(0x4CE0F0), Ink.Hex(0xC4F6FA)),
        (Ink.Hex(0xFFF0C8), Ink.Hex(0xFFB24A), Ink.Hex(0xD8640E), Ink.Hex(0xFFA030), Ink.Hex(0xFFE0B8)),
    ];

    /// <summary>A page dot: gold when it is the page shown, else a faint white one; world given, in that world's colours.</summary>
    public static Picture Dot(Frame f, bool active, int world = -1)
    {
        var cv = f.Canvas();
        float r = cv.HalfWidth * 0.62f;
        var dot = new Circle(0, 0, r);
        var (light, mid, deep, glow, faint) = world >= 0 ? DotColours[Math.Min(world, DotColours.Length - 1)]
            : (Gold0, Gold1, Gold2, Ink.Hex(0xFFD040), Ink.Hex(0xFFFFFF));
        if (active)
        {
            cv.Glow(dot, cv.HalfWidth - r, glow.WithAlpha(0.8f));
            cv.Fill(dot, Paint.Radial(-r * 0.35f, r * 0.35f, r * 1.4f, Gradient.Of(light, mid, deep)));
            cv.Fill(dot.Outline(cv.Pixel * 1.3f), world >= 0 ? deep.Darken(0.5f) : Gold3);
        }
        else
        {
            cv.Fill(dot.Scale(0.85f), faint.WithAlpha(world >= 0 ? 0.34f : 0.28f));
            cv.Fill(dot.Scale(0.85f).Outline(cv.Pixel * 1.3f), Ink.Hex(0x0A0820, 0.5f));
        }
        return cv.ToPicture();
    }

    // ---- bars ----

    /// <summary>The frame of the time or classic bar: a dark trough with a light rim.</summary>
    public static Picture BarFrame(Frame f, bool classic)
    {
        var cv = f.Canvas();
        float hx = cv.HalfWidth - 0.04f, hy = cv.HalfHeight - 0.05f;
        var trough = new RoundRect(0, 0, hx, hy, hy);
        cv.Shadow(trough, 0, -0.02f, 0.03f, Color.black.WithAlpha(0.4f));
        cv.Fill(trough, Paint.Vertical(hy, -hy, Ink.Hex(0x0C0820, 0.9f), Ink.Hex(0x221A48, 0.9f)));
        cv.InnerShadow(trough, 0.08f, Color.black.WithAlpha(0.5f), 0, -0.02f);
        var rimC = classic ? Ink.Hex(0x8CE8FF) : Ink.Hex(0xFFD86A);
        cv.Fill(trough.Outline(0.035f), Paint.Vertical(hy, -hy, rimC, rimC.Darken(0.45f)));
        cv.Fill(trough.Outline(0.035f).Outline(cv.Pixel * 1.2f), Ink.Hex(0x0A0618, 0.7f));
        return cv.ToPicture();
    }

    /// <summary>The fill of a bar: a glossy strip, even along its length because the game stretches it.</summary>
    public static Picture BarFill(Frame f, bool classic) => BarFill(f, classic
        ? (Ink.Hex(0xB4F4FF), Ink.Hex(0x30B8F4), Ink.Hex(0x1462C0))
        : (Ink.Hex(0xD8FF8A), Ink.Hex(0x4CD85A), Ink.Hex(0x178A3A)));

    /// <summary>The time bar's fill as time runs short: amber, then red.</summary>
    public static readonly (Color top, Color mid, Color bottom) AmberFill = (Ink.Hex(0xFFF0A0), Ink.Hex(0xFFB02A), Ink.Hex(0xC0640A)),
        RedFill = (Ink.Hex(0xFFB0A0), Ink.Hex(0xF0402E), Ink.Hex(0xA01020));

    /// <summary>A bar's fill in colours of its own, light at the top to deep at the bottom.</summary>
    public static Picture BarFill(Frame f, (Color top, Color mid, Color bottom) colours)
    {
        var cv = f.Canvas();
        var (top, mid, bottom) = colours;
        float hy = cv.HalfHeight;
        cv.Shade(cv.Area, [MethodImpl(Hot.Path)] (x, y) =>
        {
            float t = (hy - y) / (2 * hy);
            var c = t < 0.5f ? Color.Lerp(top, mid, t * 2) : Color.Lerp(mid, bottom, (t - 0.5f) * 2);
            // A bright line along the top third gives the glassy look.
            float g = MathF.Exp(-MathF.Pow((t - 0.22f) / 0.09f, 2)) * 0.45f;
            c = Color.Lerp(c, Color.white, g);
            // Rounded top and bottom edges; the ends stay square so stretching does not show.
            float edge = Ink.Smooth(0f, 0.12f, t) * Ink.Smooth(1f, 0.86f, t);
            return c.WithAlpha(0.4f + 0.6f * edge);
        });
        return cv.ToPicture();
    }

    // ---- banner digits, notice, logo ----

    /// <summary>Thick gold lettering: dark outline, gold face with a bright top, bevel and a shine. Pass the letters baked.</summary>
    public static void GoldLetters(Canvas cv, Shape letters, float em)
    {
        var b = letters.Bounds;
        float outline = em * 0.085f;
        cv.Shadow(letters.Grow(outline), em * 0.03f, -em * 0.07f, em * 0.08f, Color.black.WithAlpha(0.55f));
        cv.Fill(letters.Grow(outline), Paint.Vertical(b.Y1, b.Y0, Ink.Hex(0x4A1A6A), Ink0));
        cv.Fill(letters, Paint.Vertical(b.Y1 - em * 0.05f, b.Y0 + em * 0.05f, Gold0, Gold1, Gold2, Ink.Hex(0xC85A08)));
        cv.Bevel(letters, em * 0.07f, 0.7f, 0.8f);
        // Shine across the top half of each stroke.
        cv.Fill(letters.Grow(-em * 0.035f) & new RoundRect(0, b.Y1 - (b.Height) * 0.18f, 100, b.Height * 0.2f, 0), Color.white, 0.3f, em * 0.02f, Blend.Atop);
    }

    public static Picture Digit(Frame f, int d)
    {
        var cv = f.Canvas();
        float em = cv.HalfHeight * 2 * 0.8f;
        float adv = Lettering.Advance((char)('0' + d));
        // Baked once: the lettering is drawn in several passes.
        var g = Lettering.Glyph((char)('0' + d), 0.24f, -adv * em * 0.5f, -em * 0.5f + 0.02f * em, em).Bake(cv, em * 0.5f);
        GoldLetters(cv, g, em);
        return cv.ToPicture();
    }

    /// <summary>The no-move notice: a ribbon panel; its words are drawn as text on top.</summary>
    /// <summary>A dark glass strip with a thin gold edge, for a line of text under the board.</summary>
    public static Picture Plate(Frame f)
    {
        var cv = f.Canvas();
        float hx = cv.HalfWidth - 0.04f, hy = cv.HalfHeight - 0.05f;
        var body = new RoundRect(0, 0, hx, hy, hy);
        cv.Shadow(body, 0, -0.03f, 0.04f, Color.black.WithAlpha(0.45f));
        cv.Fill(body, Paint.Vertical(hy, -hy, Ink.Hex(0x2A1C5C, 0.94f), Ink.Hex(0x140C34, 0.94f)));
        cv.InnerShadow(body, 0.08f, Color.black.WithAlpha(0.35f), 0, -0.02f);
        cv.Fill(body.Outline(0.025f), Paint.Vertical(hy, -hy, Gold0.WithAlpha(0.85f), Gold2.WithAlpha(0.7f)));
        return cv.ToPicture();
    }

    public static Picture NoMove(Frame f)
    {
        var cv = f.Canvas();
        float hx = cv.HalfWidth - 0.1f, hy = cv.HalfHeight - 0.12f;
        var body = new RoundRect(0, 0, hx, hy, hy * 0.6f);
        cv.Shadow(body, 0.02f, -0.07f, 0.08f, Color.black.WithAlpha(0.5f));
        cv.Fill(body, Paint.Vertical(hy, -hy, Ink.Hex(0xF0508A), Ink.Hex(0xB01E5A), Ink.Hex(0x7A0E44)));
        cv.Bevel(body, 0.08f, 0.5f);
        var inner = new RoundRect(0, 0, hx - 0.1f, hy - 0.1f, hy * 0.5f);
        cv.Fill(inner.Outline(0.025f), Gold1.WithAlpha(0.8f), 1, 0, Blend.Atop);
        cv.Fill(new RoundRect(0, hy * 0.5f, hx - 0.2f, hy * 0.3f, hy * 0.3f), Color.white, 0.18f, 0.05f, Blend.Atop);
        cv.Fill(body.Outline(cv.Pixel * 1.6f), Ink.Hex(0x3A0420, 0.95f));
        Jewels.DrawStar(cv, -hx + 0.16f, hy * 0.45f, 0.2f, false, false, 0.7f);
        Jewels.DrawStar(cv, hx - 0.14f, -hy * 0.4f, 0.16f, false, false, 0.7f);
        return cv.ToPicture();
    }

    public static Picture Logo(Frame f)
    {
        var cv = f.Canvas();
        float em = MathF.Min(cv.HalfHeight * 2 * 0.45f, cv.HalfWidth * 2 * 0.86f / Lettering.WordWidth("STARFALL", 0.05f));
        var word = Lettering.Word("STARFALL", 0.27f, 0, -em * 0.08f, em, 0.05f).Bake(cv, em * 0.5f, 2);
        cv.Glow(word.Grow(em * 0.1f), em * 0.35f, Ink.Hex(0xB070FF, 0.45f));
        GoldLetters(cv, word, em);
        float w = Lettering.WordWidth("STARFALL", 0.05f) * em;
        // A falling star over the title: its trail sweeps in from the upper right.
        float sx = -w * 0.5f + em * 0.1f, sy = em * 0.62f;
        cv.Shade(new Box(sx, sy - em * 0.2f, cv.HalfWidth, cv.HalfHeight), [MethodImpl(Hot.Path)] (x, y) =>
        {
            float dx = x - sx, dy = y - sy;
            float u = dx * 0.97f + dy * 0.24f, v = -dx * 0.24f + dy * 0.97f;
            if (u < 0) return Color.clear;
            float width = em * 0.02f + u * 0.05f;
            float g = MathF.Exp(-(v * v) / (width * width)) * MathF.Exp(-u / (em * 1.6f))
                * Ink.Smooth(cv.HalfHeight, cv.HalfHeight - em * 0.2f, y) * Ink.Smooth(cv.HalfWidth, cv.HalfWidth - em * 0.3f, x);
            return Color.Lerp(Ink.Hex(0xFFB040), Ink.Hex(0xFFF6D0), g).WithAlpha(g * 0.9f);
        }, Blend.Add);
        Jewels.DrawStar(cv, sx, sy, em * 0.26f, true, false, 0.8f);
        Jewels.Sparkle(cv, w * 0.5f - em * 0.1f, -em * 0.55f, em * 0.16f, Color.white);
        Jewels.Sparkle(cv, w * 0.12f, em * 0.6f, em * 0.12f, Color.white);
        return cv.ToPicture();
    }

    public static Picture White()
    {
        var p = new Picture(8, 8);
        for (int y = 0; y < 8; y++) for (int x = 0; x < 8; x++) p.SetPixel(x, y, Color.white);
        return p;
    }
}
