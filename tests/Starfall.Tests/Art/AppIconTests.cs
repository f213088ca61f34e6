using Starfall.Art;
using Starfall.Engine;

namespace Starfall.Tests.Art;

public class AppIconTests
{
    static readonly IReadOnlyList<Picture> Pictures = AppIcon.Pictures();

    [Fact]
    public void The_icon_comes_in_the_sizes_a_desktop_looks_for()
    {
        Assert.Equal(new[] { 48, 128, 256 }, AppIcon.Sizes);
        Assert.Equal(AppIcon.Sizes.Count, Pictures.Count);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Each_size_is_square_and_shows_a_gold_star_on_a_rounded_tile(int index)
    {
        var pic = Pictures[index];
        int size = AppIcon.Sizes[index];
        Assert.Equal((size, size), (pic.Width, pic.Height));

        // not blank: many colours, none covering most of it
        var counts = new Dictionary<int, int>();
        for (int i = 0; i < pic.Pixels.Length; i += 4)
        {
            int key = BitConverter.ToInt32(pic.Pixels, i);
            counts[key] = counts.GetValueOrDefault(key) + 1;
        }
        Assert.True(counts.Count > size * 4, $"{size}: only {counts.Count} colours");
        Assert.True(counts.Values.Max() < size * size / 4, $"{size}: one colour covers {counts.Values.Max()} of {size * size} pixels");

        // the middle is the opaque gold star, the corners outside the rounded tile stay see-through
        var middle = pic.GetPixel(size / 2, size / 2);
        Assert.True(middle.a > 0.99f && middle.r > 0.6f && middle.r > middle.b + 0.25f, $"{size}: the middle is {middle}, not gold");
        foreach (var (x, y) in new[] { (0, 0), (size - 1, 0), (0, size - 1), (size - 1, size - 1) })
            Assert.True(pic.GetPixel(x, y).a < 0.05f, $"{size}: corner ({x}, {y}) is painted");
        // the sky fills the tile around the star
        Assert.True(pic.GetPixel(size / 2, size * 19 / 20).a > 0.9f, $"{size}: the tile's lower edge is missing");
    }

    [Fact]
    public void Drawing_the_icon_twice_gives_the_same_pixels()
    {
        Assert.Equal(Pictures[0].Pixels, AppIcon.Make(48).Pixels);
    }
}
