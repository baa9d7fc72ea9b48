using TitanScope.Engine;

namespace TitanScope.Game.Core;

/// <summary>
/// What belongs to one running game rather than to the process: the services its features offer one
/// another by interface (a feature registers the part a lower folder needs, the lower folder asks
/// for it here and never names the feature above it) and the state behind the game's static
/// facades. Each engine, that is each running game, has its own table, so two games in one process
/// share nothing.
/// </summary>
public sealed class GameServices : EngineSystem
{
    // code run outside any game (a designer tool reading the tables, a plain unit test) shares this one
    private static readonly GameServices Outside = new();

    private readonly Dictionary<Type, object> services = [];

    /// <summary>The running game's service of type <typeparamref name="T"/>, if one is registered.</summary>
    public static T? Get<T>()
        where T : class
    {
        var table = Table();
        lock (table.services)
        {
            return table.services.TryGetValue(typeof(T), out var s) ? (T)s : null;
        }
    }

    /// <summary>Registers <paramref name="service"/> as the running game's <typeparamref name="T"/>.</summary>
    public static void Set<T>(T service)
        where T : class
    {
        var table = Table();
        lock (table.services)
        {
            table.services[typeof(T)] = service;
        }
    }

    /// <summary>Takes <paramref name="service"/> back, if it is still the registered one.</summary>
    public static void Clear<T>(T service)
        where T : class
    {
        var table = Table();
        lock (table.services)
        {
            if (table.services.TryGetValue(typeof(T), out var s) && s == service)
            {
                table.services.Remove(typeof(T));
            }
        }
    }

    /// <summary>
    /// The running game's own <typeparamref name="T"/>: the state behind a static facade, made the
    /// first time the game asks for it.
    /// </summary>
    public static T State<T>()
        where T : class, new() => StateOf<T>(GameEngine.Current);

    /// <summary>The <typeparamref name="T"/> of the game <paramref name="engine"/> runs (outside any game: the shared one).</summary>
    public static T StateOf<T>(GameEngine? engine)
        where T : class, new()
    {
        var table = engine is null ? Outside : engine.GetSystem<GameServices>();
        lock (table.services)
        {
            if (!table.services.TryGetValue(typeof(T), out var s))
            {
                s = new T();
                table.services[typeof(T)] = s;
            }

            return (T)s;
        }
    }

    private static GameServices Table() => GameEngine.Current is { } engine ? engine.GetSystem<GameServices>() : Outside;
}
