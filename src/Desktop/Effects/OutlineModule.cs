using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Game.Framework.Effects;
using Mesh = TitanScope.Engine.Rendering.Mesh;

namespace TitanScope.Desktop.Effects;

/// <summary>
/// Draws the outlines of <see cref="OutlineToolManual"/> in two passes, as the outline materials
/// describe them. The mask pass marks in the stencil buffer where the model is, under the mask
/// material's depth test (everywhere, or only where it is visible); the fill pass draws the model
/// pushed out along its smoothed normals in the outline colour, under the fill material's depth test,
/// wherever the mask is not. So "OutlineAll" shows a rim through walls, "OutlineHidden" only the rim
/// behind them, and "SilhouetteOnly" (width 0) fills the hidden part of the model itself. The width
/// stays about the same on screen at any distance. Runs after the other world effects, last in the
/// 3D pass.
/// </summary>
internal sealed partial class OutlineModule : IDesktopModule
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>World offset per unit of width and metre of distance.</summary>
    private const float WidthScale = 0.0025f;

    private const uint GlStencilTest = 0x0B90;
    private const uint GlPolygonOffsetFill = 0x8037;
    private const uint GlStencilBufferBit = 0x00000400;
    private const uint GlAlways = 0x0207;
    private const uint GlNotEqual = 0x0205;
    private const uint GlLessEqual = 0x0203;
    private const uint GlKeep = 0x1E00;
    private const uint GlReplace = 0x1E01;

    private bool glMissing;

    public int Order => 60;

    public void Init(GameEngine engine)
    {
    }

    public void DrawWorld(GameEngine engine, Camera camera)
    {
        var outlines = OutlineToolManual.ActiveOutlines;
        if (outlines.Count == 0 || glMissing)
        {
            return;
        }

        var camPos = camera.Transform.Position;
        Rlgl.DrawRenderBatchActive();
        try
        {
            for (var i = 0; i < outlines.Count; i++) // by index: an interface foreach allocates every frame
            {
                var o = outlines[i];
                if (o.IsActiveAndEnabled && o.outlineMaskMaterial is { } mask && o.outlineFillMaterial is { } fill && fill.ZTest != OutlineToolManual.ZNever)
                {
                    Draw(o, mask, fill, camera, camPos);
                }
            }
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            // no GL library to set the stencil with: outlines are left out rather than drawn wrong
            glMissing = true;
            Log.Warning("outlines: OpenGL stencil calls are not available (" + ex.Message + "); outlines are not drawn");
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Gl.Disable(GlStencilTest);
            Gl.Disable(GlPolygonOffsetFill);
            Gl.ColorMask(1, 1, 1, 1);
            Gl.DepthFunc(GlLessEqual);
            Rlgl.EnableDepthMask();
            Rlgl.EnableDepthTest();
            Rlgl.SetCullFace(CullFront);
        }
    }

    private static void Draw(OutlineToolManual o, OutlineMaterial mask, OutlineMaterial fill, Camera camera, Vector3 camPos)
    {
        Gl.ClearStencil(GlStencilBufferBit);
        Gl.Enable(GlStencilTest);
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();

        // mask: where the model is (by the mask's depth test), stencil 1; nothing is drawn
        if (mask.ZTest != OutlineToolManual.ZNever)
        {
            Gl.ColorMask(0, 0, 0, 0);
            Gl.DepthFunc(DepthFunction(mask.ZTest));
            Gl.StencilFunc(GlAlways, 1, 0xFF);
            Gl.StencilOp(GlKeep, GlKeep, GlReplace);
            Rlgl.SetCullFace(CullFront);

            // pulled a hair toward the camera, so the model meets its own depth and the mask has no holes
            Gl.Enable(GlPolygonOffsetFill);
            Gl.PolygonOffset(-1f, -1f);
            DrawAll(o, camera, 0f, camPos, default);
            Rlgl.DrawRenderBatchActive();
            Gl.Disable(GlPolygonOffsetFill);
        }

        // fill: the pushed-out model in the outline colour wherever the mask is not
        Gl.ColorMask(1, 1, 1, 1);
        Gl.DepthFunc(DepthFunction(fill.ZTest));
        Gl.StencilFunc(GlNotEqual, 1, 0xFF);
        Gl.StencilOp(GlKeep, GlKeep, GlKeep);

        // the game's front faces reach GL as back faces: culling those leaves the hull's far side
        Rlgl.SetCullFace(CullBack);
        var width = Math.Max(0f, fill.OutlineWidth);
        var color = fill.OutlineColor;
        DrawAll(o, camera, width, camPos, color);
        Rlgl.DrawRenderBatchActive();
    }

    private static void DrawAll(OutlineToolManual o, Camera camera, float width, Vector3 camPos, TitanScope.Engine.Color color)
    {
        foreach (var r in o.renderers)
        {
            if (r.Exists() && r.IsActiveAndEnabled && r.Mesh is { } mesh && (camera.CullingMask & (1 << r.GameObject.Layer)) != 0)
            {
                DrawMesh(r, mesh, width, camPos, color);
            }
        }
    }

    /// <summary>Depth-test numbers of the outline materials (1 never … 8 always) as GL comparison functions.</summary>
    internal static uint DepthFunction(int zTest) => 0x0200u + (uint)Math.Clamp(zTest - 1, 0, 7);

    private static void DrawMesh(MeshRenderer r, Mesh mesh, float width, Vector3 camPos, TitanScope.Engine.Color color)
    {
        var normals = OutlineToolManual.GetSmoothedNormals(mesh) ?? mesh.Normals;
        var verts = mesh.Vertices;
        var idx = mesh.Indices;
        if (normals.Length < verts.Length || idx.Length < 3)
        {
            return;
        }

        var model = r.MeshOffset * r.Transform.LocalToWorldMatrix;
        var push = width * WidthScale * MathF.Max(1f, Vector3.Distance(camPos, r.Transform.Position));
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(3);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4f(color.R, color.G, color.B, 1f);
            for (var k = 0; k < 3; k++)
            {
                var v = idx[i + k];
                var world = Vector3.Transform(verts[v], model);
                var p = world;
                if (push > 0f)
                {
                    p += MathUtil.SafeNormalize(Vector3.TransformNormal(normals[v], model)) * push;
                }

                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }

            Rlgl.End();
        }
    }

    /// <summary>The few GL 1.x calls rlgl does not wrap: stencil state, colour mask and depth function.</summary>
    private static partial class Gl
    {
        private const string Library = "libGL.so.1";

        public static void ClearStencil(uint bits) => glClear(bits);

        public static void Enable(uint cap) => glEnable(cap);

        public static void Disable(uint cap) => glDisable(cap);

        public static void ColorMask(byte r, byte g, byte b, byte a) => glColorMask(r, g, b, a);

        public static void DepthFunc(uint func) => glDepthFunc(func);

        public static void StencilFunc(uint func, int reference, uint mask) => glStencilFunc(func, reference, mask);

        public static void StencilOp(uint fail, uint depthFail, uint pass) => glStencilOp(fail, depthFail, pass);

        public static void PolygonOffset(float factor, float units) => glPolygonOffset(factor, units);

        [LibraryImport(Library)]
        private static partial void glPolygonOffset(float factor, float units);

        [LibraryImport(Library)]
        private static partial void glClear(uint mask);

        [LibraryImport(Library)]
        private static partial void glEnable(uint cap);

        [LibraryImport(Library)]
        private static partial void glDisable(uint cap);

        [LibraryImport(Library)]
        private static partial void glColorMask(byte r, byte g, byte b, byte a);

        [LibraryImport(Library)]
        private static partial void glDepthFunc(uint func);

        [LibraryImport(Library)]
        private static partial void glStencilFunc(uint func, int reference, uint mask);

        [LibraryImport(Library)]
        private static partial void glStencilOp(uint fail, uint depthFail, uint pass);
    }
}
