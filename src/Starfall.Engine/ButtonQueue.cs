namespace Starfall.Engine;

/// <summary>
/// A button's presses and releases in the order they happened, handed to the game one a frame. A press and
/// release that both fall between two frames (a quick tap) reach the game as a press in one frame and the
/// release in the next, so rules that look for a press, or for a release over what was pressed, see both.
/// </summary>
public sealed class ButtonQueue
{
    const int Limit = 16;   // a stalled frame does not replay a storm of old clicks
    readonly Queue<bool> _pending = new(Limit + 2);
    bool _latest, _delivered;

    /// <summary>The state the window reports now; a change from the last one joins the queue.</summary>
    public void Observe(bool down)
    {
        if (down == _latest) return;
        _latest = down;
        Add(down);
    }

    /// <summary>A press and its release that the window's state never showed.</summary>
    public void Tap()
    {
        if (_latest) return;   // the button is down as far as the window knows: nothing was lost
        Add(true);
        Add(false);
    }

    /// <summary>The state the game sees this frame: the next change in the queue, or the last one.</summary>
    public bool Next()
    {
        if (_pending.Count > 0) _delivered = _pending.Dequeue();
        return _delivered;
    }

    void Add(bool down)
    {
        if (_pending.Count >= Limit) return;
        _pending.Enqueue(down);
    }
}
