/*
 * Plays many seeds of random input against the real game and collects the failing ones, then
 * checks on canned output how the runner finds failures in a batch. Failed works on text and an
 * exit code alone, so the second test starts no game.
 */
using TitanScope.Runners;
using Xunit.Abstractions;

namespace TitanScope.Game.Tests.SelfPlay;

/// <summary>Seeded random presses, drags and keys on every screen the game reaches, in the real game.</summary>
[Collection(nameof(FuzzTests))]
public sealed class FuzzTests(ITestOutputHelper output)
{
    [Fact]
    public void Two_hundred_seeds_never_err_lock_up_or_go_negative()
    {
        var work = Path.Combine(Path.GetTempPath(), "titanscope-fuzz-test-" + Guid.NewGuid().ToString("N"));
        // a batch of seeds a process: start-up is paid once a batch, every seed still plays a fresh game
        var jobs = Environment.ProcessorCount;
        // The division rounds up so that no seed is left over: 16 jobs get 13 seeds a process,
        // room for 208, where rounding down to 12 would cover only 192.
        var failures = FuzzRunner.Run(GameProcess.FindDesktopDll(), firstSeed: 1, seeds: 200, frames: 600, jobs, work, TextWriter.Null, seedsPerProcess: (200 + jobs - 1) / jobs);
        foreach (var f in failures)
            output.WriteLine($"seed {f.Seed}:\n{f.Output}");
        Assert.True(failures.Count == 0, $"failing seeds: {string.Join(' ', failures.Select(f => f.Seed))} (replay one with --headless --fuzz SEED --fuzz-frames 600 --seed SEED)");
    }

    [Theory]
    [InlineData("fuzz ok seed=5 frames=600 inputs=1\nfuzz ok seed=6 frames=600 inputs=1\nfuzz ok seed=7 frames=600 inputs=1", 0, "")]
    [InlineData("fuzz ok seed=5 frames=600 inputs=1\nfuzz FAILED seed=6 frame=9: gold went negative: -1\nlast 1 inputs (replay with --fuzz 6):\n  tap 1,2\nfuzz ok seed=7 frames=600 inputs=1", 1, "6")]
    [InlineData("fuzz ok seed=5 frames=600 inputs=1\nUnhandled exception", 134, "6 7")]
    public void A_batch_reports_each_failing_seed_and_the_seeds_a_dead_process_never_reached(string output, int code, string failing)
    {
        // The batch is seeds 5, 6 and 7. When the process dies with code 134 after reporting only
        // seed 5, both 6 and 7 count as failed, though neither printed a failure line.
        var failed = FuzzRunner.Failed(output, start: 5, count: 3, code);

        Assert.Equal(failing, string.Join(' ', failed.Select(f => f.Seed)));
        // The inputs printed after a failure must stay with that seed, as they are needed to
        // replay it.
        if (failing == "6" && code == 1)
            Assert.Contains("tap 1,2", failed[0].Output, StringComparison.Ordinal);
    }
}
