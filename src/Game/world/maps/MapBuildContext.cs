using System.Numerics;
using TitanScope.Engine;
using TitanScope.Game.Creatures;

namespace TitanScope.Game.World.Maps;

/// <summary>What the parts of the map builder share while one map is built.</summary>
internal sealed class MapBuildContext(MapDefinition map, GameObject root, Func<float, float, float> groundHeight)
{
    // missing prefabs are reported once per game, not once per map load
    private sealed class Reports
    {
        public readonly HashSet<string> ReportedMissing = [];
    }

    private static Reports S => GameServices.State<Reports>();

    public MapDefinition Map { get; } = map;

    public GameObject Root { get; } = root;

    public Func<float, float, float> GroundHeight { get; } = groundHeight;

    public Dictionary<string, SmallHumanController> Humans { get; } = new(StringComparer.Ordinal);

    /// <summary>A map point whose y is metres above the ground under it.</summary>
    public Vector3 OnGround(float[]? p)
    {
        var v = p.V3();
        return new Vector3(v.X, GroundHeight(v.X, v.Z) + v.Y, v.Z);
    }

    public Transform Group(string name)
    {
        var existing = Root.Transform.Find(name);
        if (existing is not null)
            return existing;
        var go = new GameObject(name);
        go.Transform.SetParent(Root.Transform, worldPositionStays: false);
        return go.Transform;
    }

    public static void ReportMissing(string kind, string path)
    {
        if (S.ReportedMissing.Add(path))
            Log.Warning($"map: no {kind} prefab '{path}' is registered; those {kind}s are left out");
    }
}
