/*
 * Sets up a demonstration stage for paths, animation, particles, lines and outlines, then keeps it
 * moving. Build runs when the scene loads: it creates the static parts, the walking figure and the
 * idle effects, and hands references to them to an FxSampleDirector. From then on the cart and the
 * animator move the figure by themselves, while the director's Update starts the timed effects and
 * re-aims the beam each frame. The walk clip calls back into FootstepSound by method name. Clips
 * also find joints by object name, so the names given in BuildFigure and Limb must match the clip
 * paths.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Animation;
using TitanScope.Engine.Audio;
using TitanScope.Engine.Paths;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Framework.Effects;
using TitanScope.Game.Framework.Sound;
using TitanScope.Game.Framework.UI;
using EngineColor = TitanScope.Engine.Color;

namespace TitanScope.Desktop.Effects;

/// <summary>
/// Development scene "fx-sample": a figure of shaped primitives walking a looped path under its
/// animator, bursts of coins flying into the top right corner, a laser beam from a tower onto the
/// figure, a trail behind its head, a wavy line, and the tower shedding chunks and dust now and then.
/// </summary>
internal static class FxSampleScene
{
    public const string Name = "fx-sample";

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, _ => Build(engine));

    private static void Build(GameEngine engine)
    {
        var settings = engine.GetSystem<RenderWorld>().Settings;
        settings.FogStart = 40f;
        settings.FogEnd = 160f;

        var camGo = new GameObject("Main Camera") { Tag = "MainCamera" };
        camGo.Transform.Position = new Vector3(0f, 9f, -16f);
        camGo.Transform.LookAt(new Vector3(0f, 0.5f, 2f));
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        camGo.AddComponent<AudioListener>();

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(new Vector3(50f, -30f, 0f));
        sun.AddComponent<Light>();

        Part("Ground", null, PrimitiveType.Box, new Vector3(0, -0.05f, 2f), new Vector3(40f, 0.1f, 30f), new EngineColor(0.36f, 0.55f, 0.3f));
        Part("Tower", null, PrimitiveType.Box, new Vector3(-8f, 3f, 9f), new Vector3(1.6f, 6f, 1.6f), new EngineColor(0.55f, 0.55f, 0.6f));
        var eye = Part("TowerEye", null, PrimitiveType.Sphere, new Vector3(-8f, 6.4f, 9f), new Vector3(0.8f), new EngineColor(1f, 0.2f, 0.1f));
        // Changes this sphere alone, because Part makes a new material on each call. Unlit keeps
        // the eye at full colour whichever way the sun falls.
        eye.GetComponent<MeshRenderer>()!.Material!.Unlit = true;

        // the walk: a smooth loop on the ground
        var pathGo = new GameObject("WalkPath");
        var path = pathGo.AddComponent<SmoothPath>();
        path.Looped = true;
        path.Waypoints =
        [
            new(new Vector3(-5f, 0f, 0f)), new(new Vector3(0f, 0f, -3f)), new(new Vector3(5f, 0f, 0f)),
            new(new Vector3(4f, 0f, 6f)), new(new Vector3(-1f, 0f, 8f)), new(new Vector3(-6f, 0f, 5f)),
        ];
        var pathLine = pathGo.AddComponent<LineRenderer>();
        pathLine.Width = 0.06f;
        pathLine.Color = new EngineColor(1f, 1f, 1f, 0.5f);
        // 61 points make 60 segments: i / 60f runs from 0 to exactly 1, which on a looped path is
        // the start again, so the drawn line closes. The 0.03 lift keeps it off the ground, whose
        // top lies at y = 0.
        var pts = new Vector3[61];
        for (var i = 0; i < pts.Length; i++)
        {
            pts[i] = path.EvaluatePosition(i / 60f, PositionUnits.Normalized) + new Vector3(0, 0.03f, 0);
        }

        pathLine.SetPositions(pts);

        var figure = BuildFigure();
        var cart = figure.AddComponent<DollyCart>();
        cart.Path = path;
        // Measured in distance, Speed is length along the path, so the walking pace does not
        // depend on how far apart the waypoints are.
        cart.PositionUnits = PositionUnits.Distance;
        cart.Speed = 1.6f;

        // coins land in the top right corner of the view
        var corner = new GameObject("GoldCounter");
        corner.Transform.SetParent(camGo.Transform, worldPositionStays: false);
        // A height of zero would break the division, so 16:9 stands in for it.
        var aspect = engine.ScreenHeight == 0 ? 16f / 9f : (float)engine.ScreenWidth / engine.ScreenHeight;
        // Half the view's height at distance 1, from half the vertical field of view: tan(25°) is
        // about 0.466. Times the aspect it gives half the width.
        var f = MathF.Tan(cam.FieldOfView * MathUtil.Deg2Rad / 2f);
        // 85% of the way to the right edge and 80% to the top, at depth 8. At 16:9 that is about
        // (5.64, 2.98, 8), where the view's half extents are 6.63 and 3.73. It is worked out once,
        // from the screen size at build time.
        corner.Transform.LocalPosition = new Vector3(0.85f * f * aspect, 0.8f * f, 1f) * 8f;
        var coin = Part("CoinIcon", corner.Transform, PrimitiveType.Cylinder, Vector3.Zero, new Vector3(0.5f, 0.06f, 0.5f), new EngineColor(1f, 0.8f, 0.15f));
        // The cylinder is a thin disc with its axis upright; a quarter turn about x points its
        // flat face at the camera.
        coin.Transform.LocalRotation = MathUtil.Euler(new Vector3(90f, 0f, 0f));

        var coinsGo = new GameObject("CoinBurst");
        var ps = coinsGo.AddComponent<ParticleSystem>();
        // The director starts each burst through ParticleSystemTarget.Play, so the system must
        // stay quiet when the scene opens.
        ps.Main.PlayOnAwake = false;
        ps.Main.Loop = false;
        ps.Main.Duration = 0.6f;
        ps.Main.StartLifetime = new MinMax(1.4f, 1.8f);
        ps.Main.StartSpeed = new MinMax(3f, 5f);
        ps.Main.StartSize = new MinMax(0.3f, 0.4f);
        ps.Main.StartColor = new EngineColor(1f, 0.78f, 0.12f);
        ps.Main.GravityModifier = 0.4f;
        ps.Main.SimulationSpace = ParticleSimulationSpace.World;
        ps.Shape.ShapeType = ParticleShapeType.Hemisphere;
        ps.Shape.Radius = 0.4f;
        var target = coinsGo.AddComponent<ParticleSystemTarget>();
        target.needFinishSound = true;

        // sparks where the beam lands
        var sparksGo = new GameObject("BeamSparks");
        var sparks = sparksGo.AddComponent<ParticleSystem>();
        sparks.Main.StartLifetime = new MinMax(0.2f, 0.45f);
        sparks.Main.StartSpeed = new MinMax(2f, 5f);
        sparks.Main.StartSize = 0.12f;
        sparks.Main.StartColor = new EngineColor(1f, 0.55f, 0.2f);
        sparks.Main.GravityModifier = 1f;
        // The director moves this emitter to the beam's end every frame. Simulated in world space,
        // sparks already in the air keep their own course instead of being dragged along with it.
        sparks.Main.SimulationSpace = ParticleSimulationSpace.World;
        sparks.Emission.RateOverTime = 60f;
        sparks.Shape.ShapeType = ParticleShapeType.Hemisphere;
        sparks.Shape.Radius = 0.1f;
        sparks.Renderer.RenderMode = ParticleRenderMode.Stretched;
        sparks.Renderer.Additive = true;
        sparks.ColorOverLifetime.Enabled = true;
        sparks.ColorOverLifetime.Gradient = ColorGradient.FadeOut(new EngineColor(1f, 0.7f, 0.3f));

        var beamGo = new GameObject("Beam");
        var beam = beamGo.AddComponent<LineRenderer>();
        beam.StartWidth = 0.25f;
        beam.EndWidth = 0.12f;
        beam.StartColor = new EngineColor(1f, 0.25f, 0.15f, 0.9f);
        beam.EndColor = new EngineColor(1f, 0.6f, 0.3f, 0.9f);
        beam.Additive = false;
        // Both ends must exist before the director writes points 0 and 1 in its Update.
        beam.PositionCount = 2;

        var waveGo = new GameObject("Wave");
        waveGo.Transform.Position = new Vector3(-6f, 2.5f, 12f);
        waveGo.Transform.LocalScale = new Vector3(12f, 1.5f, 1f);
        var waveLine = waveGo.AddComponent<LineRenderer>();
        // The points are in local space, so the object's position places the line and its scale of
        // 12 by 1.5 stretches it.
        waveLine.UseWorldSpace = false;
        waveLine.Width = 0.15f;
        waveLine.Color = new EngineColor(0.3f, 0.8f, 1f);
        var wave = waveGo.AddComponent<ShowLineEffect>();
        wave.PointCount = 24;
        wave.rate = 2f;
        wave.updateTime = 0.05f;

        // an interface canvas for the reward panel's coins
        var canvasGo = new GameObject("Canvas", new TitanScope.Engine.UI.RectTransform());
        canvasGo.AddComponent<TitanScope.Engine.UI.Canvas>();

        var director = new GameObject("Director").AddComponent<FxSampleDirector>();
        director.Canvas = canvasGo;
        director.Figure = figure.Transform;
        director.Coins = target;
        director.Counter = corner.Transform;
        director.Beam = beam;
        director.BeamFrom = eye.Transform;
        director.Sparks = sparks;
        director.Wave = wave;
    }

    /// <summary>
    /// The root sits at ground level and faces +z, the side the eyes are on. Arms hang from "body"
    /// but legs from the root, so the bob of the body in the walk clip lifts trunk, head and arms
    /// without pulling the feet off the ground.
    /// </summary>
    private static GameObject BuildFigure()
    {
        var root = new GameObject("Figure");
        var skin = new EngineColor(0.95f, 0.75f, 0.6f);
        var shirt = new EngineColor(0.2f, 0.45f, 0.85f);
        var trousers = new EngineColor(0.25f, 0.25f, 0.3f);

        var body = new GameObject("body");
        body.Transform.SetParent(root.Transform, worldPositionStays: false);
        body.Transform.LocalPosition = new Vector3(0, 1.1f, 0);
        Part("trunk", body.Transform, PrimitiveType.Box, new Vector3(0, 0.45f, 0), new Vector3(0.7f, 0.9f, 0.4f), shirt);
        var head = Part("head", body.Transform, PrimitiveType.Sphere, new Vector3(0, 1.15f, 0), new Vector3(0.45f), skin);
        // Offset and size are in the head's space, which is scaled by 0.45: the eye ends up 0.081
        // across and 0.189 in front of the head's centre.
        Part("eye_l", head.Transform, PrimitiveType.Sphere, new Vector3(-0.22f, 0.1f, 0.42f), new Vector3(0.18f), EngineColor.Black);
        Part("eye_r", head.Transform, PrimitiveType.Sphere, new Vector3(0.22f, 0.1f, 0.42f), new Vector3(0.18f), EngineColor.Black);
        var trail = head.AddComponent<TrailRenderer>();
        trail.Time = 0.8f;
        trail.StartWidth = 0.18f;
        trail.StartColor = new EngineColor(1f, 1f, 0.6f, 0.8f);
        trail.EndColor = new EngineColor(1f, 0.5f, 0.2f, 0f);
        trail.Additive = true;

        Limb("arm_l", body.Transform, new Vector3(-0.47f, 0.85f, 0), 0.8f, 0.2f, shirt, skin);
        Limb("arm_r", body.Transform, new Vector3(0.47f, 0.85f, 0), 0.8f, 0.2f, shirt, skin);
        Limb("leg_l", root.Transform, new Vector3(-0.18f, 1.1f, 0), 1.05f, 0.26f, trousers, trousers);
        Limb("leg_r", root.Transform, new Vector3(0.18f, 1.1f, 0), 1.05f, 0.26f, trousers, trousers);

        // Length of a whole cycle, which holds two footfalls, in seconds.
        const float step = 0.9f;
        // Each track ends on the pose it began with, so the loop has no jump. Each arm swings
        // against the leg on its own side. The body rises twice per cycle, to 1.17 at 0.225 s and
        // 0.675 s, and is lowest at 0, 0.45 and 0.9 s, when the legs are furthest apart.
        var walk = new AnimationClip("walk", step, loop: true)
            .SetEuler("leg_l", KeyInterpolation.Smooth, (0, new Vector3(30, 0, 0)), (step / 2, new Vector3(-30, 0, 0)), (step, new Vector3(30, 0, 0)))
            .SetEuler("leg_r", KeyInterpolation.Smooth, (0, new Vector3(-30, 0, 0)), (step / 2, new Vector3(30, 0, 0)), (step, new Vector3(-30, 0, 0)))
            .SetEuler("body/arm_l", KeyInterpolation.Smooth, (0, new Vector3(-25, 0, -5)), (step / 2, new Vector3(25, 0, -5)), (step, new Vector3(-25, 0, -5)))
            .SetEuler("body/arm_r", KeyInterpolation.Smooth, (0, new Vector3(25, 0, 5)), (step / 2, new Vector3(-25, 0, 5)), (step, new Vector3(25, 0, 5)))
            .SetPosition("body", KeyInterpolation.Smooth, (0, new Vector3(0, 1.1f, 0)), (step / 4, new Vector3(0, 1.17f, 0)), (step / 2, new Vector3(0, 1.1f, 0)), (step * 3 / 4, new Vector3(0, 1.17f, 0)), (step, new Vector3(0, 1.1f, 0)));
        // Footfalls come at 0 and 0.45 s, when the legs are at full stretch. The text must equal
        // the name of FootstepSound's method.
        walk.AddEvent(0f, "Footstep");
        walk.AddEvent(step / 2, "Footstep");
        // Plays once: the arm goes up to 150 degrees, dips to 120, returns to 150 and comes down.
        // The leg tracks hold zero throughout, so the legs stand straight instead of keeping an
        // angle from the walk; the cart still carries the figure along meanwhile.
        var wave = new AnimationClip("wave", 1.2f)
            .SetEuler("body/arm_r", KeyInterpolation.Smooth, (0, new Vector3(0, 0, 0)), (0.3f, new Vector3(0, 0, 150)), (0.6f, new Vector3(0, 0, 120)), (0.9f, new Vector3(0, 0, 150)), (1.2f, new Vector3(0, 0, 0)))
            .SetEuler("leg_l", (0, Vector3.Zero), (1.2f, Vector3.Zero))
            .SetEuler("leg_r", (0, Vector3.Zero), (1.2f, Vector3.Zero));
        var controller = new AnimatorController("Figure").AddTrigger("t_wave");
        controller.AddState("walk", walk).AddTransition("wave", 0.15f).When("t_wave");
        // Needs no trigger: exit time 1 means the end of the clip, so the wave runs its 1.2
        // seconds before it blends back into the walk.
        controller.AddState("wave", wave).AddTransition("walk", 0.2f).WithExitTime(1f);
        root.AddComponent<Animator>().Controller = controller;
        // Sits on the same object as the Animator, whose events it receives.
        root.AddComponent<FootstepSound>();

        // the figure stands out like a target
        var outline = root.AddComponent<OutlineToolManual>();
        // Collects the renderers that exist at this moment, so it has to come after the last Part
        // and Limb call; a piece added later would get no outline.
        outline.renderers = [.. root.GetComponentsInChildren<MeshRenderer>()];
        outline.OutlineColor = new EngineColor(1f, 0.15f, 0.1f);
        outline.OutlineWidth = 3f;
        return root;
    }

    /// <summary>
    /// Builds a limb that turns about its top end. The joint is an empty object at the pivot and
    /// both boxes hang below it, so rotating the joint swings the whole limb. The upper box covers
    /// the first 60% of the length and the lower the other 40%: for an arm of 0.8 they span 0 to
    /// -0.48 and -0.48 to -0.8 and meet without a gap. A leg of 1.05 from a pivot at 1.1 ends 0.05
    /// above the ground.
    /// </summary>
    private static void Limb(string name, Transform parent, Vector3 pivot, float length, float thickness, EngineColor upper, EngineColor lower)
    {
        var joint = new GameObject(name);
        joint.Transform.SetParent(parent, worldPositionStays: false);
        joint.Transform.LocalPosition = pivot;
        Part(name + "_upper", joint.Transform, PrimitiveType.Box, new Vector3(0, -length * 0.3f, 0), new Vector3(thickness, length * 0.6f, thickness), upper);
        Part(name + "_lower", joint.Transform, PrimitiveType.Box, new Vector3(0, -length * 0.8f, 0), new Vector3(thickness * 0.9f, length * 0.4f, thickness * 0.9f), lower);
    }

    private static GameObject Part(string name, Transform? parent, PrimitiveType shape, Vector3 localPos, Vector3 scale, EngineColor color)
    {
        var go = new GameObject(name);
        if (parent is not null)
        {
            go.Transform.SetParent(parent, worldPositionStays: false);
        }

        // Relative to the parent, or world values when there is none. The parent's scale applies
        // too, which is why limbs hang their boxes on unscaled joints.
        go.Transform.LocalPosition = localPos;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Get(shape);
        r.Material = new Material(color, name);
        return go;
    }
}

/// <summary>Receives the walk clip's footstep events.</summary>
internal sealed class FootstepSound : GameBehaviour
{
    public int Steps { get; private set; }

    /// <summary>
    /// Called by the animation event. The count goes up even when there is no SoundManager to play
    /// the step.
    /// </summary>
    public void Footstep()
    {
        Steps++;
        SoundManager.Instance?.PlayEffect(Transform, "giant_step", 8f);
    }
}

/// <summary>Runs the sample: coin bursts every few seconds, the beam on the figure, a wave now and then.</summary>
internal sealed class FxSampleDirector : GameBehaviour
{
    public Transform? Figure;
    public ParticleSystemTarget? Coins;
    public Transform? Counter;
    public LineRenderer? Beam;
    public Transform? BeamFrom;
    public ParticleSystem? Sparks;
    public ShowLineEffect? Wave;
    public GameObject? Canvas;
    /// <summary>
    /// Due times in seconds on the director's own clock, not intervals. The different first values
    /// keep the effects from all starting in one frame.
    /// </summary>
    private float nextCoins = 0.5f;
    private float nextPanel = 2f;
    private float nextWave = 2.5f;
    private float nextDebris = 1f;
    private float clock;

    protected override void Start() => SoundManager.Instance?.PlayBackground("bgm", 1f);

    protected override void Update()
    {
        // Advances even while there is no figure, so effects that fell due in the meantime would
        // start together once one is set.
        clock += Time.DeltaTime;
        if (Figure is null)
        {
            return;
        }

        if (clock >= nextCoins && Coins is not null && Counter is not null)
        {
            // Counted from now rather than from the missed due time, so a long frame causes one
            // burst and not several to catch up. Due at 0.5 but reached at 0.52, the next burst is
            // due at 3.52. The other timers work the same way.
            nextCoins = clock + 3f;
            Coins.Play(Figure.Position + new Vector3(0, 1.5f, 0), Counter, 40);
        }

        if (clock >= nextPanel && Canvas is not null)
        {
            nextPanel = clock + 4f;
            // Read at each opening, so the start point follows a resized window: at 1280 by 720 it
            // is (640, 252).
            var w = GameObject.Engine.ScreenWidth;
            var h = GameObject.Engine.ScreenHeight;
            UIManager.Instance?.Open<ParticleFly>(ParticleFly.PrefabPath, Canvas, p =>
            {
                p.StartPoint = new Vector3(w * 0.5f, h * 0.35f, 0f);
                p.GoldCount = 30;
            });
        }

        if (clock >= nextDebris && BeamFrom is not null)
        {
            // what a breaking prop and a giant's step throw about, at the tower's top and foot
            nextDebris = clock + 3f;
            WorldPuffs.Debris(BeamFrom.Position, new EngineColor(0.55f, 0.55f, 0.6f), 6f);
            // Two units to the side and two nearer the camera than the tower's centre. The tower
            // is only 0.8 from centre to face, so the dust shows beside it at ground level.
            WorldPuffs.Dust(new Vector3(BeamFrom.Position.X + 2f, 0f, BeamFrom.Position.Z - 2f));
        }

        if (clock >= nextWave)
        {
            nextWave = clock + 4.5f;
            Figure.GameObject.GetComponent<Animator>()?.SetTrigger("t_wave");
            Wave?.SetStrengh(3f);
        }

        if (Beam is not null && BeamFrom is not null)
        {
            // 1.6 above the feet is chest height: the trunk spans 1.1 to 2.0.
            var hit = Figure.Position + new Vector3(0, 1.6f, 0);
            Beam.SetPosition(0, BeamFrom.Position);
            Beam.SetPosition(1, hit);
            // Swings between 0.6 and 1 about six times a second, so the start width runs from 0.15
            // to 0.25 and stays above the 0.12 of the far end.
            var flicker = 0.8f + (0.2f * MathF.Sin(clock * 40f));
            Beam.StartWidth = 0.25f * flicker;
            if (Sparks is not null)
            {
                Sparks.Transform.Position = hit;
            }
        }
    }
}
