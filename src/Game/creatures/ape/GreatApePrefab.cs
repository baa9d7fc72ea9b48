/*
 * Assembles the ape on an object supplied by the caller, in an order where later steps use what
 * earlier ones made. The model's bones feed both the ragdoll and the hit zones, and the finished
 * ragdoll supplies the collision group the zones take. Loading comes last, once the ape's fields
 * are filled, and only a boss then gets scaling and its own stats.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Engine.Ragdoll;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Creatures.Content.Ape;
using TitanScope.Game.Framework.Animation;

namespace TitanScope.Game.Creatures.Ape;

/// <summary>
/// Builds a great ape: the root with its behaviour and puppet, the animated "Body" with the relay, the
/// model, a ragdoll on its bones, the hit zones, the roar effect and the set-up pass.
/// </summary>
public static class GreatApePrefab
{
    public const float BossScale = 1.3f;
    public const int BossHp = 220;

    public static void Build(GameObject go, bool boss)
    {
        var ape = go.AddComponent<CharacterGreatApe>();
        go.AddComponent<RagdollPuppet>();
        var body = new GameObject("Body");
        body.Transform.SetParent(go.Transform, worldPositionStays: false);
        var animator = body.AddComponent<Animator>();
        animator.Controller = GreatApeAnimator.Controller;
        body.AddComponent<UIAnimationEvent>();
        body.AddComponent<AnimatorPlaySound>();
        ape.str_SoundName = "giant_die";

        var model = GreatApeModel.Build(body.Transform);
        var ragdoll = body.AddComponent<RagdollController>();
        ragdoll.BoneLayer = GameLayers.BodyPieces;
        ragdoll.KnockOutUnpin = 10f;
        AddRagdollBones(ragdoll, model.Bones);
        ragdoll.Build();
        // Read after the ragdoll is built, so the zones join the group of its first bone's
        // collider; with no bones, indexing would throw, so a new group is taken instead.
        var group = ragdoll.Bones.Count > 0 ? ragdoll.Bones[0].Collider.SelfCollisionGroup : BeastBuilder.NextCollisionGroup();
        BeastBuilder.AddZones(model.Bones, model.Meshes, GreatApeModel.Zones, group);

        ape.tran_HUD = model.HudAnchor;
        // If the prefab or its particle system is missing, effect_Roar is left unassigned and the
        // build carries on.
        if (Resources.LoadPrefab("Effect/Prefabs/Effect_Roar") is { } roar)
        {
            var fx = roar.Instantiate(model.RoarAnchor);
            if (fx.GetComponent<ParticleSystem>() is { } ps)
            {
                ps.Main.PlayOnAwake = false;
                ape.effect_Roar = ps;
            }
        }

        ape.DoLoad();
        if (boss)
        {
            // Scales all three axes through the root: a child 5 units away ends up 6.5 away.
            go.Transform.LocalScale = new Vector3(BossScale);
            var stats = go.AddComponent<BeastBossStats>();
            // Set before the stats' DoLoad, so that call runs with 220 already in place.
            stats.f_Hp = BossHp;
            stats.DoLoad();
        }
    }

    // capsules inside the hit zones: the trunk, head and each limb segment
    private static void AddRagdollBones(RagdollController ragdoll, IReadOnlyDictionary<string, Transform> b)
    {
        // Parents are added before their children, starting from Hips, which has none. A bone name
        // absent from the model throws at the lookup.
        ragdoll.AddCapsule(b["Hips"], null, 1.8f, 4.2f, 0, new Vector3(0f, 0.1f, 0f), 30f);
        ragdoll.AddCapsule(b["Spine"], b["Hips"], 2.0f, 4.4f, 1, new Vector3(0f, 1.4f, 0f), 30f);
        ragdoll.AddCapsule(b["Chest"], b["Spine"], 2.4f, 6.4f, 0, new Vector3(0f, 1.5f, 0f), 40f);
        ragdoll.AddSphere(b["Head"], b["Chest"], 1.4f, new Vector3(0f, 1.0f, 0.3f), 10f);
        // Four segments per side plus the four above make 12 bones; "_L" hangs Forearm_L on
        // UpperArm_L, never across sides.
        foreach (var s in new[] { "_L", "_R" })
        {
            ragdoll.AddCapsule(b["UpperArm" + s], b["Chest"], 0.9f, 5.0f, 1, new Vector3(0f, -2.4f, 0f), 12f);
            ragdoll.AddCapsule(b["Forearm" + s], b["UpperArm" + s], 0.9f, 5.2f, 1, new Vector3(0f, -2.6f, 0f), 12f);
            ragdoll.AddCapsule(b["Thigh" + s], b["Hips"], 1.0f, 3.4f, 1, new Vector3(0f, -1.4f, 0f), 14f);
            ragdoll.AddCapsule(b["Calf" + s], b["Thigh" + s], 0.8f, 3.2f, 1, new Vector3(0f, -1.6f, 0.2f), 10f);
        }
    }
}
