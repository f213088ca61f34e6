using System.Diagnostics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Starfall.Engine.Raylib;

/// <summary>
/// The text font: one texture of glyphs plus their metrics in managed arrays, so drawing a label
/// looks nothing up in native code and allocates nothing. The texture is premultiplied like the pages.
/// </summary>
internal sealed class RaylibFont : IDisposable
{
    public const int BakeSize = 96;
    const int Padding = 6;          // room for bilinear and the first mip levels between glyphs

    internal struct Glyph
    {
        public float X, Y, W, H;     // atlas region without padding
        public float OffX, OffY;     // from the pen (top of the line) to the region
        public float Advance;
    }

    public Texture2D Texture { get; private set; }
    public int BaseSize { get; }
    public int GlyphPadding { get; }
    /// <summary>Extra space after each glyph in base pixels (the bitmap font wants one).</summary>
    public float Spacing { get; }
    public string Source { get; }

    readonly Glyph[] _glyphs;
    readonly short[] _latin = new short[256];        // codepoint -> glyph, -1 none
    readonly Dictionary<int, short> _beyond = new();
    readonly short _fallback;

    /// <summary>Codepoints baked: ASCII, Latin-1 and a few marks game text tends to use.</summary>
    internal static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2606]);
        return list.ToArray();
    }

    RaylibFont(Texture2D texture, int baseSize, int padding, float spacing, Glyph[] glyphs, int[] codepoints, string source)
    {
        Texture = texture; BaseSize = baseSize; GlyphPadding = padding; Spacing = spacing; Source = source;
        _glyphs = glyphs;
        Array.Fill(_latin, (short)-1);
        for (int i = 0; i < codepoints.Length && i < glyphs.Length; i++)
        {
            int cp = codepoints[i];
            if ((uint)cp < 256) { if (_latin[cp] < 0) _latin[cp] = (short)i; }
            else _beyond.TryAdd(cp, (short)i);
        }
        _fallback = _latin['?'] >= 0 ? _latin['?'] : (short)0;
    }

    public ref readonly Glyph GlyphFor(int codepoint)
    {
        short i;
        if ((uint)codepoint < 256) i = _latin[codepoint];
        else if (!_beyond.TryGetValue(codepoint, out i)) i = -1;
        return ref _glyphs[i >= 0 ? i : _fallback];
    }

    /// <summary>Width of text[start..end) in base pixels (no trailing spacing).</summary>
    public float Measure(string text, int start, int end)
    {
        float w = 0;
        int n = 0;
        for (int i = start; i < end; i++)
        {
            int cp = NextCodepoint(text, ref i, end);
            w += GlyphFor(cp).Advance + Spacing;
            n++;
        }
        return n > 0 ? w - Spacing : 0;
    }

    /// <summary>The codepoint at i, stepping over a surrogate pair.</summary>
    public static int NextCodepoint(string s, ref int i, int end)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < end && char.IsLowSurrogate(s[i + 1]))
        {
            int cp = char.ConvertToUtf32(c, s[i + 1]);
            i++;
            return cp;
        }
        return c == '\t' ? ' ' : c;
    }

    public void Dispose()
    {
        if (Texture.Id != 0) RL.UnloadTexture(Texture);
        Texture = default;
    }

    // ---- loading ----

    /// <summary>CPU half of loading a TTF: rasterised glyphs and a premultiplied atlas image, made off the main thread.</summary>
    internal sealed class Baked
    {
        public Image Atlas;
        public Glyph[] Glyphs = [];
        public int[] Codepoints = [];
        public string File = "";
    }

    /// <summary>Finds and bakes the body font in the background; the window opens meanwhile.</summary>
    public static Task<Baked?> StartBaking(string? path, DebugLog log) => StartBaking(FontFaces.Body, path, log);

    /// <summary>
    /// Finds and bakes a face in the background. A face of a family of its own that is not installed bakes
    /// nothing and says so once, so its text falls back to the body face.
    /// </summary>
    public static Task<Baked?> StartBaking(FontFaces.Face face, string? path, DebugLog log) => Task.Run(() =>
    {
        try
        {
            string? file = path ?? FontFaces.Locate(face);
            if (file == null)
            {
                if (face.Family != null)
                    log.Log($"font: the {face.Role} face {face.Family} is not installed (Debian package {face.Package}); its text uses the body face");
                return null;
            }
            // the display face sets titles, buttons and numbers: the printable ASCII and a few marks are enough
            return Bake(file, log, face == FontFaces.Body ? Codepoints() : DisplayCodepoints());
        }
        catch (Exception e)
        {
            log.Log($"font: {e.Message}; using the built-in font");
            return null;
        }
    });

    internal static int[] DisplayCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        list.AddRange([0x00D7, 0x2013, 0x2014, 0x2019, 0x201C, 0x201D, 0x2026, 0x2190, 0x2192]);
        return list.ToArray();
    }

    /// <summary>Asks fontconfig for a bold sans-serif TTF/OTF; null when there is none or fc-match fails.</summary>
    internal static string? FindSystemFont() => FindSystemFont(FontFaces.Body);

    /// <summary>The TTF/OTF file of the face; null when there is none, or the face names a family that is not installed.</summary>
    internal static string? FindSystemFont(FontFaces.Face face)
    {
        static bool Usable(string? file) => file != null && Path.GetExtension(file).ToLowerInvariant() is ".ttf" or ".otf" && File.Exists(file);
        bool Ours(string? family) => face.Family == null || string.Equals(family?.Trim(), face.Family, StringComparison.OrdinalIgnoreCase);
        if (FontConfig.Match(face.Pattern, out string? found) is string match)
            return Usable(match) && Ours(found) ? match : null;
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, CreateNoWindow = true,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{family[0]}\n%{file}");
            psi.ArgumentList.Add(face.Pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var read = p.StandardOutput.ReadToEndAsync();
            _ = p.StandardError.ReadToEndAsync();
            if (!p.WaitForExit(2000))
            {
                try { p.Kill(); } catch (Exception) { /* it is gone already */ }
                return null;
            }
            if (!read.Wait(500)) return null;
            var lines = read.Result.Split('\n');
            string file = lines.Length > 1 ? lines[1].Trim() : "";
            return p.ExitCode == 0 && Usable(file) && Ours(lines[0]) ? file : null;
        }
        catch (Exception)
        {
            return null;   // no fontconfig: the built-in font serves
        }
    }

    static unsafe Baked? Bake(string file, DebugLog log, int[] cps)
    {
        byte[] data = File.ReadAllBytes(file);
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* c = cps)
            glyphs = RL.LoadFontData(d, data.Length, BakeSize, c, cps.Length, FontType.Default);
        if (glyphs == null)
        {
            log.Log($"font: {file} could not be read; using the built-in font");
            return null;
        }
        Rectangle* recs = null;
        Image atlas = RL.GenImageFontAtlas(glyphs, &recs, cps.Length, BakeSize, Padding, 1);
        Glyph[]? managed = null;
        if (atlas.Data != null && recs != null)
        {
            managed = new Glyph[cps.Length];
            for (int i = 0; i < cps.Length; i++)
            {
                var r = recs[i];
                var g = glyphs[i];
                managed[i] = new Glyph
                {
                    X = r.X, Y = r.Y, W = r.Width, H = r.Height,
                    OffX = g.OffsetX, OffY = g.OffsetY,
                    Advance = g.AdvanceX != 0 ? g.AdvanceX : r.Width,
                };
            }
        }
        // the glyph bitmaps are in the atlas now; free them before the atlas is copied, to keep the peak down
        if (recs != null) RL.MemFree(recs);
        RL.UnloadFontData(glyphs, cps.Length);
        if (managed == null)
        {
            if (atlas.Data != null) RL.UnloadImage(atlas);
            log.Log($"font: no atlas for {file}; using the built-in font");
            return null;
        }
        try
        {
            if (atlas.Format != PixelFormat.UncompressedGrayAlpha) RL.ImageFormat(&atlas, PixelFormat.UncompressedGrayAlpha);
            var ready = PremultipliedWithMips(atlas);
            return ready.Data == null ? null : new Baked { Atlas = ready, Glyphs = managed, Codepoints = cps, File = file };
        }
        finally
        {
            RL.UnloadImage(atlas);
        }
    }

    /// <summary>Main-thread half: uploads a baked font, or falls back to raylib's own font.</summary>
    public static RaylibFont Finish(Baked? baked, DebugLog log) => Finish(baked, log, builtInWhenNone: true)!;

    /// <summary>The same; without builtInWhenNone, null when nothing was baked or it could not be uploaded.</summary>
    public static unsafe RaylibFont? Finish(Baked? baked, DebugLog log, bool builtInWhenNone)
    {
        if (baked != null)
        {
            try
            {
                var tex = Upload(baked.Atlas);
                if (tex.Id != 0)
                    return new RaylibFont(tex, BakeSize, Padding, 0f, baked.Glyphs, baked.Codepoints, baked.File);
                log.Log("font: the glyph texture could not be made; using the built-in font");
            }
            finally
            {
                RL.UnloadImage(baked.Atlas);
                baked.Atlas = default;
            }
        }
        return builtInWhenNone ? BuiltIn() : null;
    }

    public static unsafe void Discard(Baked? baked)
    {
        if (baked?.Atlas.Data != null) RL.UnloadImage(baked.Atlas);
    }

    static unsafe RaylibFont BuiltIn()
    {
        Font f = RL.GetFontDefault();
        int n = f.GlyphCount;
        var glyphs = new Glyph[Math.Max(1, n)];
        var cps = new int[n];
        for (int i = 0; i < n; i++)
        {
            var r = f.Recs[i];
            var g = f.Glyphs[i];
            cps[i] = g.Value;
            glyphs[i] = new Glyph
            {
                X = r.X, Y = r.Y, W = r.Width, H = r.Height, OffX = g.OffsetX, OffY = g.OffsetY,
                Advance = g.AdvanceX != 0 ? g.AdvanceX : r.Width,
            };
        }
        // a premultiplied copy of its texture; the original stays raylib's
        Image img = RL.LoadImageFromTexture(f.Texture);
        Texture2D tex = default;
        if (img.Data != null)
        {
            RL.ImageFormat(&img, PixelFormat.UncompressedGrayAlpha);
            var ready = PremultipliedWithMips(img);
            RL.UnloadImage(img);
            if (ready.Data != null)
            {
                tex = Upload(ready);
                RL.UnloadImage(ready);
            }
        }
        return new RaylibFont(tex, Math.Max(1, f.BaseSize), f.GlyphPadding, 1f, glyphs, cps, "built-in");
    }

    static Texture2D Upload(Image img)
    {
        Texture2D tex = RL.LoadTextureFromImage(img);
        if (tex.Id == 0) return tex;
        // mip levels keep small labels from shimmering; the padding keeps glyphs apart in them
        RL.SetTextureFilter(tex, tex.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        RL.SetTextureWrap(tex, TextureWrap.Clamp);
        return tex;
    }

    /// <summary>
    /// The atlas as premultiplied white in two bytes a texel (grey = alpha, which raylib samples as
    /// (a, a, a, a)) with its whole mip chain, box-filtered here so the GPU (or a software GL) has no work.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static unsafe Image PremultipliedWithMips(Image src)
    {
        int w = src.Width, h = src.Height, levels = 1;
        long total = (long)w * h * 2;
        for (int lw = w, lh = h; lw > 1 || lh > 1; levels++)
        {
            lw = Math.Max(1, lw / 2); lh = Math.Max(1, lh / 2);
            total += (long)lw * lh * 2;
        }
        var dst = (byte*)RL.MemAlloc((uint)total);
        if (dst == null) return default;
        byte* from = (byte*)src.Data;
        for (long i = 0, n = (long)w * h; i < n; i++)
        {
            byte a = from[i * 2 + 1];
            dst[i * 2] = a;
            dst[i * 2 + 1] = a;
        }
        byte* prev = dst;
        int pw = w, ph = h;
        byte* next = dst + (long)w * h * 2;
        for (int l = 1; l < levels; l++)
        {
            int nw = Math.Max(1, pw / 2), nh = Math.Max(1, ph / 2);
            for (int y = 0; y < nh; y++)
            {
                int y0 = Math.Min(ph - 1, y * 2), y1 = Math.Min(ph - 1, y * 2 + 1);
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(pw - 1, x * 2), x1 = Math.Min(pw - 1, x * 2 + 1);
                    int sum = prev[((long)y0 * pw + x0) * 2] + prev[((long)y0 * pw + x1) * 2]
                            + prev[((long)y1 * pw + x0) * 2] + prev[((long)y1 * pw + x1) * 2];
                    byte v = (byte)((sum + 2) >> 2);
                    next[((long)y * nw + x) * 2] = v;
                    next[((long)y * nw + x) * 2 + 1] = v;
                }
            }
            prev = next;
            next += (long)nw * nh * 2;
            pw = nw; ph = nh;
        }
        return new Image { Data = dst, Width = w, Height = h, Mipmaps = levels, Format = PixelFormat.UncompressedGrayAlpha };
    }
}
