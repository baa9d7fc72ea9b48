/*
 * Tests the map rules one at a time, mostly on maps built in memory. RunRule picks a rule by name
 * and runs it alone with a fixed rifle, so a problem found belongs to that rule. Size and number
 * rules are tried at the limit and just past it; the rifle rules get a flat field from Field with
 * a creature from Walker or Giant, seen by a player 10 m up. Two tests use files: one measures how
 * far the shipped maps stay below the limits, the other pads a temp file to the exact byte limit.
 */
using System.Text.Json.Nodes;
using TitanScope.Game.World.Maps;

namespace TitanScope.Game.Tests.World;

/// <summary>The map rules that keep a file's sizes sane and the ones that prove the rifle can win it.</summary>
public sealed class MapRuleTests
{
    private static string MapsDir() => Path.Combine(Economy.ContentCheckTests.AssetsDir(), "maps");

    /// <summary>45° either way across (shifted 5° left), 14° up and down, a 200 m cast: the shipped rifle.</summary>
    private static readonly RifleReach Rifle = new(200, 45, -5, 14, 0);

    /// <summary>
    /// Single throws when no rule, or more than one, has the name, so a renamed rule fails loudly
    /// here where an empty list would look like a pass.
    /// </summary>
    private static List<MapProblem> RunRule(string rule, MapDefinition map)
    {
        var problems = new List<MapProblem>();
        MapRules.All.Single(r => r.Name == rule).Check(new MapCheckContext(map, "m.json", problems, _ => true, Rifle));
        return problems;
    }

    /// <summary>
    /// Builds a new object on each call because callers change it: Walker replaces position and
    /// move kind, the coordinate test the position. It has no route of its own.
    /// </summary>
    private static CreatureDefinition Giant(string id, float z = 100) => new()
    {
        Id = id,
        Prefab = "giant_slap",
        Position = [0, 0, z],
        Fields = new() { ["en_GiantsMoveType"] = System.Text.Json.JsonSerializer.SerializeToElement(1), ["en_GiantsAttackType"] = System.Text.Json.JsonSerializer.SerializeToElement("AttackAir") },
    };

    /// <summary>
    /// Points lie 1 m apart along x at z = 50: 0, 1, 2 and so on. Two is the smallest count used
    /// where the path itself is not under test, since a path of one point is refused.
    /// </summary>
    private static PathDefinition Path2(int points) => new() { Points = [.. Enumerable.Range(0, points).Select(i => new float[] { i, 0, 50 })] };

    /// <summary>Fills one list of a map to a count.</summary>
    private static readonly Dictionary<string, (int Limit, Action<MapDefinition, int> Fill)> Counts = new()
    {
        ["$.creatures"] = (MapLimits.Creatures, (m, n) => m.Creatures = [.. Enumerable.Range(0, n).Select(i => Giant("g" + i))]),
        ["$.humans"] = (MapLimits.Humans, (m, n) => m.Humans = [.. Enumerable.Range(0, n).Select(i => new HumanDefinition { Id = "h" + i, Role = "Fear" })]),
        ["$.buildings"] = (MapLimits.Buildings, (m, n) => m.Buildings = [.. Enumerable.Range(0, n).Select(_ => new BuildingDefinition())]),
        ["$.props"] = (MapLimits.Props, (m, n) => m.Props = [.. Enumerable.Range(0, n).Select(_ => new PropDefinition())]),
        ["$.city.blocks"] = (MapLimits.CityBlocks, (m, n) => m.City = new CityDefinition { Blocks = [.. Enumerable.Range(0, n).Select(_ => new CityBlock())] }),
        ["$.city.blocks[0]"] = ((int)MapLimits.BlockSide, (m, n) => m.City = new CityDefinition { Blocks = [new CityBlock { Min = [0, 0], Max = [n, 40] }] }),
        ["$.helicopters"] = (MapLimits.Helicopters, (m, n) => m.Helicopters = [.. Enumerable.Range(0, n).Select(_ => new HelicopterDefinition { Path = Path2(2) })]),
        ["$.scatter"] = (MapLimits.Scatter, (m, n) => m.Scatter = [new ScatterDefinition { Count = n - 1 }, new ScatterDefinition { Count = 1 }]),
        ["$.creatures[0].route.points"] = (MapLimits.Points, (m, n) => m.Creatures = [new CreatureDefinition { Id = "g", Prefab = "giant_slap", Route = Path2(n) }]),
        ["$.humans[0].path.points"] = (MapLimits.Points, (m, n) => m.Humans = [new HumanDefinition { Id = "h", Path = Path2(n) }]),
        ["$.level.bullets"] = (MapLimits.Bullets, (m, n) => m.Level = new MapLevel { Bullets = n }),
        ["$.level.gold"] = (MapLimits.Gold, (m, n) => m.Level = new MapLevel { Gold = n }),
    };

