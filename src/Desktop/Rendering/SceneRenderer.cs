using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using EngineCamera = TitanScope.Engine.Rendering.Camera;
using EngineColor = TitanScope.Engine.Color;
using EngineMaterial = TitanScope.Engine.Rendering.Material;

namespace TitanScope.Desktop.Rendering;

/// <summary>
/// Draws the engine's world through Raylib: every enabled camera in order of depth, opaque surfaces
/// (copies of one mesh and look drawn instanced), then transparent ones back to front, then the
/// modules' world drawing inside the same 3D pass.
/// </summary>
internal sealed partial class SceneRenderer : IDisposable
{
    /// <summary>At least this many copies of one mesh and look are drawn with one instanced call.</summary>
    public const int InstancingThreshold = 2;

    /// <summary>A solid body at least this big on screen (radius in pixels) hides what is behind it.</summary>
    private const float OccluderPixels = 24f;

    private const int GlDepthBufferBit = 0x100;
    private const int CullFront = 0;
    private const int CullBack = 1;
    private static readonly EngineMaterial Fallback = new(new EngineColor(1f, 0f, 1f), "Missing");

    private readonly GpuCache cache = new();
    private readonly LitShader shader;
    private readonly Dictionary<BatchKey, List<Matrix4x4>> batches = [];
    private readonly List<BatchKey> batchOrder = [];
    private readonly List<Transparent> transparents = [];
    private readonly List<MeshRenderer> renderers = [];
    private readonly List<Prepared> prepared = [];
    private readonly List<EngineCamera> cameras = [];
    private readonly List<Light> lights = [];
    private readonly ShadowMap shadowMap = new();
    private readonly CameraPass pass = new();
    private readonly OcclusionGrid occlusion = new();
    private int[] drawOrder = [];
    private float[] drawKeys = [];
    private bool depthClearBroken;

    public SceneRenderer()
    {
        Active = this;
        shader = new LitShader();
        if (!shader.IsValid)
        {
            Log.Error("The lit shader did not compile; the world is drawn without lighting.");
        }
    }

    /// <summary>The camera being drawn, its view and projection (row-vector form), for modules.</summary>
    public static CameraPass? CurrentPass { get; private set; }

    public int DrawCalls { get; private set; }

    public int ObjectsDrawn { get; private set; }

    /// <summary>Things in the last camera's view left out because towers hide them.</summary>
    public int Hidden { get; private set; }

    /// <summary>Triangles drawn by the cameras in the last frame (the shadow pass not counted).</summary>
    public int Triangles { get; private set; }

    public GpuCache Cache => cache;

