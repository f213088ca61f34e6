namespace Starfall.Game;

/// <summary>
/// A line on the keys, shown once the player has pressed a key in this run and from then on: it helps whoever
/// plays with the keyboard, and a player with the mouse never has to read it.
/// </summary>
public sealed class KeyHint : Component
{
    TextLabel? _label;

    protected override void Awake()
    {
        _label = GetComponent<TextLabel>();
        Show();
    }

    protected override void Update() => Show();

    void Show()
    {
        bool on = Input.keysUsed;
        if (_label != null && _label.enabled != on) _label.enabled = on;
    }
}
