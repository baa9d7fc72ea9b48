using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using TitanScope.Engine.Rendering;
using EngineCamera = TitanScope.Engine.Rendering.Camera;

namespace TitanScope.Desktop.Rendering;

/// <summary>
/// The shadow pass. The still world (buildings, ground, props at rest) goes into one map, drawn again only
/// when the sun's square has to move or something still starts moving, breaks or comes to rest. When
/// something moves (the beasts, the fleeing crowd, falling rubble) the frame's map starts as a copy of the
/// still one and only the moving casters are drawn into it. The world then reads one map, with one lookup.
/// Copies of one mesh go in one instanced call.
/// </summary>
internal sealed partial class SceneRenderer
{
    /// <summary>A caster that has not moved for this many frames belongs to the still map.</summary>
    public const int StillFrames = 30;

    /// <summary>The moving map's square when nothing moves: outside the map.</summary>
    private static readonly Vector4 NoMovingSquare = new(2f, 2f, 2f, 2f);

    /// <summary>How much wider than the view needs the still map's square is, so the camera can turn under it.</summary>
    private const float StillMargin = 1.3f;

    private readonly Dictionary<(GpuCache.MeshEntry Mesh, bool BothSides), List<Matrix4x4>> casterBatches = [];
    private readonly List<(GpuCache.MeshEntry Mesh, bool BothSides)> casterOrder = [];
    private readonly List<int> movingCasters = [];
    private readonly Dictionary<MeshRenderer, Stillness> stillness = new(ReferenceEqualityComparer.Instance);
    private readonly ShadowMap movingMap = new();
    private ShadowFit stillFit;
    private long stillSignature;
    private bool stillValid;
    private bool shadowsDrawn;
    private int frameNumber;

    /// <summary>Casters drawn into the shadow maps in the last frame.</summary>
    public int ShadowCasters { get; private set; }

    /// <summary>Whether the last frame's first camera drew with the shadow map.</summary>
    public bool ShadowsDrawn => shadowsDrawn;

    /// <summary>Times the still world's shadow map has been drawn since the window opened.</summary>
    public int StillShadowRedraws { get; private set; }

    /// <summary>Whether the frame's map (the still one with the moving things drawn in) was drawn this frame.</summary>
    private bool movingDrawn;

    /// <summary>Where in the sun's map (0..1) the moving map holds the frame's shadows; the still map elsewhere.</summary>
    private Vector4 movingSquare = NoMovingSquare;

    /// <summary>Draws the still world's shadows afresh at the next frame (a tool drew the world its own way
    /// in between, so the kept map may not be the world's).</summary>
    public void ForgetStillShadows() => stillValid = false;

    /// <summary>
    /// Whether a renderer has stood still long enough to go into the still map; also notes the frame it
    /// was seen, so renderers gone with their level are forgotten.
    /// </summary>
    private bool IsStill(MeshRenderer r, out int version)
    {
        version = r.Transform.Version;
        ref var s = ref CollectionsMarshal.GetValueRefOrAddDefault(stillness, r, out var known);
        if (!known || s.Version != version)
        {
            s.Version = version;
            s.Since = frameNumber;
        }

        s.Seen = frameNumber;
        return frameNumber - s.Since >= StillFrames;
    }

    private void ForgetGoneRenderers()
    {
        if (stillness.Count <= (2 * renderers.Count) + 256)
        {
            return;
        }

        foreach (var r in stillness.Where(kv => kv.Value.Seen != frameNumber).Select(kv => kv.Key).ToList())
        {
            stillness.Remove(r);
        }
    }

    private bool DrawShadowMap(RenderSettings settings, Vector3 sunDir, Vector3 camPos, Quaternion camRot, EngineCamera cam, float aspect, int w, int h)
    {
        ShadowCasters = 0;
        movingDrawn = false;
        var size = ShadowMap.SizeFor(settings.Shadows);
        if (size == 0)
        {
            return false;
        }

        var wanted = ShadowMap.Fit(sunDir, camPos, camRot, cam.FieldOfView, aspect, cam.NearClip, cam.FarClip, settings.ShadowDistance, size, StillMargin);
        var refit = !stillValid || shadowMap.Size != size || !stillFit.Covers(wanted);
        var fit = refit ? wanted : stillFit;
        var vp = fit.View * fit.Projection;
        var half = fit.Radius;

        // what the square holds: the still casters' signature says whether the still map is out of date
        long signature = size;
        movingCasters.Clear();
        var mask = cam.CullingMask;
        for (var i = 0; i < prepared.Count; i++)
        {
            var p = prepared[i];
            if (!p.CastsShadow || (mask & p.LayerBit) == 0)
            {
                continue;
            }

            // the sun's view is a box: a caster counts when its sphere reaches into the box's sides
            var c = Vector4.Transform(new Vector4(p.Centre, 1f), vp);
            var reach = 1f + (p.Radius / half);
            if (MathF.Abs(c.X) > reach || MathF.Abs(c.Y) > reach)
            {
                continue;
            }

            if (p.Moving)
            {
                movingCasters.Add(i);
            }
            else
            {
                signature += p.StillKey;
            }
        }

        try
        {
            if (refit || signature != stillSignature || !shadowMap.Ready)
            {
                stillValid = false;
                if (!shadowMap.Begin(size, fit))
                {
                    return false;
                }

                FillCasters(fit, vp, half, mask, stillPass: true);
                DrawCasters(shadowMap);
                shadowMap.End(w, h);
                stillFit = fit;
                stillSignature = signature;
                stillValid = true;
                StillShadowRedraws++;
            }
            else
            {
                ShadowCasters += CountStill(mask, vp, half);
            }

            if (movingCasters.Count > 0)
            {
                // only the square round the moving things is copied from the still map and drawn into
                var region = ShadowMap.Region(MovingFootprint(vp, half), size, out movingSquare);
                if (movingMap.Begin(size, fit, startFrom: shadowMap, region))
                {
                    FillMoving(fit.TexelWorld);
                    DrawCasters(movingMap);
                    movingMap.End(w, h);
                    movingDrawn = true;
                }
            }
        }
        finally
        {
            TrimCasterBatches();
        }

        return true;
    }

