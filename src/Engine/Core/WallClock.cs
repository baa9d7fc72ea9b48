namespace TitanScope.Engine;

/// <summary>
/// Calendar time for the economy (sign-in days, offline earnings). Behind a <see cref="TimeProvider"/>
/// so tests and tools can move the date.
/// </summary>
public static class WallClock
{
    public static TimeProvider Provider { get; set; } = TimeProvider.System;

    public static DateTime Now => Provider.GetLocalNow().DateTime;

    public static DateTime UtcNow => Provider.GetUtcNow().UtcDateTime;

    public static void Reset() => Provider = TimeProvider.System;
}
