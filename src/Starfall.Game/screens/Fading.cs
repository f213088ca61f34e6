namespace Starfall.Game;

/// <summary>
/// The full-screen fade, drawn in the overlay pass over everything else. A new one starts covered
/// and clears at fadeSpeed per second; BeginFade(1) covers the screen again before a scene change.
/// </summary>
public sealed class Fading : Component
{
    /// <summary>Stretched over the screen; none: plain black.</summary>
    public Sprite? fadeOutTexture;
    public float fadeSpeed = 0.5f;
    /// <summary>Overlay depth; the engine draws overlays in object order, and the fade's object comes last in its scene.</summary>
    public int drawDept = -1000;
    public float alpha = 1f;
    public int fadeDir = -1;

    long _scene = -1;

    /// <summary>Turns the fade (-1 toward clear, +1 toward covered) and returns the seconds the caller should wait.</summary>
    public float BeginFade(int direction)
    {
        fadeDir = direction;
        return fadeSpeed;
    }

    /// <summary>One step of the opacity over seconds of frame time, kept within 0..1.</summary>
    public void Step(float seconds) => alpha = Math.Clamp(alpha + fadeDir * fadeSpeed * seconds, 0f, 1f);

    protected override void Awake() => _scene = engine.SceneLoads;

    // a fade that lived through a scene change opens the new scene
    protected override void Update()
    {
        if (_scene == engine.SceneLoads) return;
        _scene = engine.SceneLoads;
        fadeDir = -1;
    }

    protected override void OnOverlay(Overlay overlay)
    {
        Step(Time.deltaTime);
        if (alpha <= 0f) return;
        if (fadeOutTexture != null)
            overlay.Draw(fadeOutTexture, new Rect(0, 0, overlay.ScreenWidth, overlay.ScreenHeight), new Color(1, 1, 1, alpha));
        else
            overlay.FillScreen(new Color(0, 0, 0, alpha));
    }
}
