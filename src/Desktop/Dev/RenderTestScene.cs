/*
 * Builds a fixed, repeatable scene entirely in code, without loading assets. Register hands the
 * engine a callback, and when that runs, Build sets the fog on the shared RenderWorld settings and
 * then creates the cameras, light and objects from top to bottom. Solid makes an object with its
 * own material and Place then positions and scales it, so special surfaces are made by changing
 * that material in between. Motion and input logging come from small behaviours added to single
 * objects: Spin turns the textured box, Wave rewrites the flag mesh and InputProbe writes to the
 * log.
 */
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using EngineColor = TitanScope.Engine.Color;

namespace TitanScope.Desktop.Dev;

/// <summary>
/// A development scene for checking the renderer by eye: ground, sky and fog, a sun, a field of
/// instanced boxes, the rounded primitives, a textured box, transparent, emissive and unlit surfaces,
/// and markers for the axes (red at +X on the right, blue far ahead at +Z, green above).
/// </summary>
internal static class RenderTestScene
{
    public const string Name = "render-test";

    private const int OverlayLayer = 5;

    /// <summary>
    /// Nothing is built here: the lambda keeps the box count and passes it to Build when the scene
    /// is asked for.
    /// </summary>
    public static void Register(GameEngine engine, int boxes) => engine.Scenes.Register(Name, _ => Build(boxes));

