using System.Collections;

namespace Starfall.Game;

/// <summary>
/// The first scene at launch: a night sky, the title, a ring of jewels, gold stars circling it and a
/// filling bar, under a fade that clears in two seconds. After 3.6 seconds it fades out and moves on
/// to the home screen.
/// </summary>
public static class LoadingScene
{
    public const int StarCount = 5;

    public static void Build(GameEngine e)
    {
        var art = LoadingArt.Shared;
        admanager.PlaceInScene(e);

        // a smooth gradient: stretched to the screen's edges it shows no seam
        SceneKit.Backdrop(e, "Background", art.Background, 10f, fill: BackdropFill.Stretch);

        // the sparks spread over the whole screen, as many to a unit of sky as in the reference window
        var sky = e.CreateObject("Sky");
        var twinkle = sky.AddComponent<Twinkle>();
        var vis = e.Camera.Visible;
        int sparks = Math.Clamp((int)(40 * vis.width * vis.height / (Camera.PlayWidth * Camera.PlayHeight)), 40, 160);
        for (int i = 0; i < sparks; i++)
        {
            var dot = e.CreateObject("Spark", sky.transform);
            dot.transform.localPosition = new Vector3(e.Cosmetic.Range(vis.x + 0.2f, vis.x + vis.width - 0.2f), e.Cosmetic.Range(vis.y + 0.2f, vis.y + vis.height - 0.2f), 9f);
            float s = e.Cosmetic.Range(0.25f, 0.7f);
            dot.transform.localScale = new Vector3(s, s, 1);
            var r = dot.AddComponent<SpriteRenderer>();
            r.sprite = art.Dot;
            r.color = new Color(1f, 1f, 0.9f, 0.5f);
        }
        twinkle.Collect();

        // a soft haze behind the title, as wide as the screen's shape allows
        var haze = e.CreateObject("Haze");
        haze.transform.localPosition = new Vector3(0.13f, 3.9f, 5f);
        var hr = haze.AddComponent<SpriteRenderer>();
        hr.sprite = art.Dot;
        hr.width = 7.3f / art.Dot.WorldWidth;
        hr.height = 2.6f / art.Dot.WorldHeight;
        hr.color = new Color(0.75f, 0.55f, 1f, 0.28f);
        haze.AddComponent<Screenresuluton>().cube = haze;

        SceneLabel(e, "Title", new Vector3(0.13f, 3.9f, -2f), "Starfall", 1.25f, Color.FromRgb(0xFFD54F));

        var ring = e.CreateObject("Ring");
        ring.transform.localPosition = new Vector3(0.13f, 0.2f, 0f);
        for (int i = 0; i < art.Jewels.Length; i++)
        {
            var jewel = e.CreateObject("jewel" + i, ring.transform);
            var r = jewel.AddComponent<SpriteRenderer>();
            r.sprite = art.Jewels[i];
            r.width = r.height = 0.95f / art.Jewels[i].WorldWidth;
        }
        var bob = ring.AddComponent<JewelRing>();
        bob.radius = 1.55f;

        var stars = e.CreateObject("Stars");
        stars.transform.localPosition = new Vector3(0.13f, 0.2f, -1f);
        for (int i = 0; i < StarCount; i++)
        {
            var star = e.CreateObject("stargold", stars.transform);
            var r = star.AddComponent<SpriteRenderer>();
            r.sprite = art.Star;
            r.width = r.height = 0.7f / art.Star.WorldWidth;
        }
        stars.AddComponent<StarOrbit>().radius = 2.75f;

        var bar = e.CreateObject("Bar");
        bar.transform.localPosition = new Vector3(0.13f, -4.2f, -1f);
        var back = bar.AddComponent<SpriteRenderer>();
        back.sprite = art.BarBack;
        back.width = 5f / art.BarBack.WorldWidth;
        back.height = 0.36f / art.BarBack.WorldHeight;
        var fill = e.CreateObject("Fill", bar.transform);
        fill.transform.localPosition = new Vector3(0, 0, -0.1f);
        var fr = fill.AddComponent<SpriteRenderer>();
        fr.sprite = art.BarFill;
        fr.height = 0.24f / art.BarFill.WorldHeight;
        var filler = bar.AddComponent<LoadingBar>();
        filler.fill = fr;
        filler.fullWidth = 4.84f;

        var label = SceneLabel(e, "LoadingText", new Vector3(0.13f, -4.95f, -2f), "Loading", 0.5f, new Color(0.85f, 0.88f, 1f));
        filler.label = label;

        // the fade comes last, so its overlay is drawn over anything else a scene adds
        var screen = e.CreateObject("Screen");
        screen.AddComponent<Fading>();
        screen.AddComponent<Loading>();
    }

