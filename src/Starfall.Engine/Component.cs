using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Starfall.Engine;

/// <summary>
/// Behaviour attached to an object. The engine calls Awake when the object is first active,
/// Start once before the first Update, Update every frame and OnDestroy when the object goes.
/// </summary>
/// <remarks>
/// Every component keeps its methods and fields through trimming, as the type of each one made: the engine looks
/// up which hooks a type overrides, and remaps a copy's references by its fields.
/// </remarks>
[DynamicallyAccessedMembers(Reflected)]
public abstract class Component
{
    internal const DynamicallyAccessedMemberTypes Reflected = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods
        | DynamicallyAccessedMemberTypes.PublicFields | DynamicallyAccessedMemberTypes.NonPublicFields;

    public GameObject gameObject = null!;
    internal bool _awoken, _started, _startQueued, _removed;
    internal readonly bool _hasUpdate, _hasOverlay;
    bool _enabled = true;

    protected Component()
    {
        (_hasUpdate, _hasOverlay) = Overrides.Of(GetType());
    }

    public Transform transform => gameObject.transform;
    public Engine engine => gameObject.engine;
    public Time Time => gameObject.engine.Time;
    public Input Input => gameObject.engine.Input;
    public Rng Random => gameObject.engine.Random;
    public string name { get => gameObject.name; set => gameObject.name = value; }

    /// <summary>A disabled component skips Start and Update; its object still lives.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value && gameObject != null) engine.QueueStart(this);
        }
    }

    protected internal virtual void Awake() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>Immediate drawing over the world in screen space (the fade).</summary>
    protected internal virtual void OnOverlay(Overlay overlay) { }
    /// <summary>Lets a component fix what a field-by-field copy cannot (device handles, private buffers).</summary>
    protected internal virtual void OnCloned(Component original) { }

    /// <summary>A field-by-field copy, not yet on any object.</summary>
    internal Component ShallowCopy() => (Component)MemberwiseClone();

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => gameObject.AddComponent<T>();

    public Coroutine StartCoroutine(IEnumerator routine) => engine.StartCoroutine(this, routine);
    public void StopCoroutine(Coroutine? routine) { if (routine != null) routine.Stopped = true; }
    public void StopAllCoroutines() => engine.StopCoroutines(this);

    public GameObject Instantiate(GameObject template) => engine.Instantiate(template);
    public GameObject Instantiate(GameObject template, Transform? parent) => engine.Instantiate(template, parent);
    public GameObject Instantiate(GameObject template, Vector3 position, Transform? parent = null) => engine.Instantiate(template, position, parent);
    public void Destroy(GameObject? obj) => engine.Destroy(obj);
    public void Destroy(GameObject? obj, float seconds) => engine.Destroy(obj, seconds);
    public GameObject? Find(string objectName) => engine.Find(objectName);
}

/// <summary>Which hooks a component type overrides, so the frame loop skips the rest cheaply.</summary>
static class Overrides
{
    static readonly Dictionary<Type, (bool, bool)> Cache = new();

    public static (bool update, bool overlay) Of([DynamicallyAccessedMembers(Component.Reflected)] Type t)
    {
        lock (Cache)
        {
            if (Cache.TryGetValue(t, out var v)) return v;
            const System.Reflection.BindingFlags F = System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Public;
            bool Has(string m) => t.GetMethod(m, F)!.DeclaringType != typeof(Component);
            v = (Has("Update"), Has("OnOverlay"));
            Cache[t] = v;
            return v;
        }
    }
}

/// <summary>A wait of seconds of scaled game time. Yield it from a routine.</summary>
public sealed class WaitForSeconds
{
    public readonly float seconds;
    public WaitForSeconds(float seconds) { this.seconds = seconds; }
}

/// <summary>A running routine. It belongs to its component and ends with its object.</summary>
public sealed class Coroutine
{
    internal readonly Component Owner;
    /// <summary>The routine stepping now: the innermost of those nested in each other.</summary>
    internal IEnumerator? Top;
    Stack<IEnumerator>? _outer;       // routines waiting for a nested one; made only when one nests
    internal double ResumeAt;          // scaled time at which a timed wait ends
    internal bool TimedWait;
    internal long LastStepFrame;
    internal Coroutine? WaitingFor;   // yield return StartCoroutine(...): wait for that one to end
    public bool Stopped { get; internal set; }
    public bool Done { get; internal set; }

    internal Coroutine(Component owner, IEnumerator routine) { Owner = owner; Top = routine; }

    internal void Push(IEnumerator nested)
    {
        if (Top != null) (_outer ??= new Stack<IEnumerator>(2)).Push(Top);
        Top = nested;
    }

    internal void Pop() => Top = _outer is { Count: > 0 } outer ? outer.Pop() : null;
}
