/*
 * Turns picture pages into GPU textures and keeps one entry per page Id, so a page is uploaded
 * again only when its Version differs from the one last tried. TextureOf answers from a one-page
 * shortcut, then from the dictionary, and otherwise calls Upload, which streams the pixels in
 * bands and returns the entry to store. Failures are stored too. The textures belong to this class
 * until Dispose, and calls need the thread that holds the GL context.
 */
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Starfall.Engine.Raylib;

/// <summary>
/// The picture pages as textures, uploaded premultiplied, so bilinear filtering leaves no dark fringe on soft edges.
/// </summary>
internal sealed class PageTextures : IDisposable
{
    struct PageTexture
    {
        /// <summary>
        /// Id 0 means there is no texture.
        /// </summary>
        public Texture2D Texture;
        /// <summary>
        /// Version is that of the last attempt, failed or not.
        /// </summary>
        public int Version, Width, Height;
        public bool Failed;
    }

    readonly DebugLog _log;
    readonly Dictionary<int, PageTexture> _pages = new();
    TexturePage? _lastPage;
    int _lastVersion;
    Texture2D _lastTexture;

    public PageTextures(DebugLog log) { _log = log; }

    /// <summary>The page's texture, uploaded on first use and again when its Version moves on.</summary>
    public Texture2D TextureOf(TexturePage page)
    {
        if (ReferenceEquals(page, _lastPage) && page.Version == _lastVersion) return _lastTexture;
        // A page not seen before leaves pt at its default, whose texture Id 0 leads to an upload.
        _pages.TryGetValue(page.Id, out var pt);
        if (pt.Texture.Id == 0 || pt.Version != page.Version)
        {
            // A failed version is not tried again on each call; a new Version gets another
            // attempt.
            if (pt.Failed && pt.Version == page.Version) return default;
            pt = Upload(page, pt);
            _pages[page.Id] = pt;
        }
        _lastPage = page;
        _lastVersion = page.Version;
        _lastTexture = pt.Texture;
        return _lastTexture;
    }

    /// <summary>Rows uploaded at a time: the only copy of a page's pixels the window ever holds.</summary>
    const int BandBytes = 1 << 20;

    unsafe PageTexture Upload(TexturePage page, PageTexture old)
    {
        int version = page.Version;
        int w = page.Width, h = page.Height;
        // Without pixels an earlier texture stays in the entry and goes on being returned under
        // the new version.
        if (!page.HasPixels) return old with { Failed = true, Version = version };
        var tex = old.Texture;
        if (tex.Id == 0 || old.Width != w || old.Height != h)
        {
            if (tex.Id != 0) RL.UnloadTexture(tex);
            // Null data reserves the storage only; the loop below fills it.
            uint id = Rlgl.LoadTexture(null, w, h, PixelFormat.UncompressedR8G8B8A8, 1);
            if (id == 0)
            {
                _log.LogWarning($"a {w} x {h} picture page could not become a texture; its sprites are not drawn");
                return new PageTexture { Version = version, Failed = true };
            }
            tex = new Texture2D { Id = id, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            RL.SetTextureFilter(tex, TextureFilter.Bilinear);
            RL.SetTextureWrap(tex, TextureWrap.Clamp);
        }
        // a band at a time, premultiplied on the way unless it is already: no whole copy of the page is made
        int band = Math.Clamp(BandBytes / (w * 4), 1, h);
        int bytes = band * w * 4;
        byte* p = (byte*)NativeMemory.Alloc((nuint)bytes);
        try
        {
            var strip = new Span<byte>(p, bytes);
            for (int y = 0; y < h; y += band)
            {
                int n = Math.Min(band, h - y);
                var rows = strip[..(n * w * 4)];
                bool read;
                try { read = page.ReadRows(y, n, rows); }
                catch (IOException e)
                {
                    _log.LogWarning($"a picture page could not be read ({e.Message}); its sprites are not drawn");
                    read = false;
                }
                if (!read)
                {
                    // Earlier bands may already have overwritten the texture, so it is dropped
                    // whole, and the new entry keeps no freed Id.
                    RL.UnloadTexture(tex);
                    return new PageTexture { Version = version, Failed = true };
                }
                if (!page.Premultiplied) Picture.Premultiply(rows, rows);
                RL.UpdateTextureRec(tex, new Rectangle(0, y, w, n), p);
            }
        }
        finally
        {
            NativeMemory.Free(p);
        }
        if (page.Version == version) page.LetGo();
        return new PageTexture { Texture = tex, Version = version, Width = w, Height = h };
    }

    public void Dispose()
    {
        foreach (var pt in _pages.Values) if (pt.Texture.Id != 0) RL.UnloadTexture(pt.Texture);
        _pages.Clear();
        // Otherwise the shortcut could return an unloaded texture.
        _lastPage = null;
    }
}
