/*
 * Turns single characters or short words into stroke shapes that a canvas can fill. Word measures
 * the text with WordWidth to find its left edge, then steps along it by Advance plus tracking,
 * while Glyph places one character at a given origin. Both hand a fresh Strokes to Add, which
 * holds the letterforms as lines and arcs in em units. Advance and Add each switch on the
 * character, so a new glyph needs a case in both. Nothing is shared between calls.
 */
namespace Starfall.Art;

/// <summary>
/// A bold, round-ended stroke lettering for the few words and numerals drawn as pictures (logo, banner digits).
/// Glyphs are drawn in an em square: baseline at y 0, cap height 1; strokes are centred inside it.
/// </summary>
internal static class Lettering
{
    /// <summary>Advance width of a glyph, in em.</summary>
    public static float Advance(char c) => c switch
    {
        '1' => 0.5f,
        >= '0' and <= '9' => 0.66f,
        'S' => 0.64f,
        'T' => 0.7f,
        'A' => 0.76f,
        'R' => 0.66f,
        'F' => 0.6f,
        'L' => 0.58f,
        'O' => 0.76f,
        'D' => 0.7f,
        'W' => 0.86f,
        ' ' => 0.3f,
        _ => 0.5f,
    };

    /// <summary>The glyph as strokes of the given thickness (em), placed with its origin at (ox, oy) and scaled by size.</summary>
    public static Strokes Glyph(char c, float thickness, float ox = 0, float oy = 0, float size = 1)
    {
        // Add scales only coordinates and radii, so the thickness has to be scaled here to keep
        // the glyph's proportions.
        var s = new Strokes(thickness * size);
        Add(s, c, ox, oy, size);
        return s;
    }

    /// <summary>A word with the given letter spacing (em); centred on (cx, cy) horizontally, baseline at cy - size/2.</summary>
    public static Shape Word(string text, float thickness, float cx, float cy, float size, float tracking = 0.04f)
    {
        var glyphs = new List<Shape>();
        // WordWidth is in em, so it is scaled before halving. "WORLD 1" with tracking 0.06
        // measures 4.36 of advances plus six gaps, 4.72 em, and starts 2.36 * size left of cx.
        float x = cx - WordWidth(text, tracking) * size * 0.5f;
        foreach (var ch in text)
        {
            var s = new Strokes(thickness * size);
            Add(s, ch, x, cy - size * 0.5f, size);
            glyphs.Add(s);
            // Must step by the same advance and tracking that WordWidth sums, or the word drifts
            // off centre.
            x += (Advance(ch) + tracking) * size;
        }
        return new Group(glyphs);
    }

    public static float WordWidth(string text, float tracking = 0.04f)
    {
        float width = 0;
        foreach (var ch in text) width += Advance(ch) + tracking;
        // The loop adds a gap after every character; the last one has no neighbour and is taken
        // off.
        return width - tracking;
    }