    static TextLabel SceneLabel(GameEngine e, string name, Vector3 pos, string text, float size, Color color)
    {
        var o = e.CreateObject(name);
        o.transform.localPosition = pos;
        var t = o.AddComponent<TextLabel>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        return t;
    }
}

/// <summary>Gold stars circling the jewels, moved frame by frame by a routine.</summary>
public sealed class StarOrbit : Component
{
    public float radius = 2.7f;
    public float degreesPerSecond = 40f;
    public float angle;

    protected override void Start() => StartCoroutine(Orbit());

    IEnumerator Orbit()
    {
        while (true)
        {
            angle = (angle + degreesPerSecond * Time.deltaTime) % 360f;
            int n = transform.childCount;
            for (int i = 0; i < n; i++)
            {
                var t = transform.GetChild(i);
                float a = (angle + 360f * i / n) * (MathF.PI / 180f);
                // a slightly flattened circle reads as a ring seen at an angle
                t.localPosition = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius * 0.9f, MathF.Sin(a) * 0.01f);
                t.localRotation = -angle * 2f;
                float pulse = 1f + 0.12f * MathF.Sin(a * 3f);
                t.localScale = new Vector3(pulse, pulse, 1);
            }
            yield return null;
        }
    }
}

/// <summary>The seven jewels on a slowly turning ring, each bobbing a little.</summary>
public sealed class JewelRing : Component
{
    public float radius = 1.5f;
    public float degreesPerSecond = -18f;
    float _angle, _t;

    protected override void Update()
    {
        _t += Time.deltaTime;
        _angle += degreesPerSecond * Time.deltaTime;
        int n = transform.childCount;
        for (int i = 0; i < n; i++)
        {
            float a = (_angle + 360f * i / n) * (MathF.PI / 180f);
            float bob = 0.08f * MathF.Sin(_t * 3f + i);
            transform.GetChild(i).localPosition = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius + bob, 0);
        }
    }
}

/// <summary>
/// Fills the bar over the loading wait and counts dots after the label. In a window the bar never runs
/// ahead of the making of the game's pictures and sounds, so a slow machine sees how far it has come.
/// </summary>
public sealed class LoadingBar : Component
{
    static readonly string[] Texts = ["Loading", "Loading.", "Loading..", "Loading..."];
    public SpriteRenderer? fill;
    public TextLabel? label;
    public float fullWidth = 4.8f;
    float _t, _shown;

    protected override void Update()
    {
        _t += Time.deltaTime;
        float k = Math.Clamp(_t / Loading.Wait, 0f, 1f);
        if (engine.Platform.HasWindow) k = Math.Min(k, GameArt.Progress);
        _shown = Math.Max(_shown, k); // the art's share can be read a little out of order: never step back
        if (fill.IsAlive() && fill.sprite is { } s)
        {
            float w = Math.Max(0.001f, fullWidth * _shown);
            fill.width = w / s.WorldWidth;
            // grow from the left end
            fill.transform.localPosition = new Vector3(-fullWidth / 2f + w / 2f, 0, fill.transform.localPosition.z);
        }
        if (label.IsAlive()) label.text = Texts[(int)(_t * 3f) % Texts.Length];
    }
}

/// <summary>The faint sparks of the sky brighten and dim, each at its own pace.</summary>
public sealed class Twinkle : Component
{
    SpriteRenderer[] _dots = [];
    float[] _phase = [];
    float _t;

    public void Collect()
    {
        int n = transform.childCount;
        _dots = new SpriteRenderer[n];
        _phase = new float[n];
        for (int i = 0; i < n; i++)
        {
            _dots[i] = transform.GetChild(i).gameObject.GetComponent<SpriteRenderer>()!;
            _phase[i] = engine.Cosmetic.Range(0f, 6.2831855f);
        }
    }

    protected override void Update()
    {
        _t += Time.deltaTime;
        for (int i = 0; i < _dots.Length; i++)
            _dots[i].color.a = 0.3f + 0.5f * (0.5f + 0.5f * MathF.Sin(_t * 1.7f + _phase[i]));
    }
}

/// <summary>The loading screen's pictures, drawn in code once per run: the sky on a page of its own, the rest packed on one page.</summary>
public sealed class LoadingArt
{
    public readonly Sprite Background, Star, Dot, BarBack, BarFill;
    public readonly Sprite[] Jewels;

