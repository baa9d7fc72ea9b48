using System.Numerics;
using TitanScope.Game.World.Content.Models;

namespace TitanScope.Game.World.Maps;

/// <summary>How far the rifle reaches: the shot's cast and the rig's swing either side of where the map
/// points it (degrees of yaw and pitch, as the aiming settings turn a full drag into the rig's angles).</summary>
public sealed record RifleReach(float Cast, float YawSwing, float YawOffset, float PitchSwing, float PitchOffset)
{
    /// <summary>The reach the game plays with the given settings.</summary>
    public static RifleReach From(Data.GameSetting s) =>
        new(Rules.ShotRules.ShotLength, s.CamareMaxAngle_X, s.Camare_X_Offect, s.CamareMaxAngle_Y, s.Camare_Y_Offect);
}

/// <summary>
/// What the rifle on a map can see and turn to: the eye and the rig's frame from the map's player
/// placement, and the towers, buildings and hills that stand between the eye and a point. The map
/// checker asks it about every metre of a creature's way; it needs no engine.
/// </summary>
public sealed class MapSight
{
    private readonly RifleReach reach;
    private readonly Quaternion toRig;
    private readonly Func<float, float, float> ground;
    private readonly List<Box> boxes = [];

    /// <summary>One solid box: a tower or building, turned about its upright axis.</summary>
    private readonly record struct Box(Vector3 Base, Vector3 Half, float Height, float Yaw);

    public MapSight(MapDefinition map, RifleReach reach)
    {
        this.reach = reach;
        if (map.Terrain is { } terrain && map.City is null)
        {
            var shape = TerrainShape.Plan(terrain);
            ground = shape.HeightAt;
        }
        else
        {
            ground = static (_, _) => 0f;
        }

        Eye = OnGround(map.Player.Position);
        var lookAt = map.Player.LookAt is { } l ? OnGround(l) : Eye + new Vector3(0, 0, 100);
        toRig = Quaternion.Inverse(MapInfo.LookRotation(Eye, lookAt));

        foreach (var b in map.Buildings)
        {
            var size = b.Kind == "ruin" ? b.Size.V3() : BuildingModels.SizeOf(BuildingModels.Cells(b.Size.V3()));
            boxes.Add(new Box(OnGround(b.Position), new Vector3(size.X / 2, 0, size.Z / 2), size.Y, b.Yaw));
        }

        if (map.City is { } city)
        {
            foreach (var t in CityLayout.Towers(city))
                boxes.Add(new Box(t.Base, new Vector3(t.Size.X / 2, 0, t.Size.Z / 2), t.Size.Y, 0));
        }
    }

    public Vector3 Eye { get; }

    public RifleReach Reach => reach;

    /// <summary>A map point whose y is metres above the ground under it, in the world.</summary>
    public Vector3 OnGround(float[]? p)
    {
        var v = p.V3();
        return new Vector3(v.X, ground(v.X, v.Z) + v.Y, v.Z);
    }

    public float GroundAt(float x, float z) => ground(x, z);

    /// <summary>The rig's yaw and pitch (degrees, from the map's facing) that point it at the point.</summary>
    public Vector2 RigAngles(Vector3 point)
    {
        var d = Vector3.Transform(point - Eye, toRig);
        var yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        var pitch = -MathF.Atan2(d.Y, MathF.Sqrt((d.X * d.X) + (d.Z * d.Z))) * 180f / MathF.PI;
        return new Vector2(yaw, pitch);
    }

    /// <summary>True when a full drag or less turns the rig onto the point.</summary>
    public bool InSwing(Vector3 point)
    {
        var a = RigAngles(point);
        return MathF.Abs(a.X - reach.YawOffset) <= reach.YawSwing && MathF.Abs(a.Y - reach.PitchOffset) <= reach.PitchSwing;
    }

    public bool InCast(Vector3 point) => Vector3.Distance(Eye, point) <= reach.Cast;

    /// <summary>True when no tower, building or hill stands between the eye and the point, and the point is
    /// nearer than the farthest fog.</summary>
    public bool InSight(Vector3 point)
    {
        if (Vector3.Distance(Eye, point) > FogEnd)
            return false;
        foreach (var i in (byBearing ??= SortByBearing())[Bearing(point)])
        {
            if (Crosses(boxes[i], Eye, point))
                return false;
        }

        return !HillBetween(Eye, point);
    }

