using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Game.Content;
using TitanScope.Game.Framework;

namespace TitanScope.Game.Creatures;

/// <summary>
/// A development scene ("beasts"): the plain city block seen from the sniper's perch, a great ape
/// working through a chain of walks, jumps, a lunge, a roar and a rage down the street, and two winged
/// monsters circling over the rooftops and firing at the road.
/// </summary>
public static class BeastsDevScene
{
    public const string Name = "beasts";

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        BeastPrefabs.Register();
        PlainWorld.Build(scene);
        var ground = new GameObject("GroundCollider") { Layer = GameLayers.Ground };
        ground.Transform.Position = new Vector3(0f, -0.5f, 80f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);

        var apeGo = Resources.LoadPrefab(BeastPrefabs.Folder + BeastPrefabs.GreatApe)!.Instantiate(new Vector3(0f, 0f, 92f), MathUtil.Euler(0f, 180f, 0f));
        var ape = apeGo.GetComponent<CharacterGreatApe>()!;
        BeastPlacement.SetSignPoints(ape,
        [
            new(new Vector3(0f, 0f, 92f), SignPointAction.SignPointType.Walk),
            new(new Vector3(0f, 0f, 68f), SignPointAction.SignPointType.JumpToPoint, LookAt: new Vector3(0f, 0f, 40f)),
            new(new Vector3(0f, 0f, 68f), SignPointAction.SignPointType.Walk, SignPointAction.AnimatorAction.Roar),
            new(new Vector3(-6f, 0f, 90f), SignPointAction.SignPointType.Run, Speed: 1.4f),
            new(new Vector3(-6f, 0f, 90f), SignPointAction.SignPointType.SuddenAttack, LookAt: new Vector3(4f, 0f, 72f)),
            new(new Vector3(4f, 0f, 72f), SignPointAction.SignPointType.Walk, SignPointAction.AnimatorAction.Angry),
        ]);

        var flights = new[]
        {
            (Start: new Vector3(-30f, 8f, 110f), Path: new[] { new Vector3(-30f, 34f, 110f), new Vector3(10f, 40f, 130f), new Vector3(30f, 30f, 95f), new Vector3(-5f, 32f, 80f) }),
            (Start: new Vector3(35f, 10f, 140f), Path: new[] { new Vector3(30f, 44f, 150f), new Vector3(-20f, 48f, 160f), new Vector3(-35f, 40f, 125f) }),
        };
        var director = new GameObject("BeastsDirector").AddComponent<BeastsDirector>();
        director.creatures.Add(ape);
        foreach (var f in flights)
        {
            var go = Resources.LoadPrefab(BeastPrefabs.Folder + BeastPrefabs.WingedMonster)!.Instantiate(f.Start, MathUtil.Euler(0f, 180f, 0f));
            var fly = go.GetComponent<CharacterFly>()!;
            BeastPlacement.SetFlight(fly, f.Path, 0.06f, f.Path[0].Y, [(new Vector3(f.Start.X * 0.3f, 0f, f.Start.Z - 20f), new Vector3(0f, 0f, 60f))]);
            fly.f_Speed = 0.6f;
            fly.f_FlySpeed = 0.5f;
            director.creatures.Add(fly);
        }
    }
}

/// <summary>Starts the creatures of a development scene moving once they are all awake.</summary>
public sealed class BeastsDirector : GameBehaviour
{
    public List<CharacterController> creatures = [];

    protected override void Start()
    {
        foreach (var c in creatures)
        {
            c.b_Start = true;
            c.StartMove();
        }
    }
}
