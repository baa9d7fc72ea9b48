/*
 * Builds a showcase of generated meshes on a turning stand, set in a rolling landscape with firs.
 * Build first writes the sky, fog and ambient settings, then places the camera and sun, the
 * terrain and the turntable, and last the exhibits. Each exhibit is modelled around its own origin
 * and parented to the turntable, so the one Turn component there carries them all round, while
 * terrain and firs stay still. Meshes reach the screen through AddRenderer, which gives them a
 * plain white material; exhibits that need another look replace it afterwards.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Framework.Effects;
using EngineColor = TitanScope.Engine.Color;

namespace TitanScope.Desktop.Dev;

/// <summary>
/// The reference picture of what the mesh kit makes, on a slow turntable: a figure with a superellipsoid
/// torso and tapered-tube limbs, a double-sided membrane on tube bones, a rock and a tree on a terrain patch,
/// an extruded house, an outlined post, a standing figure with a blob shadow for the cheap setting, all
/// under the sun with its shadows, sky light, fog and sky.
/// </summary>
internal static class LookbookScene
{
    public const string Name = "lookbook";

    private static readonly EngineColor Grass = Hex("#6E9C50");
    private static readonly EngineColor Canopy = Hex("#2F5E34");
    private static readonly EngineColor CanopyLight = Hex("#3F7A3A");
    private static readonly EngineColor Trunk = Hex("#6B4A2E");
    private static readonly EngineColor Stone = Hex("#7E8078");
    // the game's own creature and meadow colours, so the reference picture shows what the player sees
    private static readonly EngineColor Skin = Hex("#5E3C22");
    private static readonly EngineColor Band = Hex("#3E2512");
    private static readonly EngineColor Membrane = Hex("#553449");
    private static readonly EngineColor WingBody = Hex("#382E47");

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, _ => Build());

    public static void Build()
    {
        // These settings belong to the current engine's render world, not to an object in this
        // scene, so an engine must be current when Build runs.
        var settings = GameEngine.RequireCurrent().GetSystem<RenderWorld>().Settings;
        settings.SkyTopColor = Hex("#9CC7E0");
        settings.SkyHorizonColor = Hex("#DCEBE3");
        settings.FogColor = Hex("#C9DCCF");
        settings.Fog = true;
        // The far edge of the turntable is about 27 from the camera, so the exhibits stay in front
        // of the fog. The fog ends at 160, well inside the far clip of 400, which hides the cut.
        settings.FogStart = 30f;
        settings.FogEnd = 160f;
        settings.AmbientSkyColor = new EngineColor(0.52f, 0.58f, 0.66f);
        settings.AmbientGroundColor = new EngineColor(0.34f, 0.36f, 0.28f);
        settings.ShadowDistance = 80f;

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 50f;
        camera.FarClip = 400f;
        cam.Transform.Position = new Vector3(-1.5f, 7.5f, -15f);
        // Aims above the turntable's axis (x 0, z 3), so the exhibits stay framed as they go
        // round.
        cam.Transform.LookAt(new Vector3(0f, 2.6f, 3f));

        // warm sun, about 45° up, from behind the viewer's left shoulder
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        light.Intensity = 0.95f;
        sun.Transform.Rotation = MathUtil.Euler(45f, 35f, 0f);

        Terrain();
        var table = Turntable();
        // everything stands on the turntable's top
        const float Top = 0.3f;
        Figure(table, new Vector3(-2.6f, Top, 0.4f));
        Wing(table, new Vector3(1.8f, Top, 3.4f));
        Tree(table, new Vector3(4.4f, Top, -0.8f));
        House(table, new Vector3(-2.4f, Top, 4.4f));
        Post(table, new Vector3(0.6f, Top, -3.6f));
        Stander(table, new Vector3(-4.6f, Top, -2.8f));
        Solid("Rock", table, new MeshBuilder(11).Rock(new Vector3(1.1f, 0.8f, 1f), 0.3f, paint: Paint.Solid(Stone).Tinted(0.12f, 0.6f)).Build("LookbookRock"), new Vector3(2.2f, Top + 0.5f, -2.4f));
    }

    private static void Terrain()
    {
        // The field is reshaped below before anything reads it: the mesh, the collider and the fir
        // heights must all see the flattened version.
        var field = Heightfield.Rolling(seed: 3, columns: 49, rows: 49, spacing: 2.5f, amplitude: 6f, featureSize: 22f);

        // flatten a round yard in the middle for the turntable
        for (var r = 0; r < field.Rows; r++)
        {
            for (var c = 0; c < field.Columns; c++)
            {
                var d = Vector2.Distance(new Vector2(c, r) * field.Spacing, new Vector2(field.Width, field.Depth) / 2f);
                // Zero within 9 of the field's centre and one from 23 outwards. Squaring it below
                // makes the ground leave the yard without a crease: at distance 16, k is 0.5, so a
                // height of 4 becomes (4 - 1.5) * 0.25 = 0.625. The stand reaches 10.4 from the
                // centre, where the factor is still only about 0.01.
                var k = Math.Clamp((d - 9f) / 14f, 0f, 1f);
                field[c, r] = (field[c, r] - 1.5f) * k * k;
            }
        }

        var ground = new GameObject("Terrain");
        // Centres the field on the world origin. The drop of 0.05 keeps the flat yard just under
        // the stand's base at y 0, so the two surfaces don't coincide.
        ground.Transform.Position = new Vector3(-field.Width / 2f, -0.05f, -field.Depth / 2f);
        var paint = Paint.Gradient(Grass, Hex("#7FA356")).Tinted(0.08f, 3f);
        AddRenderer(ground, new MeshBuilder(3).Terrain(field, paint: paint).Build("LookbookTerrain"));
        ground.AddComponent<TerrainCollider>().Heightfield = field;
        for (var i = 0; i < 14; i++)
        {
            // A step of 2.4 radians, about 137.5 degrees, spreads successive firs around the ring
            // instead of lining them up.
            var a = i * 2.4f;
            // The remainder keeps the distance from 22 up to, but not including, 33: fir 5 stands
            // at 31.5, and fir 6 wraps back to 22.4.
            var dist = 22f + (i * 1.9f % 11f);
            var p = new Vector3(MathF.Cos(a) * dist, 0, MathF.Sin(a) * dist) + new Vector3(0, 0, 8f);
            // SampleHeight works in the field's own coordinates, which start at its corner, so the
            // ground's position is taken off first. The 0.05 below is the ground's vertical
            // offset; change both together.
            var local = p - ground.Transform.Position;
            p.Y = field.SampleHeight(local.X, local.Z) - 0.05f;
            var fir = new GameObject("Fir " + i);
            fir.Transform.Position = p;
            // Cycles through the scales 0.8, 1.05 and 1.3.
            fir.Transform.LocalScale = new Vector3(0.8f + (i % 3 * 0.25f));
            AddRenderer(fir, FirMesh());
        }
    }

    private static Transform Turntable()
    {
        var table = new GameObject("Turntable");
        // The profile runs from the axis at the bottom, round the rim and back to the axis at 0.3.
        // That height must match Top in Build, or the exhibits will float or sink.
        var stand = new MeshBuilder(1).Lathe([new(0, 0), new(7.2f, 0), new(7.2f, 0), new(7.4f, 0.12f), new(7.2f, 0.3f), new(7.2f, 0.3f), new(0, 0.3f)],
            paint: Paint.Solid(Hex("#9A9A94")).Tinted(0.04f, 2f), sides: 48).Build("LookbookStand");
        AddRenderer(table, stand);
        table.Transform.Position = new Vector3(0, 0, 3f);
        // One full turn takes a minute.
        table.AddComponent<Turn>().DegreesPerSecond = 6f;
        return table.Transform;
    }

    /// <summary>A broad, heavy figure: superellipsoid torso, tapered-tube limbs bent at elbow and knee, glowing eyes.</summary>
    private static void Figure(Transform parent, Vector3 at)
    {
        var skin = Paint.Solid(Skin).Tinted(0.06f, 0.8f);
        var b = new MeshBuilder(5);
        b.Superellipsoid(new Vector3(1.05f, 1.15f, 0.7f), 0.55f, 0.75f, at: new Vector3(0, 3.3f, 0), paint: Paint.Gradient(Band, Skin, 0.1f, 0.5f).Tinted(0.05f));
        b.Superellipsoid(new Vector3(0.5f, 0.58f, 0.52f), 0.8f, 0.8f, at: new Vector3(0, 4.95f, 0.05f), paint: skin);
        // Each pass models one side; multiplying x by -1 or 1 mirrors the limbs, feet and eyes.
        foreach (var side in new[] { -1f, 1f })
        {
            // One radius per point: shoulder, elbow and wrist.
            b.Tube([new(side * 1.05f, 4.1f, 0), new(side * 1.55f, 3.1f, -0.1f), new(side * 1.65f, 2.0f, -0.35f)], [0.34f, 0.3f, 0.36f], paint: skin);
            b.Ellipsoid(new Vector3(0.3f, 0.36f, 0.22f), at: new Vector3(side * 1.68f, 1.65f, -0.4f), paint: skin);
            b.Tube([new(side * 0.45f, 2.3f, 0), new(side * 0.55f, 1.2f, -0.15f), new(side * 0.55f, 0.25f, 0)], [0.42f, 0.34f, 0.3f], paint: Paint.Gradient(Band, Skin, 0f, 0.6f));
            // The centre height equals the half-height of 0.14, so the soles rest at y 0, the
            // level that is placed on the turntable.
            b.Superellipsoid(new Vector3(0.3f, 0.14f, 0.45f), 0.4f, 0.6f, at: new Vector3(side * 0.55f, 0.14f, -0.18f), paint: Band);
            b.Sphere(0.09f, at: new Vector3(side * 0.2f, 5.05f, -0.45f), paint: Hex("#FFB347"));
        }

        var body = Solid("Figure", parent, b.Build("LookbookFigure"), at);
        body.Transform.LocalRotation = MathUtil.Euler(0, 15f, 0);
        body.AddComponent<BlobShadow>().Radius = 1.5f;
        // A renderer here takes one material, so glowing eyes need a mesh of their own. These
        // spheres are 0.01 larger and 0.01 further forward than the ones in the body, just enough
        // to enclose them.
        var eyes = new MeshBuilder(5);
        foreach (var side in new[] { -1f, 1f })
        {
            eyes.Sphere(0.1f, at: new Vector3(side * 0.2f, 5.05f, -0.46f));
        }

        // Placed at zero under the body, so the eyes use the same coordinates as the head and
        // follow the figure's rotation.
        var glow = AddChild(body.Transform, "Eyes", eyes.Build("LookbookEyes"), Vector3.Zero);
        glow.GetComponent<MeshRenderer>()!.Material = new Material(Hex("#FFB347"), "Eye") { Emission = Hex("#FFB347"), Unlit = true };
    }

    /// <summary>A wing: tube bones fanning from a shoulder, a membrane between them lit from both sides.</summary>
    private static void Wing(Transform parent, Vector3 at)
    {
        var bones = new MeshBuilder(7);
        var root = new Vector3(0, 2.4f, 0);
        var tips = new[] { new Vector3(0.6f, 5.6f, 0.2f), new Vector3(2.4f, 4.9f, 0.3f), new Vector3(3.3f, 3.2f, 0.2f), new Vector3(2.9f, 1.6f, 0f) };
        var bone = Paint.Solid(WingBody).Tinted(0.05f);
        bones.Ellipsoid(new Vector3(0.5f, 0.9f, 0.45f), at: root - new Vector3(0.3f, 0.5f, 0), paint: bone);
        foreach (var tip in tips)
        {
            // Lifts the midpoint off the straight line so that the bone arches. For the tip (2.4,
            // 4.9, 0.3) the halfway point (1.2, 3.65, 0.15) moves to (1.2, 3.9, 0).
            var mid = Vector3.Lerp(root, tip, 0.5f) + new Vector3(0, 0.25f, -0.15f);
            bones.Tube([root, mid, tip], 0.14f, 0.04f, paint: bone);
        }

        var frame = Solid("WingBones", parent, bones.Build("LookbookWingBones"), at);
        frame.Transform.LocalRotation = MathUtil.Euler(0, -25f, 0);

        // one-sided geometry in a double-sided material: the back lights as its own side
        var outline = new List<Vector3> { root };
        // The points follow the edge in order, from the root across the tips to the trailing
        // corner added next. Reordering the tips could make the outline cross itself.
        outline.AddRange(tips);
        outline.Add(new Vector3(0.8f, 1.6f, 0f));
        var sheet = new MeshBuilder(7).Sheet([.. outline], billow: -0.25f, paint: Paint.Gradient(WingBody, Membrane, 0f, 0.7f), surface: Surface.Smooth).Build("LookbookMembrane");
        // A child of the bones at zero offset, so its corners meet the bone tips and share their
        // rotation.
        var membrane = AddChild(frame.Transform, "Membrane", sheet, Vector3.Zero);
        membrane.GetComponent<MeshRenderer>()!.Material = new Material(EngineColor.White, "Membrane") { DoubleSided = true };
    }

    private static void Tree(Transform parent, Vector3 at)
    {
        var b = new MeshBuilder(9, Surface.Flat);
        b.Tube([new(0, 0, 0), new(0.1f, 1.4f, 0), new(-0.05f, 2.6f, 0.1f)], 0.32f, 0.18f, new TubeStyle { Sides = 7, Caps = TubeCaps.Flat }, paint: Paint.Solid(Trunk).Tinted(0.1f, 0.5f));
        // The bottom of this clump is at about 2.2, below the trunk's top at 2.6, so the trunk
        // ends hidden inside the leaves.
        b.Rock(new Vector3(1.5f, 1.2f, 1.4f), 0.22f, at: new Vector3(0, 3.4f, 0), paint: Paint.Solid(Canopy).Tinted(0.12f, 0.8f));
        b.Rock(new Vector3(1.0f, 0.85f, 1.0f), 0.22f, at: new Vector3(0.7f, 4.2f, 0.3f), paint: Paint.Solid(CanopyLight).Tinted(0.12f, 0.8f));
        b.Rock(new Vector3(0.9f, 0.8f, 0.9f), 0.22f, at: new Vector3(-0.7f, 4.0f, -0.3f), paint: Paint.Solid(CanopyLight).Tinted(0.12f, 0.8f));
        Solid("Tree", parent, b.Build("LookbookTree"), at);
    }

    private static void House(Transform parent, Vector3 at)
    {
        // An L shape with an inward corner at (0.2, 0.4), so the extrusion has to cap a concave
        // outline.
        Vector2[] footprint = [new(-1.6f, -1.2f), new(1.6f, -1.2f), new(1.6f, 0.4f), new(0.2f, 0.4f), new(0.2f, 1.2f), new(-1.6f, 1.2f)];
        var b = new MeshBuilder(2, Surface.Flat);
        b.Extrude(footprint, 2.4f, at: new Vector3(0, 1.2f, 0), paint: Paint.Solid(Hex("#D8D2C4")).Tinted(0.03f));
        // Extrusions are centred on their position: the walls run from 0 to 2.4 and the roof from
        // 2.4 to 3.5. The roof is a plain rectangle that overhangs the outer walls by 0.2 and also
        // covers the notch in the L.
        b.Extrude([new(-1.8f, -1.4f), new(1.8f, -1.4f), new(1.8f, 1.4f), new(-1.8f, 1.4f)], 1.1f, topScale: 0.35f, at: new Vector3(0, 2.95f, 0), paint: Hex("#B98D73"));
        for (var i = 0; i < 3; i++)
        {
            // Set at z -1.22, slightly proud of the front wall at -1.2, so the panes aren't buried
            // in it.
            b.Box(new Vector3(0.5f, 0.7f, 0.05f), at: new Vector3(-1.1f + (i * 0.9f), 1.5f, -1.22f), paint: Hex("#2E4A66"));
        }

        Solid("House", parent, b.Build("LookbookHouse"), at).Transform.LocalRotation = MathUtil.Euler(0, 15f, 0);
    }

    /// <summary>A striped post with the game's outline, the way a marked target shows.</summary>
    private static void Post(Transform parent, Vector3 at)
    {
        var b = new MeshBuilder(4);
        b.Capsule(0.35f, 3f, at: new Vector3(0, 1.5f, 0), paint: Paint.Gradient(Hex("#E94F37"), Hex("#F6AE2D")));
        b.Sphere(0.45f, at: new Vector3(0, 3.2f, 0), paint: Hex("#FFFFFF"));
        var post = Solid("Post", parent, b.Build("LookbookPost"), at);
        var outline = post.AddComponent<OutlineToolManual>();
        // Collected after Solid has added the post's renderer; done earlier, the list would be
        // empty.
        outline.renderers = [.. post.GetComponentsInChildren<MeshRenderer>()];
        outline.OutlineColor = new EngineColor(1f, 0.2f, 0.1f);
        outline.OutlineWidth = 3f;
    }

    /// <summary>A person-sized figure in bright clothes with a blob shadow (seen when the shadow map is off).</summary>
    private static void Stander(Transform parent, Vector3 at)
    {
        var b = new MeshBuilder(6);
        b.Capsule(0.22f, 0.95f, at: new Vector3(0, 1.25f, 0), paint: Hex("#3F88C5"));
        b.Sphere(0.16f, at: new Vector3(0, 1.9f, 0), paint: Hex("#F1C27D"));
        b.CapsuleBetween(new Vector3(-0.1f, 0.85f, 0), new Vector3(-0.12f, 0.1f, 0), 0.09f, paint: Hex("#393E41"));
        b.CapsuleBetween(new Vector3(0.1f, 0.85f, 0), new Vector3(0.12f, 0.1f, 0), 0.09f, paint: Hex("#393E41"));
        var person = Solid("Person", parent, b.Build("LookbookPerson"), at);
        // Scales about the origin at the feet, so the person grows upwards and stays standing on
        // the turntable.
        person.Transform.LocalScale = new Vector3(1.4f);
        person.AddComponent<BlobShadow>().Radius = 0.55f;
    }

    private static GameObject Solid(string name, Transform parent, Mesh mesh, Vector3 at)
    {
        var go = AddChild(parent, name, mesh, at);
        return go;
    }

    private static GameObject AddChild(Transform parent, string name, Mesh mesh, Vector3 at)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = at;
        AddRenderer(go, mesh);
        return go;
    }

    private static void AddRenderer(GameObject go, Mesh mesh)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        // The colours come from the paint in the mesh, and white leaves them as they are. Each
        // call makes a separate material, so replacing or changing one object's material doesn't
        // touch another's.
        r.Material = new Material(EngineColor.White, mesh.Name);
    }

    private static Mesh FirMesh()
    {
        var b = new MeshBuilder(12, Surface.Flat);
        b.Cylinder(0.25f, 1.2f, at: new Vector3(0, 0.6f, 0), paint: Trunk);
        for (var i = 0; i < 3; i++)
        {
            // The cones shrink from 1.7 to 1.3 to 0.9 in radius and rise by 1.2 each. Being 2.2
            // tall, neighbours overlap by 1, which gives closed tiers.
            b.Cone(1.7f - (i * 0.4f), 2.2f, at: new Vector3(0, 2f + (i * 1.2f), 0), paint: Paint.Solid(Hex("#2E4F45")).Tinted(0.1f, 0.7f));
        }

        return b.Build("LookbookFir");
    }

    private static EngineColor Hex(string hex) => EngineColor.FromHex(hex) ?? EngineColor.White;
}

/// <summary>Turns its object about Y at a steady rate.</summary>
internal sealed class Turn : GameBehaviour
{
    public float DegreesPerSecond { get; set; } = 10f;

    /// <summary>
    /// Scaling by the frame time keeps the speed independent of the frame rate: 6 degrees a second
    /// is 0.1 degrees in a sixtieth of a second. The step is multiplied on the right, so it turns
    /// about the object's own Y axis and a tilted model keeps its tilt.
    /// </summary>
    protected override void Update() => Transform.LocalRotation *= MathUtil.Euler(0f, DegreesPerSecond * Time.DeltaTime, 0f);
}
