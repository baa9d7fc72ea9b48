/*
 * Turns a map's prop lists into scene objects. PlaceAll first places the hand-listed props exactly
 * where the map puts them, then runs each scatter entry from its own seed, dropping candidates
 * that land on coloured flats or too near the points gathered by KeepClearPoints. Both passes end
 * in PlaceOne, which picks the model builder by kind: vehicles and ruin-type structures go under
 * the buildings transform, everything else under env.
 */
using System.Collections.Immutable;
using System.Numerics;
using TitanScope.Engine;
using TitanScope.Game.World.Content.Models;

namespace TitanScope.Game.World.Maps;

/// <summary>Hand-placed props and seeded scatter: vehicles break, nature and street furniture stand.</summary>
internal static class PropPlacer
{
    public static readonly ImmutableArray<string> VehicleKinds = ["car", "bus"];

    /// <summary>No scattered tree or rock stands this near the player's eye: the view stays open.</summary>
    public const float PlayerClearance = 40f;

    /// <summary>
    /// PlaceOne's switch has its own kind labels, so a kind added there must be added here or in
    /// VehicleKinds too.
    /// </summary>
    public static bool IsKnown(string kind) => VehicleKinds.Contains(kind) || NatureModels.IsKnown(kind) || kind is "lodge" or "bunker" or "ruin";

    public static void PlaceAll(MapBuildContext ctx, Transform env, Transform buildings)
    {
        // The running index serves as the variant, so reordering the map's props changes their
        // variants.
        var n = 0;
        foreach (var p in ctx.Map.Props)
            PlaceOne(env, buildings, p.Kind, n++, ctx.OnGround(p.Position), p.Yaw, p.Scale, p.Breakable);

        var keepClear = KeepClearPoints(ctx);

        // nothing grows on a lake, a pond or a salt flat
        var bare = (ctx.Map.Terrain?.Flats ?? []).Where(f => f.Colour is not null).Select(f => (Centre: f.Center.V2(), f.Radius)).ToList();
        foreach (var s in ctx.Map.Scatter)
        {
            var rng = new Random(s.Seed);
            var min = s.Min.V2();
            var max = s.Max.V2();
            var lo = s.Scale.Length > 0 ? s.Scale[0] : 1f;
            var hi = s.Scale.Length > 1 ? s.Scale[1] : lo;
            // Count is the number of tries, not of props placed: a rejected candidate is not
            // retried.
            for (var i = 0; i < s.Count; i++)
            {
                // All five random draws come before the rejection tests, in a fixed order, so a
                // rejected candidate doesn't shift the ones after it. Moving a draw or skipping
                // one reshuffles the rest of the entry.
                var x = min.X + ((float)rng.NextDouble() * (max.X - min.X));
                var z = min.Y + ((float)rng.NextDouble() * (max.Y - min.Y));
                var variant = rng.Next(0, NatureModels.Variants);
                var yaw = (float)rng.NextDouble() * 360f;
                var scale = lo + ((float)rng.NextDouble() * (hi - lo));
                var here = new Vector2(x, z);
                if (bare.Any(b => Vector2.DistanceSquared(b.Centre, here) < b.Radius * b.Radius))
                    continue;
                // Entry 0 is the player, who keeps 40 m even when the entry's own clearance is
                // smaller.
                if (Vector2.DistanceSquared(keepClear[0], here) < PlayerClearance * PlayerClearance ||
                    keepClear.Any(c => Vector2.DistanceSquared(c, here) < s.Clearance * s.Clearance))
                    continue;
                // Sinks the base in proportion to size, 0.3 below ground at scale 2, so it doesn't
                // hover on a slope.
                var y = ctx.GroundHeight(x, z) - (0.15f * scale);
                PlaceOne(env, buildings, s.Kind, variant, new Vector3(x, y, z), yaw, scale, breakable: false);
            }
        }
    }

    /// <summary>The player, every creature and human and every point of their paths stay clear of scatter.</summary>
    private static List<Vector2> KeepClearPoints(MapBuildContext ctx)
    {
        // The player must stay first, because PlaceAll reads index 0 as the player.
        var pts = new List<Vector2> { ctx.Map.Player.Position.V3() is var p ? new Vector2(p.X, p.Z) : default };
        void Add(float[]? a)
        {
            var v = a.V3();
            pts.Add(new Vector2(v.X, v.Z));
        }

        foreach (var c in ctx.Map.Creatures)
        {
            Add(c.Position);
            c.Route?.Points.ForEach(Add);
            c.LaserSpots.ForEach(s => Add(s.Position));
            c.SignPoints.ForEach(s => Add(s.Position));
            c.GroundSpots.ForEach(s => Add(s.Position));
        }

        foreach (var h in ctx.Map.Humans)
        {
            Add(h.Position);
            h.Path?.Points.ForEach(Add);
        }

        return pts;
    }

    /// <summary>
    /// Scale doesn't affect vehicles, variant doesn't affect lodge, ruin or bunker, and breakable
    /// is ignored for nature kinds. An unknown kind logs a warning and the build goes on.
    /// </summary>
    public static void PlaceOne(Transform env, Transform buildings, string kind, int variant, Vector3 position, float yaw, float scale, bool breakable)
    {
        switch (kind)
        {
            case "car":
            case "bus":
                VehicleModels.Create(buildings, kind, position, yaw, variant, kind == "bus", breakable);
                return;
            case "lodge":
                RuinModels.Create(buildings, kind, position, yaw, new Vector3(10.5f, 6.4f, 7f) * scale, breakable, WindowTextures.Timber);
                return;
            case "ruin":
                RuinModels.Create(buildings, kind, position, yaw, new Vector3(10.5f, 9.6f, 10.5f) * scale, breakable, WindowTextures.Sandstone);
                return;
            case "bunker":
                RuinModels.Create(buildings, kind, position, yaw, new Vector3(14f, 6.4f, 10.5f) * scale, breakable, WindowTextures.Bunker);
                return;
        }

        if (NatureModels.Place(env, kind, variant, position, yaw, scale) is null)
            Log.Warning($"map: no prop kind '{kind}'");
    }
}
