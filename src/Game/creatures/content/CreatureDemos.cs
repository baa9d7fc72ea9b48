using TitanScope.Engine;

namespace TitanScope.Game.Creatures.Content;

/// <summary>
/// How the creature scenes show a prefab once it stands in the scene (the great ape climbs, the winged
/// monster flies its round); each kind registers its own with its prefabs.
/// </summary>
public static class CreatureDemos
{
    // the running game's demos, registered with its prefabs
    private sealed class Registry
    {
        public readonly Dictionary<string, Action<GameObject>> Demos = new(StringComparer.Ordinal);
    }

    private static Registry S => GameServices.State<Registry>();

    /// <summary>
    /// How the scene shows the prefab <paramref name="prefab"/> (its name under the character folder): called
    /// with the instance once it stands in the scene. Without one the scene calls its <c>StartMove()</c>.
    /// </summary>
    public static void Set(string prefab, Action<GameObject> start)
    {
        lock (S.Demos)
        {
            S.Demos[prefab] = start;
        }
    }

    /// <summary>The demo registered for <paramref name="prefab"/>, if any.</summary>
    public static Action<GameObject>? Find(string prefab)
    {
        lock (S.Demos)
        {
            return S.Demos.GetValueOrDefault(prefab);
        }
    }
}
