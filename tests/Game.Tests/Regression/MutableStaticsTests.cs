using TitanScope.Tests.Shared;

namespace TitanScope.Game.Tests.Regression;

/// <summary>
/// State kept in a static belongs to the whole process, not to the running game: two games in one
/// process (or two tests at once) would share it. The game keeps its state with the running game
/// (<c>GameServices</c>, reached through the current engine); the statics that stay are listed
/// here with their reason, and the ones still waiting to move may only get fewer.
/// </summary>
public sealed class MutableStaticsTests
{
    private static readonly Dictionary<string, string> Kept = new(StringComparer.Ordinal)
    {
        ["Core.GameServices.Outside"] = "the one table for code that runs outside any game (designer tools, plain unit tests)",
        ["World.Maps.MapJsonContext.Default"] = "the map file's reader, made by the JSON source generator: read-only once first used, the same for every game, thread-safe",
        ["World.Maps.MapJsonContext.s_defaultOptions"] = "the options of that generated reader: read-only once first used, the same for every game, thread-safe",
        ["Data.GameSetting.JsonOptions"] = "how the settings asset is read: made read-only at start, the same for every game; read-only options are thread-safe and keep one metadata cache",
    };

    // statics of the game that still hold state of the whole process; lower this as they move into the running game
    private const int StillToMove = 0;

    [Fact]
    public void The_game_keeps_no_more_process_wide_state_than_it_had()
    {
        var found = MutableStatics.In(typeof(Core.GameServices).Assembly, "TitanScope.Game.").ToList();
        var waiting = found.Where(s => !Kept.ContainsKey(s)).Order(StringComparer.Ordinal).ToList();
        Assert.True(waiting.Count <= StillToMove, $"{waiting.Count} statics hold the process's state (at most {StillToMove}):\n" + string.Join("\n", waiting));
        Assert.All(Kept.Keys, k => Assert.Contains(k, found));
    }
}
