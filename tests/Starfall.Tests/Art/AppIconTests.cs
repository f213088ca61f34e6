using Starfall.Art;
using Starfall.Engine;
using Starfall.Icons;

namespace Starfall.Tests.Art;

public class AppIconTests
{
    static readonly IReadOnlyList<Picture> Pictures = AppIcon.Pictures();

    /// <summary>
    /// A desktop picks an icon by the size its folder names and shows the file as it is: each file the icon tool
    /// writes must decode to that size, and hold the drawing made for that size rather than another one scaled.
    /// </summary>
    [Fact]
    public void Each_icon_file_written_for_the_desktop_decodes_to_the_size_its_folder_names()
    {
        string share = Path.Combine(Path.GetTempPath(), "starfall-icons-" + Guid.NewGuid().ToString("N"));
        try
        {
            var written = IconTool.Write(share, new DebugLog { Echo = false }, out string? failed);
            Assert.Null(failed);
            var files = Directory.GetFiles(Path.Combine(share, "icons", "hicolor"), "starfall.png", SearchOption.AllDirectories);
            Assert.Equal(written.Order(), files.Order());
            var sizes = new List<int>();
            foreach (var file in files)
            {
                string folder = Path.GetFileName(Path.GetDirectoryName(Path.GetDirectoryName(file)))!;   // NxN/apps/starfall.png
                var named = folder.Split('x').Select(int.Parse).ToArray();
                var (w, h, rgba) = Png.Decode(File.ReadAllBytes(file));
                Assert.True(named[0] == named[1] && (w, h) == (named[0], named[1]), $"{folder}: the file is {w} x {h}");
                Assert.True(rgba.AsSpan().SequenceEqual(AppIcon.Make(w).Pixels), $"{folder}: not the icon drawn at {w} pixels");
                sizes.Add(w);
            }
            // small enough for a menu, large enough for a launcher
            Assert.Contains(48, sizes);
            Assert.Contains(256, sizes);
        }
        finally
        {
            if (Directory.Exists(share)) Directory.Delete(share, recursive: true);
        }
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
