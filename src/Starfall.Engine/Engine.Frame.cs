using Starfall.Engine.Ads;

namespace Starfall.Engine;

// The frame loop: poll, then as many fixed steps of game time as real time calls for (each: input,
// adverts, start, update, routine, destroy and animation steps in that order), the sound and one picture.
public sealed partial class Engine
{
    bool _inFrame;
    readonly List<Component> _startBatch = new(256);
    readonly FrameClock _clock = new();
    bool _pointerTaken;     // a press went to an advert: the game sees the pointer up until it is released
    bool _inputTaken;       // the step began under a card: its key press was the card's
    long _drawn;

    /// <summary>Ticks run so far: every step of game time, and every one a card had the screen for.</summary>
    public long Ticks { get; private set; }

    /// <summary>Sees each tick's input as the game saw it (a recording), or null.</summary>
    public IInputTape? Tape;

    /// <summary>Plays a recording's input in place of the player's (a replay), or null.</summary>
    public IInputSource? Source;

    /// <summary>A replay's recording has run out: no more steps run, the last picture stays.</summary>
    public bool SourceEnded { get; private set; }

    /// <summary>A short line drawn small in the play area's bottom-left corner, over everything (a replay's mark), or null.</summary>
    public string? Caption;

    /// <summary>
    /// A card of the game's own has the screen (a lesson): each tick hands it the input, in world units, and runs
    /// no step of game time; the tick is neither counted nor recorded, so the game is the very same with the card
    /// as without it, and a replay (which shows none) keeps step with its recording. The card returns false when
    /// it is put away; from the next tick the game goes on.
    /// </summary>
    public Func<HeldInput, bool>? Holder;

    /// <summary>Runs one frame. Returns false once the game asked to quit or the window was closed.</summary>
    public bool Frame() => Frame(int.MaxValue);

    /// <summary>Runs one frame of at most maxSteps steps of game time.</summary>
    public bool Frame(int maxSteps)
    {
        float real = Platform.BeginFrame();
        float speed = 1f;
        if (Source != null) speed = Source.Watch(Platform.TakeInput());
        int steps = Math.Min(_clock.StepsFor(real, speed, Time.maximumDeltaTime), Math.Max(0, maxSteps));
        for (int i = 0; i < steps && !SourceEnded; i++)
        {
            // a scene asked for in a step comes after it; the frame's last one waits until after the picture
            if (i > 0 && _pendingScene != null && !SourceEnded) LoadSceneNow(_pendingScene);
            _inFrame = true;
            try { Tick(); }
            finally { _inFrame = false; }
        }
        // before drawing: the frame's sounds start together and as early as they can
        Platform.Audio.Update();
        if (Platform.HasWindow)
        {
            _drawn++;
            if (Ads.Covering) DrawCover(); else Draw();
        }
        // a replay that has ended keeps its last picture, not the scene its round asked for next
        if (_pendingScene != null && !SourceEnded) LoadSceneNow(_pendingScene);
        return !QuitRequested && !Platform.CloseRequested;
    }

    void Tick()
    {
        if (Source != null) { TickFromSource(); return; }
        if (Holder != null) { HeldTick(Holder); return; }
        Ticks++;
        var input = Platform.TakeInput();
        var pointer = input.Pointer;
        bool back = input.Back;
        var keys = input.Keys;
        FitCamera();
        bool covered = Ads.Covering;
        if (covered) _inputTaken = true;   // this step's input is the card's, even if the card closes now
        Ads.Advance(new AdFrame(Time.FixedStep, pointer, back, ScreenWidth, ScreenHeight, Camera.View.ReservedBottom));
        Ads.Deliver(Log);
        if (Ads.Covering || Ads.TookPress) _pointerTaken = true;
        if (Ads.Covering)
        {
            Tape?.Covered(Ticks, opened: !covered);
            return;
        }
        bool forget = false;
        if (_pointerTaken)
        {
            forget = true;
            if (pointer.Held) pointer.Held = false; else _pointerTaken = false;
        }
        if (_inputTaken) { back = false; keys = Keys.None; pointer.Wheel = 0; _inputTaken = false; }
        var world = Camera.ScreenToWorld(pointer.X, pointer.Y);
        var seen = new StepSample
        {
            X = world.x, Y = world.y, Held = pointer.Held, Wheel = pointer.Wheel, Back = back, Keys = keys,
            Focused = Platform.Focused, Forget = forget,
        };
        Tape?.Played(Ticks, seen, cardClosed: covered);
        Step(seen, new Vector2(pointer.X, pointer.Y));
    }

    void TickFromSource()
    {
        var source = Source!;
        if (!source.Next(Ticks + 1, out var plan)) { SourceEnded = true; return; }
        Ticks++;
        FitCamera();
        bool covered = Ads.Covering;
        // the recording's own card moves stand for the presses that made them; the card gets no other input
        Ads.Advance(new AdFrame(Time.FixedStep, default, false, ScreenWidth, ScreenHeight, Camera.View.ReservedBottom));
        string? impossible = null;
        if (plan.OpenCard && (covered || !Ads.OpenBannerCard())) impossible = "a card opens from the banner, but no banner shows";
        if (plan.CloseCard && !covered) impossible ??= "a card closes, but none has the screen";
        if (plan.CloseCard && covered) Ads.CloseCard();
        Ads.Deliver(Log);
        if (impossible == null && Ads.Covering && plan.HasInput) impossible = "input arrives while a card has the screen";
        if (impossible == null && covered && !Ads.Covering && !plan.CloseCard) impossible = "the card closed by itself before the recording closed it";
        if (impossible != null)
        {
            source.Stop(Ticks, impossible);
            SourceEnded = true;
            return;
        }
        if (Ads.Covering) return;
        var s = plan.Sample;
        Step(s, Camera.WorldToScreen(s.X, s.Y));
    }

    void HeldTick(Func<HeldInput, bool> holder)
    {
        var input = Platform.TakeInput();
        FitCamera();
        var world = Camera.ScreenToWorld(input.Pointer.X, input.Pointer.Y);
        if (!holder(new HeldInput(new Vector3(world.x, world.y, 0), input.Pointer.Held, input.Back, input.Keys)) && Holder == holder)
            Holder = null;
    }

    /// <summary>One step of game time with the input it saw.</summary>
    void Step(in StepSample seen, Vector2 screen)
    {
        Time.Advance();
        Input.Sample(seen, screen, Time.unscaledTime);

        RunStarts();
        RunUpdates();
        RunRoutines();
        RunDelayedDestroys();
        RunAnimations();
        if (_anyDestroyed) Compact();
    }

    /// <summary>Ends a replay before its recording does (it asked for something impossible).</summary>
    public void EndSource() => SourceEnded = true;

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
