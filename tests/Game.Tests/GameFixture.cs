using TitanScope.Engine;
using TitanScope.Engine.Hosting;
using TitanScope.Game.App;

namespace TitanScope.Game.Tests;

/// <summary>A headless engine for one test, with 50 frames and 50 physics steps per real second.</summary>
public class GameFixture : IDisposable
{
    public GameFixture()
    {
        Log.ConsoleEnabled = false;
        Host = new HeadlessHost(frameSeconds: 0.02f);
        Host.Engine.Clock.FixedDeltaTime = 0.02f;

        // after the engine: the hooks belong to this test's game
        GameBoot.Wire();
    }

    public HeadlessHost Host { get; }

    public GameEngine Engine => Host.Engine;

    private LogCapture? log;

    /// <summary>Log lines this test's game wrote since <see cref="ListenToLog"/> (another test's, running at the same time, are not among them).</summary>
    public IReadOnlyList<LogEntry> Logged => log?.Entries ?? [];

    protected void ListenToLog() => log ??= new LogCapture();

    public virtual void Dispose()
    {
        log?.Dispose();
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
