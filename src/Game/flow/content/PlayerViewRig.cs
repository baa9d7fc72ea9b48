using System.Collections.Immutable;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Combat;
using TitanScope.Game.Framework.Animation;
using TitanScope.Game.Framework.Content.Widgets;

namespace TitanScope.Game.Flow.Content;

/// <summary>
/// The sniper's perch in the game scene: the player-view rig from the resource registry when the combat
/// content provides it, otherwise a plain rig (camera on two turning joints) with the same names. Either
/// way the camera-control animator gets the intro and the shake when it has no controller of its own.
/// </summary>
public static class PlayerViewRig
{
    public const string PrefabPath = "Entities/Prefabs/PlayerView";

    /// <summary>Where the rig's camera sits in the scene before a map moves it (metres).</summary>
    public static readonly Vector3 DefaultPosition = new(0, 15f, -30f);

    /// <summary>Path of the joint the intro moves, under the animator's object.</summary>
    public const string IntroJoint = "rotation_y/rotation_x/CameraMove";

    /// <summary>Path of the camera the shake jolts.</summary>
    public const string ShakeJoint = IntroJoint + "/Main Camera";

    public static PlayerView Create(Transform? parent)
    {
        var rig = Resources.HasPrefab(PrefabPath) ? Resources.Instantiate(PrefabPath, parent) : null;
        if (rig is not null)
            rig.Transform.Position = DefaultPosition;
        var view = rig?.GetComponentInChildren<PlayerView>() ?? BuildStandIn(parent);
        Dress(view);
        return view;
    }

    private static PlayerView BuildStandIn(Transform? parent)
    {
        var root = new GameObject("PlayerView");
        if (parent is not null)
            root.Transform.SetParent(parent, worldPositionStays: false);
        root.Transform.Position = DefaultPosition;
        var yaw = Child("rotation_y", root.Transform);
        var pitch = Child("rotation_x", yaw);
        pitch.LocalRotation = MathUtil.Euler(8f, 0f, 0f);
        var move = Child("CameraMove", pitch);
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.SetParent(move, worldPositionStays: false);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 800f;

        var roof = new GameObject("CityPlanel");
        roof.Transform.SetParent(root.Transform, worldPositionStays: false);
        roof.Transform.LocalPosition = new Vector3(0, -2.2f, -2f);
        roof.Transform.LocalScale = new Vector3(14f, 0.6f, 10f);
        var slab = roof.AddComponent<MeshRenderer>();
        slab.Mesh = Primitives.Get(PrimitiveType.Box);
        slab.Material = new Material(UISprites.C(0x7A7D84), "roof");

        var view = root.AddComponent<PlayerView>();
        view.MainCamera = camera;
        view.tran_Camera = cam.Transform;
        view.tran_rotation_y = yaw;
        view.tran_rotation_x = pitch;
        view.tran_CityPlanel = roof.Transform;
        view.an_CameraControl = root.AddComponent<Animator>();
        view.event_Camera = root.AddComponent<UIAnimationEvent>();
        return view;
    }

    private static Transform Child(string name, Transform parent)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        return go.Transform;
    }

    private static void Dress(PlayerView view)
    {
        var go = view.GameObject;
        view.an_CameraControl ??= go.GetComponent<Animator>() ?? go.AddComponent<Animator>();
        view.event_Camera ??= view.an_CameraControl.GameObject.GetComponent<UIAnimationEvent>() ?? view.an_CameraControl.GameObject.AddComponent<UIAnimationEvent>();
        if (view.an_CameraControl.Controller is null)
            view.an_CameraControl.Controller = IntroCamera.BuildController();
        view.event_Camera.An_Self ??= view.an_CameraControl;
        LevelIntros.Install(view);
    }
}

/// <summary>
/// The default camera-control animator: "start" plays a short intro that looks at the humans, then at
/// the giants, and hands over to the player; "t_shake" jolts the camera by "f_shake".
/// </summary>
public static class IntroCamera
{
    public const string IntroState = "Intro";
    public const float IntroLength = 4.2f;

    /// <summary>Event times of the default intro, in the order the level expects them.</summary>
    public static readonly ImmutableArray<(float Time, string Key)> IntroEventTimes =
    [
        (0.5f, "LookSmallHuman"),
        (1.7f, "LookGiants"),
        (2.9f, "StartAction"),
        (3.9f, "EndMovieView"),
    ];

    public static AnimatorController BuildController()
    {
        var c = new AnimatorController("CameraControl")
            .AddTrigger("start")
            .AddInt("i_level")
            .AddFloat("f_shake")
            .AddTrigger("t_shake")
            .AddTrigger("shake");
        c.AddState("Idle");
        c.AddState(IntroState, IntroClip()).AddTransition("Idle").WithExitTime(1f);
        c.BaseLayer.FindState("Idle")!.AddTransition(IntroState).When("start");
        World.IntroCameraClips.Install(c);

        var shake = c.AddLayer("Shake");
        shake.AddState("Still");
        shake.AddState("Jolt", ShakeClip()).AddTransition("Still").WithExitTime(1f);
        shake.AddAnyStateTransition("Jolt").When("t_shake");
        return c;
    }

    /// <summary>From high above the street down to the humans, up to the giants, and back to the rifle.</summary>
    public static AnimationClip IntroClip()
    {
        var clip = new AnimationClip("intro_default", IntroLength);
        clip.SetPosition(PlayerViewRig.IntroJoint, KeyInterpolation.Smooth,
            (0f, new Vector3(-6f, 14f, -26f)),
            (0.9f, new Vector3(-3f, 6f, -12f)),
            (1.9f, new Vector3(2f, 4f, -8f)),
            (3.3f, new Vector3(1f, 1.5f, -3f)),
            (IntroLength, Vector3.Zero));
        clip.SetEuler(PlayerViewRig.IntroJoint, KeyInterpolation.Smooth,
            (0f, new Vector3(26f, 14f, 0f)),
            (0.9f, new Vector3(20f, -6f, 0f)),
            (1.9f, new Vector3(-6f, 6f, 0f)),
            (3.3f, new Vector3(-2f, 2f, 0f)),
            (IntroLength, Vector3.Zero));
        foreach (var (time, key) in IntroEventTimes)
            clip.AddEvent(time, UIAnimationEvent.CallbackMethod, key);
        return clip;
    }

    private static AnimationClip ShakeClip()
    {
        var clip = new AnimationClip("shake", 0.4f);
        clip.SetPosition(PlayerViewRig.ShakeJoint,
            (0f, Vector3.Zero),
            (0.05f, new Vector3(0.25f, -0.35f, 0f)),
            (0.12f, new Vector3(-0.3f, 0.2f, 0f)),
            (0.2f, new Vector3(0.15f, -0.15f, 0f)),
            (0.3f, new Vector3(-0.05f, 0.05f, 0f)),
            (0.4f, Vector3.Zero));
        return clip;
    }
}
