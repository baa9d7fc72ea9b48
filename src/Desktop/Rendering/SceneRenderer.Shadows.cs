/*
 * Renders scene depth from the sun for the first camera, before that camera clears the screen and
 * sets its own matrices. It reads the `prepared` list, so `Prepare` must have run earlier in the
 * frame. Casters are culled against the sun's box, grouped by mesh and sidedness, then drawn group
 * by group, instanced once a group reaches `InstancingThreshold`. The result tells `DrawCamera`
 * whether to light with the shadow map or a white texture.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using TitanScope.Engine.Rendering;
using EngineCamera = TitanScope.Engine.Rendering.Camera;

namespace TitanScope.Desktop.Rendering;

/// <summary>The shadow pass: every opaque caster's depth from the sun, copies of one mesh in one instanced call.</summary>
internal sealed partial class SceneRenderer
{
    /// <summary>
    /// Colour and texture are left out of the key, so renderers differing only in look share one
    /// batch. Lists outlive the frame and are refilled, which saves reallocating them.
    /// </summary>
    private readonly Dictionary<(GpuCache.MeshEntry Mesh, bool BothSides), List<Matrix4x4>> casterBatches = [];
    private readonly List<(GpuCache.MeshEntry Mesh, bool BothSides)> casterOrder = [];
    private bool shadowsDrawn;

    /// <summary>Casters drawn into the shadow map in the last frame.</summary>
    public int ShadowCasters { get; private set; }

    /// <summary>Whether the last frame's first camera drew with the shadow map.</summary>
    public bool ShadowsDrawn => shadowsDrawn;

    private unsafe bool DrawShadowMap(RenderSettings settings, Vector3 sunDir, Vector3 camPos, Quaternion camRot, EngineCamera cam, float aspect, int w, int h)
    {
        ShadowCasters = 0;
        // On failure the caller draws unshadowed, and the caster count stays at zero.
        if (!shadowMap.Begin(settings.Shadows, sunDir, camPos, camRot, cam.FieldOfView, aspect, cam.NearClip, cam.FarClip, settings.ShadowDistance))
        {
            return false;
        }

        try
        {
            foreach (var list in casterBatches.Values)
            {
                list.Clear();
            }

            casterOrder.Clear();
            var vp = shadowMap.ViewProjection;
            var half = shadowMap.TexelWorld * shadowMap.Size / 2f;
            var mask = cam.CullingMask;
            foreach (var p in prepared)
            {
                if (!p.CastsShadow || (mask & p.LayerBit) == 0)
                {
                    continue;
                }

                // the sun's view is a box: a caster counts when its sphere reaches into the box's sides
                var c = Vector4.Transform(new Vector4(p.Centre, 1f), vp);
                // Clip space spans -1 to 1 across `half` world units, so the radius is scaled to
                // match: with `half` 50 and radius 5, reach is 1.1. Depth is not tested here.
                var reach = 1f + (p.Radius / half);
                if (MathF.Abs(c.X) > reach || MathF.Abs(c.Y) > reach)
                {
                    continue;
                }

                var key = (p.Key.Mesh, p.Key.DoubleSided);
                if (!casterBatches.TryGetValue(key, out var batch))
                {
                    batch = [];
                    casterBatches[key] = batch;
                }

                // An empty list means this is the key's first caster this frame, so each key
                // enters the order once.
                if (batch.Count == 0)
                {
                    casterOrder.Add(key);
                }

                batch.Add(p.Model);
            }

            foreach (var key in casterOrder)
            {
                var batch = casterBatches[key];
                var mesh = key.Mesh;
                ShadowCasters += batch.Count;

                // a double-sided surface has no far side of its own: both faces go in
                if (key.BothSides)
                {
                    // Flush first, or geometry already queued would be drawn with the changed
                    // culling state.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.DisableBackfaceCulling();
                }

                if (batch.Count >= InstancingThreshold)
                {
                    // The span views the list's own storage, so the list must not change until the
                    // draw returns.
                    var span = CollectionsMarshal.AsSpan(batch);
                    fixed (Matrix4x4* m = span)
                    {
                        Raylib.DrawMeshInstanced(mesh.Gpu, shadowMap.InstancedMaterial, m, span.Length);
                    }

                    ReleaseInstanceAttribute(mesh, shadowMap.InstancedModelAttribute);
                    DrawCalls++;
                }
                else
                {
                    foreach (var m in batch)
                    {
                        Raylib.DrawMesh(mesh.Gpu, shadowMap.SingleMaterial, m);
                        DrawCalls++;
                    }
                }

                if (key.BothSides)
                {
                    Rlgl.EnableBackfaceCulling();
                }
            }

            // Prunes idle keys only past a margin: with 10 groups drawn, above 84 entries.
            if (casterBatches.Count > (casterOrder.Count * 2) + 64)
            {
                foreach (var k in casterBatches.Where(kv => kv.Value.Count == 0).Select(kv => kv.Key).ToList())
                {
                    casterBatches.Remove(k);
                }
            }
        }
        finally
        {
            // Runs even if drawing throws, so every successful `Begin` is paired with `End`.
            shadowMap.End(w, h);
        }

        return true;
    }

    /// <summary>Raylib leaves the instance attribute switched on in the mesh's vertex array.</summary>
    private static void ReleaseInstanceAttribute(GpuCache.MeshEntry mesh, int attribute)
    {
        if (attribute < 0)
        {
            return;
        }

        Rlgl.EnableVertexArray(mesh.Gpu.VaoId);
        // A 4x4 matrix attribute fills four consecutive locations, so 5 means 5 to 8.
        for (var i = 0u; i < 4; i++)
        {
            Rlgl.DisableVertexAttribute((uint)attribute + i);
        }

        Rlgl.DisableVertexArray();
    }
}
