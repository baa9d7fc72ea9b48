/*
 * Plans a city as plain data, without creating scene objects. Towers, StreetProps and Skyline each
 * return a list that CityBuilder turns into models, and they can be called in any order because
 * they share no state. Each seeds its own Random, so the same definition yields the same plan and
 * a change to one method's draws leaves the other two alone. Within a method the order of draws
 * matters: one extra draw alters the rest of that block or ring.
 */
using System.Numerics;
using TitanScope.Game.World.Content.Models;

namespace TitanScope.Game.World.Maps;

/// <summary>One tower the city plan puts on a block.</summary>
public readonly record struct TowerPlan(string Name, Vector3 Base, Vector3 Size, int Facade, bool Breakable, int Block);

/// <summary>Street furniture the city plan puts along a block's kerb.</summary>
public readonly record struct StreetPropPlan(string Kind, Vector3 Position, float Yaw, int Variant);

/// <summary>
/// Fills the map's city blocks with towers and kerbs with street props, by the block's seed. The map
/// builder and the map checker both ask it, so the checker sees exactly the towers the player will.
/// </summary>
public static class CityLayout
{
    /// <summary>
    /// Strip kept free of towers inside every edge of a block, so a block loses 5 m in width and in
    /// depth.
    /// </summary>
    public const float Margin = 2.5f;

    public static List<TowerPlan> Towers(CityDefinition city)
    {
        var towers = new List<TowerPlan>();
        for (var b = 0; b < city.Blocks.Count; b++)
        {
            var block = city.Blocks[b];
            // The index b lets blocks with equal seeds differ. It also means that inserting a
            // block replans those after it.
            var rng = new Random(block.Seed * 7919 + b);
            var min = block.Min.V2() + new Vector2(Margin);
            var max = block.Max.V2() - new Vector2(Margin);
            var width = max.X - min.X;
            var depth = max.Y - min.Y;
            // Measured after the margins, so a block narrower than 8.5 m on either side gets no
            // towers.
            if (width < WindowTextures.Bay || depth < WindowTextures.Bay)
                continue;
            var alongX = width >= depth;
            var length = alongX ? width : depth;
            var across = alongX ? depth : width;

            // one row of lots, or two back to back on deep blocks
            var rows = across > 34f ? 2 : 1;
            // Two rows leave a 2 m gap between them: across = 40 gives rows 19 deep, centred at
            // 9.5 and 30.5.
            var rowDepth = (across - ((rows - 1) * 2f)) / rows;
            // No heights means 15 throughout, one height is used as it is, and two are the ends of
            // a range.
            var lo = block.Heights.Length > 0 ? block.Heights[0] : 15f;
            var hi = block.Heights.Length > 1 ? block.Heights[1] : lo;
            for (var row = 0; row < rows; row++)
            {
                var cursor = 0f;
                while (length - cursor >= WindowTextures.Bay * 2)
                {
                    var bays = rng.Next(3, 7);
                    var lotWidth = Math.Min(bays * WindowTextures.Bay, length - cursor);
                    // Rounds down to whole bays: with 9 m left the lot is cut to 9 and 9 / 3.5
                    // gives 2 cells.
                    var cellsX = Math.Max(2, (int)(lotWidth / WindowTextures.Bay));
                    var cellsZ = Math.Max(2, (int)((rowDepth - (rng.Next(0, 2) * WindowTextures.Bay)) / WindowTextures.Bay));
                    // A height of 20 is 3.1 double floors, which the next step rounds to 3 and
                    // turns into 6 floors; the minimum is 4.
                    var height = lo + ((float)rng.NextDouble() * (hi - lo));
                    // heights in steps of two floors, so towers of a block share their meshes and draw instanced
                    var cellsY = Math.Max(4, 2 * (int)MathF.Round(height / (2 * WindowTextures.Floor)));
                    var size = BuildingModels.SizeOf((cellsX, cellsY, cellsZ));
                    // Uses the tower's own width, not the lot's, so the tower starts at the cursor
                    // and any rest of the lot stays empty behind it.
                    var along = cursor + (size.X / 2);
                    var acrossPos = (row * (rowDepth + 2f)) + (rowDepth / 2);
                    var centre = alongX
                        ? new Vector2(min.X + along, min.Y + acrossPos)
                        : new Vector2(min.X + acrossPos, min.Y + along);
                    // Sizes were worked out with X along the row. CityBuilder places towers with
                    // yaw 0, so rows running along Z need X and Z swapped here.
                    var footprint = alongX ? size : new Vector3(size.Z, size.Y, size.X);
                    towers.Add(new TowerPlan($"tower_{b}_{towers.Count}", new Vector3(centre.X, 0, centre.Y), footprint, rng.Next(0, 5), block.Breakable, b));
                    cursor += lotWidth + (rng.NextDouble() < 0.3 ? 2f : 0.4f);
                }
            }
        }

        return towers;
    }

