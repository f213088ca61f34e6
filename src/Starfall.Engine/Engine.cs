using System.Collections;
using System.Reflection;
using Starfall.Engine.Ads;

namespace Starfall.Engine;

/// <summary>
/// The frame loop, the objects of the scene and the services components reach.
/// A frame: poll input; advert events; start hooks; update hooks; routines whose wait ended; delayed
/// destructions; animations; draw the world; the overlay pass; then a requested scene load. While an
/// advert's card covers the screen a frame only polls, steps the card and draws it: no game frame runs.
/// </summary>
public sealed class Engine
{
    public readonly IPlatform Platform;
    public readonly Time Time = new();
    public readonly Input Input = new();
    public readonly Camera Camera = new();
    public readonly DebugLog Log;
    public Rng Random;
    /// <summary>The seed the run was started with: sources of their own (a player bot's choices) derive from it.</summary>
    public readonly ulong Seed;
    /// <summary>
    /// Randomness for looks only (sparkles, shake, the loading sky, sound variants): a source of its own, so a
    /// seed plays the same game whether or not anything cosmetic draws numbers. Game rules use Random.
    /// </summary>
    public Rng Cosmetic;
    public IKeyValueStore Store;
    public ITextAssets Assets;
    /// <summary>Opens a web address; the program sets the real opener.</summary>
    public Action<string> UrlOpener;
    /// <summary>The advertising network; the default has none and fails every load.</summary>
    public AdNetwork Ads = new OfflineAdNetwork();

    readonly List<GameObject> _objects = new(1024);
    readonly List<Component> _startQueue = new(256);
    readonly List<Component> _startBatch = new(256);
    readonly List<Coroutine> _routines = new(256);
    readonly List<(GameObject obj, double at)> _delayed = new();
    readonly Dictionary<string, Action<Engine>> _scenes = new();
    readonly RenderList _render = new();
    readonly Overlay _overlay = new();
    readonly AdCanvas _adCanvas = new();
    bool _pointerTaken;     // a press went to an advert: the game sees the pointer up until it is released
    bool _inputTaken;       // the frame began under a card: its key press was the card's
    readonly Predicate<GameObject> _isGone = o => o._destroyed || !o._inRegistry;
    readonly Predicate<Coroutine> _routineOver = r => r.Done || r.Stopped;
    long _nextOrder;
    bool _anyDestroyed;
    string? _pendingScene;

    public string? ActiveScene { get; private set; }
    /// <summary>How many scenes have been loaded so far: a survivor sees a new scene by this moving on.</summary>
    public long SceneLoads { get; private set; }
    public bool QuitRequested { get; private set; }
    public string? LastOpenedUrl { get; private set; }

    public Engine(IPlatform platform, ulong seed = 1, IKeyValueStore? store = null, ITextAssets? assets = null, DebugLog? log = null)
    {
        Platform = platform;
        Seed = seed;
        Random = new Rng(seed);
        Cosmetic = new Rng(seed ^ 0xC05E71C5EEDUL);
        Store = store ?? new MemoryStore();
        Assets = assets ?? new NoTextAssets();
        Log = log ?? new DebugLog();
        UrlOpener = _ => { };
        Camera.Fit(platform.ScreenWidth, platform.ScreenHeight);
    }

    public int ScreenWidth => Platform.ScreenWidth;
    public int ScreenHeight => Platform.ScreenHeight;
    public RenderList LastRender => _render;

    // ---- objects ----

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

    // ---- what making objects costs (benchmarks) ----

    /// <summary>
    /// When set, the engine counts the bytes this thread allocates while it makes objects: new objects and copies
    /// with their components and awake hooks, and routines with their own state. Benchmarks set it to show that a
    /// frame allocates nothing beyond the objects it makes.
    /// </summary>
    public bool CountCreation { get; set; }
    public long CreationBytes { get; private set; }
    int _creating;
    long _creationStart;
    readonly Dictionary<Type, long> _routineBytes = new();

