using TitanScope.Engine;

namespace TitanScope.Game.Creatures;

/// <summary>
/// The giants and the small humans as prefabs under "Entities/Prefabs/Character/", by the names the maps
/// use ("giant_slap" … "giant_boss", "human", "human_0" … "human_7"), and the creatures' dev scene.
/// </summary>
public static class CreaturePrefabs
{
    public const string Folder = "Entities/Prefabs/Character/";
    public const string Human = "human";

    private static int nextPalette;

    /// <summary>Every giant prefab name.</summary>
    public static IEnumerable<string> Giants => GiantLook.All.Select(l => l.Prefab);

    public static void Register(GameEngine engine)
    {
        foreach (var look in GiantLook.All)
            Resources.RegisterPrefab(Folder + look.Prefab, go => GiantModel.Build(go, look));
        Resources.RegisterPrefab(Folder + Human, go => HumanModel.Build(go, nextPalette++));
        for (var i = 0; i < HumanModel.PaletteCount; i++)
        {
            var palette = i;
            Resources.RegisterPrefab(Folder + Human + "_" + i, go => HumanModel.Build(go, palette));
        }

        CreatureScene.Register(engine);
        RegisterStandIns();
    }

    /// <summary>The kinds the maps name that other builders provide (the great ape and the winged monsters).</summary>
    public static readonly string[] OtherKinds = ["great_ape", "great_ape_boss", "winged_monster", "winged_monster_boss"];

    /// <summary>
    /// While a kind the maps name has no prefab of its own yet, a giant stands in for it (with a warning
    /// when one is made), so every shipped level still loads and can be won. A real prefab registered
    /// before or after this replaces the stand-in.
    /// </summary>
    private static void RegisterStandIns()
    {
        foreach (var kind in OtherKinds)
        {
            if (Resources.HasPrefab(Folder + kind))
                continue;
            var look = GiantLook.Find(kind.EndsWith("_boss", StringComparison.Ordinal) ? "giant_boss" : "giant_throw")!;
            Resources.RegisterPrefab(Folder + kind, go =>
            {
                Log.Warning($"no prefab of its own for '{kind}' yet: a giant stands in");
                GiantModel.Build(go, look);
            });
        }
    }

    /// <summary>A creature or human by prefab name under <paramref name="parent"/>; null (logged by the registry) when unknown.</summary>
    public static GameObject? Make(string name, Transform? parent = null) =>
        Resources.Instantiate(Folder + name, parent);
}
