using System.Numerics;
using Raylib_cs;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Game;
using Mesh = TitanScope.Engine.Rendering.Mesh;
using TitanScope.Game.Economy;
using TitanScope.Game.Framework;

namespace TitanScope.Desktop.Effects;

/// <summary>
/// Draws the outlines of <see cref="OutlineToolManual"/> as an inverted hull: each outlined mesh again,
/// pushed out along its smoothed normals in the outline colour, with only its far side showing, so a
/// rim of colour stands around the model. The width stays about the same on screen at any distance.
/// </summary>
internal sealed class OutlineModule : IDesktopModule
{
    private const int CullFront = 0;
    private const int CullBack = 1;

    /// <summary>World offset per unit of width and metre of distance.</summary>
    private const float WidthScale = 0.0025f;

    public int Order => 40;

    public void Init(GameEngine engine)
    {
    }

    public void DrawWorld(GameEngine engine, Camera camera)
    {
        var outlines = OutlineToolManual.ActiveOutlines;
        if (outlines.Count == 0)
        {
            return;
        }

        var camPos = camera.Transform.Position;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();

        // the game's front faces reach GL as back faces: culling those leaves the hull's far side
        Rlgl.SetCullFace(CullBack);
        try
        {
            for (var i = 0; i < outlines.Count; i++) // by index: an interface foreach allocates every frame
            {
                var o = outlines[i];
                if (o.IsActiveAndEnabled && Shows(o.outlineMode) && o.outlineFillMaterial is { } fill && fill.OutlineWidth > 0f)
                {
                    foreach (var r in o.renderers)
                    {
                        if (r.Exists() && r.IsActiveAndEnabled && r.Mesh is { } mesh && (camera.CullingMask & (1 << r.GameObject.Layer)) != 0)
                        {
                            DrawHull(r, mesh, fill.OutlineColor, fill.OutlineWidth, camPos);
                        }
                    }
                }
            }
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetCullFace(CullFront);
        }
    }

    private static bool Shows(OutlineToolManual.Mode mode) =>
        mode is OutlineToolManual.Mode.OutlineAll or OutlineToolManual.Mode.OutlineVisible or OutlineToolManual.Mode.OutlineAndSilhouette;

    private static void DrawHull(MeshRenderer r, Mesh mesh, TitanScope.Engine.Color color, float width, Vector3 camPos)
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
        Rlgl.Color4f(color.R, color.G, color.B, 1f);
        for (var i = 0; i + 2 < idx.Length; i += 3)
        {
            Rlgl.CheckRenderBatchLimit(3);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4f(color.R, color.G, color.B, 1f);
            for (var k = 0; k < 3; k++)
            {
                var v = idx[i + k];
                var world = Vector3.Transform(verts[v], model);
                var n = MathUtil.SafeNormalize(Vector3.TransformNormal(normals[v], model));
                var p = world + (n * push);
                Rlgl.Vertex3f(p.X, p.Y, p.Z);
            }

            Rlgl.End();
        }
    }
}
