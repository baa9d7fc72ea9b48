using System.Text.Json.Nodes;
using TitanScope.Game.World.Maps;

namespace TitanScope.Game.Tests.World;

public sealed class MapFileTests
{
    private static string MapsDir() => Path.Combine(Economy.ContentCheckTests.AssetsDir(), "maps");

    private static readonly Func<string, bool> AnyPrefab = _ => true;

    [Fact]
    public void Every_shipped_map_loads_and_passes_the_checker()
    {
        var problems = new List<MapProblem>();
        var files = MapCheck.CheckFolder(MapsDir(), problems, AnyPrefab);
        Assert.Equal(17, files);
        Assert.Empty(problems);
    }

    public static TheoryData<string, string, string> Damage => new()
    {
        { "creatures[0].route", "$.creatures[0].route", "route" },
        { "creatures[0].prefab=giant_nobody", "$.creatures[0].prefab", "giant_nobody" },
        { "humans[0].path.points=one", "$.humans[0].path.points", "one point" },
        { "player.position=inside", "$.player.position", "inside" },
        { "maxHp=text", "$.maxHp", "wrong kind" },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_copy_of_a_map_fails_naming_its_file_and_path(string damage, string path, string words)
    {
        var node = JsonNode.Parse(File.ReadAllText(Path.Combine(MapsDir(), "map_city_1.json")))!;
        switch (damage)
        {
            case "creatures[0].route": node["creatures"]![0]!.AsObject().Remove("route"); break;
            case "creatures[0].prefab=giant_nobody": node["creatures"]![0]!["prefab"] = "giant_nobody"; break;
            case "humans[0].path.points=one": node["humans"]![0]!["path"]!["points"] = new JsonArray(new JsonArray(0, 0, 0)); break;
            case "player.position=inside": node["player"]!["position"] = new JsonArray(0, 5, -14); break;
            default: node["maxHp"] = "three"; break;
        }

        var problems = new List<MapProblem>();
        var map = MapFiles.Parse(node.ToJsonString(), "copy.json", problems);
        if (map is not null)
            MapCheck.Check(map, "copy.json", problems, name => name != "giant_nobody");
        var p = Assert.Single(problems, p => p.JsonPath == path);
        Assert.Equal("copy.json", p.File);
        Assert.Contains(words, p.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void The_levels_between_them_field_every_creature_and_every_giant_attack()
    {
        var levels = File.ReadAllLines(Path.Combine(Economy.ContentCheckTests.AssetsDir(), "tables", "MapTemplate.txt"))
            .Select(line => line.Split("%^%"))
            .Where(cells => cells.Length > 9)
            .Select(cells => cells[9])
            .ToHashSet();
        var creatures = levels
            .Select(prefab => MapFiles.Parse(File.ReadAllText(Path.Combine(MapsDir(), prefab + ".json")), prefab, []))
            .SelectMany(m => m!.Creatures)
            .ToList();
        var kinds = creatures.Select(c => c.Prefab.Replace("_boss", "", StringComparison.Ordinal)).ToHashSet();
        foreach (var kind in new[] { "great_ape", "winged_monster", "giant_slap", "giant_throw", "giant_fist", "giant_trample", "giant_laser", "giant_glow", "giant_sprint" })
            Assert.Contains(kind, kinds);
        var attacks = creatures.Where(c => c.Fields.ContainsKey("en_GiantsAttackType")).Select(c => c.Fields["en_GiantsAttackType"].GetString()).ToHashSet();
        Assert.Equal(["Attack", "AttackAir", "AttackAndSprint", "AttackHuman", "AttackLaser", "AttackThrow", "DriftAndLaser"], attacks.Order());
    }
}
