/*
 * Checks that pictures stored on disk come back byte for byte, and that a file altered in any of
 * the ways tried here is refused and the pictures drawn afresh. One class works on the plain
 * atlas, the other on the packed copy in the program's folder and on the loading screen's page.
 * Both compare what is read back with an art book painted once per class. Tests that go through
 * GameArt share its static state, so each simulated start calls Forget, sets the folders and then
 * calls Prepare, in that order.
 */
using Starfall.Art;
using Starfall.Engine;
using Starfall.Game;

namespace Starfall.Tests.Art;

/// <summary>
/// Both classes here are in the "Game" collection because they set GameArt's static folders: xUnit
/// runs the classes of one collection one after another. It also builds a new instance for each
/// test case, so _dir is fresh every time while the painted book is shared.
/// </summary>
[Collection("Game")]
public sealed class ArtCacheTests : IClassFixture<ArtBookFixture>, IDisposable
{
    readonly ArtBook _book;
    readonly string _dir = Directory.CreateTempSubdirectory("starfall-cache-").FullName;

    public ArtCacheTests(ArtBookFixture f) { _book = f.Book; }

    public void Dispose()
    {
        // Forget goes before the delete, as GameArt outlives the test and its pages may still read
        // their rows from the atlas in _dir.
        GameArt.Forget();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// These are the fixture's own pictures, not copies, so a test must not write to them;
    /// Premultiplied clones the bytes first because it converts them in place.
    /// </summary>
    Picture[] Pixels => _book.Pages.Select(p => p.Picture!).ToArray();

    /// <summary>The fixture's pages as the window uploads them.</summary>
    byte[][] Premultiplied => Pixels.Select(p => { var b = (byte[])p.Pixels.Clone(); Picture.Premultiply(b, b); return b; }).ToArray();

    /// <summary>
    /// With rows given, the bytes come straight from the opened atlas; without, from whatever the
    /// page itself draws on. Both fetch the full height in one call, four bytes to a pixel.
    /// </summary>
    static byte[] Read(TexturePage page, IPageRows? rows = null)
    {
        var b = new byte[page.Width * page.Height * 4];
        if (rows != null) rows.Read(0, page.Height, b);
        else Assert.True(page.ReadRows(0, page.Height, b), "the page has no pixels");
        return b;
    }

    /// <summary>
    /// The counts are compared first, so a missing page fails the test instead of being skipped by
    /// the loop or running past its end.
    /// </summary>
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
        // A plan has the layout but no pixels, so what is compared below can have come only from
        // the file.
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
        // Refusal is a null result with a reason, not an exception, even when the path is missing
        // or is a folder.
        Assert.Null(ArtCache.Open(ArtBook.Plan(), path, out string? why));
        Assert.False(string.IsNullOrEmpty(why));
    }

    /// <summary>
    /// Changes the file in place. The cases that remove it return early, since the write at the end
    /// would put a file back.
    /// </summary>
    static void Damage(string path, string damage)
    {
        byte[] b = File.ReadAllBytes(path);
        switch (damage)
        {
            case "missing": File.Delete(path); return;
            case "empty": b = []; break;
            case "cut short": b = b[..^1]; break;
            case "one byte longer": b = [.. b, 0]; break;
            // One flipped bit leaves the length as it was, so only a check of the contents can
            // notice it.
            case "a pixel changed": b[b.Length / 2] ^= 1; break;
            case "the last byte changed": b[^1] ^= 0x80; break;
            case "another build's": b[8] ^= 0xFF; break;
            // The fixed seed gives the same garbage on every run.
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
        // Opening the file again shows that Prepare replaced the thousand unusable bytes with a
        // whole atlas.
        var written = ArtCache.Open(ArtBook.Plan(), path, out _);
        Assert.NotNull(written);
        foreach (var r in written) r.Release();

        GameArt.Forget();
        GameArt.CacheFolder = _dir;
        GameArt.Prepare();
        Assert.Null(GameArt.CacheNote);
        // Rows being set shows that this start reads its pages from the file; equal pixels alone
        // would also pass if they had been drawn again.
        Assert.All(GameArt.Book.Pages, p => Assert.NotNull(p.Rows));
        Same(Premultiplied, GameArt.Book.Pages.Select(p => Read(p)).ToList());
    }
}

/// <summary>The pictures a package carries: drawn when it was packed, unpacked into the cache by a first start.</summary>
[Collection("Game")]
public sealed class ShippedArtTests : IClassFixture<ArtBookFixture>, IDisposable
{
    readonly ArtBook _book;
    readonly string _dir = Directory.CreateTempSubdirectory("starfall-shipped-").FullName;
    /// <summary>
    /// No test creates this folder itself: a first start has to cope with its absence.
    /// </summary>
    string Cache => Path.Combine(_dir, "cache");
    string Program => Path.Combine(_dir, "program");

    public ShippedArtTests(ArtBookFixture f) { _book = f.Book; }

    public void Dispose()
    {
        GameArt.Forget();
        Directory.Delete(_dir, recursive: true);
    }

    Picture[] Premultiplied => _book.Pages.Select(p =>
    {
        var c = new Picture(p.Width, p.Height);
        p.Picture!.Pixels.CopyTo(c.Pixels, 0);
        Picture.Premultiply(c.Pixels, c.Pixels);
        return c;
    }).ToArray();

