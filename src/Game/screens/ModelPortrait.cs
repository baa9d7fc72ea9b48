using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;
using TitanScope.Engine.UI;
using EngineTexture = TitanScope.Engine.Rendering.Texture;

namespace TitanScope.Game.Screens;

/// <summary>
/// A 3D model drawn into the picture of a raw image, so it can sit inside a scrolling, masked list
/// like any other picture: the model's meshes are lit by one warm sun and a grey-blue ambient and
/// turned about their upright axis. The model object itself stays inactive (it never draws in the
/// world or runs its behaviours); only its meshes are read.
/// </summary>
public sealed class ModelPortrait : GameBehaviour
{
    public static readonly Vector3 SunDirection = Vector3.Normalize(new Vector3(-0.45f, 0.75f, -0.5f));
    public static readonly Color Ambient = new(0.46f, 0.5f, 0.58f);
    public static readonly Color SunColor = new(1f, 0.93f, 0.8f);

    /// <summary>Seconds per turn; 0 keeps the model still.</summary>
    public float TurnSeconds = 6f;

    /// <summary>Degrees of the model's turn now.</summary>
    public float Yaw = 35f;

    /// <summary>How far the view looks down on the model, in degrees.</summary>
    public float Pitch = 14f;

    /// <summary>The axis the model is longest along is laid across the picture at yaw 0 (rifles face +Z).</summary>
    public bool LengthAcross = true;

    /// <summary>Stands a model that points along +Z (a bullet) on its end.</summary>
    public bool Upright;

    /// <summary>Share of the picture the model's widest extent may fill.</summary>
    public float Fill = 0.92f;

    /// <summary>When set, every surface is drawn in this colour (the not-yet-available look).</summary>
    public Color? Tint;

    private readonly List<(Mesh Mesh, Matrix4x4 ToRoot, Color Color)> parts = [];
    private RawImage? image;
    private EngineTexture? picture;
    private float[] depth = [];
    private Vector3 centre;
    private float radius = 1;
    private bool dirty = true;
    private int drawnFrame = -1;

    public int TriangleCount { get; private set; }

    /// <summary>Shows <paramref name="model"/> (made inactive and kept under this object).</summary>
    public void Show(GameObject model)
    {
        model.SetActive(false);
        model.Transform.SetParent(Transform, worldPositionStays: false);
        parts.Clear();
        TriangleCount = 0;
        var renderers = model.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
        var toRoot = model.Transform.WorldToLocalMatrix;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var r in renderers)
        {
            if (r.Mesh is not { } mesh || mesh.Vertices.Length == 0)
            {
                continue;
            }

            var m = r.MeshOffset * r.Transform.LocalToWorldMatrix * toRoot;
            parts.Add((mesh, m, r.Material?.Color ?? Color.White));
            TriangleCount += mesh.Indices.Length / 3;
            foreach (var v in mesh.Vertices)
            {
                var p = Vector3.Transform(v, m);
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }

        if (parts.Count > 0)
        {
            centre = (min + max) * 0.5f;
            radius = Math.Max(1e-4f, (max - min).Length() * 0.5f);
        }

        dirty = true;
    }

    public bool HasModel => parts.Count > 0;

    /// <summary>
    /// Makes a portrait of the model at <paramref name="path"/> filling <paramref name="parent"/>, or returns null
    /// when no such model is registered.
    /// </summary>
    public static ModelPortrait? Create(string path, Transform parent, string name = "portrait")
    {
        var prefab = Resources.LoadPrefab(path);
        if (prefab is null)
        {
            return null;
        }

        var rt = UIFactory.Stretched(name, parent);
        var raw = rt.GameObject.AddComponent<RawImage>();
        raw.RaycastTarget = false;
        var portrait = rt.GameObject.AddComponent<ModelPortrait>();
        portrait.Show(prefab.Instantiate(rt));
        return portrait.HasModel ? portrait : null;
    }

    public void SetTint(Color? tint)
    {
        if (!Equals(Tint, tint))
        {
            Tint = tint;
            dirty = true;
        }
    }

    protected override void Awake() => image = GetComponent<RawImage>() ?? GameObject.AddComponent<RawImage>();

    protected override void LateUpdate()
    {
        if (parts.Count == 0 || image is null || !GameObject.ActiveInHierarchy)
        {
            return;
        }

        if (TurnSeconds > 0)
        {
            Yaw = (Yaw + (360f * Time.UnscaledDeltaTime / TurnSeconds)) % 360f;
            dirty = true;
        }

        // one drawing per frame is plenty, and a still model is drawn once
        if (!dirty || drawnFrame == Time.FrameCount)
        {
            return;
        }

        Draw();
        drawnFrame = Time.FrameCount;
        dirty = false;
    }

