/*
 * Places and draws soft ground discs that stand in for shadows while the shadow map is off.
 * PrepareBlobs empties the queue in blobs into placedBlobs, finding the ground with a downward
 * ray, and DrawBlobs then draws the placed discs whose layer the given mask includes. PrepareBlobs
 * must therefore run first; its results can serve several DrawBlobs calls.
 */
using System.Numerics;
using Raylib_cs;
using TitanScope.Engine;
using TitanScope.Engine.Physics;
using TitanScope.Engine.Rendering;
using Color = TitanScope.Engine.Color;
using Mesh = TitanScope.Engine.Rendering.Mesh;

namespace TitanScope.Desktop.Rendering;

/// <summary>Blob shadows: with the shadow map off, a soft dark disc on the ground under each object that asks for one.</summary>
internal sealed partial class SceneRenderer
{
    /// <summary>
    /// Lifts the disc along the ground normal, so the two surfaces do not fight over the same
    /// depth.
    /// </summary>
    private const float BlobLift = 0.04f;
    private readonly List<BlobShadow> blobs = [];
    private readonly List<(Matrix4x4 Model, float Strength, int LayerBit)> placedBlobs = [];
    private Mesh? blobMesh;

    /// <summary>A disc of radius 1 facing up, dark in the middle and clear at the rim.</summary>
    private static Mesh MakeBlobMesh()
    {
        const int Sides = 20;
        var outline = new Vector3[Sides];
        for (var i = 0; i < Sides; i++)
        {
            // clockwise seen from above, so the disc faces up
            var a = -2f * MathF.PI * i / Sides;
            // With 20 sides, i = 5 gives -90 degrees and the point (0, 0, -1).
            outline[i] = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
        }

        var paint = Paint.Gradient(Color.White, Color.White.WithAlpha(0f), 0.2f, 1f);
        return new MeshBuilder { Cache = null }.Sheet(outline, 0f, paint: paint, surface: Surface.Smooth).Build("BlobShadow");
    }

    private void PrepareBlobs(GameEngine engine, RenderSettings settings)
    {
        placedBlobs.Clear();
        if (settings.Shadows != ShadowQuality.Off || blobs.Count == 0)
        {
            // Emptied on this path as well, or blobs queued while shadows are on would pile up.
            blobs.Clear();
            return;
        }

        PhysicsWorld? physics = null;
        foreach (var b in blobs)
        {
            if (!b.IsActiveAndEnabled || b.Radius <= 0f || b.Strength <= 0f)
            {
                continue;
            }

            var t = b.Transform;
            var ground = t.Position;
            var normal = Vector3.UnitY;
            // With no mask the disc lies flat at the object's own position, without a ray.
            if (b.GroundMask != 0)
            {
                physics ??= engine.GetSystem<PhysicsWorld>();
                // The start height is added to the length, so the ray reaches MaxDrop below the
                // object: a height of 1 and a drop of 5 make a ray of 6. Without a hit there is no
                // disc.
                if (!physics.Raycast(ground + new Vector3(0, b.RayStartHeight, 0), -Vector3.UnitY, out var hit, b.MaxDrop + b.RayStartHeight, b.GroundMask))
                {
                    continue;
                }

                ground = hit.Point;
                normal = hit.Normal;
            }

            var lay = MathUtil.FromToRotation(Vector3.UnitY, normal);
            // Row-vector order: scale the unit disc, tilt it to the ground, then move it.
            var model = Matrix4x4.CreateScale(b.Radius) * Matrix4x4.CreateFromQuaternion(lay) * Matrix4x4.CreateTranslation(ground + (normal * BlobLift));
            placedBlobs.Add((GlSpace.ToRaylib(model), Math.Clamp(b.Strength, 0f, 1f), 1 << b.GameObject.Layer));
        }

        blobs.Clear();
    }

    private void DrawBlobs(int cullingMask)
    {
        if (placedBlobs.Count == 0 || !shader.IsValid)
        {
            return;
        }

        blobMesh ??= MakeBlobMesh();
        if (cache.Get(blobMesh) is not { } entry)
        {
            return;
        }

        // Flushes shapes Raylib has batched so far, which would otherwise be drawn later with
        // depth writes off.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        try
        {
            var p = shader.Single;
            foreach (var (model, strength, layerBit) in placedBlobs)
            {
                if ((cullingMask & layerBit) == 0)
                {
                    continue;
                }

                // Unlit black, with strength as opacity; the mesh's vertex alpha fades it towards
                // the rim.
                p.SetSurface(new LitShader.SurfaceLook(new Vector4(0f, 0f, 0f, strength), Vector3.Zero, true, false, cache.WhiteTexture));
                Raylib.DrawMesh(entry.Gpu, p.Material, model);
                DrawCalls++;
            }
        }
        finally
        {
            // Restored even when a draw throws, or later objects would stop writing depth.
            Rlgl.EnableDepthMask();
        }
    }
}
