using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Creatures.Ape;
using TitanScope.Game.Creatures.Content;
using TitanScope.Game.Creatures.Content.Fly;
using TitanScope.Game.Framework.Animation;

namespace TitanScope.Game.Creatures.Fly;

/// <summary>
/// Builds a winged monster: the behaviour on a root that stays where the map put it, the moving "Root"
/// body it falls with, the animated "Body" with the relay and the eye beam, the model and its hit zones.
/// </summary>
public static class WingedMonsterPrefab
{
    public const float BossScale = 1.3f;
    public const int BossHp = 200;

    public static void Build(GameObject go, bool boss)
    {
        var fly = go.AddComponent<CharacterFly>();
        var root = new GameObject("Root");
        root.Transform.SetParent(go.Transform, worldPositionStays: false);
        var rb = root.AddComponent<Rigidbody>();
        rb.Mass = 400f;
        rb.IsKinematic = true;
        rb.Constraints = RigidbodyConstraints.FreezeRotation;
        var group = BeastBuilder.NextCollisionGroup();

        // what it lands on when it falls: the trunk, resting on its belly
        var hull = root.AddComponent<CapsuleCollider>();
        hull.Radius = 1.4f;
        hull.Height = 7f;
        hull.Direction = 2;
        hull.Center = new Vector3(0f, 1.4f, -0.4f);
        hull.SelfCollisionGroup = group;

        var body = new GameObject("Body");
        body.Transform.SetParent(root.Transform, worldPositionStays: false);
        var animator = body.AddComponent<Animator>();
        animator.Controller = WingedMonsterAnimator.Controller;
        var relay = body.AddComponent<AnimatorCallBack>();
        body.AddComponent<AnimatorPlaySound>();
        fly.str_SoundName = "giant_die";
        var model = WingedMonsterModel.Build(body.Transform);

        // the zones ride on bones of their own, so the animated wings never reshape the falling body
        foreach (var bone in WingedMonsterModel.Zones.Select(z => z.Bone).Distinct())
        {
            var boneBody = model.Bones[bone].GameObject.AddComponent<Rigidbody>();
            boneBody.IsKinematic = true;
        }

        BeastBuilder.AddZones(model.Bones, model.Meshes, WingedMonsterModel.Zones, group);

        relay.tran_Eye = model.EyeAnchor;
        relay.sBulletLaser = EyeLaserContent.AddLaser(body.Transform);
        if (Resources.LoadPrefab("Effect/Prefabs/Effect_Laser_Shot") is { } flash)
        {
            var fx = flash.Instantiate(model.EyeAnchor);
            if (fx.GetComponent<ParticleSystem>() is { } ps)
            {
                ps.Main.PlayOnAwake = false;
                relay.hitEffect = ps;
            }
        }

        fly.rg_Root = rb;
        fly.tran_Body = root.Transform;
        fly.animationEvent = relay;
        fly.tran_HUD = model.HudAnchor;
        fly.DoLoad();

        // content pace: the body keeps within a couple of seconds of its hover point, and climbs briskly
        fly.f_Speed = 0.5f;
        fly.f_FlySpeed = 0.4f;
        if (boss)
        {
            go.Transform.LocalScale = new Vector3(BossScale);
            var stats = go.AddComponent<BeastBossStats>();
            stats.f_Hp = BossHp;
            stats.DoLoad();
        }
    }
}
