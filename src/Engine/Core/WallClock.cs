namespace TitanScope.Engine;

/// <summary>
/// Calendar time for the economy (sign-in days, offline earnings). Behind a <see cref="TimeProvider"/>
/// so tests and tools can move the date. The one place outside the hosts that reads the system clock;
/// everything else is kept from it by the banned-symbol list.
/// </summary>
public static class WallClock
{
#pragma warning disable RS0030 // this is the clock the others must go through
    private static readonly TimeProvider System = TimeProvider.System;
#pragma warning restore RS0030

    private static TimeProvider shared = System;

    /// <summary>
    /// The clock of the running game: its own when it has one (a self-played game runs on simulated
    /// time), else the process's. Set with a game running, it becomes that game's clock.
    /// </summary>
    public static TimeProvider Provider
    {
        get => GameEngine.Current?.WallTime ?? shared;
        set
        {
            if (GameEngine.Current is { } engine)
            {
                engine.WallTime = value;
            }
            else
            {
                shared = value;
            }
        }
    }

    public static DateTime Now => Provider.GetLocalNow().DateTime;

    public static DateTime UtcNow => Provider.GetUtcNow().UtcDateTime;

    /// <summary>Back to the system clock, for the running game and the process.</summary>
    public static void Reset()
    {
        if (GameEngine.Current is { } engine)
        {
            engine.WallTime = null;
        }

        shared = System;
    }
}
