/*
 * Runs the desktop build as a separate process and judges it by its exit code and printed lines.
 * The data folder has a fresh name per test instance, so no earlier save can shift the starting
 * level, and Dispose removes it.
 */
using TitanScope.Runners;
using Xunit.Abstractions;

namespace TitanScope.Game.Tests.SelfPlay;

/// <summary>The real game played by itself through the pointer, headless.</summary>
public sealed class AutoplayTests(ITestOutputHelper output) : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "titanscope-autoplay-test-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Three_levels_finish_with_a_line_each_and_a_summary()
    {
        var (code, text) = GameProcess.Run(GameProcess.FindDesktopDll(), ["--headless", "--autoplay", "--levels", "3", "--seed", "1", "--data-dir", dataDir], TimeSpan.FromMinutes(15));
        output.WriteLine(text);
        Assert.Equal(0, code);
        var lines = text.Split('\n');
        // Other output gives null from TryParse, which OfType drops, so log lines may sit between
        // the level lines.
        var levels = lines.Select(LevelLine.TryParse).OfType<LevelLine>().ToList();
        Assert.Equal([1, 2, 3], levels.Select(l => l.Level));
        Assert.All(levels, l => Assert.True(l.Shots > 0 && l.Frames > 0 && l.Gold >= 0 && l.Chapter >= 1, $"level {l.Level} looks wrong: {l}"));
        Assert.True(levels.Sum(l => l.Kills) > 0, "three levels without a single kill: the autoplayer cannot hit anything");
        // The trailing space keeps a longer number such as levels=30 from matching.
        Assert.Contains(lines, l => l.StartsWith("summary levels=3 ", StringComparison.Ordinal));
    }

    public void Dispose()
    {
        // A missing folder also raises an IOException, so cleanup passes when the game never
        // created it.
        try
        {
            Directory.Delete(dataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
