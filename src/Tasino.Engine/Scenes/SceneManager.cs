namespace Tasino.Engine;

/// <summary>
/// Scenes built by registered functions, loaded by name or build index. Loading replaces every loaded scene;
/// nodes passed to DontDestroyOnLoad live on under a persistent root that is drawn above the scenes.
/// A load asked for during a frame (or during another load) happens at the end of it.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly GameHost _host;
    private readonly Dictionary<string, Entry> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Entry> _byIndex = new();
    private readonly List<Scene> _loaded = new();
    private readonly List<Node> _roots = new();
    private readonly CallbackList<Action<Scene>> _sceneLoaded = new();
    private Entry? _pending;
    private bool _loading;

    internal SceneManager(GameHost host)
    {
        _host = host;
        PersistentScene = new Scene(PersistentSceneName, -1);
        RebuildRoots();
    }

    /// <summary>The scene loaded last.</summary>
    public Scene? ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>The roots to update and draw, bottom first: the loaded scenes, then the persistent root.</summary>
    public IReadOnlyList<Node> Roots => _roots;

    /// <summary>Raised after a scene is built and its behaviours are awake, before their Start.</summary>
    public event Action<Scene> SceneLoaded { add => _sceneLoaded.Add(value); remove => _sceneLoaded.Remove(value); }

    public void Register(string name, int buildIndex, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        var entry = new Entry(name, buildIndex, build);
        if (_byName.Remove(name, out var oldByName)) _byIndex.Remove(oldByName.BuildIndex);
        if (_byIndex.Remove(buildIndex, out var oldByIndex)) _byName.Remove(oldByIndex.Name);
        _byName[name] = entry;
        _byIndex[buildIndex] = entry;
    }

    public bool IsRegistered(string name) => _byName.ContainsKey(name);

    public void LoadScene(string name)
    {
        if (_byName.TryGetValue(name, out var entry)) Load(entry);
        else Log.Error($"Scene '{name}' is not registered");
    }

    public void LoadScene(int buildIndex)
    {
        if (_byIndex.TryGetValue(buildIndex, out var entry)) Load(entry);
        else Log.Error($"Scene with build index {buildIndex} is not registered");
    }

    /// <summary>Adds an already built scene beside the loaded ones (tests, overlays); the next load replaces it.</summary>
    public void AddScene(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (_loaded.Contains(scene) || scene == PersistentScene) return;
        _loaded.Add(scene);
        ActiveScene = scene;
        RebuildRoots();
    }

    /// <summary>Moves the node under the persistent root so scene loads keep it.</summary>
    public void DontDestroyOnLoad(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (node.IsDestroyed || node.Parent == PersistentScene.Root) return;
        PersistentScene.Root.AddChild(node);
    }

    /// <summary>Finds a node by path in the loaded scenes, then under the persistent root.</summary>
    public Node? Find(string path)
    {
        for (int i = 0; i < _roots.Count; i++)
            if (_roots[i].Find(path) is { } found) return found;
        return null;
    }

    /// <summary>The first active behaviour of the type in tree order over the loaded scenes, then the persistent root.</summary>
    public T? FindFirstBehaviour<T>() where T : class
    {
        for (int i = 0; i < _roots.Count; i++)
            if (_roots[i].ActiveInHierarchy && FindIn<T>(_roots[i]) is { } found) return found;
        return null;
    }

    private static T? FindIn<T>(Node node) where T : class
    {
        foreach (var b in node.Behaviours)
            if (b is T found && !b.Destroyed) return found;
        foreach (var child in node.Children)
            if (child.ActiveSelf && !child.IsDestroyed && FindIn<T>(child) is { } found) return found;
        return null;
    }

    private void Load(Entry entry)
    {
        if (_host.IsInFrame || _loading)
        {
            // the last request of the frame wins
            _pending = entry;
            return;
        }
        LoadNow(entry);
        LoadPending();
    }

    internal void LoadPending()
    {
        while (_pending is { } next && !_loading)
        {
            _pending = null;
            LoadNow(next);
        }
    }

    private void LoadNow(Entry entry)
    {
        _loading = true;
        try
        {
            var unloading = _loaded.ToArray();
            _loaded.Clear();
            ActiveScene = null;
            RebuildRoots();
            foreach (var old in unloading) old.Root.Destroy();

            var scene = new Scene(entry.Name, entry.BuildIndex);
            // built while inactive so every behaviour wakes with the whole scene in place
            scene.Root.SetActive(false);
            _loaded.Add(scene);
            ActiveScene = scene;
            RebuildRoots();
            try { entry.Build(scene); }
            catch (Exception e) { Log.Error($"Building scene '{entry.Name}' failed", e); }
            scene.Root.SetActive(true);

            Log.Info($"Scene loaded: {entry.Name} ({entry.BuildIndex})");
            _sceneLoaded.Invoke(scene, "SceneLoaded");
        }
        finally
        {
            _loading = false;
        }
    }

    private void RebuildRoots()
    {
        _roots.Clear();
        foreach (var s in _loaded) _roots.Add(s.Root);
        _roots.Add(PersistentScene.Root);
    }

    private sealed record Entry(string Name, int BuildIndex, Action<Scene> Build);
}
