using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Creatures.Content.Ape;

namespace TitanScope.Game.Creatures.Ape;

/// <summary>Turns a beast model's zone list into hit zones on its bones.</summary>
internal static class BeastBuilder
{
    /// <summary>
    /// Makes one <see cref="PropGiantsBody"/> per zone, each with its capsule on the hit-zone layer, the mesh
    /// that draws it and a stump where it would be cut; links the zones that come off together (named by
    /// bone, or by part for a second zone on one bone). All zone
    /// colliders join <paramref name="collisionGroup"/> so a body's own shapes never push each other.
    /// </summary>
    public static List<PropGiantsBody> AddZones(IReadOnlyDictionary<string, Transform> bones, IReadOnlyDictionary<string, MeshRenderer> meshes, IReadOnlyList<BeastZone> zones, int collisionGroup)
    {
        var made = new List<PropGiantsBody>();
        var byName = new Dictionary<string, PropGiantsBody>(StringComparer.Ordinal);
        foreach (var z in zones)
        {
            var bone = bones[z.Bone];
            var name = "Zone_" + z.Bone;
            if (bone.Find(name) is not null)
            {
                name = "Zone_" + z.Part;
            }

            var go = new GameObject(name) { Layer = GameLayers.HitZone };
            go.Transform.SetParent(bone, worldPositionStays: false);
            var capsule = go.AddComponent<CapsuleCollider>();
            capsule.Radius = z.Radius;
            capsule.Height = z.Height;
            capsule.Direction = z.Axis;
            capsule.Center = z.Center;
            capsule.SelfCollisionGroup = collisionGroup;
            var zone = go.AddComponent<PropGiantsBody>();
            go.AddComponent<BodyCollision>(); // a living body breaks the props it walks into
            zone.en_BodyPart = Enum.Parse<BodyPart>(z.Part);
            zone.f_BodyHp = z.Hp;
            zone.MeshRenderer = meshes.GetValueOrDefault(z.Mesh);
            zone.tran_Stump = bone;
            zone.f_StumpRadius = z.Radius * 0.8f;
            made.Add(zone);
            byName.TryAdd(z.Bone, zone);
            byName.TryAdd(z.Part, zone);
        }

        for (var i = 0; i < zones.Count; i++)
        {
            if (zones[i].Dependents is { } deps)
            {
                made[i].propGiantsBodies = [.. deps.Select(d => byName[d])];
            }
        }

        return made;
    }

    // the collision groups the running game handed out so far
    private sealed class Groups
    {
        public int NextGroup = 1 << 20;
    }

    private static Groups S => GameServices.State<Groups>();

    /// <summary>A collision group of its own for each beast built.</summary>
    public static int NextCollisionGroup() => Interlocked.Increment(ref S.NextGroup);

}
