namespace Starfall.Game;

/// <summary>
/// How a round button answers the pointer: while the pointer is over it a glow shows and its face grows a
/// little; while it is held on it the pressed picture shows with the icon lowered as far as the picture sinks.
/// Looks only: the collider, the button's place and what a press does are never touched.
/// </summary>
public sealed class ButtonLook : Component
{
    public Sprite? normal, pressed;
    public Transform? icon;
    public SpriteRenderer? glow;
    /// <summary>How far the pressed picture's face sits below the normal one, in world units.</summary>
    public float sink = 0.035f;

    BoxCollider2D? _box;
    SpriteRenderer? _face;
    Vector3 _iconRest;
    float _width = 1, _height = 1;
    int _state = -1;

    /// <summary>0 idle, 1 under the pointer, 2 held down by it.</summary>
    public int State => Math.Max(0, _state);

    protected override void Start()
    {
        _box = GetComponent<BoxCollider2D>();
        _face = GetComponent<SpriteRenderer>();
        if (_face != null) { _width = _face.width; _height = _face.height; }
        if (icon != null) _iconRest = icon.localPosition;
        Show(0);
    }

    protected override void Update()
    {
        bool over = _box != null && Input.isFocused && _box.OverlapPoint(engine.ScreenToWorld(Input.mousePosition));
        int state = over ? (Input.GetMouseButton(0) ? 2 : 1) : 0;
        if (state != _state) Show(state);
    }

    void Show(int state)
    {
        bool wasPressed = _state == 2;
        _state = state;
        if (glow != null) glow.enabled = state >= 1;
        if (_face != null)
        {
            float grow = state == 1 ? 1.05f : 1f;
            _face.width = _width * grow;
            _face.height = _height * grow;
            // the pressed picture is set on the way in and out only, so a press shown by the game itself stays
            if (state == 2 && pressed != null) _face.sprite = pressed;
            else if (wasPressed && normal != null) _face.sprite = normal;
        }
        if (icon != null) icon.localPosition = state == 2 ? new Vector3(_iconRest.x, _iconRest.y - sink, _iconRest.z) : _iconRest;
    }
}
