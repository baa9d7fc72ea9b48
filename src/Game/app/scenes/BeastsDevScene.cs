using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Game.Creatures;
using TitanScope.Game.Creatures.Ape;
using TitanScope.Game.Creatures.Fly;
using TitanScope.Game.World.Content.Scenes;

namespace TitanScope.Game.App.Scenes;

/// <summary>
/// A development scene ("beasts"): the plain city block seen from the sniper's perch, a great ape
/// working through a chain of walks, jumps, a lunge, a roar and a rage down the street, and two winged
/// monsters circling over the rooftops and firing at the road.
/// </summary>
public static class BeastsDevScene
{
    public const string Name = "beasts";

    /// <summary>The same scene seen from a rooftop, close under the first winged monster's circuit.</summary>
    public const string FlyName = "beasts-fly";

    /// <summary>Close in front of the ape, which starts with a rage (eyes burning red).</summary>
    public const string RageName = "beasts-rage";

    /// <summary>The rooftop view; six seconds in, the nearer flyer loses a wing and comes down.</summary>
    public const string FallName = "beasts-fall";

    public static void Register(GameEngine engine)
    {
        engine.Scenes.Register(Name, scene => Build(scene, closeToFlyer: false));
        engine.Scenes.Register(FlyName, scene => Build(scene, closeToFlyer: true));
        engine.Scenes.Register(RageName, scene => Build(scene, closeToFlyer: false, rage: true));
        engine.Scenes.Register(FallName, scene => Build(scene, closeToFlyer: true, shootWing: true));
    }

    public static void Build(Scene scene, bool closeToFlyer, bool rage = false, bool shootWing = false)
    {
        BeastPrefabs.Register();
        PlainWorld.Build(scene);

        // closer than the sniper's perch: the ape fills a good part of the picture
        if (GameObject.Find("PlayerView") is { } rig)
        {
            rig.Transform.Position = closeToFlyer ? new Vector3(2f, 18f, 24f) : rage ? new Vector3(-8f, 11f, 66f) : new Vector3(0f, 14f, 22f);
            rig.Transform.Rotation = closeToFlyer ? MathUtil.Euler(-16f, 0f, 0f) : rage ? MathUtil.Euler(2f, 16f, 0f) : MathUtil.Euler(4f, 0f, 0f);
        }

        var ground = new GameObject("GroundCollider") { Layer = GameLayers.Ground };
        ground.Transform.Position = new Vector3(0f, -0.5f, 80f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(400f, 1f, 400f);

        var apeGo = Resources.LoadPrefab(BeastPrefabs.Folder + BeastPrefabs.GreatApe)!.Instantiate(new Vector3(0f, 0f, 92f), MathUtil.Euler(0f, 180f, 0f));
        var ape = apeGo.GetComponent<CharacterGreatApe>()!;
        BeastPlacement.SetSignPoints(ape,
        [
            new(new Vector3(0f, 0f, 92f), SignPointAction.SignPointType.Walk, rage ? SignPointAction.AnimatorAction.Angry : SignPointAction.AnimatorAction.None),
            new(new Vector3(0f, 0f, 68f), SignPointAction.SignPointType.JumpToPoint, LookAt: new Vector3(0f, 0f, 40f)),
            new(new Vector3(0f, 0f, 68f), SignPointAction.SignPointType.Walk, SignPointAction.AnimatorAction.Roar),
            new(new Vector3(-6f, 0f, 90f), SignPointAction.SignPointType.Run, Speed: 1.4f),
            new(new Vector3(-6f, 0f, 90f), SignPointAction.SignPointType.SuddenAttack, LookAt: new Vector3(4f, 0f, 72f)),
            new(new Vector3(4f, 0f, 72f), SignPointAction.SignPointType.Walk, SignPointAction.AnimatorAction.Angry),
        ]);

        var flights = new[]
        {
            (Start: new Vector3(-24f, 6f, 70f), Path: new[] { new Vector3(-16f, 27f, 62f), new Vector3(12f, 31f, 74f), new Vector3(18f, 26f, 56f), new Vector3(-6f, 29f, 50f) }),
            (Start: new Vector3(30f, 8f, 120f), Path: new[] { new Vector3(26f, 40f, 118f), new Vector3(-18f, 44f, 128f), new Vector3(-28f, 38f, 104f) }),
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

        if (shootWing)
        {
            director.shootWingOf = director.creatures.OfType<CharacterFly>().FirstOrDefault();
        }
    }
}

/// <summary>Starts the creatures of a development scene moving once they are all awake.</summary>
public sealed class BeastsDirector : GameBehaviour
{
    public const float WingShotAt = 6f;

    public List<CharacterController> creatures = [];

    /// <summary>A flyer whose left wing is shot off a few seconds in (to watch a fall and a grounded monster).</summary>
    public CharacterFly? shootWingOf;

    private float clock;

    protected override void Update()
    {
        clock += Time.DeltaTime;
        if (shootWingOf is null || clock < WingShotAt)
        {
            return;
        }

        var wing = shootWingOf.s_PropGiantsBody.FirstOrDefault(z => z.en_BodyPart == BodyPart.LeftWing);
        wing?.DoImpactForce(new Vector3(0f, -1f, 0f) * 6500f, wing.Transform.Position, 25);
        shootWingOf = null;
    }

    protected override void Start()
    {
        foreach (var c in creatures)
        {
            c.b_Start = true;
            c.StartMove();
        }
    }
}
