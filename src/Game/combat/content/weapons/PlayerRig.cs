using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Framework.Animation;
using static TitanScope.Game.Combat.Content.Weapons.ModelParts;

namespace TitanScope.Game.Combat.Content.Weapons;

/// <summary>
/// The player's rig, "Entities/Prefabs/PlayerView": the yaw and pitch nodes, the camera-control node
/// with its animator (intro and shakes) and event relay, the world and scope cameras, the weapon
/// parent, the muzzle on the scope's axis, the gold-fly point, the rooftop under the sniper and the
/// follow camera.
/// </summary>
public static class PlayerRig
{
    public const string Path = "Entities/Prefabs/PlayerView";

    /// <summary>Seconds of the generic intro and when it raises its events.</summary>
    public const float IntroSeconds = 3.6f;

    public static void Register() => Resources.RegisterPrefab(Path, Build);

    public static void Build(GameObject root)
    {
        var yaw = Node(root.Transform, "Rotation_Y", Vector3.Zero);
        var pitch = Node(yaw.Transform, "Rotation_X", Vector3.Zero);
        var control = Node(pitch.Transform, "CameraControl", Vector3.Zero);

        var mainGo = Node(control.Transform, "Main Camera", Vector3.Zero);
        mainGo.Tag = "MainCamera";
        var main = mainGo.AddComponent<Camera>();
        main.FieldOfView = 60f;
        main.NearClip = 0.05f;
        main.FarClip = 900f;

        var weaponParent = Node(control.Transform, "WeaponParent", new Vector3(0.26f, -0.32f, 0.62f));
        weaponParent.Transform.LocalEulerAngles = new Vector3(0f, -2.5f, 0f);
        var shotGo = Node(control.Transform, "Shot Camera", new Vector3(0.16f, -0.07f, 0.3f));
        var shot = shotGo.AddComponent<Camera>();
        shot.FieldOfView = 20f;
        shot.NearClip = 0.3f;
        shot.FarClip = 900f;
        shot.CullingMask = ~(1 << WeaponContent.WeaponLayer);
        shot.Enabled = false;
        // every shot leaves along the scope's axis, so the reticle is where the round goes
        var muzzle = Node(shotGo.Transform, "Muzzle", new Vector3(0f, 0f, 0.5f));
        var flash = Node(weaponParent.Transform, "MuzzleFlash", new Vector3(0, 0.02f, 1f));
        var gold = Node(control.Transform, "GoldFly", new Vector3(4f, 2.5f, 10f));

        var roof = Node(root.Transform, "CityPlanel", new Vector3(0f, -2.3f, 0f));
        Box(roof.Transform, "Roof", new Vector3(0, -0.15f, 1f), new Vector3(8f, 0.3f, 6f), Mat(Hex("#8C8F96")));
        Box(roof.Transform, "Ledge", new Vector3(0, 0.25f, 3.9f), new Vector3(8f, 0.5f, 0.3f), Mat(Hex("#A7ABB2")));
        Box(roof.Transform, "Vent", new Vector3(-2.6f, 0.4f, 1.2f), new Vector3(1.2f, 0.8f, 1.2f), Mat(Hex("#6E7279")));

        var idle = Node(root.Transform, "Idle", new Vector3(0f, 1f, -4f));
        var followGo = Node(root.Transform, "Follow Camera", Vector3.Zero);
        var followCam = followGo.AddComponent<Camera>();
        followCam.FieldOfView = 55f;
        followCam.NearClip = 0.1f;
        followCam.FarClip = 900f;
        followCam.Depth = 2f;
        var follow = followGo.AddComponent<CameraMove>();
        follow.Transparency = new Material(new Color(0.8f, 0.85f, 0.9f, 0.25f), "see-through") { Transparent = true };
        follow.MaxDistance = 20f;
        follow.Distance = 12f;
        // the camera turns to the round quickly; its place behind it follows more softly
        follow.LookSmoothFactor = 30f;
        followGo.SetActive(false);

        var animator = control.AddComponent<Animator>();
        animator.Controller = CameraControl();
        var relay = control.AddComponent<UIAnimationEvent>();
        control.AddComponent<ShakeStrength>();

        var view = root.AddComponent<PlayerView>();
        view.MainCamera = main;
        view.ShotCamera = shot;
        view.sCameraMove = follow;
        view.tran_Camera = mainGo.Transform;
        view.tran_WeaponParent = weaponParent.Transform;
        view.tran_idle = idle.Transform;
        view.tran_Muzzle = muzzle.Transform;
        view.tran_rotation_y = yaw.Transform;
        view.tran_rotation_x = pitch.Transform;
        view.tran_CityPlanel = roof.Transform;
        view.tran_GoldFly = gold.Transform;
        view.an_CameraControl = animator;
        view.event_Camera = relay;
        view.pa_ShotEffect = MuzzleFlash(flash);
        root.AddComponent<KillCamReplay>();
    }

