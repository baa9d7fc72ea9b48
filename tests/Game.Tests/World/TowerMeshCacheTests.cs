using System.Numerics;
using TitanScope.Engine;
using TitanScope.Game.World.Content.Models;

namespace TitanScope.Game.Tests.World;

/// <summary>
/// Every level has towers of its own sizes: the meshes a running game keeps for them must not pile up
/// level after level, while a tower standing again in the next level still shares the mesh it had.
/// </summary>
[Collection(nameof(SceneryMeshTests))]
public sealed class TowerMeshCacheTests : GameFixture
{
    [Fact]
    public void Towers_of_new_sizes_each_level_do_not_pile_up_and_a_tower_seen_again_keeps_its_mesh()
    {
        var root = new GameObject("buildings").Transform;
        var again = BuildingModels.CreateTower(root, "again", Vector3.Zero, 0, new Vector3(14, 32, 14), 0, breakable: false);
        var shared = again.GetComponent<TitanScope.Engine.Rendering.MeshRenderer>()!.Mesh;
        int? afterFirst = null;
        for (var level = 1; level <= 30; level++)
        {
            Resources.UnloadUnusedAssets();
            var next = BuildingModels.CreateTower(root, "again", Vector3.Zero, 0, new Vector3(14, 32, 14), 0, breakable: false);
            Assert.Same(shared, next.GetComponent<TitanScope.Engine.Rendering.MeshRenderer>()!.Mesh);
            for (var k = 0; k < 5; k++)
                BuildingModels.CreateTower(root, "t", Vector3.Zero, 0, new Vector3(3.5f * (1 + k), 3.2f * (2 + level), 3.5f), 0, breakable: false);
            afterFirst ??= BuildingModels.CachedMeshes;
            Assert.True(BuildingModels.CachedMeshes <= 2 * afterFirst, $"level {level}: {BuildingModels.CachedMeshes} tower meshes held, {afterFirst} after the first");
        }
    }
}
