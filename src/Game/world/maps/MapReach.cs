using System.Numerics;
using TitanScope.Game.Creatures.Content;

namespace TitanScope.Game.World.Maps;

/// <summary>How well the rifle covers one creature's way, sampled every metre.</summary>
/// <param name="Samples">Points sampled along the creature's start, path and its prey's paths.</param>
/// <param name="FarthestDistance">How far from the eye the farthest sampled point is.</param>
/// <param name="Farthest">That point, as the map file writes points (y above the ground).</param>
/// <param name="OutOfSwing">Share of the samples the rig cannot turn to; <paramref name="FirstOutOfSwing"/> is the first.</param>
/// <param name="OutOfSight">Share of the samples a tower, building or hill hides; <paramref name="FirstHidden"/> is the first.</param>
/// <param name="Reachable">Samples that are in the cast, in the swing and in sight at once.</param>
public sealed record CreatureReach(
    string Id,
    int Samples,
    float FarthestDistance,
    Vector3 Farthest,
    float OutOfSwing,
    Vector3? FirstOutOfSwing,
    float OutOfSight,
    Vector3? FirstHidden,
    int Reachable);

/// <summary>
/// Lays out the way each creature goes — its start, its route, laser spots, sign points or flight path,
/// and, for a hunter, the way to each human it goes for and that human's escape — and measures it
/// against the rifle every metre.
/// </summary>
public static class MapReach
{
    /// <summary>Metres between samples along a way.</summary>
    public const float Step = 1f;

    /// <summary>The samples of all a map's creatures together: ways longer than that are sampled more
    /// thinly, so a map at the limits cannot stall the check (the shipped maps use under 3,000).</summary>
    public const int MaxSamples = 50_000;

    public static List<CreatureReach> Measure(MapDefinition map, MapSight sight)
    {
        var ways = map.Creatures.Select(c => Ways(map, c)).ToList();
        var total = ways.Sum(w => w.Sum(Length));
        var step = MathF.Max(Step, total / MaxSamples);
        return [.. map.Creatures.Select((c, i) => Measure(c, ways[i], sight, step))];
    }

    private static CreatureReach Measure(CreatureDefinition c, List<List<Vector3>> ways, MapSight sight, float step)
    {
        var heights = AimHeights(c);
        var samples = 0;
        var outOfSwing = 0;
        var hidden = 0;
        var reachable = 0;
        var farthest = 0f;
        var farPoint = Vector3.Zero;
        Vector3? firstOut = null;
        Vector3? firstHidden = null;
        foreach (var way in ways)
        {
            foreach (var m in Sample(way, step))
            {
                var p = m with { Y = m.Y + sight.GroundAt(m.X, m.Z) };
                samples++;
                var swing = false;
                var seen = false;
                var shot = false;
                var near = float.MaxValue;
                foreach (var h in heights)
                {
                    var aim = p + new Vector3(0, h, 0);
                    var inSwing = sight.InSwing(aim);
                    var inSight = sight.InSight(aim);
                    near = MathF.Min(near, Vector3.Distance(sight.Eye, aim));
                    swing |= inSwing;
                    seen |= inSight;
                    shot |= inSwing && inSight && sight.InCast(aim);
                }

                if (near > farthest)
                {
                    farthest = near;
                    farPoint = m;
                }

                if (!swing)
                {
                    outOfSwing++;
                    firstOut ??= m;
                }

                if (!seen)
                {
                    hidden++;
                    firstHidden ??= m;
                }

                if (shot)
                    reachable++;
            }
        }

        var n = Math.Max(1, samples);
        return new CreatureReach(c.Id, samples, farthest, farPoint, outOfSwing / (float)n, firstOut, hidden / (float)n, firstHidden, reachable);
    }

    /// <summary>Heights above its feet (or above its flight path) at which the rifle would aim at the creature.</summary>
    public static float[] AimHeights(CreatureDefinition c)
    {
        if (c.Prefab.StartsWith("winged", StringComparison.Ordinal))
            return [-2f, 0f, 2f];
        var height = c.Prefab.StartsWith("great_ape", StringComparison.Ordinal)
            ? 16f * (c.Prefab.EndsWith("_boss", StringComparison.Ordinal) ? 1.3f : 1f)
            : GiantLook.All.FirstOrDefault(l => l.Prefab == c.Prefab)?.Height ?? 18f;
        return [height * 0.35f, height * 0.6f, height * 0.9f];
    }