    private static ParticleSystem MuzzleFlash(GameObject go)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = false;
        ps.Main.Loop = false;
        ps.Main.Duration = 0.08f;
        ps.Main.StartLifetime = new MinMax(0.05f, 0.09f);
        ps.Main.StartSpeed = new MinMax(1f, 3f);
        ps.Main.StartSize = new MinMax(0.08f, 0.18f);
        ps.Main.StartColor = Hex("#FFE3A0");
        ps.Emission.RateOverTime = 0f;
        ps.Emission.SetBursts(new ParticleBurst(0f, 12));
        ps.Shape.ShapeType = ParticleShapeType.Cone;
        ps.Shape.Angle = 20f;
        ps.Shape.Radius = 0.02f;
        ps.Renderer.Additive = true;
        return ps;
    }

    /// <summary>
    /// The camera-control animator: the intro on "start" (raising the intro's events, "EndMovieView"
    /// last), and on a second layer the stamp shake ("t_shake", scaled by "f_shake"), the hit shake
    /// ("t_hitshake") and the content's shake ("shake").
    /// </summary>
    public static AnimatorController CameraControl()
    {
        var c = new AnimatorController("CameraControl")
            .AddInt("i_level")
            .AddTrigger("start")
            .AddFloat("f_shake")
            .AddTrigger("t_shake")
            .AddTrigger("t_hitshake")
            .AddTrigger("shake");

        var intro = new AnimationClip("intro", IntroSeconds)
            .SetPosition(string.Empty, (0f, new Vector3(0, 14f, -30f)), (1.6f, new Vector3(0, 8f, -14f)), (IntroSeconds, Vector3.Zero))
            .SetEuler(string.Empty, (0f, new Vector3(22f, -18f, 0)), (1.6f, new Vector3(12f, 14f, 0)), (IntroSeconds, Vector3.Zero));
        // the order the level expects: the humans, the giants, the action starts, control handed over
        intro.AddEvent(0.5f, UIAnimationEvent.CallbackMethod, "LookSmallHuman");
        intro.AddEvent(1.7f, UIAnimationEvent.CallbackMethod, "LookGiants");
        intro.AddEvent(2.9f, UIAnimationEvent.CallbackMethod, "StartAction");
        intro.AddEvent(IntroSeconds - 0.02f, UIAnimationEvent.CallbackMethod, "EndMovieView");

        var idle = c.AddState("idle");
        c.BaseLayer.DefaultState = idle;
        c.AddState("intro", intro).AddTransition("idle").WithExitTime(1f);
        c.AddAnyStateTransition("intro").When("start");

        var shake = c.AddLayer("Shake");
        var none = shake.AddState("none");
        shake.DefaultState = none;
        shake.AddState("stamp", Shake("stamp", 0.5f, 2.2f)).AddTransition("none").WithExitTime(1f);
        shake.AddState("hit", Shake("hit", 0.3f, 1.2f)).AddTransition("none").WithExitTime(1f);
        shake.AddState("kick", Shake("kick", 0.35f, 1.6f)).AddTransition("none").WithExitTime(1f);
        shake.AddAnyStateTransition("stamp").When("t_shake");
        shake.AddAnyStateTransition("hit").When("t_hitshake");
        shake.AddAnyStateTransition("kick").When("shake");
        return c;
    }

    /// <summary>A shake of both view cameras that dies down over <paramref name="seconds"/>.</summary>
    private static AnimationClip Shake(string name, float seconds, float degrees)
    {
        var keys = new (float, Vector3)[7];
        for (var i = 0; i < keys.Length; i++)
        {
            var t = seconds * i / (keys.Length - 1);
            var fade = 1f - (i / (float)(keys.Length - 1));
            var sign = i % 2 == 0 ? 1f : -1f;
            keys[i] = (t, i == 0 || i == keys.Length - 1 ? Vector3.Zero : new Vector3(sign * degrees * fade, -sign * degrees * 0.6f * fade, sign * degrees * 0.3f * fade));
        }

        return new AnimationClip(name, seconds)
            .SetEuler("Main Camera", keys)
            .SetEuler("Shot Camera", keys);
    }
}
