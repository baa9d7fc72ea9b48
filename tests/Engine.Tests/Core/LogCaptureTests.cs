/*
 * Checks which captures receive a logged line. Two threads log in lockstep, each under its own
 * LogCapture, and each must read back its own lines in order, including those from a task and a
 * thread it started. A second test nests captures on one thread.
 */
namespace TitanScope.Engine.Tests.Core;

/// <summary>Two games logging at the same moment each read back their own lines.</summary>
public sealed class LogCaptureTests
{
    [Fact]
    public void Each_thread_sees_its_own_lines_and_those_of_the_work_it_started_but_not_the_other_threads()
    {
        using var together = new Barrier(2);
        string[] Run(string who)
        {
            using var capture = new LogCapture();
            for (var i = 0; i < 50; i++)
            {
                // Lines the threads up before every message so that their logging overlaps. Both
                // must make the same number of rounds, or the one left over would wait forever.
                together.SignalAndWait();
                Log.Info($"{who} {i}");
            }

            // work handed to another thread still belongs to the game that started it
            Task.Run(() => Log.Info(who + " from a task")).Wait();
            var helper = new Thread(() => Log.Info(who + " from a thread"));
            helper.Start();
            helper.Join();
            return [.. capture.Entries.Select(e => e.Message)];
        }

        string[] a = [], b = [];
        var ta = new Thread(() => a = Run("a"));
        var tb = new Thread(() => b = Run("b"));
        ta.Start();
        tb.Start();
        ta.Join();
        tb.Join();

        Assert.Equal([.. Enumerable.Range(0, 50).Select(i => $"a {i}"), "a from a task", "a from a thread"], a);
        Assert.Equal([.. Enumerable.Range(0, 50).Select(i => $"b {i}"), "b from a task", "b from a thread"], b);
    }

    [Fact]
    public void A_nested_capture_hands_its_lines_to_the_outer_one_too_and_a_disposed_one_takes_no_more()
    {
        using var outer = new LogCapture();
        var inner = new LogCapture();
        Log.Info("both");
        inner.Dispose();
        Log.Info("outer only");

        // Entries stay readable after Dispose, which stops new lines from arriving but keeps those
        // already taken.
        Assert.Equal(["both"], inner.Entries.Select(e => e.Message));
        Assert.Equal(["both", "outer only"], outer.Entries.Select(e => e.Message));
    }
}