    static readonly Lazy<LoadingArt> Painted = new(() => new LoadingArt(paint: true)), Unpainted = new(() => new LoadingArt(paint: false));
    /// <summary>Drawn when a window shows it; laid out alone (the same sprites, no pixels) for a run without one.</summary>
    public static LoadingArt Shared => GameArt.Wanted ? Painted.Value : Unpainted.Value;

    const int JewelPx = 128, Pad = 2;

    static readonly uint[] JewelColours = [0xE53935, 0xFB8C00, 0xFDD835, 0x43A047, 0x1E88E5, 0x8E24AA, 0xB0BEC5];

    LoadingArt(bool paint)
    {
        const int SkyW = 8, SkyH = 256;
        var skyPage = paint ? new TexturePage(Sky(SkyW, SkyH)) : new TexturePage(SkyW, SkyH);
        Background = Region("bgloading", skyPage, 0, 0, SkyW, SkyH, 8f);

        // one page: 7 jewels and the star on a row of 128 px cells, then the small pieces
        var page = paint ? new Picture(1024, 256) : null;
        var tex = page != null ? new TexturePage(page) : new TexturePage(1024, 256);
        // the window lets go of the pixels once they are a texture
        skyPage.KeepPixels = tex.KeepPixels = false;
        Jewels = new Sprite[7];
        for (int i = 0; i < 7; i++)
        {
            int x = i * JewelPx;
            if (page != null) Shade(page, x + Pad, Pad, JewelPx - 2 * Pad, JewelShapes[i], Color.FromRgb(JewelColours[i]));
            Jewels[i] = Region("jewel" + i, tex, x + Pad, Pad, JewelPx - 2 * Pad, JewelPx - 2 * Pad, JewelPx);
        }
        if (page != null) Shade(page, 7 * JewelPx + Pad, Pad, JewelPx - 2 * Pad, StarShape, Color.FromRgb(0xFFC107));
        Star = Region("stargold", tex, 7 * JewelPx + Pad, Pad, JewelPx - 2 * Pad, JewelPx - 2 * Pad, JewelPx);

        if (page != null) Glow(page, Pad, JewelPx + Pad, 28);
        Dot = Region("spark", tex, Pad, JewelPx + Pad, 28, 28, 64);
        if (page != null) Box(page, 40, JewelPx + Pad, 60, 20, new Color(0.1f, 0.12f, 0.25f, 0.85f), new Color(0.55f, 0.6f, 0.9f, 1f));
        BarBack = Region("barback", tex, 40, JewelPx + Pad, 60, 20, 64);
        if (page != null) Box(page, 110, JewelPx + Pad, 60, 20, Color.FromRgb(0xFFCA28), Color.FromRgb(0xFFE082));
        BarFill = Region("barfill", tex, 112, JewelPx + Pad + 2, 56, 16, 64);
    }

    static Sprite Region(string name, TexturePage page, int x, int y, int w, int h, float ppu) =>
        new(name, ppu) { Page = page, X = x, Y = y, W = w, H = h };

    static Picture Sky(int w, int h)
    {
        var p = new Picture(w, h);
        var top = Color.FromRgb(0x0B1030);
        var mid = Color.FromRgb(0x2A1B5C);
        var low = Color.FromRgb(0x4A2670);
        for (int y = 0; y < h; y++)
        {
            float t = y / (float)(h - 1);
            var c = t < 0.6f ? Color.Lerp(top, mid, t / 0.6f) : Color.Lerp(mid, low, (t - 0.6f) / 0.4f);
            for (int x = 0; x < w; x++) p.SetPixel(x, y, c);
        }
        return p;
    }

    // Shapes in unit coordinates: x right, y up, the shape within -1..1.
    delegate bool Inside(float x, float y);

    static readonly Inside[] JewelShapes =
    [
        (x, y) => x * x + y * y <= 0.86f,                                       // round
        (x, y) => RoundedSquare(x, y, 0.78f, 0.18f),                             // square
        Polygon(RegularPolygon(6, 0.95f, 90f)),                                  // hexagon
        Polygon([new(0f, 0.98f), new(0.72f, 0f), new(0f, -0.98f), new(-0.72f, 0f)]), // diamond
        Polygon([new(0f, 0.92f), new(0.95f, -0.72f), new(-0.95f, -0.72f)]),      // triangle
        Polygon(RegularPolygon(8, 0.95f, 22.5f)),                                // octagon
        Teardrop,
    ];

