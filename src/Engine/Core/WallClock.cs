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

    public static TimeProvider Provider { get; set; } = System;

    public static DateTime Now => Provider.GetLocalNow().DateTime;

    public static DateTime UtcNow => Provider.GetUtcNow().UtcDateTime;

    public static void Reset() => Provider = System;
}
