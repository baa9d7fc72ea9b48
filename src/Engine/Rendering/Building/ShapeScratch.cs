using System.Numerics;

namespace TitanScope.Engine.Rendering;

/// <summary>
/// One shape's geometry before it is placed and painted: positions in the shape's own space, a gradient
/// position (0..1 along the shape) and a smoothing group per vertex, and triangles clockwise seen from
/// outside (their <c>Cross(b - a, c - a)</c> points out). Corners at the same place in the same group
/// share a smooth normal; different groups keep a hard edge between them.
/// </summary>
internal sealed class ShapeScratch
{
    public List<Vector3> Positions { get; } = [];

    public List<Vector2> UV { get; } = [];

    public List<float> Along { get; } = [];

    public List<int> Groups { get; } = [];

    public List<int> Triangles { get; } = [];

    /// <summary>Normals and colours given by the source (appended meshes); empty when the builder works them out.</summary>
    public List<Vector3> GivenNormals { get; } = [];

    public List<Color> GivenColors { get; } = [];

    public int Count => Positions.Count;

    public void Clear()
    {
        Positions.Clear();
        UV.Clear();
        Along.Clear();
        Groups.Clear();
        Triangles.Clear();
        GivenNormals.Clear();
        GivenColors.Clear();
    }

    public int Add(Vector3 position, Vector2 uv, float along, int group = 0)
    {
        Positions.Add(position);
        UV.Add(uv);
        Along.Add(along);
        Groups.Add(group);
        return Positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        Triangles.Add(a);
        Triangles.Add(b);
        Triangles.Add(c);
    }

    /// <summary>
    /// Triangles over a grid of <paramref name="rows"/>+1 by <paramref name="columns"/>+1 vertices added row by
    /// row from <paramref name="start"/>, for grids where <c>Cross(down the rows, along a row)</c> points out.
    /// </summary>
    public void Grid(int start, int columns, int rows)
    {
        var stride = columns + 1;
        for (var r = 0; r < rows; r++)
        {
            for (var s = 0; s < columns; s++)
            {
                var a = start + (r * stride) + s;
                var b = a + stride;
                var c = a + 1;
                var d = b + 1;
                Triangle(a, b, c);
                Triangle(c, b, d);
            }
        }
    }
}
