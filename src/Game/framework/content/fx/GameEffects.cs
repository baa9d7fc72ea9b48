/*
 * Builds particle effects in code and registers them as prefabs under resource paths. Register
 * ties each path to a builder, which receives a game object and adds a configured particle system
 * to it, sometimes with child objects. Most builders start from a shared base, OneShot for combat
 * effects or CoinSystem for gold, and then override what differs, so the base call has to come
 * first. Glow and BuildTips set up their own looping systems instead. Nothing is kept between
 * calls; only constants, the gold colour and the name list are shared.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.UI;
using TitanScope.Game.Framework.Effects;

namespace TitanScope.Game.Framework.Content.Fx;

/// <summary>
/// Particle effect prefabs: hits, explosions, charges, the gold bursts and the coin-flight panel.
/// Effects live under "Effect/Prefabs/" (pool kind Effect); each plays when it is switched on.
/// </summary>
public static class GameEffects
{
    /// <summary>
    /// Ends in a slash because paths are made by plain concatenation with the effect name.
    /// </summary>
    public const string Folder = "Effect/Prefabs/";

    /// <summary>Coins made from a creature's mesh, flown to the gold counter.</summary>
    public const string MeshGold = "giants_meshgold";

    private static readonly Color Gold = new(1f, 0.78f, 0.12f);

    /// <summary>Every effect name (resource "Effect/Prefabs/" + name).</summary>
    public static IReadOnlyList<string> Names { get; } =
    [
        MeshGold, "Effect_Glow", "Effect_DelayBomb", "Effect_Explosion", "Effect_Explosion_Small", "Effect_Hit_Blood",
        "Effect_Hit_Dust", "Effect_Hit_Metal", "Effect_Laser_Hit", "Effect_Laser_Shot", "Effect_Muzzle", "Effect_Roar",
        "Effect_Smoke", "Effect_HumanDie", "Effect_Tips",
    ];

    /// <summary>
    /// The paths here and the Names list are kept in step by hand, so an effect added to one needs
    /// adding to the other. The coin panel registered last has its own path and is not in Names.
    /// </summary>
    public static void Register()
    {
        Resources.RegisterPrefab(Folder + MeshGold, BuildMeshGold);
        Resources.RegisterPrefab(Folder + "Effect_Glow", go => Glow(go, new Color(0.4f, 0.8f, 1f), 1.2f));
        Resources.RegisterPrefab(Folder + "Effect_DelayBomb", go => Explosion(go, 1.3f, new Color(0.5f, 0.85f, 1f)));
        Resources.RegisterPrefab(Folder + "Effect_Explosion", go => Explosion(go, 2f, new Color(1f, 0.55f, 0.15f)));
        Resources.RegisterPrefab(Folder + "Effect_Explosion_Small", go => Explosion(go, 1f, new Color(1f, 0.6f, 0.2f)));
        Resources.RegisterPrefab(Folder + "Effect_Hit_Blood", go => Spray(go, new Color(0.65f, 0.05f, 0.05f), 24, 0.22f, additive: false));
        Resources.RegisterPrefab(Folder + "Effect_Hit_Dust", go => Spray(go, new Color(0.7f, 0.66f, 0.58f), 20, 0.35f, additive: false));
        Resources.RegisterPrefab(Folder + "Effect_Hit_Metal", go => Sparks(go, new Color(1f, 0.8f, 0.4f), 30));
        Resources.RegisterPrefab(Folder + "Effect_Laser_Hit", go => Sparks(go, new Color(1f, 0.3f, 0.2f), 40));
        Resources.RegisterPrefab(Folder + "Effect_Laser_Shot", go => Glow(go, new Color(1f, 0.25f, 0.15f), 0.6f));
        Resources.RegisterPrefab(Folder + "Effect_Muzzle", go => Sparks(go, new Color(1f, 0.85f, 0.5f), 16, speed: 6f, life: 0.12f));
        Resources.RegisterPrefab(Folder + "Effect_Roar", BuildRoar);
        Resources.RegisterPrefab(Folder + "Effect_Smoke", go => Smoke(go, 3f));
        Resources.RegisterPrefab(Folder + "Effect_HumanDie", go => Spray(go, new Color(0.2f, 0.2f, 0.2f), 16, 0.3f, additive: false));
        Resources.RegisterPrefab(Folder + "Effect_Tips", BuildTips);
        // The extra factory supplies a RectTransform, which BuildParticleFly needs: it casts the
        // object's transform at once and would throw on a plain one.
        Resources.RegisterPrefab(ParticleFly.PrefabPath, BuildParticleFly, static () => new RectTransform());
    }

    /// <summary>A coin system: discs of gold, in world space, shaped by the caller.</summary>
    public static ParticleSystem CoinSystem(GameObject go, bool playOnAwake)
    {
        // The rate is zero and no burst is set, so a caller that wants coins on play must add its
        // own emission. Shape, sizes, speeds and gravity are in world units, and callers may
        // overwrite them on the returned system.
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.PlayOnAwake = playOnAwake;
        ps.Main.Loop = false;
        ps.Main.Duration = 1f;
        ps.Main.StartLifetime = new MinMax(1.3f, 1.7f);
        ps.Main.StartSpeed = new MinMax(2f, 4f);
        ps.Main.StartSize = new MinMax(0.3f, 0.45f);
        ps.Main.StartColor = Gold;
        ps.Main.GravityModifier = 0.3f;
        ps.Main.SimulationSpace = ParticleSimulationSpace.World;
        ps.Emission.RateOverTime = 0f;
        ps.Shape.ShapeType = ParticleShapeType.Sphere;
        ps.Shape.Radius = 0.5f;
        return ps;
    }

    private static void BuildMeshGold(GameObject go)
    {
        var ps = CoinSystem(go, playOnAwake: false);
        // Replaces the sphere set by CoinSystem. No mesh is assigned here and play on awake is
        // off, so the mesh can be supplied before the 40 coins burst out.
        ps.Shape.ShapeType = ParticleShapeType.Mesh;
        ps.Emission.SetBursts(new ParticleBurst(0f, 40));
        go.AddComponent<ParticleSystemFly>().needFinishSound = true;
    }

    // the interface panel lives on a canvas, where world units are window pixels
    private static void BuildParticleFly(GameObject go)
    {
        ((RectTransform)go.Transform).Stretch();
        var pos = new GameObject("pos", new RectTransform());
        pos.Transform.SetParent(go.Transform, worldPositionStays: false);

        // the gold counter of the top bar
        ((RectTransform)pos.Transform).Place(new Vector2(0f, 1f), new Vector2(0.5f, 0.5f), new Vector2(150f, -60f), new Vector2(40f, 40f));
        var coins = new GameObject("goldParticle", new RectTransform());
        coins.Transform.SetParent(go.Transform, worldPositionStays: false);
        var ps = CoinSystem(coins, playOnAwake: false);
        // These four overrides turn world-unit values into pixel ones: a 0.45 coin would be less
        // than a pixel wide on the canvas, so size becomes 34 to 46, and speed, gravity and radius
        // grow likewise. A new world-unit setting in CoinSystem needs an override here too. The
        // number of coins is not decided by this builder.
        ps.Main.StartSize = new MinMax(34f, 46f);
        ps.Main.StartSpeed = new MinMax(250f, 480f);
        ps.Main.GravityModifier = 40f;
        ps.Shape.Radius = 30f;
        coins.AddComponent<ParticleSystemTarget>().needFinishSound = true;
    }

    /// <summary>
    /// Life, speed and size are upper limits; the lower ends are 60%, 40% and 60% of them, so a
    /// life of 0.7 gives 0.42 to 0.7 seconds. The rate is zero, so the caller must set a burst or a
    /// rate, or nothing is emitted.
    /// </summary>
    private static ParticleSystem OneShot(GameObject go, float duration, float life, float speed, float size, Color color, bool additive)
    {
        var ps = go.AddComponent<ParticleSystem>();
        ps.Main.Loop = false;
        ps.Main.Duration = duration;
        ps.Main.StartLifetime = new MinMax(life * 0.6f, life);
        ps.Main.StartSpeed = new MinMax(speed * 0.4f, speed);
        ps.Main.StartSize = new MinMax(size * 0.6f, size);
        ps.Main.StartColor = color;
        ps.Main.SimulationSpace = ParticleSimulationSpace.World;
        ps.Emission.RateOverTime = 0f;
        ps.Renderer.Additive = additive;
        ps.ColorOverLifetime.Enabled = true;
        ps.ColorOverLifetime.Gradient = ColorGradient.FadeOut(Color.White);
        return ps;
    }

    /// <summary>
    /// Three layers: additive fire on the object itself, with smoke and debris on children because
    /// each needs its own particle system. At scale 2 the fire has speeds of 7.2 to 18, sizes of
    /// 1.68 to 2.8 and 120 particles.
    /// </summary>
    private static void Explosion(GameObject go, float scale, Color color)
    {
        var fire = OneShot(go, 0.3f, 0.7f, 9f * scale, 1.4f * scale, color, additive: true);
        fire.Shape.ShapeType = ParticleShapeType.Sphere;
        fire.Shape.Radius = 0.6f * scale;
        // The cast drops any fraction, so a very small scale could reach zero particles.
        fire.Emission.SetBursts(new ParticleBurst(0f, (int)(60 * scale)));
        fire.SizeOverLifetime.Enabled = true;
        fire.SizeOverLifetime.Start = 0.6f;
        fire.SizeOverLifetime.End = 1.6f;

        var smoke = new GameObject("smoke");
        smoke.Transform.SetParent(go.Transform, worldPositionStays: false);
        Smoke(smoke, 1.5f * scale, life: 1.3f);

        var debris = new GameObject("debris");
        debris.Transform.SetParent(go.Transform, worldPositionStays: false);
        // Debris speed and count follow the scale, but the 0.25 size does not: bigger blasts throw
        // more pieces, faster, not larger ones.
        var d = OneShot(debris, 0.2f, 1.4f, 14f * scale, 0.25f, new Color(0.25f, 0.22f, 0.2f), additive: false);
        d.Main.GravityModifier = 1.5f;
        d.Shape.ShapeType = ParticleShapeType.Hemisphere;
        d.Emission.SetBursts(new ParticleBurst(0f, (int)(30 * scale)));
        d.Renderer.RenderMode = ParticleRenderMode.Square;
    }

    // thin enough to see a fight through: the intro's crash just before the player's roof once hung a dark
    // veil over half the view as play began (an explosion's smoke is gone in a second or so)
    private static void Smoke(GameObject go, float scale, float life = 2f)
    {
        var s = OneShot(go, 0.5f, life, 1.5f * scale, 1.4f * scale, new Color(0.45f, 0.43f, 0.41f, 0.4f), additive: false);
        s.Shape.ShapeType = ParticleShapeType.Hemisphere;
        s.Shape.Radius = 0.5f * scale;
        // Negative gravity makes the smoke drift upwards.
        s.Main.GravityModifier = -0.05f;
        // The count stays at 18 whatever the scale; larger smoke comes from bigger, faster puffs
        // spread over a wider radius.
        s.Emission.SetBursts(new ParticleBurst(0f, 18));
        s.SizeOverLifetime.Enabled = true;
        s.SizeOverLifetime.Start = 0.5f;
        s.SizeOverLifetime.End = 1.8f;
    }

    private static void Spray(GameObject go, Color color, int count, float size, bool additive)
    {
        var s = OneShot(go, 0.1f, 0.6f, 5f, size, color, additive);
        s.Main.GravityModifier = 1.2f;
        s.Shape.ShapeType = ParticleShapeType.Cone;
        s.Shape.Angle = 35f;
        s.Shape.Radius = 0.1f;
        s.Emission.SetBursts(new ParticleBurst(0f, count));
    }

    /// <summary>
    /// Speed and life are maxima passed on to OneShot. The muzzle flash lowers them to 6 and 0.12,
    /// giving sparks that live 0.072 to 0.12 seconds.
    /// </summary>
    private static void Sparks(GameObject go, Color color, int count, float speed = 9f, float life = 0.45f)
    {
        var s = OneShot(go, 0.1f, life, speed, 0.12f, color, additive: true);
        s.Main.GravityModifier = 1f;
        s.Shape.ShapeType = ParticleShapeType.Hemisphere;
        s.Shape.Radius = 0.05f;
        s.Emission.SetBursts(new ParticleBurst(0f, count));
        s.Renderer.RenderMode = ParticleRenderMode.Stretched;
    }

    private static void Glow(GameObject go, Color color, float size)
    {
        // Does not use OneShot because it loops: 30 particles a second living 0.5 seconds keep
        // about 15 alive. It does not end by itself, so whoever spawns it must stop or remove it.
        var g = go.AddComponent<ParticleSystem>();
        g.Main.Duration = 1f;
        g.Main.Loop = true;
        g.Main.StartLifetime = 0.5f;
        g.Main.StartSpeed = 0.3f;
        g.Main.StartSize = new MinMax(size * 0.6f, size);
        g.Main.StartColor = color;
        g.Emission.RateOverTime = 30f;
        g.Shape.ShapeType = ParticleShapeType.Sphere;
        g.Shape.Radius = 0.1f;
        g.Renderer.Additive = true;
        g.ColorOverLifetime.Enabled = true;
        g.ColorOverLifetime.Gradient = ColorGradient.FadeOut(Color.White);
    }

    private static void BuildRoar(GameObject go)
    {
        var r = OneShot(go, 1.2f, 1f, 6f, 0.9f, new Color(0.9f, 0.9f, 1f, 0.35f), additive: false);
        r.Shape.ShapeType = ParticleShapeType.Cone;
        r.Shape.Angle = 20f;
        // Uses a rate where the other OneShot effects use a burst: 40 a second over the 1.2 second
        // duration gives about 48 particles, the last fading roughly 2.2 seconds after the start.
        r.Emission.RateOverTime = 40f;
        r.SizeOverLifetime.Enabled = true;
        r.SizeOverLifetime.Start = 0.5f;
        r.SizeOverLifetime.End = 3f;
    }

    private static void BuildTips(GameObject go)
    {
        // a small marker that bobs above a human's head
        var t = go.AddComponent<ParticleSystem>();
        t.Main.Loop = true;
        t.Main.StartLifetime = 0.8f;
        t.Main.StartSpeed = 0.6f;
        t.Main.StartSize = 0.35f;
        t.Main.StartColor = new Color(1f, 0.9f, 0.2f);
        t.Emission.RateOverTime = 4f;
        // One particle at time zero shows the marker at once, without waiting for the rate of four
        // a second. With lives of 0.8 seconds, about three are visible later on.
        t.Emission.SetBursts(new ParticleBurst(0f, 1));
        t.Shape.ShapeType = ParticleShapeType.Cone;
        t.Shape.Angle = 0f;
        t.Shape.Radius = 0.01f;
        // A turn of -90 degrees about X carries local +Z onto +Y, and the zero cone angle keeps
        // the particles in a narrow upright stream. The turn is on the effect's root, so code that
        // overwrites its rotation when placing it will tip the stream over.
        go.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2);
        t.ColorOverLifetime.Enabled = true;
        t.ColorOverLifetime.Gradient = ColorGradient.FadeOut(Color.White);
    }
}
