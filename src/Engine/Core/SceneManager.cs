namespace TitanScope.Engine;

/// <summary>
/// Scenes by name. A scene is made by a builder registered under its name; loading runs the builder
/// inside a lifecycle suspension so every object wakes once the scene is complete.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Frames an asynchronous load takes before its scene is built.</summary>
    public const int AsyncLoadFrames = 2;

    private readonly GameEngine engine;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.Ordinal);
    private readonly List<Scene> loaded = [];
    private readonly List<(string Name, LoadSceneMode Mode)> pendingLoads = [];
    private readonly List<AsyncOperation> asyncLoads = [];
    private Scene? building;

    internal SceneManager(GameEngine engine)
    {
        this.engine = engine;
        Persistent = new Scene("DontDestroyOnLoad", persistent: true);
        ActiveScene = new Scene("Untitled");
        loaded.Add(ActiveScene);
    }

    public Scene ActiveScene { get; private set; }

    /// <summary>The scene that holds objects kept across loads.</summary>
    public Scene Persistent { get; }

    public IReadOnlyList<Scene> LoadedScenes => loaded;

    /// <summary>Raised after a scene has been built and its objects woken.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    public event Action<Scene>? SceneUnloaded;

    internal Scene SceneForNewObjects => building ?? ActiveScene;

    public void Register(string name, Action<Scene> builder) => builders[name] = builder;

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>The names of every scene that can be loaded, in ordinal order.</summary>
    public IReadOnlyList<string> RegisteredNames => [.. builders.Keys.Order(StringComparer.Ordinal)];

    public Scene? GetSceneByName(string name) => loaded.Find(s => s.Name == name);

    public void SetActiveScene(Scene scene)
    {
        if (scene.IsLoaded && !scene.IsPersistent)
        {
            ActiveScene = scene;
        }
    }

    /// <summary>Loads a scene at the end of the current frame (at once when no frame is running).</summary>
    public void LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (engine.InTick)
        {
            pendingLoads.Add((name, mode));
        }
        else
        {
            LoadNow(name, mode);
        }
    }

    /// <summary>Loads a scene over the next frames; the operation completes once it is built.</summary>
    public AsyncOperation LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var op = new AsyncOperation(name, mode, AsyncLoadFrames);
        asyncLoads.Add(op);
        return op;
    }

    public void UnloadScene(string name)
    {
        var scene = GetSceneByName(name);
        if (scene is not null)
        {
            Unload(scene);
        }
    }

    internal void EndOfFrame()
    {
        if (pendingLoads.Count > 0)
        {
            var loads = pendingLoads.ToArray();
            pendingLoads.Clear();
            foreach (var (name, mode) in loads)
            {
                LoadNow(name, mode);
            }
        }

        // asynchronous loads run one after another, each over a few frames
        if (asyncLoads.Count > 0)
        {
            var op = asyncLoads[0];
            op.FramesLeft--;
            op.Progress = Math.Min(0.9f, 1f - ((float)op.FramesLeft / AsyncLoadFrames));
            if (op.FramesLeft <= 0)
            {
                asyncLoads.RemoveAt(0);
                var scene = LoadNow(op.SceneName, op.Mode);
                op.Finish(scene);
            }
        }
    }

    private Scene? LoadNow(string name, LoadSceneMode mode)
    {
        if (!builders.TryGetValue(name, out var builder))
        {
            Log.Error($"Scene '{name}' couldn't be loaded because it has not been registered.");
            return null;
        }

        if (mode == LoadSceneMode.Single)
        {
            foreach (var s in loaded.ToArray())
            {
                Unload(s);
            }
        }

        var scene = new Scene(name);
        loaded.Add(scene);
        if (mode == LoadSceneMode.Single || loaded.Count == 1)
        {
            ActiveScene = scene;
        }

        var previous = building;
        building = scene;
        using (engine.Lifecycle.Suspend())
        {
            try
            {
                builder(scene);
            }
            catch (Exception ex)
            {
                Log.Exception(ex, $"building scene '{name}'");
            }
            finally
            {
                building = previous;
            }
        }

        try
        {
            SceneLoaded?.Invoke(scene, mode);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "scene loaded handler");
        }

        return scene;
    }

    private void Unload(Scene scene)
    {
        if (scene.IsPersistent || !scene.IsLoaded)
        {
            return;
        }

        // an OnDisable or OnDestroy may make objects in the scene that is going; they go with it
        for (var pass = 0; pass < 8 && scene.RootList.Count > 0; pass++)
        {
            foreach (var root in scene.RootList.ToArray())
            {
                engine.Lifecycle.DestroyNow(root);
            }
        }

        if (scene.RootList.Count > 0)
        {
            Log.Warning($"Scene '{scene.Name}' kept making objects while it unloaded; {scene.RootList.Count} left behind.");
        }

        scene.IsLoaded = false;
        loaded.Remove(scene);
        if (ActiveScene == scene)
        {
            // objects made before the next scene exists still need a home
            ActiveScene = loaded.Count > 0 ? loaded[0] : new Scene("Untitled");
            if (!loaded.Contains(ActiveScene))
            {
                loaded.Add(ActiveScene);
            }
        }

        engine.NotifySceneUnloaded(scene);
        try
        {
            SceneUnloaded?.Invoke(scene);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, "scene unloaded handler");
        }
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.Scene == Persistent || root.IsDestroyed)
        {
            return;
        }

        root.Scene.RemoveRoot(root);
        Persistent.AddRoot(root);
    }

    /// <summary>Every scene whose objects are live, the persistent one last.</summary>
    // the loaded scenes, then the persistent one, by index: searches made every frame walk them without an iterator
    private int SceneCount => loaded.Count + 1;

    private Scene SceneAt(int i) => i < loaded.Count ? loaded[i] : Persistent;

    public IEnumerable<Scene> AllScenes()
    {
        foreach (var s in loaded)
        {
            yield return s;
        }

        yield return Persistent;
    }

    internal GameObject? FindObject(string nameOrPath)
    {
        // "Root/Child" names a root and a path under it; a bare name is searched for at any depth
        var slash = nameOrPath.IndexOf('/');
        var rootName = slash >= 0 ? nameOrPath.AsSpan(0, slash) : default;
        var rest = slash >= 0 ? nameOrPath.AsSpan(slash + 1) : default;
        for (var si = 0; si < SceneCount; si++)
        {
            var scene = SceneAt(si);
            foreach (var root in scene.RootList)
            {
                var found = slash < 0 ? FindActive(root, nameOrPath) : FindUnder(root, rootName, rest);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    private static GameObject? FindUnder(GameObject root, ReadOnlySpan<char> rootName, ReadOnlySpan<char> path)
    {
        if (!rootName.SequenceEqual(root.Name) || !root.ActiveInHierarchy)
        {
            return null;
        }

        var t = root.Transform.Find(path);
        return t is not null && t.GameObject.ActiveInHierarchy ? t.GameObject : null;
    }

    private static GameObject? FindActive(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy)
        {
            return null;
        }

        if (go.Name == name)
        {
            return go;
        }

        foreach (var child in go.Transform.ChildList)
        {
            var found = FindActive(child.GameObject, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every live component of a type in every loaded scene.</summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        FindObjectsOfType(results, includeInactive);
        return results;
    }

    /// <summary>Adds every live component of a type in every loaded scene to <paramref name="results"/>: for a look made every frame.</summary>
    public void FindObjectsOfType<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        for (var si = 0; si < SceneCount; si++)
        {
            var scene = SceneAt(si);
            foreach (var root in scene.RootList)
            {
                root.GetComponentsInChildren(results, includeInactive);
            }
        }
    }

    /// <summary>The first of <see cref="FindObjectsOfType{T}"/>, found without walking the rest of the scenes.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        for (var si = 0; si < SceneCount; si++)
        {
            var scene = SceneAt(si);
            foreach (var root in scene.RootList)
            {
                if (root.GetComponentInChildren<T>(includeInactive) is { } found)
                {
                    return found;
                }
            }
        }

        return null;
    }

    internal void DestroyEverything()
    {
        foreach (var s in loaded.ToArray())
        {
            Unload(s);
        }

        foreach (var root in Persistent.RootList.ToArray())
        {
            engine.Lifecycle.DestroyNow(root);
        }
    }
}
