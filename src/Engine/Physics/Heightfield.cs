using System.Numerics;
using TitanScope.Engine.Rendering;

namespace TitanScope.Engine.Physics;

/// <summary>
/// Ground heights on a regular grid: <see cref="Columns"/> along X and <see cref="Rows"/> along Z,
/// <see cref="Spacing"/> metres apart, from the local origin. Each cell is split into two triangles the same
/// way the terrain mesh and the terrain collider split it, so <see cref="SampleHeight"/> is exactly the
/// ground a body lands on and the player sees.
/// </summary>
public sealed class Heightfield
{
    public Heightfield(int columns, int rows, float spacing, float[]? heights = null)
    {
        if (columns < 2 || rows < 2)
        {
            throw new ArgumentOutOfRangeException(nameof(columns), "a heightfield needs at least 2 × 2 heights");
        }

        if (!(spacing > 0f) || !float.IsFinite(spacing))
        {
            throw new ArgumentOutOfRangeException(nameof(spacing), "spacing must be a positive number of metres");
        }

        if (heights is not null && heights.Length != columns * rows)
        {
            throw new ArgumentException($"expected {columns * rows} heights, got {heights.Length}", nameof(heights));
        }

        Columns = columns;
        Rows = rows;
        Spacing = spacing;
        Heights = heights ?? new float[columns * rows];
    }

    public int Columns { get; }

    public int Rows { get; }

    public float Spacing { get; }

    /// <summary>Row-major heights (row = Z index); call <see cref="MarkChanged"/> after editing them.</summary>
    public float[] Heights { get; }

    /// <summary>Size on X in metres.</summary>
    public float Width => (Columns - 1) * Spacing;

    /// <summary>Size on Z in metres.</summary>
    public float Depth => (Rows - 1) * Spacing;

    public int Version { get; private set; }

    public float this[int column, int row]
    {
        get => Heights[(row * Columns) + column];
        set => Heights[(row * Columns) + column] = value;
    }

    public void MarkChanged() => Version++;

    /// <summary>
    /// Rolling ground from seeded noise: hills of about <paramref name="featureSize"/> metres across, up to
    /// <paramref name="amplitude"/> metres high. The same seed gives the same hills.
    /// </summary>
    public static Heightfield Rolling(int seed, int columns, int rows, float spacing, float amplitude, float featureSize)
    {
        var field = new Heightfield(columns, rows, spacing);
        var inv = 1f / MathF.Max(featureSize, 1e-3f);
        for (var r = 0; r < rows; r++)
        {
            for (var c = 0; c < columns; c++)
            {
                var p = new Vector3(c * spacing * inv, 0.37f, r * spacing * inv);
                field[c, r] = ValueNoise.Fractal(seed, p) * amplitude;
            }
        }

        return field;
    }

    /// <summary>Height at a local point, on the triangles the mesh draws; outside the grid, the nearest edge's.</summary>
    public float SampleHeight(float x, float z)
    {
        var (c, r, fx, fz) = Cell(x, z);
        var h00 = this[c, r];
        var h10 = this[c + 1, r];
        var h01 = this[c, r + 1];
        var h11 = this[c + 1, r + 1];

        // the diagonal runs from (c, r + 1) to (c + 1, r)
        return fx + fz <= 1f
            ? h00 + (fx * (h10 - h00)) + (fz * (h01 - h00))
            : h11 + ((1f - fx) * (h01 - h11)) + ((1f - fz) * (h10 - h11));
    }

    /// <summary>Upward unit normal of the triangle under a local point.</summary>
    public Vector3 SampleNormal(float x, float z)
    {
        var (c, r, fx, fz) = Cell(x, z);
        var s = Spacing;
        float dx, dz;
        if (fx + fz <= 1f)
        {
            dx = this[c + 1, r] - this[c, r];
            dz = this[c, r + 1] - this[c, r];
        }
        else
        {
            dx = this[c + 1, r + 1] - this[c, r + 1];
            dz = this[c + 1, r + 1] - this[c + 1, r];
        }

        return Vector3.Normalize(new Vector3(-dx / s, 1f, -dz / s));
    }

    /// <summary>The vertices (local, scaled) and triangles of the grid, triangles facing up.</summary>
    internal void Triangles(Vector3 scale, List<Vector3> vertices, List<int> indices)
    {
        for (var r = 0; r < Rows; r++)
        {
            for (var c = 0; c < Columns; c++)
            {
                vertices.Add(new Vector3(c * Spacing, this[c, r], r * Spacing) * scale);
            }
        }

        for (var r = 0; r + 1 < Rows; r++)
        {
            for (var c = 0; c + 1 < Columns; c++)
            {
                var a = (r * Columns) + c;
                var b = a + Columns;
                indices.AddRange([a, b, a + 1, a + 1, b, b + 1]);
            }
        }
    }

    private (int Column, int Row, float Fx, float Fz) Cell(float x, float z)
    {
        var gx = Math.Clamp(x / Spacing, 0f, Columns - 1);
        var gz = Math.Clamp(z / Spacing, 0f, Rows - 1);
        var c = Math.Min((int)gx, Columns - 2);
        var r = Math.Min((int)gz, Rows - 2);
        return (c, r, gx - c, gz - r);
    }
}
