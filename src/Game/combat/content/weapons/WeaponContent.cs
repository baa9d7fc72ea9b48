using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Game.Framework.Animation;

namespace TitanScope.Game.Combat.Content.Weapons;

/// <summary>
/// Registers the weapons under "Entities/Prefabs/Weapon/" + their table prefab names: the model, an
/// animator with the pick-up, reload, chambering and shot clips, and the event relay through which
/// the reload and chambering clips raise "TouchEndChangeMagazines" at their end.
/// </summary>
public static class WeaponContent
{
    public const string Folder = "Entities/Prefabs/Weapon/";
    public const string EndEvent = "TouchEndChangeMagazines";

    /// <summary>The layer weapon models are drawn on: the scope camera leaves it out.</summary>
    public const int WeaponLayer = 8;

    public static void Register()
    {
        foreach (var key in WeaponModels.Looks.Keys)
        {
            var k = key;
            Resources.RegisterPrefab(Folder + k, go => Build(go, k));
        }
    }

    public static void Build(GameObject root, string key)
    {
        var model = WeaponModels.Build(root.Transform, key);
        ModelParts.SetLayer(root, WeaponLayer);
        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller(key, model.Transform);
        root.AddComponent<UIAnimationEvent>();
    }

    private static AnimatorController Controller(string key, Transform model)
    {
        var bolt = model.Find("Bolt")?.LocalPosition ?? Vector3.Zero;
        var mag = model.Find("Magazine")?.LocalPosition ?? Vector3.Zero;
        var rocket = WeaponModels.LookOf(key).Family == WeaponModels.Family.RocketLauncher;

        var c = new AnimatorController("Weapon_" + key)
            .AddBool("b_pickup")
            .AddTrigger("t_reloading")
            .AddTrigger("t_chambering")
            .AddTrigger("t_shot");

        var idle = new AnimationClip("idle", 2f, loop: true)
            .SetPosition("Model", (0f, Vector3.Zero), (1f, new Vector3(0, 0.002f, 0)), (2f, Vector3.Zero));

        // bolt back and home again; the launcher reloads a rocket instead of working a bolt
        var chambering = new AnimationClip("chambering", 0.6f)
            .SetPosition("Model/Bolt", (0f, bolt), (0.2f, bolt + new Vector3(0.01f, 0, -0.07f)), (0.4f, bolt + new Vector3(0.01f, 0, -0.07f)), (0.6f, bolt))
            .SetEuler("Model", (0f, Vector3.Zero), (0.25f, new Vector3(-3f, 0, 6f)), (0.6f, Vector3.Zero));
        chambering.AddEvent(0.58f, UIAnimationEvent.CallbackMethod, EndEvent);

        var drop = rocket ? new Vector3(0, 0, 0.4f) : new Vector3(0, -0.25f, 0.05f);
        var reloading = new AnimationClip("reloading", 1.2f)
            .SetPosition("Model/Magazine", (0f, mag), (0.3f, mag + drop), (0.7f, mag + drop), (1.0f, mag), (1.2f, mag))
            .SetEuler("Model", (0f, new Vector3(20f, 0, 0)), (0.3f, new Vector3(8f, 0, -12f)), (0.9f, new Vector3(6f, 0, -10f)), (1.2f, Vector3.Zero))
            .SetPosition("Model/Bolt", (0f, bolt), (0.95f, bolt), (1.05f, bolt + new Vector3(0.01f, 0, -0.07f)), (1.2f, bolt));
        reloading.AddEvent(1.17f, UIAnimationEvent.CallbackMethod, EndEvent);

        var shot = new AnimationClip("shot", 0.18f)
            .SetPosition("Model", (0f, Vector3.Zero), (0.04f, new Vector3(0, 0.01f, -0.06f)), (0.18f, Vector3.Zero))
            .SetEuler("Model", (0f, Vector3.Zero), (0.04f, new Vector3(-6f, 0, 0)), (0.18f, Vector3.Zero));

        var sIdle = c.AddState("idle", idle);
        c.BaseLayer.DefaultState = sIdle;
        c.AddState("chambering", chambering).AddTransition("idle").WithExitTime(1f);
        c.AddState("reloading", reloading).AddTransition("idle").WithExitTime(1f);
        c.AddState("shot", shot).AddTransition("idle").WithExitTime(1f);
        // the kick first: a shot and its chambering are asked for in the same frame, and the chambering
        // (whose end event gives input back) must be the clip that plays out
        c.AddAnyStateTransition("shot").When("t_shot");
        c.AddAnyStateTransition("reloading").When("t_reloading");
        c.AddAnyStateTransition("chambering").When("t_chambering");
        return c;
    }
}
