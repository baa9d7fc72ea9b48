/*
 * Checks that progress survives when the game process is killed and restarted on the same data
 * folder. Two tests let the crash runner do the killing, at random moments or on the win screen,
 * and expect an empty problem list. Another drives a held game through its standard streams, and
 * the last calls the runner's comparison of screen and save with plain numbers, without starting a
 * process.
 */
using System.Diagnostics;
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
        // Two kills on the win screen mean two won levels, so the stored chapter must have reached
        // 3.
        Assert.True(result.Last.Chapter >= 3, $"two won levels, yet the save is on chapter {result.Last.Chapter}");
    }

    [Fact]
    public async Task A_game_held_on_a_screen_goes_no_further_and_quits_when_its_input_ends()
    {
        var start = GameProcess.StartInfo(GameProcess.FindDesktopDll(), ["--headless", "--autoplay", "--data-dir", dataDir, "--seed", "3", "--hold-on", "win"]);
        // The test keeps this pipe open while the game is held; closing it later is the signal to
        // quit.
        start.RedirectStandardInput = true;
        using var game = Process.Start(start)!;
        // a guard against a game that never wins, not a timing: it ends the reads below
        using var guard = new Timer(_ => game.Kill(entireProcessTree: true), null, TimeSpan.FromMinutes(3), Timeout.InfiniteTimeSpan);
        // Errors are drained alongside the output, since a full error pipe would block the game.
        var errors = game.StandardError.ReadToEndAsync();
        string? line;
        // Ends at the win screen or, with null, when the output closes first, for example because
        // the guard killed the game.
        while ((line = await game.StandardOutput.ReadLineAsync()) is not null && !line.StartsWith("screen win ", StringComparison.Ordinal))
        {
        }

        Assert.NotNull(line);
        Assert.False(game.HasExited, "the game quit on the win screen instead of waiting there");

        // however long the reader took, the held game has not moved on: the win screen is its last
        game.StandardInput.Close();
        // This read returns only when the game closes its output, and it starts after the win
        // line, so a further "screen " line would mean the game had moved on.
        var after = await game.StandardOutput.ReadToEndAsync();
        await game.WaitForExitAsync();
        output.WriteLine(after + await errors);
        Assert.DoesNotContain("screen ", after, StringComparison.Ordinal);
        Assert.Equal(0, game.ExitCode);
    }

    /// <summary>
    /// On the win screen the stored gold itself must match, and the balance must include the
    /// reward: 1000 at the start of play plus 400 makes 1400. On the coins and home screens gold
    /// may already have become upgrades, so wealth counts instead: 2928 shown plus 300 spent before
    /// needs 3228, which passes with only 663 gold left, while a wealth of 2000 fails.
    /// </summary>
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
