/*
 * Assembles a playable fallback map from primitive shapes, with no asset files. RegisterIfMissing
 * stores Build under the map's resource path, and Build then fills the root object it is given
 * with scenery, a target point, giants and humans. Group, Part and Zone are the building blocks:
 * an empty node, a visible shape, and a shape that can also be hit. Fields are filled in before
 * the DoLoad calls, which come last for each giant's zones and for the map, so keep that order
 * when adding things.
 */
using System.Collections.Immutable;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Creatures;
using TitanScope.Game.Framework.Content.Widgets;
using TitanScope.Game.World.Content.Scenes;
using TitanScope.Game.World.Maps;

namespace TitanScope.Game.Flow.Content;

/// <summary>
/// The built-in "level_test" map: a street below the sniper with a few people on it and two giants
/// coming up the road. Maps made from data replace it; it stays for tests and for levels whose map is
/// missing.
/// </summary>
public static class TestMap
{
    public const string Path = "Entities/Prefabs/map/" + GameController.TestMapName;

    /// <summary>The humans' lives on the test map: how many completed attacks it takes to lose.</summary>
    public const int Lives = 3;

    /// <summary>Hit points of a test giant: two or three rifle hits.</summary>
    public const int GiantHp = 300;

    /// <summary>
    /// One giant is built per entry, so adding a position adds a giant. Positions are relative to
    /// the map root, because the group that holds them sits at its origin.
    /// </summary>
    public static readonly ImmutableArray<Vector3> GiantStarts = [new(-13f, 0, 58f), new(15f, 0, 66f)];
    public static readonly ImmutableArray<Vector3> HumanSpots = [new(-4f, 0, 30f), new(-1.5f, 0, 32f), new(2f, 0, 29f), new(5f, 0, 33f)];

    /// <summary>
    /// Picked by index modulo the length, so the list may be shorter than the crowd. With four
    /// shirts and three skins, human 3 gets the last shirt and the first skin again.
    /// </summary>
    private static readonly ImmutableArray<Color> Shirts = [UISprites.C(0xE94F37), UISprites.C(0x3F88C5), UISprites.C(0xF6AE2D), UISprites.C(0x44BBA4)];
    private static readonly ImmutableArray<Color> Skins = [UISprites.C(0xF1C27D), UISprites.C(0xC68642), UISprites.C(0x8D5524)];

    /// <summary>Registers the map unless the world content already has one of that name.</summary>
    public static void RegisterIfMissing()
    {
        // The first registration wins, so call this after other content has had its chance to
        // register the path. Build is only handed over here, not run.
        if (!Resources.HasPrefab(Path))
            Resources.RegisterPrefab(Path, Build);
    }

    /// <summary>
    /// Runs as the prefab's builder: root is the object to fill, and everything created hangs below
    /// it.
    /// </summary>
    public static void Build(GameObject root)
    {
        var map = root.AddComponent<MapController>();
        map.MaxHp = Lives;

        var env = Group("env", root.Transform);
        CityScenery.BuildStreet(env);
        Street(env);

        var target = Group("tran_temporary", root.Transform);
        // The middle of the crowd along the road: the humans stand at z 29, 30, 32 and 33, which
        // average 31. The giants get this same transform as their target, so moving the humans
        // means moving it too.
        target.LocalPosition = new Vector3(0, 0, 31f);
        map.tran_temporary = target;

        var giants = Group("Giants", root.Transform);
        for (var i = 0; i < GiantStarts.Length; i++)
            Giant(giants, "Giant_" + i, GiantStarts[i], target);

        var humans = Group("Humans", root.Transform);
        for (var i = 0; i < HumanSpots.Length; i++)
            Human(humans, "Human_" + i, HumanSpots[i], i);

        // Comes after the giants, humans and target are in place, so that the whole tree exists
        // when the map loads.
        map.DoLoad();
    }