    /// <summary>Lamps, parked cars, buses, trees and barriers along every block's kerbs.</summary>
    public static List<StreetPropPlan> StreetProps(CityDefinition city)
    {
        var props = new List<StreetPropPlan>();
        for (var b = 0; b < city.Blocks.Count; b++)
        {
            var block = city.Blocks[b];
            var rng = new Random((block.Seed * 104729) + b);
            var min = block.Min.V2();
            var max = block.Max.V2();
            var edges = new (Vector2 From, Vector2 To, Vector2 Out)[]
            {
                (new Vector2(min.X, min.Y), new Vector2(max.X, min.Y), new Vector2(0, -1)),
                (new Vector2(max.X, min.Y), new Vector2(max.X, max.Y), new Vector2(1, 0)),
                (new Vector2(max.X, max.Y), new Vector2(min.X, max.Y), new Vector2(0, 1)),
                (new Vector2(min.X, max.Y), new Vector2(min.X, min.Y), new Vector2(-1, 0)),
            };
            foreach (var (from, to, outward) in edges)
            {
                var len = Vector2.Distance(from, to);
                // A side of length zero makes this NaN, but both loops below then end before their
                // first step, so no prop uses it.
                var dir = (to - from) / len;
                var yaw = MathF.Atan2(dir.X, dir.Y) * 180f / MathF.PI;
                for (var d = 6f; d < len - 4f; d += 22f)
                {
                    var p = from + (dir * d) + (outward * -0.9f);
                    // The extra half turn gives lamps on opposite sides the same heading: 0 (or
                    // 360) on the sides along X, 90 (or 450) on those along Z. The height 0.15 is
                    // the top of the pavement slab.
                    props.Add(new StreetPropPlan("lamp", new Vector3(p.X, 0.15f, p.Y), yaw + 90f + (outward.X + outward.Y < 0 ? 180f : 0f), 0));
                }

                for (var d = 8f; d < len - 6f; d += 7f + ((float)rng.NextDouble() * 9f))
                {
                    // One roll picks the prop by rising limits: 8% bus, 54% car, 16% tree, and the
                    // remaining 22% leaves a gap.
                    var roll = rng.NextDouble();
                    var kerb = from + (dir * d) + (outward * (roll < 0.08 ? 3.4f : 2.2f));
                    if (roll < 0.08)
                    {
                        props.Add(new StreetPropPlan("bus", new Vector3(kerb.X, 0, kerb.Y), yaw - 90f, rng.Next(0, 6)));
                        // Room for the bus's length, on top of the loop's own step of 7 to 16.
                        d += 10f;
                    }
                    else if (roll < 0.62)
                    {
                        props.Add(new StreetPropPlan("car", new Vector3(kerb.X, 0, kerb.Y), yaw - 90f + ((float)rng.NextDouble() * 6f), rng.Next(0, 6)));
                    }
                    else if (roll < 0.78)
                    {
                        var t = from + (dir * d) + (outward * -1.6f);
                        props.Add(new StreetPropPlan("tree", new Vector3(t.X, 0.15f, t.Y), (float)rng.NextDouble() * 360f, rng.Next(0, 4)));
                    }
                }
            }
        }

        return props;
    }

    /// <summary>Low towers in a ring far out, no collider and no shatter: the skyline that fades into the fog.</summary>
    public static List<TowerPlan> Skyline(CityDefinition city, int seed)
    {
        var rng = new Random(seed);
        var ring = new List<TowerPlan>();
        if (city.SkylineRadius <= 0)
            return ring;
        var count = 70;
        for (var i = 0; i < count; i++)
        {
            // The jitter is at most 0.6 of a slot, so neighbours keep their order and stay at
            // least 0.4 of a slot (about 2 degrees) apart.
            var a = (i + ((float)rng.NextDouble() * 0.6f)) * MathF.Tau / count;
            var r = city.SkylineRadius + ((float)rng.NextDouble() * 120f);
            var size = BuildingModels.SizeOf((rng.Next(4, 10), rng.Next(6, 22), rng.Next(4, 10)));
            // Block is -1 because these towers belong to no block; never use it as an index into
            // city.Blocks.
            ring.Add(new TowerPlan($"skyline_{i}", new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r), size, rng.Next(0, 5), false, -1));
        }

        return ring;
    }
}
