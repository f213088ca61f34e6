using Starfall.Engine;

namespace Starfall.Art;

/// <summary>
/// The loading screen's pictures: the home screen's gold logo and its glow, the round's jewels and star, the
/// HUD's bar with a gold fill, a sparkle, and the loading sky with the sky and stars a wide window shows past
/// it. They are the art book's own drawings, packed on a page of their own, so the screen needs nothing of the
/// book. They are laid out at once and painted on the machine's cores only when a window asks, after its first
/// frame: painting while the window opens slows its opening, and the screen opens under a black fade that hides
/// them for the few frames the painting takes.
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

    /// <summary>Room for the sky and the logo side by side, the rest under the logo: the page is cut to what it holds.</summary>
    const int PageWidth = 1130, Padding = 2;
    /// <summary>The jewels and the star are shown a little under a cell's size here: fewer pixels, the same look.</summary>
    const float JewelPpu = 96;

    LoadingArt()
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
        _painting = new(() => Task.Run(Draw));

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

    /// <summary>Starts painting the pages on worker threads, the first time it is asked; their sprites show from the next frame after.</summary>
    public Task Paint() => _painting.Value;

    void Draw()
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
        for (int i = 0; i < pages.Count; i++)
        {
            Picture.Premultiply(pixels[i].Pixels, pixels[i].Pixels);
            pages[i].Publish(pixels[i], premultiplied: true);
        }
        // the drawing's scratch buffers are garbage now: a background collection gives them back before the
        // home screen's pages come, without a pause
        GC.Collect(2, GCCollectionMode.Forced, blocking: false);
    }
}
