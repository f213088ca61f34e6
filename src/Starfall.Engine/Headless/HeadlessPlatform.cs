namespace Starfall.Engine.Headless;

/// <summary>No window, no sound: scripted pointer and keys and a clock moved by a fixed step.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    /// <summary>The real time each frame takes, as a window's would: the engine runs the steps of game time it calls for (at 1/60 s, one a frame).</summary>
    public float FrameSeconds = 1f / 60f;
    /// <summary>Where the pointer is and whether its button is held; read at the start of each frame.</summary>
    public PointerState PointerNow;
    readonly ButtonQueue _button = new();
    bool _backQueued, _back;
    Keys _keysQueued, _keys;
    float _wheelQueued, _wheel;
    public int Width = 480, Height = 854;
    /// <summary>Collects what a window would draw, so tests can look at it; off by default for speed.</summary>
    public bool CollectDrawing;
    public RenderList? LastFrame { get; private set; }
    public bool CloseRequestedFlag;

    public bool HasWindow => CollectDrawing;
    public bool CloseRequested => CloseRequestedFlag;
    public bool FocusedNow = true;
    public bool Focused => FocusedNow;
    public int ScreenWidth => Width;
    public int ScreenHeight => Height;
    /// <summary>Silent; a test that listens gives it a mixer.</summary>
    public IAudioDevice Audio { get; init; } = new SilentAudio();

    public float BeginFrame()
    {
        _back |= _backQueued;
        _backQueued = false;
        _button.Observe(PointerNow.Held, PointerNow.X, PointerNow.Y);
        _keys |= _keysQueued;
        _keysQueued = Keys.None;
        _wheel += _wheelQueued;
        _wheelQueued = 0;
        return FrameSeconds;
    }

    public StepInput TakeInput()
    {
        var input = new StepInput { Pointer = PointerNow, Back = _back, Keys = _keys };
        _button.Next(ref input.Pointer);
        input.Pointer.Wheel = _wheel;
        _back = false;
        _keys = Keys.None;
        _wheel = 0;
        return input;
    }

    /// <summary>A press and release both before the next frame, as a quick touchpad tap gives them.</summary>
    public void Tap() => _button.Tap(PointerNow.X, PointerNow.Y, PointerNow.X, PointerNow.Y);

    /// <summary>
    /// A quick tap at a screen point the pointer has only just moved to: the window has not yet told of the move,
    /// so the pointer still reads where it was (as when a move and a tap arrive in one burst).
    /// </summary>
    public void TapAhead(float x, float y) => _button.Tap(x, y, x, y);

    /// <summary>The back key goes down on the next frame.</summary>
    public void PressBack() => _backQueued = true;

    /// <summary>The keys go down on the next frame.</summary>
    public void PressKeys(Keys keys) => _keysQueued |= keys;
    public void PressEnter() => PressKeys(Keys.Enter);

    /// <summary>The wheel turns by that many notches on the next frame (positive: up).</summary>
    public void TurnWheel(float notches) => _wheelQueued += notches;

    public void Render(RenderList list) => LastFrame = list;
    public bool SaveScreenshot(string path) => false;
    public void Dispose() { }
}
