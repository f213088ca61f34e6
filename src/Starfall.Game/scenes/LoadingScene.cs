using System.Collections;
using Starfall.Art;
using Starfall.Game.Ads;

namespace Starfall.Game;

/// <summary>
/// The first scene at launch: the loading sky, the home screen's gold logo where the home screen shows it, a
/// ring of jewels with gold stars circling it, and a gold bar filling over "Loading", under a fade that clears
/// in two seconds. After 3.6 seconds it fades out and moves on to the home screen.
/// </summary>
public static class LoadingScene
{
    public const int StarCount = 5;
    public const float RingY = 0f, BarY = -4.2f, LabelY = -4.95f;
    /// <summary>The bar's trough and, inside it, the length of a full fill.</summary>
    public const float BarWidth = 5.4f, FillWidth = 5.2f;

    static readonly Color Soft = Color.FromRgb(0xE8ECFF);

    public static void Build(GameEngine e)
    {
        var art = LoadingArt.Shared;
        admanager.PlaceInScene(e);

        SceneKit.Backdrop(e, "Background", art.Background, 50, wideSky: art.WideSky, starTile: art.SkyStars);

        // sparkles over the sky's own stars, as many to a unit of sky as the play area has
        var sky = e.CreateObject("Sky");
        var twinkle = sky.AddComponent<Twinkle>();
        var vis = e.Camera.Visible;
        int sparks = Math.Clamp((int)(16 * vis.width * vis.height / (Camera.PlayWidth * Camera.PlayHeight)), 16, 64);
        for (int i = 0; i < sparks; i++)
        {
            var dot = e.CreateObject("Spark", sky.transform);
            dot.transform.localPosition = new Vector3(e.Cosmetic.Range(vis.x + 0.2f, vis.x + vis.width - 0.2f), e.Cosmetic.Range(vis.y + 0.2f, vis.y + vis.height - 0.2f), 9f);
            float s = e.Cosmetic.Range(0.45f, 1f);
            dot.transform.localScale = new Vector3(s, s, 1);
            var r = dot.AddComponent<SpriteRenderer>();
            r.sprite = art.Spark;
            r.color = new Color(1f, 0.97f, 0.9f, 0.5f);
        }
        twinkle.Collect();

        HomeScene.Title(e, art.Logo, art.Glow);

        var ring = SceneKit.Obj(e, "Ring", null, new Vector3(0.13f, RingY, 0f));
        for (int i = 0; i < art.Jewels.Length; i++)
            SceneKit.Pic(SceneKit.Obj(e, "jewel" + i, ring.transform, Vector3.zero), art.Jewels[i], 1.02f, 1.02f);
        ring.AddComponent<JewelRing>().radius = 1.6f;

        var stars = SceneKit.Obj(e, "Stars", null, new Vector3(0.13f, RingY, -1f));
        for (int i = 0; i < StarCount; i++) SceneKit.Pic(SceneKit.Obj(e, "stargold", stars.transform, Vector3.zero), art.Star, 0.72f, 0.72f);
        stars.AddComponent<StarOrbit>().radius = 2.55f;

        // the HUD's bar in the home screen's gold: it grows from the left end
        var bar = SceneKit.Obj(e, "Bar", null, new Vector3(0.13f, BarY, -1f));
        SceneKit.Pic(bar, art.BarBack, BarWidth, 0.44f);
        var fill = SceneKit.Pic(SceneKit.Obj(e, "Fill", bar.transform, new Vector3(0, 0, -0.1f)), art.BarFill, FillWidth, 0.3f);
        var filler = bar.AddComponent<LoadingBar>();
        filler.fill = fill;
        filler.fullWidth = FillWidth;
        // fixed at its left end, so the dots that count on after it never shift the word
        filler.label = SceneKit.ShadowLabel(e, "LoadingText", null, new Vector3(0.13f - LabelWidth / 2, LabelY, -2f), "Loading", LabelSize, Soft,
            out filler.shadow, TextAlign.Left);

        // the fade comes last, so its overlay is drawn over anything else a scene adds
        var screen = e.CreateObject("Screen");
        screen.AddComponent<Fading>();
        screen.AddComponent<Loading>();
    }

    const float LabelSize = 0.46f;
    /// <summary>About how wide "Loading..." is in the game's bold font, so the word sits centred with its dots.</summary>
    const float LabelWidth = LabelSize * 4.7f;
}

/// <summary>Gold stars circling the jewels, moved frame by frame by a routine.</summary>
public sealed class StarOrbit : Component
{
    public float radius = 2.7f;
    /// <summary>
    /// At 40 degrees a second a star needs 9 seconds for a full circle.
    /// </summary>
    public float degreesPerSecond = 40f;
    public float angle;

    protected override void Start() => StartCoroutine(Orbit());

    IEnumerator Orbit()
    {
        while (true)
        {
            // Wrapping keeps the angle small, so float precision holds however long the screen
            // stays. The wrap can't be seen: the spin uses twice the angle and the pulse three
            // times, both whole turns at 360.
            angle = (angle + degreesPerSecond * Time.deltaTime) % 360f;
            int n = transform.childCount;
            for (int i = 0; i < n; i++)
            {
                var t = transform.GetChild(i);
                // Spreads the children evenly: five stars stand at 0, 72, 144, 216 and 288 degrees
                // from the running angle. With no children the loop doesn't run, so n is never a
                // zero divisor. The tiny z below puts stars in the lower half slightly nearer than
                // those in the upper half.
                float a = (angle + 360f * i / n) * (MathF.PI / 180f);
                // a slightly flattened circle reads as a ring seen at an angle
                t.localPosition = new Vector3(MathF.Cos(a) * radius, MathF.Sin(a) * radius * 0.9f, MathF.Sin(a) * 0.01f);
                t.localRotation = -angle * 2f;
                // Three times the orbit angle gives three swells per circle, between 0.88 and 1.12
                // of normal size.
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
    /// <summary>
    /// The minus sign turns the ring clockwise, against the stars; a full turn takes 20 seconds.
    /// </summary>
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
            // Adding the index as a phase in radians keeps neighbours out of step, so the ring
            // ripples instead of moving up and down as one.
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
    /// <summary>The label and its shadow.</summary>
    public TextLabel? label, shadow;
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
        string text = Texts[(int)(_t * 3f) % Texts.Length];
        if (label.IsAlive()) label.text = text;
        if (shadow.IsAlive()) shadow.text = text;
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
        // Maps the sine to an opacity between 0.3 and 0.8. The speed is the same for all sparks;
        // only the random phase sets them apart.
        for (int i = 0; i < _dots.Length; i++)
            _dots[i].color.a = 0.3f + 0.5f * (0.5f + 0.5f * MathF.Sin(_t * 1.7f + _phase[i]));
    }
}
