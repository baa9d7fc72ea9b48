using System.Numerics;

namespace TitanScope.Engine.Rendering;

/// <summary>
/// Triangle mesh data. Renderers upload it once and re-upload when <see cref="Version"/> changes.
/// Winding is clockwise seen from the front, in the left-handed world (+X right, +Y up, +Z forward).
/// </summary>
public sealed class Mesh
{
    private static int nextId;

    public Mesh(string name = "Mesh") => Name = name;

    public string Name { get; set; }

    /// <summary>Unique per mesh, for renderer caches.</summary>
    public int Id { get; } = Interlocked.Increment(ref nextId);

    public Vector3[] Vertices { get; set; } = [];

    public Vector3[] Normals { get; set; } = [];

    public Vector2[] UV { get; set; } = [];

    /// <summary>Optional per-vertex colours (multiplied with the material colour).</summary>
    public Color[]? Colors { get; set; }

    public int[] Indices { get; set; } = [];

    public int Version { get; private set; }

    /// <summary>
    /// A simpler copy made by hand (the same outline without its finest parts), drawn instead once
    /// <see cref="CoarseDetail"/> is too small on screen to make out; coarser copies still follow by size.
    /// </summary>
    public Mesh? Coarse { get; set; }

    /// <summary>How big (in the mesh's units) the smallest part is that <see cref="Coarse"/> leaves out.</summary>
    public float CoarseDetail { get; set; }

    /// <summary>
    /// A piece of a bigger surface (a tile of the ground): coarser copies made of it alone would open cracks
    /// along the edges it shares with its neighbours, so it is drawn as it is at every distance.
    /// </summary>
    public bool Seamless { get; set; }

    /// <summary>
    /// A box (in the mesh's space) that the mesh fills solid all through, such as a tower's body: whatever
    /// lies wholly behind it is hidden, and a renderer need not draw it. Null for a mesh one can see into.
    /// </summary>
    public (Vector3 Min, Vector3 Max)? Solid { get; set; }

    /// <summary>Call after changing the arrays so renderers upload the mesh again.</summary>
    public void MarkChanged() => Version++;

    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Vertices.Length == 0)
            {
                return (Vector3.Zero, Vector3.Zero);
            }

            var min = Vertices[0];
            var max = Vertices[0];
            foreach (var v in Vertices)
            {
                min = Vector3.Min(min, v);
                max = Vector3.Max(max, v);
            }

            return (min, max);
        }
    }

    public void RecalculateNormals()
    {
        // a mesh bent every frame keeps its normals array rather than making a new one each time
        var n = Normals.Length == Vertices.Length ? Normals : new Vector3[Vertices.Length];
        Array.Clear(n);
        for (var i = 0; i + 2 < Indices.Length; i += 3)
        {
            var a = Vertices[Indices[i]];
            var b = Vertices[Indices[i + 1]];
            var c = Vertices[Indices[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            n[Indices[i]] += face;
            n[Indices[i + 1]] += face;
            n[Indices[i + 2]] += face;
        }

        for (var i = 0; i < n.Length; i++)
        {
            n[i] = MathUtil.SafeNormalize(n[i]);
        }

        Normals = n;
        MarkChanged();
    }
}
