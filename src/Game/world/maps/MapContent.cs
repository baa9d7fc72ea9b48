using TitanScope.Engine;
using TitanScope.Game.Framework;
using TitanScope.Game.World.Content.Models;

namespace TitanScope.Game.World.Maps;

/// <summary>
/// Registers every map file of assets/maps/ as a map prefab ("Entities/Prefabs/Map_1/" + file name),
/// the flying helicopter and the armour shatter model. A map is read and built each time the pool
/// makes one. The thrown helicopter "zhishengji" is a bullet, registered by the bullets' content; the
/// level flow's own built-in test map keeps the name "Entities/Prefabs/map/level_test".
/// </summary>
public static class MapContent
{
    public const string TestMap = "level_test";

    public static void Register(string assetsDir)
    {
        Resources.RegisterPrefab(HelicopterModel.PrefabPath, HelicopterModel.Build);
        ShatterModels.RegisterArmour();
        var folder = Path.Combine(assetsDir, "maps");
        if (!Directory.Exists(folder))
            return;
        foreach (var file in Directory.GetFiles(folder, "*.json"))
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (name.EndsWith(".schema", StringComparison.Ordinal))
                continue;
            RegisterFile(name, file);
        }
    }

    /// <summary>Registers one map file under a prefab name (custom maps use this too).</summary>
    public static void RegisterFile(string prefabName, string file)
    {
        void Build(GameObject root) => BuildFromFile(root, file);
        Resources.RegisterPrefab(PoolManager.Folder(PoolType.Map_1) + prefabName, Build);
    }

    private static void BuildFromFile(GameObject root, string file)
    {
        var problems = new List<MapProblem>();
        var map = MapFiles.Load(file, problems);
        foreach (var p in problems)
            Log.Error("map " + p);
        if (map is null)
            return;
        MapBuilder.Build(map, root);
        if (root.GetComponent<Maps.MapController>() is { } controller)
            Log.Info($"map {file}: {controller.i_EnemyCount} creatures, {controller.lis_SmallHuman.Count} humans, {controller.MaxHp} lives");
    }
}
