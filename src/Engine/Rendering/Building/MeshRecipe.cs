/*
 * Flattens the parameters of a mesh into a list of integers and freezes that list into an
 * immutable key that compares by value. The Add extensions break vectors, colours, matrices and
 * paints down to floats and store the bits of each float; the finished list then goes to the
 * MeshRecipe constructor.
 */
using System.Numerics;

namespace TitanScope.Engine.Rendering;

/// <summary>
/// Every number that went into a built mesh, in order. Two builders that recorded the same recipe make the
/// same mesh, so the recipe is the cache's key.
/// </summary>
internal sealed class MeshRecipe : IEquatable<MeshRecipe>
{
    private readonly int[] data;
    private readonly int hash;

    public MeshRecipe(List<int> recorded)
    {
        // Copies the list, so recording more into it later can't change a key already in use or
        // make its stored hash stale.
        data = [.. recorded];
        var h = new HashCode();
        h.AddBytes(System.Runtime.InteropServices.MemoryMarshal.AsBytes(data.AsSpan()));
        hash = h.ToHashCode();
    }

    /// <summary>
    /// Differing hashes settle the answer without a scan; equal hashes still need it, since
    /// different data can share a hash.
    /// </summary>
    public bool Equals(MeshRecipe? other) => other is not null && other.hash == hash && data.AsSpan().SequenceEqual(other.data);

    public override bool Equals(object? obj) => Equals(obj as MeshRecipe);

    public override int GetHashCode() => hash;
}

/// <summary>Writes shape parameters into a recipe.</summary>
internal static class RecipeWriter
{
    /// <summary>
    /// Stores the exact bits, so nothing is rounded away; 0f and -0f therefore count as different.
    /// </summary>
    public static void Add(this List<int> r, float v) => r.Add(BitConverter.SingleToInt32Bits(v));

    public static void Add(this List<int> r, Vector2 v)
    {
        r.Add(v.X);
        r.Add(v.Y);
    }

    public static void Add(this List<int> r, Vector3 v)
    {
        r.Add(v.X);
        r.Add(v.Y);
        r.Add(v.Z);
    }

    public static void Add(this List<int> r, Color c)
    {
        r.Add(c.R);
        r.Add(c.G);
        r.Add(c.B);
        r.Add(c.A);
    }

    public static void Add(this List<int> r, Matrix4x4 m)
    {
        for (var row = 0; row < 4; row++)
        {
            for (var col = 0; col < 4; col++)
            {
                r.Add(m[row, col]);
            }
        }
    }

    public static void Add(this List<int> r, Paint p)
    {
        r.Add(p.From);
        r.Add(p.To);
        r.Add(p.GradientStart);
        r.Add(p.GradientEnd);
        r.Add(p.Noise);
        r.Add(p.NoiseSize);
    }

    public static void Add(this List<int> r, ReadOnlySpan<Vector3> points)
    {
        // The length goes first so that neighbouring lists can't run together: [a, b] then [c]
        // differs from [a] then [b, c].
        r.Add(points.Length);
        foreach (var p in points)
        {
            r.Add(p);
        }
    }

    public static void Add(this List<int> r, ReadOnlySpan<Vector2> points)
    {
        r.Add(points.Length);
        foreach (var p in points)
        {
            r.Add(p);
        }
    }

    public static void Add(this List<int> r, ReadOnlySpan<float> values)
    {
        r.Add(values.Length);
        foreach (var v in values)
        {
            r.Add(v);
        }
    }
}
