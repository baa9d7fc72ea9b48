using System.Numerics;
using TitanScope.Engine;
using TitanScope.Engine.Rendering;

namespace TitanScope.Game.Combat.Hud;

/// <summary>
/// How much of a camera's picture an object's meshes cover: their triangles are filled into a coarse
/// grid of the screen. Used to keep the weapon model out of the fight's way.
/// </summary>
public sealed class ScreenCoverage
{
    private readonly bool[] cells;

    private ScreenCoverage(int columns, int rows)
    {
        Columns = columns;
        Rows = rows;
        cells = new bool[columns * rows];
    }

    public int Columns { get; }

    public int Rows { get; }

    /// <summary>The share of the screen covered, 0–1.</summary>
    public float Share => cells.Count(c => c) / (float)cells.Length;

    /// <summary>The covered cells' bounds as fractions of the screen (origin bottom left); empty when nothing shows.</summary>
    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            for (var y = 0; y < Rows; y++)
            {
                for (var x = 0; x < Columns; x++)
                {
                    if (cells[(y * Columns) + x])
                    {
                        min = Vector2.Min(min, new Vector2(x / (float)Columns, y / (float)Rows));
                        max = Vector2.Max(max, new Vector2((x + 1) / (float)Columns, (y + 1) / (float)Rows));
                    }
                }
            }

            return min.X > max.X ? (Vector2.Zero, Vector2.Zero) : (min, max);
        }
    }

    /// <summary>True when the cell holding the screen fraction <paramref name="at"/> is covered.</summary>
    public bool Covers(Vector2 at)
    {
        var x = Math.Clamp((int)(at.X * Columns), 0, Columns - 1);
        var y = Math.Clamp((int)(at.Y * Rows), 0, Rows - 1);
        return cells[(y * Columns) + x];
    }

    /// <summary>Fills the active meshes under <paramref name="root"/> as <paramref name="camera"/> sees them.</summary>
    public static ScreenCoverage Of(Camera camera, GameObject root, int columns = 320, int rows = 180)
    {
        var grid = new ScreenCoverage(columns, rows);
        var proj = 1f / MathF.Tan(camera.FieldOfView * MathUtil.Deg2Rad / 2f);
        Span<Vector3> poly = stackalloc Vector3[4];
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.IsActiveAndEnabled || r.Mesh is not { } mesh)
            {
                continue;
            }

            var toView = r.MeshOffset * r.Transform.LocalToWorldMatrix * camera.ViewMatrix;
            var v = mesh.Vertices;
            var idx = mesh.Indices;
            for (var i = 0; i + 2 < idx.Length; i += 3)
            {
                var n = ClipToNear(Vector3.Transform(v[idx[i]], toView), Vector3.Transform(v[idx[i + 1]], toView), Vector3.Transform(v[idx[i + 2]], toView), camera.NearClip, poly);
                for (var k = 1; k + 1 < n; k++)
                {
                    grid.Fill(Project(poly[0], camera, proj), Project(poly[k], camera, proj), Project(poly[k + 1], camera, proj));
                }
            }
        }

        return grid;
    }

    /// <summary>A view-space point as a screen fraction (origin bottom left).</summary>
    private static Vector2 Project(Vector3 p, Camera camera, float proj) =>
        new((((p.X * proj) / (camera.Aspect * p.Z)) + 1f) * 0.5f, (((p.Y * proj) / p.Z) + 1f) * 0.5f);

    /// <summary>The part of a view-space triangle in front of the near plane: 0, 3 or 4 corners.</summary>
    private static int ClipToNear(Vector3 a, Vector3 b, Vector3 c, float near, Span<Vector3> into)
    {
        var n = 0;
        Span<Vector3> corners = [a, b, c];
        for (var i = 0; i < 3; i++)
        {
            var p = corners[i];
            var q = corners[(i + 1) % 3];
            var pIn = p.Z >= near;
            var qIn = q.Z >= near;
            if (pIn)
            {
                into[n++] = p;
            }

            if (pIn != qIn)
            {
                into[n++] = Vector3.Lerp(p, q, (near - p.Z) / (q.Z - p.Z));
            }
        }

        return n;
    }

    private void Fill(Vector2 a, Vector2 b, Vector2 c)
    {
        var min = Vector2.Min(a, Vector2.Min(b, c));
        var max = Vector2.Max(a, Vector2.Max(b, c));
        var x0 = Math.Max(0, (int)MathF.Floor(min.X * Columns));
        var x1 = Math.Min(Columns - 1, (int)MathF.Ceiling(max.X * Columns));
        var y0 = Math.Max(0, (int)MathF.Floor(min.Y * Rows));
        var y1 = Math.Min(Rows - 1, (int)MathF.Ceiling(max.Y * Rows));
        var area = Cross(b - a, c - a);
        if (MathF.Abs(area) < 1e-12f)
        {
            return;
        }

        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2((x + 0.5f) / Columns, (y + 0.5f) / Rows);
                var w0 = Cross(b - a, p - a) / area;
                var w1 = Cross(c - b, p - b) / area;
                var w2 = Cross(a - c, p - c) / area;
                if (w0 >= 0f && w1 >= 0f && w2 >= 0f)
                {
                    cells[(y * Columns) + x] = true;
                }
            }
        }
    }

    private static float Cross(Vector2 u, Vector2 v) => (u.X * v.Y) - (u.Y * v.X);
}