    /// <summary>The creature's ways as map points (y above the ground, as the map file writes them).</summary>
    public static List<List<Vector3>> Ways(MapDefinition map, CreatureDefinition c)
    {
        var start = c.Position.V3();
        var own = new List<Vector3> { start };
        var ways = new List<List<Vector3>> { own };
        var hunts = false;
        if (c.Prefab.StartsWith("giant", StringComparison.Ordinal))
        {
            var move = MapCheck.GiantMoveType(c) ?? 1;
            if (move is 0 or 2 && c.Route is { } route)
                Follow(own, route);
            if (move == 3)
            {
                own.AddRange(c.LaserSpots.Select(s => s.Position.V3()));
                if (c.LaserSpots.Count > 1)
                    own.Add(c.LaserSpots[0].Position.V3());
            }

            hunts = move is 1 or 2;
        }
        else if (c.Prefab.StartsWith("great_ape", StringComparison.Ordinal))
        {
            own.AddRange(c.SignPoints.Select(s => s.Position.V3()));
            if (c.SignPoints.Count > 1)
                own.Add(c.SignPoints[0].Position.V3());
            var prey = c.SignPoints.SelectMany(s => s.Humans).ToHashSet(StringComparer.Ordinal);
            foreach (var h in map.Humans.Where(h => prey.Contains(h.Id)))
                ways.Add(HumanWay(h));
        }
        else if (c.Prefab.StartsWith("winged", StringComparison.Ordinal))
        {
            if (c.FlightPath is { } flight)
            {
                var air = new List<Vector3>();
                Follow(air, flight);
                if (air.Count > 1)
                    air.Add(air[0]);
                ways.Add(air);
            }

            ways.AddRange(c.GroundSpots.Select(s => new List<Vector3> { s.Position.V3() }));
        }

        if (hunts)
        {
            // the hunter goes for the last human that can die, then the one before it, and follows each
            // as it flees
            var from = own[^1];
            foreach (var h in Enumerable.Reverse(map.Humans).Where(h => h.CanDie && h.Role != "Die"))
            {
                var way = HumanWay(h);
                ways.Add([from, way[0]]);
                ways.Add(way);
                from = way[^1];
            }
        }

        return ways;
    }

    /// <summary>Where a human goes, on the ground (a helicopter's rider under its flight path).</summary>
    private static List<Vector3> HumanWay(HumanDefinition h)
    {
        var way = new List<Vector3> { h.Position.V3() };
        if (h.Helicopter is { } heli)
        {
            way.AddRange(heli.Points.Select(p => p.V3() with { Y = 0 }));
        }
        else if (h.Path is { } path && h.Role is not ("Fear" or "None"))
        {
            Follow(way, path);
        }

        return way;
    }

    private static void Follow(List<Vector3> way, PathDefinition path)
    {
        way.AddRange(path.Points.Select(p => p.V3()));
        if (path.Loop && path.Points.Count > 1)
            way.Add(path.Points[0].V3());
    }

    private static float Length(List<Vector3> way)
    {
        var sum = 0f;
        for (var i = 1; i < way.Count; i++)
            sum += Vector3.Distance(way[i - 1], way[i]);
        return sum;
    }

    /// <summary>The way's first point and then one every <paramref name="step"/> metres.</summary>
    private static IEnumerable<Vector3> Sample(List<Vector3> way, float step)
    {
        if (way.Count == 0)
            yield break;
        yield return way[0];
        var carried = 0f;
        for (var i = 1; i < way.Count; i++)
        {
            var a = way[i - 1];
            var b = way[i];
            var length = Vector3.Distance(a, b);
            var d = step - carried;
            while (d <= length)
            {
                yield return Vector3.Lerp(a, b, d / length);
                d += step;
            }

            carried = length - (d - step);
        }
    }
}
