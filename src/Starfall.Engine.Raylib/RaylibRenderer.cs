using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RColor = Raylib_cs.Color;
using NVector2 = System.Numerics.Vector2;

namespace Starfall.Engine.Raylib;

/// <summary>
/// Draws a render list: world sprites and text through the camera, then the overlay in viewport pixels.
/// </summary>
internal sealed class RaylibRenderer : IDisposable
{
    readonly PageTextures _textures;

    // the last list drawn, kept so a screenshot can draw it again
    DrawItem[] _keptItems = new DrawItem[256];
    Rect[] _keptClips = new Rect[4];
    int _keptClipCount;
    OverlayItem[] _keptOverlay = new OverlayItem[8];
    int _keptCount, _keptOverlayCount;
    Color _keptBackdrop;
    CameraView _keptView;
    Vector2 _keptShake;
    public bool HasFrame { get; private set; }
    /// <summary>Sprites the last frame drew from a page that was a texture by then: none while the pictures are still coming.</summary>
    public int SpritesDrawn { get; private set; }

    public RaylibRenderer(DebugLog log) { _textures = new PageTextures(log); }

    public void Draw(DrawItem[] items, int count, Rect[] clips, int clipCount, OverlayItem[] overlay, int overlayCount,
        Color backdrop, CameraView camera, Vector2 shake, int renderW, int renderH, RaylibFont? font, RaylibFont? display = null)
    {
        SpritesDrawn = 0;
        RL.ClearBackground(Premultiplied(new Color(backdrop.r, backdrop.g, backdrop.b, 1f)));
        Rlgl.DrawRenderBatchActive();

        // draw in framebuffer pixels, origin top-left; whatever raylib set up for its screen scale is replaced
        int vw = Math.Max(1, renderW), vh = Math.Max(1, renderH);
        Rlgl.Viewport(0, 0, vw, vh);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, vw, vh, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        RL.BeginBlendMode(BlendMode.AlphaPremultiply);

        // the scale the frame was laid out with; a resize since then shows at the new size from the next frame
        float ppu = camera.PixelsPerUnit is > 0 and < 1e6f ? camera.PixelsPerUnit : vh / 13f;
        float halfW = vw * 0.5f, halfH = vh * 0.5f;
        float cx = camera.CenterX - (float.IsFinite(shake.x) ? shake.x : 0), cy = camera.CenterY - (float.IsFinite(shake.y) ? shake.y : 0);

        count = Math.Min(count, items.Length);
        clipCount = Math.Min(clipCount, clips.Length);
        int clip = 0;
        for (int i = 0; i < count; i++)
        {
            ref readonly var it = ref items[i];
            if (it.Clip != clip)
            {
                // a scissor change ends raylib's batch: items are sorted by depth, so this happens a few times a frame
                Rlgl.DrawRenderBatchActive();
                clip = it.Clip;
                if (clip <= 0 || clip > clipCount) Rlgl.DisableScissorTest();
                else
                {
                    var r = clips[clip - 1];
                    int x0 = (int)MathF.Floor(halfW + (r.x - cx) * ppu), x1 = (int)MathF.Ceiling(halfW + (r.x + r.width - cx) * ppu);
                    int y0 = (int)MathF.Floor(halfH + (r.y - cy) * ppu), y1 = (int)MathF.Ceiling(halfH + (r.y + r.height - cy) * ppu);
                    Rlgl.EnableScissorTest();
                    Rlgl.Scissor(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));   // framebuffer pixels, origin bottom-left
                }
            }
            float sx = halfW + (it.X - cx) * ppu, sy = halfH - (it.Y - cy) * ppu;
            if (it.Kind == DrawKind.Sprite) DrawSprite(in it, sx, sy, ppu, vw, vh);
            else if ((it.Face == TextFace.Display ? display ?? font : font) is { } face) DrawText(in it, sx, sy, ppu, face);
        }
        if (clip != 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableScissorTest();
        }

        overlayCount = Math.Min(overlayCount, overlay.Length);
        for (int i = 0; i < overlayCount; i++)
        {
            ref readonly var o = ref overlay[i];
            var r = o.Screen;
            if (!(r.width > 0 && r.height > 0) || !(o.Color.a > 0)) continue;
            var tint = Premultiplied(o.Color);
            var dest = new Rectangle(r.x, r.y, r.width, r.height);
            var s = o.Sprite;
            if (s?.Page == null || s.W <= 0 || s.H <= 0) RL.DrawRectangleRec(dest, tint);
            else if (_textures.TextureOf(s.Page) is { Id: not 0 } tex)
                RL.DrawTexturePro(tex, new Rectangle(s.X, s.Y, s.W, s.H), dest, NVector2.Zero, 0f, tint);
        }

