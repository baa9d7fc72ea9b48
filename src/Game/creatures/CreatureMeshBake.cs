using System.Numerics;
using System.Runtime.CompilerServices;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;

namespace TitanScope.Game.Creatures;

/// <summary>
/// Bakes the parts of a creature, as they stand now, into one mesh in the frame of a new piece: a severed
/// arm with its forearm and hand becomes one mesh with one hull. Also the pale copies of part meshes
/// that the death material is drawn over.
/// </summary>
public static class CreatureMeshBake
{
    /// <summary>Dark red of a cut, before the death material's tint.</summary>
    public static readonly Color StumpColor = new(1f, 0.22f, 0.18f);

    // the running game's pale copies, held weakly by the mesh each copies: a level's creatures build
    // their meshes anew, and a cache that kept every mesh it ever saw grew by a level's worth of
    // creature meshes each level
    private sealed class PaleCopies
    {
        public readonly ConditionalWeakTable<Mesh, Mesh> PaleCache = [];
    }

    private static PaleCopies S => GameServices.State<PaleCopies>();

    /// <summary>
    /// One mesh holding every part, placed as it is in the world, expressed in the frame
    /// (<paramref name="origin"/>, <paramref name="rotation"/>); colours turned pale so the death
    /// material shows, and a stump cap where <paramref name="cap"/> says the cut is.
    /// </summary>
    public static Mesh Bake(IEnumerable<MeshRenderer> parts, Vector3 origin, Quaternion rotation, (Vector3 Centre, Vector3 Normal, float Radius)? cap, string name)
    {
        var toPiece = Matrix4x4.CreateTranslation(-origin) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(rotation));
        var verts = new List<Vector3>();
        var normals = new List<Vector3>();
        var colours = new List<Color>();
        var indices = new List<int>();
        foreach (var r in parts)
        {
            if (r.Mesh is not { } mesh || mesh.Vertices.Length == 0)
                continue;
            var m = r.MeshOffset * r.Transform.LocalToWorldMatrix * toPiece;
            var baseIndex = verts.Count;
            for (var i = 0; i < mesh.Vertices.Length; i++)
            {
                verts.Add(Vector3.Transform(mesh.Vertices[i], m));
                var n = i < mesh.Normals.Length ? mesh.Normals[i] : Vector3.UnitY;
                normals.Add(MathUtil.SafeNormalize(Vector3.TransformNormal(n, m)));
                var c = mesh.Colors is { } cs && i < cs.Length ? cs[i] : Color.White;
                colours.Add(Pale(c));
            }

            foreach (var idx in mesh.Indices)
                indices.Add(baseIndex + idx);
        }

        if (cap is { } k && k.Radius > 0f)
        {
            var centre = Vector3.Transform(k.Centre, toPiece);
            var normal = MathUtil.SafeNormalize(Vector3.TransformNormal(k.Normal, toPiece));
            AddCap(verts, normals, colours, indices, centre, normal, k.Radius);
        }

