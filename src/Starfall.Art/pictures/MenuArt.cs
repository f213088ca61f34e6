using System.Runtime.CompilerServices;
using Starfall.Engine;

namespace Starfall.Art;

/// <summary>
/// The menus' own pictures: the mode buttons and switches of the home screen, its tool row, the world
/// titles and cards, the hover sheens and the keyboard frame.
/// </summary>
internal static class MenuArt
{
    static readonly Color Gold0 = Ink.Hex(0xFFF3B8), Gold1 = Ink.Hex(0xFFCC3A), Gold2 = Ink.Hex(0xE88A10), Gold3 = Ink.Hex(0x8A4200);

    /// <summary>The Arcade button's warm gold and the classic button's cool teal.</summary>
    public static readonly (Color top, Color mid, Color bottom, Color rim) ArcadeColours =
        (Ink.Hex(0xFFE27A), Ink.Hex(0xFFA92E), Ink.Hex(0xE2561A), Ink.Hex(0x6A2000));
    public static readonly (Color top, Color mid, Color bottom, Color rim) ClassicColours =
        (Ink.Hex(0x9AF6E8), Ink.Hex(0x2EC4C0), Ink.Hex(0x14789A), Ink.Hex(0x06324A));
    /// <summary>"How to play": a quieter violet, so the two modes stay the screen's first choice.</summary>
    public static readonly (Color top, Color mid, Color bottom, Color rim) HowToColours =
        (Ink.Hex(0xC8B4FF), Ink.Hex(0x8A64F0), Ink.Hex(0x5A34C0), Ink.Hex(0x22105A));
    static readonly (Color top, Color mid, Color bottom, Color rim) OffColours =
        (Ink.Hex(0xB4B8D0), Ink.Hex(0x7A7E9C), Ink.Hex(0x4E5270), Ink.Hex(0x1C1E30));

    /// <summary>A round button with its icon drawn in; a switch that is off is grey.</summary>
    public static Picture IconButton(Frame f, string icon, bool pressed, bool off = false)
    {
        var cv = f.Canvas();
        UiArt.DrawButton(cv, round: true, pressed ? ButtonLook.Pressed : ButtonLook.Normal, off ? OffColours : UiArt.ButtonColours(true));
        UiArt.DrawIcon(cv, icon, 1.02f, 0.02f + (pressed ? -0.035f : 0f));
        return cv.ToPicture();
    }

    /// <summary>The lighter look laid over a button under the pointer: its outline, white, brightest at the top.</summary>
    public static Picture ButtonSheen(Frame f, bool round)
    {
        var cv = f.Canvas();
        var body = UiArt.ButtonShape(cv, round, pressed: false);
        var b = body.Bounds;
        cv.Fill(body, Paint.Vertical(b.Y1, b.Y0, Color.white, Color.white.WithAlpha(0.55f)));
        return cv.ToPicture();
    }

    /// <summary>
    /// The tool row's closed end at its hinge: the band's own glass rounded off, the game's star engraved on it
    /// faintly. An ornament, drawn flat and dim so it never passes for a button.
    /// </summary>
    public static Picture Emblem(Frame f)
    {
        var cv = f.Canvas();
        float r = cv.HalfHeight - 0.01f;
        var end = new Circle(0, 0, r);
        cv.Fill(end, Paint.Vertical(r, -r, Ink.Hex(0x3A2A7A, 0.82f), Ink.Hex(0x120A30, 0.82f)));
        cv.Fill(new Strokes(0.025f).Arc(0, 0, r * 0.86f, 90, 270), Gold1.WithAlpha(0.8f));
        cv.Fill(Polygon.Star(5, 0.02f, 0, r * 0.5f, r * 0.22f), Gold1.WithAlpha(0.32f));
        return cv.ToPicture();
    }

    /// <summary>A slice of the tool row's glass band, the same all along x because the game stretches it.</summary>
    public static Picture ToolBand(Frame f)
    {
        var cv = f.Canvas();
        float hy = cv.HalfHeight;
        cv.Shade(cv.Area, [MethodImpl(Hot.Path)] (x, y) =>
        {
            float t = (hy - y) / (2 * hy);                      // 0 top .. 1 bottom
            float edge = Ink.Smooth(0f, 0.06f, t) * Ink.Smooth(1f, 0.94f, t);
            var c = Color.Lerp(Ink.Hex(0x3A2A7A), Ink.Hex(0x120A30), t);
            c = Color.Lerp(c, Color.white, MathF.Exp(-MathF.Pow((t - 0.16f) / 0.07f, 2)) * 0.22f);
            // thin gold lines just inside the top and bottom edges
            float line = MathF.Exp(-MathF.Pow((t - 0.07f) / 0.025f, 2)) + MathF.Exp(-MathF.Pow((t - 0.93f) / 0.025f, 2));
            c = Color.Lerp(c, Gold1, Ink.Clamp01(line) * 0.8f);
            return c.WithAlpha(0.82f * edge);
        });
        return cv.ToPicture();
    }

