namespace Starfall.Engine;

/// <summary>The primary pointer (the mouse stands in for a finger) and the back key, sampled once a frame.</summary>
public sealed class Input
{
    bool _held, _wasHeld, _back;
    Vector3 _position;

    /// <summary>Pointer position in screen pixels, origin bottom-left.</summary>
    public Vector3 mousePosition => _position;
    public bool GetMouseButton(int button) => button == 0 && _held;
    public bool GetMouseButtonDown(int button) => button == 0 && _held && !_wasHeld;
    public bool GetMouseButtonUp(int button) => button == 0 && !_held && _wasHeld;
    /// <summary>The device back key (Escape) went down this frame.</summary>
    public bool backKeyDown => _back;

    /// <summary>Takes this frame's back key, so components after the one that handled it do not see it too.</summary>
    public void UseBackKey() => _back = false;

    /// <summary>Forgets the pointer: the next sample sees no press and no release.</summary>
    internal void Forget() { _held = _wasHeld = false; }

    internal void Sample(PointerState p, bool back)
    {
        _wasHeld = _held;
        _held = p.Held;
        _position = new Vector3(p.X, p.Y, 0);
        _back = back;
    }
}
