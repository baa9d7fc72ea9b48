using System.Numerics;
using Raylib_cs;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using Material = Raylib_cs.Material;

namespace TitanScope.Desktop.Rendering;

/// <summary>
/// The sun's shadow map: the depth of every shadow caster seen from the sun, over a square that covers
/// the camera's view out to the shadow distance. The square moves in whole texels so shadow edges do not
/// crawl as the camera turns.
/// </summary>
internal sealed unsafe partial class ShadowMap : IDisposable
{
    private const string DepthVertexSingle = """
        #version 330
        in vec3 vertexPosition;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;

    private const string DepthVertexInstanced = """
        #version 330
        in vec3 vertexPosition;
        // a fixed slot clear of the mesh's own attributes, which raylib binds to 0-7
        layout(location = 10) in mat4 instanceTransform;
        uniform mat4 mvp;
        void main() { gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0); }
        """;

    private const string DepthFragment = """
        #version 330
        out vec4 finalColor;
        void main() { finalColor = vec4(1.0); }
        """;

    private uint framebuffer;
    private uint depthTexture;
    private uint colorTexture;
    private int size;
    private bool broken;
    private Shader singleShader;
    private Shader instancedShader;
    private Material singleMaterial;
    private Material instancedMaterial;
    private bool shadersLoaded;
    private bool scissored;

    /// <summary>Whether the last <see cref="Begin"/> made a usable map.</summary>
    public bool Ready { get; private set; }

    /// <summary>World to the map's clip space, row-vector form.</summary>
    public Matrix4x4 ViewProjection { get; private set; }

    /// <summary>Size of one texel in world units.</summary>
    public float TexelWorld { get; private set; }

    public int Size => size;

    public Texture2D Texture => new() { Id = depthTexture, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedGrayscale };

    public Material SingleMaterial => singleMaterial;

    public Material InstancedMaterial => instancedMaterial;

    public int InstancedModelAttribute => instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel];

    public static int SizeFor(ShadowQuality q) => q switch
    {
        ShadowQuality.Low => 1024,
        ShadowQuality.High => 2048,
        _ => 0,
    };

    /// <summary>
    /// Binds the map for drawing casters as the sun sees them through <paramref name="fit"/>: cleared, or
    /// starting from a copy of <paramref name="startFrom"/>'s depths (a map of the same size and fit). False
    /// (nothing bound) when the driver cannot make a map of that size.
    /// </summary>
    public bool Begin(int wanted, in ShadowFit fit, ShadowMap? startFrom = null, TexelRegion? region = null)
    {
        Ready = false;
        if (wanted <= 0 || broken || !EnsureTargets(wanted) || !EnsureShaders())
        {
            return false;
        }

        ViewProjection = fit.View * fit.Projection;
        TexelWorld = 2f * fit.Radius / size;

        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(framebuffer);
        Rlgl.Viewport(0, 0, size, size);
        if (startFrom is { framebuffer: not 0 } source && source.size == size)
        {
            const uint ReadFramebuffer = 0x8CA8;
            const int DepthBits = 0x100;
            const int Nearest = 0x2600;
            var r = region ?? new TexelRegion(0, 0, size, size);
            Rlgl.BindFramebuffer(ReadFramebuffer, source.framebuffer);
            GlBlitFramebuffer(r.X0, r.Y0, r.X1, r.Y1, r.X0, r.Y0, r.X1, r.Y1, DepthBits, Nearest);
            Rlgl.EnableFramebuffer(framebuffer);
            if (region is not null)
            {
                // what is drawn stays inside the copied square: the rest of this map is stale
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(r.X0, r.Y0, r.X1 - r.X0, r.Y1 - r.Y0);
                scissored = true;
            }
        }
        else
        {
            Rlgl.ClearColor(255, 255, 255, 255);
            Rlgl.ClearScreenBuffers();
        }

        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(GlSpace.ToRaylib(fit.Projection));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(GlSpace.ToRaylib(fit.View));
        Rlgl.EnableDepthTest();

        // only the casters' far sides go in: the surfaces facing the sun then never shadow themselves, and
        // half the triangles are skipped (the world's front faces reach GL as back faces, see GlSpace)
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Ready = true;
        return true;
    }

    /// <summary>Unbinds the map and gives the window its viewport back.</summary>
    public void End(int screenWidth, int screenHeight)
    {
        Rlgl.DrawRenderBatchActive();
        if (scissored)
        {
            Rlgl.DisableScissorTest();
            scissored = false;
        }

        Rlgl.DisableFramebuffer();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(0);
    }

    public void Dispose()
    {
        ReleaseTargets();
        if (shadersLoaded)
        {
            FreeMaterial(ref singleMaterial);
            FreeMaterial(ref instancedMaterial);
            Raylib.UnloadShader(singleShader);
            Raylib.UnloadShader(instancedShader);
            shadersLoaded = false;
        }
    }

    private static unsafe void FreeMaterial(ref Material m)
    {
        Raylib.MemFree(m.Maps);
        m.Maps = null;
    }

    /// <summary>
    /// The texels of a map of <paramref name="size"/> to copy and draw for things covering <paramref name="footprint"/>
    /// (min x, min y, max x, max y in 0..1), two texels wider all round, and in <paramref name="lookup"/> the square the
    /// world may read from that map: one texel inside the copy, so a filtered lookup's four texels all lie in it
    /// (at the map's own edges, out to them).
    /// </summary>
    public static TexelRegion Region(Vector4 footprint, int size, out Vector4 lookup)
    {
        int Texel(float uv, float grow) => Math.Clamp((int)MathF.Floor((uv * size) + grow), 0, size);
        var r = new TexelRegion(Texel(footprint.X, -2f), Texel(footprint.Y, -2f), Texel(footprint.Z, 3f), Texel(footprint.W, 3f));
        // at the map's own edge a lookup clamps to the edge texel, which the copy holds
        float Low(int t) => t == 0 ? -1f : (t + 1f) / size;
        float High(int t) => t == size ? 2f : (t - 1f) / size;
        lookup = r.X1 <= r.X0 || r.Y1 <= r.Y0
            ? new Vector4(2f)
            : new Vector4(Low(r.X0), Low(r.Y0), High(r.X1), High(r.Y1));
        return r;
    }

    /// <summary>
    /// The sun's view over the part of a camera's view that gets shadows: a square round the sphere that holds
    /// the view out to <paramref name="distance"/> (grown by <paramref name="margin"/>, so the camera can turn a
    /// little before the square must move), its size in whole 4 m steps and its centre on the texel grid, so
    /// turning or moving the camera a little never makes shadow edges crawl. Row-vector matrices.
    /// </summary>
    public static ShadowFit Fit(Vector3 sunDir, Vector3 camPos, Quaternion camRot, float fovY, float aspect, float near, float far, float distance, int size, float margin = 1f)
    {
        var reach = MathF.Max(near + 1f, MathF.Min(far, distance));
        var tanY = MathF.Tan(Math.Clamp(fovY, 1f, 179f) * MathF.PI / 360f);
        var tanX = tanY * MathF.Max(aspect, 1e-3f);
        var spread2 = (tanX * tanX) + (tanY * tanY);
        var centreDepth = MathF.Min(reach, reach * 0.5f * (1f + spread2));
        var farCorner = new Vector3(reach * tanX, reach * tanY, reach - centreDepth).Length();
        var needed = MathF.Max(farCorner, centreDepth - near);
        var radius = MathF.Ceiling(needed * MathF.Max(1f, margin) / 4f) * 4f;
        var forward = Vector3.Transform(Vector3.UnitZ, camRot);
        var centre = camPos + (forward * centreDepth);

        var dir = MathUtil.SafeNormalize(sunDir);
        if (dir == Vector3.Zero)
        {
            dir = -Vector3.UnitY;
        }

        var up = MathF.Abs(dir.Y) > 0.99f ? Vector3.UnitZ : Vector3.UnitY;
        var rotation = MathUtil.LookRotation(dir, up);
        var texel = 2f * radius / Math.Max(1, size);
        var local = Vector3.Transform(centre, Quaternion.Inverse(rotation));
        local = new Vector3(MathF.Floor(local.X / texel) * texel, MathF.Floor(local.Y / texel) * texel, local.Z);

        // tall casters outside the view (a giant's head, a tower) still throw shadows into it
        var back = radius + 150f;
        var eye = Vector3.Transform(local, rotation) - (dir * back);
        return new ShadowFit(GlSpace.View(eye, rotation), Orthographic(radius, 0.5f, back + radius + 50f), texel, local, needed, radius, dir);
    }

    /// <summary>GL orthographic projection (depth to -1..1, looking down -Z), row-vector form.</summary>
    private static Matrix4x4 Orthographic(float halfSize, float near, float far) => new(
        1f / halfSize, 0, 0, 0,
        0, 1f / halfSize, 0, 0,
        0, 0, -2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    private bool EnsureTargets(int wanted)
    {
        if (framebuffer != 0 && size == wanted)
        {
            return true;
        }

        ReleaseTargets();
        framebuffer = Rlgl.LoadFramebuffer();
        if (framebuffer == 0)
        {
            return Fail("no framebuffer");
        }

        Rlgl.EnableFramebuffer(framebuffer);
        depthTexture = Rlgl.LoadTextureDepth(wanted, wanted, false);
        Rlgl.FramebufferAttach(framebuffer, depthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(framebuffer))
        {
            // some drivers want a colour target beside the depth
            unsafe
            {
                colorTexture = Rlgl.LoadTexture(null, wanted, wanted, PixelFormat.UncompressedR8G8B8A8, 1);
            }

            Rlgl.FramebufferAttach(framebuffer, colorTexture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        }

        var complete = Rlgl.FramebufferComplete(framebuffer);
        Rlgl.DisableFramebuffer();
        size = wanted;
        return (complete || Fail("the shadow framebuffer is incomplete")) && MakeComparing(depthTexture);
    }

    private unsafe bool EnsureShaders()
    {
        if (shadersLoaded)
        {
            return true;
        }

        singleShader = Raylib.LoadShaderFromMemory(DepthVertexSingle, DepthFragment);
        instancedShader = Raylib.LoadShaderFromMemory(DepthVertexInstanced, DepthFragment);
        if (!Raylib.IsShaderValid(singleShader) || !Raylib.IsShaderValid(instancedShader) || singleShader.Id == Rlgl.GetShaderIdDefault())
        {
            return Fail("the depth shaders did not compile");
        }

        instancedShader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(instancedShader, "instanceTransform");
        singleMaterial = Raylib.LoadMaterialDefault();
        singleMaterial.Shader = singleShader;
        instancedMaterial = Raylib.LoadMaterialDefault();
        instancedMaterial.Shader = instancedShader;
        shadersLoaded = true;
        return true;
    }

    /// <summary>
    /// Has the depth texture compare and filter on lookup (a shadow sampler), which blends the four nearest
    /// texels' results: soft edges for a single lookup.
    /// </summary>
    private bool MakeComparing(uint texture)
    {
        const int Texture2D = 0x0DE1;
        const int CompareMode = 0x884C;
        const int CompareFunc = 0x884D;
        const int CompareRefToTexture = 0x884E;
        const int LessOrEqual = 0x0203;
        const int MinFilter = 0x2801;
        const int MagFilter = 0x2800;
        const int Linear = 0x2601;
        try
        {
            GlBindTexture(Texture2D, texture);
            GlTexParameteri(Texture2D, CompareMode, CompareRefToTexture);
            GlTexParameteri(Texture2D, CompareFunc, LessOrEqual);
            GlTexParameteri(Texture2D, MinFilter, Linear);
            GlTexParameteri(Texture2D, MagFilter, Linear);
            GlBindTexture(Texture2D, 0);
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return Fail("the depth texture cannot compare on lookup");
        }
    }

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glBlitFramebuffer")]
    private static partial void GlBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask, int filter);

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static partial void GlBindTexture(int target, uint texture);

    [System.Runtime.InteropServices.LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void GlTexParameteri(int target, int name, int value);

    private bool Fail(string why)
    {
        broken = true;
        Log.Warning($"Shadows are off: {why}.");
        ReleaseTargets();
        return false;
    }

    private void ReleaseTargets()
    {
        if (framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(framebuffer);
            framebuffer = 0;
        }

        if (depthTexture != 0)
        {
            Rlgl.UnloadTexture(depthTexture);
            depthTexture = 0;
        }

        if (colorTexture != 0)
        {
            Rlgl.UnloadTexture(colorTexture);
            colorTexture = 0;
        }

        size = 0;
    }
}

/// <summary>Texels x0..x1 by y0..y1 (ends not included) of a shadow map, in GL's order (row 0 at the bottom).</summary>
public readonly record struct TexelRegion(int X0, int Y0, int X1, int Y1);

/// <summary>
/// One placement of the sun's square view: the matrices (row-vector form), the size of a texel, the square's
/// centre in the sun's own axes, the radius the camera's view needs and the radius the square was given.
/// </summary>
public readonly record struct ShadowFit(Matrix4x4 View, Matrix4x4 Projection, float TexelWorld, Vector3 LightCentre, float Needed, float Radius, Vector3 SunDir)
{
    public void Deconstruct(out Matrix4x4 view, out Matrix4x4 projection, out float texelWorld)
    {
        view = View;
        projection = Projection;
        texelWorld = TexelWorld;
    }

    /// <summary>
    /// Whether this square still holds all that <paramref name="wanted"/> needs (same sun, the wanted view's
    /// sphere inside the square and inside its depth range), so a map drawn for this one can serve it.
    /// </summary>
    public bool Covers(in ShadowFit wanted)
    {
        if (Radius <= 0f || Vector3.DistanceSquared(SunDir, wanted.SunDir) > 1e-8f)
        {
            return false;
        }

        var d = wanted.LightCentre - LightCentre;
        return MathF.Abs(d.X) + wanted.Needed <= Radius && MathF.Abs(d.Y) + wanted.Needed <= Radius && MathF.Abs(d.Z) + wanted.Needed <= Radius + 50f;
    }
}
