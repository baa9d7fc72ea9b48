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

    private bool subscribed;
    private bool initialised;

    protected override void OnEnable()
    {
        if (!initialised)
        {
            initialised = true;
            Pax.Sdk.InitAnalytics();
        }

        if (!subscribed)
        {
            subscribed = true;
            Log.MessageLogged += OnLog;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed)
        {
            subscribed = false;
            Log.MessageLogged -= OnLog;
        }
    }

    private void OnLog(LogEntry entry)
    {
        // the log is the process's: an error logged by another game is that game's to report
        if (entry.Level < LogLevel.Error || reporting || GameEngine.Current != GameObject.Engine)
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
