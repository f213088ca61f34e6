namespace Starfall.Engine;

/// <summary>One texture's worth of pixels. The window platform uploads it once and again whenever Version changes.</summary>
public sealed class TexturePage
{
    public readonly int Id;
    public Picture Picture;
    public int Version;
    static int _next;
    public TexturePage(Picture picture) { Picture = picture; Id = Interlocked.Increment(ref _next); }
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
