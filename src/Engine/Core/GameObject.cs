namespace TitanScope.Engine;

/// <summary>
/// A node of the scene: a name, a layer, a tag, an active flag, a <see cref="Transform"/> and components.
/// Created objects join the scene being built or the active scene of <see cref="GameEngine.Current"/>.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    public GameObject(string? name = null, Transform? transform = null)
    {
        Name = name ?? "GameObject";
        Transform = transform ?? new Transform();
        Transform.Attach(this);
        Engine = GameEngine.Current ?? throw new InvalidOperationException("no engine is running");
        Scene = Engine.Scenes.SceneForNewObjects;
        Scene.AddRoot(this);
        ActiveInHierarchy = true;
    }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer 0–31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    public GameEngine Engine { get; }

    /// <summary>The scene the object's root belongs to.</summary>
    public Scene Scene { get; internal set; }

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy { get; private set; }

    /// <summary>True once the object has been destroyed (at the end of the frame of the request).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the destroy request until the end of that frame.</summary>
    public bool IsDestroyPending { get; internal set; }

    internal List<Component> ComponentList => components;

    public int ComponentCount => components.Count;

    public T AddComponent<T>()
        where T : Component, new()
    {
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.Name} is not a component", nameof(type));
        }

        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    private void Attach(Component c)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"cannot add a component to destroyed '{Name}'");
        }

        c.Bind(this);
        components.Add(c);
        if (c is Rendering.Camera camera)
        {
            Engine.Cameras.Add(camera);
        }

        Engine.Lifecycle.OnComponentAdded(c);
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T GetOrAddComponent<T>()
        where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                results.Add(t);
            }
        }
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return [.. list];
    }

    /// <summary>First component of the type on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in Transform.ChildList)
        {
            child.GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return [.. list];
    }

    /// <summary>First component of the type on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }

        activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged(bool wasRoot, Transform? newParent)
    {
        if (newParent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            if (wasRoot)
            {
                Scene.RemoveRoot(this);
            }

            SetSceneRecursive(newParent.GameObject.Scene);
        }

        RefreshActive();
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.ChildList)
        {
            child.GameObject.SetSceneRecursive(scene);
        }
    }

    /// <summary>Recomputes active-in-hierarchy for this subtree and runs the enable/disable callbacks.</summary>
    internal void RefreshActive()
    {
        var parentActive = Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        var now = activeSelf && parentActive && !IsDestroyed;
        if (now == ActiveInHierarchy)
        {
            return;
        }

        if (now)
        {
            // the whole subtree is active before anything wakes, so an OnEnable sees its active children
            var woken = new List<GameObject>();
            MarkActive(woken);
            foreach (var go in woken)
            {
                if (go.ActiveInHierarchy)
                {
                    Engine.Lifecycle.OnObjectActivated(go);
                }
            }

            return;
        }

        ActiveInHierarchy = false;
        Engine.Lifecycle.OnObjectDeactivated(this);
        foreach (var child in Transform.ChildList.ToArray())
        {
            child.GameObject.RefreshActive();
        }
    }

    private void MarkActive(List<GameObject> woken)
    {
        ActiveInHierarchy = true;
        woken.Add(this);
        foreach (var child in Transform.ChildList)
        {
            var go = child.GameObject;
            if (go.activeSelf && !go.IsDestroyed && !go.ActiveInHierarchy)
            {
                go.MarkActive(woken);
            }
        }
    }

    internal void MarkInactiveForDestroy() => ActiveInHierarchy = false;

    /// <summary>Finds an active object by name, or by a "/" path from a scene root, in every loaded scene.</summary>
    public static GameObject? Find(string nameOrPath) => GameEngine.RequireCurrent().Scenes.FindObject(nameOrPath);

    /// <summary>Destroys the object (and its subtree) at the end of the current frame.</summary>
    public static void Destroy(GameObject? obj, float delaySeconds = 0f)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        obj.Engine.Lifecycle.RequestDestroy(obj, delaySeconds);
    }

    /// <summary>Removes a component at the end of the current frame.</summary>
    public static void Destroy(Component? component)
    {
        if (component is null || component.IsDestroyed)
        {
            return;
        }

        component.GameObject.Engine.Lifecycle.RequestDestroy(component);
    }

    /// <summary>Destroys now. Use only where the caller needs the object gone before the frame ends.</summary>
    public static void DestroyImmediate(GameObject? obj)
    {
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        obj.Engine.Lifecycle.DestroyNow(obj);
    }

    /// <summary>Keeps the object's root alive across single-mode scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject obj) => obj.Engine.Scenes.MoveToPersistent(obj.Transform.Root.GameObject);

    public override string ToString() => $"GameObject '{Name}'";
}

/// <summary>Null-tolerant existence checks, standing in for "the object still exists".</summary>
public static class ObjectExtensions
{
    public static bool Exists(this GameObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool Exists(this Component? c) => c is not null && !c.IsDestroyed;
}
