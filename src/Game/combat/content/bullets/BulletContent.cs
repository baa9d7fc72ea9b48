/*
 * Ties each projectile's prefab path to a method that assembles it on the game object passed in.
 * Register is the entry point: the rows of Rounds all go through BuildRound, while the rocket, the
 * bomb and the helicopter have builders of their own. A builder adds the component that carries
 * the projectile's behaviour, fills in its numbers and hangs coloured shapes from ModelParts
 * beneath the object. The two thrown objects end in Throwable, which needs their collider to exist
 * already. Flight and blast are left to the bullet components.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Combat.Bullets;
using static TitanScope.Game.Combat.Content.Weapons.ModelParts;

namespace TitanScope.Game.Combat.Content.Bullets;

/// <summary>
/// Registers every projectile under "Entities/Prefabs/Bullet/": the player's rounds by their bullet-table
/// keys, the rocket launcher's rocket, and what giants throw. The eye laser is built onto a creature
/// with <see cref="Creatures.Content.EyeLaserContent.AddLaser"/>.
/// </summary>
public static class BulletContent
{
    /// <summary>
    /// Keys are appended directly, so the closing slash has to stay.
    /// </summary>
    public const string Folder = "Entities/Prefabs/Bullet/";

    /// <summary>How a player round of the bullet table behaves and looks.</summary>
    public sealed record Round(string Key, string Tip, string Trail, float Delay = 0f, float Radius = 3f, bool Penetrate = true, string Effect = "", string Sound = "", float Size = 1f);

    /// <summary>
    /// A row names only what differs from the defaults of Round: "bullet_0" therefore has no delay,
    /// a radius of 3, penetration on and size 1. The three rows with a delay also switch
    /// penetration off. Keys must stay unique, since each becomes a prefab path, and
    /// "bullet_special" is also asked for by name in RangeScript.
    /// </summary>
    public static readonly IReadOnlyList<Round> Rounds =
    [
        new("bullet_0", "#D9A441", "#FFF2C8"),
        new("bullet_fire", "#FF6A1F", "#FF9A3C", Effect: "Effect_Explosion_Small", Sound: "explosion", Size: 1.2f),
        new("bullet_rocket", "#5E6B45", "#D0D0D0", Delay: 1.5f, Radius: 5f, Penetrate: false, Effect: "Effect_Explosion", Sound: "explosion", Size: 1.6f),
        new("bullet_grenade", "#4E5A3A", "#C8C8B0", Delay: 1f, Radius: 4f, Penetrate: false, Effect: "Effect_Explosion", Sound: "explosion", Size: 1.5f),
        new("bullet_laser", "#FF3B1F", "#FF3B1F", Effect: "Effect_Laser_Hit", Size: 0.9f),
        new("bullet_pierce", "#B0B8C4", "#E6ECF5", Size: 1.1f),
        new("bullet_special", "#FFE14D", "#FFE14D", Delay: 2f, Radius: 8f, Penetrate: false, Effect: "Effect_DelayBomb", Sound: "explosion", Size: 1.8f),
        new("bullet_ice", "#BFE3F2", "#7DF9FF", Effect: "Effect_Hit_Metal", Size: 1.1f),
    ];

    public const string Rocket = "bullet_rpg";
    public const string Grenade = "grenade";
    public const string Helicopter = "zhishengji";

    public static void Register()
    {
        foreach (var round in Rounds)
        {
            var r = round;
            // Each lambda holds its own row, so a single builder serves the whole table.
            Resources.RegisterPrefab(Folder + r.Key, go => BuildRound(go, r));
        }

        Resources.RegisterPrefab(Folder + Rocket, BuildRocket);
        Resources.RegisterPrefab(Folder + Grenade, BuildGrenade);
        Resources.RegisterPrefab(Folder + Helicopter, BuildHelicopter);
    }

    /// <summary>A rifle round: a brass case with a coloured tip, a spinning body and a bright trail.</summary>
    public static void BuildRound(GameObject go, Round r)
    {
        var b = go.AddComponent<BulletCommon>();
        b.f_delayExplosionTime = r.Delay;
        b.f_Radius = r.Radius;
        b.b_Penetrate = r.Penetrate;
        b.str_EffectName = r.Effect;
        b.str_SoundName = r.Sound;
        var spin = Node(go.Transform, "Spin", Vector3.Zero);
        // drawn well over life size: the follow camera rides a few metres behind it
        var s = r.Size * 2.5f;
        // For size 1, s is 2.5: the case is 0.125 wide and 0.25 long, centred 0.075 behind the
        // origin. The tip's centre lies 0.075 ahead, so the two overlap and leave no gap.
        var body = Tube(spin.Transform, "Case", new Vector3(0, 0, -0.03f * s), 0.05f * s, 0.1f * s, Mat(Hex("#C9A24A")));
        Shape(spin.Transform, "Tip", PrimitiveType.Sphere, new Vector3(0, 0, 0.03f * s), new Vector3(0.05f, 0.05f, 0.09f) * s, Mat(Hex(r.Tip), Hex(r.Tip) * 0.6f), default);
        // Case and tip both hang under this node, so turning it spins the model while the root,
        // which carries the trail, keeps its heading.
        b.tran_an = spin.Transform;
        b.srenderer = body.GetComponent<MeshRenderer>();
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.StartWidth = 0.05f * s;
        trail.EndWidth = 0f;
        trail.StartColor = Hex(r.Trail);
        // Same colour with zero alpha, so the tail fades out while its width shrinks to nothing.
        trail.EndColor = Hex(r.Trail) with { A = 0f };
        trail.Additive = true;
    }

    /// <summary>The rocket launcher's rocket: a body with fins, a warhead and an exhaust flame shown after launch.</summary>
    public static void BuildRocket(GameObject go)
    {
        var rpg = go.AddComponent<BulletRPG>();
        rpg.f_Speed = 60f;
        rpg.f_Radius = 6f;
        rpg.f_BombForce = 40f;
        rpg.str_EffectName = BlastEffect.EffectName;
        rpg.HitLayer = GameLayers.ShotMask;
        var olive = Mat(Hex("#5E6B45"));
        var metal = Mat(Hex("#3C4048"));
        Tube(go.Transform, "Body", Vector3.Zero, 0.09f, 0.5f, olive);
        Shape(go.Transform, "Warhead", PrimitiveType.Sphere, new Vector3(0, 0, 0.3f), new Vector3(0.13f, 0.13f, 0.28f), olive, default);
        // Each fin is a 0.2 wide plate through the axis of a 0.09 wide body, so it shows as two
        // blades, each standing out 0.055. Four plates at 0, 45, 90 and 135 degrees make eight
        // blades; steps of 90 would lay plates over each other.
        for (var i = 0; i < 4; i++)
        {
            var fin = Box(go.Transform, "Fin" + i, new Vector3(0, 0, -0.22f), new Vector3(0.2f, 0.01f, 0.08f), metal);
            fin.Transform.LocalEulerAngles = new Vector3(0, 0, i * 45f);
        }

        var flame = Node(go.Transform, "Exhaust", new Vector3(0, 0, -0.3f));
        var fire = Mat(Hex("#FFB347"), Hex("#FF7A1F"), unlit: true);
        Shape(flame.Transform, "Flame", PrimitiveType.Sphere, new Vector3(0, 0, -0.08f), new Vector3(0.08f, 0.08f, 0.22f), fire, default);
        var trail = flame.AddComponent<TrailRenderer>();
        trail.Time = 0.8f;
        trail.StartWidth = 0.25f;
        trail.EndWidth = 0.6f;
        trail.StartColor = new Color(0.85f, 0.85f, 0.85f, 0.7f);
        trail.EndColor = new Color(0.8f, 0.8f, 0.8f, 0f);
        // The smoke trail sits on this same node, so switching it off holds back flame and smoke
        // together. The rocket component gets the node as Effect, the handle for switching it on.
        flame.SetActive(false);
        rpg.Effect = flame;
    }

    /// <summary>A giant's throwable bomb: a banded iron ball on the grenade layer.</summary>
    public static void BuildGrenade(GameObject go)
    {
        go.Layer = GameLayers.Grenade;
        Ball(go.Transform, "Ball", Vector3.Zero, new Vector3(1.6f), Mat(Hex("#3A3C40")));
        Box(go.Transform, "Band", Vector3.Zero, new Vector3(1.65f, 0.25f, 1.65f), Mat(Hex("#B07A4F")));
        Post(go.Transform, "Fuse", new Vector3(0, 0.9f, 0), 0.12f, 0.4f, Mat(Hex("#FFB347"), Hex("#FF7A1F")));
        var ball = go.AddComponent<SphereCollider>();
        // Half of the ball's 1.6 diameter, so the collider matches the visible sphere; change both
        // together. The band's corners and the fuse stick out of it.
        ball.Radius = 0.8f;
        Throwable(go, ball, mass: 40f, radius: 6f);
    }

    /// <summary>A helicopter a giant has torn from the sky and throws.</summary>
    public static void BuildHelicopter(GameObject go)
    {
        go.Layer = GameLayers.Grenade;
        var body = Mat(Hex("#3F88C5"));
        var dark = Mat(Hex("#2B2D31"));
        var glass = Mat(Hex("#9CC7E0"), Hex("#203040"));
        Ball(go.Transform, "Cabin", Vector3.Zero, new Vector3(2.2f, 2f, 3.4f), body);
        Ball(go.Transform, "Canopy", new Vector3(0, 0.3f, 1.1f), new Vector3(1.7f, 1.3f, 1.5f), glass);
        Box(go.Transform, "Tail", new Vector3(0, 0.3f, -3f), new Vector3(0.4f, 0.4f, 3.6f), body);
        Box(go.Transform, "Fin", new Vector3(0, 0.9f, -4.6f), new Vector3(0.1f, 1.2f, 0.7f), body);
        Post(go.Transform, "Mast", new Vector3(0, 1.2f, 0), 0.2f, 0.5f, dark);
        Box(go.Transform, "RotorA", new Vector3(0, 1.45f, 0), new Vector3(7f, 0.05f, 0.3f), dark);
        Box(go.Transform, "RotorB", new Vector3(0, 1.45f, 0), new Vector3(0.3f, 0.05f, 7f), dark);
        Box(go.Transform, "SkidL", new Vector3(-0.9f, -1.1f, 0), new Vector3(0.1f, 0.1f, 3f), dark);
        Box(go.Transform, "SkidR", new Vector3(0.9f, -1.1f, 0), new Vector3(0.1f, 0.1f, 3f), dark);
        var box = go.AddComponent<BoxCollider>();
        // Fits round the cabin only. The tail, which reaches back to 4.8, and the 7 long rotor
        // blades lie outside the collider and touch nothing.
        box.Size = new Vector3(2.2f, 2.2f, 4f);
        Throwable(go, box, mass: 60f, radius: 8f);
    }

    /// <summary>
    /// Shared last step for thrown objects: adds the body and the grenade behaviour, then links
    /// them. The collider must already be on the object; mass and blast radius are what differ
    /// between the callers.
    /// </summary>
    private static void Throwable(GameObject go, Collider collider, float mass, float radius)
    {
        var rb = go.AddComponent<Rigidbody>();
        rb.Mass = mass;
        // A kinematic body ignores gravity and forces, so the object stays where it is put until
        // this flag is cleared.
        rb.IsKinematic = true;
        var g = go.AddComponent<BulletGrenade>();
        g.f_Dynamics = 2f;
        g.f_Radius = radius;
        g.f_BombForce = 30f;
        // ShatterBuildings is a layer number and must be shifted into a bit, while the other two
        // are masks already. Unshifted, a layer 5 would switch on layers 0 and 2 instead.
        g.HitLayer = GameLayers.PropsMask | (1 << GameLayers.ShatterBuildings) | GameLayers.HumansAndAircraftMask;
        g.srigidbody = rb;
        g.sMeshCollider = collider;
    }
}
