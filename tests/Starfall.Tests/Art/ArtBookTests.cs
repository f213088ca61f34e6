using Starfall.Art;
using Starfall.Engine;

namespace Starfall.Tests.Art;

/// <summary>One art book for the whole class: making it is the slow part.</summary>
public sealed class ArtBookFixture
{
    public readonly ArtBook Book = ArtBook.Make();
}

public class ArtBookTests : IClassFixture<ArtBookFixture>
{
    readonly ArtBook _book;
    public ArtBookTests(ArtBookFixture f) { _book = f.Book; }

    static readonly string[] Required =
        Enumerable.Range(0, 7).Select(i => "jewel" + i)
        .Concat(new[] { "jewel9", "jewel99", "pu1", "pu2", "pu3", "pu4", "cell0", "cell1", "cell2", "cell3", "lock", "ice", "lockshard", "iceshard" })
        .Concat(new[] { "burst", "beamrow", "beamcol", "bolt", "spark", "mark1", "mark2", "mark3", "mark4", "mark9", "markstar" })
        .Concat(Enumerable.Range(0, 13).Select(i => "score" + i))
        .Concat(new[] { "flystar", "startrail", "selected", "hint" })
        .Concat(new[] { "bg0", "bg1", "bg2", "bgclassic", "bghome", "board", "panel" })
        .Concat(new[] { "button", "buttonpressed", "buttonround", "buttonroundpressed" })
        .Concat(new[] { "icplay", "icpause", "icmusic", "icmusicoff", "icsound", "icsoundoff", "ichome", "icrestart", "icnext", "icback", "icrate", "icclassic", "iclock" })
        .Concat(new[] { "stargold", "stargray", "tile0", "tile1", "tile2", "tilelocked", "dot", "dotactive", "timebar", "timebarfill", "classicbar", "classicbarfill" })
        .Concat(Enumerable.Range(0, 10).Select(i => "digit" + i))
        .Concat(new[] { "nomove", "logo", "white" })
        .ToArray();

    [Fact]
    public void Every_catalogued_picture_is_there_once_and_lies_inside_its_page()
    {
        var names = _book.Names.ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        Assert.Empty(Required.Except(names));
        foreach (var n in names)
        {
            var s = _book.Get(n);
            Assert.Equal(n, s.name);
            Assert.Contains(s.Page, _book.Pages);
            var p = s.Page!.Picture!;
            Assert.True(s.W > 0 && s.H > 0 && s.X >= 0 && s.Y >= 0 && s.X + s.W <= p.Width && s.Y + s.H <= p.Height, $"{n} leaves its page");
            Assert.True(s.PixelsPerUnit > 0, n);
        }
        // One texture, or very few, keeps the window's batch whole: a round's, the menus', and the sky past the
        // play area, which a wide window draws first and behind everything
        Assert.InRange(_book.Pages.Count, 1, 3);
    }

    [Fact]
    public void A_missing_name_is_reported_by_name()
    {
        // jewel7 is one past the last plain jewel, so it looks like a real name and must still be
        // refused.
        var e = Assert.Throws<KeyNotFoundException>(() => _book.Get("jewel7"));
        Assert.Contains("jewel7", e.Message);
        Assert.False(_book.TryGet("nothing", out _));
        Assert.True(_book.TryGet("jewel0", out var s) && s.name == "jewel0");
    }

    /// <summary>Opaque pixels (alpha above half) of a sprite.</summary>
    bool[] Mask(string name, out int w, out int h)
    {
        var s = _book.Get(name);
        w = s.W; h = s.H;
        var mask = new bool[w * h];
        var pic = s.Page!.Picture!;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                mask[y * w + x] = pic.Pixels[((s.Y + y) * pic.Width + s.X + x) * 4 + 3] > 160;
        return mask;
    }

