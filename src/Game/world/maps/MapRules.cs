/*
 * Checks a map against a table of rules, each a method that reads a shared MapCheckContext and
 * reports through its P method instead of returning a result or throwing. The guard rules test raw
 * numbers and counts and stand first, because the later rules lay out the city and sample the
 * creatures' ways, work that grows with those numbers. The cast, swing, sight and reach rules all
 * judge the same measurement, which the context makes once, on first use, and keeps. Some checks
 * live in MapCheck; the rest are below.
 */
using System.Globalization;
using System.Numerics;

namespace TitanScope.Game.World.Maps;

/// <summary>One map being checked: the rules read it and add what is wrong.</summary>
public sealed class MapCheckContext(MapDefinition map, string file, List<MapProblem> problems, Func<string, bool> isKnownCreature, RifleReach reach)
{
    /// <summary>
    /// Both caches stay null until a rule asks for them, so a map stopped by the guard rules never
    /// pays for the layout or the sampling. Once filled they are not refreshed, so the map must not
    /// change while it is being checked.
    /// </summary>
    private MapSight? sight;
    private List<CreatureReach>? reaches;

    public MapDefinition Map { get; } = map;

    public string File { get; } = file;

    public Func<string, bool> IsKnownCreature { get; } = isKnownCreature;

    public RifleReach Reach { get; } = reach;

    /// <summary>
    /// Filled when the context is made, before any rule runs. Comparison is by exact case, and an
    /// id used twice is held once, so this set answers whether a human exists but cannot show
    /// duplicates.
    /// </summary>
    public HashSet<string> HumanIds { get; } = new(map.Humans.Select(h => h.Id), StringComparer.Ordinal);

    /// <summary>
    /// Shared by the inside rule and by Reaches, so the map is laid out once for all of them.
    /// </summary>
    public MapSight Sight => sight ??= new MapSight(Map, Reach);

    /// <summary>Each creature's way measured against the rifle, in the order of the map's creatures.</summary>
    public List<CreatureReach> Reaches => reaches ??= MapReach.Measure(Map, Sight);

    /// <summary>
    /// Adds to the list the caller handed in, so the problems of all rules collect there in the
    /// order they are found.
    /// </summary>
    public void P(string path, string message) => problems.Add(new MapProblem(File, path, message));
}

/// <summary>One check of a map. <see cref="Guards"/> rules keep the numbers sane: when one of them finds
/// a problem, the rules that lay out the city's towers or walk the map's ways (<see cref="NeedsSoundNumbers"/>)
/// are not run: a block 1e29 m long would never finish laying out.</summary>
public sealed record MapRule(string Name, string Refuses, Action<MapCheckContext> Check, bool Guards = false, bool NeedsSoundNumbers = false);

/// <summary>
/// Every check a map goes through before it is played, in one table: the map README lists the same
/// rules and thresholds.
/// </summary>
public static class MapRules
{
    /// <summary>A creature may be out of the rifle's swing, or out of its sight, for at most this share of its way.</summary>
    public const float MaxOutShare = 0.2f;