        return new Mesh(name)
        {
            Vertices = [.. verts],
            Normals = [.. normals],
            Colors = [.. colours],
            Indices = [.. indices],
        };
    }

    /// <summary>A mesh of at most <paramref name="max"/> of the vertices spread over <paramref name="mesh"/>, for a cheap hull.</summary>
    public static Mesh HullPoints(Mesh mesh, int max)
    {
        var v = mesh.Vertices;
        if (v.Length <= max)
            return mesh;
        var step = (float)v.Length / max;
        var pts = new Vector3[max];
        for (var i = 0; i < max; i++)
            pts[i] = v[(int)(i * step)];

        // keep the extremes so the hull is not smaller than the piece
        var extremes = new[] { 0, 0, 0, 0, 0, 0 };
        for (var i = 0; i < v.Length; i++)
        {
            if (v[i].X < v[extremes[0]].X) extremes[0] = i;
            if (v[i].X > v[extremes[1]].X) extremes[1] = i;
            if (v[i].Y < v[extremes[2]].Y) extremes[2] = i;
            if (v[i].Y > v[extremes[3]].Y) extremes[3] = i;
            if (v[i].Z < v[extremes[4]].Z) extremes[4] = i;
            if (v[i].Z > v[extremes[5]].Z) extremes[5] = i;
        }

        for (var k = 0; k < 6; k++)
            pts[k * (max / 6)] = v[extremes[k]];
        return new Mesh(mesh.Name + " hull") { Vertices = pts };
    }

    /// <summary>A slightly domed disc facing <paramref name="normal"/>, drawn from both sides.</summary>
    public static void AddCap(List<Vector3> verts, List<Vector3> normals, List<Color> colours, List<int> indices, Vector3 centre, Vector3 normal, float radius, int segments = 12)
    {
        if (normal.LengthSquared() < 1e-8f)
            normal = Vector3.UnitY;
        var side = MathF.Abs(normal.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(normal, side));
        var v = Vector3.Cross(normal, u);
        foreach (var face in new[] { 1f, -1f })
        {
            var n = normal * face;
            var c0 = verts.Count;
            verts.Add(centre + (n * radius * 0.15f));
            normals.Add(n);
            colours.Add(StumpColor);
            for (var i = 0; i < segments; i++)
            {
                var a = MathF.Tau * i / segments;
                verts.Add(centre + (((u * MathF.Cos(a)) + (v * MathF.Sin(a))) * radius));
                normals.Add(n);
                colours.Add(StumpColor);
            }

            for (var i = 0; i < segments; i++)
            {
                var a = c0 + 1 + i;
                var b = c0 + 1 + ((i + 1) % segments);
                if (face > 0)
                {
                    indices.Add(c0);
                    indices.Add(a);
                    indices.Add(b);
                }
                else
                {
                    indices.Add(c0);
                    indices.Add(b);
                    indices.Add(a);
                }
            }
        }
    }

    /// <summary>The same mesh with its colours turned pale (cached), so a tinted death material keeps the shading bands.</summary>
    public static Mesh PaleCopy(Mesh mesh)
    {
        return S.PaleCache.GetValue(mesh, static m => new Mesh(m.Name + " (dead)")
        {
            Vertices = m.Vertices,
            Normals = m.Normals,
            UV = m.UV,
            Indices = m.Indices,
            Colors = m.Colors is { } cs ? [.. cs.Select(Pale)] : null,
        });
    }

    /// <summary>Keeps a little of the brightness variation, loses the hue.</summary>
    public static Color Pale(Color c)
    {
        if (IsStump(c))
            return c;
        var lum = (0.3f * c.R) + (0.59f * c.G) + (0.11f * c.B);
        var v = Math.Clamp(0.75f + (lum * 0.4f), 0f, 1.2f);
        return new Color(v, v, v, c.A);
    }

    private static bool IsStump(Color c) => c.R > 0.9f && c.G < 0.3f && c.B < 0.3f;
}

/// <summary>Draws a renderer in the death material over a pale copy of its mesh.</summary>
public static class CreatureDeathLook
{
    // each game has its own, so what one game changes on a material never shows in another
    private sealed class Dead
    {
        public Material? Fallback;
        public readonly Material EyeOff = new(new Color(0.12f, 0.12f, 0.13f), "eye_dead");
    }

    private static Dead S => GameServices.State<Dead>();

    /// <summary>The first death material of the settings, or a dark stone grey when the settings have none.</summary>
    public static Material DeathMaterial
    {
        get
        {
            var mats = Data.GameSetting.Instance.dieMaterial;
            if (mats is { Length: > 0 } && mats[0] is { } m)
                return m;
            return S.Fallback ??= new Material(new Color(0.29f, 0.27f, 0.26f), "die_fallback");
        }
    }

    public static void Apply(MeshRenderer r)
    {
        if (r.Material is { Emission: var e } && (e.R + e.G + e.B) > 0.05f)
        {
            // glowing eyes go dark rather than grey
            r.Material = EyeOff;
            return;
        }

        r.Material = DeathMaterial;
        if (r.Mesh is { } mesh)
            r.Mesh = CreatureMeshBake.PaleCopy(mesh);
    }

    private static Material EyeOff => S.EyeOff;
}