    [Fact]
    public void The_seven_jewels_differ_in_silhouette_and_in_colour()
    {
        // Masks are compared index by index, so the jewel sprites must share one width and height;
        // otherwise the same index would mean different places, or run off the shorter mask.
        var masks = Enumerable.Range(0, 7).Select(i => Mask("jewel" + i, out _, out _)).ToArray();
        for (int a = 0; a < 7; a++)
            for (int b = a + 1; b < 7; b++)
            {
                // The difference is measured against the pixels covered by either stone, not the
                // whole sprite, so empty margins do not dilute it. With a union of 10,000 pixels,
                // at least 700 must differ.
                int differ = 0, union = 0;
                for (int i = 0; i < masks[a].Length; i++)
                {
                    if (masks[a][i] != masks[b][i]) differ++;
                    if (masks[a][i] || masks[b][i]) union++;
                }
                // Told apart without colour: convex stones of one size share most of their area, so 7% of the
                // joint area is a clear difference (the same shape drawn twice differs by well under 1%).
                Assert.True(differ >= union * 0.07, $"jewel{a} and jewel{b} outlines differ in only {differ} of {union} pixels");
            }

        var means = Enumerable.Range(0, 7).Select(i => MeanColour("jewel" + i)).ToArray();
        for (int a = 0; a < 7; a++)
            for (int b = a + 1; b < 7; b++)
            {
                // Distance in RGB with channels from 0 to 1. A difference of 0.12 in all three
                // channels gives about 0.208 and just passes.
                float d = MathF.Sqrt(Sq(means[a].r - means[b].r) + Sq(means[a].g - means[b].g) + Sq(means[a].b - means[b].b));
                Assert.True(d > 0.2f, $"jewel{a} and jewel{b} are too alike in colour ({d:0.00})");
            }
    }

    static float Sq(float v) => v * v;

    (float r, float g, float b) MeanColour(string name)
    {
        var s = _book.Get(name);
        var pic = s.Page!.Picture!;
        double r = 0, g = 0, b = 0, n = 0;
        for (int y = 0; y < s.H; y++)
            for (int x = 0; x < s.W; x++)
            {
                int i = ((s.Y + y) * pic.Width + s.X + x) * 4;
                double a = pic.Pixels[i + 3] / 255.0;
                r += pic.Pixels[i] * a; g += pic.Pixels[i + 1] * a; b += pic.Pixels[i + 2] * a; n += a * 255;
            }
        return ((float)(r / n), (float)(g / n), (float)(b / n));
    }

