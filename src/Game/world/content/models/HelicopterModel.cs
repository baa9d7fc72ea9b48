using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Rendering;
using TitanScope.Game.World.Props;

namespace TitanScope.Game.World.Content.Models;

/// <summary>The helicopter: a rounded cabin, tail boom and fin, skids, and a spinning rotor ("effect").</summary>
public static class HelicopterModel
{
    public const string PrefabPath = "Entities/Prefabs/Props/helicopter";

    // built once per running game, so two games never share a cache
    private sealed class Made
    {
        public Mesh? BodyMesh;
        public Mesh? RotorMesh;
        public Material? Burnt;
    }

    private static Made S => GameServices.State<Made>();

    public static Material BurntMaterial => S.Burnt ??= new Material(Palette.Hex("#23201E"), "helicopter_burnt");

    private static Mesh Body()
    {
        if (S.BodyMesh is not null)
            return S.BodyMesh;
        var kit = new MeshKit();
        var paint = Palette.Hex("#E8E6E1");
        var stripe = Palette.Hex("#C8372D");
        var glass = Palette.Hex("#33475C");
        kit.Box(new Vector3(-1.1f, 0.6f, -1.6f), new Vector3(1.1f, 2.4f, 1.6f), paint, paint);
        kit.Box(new Vector3(-1.0f, 1.3f, 1.6f), new Vector3(1.0f, 2.3f, 2.5f), glass, glass);
        kit.Box(new Vector3(-1.12f, 0.9f, -1.5f), new Vector3(1.12f, 1.2f, 1.5f), stripe, stripe);
        kit.Box(new Vector3(-0.3f, 1.6f, -6.2f), new Vector3(0.3f, 2.1f, -1.6f), paint, paint);
        kit.Box(new Vector3(-0.1f, 1.8f, -6.4f), new Vector3(0.1f, 3.3f, -5.6f), stripe, stripe);
        kit.Box(new Vector3(-0.6f, 2.4f, -0.5f), new Vector3(0.6f, 2.8f, 0.5f), Palette.Shade(paint, 0.8f), paint);
        foreach (var sx in new[] { -1f, 1f })
        {
            kit.Box(new Vector3((sx * 1.0f) - 0.08f, 0f, -1.8f), new Vector3((sx * 1.0f) + 0.08f, 0.12f, 1.9f), Palette.Shade(paint, 0.5f), Palette.Shade(paint, 0.5f));
            kit.Box(new Vector3((sx * 0.9f) - 0.06f, 0.1f, -0.9f), new Vector3((sx * 0.9f) + 0.06f, 0.7f, -0.75f), Palette.Shade(paint, 0.5f), Palette.Shade(paint, 0.5f));
            kit.Box(new Vector3((sx * 0.9f) - 0.06f, 0.1f, 0.9f), new Vector3((sx * 0.9f) + 0.06f, 0.7f, 1.05f), Palette.Shade(paint, 0.5f), Palette.Shade(paint, 0.5f));
        }

        return S.BodyMesh = kit.Bake("zhishengji02");
    }

    private static Mesh Rotor()
    {
        if (S.RotorMesh is not null)
            return S.RotorMesh;
        var kit = new MeshKit();
        var c = Palette.Hex("#2B2D33");
        kit.Box(new Vector3(-5.5f, 0f, -0.2f), new Vector3(5.5f, 0.08f, 0.2f), c, c);
        kit.Box(new Vector3(-0.2f, 0f, -5.5f), new Vector3(0.2f, 0.08f, 5.5f), c, c);
        return S.RotorMesh = kit.Bake("rotor");
    }

    /// <summary>Builds the helicopter into <paramref name="root"/>: model, rotor, kinematic body on layer 25.</summary>
    public static void Build(GameObject root) => Build(root, flying: true);

    /// <summary>Builds the model; a flying one gets its box collider, kinematic body and <see cref="PropAircraft"/>.</summary>
    public static void Build(GameObject root, bool flying)
    {
        root.Layer = GameLayers.HumansAndAircraft;
        var model = new GameObject(PropAircraft.ModelName);
        model.Transform.SetParent(root.Transform, worldPositionStays: false);
        model.Layer = GameLayers.HumansAndAircraft;
        var r = model.AddComponent<MeshRenderer>();
        r.Mesh = Body();
        r.Material = Palette.VertexColoured;
        var effect = new GameObject(PropAircraft.EffectChild);
        effect.Transform.SetParent(root.Transform, worldPositionStays: false);
        effect.Transform.LocalPosition = new Vector3(0, 2.85f, 0);
        effect.AddComponent<MeshRenderer>().Mesh = Rotor();
        effect.GetComponent<MeshRenderer>()!.Material = Palette.VertexColoured;
        effect.AddComponent<Spin>().DegreesPerSecond = 900f;
        if (!flying)
            return;

        // a flying helicopter's shadow fell as a grey smudge on the facades beside it, and its spinning
        // rotor is redrawn into the shadow map every frame: it casts none
        r.CastShadows = false;
        effect.GetComponent<MeshRenderer>()!.CastShadows = false;
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.4f, 2.6f, 4.4f);
        box.Center = new Vector3(0, 1.3f, 0.2f);
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = 40f;
        var aircraft = root.AddComponent<PropAircraft>();
        aircraft.skin_MaterialBlack = BurntMaterial;
        aircraft.str_EffectName = "Effect_Explosion";
        aircraft.DoLoad();
    }
}

/// <summary>Turns its object about its up axis (rotors).</summary>
public sealed class Spin : GameBehaviour
{
    public float DegreesPerSecond = 360f;

    protected override void Update() =>
        Transform.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * Time.DeltaTime * MathF.PI / 180f);
}
