using System.Diagnostics.CodeAnalysis;

namespace Starfall.Engine;

/// <summary>An object of a scene: a name, an active flag, a transform and components.</summary>
public sealed class GameObject
{
    public string name;
    public readonly Transform transform;
    public readonly Engine engine;
    internal readonly List<Component> _components;
    internal long _order;               // creation order: components run and draw in it
    internal bool _destroyed;
    internal bool _activeSelf = true;
    internal long _shownFrame;          // the frame whose picture _shown was worked out for
    internal bool _shown;
    internal bool _awakened;            // awake hooks ran (first time active in hierarchy)
    internal bool _survivesLoad;
    internal bool _inRegistry;
    internal int _updaters, _animators;  // lets the frame loop pass over objects with nothing to run
    internal ClipRect? _clip;

    internal void Count(Component c, int delta)
    {
        if (c._hasUpdate) _updaters += delta;
        if (c is Animator) _animators += delta;
        if (c is ClipRect clip) _clip = delta > 0 ? clip : null;
    }

    // a copy's name, kept so copying this object again makes no new string
    string? _cloneName, _cloneNameOf;

    /// <param name="components">room for this many components; a copy knows how many it gets</param>
    internal GameObject(Engine engine, string name, int components = 2, int children = 0)
    {
        this.engine = engine;
        this.name = name;
        _components = new List<Component>(components);
        transform = new Transform(this, children);
    }

    internal string CloneName()
    {
        if (!ReferenceEquals(_cloneNameOf, name)) { _cloneName = name + "(Clone)"; _cloneNameOf = name; }
        return _cloneName!;
    }

    public bool activeSelf => _activeSelf;

    /// <summary>Active itself and every parent active.</summary>
    public bool activeInHierarchy
    {
        get
        {
            if (_destroyed) return false;
            for (var t = transform; t != null; t = t._parent)
                if (!t.gameObject._activeSelf) return false;
            return true;
        }
    }

    public void SetActive(bool value)
    {
        if (_destroyed || _activeSelf == value) return;
        bool wasActive = activeInHierarchy;
        _activeSelf = value;
        bool nowActive = activeInHierarchy;
        if (!wasActive && nowActive)
        {
            // awake hooks make the object's own collections: part of making it
            engine.BeginCreation();
            try { engine.OnBecameActive(this); }
            finally { engine.EndCreation(); }
        }
        else if (wasActive && !nowActive) engine.OnBecameInactive(this);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        engine.BeginCreation();
        try
        {
            var c = new T();
            AttachComponent(c);
            return c;
        }
        finally { engine.EndCreation(); }
    }

    internal void AttachComponent(Component c)
    {
        c.gameObject = this;
        _components.Add(c);
        Count(c, 1);
        engine.OnComponentAdded(c);
    }

    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (list[i] is T t && !list[i]._removed) return t;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform._children)
        {
            var c = child.gameObject.GetComponentInChildren<T>();
            if (c != null) return c;
        }
        return null;
    }

    public IReadOnlyList<Component> components => _components;

    public override string ToString() => _destroyed ? $"{name} (destroyed)" : name;
}

public static class Aliveness
{
    /// <summary>The one check for a reference held across frames: false for null and for destroyed objects.</summary>
    public static bool IsAlive([NotNullWhen(true)] this GameObject? o) => o is not null && !o._destroyed;

    /// <summary>False for null, for a removed component and for a component whose object is destroyed.</summary>
    public static bool IsAlive([NotNullWhen(true)] this Component? c) => c is not null && !c._removed && c.gameObject is { _destroyed: false };

    public static bool IsAlive([NotNullWhen(true)] this Transform? t) => t is not null && !t.gameObject._destroyed;
}
