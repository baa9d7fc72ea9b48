using TitanScope.Engine;

namespace TitanScope.Game.Core;

/// <summary>
/// What the running game's features offer one another by interface. A feature registers the part a
/// lower folder needs (the level director, the map's roster of humans) and the lower folder asks for
/// it here, so it never names the feature above it. Each engine, that is each running game, has its
/// own table.
/// </summary>
public sealed class GameServices : EngineSystem
{
    private readonly Dictionary<Type, object> services = [];

    /// <summary>The running game's service of type <typeparamref name="T"/>, if one is registered.</summary>
    public static T? Get<T>()
        where T : class => GameEngine.Current?.FindSystem<GameServices>()?.Find<T>();

    /// <summary>Registers <paramref name="service"/> as the running game's <typeparamref name="T"/>.</summary>
    public static void Set<T>(T service)
        where T : class => GameEngine.RequireCurrent().GetSystem<GameServices>().services[typeof(T)] = service;

    /// <summary>Takes <paramref name="service"/> back, if it is still the registered one.</summary>
    public static void Clear<T>(T service)
        where T : class
    {
        if (GameEngine.Current?.FindSystem<GameServices>() is { } table && table.Find<T>() == service)
        {
            table.services.Remove(typeof(T));
        }
    }

    private T? Find<T>()
        where T : class => services.TryGetValue(typeof(T), out var s) ? (T)s : null;
}
