namespace TitanScope.Engine.Storage;

/// <summary>
/// The engine's preference store as game code sees it: typed values under string keys, saved with
/// <see cref="Save"/>, at the end of every frame that changed something and when the game quits.
/// Each running game reads and writes the store its host opened for it, so two games in one process
/// keep their own saves; code outside any game uses the store opened last. Until a host opens a
/// store, a store in memory is used.
/// </summary>
public static class PlayerPrefs
{
    private static PreferenceStore? store;

    /// <summary>The store in use; a store in memory is made on first use when the host opened none.</summary>
    public static PreferenceStore Store
    {
        get
        {
            if (GameEngine.Current?.FindSystem<PreferenceSaveSystem>()?.InUse is { } own)
            {
                return own;
            }

            if (store is null)
            {
                store = PreferenceStore.InMemory();
                Log.Info("preferences: no store was opened; keeping them in memory");
            }

            return store;
        }
    }

    /// <summary>A start-up problem of the store in use, for the UI to show; null when none.</summary>
    public static string? StartupProblem => (GameEngine.Current?.FindSystem<PreferenceSaveSystem>()?.InUse ?? store)?.StartupProblem;

    /// <summary>
    /// Makes <paramref name="preferences"/> the store in use (tests, tools): the running game's, from
    /// inside one (it is not saved or closed for it), else the one code outside any game uses.
    /// </summary>
    public static void Use(PreferenceStore preferences)
    {
        if (GameEngine.Current is not { } game)
        {
            store = preferences;
            return;
        }

        var system = game.FindSystem<PreferenceSaveSystem>();
        if (system is null)
        {
            system = new PreferenceSaveSystem();
            game.AddSystem(system);
        }

        system.InUse = preferences;
    }

    /// <summary>
    /// Opens the store for a running engine: the file in <paramref name="dataFolder"/> (in memory when it
    /// is null), and installs the system that saves at the end of every frame that changed something and
    /// when the engine shuts down.
    /// </summary>
    public static PreferenceStore OpenForEngine(GameEngine engine, string? dataFolder)
    {
        var opened = dataFolder is null ? PreferenceStore.InMemory() : PreferenceStore.OpenFolder(dataFolder);
        var previous = store;
        store = opened;
        var system = engine.FindSystem<PreferenceSaveSystem>();
        if (system is null)
        {
            system = new PreferenceSaveSystem();
            engine.AddSystem(system);
        }

        if (previous is not null && previous != opened && system.Store == previous)
        {
            previous.Save();
            previous.Dispose();
        }

        system.Store = opened;
        system.InUse = opened;
        return opened;
    }

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    public static void Save() => Store.Save();

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);
}

/// <summary>Saves the preference store at the end of every frame that changed it, and at shutdown.</summary>
public sealed class PreferenceSaveSystem : EngineSystem
{
    /// <summary>Runs after every other end-of-frame step, so changes made there are saved too.</summary>
    public override int Order => 10_000;

    /// <summary>The store the engine opened: saved here and closed at shutdown.</summary>
    public PreferenceStore? Store { get; set; }

    /// <summary>The store the engine's game reads and writes: the opened one, unless a test or tool put another in.</summary>
    internal PreferenceStore? InUse { get; set; }

    protected internal override void EndFrame()
    {
        if (Store is { IsDirty: true, IsDisposed: false })
        {
            Store.Save();
        }
    }

    protected internal override void Shutdown()
    {
        if (Store is null || Store.IsDisposed)
        {
            return;
        }

        Store.Save();
        Store.Dispose();
    }
}
