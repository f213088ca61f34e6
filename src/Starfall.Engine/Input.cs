namespace Starfall.Engine;

/// <summary>
/// What one step of game time saw of the player, as the game reads it: the pointer in world units (the play
/// area's), so a recording of it plays back the same in a window of any size, or with none.
/// </summary>
public struct StepSample
{
    public float X, Y;
    public bool Held;
    public float Wheel;
    public bool Back;
    public Keys Keys;
    public bool Focused;
    /// <summary>The pointer was taken from the game before this step (a card had it): no press or release is seen from what went before.</summary>
    public bool Forget;
}

/// <summary>The primary pointer (the mouse stands in for a finger), its wheel and the keys, sampled once a step.</summary>
public sealed class Input
{
    bool _held, _wasHeld, _back, _focused = true;
    Vector3 _position, _world;
    Keys _keys;
    float _wheel;

    /// <summary>A step has sampled the pointer (or a replay put one back).</summary>
    internal bool HasSample { get; private set; }

    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public Vector3 mousePosition => _position;
    /// <summary>The pointer in world units, as this step saw it.</summary>
    public Vector3 pointerWorld => _world;
    public bool GetMouseButton(int button) => button == 0 && _held;
    public bool GetMouseButtonDown(int button) => button == 0 && _held && !_wasHeld;
    public bool GetMouseButtonUp(int button) => button == 0 && !_held && _wasHeld;
    /// <summary>The back key (in the window: Escape or Backspace) went down this step.</summary>
    public bool backKeyDown => _back;
    /// <summary>The game's window has the focus: a replay hands back the recorded window's.</summary>
    public bool isFocused => _focused;

    /// <summary>Takes this step's back key, so components after the one that handled it do not see it too.</summary>
    public void UseBackKey() => _back = false;

    /// <summary>Forgets the pointer: the next sample sees no press and no release. True when there was one to forget.</summary>
    internal bool Forget()
    {
        bool had = _held || _wasHeld;
        _held = _wasHeld = false;
        return had;
    }

    /// <summary>One of the keys went down this step.</summary>
    public bool GetKeyDown(Keys key) => (_keys & key) != 0;

    /// <summary>Takes keys of this step, so components after the one that handled them do not see them too.</summary>
    public void UseKey(Keys key) => _keys &= ~key;

    /// <summary>Enter went down this step: it presses a dialog's main button, opens what the keyboard frame is on.</summary>
    public bool enterKeyDown => GetKeyDown(Keys.Enter);
    public void UseEnterKey() => UseKey(Keys.Enter);

    /// <summary>Wheel notches this step: positive away from the player (up).</summary>
    public float mouseScrollDelta => _wheel;

    /// <summary>What the step before the next one saw: a replay starts from the recorded one.</summary>
    public StepSample Last => new()
    {
        X = _world.x, Y = _world.y, Held = _held, Wheel = _wheel, Back = _back, Keys = _keys, Focused = _focused,
    };

    /// <param name="screen">the same pointer in screen pixels</param>
    internal void Sample(in StepSample s, Vector2 screen)
    {
        if (s.Forget) Forget();
        HasSample = true;
        _wasHeld = _held;
        _held = s.Held;
        _position = new Vector3(screen.x, screen.y, 0);
        _world = new Vector3(s.X, s.Y, 0);
        _back = s.Back;
        _keys = s.Keys;
        _wheel = float.IsFinite(s.Wheel) ? s.Wheel : 0f;
        _focused = s.Focused;
    }

    /// <summary>Puts the pointer's state back to a recorded one, before the first step of a replay.</summary>
    public void Restore(in StepSample s, Vector2 screen)
    {
        _held = _wasHeld = s.Held;
        HasSample = true;
        _position = new Vector3(screen.x, screen.y, 0);
        _world = new Vector3(s.X, s.Y, 0);
        _focused = s.Focused;
        _back = false; _keys = Keys.None; _wheel = 0;
    }
}