    static void Add(Strokes s, char c, float ox, float oy, float k)
    {
        // L and A map em coordinates to the caller's: scale by k, then shift by the origin.
        void L(float x0, float y0, float x1, float y1) => s.Line(ox + x0 * k, oy + y0 * k, ox + x1 * k, oy + y1 * k);
        // Angles are degrees from +x, rising towards +y, and need no scaling: 0 to 180 is the
        // upper half, as on top of '0'.
        void A(float cx, float cy, float r, float a0, float a1) => s.Arc(ox + cx * k, oy + cy * k, r * k, a0, a1);

        switch (c)
        {
            case '0':
                L(0.14f, 0.34f, 0.14f, 0.66f); L(0.52f, 0.34f, 0.52f, 0.66f);
                A(0.33f, 0.66f, 0.19f, 0, 180); A(0.33f, 0.34f, 0.19f, 180, 360);
                break;
            case '1':
                L(0.3f, 0.12f, 0.3f, 0.88f); L(0.3f, 0.88f, 0.12f, 0.74f);
                break;
            case '2':
                A(0.33f, 0.66f, 0.2f, -35, 165);
                // Starts where the arc begins, at -35 degrees: 0.819 and 0.574 are that angle's
                // cosine and sine. Changing the arc's start or radius means changing these too.
                L(0.33f + 0.2f * 0.819f, 0.66f - 0.2f * 0.574f, 0.14f, 0.12f);
                L(0.14f, 0.12f, 0.54f, 0.12f);
                break;
            case '3':
                A(0.32f, 0.69f, 0.19f, -90, 155);
                A(0.32f, 0.31f, 0.2f, -155, 90);
                L(0.26f, 0.5f, 0.32f, 0.5f);
                break;
            case '4':
                L(0.42f, 0.88f, 0.12f, 0.36f); L(0.12f, 0.36f, 0.56f, 0.36f); L(0.44f, 0.62f, 0.44f, 0.12f);
                break;
            case '5':
                L(0.52f, 0.88f, 0.17f, 0.88f); L(0.17f, 0.88f, 0.15f, 0.54f);
                A(0.33f, 0.34f, 0.21f, -145, 128);
                break;
            case '6':
                A(0.33f, 0.32f, 0.2f, 0, 360);
                L(0.47f, 0.88f, 0.15f, 0.36f);
                break;
            case '7':
                L(0.12f, 0.88f, 0.54f, 0.88f); L(0.54f, 0.88f, 0.26f, 0.12f);
                break;
            case '8':
                A(0.33f, 0.69f, 0.17f, 0, 360);
                A(0.33f, 0.31f, 0.2f, 0, 360);
                break;
            case '9':
                // '9' is '6' turned half a turn about (0.33, 0.5), so a change to one belongs in
                // the other.
                A(0.33f, 0.68f, 0.2f, 0, 360);
                L(0.19f, 0.12f, 0.51f, 0.64f);
                break;
            case 'S':
                // Both bowls end at (0.32, 0.5), which makes the S one unbroken stroke.
                A(0.32f, 0.69f, 0.19f, 25, 270);
                A(0.32f, 0.31f, 0.19f, -155, 90);
                break;
            case 'T':
                L(0.1f, 0.88f, 0.6f, 0.88f); L(0.35f, 0.88f, 0.35f, 0.12f);
                break;
            case 'A':
                L(0.1f, 0.12f, 0.38f, 0.88f); L(0.38f, 0.88f, 0.66f, 0.12f); L(0.22f, 0.4f, 0.54f, 0.4f);
                break;
            case 'R':
                L(0.14f, 0.12f, 0.14f, 0.88f);
                L(0.14f, 0.88f, 0.33f, 0.88f); A(0.33f, 0.69f, 0.19f, -90, 90); L(0.33f, 0.5f, 0.14f, 0.5f);
                L(0.3f, 0.5f, 0.54f, 0.12f);
                break;
            case 'F':
                L(0.14f, 0.12f, 0.14f, 0.88f); L(0.14f, 0.88f, 0.5f, 0.88f); L(0.14f, 0.52f, 0.42f, 0.52f);
                break;
            case 'L':
                L(0.14f, 0.88f, 0.14f, 0.12f); L(0.14f, 0.12f, 0.48f, 0.12f);
                break;
            case 'O':
                A(0.38f, 0.62f, 0.24f, 0, 180); A(0.38f, 0.38f, 0.24f, 180, 360);
                L(0.14f, 0.38f, 0.14f, 0.62f); L(0.62f, 0.38f, 0.62f, 0.62f);
                break;
            case 'D':
                L(0.14f, 0.12f, 0.14f, 0.88f); L(0.14f, 0.88f, 0.32f, 0.88f); L(0.14f, 0.12f, 0.32f, 0.12f);
                // The quarter arcs run from the bars' ends at x 0.32 to the right side at x 0.58,
                // which is 0.32 plus the radius 0.26.
                A(0.32f, 0.62f, 0.26f, 0, 90); A(0.32f, 0.38f, 0.26f, 270, 360); L(0.58f, 0.38f, 0.58f, 0.62f);
                break;
            case 'W':
                L(0.08f, 0.88f, 0.24f, 0.12f); L(0.24f, 0.12f, 0.43f, 0.64f); L(0.43f, 0.64f, 0.62f, 0.12f); L(0.62f, 0.12f, 0.78f, 0.88f);
                break;
            // A space, or any character without a case, adds no strokes but still takes up its
            // Advance in a word.
            default:
                break;
        }
    }
}
