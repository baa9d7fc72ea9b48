using System.Numerics;
using TitanScope.Engine;
using TitanScope.Game.Creatures;
using TitanScope.Game.Creatures.Content;
using TitanScope.Game.World.Maps;

namespace TitanScope.Game.Tests.Creatures;

/// <summary>A map with the creature prefabs registered: giants and humans placed as the maps place them.</summary>
public sealed class GiantWorld : CreatureFixture
{
    public GiantWorld(int seed = 7)
    {
        GameRandom.Seed(seed);
        CreaturePrefabs.Register(Engine);
        Map = new GameObject("map").AddComponent<MapController>();
        Creatures = new GameObject("creatures").Transform;
        Creatures.SetParent(Map.Transform);
        Humans = new GameObject("humans").Transform;
        Humans.SetParent(Map.Transform);
        ListenToLog();
    }

    public MapController Map { get; }

    public Transform Creatures { get; }

    public Transform Humans { get; }

    public CharacterGiants Giant(string prefab, Vector3 at, float yaw, GiantsMoveType move)
    {
        var go = CreaturePlacement.PlaceCreature(prefab, at, yaw, Creatures)!;
        var g = go.GetComponent<CharacterGiants>()!;
        g.en_GiantsMoveType = move;
        return g;
    }

    public SmallHumanController Human(Vector3 at, params Vector3[] path) =>
        CreaturePlacement.PlaceHuman("human_1", [at, .. path], 1.5f, SmallHumanController.SmallHumanAction.None, Humans)!;

    /// <summary>Gathers the map's lists, wires its events (its first frame) and starts every enemy.</summary>
    public void Begin()
    {
        Map.LoadState();
        Host.Tick();
        Map.StartMovie();
    }

    /// <summary>Runs until <paramref name="condition"/> or <paramref name="seconds"/> of game time.</summary>
    public bool RunUntil(Func<bool> condition, float seconds) => Host.RunUntil(condition, (int)(seconds / Host.FrameSeconds));
}