    /// <summary>Draws the model now into the picture (also used by tests).</summary>
    public void Draw()
    {
        var size = (Transform as RectTransform)?.Rect.Size ?? new Vector2(256, 128);
        var w = Math.Clamp((int)size.X, 16, 1024);
        var h = Math.Clamp((int)size.Y, 16, 1024);
        if (picture is null || picture.Width != w || picture.Height != h)
        {
            picture = new EngineTexture(w, h, "portrait_" + Name);
            depth = new float[w * h];
            if (image is not null)
            {
                image.Texture = picture;
            }
        }

        Array.Fill(picture.Pixels, new Color(0, 0, 0, 0));
        Array.Fill(depth, float.MaxValue);
        var view = Matrix4x4.CreateTranslation(-centre) *
            (Upright ? Matrix4x4.CreateRotationX(-MathF.PI / 2f) : Matrix4x4.Identity) *
            Matrix4x4.CreateRotationY(Yaw * MathF.PI / 180f) *
            Matrix4x4.CreateRotationX(Pitch * MathF.PI / 180f);
        var scale = Fill * 0.5f * Math.Min(LengthAcross ? w : Math.Min(w, h), h * 2.2f) / radius;
        foreach (var (mesh, toRoot, color) in parts)
        {
            DrawMesh(mesh, toRoot * view, Tint ?? color, scale, w, h);
        }

        picture.MarkChanged();
    }

    private void DrawMesh(Mesh mesh, Matrix4x4 m, Color color, float scale, int w, int h)
    {
        var verts = mesh.Vertices;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var idx = mesh.Indices;
        Span<Vector3> p = stackalloc Vector3[3];
        Span<Color> c = stackalloc Color[3];
        for (var t = 0; t + 2 < idx.Length; t += 3)
        {
            for (var k = 0; k < 3; k++)
            {
                var i = idx[t + k];
                var v = Vector3.Transform(verts[i], m);

                // the view looks along +X from the model's left: across is Z, up is Y, nearer is smaller X
                p[k] = new Vector3((w * 0.5f) + (v.Z * scale), (h * 0.5f) - (v.Y * scale), v.X);
                var n = i < normals.Length ? Vector3.Normalize(Vector3.TransformNormal(normals[i], m)) : Vector3.UnitY;
                var light = Math.Max(0f, Vector3.Dot(n, SunDirection));
                var baseColor = colors is not null && i < colors.Length ? Multiply(colors[i], color) : color;
                c[k] = new Color(
                    Math.Min(1f, baseColor.R * (Ambient.R + (SunColor.R * light * 0.75f))),
                    Math.Min(1f, baseColor.G * (Ambient.G + (SunColor.G * light * 0.75f))),
                    Math.Min(1f, baseColor.B * (Ambient.B + (SunColor.B * light * 0.75f))),
                    1f);
            }

            Fill3(p, c, w, h);
        }
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    private void Fill3(Span<Vector3> p, Span<Color> c, int w, int h)
    {
        var area = Edge(p[0], p[1], p[2]);
        if (MathF.Abs(area) < 1e-6f)
        {
            return;
        }

        var minX = Math.Max(0, (int)MathF.Floor(MathF.Min(p[0].X, MathF.Min(p[1].X, p[2].X))));
        var maxX = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(p[0].X, MathF.Max(p[1].X, p[2].X))));
        var minY = Math.Max(0, (int)MathF.Floor(MathF.Min(p[0].Y, MathF.Min(p[1].Y, p[2].Y))));
        var maxY = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(p[0].Y, MathF.Max(p[1].Y, p[2].Y))));
        var pixels = picture!.Pixels;
        for (var y = minY; y <= maxY; y++)
        {
            for (var x = minX; x <= maxX; x++)
            {
                var q = new Vector3(x + 0.5f, y + 0.5f, 0);
                var w0 = Edge(p[1], p[2], q) / area;
                var w1 = Edge(p[2], p[0], q) / area;
                var w2 = 1f - w0 - w1;
                if (w0 < 0 || w1 < 0 || w2 < 0)
                {
                    continue;
                }

                var z = (w0 * p[0].Z) + (w1 * p[1].Z) + (w2 * p[2].Z);
                var at = (y * w) + x;
                if (z >= depth[at])
                {
                    continue;
                }

                depth[at] = z;
                pixels[at] = new Color(
                    (w0 * c[0].R) + (w1 * c[1].R) + (w2 * c[2].R),
                    (w0 * c[0].G) + (w1 * c[1].G) + (w2 * c[2].G),
                    (w0 * c[0].B) + (w1 * c[1].B) + (w2 * c[2].B),
                    1f);
            }
        }
    }

    private static float Edge(Vector3 a, Vector3 b, Vector3 q) => ((b.X - a.X) * (q.Y - a.Y)) - ((b.Y - a.Y) * (q.X - a.X));
}
