using TitanScope.Engine;
using TitanScope.Engine.Physics;

namespace TitanScope.Game.World;

/// <summary>The helicopter a giant picks up and throws ("zhishengji"): the same model with a dynamic
/// body; the shot and blast behaviour is the thrown-grenade component of the bullets, added when the
/// game has it.</summary>
public static class ThrownHelicopterModel
{
    public const string GrenadeTypeName = "TitanScope.Game.Combat.BulletGrenade";

    public static void Build(GameObject root)
    {
        HelicopterModel.Build(root, flying: false);
        root.Layer = Framework.GameLayers.Grenade;
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.Mass = 40f;
        var mesh = root.AddComponent<MeshCollider>();
        mesh.SharedMesh = root.Transform.Find(PropAircraft.ModelName)?.GameObject.GetComponent<Engine.Rendering.MeshRenderer>()?.Mesh;
        mesh.Enabled = false;
        var grenade = typeof(PropAircraft).Assembly.GetType(GrenadeTypeName);
        if (grenade is not null && typeof(Component).IsAssignableFrom(grenade))
            root.AddComponent(grenade);
    }
}