    /// <summary>The rounded end of the tool row's band: the band's glass, closed by a half ring of its gold line.</summary>
    public static Picture ToolCap(Frame f)
    {
        var cv = f.Canvas();
        float r = cv.HalfHeight - 0.01f;
        var cap = new Circle(0, 0, r);
        cv.Fill(cap, Paint.Vertical(r, -r, Ink.Hex(0x3A2A7A, 0.82f), Ink.Hex(0x120A30, 0.82f)));
        var line = new Strokes(0.025f).Arc(0, 0, r * 0.86f, -90, 90);
        cv.Fill(line, Gold1.WithAlpha(0.8f));
        return cv.ToPicture();
    }

    /// <summary>A soft horizontal glow, white: the scene tints it.</summary>
    public static Picture GlowBand(Frame f)
    {
        var cv = f.Canvas();
        float hx = cv.HalfWidth, hy = cv.HalfHeight;
        cv.Shade(cv.Area, [MethodImpl(Hot.Path)] (x, y) =>
        {
            float u = x / hx, v = y / hy;
            float g = MathF.Exp(-(u * u) * 2.2f - (v * v) * 4.5f);
            return Color.white.WithAlpha(g);
        });
        return cv.ToPicture();
    }

    /// <summary>
    /// A soft oval glow, white, that reaches nothing at its own edges: laid behind a title it never reads as
    /// a bar, however wide the window.
    /// </summary>
    public static Picture TitleGlow(Frame f)
    {
        var cv = f.Canvas();
        float hx = cv.HalfWidth, hy = cv.HalfHeight;
        cv.Shade(cv.Area, [MethodImpl(Hot.Path)] (x, y) =>
        {
            float u = x / hx, v = y / hy, r = u * u + v * v;
            float g = r < 1f ? (1f - r) * (1f - r) : 0f;
            return Color.white.WithAlpha(g);
        });
        return cv.ToPicture();
    }

    /// <summary>A world's title: "WORLD n" in gold on a ribbon in the world's colour.</summary>
    public static Picture WorldTitle(Frame f, int world)
    {
        var cv = f.Canvas();
        var (light, deep) = world switch
        {
            0 => (Ink.Hex(0x9A5AE8), Ink.Hex(0x3A1480)),
            1 => (Ink.Hex(0x2AB8C8), Ink.Hex(0x0A3A60)),
            _ => (Ink.Hex(0xF0883A), Ink.Hex(0x7A2A14)),
        };
        float hx = cv.HalfWidth - 0.1f, hy = cv.HalfHeight - 0.16f;
        // The ribbon: a band with notched tails folded behind it.
        float tail = hy * 0.8f;
        var tails = new Polygon(new[] { (-hx, hy * 0.45f), (-hx + tail * 1.4f, hy * 0.45f), (-hx + tail * 1.4f, -hy * 0.95f), (-hx, -hy * 0.95f), (-hx + tail * 0.6f, -hy * 0.25f) })
            | new Polygon(new[] { (hx, hy * 0.45f), (hx - tail * 1.4f, hy * 0.45f), (hx - tail * 1.4f, -hy * 0.95f), (hx, -hy * 0.95f), (hx - tail * 0.6f, -hy * 0.25f) });
        cv.Shadow(tails, 0, -0.05f, 0.06f, Color.black.WithAlpha(0.45f));
        cv.Fill(tails, Paint.Vertical(hy, -hy, deep.Lighten(0.1f), deep.Darken(0.3f)));
        var band = new RoundRect(0, 0.05f, hx - tail * 1.0f, hy * 0.82f, hy * 0.25f);
        cv.Shadow(band, 0, -0.06f, 0.08f, Color.black.WithAlpha(0.5f));
        cv.Fill(band, Paint.Vertical(hy, -hy, light.Lighten(0.25f), light, deep));
        cv.Bevel(band, 0.06f, 0.5f);
        cv.Fill(band.Grow(-0.07f).Outline(0.03f), Gold1.WithAlpha(0.85f), 1, 0, Blend.Atop);
        cv.Fill(band.Outline(cv.Pixel * 1.5f), deep.Darken(0.5f));
        string word = "WORLD " + (world + 1);
        float em = MathF.Min(hy * 1.05f, (hx - tail) * 2 * 0.8f / Lettering.WordWidth(word, 0.06f));
        var letters = Lettering.Word(word, 0.25f, 0, 0.05f - em * 0.05f, em, 0.06f).Bake(cv, em * 0.5f, 2);
        UiArt.GoldLetters(cv, letters, em);
        return cv.ToPicture();
    }

