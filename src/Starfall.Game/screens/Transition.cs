namespace Starfall.Game;

/// <summary>
/// The quick change from one screen to the next: the screen being left dissolves into its own average colour,
/// the next one is loaded under that veil and comes up out of it. Counted in unscaled time, so a pause or a
/// window in the background never holds it. Since the veil is the average of the screen being left, every
/// frame of it is on average as light as one of the two screens, never darker than both. The loading screen
/// keeps its own fade; home takes over from it at the cover it had reached.
/// Input: from the moment a screen is left nothing reaches the game; keys reach the next screen from its first
/// frame, the pointer's presses only once it has settled, so a double click acts on one screen only.
/// </summary>
public sealed class Transition : Component
{
    /// <summary>Seconds of unscaled time: the screen left dissolves, the next comes up, the pointer waits.</summary>
    public const float Out = 0.2f, In = 0.3f, SettleTime = 0.4f;

    /// <summary>The veil where nothing has been drawn to take its colour from (no window): the sky's deep violet.</summary>
    public static readonly Color NightVeil = new(0.13f, 0.09f, 0.22f, 1f);

    enum Phase { Idle, Leaving, Arriving }

    Phase _phase;
    string? _to;
    float _cover, _from;
    Color _veil = NightVeil;
    long _scene = -1;
    string? _sceneName;
    Fading? _loadingFade;
    float _loadingCover;

    /// <summary>How much of the screen the veil covers now, 0 to 1.</summary>
    public float Cover => _cover;
    public Color Veil => _veil;
    /// <summary>Nothing is changing, and a press now would be the screen's own.</summary>
    public bool Settled => _phase == Phase.Idle && Input.pointerOpen;
    /// <summary>A screen is being left: it should take nothing more.</summary>
    public bool Leaving => _phase == Phase.Leaving;

    public static void Install(GameEngine e)
    {
        var o = e.CreateObject(nameof(Transition));
        e.DontDestroyOnLoad(o);
        o.AddComponent<Transition>();
    }

    public static Transition? Of(GameEngine e) => e.Find(nameof(Transition))?.GetComponent<Transition>();

    /// <summary>
    /// Starts leaving the screen: input shuts now and the veil starts to cover. The scene to load follows with
    /// <see cref="Go"/>, at once or after the press's own little animation.
    /// </summary>
    public static void Begin(GameEngine e)
    {
        if (Of(e) is { } t) t.Leave(null);
        else e.Input.Shut();
    }

    /// <summary>Leaves for that scene: it loads as soon as the veil covers the screen.</summary>
    public static void Go(GameEngine e, string scene)
    {
        if (Of(e) is { } t) t.Leave(scene);
        else e.LoadScene(scene);
    }

    void Leave(string? scene)
    {
        // a new screen's start hooks run before this one's update: one may leave at once
        if (_scene != engine.SceneLoads) Arrived();
        if (scene != null) _to = scene;
        if (_phase == Phase.Leaving) return;
        Input.Shut();
        _veil = engine.Platform.FrameColour() is { } c ? new Color(c.r, c.g, c.b, 1f) : NightVeil;
        _from = _cover;
        _phase = Phase.Leaving;
    }

    protected override void Update()
    {
        if (_scene != engine.SceneLoads) { Arrived(); return; }
        float dt = Time.unscaledDeltaTime;
        switch (_phase)
        {
            case Phase.Leaving:
                _cover = Math.Min(1f, _cover + dt / Out);
                // the frame drawn now is wholly covered: the next one is the new screen's first
                if (_cover >= 1f && _to != null) engine.LoadScene(_to);
                break;
            case Phase.Arriving:
                _cover = Math.Max(0f, _cover - _from * dt / In);
                if (_cover <= 0f) _phase = Phase.Idle;
                break;
        }
        if (_sceneName == GlobalConsts.SCENE_LOADING)
        {
            _loadingFade ??= Find("Screen")?.GetComponent<Fading>();
            if (_loadingFade.IsAlive()) _loadingCover = _loadingFade!.alpha;
        }
    }

    /// <summary>A new screen's first frame: it starts under the veil it was loaded under, which then clears.</summary>
    void Arrived()
    {
        bool fromLoading = _sceneName == GlobalConsts.SCENE_LOADING;
        _scene = engine.SceneLoads;
        _sceneName = engine.ActiveScene;
        _loadingFade = null;
        _to = null;
        if (fromLoading)
        {
            // the loading screen's own fade had reached this far: home goes on from there, not from black
            _cover = _loadingCover;
            _veil = Color.black;
        }
        else if (_phase != Phase.Leaving) _cover = 0f;   // loaded without a transition: nothing to clear
        _from = _cover;
        _phase = _cover > 0f ? Phase.Arriving : Phase.Idle;
        Input.Settle(SettleTime);
    }

    protected override void OnOverlay(Overlay overlay)
    {
        if (_cover > 0f) overlay.FillScreen(new Color(_veil.r, _veil.g, _veil.b, _cover));
    }
}
