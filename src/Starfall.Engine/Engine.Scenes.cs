namespace Starfall.Engine;

// Scenes: named builders; loading one destroys every object but the survivors and builds the next.
public sealed partial class Engine
{
    readonly Dictionary<string, Action<Engine>> _scenes = new();
    string? _pendingScene;

    public string? ActiveScene { get; private set; }
    /// <summary>How many scenes have been loaded so far: a survivor sees a new scene by this moving on.</summary>
    public long SceneLoads { get; private set; }

    /// <summary>Told the name of each scene just before it is built, the old one already gone (a recording begins and ends rounds by it).</summary>
    public event Action<string>? SceneBuilding;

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
        try { SceneBuilding?.Invoke(name); }
        catch (Exception e) { Log.LogError($"a watcher of the scene '{name}' failed: {e}"); }
        BeginCreation();   // a scene's builder makes its objects
        try { build(this); }
        catch (Exception e) { Log.LogError($"the scene '{name}' could not be built: {e}"); }
        finally { EndCreation(); }
    }
}
