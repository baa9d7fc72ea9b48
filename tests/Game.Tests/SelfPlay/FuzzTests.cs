/*
 * Runs 200 consecutive seeds of 600 frames through FuzzRunner, as many at a time as there are
 * processors, and expects an empty failure list.
 */
using TitanScope.Runners;
using Xunit.Abstractions;

namespace TitanScope.Game.Tests.SelfPlay;

/// <summary>Seeded random presses, drags and keys on every screen the game reaches, in the real game.</summary>
public sealed class FuzzTests(ITestOutputHelper output)
{
    [Fact]
    public void Two_hundred_seeds_never_err_lock_up_or_go_negative()
    {
        var work = Path.Combine(Path.GetTempPath(), "titanscope-fuzz-test-" + Guid.NewGuid().ToString("N"));
        var failures = FuzzRunner.Run(GameProcess.FindDesktopDll(), firstSeed: 1, seeds: 200, frames: 600, jobs: Environment.ProcessorCount, work, TextWriter.Null);
        // Prints the output of the failing seeds first; the assertion message names just their
        // numbers and how to replay one.
        foreach (var f in failures)
            output.WriteLine($"seed {f.Seed}:\n{f.Output}");
        Assert.True(failures.Count == 0, $"failing seeds: {string.Join(' ', failures.Select(f => f.Seed))} (replay one with --headless --fuzz SEED --fuzz-frames 600 --seed SEED)");
    }
}
