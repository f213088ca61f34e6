namespace Starfall.Engine;

/// <summary>
/// A button's presses and releases in the order they happened, each with the pointer's place at that moment,
/// handed to the game one a frame. A press and release that both fall between two frames (a quick tap) reach
/// the game as a press in one frame and the release in the next, so rules that look for a press, or for a
/// release over what was pressed, see both; and each is judged where it happened, even when the window has
/// not yet told of the move that came with it.
/// </summary>
public sealed class ButtonQueue
{
    const int Limit = 16;   // a stalled frame does not replay a storm of old clicks
    readonly Queue<(bool down, float x, float y)> _pending = new(Limit + 2);
    bool _latest, _delivered;

    /// <summary>The state the window reports now, with the pointer's place now; a change from the last one joins the queue.</summary>
    public void Observe(bool down, float x, float y)
    {
        if (down == _latest) return;
        _latest = down;
        Add(down, x, y);
    }

    /// <summary>A press and its release that the window's state never showed, each at the place it happened.</summary>
    public void Tap(float pressX, float pressY, float releaseX, float releaseY)
    {
        if (_latest) return;   // the button is down as far as the window knows: nothing was lost
        Add(true, pressX, pressY);
        Add(false, releaseX, releaseY);
    }

    /// <summary>
    /// The pointer the game sees this frame: the next change in the queue, at the place it happened; with none
    /// queued, the last state at the pointer's place now.
    /// </summary>
    public void Next(ref PointerState pointer)
    {
        if (_pending.TryDequeue(out var change))
        {
            _delivered = change.down;
            pointer.X = change.x;
            pointer.Y = change.y;
        }
        pointer.Held = _delivered;
    }

    void Add(bool down, float x, float y)
    {
        if (_pending.Count >= Limit) return;
        _pending.Enqueue((down, x, y));
    }
}
