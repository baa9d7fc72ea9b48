using System.Numerics;

namespace TitanScope.Engine.Physics;

/// <summary>
/// A flat outline kept on an object (points in its local x–y plane), for content that describes an area by
/// a polygon. It is data only: the physics world is three-dimensional and does not collide with it.
/// </summary>
public sealed class PolygonCollider2D : Behaviour
{
    private Vector2[] points = [];

    public Vector2[] Points
    {
        get => points;
        set => points = value ?? [];
    }

    public bool IsTrigger { get; set; }

    /// <summary>Whether the point (local x–y) lies inside the outline (even-odd rule).</summary>
    public bool OverlapPoint(Vector2 p)
    {
        var inside = false;
        for (int i = 0, j = points.Length - 1; i < points.Length; j = i++)
        {
            var a = points[i];
            var b = points[j];
            if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < ((b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }

        return inside;
    }
}
