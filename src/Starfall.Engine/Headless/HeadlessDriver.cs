namespace Starfall.Engine.Headless;

/// <summary>Plays the game the way a player would, frame by frame: clicks, drags and waiting.</summary>
public sealed class HeadlessDriver
{
    public readonly Engine Engine;
    public readonly HeadlessPlatform Platform;

    public HeadlessDriver(Engine engine)
    {
        Engine = engine;
        Platform = engine.Platform as HeadlessPlatform ?? throw new ArgumentException("the driver needs the headless platform");
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Engine.Frame();
    }

    public void StepSeconds(float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / Platform.FrameSeconds - 1e-4f);
        Step(Math.Max(frames, 0));
    }

    /// <summary>Steps until the condition holds; false if it never did within the time limit.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 30f)
    {
        int limit = (int)MathF.Ceiling(maxSeconds / Platform.FrameSeconds);
        for (int i = 0; i < limit; i++)
        {
            if (condition()) return true;
            Engine.Frame();
        }
        return condition();
    }

    public void MovePointerTo(Vector3 world)
    {
        var s = Engine.WorldToScreen(world);
        Platform.PointerNow.X = s.x;
        Platform.PointerNow.Y = s.y;
    }

    /// <summary>A press and release both between two frames, on the world point; then one frame.</summary>
    public void Tap(Vector3 world) { MovePointerTo(world); Platform.Tap(); Step(); }

    /// <summary>
    /// A quick tap on the world point that arrives with the pointer's move to it, before the window has told of
    /// the move: one frame with the pointer still where it was, then the pointer is there too.
    /// </summary>
    public void TapWithMove(Vector3 world)
    {
        var s = Engine.WorldToScreen(world);
        Platform.TapAhead(s.x, s.y);
        Step();
        MovePointerTo(world);
        Step();
    }

    public void Press(Vector3 world) { MovePointerTo(world); Platform.PointerNow.Held = true; Step(); }
    public void Release() { Platform.PointerNow.Held = false; Step(); }

    /// <summary>Presses and releases on the centre of the object's collider (or its position without one).</summary>
    public void ClickOn(GameObject obj)
    {
        Press(CentreOf(obj));
        Release();
    }

    /// <summary>Presses on a, moves across to b over a few frames, and lets go.</summary>
    public void Drag(GameObject a, GameObject b, int moveFrames = 4) => Drag(CentreOf(a), CentreOf(b), moveFrames);

    public void Drag(Vector3 from, Vector3 to, int moveFrames = 4)
    {
        Press(from);
        for (int i = 1; i <= moveFrames; i++)
        {
            MovePointerTo(Vector3.Lerp(from, to, i / (float)moveFrames));
            Step();
        }
        Release();
    }

    public void PressBack() { Platform.PressBack(); Step(); }
    public void PressKey(Keys key) { Platform.PressKeys(key); Step(); }
    public void PressEnter() => PressKey(Keys.Enter);
    public void TurnWheel(float notches) { Platform.TurnWheel(notches); Step(); }

    public static Vector3 CentreOf(GameObject obj) =>
        obj.GetComponent<BoxCollider2D>() is { } box ? box.center : obj.transform.position;
}
