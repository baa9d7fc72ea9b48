using System.Numerics;

namespace TitanScope.Engine.Paths;

/// <summary>How a position along a path is counted.</summary>
public enum PositionUnits
{
    /// <summary>Waypoint units: waypoint k is at position k, fractions lie between waypoints.</summary>
    PathUnits,

    /// <summary>Distance along the path in world units (metres).</summary>
    Distance,

    /// <summary>0 at the start, 1 at the end.</summary>
    Normalized,
}

/// <summary>A point of a path: position and tangent, both local to the path's transform.</summary>
public struct Waypoint(Vector3 position, Vector3 tangent = default)
{
    public Vector3 Position = position;

    /// <summary>Direction and pull of the curve through the point (a Bezier handle).</summary>
    public Vector3 Tangent = tangent;
}

/// <summary>
/// A curve through waypoints (cubic Bezier between neighbours, handles from the tangents), open or
/// looped. Positions can be asked in waypoint units, distance or normalised; the distance table is
/// rebuilt when waypoints or the transform change.
/// </summary>
public class WaypointPath : GameBehaviour
{
    private const int StepsPerSegment = 24;
    private Waypoint[] waypoints = [];
    private bool looped;
    private float[] distances = [];
    private Vector3 cachedScale = new(float.NaN);
    private bool dirty = true;

    public Waypoint[] Waypoints
    {
        get => waypoints;
        set
        {
            waypoints = value ?? [];
            InvalidateDistanceCache();
        }
    }

    public bool Looped
    {
        get => looped;
        set
        {
            looped = value;
            InvalidateDistanceCache();
        }
    }

    public int WaypointCount => waypoints.Length;

    /// <summary>Smallest position in waypoint units (0).</summary>
    public float MinPos => 0f;

    /// <summary>Largest position in waypoint units: the last waypoint, or the count when looped.</summary>
    public float MaxPos => waypoints.Length == 0 ? 0f : looped ? waypoints.Length : waypoints.Length - 1;

    /// <summary>Length of the path in world units.</summary>
    public float PathLength
    {
        get
        {
            EnsureDistances();
            return distances.Length == 0 ? 0f : distances[^1];
        }
    }

    /// <summary>Call after changing waypoints in place.</summary>
    public void InvalidateDistanceCache() => dirty = true;

    /// <summary>Tangents of the waypoints for the Bezier segments (the smooth path computes its own).</summary>
    protected virtual Vector3 TangentAt(int index) => waypoints[index].Tangent;

    /// <summary>Position in waypoint units, clamped (open path) or wrapped (looped).</summary>
    public float StandardizePos(float pos)
    {
        if (!float.IsFinite(pos) || waypoints.Length == 0)
        {
            return 0f;
        }

        var max = MaxPos;
        if (looped && max > 0)
        {
            pos %= max;
            return pos < 0 ? pos + max : pos;
        }

        return Math.Clamp(pos, 0f, max);
    }

    /// <summary>Distance, clamped or wrapped like <see cref="StandardizePos"/>.</summary>
    public float StandardizeDistance(float distance)
    {
        var len = PathLength;
        if (!float.IsFinite(distance) || len <= 0)
        {
            return 0f;
        }

        if (looped)
        {
            distance %= len;
            return distance < 0 ? distance + len : distance;
        }

        return Math.Clamp(distance, 0f, len);
    }

    public float StandardizeUnit(float pos, PositionUnits units) => units switch
    {
        PositionUnits.PathUnits => StandardizePos(pos),
        PositionUnits.Distance => StandardizeDistance(pos),
        _ => looped ? (((pos % 1f) + 1f) % 1f) : Math.Clamp(pos, 0f, 1f),
    };

    /// <summary>The largest position in the given units.</summary>
    public float MaxUnit(PositionUnits units) => units switch
    {
        PositionUnits.PathUnits => MaxPos,
        PositionUnits.Distance => PathLength,
        _ => 1f,
    };

    /// <summary>Converts a position between units.</summary>
    public float ToPathUnits(float pos, PositionUnits from) => from switch
    {
        PositionUnits.PathUnits => StandardizePos(pos),
        PositionUnits.Distance => DistanceToPathUnits(StandardizeDistance(pos)),
        _ => DistanceToPathUnits(StandardizeUnit(pos, PositionUnits.Normalized) * PathLength),
    };

    public float FromPathUnits(float pathPos, PositionUnits to)
    {
        if (to == PositionUnits.PathUnits)
        {
            return StandardizePos(pathPos);
        }

        var d = PathUnitsToDistance(pathPos);
        return to == PositionUnits.Distance ? d : (PathLength > 0 ? d / PathLength : 0f);
    }

    public Vector3 EvaluateLocalPosition(float pos, PositionUnits units = PositionUnits.PathUnits)
    {
        if (waypoints.Length == 0)
        {
            return Vector3.Zero;
        }

        var p = ToPathUnits(pos, units);
        var (i, t) = Segment(p);
        if (i < 0)
        {
            return waypoints[0].Position;
        }

        var (a, b, c, d) = Controls(i);
        return Bezier(a, b, c, d, t);
    }

    /// <summary>World position at <paramref name="pos"/>.</summary>
    public Vector3 EvaluatePosition(float pos, PositionUnits units = PositionUnits.PathUnits) =>
        Transform.TransformPoint(EvaluateLocalPosition(pos, units));

