namespace Starfall.Engine;

/// <summary>
/// What one step of game time saw of the player, before the screen's own rules about presses: the pointer in
/// world units (the play area's), so a recording of it plays back the same in a window of any size, or with none.
/// </summary>
/// <summary>What a card that holds the game (<see cref="Engine.Holder"/>) is told of a tick's input: the pointer in world units.</summary>
public readonly record struct HeldInput(Vector3 Pointer, bool Held, bool Back, Keys Keys);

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

/// <summary>
/// The primary pointer (the mouse stands in for a finger), its wheel and the keys, sampled once a step.
/// A press belongs to the screen that saw it begin: while the input is shut (a screen is being left) or settling
/// (a screen has just appeared), a press that begins does nothing for its whole length, and a press held when
/// the input shuts or settles is forgotten the same way, so its release lands nowhere.
/// </summary>
public sealed class Input
{
    bool _held, _wasHeld, _back, _focused = true;
    Vector3 _position, _world;
    Keys _keys;
    float _wheel;

    bool _rawHeld;          // the button as the platform has it, seen or not
    bool _ignoring;         // the press now held is not this screen's
    bool _shut;
    double _now, _openAt = double.NegativeInfinity;   // unscaled seconds
    bool _keysUsed;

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

    /// <summary>Forgets the pointer: the next sample sees no press and no release.</summary>
    internal void Forget() { _held = _wasHeld = false; }

    /// <summary>One of the keys went down this step.</summary>
    public bool GetKeyDown(Keys key) => (_keys & key) != 0;

    /// <summary>Takes keys of this step, so components after the one that handled them do not see them too.</summary>
    public void UseKey(Keys key) => _keys &= ~key;

    /// <summary>Enter went down this step: it presses a dialog's main button, opens what the keyboard frame is on.</summary>
    public bool enterKeyDown => GetKeyDown(Keys.Enter);
    public void UseEnterKey() => UseKey(Keys.Enter);

    /// <summary>Wheel notches this step: positive away from the player (up).</summary>
    public float mouseScrollDelta => _wheel;

    /// <summary>Some key (the back key included) has gone down since the run began.</summary>
    public bool keysUsed => _keysUsed;

    /// <summary>
    /// The screen is being left: from the next step on no key and no press reaches the game, and the press now
    /// held is forgotten, until <see cref="Settle"/> opens the input again.
    /// </summary>
    public void Shut()
    {
        _shut = true;
        ForgetPress();
    }

    /// <summary>
    /// A screen has just appeared: keys reach it from the next step; the pointer's presses (and the wheel) only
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

    /// <param name="screen">the same pointer in screen pixels</param>
    /// <param name="now">unscaled seconds of game time</param>
    internal void Sample(in StepSample s, Vector2 screen, double now)
    {
        if (s.Forget) Forget();
        HasSample = true;
        _now = now;
        bool raw = s.Held;
        bool wasIgnoring = _ignoring;
        if (raw && !_rawHeld && !pointerOpen) _ignoring = true;
        // a forgotten press has no release to report either
        _wasHeld = wasIgnoring ? false : _held;
        _held = raw && !_ignoring;
        if (!raw) _ignoring = false;
        _rawHeld = raw;
        _position = new Vector3(screen.x, screen.y, 0);
        _world = new Vector3(s.X, s.Y, 0);
        if (s.Back || s.Keys != Keys.None) _keysUsed = true;
        _back = s.Back && !_shut;
        _keys = _shut ? Keys.None : s.Keys;
        _wheel = float.IsFinite(s.Wheel) && pointerOpen ? s.Wheel : 0f;
        _focused = s.Focused;
    }

    /// <summary>What the last step saw, before the screen's rules: a recording starts from it.</summary>
    public StepSample Last => new() { X = _world.x, Y = _world.y, Held = _rawHeld, Focused = _focused };

    /// <summary>The screen's rules about presses as they stand (whether they began on this screen, the settling), for a recording.</summary>
    public string SaveRules() => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"{B(_held)}{B(_wasHeld)}{B(_ignoring)}{B(_shut)}{B(_keysUsed)},{Math.Max(_openAt, -1):R}");

    static char B(bool b) => b ? '1' : '0';

    /// <summary>
    /// Puts the screen's rules about presses back as <see cref="SaveRules"/> wrote them, at unscaled time now;
    /// false (and nothing changed) when the text is not one it writes. With apply unset it only checks.
    /// </summary>
    public bool RestoreRules(string rules, double now, bool apply = true)
    {
        if (rules.Length < 7 || rules[5] != ',' || rules.AsSpan(0, 5).IndexOfAnyExcept('0', '1') >= 0
            || !double.TryParse(rules.AsSpan(6), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double openAt)
            || !double.IsFinite(openAt))
            return false;
        if (!apply) return true;
        (_held, _wasHeld, _ignoring, _shut, _keysUsed) = (rules[0] == '1', rules[1] == '1', rules[2] == '1', rules[3] == '1', rules[4] == '1');
        _openAt = openAt;
        _now = now;
        return true;
    }

    /// <summary>Puts the pointer back where a recording saw it before its first step.</summary>
    public void RestorePointer(in StepSample before, Vector2 screen)
    {
        _rawHeld = before.Held;
        HasSample = true;
        _position = new Vector3(screen.x, screen.y, 0);
        _world = new Vector3(before.X, before.Y, 0);
        _focused = before.Focused;
        _back = false; _keys = Keys.None; _wheel = 0;
    }
}