    /// <summary>
    /// Hands over only the keys; the limit and the fill action are looked up in Counts. Two entries
    /// there measure something other than a list's length. "$.city.blocks[0]" makes one block n
    /// metres long. "$.scatter" limits a sum: one above the limit is split into the limit itself
    /// and 1, so neither entry is too large alone and only adding them up finds the excess.
    /// </summary>
    public static TheoryData<string> CountPaths => [.. Counts.Keys];

    [Theory]
    [MemberData(nameof(CountPaths))]
    public void A_count_at_its_limit_passes_and_one_more_is_refused_with_the_path_and_the_limit(string path)
    {
        var (limit, fill) = Counts[path];
        var at = new MapDefinition();
        fill(at, limit);
        Assert.Empty(RunRule("limits", at));

        // Starts from a new map, so nothing of the passing fill is left in it. Single then demands
        // one problem in all, not one for each surplus item.
        var over = new MapDefinition();
        fill(over, limit + 1);
        var p = Assert.Single(RunRule("limits", over));
        Assert.Equal(path, p.JsonPath);
        Assert.Contains(limit.ToString(System.Globalization.CultureInfo.InvariantCulture), p.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// NaN needs its own row because every ordered comparison with it is false, so a bare "greater
    /// than the limit" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(10_000f, 0)]
    [InlineData(10_001f, 1)]
    [InlineData(-10_001f, 1)]
    [InlineData(float.PositiveInfinity, 1)]
    [InlineData(float.NaN, 1)]
    public void A_coordinate_beyond_the_limit_or_not_a_number_is_refused(float x, int problems)
    {
        var map = new MapDefinition { Creatures = [Giant("g")] };
        map.Creatures[0].Position = [x, 0, 0];
        var found = RunRule("numbers", map);
        Assert.Equal(problems, found.Count);
        Assert.All(found, p => Assert.Equal("$.creatures[0].position[0]", p.JsonPath));
    }

    [Fact]
    public void The_shipped_maps_are_far_inside_every_limit()
    {
        // The schema file lies in the same folder but is not a map, so it is left out.
        foreach (var file in Directory.GetFiles(MapsDir(), "*.json").Where(f => !f.EndsWith(".schema.json", StringComparison.Ordinal)))
        {
            // "Far inside" means at most a tenth of the permitted file size.
            Assert.True(new FileInfo(file).Length * 10 <= MapLimits.FileBytes, file);
            var map = MapFiles.Load(file, [])!;
            Assert.Empty(RunRule("limits", map));
            Assert.Empty(RunRule("numbers", map));
        }
    }

    [Fact]
    public void A_file_of_the_largest_size_is_read_and_one_byte_more_is_refused()
    {
        var text = File.ReadAllText(Path.Combine(MapsDir(), "map_desert_1.json"));
        var file = Path.Combine(Path.GetTempPath(), "titanscope-size-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            // JSON allows trailing spaces, so the padded text is still the same map. The padding
            // is counted in UTF-8 bytes because the limit is on bytes, and a character outside
            // ASCII takes more than one. WriteAllText adds no byte order mark, so the file comes
            // out at exactly the limit.
            File.WriteAllText(file, text + new string(' ', (int)MapLimits.FileBytes - System.Text.Encoding.UTF8.GetByteCount(text)));
            var problems = new List<MapProblem>();
            Assert.NotNull(MapFiles.Load(file, problems));
            Assert.Empty(problems);

            File.AppendAllText(file, " ");
            // The list is still empty from the first load, so the one problem found must come from
            // this one. The third argument is the name to report in place of the temp path.
            Assert.Null(MapFiles.Load(file, problems, "big.json"));
            var p = Assert.Single(problems);
            Assert.Equal("big.json", p.File);
            Assert.Contains("larger than 1 MB", p.Message, StringComparison.Ordinal);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>A flat city without blocks: the player 10 m up at the origin looking down +z.</summary>
    private static MapDefinition Field(params CreatureDefinition[] creatures) => new()
    {
        City = new CityDefinition(),
        Player = new PlayerPlacement { Position = [0, 10, 0], LookAt = [0, 4, 100] },
        Creatures = [.. creatures],
    };

    /// <summary>
    /// The first route point is also the start position, so at least one point is required. Move
    /// kind 0 replaces the 1 that Giant sets.
    /// </summary>
    private static CreatureDefinition Walker(params float[][] route)
    {
        var g = Giant("g", route[0][2]);
        g.Position = route[0];
        g.Fields["en_GiantsMoveType"] = System.Text.Json.JsonSerializer.SerializeToElement(0);
        g.Route = new PathDefinition { Points = [.. route] };
        return g;
    }

    /// <summary>
    /// Stands at z = 60, between the player at z = 0 and the walkers at z = 100. The instance is
    /// shared between cases, so nothing may change it.
    /// </summary>
    private static readonly BuildingDefinition Wall = new() { Position = [0, 0, 60], Size = [80, 40, 4], Breakable = false };

    /// <summary>
    /// The second column lists the rules that must complain, in the order MapRules.All holds them,
    /// because the test compares sequences and not sets.
    /// </summary>
    public static TheoryData<string, string[]> Ways => new()
    {
        // straight at the player from 180 m: shot all the way
        { "in reach", [] },
        { "beyond the cast", ["cast", "reach"] },
        { "starts beyond the cast", ["cast"] },
        { "off to the side", ["swing"] },
        { "behind a wall", ["sight", "reach"] },
        { "mostly behind a wall", ["sight"] },
        { "hunts a human who flees out of the swing", ["swing"] },
        { "hunts a human in reach", [] },
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void A_creature_way_is_measured_against_the_cast_the_swing_and_sight(string way, string[] broken)
    {
        // The distances decide the cases. From 260 to 230 m the whole way is past the 200 m cast,
        // so "reach" fails as well; from 215 to 60 m only the start is. The point [150, 0, 20]
        // lies about 82° to the side, well past the 45° swing even with its 5° shift. The walker
        // that is mostly hidden ends at z = 55, in front of the wall, and so can still be reached.
        var map = way switch
        {
            "in reach" => Field(Walker([0, 0, 180], [0, 0, 60])),
            "beyond the cast" => Field(Walker([0, 0, 260], [10, 0, 230])),
            "starts beyond the cast" => Field(Walker([0, 0, 215], [0, 0, 60])),
            "off to the side" => Field(Walker([0, 0, 100], [150, 0, 20])),
            "behind a wall" => Field(Walker([-20, 0, 100], [20, 0, 100])),
            "mostly behind a wall" => Field(Walker([0, 0, 67], [0, 0, 100], [0, 0, 55])),
            "hunts a human who flees out of the swing" => Field(Giant("g", 120)),
            _ => Field(Giant("g", 120)),
        };
        if (way.StartsWith("hunts", StringComparison.Ordinal))
        {
            // Both hunting cases use the same giant without a route; only the end of the human's
            // flight differs. [-140, 0, 20] is again about 82° off, while [10, 0, 60] is about 9°.
            var end = way.Contains("out of", StringComparison.Ordinal) ? new float[] { -140, 0, 20 } : [10, 0, 60];
            map.Humans = [new HumanDefinition { Id = "h", Position = [0, 0, 80], Path = new PathDefinition { Points = [[0, 0, 80], end] } }];
        }

        // The case name itself drives the setup, here and for "hunts" and "out of" above, so
        // rewording a case can change its map.
        if (way.Contains("wall", StringComparison.Ordinal))
            map.Buildings = [Wall];

        var found = new List<string>();
        foreach (var rule in MapRules.All.Where(r => r.Name is "cast" or "swing" or "sight" or "reach"))
        {
            var problems = RunRule(rule.Name, map);
            if (problems.Count > 0)
            {
                // Even when a fleeing human or a wall causes the trouble, the problem has to be
                // pinned on the creature.
                found.Add(rule.Name);
                Assert.All(problems, p => Assert.Equal("$.creatures[0]", p.JsonPath));
                Assert.All(problems, p => Assert.Contains("giant_slap 'g'", p.Message, StringComparison.Ordinal));
            }
        }

        Assert.Equal(broken, found);
    }

    [Fact]
    public void A_problem_with_a_way_names_the_point_where_it_goes_wrong()
    {
        var swing = Assert.Single(RunRule("swing", Field(Walker([0, 0, 100], [150, 0, 20]))));
        // The share and the point are matched by shape, with at most one decimal, so a finer or
        // coarser sampling of the way can still pass. The 20 % allowance is matched exactly.
        Assert.Matches(@"for \d+ % of its way, first at \[\d+(\.\d)?, 0, \d+(\.\d)?\]; at most 20 %", swing.Message);
        var cast = Assert.Single(RunRule("cast", Field(Walker([0, 0, 260], [10, 0, 230]))));
        Assert.Contains("goes 260 m from the rifle at [0, 0, 260], beyond the 200 m cast", cast.Message, StringComparison.Ordinal);
    }
}