    /// <summary>
    /// Needs a current engine with a RenderWorld system. With zero boxes the field is left out and
    /// the rest of the scene is still built.
    /// </summary>
    public static void Build(int boxes)
    {
        var settings = GameEngine.RequireCurrent().GetSystem<RenderWorld>().Settings;
        settings.Fog = true;
        settings.FogStart = 40f;
        settings.FogEnd = 220f;

        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        var camera = cam.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.FarClip = 500f;
        cam.Transform.Position = new Vector3(0f, 7f, -18f);
        cam.Transform.LookAt(new Vector3(0f, 1.5f, 12f));

        var sun = new GameObject("Sun");
        sun.AddComponent<Light>();
        sun.Transform.Rotation = MathUtil.Euler(50f, -35f, 0f);

        var ground = Solid("Ground", PrimitiveType.Plane, new EngineColor(0.36f, 0.52f, 0.3f));
        ground.Transform.LocalScale = new Vector3(40f, 1f, 40f);

        var palette = new[]
        {
            new Material(new EngineColor(0.78f, 0.74f, 0.66f), "Concrete"),
            new Material(new EngineColor(0.55f, 0.6f, 0.68f), "Steel"),
            new Material(new EngineColor(0.7f, 0.45f, 0.32f), "Brick"),
            new Material(new EngineColor(0.9f, 0.88f, 0.8f), "Plaster"),
        };
        // The fixed seed gives the same field on each run with the same count. Each box takes six
        // numbers in a set order (x, z, three sizes, angle), so adding or moving a draw changes
        // the boxes that follow.
        var rng = new Random(7);
        // Side of the smallest square grid that holds the boxes, at least 1 because the loop
        // divides by it. For 10 boxes the root 3.16 rounds up to 4, so box 9 gets column 1, row 2
        // and, before the random shift, x = (1 - 2) * 4.5 = -4.5 and z = 14 + 9 = 23.
        var side = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(boxes)));
        var box = Primitives.Get(PrimitiveType.Box);
        for (var i = 0; i < boxes; i++)
        {
            var gx = i % side;
            var gz = i / side;
            var x = ((gx - (side / 2f)) * 4.5f) + (float)rng.NextDouble();
            var z = 14f + (gz * 4.5f) + (float)rng.NextDouble();
            var size = new Vector3(1f + (float)rng.NextDouble() * 2f, 1f + (float)rng.NextDouble() * 5f, 1f + (float)rng.NextDouble() * 2f);
            var o = new GameObject($"Box {i}");
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = box;
            // The boxes share one mesh and four materials, which is what lets them be drawn as
            // instances. A change to one palette entry therefore shows on every fourth box.
            r.Material = palette[i % palette.Length];
            // Raising the box by half its height rests it on the ground at y = 0; this counts on a
            // box mesh of height 1 centred on its origin.
            o.Transform.Position = new Vector3(x, size.Y / 2f, z);
            o.Transform.Rotation = MathUtil.Euler(0f, (float)rng.NextDouble() * 90f, 0f);
            o.Transform.LocalScale = size;
        }

        // the rounded primitives in a row before the camera
        Place(Solid("Sphere", PrimitiveType.Sphere, new EngineColor(0.85f, 0.3f, 0.25f)), new Vector3(-6f, 1f, 2f), 2f);
        Place(Solid("Capsule", PrimitiveType.Capsule, new EngineColor(0.95f, 0.75f, 0.2f)), new Vector3(-3f, 1f, 2f), 1f);
        Place(Solid("Cylinder", PrimitiveType.Cylinder, new EngineColor(0.3f, 0.55f, 0.85f)), new Vector3(0f, 1f, 2f), 1f);
        var textured = Solid("Checker Box", PrimitiveType.Box, EngineColor.White);
        // The null-forgiving marks hold because Solid has just added the renderer and its
        // material. That material belongs to this object alone, so the texture doesn't spread to
        // other boxes.
        textured.GetComponent<MeshRenderer>()!.Material!.Texture = Checker();
        Place(textured, new Vector3(3f, 1f, 2f), 2f);
        textured.Transform.Rotation = MathUtil.Euler(0f, 30f, 0f);
        textured.AddComponent<Spin>();

        var glow = Solid("Glow", PrimitiveType.Sphere, new EngineColor(0.2f, 0.2f, 0.2f));
        // The base colour is kept dark so that what is seen comes mainly from the emission.
        glow.GetComponent<MeshRenderer>()!.Material!.Emission = new EngineColor(0.1f, 0.9f, 0.9f);
        Place(glow, new Vector3(6f, 1f, 2f), 1.5f);

        var glass = Solid("Glass", PrimitiveType.Sphere, new EngineColor(0.4f, 0.7f, 1f, 0.45f));
        glass.GetComponent<MeshRenderer>()!.Material!.Transparent = true;
        // Stands nearer the camera than the row at z = 2, so there are objects behind it to blend
        // with.
        Place(glass, new Vector3(1.5f, 1.5f, -3f), 3f);

        var unlit = Solid("Unlit", PrimitiveType.Cylinder, new EngineColor(1f, 0.4f, 0.8f));
        unlit.GetComponent<MeshRenderer>()!.Material!.Unlit = true;
        Place(unlit, new Vector3(-9f, 1f, 4f), 1f);

        cam.AddComponent<InputProbe>();

        // a flag whose mesh is rewritten every frame
        var flag = new GameObject("Flag");
        // Must be added before Wave, whose Awake fetches the renderer from this same object.
        var flagRenderer = flag.AddComponent<MeshRenderer>();
        flagRenderer.Material = new Material(new EngineColor(0.9f, 0.3f, 0.2f), "Flag");
        flag.AddComponent<Wave>();
        flag.Transform.Position = new Vector3(-12f, 3f, 6f);

        // a second camera drawn over the first after clearing depth only: a marker that no wall can hide
        var overlay = new GameObject("Overlay Camera");
        var overlayCam = overlay.AddComponent<Camera>();
        overlayCam.Depth = 1f;
        overlayCam.Clear = CameraClear.DepthOnly;
        // The two masks are complements: bit 5 (value 32) is drawn by this camera alone and the
        // other layers by the main one, so no object is drawn twice.
        overlayCam.CullingMask = 1 << OverlayLayer;
        camera.CullingMask = ~(1 << OverlayLayer);
        // The pose is copied once, after LookAt has set it. Code that moves the main camera later
        // has to move this one too, or the marker drifts against the scene.
        overlay.Transform.Position = cam.Transform.Position;
        overlay.Transform.Rotation = cam.Transform.Rotation;
        var marker = Solid("Overlay Marker", PrimitiveType.Sphere, new EngineColor(1f, 0.9f, 0.1f));
        marker.Layer = OverlayLayer;
        marker.GetComponent<MeshRenderer>()!.Material!.Unlit = true;
        Place(marker, new Vector3(0f, 2f, 60f), 2f);

        // axes: +X on the right, +Y up, +Z ahead
        Place(Solid("+X", PrimitiveType.Box, EngineColor.Red), new Vector3(10f, 0.5f, -4f), 1f);
        Place(Solid("+Y", PrimitiveType.Box, EngineColor.Green), new Vector3(0f, 9f, 6f), 1f);
        Place(Solid("+Z", PrimitiveType.Box, EngineColor.Blue), new Vector3(0f, 0.5f, 8f), 1f);
    }

    /// <summary>
    /// Each call creates a new material, which callers rely on when they change its texture,
    /// emission or flags.
    /// </summary>
    private static GameObject Solid(string name, PrimitiveType type, EngineColor color)
    {
        var o = new GameObject(name);
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = Primitives.Get(type);
        r.Material = new Material(color, name);
        return o;
    }

    /// <summary>
    /// Sets one scale for the three axes and leaves the rotation alone.
    /// </summary>
    private static void Place(GameObject o, Vector3 position, float scale)
    {
        o.Transform.Position = position;
        o.Transform.LocalScale = new Vector3(scale);
    }

    private static Texture Checker()
    {
        var t = new Texture(64, 64, "Checker") { PointFilter = true };
        for (var y = 0; y < t.Height; y++)
        {
            for (var x = 0; x < t.Width; x++)
            {
                // Cells are 8 pixels wide, giving 8 by 8 on the image. Pixel (8, 8) is in cell 1,1
                // with an even sum and is dark; (8, 16) is in cell 1,2 with an odd sum and is
                // light.
                var dark = ((x / 8) + (y / 8)) % 2 == 0;
                var c = dark ? new EngineColor(0.15f, 0.15f, 0.2f) : new EngineColor(0.95f, 0.95f, 0.9f);

                // a red band marks the top rows of the image
                if (y < 8)
                {
                    c = new EngineColor(0.9f, 0.2f, 0.2f);
                }

                t.SetPixel(x, y, c);
            }
        }

        // Comes after the loops, so the change is announced once for the finished image and not
        // per pixel.
        t.MarkChanged();
        return t;
    }

    /// <summary>Logs presses, so input can be checked from outside (xdotool) against the log.</summary>
    private sealed class InputProbe : GameBehaviour
    {
        protected override void Update()
        {
            if (Input.GetMouseButtonDown(0))
            {
                Log.Info($"pointer down at {Input.PointerPosition.X:0},{Input.PointerPosition.Y:0} of {Screen.Width}x{Screen.Height}");
            }

            if (Input.GetKeyDown(Key.Escape))
            {
                Log.Info("back key");
            }
        }
    }

    /// <summary>Bends a grid in place each frame (the renderer refreshes the uploaded buffers).</summary>
    private sealed class Wave : GameBehaviour
    {
        /// <summary>
        /// Cells along each side; the vertices number one more, so 12 cells need 13 * 13 = 169
        /// vertices and 12 * 12 * 6 = 864 indices.
        /// </summary>
        private const int Cells = 12;
        private readonly Mesh mesh = new("Flag");

        /// <summary>
        /// The array has to be on the mesh before Bend, which writes into it, and the indices too,
        /// since the normals are computed from the triangles.
        /// </summary>
        protected override void Awake()
        {
            var verts = new Vector3[(Cells + 1) * (Cells + 1)];
            var idx = new List<int>();
            for (var y = 0; y < Cells; y++)
            {
                for (var x = 0; x < Cells; x++)
                {
                    // Rows are 13 vertices apart, so b lies directly above a. The first cell has a
                    // = 0 and b = 13 and gives the triangles 0, 13, 1 and 1, 13, 14.
                    var a = (y * (Cells + 1)) + x;
                    var b = a + Cells + 1;

                    // clockwise seen from -Z, where the camera stands
                    idx.AddRange([a, b, a + 1, a + 1, b, b + 1]);
                }
            }

            mesh.Vertices = verts;
            mesh.Indices = [.. idx];
            Bend(0f);
            GetComponent<MeshRenderer>()!.Mesh = mesh;
        }

        protected override void Update() => Bend(Time.Now);

        /// <summary>
        /// Writes into the array held by the mesh instead of making a new one each frame, so it
        /// depends on Vertices handing out that same array.
        /// </summary>
        private void Bend(float t)
        {
            var v = mesh.Vertices;
            for (var y = 0; y <= Cells; y++)
            {
                for (var x = 0; x <= Cells; x++)
                {
                    var u = (float)x / Cells;
                    // The last factor u pins the edge at x = 0 like a pole and lets the far edge
                    // swing by up to 0.4. Subtracting t * 4 moves the wave away from the pole, one
                    // cycle in about 1.57 seconds.
                    v[(y * (Cells + 1)) + x] = new Vector3(u * 4f, (float)y / Cells * 2.5f, MathF.Sin((u * 6f) - (t * 4f)) * 0.4f * u);
                }
            }

            mesh.RecalculateNormals();
        }
    }

    private sealed class Spin : GameBehaviour
    {
        /// <summary>
        /// Scaled by the frame time, so the speed is 40 per second at any frame rate: a frame of
        /// 0.02 s turns it by 0.8.
        /// </summary>
        protected override void Update() => Transform.Rotate(new Vector3(0f, 40f * Time.DeltaTime, 0f));
    }
}
