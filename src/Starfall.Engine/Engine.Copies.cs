using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Starfall.Engine;

// Instantiate: a deep copy of an object tree whose references inside the tree point at the copies.
public sealed partial class Engine
{
    public GameObject Instantiate(GameObject template) => Instantiate(template, template.transform.parent);

    public GameObject Instantiate(GameObject template, Vector3 position, Transform? parent = null) => Copy(template, parent, position);

    /// <summary>
    /// A deep copy of the template in its current state, named template name + "(Clone)". Components are copied
    /// field by field; references into the copied tree point at the copies, references outside stay.
    /// </summary>
    public GameObject Instantiate(GameObject template, Transform? parent) => Copy(template, parent, null);

    GameObject Copy(GameObject template, Transform? parent, Vector3? position)
    {
        if (!template.IsAlive()) throw new InvalidOperationException("cannot copy a destroyed object");
        BeginCreation();
        try { return CopyNow(template, parent, position); }
        finally { EndCreation(); }
    }

    GameObject CopyNow(GameObject template, Transform? parent, Vector3? position)
    {
        // a copy allocates only the objects it makes: the map of originals to copies is kept for the next one
        var map = _copyMaps.Count > 0 ? _copyMaps.Pop() : new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        GameObject root;
        try
        {
            root = CopyTree(template, parent, map);
            root.name = template.CloneName();
            if (position is { } p) root.transform.position = p; // in place before any hook of the copy runs
            foreach (var pair in map)
                if (pair.Value is Component c) RemapFields(c, map);
            foreach (var pair in map)
                if (pair.Value is Component c) c.OnCloned((Component)pair.Key);
        }
        finally
        {
            map.Clear();
            _copyMaps.Push(map);
        }
        if (root.activeInHierarchy) OnBecameActive(root);
        return root;
    }

    // maps of copies under way: a hook may copy another object while one is being made
    readonly Stack<Dictionary<object, object>> _copyMaps = new();

    GameObject CopyTree(GameObject src, Transform? parent, Dictionary<object, object> map)
    {
        var go = new GameObject(this, src.name, Math.Max(1, src._components.Count), src.transform._children.Count)
        { _order = _nextOrder++, _activeSelf = src._activeSelf, _inRegistry = true };
        _objects.Add(go);
        map[src] = go;
        map[src.transform] = go.transform;
        var t = go.transform;
        t.localPosition = src.transform.localPosition;
        t.localScale = src.transform.localScale;
        t.localRotation = src.transform.localRotation;
        if (parent != null) { t._parent = parent; parent._children.Add(t); }
        foreach (var c in src._components)
        {
            if (c._removed) continue;
            var copy = c.ShallowCopy();
            copy.gameObject = go;
            copy._awoken = copy._started = copy._startQueued = false;
            go._components.Add(copy);
            go.Count(copy, 1);
            map[c] = copy;
        }
        foreach (var child in src.transform._children)
            if (!child.gameObject._destroyed) CopyTree(child.gameObject, t, map);
        return go;
    }

    static readonly Dictionary<Type, FieldInfo[]> RefFields = new();

    static void RemapFields(Component c, Dictionary<object, object> map)
    {
        foreach (var f in ReferenceFieldsOf(c.GetType()))
        {
            var v = f.GetValue(c);
            if (v != null && map.TryGetValue(v, out var copy)) f.SetValue(c, copy);
        }
    }

    // a base between Component and the type is a component too, and keeps its fields as every component does
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "every type from here to Component derives from Component, which keeps its fields")]
    static FieldInfo[] ReferenceFieldsOf([DynamicallyAccessedMembers(Component.Reflected)] Type type)
    {
        lock (RefFields)
        {
            if (RefFields.TryGetValue(type, out var fields)) return fields;
            var list = new List<FieldInfo>();
            for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (typeof(GameObject).IsAssignableFrom(f.FieldType) || typeof(Transform).IsAssignableFrom(f.FieldType)
                        || typeof(Component).IsAssignableFrom(f.FieldType))
                        list.Add(f);
            fields = list.ToArray();
            RefFields[type] = fields;
            return fields;
        }
    }
}
