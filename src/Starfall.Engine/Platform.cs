namespace Starfall.Engine;

/// <summary>The pointer as the platform last saw it: viewport pixels, origin bottom-left.</summary>
public struct PointerState
{
    public float X, Y;
    public bool Held;
    /// <summary>Wheel notches turned this frame: positive away from the player (up), negative toward.</summary>
    public float Wheel;
}

/// <summary>What the platform saw of the player for one step of game time.</summary>
public struct StepInput
{
    /// <summary>Viewport pixels, origin bottom-left; a press and its release reach steps of their own.</summary>
    public PointerState Pointer;
    /// <summary>The back key went down since the last step.</summary>
    public bool Back;
    /// <summary>The keys that went down since the last step.</summary>
    public Keys Keys;
}

/// <summary>The keys the game reads besides the back key, as bits: several can go down in one frame.</summary>
[Flags]
public enum Keys : uint
{
    None = 0,
    Left = 1,
    Right = 2,
    Up = 4,
    Down = 8,
    Enter = 16,
    Space = 32,
    /// <summary>P: pause, as the back key does in play.</summary>
    P = 64,
}

public enum TextAlign { Left, Center, Right }

public enum DrawKind : byte { Sprite, Text }

/// <summary>One thing to draw in world space, far to near.</summary>
public struct DrawItem
{
    public DrawKind Kind;
    public Sprite? Sprite;
    public string? Text;
    public TextAlign Align;
    public TextFace Face;           // text: the face it is set in
    public float X, Y;              // world centre (text: anchor)
    public float Depth;             // world z: larger is farther
    public long Order;              // creation order, breaks depth ties
    public float ScaleX, ScaleY;    // sprite: world size multipliers; text: height in world units in ScaleY
    public float Rotation;          // degrees, counter-clockwise
    public Color Color;
    public int Clip;                // 0: none; k: drawn only inside RenderList.Clips[k - 1]
}

/// <summary>One thing drawn over the world in screen space (the fade, notices).</summary>
public struct OverlayItem
{
    public Rect Screen;             // viewport pixels, origin top-left
    public Color Color;
    public Sprite? Sprite;          // null: a plain fill
}

/// <summary>What the engine hands the platform each frame. Arrays are reused: read Count items only.</summary>
public sealed class RenderList
{
    public DrawItem[] Items = new DrawItem[256];
    public int Count;
    public OverlayItem[] Overlay = new OverlayItem[8];
    public int OverlayCount;
    /// <summary>World rectangles that items with a Clip are cut to.</summary>
    public Rect[] Clips = new Rect[4];
    public int ClipCount;
    public Camera Camera = new();
    /// <summary>World units the whole picture is drawn off centre (a shake); picking never sees it.</summary>
    public Vector2 Shake;
    public Color Backdrop = new(0.04f, 0.05f, 0.09f, 1f);

    public void Clear() { Count = 0; OverlayCount = 0; ClipCount = 0; }

    /// <summary>Adds a clip rectangle; the number to put in an item's Clip.</summary>
    public int AddClip(Rect world)
    {
        if (ClipCount == Clips.Length) Array.Resize(ref Clips, Clips.Length * 2);
        Clips[ClipCount++] = world;
        return ClipCount;
    }

    public ref DrawItem Add()
    {
        if (Count == Items.Length) Array.Resize(ref Items, Items.Length * 2);
        return ref Items[Count++];
    }

    public ref OverlayItem AddOverlay()
    {
        if (OverlayCount == Overlay.Length) Array.Resize(ref Overlay, Overlay.Length * 2);
        return ref Overlay[OverlayCount++];
    }
}

/// <summary>Voices of the sound device. No device is a normal case: the silent device accepts everything.</summary>
public interface IAudioDevice
{
    /// <param name="pitch">playback speed: 2 is an octave up and twice as short</param>
    /// <returns>a voice id, or 0 when nothing plays</returns>
    int Play(AudioClip clip, float volume, bool loop, float pitch = 1f);
    void Stop(int voice);
    bool IsPlaying(int voice);
    void SetVolume(int voice, float volume);
    /// <summary>Called once a frame from the main thread, after the frame's updates: what they asked for starts together.</summary>
    void Update();
}

public sealed class SilentAudio : IAudioDevice
{
    public int Play(AudioClip clip, float volume, bool loop, float pitch = 1f) => 0;
    public void Stop(int voice) { }
    public bool IsPlaying(int voice) => false;
    public void SetVolume(int voice, float volume) { }
    public void Update() { }
}

/// <summary>What the engine needs of a window (or of no window).</summary>
public interface IPlatform : IDisposable
{
    bool HasWindow { get; }
    /// <summary>Polls events and returns the real seconds since the previous frame (headless: a set frame time).</summary>
    float BeginFrame();
    /// <summary>
    /// The input of one step of game time: the pointer now, the next button change of those queued (each press
    /// and release reaches a step of its own), and the keys that went down since the last step. A frame can
    /// run several steps or none; what went down in a frame without one waits for the next step.
    /// </summary>
    StepInput TakeInput();
    /// <summary>The window's close button was pressed.</summary>
    bool CloseRequested { get; }
    bool Focused { get; }
    /// <summary>The viewport's size in pixels: what the game calls the screen.</summary>
    int ScreenWidth { get; }
    int ScreenHeight { get; }
    /// <summary>Draws the frame and presents it.</summary>
    void Render(RenderList list);
    IAudioDevice Audio { get; }
    /// <summary>Writes the last presented frame as PNG. False when there is no picture to write.</summary>
    bool SaveScreenshot(string path);
    /// <summary>The average colour of the last presented frame; none when there is no picture.</summary>
    Color? FrameColour() => null;
}
