using TitanScope.Engine;

namespace TitanScope.Game.Services;

/// <summary>
/// Stops and resumes the game's clock for dialogs. An advertisement covering the screen keeps the time
/// scale it found and gives it back when it closes; a dialog that opens or closes under it changes what
/// the advertisement gives back instead, so time never stays stopped with no dialog left to resume it.
/// </summary>
public static class PauseTime
{
    public static void Stop() => Set(0f);

    public static void Resume() => Set(1f);

    private static void Set(float scale)
    {
        if (YxApplication.Current is { IsAdCovering: true } app)
        {
            app.saveTimeScale = scale;
            return;
        }

        Time.TimeScale = scale;
    }
}
