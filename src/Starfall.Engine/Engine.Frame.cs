using Starfall.Engine.Ads;

namespace Starfall.Engine;

// The frame loop: input, adverts, then start, update, routine, destroy and animation steps in that order,
// the sound and the picture.
public sealed partial class Engine
{
    bool _inFrame;
    readonly List<Component> _startBatch = new(256);
    bool _pointerTaken;     // a press went to an advert: the game sees the pointer up until it is released
    bool _inputTaken;       // the frame began under a card: its key press was the card's

    /// <summary>Runs one frame. Returns false once the game asked to quit or the window was closed.</summary>
    public bool Frame()
    {
        _inFrame = true;
        try { RunFrame(); }
        finally { _inFrame = false; }
        if (_pendingScene != null) LoadSceneNow(_pendingScene);
        return !QuitRequested && !Platform.CloseRequested;
    }

    void RunFrame()
    {
        float raw = Platform.BeginFrame();
        var pointer = Platform.Pointer;
        bool back = Platform.BackPressed;
        var keys = Platform.KeysPressed;
        FitCamera();
        if (Ads.Covering) _inputTaken = true;   // this frame's input is the card's, even if the card closes now
        Ads.Advance(new AdFrame(raw >= 0f ? Math.Min(raw, Time.maximumDeltaTime) : 0f, pointer, back,
            ScreenWidth, ScreenHeight, Camera.View.ReservedBottom));
        Ads.Deliver(Log);
        if (Ads.Covering || Ads.TookPress) _pointerTaken = true;
        if (Ads.Covering)
        {
            Platform.Audio.Update();
            if (Platform.HasWindow) DrawCover();
            return;
        }
        if (_pointerTaken)
        {
            Input.Forget();
            if (pointer.Held) pointer.Held = false; else _pointerTaken = false;
        }
        if (_inputTaken) { back = false; keys = Keys.None; pointer.Wheel = 0; _inputTaken = false; }
        Time.Advance(raw);
        Input.Sample(pointer, back, keys, Time.unscaledTime);

        RunStarts();
        RunUpdates();
        RunRoutines();
        RunDelayedDestroys();
        RunAnimations();
        // before drawing: the frame's sounds start together and as early as they can
        Platform.Audio.Update();
        if (Platform.HasWindow) Draw();
        if (_anyDestroyed) Compact();
    }

    void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        _startBatch.Clear();
        _startBatch.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var c in _startBatch)
        {
            c._startQueued = false;
            if (c._started || c._removed || c.gameObject._destroyed) continue;
            if (!c.enabled || !c.gameObject.activeInHierarchy) continue;
            c._started = true;
            BeginCreation();   // a start hook finishes making its object
            try { c.Start(); }
            catch (Exception e) { Log.LogError($"{c.gameObject.name}: {c.GetType().Name}.Start failed: {e}"); }
            finally { EndCreation(); }
        }
        // components that were inactive stay waiting for their activation
    }

    void RunUpdates()
    {
        int n = _objects.Count; // objects made during updates start next frame
        for (int i = 0; i < n; i++)
        {
            var o = _objects[i];
            if (o._updaters == 0 || o._destroyed || !o.activeInHierarchy) continue;
            var comps = o._components;
            for (int j = 0; j < comps.Count; j++)
            {
                var c = comps[j];
                if (!c._started || !c.enabled || c._removed || !c._hasUpdate) continue;
                try { c.Update(); }
                catch (Exception e) { Log.LogError($"{o.name}: {c.GetType().Name}.Update failed: {e}"); }
                if (o._destroyed || !o.activeInHierarchy) break;
            }
        }
    }

    void RunAnimations()
    {
        float dt = Time.deltaTime;
        foreach (var o in _objects)
        {
            if (o._animators == 0 || o._destroyed) continue;
            var comps = o._components;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is Animator a && a.enabled && !a._removed && o.activeInHierarchy)
                {
                    try { a.Step(dt); }
                    catch (Exception e) { Log.LogError($"{o.name}: animation failed: {e.Message}"); a.enabled = false; }
                }
        }
    }

    /// <summary>Fits the camera to the screen, leaving the bottom to the advert banner the network expects to show.</summary>
    void FitCamera()
    {
        Camera.ReservedBottom = Ads.ReservedBottom(ScreenWidth, ScreenHeight);
        Camera.Fit(ScreenWidth, ScreenHeight);
    }
}
