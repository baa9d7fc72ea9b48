namespace TitanScope.Engine;

/// <summary>
/// A calendar clock that moves with a game's own unscaled time from a fixed start, so a game played
/// faster than real time (the self-player, headless) earns and counts down as if it were played live,
/// and the same seed gives the same run however loaded the machine is.
/// </summary>
public sealed class SimulatedWallClock(GameEngine engine, DateTimeOffset start) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => start.AddSeconds(engine.Clock.UnscaledTime);

    public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Local;
}
