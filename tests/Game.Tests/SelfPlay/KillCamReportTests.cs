/*
 * Autoplays two levels in a separate process with the kill-camera report switched on, then reads
 * the counts out of the one summary line and checks them against minimum values.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using TitanScope.Runners;
using Xunit.Abstractions;

namespace TitanScope.Game.Tests.SelfPlay;

/// <summary>The short form of the kill-camera check: two autoplayed levels, every kill followed and replayed.</summary>
[Collection(nameof(KillCamReportTests))]
public sealed partial class KillCamReportTests(ITestOutputHelper output) : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "titanscope-killcam-test-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Groups 1 to 3 are kills, frames and shown frames; 4 and 5 belong to the follow camera, 6 and
    /// 7 to the replay. Multiline lets the line match in the middle of the output.
    /// </summary>
    [GeneratedRegex(@"^killcam kills=(\d+) frames=(\d+) shown=(\d+) share=[^ ]+ % follow=(\d+)/(\d+) replay=(\d+)/(\d+)", RegexOptions.Multiline)]
    private static partial Regex Summary();

    [Fact]
    public void The_kill_cameras_show_the_creature_in_nine_frames_of_ten()
    {
        var (code, text) = GameProcess.Run(GameProcess.FindDesktopDll(), ["--headless", "--autoplay", "--killcam-report", "--levels", "2", "--seed", "1", "--data-dir", dataDir], TimeSpan.FromMinutes(10));
        output.WriteLine(text);
        Assert.Equal(0, code);
        var m = Summary().Match(text);
        Assert.True(m.Success, "no kill-camera summary");
        int N(int g) => int.Parse(m.Groups[g].Value, CultureInfo.InvariantCulture);
        Assert.True(N(1) >= 1, "no followed kill in two levels");
        // Checked before the share, because with 0 frames the test below would pass as 0 >= 0.
        Assert.True(N(5) > 0 && N(7) > 0, "the follow camera or the replay never ran");
        // With 200 frames, at least 180 must show the creature.
        Assert.True(N(3) >= 0.9 * N(2), $"the kill cameras showed the creature in {N(3)} of {N(2)} frames");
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
