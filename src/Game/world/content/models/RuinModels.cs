using System.Numerics;
using TitanScope.Engine;

namespace TitanScope.Game.World.Content.Models;

/// <summary>Windowless blocks of the landscapes: desert sandstone ruins, timber lodges, concrete bunkers.</summary>
public static class RuinModels
{
    public static GameObject Create(Transform parent, string name, Vector3 basePosition, float yaw, Vector3 size, bool breakable, int wall = WindowTextures.Sandstone) =>
        BuildingModels.CreateTower(parent, name, basePosition, yaw, size, wall, breakable);
}
