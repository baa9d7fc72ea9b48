/*
 * Checks that wall-clock time belongs to the running game and that stable hashes give fixed
 * numbers. WallClock.UtcNow answers for the engine that is current, so the tests create hosts,
 * switch between them and read the same static property. The hash cases pin exact integers.
 */
using Microsoft.Extensions.Time.Testing;
using TitanScope.Engine.Hosting;

namespace TitanScope.Engine.Tests.Core;

public sealed class WallClockTests
{
    private static readonly DateTimeOffset Start = new(2026, 12, 31, 23, 59, 59, TimeSpan.Zero);

    [Fact]
    public void A_game_on_simulated_time_counts_its_own_seconds_and_leaves_other_games_alone()
    {
        // Made first, so that the second host is the current one when its ticks are counted.
        using var other = new HeadlessHost();
        var otherNow = WallClock.UtcNow;

        using var host = new HeadlessHost();
        host.Engine.WallTime = new SimulatedWallClock(host.Engine, Start);
        for (var i = 0; i < 120; i++)
        {
            host.Tick();
        }

        // two seconds of the game's own time have passed on its calendar, crossing midnight
        Assert.Equal(Start.AddSeconds(host.Engine.Clock.UnscaledTime), WallClock.UtcNow);
        // Two seconds after 23:59:59 is 00:00:01 on 1 January 2027.
        Assert.Equal(new DateTime(2027, 1, 1), WallClock.UtcNow.Date);

        other.Engine.MakeCurrent();
        Assert.InRange(WallClock.UtcNow - otherNow, TimeSpan.Zero, TimeSpan.FromMinutes(5));
    }

    [Fact]
    public void A_clock_set_while_a_game_runs_is_that_games_and_reset_gives_the_system_clock_back()
    {
        using var host = new HeadlessHost();
        // Setting the static provider stores it as the current engine's WallTime, and Reset sets
        // that back to null.
        WallClock.Provider = new FakeTimeProvider(Start);
        try
        {
            Assert.Equal(Start, WallClock.UtcNow);
            Assert.Same(WallClock.Provider, host.Engine.WallTime);
        }
        finally
        {
            WallClock.Reset();
        }

        Assert.Null(host.Engine.WallTime);
        Assert.NotEqual(Start, WallClock.UtcNow);
    }

    [Theory]
    [InlineData(0, 0, 0, 0, -1455182331)]
    [InlineData(1, 2, 3, 4, -601078642)]
    [InlineData(31, 17, 7, 0, 1316768550)]
    public void Shapes_seeded_by_a_stable_hash_are_the_same_in_every_run(int a, int b, int c, int d, int expected) =>
        Assert.Equal(expected, StableHash.Of(a, b, c, d));
}