    /// <summary>
    /// The order matters: both guards come before the first rule that needs sound numbers, so their
    /// result is known by the time such a rule is reached. A new rule that uses Sight or Reaches
    /// needs NeedsSoundNumbers set as well. The texts take their thresholds from the constants, so
    /// they follow when a limit changes.
    /// </summary>
    public static IReadOnlyList<MapRule> All { get; } =
    [
        new("numbers", $"a number that is infinite, not a number or beyond ±{MapLimits.Metres:0} m (speeds: 0–{MapLimits.Speed:0})", CheckNumbers, Guards: true),
        new("limits", $"more than {MapLimits.Creatures} creatures, {MapLimits.Humans} humans, {MapLimits.Buildings} buildings, {MapLimits.Props} props, {MapLimits.CityBlocks} city blocks (each at most {MapLimits.BlockSide:0} m a side), {MapLimits.Helicopters} helicopters, {MapLimits.Scatter} scattered props in all, {MapLimits.Points} points on a path; level bullets outside 0–{MapLimits.Bullets}, level gold outside 0–{MapLimits.Gold}; a file over {MapLimits.FileBytes / 1024} KB", CheckLimits, Guards: true),
        new("style", "an unknown style or colour; no ground, or both a city and terrain; fewer than 1 life", MapCheck.CheckStyleAndGround),
        new("humans", "a human without an id or with an id used twice, an unknown prefab or role, a runner without a path", MapCheck.CheckHumans),
        new("creatures", "an unknown prefab, a creature id used twice, a giant without its move or attack kind, a missing route, laser spots, sign points, flight path or ground spots, sign points naming no human, no creature at all", MapCheck.CheckCreatures),
        new("fields", "a creature field its kind does not have, or a value that does not fit it (an attack kind such as \"Bite\")", MapCheck.CheckCreatureFields),
        new("paths", "a route, flight path, escape or helicopter path of fewer than two points, or with a speed of 0 or less", MapCheck.CheckPaths),
        new("buildings", "an unknown building kind or facade colour; a chain naming no building", MapCheck.CheckBuildings),
        new("props", "an unknown prop or scatter kind", MapCheck.CheckPropsAndScatter),
        new("player", "the player's eye inside a building or tower", MapCheck.CheckPlayerOutsideBuildings, NeedsSoundNumbers: true),
        new("inside", "a creature that starts inside a building or tower", CheckCreaturesOutside, NeedsSoundNumbers: true),
        new("cast", "a creature whose start or way (a hunter's: and its prey's ways) goes beyond the shot's cast", CheckCast, NeedsSoundNumbers: true),
        new("swing", $"a creature out of the rifle's swing for more than {MaxOutShare:P0} of its way", CheckSwing, NeedsSoundNumbers: true),
        new("sight", $"a creature hidden from the rifle by towers, buildings or hills (or beyond the farthest fog, {MapSight.FogEnd:0} m) for more than {MaxOutShare:P0} of its way", CheckSight, NeedsSoundNumbers: true),
        new("reach", "a creature that can never be shot: no metre of its way is in the cast, the swing and sight at once", CheckReachable, NeedsSoundNumbers: true),
    ];

    /// <summary>
    /// Writes a point the way the map file does, with at most one decimal and a decimal point in
    /// any culture: (12.34, 0, -5) gives "[12.3, 0, -5]".
    /// </summary>
    private static string Point(Vector3 p) => string.Create(CultureInfo.InvariantCulture, $"[{p.X:0.#}, {p.Y:0.#}, {p.Z:0.#}]");

    private static string Name(CreatureDefinition c) => $"{c.Prefab} '{c.Id}'";

    /// <summary>
    /// Finiteness is tested first because NaN compares false with any limit and would slip through
    /// the other two tests. Plain numbers have only that first test to pass. A value exactly on a
    /// limit is accepted.
    /// </summary>
    private static void CheckNumbers(MapCheckContext ctx)
    {
        foreach (var (path, v, kind) in MapNumbers.All(ctx.Map))
        {
            if (!float.IsFinite(v))
                ctx.P(path, $"{v.ToString(CultureInfo.InvariantCulture)} is not a usable number (too large for the game, or not a number)");
            else if (kind == MapNumberKind.Metres && MathF.Abs(v) > MapLimits.Metres)
                ctx.P(path, $"{v.ToString(CultureInfo.InvariantCulture)} m is beyond the limit of ±{MapLimits.Metres:0} m");
            else if (kind == MapNumberKind.Speed && v > MapLimits.Speed)
                ctx.P(path, $"a speed of {v.ToString(CultureInfo.InvariantCulture)} is beyond the limit of {MapLimits.Speed:0}");
        }
    }

