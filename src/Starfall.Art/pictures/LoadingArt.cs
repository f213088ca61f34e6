using Starfall.Engine;

namespace Starfall.Art;

/// <summary>
/// The loading screen's pictures: the home screen's gold logo and its glow, the round's jewels and star, the
/// HUD's bar with a gold fill, a sparkle, and the loading sky with the sky and stars a wide window shows past
/// it. They are the art book's own drawings, packed on a page of their own, so the screen needs nothing of the
/// book. They are laid out at once. A window's run reads them from the picture cache (or the package's copy)
/// while the window opens, so its first frame can show them; when neither holds this build's, they are painted
/// on the machine's cores only after the first frame (painting while the window opens slows its opening, and the
/// screen opens under a black fade that hides them for the few frames the painting takes) and kept for next time.
/// </summary>
public sealed class LoadingArt
{
    public readonly Sprite Background, WideSky, SkyStars, Logo, Glow, Star, Spark, BarBack, BarFill;
    public readonly Sprite[] Jewels;

    /// <summary>The page (or pages) all of it is packed on.</summary>
    public readonly IReadOnlyList<TexturePage> Pages;

    static readonly Lazy<LoadingArt> Laid = new(() => new LoadingArt());
    public static LoadingArt Shared => Laid.Value;

    readonly List<(string Name, Frame Frame, Func<Frame, Picture> Paint)> _pictures;
    readonly List<Sprite> _sprites;
    readonly Lazy<Task> _painting;
    Task<bool>? _reading;
    string? _cacheFolder;

    /// <summary>Where the pages came from: "cache", "package" or "drawn"; null while they have not come.</summary>
    public string? Source { get; private set; }

    /// <summary>Room for the sky and the logo side by side, the rest under the logo: the page is cut to what it holds.</summary>
    const int PageWidth = 1130, Padding = 2;
    /// <summary>The jewels and the star are shown a little under a cell's size here: fewer pixels, the same look.</summary>
    const float JewelPpu = 96;

    internal LoadingArt()
    {
        var book = ArtBook.Recipes("skystars", "logo", "titleglow", "timebar", "timebarfill", "spark", "jewel99",
            "jewel0", "jewel1", "jewel2", "jewel3", "jewel4", "jewel5", "jewel6");
        (string, Frame, Func<Frame, Picture>) Drawn(string name, string drawing, float ppu = 0) =>
            (name, ppu > 0 ? book[drawing].Frame.At(ppu) : book[drawing].Frame, book[drawing].Paint);
        var gold = MenuArt.ArcadeColours;
        // the biggest first, so the cores start on them
        _pictures = new List<(string Name, Frame Frame, Func<Frame, Picture> Paint)>
        {
            ("bgloading", Backdrops.Size, f => Backdrops.Background(f, Backdrops.Loading, centreGlow: true)),
            ("bgloadingwide", Backdrops.WideSize, f => Backdrops.Wide(f, Backdrops.Loading, Backdrops.Size, centreGlow: true)),
            Drawn("skystars", "skystars"),
            Drawn("logo", "logo"),
            Drawn("titleglow", "titleglow"),
            Drawn("barback", "timebar"),
            // the home screen's Arcade gold rather than the round's green: it fills toward the home screen
            ("barfill", book["timebarfill"].Frame, f => UiArt.BarFill(f, (gold.top, gold.mid, gold.bottom))),
            Drawn("spark", "spark"),
            Drawn("stargold", "jewel99", JewelPpu),
        };
        for (int i = 0; i < 7; i++) _pictures.Add(Drawn("jewel" + i, "jewel" + i, JewelPpu));

        var atlas = new AtlasBuilder(PageWidth, Padding);
        _sprites = _pictures.ConvertAll(p => atlas.Reserve(p.Name, p.Frame.W, p.Frame.H, p.Frame.Ppu));
        Pages = atlas.Build();
        // the window lets go of the pixels once they are a texture
        foreach (var page in Pages) page.KeepPixels = false;
        _painting = new(() => Task.Run(async () =>
        {
            if (_reading != null && await _reading.ConfigureAwait(false)) return;
            var pixels = Draw();
            Publish(pixels);
            Source = "drawn";
            if (_cacheFolder != null) ArtCache.Write(Pages, pixels, Path.Combine(_cacheFolder, ArtCache.LoadingFileName), ArtCache.Version, out _);
        }));

        Sprite Named(string name) => _sprites[_pictures.FindIndex(p => p.Name == name)];
        Background = Named("bgloading");
        WideSky = Named("bgloadingwide");
        SkyStars = Named("skystars");
        Logo = Named("logo");
        Glow = Named("titleglow");
        BarBack = Named("barback");
        BarFill = Named("barfill");
        Spark = Named("spark");
        Star = Named("stargold");
        Jewels = Enumerable.Range(0, 7).Select(i => Named("jewel" + i)).ToArray();
    }

    /// <summary>
    /// Starts reading the pages from <paramref name="cacheFolder"/>'s file, or the package's copy in
    /// <paramref name="shippedFolder"/>, on a worker thread: cheap enough to run while the window opens. When
    /// neither holds this build's, <see cref="Paint"/> draws them and keeps them in the cache folder.
    /// </summary>
    public void StartReading(string? cacheFolder, string? shippedFolder)
    {
        if (cacheFolder == null || _reading != null || _painting.IsValueCreated) return;
        _cacheFolder = cacheFolder;
        _reading = Task.Run(() =>
        {
            var rows = ArtCache.OpenOrUnpack(Pages, Path.Combine(cacheFolder, ArtCache.LoadingFileName), shippedFolder, out _, out bool fromPackage);
            if (rows == null) return false;
            for (int i = 0; i < Pages.Count; i++) Pages[i].Publish(rows[i], premultiplied: true);
            Source = fromPackage ? "package" : "cache";
            return true;
        });
    }

    /// <summary>
    /// Makes the pages ready, the first time it is asked: those read by <see cref="StartReading"/>, or else
    /// painted on worker threads. Their sprites show from the next frame after.
    /// </summary>
    public Task Paint() => _painting.Value;

    /// <summary>The pages painted and premultiplied, as the window uploads them (and the package keeps them).</summary>
    public Picture[] Draw()
    {
        var pages = Pages.ToList();
        var pixels = pages.ConvertAll(p => new Picture(p.Width, p.Height));
        var pool = new CanvasPool();
        Parallel.For(0, _pictures.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            var picture = _pictures[i].Paint(_pictures[i].Frame with { Pool = pool });
            AtlasBuilder.Paint(_sprites[i], picture, pixels[pages.IndexOf(_sprites[i].Page!)], Padding);
        });
        // premultiplied here, off the window's thread, as the window uploads them
        foreach (var p in pixels) Picture.Premultiply(p.Pixels, p.Pixels);
        // the drawing's scratch buffers are garbage now: a background collection gives them back before the
        // home screen's pages come, without a pause
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
        return pixels.ToArray();
    }

    void Publish(Picture[] pixels)
    {
        for (int i = 0; i < Pages.Count; i++) Pages[i].Publish(pixels[i], premultiplied: true);
    }
}
