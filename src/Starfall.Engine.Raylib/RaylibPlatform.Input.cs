using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Starfall.Engine.Raylib;

// Input: the keys pressed since the last frame, and the left button with every press and release in the
// order and place it happened.
public sealed partial class RaylibPlatform
{
    readonly ButtonQueue _button = new();
    readonly X11RawButtons? _rawButtons;
    readonly List<X11RawButtons.Change> _rawEvents = new(8);
    bool _rawPressOurs, _sawDownSinceRawPress;
    float _rawPressX, _rawPressY;

    /// <summary>The keys pressed since the last frame; Escape and Backspace are back, F11 and Alt+Enter the fullscreen toggle.</summary>
    Keys ReadKeys(out bool back, out bool toggle)
    {
        // the queue of presses keeps a tap that went down and up between two polls, which the key states lose
        bool alt = RL.IsKeyDown(KeyboardKey.LeftAlt) || RL.IsKeyDown(KeyboardKey.RightAlt);
        back = false; toggle = false;
        var keys = Keys.None;
        for (int guard = 0; guard < 32; guard++)
        {
            var key = (KeyboardKey)RL.GetKeyPressed();
            if (key == KeyboardKey.Null) break;
            // Backspace is a second back key, as on a desktop file browser
            if (key is KeyboardKey.Escape or KeyboardKey.Backspace) back = true;
            else if (key == KeyboardKey.F11 || (alt && key is KeyboardKey.Enter or KeyboardKey.KpEnter)) toggle = true;
            else keys |= key switch
            {
                KeyboardKey.Left => Keys.Left,
                KeyboardKey.Right => Keys.Right,
                KeyboardKey.Up => Keys.Up,
                KeyboardKey.Down => Keys.Down,
                KeyboardKey.Enter or KeyboardKey.KpEnter => Keys.Enter,
                KeyboardKey.Space => Keys.Space,
                KeyboardKey.P => Keys.P,
                _ => Keys.None,
            };
        }
        // a held arrow walks on, as in any list on the desktop
        if (RL.IsKeyPressedRepeat(KeyboardKey.Left)) keys |= Keys.Left;
        if (RL.IsKeyPressedRepeat(KeyboardKey.Right)) keys |= Keys.Right;
        if (RL.IsKeyPressedRepeat(KeyboardKey.Up)) keys |= Keys.Up;
        if (RL.IsKeyPressedRepeat(KeyboardKey.Down)) keys |= Keys.Down;
        return keys;
    }

    /// <summary>
    /// The left button's changes since the last poll, queued for the steps of game time to take one a step,
    /// each with the place it happened: raylib's state, and taps that raylib lost (pressed and released between
    /// two polls) put back from the server's raw events at the place the server gives.
    /// </summary>
    void ObserveButton()
    {
        bool down = RL.IsMouseButtonDown(MouseButton.Left);
        _button.Observe(down, _mouseX, _mouseY);
        if (_rawButtons != null)
        {
            if (down) _sawDownSinceRawPress = true;
            _rawEvents.Clear();
            _rawButtons.Drain(_rawEvents);
            foreach (var change in _rawEvents)
            {
                // raw events are the whole desktop's: only a press over this window is ours; and they can be ahead
                // of raylib, which may not have read the move that came with them, so they keep their own place
                var at = RL.GetWindowPosition();
                float wx = change.DesktopX - at.X, wy = change.DesktopY - at.Y;
                bool inside = wx >= 0 && wy >= 0 && wx < _windowW && wy < _windowH;
                var (sx, sy) = WindowSizing.PointerToScreen(wx, wy, _windowW, _windowH, _renderW, _renderH);
                if (change.Press)
                {
                    _rawPressOurs = inside;
                    _rawPressX = sx;
                    _rawPressY = sy;
                    _sawDownSinceRawPress = down;
                }
                else
                {
                    // the raw events are read after raylib's poll and before its next, so they are never behind it
                    if (_rawPressOurs && !_sawDownSinceRawPress && !down) _button.Tap(_rawPressX, _rawPressY, sx, sy);
                    _rawPressOurs = false;
                }
            }
        }
    }
}
