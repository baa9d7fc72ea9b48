namespace TitanScope.Engine;

/// <summary>A text resource (designer tables, settings, maps).</summary>
public sealed class TextAsset(string name, string text)
{
    public string Name { get; } = name;

    public string Text { get; } = text;

    public override string ToString() => Text;
}

/// <summary>
/// A template object: a builder that makes the object tree. Each instance is built afresh, then
/// woken as a whole, so components see their finished siblings in Awake.
/// </summary>
public sealed class Prefab
{
    private readonly Action<GameObject> build;
    private readonly Func<Transform>? makeTransform;

    /// <param name="makeTransform">Makes the root's transform (a UI template's RectTransform); a plain one when null.</param>
    public Prefab(string path, Action<GameObject> build, Func<Transform>? makeTransform = null)
    {
        this.makeTransform = makeTransform;
        Path = path;
        var slash = path.LastIndexOf('/');
        Name = slash >= 0 ? path[(slash + 1)..] : path;
        this.build = build;
    }

    public string Path { get; }

    public string Name { get; }

    /// <summary>Makes an instance under <paramref name="parent"/>, keeping the template's local placement.</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var engine = GameEngine.RequireCurrent();
        using (engine.Lifecycle.Suspend())
        {
            var go = new GameObject(Name, makeTransform?.Invoke());
            build(go);
            if (parent is not null)
            {
                go.Transform.SetParent(parent, worldPositionStays: false);
            }

            return go;
        }
    }

    /// <summary>Makes an instance at a world placement.</summary>
    public GameObject Instantiate(System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        var engine = GameEngine.RequireCurrent();
        using (engine.Lifecycle.Suspend())
        {
            var go = Instantiate(parent);
            go.Transform.SetPositionAndRotation(position, rotation);
            return go;
        }
    }
}

