namespace Starfall.Engine;

/// <summary>One keyframe of a track: the value reached at time t (seconds from the clip's start).</summary>
public readonly record struct Key<T>(float t, T value);

/// <summary>
/// A tween clip: position offset, scale, rotation and colour over time, looping or once.
/// Position keys are offsets from the object's rest position; scale keys multiply its rest scale;
/// rotation keys add to its rest rotation; colour keys replace the sprite colour.
/// </summary>
public sealed class AnimClip
{
    public readonly string name;
    public bool loop;
    public Key<Vector3>[]? position;
    public Key<Vector3>[]? scale;
    public Key<float>[]? rotation;
    public Key<Color>[]? color;
    public Key<bool>[]? visible;
    public Key<Sprite?>[]? sprite;

    public AnimClip(string name, bool loop = false) { this.name = name; this.loop = loop; }

    float _length = -1;

    /// <summary>The clip's duration: its last key. Worked out once; set the keys before the clip first plays.</summary>
    public float length => _length >= 0 ? _length : _length = Measure();

    float Measure()
    {
        {
            float l = 0;
            if (position is { Length: > 0 }) l = Math.Max(l, position[^1].t);
            if (scale is { Length: > 0 }) l = Math.Max(l, scale[^1].t);
            if (rotation is { Length: > 0 }) l = Math.Max(l, rotation[^1].t);
            if (color is { Length: > 0 }) l = Math.Max(l, color[^1].t);
            if (visible is { Length: > 0 }) l = Math.Max(l, visible[^1].t);
            if (sprite is { Length: > 0 }) l = Math.Max(l, sprite[^1].t);
            return l;
        }
    }

    internal static Vector3 Sample(Key<Vector3>[] k, float t)
    {
        if (k.Length == 0) return Vector3.zero;
        if (t <= k[0].t) return k[0].value;
        for (int i = 1; i < k.Length; i++)
            if (t <= k[i].t)
            {
                float span = k[i].t - k[i - 1].t;
                return Vector3.Lerp(k[i - 1].value, k[i].value, span <= 0 ? 1 : (t - k[i - 1].t) / span);
            }
        return k[^1].value;
    }

    internal static float Sample(Key<float>[] k, float t)
    {
        if (k.Length == 0) return 0;
        if (t <= k[0].t) return k[0].value;
        for (int i = 1; i < k.Length; i++)
            if (t <= k[i].t)
            {
                float span = k[i].t - k[i - 1].t;
                float f = span <= 0 ? 1 : (t - k[i - 1].t) / span;
                return k[i - 1].value + (k[i].value - k[i - 1].value) * f;
            }
        return k[^1].value;
    }

    internal static Color Sample(Key<Color>[] k, float t)
    {
        if (k.Length == 0) return Color.white;
        if (t <= k[0].t) return k[0].value;
        for (int i = 1; i < k.Length; i++)
            if (t <= k[i].t)
            {
                float span = k[i].t - k[i - 1].t;
                return Color.Lerp(k[i - 1].value, k[i].value, span <= 0 ? 1 : (t - k[i - 1].t) / span);
            }
        return k[^1].value;
    }

    internal static T Step<T>(Key<T>[] k, float t)
    {
        if (k.Length == 0) return default!;
        T v = k[0].value;
        for (int i = 0; i < k.Length && k[i].t <= t; i++) v = k[i].value;
        return v;
    }
}

/// <summary>
/// Plays clips on its object: by the integer parameter "state" (each value names a clip; no clip means at rest)
/// or by name through Play. The clip table is shared by copies; the playback state is each copy's own.
/// </summary>
public sealed class Animator : Component
{
    public Dictionary<int, AnimClip> states = new();
    public Dictionary<string, AnimClip> clips = new();
    /// <summary>Played once when the animator is first enabled (a layer's breaking, a marker's glow).</summary>
    public AnimClip? playOnEnable;
    bool _autoPlayed;
    int _state;
    AnimClip? _current;
    float _t;
    bool _haveRest;
    Vector3 _restPos, _restScale;
    float _restRot;
    Color _restColor;