    /// <summary>The fields of view of the cameras drawn in the last frame, in order (measuring).</summary>
    public string CameraViews => string.Join(',', cameras.Select(c => c.FieldOfView.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)));

    /// <summary>When set, counts each frame's triangles in view by part of the world (measuring).</summary>
    public ViewCensus? Census { get; set; }

    /// <summary>Draws every camera; <paramref name="drawWorld"/> runs inside each camera's 3D pass.</summary>
    public void Render(GameEngine engine, Action<EngineCamera>? drawWorld)
    {
        cache.BeginFrame();
        Census?.BeginFrame();
        DrawCalls = 0;
        ObjectsDrawn = 0;
        Triangles = 0;
        cameras.Clear();
        renderers.Clear();
        lights.Clear();
        // indexed walks: enumerating the scene lists through their interfaces would allocate every frame
        var loaded = engine.Scenes.LoadedScenes;
        for (var i = 0; i <= loaded.Count; i++)
        {
            var roots = (i < loaded.Count ? loaded[i] : engine.Scenes.Persistent).RootObjects;
            for (var k = 0; k < roots.Count; k++)
            {
                Collect(roots[k].Transform);
            }
        }

        cameras.RemoveAll(c => !c.IsActiveAndEnabled);
        SortByDepth(cameras);
        if (cameras.Count == 0 || cameras[0].Clear is CameraClear.DepthOnly or CameraClear.Nothing)
        {
            Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        }

        if (cameras.Count == 0)
        {
            return;
        }

        var layers = 0;
        foreach (var cam in cameras)
        {
            layers |= cam.CullingMask;
        }

        frameNumber++;
        Prepare(layers);
        ForgetGoneRenderers();
        var settings = engine.GetSystem<RenderWorld>().Settings;
        var light = lights.Find(static l => l.IsActiveAndEnabled);
        PrepareBlobs(engine, settings);
        for (var i = 0; i < cameras.Count; i++)
        {
            DrawCamera(engine, cameras[i], settings, light, drawWorld, castShadows: i == 0);
        }

        CurrentPass = null;
    }

    /// <summary>The window's renderer, for the UI pass's models; null when there is none.</summary>
    public static SceneRenderer? Active { get; private set; }

    public void Dispose()
    {
        if (Active == this)
        {
            Active = null;
        }

        cache.Dispose();
        shader.Dispose();
        shadowMap.Dispose();
        movingMap.Dispose();
        blobMesh = null;
    }

    /// <summary>
    /// Gathers what the world's cameras draw under one object. A canvas's subtree belongs to the UI pass (its
    /// models are drawn there, in pixels), so the walk does not go into it.
    /// </summary>
    private void Collect(TitanScope.Engine.Transform t)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy || go.GetComponent<TitanScope.Engine.UI.Canvas>() is { Enabled: true })
        {
            return;
        }

        go.GetComponents(cameras);
        go.GetComponents(renderers);
        go.GetComponents(lights);
        go.GetComponents(blobs);
        for (var i = 0; i < t.ChildCount; i++)
        {
            Collect(t.GetChild(i));
        }
    }

    /// <summary>Stable insertion sort: cameras of equal depth keep their scene order.</summary>
    private static void SortByDepth(List<EngineCamera> list)
    {
        for (var i = 1; i < list.Count; i++)
        {
            var c = list[i];
            var j = i - 1;
            while (j >= 0 && list[j].Depth.CompareTo(c.Depth) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = c;
        }
    }

    private void DrawCamera(GameEngine engine, EngineCamera cam, RenderSettings settings, Light? light, Action<EngineCamera>? drawWorld, bool castShadows)
    {
        var w = Math.Max(1, engine.ScreenWidth);
        var h = Math.Max(1, engine.ScreenHeight);
        var t = cam.Transform;
        var camPos = t.Position;
        var camRot = t.Rotation;
        var view = GlSpace.View(camPos, camRot);
        var proj = GlSpace.Perspective(cam.FieldOfView, (float)w / h, cam.NearClip, cam.FarClip);
        var sunDir = light is null ? -Vector3.UnitY : MathUtil.SafeNormalize(light.Transform.Forward);

        // the first camera draws the sun's shadow map; later cameras (overlays, UI) see the world unshadowed
        var shadowed = castShadows && light is not null && settings.Shadows != ShadowQuality.Off && shader.IsValid
            && DrawShadowMap(settings, sunDir, camPos, camRot, cam, (float)w / h, w, h);
        if (castShadows)
        {
            shadowsDrawn = shadowed;
            PassClock.End(PassClock.Pass.Shadow);
        }

        switch (cam.Clear)
        {
            case CameraClear.SolidColor:
                Rlgl.DrawRenderBatchActive();
                Raylib.ClearBackground(GpuCache.ToBytes(cam.BackgroundColor.WithAlpha(1f)));
                break;
            case CameraClear.Skybox:
                Rlgl.DrawRenderBatchActive();
                Raylib.ClearBackground(GpuCache.ToBytes(settings.SkyHorizonColor.WithAlpha(1f)));
                DrawSky(settings, camRot, cam.FieldOfView, w, h);
                break;
            case CameraClear.DepthOnly:
                ClearDepth();
                break;
            default:
                break;
        }

        pass.Set(cam, camPos, view, proj);
        CurrentPass = pass;
        Rlgl.DrawRenderBatchActive();
        PassClock.End(PassClock.Pass.Sky);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(GlSpace.ToRaylib(proj));
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.SetMatrixModelView(GlSpace.ToRaylib(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);

        var sunColor = light is null ? Vector3.Zero : Rgb(light.Color) * MathF.Max(0f, light.Intensity);
        var shadowParams = shadowed
            ? new Vector4(1f, Math.Clamp(settings.ShadowStrength, 0f, 1f), 1f / shadowMap.Size, MathF.Max(1f, settings.ShadowDistance))
            : Vector4.Zero;
        var lighting = new LitShader.SceneLighting(
            sunDir, sunColor, Rgb(settings.AmbientSkyColor), Rgb(settings.AmbientGroundColor), MathF.Max(0f, settings.RimStrength), camPos,
            Rgb(settings.FogColor), settings.FogStart * cam.HazeScale, settings.FogEnd * cam.HazeScale, settings.Fog,
            GlSpace.ToRaylib(shadowMap.ViewProjection), shadowParams, shadowMap.TexelWorld * 1.5f,
            !shadowed ? cache.WhiteTexture : shadowMap.Texture,
            !shadowed ? cache.WhiteTexture : movingDrawn ? movingMap.Texture : shadowMap.Texture,
            shadowed && movingDrawn ? movingSquare : NoMovingSquare);
        shader.SetScene(lighting);

        Gather(cam, view, proj, (float)w / h, camPos, h / 2f / MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathF.PI / 360f));
        DrawOpaque();
        if (castShadows && settings.Shadows == ShadowQuality.Off)
        {
            DrawBlobs(cam.CullingMask);
        }

        PassClock.End(PassClock.Pass.Opaque);
        DrawTransparent();
        PassClock.End(PassClock.Pass.Transparent);

        try
        {
            drawWorld?.Invoke(cam);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            PassClock.End(PassClock.Pass.World);
            Rlgl.SetCullFace(CullBack);
            Raylib.EndMode3D();
        }
    }

    /// <summary>
    /// Works out once per frame what every camera needs of a renderer (its GPU mesh, placement, bounds and
    /// look), for renderers on a layer some camera sees; each camera then only culls.
    /// </summary>
    private void Prepare(int layers)
    {
        prepared.Clear();
        foreach (var r in renderers)
        {
            var layerBit = 1 << r.GameObject.Layer;
            if (r.Mesh is not { } mesh || !r.IsActiveAndEnabled || (layers & layerBit) == 0)
            {
                continue;
            }

            var entry = cache.Get(mesh);
            if (entry is null)
            {
                continue;
            }

            var model = r.MeshOffset * r.Transform.LocalToWorldMatrix;
            var centre = Vector3.Transform(entry.Centre, model);
            var scale = MathF.Sqrt(MathF.Max(model.M11 * model.M11 + model.M12 * model.M12 + model.M13 * model.M13,
                MathF.Max(model.M21 * model.M21 + model.M22 * model.M22 + model.M23 * model.M23, model.M31 * model.M31 + model.M32 * model.M32 + model.M33 * model.M33)));
            var material = r.Material ?? Fallback;
            var opacity = Math.Clamp(material.Opacity, 0f, 1f);
            if (opacity <= 0.002f)
            {
                continue;
            }

            var colour = material.Color with { A = material.Color.A * opacity };
            var key = new BatchKey(entry, colour, material.EffectiveEmission, material.Unlit, material.Texture, material.DoubleSided);
            var blended = material.IsBlended;
            var casts = r.CastShadows && !blended;
            var still = false;
            long stillKey = 0;
            if (casts)
            {
                still = IsStill(r, out var version);
                stillKey = StillKeyOf(r, version, entry, material.DoubleSided);
            }

            prepared.Add(new Prepared(r, key, GlSpace.ToRaylib(model), centre, entry.Radius * scale, layerBit, blended, casts, !still, stillKey));
        }
    }

    /// <summary>
    /// What a camera draws: the surfaces in its view and big enough to see, far ones as coarser copies,
    /// opaque ones batched by look. <paramref name="pixelsPerUnit"/> is how many pixels tall one unit is one
    /// unit away (a scope's narrow view makes everything bigger, and so nearer in detail).
    /// </summary>
    private void Gather(EngineCamera cam, Matrix4x4 view, Matrix4x4 proj, float aspect, Vector3 camPos, float pixelsPerUnit)
    {
        foreach (var list in batches.Values)
        {
            list.Clear();
        }

        batchOrder.Clear();
        transparents.Clear();
        var frustum = new Frustum(view * proj);
        var mask = cam.CullingMask;
        FillOcclusion(frustum, mask, view, proj, aspect, camPos, pixelsPerUnit);
        Hidden = 0;
        NearestFirst(camPos);
        for (var n = 0; n < prepared.Count; n++)
        {
            var p = prepared[drawOrder[n]];
            if ((mask & p.LayerBit) == 0 || !frustum.Touches(p.Centre, p.Radius))
            {
                continue;
            }

            var pixels = p.Radius * pixelsPerUnit / MathF.Max(Vector3.Distance(camPos, p.Centre), 0.01f);
            if (pixels < LodPixels.Cull)
            {
                continue;
            }

            if (occlusion.Occluders > 0 && occlusion.Hides(p.Centre, p.Radius))
            {
                Hidden++;
                continue;
            }

            if (p.Transparent)
            {
                transparents.Add(new Transparent(p.Key, p.Model, Vector3.Transform(p.Centre, view).Z));
                Census?.Add(p.Source, p.Key.Mesh.Gpu.TriangleCount);
                continue;
            }

            var mesh = cache.ForDetail(p.Key.Mesh, pixels / MathF.Max(p.Key.Mesh.Radius, 1e-6f));
            var key = p.Key with { Mesh = mesh.Lod(LodPixels.LevelFor(pixels)) };
            Census?.Add(p.Source, key.Mesh.Gpu.TriangleCount);
            if (!batches.TryGetValue(key, out var list))
            {
                list = [];
                batches[key] = list;
            }

            if (list.Count == 0)
            {
                batchOrder.Add(key);
            }

            list.Add(p.Model);
        }

        // forget looks that were not drawn this frame, so the table does not grow without bound
        if (batches.Count > batchOrder.Count * 2 + 64)
        {
            foreach (var k in batches.Where(kv => kv.Value.Count == 0).Select(kv => kv.Key).ToList())
            {
                batches.Remove(k);
            }
        }
    }

    /// <summary>
    /// The order to draw in, nearest first, so the depth test turns away the hidden pixels of what comes
    /// later before they are shaded (the dear part of a frame on a software GL); the ground and whatever
    /// else is far bigger than its distance from the eye goes last, as it lies under everything.
    /// </summary>
    private void NearestFirst(Vector3 camPos)
    {
        var count = prepared.Count;
        if (drawOrder.Length < count)
        {
            drawOrder = new int[count * 2];
            drawKeys = new float[count * 2];
        }

        for (var i = 0; i < count; i++)
        {
            drawOrder[i] = i;
            drawKeys[i] = DrawKey(camPos, prepared[i].Centre, prepared[i].Radius);
        }

        Array.Sort(drawKeys, drawOrder, 0, count);
    }

    /// <summary>Where a thing comes in the nearest-first order: its distance, or last when it is far bigger than that.</summary>
    internal static float DrawKey(Vector3 eye, Vector3 centre, float radius)
    {
        var d = Vector3.Distance(eye, centre);
        return radius > 2f * d ? float.MaxValue : d;
    }

    /// <summary>
    /// Puts the solid bodies of the big things in view (towers) into the occlusion grid, so what stands wholly
    /// behind them is not drawn. Small ones hide too little to be worth it.
    /// </summary>
    private void FillOcclusion(in Frustum frustum, int mask, Matrix4x4 view, Matrix4x4 proj, float aspect, Vector3 camPos, float pixelsPerUnit)
    {
        occlusion.Begin(view, proj, aspect);
        foreach (var p in prepared)
        {
            if (p.Transparent || (mask & p.LayerBit) == 0 || p.Key.Mesh.Source?.Solid is not { } box || !frustum.Touches(p.Centre, p.Radius)
                || p.Radius * pixelsPerUnit / MathF.Max(Vector3.Distance(camPos, p.Centre), 0.01f) < OccluderPixels)
            {
                continue;
            }

            occlusion.AddBox(Matrix4x4.Transpose(p.Model), box.Min, box.Max);
        }
    }

    private unsafe void DrawOpaque()
    {
        foreach (var key in batchOrder)
        {
            var list = batches[key];
            var tex = cache.Get(key.Texture);
            var look = new LitShader.SurfaceLook(key.Color.ToVector4() with { W = 1f }, Rgb(key.Emission), key.Unlit, key.DoubleSided, tex);
            if (key.DoubleSided)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableBackfaceCulling();
            }

            if (list.Count >= InstancingThreshold && shader.IsValid)
            {
                var p = shader.For(instancedCopies: true, key.Texture is not null, cache.IsSolid(key.Texture));
                p.SetSurface(look);
                var span = CollectionsMarshal.AsSpan(list);
                fixed (Matrix4x4* m = span)
                {
                    Raylib.DrawMeshInstanced(key.Mesh.Gpu, p.Material, m, span.Length);
                }

                // raylib leaves the instance attribute switched on in the mesh's vertex array
                var loc = (uint)p.ModelAttribute;
                Rlgl.EnableVertexArray(key.Mesh.Gpu.VaoId);
                for (var i = 0u; i < 4; i++)
                {
                    Rlgl.DisableVertexAttribute(loc + i);
                }

                Rlgl.DisableVertexArray();
                DrawCalls++;
            }
            else
            {
                var p = shader.For(instancedCopies: false, key.Texture is not null, cache.IsSolid(key.Texture));
                p.SetSurface(look);
                foreach (var m in list)
                {
                    Raylib.DrawMesh(key.Mesh.Gpu, p.Material, m);
                    DrawCalls++;
                }
            }

            if (key.DoubleSided)
            {
                Rlgl.EnableBackfaceCulling();
            }

            ObjectsDrawn += list.Count;
            Triangles += list.Count * key.Mesh.Gpu.TriangleCount;
        }
    }

    private void DrawTransparent()
    {
        if (transparents.Count == 0)
        {
            return;
        }

        // eye space looks down -Z: the most negative is the farthest
        transparents.Sort(static (a, b) => a.ViewZ.CompareTo(b.ViewZ));
        Rlgl.DisableDepthMask();
        try
        {
            var p = shader.Single;
            foreach (var t in transparents)
            {
                p.SetSurface(new LitShader.SurfaceLook(t.Key.Color.ToVector4(), Rgb(t.Key.Emission), t.Key.Unlit, t.Key.DoubleSided, cache.Get(t.Key.Texture)));
                if (t.Key.DoubleSided)
                {
                    Rlgl.DisableBackfaceCulling();
                }

                Raylib.DrawMesh(t.Key.Mesh.Gpu, p.Material, t.Model);
                if (t.Key.DoubleSided)
                {
                    Rlgl.EnableBackfaceCulling();
                }

                DrawCalls++;
                ObjectsDrawn++;
            }
        }
        finally
        {
            Rlgl.EnableDepthMask();
        }
    }

    /// <summary>Sky: the top colour high up, fading to the horizon colour at the horizon, horizon colour below.</summary>
    private static void DrawSky(RenderSettings s, Quaternion camRot, float fov, int w, int h)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, camRot);
        var pitch = MathF.Asin(Math.Clamp(forward.Y, -1f, 1f));
        var tanHalf = MathF.Tan(Math.Clamp(fov, 1f, 179f) * MathF.PI / 360f);
        float ScreenY(float elevation)
        {
            var rel = Math.Clamp(elevation - pitch, -1.5f, 1.5f);
            var ndc = MathF.Tan(rel) / tanHalf;
            return (1f - ndc) * 0.5f * h;
        }

        var horizon = ScreenY(0f);
        var high = ScreenY(55f * MathF.PI / 180f);
        var top = GpuCache.ToBytes(s.SkyTopColor.WithAlpha(1f));
        var bottom = GpuCache.ToBytes(s.SkyHorizonColor.WithAlpha(1f));
        var y0 = (int)MathF.Floor(high);
        var y1 = (int)MathF.Ceiling(horizon);
        if (y0 > 0)
        {
            Raylib.DrawRectangle(0, 0, w, Math.Min(y0, h), top);
        }

        if (y1 > y0 && y1 > 0 && y0 < h)
        {
            Raylib.DrawRectangleGradientV(0, y0, w, y1 - y0, top, bottom);
        }

        Rlgl.DrawRenderBatchActive();
    }

    internal void ClearDepth()
    {
        Rlgl.DrawRenderBatchActive();
        if (depthClearBroken)
        {
            return;
        }

        try
        {
            GlClear(GlDepthBufferBit);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            depthClearBroken = true;
            Log.Warning("Cannot clear the depth buffer alone; depth-only cameras draw over the previous camera's depth.");
        }
    }

    private static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);

    [LibraryImport("libGL.so.1", EntryPoint = "glClear")]
    private static partial void GlClear(int mask);

    internal readonly record struct BatchKey(GpuCache.MeshEntry Mesh, EngineColor Color, EngineColor Emission, bool Unlit, TitanScope.Engine.Rendering.Texture? Texture, bool DoubleSided);

    /// <summary>A transparent surface for one camera; <see cref="Model"/> is already in raylib's form.</summary>
    private readonly record struct Transparent(BatchKey Key, Matrix4x4 Model, float ViewZ);

    /// <summary>A renderer ready for culling: world bounding sphere and raylib-form model matrix.</summary>
    private readonly record struct Prepared(MeshRenderer Source, BatchKey Key, Matrix4x4 Model, Vector3 Centre, float Radius, int LayerBit, bool Transparent, bool CastsShadow, bool Moving, long StillKey);

    /// <summary>The six clip planes of a view-projection (row-vector form), for sphere tests.</summary>
    private struct Frustum
    {
        private SixPlanes planes;

        public Frustum(Matrix4x4 m)
        {
            // columns of the row-vector matrix: x' = p·c1, ..., w' = p·c4
            var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
            var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
            var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
            var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
            planes[0] = Make(c4 + c1);
            planes[1] = Make(c4 - c1);
            planes[2] = Make(c4 + c2);
            planes[3] = Make(c4 - c2);
            planes[4] = Make(c4 + c3);
            planes[5] = Make(c4 - c3);
        }

        public readonly bool Touches(Vector3 centre, float radius)
        {
            foreach (var p in planes)
            {
                if (Vector3.Dot(p.Normal, centre) + p.D < -radius)
                {
                    return false;
                }
            }

            return true;
        }

        [System.Runtime.CompilerServices.InlineArray(6)]
        private struct SixPlanes
        {
            private Plane first;
        }

        private static Plane Make(Vector4 v)
        {
            var len = new Vector3(v.X, v.Y, v.Z).Length();
            return len < 1e-12f ? new Plane(Vector3.Zero, 1f) : new Plane(new Vector3(v.X, v.Y, v.Z) / len, v.W / len);
        }
    }
}

/// <summary>
/// The camera a module is drawing for, with its matrices (row-vector form, see <see cref="GlSpace"/>) and its
/// world axes, for billboards: a quad spanned by <see cref="Right"/> and <see cref="Up"/> faces the camera.
/// One instance is reused for every pass, so read it during the pass only.
/// </summary>
public sealed class CameraPass
{
    public EngineCamera Camera { get; private set; } = null!;

    public Vector3 Position { get; private set; }

    public Matrix4x4 View { get; private set; }

    public Matrix4x4 Projection { get; private set; }

    public Quaternion Rotation => Camera.Transform.Rotation;

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    internal void Set(EngineCamera camera, Vector3 position, Matrix4x4 view, Matrix4x4 projection)
    {
        Camera = camera;
        Position = position;
        View = view;
        Projection = projection;
    }
}
