using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.Storage;
using TitanScope.Game.Creatures;

namespace TitanScope.Game.Tests.Creatures;

/// <summary>A creature with nothing of its own: the base rules alone.</summary>
public sealed class PlainCreature : CharacterController
{
    public int Deaths;

    public override void CharacterDie(Vector3 hitPos)
    {
        if (b_IsDie)
            return;
        base.CharacterDie(hitPos);
        Deaths++;
    }
}

/// <summary>A headless engine with a ground slab and helpers to build a small creature of box zones.</summary>
public class CreatureFixture : GameFixture
{
    public CreatureFixture()
    {
        PlayerPrefs.Use(PreferenceStore.InMemory());
        var ground = new GameObject("Ground") { Layer = GameLayers.Ground };
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(200, 1, 200);
    }

    /// <summary>
    /// A 4 m creature: trunk, head, and a left arm of upper arm and forearm (the forearm comes off with
    /// the upper arm). Returns the creature with its set-up pass done.
    /// </summary>
    public static PlainCreature BuildCreature(Vector3 at, int hp = 110)
    {
        var root = new GameObject("Creature");
        root.Transform.Position = at;
        var c = root.AddComponent<PlainCreature>();
        c.f_Hp = hp;
        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var trunk = Zone(body.Transform, "Trunk", BodyPart.Body, new Vector3(0, 2, 0), new Vector3(1.4f, 2f, 0.8f));
        Zone(trunk, "Head", BodyPart.Head, new Vector3(0, 1.5f, 0), new Vector3(0.7f, 0.7f, 0.7f));
        var upper = Zone(trunk, "UpperArm_L", BodyPart.LeftArm, new Vector3(-1.1f, 0.6f, 0), new Vector3(0.5f, 1.2f, 0.5f));
        var fore = Zone(upper, "Forearm_L", BodyPart.LeftArm, new Vector3(0, -1.3f, 0), new Vector3(0.45f, 1.2f, 0.45f));
        var upperZone = upper.GameObject.GetComponentInChildren<PropGiantsBody>()!;
        upperZone.propGiantsBodies = [fore.GameObject.GetComponentInChildren<PropGiantsBody>()!];
        upperZone.tran_Stump = upper;
        upperZone.f_StumpRadius = 0.3f;
        c.DoLoad();
        return c;
    }

    /// <summary>A bone with a zone child (box collider on the hit-zone layer) drawn by a box.</summary>
    public static Transform Zone(Transform parent, string name, BodyPart part, Vector3 localPos, Vector3 size)
    {
        var bone = new GameObject(name);
        bone.Transform.SetParent(parent, false);
        bone.Transform.LocalPosition = localPos;
        var zoneGo = new GameObject("Zone_" + name) { Layer = GameLayers.HitZone };
        zoneGo.Transform.SetParent(bone.Transform, false);
        zoneGo.AddComponent<BoxCollider>().Size = size;
        var zone = zoneGo.AddComponent<PropGiantsBody>();
        zone.en_BodyPart = part;
        var meshGo = new GameObject("Mesh_" + name);
        meshGo.Transform.SetParent(bone.Transform, false);
        meshGo.Transform.LocalScale = size;
        var r = meshGo.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Get(PrimitiveType.Box);
        r.Material = new Material(Color.White);
        zone.MeshRenderer = r;
        return bone.Transform;
    }

    public static PropGiantsBody ZoneOf(CharacterController c, string bone) =>
        c.s_PropGiantsBody.Single(z => z.GameObject.Name == "Zone_" + bone);
}
