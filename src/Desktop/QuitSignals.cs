using System.Runtime.InteropServices;
using TitanScope.Engine;

namespace TitanScope.Desktop;

/// <summary>
/// SIGTERM, SIGINT and SIGHUP (a logout, a task manager, Ctrl+C in the terminal) end the game the way
/// closing its window does: the frame loop stops and the game quits normally, so the save and the
/// time away are written. A second signal while quitting is left to the system.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    private readonly List<PosixSignalRegistration> registrations = [];

    public QuitSignals(GameEngine engine)
    {
        foreach (var signal in new[] { PosixSignal.SIGTERM, PosixSignal.SIGINT, PosixSignal.SIGHUP })
        {
            registrations.Add(PosixSignalRegistration.Create(signal, context =>
            {
                if (engine.QuitRequested)
                {
                    return;
                }

                context.Cancel = true;
                engine.QuitRequested = true;
            }));
        }
    }

    public void Dispose()
    {
        foreach (var r in registrations)
        {
            r.Dispose();
        }
    }
}
