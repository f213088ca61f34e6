namespace Starfall.Engine;

/// <summary>
/// The primary pointer (the mouse stands in for a finger), its wheel and the keys, sampled once a frame.
/// A press belongs to the screen that saw it begin: while the input is shut (a screen is being left) or settling
/// (a screen has just appeared), a press that begins does nothing for its whole length, and a press held when
/// the input shuts or settles is forgotten the same way, so its release lands nowhere.
/// </summary>
public sealed class Input
{
    bool _held, _wasHeld, _back;
    Vector3 _position;
    Keys _keys;
    float _wheel;

    bool _rawHeld;          // the button as the platform has it, seen or not
    bool _ignoring;         // the press now held is not this screen's
    bool _shut;
    double _now, _openAt = double.NegativeInfinity;   // unscaled seconds
    bool _keysUsed;

    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public Vector3 mousePosition => _position;
    public bool GetMouseButton(int button) => button == 0 && _held;
    public bool GetMouseButtonDown(int button) => button == 0 && _held && !_wasHeld;
    public bool GetMouseButtonUp(int button) => button == 0 && !_held && _wasHeld;
    /// <summary>The back key (in the window: Escape or Backspace) went down this frame.</summary>
    public bool backKeyDown => _back;

    /// <summary>Takes this frame's back key, so components after the one that handled it do not see it too.</summary>
    public void UseBackKey() => _back = false;

    /// <summary>Forgets the pointer: the next sample sees no press and no release.</summary>
    internal void Forget() { _held = _wasHeld = false; }

    /// <summary>One of the keys went down this frame.</summary>
    public bool GetKeyDown(Keys key) => (_keys & key) != 0;

    /// <summary>Takes keys of this frame, so components after the one that handled them do not see them too.</summary>
    public void UseKey(Keys key) => _keys &= ~key;

    /// <summary>Enter went down this frame: it presses a dialog's main button, opens what the keyboard frame is on.</summary>
    public bool enterKeyDown => GetKeyDown(Keys.Enter);
    public void UseEnterKey() => UseKey(Keys.Enter);

    /// <summary>Wheel notches this frame: positive away from the player (up).</summary>
    public float mouseScrollDelta => _wheel;

    /// <summary>Some key (the back key included) has gone down since the run began.</summary>
    public bool keysUsed => _keysUsed;

    /// <summary>
    /// The screen is being left: from the next frame on no key and no press reaches the game, and the press now
    /// held is forgotten, until <see cref="Settle"/> opens the input again.
    /// </summary>
    public void Shut()
    {
        _shut = true;
        ForgetPress();
    }

    /// <summary>
    /// A screen has just appeared: keys reach it from the next frame; the pointer's presses (and the wheel) only
    /// once <paramref name="seconds"/> of unscaled time have passed, so the second half of a double click that
    /// acted on the screen before does nothing here. The press now held is forgotten.
    /// </summary>
    public void Settle(float seconds)
    {
        _shut = false;
        _openAt = Math.Max(_openAt, _now + Math.Max(0f, seconds));
        ForgetPress();
    }

    /// <summary>The press now held, if any, is seen no further: neither its hold nor its release.</summary>
    public void ForgetPress()
    {
        if (_rawHeld) _ignoring = true;
    }

    /// <summary>A press that begins now reaches the game: the input is neither shut nor settling.</summary>
    public bool pointerOpen => !_shut && _now >= _openAt;
    /// <summary>Keys reach the game: no screen is being left.</summary>
    public bool keysOpen => !_shut;

    internal void Sample(PointerState p, bool back, Keys keys, double now = 0)
    {
        _now = now;
        bool raw = p.Held;
        bool wasIgnoring = _ignoring;
        if (raw && !_rawHeld && !pointerOpen) _ignoring = true;
        // a forgotten press has no release to report either
        _wasHeld = wasIgnoring ? false : _held;
        _held = raw && !_ignoring;
        if (!raw) _ignoring = false;
        _rawHeld = raw;
        _position = new Vector3(p.X, p.Y, 0);
        if (back || keys != Keys.None) _keysUsed = true;
        _back = back && !_shut;
        _keys = _shut ? Keys.None : keys;
        _wheel = float.IsFinite(p.Wheel) && pointerOpen ? p.Wheel : 0f;
    }
}