        Rlgl.DrawRenderBatchActive();
        RL.EndBlendMode();
        // leave the full window to raylib for anything drawn after us
        Rlgl.Viewport(0, 0, renderW, renderH);
    }

    void DrawSprite(in DrawItem it, float sx, float sy, float ppu, int vw, int vh)
    {
        var s = it.Sprite;
        if (s?.Page == null || s.W <= 0 || s.H <= 0 || !(s.PixelsPerUnit > 0) || !(it.Color.a > 0)) return;
        float w = s.W / s.PixelsPerUnit * it.ScaleX * ppu;
        float h = s.H / s.PixelsPerUnit * it.ScaleY * ppu;
        var src = new Rectangle(s.X, s.Y, s.W, s.H);
        // a mirrored quad would face away and be culled: flip the picture instead
        if (w < 0) { w = -w; src.Width = -src.Width; }
        if (h < 0) { h = -h; src.Height = -src.Height; }
        if (!(w >= 0.05f && h >= 0.05f)) return;
        float reach = (w + h) * 0.5f;   // at least half the diagonal, whatever the rotation
        if (sx + reach < 0 || sx - reach > vw || sy + reach < 0 || sy - reach > vh) return;
        var tex = _textures.TextureOf(s.Page);
        if (tex.Id == 0) return;
        SpritesDrawn++;
        RL.DrawTexturePro(tex, src, new Rectangle(sx, sy, w, h), new NVector2(w * 0.5f, h * 0.5f), -it.Rotation, Premultiplied(it.Color));
    }

    /// <summary>Text ScaleY world units tall (the font's line box), ScaleX/ScaleY wide, centred on the anchor's height.</summary>
    static void DrawText(in DrawItem it, float ax, float ay, float ppu, RaylibFont font)
    {
        string? text = it.Text;
        if (string.IsNullOrEmpty(text) || !(it.Color.a > 0)) return;
        float hpx = MathF.Abs(it.ScaleY) * ppu;
        if (!(hpx >= 1f) || hpx > 100000f) return;
        float stretch = it.ScaleY != 0 ? MathF.Abs(it.ScaleX / it.ScaleY) : 1f;
        if (!(stretch > 0) || stretch > 100f) stretch = 1f;
        float scale = hpx / font.BaseSize;
        float sx = scale * stretch;
        float pad = font.GlyphPadding;
        float lineStep = hpx * 1.15f;
        float rotation = -it.Rotation;
        var tint = Premultiplied(it.Color);
        var tex = font.Texture;
        if (tex.Id == 0) return;

        int lines = 1;
        foreach (char c in text) if (c == '\n') lines++;
        float top = ay - (hpx + (lines - 1) * lineStep) * 0.5f;
        if (rotation == 0) top = MathF.Round(top);

        int start = 0;
        while (start <= text.Length)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0) end = text.Length;
            float width = font.Measure(text, start, end) * sx;
            float pen = it.Align switch
            {
                TextAlign.Center => ax - width * 0.5f,
                TextAlign.Right => ax - width,
                _ => ax,
            };
            if (rotation == 0) pen = MathF.Round(pen);
            for (int i = start; i < end; i++)
            {
                int cp = RaylibFont.NextCodepoint(text, ref i, end);
                ref readonly var g = ref font.GlyphFor(cp);
                if (cp != ' ' && g.W > 0 && g.H > 0)
                {
                    float gx = pen + (g.OffX - pad) * sx, gy = top + (g.OffY - pad) * scale;
                    float gw = (g.W + 2 * pad) * sx, gh = (g.H + 2 * pad) * scale;
                    // placed about the anchor so one rotation turns the whole label
                    RL.DrawTexturePro(tex, new Rectangle(g.X - pad, g.Y - pad, g.W + 2 * pad, g.H + 2 * pad),
                        new Rectangle(ax, ay, gw, gh), new NVector2(ax - gx, ay - gy), rotation, tint);
                }
                pen += (g.Advance + font.Spacing) * sx;
            }
            top += lineStep;
            start = end + 1;
        }
    }

    internal static RColor Premultiplied(Color c)
    {
        float a = Unit(c.a);
        return new RColor(Byte(Unit(c.r) * a), Byte(Unit(c.g) * a), Byte(Unit(c.b) * a), Byte(a));
    }

    static float Unit(float v) => float.IsNaN(v) ? 0f : Math.Clamp(v, 0f, 1f);
    static byte Byte(float v) => (byte)(v * 255f + 0.5f);

    // ---- the kept frame ----

    public void Keep(RenderList list)
    {
        int n = Math.Min(list.Count, list.Items.Length), m = Math.Min(list.OverlayCount, list.Overlay.Length);
        if (_keptItems.Length < n) _keptItems = new DrawItem[Math.Max(n, _keptItems.Length * 2)];
        if (_keptOverlay.Length < m) _keptOverlay = new OverlayItem[Math.Max(m, _keptOverlay.Length * 2)];
        Array.Copy(list.Items, _keptItems, n);
        Array.Copy(list.Overlay, _keptOverlay, m);
        int c = Math.Min(list.ClipCount, list.Clips.Length);
        if (_keptClips.Length < c) _keptClips = new Rect[Math.Max(c, _keptClips.Length * 2)];
        Array.Copy(list.Clips, _keptClips, c);
        _keptClipCount = c;
        _keptCount = n; _keptOverlayCount = m;
        _keptBackdrop = list.Backdrop;
        _keptView = list.Camera.View;
        _keptShake = list.Shake;
        HasFrame = true;
    }

    /// <summary>Draws the kept frame into the back buffer without presenting it.</summary>
    public void DrawKept(int renderW, int renderH, RaylibFont? font, RaylibFont? display = null)
    {
        Draw(_keptItems, _keptCount, _keptClips, _keptClipCount, _keptOverlay, _keptOverlayCount, _keptBackdrop, _keptView, _keptShake, renderW, renderH, font, display);
    }

    public void Dispose()
    {
        _textures.Dispose();
        _keptCount = _keptOverlayCount = 0;
        HasFrame = false;
    }
}