    /// <summary>World width of the opaque part of a sprite shown at the given scale.</summary>
    float OpaqueWidth(string name, float scaleX)
    {
        var m = Mask(name, out int w, out int h);
        // Start values are inverted so that the first opaque pixel sets both. If there is none,
        // the width comes out negative and fails the range check.
        int x0 = w, x1 = -1;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (m[y * w + x]) { x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); }
        // Both end columns count, hence the + 1. Opaque columns 5 to 94 are 90 pixels, which at
        // 100 pixels per unit and scale 1 is 0.9 units.
        return (x1 - x0 + 1) / _book.Get(name).PixelsPerUnit * scaleX;
    }

    // Each picture at the scale its object is shown at fills about the span the board gives it.
    [Theory]
    [InlineData("jewel0", 1f, 0.8f, 0.95f)]
    [InlineData("jewel1", 1f, 0.75f, 0.95f)]
    [InlineData("jewel4", 1f, 0.8f, 0.95f)]
    [InlineData("cell3", 1.98f, 0.9f, 0.99f)]
    [InlineData("cell1", 1.98f, 0.9f, 0.99f)]
    [InlineData("ice", 1.98f * 0.4f, 0.9f, 1.0f)]
    [InlineData("mark9", 1.44f, 0.8f, 0.95f)]
    [InlineData("beamrow", 1f, 6.5f, 7.6f)]
    public void Pictures_are_sized_for_the_scale_they_are_shown_at(string name, float scale, float min, float max)
    {
        Assert.InRange(OpaqueWidth(name, scale), min, max);
    }

    [Fact]
    public void The_layout_alone_places_every_sprite_as_the_painted_book_does_and_draws_nothing()
    {
        var plan = ArtBook.Plan();
        Assert.False(plan.Painted);
        Assert.All(plan.Pages, p => Assert.Null(p.Picture));
        Assert.Equal(_book.Pages.Select(p => (p.Width, p.Height)), plan.Pages.Select(p => (p.Width, p.Height)));
        Assert.Equal(_book.Names, plan.Names);
        int PageOf(ArtBook b, Sprite s) => b.Pages.ToList().IndexOf(s.Page!);
        foreach (var n in _book.Names)
        {
            Sprite a = _book.Get(n), b = plan.Get(n);
            Assert.Equal((PageOf(_book, a), a.X, a.Y, a.W, a.H, a.PixelsPerUnit), (PageOf(plan, b), b.X, b.Y, b.W, b.H, b.PixelsPerUnit));
        }
    }

    /// <summary>
    /// Relative luminance of the mean colour of a sprite's pixels in a box, in units about its centre (y up),
    /// as seen over a night sky.
    /// </summary>
    double Luminance(string name, float x0, float y0, float x1, float y1)
    {
        var s = _book.Get(name);
        var pic = s.Page!.Picture!;
        double r = 0, g = 0, b = 0;
        int n = 0;
        float cx = s.X + s.W / 2f, cy = s.Y + s.H / 2f, ppu = s.PixelsPerUnit;
        for (int y = (int)(cy - y1 * ppu); y < (int)(cy - y0 * ppu); y++)
            for (int x = (int)(cx + x0 * ppu); x < (int)(cx + x1 * ppu); x++)
            {
                int i = (y * pic.Width + x) * 4;
                double a = pic.Pixels[i + 3] / 255.0;
                r += pic.Pixels[i] * a + 0x14 * (1 - a); g += pic.Pixels[i + 1] * a + 0x0C * (1 - a); b += pic.Pixels[i + 2] * a + 0x30 * (1 - a);
                n++;
            }
        static double Linear(double c) { c /= 255; return c <= 0.04045 ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4); }
        return 0.2126 * Linear(r / n) + 0.7152 * Linear(g / n) + 0.0722 * Linear(b / n);
    }

    static double Contrast(double a, double b) => (Math.Max(a, b) + 0.05) / (Math.Min(a, b) + 0.05);

    // each world's tiles and dots wear its own colours, and its white numbers stand out from them as well as the first world's
    [Fact]
    public void Every_worlds_tiles_keep_their_white_numbers_as_readable_as_the_first_worlds()
    {
        // where a tile's number sits: above the middle, about half the tile across
        double[] number = Enumerable.Range(0, 3).Select(w => Contrast(1, Luminance("tile" + w, -0.25f, -0.03f, 0.25f, 0.29f))).ToArray();
        Assert.All(number, c => Assert.InRange(c, 3.5, 99)); // large bold text: 3 to 1 is enough, the first world has 4
        Assert.All(number, c => Assert.InRange(c / number[0], 0.85, 1.15));
        for (int w = 0; w < 3; w++)
        {
            double lit = Luminance("dotactive" + w, -0.06f, -0.06f, 0.06f, 0.06f), faint = Luminance("dot" + w, -0.06f, -0.06f, 0.06f, 0.06f);
            Assert.True(Contrast(lit, faint) > 1.5, $"world {w + 1}'s page dot shown looks like the others");
        }
        // and the worlds differ from each other in colour, not only in name
        var hues = Enumerable.Range(0, 3).Select(w => _book.Get("tile" + w)).Select(s => s.Page!.Picture!.GetPixel(s.X + s.W / 2, s.Y + s.H / 3)).ToArray();
        Assert.True(hues[0].b > hues[0].r && hues[1].g > hues[1].r && hues[2].r > hues[2].b, "violet, teal and amber");
    }

    [Fact]
    public void A_rounds_pictures_share_a_page_the_menus_do_not_use()
    {
        // a round (classic, or the first world) draws from one page; the menus from others
        string[] round = ["jewel0", "cell1", "board", "hud", "bg0", "bgclassic", "digit3", "panel", "dlgnext", "glowband"];
        var plan = ArtBook.Plan();
        var page = plan.Get(round[0]).Page;
        Assert.All(round, n => Assert.Same(page, plan.Get(n).Page));
        Assert.All(new[] { "bghome", "logo", "btnarcade", "worldcard", "tile0", "dotactive2", "bg2" }, n => Assert.NotSame(page, plan.Get(n).Page));
    }

    [Fact]
    public void Making_is_pure_one_thread_or_many_gives_the_same_pixels()
    {
        var other = ArtBook.Make(1);
        Assert.Equal(_book.Names, other.Names);
        foreach (var n in _book.Names)
        {
            var a = _book.Get(n); var b = other.Get(n);
            Assert.Equal((a.W, a.H, a.PixelsPerUnit), (b.W, b.H, b.PixelsPerUnit));
            for (int y = 0; y < a.H; y++)
                Assert.True(a.Page!.Picture!.Pixels.AsSpan(((a.Y + y) * a.Page.Picture!.Width + a.X) * 4, a.W * 4)
                    .SequenceEqual(b.Page!.Picture!.Pixels.AsSpan(((b.Y + y) * b.Page.Picture!.Width + b.X) * 4, b.W * 4)), $"{n} row {y} differs");
        }
    }
}
