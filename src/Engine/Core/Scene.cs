namespace TitanScope.Engine;

/// <summary>A loaded scene: a name and its root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> roots = [];

    internal Scene(string name, bool persistent = false)
    {
        Name = name;
        IsPersistent = persistent;
        IsLoaded = true;
    }

    public string Name { get; }

    public bool IsLoaded { get; internal set; }

    /// <summary>True for the scene that holds objects kept across loads.</summary>
    public bool IsPersistent { get; }

    public IReadOnlyList<GameObject> RootObjects => roots;

    internal List<GameObject> RootList => roots;

    internal void AddRoot(GameObject go)
    {
        if (go.Scene != this)
        {
            go.SetSceneRecursive(this);
        }

        if (!roots.Contains(go))
        {
            roots.Add(go);
        }
    }

    internal void RemoveRoot(GameObject go) => roots.Remove(go);

    internal int RootIndexOf(GameObject go) => roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        if (roots.Remove(go))
        {
            roots.Insert(Math.Clamp(index, 0, roots.Count), go);
        }
    }

    public override string ToString() => $"Scene '{Name}'";
}

public enum LoadSceneMode
{
    /// <summary>Replace every loaded scene; objects kept across loads survive.</summary>
    Single,

    /// <summary>Load on top of the scenes already loaded.</summary>
    Additive,
}

/// <summary>Progress of an asynchronous scene load; a coroutine can yield it to wait.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(string sceneName, LoadSceneMode mode, int frames)
    {
        SceneName = sceneName;
        Mode = mode;
        FramesLeft = frames;
    }

    public string SceneName { get; }

    public LoadSceneMode Mode { get; }

    public bool IsDone { get; internal set; }

    public float Progress { get; internal set; }

    public Scene? Scene { get; internal set; }

    internal int FramesLeft { get; set; }

    /// <summary>Raised once when the scene has loaded (at once if it already has).</summary>
    public event Action<AsyncOperation>? Completed
    {
        add
        {
            if (IsDone)
            {
                value?.Invoke(this);
            }
            else
            {
                completed += value;
            }
        }
        remove => completed -= value;
    }

    private Action<AsyncOperation>? completed;

    internal void Finish(Scene? scene)
    {
        Scene = scene;
        IsDone = true;
        Progress = 1f;
        var c = completed;
        completed = null;
        try
        {
            c?.Invoke(this);
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"scene load '{SceneName}' completion");
        }
    }
}
