namespace Starfall.Engine;

/// <summary>
/// One texture's worth of pixels. The window platform uploads it once and again whenever Version changes. A
/// page can be laid out before its pixels exist (a run without a window never makes them); its sprites are
/// drawn once Picture is set and Version moved on.
/// </summary>
public sealed class TexturePage
{
    public readonly int Id;
    public readonly int Width, Height;
    public Picture? Picture;
    public int Version;
    /// <summary>False: the window lets go of the pixels once they are a texture, so no copy stays in memory.</summary>
    public bool KeepPixels = true;
    static int _next;

    public TexturePage(Picture picture) : this(picture.Width, picture.Height) { Picture = picture; }

    /// <summary>A page of that size whose pixels come later.</summary>
    public TexturePage(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "a page needs a positive size");
        Width = width; Height = height;
        Id = Interlocked.Increment(ref _next);
    }

    /// <summary>Hands over finished pixels (from any thread): the window uploads them at its next frame.</summary>
    public void Publish(Picture picture)
    {
        if (picture.Width != Width || picture.Height != Height)
            throw new ArgumentException($"a {picture.Width} x {picture.Height} picture does not fit a {Width} x {Height} page", nameof(picture));
        Volatile.Write(ref Picture, picture);
        Interlocked.Increment(ref Version);
    }
}

/// <summary>A region of a texture page drawn centred on its object; its world size is pixels / PixelsPerUnit.</summary>
public sealed class Sprite
{
    public readonly string name;
    public TexturePage? Page;
    public int X, Y, W, H;            // region in page pixels
    public float PixelsPerUnit;

    public Sprite(string name, float pixelsPerUnit) { this.name = name; PixelsPerUnit = pixelsPerUnit; }

    /// <summary>A sprite that is a whole picture on a page of its own (tests, one-offs).</summary>
    public static Sprite FromPicture(string name, Picture p, float pixelsPerUnit)
    {
        var s = new Sprite(name, pixelsPerUnit) { Page = new TexturePage(p), W = p.Width, H = p.Height };
        return s;
    }

    public float WorldWidth => W / PixelsPerUnit;
    public float WorldHeight => H / PixelsPerUnit;
    public override string ToString() => name;
}
