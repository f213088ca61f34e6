namespace Starfall.Engine;

// The registry of the scene's objects: making, finding, keeping and destroying them, and waking
// their components as they become active.
public sealed partial class Engine
{
    readonly List<GameObject> _objects = new(1024);
    readonly List<Component> _startQueue = new(256);
    readonly List<(GameObject obj, double at)> _delayed = new();
    readonly Predicate<GameObject> _isGone = o => o._destroyed || !o._inRegistry;
    long _nextOrder;
    bool _anyDestroyed;

    public GameObject CreateObject(string name, Transform? parent = null)
    {
        BeginCreation();
        try
        {
            var go = new GameObject(this, name) { _order = _nextOrder++ };
            go._inRegistry = true;
            _objects.Add(go);
            if (parent != null) go.transform.SetParent(parent);
            return go;
        }
        finally { EndCreation(); }
    }

    /// <summary>Every live object, in creation order.</summary>
    public IEnumerable<GameObject> Objects
    {
        get { foreach (var o in _objects) if (!o._destroyed) yield return o; }
    }

    /// <summary>The first active object with this name, in creation order.</summary>
    public GameObject? Find(string name)
    {
        foreach (var o in _objects)
            if (!o._destroyed && o.name == name && o.activeInHierarchy) return o;
        return null;
    }

    /// <summary>Keeps an object (and its children) when the scene changes.</summary>
    public void DontDestroyOnLoad(GameObject obj)
    {
        var root = obj.transform;
        while (root._parent != null) root = root._parent;
        root.gameObject._survivesLoad = true;
    }

    /// <summary>Destroys the object and its children at once: they leave their parent and stop updating.</summary>
    public void Destroy(GameObject? obj)
    {
        if (!obj.IsAlive()) return;
        obj.transform._parent?._children.Remove(obj.transform);
        obj.transform._parent = null;
        DestroyTree(obj);
        _anyDestroyed = true;
    }

    void DestroyTree(GameObject obj)
    {
        if (obj._destroyed) return; // a hook already took it
        obj._destroyed = true;
        var comps = obj._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._removed || !c._awoken) continue;
            try { c.OnDestroy(); }
            catch (Exception e) { Log.LogError($"{obj.name}: {c.GetType().Name}.OnDestroy failed: {e.Message}"); }
        }
        // hooks may destroy siblings or add children while this runs: take them until none is left
        var children = obj.transform._children;
        while (children.Count > 0)
        {
            var child = children[^1];
            children.RemoveAt(children.Count - 1);
            DestroyTree(child.gameObject); // its hooks still see their parent
            child._parent = null;
        }
    }

    /// <summary>Removes one component from its object at once.</summary>
    public void Destroy(Component? c)
    {
        if (!c.IsAlive()) return;
        c._removed = true;
        if (c._awoken)
        {
            try { c.OnDestroy(); }
            catch (Exception e) { Log.LogError($"{c.gameObject.name}: {c.GetType().Name}.OnDestroy failed: {e.Message}"); }
        }
        c.gameObject._components.Remove(c);
        c.gameObject.Count(c, -1);
    }

    /// <summary>Destroys the object after seconds of scaled game time.</summary>
    public void Destroy(GameObject? obj, float seconds)
    {
        if (!obj.IsAlive()) return;
        if (seconds <= 0f) { Destroy(obj); return; }
        _delayed.Add((obj, Time.time + seconds));
    }

    void RunDelayedDestroys()
    {
        if (_delayed.Count == 0) return;
        for (int i = 0; i < _delayed.Count; i++)
        {
            var (obj, at) = _delayed[i];
            if (!obj.IsAlive()) { _delayed.RemoveAt(i--); continue; }
            if (Time.time >= at - 1e-6) { _delayed.RemoveAt(i--); Destroy(obj); }
        }
    }

    void Compact()
    {
        _anyDestroyed = false;
        _objects.RemoveAll(_isGone);
    }

    internal void OnComponentAdded(Component c)
    {
        if (c.gameObject.activeInHierarchy)
        {
            c.gameObject._awakened = true;
            Awake(c);
            QueueStart(c);
        }
    }

    void Awake(Component c)
    {
        if (c._awoken) return;
        c._awoken = true;
        try { c.Awake(); }
        catch (Exception e) { Log.LogError($"{c.gameObject.name}: {c.GetType().Name}.Awake failed: {e}"); }
    }

    internal void QueueStart(Component c)
    {
        if (c._started || c._startQueued || !c.enabled) return;
        c._startQueued = true;
        _startQueue.Add(c);
    }

    internal void OnBecameActive(GameObject obj)
    {
        if (!obj._activeSelf || obj._destroyed) return;
        obj._awakened = true;
        // an awake hook may add components or children: walk by index and read the counts afresh
        var comps = obj._components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c._removed) continue;
            Awake(c);
            QueueStart(c);
        }
        var children = obj.transform._children;
        for (int i = 0; i < children.Count; i++) OnBecameActive(children[i].gameObject);
    }
}
