using TitanScope.Engine;

namespace TitanScope.Game.Core;

/// <summary>
/// Base of the game's managers. <see cref="Instance"/> finds the running game's live one or makes it
/// on an object named "(singleton) TypeName" that survives scene loads. Once the manager's object
/// has been destroyed (the game is quitting) it yields nothing for the rest of that game. Each
/// running game keeps its own manager of each kind.
/// </summary>
public abstract class Singleton<T> : GameBehaviour
    where T : Singleton<T>, new()
{
    public static bool applicationIsQuitting => GameEngine.Current is { } engine && Slot.Of(engine).Quitting;

    public static T? Instance
    {
        get
        {
            var engine = GameEngine.Current;
            if (engine is null || engine.IsQuitting)
            {
                return null;
            }

            var slot = Slot.Of(engine);
            lock (slot)
            {
                if (slot.Quitting)
                {
                    return null;
                }

                if (slot.Live is null || slot.Live.IsDestroyed || slot.Live.GameObject.Engine != engine)
                {
                    var found = engine.Scenes.FindObjectsOfType<T>(includeInactive: true);
                    slot.Live = found.Count > 0 ? found[0] : null;
                    if (slot.Live is null)
                    {
                        var go = new GameObject("(singleton) " + typeof(T).Name);
                        slot.Live = go.AddComponent<T>();
                        GameObject.DontDestroyOnLoad(go);
                    }
                }

                return slot.Live;
            }
        }
    }

    /// <summary>True when a live instance exists, without making one.</summary>
    public static bool HasInstance =>
        GameEngine.Current is { } engine && Slot.Of(engine).Live is { IsDestroyed: false } live && live.GameObject.Engine == engine;

    protected override void OnDestroy() => DoDestroy();

    public virtual void DoDestroy()
    {
        var slot = Slot.Of(GameObject.Engine);
        lock (slot)
        {
            slot.Quitting = true;
            if (slot.Live == this)
            {
                slot.Live = null;
            }
        }
    }

    // the running game's manager of this kind and whether it has been torn down
    private sealed class Slot
    {
        public T? Live { get; set; }

        public bool Quitting { get; set; }

        public static Slot Of(GameEngine engine) => GameServices.StateOf<Slot>(engine);
    }
}
