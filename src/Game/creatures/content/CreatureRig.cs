using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Rendering;

namespace TitanScope.Game.Creatures.Content;

/// <summary>
/// Builds a creature's rigid skeleton: bones as plain transforms, one mesh per part hung on its bone,
/// and the hit zones (a collider on the hit-zone layer and a <see cref="PropGiantsBody"/>) beside the
/// meshes. The same bones feed the ragdoll.
/// </summary>
public sealed class CreatureRig
{
    private readonly Dictionary<string, Transform> bones = new(StringComparer.Ordinal);

    public CreatureRig(Transform body) => Body = body;

    /// <summary>The animated body: every bone path of the clips starts here.</summary>
    public Transform Body { get; }

    public IReadOnlyDictionary<string, Transform> Bones => bones;

    public Transform this[string bone] => bones[bone];

    /// <summary>A bone under <paramref name="parent"/> (the body when null) at a local position.</summary>
    public Transform AddBone(string name, string? parent, Vector3 localPosition)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent is null ? Body : bones[parent], worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        bones[name] = go.Transform;
        return go.Transform;
    }

    /// <summary>The slash-separated path of a bone below the body, as clips name it.</summary>
    public string PathOf(string bone)
    {
        var parts = new List<string>();
        for (var t = bones[bone]; t is not null && t != Body; t = t.Parent)
            parts.Add(t.Name);
        parts.Reverse();
        return string.Join("/", parts);
    }

    /// <summary>The part drawn on a bone: "Mesh_" + bone.</summary>
    public MeshRenderer AddMesh(string bone, Mesh mesh, Material material, string? name = null)
    {
        var go = new GameObject(name ?? "Mesh_" + bone);
        go.Transform.SetParent(bones[bone], worldPositionStays: false);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = material;
        return r;
    }

    /// <summary>A capsule hit zone along the bone's local Y from <paramref name="fromY"/> to <paramref name="toY"/>.</summary>
    public PropGiantsBody AddCapsuleZone(string bone, BodyPart part, float radius, float fromY, float toY, MeshRenderer renderer, int hp = 10)
    {
        var go = ZoneObject(bone, new Vector3(0, (fromY + toY) / 2f, 0));
        var c = go.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = MathF.Abs(toY - fromY) + (2f * radius);
        c.Direction = 1;
        return Zone(go, part, renderer, hp);
    }

    /// <summary>A box hit zone centred at <paramref name="centre"/> in the bone's space.</summary>
    public PropGiantsBody AddBoxZone(string bone, BodyPart part, Vector3 size, Vector3 centre, MeshRenderer renderer, int hp = 10)
    {
        var go = ZoneObject(bone, centre);
        var c = go.AddComponent<BoxCollider>();
        c.Size = size;
        return Zone(go, part, renderer, hp);
    }

    /// <summary>A sphere hit zone centred at <paramref name="centre"/> in the bone's space.</summary>
    public PropGiantsBody AddSphereZone(string bone, BodyPart part, float radius, Vector3 centre, MeshRenderer renderer, int hp = 10)
    {
        var go = ZoneObject(bone, centre);
        var c = go.AddComponent<SphereCollider>();
        c.Radius = radius;
        return Zone(go, part, renderer, hp);
    }

    /// <summary>
    /// Where a limb joins the body: the severed piece gets a cap here, and the body keeps one
    /// (hidden until the limb comes off).
    /// </summary>
    public void SetStump(PropGiantsBody zone, string bone, float radius, string parentBone)
    {
        zone.tran_Stump = bones[bone];
        zone.f_StumpRadius = radius;
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var colours = new List<Color>();
        var indices = new List<int>();
        CreatureMeshBake.AddCap(verts, normals, colours, indices, Vector3.Zero, -Vector3.UnitY, radius);
        var mesh = new Mesh("stump") { Vertices = [.. verts], Normals = [.. normals], Colors = [.. colours], Indices = [.. indices] };
        var go = new GameObject("Stump_" + bone);
        go.Transform.SetParent(bones[parentBone], worldPositionStays: false);
        go.Transform.Position = bones[bone].Position;
        go.Transform.Rotation = bones[bone].Rotation;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = StumpMaterial;
        go.SetActive(false);
        zone.go_StumpCap = go;
    }

    // each game has its own, so what one game changes on a material never shows in another
    private sealed class Made
    {
        public readonly Material StumpMaterial = new(new Color(0.45f, 0.07f, 0.06f), "stump");
    }

    private static Made S => GameServices.State<Made>();

    /// <summary>Dark red of the body's side of a cut.</summary>
    public static Material StumpMaterial => S.StumpMaterial;

    // the zone's object sits in the middle of its shape, so whoever aims at the zone's position hits it
    private GameObject ZoneObject(string bone, Vector3 centre)
    {
        var go = new GameObject("Zone_" + bone) { Layer = GameLayers.HitZone };
        go.Transform.SetParent(bones[bone], worldPositionStays: false);
        go.Transform.LocalPosition = centre;
        return go;
    }

    private static PropGiantsBody Zone(GameObject go, BodyPart part, MeshRenderer renderer, int hp)
    {
        var z = go.AddComponent<PropGiantsBody>();
        z.en_BodyPart = part;
        z.MeshRenderer = renderer;
        z.f_BodyHp = hp;
        z.str_EffectName = "Effect_Hit_Blood";
        z.b_CanPenetrate = false;
        go.AddComponent<BodyCollision>(); // a living body breaks the props it walks into
        return z;
    }
}
