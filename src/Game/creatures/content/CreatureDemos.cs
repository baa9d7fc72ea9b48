using TitanScope.Engine;

namespace TitanScope.Game.Creatures.Content;

/// <summary>
/// How the creature scenes show a prefab once it stands in the scene (the great ape climbs, the winged
/// monster flies its round); each kind registers its own with its prefabs.
/// </summary>
public static class CreatureDemos
{
    private static readonly Dictionary<string, Action<GameObject>> Demos = new(StringComparer.Ordinal);

    /// <summary>
    /// How the scene shows the prefab <paramref name="prefab"/> (its name under the character folder): called
    /// with the instance once it stands in the scene. Without one the scene calls its <c>StartMove()</c>.
    /// </summary>
    public static void Set(string prefab, Action<GameObject> start)
    {
        lock (Demos)
        {
            Demos[prefab] = start;
        }
    }

    /// <summary>The demo registered for <paramref name="prefab"/>, if any.</summary>
    public static Action<GameObject>? Find(string prefab)
    {
        lock (Demos)
        {
            return Demos.GetValueOrDefault(prefab);
        }
    }
}
