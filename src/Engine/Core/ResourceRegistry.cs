namespace TitanScope.Engine;

/// <summary>
/// One registry of resources (see <see cref="Resources"/>): a game's own, or the one of code outside any
/// game. A game's registry answers a path it has nothing under from the outside one, but keeps what it
/// loads for itself. Guarded by a lock: the outside registry is read by every game in the process.
/// </summary>
internal sealed class ResourceRegistry
{
    private static readonly System.Collections.Immutable.ImmutableArray<string> TextExtensions = [".txt", ".json", ".csv", ""];

    private readonly Lock gate = new();
    private readonly Dictionary<string, Prefab> prefabs = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Registration> factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Made> loaded = new(StringComparer.Ordinal);
    private readonly Dictionary<string, TextAsset> texts = new(StringComparer.Ordinal);
    private readonly List<string> folders = [];

    public event Action? UnusedAssetsUnloaded;

    // the outside registry has nothing to fall back on
    private ResourceRegistry? Fallback => this == Resources.OutsideAnyGame ? null : Resources.OutsideAnyGame;

    public void RegisterPrefab(Prefab prefab)
    {
        lock (gate)
        {
            prefabs[prefab.Path] = prefab;
        }
    }

    public void RegisterText(string path, string text)
    {
        lock (gate)
        {
            texts[path] = new TextAsset(LastSegment(path), text);
        }
    }

    public void Register<T>(string path, Func<T> factory, bool keep)
        where T : class
    {
        lock (gate)
        {
            // a new factory makes a new asset: what the old one made is not served again
            factories[path] = new Registration(factory, keep);
            loaded.Remove(path);
        }
    }

    public void MountFolder(string folder)
    {
        var full = System.IO.Path.GetFullPath(folder);
        lock (gate)
        {
            if (!folders.Contains(full))
            {
                folders.Add(full);
            }
        }
    }

    /// <summary>This registry's folders, then the ones mounted outside any game.</summary>
    public IReadOnlyList<string> MountedFolders
    {
        get
        {
            List<string> all;
            lock (gate)
            {
                all = [.. folders];
            }

            foreach (var f in Fallback?.MountedFolders ?? [])
            {
                if (!all.Contains(f))
                {
                    all.Add(f);
                }
            }

            return all;
        }
    }

    public IEnumerable<string> PrefabPaths
    {
        get
        {
            HashSet<string> paths;
            lock (gate)
            {
                paths = [.. prefabs.Keys];
            }

            paths.UnionWith(Fallback?.PrefabPaths ?? []);
            return paths;
        }
    }

    public Prefab? LoadPrefab(string path)
    {
        lock (gate)
        {
            if (prefabs.TryGetValue(path, out var prefab))
            {
                return prefab;
            }
        }

        return Fallback?.LoadPrefab(path);
    }

    /// <summary>A registered text, else a file under this registry's folders, else what the outside registry has.</summary>
    public TextAsset? LoadText(string path)
    {
        lock (gate)
        {
            if (texts.TryGetValue(path, out var t))
            {
                return t;
            }
        }

        var file = FindFile(path);
        if (file is null)
        {
            return Fallback?.LoadText(path);
        }

        try
        {
            var asset = new TextAsset(LastSegment(path), File.ReadAllText(file));
            lock (gate)
            {
                texts[path] = asset;
            }

            return asset;
        }
        catch (IOException ex)
        {
            Log.Warning($"text resource '{path}' could not be read: {ex.Message}");
            return null;
        }
    }

    public object? Load(string path)
    {
        var registration = Find(path);
        if (registration is null)
        {
            return null;
        }

        lock (gate)
        {
            if (loaded.TryGetValue(path, out var cached) && ReferenceEquals(cached.By, registration))
            {
                return cached.Asset;
            }
        }

        object made;
        try
        {
            // made outside the lock: a factory may load other resources
            made = registration.Factory();
        }
        catch (Exception ex)
        {
            Log.Exception(ex, $"loading resource '{path}'");
            return null;
        }

        lock (gate)
        {
            // two threads of one game loading at once get the same asset: the first one made
            if (loaded.TryGetValue(path, out var first) && ReferenceEquals(first.By, registration))
            {
                return first.Asset;
            }

            loaded[path] = new Made(registration, made);
        }

        return made;
    }

    public void UnloadUnusedAssets()
    {
        lock (gate)
        {
            foreach (var path in loaded.Where(e => !e.Value.By.Keep).Select(e => e.Key).ToList())
            {
                loaded.Remove(path);
            }
        }

        UnusedAssetsUnloaded?.Invoke();
    }

    public void Clear()
    {
        lock (gate)
        {
            prefabs.Clear();
            factories.Clear();
            loaded.Clear();
            texts.Clear();
            folders.Clear();
        }
    }

    private Registration? Find(string path)
    {
        lock (gate)
        {
            if (factories.TryGetValue(path, out var r))
            {
                return r;
            }
        }

        return Fallback?.Find(path);
    }

    private string? FindFile(string path)
    {
        if (path.Length == 0 || path.Contains("..", StringComparison.Ordinal) || System.IO.Path.IsPathRooted(path))
        {
            return null;
        }

        List<string> mine;
        lock (gate)
        {
            mine = [.. folders];
        }

        foreach (var folder in mine)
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

    // compared by reference: registering again, even the same factory, makes a new asset
    private sealed record Registration(Func<object> Factory, bool Keep);

    private sealed record Made(Registration By, object Asset);
}
