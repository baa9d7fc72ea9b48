using TitanScope.Runners;
using Xunit.Abstractions;

namespace TitanScope.Game.Tests.SelfPlay;

/// <summary>The real game, killed with SIGKILL while it plays and started again on the same saves.</summary>
[Collection(nameof(CrashSurvivalTests))]
public sealed class CrashSurvivalTests(ITestOutputHelper output) : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "titanscope-crash-test-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Ten_kills_never_damage_the_store_or_take_progress_back()
    {
        var log = new StringWriter();
        var result = CrashSurvival.Run(GameProcess.FindDesktopDll(), dataDir, kills: 10, seed: 7, log, minSeconds: 0.3, maxSeconds: 2.0, aimedShare: 0);
        output.WriteLine(log.ToString());
        Assert.Empty(result.Problems);
    }

    [Fact]
    public void A_kill_on_the_win_screen_keeps_the_won_level_and_its_gold()
    {
        var log = new StringWriter();
        var result = CrashSurvival.Run(GameProcess.FindDesktopDll(), dataDir, kills: 2, seed: 3, log, killOn: "win");
        output.WriteLine(log.ToString());
        Assert.Empty(result.Problems);
        Assert.Equal(2, result.Screens.GetValueOrDefault("win"));
        Assert.True(result.Last.Chapter >= 3, $"two won levels, yet the save is on chapter {result.Last.Chapter}");
    }

    [Theory]
    [InlineData("win", 3, 1400, 400, 3, 1400, 1700, null)]
    [InlineData("win", 3, 1400, 400, 3, 1000, 1300, "the game held 1400 gold but the save has 1000")]
    [InlineData("win", 3, 1000, 400, 3, 1000, 1300, "the won level's 400 gold was not in the balance on the win screen")]
    [InlineData("win", 3, 1400, 400, 2, 1400, 1700, "the chapter 3 the game had reached is not in the save")]
    [InlineData("coins", 3, 2928, null, 3, 663, 2928 + 300, null)]
    [InlineData("coins", 3, 2928, null, 3, 663, 2000, "the game held 2928 gold and upgrades worth at least 300")]
    [InlineData("home", 3, 1400, null, 3, 500, 1700, null)]
    public void What_an_interrupted_screen_held_must_be_in_the_save(string screen, int shownChapter, int shownGold, int? reward, int storedChapter, int storedGold, int storedWealth, string? missing)
    {
        // upgrades worth 300 had been bought by the previous kill; buying more moves gold into them
        var stored = new Progress(storedChapter, new SortedSet<string>(), 0, storedGold, storedWealth);
        var playStart = new CrashSurvival.Screen("play", 2, 1000, null);

        var found = CrashSurvival.Kept(new CrashSurvival.Screen(screen, shownChapter, shownGold, reward), playStart, stored, spentBefore: 300);

        if (missing is null)
            Assert.Null(found);
        else
            Assert.StartsWith(missing, found, StringComparison.Ordinal);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
