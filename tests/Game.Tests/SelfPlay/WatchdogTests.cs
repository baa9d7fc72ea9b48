/*
 * Feeds a Watchdog the same reason on each simulated frame, ticks the host, then asks for a
 * report, so the minute is counted in game frames, not real time.
 */
using TitanScope.Game.Autoplay;

namespace TitanScope.Game.Tests.SelfPlay;

/// <summary>A minute without anything to do is reported once, naming what held the self-player.</summary>
[Collection(nameof(WatchdogTests))]
public sealed class WatchdogTests : GameFixture
{
    /// <summary>
    /// Returns the first report of the stretch, or null; once one is held, ??= no longer calls
    /// Report.
    /// </summary>
    private string? WaitFor(Watchdog dog, string why, float seconds)
    {
        string? said = null;
        for (var t = 0f; t < seconds; t += Host.FrameSeconds)
        {
            dog.Waiting(Engine, why);
            Host.Tick();
            said ??= dog.Report(Engine);
        }

        return said;
    }

    [Fact]
    public void A_minute_of_the_same_wait_is_named_once_and_a_press_starts_a_new_stretch()
    {
        var dog = new Watchdog();
        Assert.Null(WaitFor(dog, "no enemy in reach", 59f));
        Assert.Equal("no enemy in reach", WaitFor(dog, "no enemy in reach", 2f));
        Assert.Null(WaitFor(dog, "no enemy in reach", 70f));

        // something else holds it now: its own minute
        Assert.Null(WaitFor(dog, "the aiming panel is covered", 30f));
        dog.Acted();
        // Without the press, 30 + 59 seconds would pass the minute, so null here proves the count
        // restarted.
        Assert.Null(WaitFor(dog, "the aiming panel is covered", 59f));
        Assert.Equal("the aiming panel is covered", WaitFor(dog, "the aiming panel is covered", 2f));
    }
}
