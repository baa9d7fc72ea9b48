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
/// The resources of the running game: paths ("UI/Prefabs/HomePanel", "GameSetting", "Audio/shot") to
/// prefab builders, text assets and other assets. Content registers itself when a game boots; text
/// assets can also come from a mounted folder of files. Each engine keeps its own registry and its own
/// loaded assets, so two games in one process never share a prefab or an asset object. What is
/// registered outside any game (a tool, a plain test) is seen by every game that has nothing of its own
/// under that path; an asset made from it is still made and kept per game.
/// </summary>
public static class Resources
{
    // what code registers outside any game
    private static readonly ResourceRegistry Outside = new();

    private static ResourceRegistry Current => GameEngine.Current?.ResourceRegistry ?? Outside;

    /// <summary>What a game falls back on for a path it registered nothing under.</summary>
    internal static ResourceRegistry OutsideAnyGame => Outside;

    /// <summary>Raised by <see cref="UnloadUnusedAssets"/> in the running game so caches elsewhere can drop what they hold.</summary>
    public static event Action? UnusedAssetsUnloaded
    {
        add => Current.UnusedAssetsUnloaded += value;
        remove => Current.UnusedAssetsUnloaded -= value;
    }

    public static void RegisterPrefab(string path, Action<GameObject> build) => Current.RegisterPrefab(new Prefab(path, build));

    /// <summary>Registers a template whose root gets the transform <paramref name="makeTransform"/> makes (UI templates: a RectTransform).</summary>
    public static void RegisterPrefab(string path, Action<GameObject> build, Func<Transform> makeTransform) => Current.RegisterPrefab(new Prefab(path, build, makeTransform));

    public static void RegisterText(string path, string text) => Current.RegisterText(path, text);

    /// <summary>
    /// Registers any other asset; made on first load and cached until unloaded. A <paramref name="keep"/>
    /// asset (a picture the code paints, the same in every level) stays when unused assets are unloaded
    /// between levels, so it is painted and uploaded once.
    /// </summary>
    public static void Register<T>(string path, Func<T> factory, bool keep = false)
        where T : class => Current.Register(path, factory, keep);

    /// <summary>Text assets are also looked up as files under this folder (path + .txt/.json/.csv).</summary>
    public static void MountFolder(string folder) => Current.MountFolder(folder);

    public static IReadOnlyList<string> MountedFolders => Current.MountedFolders;

    public static bool HasPrefab(string path) => Current.LoadPrefab(path) is not null;

    public static IEnumerable<string> PrefabPaths => Current.PrefabPaths;

    public static Prefab? LoadPrefab(string path) => Current.LoadPrefab(path);

    public static TextAsset? LoadText(string path) => Current.LoadText(path);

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

        return Current.Load(path) as T;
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

    /// <summary>Drops the running game's cached assets that can be made again; the loading scene calls this between levels.</summary>
    public static void UnloadUnusedAssets() => Current.UnloadUnusedAssets();

    /// <summary>Forgets everything the running game (or, outside any game, the process) registered (tests).</summary>
    public static void Clear() => Current.Clear();
}