    public AnimClip? current => _current;
    public bool isPlaying => _current != null && (_current.loop || _t < _current.length);

    public int GetInteger(string parameter) => parameter == "state" ? _state : 0;

    public void SetInteger(string parameter, int value)
    {
        if (parameter != "state") return;
        if (_state == value && _current != null && isPlaying) return;
        _state = value;
        if (states.TryGetValue(value, out var clip)) Begin(clip);
        else
        {
            Rest();
            _current = null;
            _haveRest = false; // at rest now: the next clip starts from whatever pose the object then has
        }
    }

    /// <summary>Plays a named clip from its start.</summary>
    public bool Play(string clipName)
    {
        if (!clips.TryGetValue(clipName, out var clip)) return false;
        Begin(clip);
        return true;
    }

    public bool IsPlaying(string clipName) => _current != null && _current.name == clipName && isPlaying;

    void Begin(AnimClip clip)
    {
        // a clip that follows another starts from the pose both move away from, not from the other's last frame
        if (_current != null && _haveRest) Rest();
        else CaptureRest();
        _current = clip;
        _t = 0;
        _heldFinal = false;
        Apply();
    }

    /// <summary>Sets the pose the clips move away from (call after moving the object on purpose).</summary>
    public void CaptureRest()
    {
        _restPos = transform.localPosition;
        _restScale = transform.localScale;
        _restRot = transform.localRotation;
        _restColor = Renderer?.color ?? Color.white;
        _haveRest = true;
    }

    static bool Has<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] Key<T>[]? keys) => keys is { Length: > 0 };

    void Rest()
    {
        if (!_haveRest || _current == null) return;
        if (Has(_current.position)) transform.localPosition = _restPos;
        if (Has(_current.scale)) transform.localScale = _restScale;
        if (Has(_current.rotation)) transform.localRotation = _restRot;
        if (Has(_current.color) && Renderer is { } sr) sr.color = _restColor;
    }

    internal void Step(float dt)
    {
        if (!_autoPlayed && playOnEnable != null) { _autoPlayed = true; Begin(playOnEnable); return; }
        if (_current == null) return;
        // a finished one-shot holds its last pose: nothing to apply again
        if (!_current.loop && _t >= _current.length && _heldFinal) return;
        _t += dt;
        float len = _current.length;
        if (_current.loop && len > 0 && _t > len) _t %= len;
        Apply();
    }

    bool _heldFinal;
    SpriteRenderer? _sr;
    bool _srLooked;

    SpriteRenderer? Renderer
    {
        get
        {
            if (!_srLooked) { _sr = GetComponent<SpriteRenderer>(); _srLooked = true; }
            return _sr;
        }
    }

    void Apply()
    {
        var c = _current!;
        float t = c.loop ? _t : Math.Min(_t, c.length);
        _heldFinal = !c.loop && _t >= c.length;
        var tr = transform;
        if (Has(c.position)) tr.localPosition = _restPos + AnimClip.Sample(c.position, t);
        if (Has(c.scale))
        {
            var s = AnimClip.Sample(c.scale, t);
            tr.localScale = new Vector3(_restScale.x * s.x, _restScale.y * s.y, _restScale.z * s.z);
        }
        if (Has(c.rotation)) tr.localRotation = _restRot + AnimClip.Sample(c.rotation, t);
        if (Has(c.sprite) && Renderer is { } srs) srs.sprite = AnimClip.Step(c.sprite, t);
        if (Has(c.color) || Has(c.visible))
        {
            var sr = Renderer;
            if (sr != null)
            {
                if (Has(c.color)) sr.color = AnimClip.Sample(c.color, t);
                if (Has(c.visible)) sr.enabled = AnimClip.Step(c.visible, t);
            }
        }
    }

    protected internal override void OnCloned(Component original)
    {
        // the clip tables are shared set-up; a copy carries on from the copied rest pose and time
        _srLooked = false;
        _sr = null;
    }
}