/// <summary>
/// The resource registry: resource paths ("UI/Prefabs/HomePanel", "GameSetting", "Audio/shot") to prefab
/// builders, text assets and other assets. Content registers itself at start-up; text assets can also
/// come from a mounted folder of files. Process-wide and shared by every game in the process: the
/// shipped content is the same for all, and two games on two threads may look things up at once.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<string, Prefab> Prefabs = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Func<object>> Factories = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object> Loaded = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Kept = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, TextAsset> Texts = new(StringComparer.Ordinal);
    private static readonly List<string> Folders = [];
    private static readonly string[] TextExtensions = [".txt", ".json", ".csv", ""];

    // one gate for every table above, never held while a factory or a prefab builder runs
    private static readonly Lock Gate = new();

    /// <summary>Raised by <see cref="UnloadUnusedAssets"/> so caches elsewhere can drop what they hold.</summary>
    public static event Action? UnusedAssetsUnloaded;

    public static void RegisterPrefab(string path, Action<GameObject> build)
    {
        lock (Gate)
        {
            Prefabs[path] = new Prefab(path, build);
        }
    }

    /// <summary>Registers a template whose root gets the transform <paramref name="makeTransform"/> makes (UI templates: a RectTransform).</summary>
    public static void RegisterPrefab(string path, Action<GameObject> build, Func<Transform> makeTransform)
    {
        lock (Gate)
        {
            Prefabs[path] = new Prefab(path, build, makeTransform);
        }
    }

    public static void RegisterText(string path, string text)
    {
        lock (Gate)
        {
            Texts[path] = new TextAsset(LastSegment(path), text);
        }
    }

    /// <summary>
    /// Registers any other asset; made on first load and cached until unloaded. A <paramref name="keep"/>
    /// asset (a picture the code paints, the same in every level) stays when unused assets are unloaded
    /// between levels, so it is painted and uploaded once.
    /// </summary>
    public static void Register<T>(string path, Func<T> factory, bool keep = false)
        where T : class
    {
        lock (Gate)
        {
            // a new factory makes a new asset: what the old one made is not served again
            Factories[path] = factory;
            Loaded.Remove(path);
            if (keep)
            {
                Kept.Add(path);
            }
            else
            {
                Kept.Remove(path);
            }
        }
    }

    /// <summary>Text assets are also looked up as files under this folder (path + .txt/.json/.csv).</summary>
    public static void MountFolder(string folder)
    {
        var full = System.IO.Path.GetFullPath(folder);
        lock (Gate)
        {
            if (!Folders.Contains(full))
            {
                Folders.Add(full);
            }
        }
    }

    public static IReadOnlyList<string> MountedFolders
    {
        get
        {
            lock (Gate)
            {
                return [.. Folders];
            }
        }
    }

    public static bool HasPrefab(string path)
    {
        lock (Gate)
        {
            return Prefabs.ContainsKey(path);
        }
    }

    public static IEnumerable<string> PrefabPaths
    {
        get
        {
            lock (Gate)
            {
                return [.. Prefabs.Keys];
            }
        }
    }

    public static Prefab? LoadPrefab(string path)
    {
        lock (Gate)
        {
            return Prefabs.GetValueOrDefault(path);
        }
    }

    public static TextAsset? LoadText(string path)
    {
        lock (Gate)
        {
            if (Texts.TryGetValue(path, out var t))
            {
                return t;
            }

            var file = FindFile(path);
            if (file is null)
            {
                return null;
            }

            try
            {
                var asset = new TextAsset(LastSegment(path), File.ReadAllText(file));
                Texts[path] = asset;
                return asset;
            }
            catch (IOException ex)
            {
                Log.Warning($"text resource '{path}' could not be read: {ex.Message}");
                return null;
            }
        }
    }

    public static T? Load<T>(string path)
        where T : class
    {
        if (typeof(T) == typeof(Prefab))
        {
            return LoadPrefab(path) as T;
        }

        if (typeof(T) == typeof(TextAsset))
        {
            return LoadText(path) as T;
        }

        Func<object>? factory;
        lock (Gate)
        {
            if (Loaded.TryGetValue(path, out var cached))
            {
                return cached as T;
            }

            if (!Factories.TryGetValue(path, out factory))
            {
                return null;
            }
        }

        object made;
        try
        {
            made = factory();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"loading resource '{path}'");
            return null;
        }

        lock (Gate)
        {
            // another game may have made it meanwhile: every game is served the same one
            if (Loaded.TryGetValue(path, out var first))
            {
                return first as T;
            }

            if (Factories.GetValueOrDefault(path) == factory)
            {
                Loaded[path] = made;
            }
        }

        return made as T;
    }

    /// <summary>Instantiates the prefab at <paramref name="path"/>; null (and a logged warning) when there is none.</summary>
    public static GameObject? Instantiate(string path, Transform? parent = null)
    {
        var prefab = LoadPrefab(path);
        if (prefab is null)
        {
            Log.Warning($"no prefab at resource path '{path}'");
            return null;
        }

        return prefab.Instantiate(parent);
    }

    /// <summary>Drops cached assets that can be made again; the loading scene calls this between levels.</summary>
    public static void UnloadUnusedAssets()
    {
        lock (Gate)
        {
            foreach (var path in Loaded.Keys.Where(k => !Kept.Contains(k)).ToList())
            {
                Loaded.Remove(path);
            }
        }

        UnusedAssetsUnloaded?.Invoke();
    }

    /// <summary>Forgets everything registered (tests).</summary>
    public static void Clear()
    {
        lock (Gate)
        {
            Prefabs.Clear();
            Factories.Clear();
            Kept.Clear();
            Loaded.Clear();
            Texts.Clear();
            Folders.Clear();
        }
    }

    private static string? FindFile(string path)
    {
        if (path.Length == 0 || path.Contains("..", StringComparison.Ordinal) || System.IO.Path.IsPathRooted(path))
        {
            return null;
        }

        foreach (var folder in Folders)
        {
            foreach (var ext in TextExtensions)
            {
                var candidate = System.IO.Path.GetFullPath(System.IO.Path.Combine(folder, path + ext));
                if (candidate.StartsWith(folder, StringComparison.Ordinal) && File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }

        return null;
    }

    private static string LastSegment(string path)
    {
        var slash = path.LastIndexOf('/');
        return slash >= 0 ? path[(slash + 1)..] : path;
    }
}
