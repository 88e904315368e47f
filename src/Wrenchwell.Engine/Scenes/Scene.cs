namespace Wrenchwell.Engine;

/// <summary>A loaded scene: its name, build index and root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        this.name = name;
        this.buildIndex = buildIndex;
    }

    public string name { get; }

    /// <summary>Index in the build list; -1 for the boot scene and the kept-objects scene.</summary>
    public int buildIndex { get; }

    public bool isLoaded { get; internal set; } = true;

    public IReadOnlyList<GameObject> rootObjects => _roots;

    internal void Add(GameObject go)
    {
        go.scene = this;
        _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);

    public override string ToString() => $"{name} ({buildIndex})";
}

/// <summary>The scenes a game registers, the active one, and the objects kept across loads.</summary>
public sealed class SceneRegistry
{
    private readonly Runtime _runtime;
    private readonly Dictionary<string, (int Index, Action<Scene> Build)> _byName = new();
    private readonly Dictionary<int, string> _byIndex = new();
    private readonly Scene _persistent = new("DontDestroyOnLoad", -1);
    private string? _pendingLoad;

    internal SceneRegistry(Runtime runtime)
    {
        _runtime = runtime;
        active = new Scene("Boot", -1);
    }

    public Scene active { get; private set; }

    public Scene persistent => _persistent;

    /// <summary>Raised after a scene has been built, with that scene (its build index tells which).</summary>
    public event Action<Scene>? sceneLoaded;

    public bool HasPendingLoad => _pendingLoad is not null;

    /// <summary>Registers a scene built by code. Build index -1 registers it by name only.</summary>
    public void Register(string name, int buildIndex, Action<Scene> build)
    {
        _byName[name] = (buildIndex, build);
        if (buildIndex >= 0)
        {
            _byIndex[buildIndex] = name;
        }
    }

    public bool IsRegistered(string name) => _byName.ContainsKey(name);

    public string? NameOf(int buildIndex) => _byIndex.TryGetValue(buildIndex, out string? n) ? n : null;

    /// <summary>Asks for a scene; it replaces the active one after the current frame.</summary>
    public void Load(string name)
    {
        if (!_byName.ContainsKey(name))
        {
            Debug.LogError($"Scene '{name}' is not registered.");
            return;
        }

        _pendingLoad = name;
    }

    public void Load(int buildIndex)
    {
        if (!_byIndex.TryGetValue(buildIndex, out string? name))
        {
            Debug.LogError($"No scene has build index {buildIndex}.");
            return;
        }

        _pendingLoad = name;
    }

    internal void ApplyPendingLoad()
    {
        while (_pendingLoad is not null)
        {
            string name = _pendingLoad;
            _pendingLoad = null;
            LoadNow(name);
        }
    }

    /// <summary>Replaces the active scene at once. Hosts use it for the first scene; game code uses <see cref="Load(string)"/>.</summary>
    public void LoadNow(string name)
    {
        (int index, Action<Scene> build) = _byName[name];
        Scene old = active;
        foreach (GameObject root in old.rootObjects.ToArray())
        {
            _runtime.DestroyNow(root);
        }

        old.isLoaded = false;
        var scene = new Scene(name, index);
        active = scene;
        build(scene);
        sceneLoaded?.Invoke(scene);
        if (StartupTrace.Enabled)
        {
            StartupTrace.Mark($"scene {name} built");
        }
    }

    internal void AddRoot(GameObject go) => active.Add(go);

    internal void MakePersistent(GameObject root)
    {
        if (root.scene == _persistent || root.transform.parent is not null)
        {
            return;
        }

        root.scene?.RemoveRoot(root);
        _persistent.Add(root);
    }

    internal IEnumerable<GameObject> AllRoots()
    {
        foreach (GameObject g in _persistent.rootObjects.ToArray())
        {
            yield return g;
        }

        foreach (GameObject g in active.rootObjects.ToArray())
        {
            yield return g;
        }
    }

    /// <summary>The first <typeparamref name="T"/> under the kept roots, then the active scene's; walks them in place (nothing copied).</summary>
    internal T? FindInRoots<T>(bool includeInactive)
        where T : class
    {
        foreach (IReadOnlyList<GameObject> roots in (ReadOnlySpan<IReadOnlyList<GameObject>>)[_persistent.rootObjects, active.rootObjects])
        {
            for (int i = 0; i < roots.Count; i++)
            {
                if (roots[i].GetComponentInChildren<T>(includeInactive) is T found)
                {
                    return found;
                }
            }
        }

        return null;
    }

    internal int CountLiveObjects()
    {
        int n = 0;
        foreach (GameObject g in _persistent.rootObjects)
        {
            n += Count(g);
        }

        foreach (GameObject g in active.rootObjects)
        {
            n += Count(g);
        }

        return n;
    }

    private static int Count(GameObject g)
    {
        int n = g.destroyed ? 0 : 1;
        foreach (Transform c in g.transform.children)
        {
            n += Count(c.gameObject);
        }

        return n;
    }
}

/// <summary>Static view of the current runtime's scenes.</summary>
public static class SceneManager
{
    public static event Action<Scene>? sceneLoaded
    {
        add => Runtime.Current.Scenes.sceneLoaded += value;
        remove => Runtime.Current.Scenes.sceneLoaded -= value;
    }

    public static void LoadScene(string name) => Runtime.Current.Scenes.Load(name);

    public static void LoadScene(int buildIndex) => Runtime.Current.Scenes.Load(buildIndex);

    public static Scene GetActiveScene() => Runtime.Current.Scenes.active;
}
