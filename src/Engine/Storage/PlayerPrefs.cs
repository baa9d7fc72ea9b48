namespace TitanScope.Engine.Storage;

/// <summary>
/// The running game's preference store as game code sees it: typed values under string keys, saved
/// with <see cref="Save"/>, at the end of every frame that changed something and when the game quits.
/// Each engine keeps its own store, so two games in one process never write each other's saves; a
/// game whose host opened none keeps one in memory. Code outside any game (tools, plain tests) shares
/// one store in memory.
/// </summary>
public static class PlayerPrefs
{
    // the store of code that runs outside any game
    private static PreferenceStore? outside;

    /// <summary>The store in use; a store in memory is made on first use when the host opened none.</summary>
    public static PreferenceStore Store
    {
        get
        {
            var engine = GameEngine.Current;
            var current = engine is null ? Volatile.Read(ref outside) : engine.Preferences;
            if (current is not null)
            {
                return current;
            }

            var made = PreferenceStore.InMemory();
            if (engine is null)
            {
                // two threads outside any game asking at once get the same store
                current = Interlocked.CompareExchange(ref outside, made, null) ?? made;
            }
            else
            {
                current = engine.Preferences = made;
            }

            if (current == made)
            {
                Log.Info("preferences: no store was opened; keeping them in memory");
            }
            else
            {
                made.Dispose();
            }

            return current;
        }
    }

    /// <summary>A start-up problem of the store in use, for the UI to show; null when none.</summary>
    public static string? StartupProblem => (GameEngine.Current is { } engine ? engine.Preferences : Volatile.Read(ref outside))?.StartupProblem;

    /// <summary>Makes <paramref name="preferences"/> the store of the running game, or of code outside any game (tests, tools).</summary>
    public static void Use(PreferenceStore preferences)
    {
        if (GameEngine.Current is { } engine)
        {
            engine.Preferences = preferences;
        }
        else
        {
            Volatile.Write(ref outside, preferences);
        }
    }

    /// <summary>
    /// Opens the store for a running engine: the file in <paramref name="dataFolder"/> (in memory when it
    /// is null), and installs the system that saves at the end of every frame that changed something and
    /// when the engine shuts down.
    /// </summary>
    public static PreferenceStore OpenForEngine(GameEngine engine, string? dataFolder)
    {
        var opened = dataFolder is null ? PreferenceStore.InMemory() : PreferenceStore.OpenFolder(dataFolder);
        var previous = engine.Preferences;
        engine.Preferences = opened;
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

    public PreferenceStore? Store { get; set; }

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
