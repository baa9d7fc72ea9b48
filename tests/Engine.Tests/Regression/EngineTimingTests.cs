/*
 * Steps a headless host by hand, in frames of 0.25 s, to check when a coroutine resumes and what
 * an asynchronous scene load reports. Values are recorded inside the callbacks and compared once
 * the frames have run.
 */
using TitanScope.Engine.Hosting;
using TitanScope.Engine.Tests.Core;

namespace TitanScope.Engine.Tests.Regression;

/// <summary>Waits end on the frame their time is reached, and a scene load reports how far it got.</summary>
public sealed class EngineTimingTests : IDisposable
{
    private readonly HeadlessHost host = new(frameSeconds: 0.25f);

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_wait_for_seconds_ends_on_the_frame_that_reaches_its_time()
    {
        var runner = new GameObject("runner").AddComponent<Probe>();
        var started = double.NaN;
        var resumed = double.NaN;
        runner.StartCoroutine(Wait());
        host.Tick(4);
        // 0.5 s is exactly two frames. Four ticks leave room for a late resume, which would then
        // show as 0.75 or more.
        Assert.Equal(started + 0.5, resumed);

        System.Collections.IEnumerator Wait()
        {
            started = host.Engine.Clock.Time;
            yield return new WaitForSeconds(0.5f);
            resumed = host.Engine.Clock.Time;
        }
    }

    [Fact]
    public void An_asynchronous_load_reports_at_most_0_9_until_it_is_done()
    {
        var seen = new List<(float Progress, bool Done)>();
        AsyncOperation? op = null;
        // The callback reads op, so the load must not build the scene before LoadSceneAsync has
        // returned and op is assigned.
        host.Engine.Scenes.Register("Later", _ => seen.Add((op!.Progress, op.IsDone)));
        op = host.Engine.Scenes.LoadSceneAsync("Later", LoadSceneMode.Additive);
        for (var i = 0; i < SceneManager.AsyncLoadFrames && !op.IsDone; i++)
        {
            // Sampled before the tick, so the finished state never enters the list.
            seen.Add((op.Progress, op.IsDone));
            host.Tick();
        }

        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.All(seen, s => Assert.False(s.Done));
        Assert.All(seen, s => Assert.InRange(s.Progress, 0f, 0.9f));
        Assert.Equal(0.9f, seen[^1].Progress); // while the scene is being built
        Assert.True(seen.Select(s => s.Progress).SequenceEqual(seen.Select(s => s.Progress).Order()));
    }
}