    /// <summary>World direction of travel (not normalised to unit length for zero-length segments).</summary>
    public Vector3 EvaluateTangent(float pos, PositionUnits units = PositionUnits.PathUnits)
    {
        if (waypoints.Length < 2)
        {
            return Transform.Forward;
        }

        var p = ToPathUnits(pos, units);
        var (i, t) = Segment(p);
        if (i < 0)
        {
            return Transform.Forward;
        }

        var (a, b, c, d) = Controls(i);
        var local = BezierTangent(a, b, c, d, t);
        if (local.LengthSquared() < 1e-10f)
        {
            local = d - a;
        }

        var world = Transform.TransformVector(local);
        return world.LengthSquared() < 1e-12f ? Transform.Forward : world;
    }

    public Quaternion EvaluateOrientation(float pos, PositionUnits units = PositionUnits.PathUnits)
    {
        var tan = EvaluateTangent(pos, units);
        return MathUtil.LookRotation(Vector3.Normalize(tan), Transform.Up);
    }

    /// <summary>Distance from the start to a position in waypoint units.</summary>
    public float PathUnitsToDistance(float pathPos)
    {
        EnsureDistances();
        if (distances.Length == 0)
        {
            return 0f;
        }

        var p = StandardizePos(pathPos) * StepsPerSegment;
        var i = (int)MathF.Floor(p);
        if (i >= distances.Length - 1)
        {
            return distances[^1];
        }

        return distances[i] + ((distances[i + 1] - distances[i]) * (p - i));
    }

    /// <summary>Position in waypoint units at a distance from the start.</summary>
    public float DistanceToPathUnits(float distance)
    {
        EnsureDistances();
        if (distances.Length < 2)
        {
            return 0f;
        }

        var d = StandardizeDistance(distance);
        int lo = 0, hi = distances.Length - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) / 2;
            if (distances[mid] <= d)
            {
                lo = mid;
            }
            else
            {
                hi = mid;
            }
        }

        var span = distances[hi] - distances[lo];
        var f = span <= 1e-9f ? 0f : (d - distances[lo]) / span;
        return (lo + f) / StepsPerSegment;
    }

    private (int Index, float T) Segment(float p)
    {
        var segments = looped ? waypoints.Length : waypoints.Length - 1;
        if (segments <= 0)
        {
            return (-1, 0);
        }

        var i = (int)MathF.Floor(p);
        if (i >= segments)
        {
            return (segments - 1, 1f);
        }

        return (Math.Max(i, 0), p - Math.Max(i, 0));
    }

    private (Vector3, Vector3, Vector3, Vector3) Controls(int i)
    {
        var j = (i + 1) % waypoints.Length;
        var a = waypoints[i].Position;
        var d = waypoints[j].Position;
        return (a, a + TangentAt(i), d - TangentAt(j), d);
    }

    private static Vector3 Bezier(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        var u = 1 - t;
        return (u * u * u * a) + (3 * u * u * t * b) + (3 * u * t * t * c) + (t * t * t * d);
    }

    private static Vector3 BezierTangent(Vector3 a, Vector3 b, Vector3 c, Vector3 d, float t)
    {
        var u = 1 - t;
        return (3 * u * u * (b - a)) + (6 * u * t * (c - b)) + (3 * t * t * (d - c));
    }

    private void EnsureDistances()
    {
        // lengths are in world units: only the scale of the placement changes them
        var scale = IsDestroyed ? cachedScale : Transform.LossyScale;
        if (!dirty && scale == cachedScale)
        {
            return;
        }

        dirty = false;
        cachedScale = scale;
        var segments = waypoints.Length < 2 ? 0 : looped ? waypoints.Length : waypoints.Length - 1;
        if (segments == 0)
        {
            distances = waypoints.Length == 1 ? [0f] : [];
            return;
        }

        var n = (segments * StepsPerSegment) + 1;
        distances = new float[n];
        var m = Transform.LocalToWorldMatrix;
        var prev = Vector3.Transform(EvaluateRaw(0f), m);
        for (var k = 1; k < n; k++)
        {
            var cur = Vector3.Transform(EvaluateRaw((float)k / StepsPerSegment), m);
            distances[k] = distances[k - 1] + Vector3.Distance(prev, cur);
            prev = cur;
        }
    }

    private Vector3 EvaluateRaw(float p)
    {
        var (i, t) = Segment(p);
        if (i < 0)
        {
            return waypoints.Length > 0 ? waypoints[0].Position : Vector3.Zero;
        }

        var (a, b, c, d) = Controls(i);
        return Bezier(a, b, c, d, t);
    }
}

/// <summary>A waypoint path whose tangents follow from the neighbouring waypoints (a smooth curve through every point).</summary>
public class SmoothPath : WaypointPath
{
    protected override Vector3 TangentAt(int index)
    {
        var w = Waypoints;
        var n = w.Length;
        if (n < 2)
        {
            return Vector3.Zero;
        }

        Vector3 prev, next;
        if (Looped)
        {
            prev = w[(index - 1 + n) % n].Position;
            next = w[(index + 1) % n].Position;
        }
        else
        {
            prev = w[Math.Max(index - 1, 0)].Position;
            next = w[Math.Min(index + 1, n - 1)].Position;
        }

        return (next - prev) / 6f;
    }
}
