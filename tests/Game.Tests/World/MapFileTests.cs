/*
 * Checks map files from both sides: the shipped ones must pass without a problem, and a copy with
 * one thing damaged must be reported at the exact JSON path of the damage. Damages holds the map
 * and the edit for each case, Damage the expected path and words, and the case name joins the two.
 * Copies are edited as JSON trees in memory, then go through MapFiles.Parse and MapCheck.Check,
 * which add to the same problem list. The last test starts from the level table instead and asks
 * whether the maps it names cover the expected creatures and attacks.
 */
using System.Text.Json.Nodes;
using TitanScope.Game.World.Maps;

namespace TitanScope.Game.Tests.World;

public sealed class MapFileTests
{
    private static string MapsDir() => Path.Combine(Economy.ContentCheckTests.AssetsDir(), "maps");

    /// <summary>
    /// Accepts any prefab name, so the checks that use it say nothing about which prefabs exist.
    /// </summary>
    private static readonly Func<string, bool> AnyPrefab = _ => true;

    [Fact]
    public void Every_shipped_map_loads_and_passes_the_checker()
    {
        var problems = new List<MapProblem>();
        // The return value is the number of files checked. Comparing it keeps an empty or wrong
        // folder from passing with no problems, and means the number has to change whenever a map
        // is added or removed.
        var files = MapCheck.CheckFolder(MapsDir(), problems, AnyPrefab);
        Assert.Equal(17, files);
        Assert.Empty(problems);
    }

    /// <summary>
    /// Keyed by case name, so that the theory data holds plain strings and the edit is looked up
    /// when the test runs. The edits count on the contents of the named map, such as creature 0 of
    /// map_city_1 having a route, so reordering a shipped map can break them. Remove drops a key
    /// altogether, while assigning null writes a JSON null; the two are separate cases with
    /// separate messages. A repeated key would silently replace the earlier entry.
    /// </summary>
    private static readonly Dictionary<string, (string Map, Action<JsonNode> Edit)> Damages = new()
    {
        ["no route"] = ("map_city_1", n => n["creatures"]![0]!.AsObject().Remove("route")),
        ["unknown prefab"] = ("map_city_1", n => n["creatures"]![0]!["prefab"] = "giant_nobody"),
        ["path of one point"] = ("map_city_1", n => n["humans"]![0]!["path"]!["points"] = new JsonArray(new JsonArray(0, 0, 0))),
        ["path of no points"] = ("map_city_1", n => n["humans"]![0]!["path"]!["points"] = new JsonArray()),
        ["player inside"] = ("map_city_1", n => n["player"]!["position"] = new JsonArray(0, 5, -14)),
        ["maxHp text"] = ("map_city_1", n => n["maxHp"] = "three"),
        ["route speed 0"] = ("map_city_1", n => n["creatures"]![0]!["route"]!["speed"] = 0),
        ["route speed below 0"] = ("map_city_1", n => n["creatures"]![0]!["route"]!["speed"] = -1),
        ["route speed 1e308"] = ("map_city_1", n => n["creatures"]![0]!["route"]!["speed"] = 1e308),
        ["coordinate 1e308"] = ("map_city_1", n => n["creatures"]![0]!["position"] = new JsonArray(0, 0, 1e308)),
        ["coordinate 1e39"] = ("map_city_1", n => n["humans"]![0]!["path"]!["points"]![1] = new JsonArray(1e39, 0, 0)),
        ["move kind 4"] = ("map_city_1", n => n["creatures"]![0]!["fields"]!["en_GiantsMoveType"] = 4),
        ["move kind -1"] = ("map_city_1", n => n["creatures"]![0]!["fields"]!["en_GiantsMoveType"] = -1),
        ["attack kind Bite"] = ("map_city_1", n => n["creatures"]![0]!["fields"]!["en_GiantsAttackType"] = "Bite"),
        ["field it has not"] = ("map_city_1", n => n["creatures"]![0]!["fields"]!["f_Wings"] = 2),
        ["creature id twice"] = ("map_city_1", n => n["creatures"]![1]!["id"] = "g1"),
        ["creature in a building"] = ("map_city_1", n => n["creatures"]![1]!["position"] = new JsonArray(0, 0, -14)),
        ["sign point names nobody"] = ("map_city_3", n => n["creatures"]![0]!["signPoints"]![4]!["humans"]![1] = "nobody"),
        ["bullets below 0"] = ("map_city_1", n => n["level"] = new JsonObject { ["bullets"] = -1 }),
        ["gold below 0"] = ("map_city_1", n => n["level"] = new JsonObject { ["gold"] = -100000 }),
        ["fields null"] = ("map_city_1", n => n["creatures"]![1]!["fields"] = null),
        ["flats null"] = ("map_desert_1", n => n["terrain"]!["flats"] = null),
        ["ground spot null"] = ("map_forest_2", n => n["creatures"]![2]!["groundSpots"]![1] = null),
        ["laser aim null"] = ("map_forest_2", n => n["creatures"]![1]!["laserSpots"]![0]!["aim"] = null),
        ["helicopter path null"] = ("map_city_1", n => n["helicopters"]![0]!["path"] = null),
        ["path points null"] = ("map_city_1", n => n["helicopters"]![0]!["path"]!["points"] = null),
        ["path point null"] = ("map_city_1", n => n["humans"]![0]!["path"]!["points"]![1] = null),
        ["human null"] = ("map_city_1", n => n["humans"]![2] = null),
        ["move kind null"] = ("map_city_1", n => n["creatures"]![0]!["fields"]!["en_GiantsMoveType"] = null),
        ["move kind text"] = ("map_city_1", n => n["creatures"]![0]!["fields"]!["en_GiantsMoveType"] = "0"),
        ["block 1.2e29 long"] = ("map_city_1", n => n["city"]!["blocks"]![0]!["max"]![1] = 1.2e29),
        ["block 1e308 long"] = ("map_city_1", n => n["city"]!["blocks"]![0]!["max"]![1] = 1e308),
    };