    static readonly Inside StarShape = Polygon(StarPoints(0.98f, 0.42f));

    static bool RoundedSquare(float x, float y, float half, float r)
    {
        float dx = MathF.Max(MathF.Abs(x) - (half - r), 0f), dy = MathF.Max(MathF.Abs(y) - (half - r), 0f);
        return dx * dx + dy * dy <= r * r;
    }

    static bool Teardrop(float x, float y)
    {
        // a circle low down with a point rising above it
        const float cy = -0.28f, r = 0.66f;
        if (x * x + (y - cy) * (y - cy) <= r * r) return true;
        if (y < cy || y > 0.98f) return false;
        float half = r * (0.98f - y) / (0.98f - cy);
        return MathF.Abs(x) <= half * 1.02f;
    }

    static Vector2[] RegularPolygon(int n, float r, float startDegrees)
    {
        var pts = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = (startDegrees + 360f * i / n) * (MathF.PI / 180f);
            pts[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return pts;
    }

    static Vector2[] StarPoints(float outer, float inner)
    {
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float a = (90f + 36f * i) * (MathF.PI / 180f);
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r - 0.06f);
        }
        return pts;
    }

    static Inside Polygon(Vector2[] pts) => (x, y) =>
    {
        bool inside = false;
        for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
        {
            var a = pts[i];
            var b = pts[j];
            if ((a.y > y) != (b.y > y) && x < (b.x - a.x) * (y - a.y) / (b.y - a.y) + a.x) inside = !inside;
        }
        return inside;
    };

    /// <summary>A shaded jewel: 4 x 4 samples a pixel for smooth edges, light from the top left, a rim, a highlight and a soft shadow.</summary>
    static void Shade(Picture p, int ox, int oy, int size, Inside inside, Color body)
    {
        const int S = 4;
        float half = size / 2f;
        var dark = new Color(body.r * 0.45f, body.g * 0.45f, body.b * 0.5f);
        var light = Color.Lerp(body, Color.white, 0.45f);
        for (int py = 0; py < size; py++)
            for (int px = 0; px < size; px++)
            {
                int hit = 0, shadow = 0;
                for (int sy = 0; sy < S; sy++)
                    for (int sx = 0; sx < S; sx++)
                    {
                        float ux = (px + (sx + 0.5f) / S - half) / half * 1.04f;
                        float uy = -(py + (sy + 0.5f) / S - half) / half * 1.04f;
                        if (inside(ux, uy)) hit++;
                        else if (inside(ux + 0.05f, uy + 0.07f)) shadow++;
                    }
                float ux0 = (px + 0.5f - half) / half, uy0 = -(py + 0.5f - half) / half;
                if (shadow > 0) p.Blend(ox + px, oy + py, new Color(0, 0, 0, 0.35f), shadow / (float)(S * S));
                if (hit == 0) continue;
                bool edge = !inside(ux0 * 1.12f, uy0 * 1.12f);
                // faceted look: brightness steps with the direction from the centre
                float facet = MathF.Floor((MathF.Atan2(uy0, ux0) + MathF.PI) / (MathF.PI / 4f));
                float lightness = 0.5f + 0.5f * MathF.Cos(facet * (MathF.PI / 4f) - 0.25f * MathF.PI * 5f);
                float d = MathF.Sqrt(ux0 * ux0 + uy0 * uy0);
                var c = Color.Lerp(dark, light, 0.35f + 0.45f * lightness * (1f - 0.4f * d));
                if (edge) c = Color.Lerp(c, dark, 0.6f);
                float hx = ux0 + 0.32f, hy = uy0 - 0.38f;
                float glint = Math.Clamp(1f - (hx * hx / 0.07f + hy * hy / 0.03f), 0f, 1f);
                c = Color.Lerp(c, Color.white, glint * 0.85f);
                c.a = 1f;
                p.Blend(ox + px, oy + py, c, hit / (float)(S * S));
            }
    }

    static void Glow(Picture p, int ox, int oy, int size)
    {
        float half = size / 2f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                float a = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                p.SetPixel(ox + x, oy + y, new Color(1, 1, 1, a * a));
            }
    }

    static void Box(Picture p, int ox, int oy, int w, int h, Color fill, Color rim)
    {
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                bool border = x < 2 || y < 2 || x >= w - 2 || y >= h - 2;
                p.SetPixel(ox + x, oy + y, border ? rim : fill);
            }
    }
}
