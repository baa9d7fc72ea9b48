/*
 * Takes a shipped map, writes new gold and bullet amounts into its level block, saves it as a
 * temporary file and loads that through CustomMap. An accepted file fills the static
 * CustomMap.Template; a refused one leaves it null and returns problems that name the file, the
 * JSON path and the reason.
 */
using System.Text.Json.Nodes;
using TitanScope.Game.World.Maps;

namespace TitanScope.Game.Tests.World;

/// <summary>A --map file's level gold goes into the player's save and its bullets each get an icon: both have limits.</summary>
public sealed class MapAmountTests : IDisposable
{
    private readonly string temp = Path.Combine(Path.GetTempPath(), "titanscope-map-amounts-" + Guid.NewGuid().ToString("N"));

    public MapAmountTests() => Directory.CreateDirectory(temp);

    public void Dispose()
    {
        // The template is static and would otherwise stay loaded for later tests.
        CustomMap.Clear();
        Directory.Delete(temp, recursive: true);
    }

    [Theory]
    [InlineData(900, 12, null)]
    [InlineData(2147483647, 12, "$.level.gold: 2147483647 gold is outside 0 to 1000000")]
    [InlineData(-100000, 12, "$.level.gold: -100000 gold is outside 0 to 1000000")]
    [InlineData(900, 100000, "$.level.bullets: 100000 bullets are more than the limit of 200")]
    public void A_level_pays_and_arms_within_the_limits(int gold, int bullets, string? refused)
    {
        var node = JsonNode.Parse(File.ReadAllText(Path.Combine(Economy.ContentCheckTests.AssetsDir(), "maps", "map_forest_1.json")))!;
        // A map without a level block gets an empty one, which is why it is assigned back below.
        var level = node["level"] as JsonObject ?? [];
        level["gold"] = gold;
        level["bullets"] = bullets;
        node["level"] = level;
        var file = Path.Combine(temp, "edited.json");
        File.WriteAllText(file, node.ToJsonString());

        var problems = CustomMap.Load(file, _ => true, MapCheck.ReachBeside(Path.Combine(Economy.ContentCheckTests.AssetsDir(), "maps")));

        if (refused is null)
        {
            Assert.Empty(problems);
            Assert.Equal(gold, CustomMap.Template!.Gold);
        }
        else
        {
            // Path and message are compared whole, so rewording the message or changing a limit
            // means updating the cases.
            Assert.Contains(problems, p => $"{p.JsonPath}: {p.Message}" == refused && p.File == file);
            Assert.Null(CustomMap.Template);
        }
    }
}
