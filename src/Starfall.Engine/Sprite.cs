namespace Starfall.Engine;

/// <summary>
/// Pixels of a page kept somewhere other than a picture in memory (a file), read a band of rows at a time so
/// that no whole copy of the page is ever held. Read may be called from the window's thread only.
/// </summary>
public interface IPageRows
{
    /// <summary>Copies rows y to y + count - 1 of the page, each its width times 4 bytes, into destination.</summary>
    void Read(int y, int count, Span<byte> destination);
    /// <summary>The pixels are not wanted any more.</summary>
    void Release();
}

/// <summary>
/// One texture's worth of pixels. The window platform uploads it once and again whenever Version changes. A
/// page can be laid out before its pixels exist (a run without a window never makes them); its sprites are
/// drawn once pixels are published and Version moved on.
/// </summary>
public sealed class TexturePage
{
    public readonly int Id;
    public readonly int Width, Height;
    /// <summary>The pixels in memory, or null (none yet, kept elsewhere, or let go after upload).</summary>
    public Picture? Picture;
    /// <summary>The pixels kept elsewhere, or null.</summary>
    public IPageRows? Rows;
    /// <summary>The pixels are premultiplied by their alpha already, as the window uploads them.</summary>
    public bool Premultiplied;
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

    public bool HasPixels => Picture != null || Rows != null;

    /// <summary>Hands over finished pixels (from any thread): the window uploads them at its next frame.</summary>
    public void Publish(Picture picture, bool premultiplied = false)
    {
        if (picture.Width != Width || picture.Height != Height)
            throw new ArgumentException($"a {picture.Width} x {picture.Height} picture does not fit a {Width} x {Height} page", nameof(picture));
        Premultiplied = premultiplied;
        Volatile.Write(ref Picture, picture);
        Interlocked.Increment(ref Version);
    }

    /// <summary>Hands over pixels kept elsewhere (from any thread).</summary>
    public void Publish(IPageRows rows, bool premultiplied)
    {
        Premultiplied = premultiplied;
        Volatile.Write(ref Rows, rows);
        Interlocked.Increment(ref Version);
    }

    /// <summary>Copies rows y to y + count - 1 into destination, from wherever the pixels are; false when there are none.</summary>
    public bool ReadRows(int y, int count, Span<byte> destination)
    {
        if ((uint)y > (uint)Height || count < 0 || count > Height - y || destination.Length < count * Width * 4)
            throw new ArgumentOutOfRangeException(nameof(count), $"rows {y} to {y + count - 1} of a page {Height} rows tall, or too small a destination");
        int stride = Width * 4;
        if (Picture is { } pic) pic.Pixels.AsSpan(y * stride, count * stride).CopyTo(destination);
        else if (Rows is { } rows) rows.Read(y, count, destination[..(count * stride)]);
        else return false;
        return true;
    }

    /// <summary>Drops the pixels once they are a texture, unless the page keeps them.</summary>
    public void LetGo()
    {
        if (KeepPixels) return;
        Picture = null;
        Interlocked.Exchange(ref Rows, null)?.Release();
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
