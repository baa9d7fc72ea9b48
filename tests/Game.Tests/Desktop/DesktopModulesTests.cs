/*
 * Checks that DesktopModules calls its modules by ascending Order in each phase, and that one
 * which throws is logged while the others still run. Probe modules write each call into one shared
 * list, which gives the order across modules and phases.
 */
using TitanScope.Desktop;
using TitanScope.Engine;
using TitanScope.Engine.Hosting;

namespace TitanScope.Game.Tests.Desktop;

public sealed class DesktopModulesTests
{
    [Fact]
    public void Modules_run_in_order_and_a_failing_one_does_not_stop_the_rest()
    {
        var calls = new List<string>();
        // Given out of order on purpose: the Order values -5, 0 and 10 must put early first and
        // late last.
        var modules = new DesktopModules([new Probe("late", 10, calls), new Probe("broken", 0, calls, fail: true), new Probe("early", -5, calls)]);
        using var host = new HeadlessHost();
        var wasConsole = Log.ConsoleEnabled;
        // The console switch is shared by the whole process, so the old value is put back in the
        // finally block even if a phase throws.
        Log.ConsoleEnabled = false;
        var log = new LogCapture();
        try
        {
            modules.Init(host.Engine);
            modules.DrawScreen(host.Engine);
            modules.Shutdown();
        }
        finally
        {
            log.Dispose();
            Log.ConsoleEnabled = wasConsole;
        }

        var errors = log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Equal(
            ["early init", "broken init", "late init", "early screen", "broken screen", "late screen", "early shutdown", "broken shutdown", "late shutdown"],
            calls);
        // One error for each phase: a module that failed in Init is still called for the screen
        // and for shutdown.
        Assert.Equal(3, errors.Count);
        Assert.All(errors, e => Assert.Contains("Probe", e, StringComparison.Ordinal));
    }

    private sealed class Probe(string name, int order, List<string> calls, bool fail = false) : IDesktopModule
    {
        public int Order => order;

        public void Init(GameEngine engine) => Note("init");

        public void DrawScreen(GameEngine engine) => Note("screen");

        public void Shutdown() => Note("shutdown");

        private void Note(string what)
        {
            // Recorded before the throw, so a failing call still shows up in the list.
            calls.Add($"{name} {what}");
            if (fail)
            {
                throw new InvalidOperationException($"{name} failed");
            }
        }
    }
}
