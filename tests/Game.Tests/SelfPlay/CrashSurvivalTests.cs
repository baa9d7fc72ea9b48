using TitanScope.Runners;
using Xunit.Abstractions;

namespace TitanScope.Game.Tests.SelfPlay;

/// <summary>The real game, killed with SIGKILL while it plays and started again on the same saves.</summary>
public sealed class CrashSurvivalTests(ITestOutputHelper output) : IDisposable
{
    private readonly string dataDir = Path.Combine(Path.GetTempPath(), "titanscope-crash-test-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void Ten_kills_never_damage_the_store_or_take_progress_back()
    {
        var log = new StringWriter();
        var result = CrashSurvival.Run(GameProcess.FindDesktopDll(), dataDir, kills: 10, seed: 7, log, minSeconds: 0.3, maxSeconds: 2.0);
        output.WriteLine(log.ToString());
        Assert.Empty(result.Problems);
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