    private static Transform Group(string name, Transform parent)
    {
        var go = new GameObject(name);
        // With worldPositionStays false the new object keeps its untouched local pose, so it lands
        // on the parent's origin wherever the parent is.
        go.Transform.SetParent(parent, worldPositionStays: false);
        return go.Transform;
    }

    private static GameObject Part(string name, Transform parent, PrimitiveType type, Vector3 position, Vector3 scale, Material material)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        // The scale sits on the object itself, so children of a part have their positions and
        // sizes multiplied by it. Callers nesting one part in another must give fractions of the
        // parent, not metres.
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Get(type);
        r.Material = material;
        return go;
    }

    private static void Street(Transform env)
    {
        var car = new[] { new Material(UISprites.C(0xB23A2E), "car_red"), new Material(UISprites.C(0x2E5E8C), "car_blue"), new Material(UISprites.C(0xD8D2C4), "car_white") };
        var glass = new Material(UISprites.C(0x2E4A66), "car_glass");
        var spots = new[] { new Vector3(-5.5f, 0, 44f), new Vector3(4.5f, 0, 52f), new Vector3(-4.5f, 0, 62f), new Vector3(5f, 0, 20f) };
        for (var i = 0; i < spots.Length; i++)
        {
            var body = Part("Car_" + i, env, PrimitiveType.Box, spots[i] + new Vector3(0, 0.7f, 0), new Vector3(1.9f, 1.1f, 4.3f), car[i % car.Length]);
            body.Layer = GameLayers.Props;
            // In fractions of the body: 0.85 of its 1.1 height puts the cabin's centre 0.935 above
            // the body's, and 0.55 of its 4.3 length makes it about 2.4 long.
            Part("Cabin", body.Transform, PrimitiveType.Box, new Vector3(0, 0.85f, -0.05f), new Vector3(0.9f, 0.75f, 0.55f), glass);
        }

        var pole = new Material(UISprites.C(0x3A3D44), "pole");
        var lamp = new Material(UISprites.C(0xF2D27A), "lamp") { Emission = UISprites.C(0x8A7030) };
        // Gives rows at z 10, 30, 50, 70 and 90, with a lamp on both sides. The steps are whole
        // numbers, which floats hold exactly, so the last row is not lost to rounding.
        for (var z = 10f; z <= 90f; z += 20f)
        {
            foreach (var side in new[] { -7.6f, 7.6f })
            {
                Part("Lamp", env, PrimitiveType.Box, new Vector3(side, 3f, z), new Vector3(0.25f, 6f, 0.25f), pole);
                // Multiplying by 0.9 pulls the light towards the road on either side, from 7.6 to
                // 6.84, without a separate sign check.
                Part("Light", env, PrimitiveType.Box, new Vector3(side * 0.9f, 6.1f, z), new Vector3(1.2f, 0.25f, 0.5f), lamp);
            }
        }
    }

    private static void Giant(Transform parent, string name, Vector3 position, Transform target)
    {
        var skin = new Material(UISprites.C(0xC98B4E), "giant_skin");
        var band = new Material(UISprites.C(0x8E5A2E), "giant_band");
        var eye = new Material(UISprites.C(0xFFB347), "giant_eye") { Emission = UISprites.C(0xFFB347) };

        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        // The giant's front is its local +z, where the eyes are, so a half turn makes it face down
        // the road to the target at smaller z.
        go.Transform.LocalRotation = MathUtil.Euler(0, 180f, 0);
        var giant = go.AddComponent<TestMapGiant>();
        giant.target = target;
        giant.f_Hp = GiantHp;
        giant.an_CharacterAn = go.AddComponent<Animator>();

        Zone(go, "LeftThigh", BodyPart.LeftThigh, PrimitiveType.Capsule, new Vector3(-1.5f, 4f, 0), new Vector3(2.2f, 4.2f, 2.2f), band);
        Zone(go, "RightThigh", BodyPart.RightThigh, PrimitiveType.Capsule, new Vector3(1.5f, 4f, 0), new Vector3(2.2f, 4.2f, 2.2f), band);
        Zone(go, "Body", BodyPart.Body, PrimitiveType.Box, new Vector3(0, 11f, 0), new Vector3(6.4f, 6.4f, 3.4f), skin);
        // A plain part rather than a zone: it gets no collider or body part, and just covers the
        // lower edge of the torso.
        Part("Belt", go.Transform, PrimitiveType.Box, new Vector3(0, 8.1f, 0), new Vector3(5.2f, 1f, 3.2f), band);
        Zone(go, "LeftArm", BodyPart.LeftArm, PrimitiveType.Capsule, new Vector3(-4.3f, 9.8f, 0), new Vector3(1.9f, 4.8f, 1.9f), skin);
        Zone(go, "RightArm", BodyPart.RightArm, PrimitiveType.Capsule, new Vector3(4.3f, 9.8f, 0), new Vector3(1.9f, 4.8f, 1.9f), skin);
        var head = Zone(go, "Head", BodyPart.Head, PrimitiveType.Sphere, new Vector3(0, 15.9f, 0), new Vector3(3.4f, 3.6f, 3.4f), skin);
        // Placed in fractions of the head: the front face reaches 0.46 + 0.05 = 0.51, just past
        // the sphere's surface at 0.5, so the eyes show.
        Part("Eyes", head.transform, PrimitiveType.Box, new Vector3(0, 0.08f, 0.46f), new Vector3(0.7f, 0.14f, 0.1f), eye);

        var hud = Group("tran_HUD", go.Transform);
        hud.LocalPosition = new Vector3(0, 19.5f, 0);
        giant.tran_HUD = hud;
        // Loads the zones once all of them exist and the giant has its target, hit points,
        // animator and HUD point. A zone added below this loop would not be loaded by it.
        foreach (var zone in go.GetComponentsInChildren<PropGiantsBody>(true))
            zone.DoLoad();
    }

    /// <summary>
    /// Turns a part into a hit zone by adding the layer, a box collider whatever the visible shape,
    /// and the body part it counts as. It does not load the zone; Giant does that afterwards.
    /// </summary>
    private static (GameObject go, Transform transform) Zone(GameObject owner, string name, BodyPart part, PrimitiveType type, Vector3 position, Vector3 scale, Material material)
    {
        var go = Part(name, owner.Transform, type, position, scale, material);
        go.Layer = GameLayers.HitZone;
        go.AddComponent<BoxCollider>();
        var zone = go.AddComponent<PropGiantsBody>();
        zone.en_BodyPart = part;
        return (go, go.Transform);
    }

    /// <summary>
    /// The origin is at the feet: the legs fill 0 to 0.9, and torso and head overlap slightly above
    /// them. The index only selects colours and names the materials.
    /// </summary>
    private static void Human(Transform parent, string name, Vector3 position, int index)
    {
        var shirt = new Material(Shirts[index % Shirts.Length], "shirt_" + index);
        var skin = new Material(Skins[index % Skins.Length], "skin_" + index);
        var trousers = new Material(UISprites.C(index % 2 == 0 ? 0x393E41 : 0x5C4B51), "trousers_" + index);
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = position;
        go.Layer = GameLayers.HumansAndAircraft;
        Part("Legs", go.Transform, PrimitiveType.Box, new Vector3(0, 0.45f, 0), new Vector3(0.42f, 0.9f, 0.26f), trousers);
        Part("Torso", go.Transform, PrimitiveType.Box, new Vector3(0, 1.2f, 0), new Vector3(0.5f, 0.62f, 0.3f), shirt);
        Part("Head", go.Transform, PrimitiveType.Sphere, new Vector3(0, 1.62f, 0), new Vector3(0.26f, 0.28f, 0.26f), skin);
        // C# evaluates the left side first, so TestMapHuman is attached before the Animator exists
        // and receives it only through this assignment.
        go.AddComponent<TestMapHuman>().an_SmallHuman = go.AddComponent<Animator>();
    }
}
