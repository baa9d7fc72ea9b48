/*
 * Builds a heavy, repeatable scene for timing the renderer. Build sets sky and fog, hangs the
 * camera on a turning rig, then adds ground, city, giants, people, rubble and dust. One seeded
 * random generator is passed through city, people and rubble in that order, so the layout stays
 * the same from run to run as long as the sequence of draws does. Most objects share one white
 * material and get their colour from mesh paint, while facades and shirts are coloured by their
 * material. Small behaviours at the end move camera, limbs and people each frame, so transforms
 * keep changing while it is measured.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Rendering;
using EngineColor = TitanScope.Engine.Color;

namespace TitanScope.Desktop.Dev;

/// <summary>
/// The busiest picture the game will draw, for measuring: one map's worth of buildings and props on rolling
/// ground, six 40-part giants swinging their limbs, sixty 8-part people walking, 300 rubble pieces, 2,000
/// particles, under a slowly circling camera. Built the way the content builds (shared meshes from the mesh
/// builder, so copies draw instanced). Run with --uncapped and --shadows to compare settings.
/// </summary>
internal static class RenderBenchScene
{
    public const string Name = "render-bench";

    private static readonly EngineColor[] Facades = [Hex("#D8D2C4"), Hex("#C9B8A0"), Hex("#A7B4C2"), Hex("#8C9AA8"), Hex("#B98D73")];
    private static readonly EngineColor[] Shirts = [Hex("#E94F37"), Hex("#3F88C5"), Hex("#F6AE2D"), Hex("#44BBA4"), Hex("#FFFFFF")];

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, _ => Build());

    public static void Build()
    {
        var settings = GameEngine.RequireCurrent().GetSystem<RenderWorld>().Settings;
        settings.SkyTopColor = Hex("#7FB2E5");
        settings.SkyHorizonColor = Hex("#CFE3F2");
        settings.FogColor = Hex("#CFE3F2");
        settings.FogStart = 40f;
        settings.FogEnd = 260f;

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.Euler(45f, 35f, 0f);

        // The rig stays at the origin and turns, and the camera is its child, so the camera is
        // carried round the town at a fixed height and distance.
        var rig = new GameObject("CameraRig");
        rig.AddComponent<Orbit>();
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.Transform.SetParent(rig.Transform, worldPositionStays: false);
        cam.Transform.LocalPosition = new Vector3(0, 55f, -125f);
        // 55 up and 125 back with a 22 degree tilt meets the ground about 136 ahead, a little past
        // the town's centre.
        cam.Transform.LocalRotation = MathUtil.Euler(22f, 0f, 0f);
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 600f;

        // The fixed seed makes runs comparable. An extra draw, or a change in the order of City,
        // the people and Rubble, shifts every random value that comes after it.
        var rng = new Random(17);
        Ground();
        City(rng);
        for (var i = 0; i < 6; i++)
        {
            // Six steps of 60 degrees put the giants evenly on a ring of radius 45.
            var a = i * MathF.Tau / 6f;
            Giant(new Vector3(MathF.Cos(a) * 45f, 0, MathF.Sin(a) * 45f), i);
        }

        // Built once before the loop, so the sixty people share these five meshes.
        var person = PersonParts();
        for (var i = 0; i < 60; i++)
        {
            // The random start lies between -60 and 60 on both axes, inside the limit of 70 at
            // which Wander turns people round.
            Person(person, new Vector3(((float)rng.NextDouble() * 120f) - 60f, 0, ((float)rng.NextDouble() * 120f) - 60f), i, rng);
        }

        Rubble(rng);
        Dust();
    }

    private static void Ground()
    {
        var field = Heightfield.Rolling(seed: 5, columns: 65, rows: 65, spacing: 5f, amplitude: 1.5f, featureSize: 40f);
        var ground = new GameObject("Ground");
        // Moves the field back by half its size, so that its middle lies under the town's centre.
        ground.Transform.Position = new Vector3(-field.Width / 2f, -0.8f, -field.Depth / 2f);
        AddRenderer(ground, new MeshBuilder(5).Terrain(field, paint: Paint.Solid(Hex("#4A4D55")).Tinted(0.05f, 6f)).Build("BenchGround"));
    }

    /// <summary>
    /// Places 112 buildings, an 11 by 11 grid with the nine middle cells left open, and then 160
    /// props. The buildings share one box mesh and one window texture and differ in scale and
    /// material colour.
    /// </summary>
    private static void City(Random rng)
    {
        var windows = Windows();
        var box = Primitives.Get(PrimitiveType.Box);
        for (var gx = -5; gx <= 5; gx++)
        {
            for (var gz = -5; gz <= 5; gz++)
            {
                if (Math.Abs(gx) <= 1 && Math.Abs(gz) <= 1)
                {
                    continue;
                }

                var height = 8f + ((float)rng.NextDouble() * 30f);
                var b = new GameObject($"Building {gx},{gz}");
                // The box is centred on its position, so lifting it by half its height, which is 8
                // to 38, puts its base at 0.
                b.Transform.Position = new Vector3(gx * 22f, height / 2f, gz * 22f);
                b.Transform.LocalScale = new Vector3(12f, height, 12f);
                var r = b.AddComponent<MeshRenderer>();
                r.Mesh = box;
                // Adding 10 keeps the index from going negative, since gx + gz can be as low as
                // -10 and the remainder in C# takes the sign of the left side. For gx = gz = -5
                // this gives 0, for 3 and 4 it gives 17 % 5 = 2.
                r.Material = new Material(Facades[(gx + gz + 10) % Facades.Length], "Facade") { Texture = windows };
            }
        }

        // props along the streets: crates, barrels and cars from a handful of shared meshes
        var props = new[]
        {
            new MeshBuilder(1, Surface.Flat).Box(new Vector3(1.2f, 1.2f, 1.2f), paint: Hex("#9A7B54")).Build("BenchCrate"),
            new MeshBuilder(2).Cylinder(0.45f, 1.1f, paint: Hex("#3F6E8C")).Build("BenchBarrel"),
            Car(),
        };
        for (var i = 0; i < 160; i++)
        {
            var p = new GameObject("Prop " + i);
            // Whole-number division and remainder lay the props out as 8 rows of 20. For i = 25
            // that is column 5, row 1: X = 55 - 99.5 = -44.5 and Z = 22 - 66 = -44.
            p.Transform.Position = new Vector3(((i % 20) * 11f) - 105f + 5.5f, 0.55f, ((i / 20) * 22f) - 77f + 11f);
            p.Transform.Rotation = MathUtil.Euler(0, (float)rng.NextDouble() * 360f, 0);
            AddRenderer(p, props[i % props.Length]);
        }
    }

    private static Mesh Car()
    {
        var b = new MeshBuilder(3);
        b.Superellipsoid(new Vector3(0.9f, 0.45f, 2f), 0.3f, 0.3f, at: new Vector3(0, 0.1f, 0), paint: Hex("#E94F37"));
        b.Superellipsoid(new Vector3(0.75f, 0.4f, 1f), 0.4f, 0.4f, at: new Vector3(0, 0.6f, -0.2f), paint: Hex("#2E4A66"));
        return b.Build("BenchCar");
    }

    /// <summary>A giant of 40 parts, each part its own object and mesh as the creature content builds them.</summary>
    private static void Giant(Vector3 at, int index)
    {
        var root = new GameObject("Giant " + index);
        root.Transform.Position = at;
        // Child positions below are in the giant's own units and grow with this scale: the head at
        // 4.95 ends up nearly 16 units above the ground.
        root.Transform.LocalScale = new Vector3(3.2f);
        root.Transform.Rotation = MathUtil.Euler(0, index * 60f, 0);
        var skin = Paint.Solid(Hex("#C98B4E")).Tinted(0.06f, 0.8f);
        var band = Paint.Solid(Hex("#8E5A2E"));
        Part(root.Transform, "Torso", new MeshBuilder(1).Superellipsoid(new Vector3(1.05f, 1.15f, 0.7f), 0.55f, 0.75f, paint: skin), new Vector3(0, 3.3f, 0));
        Part(root.Transform, "Head", new MeshBuilder(1).Superellipsoid(new Vector3(0.5f, 0.58f, 0.52f), 0.8f, 0.8f, paint: skin), new Vector3(0, 4.95f, 0));
        Part(root.Transform, "Belt", new MeshBuilder(1).Cylinder(0.95f, 0.3f, paint: band), new Vector3(0, 2.35f, 0));
        Part(root.Transform, "Jaw", new MeshBuilder(1).Superellipsoid(new Vector3(0.35f, 0.18f, 0.3f), 0.6f, 0.6f, paint: skin), new Vector3(0, 4.6f, -0.2f));
        foreach (var side in new[] { -1f, 1f })
        {
            Part(root.Transform, "Eye", new MeshBuilder(1).Sphere(0.09f, paint: Hex("#FFB347")), new Vector3(side * 0.2f, 5.05f, -0.46f));
        }

        // Torso, head, belt, jaw and two eyes are already there. Each side adds 17 pieces: three
        // for the arm, four fingers, three for the leg and seven studs. 6 + 2 * 17 = 40.
        var parts = 6;
        foreach (var side in new[] { -1f, 1f })
        {
            // each limb is a chain of joints, each joint with a few shaped pieces (40 parts in all)
            var arm = Joint(root.Transform, new Vector3(side * 1.1f, 4.1f, 0), index, side);
            // Joints hang on one another, so a swing of the upper arm carries forearm and hand
            // with it. The rising phase makes each joint lag behind or lead its parent, so the
            // limb bends as it moves.
            var fore = Joint(arm, new Vector3(side * 0.4f, -1f, 0), index + 1, side);
            var hand = Joint(fore, new Vector3(0, -1.1f, -0.2f), index + 2, side);
            var thigh = Joint(root.Transform, new Vector3(side * 0.5f, 2.2f, 0), index + 3, side);
            var shin = Joint(thigh, new Vector3(0, -1.1f, 0), index + 4, side);
            // The tube ends at the offset of the next joint, here (side * 0.4, -1, 0) for the
            // forearm. The two values have to stay equal, or the limb comes apart at the elbow;
            // forearm and thigh follow the same rule.
            Piece(arm, new MeshBuilder(2).Tube(Vector3.Zero, new Vector3(side * 0.4f, -1f, 0), 0.34f, 0.3f, paint: skin), ref parts);
            Piece(fore, new MeshBuilder(3).Tube(Vector3.Zero, new Vector3(0, -1.1f, -0.2f), 0.3f, 0.36f, paint: skin), ref parts);
            Piece(hand, new MeshBuilder(4).Ellipsoid(new Vector3(0.3f, 0.36f, 0.22f), paint: skin), ref parts);
            for (var f = 0; f < 4; f++)
            {
                // f - 1.5 centres the four fingers on the hand, at -0.18, -0.06, 0.06 and 0.18.
                // The tips use 0.13 instead of 0.12 and so spread slightly.
                Piece(hand, new MeshBuilder(5).CapsuleBetween(new Vector3((f - 1.5f) * 0.12f, -0.25f, 0), new Vector3((f - 1.5f) * 0.13f, -0.55f, -0.05f), 0.06f, paint: skin), ref parts);
            }

            Piece(thigh, new MeshBuilder(6).Tube(Vector3.Zero, new Vector3(0, -1.1f, 0), 0.42f, 0.34f, paint: band), ref parts);
            Piece(shin, new MeshBuilder(7).Tube(Vector3.Zero, new Vector3(0, -1.9f, -0.1f), 0.34f, 0.3f, paint: skin), ref parts);
            Piece(shin, new MeshBuilder(8).Superellipsoid(new Vector3(0.3f, 0.14f, 0.45f), 0.4f, 0.6f, at: new Vector3(0, -2.05f, -0.18f), paint: band), ref parts);
            for (var k = 0; k < 7; k++)
            {
                // These hang on the root and not on a joint, so they stay still with the torso
                // while the limbs swing.
                Piece(root.Transform, new MeshBuilder(9).Sphere(0.16f, at: new Vector3(side * (0.3f + (k * 0.1f)), 2.6f + (k * 0.3f), -0.7f), paint: band), ref parts);
            }
        }
    }

    private static Transform Joint(Transform parent, Vector3 local, int phase, float side)
    {
        var j = new GameObject("Joint");
        j.Transform.SetParent(parent, worldPositionStays: false);
        j.Transform.LocalPosition = local;
        var swing = j.AddComponent<Swing>();
        // Steps of 0.7 radians: the thigh's phase is 3 steps from the arm's, so the two are 2.1
        // radians apart and don't move in time.
        swing.Phase = phase * 0.7f;
        // The sign of side turns the swing round, so left and right limbs go opposite ways.
        swing.Amplitude = 18f * side;
        return j.Transform;
    }

    private static void Piece(Transform parent, MeshBuilder b, ref int parts)
    {
        // The object sits at its parent's origin, because a piece that needs an offset has it
        // built into its mesh.
        Part(parent, "Piece", b, Vector3.Zero);
        parts++;
    }

    private static void Part(Transform parent, string name, MeshBuilder b, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = local;
        AddRenderer(go, b.Build("Bench" + name));
    }

    /// <summary>People are small and many: half the detail, as the content builds them.</summary>
    private static Mesh[] PersonParts()
    {
        const float Detail = 0.5f;
        // Person picks these by index: 0 shirt, 1 head, 2 leg, 3 arm, 4 foot. Shirt and arm are
        // painted white so that a person's shirt material can colour them, and the others carry
        // their own colour. Leg and arm start at the origin and run downwards, so they are placed
        // by hip and shoulder.
        return
        [
            new MeshBuilder(1) { Detail = Detail }.Capsule(0.22f, 0.7f, paint: EngineColor.White).Build("BenchShirt"),
            new MeshBuilder(2) { Detail = Detail }.Sphere(0.16f, paint: Hex("#F1C27D")).Build("BenchHead"),
            new MeshBuilder(3) { Detail = Detail }.CapsuleBetween(Vector3.Zero, new Vector3(0, -0.75f, 0), 0.09f, paint: Hex("#393E41")).Build("BenchLeg"),
            new MeshBuilder(4) { Detail = Detail }.CapsuleBetween(Vector3.Zero, new Vector3(0, -0.55f, 0), 0.07f, paint: EngineColor.White).Build("BenchArm"),
            new MeshBuilder(5).Box(new Vector3(0.14f, 0.08f, 0.26f), paint: Hex("#393E41")).Build("BenchFoot"),
        ];
    }

    private static void Person(Mesh[] parts, Vector3 at, int index, Random rng)
    {
        var root = new GameObject("Person " + index);
        root.Transform.Position = at;
        root.Transform.Rotation = MathUtil.Euler(0, (float)rng.NextDouble() * 360f, 0);
        root.AddComponent<Wander>();
        root.AddComponent<BlobShadow>().Radius = 0.45f;
        // One material for each person, used by the trunk and both arms.
        var shirt = new Material(Shirts[index % Shirts.Length], "Shirt");
        Add(root.Transform, parts[0], new Vector3(0, 1.25f, 0), shirt);
        Add(root.Transform, parts[1], new Vector3(0, 1.78f, 0), null);
        foreach (var side in new[] { -1f, 1f })
        {
            // The leg hangs 0.75 down from 0.85, so it ends at 0.1, just above the foot at 0.04.
            Add(root.Transform, parts[2], new Vector3(side * 0.1f, 0.85f, 0), null);
            Add(root.Transform, parts[3], new Vector3(side * 0.28f, 1.5f, 0), shirt);
            Add(root.Transform, parts[4], new Vector3(side * 0.1f, 0.04f, 0.05f), null);
        }
    }

    private static void Add(Transform parent, Mesh mesh, Vector3 local, Material? material)
    {
        var go = new GameObject(mesh.Name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = local;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        // Passing null means that the mesh's own paint is enough, and the shared white material is
        // used.
        r.Material = material ?? White;
    }

    private static void Rubble(Random rng)
    {
        var pieces = new Mesh[5];
        for (var i = 0; i < pieces.Length; i++)
        {
            // Five shapes of growing width, from 0.5 to 1.1, are shared by the 300 pieces, 60 to a
            // shape.
            pieces[i] = new MeshBuilder(40 + i).Rock(new Vector3(0.5f + (i * 0.15f), 0.35f, 0.45f), 0.35f, paint: Paint.Solid(Hex("#9A9A94")).Tinted(0.15f, 0.4f)).Build("BenchRubble" + i);
        }

        for (var i = 0; i < 300; i++)
        {
            var a = (float)rng.NextDouble() * MathF.Tau;
            // Even in distance, from 8 to 48, and not in area, so the rubble lies thicker towards
            // the centre.
            var d = 8f + ((float)rng.NextDouble() * 40f);
            var p = new GameObject("Rubble " + i);
            p.Transform.Position = new Vector3(MathF.Cos(a) * d, 0.2f, MathF.Sin(a) * d);
            p.Transform.Rotation = MathUtil.Euler((float)rng.NextDouble() * 360f, (float)rng.NextDouble() * 360f, 0);
            AddRenderer(p, pieces[i % pieces.Length]);
        }
    }

    /// <summary>
    /// Makes four emitters that hold 500 particles each, 2,000 in all. Each has its own fixed seed,
    /// so their patterns differ from one another.
    /// </summary>
    private static void Dust()
    {
        for (var i = 0; i < 4; i++)
        {
            var go = new GameObject("Dust " + i);
            go.Transform.Position = new Vector3((i - 1.5f) * 30f, 1f, 10f);
            var ps = go.AddComponent<ParticleSystem>();
            ps.SetSeed(i + 1);
            ps.Main.Loop = true;
            // Starts the loop as if it had already been running, so the measurement doesn't begin
            // with an empty, cheaper picture.
            ps.Main.Prewarm = true;
            ps.Main.StartLifetime = 4f;
            ps.Main.StartSpeed = new MinMax(1f, 4f);
            ps.Main.StartSize = new MinMax(0.4f, 1.2f);
            ps.Main.StartColor = new EngineColor(0.85f, 0.8f, 0.7f, 0.6f);
            // Matches the steady state: 125 a second living 4 seconds makes 500. Raising rate or
            // lifetime alone would run into this cap and add no particles.
            ps.Main.MaxParticles = 500;
            ps.Main.GravityModifier = -0.05f;
            ps.Emission.RateOverTime = 125f;
            ps.Shape.ShapeType = ParticleShapeType.Box;
            ps.Shape.BoxSize = new Vector3(20f, 1f, 20f);
        }
    }

    /// <summary>
    /// A single instance for the objects that take their colour from paint, used by AddRenderer and
    /// by Add when it gets null. Changing it would change them all.
    /// </summary>
    private static readonly Material White = new(EngineColor.White, "Vertex colours");

    private static void AddRenderer(GameObject go, Mesh mesh)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.Material = White;
    }

    /// <summary>
    /// Draws a pattern that repeats every 8 pixels, with a dark 4 by 4 pane at pixels 2 to 5 both
    /// ways, so the texture holds 16 windows. The wall between them is white, which lets the
    /// material's facade colour show.
    /// </summary>
    private static Texture Windows()
    {
        var t = new Texture(32, 32, "BenchWindows") { Repeat = true };
        for (var y = 0; y < 32; y++)
        {
            for (var x = 0; x < 32; x++)
            {
                var window = x % 8 is >= 2 and <= 5 && y % 8 is >= 2 and <= 5;
                t.SetPixel(x, y, window ? Hex("#2E4A66") : EngineColor.White);
            }
        }

        // Comes after the last SetPixel, once for the finished picture.
        t.MarkChanged();
        return t;
    }

    /// <summary>
    /// Colours that can't be read come back as null and are shown as white.
    /// </summary>
    private static EngineColor Hex(string hex) => EngineColor.FromHex(hex) ?? EngineColor.White;
}

/// <summary>Circles its object about the world's Y axis.</summary>
internal sealed class Orbit : GameBehaviour
{
    /// <summary>
    /// Sets the angle from the clock instead of adding to it, so it builds up no error and
    /// overwrites other changes to the rotation. At 6 degrees a second a round takes 60 seconds.
    /// </summary>
    protected override void Update() => Transform.Rotation = MathUtil.Euler(0f, Time.Now * 6f, 0f);
}

/// <summary>Swings a joint back and forth about X, like a walking limb.</summary>
internal sealed class Swing : GameBehaviour
{
    /// <summary>
    /// Radians added inside the sine, which shift the swing in time.
    /// </summary>
    public float Phase { get; set; }

    /// <summary>
    /// The largest angle in degrees to either side. A negative value starts the swing in the
    /// opposite direction.
    /// </summary>
    public float Amplitude { get; set; } = 20f;

    /// <summary>
    /// The sine runs at 2 radians a second, so a full swing takes about 3.1 seconds. The rotation
    /// is replaced and not added to, so a joint's starting rotation is lost on the first frame.
    /// </summary>
    protected override void Update() => Transform.LocalRotation = MathUtil.Euler(MathF.Sin((Time.Now * 2f) + Phase) * Amplitude, 0f, 0f);
}

/// <summary>Walks its object forward, turning a little now and then, inside the town.</summary>
internal sealed class Wander : GameBehaviour
{
    protected override void Update()
    {
        // Turns at up to 20 degrees a second. The person's X is part of the sine's input, so
        // people in different places turn differently at the same moment.
        Transform.Rotate(new Vector3(0, MathF.Sin(Time.Now + Transform.Position.X) * 20f * Time.DeltaTime, 0));
        var p = Transform.Position + (Transform.Forward * 1.4f * Time.DeltaTime);
        // Tests the next position before taking it. A person who would pass 70 on either axis
        // turns round and stands still for this frame, so the stored position stays within the
        // limit.
        if (MathF.Abs(p.X) > 70f || MathF.Abs(p.Z) > 70f)
        {
            Transform.Rotate(new Vector3(0, 180f, 0));
            return;
        }

        Transform.Position = p;
    }
}
