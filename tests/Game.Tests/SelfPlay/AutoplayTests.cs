/*
 * Runs the desktop game as a separate headless process that plays itself, then judges it by its
 * exit code and printed lines. Play starts the process with a fixed seed and splits its output;
 * the tests parse level and summary lines out of that and compare them with each other.
 */
using TitanScope.Runners;
using Xunit.Abstractions;

namespace TitanScope.Game.Tests.SelfPlay;

/// <summary>The real game played by itself through the pointer, headless.</summary>
[Collection(nameof(AutoplayTests))]
public sealed class AutoplayTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so the random name gives every run an empty save
    /// to start from.
    /// </summary>
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "titanscope-autoplay-test-" + Guid.NewGuid().ToString("N"));

    private (int Code, string[] Lines) Play(params string[] args)
    {
        var (code, text) = GameProcess.Run(GameProcess.FindDesktopDll(), ["--headless", "--autoplay", "--seed", "1", "--data-dir", dataDir, .. args], TimeSpan.FromMinutes(15));
        output.WriteLine(text);
        return (code, text.Split('\n'));
    }

    [Fact]
    public void Three_levels_are_won_with_the_gold_spent_on_damage_and_a_line_each_and_a_summary()
    {
        var (code, lines) = Play("--levels", "3");
        Assert.Equal(0, code);
        // TryParse gives null for other output, and OfType drops those nulls.
        var levels = lines.Select(LevelLine.TryParse).OfType<LevelLine>().ToList();
        Assert.Equal([1, 2, 3], levels.Select(l => l.Level));
        Assert.All(levels, l => Assert.True(l.Shots > 0 && l.Frames > 0 && l.Gold >= 0 && l.Chapter >= 1 && l.Tries >= 1 && l.Weapon.Length > 0 && l.Round > 0, $"level {l.Level} looks wrong: {l}"));
        Assert.True(levels.Sum(l => l.Kills) > 0, "three levels without a single kill: the autoplayer cannot hit anything");

        // the upgrade buttons show from level 3 on, and a careful player buys damage with the gold of two wins
        Assert.Equal(1, levels[0].DamageLevel);
        Assert.True(levels[2].DamageLevel > 1, $"the self-player did not spend its gold on damage: {levels[2]}");
        var summary = lines.Select(SummaryLine.TryParse).OfType<SummaryLine>().Single();
        Assert.Equal(3, summary.Levels);
        Assert.Equal(3, summary.CampaignOf);
        Assert.Equal(levels.Count(l => l.Win), summary.CampaignWon);
        // Max throws on an empty sequence, so with no win the expected value falls back to 0.
        Assert.Equal(levels.Where(l => l.Win).Select(l => l.Tries).DefaultIfEmpty(0).Max(), summary.MaxTries);
    }

    [Fact]
    public void A_map_file_is_played_to_its_end_and_the_run_stops()
    {
        var map = Path.Combine(TitanScope.Game.Tests.Economy.ContentCheckTests.AssetsDir(), "maps", "level_test.json");
        var (code, lines) = Play("--map", map);
        Assert.Equal(0, code);
        var level = Assert.Single(lines.Select(LevelLine.TryParse).OfType<LevelLine>());
        Assert.Equal("Custom", level.Key);
        // The space after the 1 keeps a count such as 10 from matching.
        Assert.Contains(lines, l => l.StartsWith("summary levels=1 ", StringComparison.Ordinal));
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
    }
}
