using TitanScope.Engine;

namespace TitanScope.Game.Services;

/// <summary>
/// Reports run-time errors: every error or exception written to the engine log sends the analytics
/// design event "Exception". Warnings and plain messages send nothing. Lives on the application object.
/// </summary>
public sealed class ErrorReportManager : GameBehaviour
{
    public const string ExceptionEvent = "Exception";

    // a report that itself logs an error must not report again
    private bool reporting;

    private GameEngine? subscribed;
    private bool initialised;

    protected override void OnEnable()
    {
        if (!initialised)
        {
            initialised = true;
            Pax.Sdk.InitAnalytics();
        }

        if (subscribed is null)
        {
            // this game's log alone: an error logged by another game is that game's to report
            subscribed = GameObject.Engine;
            subscribed.MessageLogged += OnLog;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null)
        {
            subscribed.MessageLogged -= OnLog;
            subscribed = null;
        }
    }

    private void OnLog(LogEntry entry)
    {
        if (entry.Level < LogLevel.Error || reporting)
        {
            return;
        }

        reporting = true;
        try
        {
            Pax.Sdk.AnalyticsDesignEvent(ExceptionEvent);
        }
        catch (Exception)
        {
            // reporting is best effort; the log already holds the error
        }
        finally
        {
            reporting = false;
        }
    }
}