    /// <summary>The square of the sun's map (0..1) the moving casters cover.</summary>
    private Vector4 MovingFootprint(Matrix4x4 vp, float half)
    {
        var box = new Vector4(float.PositiveInfinity, float.PositiveInfinity, float.NegativeInfinity, float.NegativeInfinity);
        foreach (var i in movingCasters)
        {
            var p = prepared[i];
            var c = Vector4.Transform(new Vector4(p.Centre, 1f), vp);
            var r = p.Radius / half;
            box = new Vector4(MathF.Min(box.X, c.X - r), MathF.Min(box.Y, c.Y - r), MathF.Max(box.Z, c.X + r), MathF.Max(box.W, c.Y + r));
        }

        return (box * 0.5f) + new Vector4(0.5f);
    }

    private int CountStill(int mask, Matrix4x4 vp, float half)
    {
        var n = 0;
        foreach (var p in prepared)
        {
            if (p.CastsShadow && !p.Moving && (mask & p.LayerBit) != 0 && InSunBox(p, vp, half))
            {
                n++;
            }
        }

        return n;
    }

    private static bool InSunBox(in Prepared p, Matrix4x4 vp, float half)
    {
        var c = Vector4.Transform(new Vector4(p.Centre, 1f), vp);
        var reach = 1f + (p.Radius / half);
        return MathF.Abs(c.X) <= reach && MathF.Abs(c.Y) <= reach;
    }

    private void ClearCasterBatches()
    {
        foreach (var list in casterBatches.Values)
        {
            list.Clear();
        }

        casterOrder.Clear();
    }

    private void AddCaster(in Prepared p, float texelWorld)
    {
        // in the sun's map a caster is as big as the texels it covers
        var texels = p.Radius / texelWorld;
        var mesh = cache.ForDetail(p.Key.Mesh, texels / MathF.Max(p.Key.Mesh.Radius, 1e-6f));
        var key = (mesh.Lod(LodPixels.LevelFor(texels)), p.Key.DoubleSided);
        if (!casterBatches.TryGetValue(key, out var batch))
        {
            batch = [];
            casterBatches[key] = batch;
        }

        if (batch.Count == 0)
        {
            casterOrder.Add(key);
        }

        batch.Add(p.Model);
    }

    private void FillCasters(in ShadowFit fit, Matrix4x4 vp, float half, int mask, bool stillPass)
    {
        ClearCasterBatches();
        foreach (var p in prepared)
        {
            if (p.CastsShadow && p.Moving != stillPass && (mask & p.LayerBit) != 0 && InSunBox(p, vp, half))
            {
                AddCaster(p, fit.TexelWorld);
            }
        }
    }

    private void FillMoving(float texelWorld)
    {
        ClearCasterBatches();
        foreach (var i in movingCasters)
        {
            AddCaster(prepared[i], texelWorld);
        }
    }

    private unsafe void DrawCasters(ShadowMap map)
    {
        foreach (var key in casterOrder)
        {
            var batch = casterBatches[key];
            var mesh = key.Mesh;
            ShadowCasters += batch.Count;

            // a double-sided surface has no far side of its own: both faces go in
            if (key.BothSides)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
            }

            if (batch.Count >= InstancingThreshold)
            {
                var span = CollectionsMarshal.AsSpan(batch);
                fixed (Matrix4x4* m = span)
                {
                    Raylib.DrawMeshInstanced(mesh.Gpu, map.InstancedMaterial, m, span.Length);
                }

                ReleaseInstanceAttribute(mesh, map.InstancedModelAttribute);
                DrawCalls++;
            }
            else
            {
                foreach (var m in batch)
                {
                    Raylib.DrawMesh(mesh.Gpu, map.SingleMaterial, m);
                    DrawCalls++;
                }
            }

            if (key.BothSides)
            {
                Rlgl.EnableBackfaceCulling();
            }
        }
    }

    private void TrimCasterBatches()
    {
        if (casterBatches.Count > (casterOrder.Count * 2) + 64)
        {
            foreach (var k in casterBatches.Where(kv => kv.Value.Count == 0).Select(kv => kv.Key).ToList())
            {
                casterBatches.Remove(k);
            }
        }
    }

    /// <summary>What goes into a still caster's share of the still map's signature.</summary>
    private static long StillKeyOf(MeshRenderer r, int version, GpuCache.MeshEntry mesh, bool bothSides) =>
        (uint)HashCode.Combine(RuntimeHelpers.GetHashCode(r), version, RuntimeHelpers.GetHashCode(mesh), bothSides);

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

    private struct Stillness
    {
        public int Version;
        public int Since;
        public int Seen;
    }
}