    /// <summary>
    /// Holds counts, block sides, scatter and the level's bullets and gold to MapLimits. It carries
    /// on after a problem, so one run names everything that is over.
    /// </summary>
    private static void CheckLimits(MapCheckContext ctx)
    {
        var map = ctx.Map;
        // The limit itself is allowed: 50 creatures pass and 51 are reported.
        void Most(string path, long count, long limit, string what)
        {
            if (count > limit)
                ctx.P(path, $"{count} {what}; the limit is {limit}");
        }

        Most("$.creatures", map.Creatures.Count, MapLimits.Creatures, "creatures");
        Most("$.humans", map.Humans.Count, MapLimits.Humans, "humans");
        Most("$.buildings", map.Buildings.Count, MapLimits.Buildings, "buildings");
        Most("$.props", map.Props.Count, MapLimits.Props, "props");
        Most("$.city.blocks", map.City?.Blocks.Count ?? 0, MapLimits.CityBlocks, "city blocks");
        Most("$.helicopters", map.Helicopters.Count, MapLimits.Helicopters, "helicopters");
        // Negative counts are taken as 0 so they cannot offset others: 12,000 and -5,000 make
        // 12,000, which is refused, not 7,000, which would pass. Summing as long keeps two counts
        // of 2,000,000,000 from overflowing an int.
        Most("$.scatter", map.Scatter.Sum(s => (long)Math.Max(0, s.Count)), MapLimits.Scatter, "scattered props in all");
        for (var i = 0; i < (map.City?.Blocks.Count ?? 0); i++)
        {
            // a corner beyond the coordinate limit is the numbers rule's to name; its side would only say it again
            var (min, max) = (map.City!.Blocks[i].Min.V2(), map.City.Blocks[i].Max.V2());
            // Infinite or NaN corners are passed over here too, since InMetres is false for them.
            if (!InMetres(min) || !InMetres(max))
                continue;
            // The corners may come in either order, so the sides are compared by absolute value:
            // from (0, 0) to (-500, 40) is 500 m wide and refused, while exactly 400 m passes.
            var side = max - min;
            if (MathF.Max(MathF.Abs(side.X), MathF.Abs(side.Y)) > MapLimits.BlockSide)
                ctx.P($"$.city.blocks[{i}]", $"a block {MathF.Abs(side.X):0} by {MathF.Abs(side.Y):0} m; the limit is {MapLimits.BlockSide:0} m a side");
        }

        // The sum above counts a negative entry as 0, so it needs this check of its own to be
        // reported.
        for (var i = 0; i < map.Scatter.Count; i++)
        {
            if (map.Scatter[i].Count < 0)
                ctx.P($"$.scatter[{i}].count", "a count below 0 scatters nothing; give 0 or more");
        }

        // The limit applies to each list alone: a creature may have 100 route points and 100 laser
        // spots.
        foreach (var (path, count) in PointLists(map))
            Most(path, count, MapLimits.Points, "points");
        // A map without a level has no bullets or gold to check.
        if (map.Level is { } level)
        {
            if (level.Bullets < 0)
                ctx.P("$.level.bullets", $"{level.Bullets} bullets is below 0 (it would play as 0: the first shot loses); give 1 to {MapLimits.Bullets}");
            else if (level.Bullets > MapLimits.Bullets)
                ctx.P("$.level.bullets", $"{level.Bullets} bullets are more than the limit of {MapLimits.Bullets}");

            // the level's gold goes into the player's save
            if (level.Gold is < 0 or > MapLimits.Gold)
                ctx.P("$.level.gold", $"{level.Gold} gold is outside 0 to {MapLimits.Gold}");
        }
    }

    /// <summary>
    /// Written as "at most" so that NaN, which compares false, counts as outside.
    /// </summary>
    private static bool InMetres(Vector2 v) => MathF.Abs(v.X) <= MapLimits.Metres && MathF.Abs(v.Y) <= MapLimits.Metres;

    /// <summary>
    /// Yields each list of points with its JSON path and length, creatures first, then humans, then
    /// helicopters. Paths that were left out yield nothing.
    /// </summary>
    private static IEnumerable<(string Path, int Count)> PointLists(MapDefinition map)
    {
        static IEnumerable<(string, int)> Of(string at, PathDefinition? p) => p is null ? [] : [(at + ".points", p.Points.Count)];
        for (var i = 0; i < map.Creatures.Count; i++)
        {
            var c = map.Creatures[i];
            var at = $"$.creatures[{i}]";
            foreach (var x in Of(at + ".route", c.Route).Concat(Of(at + ".flightPath", c.FlightPath)))
                yield return x;
            // Spot lists are never null here, so they are yielded even when empty, with a count of
            // 0 that passes.
            yield return (at + ".laserSpots", c.LaserSpots.Count);
            yield return (at + ".signPoints", c.SignPoints.Count);
            yield return (at + ".groundSpots", c.GroundSpots.Count);
        }

        for (var i = 0; i < map.Humans.Count; i++)
        {
            foreach (var x in Of($"$.humans[{i}].path", map.Humans[i].Path).Concat(Of($"$.humans[{i}].helicopter", map.Humans[i].Helicopter)))
                yield return x;
        }

        for (var i = 0; i < map.Helicopters.Count; i++)
        {
            foreach (var x in Of($"$.helicopters[{i}].path", map.Helicopters[i].Path))
                yield return x;
        }
    }

