using TitanScope.Engine;

namespace TitanScope.Game.Core;

/// <summary>
/// Base of the game's managers. <see cref="Instance"/> finds the live one or makes it on an object
/// named "(singleton) TypeName" that survives scene loads. Once the manager's object has been destroyed
/// (the game is quitting) it yields nothing for the rest of that run.
/// </summary>
public abstract class Singleton<T> : GameBehaviour
    where T : Singleton<T>, new()
{
    private static readonly object _lock = new();
    private static T? _instance;

    // The quitting flag belongs to one running engine: a new engine (a new run) starts clean.
    private static GameEngine? quittingEngine;

    public static bool applicationIsQuitting => quittingEngine is not null && quittingEngine == GameEngine.Current;

    public static T? Instance
    {
        get
        {
            if (applicationIsQuitting || GameEngine.Current is null || GameEngine.Current.IsQuitting)
            {
                return null;
            }

            lock (_lock)
            {
                var engine = GameEngine.Current;
                if (_instance is null || _instance.IsDestroyed || _instance.GameObject.Engine != engine)
                {
                    var found = engine.Scenes.FindObjectsOfType<T>(includeInactive: true);
                    _instance = found.Count > 0 ? found[0] : null;
                    if (_instance is null)
                    {
                        var go = new GameObject("(singleton) " + typeof(T).Name);
                        _instance = go.AddComponent<T>();
                        GameObject.DontDestroyOnLoad(go);
                    }
                }

                return _instance;
            }
        }
    }

    /// <summary>True when a live instance exists, without making one.</summary>
    public static bool HasInstance => _instance is not null && !_instance.IsDestroyed && _instance.GameObject.Engine == GameEngine.Current;

    protected override void OnDestroy() => DoDestroy();

    public virtual void DoDestroy()
    {
        quittingEngine = GameObject.Engine;
        if (_instance == this)
        {
            _instance = null;
        }
    }
}
