namespace Starfall.Engine.Headless;

/// <summary>No window, no sound: scripted pointer and keys and a clock moved by a fixed step.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    public float FrameSeconds = 1f / 60f;
    public PointerState PointerNow;
    bool _backQueued, _back;
    public int Width = 480, Height = 854;
    /// <summary>Collects what a window would draw, so tests can look at it; off by default for speed.</summary>
    public bool CollectDrawing;
    public RenderList? LastFrame { get; private set; }
    public bool CloseRequestedFlag;

    public bool HasWindow => CollectDrawing;
    public PointerState Pointer => PointerNow;
    public bool BackPressed => _back;
    public bool CloseRequested => CloseRequestedFlag;
    public bool FocusedNow = true;
    public bool Focused => FocusedNow;
    public int ScreenWidth => Width;
    public int ScreenHeight => Height;
    public IAudioDevice Audio { get; } = new SilentAudio();

    public float BeginFrame()
    {
        _back = _backQueued;
        _backQueued = false;
        return FrameSeconds;
    }

    /// <summary>The back key goes down on the next frame.</summary>
    public void PressBack() => _backQueued = true;

    public void Render(RenderList list) => LastFrame = list;
    public bool SaveScreenshot(string path) => false;
    public void Dispose() { }
}