    internal void BeginCreation()
    {
        if (CountCreation && _creating++ == 0) _creationStart = GC.GetAllocatedBytesForCurrentThread();
    }

    internal void EndCreation()
    {
        if (CountCreation && _creating > 0 && --_creating == 0) CreationBytes += GC.GetAllocatedBytesForCurrentThread() - _creationStart;
    }

    /// <summary>A number as a label's text: a new string, counted among the things a frame makes.</summary>
    public string NumberText(long value)
    {
        BeginCreation();
        try { return value.ToString(System.Globalization.CultureInfo.InvariantCulture); }
        finally { EndCreation(); }
    }

    /// <summary>A routine's state is made by its caller just before it starts: count its size.</summary>
    void CountRoutine(IEnumerator routine)
    {
        if (!CountCreation || _creating > 0) return;
        var type = routine.GetType();
        if (!_routineBytes.TryGetValue(type, out long bytes))
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            // the second of two blank instances: the first may bring the runtime's own caches for the type
            for (int i = 0; i < 2; i++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
                bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            _routineBytes[type] = bytes;
            CreationBytes += GC.GetAllocatedBytesForCurrentThread() - start; // the counting's own bytes are no frame's
        }
        CreationBytes += bytes;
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

    static FieldInfo[] ReferenceFieldsOf(Type type)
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

    // ---- components ----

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

    internal void OnBecameInactive(GameObject obj)
    {
        // routines end when their object goes inactive
        foreach (var r in _routines)
            if (!r.Done && IsUnder(r.Owner.gameObject, obj)) r.Stopped = true;
    }

    static bool IsUnder(GameObject o, GameObject root)
    {
        for (var t = o.transform; t != null; t = t._parent)
            if (t.gameObject == root) return true;
        return false;
    }

    // ---- routines ----

    public Coroutine StartCoroutine(Component owner, IEnumerator routine)
    {
        CountRoutine(routine);
        BeginCreation();
        var r = new Coroutine(owner, routine);
        EndCreation();
        if (!owner.gameObject.activeInHierarchy)
        {
            Log.LogWarning($"{owner.gameObject.name}: a routine cannot start on an inactive object");
            r.Done = true;
            return r;
        }
        _routines.Add(r);
        Step(r);  // runs up to its first wait now
        return r;
    }

    internal void StopCoroutines(Component owner)
    {
        foreach (var r in _routines) if (r.Owner == owner) r.Stopped = true;
    }

    void Step(Coroutine r)
    {
        r.LastStepFrame = Time.frameCount;
        r.TimedWait = false;
        while (r.Top is { } top)
        {
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                Log.LogError($"{r.Owner.gameObject.name}: routine of {r.Owner.GetType().Name} failed: {e}");
                r.Done = true;
                return;
            }
            if (!more) { r.Pop(); continue; }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    r.TimedWait = true;
                    r.ResumeAt = Time.time + w.seconds;
                    return;
                case IEnumerator nested:
                    CountRoutine(nested);
                    BeginCreation();
                    r.Push(nested);
                    EndCreation();
                    continue;
                case Coroutine other:
                    r.WaitingFor = other;
                    return;
                default:
                    return; // anything else waits one frame
            }
        }
        r.Done = true;
    }

    // ---- scenes ----

    public void RegisterScene(string name, Action<Engine> build) => _scenes[name] = build;
    public bool HasScene(string name) => _scenes.ContainsKey(name);

    /// <summary>Replaces the scene at the end of this frame. Survivors stay.</summary>
    public void LoadScene(string name)
    {
        if (!_scenes.ContainsKey(name)) { Log.LogError($"there is no scene named '{name}'"); return; }
        _pendingScene = name;
    }

    /// <summary>Loads a scene now (start-up and tests); asked for inside a frame, it waits for the frame's end.</summary>
    public void LoadSceneNow(string name)
    {
        if (!_scenes.TryGetValue(name, out var build)) { Log.LogError($"there is no scene named '{name}'"); return; }
        if (_inFrame) { _pendingScene = name; return; }
        _pendingScene = null;
        for (int i = _objects.Count - 1; i >= 0; i--)
        {
            var o = _objects[i];
            if (o._destroyed || o.transform._parent != null || o._survivesLoad) continue;
            Destroy(o);
        }
        _delayed.RemoveAll(d => !d.obj.IsAlive());
        Compact();
        ActiveScene = name;
        FitCamera();   // a builder may lay things out by the visible rectangle
        SceneLoads++;
        BeginCreation();   // a scene's builder makes its objects
        try { build(this); }
        catch (Exception e) { Log.LogError($"the scene '{name}' could not be built: {e}"); }
        finally { EndCreation(); }
    }

    public void Quit() => QuitRequested = true;

    public void OpenUrl(string url)
    {
        // only web addresses: anything else could make the opener run a file
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log.LogWarning($"not a web address, not opened: {url}");
            return;
        }
        LastOpenedUrl = url;
        try { UrlOpener(uri.AbsoluteUri); }
        catch (Exception e) { Log.LogWarning($"could not open {url}: {e.Message}"); }
    }

    // ---- picking ----

    /// <summary>The enabled collider of an active object under the world point, nearest the viewer; the newest on a tie.</summary>
    public BoxCollider2D? OverlapPoint(Vector3 world)
    {
        BoxCollider2D? best = null;
        float bestZ = float.MaxValue;
        long bestOrder = -1;
        foreach (var o in _objects)
        {
            if (o._destroyed) continue;
            foreach (var c in o._components)
            {
                if (c is not BoxCollider2D box || c._removed || !c.enabled) continue;
                if (!o.activeInHierarchy || !box.OverlapPoint(world)) continue;
                float z = o.transform.position.z;
                if (z < bestZ || (z == bestZ && o._order > bestOrder)) { best = box; bestZ = z; bestOrder = o._order; }
            }
        }
        return best;
    }

    /// <summary>The object whose collider lies under a screen point (pixels, origin bottom-left), or none.</summary>
    public GameObject? Pick(Vector3 screen)
    {
        var w = ScreenToWorld(screen);
        return OverlapPoint(new Vector3(w.x, w.y, 0))?.gameObject;
    }

    public Vector3 ScreenToWorld(Vector3 screen) => Camera.ScreenToWorld(screen.x, screen.y);
    public Vector2 WorldToScreen(Vector3 world) => Camera.WorldToScreen(world.x, world.y);

    // ---- the frame ----

    /// <summary>Runs one frame. Returns false once the game asked to quit or the window was closed.</summary>
    bool _inFrame;

    public bool Frame()
    {
        _inFrame = true;
        try { RunFrame(); }
        finally { _inFrame = false; }
        if (_pendingScene != null) LoadSceneNow(_pendingScene);
        return !QuitRequested && !Platform.CloseRequested;
    }

    void RunFrame()
    {
        float raw = Platform.BeginFrame();
        var pointer = Platform.Pointer;
        bool back = Platform.BackPressed;
        var keys = Platform.KeysPressed;
        FitCamera();
        if (Ads.Covering) _inputTaken = true;   // this frame's input is the card's, even if the card closes now
        Ads.Advance(new AdFrame(raw >= 0f ? Math.Min(raw, Time.maximumDeltaTime) : 0f, pointer, back,
            ScreenWidth, ScreenHeight, Camera.View.ReservedBottom));
        Ads.Deliver(Log);
        if (Ads.Covering || Ads.TookPress) _pointerTaken = true;
        if (Ads.Covering)
        {
            Platform.Audio.Update();
            if (Platform.HasWindow) DrawCover();
            return;
        }
        if (_pointerTaken)
        {
            Input.Forget();
            if (pointer.Held) pointer.Held = false; else _pointerTaken = false;
        }
        if (_inputTaken) { back = false; keys = Keys.None; pointer.Wheel = 0; _inputTaken = false; }
        Time.Advance(raw);
        Input.Sample(pointer, back, keys);

        RunStarts();
        RunUpdates();
        RunRoutines();
        RunDelayedDestroys();
        RunAnimations();
        // before drawing: the frame's sounds start together and as early as they can
        Platform.Audio.Update();
        if (Platform.HasWindow) Draw();
        if (_anyDestroyed) Compact();
    }

    void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        _startBatch.Clear();
        _startBatch.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var c in _startBatch)
        {
            c._startQueued = false;
            if (c._started || c._removed || c.gameObject._destroyed) continue;
            if (!c.enabled || !c.gameObject.activeInHierarchy) { c._startQueued = false; continue; }
            c._started = true;
            BeginCreation();   // a start hook finishes making its object
            try { c.Start(); }
            catch (Exception e) { Log.LogError($"{c.gameObject.name}: {c.GetType().Name}.Start failed: {e}"); }
            finally { EndCreation(); }
        }
        // components that were inactive stay waiting for their activation
    }

    void RunUpdates()
    {
        int n = _objects.Count; // objects made during updates start next frame
        for (int i = 0; i < n; i++)
        {
            var o = _objects[i];
            if (o._updaters == 0 || o._destroyed || !o.activeInHierarchy) continue;
            var comps = o._components;
            for (int j = 0; j < comps.Count; j++)
            {
                var c = comps[j];
                if (!c._started || !c.enabled || c._removed || !c._hasUpdate) continue;
                try { c.Update(); }
                catch (Exception e) { Log.LogError($"{o.name}: {c.GetType().Name}.Update failed: {e}"); }
                if (o._destroyed || !o.activeInHierarchy) break;
            }
        }
    }

    void RunRoutines()
    {
        int n = _routines.Count;
        for (int i = 0; i < n; i++)
        {
            var r = _routines[i];
            if (r.Done || r.Stopped) continue;
            var owner = r.Owner;
            if (owner._removed || owner.gameObject._destroyed || !owner.gameObject.activeInHierarchy) { r.Stopped = true; continue; }
            if (r.LastStepFrame >= Time.frameCount) continue;
            if (r.TimedWait && Time.time < r.ResumeAt - 1e-6) continue;
            if (r.WaitingFor is { } other)
            {
                if (!other.Done && !other.Stopped) continue;
                r.WaitingFor = null;
            }
            Step(r);
        }
        _routines.RemoveAll(_routineOver);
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

    void RunAnimations()
    {
        float dt = Time.deltaTime;
        foreach (var o in _objects)
        {
            if (o._animators == 0 || o._destroyed) continue;
            var comps = o._components;
            for (int j = 0; j < comps.Count; j++)
                if (comps[j] is Animator a && a.enabled && !a._removed && o.activeInHierarchy)
                {
                    try { a.Step(dt); }
                    catch (Exception e) { Log.LogError($"{o.name}: animation failed: {e.Message}"); a.enabled = false; }
                }
        }
    }

    void Compact()
    {
        _anyDestroyed = false;
        _objects.RemoveAll(_isGone);
    }

    void Draw()
    {
        var list = _render;
        list.Clear();
        list.Camera = Camera;
        list.Shake = Camera.Shake;
        foreach (var o in _objects)
        {
            if (o._destroyed || !o.activeInHierarchy) continue;
            var comps = o._components;
            for (int j = 0; j < comps.Count; j++)
            {
                var c = comps[j];
                if (!c.enabled || c._removed) continue;
                if (c is SpriteRenderer sr)
                {
                    if (sr.sprite == null || sr.color.a <= 0f) continue;
                    var t = o.transform;
                    var p = t.position;
                    var s = t.lossyScale;
                    ref var d = ref list.Add();
                    d.Kind = DrawKind.Sprite; d.Sprite = sr.sprite; d.Text = null;
                    d.X = p.x; d.Y = p.y; d.Depth = p.z; d.Order = (o._order << 8) + j;
                    d.ScaleX = s.x * sr.width; d.ScaleY = s.y * sr.height;
                    d.Rotation = t.rotation; d.Color = sr.color;
                    d.Clip = ClipOf(t, list);
                }
                else if (c is TextLabel tl)
                {
                    if (string.IsNullOrEmpty(tl.text) || tl.color.a <= 0f) continue;
                    var t = o.transform;
                    var p = t.position;
                    var s = t.lossyScale;
                    ref var d = ref list.Add();
                    d.Kind = DrawKind.Text; d.Sprite = null; d.Text = tl.text; d.Align = tl.alignment;
                    d.X = p.x; d.Y = p.y; d.Depth = p.z; d.Order = (o._order << 8) + j;
                    d.ScaleX = tl.fontSize * s.x; d.ScaleY = tl.fontSize * s.y;
                    d.Rotation = t.rotation; d.Color = tl.color;
                    d.Clip = ClipOf(t, list);
                }
            }
        }
        // Array.Sort with an IComparer wraps it in a new delegate every call; a cached Comparison allocates nothing
        list.Items.AsSpan(0, list.Count).Sort(FarToNear.Comparison);

        _overlay.List = list;
        _overlay.ScreenWidth = ScreenWidth;
        _overlay.ScreenHeight = ScreenHeight;
        foreach (var o in _objects)
        {
            if (o._destroyed || !o.activeInHierarchy) continue;
            foreach (var c in o._components)
                if (c.enabled && !c._removed && c._started && c._hasOverlay)
                {
                    try { c.OnOverlay(_overlay); }
                    catch (Exception e) { Log.LogError($"{o.name}: {c.GetType().Name}.OnOverlay failed: {e.Message}"); }
                }
        }
        if (Ads.Covering) list.Clear();   // a card shown during this frame takes the picture already
        DrawAds(list);
        Platform.Render(list);
    }

    void DrawCover()
    {
        var list = _render;
        list.Clear();
        list.Camera = Camera;
        DrawAds(list);
        Platform.Render(list);
    }

    void DrawAds(RenderList list)
    {
        _adCanvas.Begin(list, Camera, ScreenWidth, ScreenHeight);
        try { Ads.Draw(_adCanvas); }
        catch (Exception e) { Log.LogError($"adverts could not be drawn: {e.Message}"); }
    }

    /// <summary>Fits the camera to the screen, leaving the bottom to the advert banner the network expects to show.</summary>
    void FitCamera()
    {
        Camera.ReservedBottom = Ads.ReservedBottom(ScreenWidth, ScreenHeight);
        Camera.Fit(ScreenWidth, ScreenHeight);
    }

    /// <summary>The clip of the nearest parent (or the object itself) that has an enabled one, added once a frame.</summary>
    int ClipOf(Transform t, RenderList list)
    {
        for (var p = t; p != null; p = p._parent)
        {
            if (p.gameObject._clip is not { } c || !c.enabled || c._removed) continue;
            if (c._frame != Time.frameCount)
            {
                c._frame = Time.frameCount;
                c._index = list.AddClip(c.rect);
            }
            return c._index;
        }
        return 0;
    }

    sealed class FarToNear : IComparer<DrawItem>
    {
        public static readonly FarToNear Instance = new();
        public static readonly Comparison<DrawItem> Comparison = Instance.Compare;
        public int Compare(DrawItem a, DrawItem b)
        {
            int z = b.Depth.CompareTo(a.Depth); // larger depth is farther: drawn first
            return z != 0 ? z : a.Order.CompareTo(b.Order);
        }
    }
}
