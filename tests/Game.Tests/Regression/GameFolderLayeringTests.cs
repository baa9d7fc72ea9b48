using System.Text.RegularExpressions;

namespace TitanScope.Game.Tests.Regression;

/// <summary>
/// The game's folders stack in one direction: each may use only the folders below it, so a change
/// in a screen cannot ripple into the creatures and the platform layer never needs the scene flow.
/// Where a lower folder needs something of a higher one it asks for a small interface (the level
/// director, the map's humans, the result screens) that the higher one provides.
/// </summary>
public sealed partial class GameFolderLayeringTests
{
    // lowest first; folders of one tier stand side by side and use neither each other nor anything above
    private static readonly string[][] Tiers =
    [
        ["core"], ["data"], ["economy"], ["services"], ["framework"], ["rules"],
        ["creatures"], ["world"], ["combat"], ["flow"], ["screens"],
        ["app", "autoplay"],
    ];

    private static readonly string[] Folders = [.. Tiers.SelectMany(t => t)];

    // a game namespace named in full (TitanScope.Game.World) or from inside the game (World.Maps.MapCheck)
    [GeneratedRegex(@"\bTitanScope\.Game\.(\w+)|(?<![\w.])(Core|Data|Economy|Services|Framework|Rules|World|Creatures|Combat|Flow|Screens|App|Autoplay)\.[A-Z]")]
    private static partial Regex GameNamespace();

    private static string Root() => Path.Combine(Path.GetDirectoryName(Economy.ContentCheckTests.AssetsDir())!, "src", "Game");

    public static TheoryData<string> EveryFolder() => [.. Folders];

    [Fact]
    public void Every_folder_of_the_game_has_its_place_in_the_stack()
    {
        var present = Directory.EnumerateDirectories(Root())
            .Select(Path.GetFileName)
            .Where(d => d is not ("bin" or "obj"))
            .Order(StringComparer.Ordinal);
        Assert.Equal(Folders.Order(StringComparer.Ordinal), present);
    }

    [Theory]
    [MemberData(nameof(EveryFolder))]
    public void A_folder_uses_only_the_folders_below_it(string folder)
    {
        var tier = Array.FindIndex(Tiers, t => t.Contains(folder));
        var allowed = Tiers.Take(tier).SelectMany(t => t).Append(folder).ToHashSet(StringComparer.OrdinalIgnoreCase);
        var root = Root();
        var upward = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
        {
            foreach (Match m in GameNamespace().Matches(File.ReadAllText(file)))
            {
                var used = m.Groups[1].Success ? m.Groups[1].Value : m.Groups[2].Value;
                if (used != "Tests" && !allowed.Contains(used))
                {
                    upward.Add($"{Path.GetRelativePath(root, file)} uses TitanScope.Game.{used}");
                }
            }
        }

        Assert.Empty(upward.Distinct());
    }
}