    /// <summary>
    /// Each row's name must be a key of Damages. Size decides the words for large numbers: 1.2e29
    /// still fits a float and so meets the ±10000 m rule, while 1e39 and 1e308 lie past the float's
    /// top of about 3.4e38 and are "not a usable number". Values under "fields" are kept as raw
    /// JSON elements, so a null or text move kind gets the "how it moves" message, not the one for
    /// a wrong kind.
    /// </summary>
    public static TheoryData<string, string, string> Damage => new()
    {
        { "no route", "$.creatures[0].route", "route" },
        { "unknown prefab", "$.creatures[0].prefab", "giant_nobody" },
        { "path of one point", "$.humans[0].path.points", "one point" },
        { "path of no points", "$.humans[0].path.points", "no points" },
        { "player inside", "$.player.position", "inside" },
        { "maxHp text", "$.maxHp", "wrong kind" },
        { "route speed 0", "$.creatures[0].route.speed", "above 0" },
        { "route speed below 0", "$.creatures[0].route.speed", "above 0" },
        { "route speed 1e308", "$.creatures[0].route.speed", "not a usable number" },
        { "coordinate 1e308", "$.creatures[0].position[2]", "not a usable number" },
        { "coordinate 1e39", "$.humans[0].path.points[1][0]", "not a usable number" },
        { "move kind 4", "$.creatures[0].fields.en_GiantsMoveType", "how it moves" },
        { "move kind -1", "$.creatures[0].fields.en_GiantsMoveType", "how it moves" },
        { "attack kind Bite", "$.creatures[0].fields.en_GiantsAttackType", "\"Bite\" is not one of" },
        { "field it has not", "$.creatures[0].fields.f_Wings", "no field" },
        { "creature id twice", "$.creatures[1].id", "used twice" },
        { "creature in a building", "$.creatures[1].position", "inside a building" },
        { "sign point names nobody", "$.creatures[0].signPoints[4].humans[1]", "no human has the id 'nobody'" },
        { "bullets below 0", "$.level.bullets", "below 0" },
        { "gold below 0", "$.level.gold", "outside 0 to 1000000" },
        { "fields null", "$.creatures[1].fields", "null is a value of the wrong kind" },
        { "flats null", "$.terrain.flats", "null is a value of the wrong kind" },
        { "ground spot null", "$.creatures[2].groundSpots[1]", "null is a value of the wrong kind" },
        { "laser aim null", "$.creatures[1].laserSpots[0].aim", "null is a value of the wrong kind" },
        { "helicopter path null", "$.helicopters[0].path", "null is a value of the wrong kind" },
        { "path points null", "$.helicopters[0].path.points", "null is a value of the wrong kind" },
        { "path point null", "$.humans[0].path.points[1]", "null is a value of the wrong kind" },
        { "human null", "$.humans[2]", "null is a value of the wrong kind" },
        { "move kind null", "$.creatures[0].fields.en_GiantsMoveType", "how it moves" },
        { "move kind text", "$.creatures[0].fields.en_GiantsMoveType", "how it moves" },
        { "block 1.2e29 long", "$.city.blocks[0].max[1]", "beyond the limit of ±10000 m" },
        { "block 1e308 long", "$.city.blocks[0].max[1]", "not a usable number" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_copy_of_a_map_fails_naming_its_file_and_path(string damage, string path, string words)
    {
        var (name, edit) = Damages[damage];
        var node = JsonNode.Parse(File.ReadAllText(Path.Combine(MapsDir(), name + ".json")))!;
        edit(node);
        var problems = new List<MapProblem>();
        // Parse may return null for a copy it cannot turn into a map. The checker is then skipped,
        // and the expected problem has to be in the list already.
        var map = MapFiles.Parse(node.ToJsonString(), "copy.json", problems);
        if (map is not null)
            MapCheck.Check(map, "copy.json", problems, name => name != "giant_nobody", ShippedReach);
        // Exactly one problem may sit at the expected path, so a fault reported by both Parse and
        // Check would fail. Problems at other paths are tolerated, because one edit can upset
        // several rules.
        var p = Assert.Single(problems, p => p.JsonPath == path);
        Assert.Equal("copy.json", p.File);
        Assert.Contains(words, p.Message, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The edges the rules draw: each value just inside passes where the one beyond fails.</summary>
    public static TheoryData<string, string, JsonNode> Allowed => new()
    {
        { "$.creatures[0].route.speed", "speed", 0.01 },
        { "$.creatures[0].fields.en_GiantsMoveType", "move", 0 },
        { "$.creatures[0].fields.en_GiantsMoveType", "move", 3 },
        { "$.creatures[0].position[2]", "z", 10000 },
        { "$.creatures[0].position[2]", "z", -10000 },
    };

    /// <summary>
    /// The path is used only to look for problems; the short word in "what" selects the edit, with
    /// "z" falling to the default branch. A JsonNode can have just one parent, so each row needs a
    /// node of its own: placing the same one in a second tree would throw.
    /// </summary>
    [Theory]
    [MemberData(nameof(Allowed))]
    public void A_value_at_the_edge_of_a_rule_passes_it(string path, string what, JsonNode value)
    {
        var node = JsonNode.Parse(File.ReadAllText(Path.Combine(MapsDir(), "map_city_1.json")))!;
        var giant = node["creatures"]![0]!;
        switch (what)
        {
            case "speed": giant["route"]!["speed"] = value; break;
            case "move": giant["fields"]!["en_GiantsMoveType"] = value; break;
            default: giant["position"]![2] = value; break;
        }

        var problems = new List<MapProblem>();
        MapCheck.Check(MapFiles.Parse(node.ToJsonString(), "copy.json", problems)!, "copy.json", problems, AnyPrefab, ShippedReach);
        // Only the edited path has to be clean. A creature moved to z = 10000 is far outside any
        // rifle range, so rules that report elsewhere may well object.
        Assert.DoesNotContain(problems, p => p.JsonPath == path);
    }

    /// <summary>
    /// Worked out anew at each use from the location of the shipped maps, so these tests measure
    /// with the same reach as the game's data and not with a made-up rifle.
    /// </summary>
    private static RifleReach ShippedReach => MapCheck.ReachBeside(MapsDir());

    [Fact]
    public void The_levels_between_them_field_every_creature_and_every_giant_attack()
    {
        // Cells are separated by "%^%" and the tenth one is taken as the map's file name. Lines
        // with fewer than ten cells are skipped, and the set drops maps that several levels share.
        var levels = File.ReadAllLines(Path.Combine(Economy.ContentCheckTests.AssetsDir(), "tables", "MapTemplate.txt"))
            .Select(line => line.Split("%^%"))
            .Where(cells => cells.Length > 9)
            .Select(cells => cells[9])
            .ToHashSet();
        // Goes by the maps the table names, not by the folder, so a creature found only in a map
        // without a level does not count. Parse problems are thrown away here; a map that fails to
        // parse ends the test with an exception.
        var creatures = levels
            .Select(prefab => MapFiles.Parse(File.ReadAllText(Path.Combine(MapsDir(), prefab + ".json")), prefab, []))
            .SelectMany(m => m!.Creatures)
            .ToList();
        // A boss counts as its plain kind, so "great_ape_boss" satisfies "great_ape". Kinds
        // outside the list below are allowed.
        var kinds = creatures.Select(c => c.Prefab.Replace("_boss", "", StringComparison.Ordinal)).ToHashSet();
        foreach (var kind in new[] { "great_ape", "winged_monster", "giant_slap", "giant_throw", "giant_fist", "giant_trample", "giant_laser", "giant_glow", "giant_sprint" })
            Assert.Contains(kind, kinds);
        // Unlike the kinds, this is an exact match: an attack missing from the maps fails, and so
        // does a new one that is not listed. Creatures without the field are left out, and the
        // expected names must stay in sorted order.
        var attacks = creatures.Where(c => c.Fields.ContainsKey("en_GiantsAttackType")).Select(c => c.Fields["en_GiantsAttackType"].GetString()).ToHashSet();
        Assert.Equal(["Attack", "AttackAir", "AttackAndSprint", "AttackHuman", "AttackLaser", "AttackThrow", "DriftAndLaser"], attacks.Order());
    }
}