    /// <summary>
    /// Tests only the starting point, one metre above the position OnGround gives. The message
    /// prints the position as the map file has it, so it can be found there.
    /// </summary>
    private static void CheckCreaturesOutside(MapCheckContext ctx)
    {
        for (var i = 0; i < ctx.Map.Creatures.Count; i++)
        {
            var c = ctx.Map.Creatures[i];
            var feet = ctx.Sight.OnGround(c.Position) + new Vector3(0, 1f, 0);
            if (ctx.Sight.InsideBuilding(feet))
                ctx.P($"$.creatures[{i}].position", $"{Name(c)} starts inside a building at {Point(c.Position.V3())}; move it into a street or onto open ground");
        }
    }

    /// <summary>
    /// One sample too far is enough; there is no allowed share as for swing and sight. A sample's
    /// distance is that of its nearest aim height: with heights at 299, 301 and 304 m it counts as
    /// 299 m and would pass a 300 m cast. Reaches follows the order of the map's creatures, so one
    /// index serves both.
    /// </summary>
    private static void CheckCast(MapCheckContext ctx)
    {
        for (var i = 0; i < ctx.Map.Creatures.Count; i++)
        {
            var r = ctx.Reaches[i];
            if (r.FarthestDistance > ctx.Reach.Cast)
                ctx.P($"$.creatures[{i}]", $"{Name(ctx.Map.Creatures[i])} goes {r.FarthestDistance:0} m from the rifle at {Point(r.Farthest)}, beyond the {ctx.Reach.Cast:0} m cast");
        }
    }

    /// <summary>
    /// A sample counts as out only when the rifle can turn to none of the creature's aim heights
    /// there. The share must exceed the limit: of 100 samples, 20 out pass and 21 are reported.
    /// </summary>
    private static void CheckSwing(MapCheckContext ctx)
    {
        var reach = ctx.Reach;
        for (var i = 0; i < ctx.Map.Creatures.Count; i++)
        {
            var r = ctx.Reaches[i];
            // FirstOutOfSwing is set with the first sample that is out, so any share above 0 has
            // one, and the pattern only unwraps it. The range in the message is centred on the yaw
            // offset: an offset of 10 with a swing of 60 reads as -50° to 70°.
            if (r.OutOfSwing > MaxOutShare && r.FirstOutOfSwing is { } p)
                ctx.P($"$.creatures[{i}]", string.Create(CultureInfo.InvariantCulture, $"{Name(ctx.Map.Creatures[i])} is out of the rifle's swing ({reach.YawOffset - reach.YawSwing:0}° to {reach.YawOffset + reach.YawSwing:0}° across, ±{reach.PitchSwing:0}° up and down from where the player looks) for {r.OutOfSwing:P0} of its way, first at {Point(p)}; at most {MaxOutShare:P0}"));
        }
    }

    /// <summary>
    /// Works like CheckSwing on the share of samples where every aim height is hidden. The two
    /// shares are judged apart, so a creature may be up to a fifth out of swing and another fifth
    /// out of sight.
    /// </summary>
    private static void CheckSight(MapCheckContext ctx)
    {
        for (var i = 0; i < ctx.Map.Creatures.Count; i++)
        {
            var r = ctx.Reaches[i];
            if (r.OutOfSight > MaxOutShare && r.FirstHidden is { } p)
                ctx.P($"$.creatures[{i}]", string.Create(CultureInfo.InvariantCulture, $"{Name(ctx.Map.Creatures[i])} is hidden from the rifle by towers, buildings or hills for {r.OutOfSight:P0} of its way, first at {Point(p)}; at most {MaxOutShare:P0}"));
        }
    }

    /// <summary>
    /// Needed besides the share rules because a sample is reachable only if one aim height passes
    /// cast, swing and sight together. Where the rifle can turn only to the lowest height but sees
    /// only the highest, the sample counts as neither out of swing nor hidden, yet it cannot be
    /// shot. A single reachable sample satisfies this rule, and the start is always sampled, so 0
    /// never means that nothing was measured.
    /// </summary>
    private static void CheckReachable(MapCheckContext ctx)
    {
        for (var i = 0; i < ctx.Map.Creatures.Count; i++)
        {
            if (ctx.Reaches[i].Reachable == 0)
                ctx.P($"$.creatures[{i}]", $"{Name(ctx.Map.Creatures[i])} can never be shot: no point of its way is within the cast, the swing and sight at once");
        }
    }
}
