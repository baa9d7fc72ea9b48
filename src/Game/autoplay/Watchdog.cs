using TitanScope.Engine;

namespace TitanScope.Game.Autoplay;

/// <summary>
/// Notices a minute in which the self-player found nothing to do, and names what held it ("no enemy in
/// reach", "the aiming panel is covered"), so a long wait reads as the game's real state rather than
/// as a stuck screen. Reported once per stretch; any press or shot starts a new one.
/// </summary>
public sealed class Watchdog
{
    public const double ReportSeconds = 60;

    private string? reason;
    private double since;
    private bool reported;

    /// <summary>The player did something: the wait is over.</summary>
    public void Acted()
    {
        reason = null;
        reported = false;
    }

    /// <summary>The player wanted to act this frame but could not, for <paramref name="why"/>.</summary>
    public void Waiting(GameEngine engine, string why)
    {
        if (reason == why)
            return;
        reason = why;
        since = engine.Clock.UnscaledTime;
        reported = false;
    }

    /// <summary>The reason, once, when the same wait has lasted <see cref="ReportSeconds"/>.</summary>
    public string? Report(GameEngine engine)
    {
        if (reason is null || reported || engine.Clock.UnscaledTime - since < ReportSeconds)
            return null;
        reported = true;
        return reason;
    }
}
