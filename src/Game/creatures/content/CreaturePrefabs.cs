using TitanScope.Engine;
using TitanScope.Game.Creatures.Ape;

namespace TitanScope.Game.Creatures.Content;

/// <summary>
/// The giants and the small humans as prefabs under "Entities/Prefabs/Character/", by the names the maps
/// use ("giant_slap" … "giant_boss", "human", "human_0" … "human_7"), and the creatures' dev scene.
/// </summary>
public static class CreaturePrefabs
{
    public const string Folder = "Entities/Prefabs/Character/";
    public const string Human = "human";

    // the palette the running game's next human wears
    private sealed class Palettes
    {
        public int NextPalette;
    }

    private static Palettes S => GameServices.State<Palettes>();

    /// <summary>The other kinds the maps name: the great ape and the winged monsters, built beside the giants.</summary>
    public static IReadOnlyList<string> OtherKinds => BeastPrefabs.Names;

    /// <summary>Every giant prefab name.</summary>
    public static IEnumerable<string> Giants => GiantLook.All.Select(l => l.Prefab);

    public static void Register(GameEngine engine)
    {
        foreach (var look in GiantLook.All)
            Resources.RegisterPrefab(Folder + look.Prefab, go => GiantModel.Build(go, look));
        Resources.RegisterPrefab(Folder + Human, go => HumanModel.Build(go, S.NextPalette++));
        for (var i = 0; i < HumanModel.PaletteCount; i++)
        {
            var palette = i;
            Resources.RegisterPrefab(Folder + Human + "_" + i, go => HumanModel.Build(go, palette));
        }
    }

    /// <summary>A creature or human by prefab name under <paramref name="parent"/>; null (logged by the registry) when unknown.</summary>
    public static GameObject? Make(string name, Transform? parent = null) =>
        Resources.Instantiate(Folder + name, parent);
}
