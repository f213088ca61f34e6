namespace Starfall.Engine;

/// <summary>The primary pointer (the mouse stands in for a finger), its wheel and the keys, sampled once a frame.</summary>
public sealed class Input
{
    bool _held, _wasHeld, _back;
    Vector3 _position;
    Keys _keys;
    float _wheel;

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

    internal void Sample(PointerState p, bool back, Keys keys = Keys.None)
    {
        _wasHeld = _held;
        _held = p.Held;
        _position = new Vector3(p.X, p.Y, 0);
        _back = back;
        _keys = keys;
        _wheel = float.IsFinite(p.Wheel) ? p.Wheel : 0f;
    }
}