    /// <summary>The atlas as tools/package.sh leaves it in the program's folder.</summary>
    string Ship(string version)
    {
        Directory.CreateDirectory(Program);
        string plain = Path.Combine(_dir, "plain.bin");
        Assert.True(ArtCache.Write(_book.Pages, Premultiplied, plain, version, out string? why), why);
        // The name carries the current version whatever version was written inside, so a foreign
        // copy is still found by its name and must be refused for its contents.
        string packed = Path.Combine(Program, ArtCache.AtlasFileName(ArtCache.Version) + ArtCache.PackSuffix);
        Assert.True(ArtCache.Pack(plain, packed, out why), why);
        Assert.True(new FileInfo(packed).Length < new FileInfo(plain).Length / 3, "the packed copy is hardly smaller");
        return packed;
    }

    static byte[] Read(TexturePage page)
    {
        var b = new byte[page.Width * page.Height * 4];
        Assert.True(page.ReadRows(0, page.Height, b), "the page has no pixels");
        return b;
    }

    [Fact]
    public void A_first_start_reads_the_packages_pictures_and_the_next_one_its_own_cache()
    {
        Ship(ArtCache.Version);
        var expected = Premultiplied;
        // The packed copy stays in place for the second round, so "cache" also shows that a good
        // cache is preferred to the package.
        foreach (var (source, note) in new[] { ("package", true), ("cache", false) })
        {
            GameArt.Forget();
            GameArt.CacheFolder = Cache;
            GameArt.ShippedFolder = Program;
            GameArt.Prepare();
            Assert.Equal(source, GameArt.Source);
            Assert.Equal(note, GameArt.CacheNote != null);
            var pages = GameArt.Book.Pages;
            for (int i = 0; i < pages.Count; i++) Assert.True(expected[i].Pixels.AsSpan().SequenceEqual(Read(pages[i])), $"{source}: page {i} differs");
        }
        Assert.Equal([ArtCache.FileName], Directory.GetFiles(Cache).Select(Path.GetFileName));
    }

    [Theory]
    [InlineData("another build's")]
    [InlineData("cut short")]
    [InlineData("a byte of a piece changed")]
    [InlineData("a piece's length changed")]
    [InlineData("not packed at all")]
    [InlineData("empty")]
    public void A_damaged_or_foreign_packed_copy_is_never_trusted_and_the_pictures_are_drawn(string damage)
    {
        // This case is complete once shipped: the switch has no branch for it, and the same bytes
        // are written back.
        string packed = Ship(damage == "another build's" ? new string('0', 64) : ArtCache.Version);
        byte[] b = File.ReadAllBytes(packed);
        switch (damage)
        {
            case "cut short": b = b[..^10]; break;
            case "a byte of a piece changed": b[b.Length / 2] ^= 0x5A; break;
            case "a piece's length changed": b[24] ^= 1; break;
            // Ship leaves the unpacked atlas in _dir, so here a valid atlas lies under the packed
            // name.
            case "not packed at all": b = File.ReadAllBytes(Path.Combine(_dir, "plain.bin")); break;
            case "empty": b = []; break;
        }
        File.WriteAllBytes(packed, b);

        GameArt.Forget();
        GameArt.CacheFolder = Cache;
        GameArt.ShippedFolder = Program;
        GameArt.Prepare();
        Assert.Equal("drawn", GameArt.Source);
        Assert.Contains("the program's own copy", GameArt.CacheNote);
        // nothing half-unpacked is left behind: only the atlas the game drew and wrote
        Assert.Equal([ArtCache.FileName], Directory.GetFiles(Cache).Select(Path.GetFileName));
        var written = ArtCache.Open(ArtBook.Plan(), Path.Combine(Cache, ArtCache.FileName), out string? why);
        Assert.True(written != null, why);
        foreach (var r in written) r.Release();
    }

    [Fact]
    public async Task The_loading_screens_page_is_drawn_once_then_read_from_the_cache_or_the_package()
    {
        // Neither folder exists yet, so drawing is the one way left. Each start uses a new
        // LoadingArt, so that a later one has to find its pixels on disk.
        var first = new LoadingArt();
        first.StartReading(Cache, Program);
        await first.Paint();
        Assert.Equal("drawn", first.Source);
        string kept = Path.Combine(Cache, ArtCache.LoadingFileName);
        Assert.True(File.Exists(kept));
        var drawn = first.Pages.Select(Read).ToList();

        var again = new LoadingArt();
        again.StartReading(Cache, Program);
        await again.Paint();
        Assert.Equal("cache", again.Source);
        Assert.Equal(drawn, again.Pages.Select(Read).ToList());

        // a package's first start: no cache yet, the packed copy beside the program
        Directory.CreateDirectory(Program);
        // The packed copy is made from the cached file, so this must come before the delete; with
        // the cached file still there, the last start would report "cache" instead of "package".
        Assert.True(ArtCache.Pack(kept, Path.Combine(Program, ArtCache.LoadingFileName + ArtCache.PackSuffix), out string? why), why);
        File.Delete(kept);
        var packaged = new LoadingArt();
        packaged.StartReading(Cache, Program);
        await packaged.Paint();
        Assert.Equal("package", packaged.Source);
        Assert.Equal(drawn, packaged.Pages.Select(Read).ToList());
    }
}