    /// <summary>A world's card: a tall glass panel for its planet, with a gold rim.</summary>
    public static Picture WorldCard(Frame f)
    {
        var cv = f.Canvas();
        float hx = cv.HalfWidth - 0.1f, hy = cv.HalfHeight - 0.12f;
        var body = new RoundRect(0, 0, hx, hy, 0.45f);
        cv.Shadow(body, 0.03f, -0.1f, 0.12f, Color.black.WithAlpha(0.5f));
        cv.Fill(body, Paint.Vertical(hy, -hy, Ink.Hex(0x3E2E86, 0.78f), Ink.Hex(0x221A58, 0.82f), Ink.Hex(0x120C34, 0.88f)));
        cv.Fill(body.Grow(-0.1f), Paint.Radial(0, hy * 0.25f, hx * 1.1f, hy * 0.7f, new Gradient((0, Ink.Hex(0xA890FF, 0.28f)), (1, Ink.Hex(0xA890FF, 0f)))), 1, 0, Blend.Atop);
        var rim = body.Outline(0.12f) & body;
        cv.Fill(rim, Paint.Vertical(hy, -hy, Gold0, Gold1, Gold2));
        cv.Bevel(rim, 0.05f, 0.6f);
        cv.Fill(body.Outline(cv.Pixel * 1.5f), Gold3.WithAlpha(0.9f));
        // A well along the bottom for the counter.
        var well = new RoundRect(0, -hy + 0.62f, hx - 0.45f, 0.3f, 0.3f);
        cv.Fill(well, Ink.Hex(0x0A0620, 0.55f), 1, 0, Blend.Atop);
        cv.InnerShadow(well, 0.06f, Color.black.WithAlpha(0.4f), 0, -0.02f);
        cv.Fill(new Ellipse(0, hy - 0.35f, hx * 0.75f, 0.22f) & body.Grow(-0.12f), Color.white, 0.1f, 0.15f, Blend.Atop);
        return cv.ToPicture();
    }

    /// <summary>The big gold padlock laid over a locked world's card (over a veil of its sheen, tinted dark).</summary>
    public static Picture WorldLock(Frame f)
    {
        var cv = f.Canvas();
        var padlock = UiArt.LockGlyph().Scale(4.2f).Move(0, 0.12f);
        cv.Shadow(padlock, 0.03f, -0.08f, 0.1f, Color.black.WithAlpha(0.6f));
        cv.Fill(padlock, Paint.Vertical(1.2f, -0.6f, Gold0, Gold1, Gold2));
        cv.Bevel(padlock, 0.05f, 0.6f);
        cv.Fill(padlock.Outline(cv.Pixel * 1.5f), Gold3);
        return cv.ToPicture();
    }

    /// <summary>The lighter look of a card or a tile: its rounded outline in white, fading down.</summary>
    public static Picture PanelSheen(Frame f, float inset, float radius)
    {
        var cv = f.Canvas();
        float hx = cv.HalfWidth - inset, hy = cv.HalfHeight - inset;
        var body = new RoundRect(0, 0, hx, hy, radius);
        cv.Fill(body, Paint.Vertical(hy, -hy, Color.white, Color.white.WithAlpha(0.45f)));
        return cv.ToPicture();
    }

    /// <summary>The keyboard's frame round a button, a card or a tile: the one focus ring of every screen.</summary>
    public static Picture Cursor(Frame f, float radius)
    {
        var cv = f.Canvas();
        FocusRing(cv, cv.HalfWidth, cv.HalfHeight, radius);
        return cv.ToPicture();
    }

    /// <summary>How far inside its picture's edge the focus ring's inner side lies, in picture units.</summary>
    public const float FocusRingInset = FocusGlow + FocusEdge * 2 + FocusBand;

    const float FocusGlow = 0.1f, FocusBand = 0.1f, FocusEdge = 0.03f;

    /// <summary>
    /// The focus ring: a broad white band between two dark edges, in a cool glow, unlike any gold of the screens,
    /// so it reads over the lightest button as over the darkest sky.
    /// </summary>
    public static void FocusRing(Canvas cv, float halfWidth, float halfHeight, float radius)
    {
        float hx = halfWidth - FocusGlow - FocusEdge - FocusBand / 2, hy = halfHeight - FocusGlow - FocusEdge - FocusBand / 2;
        var ring = new RoundRect(0, 0, hx, hy, Math.Min(radius, Math.Min(hx, hy))).Outline(FocusBand);
        cv.Glow(ring, FocusGlow, Ink.Hex(0x6FE4FF));
        cv.Fill(ring.Grow(FocusEdge), Ink.Hex(0x061328, 0.92f));
        cv.Fill(ring, Paint.Vertical(hy, -hy, Color.white, Ink.Hex(0xE6FBFF), Ink.Hex(0xA6ECFF)));
    }

    /// <summary>A warm halo around the tile of the level to play next.</summary>
    public static Picture TileHalo(Frame f)
    {
        var cv = f.Canvas();
        float hx = cv.HalfWidth - 0.16f, hy = cv.HalfHeight - 0.16f;
        var tile = new RoundRect(0, 0, hx, hy, 0.18f);
        cv.Glow(tile, 0.15f, Ink.Hex(0xFFD050, 0.95f), power: 1.6f);
        // a gold ring hugging the tile, so the next level stands out even when the glow holds still
        cv.Fill(tile.Grow(0.035f).Outline(0.05f), Paint.Vertical(hy, -hy, Gold0, Gold1, Gold2));
        return cv.ToPicture();
    }
}
