using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace TitanScope.Bench.Rendering;

/// <summary>
/// The floor under the game's frame time: the same kind of window drawing one mesh of as many lit triangles
/// as a level has in view (a field of boxes, low near the eye and tower-high far off, filling the view out
/// into the fog as a city does), with the plainest lit shader there is, in one draw call. Nothing the game draws can be cheaper
/// per triangle, so the game's time over this one says what its own choices cost.
/// Run by <see cref="FloorBench"/> as a child process in the window: <c>TitanScope.Bench floor-window TRIANGLES FRAMES</c>.
/// </summary>
public static class FloorWindow
{
    public const string Verb = "floor-window";

    private const string Vertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        out vec3 pos;
        out vec3 normal;
        void main() { pos = vertexPosition; normal = vertexNormal; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string Fragment = """
        #version 330
        in vec3 pos;
        in vec3 normal;
        out vec4 finalColor;
        void main()
        {
            float d = max(dot(normalize(normal), normalize(vec3(0.4, 0.8, 0.3))), 0.0);
            float keep = clamp((400.0 - length(pos - vec3(0.0, 40.0, -60.0))) / 340.0, 0.0, 1.0);
            finalColor = vec4(mix(vec3(0.75, 0.82, 0.9), vec3(0.8, 0.75, 0.7) * (0.35 + 0.65 * d), keep), 1.0);
        }
        """;

    /// <summary>Draws the field for <paramref name="frames"/> frames uncapped and prints "floor: p50 .. p95 .. p99 .. ms".</summary>
    public static unsafe int Run(int triangles, int frames)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var size = Environment.GetEnvironmentVariable("TITANSCOPE_FLOOR_WINDOW") ?? "1280x720";
        var wh = size.Split('x');
        Raylib.InitWindow(int.Parse(wh[0], CultureInfo.InvariantCulture), int.Parse(wh[1], CultureInfo.InvariantCulture), "floor");
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("floor: no window");
            return 1;
        }

        var mesh = Field(triangles);
        Raylib.UploadMesh(ref mesh, false);
        var shader = Raylib.LoadShaderFromMemory(Vertex, Fragment);
        var material = Raylib.LoadMaterialDefault();
        material.Shader = shader;
        var camera = new Camera3D(new Vector3(0, 40, -60), new Vector3(0, 22, 100), Vector3.UnitY, 60f, CameraProjection.Perspective);
        var times = new List<double>();
        var watch = Stopwatch.StartNew();
        var last = watch.Elapsed.TotalMilliseconds;
        for (var f = 0; f < frames + 30; f++)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(190, 210, 230, 255));
            Raylib.BeginMode3D(camera);
            Raylib.DrawMesh(mesh, material, Matrix4x4.Identity);
            Raylib.EndMode3D();
            Raylib.EndDrawing();
            var now = watch.Elapsed.TotalMilliseconds;
            if (f >= 30)
            {
                times.Add(now - last);
            }

            last = now;
        }

        if (Environment.GetEnvironmentVariable("TITANSCOPE_FLOOR_SHOT") is { Length: > 0 } shot)
        {
            var image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, shot);
            Raylib.UnloadImage(image);
        }

        Raylib.UnloadShader(shader);
        Raylib.UnloadMesh(mesh);
        Raylib.CloseWindow();
        times.Sort();
        double P(double q) => times[Math.Clamp((int)Math.Ceiling(q * times.Count) - 1, 0, times.Count - 1)];
        Console.WriteLine(FormattableString.Invariant($"floor: {mesh.TriangleCount} triangles, p50 {P(0.5):0.00} ms, p95 {P(0.95):0.00} ms, p99 {P(0.99):0.00} ms"));
        return 0;
    }

    /// <summary>
    /// Boxes on a grid across the whole view from 30 m to 460 m out, their heights varied like a skyline, as one
    /// plain triangle list (too many corners for 16-bit indices), 12 triangles a box.
    /// </summary>
    private static unsafe Mesh Field(int triangles)
    {
        var boxes = Math.Max(1, triangles / 12);
        var mesh = new Mesh(boxes * 36, boxes * 12);
        mesh.AllocVertices();
        mesh.AllocNormals();
        var pos = mesh.VerticesAs<Vector3>();
        var nor = mesh.NormalsAs<Vector3>();
        var random = new Random(7);
        var across = (int)MathF.Ceiling(MathF.Sqrt(boxes));
        var k = 0;
        for (var b = 0; b < boxes; b++)
        {
            var row = b / across;
            var col = b % across;
            var z = -30f + (430f * row / across);
            var halfWidth = 1.05f * (z + 60f);
            var x = -halfWidth + (2f * halfWidth * (col + 0.5f) / across);
            var w = 1.6f * halfWidth / across;
            var h = 4f + (float)random.NextDouble() * (14f + (z * 0.12f));
            Box(pos, nor, ref k, new Vector3(x, 0, z), new Vector3(w, h, w * 0.8f));
        }

        return mesh;
    }

    private static void Box(Span<Vector3> pos, Span<Vector3> nor, ref int k, Vector3 at, Vector3 size)
    {
        var lo = at - new Vector3(size.X / 2, 0, size.Z / 2);
        var hi = at + new Vector3(size.X / 2, size.Y, size.Z / 2);
        ReadOnlySpan<(Vector3 N, int A, int B, int C, int D)> faces =
        [
            (Vector3.UnitX, 1, 3, 7, 5), (-Vector3.UnitX, 0, 4, 6, 2), (Vector3.UnitY, 2, 6, 7, 3),
            (-Vector3.UnitY, 0, 1, 5, 4), (Vector3.UnitZ, 4, 5, 7, 6), (-Vector3.UnitZ, 0, 2, 3, 1),
        ];
        Vector3 Corner(int i) => new((i & 1) != 0 ? hi.X : lo.X, (i & 2) != 0 ? hi.Y : lo.Y, (i & 4) != 0 ? hi.Z : lo.Z);
        foreach (var f in faces)
        {
            foreach (var i in (ReadOnlySpan<int>)[f.A, f.B, f.C, f.A, f.C, f.D])
            {
                pos[k] = Corner(i);
                nor[k] = f.N;
                k++;
            }
        }
    }
}