    /// <summary>Where the open country's fog closes: nothing beyond it can be seen.</summary>
    public const float FogEnd = 500f;

    private List<int>[]? byBearing;

    private int Bearing(Vector3 p)
    {
        var deg = MathF.Atan2(p.X - Eye.X, p.Z - Eye.Z) * 180f / MathF.PI;
        return ((int)MathF.Floor(deg) + 360) % 360;
    }

    /// <summary>Each box listed under every whole degree of bearing from the eye that it covers, so a
    /// line of sight is tested only against the boxes in its direction (a city at the limits has
    /// thousands of towers).</summary>
    private List<int>[] SortByBearing()
    {
        var table = new List<int>[360];
        for (var d = 0; d < 360; d++)
            table[d] = [];
        for (var i = 0; i < boxes.Count; i++)
        {
            var b = boxes[i];
            var reach = MathF.Sqrt((b.Half.X * b.Half.X) + (b.Half.Z * b.Half.Z));
            var centre = new Vector2(b.Base.X - Eye.X, b.Base.Z - Eye.Z);
            var distance = centre.Length();
            if (distance <= reach + 1f)
            {
                // the eye stands over or beside it: it may be in the way in any direction
                foreach (var list in table)
                    list.Add(i);
                continue;
            }

            var mid = MathF.Atan2(centre.X, centre.Y) * 180f / MathF.PI;
            var half = (MathF.Asin(reach / distance) * 180f / MathF.PI) + 1f;
            for (var d = (int)MathF.Floor(mid - half); d <= (int)MathF.Ceiling(mid + half); d++)
                table[((d % 360) + 360) % 360].Add(i);
        }

        return table;
    }

    /// <summary>True when the point is inside a tower or building (below its roof).</summary>
    public bool InsideBuilding(Vector3 point)
    {
        foreach (var b in boxes)
        {
            var local = Local(b, point);
            if (MathF.Abs(local.X) < b.Half.X && MathF.Abs(local.Z) < b.Half.Z && local.Y >= 0 && local.Y < b.Height)
                return true;
        }

        return false;
    }

    private static Vector3 Local(Box b, Vector3 p)
    {
        var d = p - b.Base;
        var a = -b.Yaw * MathF.PI / 180f;
        return new Vector3((d.X * MathF.Cos(a)) + (d.Z * MathF.Sin(a)), d.Y, (-d.X * MathF.Sin(a)) + (d.Z * MathF.Cos(a)));
    }

    /// <summary>Slab test of the segment against the box in the box's own frame.</summary>
    private static bool Crosses(Box b, Vector3 from, Vector3 to)
    {
        var p = Local(b, from);
        var q = Local(b, to);
        var d = q - p;
        var lo = 0f;
        var hi = 1f;
        return Slab(p.X, d.X, -b.Half.X, b.Half.X, ref lo, ref hi)
            && Slab(p.Z, d.Z, -b.Half.Z, b.Half.Z, ref lo, ref hi)
            && Slab(p.Y, d.Y, 0, b.Height, ref lo, ref hi);
    }

    private static bool Slab(float start, float dir, float min, float max, ref float lo, ref float hi)
    {
        if (MathF.Abs(dir) < 1e-6f)
            return start > min && start < max;
        var t0 = (min - start) / dir;
        var t1 = (max - start) / dir;
        if (t0 > t1)
            (t0, t1) = (t1, t0);
        lo = MathF.Max(lo, t0);
        hi = MathF.Min(hi, t1);
        return lo < hi;
    }

    /// <summary>Walks the line every two metres: a hill that rises above it hides the point.</summary>
    private bool HillBetween(Vector3 from, Vector3 to)
    {
        var length = Vector3.Distance(from, to);
        var steps = (int)(length / 2f);
        for (var i = 1; i < steps; i++)
        {
            var p = Vector3.Lerp(from, to, i / (float)steps);
            if (ground(p.X, p.Z) > p.Y + 0.3f)
                return true;
        }

        return false;
    }
}
