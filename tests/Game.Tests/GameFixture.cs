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

    /// <summary>Log lines written during the test.</summary>
    public List<LogEntry> Logged { get; } = [];

    protected void ListenToLog() => Log.MessageLogged += Logged.Add;

    public virtual void Dispose()
    {
        Log.MessageLogged -= Logged.Add;
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
