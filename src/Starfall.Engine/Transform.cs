namespace Starfall.Engine;

/// <summary>Local position, scale and rotation (degrees about the view axis), a parent and ordered children.</summary>
public sealed class Transform
{
    public readonly GameObject gameObject;
    internal Transform? _parent;
    internal readonly List<Transform> _children;
    Vector3 _localPosition;
    Vector3 _localScale = Vector3.one;
    float _localRotation;

    internal Transform(GameObject go, int children = 0) { gameObject = go; _children = new List<Transform>(children); }

    public string name { get => gameObject.name; set => gameObject.name = value; }
    public Transform? parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    public IReadOnlyList<Transform> children => _children;

    public Vector3 localPosition { get => _localPosition; set => _localPosition = value; }
    public Vector3 localScale { get => _localScale; set => _localScale = value; }
    /// <summary>Degrees, counter-clockwise.</summary>
    public float localRotation { get => _localRotation; set => _localRotation = value; }

    /// <summary>World position: the parents' scales, rotations and positions applied in turn.</summary>
    public Vector3 position
    {
        get => _parent == null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => _localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public float rotation
    {
        get => _parent == null ? _localRotation : _parent.rotation + _localRotation;
        set => _localRotation = _parent == null ? value : value - _parent.rotation;
    }

    /// <summary>The product of the local scales up to the root (x and y; z passes through).</summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = _parent; p != null; p = p._parent)
                s = new Vector3(s.x * p._localScale.x, s.y * p._localScale.y, s.z * p._localScale.z);
            return s;
        }
    }

    /// <summary>A point in this transform's local space to world space.</summary>
    public Vector3 TransformPoint(Vector3 p)
    {
        var t = this;
        while (t != null)
        {
            float sx = p.x * t._localScale.x, sy = p.y * t._localScale.y;
            if (t._localRotation != 0f)
            {
                float r = t._localRotation * (MathF.PI / 180f);
                float c = MathF.Cos(r), s = MathF.Sin(r);
                (sx, sy) = (sx * c - sy * s, sx * s + sy * c);
            }
            // depth is not scaled: it only orders drawing
            p = new Vector3(sx + t._localPosition.x, sy + t._localPosition.y, p.z + t._localPosition.z);
            t = t._parent;
        }
        return p;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var local = _parent == null ? world : _parent.InverseTransformPoint(world);
        float x = local.x - _localPosition.x, y = local.y - _localPosition.y;
        if (_localRotation != 0f)
        {
            float r = -_localRotation * (MathF.PI / 180f);
            float c = MathF.Cos(r), s = MathF.Sin(r);
            (x, y) = (x * c - y * s, x * s + y * c);
        }
        return new Vector3(_localScale.x == 0 ? 0 : x / _localScale.x, _localScale.y == 0 ? 0 : y / _localScale.y, local.z - _localPosition.z);
    }

    /// <summary>Moves this transform under a new parent (or to the root), keeping its local values.</summary>
    public void SetParent(Transform? newParent) => SetParent(newParent, false);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == _parent) return;
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{name}' cannot become a child of its own descendant");
        var world = position;
        bool wasActive = gameObject.activeInHierarchy;
        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        if (worldPositionStays) position = world;
        bool nowActive = gameObject.activeInHierarchy;
        if (!wasActive && nowActive) gameObject.engine.OnBecameActive(gameObject);
        else if (wasActive && !nowActive) gameObject.engine.OnBecameInactive(gameObject);
    }

    /// <summary>A descendant by name; "a/b" walks a path. Inactive children are found too.</summary>
    public Transform? Find(string path)
    {
        // walked over in place: looking a child up allocates nothing
        var t = this;
        var rest = path.AsSpan();
        while (true)
        {
            int slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            Transform? next = null;
            foreach (var c in t._children)
                if (part.SequenceEqual(c.gameObject.name)) { next = c; break; }
            if (next == null) return null;
            t = next;
            if (slash < 0) return t;
            rest = rest[(slash + 1)..];
        }
    }

    public int GetSiblingIndex() => _parent == null ? 0 : _parent._children.IndexOf(this);

    public override string ToString() => $"{name} {_localPosition}";
}
