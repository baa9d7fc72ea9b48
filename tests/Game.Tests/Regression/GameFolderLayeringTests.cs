using System.Text.RegularExpressions;

namespace TitanScope.Game.Tests.Regression;

/// <summary>
/// The game's base folders stack in one direction: each may use only the folders below it, so a
/// change in the settings UI cannot ripple into the save data and the platform layer never needs
/// the scene flow. The app folder at the top wires them together through their hooks.
/// </summary>
public sealed partial class GameFolderLayeringTests
{
    // lowest first
    private static readonly string[] Stack = ["core", "data", "economy", "services", "framework", "rules", "app"];

    [GeneratedRegex(@"\bTitanScope\.Game\.(\w+)")]
    private static partial Regex GameNamespace();

    public static TheoryData<string> Folders() => [.. Stack.SkipLast(1)];

    [Theory]
    [MemberData(nameof(Folders))]
    public void A_base_folder_uses_only_the_folders_below_it(string folder)
    {
        var root = Path.Combine(Path.GetDirectoryName(Economy.ContentCheckTests.AssetsDir())!, "src", "Game");
        var allowed = Stack.TakeWhile(f => f != folder).Append(folder).ToHashSet(StringComparer.OrdinalIgnoreCase);
        var upward = new List<string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, folder), "*.cs", SearchOption.AllDirectories))
        {
            foreach (Match m in GameNamespace().Matches(File.ReadAllText(file)))
            {
                var used = m.Groups[1].Value;
                if (!allowed.Contains(used))
                {
                    upward.Add($"{Path.GetRelativePath(root, file)} uses TitanScope.Game.{used}");
                }
            }
        }

        Assert.Empty(upward.Distinct());
    }
}
