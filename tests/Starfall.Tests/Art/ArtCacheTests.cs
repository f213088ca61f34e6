using Starfall.Art;
using Starfall.Engine;
using Starfall.Game;

namespace Starfall.Tests.Art;

[Collection("Game")]
public sealed class ArtCacheTests : IClassFixture<ArtBookFixture>, IDisposable
{
    readonly ArtBook _book;
    readonly string _dir = Directory.CreateTempSubdirectory("starfall-cache-").FullName;

    public ArtCacheTests(ArtBookFixture f) { _book = f.Book; }

    public void Dispose()
    {
        GameArt.Forget();
        Directory.Delete(_dir, recursive: true);
    }

    Picture[] Pixels => _book.Pages.Select(p => p.Picture!).ToArray();

    /// <summary>The fixture's pages as the window uploads them.</summary>
    byte[][] Premultiplied => Pixels.Select(p => { var b = (byte[])p.Pixels.Clone(); Picture.Premultiply(b, b); return b; }).ToArray();

    static byte[] Read(TexturePage page, IPageRows? rows = null)
    {
        var b = new byte[page.Width * page.Height * 4];
        if (rows != null) rows.Read(0, page.Height, b);
        else Assert.True(page.ReadRows(0, page.Height, b), "the page has no pixels");
        return b;
    }

    static void Same(IReadOnlyList<byte[]> expected, IReadOnlyList<byte[]> actual)
    {
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++) Assert.True(expected[i].AsSpan().SequenceEqual(actual[i]), $"page {i} differs");
    }

    [Fact]
    public void A_written_atlas_reads_back_to_the_same_pixels()
    {
        string path = Path.Combine(_dir, "sub", ArtCache.FileName);
        File.WriteAllBytes(Path.Combine(Directory.CreateDirectory(Path.Combine(_dir, "sub")).FullName, "atlas-0123.bin"), [1, 2, 3]); // another build's
        Assert.True(ArtCache.Write(_book, Pixels, path, out string? failed), failed);
        var plan = ArtBook.Plan();
        var rows = ArtCache.Open(plan, path, out string? why);
        Assert.True(rows != null, why);
        Same(Pixels.Select(p => p.Pixels).ToList(), plan.Pages.Select((p, i) => Read(p, rows[i])).ToList());
        foreach (var r in rows) r.Release();
        Assert.Equal([path], Directory.GetFiles(Path.GetDirectoryName(path)!)); // no temporary, no other build's file
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("empty")]
    [InlineData("cut short")]
    [InlineData("one byte longer")]
    [InlineData("a pixel changed")]
    [InlineData("the last byte changed")]
    [InlineData("another build's")]
    [InlineData("garbage of the right length")]
    [InlineData("a folder in its place")]
    public void A_damaged_atlas_is_never_trusted(string damage)
    {
        string path = Path.Combine(_dir, ArtCache.FileName);
        Assert.True(ArtCache.Write(_book, Pixels, path, out _));
        Damage(path, damage);
        Assert.Null(ArtCache.Open(ArtBook.Plan(), path, out string? why));
        Assert.False(string.IsNullOrEmpty(why));
    }

    static void Damage(string path, string damage)
    {
        byte[] b = File.ReadAllBytes(path);
        switch (damage)
        {
            case "missing": File.Delete(path); return;
            case "empty": b = []; break;
            case "cut short": b = b[..^1]; break;
            case "one byte longer": b = [.. b, 0]; break;
            case "a pixel changed": b[b.Length / 2] ^= 1; break;
            case "the last byte changed": b[^1] ^= 0x80; break;
            case "another build's": b[8] ^= 0xFF; break;
            case "garbage of the right length": var r = new Rng(3); for (int i = 0; i < b.Length; i++) b[i] = (byte)r.NextUInt32(); break;
            case "a folder in its place": File.Delete(path); Directory.CreateDirectory(path); return;
        }
        File.WriteAllBytes(path, b);
    }

    [Fact]
    public void The_game_draws_over_a_damaged_cache_then_starts_from_the_one_it_wrote()
    {
        string path = Path.Combine(_dir, ArtCache.FileName);
        File.WriteAllBytes(path, new byte[1000]);

        GameArt.Forget();
        GameArt.CacheFolder = _dir;
        GameArt.Prepare();
        Assert.NotNull(GameArt.CacheNote);
        Assert.All(GameArt.Book.Pages, p => Assert.True(p.Premultiplied));
        Same(Premultiplied, GameArt.Book.Pages.Select(p => Read(p)).ToList());
        var written = ArtCache.Open(ArtBook.Plan(), path, out _);
        Assert.NotNull(written);
        foreach (var r in written) r.Release();

        GameArt.Forget();
        GameArt.CacheFolder = _dir;
        GameArt.Prepare();
        Assert.Null(GameArt.CacheNote);
        Assert.All(GameArt.Book.Pages, p => Assert.NotNull(p.Rows));
        Same(Premultiplied, GameArt.Book.Pages.Select(p => Read(p)).ToList());
    }
}
