/*
 * Checks how AtlasBuilder lays pictures out on texture pages and copies their pixels. Sprites come
 * back from Add or Reserve at once, but their page and position are read only after Build, which
 * ends the builder's use. The broad rules (inside the page, no overlap, exact copies) are tried on
 * random pictures from fixed seeds through Pack, while the page counts and sizes are worked out by
 * hand for small cases.
 */
using Starfall.Engine;

namespace Starfall.Tests.Engine;

public class AtlasTests
{
    /// <summary>A picture whose every pixel is distinct, so a misplaced or flipped copy shows.</summary>
    static Picture Numbered(int w, int h, int tag)
    {
        var p = new Picture(w, h);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                // Pixel (3, 2) of picture 7 becomes 3, 2, 7, 205. The byte casts wrap at 256, so
                // pixels stay distinct only while sides and tags are below that, as they are in
                // these tests.
                p.Pixels[i] = (byte)x; p.Pixels[i + 1] = (byte)y; p.Pixels[i + 2] = (byte)tag; p.Pixels[i + 3] = (byte)(200 + (x + y) % 50);
            }
        return p;
    }

    static byte[] PixelAt(Picture p, int x, int y) => p.Pixels.AsSpan((y * p.Width + x) * 4, 4).ToArray();

    static (List<(Sprite s, Picture p)> items, IReadOnlyList<TexturePage> pages) Pack(int seed, int count, int pageSize, int pad, int maxSide)
    {
        // A fixed seed gives the same pictures on each run, so a failure can be repeated.
        var rng = new Random(seed);
        var atlas = new AtlasBuilder(pageSize, pad);
        var items = new List<(Sprite, Picture)>();
        for (int i = 0; i < count; i++)
        {
            // The upper bound is exclusive: a maxSide of 70 gives sides from 1 to 69.
            var p = Numbered(rng.Next(1, maxSide), rng.Next(1, maxSide), i);
            items.Add((atlas.Add("p" + i, p, 100), p));
        }
        return (items, atlas.Build());
    }

    /// <summary>
    /// Padding counts towards the fit: in the last case a side of 249 needs 249 + 2 * 4 = 257
    /// pixels, one more than the page has.
    /// </summary>
    [Theory]
    [InlineData(1, 60, 256, 2, 70)]
    [InlineData(2, 200, 512, 2, 90)]
    [InlineData(3, 40, 128, 0, 60)]
    [InlineData(4, 30, 256, 4, 250)]   // some pictures larger than a page
    public void Packed_sprites_lie_inside_their_pages_and_never_overlap(int seed, int count, int pageSize, int pad, int maxSide)
    {
        var (items, pages) = Pack(seed, count, pageSize, pad, maxSide);
        foreach (var (s, p) in items)
        {
            Assert.NotNull(s.Page);
            Assert.Contains(s.Page, pages);
            Assert.Equal((p.Width, p.Height), (s.W, s.H));
            var pic = s.Page!.Picture!;
            Assert.True(s.X - pad >= 0 && s.Y - pad >= 0 && s.X + s.W + pad <= pic.Width && s.Y + s.H + pad <= pic.Height,
                $"{s.name} at {s.X},{s.Y} {s.W}x{s.H} leaves its {pic.Width}x{pic.Height} page");
        }
        // Padded rectangles on the same page are disjoint.
        for (int i = 0; i < items.Count; i++)
            for (int j = i + 1; j < items.Count; j++)
            {
                var a = items[i].s; var b = items[j].s;
                if (a.Page != b.Page) continue;
                // Each rectangle is widened by its own padding, so neighbours stand at least twice
                // the pad apart. With a pad of 2, a sprite at X 2 and 10 wide ends at 14, and the
                // next may start at 16.
                bool apart = a.X + a.W + pad <= b.X - pad || b.X + b.W + pad <= a.X - pad
                          || a.Y + a.H + pad <= b.Y - pad || b.Y + b.H + pad <= a.Y - pad;
                Assert.True(apart, $"{a.name} and {b.name} overlap");
            }
    }

    [Theory]
    [InlineData(5, 2)]
    [InlineData(6, 0)]
    [InlineData(7, 3)]
    public void Pixels_are_copied_exactly_and_borders_extruded_into_the_padding(int seed, int pad)
    {
        var (items, _) = Pack(seed, 25, 256, pad, 40);
        foreach (var (s, p) in items)
        {
            var page = s.Page!.Picture!;
            for (int y = -pad; y < p.Height + pad; y++)
                for (int x = -pad; x < p.Width + pad; x++)
                {
                    // Outside the picture the nearest edge pixel is expected: with width 10 and
                    // pad 2, x -2 reads column 0 and x 11 reads column 9. A pad of 0 leaves only
                    // the plain copy to check.
                    int sx = Math.Clamp(x, 0, p.Width - 1), sy = Math.Clamp(y, 0, p.Height - 1);
                    Assert.Equal(PixelAt(p, sx, sy), PixelAt(page, s.X + x, s.Y + y));
                }
        }
    }

    [Fact]
    public void Pictures_share_pages_and_spill_only_when_full()
    {
        // Each picture takes 120 + 2 * 2 = 124 pixels a side, so two fit across 256 (248) and two
        // down. Four fill the page and a fifth needs another.
        var atlas = new AtlasBuilder(256, 2);
        var four = Enumerable.Range(0, 4).Select(i => atlas.Add("q" + i, Numbered(120, 120, i), 64)).ToList();
        var pages = atlas.Build();
        Assert.Single(pages);

        var more = new AtlasBuilder(256, 2);
        var five = Enumerable.Range(0, 5).Select(i => more.Add("q" + i, Numbered(120, 120, i), 64)).ToList();
        Assert.Equal(2, more.Build().Count);
    }

    [Fact]
    public void Each_group_gets_pages_of_its_own_after_the_groups_before_it()
    {
        // A padded sprite is 14 pixels a side, so four fit in a row of 64 and all six in two rows.
        // Only the group can be the reason for a second page.
        var atlas = new AtlasBuilder(64, 2);
        // interleaved in the queue; room on the first page would hold all of them
        var sprites = Enumerable.Range(0, 6).Select(i => (group: i % 2, s: atlas.Reserve("p" + i, 10, 10, 10, group: i % 2))).ToList();
        var pages = atlas.Build().ToList();
        Assert.Equal(2, pages.Count);
        Assert.All(sprites, x => Assert.Equal(x.group, pages.IndexOf(x.s.Page!)));
        Assert.All(pages, p => Assert.Null(p.Picture)); // laid out only: the pixels come later
    }

    [Fact]
    public void A_picture_larger_than_a_page_gets_a_page_of_its_own()
    {
        var atlas = new AtlasBuilder(64, 2);
        var big = atlas.Add("big", Numbered(100, 30, 1), 10);
        var small = atlas.Add("small", Numbered(10, 10, 2), 10);
        var pages = atlas.Build();
        Assert.Equal(2, pages.Count);
        Assert.NotSame(big.Page, small.Page);
        // The page is cut to the picture plus its padding, 100 + 4 by 30 + 4, and not to the
        // builder's 64.
        Assert.Equal((104, 34), (big.Page!.Picture!.Width, big.Page.Picture!.Height));
        Assert.Equal((2, 2, 100, 30), (big.X, big.Y, big.W, big.H));
        Assert.Equal(10f, big.PixelsPerUnit);
        // 100 pixels at 10 pixels per unit.
        Assert.Equal(10f, big.WorldWidth);
    }

    [Fact]
    public void Misuse_is_refused_with_a_clear_message()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new AtlasBuilder(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new AtlasBuilder(64, -1));
        var atlas = new AtlasBuilder(64);
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => atlas.Add("flat", new Picture(2, 2), 0));
        Assert.Contains("flat", e.Message);
        Assert.Throws<ArgumentNullException>(() => atlas.Add("none", null!, 1));
        // The refused pictures left nothing in the queue, so there are no pages. Even this empty
        // Build closes the builder, which is why the next Add and a second Build both throw.
        Assert.Empty(atlas.Build());
        Assert.Throws<InvalidOperationException>(() => atlas.Add("late", new Picture(2, 2), 1));
        Assert.Throws<InvalidOperationException>(() => atlas.Build());
    }
}
